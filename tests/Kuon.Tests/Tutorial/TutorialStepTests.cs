/*
 * Starts the app at a chosen saved step for each case and checks what a tap there plays, changes
 * and saves. A test builds a TutorialRig, which writes the save, launches and in most cases waits
 * for the tutorial's scene; it then taps, steps frames until a condition holds, and compares keys,
 * step and counters. The scenes, dialogs and save are reached through static instances that belong
 * to the running launch, so a rig must be up while they are read. The second class checks the
 * touch effects in the same way.
 */
using Kuon.Closet;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.TestSupport;
using Kuon.Tests.Launch;
using Kuon.Tutorial;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using KeyNo = Kuon.Tutorial.TutorialTalk.KeyNo;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tests.Tutorial;

/// <summary>The tutorial's steps one by one, each from a launch with that step saved.</summary>
public sealed class TutorialStepTests
{
    /// <summary>
    /// In the order in which the choices are offered; the comparisons below are by order as well as
    /// by text.
    /// </summary>
    private static readonly string[] AllQuestions = ["クオンについて", "Velmoって何の略？", "話すの上手だね", "大丈夫"];

    /// <summary>
    /// The jobs 0 to 2 have greetings of their own. 3 and the numbers outside the range, 7 and -1,
    /// all get the greeting for other jobs.
    /// </summary>
    [Theory]
    [InlineData(0, KeyNo.WORKER_)]
    [InlineData(1, KeyNo.HOMEMAKER_)]
    [InlineData(2, KeyNo.STUDENT_)]
    [InlineData(3, KeyNo.OTHER_)]
    [InlineData(7, KeyNo.OTHER_)]
    [InlineData(-1, KeyNo.OTHER_)]
    public void The_name_step_greets_the_users_job(int job, KeyNo greeting)
    {
        using var t = new TutorialRig(TutoState.Name, d => d.UserData.Job = job);
        t.TapKuon();
        t.Settle();
        Assert.Equal([KeyNo.TUTOINFO_, greeting], t.Keys());
        Assert.Equal((int)TutoState.AskKuon, TutorialRig.Saved);
    }

    [Fact]
    public void The_question_loop_offers_each_question_once_and_ends_with_the_last()
    {
        using var t = new TutorialRig(TutoState.AskKuon);
        t.TapKuon();
        t.Choose("クオンについて");
        // The talk's own list stays whole after a question was picked; only the offer gets
        // shorter.
        Assert.Equal(AllQuestions, t.Talk.selectionQuestion);
        Assert.True(t.StepUntil(() => t.Keys().Contains(KeyNo.QUESTIONINFO_)));
        t.Choose("話すの上手だね");
        // The pick just made was from the second offer, so the latest entry is that one: the first
        // four without the question already asked.
        Assert.Equal(["Velmoって何の略？", "話すの上手だね", "大丈夫"], t.QuestionsOffered[^1]);
        t.Choose("Velmoって何の略？");
        // With three questions used only the closing one is left. The saved step must still be
        // AskKuon, since only that last answer moves it on.
        Assert.True(t.StepUntil(() => t.ShownChoices().Count == 1, 2400));
        Assert.Equal(["大丈夫"], t.ShownChoices());
        Assert.Equal((int)TutoState.AskKuon, TutorialRig.Saved);
        t.Choose("大丈夫");
        t.Settle();
        Assert.Equal(AllQuestions, t.QuestionsOffered[0]);
        // Each of the three answers is followed by the line that asks again, and the closing
        // answer is not: 1 + 3 × 2 + 1 = 8 keys.
        Assert.Equal([KeyNo.QUESTION_, KeyNo.QUESTIONINFO_, KeyNo.QUESTIONagain_, KeyNo.QUESTIONTALK_, KeyNo.QUESTIONagain_,
            KeyNo.QUESTIONVelmo_, KeyNo.QUESTIONagain_, KeyNo.QUESTIONOK_], t.Keys());
        Assert.Equal((int)TutoState.Alarm, TutorialRig.Saved);
    }

