/*
 * Drives the alarm settings screen headless, through taps, the back key and direct calls, and
 * checks which page is on top, where leaving leads and when pending changes get saved. Each test
 * builds its own harness and queues any concierge action before Open, because the first page is
 * chosen and the action is run while the screen opens. A test then acts, steps frames until
 * loading or sliding ends, and only then asserts. Saves and scheduler resets are seen through
 * captured log lines, so those tests depend on the exact log text.
 */
using Kuon.AlarmScreens;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Actions;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Tutorial;
using PageType = Kuon.AlarmScreens.AlarmPageController.PageType;

namespace Kuon.Tests.AlarmScreens;

public class AlarmSettingsSceneTests
{
    private sealed class CountingSound : ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    /// <summary>
    /// Columns are tutorial, new-list key held, expected page. The tutorial outranks the key: the
    /// key alone gives WakeUpNewList, but with (true, true) the screen still starts on WakeUp.
    /// </summary>
    public static TheoryData<bool, bool, PageType> FirstPages => new()
    {
        { false, false, PageType.WakeUp },
        { false, true, PageType.WakeUpNewList },
        { true, false, PageType.WakeUp },
        { true, true, PageType.WakeUp },
    };

    [Theory]
    [MemberData(nameof(FirstPages))]
    public void The_first_page_follows_the_tutorial_and_the_list_key(bool tutorial, bool key, PageType expected)
    {
        using var app = new AlarmHarness(tutorial: tutorial, keys: key ? [AlarmPageController.NewAlarmFunctionId] : null);
        app.Open();
        Assert.Equal(expected, app.Controller.GetNowAlarmPage());
        var top = Assert.Single(app.Controller.pageHierarchy);
        // The pages array is indexed by the numeric value of PageType, so the enum and the array
        // must keep the same order.
        Assert.Same(app.Controller.pages[(int)expected], top);
        Assert.True(top.GameObject.ActiveInHierarchy);
        // only the first page shows
        Assert.Single(app.Controller.pages, p => p.GameObject.ActiveSelf);
        var header = app.Page<AlarmHeader>();
        // The tutorial flips both: the graph button goes away and a mask covers each tab.
        Assert.Equal(!tutorial, header.graphButton!.ActiveSelf);
        foreach (var tab in EngineObject.FindObjectsOfType<AlarmTab>()) Assert.Equal(tutorial, tab.mask!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, AlarmHarness.Game)]
    [InlineData(true, AlarmHarness.Tutorial)]
    public void Leaving_goes_home_or_back_to_the_tutorial_with_its_next_step(bool tutorial, string next)
    {
        using var app = new AlarmHarness(tutorial: tutorial);
        app.Open();
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(next, app.MainScene);
        // The harness starts the saved step at Alarm or End. Leaving advances Alarm to
        // AlarmAfterOK and leaves End as it was.
        Assert.Equal(tutorial ? (int)TutorialSystem.TutoState.AlarmAfterOK : (int)TutorialSystem.TutoState.End, app.Save.TutorialState);
    }

    [Fact]
    public void The_back_button_leaves_too_but_not_while_a_dialog_covers_it()
    {
        using var app = new AlarmHarness();
        app.Open();
        app.Dialogs.Show("x", "OK");
        // Gives the dialog twenty frames to open before the back key is pressed.
        app.Session.Step(20);
        var header = app.Page<AlarmHeader>();
        int left = 0;
        // Counts the header's own back event, so a key press that got past the dialog would show
        // even before the scene changed.
        header.onBack.AddListener(() => left++);
        // the back key answers the dialog, not the screen
        app.Back();
        app.Session.Step(30);
        Assert.False(app.DialogShowing);
        Assert.Equal(0, left);
        Assert.Equal(AlarmSettingsScene.SceneName, app.MainScene);
        // With the dialog closed, the same header now leads home, which shows that only the dialog
        // held it back.
        app.Tap(header.backObject!);
        app.StepUntilIdle();
        Assert.Equal(AlarmHarness.Game, app.MainScene);
    }

    [Fact]
    public void The_concierge_action_opens_the_situation_tab_once_and_only_the_first_two_tabs_exist()
    {
        using var app = new AlarmHarness();
        int runs = 0;
        // Must be pushed before Open, as the screen takes the action while it opens.
        ActionStoreSystem.Instance.PushAction(AlarmSettingsScene.ConciergeActionKey, () =>
        {
            runs++;
            // as the concierge does: through the object's name
            var root = EngineObject.FindObjectOfType<AlarmSettingsScene>()!.GameObject;
            AlarmHarness.Find(root, "AlarmSettings").GetComponent<AlarmPageController>()!.ForceChangeTab(1);
        });
        app.Open();
        Assert.Equal(1, runs);
        Assert.Same(app.Controller.pages[(int)PageType.SituList], app.Controller.NowPage);
        // A null here shows that the entry was removed from the store, not merely run.
        Assert.Null(ActionStoreSystem.Instance.PopAction(AlarmSettingsScene.ConciergeActionKey));

        // Indexes on both sides of the valid range 0 to 1 are ignored, so the situation page
        // chosen by the action stays on top.
        app.Controller.ForceChangeTab(2);
        app.Controller.ForceChangeTab(-1);
        app.Settle();
        Assert.Same(app.Controller.pages[(int)PageType.SituList], app.Controller.NowPage);
        app.Controller.ForceChangeTab(0);
        app.Settle();
        Assert.Same(app.Controller.pages[(int)PageType.WakeUp], app.Controller.NowPage);

        app.Back();
        app.StepUntilIdle();
        // A second visit finds no queued action: the run count stays at 1 and the screen starts on
        // WakeUp again, so the earlier tab choice does not carry over.
        app.Open();
        Assert.Equal(1, runs);
        Assert.Same(app.Controller.pages[(int)PageType.WakeUp], app.Controller.NowPage);
    }

