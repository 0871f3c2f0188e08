/*
 * Checks a horizontal row in which a small pool of cells stands in for up to 2000 entries, each
 * cell being renumbered and moved as the row scrolls. Rig builds a headless scene, attaches the
 * list and steps two frames, so the pool is filled before a test reads it. Tests then scroll by
 * setting the content position, by simulated drag or wheel, or through ScrollIntoView.
 * AssertCovered works out from the scroll offset which cells belong in view and compares them with
 * the pool, while Cell counts its renumberings to expose needless redraws.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Lists;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Lists;

public class HorizontalScrollOptimizerTests
{
    private const float Width = 100, ViewWidth = 450;

    private sealed class Cell : ScrollOptimizeContent
    {
        public int Redraws;
        public override void OnChangeNo(int no) => Redraws++;
    }

    private static readonly Prefab CellTemplate = new("Cell", parent =>
    {
        var go = GameObject.CreateUI("Cell", parent);
        go.RectTransform!.SizeDelta = new Vector2(Width, 80);
        go.AddComponent<Image>();
        go.AddComponent<Cell>();
        return go;
    });

    /// <summary>A row 4.5 cells wide, its content anchored and pivoted at the left middle as the closet's strip.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessSession S = new();
        public readonly ScrollRect Scroll;
        public readonly HorizontalScrollOptimizer List;

        public Rig(int count, float space = 0, float padding = 0)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var view = GameObject.CreateUI("Strip", canvas.Transform);
            view.RectTransform!.SizeDelta = new Vector2(ViewWidth, 100);
            view.AddComponent<Image>();
            view.AddComponent<RectMask2D>();
            var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
            content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(ViewWidth, 100);
            // Inertia is off so that the content stays where a test or a drag leaves it; otherwise
            // leftover speed would shift the offset during the frames that follow.
            Scroll = view.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view.RectTransform; s.Horizontal = true; s.Vertical = false; s.Inertia = false; });
            List = content.GameObject.AddComponent<HorizontalScrollOptimizer>(l =>
            {
                l.scroll = Scroll;
                l.contentTemplate = CellTemplate;
                l.count = count;
                l.space = space;
                l.padding = padding;
            });
            S.Step(2);
        }

        /// <summary>How far the row is scrolled from its left end.</summary>
        public float Scrolled => -Scroll.Content!.AnchoredPosition.X;

        public void ScrollTo(float left)
        {
            Scroll.Content!.AnchoredPosition = new Vector2(-left, 0);
            S.Step();
        }

        /// <summary>Every band of the visible width that lies on a cell is drawn by a pooled cell of that number, in its place.</summary>
        public void AssertCovered()
        {
            // With space 8 and padding 8 the pitch is 108. At x = 250, along is 242, so cell 2 is
            // expected, 26 units in, at position 8 + 216 = 224. At x = 220, along is 212, which is
            // 104 past the start of cell 1 and so in the gap.
            float left = Scrolled, pitch = Width + List.space;
            // ToDictionary throws on a repeated key, so two pooled cells holding the same number
            // fail the test here as well.
            var shown = List.Contents.ToDictionary(c => c.No, c => c);
            for (float x = left + 1; x < left + ViewWidth; x += pitch / 3)
            {
                float along = x - List.padding;
                int no = (int)MathF.Floor(along / pitch);
                if (along < 0 || no >= List.count || along - no * pitch > Width) continue; // padding, past the end, or a gap
                Assert.True(shown.TryGetValue(no, out var cell), $"cell {no} at {x} is not drawn (scrolled {left})");
                Assert.Equal(List.padding + no * pitch, cell!.RectTransform!.AnchoredPosition.X, 2);
                Assert.Equal(0, cell.RectTransform.AnchorMin.X);
                Assert.Equal(0, cell.RectTransform.Pivot.X);
            }
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(2000, 0, 0)]
    [InlineData(2000, 8, 8)]
    [InlineData(37, 20, 30)]
    public void A_long_row_is_drawn_by_a_few_cells_at_every_scroll_position(int count, float space, float padding)
    {
        using var r = new Rig(count, space, padding);
        float pitch = Width + space;
        // The pool holds the whole pitches that fit in the view plus two for the partly visible
        // ends: floor(450 / 100) + 2 = 6 without gaps, and floor(470 / 120) + 2 = 5 with gaps of
        // 20.
        Assert.Equal((int)MathF.Floor((ViewWidth + space) / pitch) + 2, r.List.Contents.Count);
        Assert.Equal(padding * 2 + count * Width + (count - 1) * space, r.Scroll.Content!.Rect.Width, 1);
        var cells = r.List.Contents.ToArray();
        float end = r.Scroll.Content.Rect.Width - ViewWidth;
        for (float left = 0; left <= end; left += end / 53) { r.ScrollTo(left); r.AssertCovered(); }
        // Repeated float addition may stop a little short of the end, so the last position is set
        // exactly before the highest number is checked.
        r.ScrollTo(end);
        r.AssertCovered();
        Assert.Equal(count - 1, r.List.Contents.Max(c => c.No));
        // The same objects in the same order as before scrolling prove that cells were reused, not
        // destroyed and made again.
        Assert.Equal(cells, r.List.Contents.ToArray());
    }

    [Fact]
    public void Dragging_and_the_wheel_move_the_cells_and_a_short_move_redraws_nothing()
    {
        using var r = new Rig(300, 8, 8);
        int Redraws() => r.List.Contents.Sum(c => ((Cell)c).Redraws);
        int before = Redraws();
        var c = Fingers.Center(r.Scroll.GameObject);
        Fingers.Drag(r.S, c, c - new Vector2(30, 0), frames: 4);
        r.S.Step();
        Assert.True(r.Scrolled > 0);
        Assert.Equal(before, Redraws());
        Fingers.Wheel(r.S, c, -20);
        r.S.Step();
        // 1000 units are more than nine pitches of 108, further than the six pooled cells reach,
        // so renumbering cannot be avoided.
        Assert.True(r.Scrolled > 1000);
        Assert.True(Redraws() > before);
        r.AssertCovered();
    }

    /// <summary>
    /// Entry 10 spans 8 + 10 * 108 = 1088 to 1188. From offset 0 its right edge meets the view's at
    /// 1188 - 450 = 738; from 3000 its left edge gives 1088; at 1000 the view ends at 1450 and
    /// already holds it. The outer padding is not scrolled in, hence 8 for entry 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 10 * 108 + 8 + 100 - ViewWidth)]    // to the right of the view: brought in at the right edge
    [InlineData(3000f, 10, 8 + 10 * 108)]                   // to the left of it: brought in at the left edge
    [InlineData(1000f, 10, 1000f)]                          // already whole in view: nothing moves
    [InlineData(0f, 299, 299 * 108 + 8 + 100 - ViewWidth)]  // the last: whole at the right edge
    [InlineData(500f, 0, 8f)]                               // the first: whole at the left edge
    public void Scrolling_an_entry_into_view_moves_the_least_and_stays_inside_the_row(float from, int no, float expected)
    {
        using var r = new Rig(300, 8, 8);
        r.ScrollTo(from);
        r.List.ScrollIntoView(no);
        // Checked before any frame is stepped: ScrollIntoView has to move the row and renumber the
        // cells itself. The check repeated after a step shows that the next update leaves the
        // offset alone.
        Assert.Equal(expected, r.Scrolled, 1);
        var cell = r.List.Contents.Single(c => c.No == no);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r.Scroll.Viewport!, Fingers.Center(cell.GameObject)));
        r.S.Step();
        Assert.Equal(expected, r.Scrolled, 1);
        r.AssertCovered();
    }
}