    [Fact]
    public void A_cancelled_question_offers_the_same_questions_again()
    {
        using var t = new TutorialRig(TutoState.AskKuon);
        t.TapKuon();
        Assert.True(t.StepUntil(() => t.ShownChoices().Count == 4));
        t.Step(30);
        // Closes the choices with nothing picked. The rig counts an offer only when questions
        // appear after none were shown, so a count of 2 proves that they went and came back.
        t.Choices.Off();
        Assert.True(t.StepUntil(() => t.QuestionsOffered.Count == 2 && t.ShownChoices().Count == 4));
        Assert.Equal(AllQuestions, t.ShownChoices());
        t.Choose("大丈夫");
        t.Settle();
        Assert.Equal((int)TutoState.Alarm, TutorialRig.Saved);
    }

    /// <summary>
    /// The answer is the index of the tapped item. A cancelled choice counts as white, so that the
    /// closet never opens without one of the two colours unlocked.
    /// </summary>
    [Theory]
    [InlineData(1, TutorialTalk.HairBlack)]
    [InlineData(0, TutorialTalk.HairWhite)]
    [InlineData(-1, TutorialTalk.HairWhite)] // the choice cancelled
    public void The_hair_answer_unlocks_its_colour_and_the_closet_follows_without_a_tap(int answer, int unlocked)
    {
        using var t = new TutorialRig(TutoState.Hair);
        t.TapKuon();
        Assert.True(t.StepUntil(() => t.ShownChoices().Count == 2));
        t.Step(30);
        if (answer < 0) t.Choices.Off();
        else t.Session.Tap(t.Choices.Items[answer]!.GameObject);
        t.WaitFor(ClosetScene.SceneName);
        var product = TutorialRig.Save.ProductData;
        Assert.True(product.HasItemUnlockKey(Kind.Clothes, unlocked));
        // The other colour must stay locked: the answer unlocks one of them and not both.
        Assert.False(product.HasItemUnlockKey(Kind.Clothes, unlocked == TutorialTalk.HairBlack ? TutorialTalk.HairWhite : TutorialTalk.HairBlack));
        Assert.Equal(KeyNo.CLOSET_, t.Keys()[^1]);
        Assert.Equal((int)TutoState.Closet, TutorialRig.Saved);
    }

    /// <summary>
    /// For each step that the tutorial's scene can resume, the line that must come first after the
    /// tap. A step whose first line changes needs its row changed here.
    /// </summary>
    public static TheoryData<TutoState, KeyNo> FirstLines => new()
    {
        { TutoState.Begin, KeyNo.TUTORIAL_ }, { TutoState.Name, KeyNo.TUTOINFO_ }, { TutoState.AskKuon, KeyNo.QUESTION_ },
        { TutoState.Alarm, KeyNo.ALARMSET_ }, { TutoState.AlarmAfterOK, KeyNo.ALARMSETOK_ }, { TutoState.AlarmAfterNG, KeyNo.ALARMSETNO_ },
        { TutoState.ForKuon1, KeyNo.NOTUSED_ }, { TutoState.Calender, KeyNo.CALENDAR_ }, { TutoState.ForKuon2, KeyNo.INFIRST_ },
        { TutoState.Memo, KeyNo.REMINDER_ }, { TutoState.Hair, KeyNo.HAIR_ }, { TutoState.Closet, KeyNo.CLOSET_ },
        { TutoState.ClosetAf, KeyNo.CLOSETAF_ }, { TutoState.Error, KeyNo.UPDATEERROR_ }, { TutoState.Restart, KeyNo.REBOOT_ },
        { TutoState.Tap1, KeyNo.FREETALK0_ }, { TutoState.Tap2, KeyNo.FREETALK1_ }, { TutoState.Tap3, KeyNo.FREETALK2_ },
        { TutoState.Tap4, KeyNo.FREETALK3_ }, { TutoState.Extention, KeyNo.EXTENSION_ },
    };

