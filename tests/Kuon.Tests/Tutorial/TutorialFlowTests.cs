/*
 * Plays the tutorial in one run, from a launch with nothing saved to the home after its end, and
 * then launches once more. Each stage starts from the state that the one before it left, so the
 * order of the blocks can't be changed. At each stop the test compares the keys of the lines shown
 * and the step saved, through TapAndExpect where one tap plays a whole step and by hand where a
 * choice, a bar or another scene comes in. TutorialRig steps the frames and records the lines.
 */
using Kuon.Closet;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Launch;
using Kuon.Tests.Launch;
using Kuon.TestSupport;
using Kuon.Tutorial;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using KeyNo = Kuon.Tutorial.TutorialTalk.KeyNo;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tests.Tutorial;

/// <summary>The first use from a fresh machine: launch, terms, every tutorial step at the user's taps, the home's tail.</summary>
public sealed class TutorialFlowTests
{
    /// <summary>
    /// Counts the keys before the tap, so that only the lines this tap brought are compared. It
    /// fits steps that end in the same scene without a choice, since Settle only waits until the
    /// talk is idle.
    /// </summary>
    private static void TapAndExpect(TutorialRig t, KeyNo[] keys, TutoState saved)
    {
        int from = t.Keys().Count;
        t.TapKuon();
        t.Settle();
        Assert.Equal(keys, t.Keys().Skip(from).ToArray());
        Assert.Equal((int)saved, TutorialRig.Saved);
    }

