/*
 * Drives the alarm sound picker and the sleep music picker through simulated taps and checks what
 * comes back to the page that opened them. Each test builds its own AlarmHarness with chosen
 * settings and feature keys, opens the screen, goes to a picker, and then reads the rows, the
 * audio source and the caller's fields. A choice travels in two stages: leaving the picker hands
 * it to the calling page, and a later save or exit of that page writes it to the settings. Helpers
 * look the page up afresh on each call, so they work only after app.Open().
 */
using System.Numerics;
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.AlarmScreens.Sounds;
using Kuon.AlarmScreens;
using Kuon.Data.Master;
using Kuon.Frame.Sound;
using Kuon.TestSupport;
using PageType = Kuon.AlarmScreens.AlarmPageController.PageType;

namespace Kuon.Tests.AlarmScreens;

public class PickerTests
{
    private static AlarmSoundPage Picker(AlarmHarness app) => app.Page<AlarmSoundPage>();
    private static WakeUpAlarmSettings Single(AlarmHarness app) => app.Page<WakeUpAlarmSettings>();

    /// <summary>
    /// Ends with a check that the picker really is the current page, so a failed navigation is
    /// reported here rather than as a puzzling row error later.
    /// </summary>
    private static void OpenPicker(AlarmHarness app)
    {
        app.TapAndSettle(Single(app), "Sound");
        Assert.Same(Picker(app), app.Controller.NowPage);
    }

    /// <summary>
    /// Single throws when no row or more than one row has the id. Rows without a Param are passed
    /// over by the null-conditional compare.
    /// </summary>
    private static AlarmSoundItem Row(AlarmHarness app, int id) => Picker(app).itemList.Single(i => i.Param?.id == id);
    private static int[] OnIds(AlarmHarness app) => Picker(app).itemList.Where(i => i.IsOn).Select(i => i.Param!.id).ToArray();

    /// <summary>A press on the volume slider at a fraction of its width.</summary>
    private static void SetSlider(AlarmHarness app, float fraction)
    {
        // Turns the fraction into a screen point measured from the slider's left edge, which is
        // its centre less half the width. For a width of 100 and a fraction of 0.2 the press lands
        // 30 units left of the centre.
        var slider = Picker(app).volume!;
        var c = Fingers.Center(slider.GameObject);
        float width = slider.RectTransform!.Rect.Width;
        app.Session.Tap(new Vector2(c.X - width / 2 + width * fraction, c.Y));
    }

    [Fact]
    public void The_picker_opens_on_the_current_sound_and_a_tap_on_it_keeps_it()
    {
        using var app = new AlarmHarness(s => s.AlarmSettings.SoundId = 3);
        app.Open();
        Assert.Equal("音3", Single(app).soundText!.Value);
        OpenPicker(app);
        // Compares order as well as content, so the rows must stand in the order of AlarmIds.
        Assert.Equal(AlarmHarness.AlarmIds, Picker(app).itemList.Select(i => i.Param!.id));
        Assert.Equal([3], OnIds(app));
        // Tapping the row that is already lit must not clear it, and it still starts the preview.
        app.Tap(Row(app, 3).GameObject);
        Assert.Equal([3], OnIds(app));
        Assert.True(Picker(app).audioSource!.IsPlaying);
        app.Tap(Row(app, 1).GameObject);
        Assert.Equal([1], OnIds(app));
    }

    [Fact]
    public void The_slider_sets_the_preview_volume_and_goes_back_with_the_choice()
    {
        using var app = new AlarmHarness();
        app.Open();
        OpenPicker(app);
        Assert.Equal(0.5f, Picker(app).volume!.Value, 2);
        SetSlider(app, 0.2f);
        Assert.Equal(0.2f, Picker(app).volume!.Value, 2);
        app.Tap(Row(app, 1).GameObject);
        var preview = Picker(app).audioSource!;
        Assert.True(preview.IsPlaying);
        Assert.Equal(0.2f, preview.Volume, 2);
        // Moves the slider while the preview plays: the new volume must reach the running source
        // without another tap on a row.
        SetSlider(app, 0.8f);
        Assert.Equal(0.8f, preview.Volume, 2);
        // Returns to 0.2 before leaving, so the value handed back differs both from the opening
        // 0.5 and from the last preview level.
        SetSlider(app, 0.2f);
        app.TapAndSettle(Picker(app), "Back");
        Assert.False(preview.IsPlaying);
        var page = Single(app);
        Assert.Same(page, app.Controller.NowPage);
        // The tuple compares floats exactly, so the volume from the slider is rounded to two
        // places first.
        Assert.Equal((1, 0.2f), (page.soundId, MathF.Round(page.volume, 2)));
        Assert.Equal("音1", page.soundText!.Value);
        // The choice counts as an unsaved change of the page. The settings are read only after
        // Save and the answer to its dialog.
        Assert.True(page.IsSave());
        app.Tap(page, "Save");
        app.Answer(0);
        Assert.Equal((1, 0.2f), (app.Settings.SoundId, MathF.Round(app.Settings.Volume, 2)));
    }

