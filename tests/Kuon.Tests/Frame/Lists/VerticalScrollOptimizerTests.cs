/*
 * Checks a vertical list that draws up to ten thousand rows with a handful of pooled ones. Rig
 * builds the scene, creates the list and steps two frames so that the pool is ready; tests then
 * scroll by simulated drag or by setting the content position, or change Count and step again.
 * AssertCovered derives the expected row numbers, places and labels from the offset and compares
 * them with the pool. Row supplies the other evidence: Made counts rows created, and Redraws
 * counts how often a row was given a number.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Lists;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Lists;

public class VerticalScrollOptimizerTests
{
    private const float RowHeight = 100;

    private sealed class Row : ScrollOptimizeContent
    {
        /// <summary>
        /// Shared by all rows and reset by the Rig constructor, so a test must read it before
        /// building a second Rig. xUnit runs the tests of one class one after another, which keeps
        /// the count from being mixed between them.
        /// </summary>
        public static int Made;
        public int Redraws;
        public Text? Label;
        protected internal override void Awake() { Made++; Label = GetComponentInChildren<Text>(); }
        public override void OnChangeNo(int no) { Redraws++; if (Label != null) Label.Value = "Row " + no; }
    }

    private static readonly Prefab RowTemplate = new("Row", parent =>
    {
        var go = GameObject.CreateUI("Row", parent);
        go.RectTransform!.AnchorMin = new Vector2(0, 1);
        go.RectTransform.AnchorMax = new Vector2(1, 1);
        go.RectTransform.SizeDelta = new Vector2(0, RowHeight);
        go.AddComponent<Image>();
        // The label has to be in place before Row is added, because Row.Awake searches the
        // children for it and AssertCovered reads it through Row.Label.
        GameObject.CreateUI("Label", go.Transform).AddComponent<Text>();
        go.AddComponent<Row>();
        return go;
    });

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessSession S = new();
        public readonly ScrollRect Scroll;
        public readonly VerticalScrollOptimizer List;

        public Rig(int count, float visibleRows = 4.5f, float space = 0)
        {
            Row.Made = 0;
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var view = GameObject.CreateUI("Scroll", canvas.Transform);
            view.RectTransform!.SizeDelta = new Vector2(600, visibleRows * RowHeight);
            view.AddComponent<Image>();
            view.AddComponent<RectMask2D>();
            var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
            // The content is stretched across the view and hangs from its top edge, so a positive
            // Y means scrolled down by that much and rows sit at negative Y. Its height starts at
            // zero and is left for the list to set.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            Scroll = view.AddComponent<ScrollRect>(s => { s.Content = content; s.Inertia = false; });
            List = content.GameObject.AddComponent<VerticalScrollOptimizer>(l =>
            {
                l.scroll = Scroll;
                l.contentTemplate = RowTemplate;
                l.count = count;
                l.space = space;
            });
            S.Step(2);
        }

        public List<Row> Rows => List.Contents.Cast<Row>().ToList();

        /// <summary>Scrolls the list up by a distance in canvas units (as a finger dragging upwards would).</summary>
        public void ScrollBy(float units)
        {
            var c = Fingers.Center(Scroll.GameObject);
            Fingers.Drag(S, c, c - new Vector2(0, units), frames: 4);
            S.Step();
        }

        public void ScrollTo(float top)
        {
            Scroll.Content!.AnchoredPosition = new Vector2(0, top);
            S.Step();
        }

        /// <summary>Every band of the visible area lies on a row showing the right number.</summary>
        public void AssertCovered()
        {
            float top = Scroll.Content!.AnchoredPosition.Y;
            float pitch = RowHeight + List.space;
            // ToDictionary throws if two pooled rows share a number, so a duplicate fails the test
            // too.
            var shown = List.Contents.ToDictionary(c => c.No, c => c);
            for (float y = top + 1; y < top + Scroll.RectTransform!.Rect.Height; y += pitch / 2)
            {
                // With space 20 the pitch is 120. Scrolled to 45, the sample at 106 falls in row 0
                // but 106 units down, past its 100, so it is a gap; the next, at 166, lies in row
                // 1, whose Y must be -120.
                int no = (int)MathF.Floor(y / pitch);
                if (no >= List.count || y - no * pitch > RowHeight) continue; // past the end, or in a gap
                Assert.True(shown.TryGetValue(no, out var row), $"row {no} at {y} is not drawn (top {top})");
                Assert.Equal(-no * pitch, row!.RectTransform!.AnchoredPosition.Y, 2);
                Assert.Equal("Row " + no, ((Row)row).Label!.Value);
            }
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Ten_thousand_rows_are_drawn_by_a_few_rows_made_once_and_reused()
    {
        using var r = new Rig(10_000);
        Assert.Equal(6, r.List.Contents.Count);            // 4.5 rows visible: 6 cover any scroll position
        Assert.Equal(6, Row.Made);
        Assert.Equal(10_000 * RowHeight, r.Scroll.Content!.Rect.Height, 0);
        var objects = r.Rows.ToArray();

        r.ScrollBy(250);
        r.AssertCovered();
        // The stride is no multiple of the row height: each stop shifts the offset within a row by
        // 37 units, so many partial alignments are tried. The last stop, 997,763, is still short
        // of the greatest offset, 999,550.
        for (float top = 0; top < 10_000 * RowHeight; top += 3_337) { r.ScrollTo(top); r.AssertCovered(); }
        r.Scroll.VerticalNormalizedPosition = 0;             // the bottom
        r.S.Step();
        r.AssertCovered();
        Assert.Equal(9_999, r.List.Contents.Max(c => c.No));
        Assert.Equal(6, Row.Made);
        // Identical objects, together with the unchanged Made count, show that scrolling through
        // the whole list created no rows.
        Assert.Equal(objects, r.Rows.ToArray());
    }

    [Fact]
    public void Scrolling_by_less_than_a_row_redraws_nothing_and_by_one_row_redraws_one()
    {
        using var r = new Rig(100);
        int Redraws() => r.Rows.Sum(x => x.Redraws);
        int before = Redraws();
        // The pool holds rows 0 to 5. At offset 60 row 0 is still partly visible, so no number
        // changes; at 140 its object is free and becomes row 6, the single redraw expected below.
        r.ScrollBy(60);
        Assert.Equal(before, Redraws());
        r.ScrollBy(80);                                      // 140: row 0 has left the top
        Assert.Equal(before + 1, Redraws());
        r.AssertCovered();
    }

    [Fact]
    public void A_list_that_fits_keeps_every_row_on_its_number()
    {
        using var r = new Rig(10, visibleRows: 12);
        // The view is 1200 units high and could use more rows than exist, so the pool is capped at
        // the count of 10. Dragging such a list must not renumber anything.
        Assert.Equal(10, r.List.Contents.Count);
        var before = r.Rows.Select(x => (x.No, x.Redraws)).ToArray();
        r.ScrollBy(300);
        Assert.Equal(before, r.Rows.Select(x => (x.No, x.Redraws)).ToArray());
    }

    [Fact]
    public void Fewer_rows_shrink_the_pool_and_keep_it_covering()
    {
        using var r = new Rig(3);
        Assert.Equal(3, r.List.Contents.Count);
        // Assigning Count on a live list resizes the pool within the next frames: 3 rows grow to
        // the 6 that a view of 4.5 rows needs, stay at 6 for 20 entries, and drop to 2 when just
        // two entries remain.
        r.List.Count = 30;
        r.S.Step(2);
        Assert.Equal(6, r.List.Contents.Count);
        r.List.Count = 20;
        r.S.Step(2);
        Assert.Equal(6, r.List.Contents.Count);
        // 15.5 rows is the greatest offset for 20 rows, 2000 - 450 = 1550, so the loop ends
        // exactly at the bottom. The list is then cut to 2 entries while scrolled that far down.
        for (float top = 0; top <= 15.5f * RowHeight; top += 25) { r.ScrollTo(top); r.AssertCovered(); }
        r.List.Count = 2;
        r.S.Step(2);
        Assert.Equal(2, r.List.Contents.Count);
        Assert.Equal(2 * RowHeight, r.Scroll.Content!.Rect.Height, 1);
    }

    [Fact]
    public void Setting_the_same_count_redraws_every_row_once()
    {
        using var r = new Rig(50);
        var before = r.Rows.Select(x => x.Redraws).ToArray();
        // Assigning an unchanged count serves as a refresh: callers whose data changed behind the
        // same number of rows rely on each visible row being redrawn, and exactly once.
        r.List.Count = 50;
        r.S.Step();
        Assert.Equal(before.Select(n => n + 1), r.Rows.Select(x => x.Redraws));
    }

    [Fact]
    public void Gaps_between_rows_count_in_the_size_and_the_places()
    {
        using var r = new Rig(40, space: 20);
        // Gaps lie between rows and not after the last one, so 40 rows have 39 gaps: 4000 + 780 =
        // 4780.
        Assert.Equal(40 * RowHeight + 39 * 20, r.Scroll.Content!.Rect.Height, 1);
        for (float top = 0; top < 30 * 120; top += 45) { r.ScrollTo(top); r.AssertCovered(); }
    }

    [Fact]
    public void An_empty_list_shows_no_rows()
    {
        using var r = new Rig(0);
        Assert.Empty(r.List.Contents);
        Assert.Equal(0, Row.Made);
        Assert.Equal(0, r.Scroll.Content!.Rect.Height, 1);
        // Dragging an empty list must not create a row either, and must get through without an
        // entry to show.
        r.ScrollBy(100);
        Assert.Empty(r.List.Contents);
    }
}
