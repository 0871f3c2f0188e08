/*
 * Tests the kitchen timer's scene as a whole: which talk line plays for which timer event, when
 * the buttons are active, and what leaving, help and the tutorial do. ScreenRig opens the screen,
 * and the tests then act through the timer, the page or the scene and read the line that shows.
 * Events from the timer's buttons reach the talk a frame later, so a step usually lies between a
 * click and its check. Lines compete by TalkPrio, and the end line waits for the timer dialog to
 * close, which ties these tests to the alarm dialog's listener count.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.TestSupport;
using Kuon.Frame.Tutorial;
using Kuon.KitchenTimer;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using Mode = Kuon.KitchenTimer.KitchenTimer.TimerMode;
using TutoState = Kuon.KitchenTimer.KitchenTimerTutorial.TutoState;

namespace Kuon.Tests.KitchenTimer;

public class KitchenTimerSceneTests
{
    /// <summary>
    /// The picture doubles as the sign of the button's state: deactive_M while it is off,
    /// Button_no_M while it is on.
    /// </summary>
    private static ImageTag HelpImage(ScreenRig r) => r.Page.helpSkinImage!.SpriteTag;

    [Fact]
    public void The_screen_shows_Kuon_and_holds_display_sleep_off_while_it_is_open()
    {
        using var r = new ScreenRig();
        Assert.True(r.Scene.characterLoader!.HasModel);
        Assert.True(r.Scene.character!.ActiveInHierarchy);
        Assert.True(r.Talk.IsReady());
        // A local function rather than a stored list, so the second call also sees what the host
        // received on leaving.
        List<string> Sleep() => r.Alarm.Host.Calls.Where(c => c.Method == "EnableDisplaySleep").Select(c => string.Join(",", c.Args)).ToList();
        Assert.Equal(["True"], Sleep());
        r.Alarm.Open("Game");
        Assert.Equal(["True", "False"], Sleep());
    }

    [Fact]
    public void The_start_switches_the_buttons_off_plays_its_line_first_and_a_reminder_of_that_frame_is_dropped_until_the_line_ends()
    {
        using var r = new ScreenRig();
        r.StartCountDown(10, 0);
        Assert.Equal("KITCHENTIMEREVENT_0_0", r.Line);
        // A smaller number is the stronger line: 1 for a timer event, 2 for a reminder, and 0 when
        // nothing is showing.
        Assert.Equal(1, r.Scene.TalkPrio);
        Assert.Equal(ImageTag.deactive_M, HelpImage(r));
        Assert.False(r.Page.helpSkinImage!.GetComponent<Button>()!.Interactable);
        // the first whole minute, 10, is a reminder minute: it came in the start's frame and was dropped
        Assert.Contains("KitchenTimerRemind 優先度の高いセリフ:1", r.Log.Lines);

        r.WaitLineEnd();
        // Once the priority is back at 0, a reminder is let through again; during the start line
        // it was dropped, not kept for later.
        Assert.Equal(0, r.Scene.TalkPrio);
        r.Scene.RemindTime(5, Mode.CountDown);
        Assert.Equal("KITCHENTIMERREMIND_4_0", r.Line);
        Assert.Equal(2, r.Scene.TalkPrio);
        // an event line takes over from a reminder
        r.Timer.OnClickPlayButton();
        // The click only changes the timer; the step lets the event through to the scene, where
        // priority 1 replaces the reminder's 2.
        r.Alarm.Session.Step();
        Assert.Equal("KITCHENTIMEREVENT_1_0", r.Line);
        Assert.Equal(ImageTag.deactive_M, HelpImage(r));
        r.Timer.OnClickPlayButton();
        r.Alarm.Session.Step();
        Assert.Equal("KITCHENTIMEREVENT_2_0", r.Line);
    }

    /// <summary>
    /// The last part of the key varies, so only the entry is compared. Minute 7 is no reminder
    /// minute and plays nothing.
    /// </summary>
    [Theory]
    [InlineData(60, Mode.CountDown, "KITCHENTIMERREMIND_0_")]
    [InlineData(1, Mode.CountDown, "KITCHENTIMERREMIND_6_")]
    [InlineData(5, Mode.CountUp, "KITCHENTIMERELASPED_0_")]
    [InlineData(60, Mode.CountUp, "KITCHENTIMERELASPED_4_")]
    [InlineData(7, Mode.CountDown, null)]
    public void Reminders_play_the_entry_of_their_minute(int minute, Mode mode, string? prefix)
    {
        using var r = new ScreenRig();
        r.Scene.RemindTime(minute, mode);
        if (prefix == null) Assert.Null(r.Line);
        else Assert.StartsWith(prefix, r.Line);
    }

    /// <summary>
    /// The entry follows from the two reminder minutes around the value: 45 lies between 60 and 30
    /// and gives entry 1, while 4 lies between 5 and 3 and gives entry 5. Values outside the gaps,
    /// 101 and 1, play nothing.
    /// </summary>
    [Theory]
    [InlineData(70, 0)]
    [InlineData(45, 1)]
    [InlineData(20, 2)]
    [InlineData(12, 3)]
    [InlineData(7, 4)]
    [InlineData(4, 5)]
    [InlineData(2, 6)]
    [InlineData(101, -1)]
    [InlineData(1, -1)]
    public void A_random_minute_plays_the_entry_of_its_gap(int minute, int entry)
    {
        using var r = new ScreenRig();
        r.Scene.RandomRemindTime(minute);
        if (entry < 0) Assert.Null(r.Line);
        else Assert.StartsWith($"KITCHENTIMERRANDOM_{entry}_", r.Line);
    }

    [Fact]
    public void A_random_minute_while_a_line_shows_plays_nothing_and_says_why()
    {
        using var r = new ScreenRig();
        r.Scene.RemindTime(30, Mode.CountDown);
        // No frame passes between the two calls, so the reminder is still showing and the random
        // line gives way to it.
        r.Scene.RandomRemindTime(45);
        Assert.Equal("KITCHENTIMERREMIND_1_0", r.Line);
        Assert.Contains("Talk中のためランダムセリフしない", r.Log.Lines);
    }

    [Fact]
    public void The_end_switches_the_buttons_on_at_once_and_its_line_plays_only_when_the_timer_dialog_closes_once_for_two_ends()
    {
        using var r = new ScreenRig();
        var ev = r.Alarm.Alarms.AlarmDialogEvent;
        // Taken before a timer has ended, so it already includes the timer's own listener but not
        // the one the scene adds at an end.
        int listeners = ev.ListenerCount;
        r.StartCountDown(0, 3);
        r.RunOut(3);
        Assert.Equal(ImageTag.Button_no_M, HelpImage(r));
        Assert.True(r.Alarm.DialogShowing);
        // The buttons come back with the end itself, but the line must not talk over the open
        // dialog.
        Assert.NotEqual("KITCHENTIMEREVENT_3_0", r.Line);
        Assert.Equal(listeners + 1, ev.ListenerCount);

        // a second end before the dialog is closed adds no second listener
        r.StartCountDown(0, 2);
        r.RunOut(2);
        Assert.Equal(listeners + 1, ev.ListenerCount);

        r.Alarm.PressOk();
        Assert.Equal("KITCHENTIMEREVENT_3_0", r.Line);
        Assert.Equal(1, r.Scene.TalkPrio);
        // the end line has no auto close of its own
        Assert.False(r.Talk.TalkController!.AutoClose);

        r.Alarm.Open("Game");
        // One below the first reading: the scene's added listener is gone, and so is the timer's
        // own.
        Assert.Equal(listeners - 1, ev.ListenerCount);
        // Raises the event once more after the scene has closed, which must not reach a destroyed
        // object.
        ev.Invoke(100);
    }

    [Fact]
    public void A_count_up_at_its_limit_plays_the_limit_line_when_the_dialog_closes_and_its_End_plays_nothing()
    {
        using var r = new ScreenRig();
        r.Timer.OnClickUpDownButton();
        r.Timer.OnClickPlayButton();
        r.Alarm.Session.Step();
        // Lets the start line finish, so that the check for no line below speaks only of the
        // limit.
        r.WaitLineEnd();
        r.Frame(TimeSpan.FromMinutes(100));
        r.Alarm.Session.Step(3);
        Assert.True(r.Alarm.DialogShowing);
        Assert.Null(r.Line);
        r.Alarm.PressOk();
        // The timer sends End right after Limit; entry 3 here would mean that End had replaced the
        // limit line.
        Assert.Equal("KITCHENTIMEREVENT_4_0", r.Line);
    }

    [Fact]
    public void Back_with_no_timer_leaves_at_once()
    {
        using var r = new ScreenRig();
        r.Page.OnBack();
        r.Alarm.StepUntilIdle();
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
    }

    [Fact]
    public void Back_with_a_running_timer_asks_no_keeps_it_running_and_yes_empties_the_list_and_goes_home()
    {
        using var r = new ScreenRig();
        r.StartCountDown(5, 0);
        r.Page.OnBack();
        r.Alarm.Session.Step();
        Assert.Equal("タイマー設定を<br>破棄します<br>本当によろしいですか？", ScreenRig.TitleDialog.textsUi[0]!.Value);
        Assert.Equal(["はい", "いいえ"], ScreenRig.TitleDialog.Buttons.Take(2).Select(b => b.GetComponentInChildren<Text>()!.Value));
        // Button 1 is "no": the scene, the alarm entry and the running state must all be as
        // before.
        r.AnswerTitleDialog(1);
        Assert.Equal(KitchenTimerScene.SceneName, SceneSystem.Instance!.MainName);
        Assert.Single(r.Entries);
        Assert.Equal(Kuon.KitchenTimer.KitchenTimer.PlayState.Play, r.Timer.State);

        r.Page.OnBack();
        r.Alarm.Session.Step();
        r.AnswerTitleDialog(0);
        // The entry is gone as soon as "yes" is given, before the change of scene has finished.
        Assert.Empty(r.Entries);
        r.Alarm.StepUntilIdle();
        Assert.Equal("Game", SceneSystem.Instance!.MainName);
        // the timer went with its screen: nothing rings later
        r.Frame(TimeSpan.FromMinutes(10));
        Assert.False(r.Alarm.DialogShowing);
    }

    [Fact]
    public void The_help_button_shows_the_tips_again_and_does_nothing_while_it_is_inactive()
    {
        using var r = new ScreenRig();
        var tips = TutorialSystem.Instance!.TutorialDialog!;
        // The handler is called directly, so it has to check the state itself; the inactive
        // picture alone would not stop it.
        r.Scene.DisableButtons();
        r.Page.OnHelpButton();
        Assert.False(tips.IsPlay);
        r.Scene.EnableButtons();
        r.Page.OnHelpButton();
        Assert.True(tips.IsPlay);
        Assert.Same(tips.info!.ExSheet.Param[26], tips.Tutorial);
    }

    [Fact]
    public void The_first_visit_plays_the_tutorial_line_after_the_overlay_then_the_tips_saving_each_step_and_the_notice_waits_for_the_next_visit()
    {
        // The screen is not opened here, so that the load can be watched from its first frame.
        using var r = new ScreenRig(tutorialStep: 0, showMenu: true, open: false);
        var tips = TutorialSystem.Instance!.TutorialDialog!;
        var data = r.Alarm.Save.KitchenTimerData;
        SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, KitchenTimerScene.SceneName);
        var states = new List<(TutoState State, bool Loading)>();
        // The condition also records: it notes each change of state together with whether the
        // loading overlay is up, and ends the wait when the tips play.
        Assert.True(r.Alarm.Session.StepUntil(() =>
        {
            if (SceneSystem.Instance.MainScene is KitchenTimerScene { tutorial: { Enabled: true } t })
                if (states.Count == 0 || states[^1].State != t.State) states.Add((t.State, LoadSystem.Instance!.IsLoadingUI));
            return tips.IsPlay;
        }, 600));
        // The line may start only after the overlay has gone, so Begin is the only state seen
        // while loading.
        Assert.Equal([(TutoState.Begin, true), (TutoState.Talk1, false), (TutoState.Help, false)], states);
        var tutorial = r.Scene.tutorial!;
        // Step 2 is saved while the tips are still open and step 3 only after they close, so a
        // visit broken off in between resumes at the tips.
        Assert.Equal(2, data.TutorialKitchenTimerState);
        Assert.Equal("KITCHENTIMERTUTORIAL_0_0", r.Line);
        Assert.Same(tips.info!.ExSheet.Param[26], tips.Tutorial);
        // The notice is held back, not used up: ShowMenu stays true and the next visit shows it.
        Assert.False(r.Scene.newUIPopup!.IsShowing);
        Assert.True(data.ShowMenu);
        tips.Close();
        Assert.True(r.Alarm.Session.StepUntil(() => data.TutorialKitchenTimerState == 3, 200));
        r.Alarm.Session.Step();
        Assert.Equal(TutoState.End, tutorial.State);
        Assert.True(TutorialSystem.Instance.IsEndKitchenTimer);

        r.Alarm.Open("Game");
        r.Open();
        Assert.True(r.Scene.newUIPopup!.IsShowing);
        Assert.False(r.Scene.tutorial!.Enabled);
        r.Alarm.Session.Step(20);
        Fingers.Tap(r.Alarm.Session, r.Scene.newUIPopup.Buttons[0].GameObject);
        r.Alarm.Session.Step(5);
        // Pressing the button clears the flag, so the third visit stays quiet.
        Assert.False(data.ShowMenu);
        r.Alarm.Open("Game");
        r.Open();
        Assert.False(r.Scene.newUIPopup!.IsShowing);
    }

    [Fact]
    public void A_tutorial_left_at_the_tips_shows_the_tips_again_on_the_next_visit()
    {
        using var r = new ScreenRig(tutorialStep: 2);
        var tips = TutorialSystem.Instance!.TutorialDialog!;
        // A saved step of 2 skips the talk and goes straight to the tips, hence no line.
        Assert.True(r.Alarm.Session.StepUntil(() => tips.IsPlay, 60));
        Assert.Null(r.Line);
    }

    [Fact]
    public void A_tap_on_Kuon_plays_her_tap_line()
    {
        using var r = new ScreenRig();
        r.Scene.GetComponentInChildren<KitchenTimerTalk>()!.OnTap();
        Assert.StartsWith("KITCHENTIMERMODE_0_", r.Line);
    }

    [Fact]
    public void A_thousand_count_downs_over_weeks_keep_one_listener_and_each_ends_at_its_instant()
    {
        using var r = new ScreenRig();
        var ev = r.Alarm.Alarms.AlarmDialogEvent;
        // One more than at the start, for the listener the scene adds at the first end and keeps
        // after that; later ends must not add to it.
        int listeners = ev.ListenerCount + 1;
        var start = r.Alarm.Now;
        for (int i = 0; i < 1000; i++)
        {
            r.StartCountDown(0, 1);
            r.Frame(TimeSpan.FromSeconds(1));
            Assert.True(r.Alarm.DialogShowing, $"run {i}");
            // The dialog opens after the first second, but the timer itself stops one second
            // later, so it needs this frame before the next start.
            r.Frame(TimeSpan.FromSeconds(1));
            r.Alarm.Session.Step();
            r.Alarm.Alarms.dialog!.OnSelectExecute(0);
            r.Alarm.Session.Step();
            r.Advance(TimeSpan.FromMinutes(30));
            Assert.Equal(listeners, ev.ListenerCount);
        }
        // A thousand rounds of half an hour make about 20.8 days.
        Assert.True(r.Alarm.Now - start > TimeSpan.FromDays(20));
        Assert.Empty(r.Entries);
    }
}