    [Fact]
    public void A_sound_whose_file_is_missing_previews_nothing()
    {
        using var app = new AlarmHarness();
        app.Open();
        OpenPicker(app);
        // AudioClips is indexed by sound id. The entry is null both for a listed sound whose file
        // is missing and for id 2, which has no row at all.
        Assert.Null(Picker(app).AudioClips[AlarmHarness.MissingWavId]);
        Assert.NotNull(Picker(app).AudioClips[3]);
        Assert.Null(Picker(app).AudioClips[2]);
        app.Tap(Row(app, AlarmHarness.MissingWavId).GameObject);
        // Lighting a row does not depend on its clip: the row is chosen although nothing can be
        // played.
        Assert.Equal([AlarmHarness.MissingWavId], OnIds(app));
        Assert.False(Picker(app).audioSource!.IsPlaying);
    }

    [Fact]
    public void The_picker_closed_with_no_row_chosen_leaves_the_callers_sound_and_takes_the_volume()
    {
        // Id 2 has no row in the picker, which gives an empty name, a log entry and no lit row.
        using var app = new AlarmHarness(s => s.AlarmSettings.SoundId = 2);
        app.Open();
        Assert.Equal("", Single(app).soundText!.Value);
        Assert.True(app.Log.Any("No alarm sound 2"));
        OpenPicker(app);
        Assert.Empty(OnIds(app));
        SetSlider(app, 0.2f);
        app.Back();
        app.Settle();
        var page = Single(app);
        Assert.Same(page, app.Controller.NowPage);
        // With no row lit there is no id to hand back, so the caller keeps 2 while the volume is
        // still taken over.
        Assert.Equal(2, page.soundId);
        Assert.Equal(0.2f, page.volume, 2);
    }

    [Fact]
    public void The_list_editor_takes_its_sound_from_the_picker_too()
    {
        using var app = new AlarmHarness(s =>
        {
            // The conversion has to come first, because the next statement writes to the first
            // entry of NewAlarmList.
            s.AlarmSettings.ConvertToNewAlarm();
            s.AlarmSettings.NewAlarmList[0].NewSoundId = 1;
        }, keys: [AlarmPageController.NewAlarmFunctionId]);
        app.Open();
        var list = app.Page<WakeupAlarmNewListPage>();
        app.Tap(list.itemList[0].GameObject);
        app.Settle();
        var editor = app.Page<WakeUpAlarmNewSettings>();
        Assert.Equal("音1", editor.soundText!.Value);
        app.TapAndSettle(editor, "Sound");
        Assert.Equal([1], OnIds(app));
        app.Tap(Row(app, 3).GameObject);
        app.TapAndSettle(Picker(app), "Back");
        // The picker returns to the page that opened it, here the list editor and not the single
        // alarm page.
        Assert.Same(editor, app.Controller.NowPage);
        Assert.Equal("音3", editor.soundText.Value);
        Assert.True(editor.IsSave());
        app.Tap(editor, "Save");
        app.Answer(0);
        Assert.Equal(3, app.Settings.NewAlarmList[0].NewSoundId);
    }

    /// <summary>
    /// Each case pairs extra keys with the music ids expected. Ids 1 and 3 need no extra key,
    /// MusicKey adds 2, and key 99 adds 4.
    /// </summary>
    public static TheoryData<int[], int[]> Offered => new()
    {
        { [], [1, 3] },
        { [AlarmHarness.MusicKey], [1, 2, 3] },
        { [99], [1, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Offered))]
    public void Sleep_music_is_offered_by_its_keys(int[] keys, int[] offered)
    {
        using var app = new AlarmHarness(keys: [AlarmPageController.NewAlarmFunctionId, .. keys]);
        app.Open();
        var list = app.Page<WakeupAlarmNewListPage>();
        list.OnBGMEdit();
        app.Settle();
        var picker = app.Page<SleepBGMPage>();
        Assert.Same(picker, app.Controller.NowPage);
        // Rows that are not offered stay in itemList but are inactive, so they are filtered out
        // before the ids are compared.
        Assert.Equal(offered, picker.itemList.Where(i => i.GameObject.ActiveSelf).Select(i => i.Param!.id));
        // Sounds is indexed by music id, so the filled positions must be the same numbers as the
        // offered ids: a track that is not offered has no clip loaded.
        Assert.Equal(offered, Enumerable.Range(0, AlarmHarness.MusicCount).Where(i => picker.Sounds[i] != null));
    }

