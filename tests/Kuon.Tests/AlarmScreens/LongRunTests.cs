/*
 * Repeats visits to the alarm settings screen, and openings of its editor, within one session to
 * show that nothing piles up: components, resident alarm sounds, queued actions or listeners. Both
 * tests hold the new-list key, so they work on the new alarm list, and both wait for loading or
 * sliding to end before going on.
 */
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.AlarmScreens;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Actions;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Sound;
using Kuon.TestSupport;

namespace Kuon.Tests.AlarmScreens;

public class LongRunTests
{
    private sealed class CountingSound : ISoundEffect
    {
        public int Count;
        public void Play() => Count++;
    }

    [Fact]
    public void Many_visits_leave_nothing_behind()
    {
        using var app = new AlarmHarness(s =>
        {
            s.AlarmSettings.ConvertToNewAlarm();
            for (int i = 0; i < 3; i++) s.AlarmSettings.NewAlarmList.Add(new() { NewAlarmName = "a" + i, NewAlarmHour = 5 + i, NewSoundId = i });
        }, keys: [AlarmPageController.NewAlarmFunctionId, AlarmHarness.MusicKey]);
        int components = 0, players = 0, runs = 0;
        for (int visit = 0; visit < 40; visit++)
        {
            // Pushed on visits 0, 10, 20 and 30, which gives the four runs expected at the end.
            if (visit % 10 == 0) ActionStoreSystem.Instance.PushAction(AlarmSettingsScene.ConciergeActionKey, () => runs++);
            app.Open();
            var list = app.Page<WakeupAlarmNewListPage>();
            // Three alarms come from the setup and one more stands beside them; rows kept from an
            // earlier visit would raise the count.
            Assert.Equal(4, list.itemList.Count);
            app.Tap(list.itemList[1].enable!.GameObject);
            app.Session.Step(3);
            // Backspace is the back key while no text field has the focus
            app.Back();
            // Even visits press back again before waiting for the load, and must still end at
            // Game.
            if (visit % 2 == 0) Fingers.Back(app.Session, Key.Backspace);
            app.StepUntilIdle();
            Assert.Equal(AlarmHarness.Game, app.MainScene);
            if (visit == 5)
            {
                // The baseline is taken after six visits, so objects created once early on do not
                // count as leaks, and at Game, where the final count is taken too.
                components = EngineObject.FindObjectsOfType<Component>(includeInactive: true).Count;
                players = SoundSystem.Instance!.ResidentAlarm.Count;
            }
        }
        Assert.Equal(4, runs);
        Assert.Equal(components, EngineObject.FindObjectsOfType<Component>(includeInactive: true).Count);
        Assert.Equal(players, SoundSystem.Instance!.ResidentAlarm.Count);
        Assert.Equal(0, ActionStoreSystem.Instance.Count);
    }

    [Fact]
    public void A_weekday_tap_in_the_editor_sounds_once_after_many_openings()
    {
        using var app = new AlarmHarness(s => s.AlarmSettings.ConvertToNewAlarm(), keys: [AlarmPageController.NewAlarmFunctionId]);
        app.Open();
        var list = app.Page<WakeupAlarmNewListPage>();
        // Page also searches inactive objects, so the editor is found before it is first opened.
        var editor = app.Page<WakeUpAlarmNewSettings>();
        for (int i = 0; i < 20; i++)
        {
            app.Tap(list.itemList[0].GameObject);
            app.Settle();
            app.Back();
            app.Settle();
        }
        app.Tap(list.itemList[0].GameObject);
        app.Settle();
        var on = new CountingSound();
        var off = new CountingSound();
        // Set after the last opening, so only the two taps below are counted.
        editor.soundSe = [on, off];
        app.Tap(editor.week[0].GameObject);
        app.Tap(editor.snoozeOn!.GameObject);
        // Each tap plays the first sound once; a listener added anew at each of the 21 openings
        // would push the count far above two.
        Assert.Equal((2, 0), (on.Count, off.Count));
        // the chip's own face switcher and the page's sound
        Assert.Equal(2, editor.week[0].OnValueChanged.ListenerCount);
    }
}
