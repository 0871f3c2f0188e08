/*
 * Checks a wheel-style picker that turns drags, flicks and wheel notches into a selected value.
 * Rig builds the scene, and its Picker methods create a picker and step one frame so that it is
 * set up. Drag moves a finger by whole or partial steps, and Settle steps frames until offset,
 * flick and touch are all gone, which must happen before the final value is read. Slow drags test
 * snapping, fast ones coasting. CurrectContentNo is the zero-based value and Shown the text of the
 * centre row, so the two are compared to prove that display and result agree.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Pickers;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Pickers;

public class VerticalScrollTests
{
    // 500 units high: one step (the height of the top row) is 50 units, 50 pixels at this window size
    private const float Height = 500, Step = 50;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessSession S = new();
        public readonly Transform Screen;

        public Rig()
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            Screen = canvas.Transform;
        }

        /// <summary>
        /// The row type decides how a number is shown, row adjusts the row template, and init sets
        /// the picker's fields. A value that must hold from the start, such as maxContentCount,
        /// belongs in init, since a frame is stepped before the picker is returned.
        /// </summary>
        public VerticalScroll Picker<T>(Vector2 at, Action<VerticalScroll>? init = null, Action<T>? row = null) where T : ScrollItemText, new()
        {
            var p = PickerBuilder.Build(Screen, "Picker", new Vector2(200, Height), PickerBuilder.Row(40, row), init);
            p.RectTransform!.AnchoredPosition = at;
            S.Step();
            return p;
        }

        public VerticalScroll Picker(Action<VerticalScroll>? init = null) => Picker<DateScrollItem>(Vector2.Zero, init);

        public static Vector2 Centre(VerticalScroll p) => Fingers.Center(p.GameObject);

        /// <summary>Drags by a number of steps (positive upwards) in even parts, one per frame.</summary>
        public void Drag(VerticalScroll p, float steps, int frames, bool release = true)
        {
            var c = Centre(p);
            var to = c - new Vector2(0, steps * Step);
            S.Press(c);
            S.MoveTo(c, to, frames);
            if (release) S.Release(to);
        }

        public void Settle(VerticalScroll p) =>
            Assert.True(S.StepUntil(() => p.moveY == 0 && p.flicPow == 0 && !p.isTap, 1200), $"still moving: offset {p.moveY}, flick {p.flicPow}");

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Reads the text through centerItemIdx, the row now in the middle, as rows change places while
    /// the picker turns.
    /// </summary>
    private static string Shown(VerticalScroll p) => p.ScrollItems[p.centerItemIdx].GetContent();

    [Fact]
    public void Set_up_makes_four_rows_around_the_centre()
    {
        using var r = new Rig();
        var p = r.Picker(v => v.CenterContent = 5);
        Assert.Equal(4, p.items.Length);
        Assert.Equal(1, p.centerItemIdx);
        Assert.Equal(0, p.centerY, 3);
        Assert.Equal(Step, p.centerDiffY, 3);
        Assert.Equal(["5", "6", "7", "8"], p.ScrollItems.Select(i => i.GetContent()));   // numbers 4..7, days from 1
        // The first three heights add up to the picker's 500 units, with the large centre row
        // second; the fourth row adds 50 beyond that.
        Assert.Equal([100f, 300f, 100f, 50f], p.items.Select(i => i.SizeDelta.Y));
    }

    [Fact]
    public void Dragging_up_one_whole_step_with_the_finger_down_advances_by_one()
    {
        using var r = new Rig();
        var p = r.Picker();
        r.Drag(p, 1, frames: 1, release: false);
        Assert.Equal(1, p.centerNo);
        // The whole step has been turned into a change of value, so no offset is left, even though
        // the finger is still down.
        Assert.Equal(0, p.moveY, 4);
        Assert.Equal(1, p.CurrectContentNo);
        Assert.Equal("2", Shown(p));
    }

    [Fact]
    public void Passing_a_step_reports_the_next_value_at_half_way_and_again_at_the_whole_step()
    {
        using var r = new Rig();
        var p = r.Picker();
        var seen = new List<int>();
        p.AddValueChangeListener(seen.Add);
        r.Drag(p, 0.4f, frames: 4, release: false);
        // At 0.4 of a step nothing is reported. Passing 0.5 reports value 1, and completing the
        // step reports 1 again, so a listener has to cope with the same value twice in a row.
        Assert.Empty(seen);
        r.S.MoveTo(Rig.Centre(p) - new Vector2(0, 0.4f * Step), Rig.Centre(p) - new Vector2(0, 0.6f * Step));
        Assert.Equal([1], seen);
        r.S.MoveTo(Rig.Centre(p) - new Vector2(0, 0.6f * Step), Rig.Centre(p) - new Vector2(0, Step));
        Assert.Equal([1, 1], seen);
    }

    /// <summary>
    /// The result is the drag rounded to whole steps and wrapped over 24 values: -0.8 becomes -1
    /// and so 23, -3.3 becomes -3 and so 21.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.7f, 1)]
    [InlineData(2.2f, 2)]
    [InlineData(-0.8f, 23)]
    [InlineData(-3.3f, 21)]
    public void A_slow_drag_snaps_to_the_nearest_value_and_reads_back_what_it_shows(float steps, int expected)
    {
        using var r = new Rig();
        var p = r.Picker();
        // one unit per frame leaves no flick worth the name
        r.Drag(p, steps, frames: (int)MathF.Abs(steps * Step));
        r.Settle(p);
        Assert.Equal(expected, p.CurrectContentNo);
        Assert.Equal((expected + 1).ToString(), Shown(p));
        // The rows must come to rest exactly on the centre line and not merely report the right
        // value.
        Assert.Equal(p.centerY, p.itemsParent!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flick_coasts_on_and_still_lands_on_a_value()
    {
        using var r = new Rig();
        var p = r.Picker();
        r.Drag(p, 2, frames: 4);   // 25 units a frame
        Assert.True(p.flicPow > 0.15f, $"flick {p.flicPow}");   // the release frame already braked once
        r.Settle(p);
        // The drag alone covers two values, so a result above 2 must come from coasting after the
        // release.
        Assert.True(p.CurrectContentNo > 2, $"stopped at {p.CurrectContentNo}");
        Assert.Equal((p.CurrectContentNo + 1).ToString(), Shown(p));
    }

    [Theory]
    [InlineData(0, true)]    // released while moving: it coasts on
    [InlineData(3, true)]    // a pause shorter than the flick's window still counts the last moves
    [InlineData(12, false)]  // 0.2 s at rest: the moves are too old
    [InlineData(30, false)]  // half a second at rest, as a mouse held still
    public void Only_the_moves_just_before_the_release_make_it_coast(int restFrames, bool coasts)
    {
        using var r = new Rig();
        var p = r.Picker();
        var c = Rig.Centre(p);
        var to = c - new Vector2(0, 1.4f * Step);
        r.S.Press(c);
        r.S.MoveTo(c, to, 7);     // 10 units a frame, as a slow drag of a little more than one row
        r.S.Step(restFrames);     // the pointer rests and reports no move
        r.S.Release(to);
        Assert.Equal(coasts, p.flicPow > 0);
        r.Settle(p);
        // Without a flick the result is known: 1.4 steps snap back to 1. With one it depends on
        // how far the picker coasts, so just the flick itself is checked.
        if (!coasts) Assert.Equal(1, p.CurrectContentNo);
    }

    [Fact]
    public void A_release_with_less_than_two_and_a_half_units_in_the_ring_drops_the_flick()
    {
        using var r = new Rig();
        var p = r.Picker();
        var c = Rig.Centre(p);
        r.S.Press(c);
        r.S.MoveTo(c, c - new Vector2(0, 2.4f), 1);
        r.S.Release(c - new Vector2(0, 2.4f));
        // The drag is 2.4 units, just under the limit. The flick has to be gone right at the
        // release, and the small offset then snaps back to value 0.
        Assert.Equal(0, p.flicPow);
        r.Settle(p);
        Assert.Equal(0, p.CurrectContentNo);
    }

    /// <summary>
    /// Braking is 1 up to 24 values and 0.2 from 60, with a straight line between: 42 lies half
    /// way, and so does 0.6. Pickers with many values therefore coast further.
    /// </summary>
    [Theory]
    [InlineData(12, 1f)]
    [InlineData(24, 1f)]
    [InlineData(42, 0.6f)]
    [InlineData(60, 0.2f)]
    [InlineData(100, 0.2f)]
    public void The_flick_brakes_less_the_more_values_there_are(int count, float braking)
    {
        using var r = new Rig();
        var p = r.Picker(v => v.maxContentCount = count);
        Assert.Equal(braking, p.flicAtteuation, 4);
    }

    [Fact]
    public void Sixty_values_coast_five_times_longer_than_twenty_four()
    {
        int Frames(int count)
        {
            using var r = new Rig();
            var p = r.Picker(v => v.maxContentCount = count);
            r.Drag(p, 0.4f, frames: 1);
            int frames = 0;
            // The same 20-unit drag gives both pickers the same starting flick, so the frame
            // counts differ by the braking alone. A constant loss per frame makes 0.2 last five
            // times as long as 1; the margin of 2 absorbs the rounding to whole frames.
            while (p.flicPow != 0) { r.S.Step(); frames++; }
            return frames;
        }
        int f24 = Frames(24), f60 = Frames(60);
        Assert.InRange(f60, f24 * 5 - 2, f24 * 5 + 2);
    }

    [Fact]
    public void Twenty_four_values_wrap_both_ways()
    {
        using var r = new Rig();
        var p = r.Picker(v => v.CenterContent = 23);
        // One unit a frame, slow enough that the picker turns by exactly one value: 23 wraps to 0,
        // and the drag back wraps 0 to 23.
        r.Drag(p, 1, frames: 50);
        r.Settle(p);
        Assert.Equal(0, p.CurrectContentNo);
        r.Drag(p, -1, frames: 50);
        r.Settle(p);
        Assert.Equal(23, p.CurrectContentNo);
        Assert.Equal("24", Shown(p));
    }

    [Fact]
    public void A_limited_picker_stops_at_both_ends_and_shows_its_arrows()
    {
        using var r = new Rig();
        GameObject up = null!, down = null!;
        var p = r.Picker(v =>
        {
            v.isLimitInput = true;
            v.maxContentCount = 10;
            up = v.upIcon = new GameObject("Up");
            down = v.downIcon = new GameObject("Down");
        });
        // Dragging up raises the value, so the up arrow shows while a higher value exists and the
        // down arrow while a lower one does. At value 0 that leaves up alone, at 9 down alone, and
        // at 4 both.
        Assert.True(up.ActiveSelf);
        Assert.False(down.ActiveSelf);
        r.Drag(p, -2, frames: 100);
        r.Settle(p);
        Assert.Equal(0, p.CurrectContentNo);

        p.CenterContent = 9;
        r.S.Step();
        Assert.False(up.ActiveSelf);
        Assert.True(down.ActiveSelf);
        float rest = p.itemsParent!.AnchoredPosition.Y;
        r.Drag(p, 0.5f, frames: 5, release: false);
        // At the end of a limited picker a drag outwards is ignored entirely; the rows do not
        // stretch and spring back.
        Assert.Equal(rest, p.itemsParent.AnchoredPosition.Y, 3);   // not moved at all
        r.S.Release(Rig.Centre(p));
        r.Settle(p);
        Assert.Equal(9, p.CurrectContentNo);

        p.CenterContent = 4;
        r.S.Step(2);
        Assert.True(up.ActiveSelf && down.ActiveSelf);
    }

    [Fact]
    public void A_fast_flick_towards_an_end_of_a_limited_picker_stops_there()
    {
        using var r = new Rig();
        var p = r.Picker(v => { v.isLimitInput = true; v.maxContentCount = 10; v.CenterContent = 6; });
        r.S.Step();
        // Six steps from value 6 would reach 12, and the flick would carry on from there; the
        // picker must end on 9. The way back asks for twelve steps and must stop at 0, not wrap.
        r.Drag(p, 6, frames: 2);   // 150 units a frame, far past the end
        r.Settle(p);
        Assert.Equal(9, p.CurrectContentNo);
        r.Drag(p, -12, frames: 2);
        r.Settle(p);
        Assert.Equal(0, p.CurrectContentNo);
        Assert.Equal("1", Shown(p));
    }

    [Fact]
    public void Fewer_values_pull_the_centre_inside()
    {
        using var r = new Rig();
        var p = r.Picker(v => v.CenterContent = 20);
        // With 12 values the highest number is 11, so the selected 20 is pulled down to it; both
        // the stored number and the row shown have to follow.
        p.MaxContentCount = 12;
        r.S.Step();
        Assert.Equal(11, p.CurrectContentNo);
        Assert.Equal("12", Shown(p));
    }

    [Fact]
    public void Five_minute_rows_show_and_read_back_their_minutes()
    {
        using var r = new Rig();
        var p = r.Picker<TimeScrollItem>(Vector2.Zero, v => v.maxContentCount = 12, row => row.interval = 5);
        // Number, text and minutes must convert both ways for each row: number 7 shows "35", reads
        // as 35, and GetContentNo(35) gives 7 again. Number 1 shows "05", padded to two digits.
        for (int no = 0; no < 12; no++)
        {
            p.CenterContent = no;
            r.S.Step();
            Assert.Equal((no * 5).ToString("D2"), Shown(p));
            Assert.Equal(no * 5, p.CurrentContentInt);
            Assert.Equal(no, p.GetContentNo(no * 5));
        }
    }

    [Fact]
    public void Year_rows_count_from_two_thousand()
    {
        using var r = new Rig();
        var p = r.Picker<YearScrollItem>(Vector2.Zero, v => { v.maxContentCount = 100; v.CenterContent = 26; });
        // The row adds the number to 2000, so 26 gives 2026 both as text and as an integer.
        Assert.Equal("2026", Shown(p));
        Assert.Equal(2026, p.CurrentContentInt);
    }

    /// <summary>
    /// A positive amount lowers the value, so one notch from 0 wraps to 23. Fractions are summed:
    /// four times -0.5 makes two whole notches and value 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 23)]       // away from the user: the smaller value
    [InlineData(-1f, 1, 1)]
    [InlineData(-1f, 3, 3)]
    [InlineData(-0.5f, 4, 2)]     // a touchpad's half notches add up
    public void EachWheelNotchTurnsOneValueAndSettlesOnIt(float amount, int notches, int expected)
    {
        using var r = new Rig();
        var p = r.Picker();
        var c = Rig.Centre(p);
        for (int i = 0; i < notches; i++) Fingers.Wheel(r.S, c, amount);
        // Read before settling: the value has to be final as soon as the notch arrives, and the
        // animation that follows must not change it.
        Assert.Equal(expected, p.CurrectContentNo);   // the value changes with the notch
        r.Settle(p);
        Assert.Equal(expected, p.CurrectContentNo);
        Assert.Equal((expected + 1).ToString(), Shown(p));
    }

    [Fact]
    public void The_wheel_stops_at_the_ends_of_a_limited_picker()
    {
        using var r = new Rig();
        var p = r.Picker(v => { v.isLimitInput = true; v.maxContentCount = 3; v.CenterContent = 1; });
        var c = Rig.Centre(p);
        // Four notches from value 1 ask for 5 and stop at 2, the highest of three values; five
        // notches back ask for -3 and stop at 0.
        for (int i = 0; i < 4; i++) Fingers.Wheel(r.S, c, -1);
        r.Settle(p);
        Assert.Equal(2, p.CurrectContentNo);
        for (int i = 0; i < 5; i++) Fingers.Wheel(r.S, c, 1);
        r.Settle(p);
        Assert.Equal(0, p.CurrectContentNo);
    }

    [Fact]
    public void Input_off_ignores_touch_and_wheel_and_hides_the_arrows()
    {
        using var r = new Rig();
        var up = new GameObject("Up");
        var p = r.Picker(v => { v.isLimitInput = true; v.maxContentCount = 10; v.CenterContent = 4; v.upIcon = up; });
        // Value 4 of 10 has neighbours on both sides, so the up arrow would normally show; it is
        // hidden because input is off and returns a frame after input is allowed again.
        p.EnableInput(false);
        r.Drag(p, 2, frames: 20);
        Fingers.Wheel(r.S, Rig.Centre(p), -1);
        r.S.Step(30);
        Assert.Equal(4, p.CurrectContentNo);
        Assert.False(up.ActiveSelf);
        p.EnableInput(true);
        r.S.Step();
        Assert.True(up.ActiveSelf);
    }

    /// <summary>The birthday input: month and day pickers, the day picker holding as many days as the month (February 29).</summary>
    [Fact]
    public void Choosing_the_thirty_first_of_january_and_then_february_limits_the_day_to_the_twenty_ninth()
    {
        // Indexed by the month's zero-based number. February has 29 so that a leap day birthday
        // can be entered, as no year is asked for.
        int[] monthDay = [31, 29, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31];
        using var r = new Rig();
        // The pickers are 200 wide and centred 150 to either side, so they do not overlap and a
        // drag at one's centre cannot reach the other.
        var month = r.Picker<DateScrollItem>(new Vector2(-150, 0), v => { v.maxContentCount = 12; v.CenterContent = 0; });
        var day = r.Picker<DateScrollItem>(new Vector2(150, 0), v => { v.maxContentCount = 31; v.CenterContent = 30; });
        // A change of month may be reported twice, at the half and at the whole step, so the same
        // maximum can be assigned to the day picker again.
        month.AddValueChangeListener(m => day.MaxContentCount = monthDay[m]);
        r.S.Step();
        Assert.Equal("31", Shown(day));

        r.Drag(month, 1, frames: 50);
        r.Settle(month);
        r.S.Step();
        Assert.Equal(1, month.CurrectContentNo);
        Assert.Equal(29, day.MaxContentCount);
        // The day was number 30, shown as "31". February leaves numbers 0 to 28, so the selection
        // is pulled to 28, shown as "29".
        Assert.Equal(28, day.CurrectContentNo);
        Assert.Equal("29", Shown(day));

        // the 29th wraps to the 1st in February
        r.Drag(day, 1, frames: 50);
        r.Settle(day);
        Assert.Equal("1", Shown(day));
    }
}