    [Fact]
    public void A_first_launch_runs_the_whole_tutorial_at_the_users_taps_and_ends_in_the_home()
    {
        // Filled by the prepare callback during the launch. The recorder wraps the host that was
        // set before it, and its calls are read at the tutorial's end.
        RecordingPluginHost? host = null;
        using var t = new TutorialRig(step: null, prepare: () => Kuon.Engine.Device.Plugins.Host = host = new RecordingPluginHost(Kuon.Engine.Device.Plugins.Host));
        var rig = t.Rig;
        Assert.True(rig.StepUntil(() => rig.Custom.IsShowing));
        rig.Answer(rig.Custom, 0); // start anew
        rig.TapTerms(x => x.DialogButtonYes);
        // With no save written beforehand, the automatic pace and the seen tips have to be set on
        // the live save, here before the tutorial's scene is awaited.
        TutorialRig.Prepare(TutorialRig.Save);
        t.WaitFor(TutorialScene.SceneName);

        // the first start: no music, the animator told to stand by, and silence until a tap
        Assert.False(t.Music().Playing);
        Assert.Equal(1, t.Loader.animator!.GetInteger(TutorialCharacter.StateParam));
        Assert.True(t.Loader.animator.GetBool(TutorialCharacter.ResetParam));
        // 300 frames without a line show that the start depends on the tap and not on time.
        t.Step(300);
        Assert.Empty(t.Keys());

        t.TapKuon();
        // The second line is the one awaited, because the music is checked right after it.
        Assert.True(t.StepUntil(() => t.Keys().Contains(KeyNo.TUTORIALBGM_)), $"shown {string.Join(',', t.Shown)} state {t.Talk.State} busy {t.Talk.IsBusy} init {t.Manager.IsInitialized} saved {TutorialRig.Saved} point {t.KuonPoint()} hit {Kuon.Engine.UI.EventSystem.Current}");
        Assert.Equal([KeyNo.TUTORIAL_, KeyNo.TUTORIALBGM_], t.Keys());
        Assert.True(t.Music().Playing);
        Assert.Contains("Cadenz_of_sensory_organ", t.Music().Clip);
        t.WaitFor(UserMakingScene.SceneName);

        // the profile: names typed through the text hook, then decide
        var name = EngineObject.FindObjectOfType<UserInputName>()!;
        // The tap gives the field the focus, the step after Type lets it take the text, and Enter
        // ends the entry before the next field is tapped.
        foreach (var (field, text) in new[] { (name.inputFamilyName!, "やまだ"), (name.input!, "はなこ") })
        {
            t.Session.Tap(field.GameObject);
            t.Session.Backend.Type(text);
            t.Step();
            t.Session.PressKey(Key.Enter);
            t.Step();
        }
        t.Session.Tap(LaunchRig.Find("Decide"));
        t.WaitFor(TutorialScene.SceneName);
        Assert.Equal((int)TutoState.Name, TutorialRig.Saved);

        // The expected greeting is worked out from the job in the save, so the test doesn't depend
        // on which job the profile starts with.
        int job = TutorialRig.Save.UserData.Job;
        TapAndExpect(t, [KeyNo.TUTOINFO_, TutorialTalk.JobKey(job)], TutoState.AskKuon);

        t.TapKuon();
        t.Choose("大丈夫");
        t.Settle();
        // Only the last two keys are compared, as the list holds every tutorial line since the
        // launch.
        Assert.Equal([KeyNo.QUESTION_, KeyNo.QUESTIONOK_], t.Keys()[^2..]);
        Assert.Equal((int)TutoState.Alarm, TutorialRig.Saved);

        // the alarm settings in tutorial mode: one page; leaving it comes back with the next step
        t.TapKuon();
        t.WaitFor(Kuon.AlarmScreens.AlarmSettingsScene.SceneName);
        Assert.Equal(KeyNo.ALARMSET_, t.Keys()[^1]);
        Fingers.Back(t.Session);
        t.WaitFor(TutorialScene.SceneName);
        Assert.Equal((int)TutoState.AlarmAfterOK, TutorialRig.Saved);

        t.TapKuon();
        Assert.True(t.StepUntil(() => t.Keys()[^1] == KeyNo.ALARMSETBar_));
        // The bar slides in over some frames, so its place is read 40 frames after its line came,
        // and again 40 frames after the talk has settled, when it must be out.
        t.Step(40);
        Assert.Equal(TutorialBar.InMax, t.Talk.tutorialBar!.targetAlarm!.AnchorMax);
        t.Settle();
        t.Step(40);
        Assert.Equal(TutorialBar.OutMin, t.Talk.tutorialBar.targetAlarm.AnchorMin);
        Assert.Equal([KeyNo.ALARMSETOK_, KeyNo.ALARMSETBar_], t.Keys()[^2..]);
        Assert.Equal((int)TutoState.ForKuon1, TutorialRig.Saved);

        TapAndExpect(t, [KeyNo.NOTUSED_], TutoState.Calender);
        TapAndExpect(t, [KeyNo.CALENDAR_], TutoState.ForKuon2);
        TapAndExpect(t, [KeyNo.INFIRST_], TutoState.Memo);
        TapAndExpect(t, [KeyNo.REMINDER_], TutoState.Hair);

        // the hair: the second answer unlocks the black hair, and the closet follows without a tap
        t.TapKuon();
        t.Choose("くろいかみ");
        // Waits for the scene and not for the talk to settle, since this step leaves the
        // tutorial's scene by itself.
        t.WaitFor(ClosetScene.SceneName);
        Assert.True(TutorialRig.Save.ProductData.HasItemUnlockKey(Kind.Clothes, TutorialTalk.HairBlack));
        Assert.Equal([KeyNo.HAIR_, KeyNo.CLOSET_], t.Keys()[^2..]);
        Assert.Equal((int)TutoState.Closet, TutorialRig.Saved);
        t.Session.Tap(EngineObject.FindObjectOfType<Kuon.Closet.Panels.ClosetHeader>()!.backObject!);
        t.WaitFor(TutorialScene.SceneName);
        Assert.Equal((int)TutoState.ClosetAf, TutorialRig.Saved);
        TapAndExpect(t, [KeyNo.CLOSETAF_], TutoState.Error);

        // the staged error: the home-like parts go, the music stops, the overlay and the other animator, one loading pass
        int passes = 0;
        // Counts the changes from not loading to loading, one look per frame: off, on, on, off
        // makes one pass, however long it lasts.
        bool wasLoading = false;
        t.TapKuon();
        Assert.True(t.StepUntil(() =>
        {
            bool loading = LoadSystem.Instance!.IsLoadingUI;
            if (loading && !wasLoading) passes++;
            wasLoading = loading;
            // The overlay and the swapped animator are looked at in each frame in which this is
            // the latest line, because both belong to this stretch of the talk.
            if (t.Keys()[^1] == KeyNo.UPDATEERRORNoisePlay_)
            {
                Assert.True(t.Talk.tutoEffect!.errorEffect!.GameObject.ActiveSelf);
                Assert.Same(t.Talk.tutorialCharacter!.animator, t.Loader.animator!.Controller);
                Assert.NotNull(t.Talk.tutorialCharacter.animator);
            }
            // Both are needed: the step after the error is saved and the talk is idle. The
            // sequence is long, hence 4000 frames in place of the usual 1800.
            return TutorialRig.Saved == (int)TutoState.Restart && !t.Talk.IsBusy;
        }, 4000));
        Assert.Equal(1, passes);
        Assert.False(t.Music().Playing);
        Assert.Equal([KeyNo.UPDATEERROR_, KeyNo.UPDATEERRORBGM_, KeyNo.UPDATEERRORNoisePlay_, KeyNo.UPDATEERRORNoiseStop_], t.Keys()[^4..]);
        // The overlay is given 60 frames to go after the talk has ended.
        t.Step(60);
        Assert.False(t.Talk.tutoEffect!.errorEffect!.GameObject.ActiveSelf);

        TapAndExpect(t, [KeyNo.REBOOT_], TutoState.Tap1);
        Assert.Contains("Cadenz_of_sensory_organ_arrange", t.Music().Clip);
        Assert.All(t.Talk.tutorialUI!.switchOffUi, go => Assert.True(go.ActiveSelf));

        // the first reactions: one each, the gauge the share of the limit
        var reactions = t.Talk.reactionManager!;
        Assert.Equal(5, reactions.Limit);
        // Each line is paired with the step saved after it, so entry i is the tap that brings the
        // count to i + 1.
        var steps = new[] { (KeyNo.FREETALK0_, TutoState.Tap2), (KeyNo.FREETALK1_, TutoState.Tap3), (KeyNo.FREETALK2_, TutoState.Tap4), (KeyNo.FREETALK3_, TutoState.Extention) };
        for (int i = 0; i < steps.Length; i++)
        {
            TapAndExpect(t, [steps[i].Item1], steps[i].Item2);
            Assert.Equal(i + 1, TutorialRig.Save.UserData.ReactionLimit);
            // The gauge moves to its new height over some frames. After the second tap it must
            // stand at 2 / 5 = 0.4, compared to three decimals.
            t.Step(70);
            Assert.Equal((i + 1) / 5f, reactions.gage!.gage!.AnchorMax.Y, 3);
        }

        // the extension: the last reaction fills the relation, the bar comes, its button leaves for the home a level up
        t.TapKuon();
        // This tap brings the count from 4 to the limit of 5. The talk settles with the bar on
        // screen, and the step goes on only when the bar is tapped.
        t.Settle();
        Assert.Equal(KeyNo.EXTENSION_, t.Keys()[^1]);
        Assert.Equal(5, TutorialRig.Save.UserData.ReactionLimit);
        Assert.True(t.Talk.relationManager!.IsEvolution);
        t.Step(40);
        var bar = t.Talk.tutorialBar!.targetExtention!;
        Assert.Equal(TutorialBar.InMin, bar.AnchorMin);
        // Read before the tap, because the tap raises the level.
        int level = TutorialRig.Save.CharacterData.NowRelationLevel;
        t.Session.Tap(bar.GameObject);
        t.WaitFor(GameScene.SceneName);
        Assert.Equal(KeyNo.EXTENSIONexe_, t.Keys()[^1]);
        Assert.Equal(level + 1, TutorialRig.Save.CharacterData.NowRelationLevel);

        // the home's tail: its first closing talk, the shop, the last talk, the end
        Assert.True(t.StepUntil(() => t.Shown.Contains(TutorialRig.AfKey(0))));
        Assert.Equal((int)TutoState.Shop, TutorialRig.Saved);
        // No tap comes before this: the home opens the shop by itself after its first closing
        // talk.
        t.WaitFor(GameScene.ShopSceneName);
        Kuon.Tests.Shop.ShopApp.CloseTips(t.Session); // the shop's tip first
        t.Session.Tap(EngineObject.FindObjectOfType<Kuon.Shop.ShopHeader>()!.backObject!);
        t.WaitFor(GameScene.SceneName);
        Assert.Equal((int)TutoState.Last, TutorialRig.Saved);
        // The handler is set on the home's scene that has just loaded; the one from before the
        // shop was another load.
        bool ended = false;
        ((GameScene)SceneSystem.Instance!.MainScene!).onEndTutorial += () => ended = true;
        // Drops the calls recorded so far, so that the CancelAlarm found below can only come from
        // the tutorial's end.
        host!.Clear();
        Assert.True(t.StepUntil(() => ended));
        // Looked up in Shown, because Keys() takes only keys that begin with TUTORIAL_ and so
        // leaves the TUTORIALAF_ lines out.
        Assert.Contains(TutorialRig.AfKey(1), t.Shown);
        Assert.Equal((int)TutoState.End, TutorialRig.Saved);
        Assert.Contains(host.Calls, c => c.Method == "CancelAlarm"); // the scheduler was reset
        Assert.False(TutorialSystem.Instance!.IsTutorial);
        // The save in memory is checked above; this waits until the file holds the end as well,
        // which the relaunch below reads.
        Assert.True(rig.StepUntilWritten(() => rig.ReadSaveData().TutorialState == (int)TutoState.End));

        rig.Stop();
        rig.Start();
        // With the end saved, the launch must lead to the home and not to the tutorial.
        Assert.True(rig.StepUntil(() => rig.Loaded(GameScene.SceneName), 2400));
    }
}
