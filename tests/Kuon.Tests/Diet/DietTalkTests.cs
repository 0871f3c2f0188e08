/*
 * Checks what Kuon says on the diet screen, as (talk, entry) pairs read from the key of the line
 * on show. Day seeds older records, RecordToday enters a weight through the real box, and
 * Collected taps her until the plain line (48, 0) shows that her comments are used up. The
 * comments still waiting sit in DietTalk.list, while DietEnterTime decides whether a visit or a
 * press starts with the greeting (48, 1). Tests that are not about the greeting keep that date on
 * the current day, or it would mix with the comments.
 */
using Kuon.Data.Records;
using Kuon.Diet;
using Goal = Kuon.Data.Records.DietData.GoalWeight;

namespace Kuon.Tests.Diet;

public class DietTalkTests
{
    /// <summary>
    /// Counts back from the rig's today, with 0 for today itself. Going through a date handles
    /// month ends: 30 days before May 3 is April 3.
    /// </summary>
    private static void Day(DietRecord r, int daysBack, float value)
    {
        var d = DietRig.Today.AddDays(-daysBack);
        r.SetOrAdd(d.Year, d.Month, d.Day, value);
    }

    /// <summary>Records today's weight through the entry box.</summary>
    private static void RecordToday(DietRig r, float kg)
    {
        // Rounded, not cut off, because a float such as 64.2 lies slightly below its decimal value
        // and could lose a tenth. 64.2 becomes 642, which splits into 64 and 2 for the two drums.
        int tenths = (int)Math.Round(kg * 10);
        r.StartRecord(DietRecordTests.Today);
        r.Turn(r.Record.weightUpper!, tenths / 10);
        r.Turn(r.Record.weightUnder!, tenths % 10);
        r.Tap(r.Record.weightRecordBox!, "RecordButton");
    }

    /// <summary>The comment said after the record, then what each tap on Kuon says, until she has nothing left.</summary>
    private static List<(int, int)> Collected(DietRig r)
    {
        var said = new List<(int, int)>();
        if (r.Said is { } first) said.Add(first);
        Assert.InRange(r.Talk.list.Count, 0, 4);
        // Six taps are more than the four waiting comments allowed above plus the plain line, so a
        // talk that never runs dry fails instead of looping on.
        for (int i = 0; i < 6; i++)
        {
            // Touches are given back only after the line has ended, so a tap made earlier would
            // not bring the next comment.
            r.WaitLineEnd();
            r.Step(5);
            r.TapKuon();
            var next = r.Said ?? throw new InvalidOperationException("a tap said nothing");
            said.Add(next);
            // The plain line is kept as the last item, so the caller can check it and then cut it
            // off.
            if (next != (48, 0)) continue;
            r.WaitLineEnd();
            return said;
        }
        throw new InvalidOperationException("she never ran out of comments");
    }

