/*
 * Runs the weight graph end to end and checks its axis, date labels, averaged groups, paging,
 * selection panel and edits. A test seeds records, opens the graph from the main page with the
 * clock at Friday noon, acts through screen input or the controller's own methods, then steps
 * frames before asserting, since changes show only after a step. Controller, panel and pins are
 * looked up again through the rig at nearly every use. Pins are identified by a yyyyMMdd number,
 * and memo files carry the same number as their name. Each test owns its rig and disposes it.
 */
using System.Numerics;
using Kuon.Data.Records;
using Kuon.Diet;
using Kuon.Engine.UI;
using Kuon.Frame.Graph;
using Kuon.Frame.Skins;
using Kuon.Memo;
using Kuon.TestSupport;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Scale = Kuon.Diet.DietGraphController.GraphScale;

namespace Kuon.Tests.Diet;

/// <summary>The diet graph through the real scene: opened from the figures, driven by taps, flicks, the wheel and the panel's buttons.</summary>
public class DietGraphTests
{
    /// <summary>A Friday.</summary>
    public static readonly DateTime Friday = new(2024, 5, 10);

    /// <summary>
    /// Keyed by calendar day: the time part of the date is dropped, and a second call for the same
    /// day replaces the first weight.
    /// </summary>
    private static void Weigh(DietData d, DateTime day, float kg) => d.WeightReco.SetOrAdd(day.Year, day.Month, day.Day, kg);

    /// <summary>
    /// The goal is written before the setup runs, so a setup may override it. Records go in before
    /// the scene opens, which means the first drawing already includes them. The caller must
    /// dispose the rig that is returned.
    /// </summary>
    private static DietRig OpenGraph(Action<DietData>? setup = null, float goal = 54, DateTime? now = null)
    {
        var r = new DietRig(d =>
        {
            d.WeightGoal = goal;
            setup?.Invoke(d);
        }, now: now ?? Friday.AddHours(12));
        r.Tap(r.Main, "GraphButton");
        r.Settle();
        Assert.True(r.Graph.GameObject.ActiveInHierarchy);
        return r;
    }

    private static DietGraphController G(DietRig r) => r.Find<DietGraphController>();
    private static DietGraphInfo Info(DietRig r) => r.Find<DietGraphInfo>();

    /// <summary>
    /// Tab 0 shows 7 days, 1 shows 28 days, 2 shows 8 weeks and 3 shows 12 months. The two steps
    /// let the redraw finish before the caller reads pins or labels.
    /// </summary>
    private static void Tab(DietRig r, int i)
    {
        r.Tap(G(r).tabs[i].GameObject);
        r.Step(2);
    }

    /// <summary>
    /// The pin list is a pool that keeps unused pins, so inactive ones are filtered out. What
    /// remains can include pins drawn beyond the ends of the window, not just the visible ones.
    /// </summary>
    private static DietGraphPin[] Pins(DietRig r) => G(r).pinList.Where(p => p.IsActive).ToArray();
    /// <summary>
    /// Throws unless exactly one active pin carries the day's key. For a grouped pin the key is the
    /// newest day in the group, so the other days of that group are not found.
    /// </summary>
    private static DietGraphPin Pin(DietRig r, DateTime day) => Pins(r).Single(p => p.Key == DietRecord.DateTimeToKey(day));

    /// <summary>The label i columns from the right end.</summary>
    private static DietGraphDate Label(DietRig r, int i) => G(r).dateList[G(r).NowCount - 1 - i];

    /// <summary>The window point of a place in the plot given from its centre.</summary>
    private static Vector2 Screen(DietRig r, Vector2 local)
    {
        // The local point goes to world space through the plot's transform and from there to
        // window pixels through the canvas that holds it, which is the space the simulated fingers
        // work in.
        var plot = G(r).pinParent!;
        var canvas = plot.GameObject.GetComponentInParent<Canvas>()!;
        return canvas.ToScreen(plot.TransformPoint(new Vector3(local, 0)));
    }

    private static void TapAt(DietRig r, Vector2 local)
    {
        Fingers.Tap(r.App.Session, Screen(r, local));
        r.Step(2);
    }

    /// <summary>
    /// A pin's position is measured from the plot's centre, the same origin TapAt expects, so it
    /// can be passed on unchanged. The pin has to be inside the window for the tap to land on the
    /// plot.
    /// </summary>
    private static void TapPin(DietRig r, DateTime day) => TapAt(r, Pin(r, day).Position);