    [Theory]
    [MemberData(nameof(FirstLines))]
    public void A_relaunch_at_a_saved_step_waits_for_a_tap_and_resumes_there(TutoState step, KeyNo first)
    {
        using var t = new TutorialRig(step);
        // Before the tap no step runs, and the talk reports End as its idle state, whatever step
        // is saved.
        Assert.Equal(TutoState.End, t.Talk.State);
        // Begin and Restart are the two steps that start in silence, with the animator's state at
        // 1 and its reset flag set; at the others the music already plays.
        bool quiet = step is TutoState.Begin or TutoState.Restart;
        Assert.Equal(!quiet, t.Music().Playing);
        // Goes by the order of the enum: the parts are off up to and including Error and on for
        // the steps after it.
        Assert.All(t.Talk.tutorialUI!.switchOffUi, go => Assert.Equal(step > TutoState.Error, go.ActiveSelf));
        var an = t.Loader.animator!;
        Assert.Equal(quiet ? 1 : 0, an.GetInteger(TutorialCharacter.StateParam));
        Assert.Equal(quiet, an.GetBool(TutorialCharacter.ResetParam));
        t.Step(120);
        Assert.Empty(t.Keys());
        t.TapKuon();
        Assert.True(t.StepUntil(() => t.Keys().Count > 0));
        Assert.Equal(first, t.Keys()[0]);
        // A resumed question step must offer all four questions, since the ones already asked are
        // not part of the saved step.
        if (step == TutoState.AskKuon)
        {
            Assert.True(t.StepUntil(() => t.ShownChoices().Count == 4));
            Assert.Equal(AllQuestions, t.ShownChoices());
        }
    }

    [Theory]
    [InlineData(TutoState.Shop)]
    [InlineData(TutoState.Last)]
    public void A_launch_at_the_homes_steps_goes_to_the_home(TutoState step)
    {
        // The rig's own wait is for the tutorial's scene, which is not where these steps lead, so
        // it is turned off.
        using var t = new TutorialRig(step, wait: false);
        Assert.True(t.StepUntil(() => t.Rig.Loaded(GameScene.SceneName), 2400));
    }

    [Fact]
    public void An_old_save_at_the_refused_alarm_step_runs_its_row()
    {
        // The refused branch has its own first line, then shares the bar line and the next step,
        // ForKuon1, with the accepted one.
        using var t = new TutorialRig(TutoState.AlarmAfterNG);
        t.TapKuon();
        Assert.True(t.StepUntil(() => t.Keys().Contains(KeyNo.ALARMSETBar_)));
        t.Step(40);
        Assert.Equal(TutorialBar.InMin, t.Talk.tutorialBar!.targetAlarm!.AnchorMin);
        t.Settle();
        Assert.Equal([KeyNo.ALARMSETNO_, KeyNo.ALARMSETBar_], t.Keys());
        Assert.Equal((int)TutoState.ForKuon1, TutorialRig.Saved);
    }

