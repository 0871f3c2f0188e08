/*
 * Covers entering weights: the talk that offers today or a past day, the date and weight pickers,
 * what recording stores and sets off, and the dialog that corrects a stored weight. The clock
 * stands at 3 May 2024. Recording goes from the main page's button through a choice to the weight
 * box, with the day box in between for a past day. A weight is split over two pickers, whole kilos
 * and tenths, and is joined again when it is recorded.
 */
using Kuon.Data.Records;
using Kuon.Diet;
using Kuon.TestSupport;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Tests.Diet;

public class DietRecordTests
{
    /// <summary>
    /// These must match the choice texts on screen exactly, since tests pick a choice by its text.
    /// </summary>
    public const string Today = "今日の体重を記録", PastDay = "過去の体重を記録", Leave = "戻る";

    /// <summary>
    /// Counts back from the rig's today, so 0 is 3 May 2024 and 2 is 1 May.
    /// </summary>
    private static void Day(DietRecord r, int daysBack, float value)
    {
        var d = DietRig.Today.AddDays(-daysBack);
        r.SetOrAdd(d.Year, d.Month, d.Day, value);
    }

    private static (int, int) Weight(DietWeightRecord w) => (DietRig.Shown(w.weightUpper!), DietRig.Shown(w.weightUnder!));

    [Fact]
    public void The_record_button_asks_by_talk_and_the_third_choice_leaves_everything_as_it_was()
    {
        using var r = new DietRig();
        r.Tap(r.Main, "RecordButton");
        Assert.Equal((53, 0), r.Said);
        // The choices come up some frames after the line is spoken, so they are read after a wait.
        r.Step(30);
        Assert.Equal([Today, PastDay, Leave], r.Choices());
        Assert.True(r.Main.recoMask!.ActiveSelf);
        r.Choose(Leave);
        Assert.False(r.Main.recoMask.ActiveSelf);
        Assert.Null(r.Line);
        Assert.Empty(r.Choices());
        Assert.False(r.Record.weightRecordBox!.ActiveSelf);
        Assert.False(r.Record.dayRecordBox!.ActiveSelf);
    }

    /// <summary>
    /// NaN marks the case without any record, where the box falls back to 54.0. It is tested with
    /// IsNaN because NaN equals nothing, itself included. The weight is entered two days back,
    /// which shows that the newest record counts and not just today's. As a float 54.3 lies
    /// slightly below 54.3, yet the tenths must still read 3.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 54, 0)]
    [InlineData(54.3f, 54, 3)]
    [InlineData(60.0f, 60, 0)]
    [InlineData(299.9f, 299, 9)]
    public void The_weight_box_opens_on_the_newest_weight_or_54(float newest, int upper, int under)
    {
        using var r = new DietRig(d => { if (!float.IsNaN(newest)) Day(d.WeightReco, 2, newest); });
        r.StartRecord(Today);
        Assert.True(r.Record.weightRecordBox!.ActiveSelf);
        Assert.True(r.Record.mask!.ActiveSelf);
        Assert.Null(r.Line);
        r.Step(2);
        Assert.Equal((upper, under), Weight(r.Record));
        Assert.Equal("2024 / 5 / 3", DietRig.Text(r.Record.dateText));
        Assert.Equal("今日の体重", DietRig.Text(r.Record.dateTagText));
    }

    [Fact]
    public void A_day_after_today_is_refused_with_the_dialog_and_an_earlier_day_opens_its_weight_box()
    {
        using var r = new DietRig();
        r.StartRecord(PastDay);
        var w = r.Record;
        Assert.True(w.dayRecordBox!.ActiveSelf);
        r.Step(2);
        // The pickers hold zero-based positions: 24 is the year 2024 counted from 2000, 4 is May
        // and 2 is the 3rd. Turning the day to position 3 therefore picks the 4th, one day after
        // today.
        Assert.Equal((24, 4, 2), (w.recordYear!.CurrectContentNo, w.recordMonth!.CurrectContentNo, w.recordDay!.CurrectContentNo));
        r.Turn(w.recordDay, 3);   // the 4th
        Assert.True(w.OverDayAttention!.ActiveSelf);
        Assert.Equal(ColorTag.Warn_main, DietRig.Colour((Kuon.Engine.Core.Component)w.recordDay.scrollItems[0]));
        r.Tap(w.dayRecordBox, "DecideButton");
        var (texts, buttons) = r.Dialog();
        Assert.Equal(["記録年月日に明日以降の\n日付は指定できません。"], texts);
        Assert.Equal(["OK"], buttons);
        r.Answer(0);
        // A refused day leaves the day box open, so the user can pick another without starting
        // over.
        Assert.True(w.dayRecordBox.ActiveSelf);

        r.Turn(w.recordDay, 0);   // the 1st
        Assert.False(w.OverDayAttention.ActiveSelf);
        Assert.Equal(ColorTag.Yes_main, DietRig.Colour((Kuon.Engine.Core.Component)w.recordDay.scrollItems[0]));
        r.Tap(w.dayRecordBox, "DecideButton");
        Assert.False(r.DialogShowing);
        Assert.False(w.dayRecordBox.ActiveSelf);
        Assert.True(w.weightRecordBox!.ActiveSelf);
        Assert.Equal("2024 / 5 / 1", DietRig.Text(w.dateText));
        Assert.Equal("の体重", DietRig.Text(w.dateTagText));
        // Recorded without turning a picker: the default of 54.0 is stored under the day picked, 1
        // May, and not under today.
        r.Tap(w.weightRecordBox, "RecordButton");
        Assert.Equal(54.0f, r.Diet.WeightReco.GetRecord(20240501)!.Value.Value);
        Assert.Equal((56, 0), r.Said);
        Assert.False(w.mask!.ActiveSelf);
    }

