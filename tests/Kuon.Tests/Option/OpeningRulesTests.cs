/*
 * Launches the app into the option scene with a chosen relation stage, voice level and set of
 * unlock keys, then checks which rows are active and which buttons are greyed. The save has to be
 * edited through the OptionRig callback, because the rig writes it before the launch and the page
 * is built from it. Visibility is looked up by object name with OptionRig.Shown, while colours and
 * switches are read from the ConfigPage fields. Tests that change state after the launch refresh
 * the page with LoadControls or ApplyUnlockRules before they look.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Option;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Option;

/// <summary>Which rows the settings page shows, locks or greys for the user's stage and keys.</summary>
public sealed class OpeningRulesTests
{
    /// <summary>
    /// The two levels are separate arguments because a growth reset lowers only the current one:
    /// afterwards relation is still 11 while now is 1, which is the last case of Stages.
    /// </summary>
    private static void Stage(SaveData d, int relation, int now, int voice = 0)
    {
        d.CharacterData.RelationLevel = relation;
        d.CharacterData.NowRelationLevel = now;
        d.CharacterData.NowVoiceStoryLevel = voice;
    }

    /// <summary>
    /// The grey of the restore button follows relation, while the rows and the transfer button
    /// follow now. So at 11, 11 the button is expected grey although its row is hidden, and at 11,
    /// 1 the row is back with the button still grey.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool> Stages => new()
    {
        // relation, now → restore row, restore greyed, growth-reset row, transfer normal
        { 10, 10, true, false, false, false },
        { 11, 11, false, true, true, true },
        { 11, 1, true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_character_rows_and_the_transfer_button_follow_the_stage(int relation, int now, bool restoreRow, bool restoreGrey, bool initRow, bool transferNormal)
    {
        using var o = new OptionRig(d => Stage(d, relation, now));
        Assert.Equal(restoreRow, OptionRig.Shown("KuonReturn"));
        Assert.Equal(restoreGrey, o.Config.kuonReturnButton!.ColorTag == ColorTag.Deactive_main);
        Assert.Equal(initRow, OptionRig.Shown("KuonInit"));
        Assert.Equal(transferNormal ? ColorTag.Yes_main : ColorTag.Deactive_main, o.Config.transferButton!.ColorTag);
    }

    /// <summary>
    /// Locking depends on the current level, training on the voice level too: at level 11 the mask
    /// is gone, yet voice level 6 still greys the training button and only 7 frees it.
    /// </summary>
    public static TheoryData<bool, int, int, bool, bool, bool> VoiceCases => new()
    {
        // key held, now level, voice level → block shown, locked (mask), training greyed
        { false, 11, 7, false, false, false },
        { true, 10, 0, true, true, true },
        { true, 11, 6, true, false, true },
        { true, 11, 7, true, false, false },
    };

    [Theory]
    [MemberData(nameof(VoiceCases))]
    public void The_voice_block_needs_its_key_and_is_locked_below_the_final_stage(bool key, int now, int voice, bool shown, bool locked, bool trainingGrey)
    {
        using var o = new OptionRig(d =>
        {
            Stage(d, now, now, voice);
            if (key) d.ProductData.AddItemUnlockKey(Kind.Function, OptionRules.VoiceRecoKey);
        });
        Assert.Equal(shown, OptionRig.Shown("VoiceReco"));
        // Without the key the block is hidden, so the remaining expectations of that case are not
        // checked.
        if (!shown) return;
        Assert.Equal(locked, o.Config.voiceRecoMaskButton!.ActiveSelf);
        Assert.Equal(!locked, o.Config.voiceRecognitionToggle!.Interactable);
        Assert.Equal(trainingGrey, o.Config.voiceTrainingButton!.ColorTag == ColorTag.Deactive_main);
        if (!locked) return;
        // The switch is read before the tap on the mask, so the last assertion shows that the tap
        // opened the message and did not flip the setting.
        int before = o.Config.voiceRecognitionToggle.IsOn ? 1 : 0;
        o.Tap(o.Config.voiceRecoMaskButton);
        Assert.Equal(ConfigPage.VoiceLocked, o.DialogTexts());
        Assert.Equal(before, o.Config.voiceRecognitionToggle.IsOn ? 1 : 0);
    }

    [Theory]
    [InlineData(false, 11, false, false)]
    [InlineData(true, 10, true, true)]
    [InlineData(true, 11, true, false)]
    public void The_idle_voice_row_needs_key110000_and_answers_with_the_final_stage_message_while_locked(bool key, int now, bool shown, bool locked)
    {
        using var o = new OptionRig(d =>
        {
            Stage(d, now, now);
            // The key goes into the save before the launch; the false, 11 case shows that the
            // final stage alone does not bring the row up.
            if (key) d.ProductData.AddItemUnlockKey(Kind.Function, OptionRules.IdlingVoiceKey);
        });
        Assert.Equal(shown, OptionRig.Shown("IdlingVoice"));
        if (!shown) return;
        Assert.Equal(locked, o.Config.IdlingVoiceMaskButton!.ActiveSelf);
        if (!locked) return;
        bool on = o.Config.idlingVoice!.IsOn;
        o.Tap(o.Config.IdlingVoiceMaskButton);
        Assert.Equal([ConfigPage.IdlingLocked], o.DialogTexts());
        Assert.Equal(on, o.Config.idlingVoice.IsOn);
    }

    /// <summary>
    /// The clear row needs both conditions, no weather key and a stored weather record. With the
    /// key it stays hidden even when records exist.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_weather_key_decides_between_the_weather_page_and_the_separate_weather_clear(bool key, bool records, bool clearRow)
    {
        using var o = new OptionRig(d => { if (key) d.ProductData.AddItemUnlockKey(Kind.Function, OptionRules.WeatherKey); },
            prepare: null);
        if (records)
        {
            // The record is added to the running calendar after the page was built, so the
            // controls are loaded again to let the row take it into account.
            Kuon.Calendar.CalendarSystem.Instance.SetCalendarWeather(new DateTime(2026, 12, 1), 1);
            o.Config.LoadControls();
        }
        Assert.Equal(clearRow, OptionRig.Shown("CalendarWeatherClear"));
    }

    [Fact]
    public void The_reminder_rows_follow_the_servant_story()
    {
        // HasAddStory is static and would outlive this test, so it is kept here and put back in
        // the finally block even when an assertion fails.
        var before = OptionRules.HasAddStory;
        try
        {
            using (var o = new OptionRig()) Assert.False(OptionRig.Shown("RemindCalendar"));
            // Only the servant story is reported as owned, and the app is launched afresh, so both
            // reminder rows must hang on that one story.
            OptionRules.HasAddStory = p => p == OptionRules.ServantStory;
            using (var o = new OptionRig()) Assert.True(OptionRig.Shown("RemindCalendar") && OptionRig.Shown("RemindMemo"));
        }
        finally { OptionRules.HasAddStory = before; }
    }

    [Fact]
    public void The_save_folder_row_shows_only_with_a_remembered_folder_and_clears_it()
    {
        using var o2 = new OptionRig();
        Assert.False(OptionRig.Shown("ClearDefaultSave"));
        SaveDataPathSystem.Instance.WriteDefaultSaveDataPath(o2.Rig.DataRoot);
        Assert.Equal(o2.Rig.DataRoot, SaveDataPathSystem.Instance.ReadDefaultSaveDataPath());
        // Writing the path does not by itself refresh the open page; the rules are applied again
        // so that the row can appear. After the tap below the row must hide with no such call from
        // the test.
        o2.Config.ApplyUnlockRules();
        Assert.True(OptionRig.Shown("ClearDefaultSave"));
        o2.TapRow("ClearDefaultSave");
        Assert.Equal([ConfigPage.SavePathCleared], o2.DialogTexts());
        Assert.Null(SaveDataPathSystem.Instance.ReadDefaultSaveDataPath());
        Assert.False(OptionRig.Shown("ClearDefaultSave"));
    }
}