    /// <summary>
    /// Index 0 is yesterday, so the 60.0 after six NaN lies seven days back. In the one-kilo gain,
    /// the floats 64.2 and 63.2 differ by slightly less than 1, while in tenths 642 - 632 is
    /// exactly 10; comparing the raw difference with 1 would miss it.
    /// </summary>
    public static TheoryData<string, float[], float, float, float, (int, int)[]> Cases => new()
    {
        // case, weights before today (yesterday first; NaN for a day without), height (0: none), goal, today's weight, every comment
        { "first record, no height: the goal under the low BMI", [], 0, 54, 55.0f, [(55, 0)] },
        { "first record with a height", [], 160, 54, 60.0f, [(52, 4)] },
        { "a gap of exactly seven days", [float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, 60.0f], 160, 54, 60.0f, [(49, 1), (50, 0), (52, 4)] },
        { "seven days running", [60.0f, 60.0f, 60.0f, 60.0f, 60.0f, 60.0f], 160, 54, 60.0f, [(49, 5), (50, 0), (52, 4)] },
        { "a day apart", [60.0f], 160, 54, 60.0f, [(49, 4), (50, 0), (52, 4)] },
        { "a gain of one kilo in tenths", [63.2f], 160, 54, 64.2f, [(49, 4), (50, 6), (52, 5)] },
        { "a loss just under a kilo", [64.0f], 160, 54, 63.1f, [(49, 4), (50, 1), (52, 4)] },
        { "a loss of three kilos", [60.0f], 160, 54, 57.0f, [(49, 4), (50, 4), (52, 4)] },
        { "goal reached: the goal's own comment", [60.0f], 160, 54, 54.0f, [(49, 4), (50, 4), (51, 2), (52, 3)] },
        { "half a kilo above the goal", [54.5f], 160, 54, 54.5f, [(49, 4), (50, 0), (51, 1), (52, 3)] },
        { "a too light goal at 170 cm", [], 170, 45, 45.0f, [(55, 2), (52, 0)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_check_adds_its_comment_and_taps_say_the_rest_then_the_plain_line(string name, float[] before, float height, float goal,
        float today, (int, int)[] comments)
    {
        // The name only labels the row in the test results; the discard marks it as unused on
        // purpose.
        _ = name;
        using var r = new DietRig(d =>
        {
            for (int i = 0; i < before.Length; i++) if (!float.IsNaN(before[i])) Day(d.WeightReco, i + 1, before[i]);
            if (height > 0) Day(d.HeightReco, 30, height);
            d.WeightGoal = goal;
        });
        RecordToday(r, today);
        var said = Collected(r);
        Assert.Equal((48, 0), said[^1]);
        // Both sides are sorted, so the test fixes which comments are said and how often, not
        // their order.
        Assert.Equal(comments.Order(), said[..^1].Order());
    }

    /// <summary>
    /// One rig runs through four days because GoalWeightTalkFlag carries over between them. With
    /// the goal at 54, the first 53.0 is greeted as reached (51, 2) and sets the flag, the second
    /// gets (51, 6), 54.4 gets (51, 7) and clears the flag, and the next 54.4 gets the ordinary
    /// near-goal comment (51, 1).
    /// </summary>
    [Fact]
    public void The_goal_reached_line_is_said_once_then_the_weight_below_and_a_rebound_clears_it()
    {
        using var r = new DietRig(d =>
        {
            Day(d.HeightReco, 30, 160.0f);
            d.WeightGoal = 54;
            d.GoalWeighToggle = Goal.Free;
        });
        var expected = new[] { ((51, 2), true), ((51, 6), true), ((51, 7), false), ((51, 1), false) };
        var weights = new[] { 53.0f, 53.0f, 54.4f, 54.4f };
        for (int day = 0; day < 4; day++)
        {
            // just after midnight, clear of the sample wake-up alarms
            r.App.Now = day == 0 ? DietRig.Start : DietRig.Today.AddDays(day).AddMinutes(30);
            // Moves the last visit along with the clock, so the new day's greeting does not get in
            // among the collected comments.
            r.Diet.DietEnterTime = r.App.Now;
            r.Step(2);
            RecordToday(r, weights[day]);
            var said = Collected(r);
            Assert.Contains(expected[day].Item1, said);
            Assert.Equal(expected[day].Item2, r.Diet.GoalWeightTalkFlag);
        }
    }

    [Fact]
    public void A_recorded_past_day_gets_its_fixed_line_and_no_comments_are_kept()
    {
        // Today already has a weight, and the record made below is for another day, so no
        // comparison with earlier weights is expected.
        using var r = new DietRig(d => Day(d.WeightReco, 0, 60.0f));
        r.StartRecord(DietRecordTests.PastDay);
        r.Turn(r.Record.recordDay!, 0);
        r.Tap(r.Record.dayRecordBox!, "DecideButton");
        r.Tap(r.Record.weightRecordBox!, "RecordButton");
        Assert.Equal((56, 0), r.Said);
        Assert.Empty(r.Talk.list);
    }

    [Fact]
    public void The_first_visit_of_a_day_greets_once_and_stores_the_day_at_once()
    {
        // The setup runs after the rig has stored the current time as the last visit, so yesterday
        // wins here. The screen stays closed until the test opens it.
        using var r = new DietRig(d => d.DietEnterTime = DietRig.Start.AddDays(-1), open: false);
        r.Open();
        Assert.Equal((48, 1), r.Said);
        Assert.Equal(DietRig.Today, r.Diet.DietEnterTime.Date);
        Assert.True(r.App.Session.StepUntil(() => !r.Diet.IsNeedSave(), 300), "the day was not saved");
        r.WaitLineEnd();
        r.App.Open("Game");
        r.Open();
        // Gives a wrongly repeated greeting time to start before the silence is checked.
        r.Step(10);
        Assert.Null(r.Said);
    }

    [Fact]
    public void A_stored_day_after_today_greets_and_is_set_to_today()
    {
        using var r = new DietRig(d => d.DietEnterTime = DietRig.Start.AddDays(5));
        Assert.Equal((48, 1), r.Said);
        // Equal to the tick, because the rig's clock stands still unless a test moves it.
        Assert.Equal(DietRig.Start, r.Diet.DietEnterTime);
    }

    [Fact]
    public void Left_open_past_midnight_the_next_press_greets_and_its_tap_says_nothing_over_it()
    {
        using var r = new DietRig(d => Day(d.WeightReco, 1, 60.0f), now: DietRig.Today.AddHours(23).AddMinutes(59));
        r.TapKuon();
        Assert.Equal((48, 0), r.Said);
        r.WaitLineEnd();
        r.App.Now = DietRig.Today.AddDays(1).AddMinutes(1);
        r.Step(5);
        // A single tap both notices the new day and is a tap on her. The greeting must win; if the
        // tap spoke as well, the plain line (48, 0) would be on show instead.
        r.TapKuon();
        Assert.Equal((48, 1), r.Said);
        Assert.Equal(DietRig.Today.AddDays(1), r.Diet.DietEnterTime.Date);
    }

    [Fact]
    public void Pressing_her_a_thousand_times_adds_no_effect_objects()
    {
        using var r = new DietRig();
        // One real press first, so that objects made on first use are already in the count.
        r.TapKuon();
        int before = Kuon.Engine.Core.EngineObject.FindObjectsOfType<Kuon.Engine.Effects.ParticleSystem>(includeInactive: true).Count;
        var e = new Kuon.Engine.UI.PointerEventData(null) { Position = new System.Numerics.Vector2(360, 700), PressPosition = new System.Numerics.Vector2(360, 700) };
        for (int i = 0; i < 1000; i++)
        {
            // Calls the handlers directly, with no frames in between, so the presses pile up
            // faster than real input could. Inactive objects are counted too, which also catches
            // effects left behind hidden.
            r.Talk.OnPointerDown(e);
            r.Talk.OnPointerUp(e);
            r.Talk.PointerUP(e);
        }
        r.Step();
        Assert.Equal(before, Kuon.Engine.Core.EngineObject.FindObjectsOfType<Kuon.Engine.Effects.ParticleSystem>(includeInactive: true).Count);
    }
}