    [Theory]
    [InlineData(-3, TutoState.Begin, KeyNo.TUTORIAL_)]
    [InlineData(-1, TutoState.Begin, KeyNo.TUTORIAL_)]
    public void A_saved_step_below_the_first_runs_as_the_first_and_is_named(int saved, TutoState runs, KeyNo first)
    {
        // Console.Error is shared by the whole process, so it is put back in the finally even when
        // an assertion fails.
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            using var t = new TutorialRig(null, wait: false);
            // The app is stopped before its save is written, so that the next start reads the odd
            // number from the file as a real launch would.
            t.Rig.Stop();
            t.Rig.WriteSaveData(d => { TutorialRig.Prepare(d); d.TutorialState = saved; });
            t.Rig.Start();
            t.WaitFor(TutorialScene.SceneName);
            // SavedStep gives the step that is run, which here differs from the number in the
            // save.
            Assert.Equal(runs, TutorialTalk.SavedStep);
            t.TapKuon();
            Assert.True(t.StepUntil(() => t.Keys().Count > 0));
            Assert.Equal(first, t.Keys()[0]);
        }
        finally { Console.SetError(error); }
        Assert.Contains($"the saved tutorial step {saved} is out of range and runs as {runs}", captured.ToString());
    }

    [Fact]
    public void A_saved_step_above_the_last_runs_as_the_end()
    {
        using var t = new TutorialRig(TutoState.ForKuon1);
        // Set on the live save after the scene has loaded, because a launch with this number would
        // not have to lead to the tutorial.
        TutorialRig.Save.TutorialState = 40;
        Assert.Equal(TutoState.End, TutorialTalk.SavedStep);
        t.TapKuon();
        t.Step(120);
        Assert.Empty(t.Keys());
        // Reading the step as End doesn't write it back: the save keeps its 40, and the tap starts
        // no talk.
        Assert.Equal(40, TutorialRig.Saved);
    }

    [Fact]
    public void Taps_while_a_talk_plays_and_a_double_tap_start_one_step_only()
    {
        using var t = new TutorialRig(TutoState.ForKuon1);
        t.TapKuon();
        // Tapped through the session and not with TapKuon, which would first wait until the screen
        // takes taps and so hide the case tested here.
        t.Session.Tap(t.KuonPoint());
        t.Step(30);
        // Three more taps, 20 frames apart, fall into the time of the talk or shortly after it
        // begins; none may start the next step.
        for (int i = 0; i < 3; i++) { t.Session.Tap(t.KuonPoint()); t.Step(20); }
        t.Settle();
        Assert.Equal([KeyNo.NOTUSED_], t.Keys());
        Assert.Equal((int)TutoState.Calender, TutorialRig.Saved);
    }

    [Fact]
    public void A_talk_cut_by_a_scene_switch_leaves_the_saved_step()
    {
        using var t = new TutorialRig(TutoState.Calender);
        t.TapKuon();
        // The cut has to come while the line is showing: the step has started, but its successor
        // is not yet saved.
        Assert.True(t.StepUntil(() => t.Keys().Count > 0));
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, ClosetScene.SceneName);
        t.WaitFor(ClosetScene.SceneName);
        t.Step(60);
        Assert.Equal((int)TutoState.Calender, TutorialRig.Saved);
        // The file is read only when the writer is idle, so that a write still under way can't be
        // missed.
        Assert.True(t.Rig.StepUntilWritten(() => SaveSystem().Writer!.IsIdle));
        Assert.Equal((int)TutoState.Calender, t.Rig.ReadSaveData().TutorialState);
    }

    /// <summary>
    /// Reads Instance at each call, so it gives the save system of the launch that is running now.
    /// </summary>
    private static Kuon.Data.Save.SaveSystem SaveSystem() => Kuon.Data.Save.SaveSystem.Instance!;

    [Fact]
    public void A_kill_after_a_counted_tap_never_counts_it_twice()
    {
        // Both launches get this folder, so the second one reads what the first wrote.
        var data = new TempDataFolder();
        var t = new TutorialRig(TutoState.Tap1, data: data);
        {
            t.TapKuon();
            Assert.True(t.StepUntil(() => TutorialRig.Save.UserData.ReactionLimit == 1));
            // what reaches the disk holds the count and the step after it together
            Assert.True(t.Rig.StepUntilWritten(() => SaveSystem().Writer!.IsIdle));
            // Compared as a pair, because a file with the count 1 and the step Tap1 would let the
            // next launch count the same tap again.
            var written = t.Rig.ReadSaveData();
            Assert.Equal((1, (int)TutoState.Tap2), (written.UserData.ReactionLimit, written.TutorialState));
            t.Rig.Stop(); // gone in the middle of the talk; the folder stays for the next launch
        }
        // Without a step the rig writes no save of its own and launches on the file left in the
        // folder.
        using (var again = new TutorialRig(null, data: data, wait: false))
        {
            again.WaitFor(TutorialScene.SceneName);
            Assert.Equal((int)TutoState.Tap2, TutorialRig.Saved);
            Assert.Equal(1, TutorialRig.Save.UserData.ReactionLimit);
            again.TapKuon();
            again.Settle();
            Assert.Equal([KeyNo.FREETALK1_], again.Keys());
            // One tap in each launch makes 2. The second launch also plays the second line, not
            // the first again.
            Assert.Equal(2, TutorialRig.Save.UserData.ReactionLimit);
        }
    }

    [Fact]
    public void The_cool_time_never_ends_by_time_and_the_gauge_shows_the_share_of_the_limit()
    {
        // The count is at its limit of 5, and the time saved for it is years in the past; a cool
        // time that ended by the clock would clear the count within the 90 frames. 5 / 5 gives a
        // gauge of 1.
        using var t = new TutorialRig(TutoState.Tap1, d => { d.UserData.ReactionLimit = 5; d.UserData.ReactionMaxtime = new DateTime(2020, 1, 1); });
        var reactions = t.Talk.reactionManager!;
        Assert.True(reactions.IsCooltime);
        t.Step(90);
        Assert.Equal(5, TutorialRig.Save.UserData.ReactionLimit);
        Assert.Equal(1f, reactions.gage!.gage!.AnchorMax.Y, 3);
    }

    [Fact]
    public void A_tap_after_the_extension_bar_replays_its_prompt_and_slides_it_in_again()
    {
        // A count of 4 makes the first tap the fifth reaction, which reaches the limit. The second
        // tap finds nothing left to count and plays the prompt line instead of the whole step.
        using var t = new TutorialRig(TutoState.Extention, d => { d.UserData.ReactionLimit = 4; });
        t.TapKuon();
        t.Settle();
        Assert.Equal([KeyNo.EXTENSION_], t.Keys());
        Assert.Equal(5, TutorialRig.Save.UserData.ReactionLimit);
        var bar = t.Talk.tutorialBar!.targetExtention!;
        t.Step(40);
        Assert.Equal(TutorialBar.InMin, bar.AnchorMin);
        // pushed out of view, as a later screen would find it
        TutorialBar.PlaceOut(bar);
        t.TapKuon();
        t.Settle();
        t.Step(40);
        Assert.Equal([KeyNo.EXTENSION_, KeyNo.EXTENSIONprompt_], t.Keys());
        Assert.Equal(TutorialBar.InMin, bar.AnchorMin);
        // The step stays at Extention however often it is tapped; leaving it takes the bar's
        // button, not Kuon.
        Assert.Equal((int)TutoState.Extention, TutorialRig.Saved);
    }

    [Fact]
    public void The_extensions_talk_waits_for_the_experience_animation_it_started()
    {
        using var t = new TutorialRig(TutoState.Extention, d => { d.UserData.ReactionLimit = 4; });
        t.TapKuon();
        // A few frames are enough for the animation to start, and few enough that it can't be over
        // yet.
        t.Step(3);
        // the fifth reaction fills the level's count: its experience flies into the relation gauge first
        Assert.True(Kuon.Home.Rewards.HomeDirector.IsPlaying);
        Assert.IsType<Kuon.Home.Rewards.ExpDirection>(t.Talk.director!.Current);
        int playing = 0;
        // The condition is asked once per frame, so playing is the number of frames the animation
        // ran before the first line.
        Assert.True(t.StepUntil(() =>
        {
            if (t.Keys().Count > 0) return true;
            if (Kuon.Home.Rewards.HomeDirector.IsPlaying) playing++;
            return false;
        }, 1200));
        // the talk came once the animation had ended, not before
        Assert.False(Kuon.Home.Rewards.HomeDirector.IsPlaying);
        // The lower bound makes sure that an animation which ends at once doesn't pass as one that
        // was waited for.
        Assert.True(playing > 60, $"the animation played {playing} frames");
        t.Settle();
        Assert.Equal([KeyNo.EXTENSION_], t.Keys());
        Assert.Equal(10, TutorialRig.Save.CharacterData.Relation);
        Assert.True(t.Talk.relationManager!.IsEvolution);
    }

    [Fact]
    public void The_extension_adds_no_reaction_while_the_gauge_waits_for_its_level_up()
    {
        // A relation of 10 is full from the start, so the level up is already due. The tap may
        // then raise neither the count of 2 nor the relation.
        using var t = new TutorialRig(TutoState.Extention, d => { d.UserData.ReactionLimit = 2; d.CharacterData.Relation = 10; });
        Assert.True(t.Talk.relationManager!.IsEvolution);
        t.TapKuon();
        t.Settle();
        Assert.Equal(2, TutorialRig.Save.UserData.ReactionLimit);
        Assert.Equal(10, TutorialRig.Save.CharacterData.Relation);
    }

    [Fact]
    public void The_back_key_asks_to_quit_unless_a_showing_dialog_takes_it()
    {
        using var t = new TutorialRig(TutoState.ForKuon1);
        // The tutorial shows the header in calendar mode; the closet at the end of the test must
        // have set it to time.
        Assert.Equal(HeaderSystem.DisplayMode.Calender, HeaderSystem.Instance!.Mode);
        Fingers.Back(t.Session);
        t.Step(30);
        var ui = DialogSystem.Instance!.CurrentDialog!;
        Assert.True(DialogSystem.Instance.IsShowing);
        Assert.Equal("アプリケーションを\n終了してもよろしいですか？", ui.textsUi[0]!.Value);
        // Only the first LastButtonCount buttons belong to this dialog, so the rest of the list is
        // left out.
        Assert.Equal(["はい", "いいえ"], ui.Buttons.Take(ui.LastButtonCount).Select(b => b.GetComponentInChildren<Kuon.Engine.UI.Text>()!.Value));
        // The second button is the refusal: the dialog closes and the app runs on.
        t.Session.Tap(ui.Buttons[1].GameObject);
        t.Step(40);
        Assert.False(DialogSystem.Instance.IsShowing);

        var dialog = t.Scene.GameObject.AddComponent<HeldDialog>();
        // Once the scene's list holds a dialog that shows, the back key goes to that one and the
        // question to quit must not appear.
        t.Scene.dialogs.Add(dialog);
        Fingers.Back(t.Session);
        t.Step(30);
        Assert.False(DialogSystem.Instance.IsShowing);

        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, ClosetScene.SceneName);
        t.WaitFor(ClosetScene.SceneName);
        Assert.Equal(HeaderSystem.DisplayMode.Time, HeaderSystem.Instance.Mode);
    }

    /// <summary>
    /// Reports itself as showing at all times and accepts the back key, so it stays in the way for
    /// the rest of the test.
    /// </summary>
    private sealed class HeldDialog : DialogBase
    {
        public override bool IsShowing => true;
        public override bool IsBack => true;
    }

    [Fact]
    public void Without_the_staged_errors_animator_the_model_keeps_its_own_and_it_is_named()
    {
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // The path is registered before the start with a string in place of a controller, so
            // the asset is found but has the wrong type.
            using var t = new TutorialRig(TutoState.Error, prepare: () => Assets.Register(TutorialCharacter.AnimatorPath, () => "no controller"));
            Assert.Null(t.Talk.tutorialCharacter!.animator);
            var own = t.Loader.animator!.Controller;
            Assert.NotNull(own);
            t.TapKuon();
            // Waits for the line at which the animator is otherwise swapped; the model must still
            // have the controller it had before the tap.
            Assert.True(t.StepUntil(() => t.Keys().Contains(KeyNo.UPDATEERRORNoisePlay_), 3000));
            Assert.Same(own, t.Loader.animator.Controller);
        }
        finally { Console.SetError(error); }
        Assert.Contains("Character/kuon/kuon-rob is missing or is no animator controller", captured.ToString());
    }
}