    /// <summary>
    /// Ordered from the top stripe down.
    /// </summary>
    private static string[] WeightLabels(DietRig r) => G(r).weightList.Take(DietGraphController.WeightCount).Select(l => l.text!.Value).ToArray();

    // ---- the axis

    public static TheoryData<float, float[], float, float> Axes => new()
    {
        { 54, [53.2f, 54.9f, 54.0f], 52.5f, 55.5f },
        { 52, [50.0f, 53.6f], 49, 55 },
        { 50, [45, 58], 43, 61 },
        { 55, [40, 80], 30, 90 },
        { 280, [270, 299], 240, 300 },
        { 10, [1, 30], 0, 60 },
        { 54, [20, 120], 0, 300 },
        { 54, [], 52.5f, 55.5f },
    };

    /// <summary>
    /// Each row gives the goal, the weights on Friday and the days before it, and the expected axis
    /// ends. The six steps widen with the spread: 53.2 to 54.9 around 54 fits steps of 0.5 (52.5 to
    /// 55.5), 45 to 58 around 50 needs steps of 3 (43 to 61), and 20 to 120 takes steps of 50 (0 to
    /// 300). With no weights the goal alone sets the axis.
    /// </summary>
    [Theory]
    [MemberData(nameof(Axes))]
    public void The_weight_axis_spans_the_weights_and_the_goal_in_six_steps(float goal, float[] kg, float bottom, float top)
    {
        using var r = OpenGraph(d => { for (int i = 0; i < kg.Length; i++) Weigh(d, Friday.AddDays(-i), kg[i]); }, goal);
        Assert.Equal((bottom, top), (G(r).Bottom, G(r).Top));
        // The goal's height as a fraction of the axis. For 54 on 52.5 to 55.5 it is 1.5 / 3 = 0.5,
        // which still counts as the lower half and shows goalTop; 280 on 240 to 300 gives 0.67 and
        // shows goalBottom. Exactly one of the two captions is active.
        float g = (goal - bottom) / (top - bottom);
        Assert.Equal(g, G(r).goal!.AnchorMin.Y, 4);
        Assert.Equal(g > 0.5f, G(r).goalBottom!.GameObject.ActiveSelf);
        Assert.Equal(g <= 0.5f, G(r).goalTop!.GameObject.ActiveSelf);
        Assert.Equal($"目標:{goal}kg", (g > 0.5f ? G(r).goalBottom : G(r).goalTop)!.Value);
        // every pin sits inside the axis
        Assert.All(Pins(r), p => Assert.InRange(p.Anchor.Y, 0, 1));
    }