    [Fact]
    public void Chosen_sleep_music_is_previewed_and_kept_when_the_picker_closes()
    {
        using var app = new AlarmHarness(s => s.AlarmSettings.SleepBGMId = 3, keys: [AlarmPageController.NewAlarmFunctionId, AlarmHarness.MusicKey]);
        app.Open();
        var list = app.Page<WakeupAlarmNewListPage>();
        Assert.Equal("曲3", list.soundText!.Value);
        app.Tap(list.sleepBGMselector!.GetComponentInChildren<Kuon.Engine.UI.Button>()!.GameObject);
        app.Settle();
        var picker = app.Page<SleepBGMPage>();
        var bgm = SoundSystem.Instance!.BgmPlayer!;
        // The track change is given 200 steps before the clip is read; the tap on another row
        // below gets the same wait.
        app.Session.Step(200);
        Assert.Equal("track3", bgm.Clip?.Name);
        app.Tap(picker.itemList[2].GameObject);
        app.Session.Step(200);
        Assert.Equal("track2", bgm.Clip?.Name);
        app.Back();
        app.Settle();
        Assert.Same(list, app.Controller.NowPage);
        Assert.Equal((2, "曲2"), (list.sleepBGMId, list.soundText.Value));
        // Closing the picker changes only the list page. The settings still hold 3 until the list
        // page itself is left, which writes 2 without a Save tap.
        Assert.Equal(3, app.Settings.SleepBGMId);
        app.Back();
        app.StepUntilIdle();
        Assert.Equal(2, app.Settings.SleepBGMId);
    }

    [Fact]
    public void With_music_off_in_the_options_the_sleep_music_picker_plays_nothing()
    {
        using var app = new AlarmHarness(s => s.OptionData.BGMCheck = false, keys: [AlarmPageController.NewAlarmFunctionId, AlarmHarness.MusicKey]);
        app.Open();
        var list = app.Page<WakeupAlarmNewListPage>();
        var bgm = SoundSystem.Instance!.BgmPlayer!;
        // Remembers the clip present before the picker opens, so the test can show that it was not
        // even swapped, besides not playing.
        var before = bgm.Clip;
        list.OnBGMEdit();
        app.Settle();
        var picker = app.Page<SleepBGMPage>();
        app.Tap(picker.itemList[1].GameObject);
        app.Session.Step(200);
        Assert.False(bgm.IsPlaying);
        Assert.Same(before, bgm.Clip);
        app.Back();
        app.Settle();
        // The music option silences the preview only; the tapped track is still handed to the list
        // page.
        Assert.Equal(1, list.sleepBGMId);
        Assert.False(bgm.IsPlaying);
    }

    [Fact]
    public void Sleep_music_without_a_row_is_shown_as_the_default_track()
    {
        using var app = new AlarmHarness(s => s.AlarmSettings.SleepBGMId = 42, keys: [AlarmPageController.NewAlarmFunctionId]);
        app.Open();
        var list = app.Page<WakeupAlarmNewListPage>();
        Assert.Equal((3, "曲3"), (list.sleepBGMId, list.soundText!.Value));
        // The fallback to track 3 is for display: opening the page leaves the stored 42 as it was.
        Assert.Equal(42, app.Settings.SleepBGMId);
    }

    [Fact]
    public void The_picker_pages_are_made_once_and_refilled_on_each_opening()
    {
        using var app = new AlarmHarness();
        app.Open();
        OpenPicker(app);
        // ToList takes a snapshot. Comparing the live list with itself would pass whatever the
        // later openings did to it.
        var rows = Picker(app).itemList.ToList();
        for (int i = 0; i < 5; i++)
        {
            app.TapAndSettle(Picker(app), "Back");
            OpenPicker(app);
        }
        Assert.Equal(rows, Picker(app).itemList);
        // A page's position in the controller's pages array has to match its PageType value;
        // IndexOf gives -1 for a page that is not in the array.
        Assert.Equal(PageType.Sound, (PageType)Array.IndexOf(app.Controller.pages, app.Controller.NowPage));
    }
}