    [Fact]
    public void A_tab_tapped_while_its_page_is_on_top_plays_no_sound()
    {
        using var app = new AlarmHarness(keys: [AlarmPageController.NewAlarmFunctionId]);
        app.Open();
        var tabs = EngineObject.FindObjectsOfType<AlarmTab>();
        // The two tabs are told apart by type alone; Single fails if either kind appears twice.
        var wake = tabs.Single(t => t is AlarmTabNew);
        var situ = tabs.Single(t => t is not AlarmTabNew);
        var wakeSound = new CountingSound();
        var situSound = new CountingSound();
        wake.tapSe = wakeSound;
        situ.tapSe = situSound;
        // The key makes the new list the first page, so this tab's page is already on top and the
        // tap must stay silent.
        app.Tap(wake.GameObject);
        app.Settle();
        Assert.Equal(0, wakeSound.Count);
        app.Tap(situ.GameObject);
        app.Settle();
        Assert.Equal(1, situSound.Count);
        Assert.Same(app.Controller.pages[(int)PageType.SituList], app.Controller.NowPage);
        app.Tap(wake.GameObject);
        app.Settle();
        Assert.Equal(1, wakeSound.Count);
        // While the key is held, the wake-up tab returns to the new list and not to WakeUp.
        Assert.Same(app.Controller.pages[(int)PageType.WakeUpNewList], app.Controller.NowPage);
    }

    [Fact]
    public void During_the_tutorial_the_tabs_cannot_be_tapped()
    {
        using var app = new AlarmHarness(tutorial: true);
        app.Open();
        var situ = EngineObject.FindObjectsOfType<AlarmTab>().Single(t => t is not AlarmTabNew);
        // Tap only requires the tab to be active, which it is even under its mask, so an unchanged
        // page means the tap had no effect.
        app.Tap(situ.GameObject);
        app.Settle();
        Assert.Same(app.Controller.pages[(int)PageType.WakeUp], app.Controller.NowPage);
        Assert.Equal(Kuon.Data.Master.SkinInfo.Types.Color.Deactive_main, situ.textSkin!.ColorTag);
    }

    [Fact]
    public void The_save_path_saves_then_reloads_the_sounds_then_resets_the_scheduler()
    {
        // Sound 3 is in the harness's table and has a wav file, unlike sound 4, so it can become
        // resident.
        using var app = new AlarmHarness(s => s.AlarmSettings.SoundId = 3);
        app.Open();
        // Lines logged while opening are skipped, leaving only what ResetAlarm writes.
        var before = app.Log.All.Count;
        app.Scene.ResetAlarm();
        var lines = app.Log.All.Skip(before).ToList();
        int save = lines.IndexOf("セーブリクエスト");
        int reset = lines.IndexOf("Alarm:ResetPlatformAlarm");
        // IndexOf gives -1 for a missing line, so this also fails when either step never ran: save
        // 2 with reset -1 is rejected.
        Assert.True(save >= 0 && reset > save, string.Join("\n", lines));
        Assert.Contains(3, Kuon.Frame.Sound.SoundSystem.Instance!.ResidentAlarm.Keys);
        Assert.NotEmpty(app.RegisteredAlarmIds());
    }

    public enum Flush { Pause, Resume, Quit, Leave, FullSave }

    [Theory]
    [InlineData(Flush.Pause)]
    [InlineData(Flush.Resume)]
    [InlineData(Flush.Quit)]
    [InlineData(Flush.Leave)]
    [InlineData(Flush.FullSave)]
    public void A_pending_situation_switch_is_saved_at_a_pause_a_quit_leaving_or_any_full_save(Flush how)
    {
        using var app = new AlarmHarness();
        app.Open();
        app.Settings.Situation[0].Enable = true;
        app.Scene.ResetSituationAlarm();
        // Proves the change is still pending, so the save counted later comes from the event under
        // test.
        Assert.True(app.Scene.isSituationAlarmChange);
        int Saves() => app.Log.Count("セーブリクエスト");
        int before = Saves();
        // Held in a local because app.Scene searches the loaded objects on each use, and Leave
        // takes the screen away before the flag is read.
        var scene = app.Scene;
        switch (how)
        {
            case Flush.Pause: EngineLoop.Pause(true); break;
            case Flush.Resume: EngineLoop.Pause(false); break;
            // Sends the quit callback to the components without ending the session.
            case Flush.Quit: EngineLoop.World.Broadcast(c => c.OnApplicationQuit()); break;
            case Flush.Leave: app.Back(); app.StepUntilIdle(); break;
            case Flush.FullSave: scene.ResetAlarm(); break;
        }
        Assert.False(scene.isSituationAlarmChange);
        Assert.True(Saves() > before);
        if (how == Flush.Pause)
        {
            // The pause has already cleared the flag, so the resume that follows must not save a
            // second time.
            int after = Saves();
            EngineLoop.Pause(false);
            Assert.Equal(after, Saves());
        }
    }
}