    /// <summary>
    /// The axis runs from 55.5 down in steps of 0.5, so the labels stand for 55.5, 55, 54.5, 54,
    /// 53.5 and 53. The halves are left blank, while the stripe colours alternate regardless of
    /// whether a label has text.
    /// </summary>
    [Fact]
    public void The_labels_print_whole_weights_only_on_alternating_stripes()
    {
        using var r = OpenGraph(d => { Weigh(d, Friday, 53.2f); Weigh(d, Friday.AddDays(-1), 54.9f); });
        Assert.Equal(["", "55", "", "54", "", "53"], WeightLabels(r));
        var stripes = G(r).weightList.Take(6).Select(l => (int)l.bgColor!.ColorTag).ToArray();
        Assert.Equal([18, 19, 18, 19, 18, 19], stripes);
        Assert.Equal("目標:54kg", G(r).goalTop!.Value);
        Assert.True(G(r).goalTop!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With the axis at 240 to 300, a weight of 300 lands at (300 - 240) / 60 = 1. The upper edge
    /// must count as inside the window, or the heaviest weight would disappear.
    /// </summary>
    [Fact]
    public void The_heaviest_weight_draws_on_the_top_edge()
    {
        using var r = OpenGraph(d => { Weigh(d, Friday, 300f); Weigh(d, Friday.AddDays(-1), 290f); }, 280);
        Assert.Equal((240f, 300f), (G(r).Bottom, G(r).Top));
        Assert.Equal(1f, Pin(r, Friday).Anchor.Y, 5);
        Assert.True(Pin(r, Friday).IsInWindow);
    }

    // ---- the date labels

    [Fact]
    public void A_week_of_days_labels_each_day_in_its_weekday_colour()
    {
        using var r = OpenGraph(d => Weigh(d, Friday, 54));
        var texts = Enumerable.Range(0, 7).Select(i => Label(r, i).text!.Value).ToArray();
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4"], texts);
        // Five columns back from Friday 10 May is Sunday the 5th, in red, and six back is Saturday
        // the 4th, in blue. Weekdays take the skin's main text colour.
        Assert.Equal(GraphDate.RedColor, Label(r, 5).text!.Color);
        Assert.Equal(GraphDate.BlueColor, Label(r, 6).text!.Color);
        Assert.Equal(SkinSystem.Instance.GetColor(ColorTag.Text_main), Label(r, 0).text!.Color);
        // Pins sit in the middle of their column: the last of seven columns is centred at 6.5 / 7
        // = 0.928571.
        Assert.Equal(0.928571f, Pin(r, Friday).Anchor.X, 5);
        Assert.Equal("2024", r.Graph.Transform.FindDeep("YearMonth")!.FindDeep("YearText")!.GetComponent<Text>()!.Value);
        Assert.Equal("5月", r.Graph.Transform.FindDeep("MonthText")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Four_weeks_of_days_label_every_seventh_day_with_its_month()
    {
        using var r = OpenGraph(d => Weigh(d, Friday, 54));
        Tab(r, 1);
        Assert.Equal((Scale.Day, 28), (G(r).NowScale, G(r).NowCount));
        // The month prefix is dimmed with an inline colour tag, so the expected string is built
        // from the current skin's colour rather than a fixed hex value.
        var dim = SkinSystem.Instance.GetColor(ColorTag.Deactive_main).ToColor32();
        string hex = $"{dim.R:x2}{dim.G:x2}{dim.B:x2}{dim.A:x2}";
        Assert.Equal($"<color=#{hex}>5/</color>10", Label(r, 0).text!.Value);
        // The margin depends on the length of the label: 38 for "5/10", 22 for "5/3" and 0 for a
        // column without a date. The text's right edge is the label's overhang less that margin.
        Assert.Equal(38, Label(r, 0).RightMargin);
        Assert.Equal(Label(r, 0).overhang - 38, Label(r, 0).text!.RectTransform!.OffsetMax.X);
        Assert.Equal($"<color=#{hex}>5/</color>3", Label(r, 7).text!.Value);
        Assert.Equal(22, Label(r, 7).RightMargin);
        Assert.Equal(0, Label(r, 1).RightMargin);
        // Counted from the right end, columns 0, 7, 14 and 21 carry a date and a vertical line.
        // The rest hold an ellipsis, which is switched on just once per week, at the fourth column
        // after a dated one.
        for (int i = 0; i < 28; i++)
        {
            var label = Label(r, i);
            if (i % 7 == 0) { Assert.True(label.lineObject!.ActiveSelf); continue; }
            Assert.Equal("…", label.text!.Value);
            Assert.False(label.lineObject!.ActiveSelf);
            Assert.Equal(i % 7 == 4, label.text.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Weeks_are_labelled_by_the_weekday_they_end_on_and_months_by_name()
    {
        using var r = OpenGraph(d => Weigh(d, Friday, 54));
        Tab(r, 2);
        Assert.Equal((Scale.Week, 8), (G(r).NowScale, G(r).NowCount));
        // Weeks are counted back from today, not from a fixed weekday, so with today a Friday all
        // eight columns end on a Friday.
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal("Fri", Label(r, i).text!.Value));
        Assert.Equal(DietGraphInfo.NothingAveText, Info(r).nothingText!.Value);
        Tab(r, 3);
        Assert.Equal((Scale.Month, 12), (G(r).NowScale, G(r).NowCount));
        // Twelve months leave room for a name in every second column only, starting from the
        // newest. With six months, set directly below, each column gets its name, and the count
        // runs back over the year end to December.
        Assert.Equal(["May", "…", "Mar", "…", "Jan", "…"], Enumerable.Range(0, 6).Select(i => Label(r, i).text!.Value).ToArray());
        Assert.Equal("2024", r.Graph.Transform.FindDeep("Year")!.FindDeep("YearText")!.GetComponent<Text>()!.Value);
        G(r).ChangeScale(Scale.Month, 6);
        Assert.Equal(["May", "Apr", "Mar", "Feb", "Jan", "Dec"], Enumerable.Range(0, 6).Select(i => Label(r, i).text!.Value).ToArray());
        Tab(r, 0);
        // The hint shown with nothing selected follows the scale: grouped scales have their own
        // wording, and going back to days restores the ordinary one.
        Assert.Equal(DietGraphInfo.NothingText, Info(r).nothingText!.Value);
    }

    // ---- groups

    public static TheoryData<int, Scale, float> Groups => new()
    {
        { 2, Scale.Week, 1 - 1.5f / 8 },
        { 3, Scale.Month, 1 - 0.5f / 12 },
    };

    /// <summary>
    /// The expected x is the middle of a column. With today on 10 May the newest week covers 4 to
    /// 10 May, so these records fall in the second column from the right, 1 - 1.5 / 8 = 0.8125. By
    /// month they reach into the newest column, 1 - 0.5 / 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(Groups))]
    public void A_week_of_records_is_one_pin_at_their_average(int tab, Scale scale, float x)
    {
        // Saturday 27 April to Friday 3 May: one week ending on a Friday, over two months
        using var r = OpenGraph(d =>
        {
            // Weights rise going back in time, from 50 on 3 May to 56 on 27 April, so the seven
            // average 53. Splitting at the month end gives (50 + 51 + 52) / 3 = 51 for May and (53
            // + 54 + 55 + 56) / 4 = 54.5 for April.
            for (int i = 0; i < 7; i++) Weigh(d, new DateTime(2024, 5, 3).AddDays(-i), 50 + i);
            d.HeightReco.SetOrAdd(2024, 4, 1, 160);
        });
        Tab(r, tab);
        var pins = Pins(r);
        if (scale == Scale.Week)
        {
            var pin = Assert.Single(pins);
            Assert.Equal(53f, pin.Weight);
            Assert.Equal(20240503u, pin.Key);
            Assert.Equal(x, pin.Anchor.X, 5);
            Assert.False(pin.IsSelect);
        }
        else
        {
            // May holds 1 to 3 May (52, 51, 50), April the rest (56, 55, 54, 53)
            Assert.Equal([51f, 54.5f], pins.Select(p => p.Weight).ToArray());
            // A group takes the key of its newest record, so April is keyed by the 30th even
            // though its weight is an average.
            Assert.Equal([20240503u, 20240430u], pins.Select(p => p.Key).ToArray());
            Assert.Equal(x, pins[0].Anchor.X, 5);
        }
        TapAt(r, pins[0].Position);
        Assert.True(pins[0].IsSelect);
        var info = Info(r);
        Assert.True(info.infoRoot!.ActiveSelf);
        // An average belongs to no single day, so the panel shows year and month alone, hides
        // delete and the day's memo button, and locks the weight against correction.
        Assert.Equal("2024/05/Average", info.dateText!.Value);
        Assert.Equal(DietGraphInfo.MemoAveString, info.memoText!.Value);
        Assert.False(info.removeButton!.ActiveSelf);
        Assert.False(info.memoButton!.ActiveSelf);
        Assert.True(info.averageMemoButton!.ActiveSelf);
        Assert.False(info.weightButton!.Interactable);
        Assert.Equal(pins[0].Weight.ToString(System.Globalization.CultureInfo.InvariantCulture), info.weightText!.Value);
        Assert.Equal(ColorTag.Text_main, DietRig.Colour(info.weightText));
        Assert.False(info.line!.ActiveSelf);
        // a redraw keeps no group selected; the panel stays
        G(r).Reset();
        Assert.False(Pins(r)[0].IsSelect);
        Assert.Equal("2024/05/Average", info.dateText.Value);
    }

    // ---- paging

    [Fact]
    public void A_week_of_records_shows_no_arrows()
    {
        using var r = OpenGraph(d => { for (int i = 0; i < 7; i++) Weigh(d, Friday.AddDays(-i), 54); });
        Assert.False(G(r).LeftShown);
        Assert.False(G(r).RightShown);
        Assert.Equal(7, G(r).PinCount);
        Assert.Equal(6, G(r).LineCount);
        // frames where nothing changes draw nothing again
        long drawn = G(r).ResetCount;
        // ResetCount goes up with each redraw, so an unchanged count over 30 idle frames shows
        // that the chart is not rebuilt per frame.
        r.Step(30);
        Assert.Equal(drawn, G(r).ResetCount);
    }

    [Fact]
    public void The_arrows_page_one_span_and_stop_at_the_span_holding_today()
    {
        // The window covers 4 to 10 May and the older record is on 10 April. A record before the
        // window is what makes the left arrow appear; the right arrow stays hidden because the
        // window already holds today.
        using var r = OpenGraph(d => { Weigh(d, Friday, 54); Weigh(d, Friday.AddDays(-30), 55); });
        var g = G(r);
        Assert.True(g.LeftShown);
        Assert.False(g.RightShown);
        // the line to the old pin beyond the left end runs off the edge
        var old = Pin(r, Friday.AddDays(-30));
        Assert.True(old.Anchor.X < 0);
        Assert.False(old.IsInWindow);
        Assert.Equal(1, g.LineCount);
        // Lines run from the newer pin to the older one, so To is the pin outside the window.
        Assert.Equal(old.Position, g.lineList[0].To);

        r.Tap(g.leftArrow!);
        Assert.Equal(Friday.AddDays(-7), g.rightData);
        Assert.True(g.RightShown);
        Assert.True(g.LeftShown);
        // Three more pages bring the right end to 12 April, and the window of 6 to 12 April now
        // holds the record of the 10th. Nothing older is left, so the left arrow goes.
        for (int i = 0; i < 3; i++) r.Tap(g.leftArrow!);
        Assert.Equal(Friday.AddDays(-28), g.rightData);
        Assert.True(Pin(r, Friday.AddDays(-30)).IsInWindow);
        Assert.False(g.LeftShown);
        // Called directly because a hidden arrow cannot be tapped: the handler itself must refuse
        // to page past the oldest record, and OnRight below must likewise refuse to page past
        // today.
        g.OnLeft();
        Assert.Equal(Friday.AddDays(-28), g.rightData);
        while (g.RightShown) r.Tap(g.rightArrow!);
        Assert.Equal(Friday, g.rightData);
        g.OnRight();
        Assert.Equal(Friday, g.rightData);
    }

    /// <summary>
    /// The number is how many days the right end moves from Friday. Dragging right or wheeling up
    /// goes back a week; dragging left does nothing, since no later span exists yet.
    /// </summary>
    public static TheoryData<string, int> Moves => new()
    {
        { "flick right", -7 },
        { "wheel up", -7 },
        { "flick left", 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_flick_or_the_wheel_pages_like_the_arrows(string move, int days)
    {
        using var r = OpenGraph(d => { Weigh(d, Friday, 54); Weigh(d, Friday.AddDays(-30), 55); });
        var at = Screen(r, Vector2.Zero);
        switch (move)
        {
            case "flick right": Fingers.Drag(r.App.Session, at, at + new Vector2(150, 0), 4); break;
            case "flick left": Fingers.Drag(r.App.Session, at, at - new Vector2(150, 0), 4); break;
            default: Fingers.Wheel(r.App.Session, at, 1); break;
        }
        r.Step(3);
        Assert.Equal(Friday.AddDays(days), G(r).rightData);
        // The left flick moved nothing, so there is no page to return from.
        if (days == 0) return;
        // back again: the right arrow shows, so the other way pages forward
        if (move == "wheel up") Fingers.Wheel(r.App.Session, at, -1);
        else Fingers.Drag(r.App.Session, at, at - new Vector2(150, 0), 4);
        r.Step(3);
        Assert.Equal(Friday, G(r).rightData);
    }

    /// <summary>
    /// Midnight causes one redraw, which brings up the right arrow but leaves the right end on
    /// Friday. The arrow then moves a whole span, to 17 May, so the window of 11 to 17 May includes
    /// Saturday the 11th. Leaving the tab and coming back instead puts the right end on today
    /// itself.
    /// </summary>
    [Fact]
    public void Past_midnight_the_span_stays_until_the_right_arrow_or_a_tab()
    {
        using var r = OpenGraph(d => { Weigh(d, Friday, 54); Weigh(d, Friday.AddDays(-3), 55); });
        Assert.False(G(r).RightShown);
        long drawn = G(r).ResetCount;
        r.App.At(Friday.AddDays(1).AddHours(0.5));
        r.Step(2);
        Assert.Equal(drawn + 1, G(r).ResetCount);
        Assert.Equal(Friday, G(r).rightData);
        Assert.True(G(r).RightShown);
        r.Tap(G(r).rightArrow!);
        Assert.Equal(Friday.AddDays(7), G(r).rightData);
        Assert.False(G(r).RightShown);
        Tab(r, 1);
        Tab(r, 0);
        Assert.Equal(Friday.AddDays(1), G(r).rightData);
    }

    [Fact]
    public void Paging_through_years_grows_no_pool_past_the_widest_tab()
    {
        // 800 days in a row fill the windows of all four tabs and give each of them many pages to
        // walk through.
        using var r = OpenGraph(d => { for (int i = 0; i < 800; i++) Weigh(d, Friday.AddDays(-i), 50 + i % 9); });
        var g = G(r);
        for (int tab = 0; tab < 4; tab++)
        {
            Tab(r, tab);
            while (g.LeftShown) g.OnLeft();
            while (g.RightShown) g.OnRight();
        }
        Assert.Equal(28, g.dateList.Count);
        // The widest tab has 28 columns. Pins allow one more beyond either end so that lines can
        // run off the edges, which makes 30, and joining 30 pins takes 29 lines. A higher count
        // would mean that paging leaks pool objects.
        Assert.Equal(30, g.pinList.Count);
        Assert.Equal(29, g.lineList.Count);
        Assert.Equal(6, g.weightList.Count);
    }

    // ---- selection and the panel

    private static void WithWeek(DietData d)
    {
        // The 8 and 10 May weights are equal, so those pins share a height and differ in x alone.
        // With a height of 160 cm, 54.3 kg gives a BMI of 54.3 / 2.56 = 21.2.
        Weigh(d, Friday, 54.3f);
        Weigh(d, new DateTime(2024, 5, 8), 54.3f);
        Weigh(d, new DateTime(2024, 5, 6), 53.8f);
        d.HeightReco.SetOrAdd(2024, 4, 1, 160);
    }

    [Fact]
    public void A_tap_away_from_every_pin_changes_nothing()
    {
        using var r = OpenGraph(WithWeek);
        var pins = Pins(r);
        // a point 31 units right of the 8 May pin, which is nearer to it than to the others
        var p = Pin(r, new DateTime(2024, 5, 8)).Position + new Vector2(0, 31);
        // The offset runs along the plot's y axis. This guards the test's own premise: were
        // another pin within 30 units of the point, the tap could select that one instead. The
        // selection radius lies between the 31 units missed here and the 29 that hit below.
        Assert.All(pins, pin => Assert.True(Vector2.Distance(pin.Position, p) > 30));
        TapAt(r, p);
        Assert.All(pins, pin => Assert.False(pin.IsSelect));
        Assert.False(Info(r).infoRoot!.ActiveSelf);
        Assert.Equal(DietGraphInfo.NothingText, Info(r).nothingText!.Value);
        // DateTime.MinValue stands for no selection.
        Assert.Equal(DateTime.MinValue, G(r).SelectedData);
        // 29 units off selects it
        TapAt(r, Pin(r, new DateTime(2024, 5, 8)).Position + new Vector2(0, 29));
        Assert.True(Pin(r, new DateTime(2024, 5, 8)).IsSelect);
    }

    [Fact]
    public void A_tapped_day_shows_its_weight_bmi_date_and_memo()
    {
        using var r = OpenGraph(WithWeek);
        var day = new DateTime(2024, 5, 8);
        TapPin(r, day);
        var pin = Pin(r, day);
        Assert.True(pin.IsSelect);
        // The selected pin is told apart by its colour tag, Warn_main against Yes_main for the
        // others, so a change of selection has to recolour both the old pin and the new one.
        Assert.Equal(ColorTag.Warn_main, pin.target[0].ColorTag);
        Assert.Equal(ColorTag.Yes_main, Pin(r, Friday).target[0].ColorTag);
        Assert.Equal(day, G(r).SelectedData);
        var info = Info(r);
        Assert.True(info.infoRoot!.ActiveSelf);
        Assert.False(info.nothingText!.GameObject.ActiveSelf);
        Assert.Equal("2024/05/08   Wed", info.dateText!.Value);
        Assert.Equal("54.3", info.weightText!.Value);
        Assert.Equal("21.2", info.bmiText!.Value);
        Assert.Equal(ColorTag.Text_main, DietRig.Colour(info.bmiText));
        // A single day's weight is drawn in Yes_main and its button is live, unlike an average,
        // which is drawn in Text_main with the button locked.
        Assert.Equal(ColorTag.Yes_main, DietRig.Colour(info.weightText));
        Assert.Equal(DietGraphInfo.MemoNothing, info.memoText!.Value);
        Assert.Equal(ColorTag.Deactive_main, DietRig.Colour(info.memoText));
        Assert.True(info.removeButton!.ActiveSelf);
        Assert.True(info.memoButton!.ActiveSelf);
        Assert.False(info.averageMemoButton!.ActiveSelf);
        Assert.True(info.weightButton!.Interactable);
        Assert.True(info.line!.ActiveSelf);
        // another pin takes the selection over
        TapPin(r, Friday);
        Assert.False(Pin(r, day).IsSelect);
        Assert.Equal(ColorTag.Yes_main, Pin(r, day).target[0].ColorTag);
        Assert.Equal("2024/05/10   Fri", info.dateText.Value);
    }

    /// <summary>
    /// Columns are the stored memo, the preview and its colour. The first memo is cut at its line
    /// break, the second at 15 of its 20 characters. Null and empty both mean that no file is
    /// saved, which gives the placeholder in the inactive colour.
    /// </summary>
    public static TheoryData<string?, string, ColorTag> Memos => new()
    {
        { "あいうえおか\n二行目", "あいうえおか", ColorTag.Text_main },
        { "あいうえおかきくけこさしすせそたちつてと", "あいうえおかきくけこさしすせそ", ColorTag.Text_main },
        { null, DietGraphInfo.MemoNothing, ColorTag.Deactive_main },
        { "", DietGraphInfo.MemoNothing, ColorTag.Deactive_main },
    };

    [Theory]
    [MemberData(nameof(Memos))]
    public void The_memo_previews_its_first_line_up_to_fifteen_characters(string? memo, string shown, ColorTag colour)
    {
        using var r = OpenGraph(WithWeek);
        // Saved after the graph has opened but before the tap, so the preview has to come from the
        // file as it is at the moment of selection.
        if (!string.IsNullOrEmpty(memo)) Assert.NotNull(DietMemoIOSystem.Instance.Save("20240508", memo));
        TapPin(r, new DateTime(2024, 5, 8));
        Assert.Equal(shown, Info(r).memoText!.Value);
        Assert.Equal(colour, DietRig.Colour(Info(r).memoText!));
    }

    /// <summary>
    /// A height of 0 or none at all reads 0.0 instead of dividing by zero. 290 kg at 100 cm would
    /// be a BMI of 290, so it is held at 99.9 and turns to the warning colour. The height is
    /// entered on 1 May and still applies to the weight of 10 May.
    /// </summary>
    public static TheoryData<float, float?, string, ColorTag> Bmis => new()
    {
        { 54.3f, 160, "21.2", ColorTag.Text_main },
        { 54.3f, 0, "0.0", ColorTag.Text_main },
        { 54.3f, null, "0.0", ColorTag.Text_main },
        { 290f, 100, "99.9", ColorTag.Warn_main },
    };

    [Theory]
    [MemberData(nameof(Bmis))]
    public void The_bmi_reads_zero_without_a_height_and_stops_at_its_top(float kg, float? height, string shown, ColorTag colour)
    {
        using var r = OpenGraph(d =>
        {
            Weigh(d, Friday, kg);
            if (height is { } h) d.HeightReco.SetOrAdd(2024, 5, 1, h);
        });
        TapPin(r, Friday);
        Assert.Equal(shown, Info(r).bmiText!.Value);
        Assert.Equal(colour, DietRig.Colour(Info(r).bmiText!));
    }

    // ---- edits

    [Fact]
    public void A_correction_redraws_the_chart_and_the_panel()
    {
        using var r = OpenGraph(WithWeek);
        var day = new DateTime(2024, 5, 8);
        TapPin(r, day);
        r.Tap(Info(r).weightButton!.GameObject);
        var register = r.Find<DietWeightRegister>();
        Assert.True(register.IsShowing);
        // The dialog opens on the selected day's weight, and turning the two pickers to 55 and 1
        // makes 55.1. The asserts further down show that the record, the pin and the panel take
        // the new value while the day stays selected.
        Assert.Equal(54.3f, register.GetWeight(), 3);
        r.Turn(register.weightUpper!, 55);
        r.Turn(register.weightUnder!, 1);
        r.Tap(register.dialogObject!, "RegistButton");
        r.Step(3);
        Assert.False(register.IsShowing);
        Assert.Equal(55.1f, r.Diet.WeightReco.GetRecord(20240508)!.Value.Value, 3);
        Assert.Equal(55.1f, Pin(r, day).Weight);
        Assert.Equal("55.1", Info(r).weightText!.Value);
        Assert.True(Pin(r, day).IsSelect);
    }

    [Fact]
    public void A_memo_edited_from_the_panel_shows_on_return()
    {
        using var r = OpenGraph(WithWeek);
        TapPin(r, new DateTime(2024, 5, 8));
        r.Tap(Info(r).memoButton!);
        r.Settle();
        Assert.True(r.Memo.GameObject.ActiveInHierarchy);
        Assert.Equal("20240508", r.Memo.FileName);
        r.Tap(DietRig.Child(r.Memo, "TextArea"));
        r.Step(2);
        r.Memo.Keyboard!.Text = "さんぽした\nよる";
        r.Step(2);
        // The keyboard has to be closed first, because the page's save button cannot be reached
        // while it is open.
        r.Tap(r.Memo.Keyboard!.DoneButton!.GameObject);
        r.Step(2);
        r.Tap(r.Memo, "SaveButton");
        r.Settle();
        Assert.True(r.Graph.GameObject.ActiveInHierarchy);
        Assert.Equal("さんぽした", Info(r).memoText!.Value);
        Assert.True(Pin(r, new DateTime(2024, 5, 8)).IsSelect);
        Assert.Equal("2024/05/08   Wed", Info(r).dateText!.Value);
    }

    /// <summary>
    /// Answer 0 is yes and 1 is no. Yes removes the record, the memo file and the selection
    /// together; no must leave all three as they were.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Delete_asks_then_removes_the_weight_and_its_memo(int answer, bool removed)
    {
        using var r = OpenGraph(WithWeek);
        Assert.NotNull(DietMemoIOSystem.Instance.Save("20240508", "メモ"));
        var day = new DateTime(2024, 5, 8);
        TapPin(r, day);
        r.Tap(Info(r).removeButton!);
        var (texts, buttons) = r.Dialog();
        Assert.Equal([DietGraphController.DeleteAskText], texts);
        // The wording is compared as a literal as well as through the constant, so an accidental
        // edit of the constant fails here.
        Assert.Equal("現在選択中の記録やメモを\n削除します\n本当によろしいですか？", texts[0]);
        Assert.Equal(["はい", "いいえ"], buttons);
        r.Answer(answer);
        Assert.Equal(removed, r.Diet.WeightReco.GetRecord(20240508) == null);
        Assert.Equal(removed, !File.Exists(Path.Combine(r.DietFolder, "20240508")));
        Assert.Equal(removed ? 2 : 3, G(r).PinCount);
        if (removed)
        {
            Assert.DoesNotContain(Pins(r), p => p.Key == 20240508);
            Assert.False(Info(r).infoRoot!.ActiveSelf);
            Assert.True(Info(r).nothingText!.GameObject.ActiveSelf);
            Assert.Equal(DietGraphInfo.NothingText, Info(r).nothingText!.Value);
            Assert.Equal(DateTime.MinValue, G(r).SelectedData);
            // the save holds it too
            r.App.Session.Step();
            Assert.Null(r.Diet.WeightReco.GetRecord(20240508));
        }
        else
        {
            Assert.True(Pin(r, day).IsSelect);
            Assert.True(Info(r).infoRoot!.ActiveSelf);
        }
    }

    /// <summary>
    /// The memo and the weight are deleted independently: a failure on the file is written to the
    /// log, and the record, the pin and the selection still go.
    /// </summary>
    [Fact]
    public void A_memo_that_cannot_be_deleted_is_said_and_the_weight_still_goes()
    {
        using var r = OpenGraph(WithWeek);
        // a folder where the memo file would be cannot be deleted as a file
        Directory.CreateDirectory(Path.Combine(r.DietFolder, "20240508", "inside"));
        TapPin(r, new DateTime(2024, 5, 8));
        r.Tap(Info(r).removeButton!);
        r.Dialog();
        r.Answer(0);
        Assert.Null(r.Diet.WeightReco.GetRecord(20240508));
        Assert.Equal(2, G(r).PinCount);
        Assert.Contains(r.Log.Lines, l => l.Contains("20240508 could not be deleted"));
        Assert.False(Info(r).infoRoot!.ActiveSelf);
    }

    [Fact]
    public void No_records_draw_no_pins_lines_or_arrows_and_the_axis_centres_on_the_goal()
    {
        using var r = OpenGraph();
        Assert.Empty(Pins(r));
        Assert.Equal(0, G(r).LineCount);
        Assert.False(G(r).LeftShown || G(r).RightShown);
        // With no weights the axis is the goal of 54 with 1.5 on either side.
        Assert.Equal((52.5f, 55.5f), (G(r).Bottom, G(r).Top));
        TapAt(r, Vector2.Zero);
        Assert.False(Info(r).infoRoot!.ActiveSelf);
    }

    /// <summary>
    /// The selection outlives a visit to another page, so opening the graph has to check that the
    /// selected day still has a record and clear both selection and panel if it has not.
    /// </summary>
    [Fact]
    public void A_selected_day_deleted_elsewhere_is_let_go_on_the_next_visit()
    {
        using var r = OpenGraph(WithWeek);
        TapPin(r, new DateTime(2024, 5, 8));
        r.Graph.OnBack();
        r.Settle();
        r.Diet.WeightReco.Remove(20240508);
        r.Tap(r.Main, "GraphButton");
        r.Settle();
        Assert.Equal(DateTime.MinValue, G(r).SelectedData);
        Assert.False(Info(r).infoRoot!.ActiveSelf);
        Assert.Equal(2, G(r).PinCount);
    }
}