/// <summary>The touch effects of the tutorial: a burst where a gesture began, a trail under the held finger.</summary>
public sealed class TutoEffectTests
{
    [Fact]
    public void A_tap_bursts_where_it_began_and_a_held_finger_draws_a_trail_that_stops_on_release()
    {
        using var t = new TutorialRig(TutoState.ForKuon1);
        var fx = t.Talk.tutoEffect!;
        var at = new System.Numerics.Vector2(100, 200);
        // While the finger is down the trail is active and emitting. Releasing at the same point
        // ends the trail and makes the gesture a tap.
        t.Session.Press(at);
        t.Step();
        Assert.True(fx.strapEffect!.GameObject.ActiveSelf);
        Assert.True(fx.strapEffect.IsEmitting);
        t.Session.Release(at);
        t.Step();
        Assert.False(fx.strapEffect.IsEmitting);
        var tap = fx.tapEffects[TutoEffect.Tap]!;
        Assert.True(tap.GameObject.ActiveSelf);
        var canvas = t.Scene.GetComponent<Kuon.Engine.UI.Canvas>()!;
        // The effect is placed in the canvas's coordinates, so the screen point is converted
        // before the two are compared, to one decimal.
        var expected = canvas.FromScreen(at);
        Assert.Equal(expected.X, tap.Transform.LocalPosition.X, 1);
        Assert.Equal(expected.Y, tap.Transform.LocalPosition.Y, 1);
        // A short touch may set off the tap's burst only, not the one for a long tap.
        Assert.False(fx.tapEffects[TutoEffect.LongTap]!.GameObject.ActiveSelf);
    }
}