    /// <summary>
    /// Changing the month resizes the day picker and pulls a day that no longer exists back to the
    /// last one: the 31st of May becomes the 30th of June. For February 2024 the picker holds 29
    /// days, and position 28 is the 29th.
    /// </summary>
    [Fact]
    public void The_day_picker_holds_the_days_of_the_month_picked()
    {
        using var r = new DietRig();
        r.StartRecord(PastDay);
        var w = r.Record;
        r.Turn(w.recordDay!, 30);   // the 31st of May
        r.Turn(w.recordMonth!, 5);  // June
        Assert.Equal(30, w.recordDay!.MaxContentCount);
        Assert.Equal(30, DietRig.Shown(w.recordDay));
        r.Turn(w.recordMonth!, 1);  // February of a leap year
        r.Turn(w.recordDay, 28);
        Assert.Equal(29, w.recordDay.MaxContentCount);
    }

    /// <summary>
    /// The picker turned last wins and the other gives way. Turning the kilos to 300 resets the
    /// tenths from 5 to 0; turning the tenths to 5 afterwards lowers the kilos to 299, so 299.5 is
    /// what gets stored.
    /// </summary>
    [Fact]
    public void The_weight_pickers_never_go_beyond_300_0()
    {
        using var r = new DietRig();
        r.StartRecord(Today);
        var w = r.Record;
        r.Turn(w.weightUnder!, 5);
        r.Turn(w.weightUpper!, 300);
        Assert.Equal((300, 0), Weight(w));
        r.Turn(w.weightUnder!, 5);
        Assert.Equal((299, 5), Weight(w));
        r.Tap(w.weightRecordBox!, "RecordButton");
        Assert.Equal(299.5f, r.Diet.WeightReco.GetNewestData());
    }

    /// <summary>
    /// Columns are the weight already stored for today, the kilos and tenths picked, and whether
    /// the effects play. Going from 53.0 to 52.4 plays them; an unchanged 53.0 does not, though it
    /// is still stored and commented on.
    /// </summary>
    [Theory]
    [InlineData(53.0f, 53, 0, false)]   // the same weight: stored and commented, no effect
    [InlineData(53.0f, 52, 4, true)]
    public void Recording_today_stores_the_weight_refreshes_the_figures_and_runs_the_comment(float newest, int upper, int under, bool effect)
    {
        using var r = new DietRig(d =>
        {
            Day(d.WeightReco, 0, newest);
            Day(d.HeightReco, 0, 160f);
        });
        r.StartRecord(Today);
        var w = r.Record;
        r.Turn(w.weightUpper!, upper);
        r.Turn(w.weightUnder!, under);
        r.Tap(w.weightRecordBox!, "RecordButton");
        Assert.Equal(upper + under / 10f, r.Diet.WeightReco.GetNewestData(), 3);
        // Today already had a record, so recording again replaces it and the count stays at one.
        Assert.Equal(1, r.Diet.WeightReco.Count);
        Assert.Equal(effect, w.changeEffectKg!.GameObject.ActiveSelf);
        Assert.Equal(effect, w.changeEffectBMI!.GameObject.ActiveSelf);
        Assert.NotNull(r.Said);
        // The comment may be any talk in this range, so the test does not tie itself to one line.
        Assert.InRange(r.Said!.Value.Talk, 49, 55);
        Assert.Equal($"{upper}.{under}", DietRig.Text(r.Main.weightText));
        Assert.False(w.weightRecordBox!.ActiveSelf);
    }

    [Fact]
    public void A_thousand_entries_replay_the_same_two_effects()
    {
        using var r = new DietRig(d => Day(d.WeightReco, 0, 53.0f));
        // Inactive systems are counted too, since the effects exist but may be switched off before
        // they first play. An equal count after a thousand calls shows that they are reused and
        // not created anew.
        int before = Kuon.Engine.Core.EngineObject.FindObjectsOfType<Kuon.Engine.Effects.ParticleSystem>(includeInactive: true).Count;
        for (int i = 0; i < 1000; i++) r.Record.ChangeEffect();
        r.Step();
        Assert.Equal(before, Kuon.Engine.Core.EngineObject.FindObjectsOfType<Kuon.Engine.Effects.ParticleSystem>(includeInactive: true).Count);
    }

    /// <summary>
    /// The callback runs once, when the new weight is stored. Calling OnRegist again after the
    /// dialog has closed must do nothing, or a double press would register twice.
    /// </summary>
    [Fact]
    public void The_correction_dialog_shows_the_day_and_stores_the_new_weight_once()
    {
        using var r = new DietRig(d => Day(d.WeightReco, 0, 54.3f));
        var dialog = r.Find<DietWeightRegister>();
        int calls = 0;
        dialog.Show(r.Diet.WeightReco.GetRecord(20240503)!.Value, () => calls++);
        r.Step(3);
        Assert.True(dialog.IsShowing);
        Assert.True(dialog.IsBack);
        Assert.Equal("2024/05/03 Fri", DietRig.Text(dialog.dateText));
        Assert.Equal((54, 3), (DietRig.Shown(dialog.weightUpper!), DietRig.Shown(dialog.weightUnder!)));
        r.Turn(dialog.weightUpper!, 55);
        r.Turn(dialog.weightUnder!, 1);
        r.Tap(dialog.dialogObject!, "RegistButton");
        Assert.Equal(55.1f, r.Diet.WeightReco.GetNewestData());
        Assert.Equal(1, calls);
        Assert.False(dialog.IsShowing);
        dialog.OnRegist();
        Assert.Equal(1, calls);
    }
}
