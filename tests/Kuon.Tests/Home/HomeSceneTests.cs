/*
 * Runs the real home scene headless and checks its flow: load order, the back key, the tail of the
 * tutorial, voice input and keywords, and leaving for another scene. Each test prepares the save
 * through HomeHarness, acts by key, tap or a direct call such as OnVoice, then steps frames until
 * the result is due. Results are read from the recording talk and voice objects, from the dialog
 * and scene systems, and from the save. h.Scene is looked up anew on each use, which matters once
 * a test has left the home and returned.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Home;

public class HomeSceneTests
{
    /// <summary>
    /// The harness must not wait, because the test has to hook in while the load is still running.
    /// </summary>
    [Fact]
    public void The_character_is_loaded_before_the_scene_load_end_and_the_first_frame_announces_Wait()
    {
        bool shownAtSceneLoadEnd = false;
        // -1 stands for no announcement yet, so a missing one cannot pass for a state.
        int announced = -1;
        using var h = new HomeHarness(wait: false);
        // The scene object exists and its load is in progress: the window in which a load-end
        // callback can still be added.
        Assert.True(h.Rig.StepUntil(() => SceneSystem.Instance?.MainScene is GameScene && LoadSystem.Instance!.IsExecution, 1200));
        var scene = h.Scene;
        // an extra load end at the scene's priority runs after the character's own (-1) ones
        LoadSystem.Instance!.AddLoadEndCallBack(() => shownAtSceneLoadEnd = h.Character.IsLoadedAndShown && h.Character.GameObject.ActiveSelf, 0);
        // Subscribed before the load finishes; the first announcement comes with the first frame
        // and would be missed afterwards.
        scene.changeState += s => announced = (int)s;
        h.WaitForHome();
        Assert.True(shownAtSceneLoadEnd);
        Assert.Equal((int)GameScene.State.Wait, announced);
        Assert.Equal(Kuon.Home.Character.State.Normal, h.Character.NowState);
        Assert.Equal(0, h.Loader.linker!.Animator!.GetInteger("State"));
        Assert.True(h.Scene.charaReaction!.Valid);
        Assert.True(h.Scene.gyro!.Enabled);
    }

    /// <summary>
    /// Two frames after the key let the home handle it and the dialog come up.
    /// </summary>
    private static void PressBack(HomeHarness h)
    {
        h.Session.PressKey(Key.Escape);
        h.Rig.Step(2);
    }

    [Fact]
    public void The_back_key_asks_whether_to_quit_and_no_closes_the_question()
    {
        using var h = new HomeHarness();
        PressBack(h);
        var d = DialogSystem.Instance!;
        Assert.True(d.IsShowing);
        Assert.Equal("アプリケーションを\n終了してもよろしいですか？", d.CurrentDialog!.textsUi[0]!.Value);
        Assert.Equal(["はい", "いいえ"], d.CurrentDialog.Buttons.Select(b => b.text!.Value).ToArray());
        // Answers go by button index: 0 is yes, 1 is no. Closing takes some frames, hence the wait
        // before checking that nothing asked to quit.
        h.Rig.Answer(d.CurrentDialog, 1);
        Assert.True(h.Rig.StepUntil(() => !d.IsShowing, 120));
        Assert.False(EngineLoop.QuitRequested);
        // The second press also proves that the question can be raised again after a no.
        PressBack(h);
        h.Rig.Answer(d.CurrentDialog!, 0);
        Assert.True(h.Rig.StepUntil(() => EngineLoop.QuitRequested, 120));
    }

    /// <summary>
    /// A dialog whose two answers to the back-key check are plain fields, so each combination can
    /// be set without driving a real dialog.
    /// </summary>
    private sealed class TestDialog : DialogBase
    {
        public bool showing, back;
        public override bool IsShowing => showing;
        public override bool IsBack => back;
    }

    /// <summary>
    /// The home yields the key when a dialog is both up and accepts back; if either is missing, the
    /// quit question appears.
    /// </summary>
    public static TheoryData<bool, bool, bool> DialogCases => new()
    {
        // showing, accepts back -> the question comes
        { true, true, false },
        { true, false, true },
        { false, true, true },
    };

    [Theory, MemberData(nameof(DialogCases))]
    public void A_registered_dialog_that_is_up_and_accepts_back_takes_the_key(bool showing, bool back, bool question)
    {
        using var h = new HomeHarness();
        // The callback sets both fields before the dialog is registered with the scene.
        var dialog = h.Scene.GameObject.AddComponent<TestDialog>(t => { t.showing = showing; t.back = back; });
        h.Scene.AddDialog(dialog);
        PressBack(h);
        Assert.Equal(question, DialogSystem.Instance!.IsShowing);
    }

    [Fact]
    public void The_tutorial_runs_its_home_tail_through_the_shop_to_its_end()
    {
        // Starts in the Shop state, so the home enters with the first TutorialAf talk. That talk
        // is no greeting, so the harness neither ends it nor clears it from Played.
        using var h = new HomeHarness(d => d.TutorialState = (int)TutorialSystem.TutoState.Shop);
        Assert.Equal((Ident.TutorialAf, 0, false, true), h.Talk.Played.Single());
        bool ended = false;
        // Ending the talk is what sends the app to the shop.
        h.Talk.End();
        Assert.True(h.Rig.StepUntil(() => h.Rig.Loaded(GameScene.ShopSceneName), 300));
        h.Rig.Step(2);
        Assert.Equal((int)TutorialSystem.TutoState.Shop, HomeHarness.Save.TutorialState); // the shop waits for its home button
        Kuon.Tests.Shop.ShopApp.CloseTips(h.Rig.Session); // the shop's tip first
        h.Rig.Session.Tap(Kuon.Engine.Core.EngineObject.FindObjectOfType<Kuon.Shop.ShopHeader>()!.backObject!);
        Assert.True(h.Rig.StepUntil(() => h.Rig.Loaded(GameScene.SceneName) && h.Scene.Enabled, 600));
        // Subscribed after the return, since the home is now a new GameScene; a handler on the
        // first one would not be called.
        h.Scene.onEndTutorial += () => ended = true;
        // The saved state moves from Shop to Last on the return, and to End when the second talk
        // ends.
        Assert.Equal((int)TutorialSystem.TutoState.Last, HomeHarness.Save.TutorialState);
        Assert.Equal((Ident.TutorialAf, 1, false, true), h.Talk.Played[^1]);
        h.Talk.End();
        // No frame is stepped in between: ending the talk finishes the tutorial within the same
        // call.
        Assert.True(ended);
        Assert.Equal((int)TutorialSystem.TutoState.End, HomeHarness.Save.TutorialState);
        Assert.False(TutorialSystem.Instance!.IsTutorial);
    }

    [Fact]
    public void A_finished_tutorial_plays_no_tutorial_talk()
    {
        using var h = new HomeHarness();
        // The harness has already ended and forgotten the entry greetings, so whatever remained
        // here would be a talk that should not have played.
        Assert.Empty(h.Talk.Played);
    }

    /// <summary>
    /// Listening needs the key, the option, a relation level above 10 and a voice level of 7.
    /// Without the key or the option the input is truly off; with both but a level too low it is
    /// disabled, yet not truly off.
    /// </summary>
    public static TheoryData<bool, bool, int, int, bool?, bool> VoiceCases => new()
    {
        // voice key held, option on, relation level, voice level -> disabled (null: listening), true off
        { false, true, 11, 7, true, true },
        { true, false, 11, 7, true, true },
        { true, true, 10, 7, true, false },
        { true, true, 11, 6, true, false },
        { true, true, 11, 7, null, false },
    };

    [Theory, MemberData(nameof(VoiceCases))]
    public void Voice_input_is_off_available_or_listening_by_key_option_and_levels(bool key, bool option, int level, int voiceLevel, bool? disabled, bool trueOff)
    {
        using var h = new HomeHarness(d =>
        {
            if (key) d.ProductData.AddProduct(GameScene.VoiceRecoKey);
            d.OptionData.UseVoice = option;
            d.CharacterData.NowRelationLevel = level;
            d.CharacterData.NowVoiceStoryLevel = voiceLevel;
        });
        if (disabled == null)
        {
            Assert.False(h.Voice.Disabled);
            Assert.Equal("set1", h.Voice.Dictionary);
            // The callback handed to the voice input accepts a recognised word and reports it as
            // handled.
            Assert.True(h.Voice.Callback!(3));
        }
        else
        {
            Assert.True(h.Voice.Disabled);
            Assert.Equal(trueOff, h.Voice.TrueOff);
        }
    }

    /// <summary>
    /// Ittekurune borrows the talk of Ittekimasu. Oyasumi leads to bed instead of a keyword talk,
    /// and a keyword spoken in WaitAlarm plays none.
    /// </summary>
    public static TheoryData<int, GameScene.State, int> Words => new()
    {
        // word, home state -> the keyword whose home talk plays (-1: none)
        { GameScene.NeeKuon, GameScene.State.Wait, GameScene.NeeKuon },
        { GameScene.NeeKuon, GameScene.State.WaitAlarm, -1 },
        { GameScene.Ohayou, GameScene.State.Wait, GameScene.Ohayou },
        { GameScene.Oyasumi, GameScene.State.Wait, -1 },
        { GameScene.Ittekurune, GameScene.State.Wait, GameScene.Ittekimasu },
        { 3, GameScene.State.Wait, 3 },
    };

    [Theory, MemberData(nameof(Words))]
    public void Spoken_keywords_reach_their_talks(int word, GameScene.State state, int talkOf)
    {
        using var h = new HomeHarness();
        // The home is already in Wait after loading, so the state is changed just for the other
        // cases.
        if (state != GameScene.State.Wait) h.Scene.ChangeState(state);
        // True is expected even for words without a keyword talk: the word was recognised all the
        // same.
        Assert.True(h.Scene.OnVoice(word));
        h.Session.StepSeconds(1f);
        // going to sleep plays the bedtime talk, no keyword talk
        if (talkOf < 0) { Assert.DoesNotContain(h.Talk.Played, p => p.Identifier != Ident.SetAlarm); return; }
        // The expected talk is read from the master table, so the test checks the lookup and does
        // not break when the table's talks change.
        var table = Kuon.Data.Master.MasterDataLoader.Load<Kuon.Data.Master.HomeVoiceInfo>("Assets/HomeVoiceInfo")!;
        Assert.Equal(table.TalkVoiceSheet.Param.First(r => r.WordID == talkOf).identifier[0], h.Talk.Played.Single().Identifier);
    }

    [Fact]
    public void The_concierge_keywords_end_a_shake_without_a_gravity_talk()
    {
        using var h = new HomeHarness();
        // Starts the shake directly, without motion input, so that a shake is certainly in
        // progress when the keyword comes.
        h.Character.OnShakeStart();
        Assert.True(h.Normal.NowShaking);
        h.Scene.OnVoice(GameScene.OnegaiKuon);
        // the menu shows after its pause, and then tells her
        h.Session.StepSeconds(2f);
        Assert.True(h.Scene.conciergeManager!.IsOpen);
        Assert.False(h.Normal.NowShaking);
        // Talks must be let through again once the shake is over, or she would stay silent.
        Assert.False(h.Talk.Suppressed);
        Assert.Empty(h.Talk.Played);
    }

    [Fact]
    public void Leaving_the_home_lets_the_display_sleep()
    {
        using var h = new HomeHarness();
        // Sleep is forbidden first, so that finding it allowed afterwards can only come from
        // leaving the home.
        Kuon.Frame.Screen.DeviceSystem.SetSleep(false);
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, Kuon.Demo.DemoScene.SceneName);
        Assert.True(h.Rig.StepUntil(() => h.Rig.Loaded(Kuon.Demo.DemoScene.SceneName), 600));
        Assert.True(Kuon.Frame.Screen.DeviceSystem.SleepAllowed);
    }
}
