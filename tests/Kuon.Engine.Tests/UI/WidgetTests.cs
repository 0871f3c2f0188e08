/*
 * Checks the ready-made widgets: layout groups, toggles, scroll views, text fields, group fading
 * and sprites. Layout tests build a tree, force a rebuild and compare rectangles, with no event
 * system. Tests with input add one, step once so that the tree is laid out, and then tap, drag or
 * type through the session. Drawing is checked through the commands of the last frame, which show
 * a change only after a further step.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_vertical_group_stacks_its_children_from_the_top_with_spacing_and_padding()
    {
        using var s = new HeadlessSession();
        var (root, _) = Ui.Canvas();
        var panel = Ui.Rect(root.Transform, "Panel", Vector2.Zero, new Vector2(400, 600));
        // The children neither grow nor have their size controlled, so they keep their own sizes
        // and only their positions come from the group.
        panel.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 10; v.Padding = new RectOffset(20, 20, 30, 0); v.ChildForceExpandHeight = false; v.ChildForceExpandWidth = false; });
        var a = Ui.Rect(panel.Transform, "A", Vector2.Zero, new Vector2(100, 50));
        var hidden = Ui.Rect(panel.Transform, "Hidden", Vector2.Zero, new Vector2(100, 500));
        // At 500 high the hidden child would push B far down if the group counted it; inactive
        // children must take neither space nor spacing.
        hidden.SetActive(false);
        var b = Ui.Rect(panel.Transform, "B", Vector2.Zero, new Vector2(200, 80));
        // Lays the panel out at once, so the rectangles can be read without running a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel.RectTransform!);
        var pr = panel.RectTransform!.WorldRect;
        var ar = a.RectTransform!.WorldRect;
        var br = b.RectTransform!.WorldRect;
        Assert.Equal(pr.YMax - 30, ar.YMax, 2);
        // World y points up, so tops are YMax. A's top is 30 under the panel's, its bottom 50
        // lower, and B starts 10 below that.
        Assert.Equal(ar.YMin - 10, br.YMax, 2);
        Assert.Equal(pr.XMin + 20, ar.XMin, 2);
        Assert.Equal(new Vector2(200, 80), br.Size);
    }

    [Fact]
    public void A_fitter_grows_a_window_with_its_wrapped_text_and_controlled_children_take_the_width()
    {
        using var s = new HeadlessSession();
        var (root, _) = Ui.Canvas();
        var window = Ui.Rect(root.Transform, "Window", Vector2.Zero, new Vector2(300, 10));
        window.AddComponent<VerticalLayoutGroup>(v => { v.ChildControlWidth = v.ChildControlHeight = true; v.ChildForceExpandHeight = false; v.Padding = new RectOffset(10, 10, 10, 10); });
        window.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var text = GameObject.CreateUI("Text", window.Transform).AddComponent<Text>(t => { t.Font = Font.Load(null); t.FontSize = 20; t.Value = new string('あ', 40); });
        var fixedRow = GameObject.CreateUI("Row", window.Transform);
        fixedRow.AddComponent<LayoutElement>(l => l.PreferredHeight = 44);
        LayoutRebuilder.ForceRebuildLayoutImmediate(window.RectTransform!);
        // 280 wide holds 14 characters: 3 lines of 25
        Assert.Equal(280, text.RectTransform!.Rect.Width, 1);
        Assert.Equal(75, text.RectTransform.Rect.Height, 1);
        // Padding, text, row and padding again come to 139.
        Assert.Equal(10 + 75 + 44 + 10, window.RectTransform!.Rect.Height, 1);
        text.Value = "短い";
        // Changing the text marks the layout as out of date, and the next frame rebuilds it
        // without a forced call. One line is left, so the height drops to 89.
        s.Step();
        Assert.Equal(10 + 25 + 44 + 10, window.RectTransform.Rect.Height, 1);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_upper_left()
    {
        using var s = new HeadlessSession();
        var (root, _) = Ui.Canvas();
        var grid = Ui.Rect(root.Transform, "Grid", Vector2.Zero, new Vector2(300, 300));
        grid.AddComponent<GridLayoutGroup>(g => { g.CellSize = new Vector2(100, 50); g.ColumnCount = 3; });
        // The cells ask for one unit square, so a size of 100 by 50 can only have come from the
        // grid.
        var cells = Enumerable.Range(0, 5).Select(i => Ui.Rect(grid.Transform, "C" + i, Vector2.Zero, Vector2.One)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform!);
        var g0 = grid.RectTransform!.WorldRect;
        Assert.Equal(new Vector2(g0.XMin, g0.YMax - 50), cells[0].RectTransform!.WorldRect.Min);
        Assert.Equal(new Vector2(g0.XMin + 200, g0.YMax - 50), cells[2].RectTransform!.WorldRect.Min);
        // With three columns the fifth cell is in the second row and second column: 100 to the
        // right, its lower edge two rows of 50 below the grid's top.
        Assert.Equal(new Vector2(g0.XMin + 100, g0.YMax - 100), cells[4].RectTransform!.WorldRect.Min);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_and_allows_no_empty_choice_unless_told_to()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var group = root.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // The toggles are 100 high and 150 apart, so they do not overlap and a tap reaches
            // just the one it is meant for.
            var go = Ui.Rect(root.Transform, "T" + i, new Vector2(0, 200 - i * 150), new Vector2(200, 100));
            go.AddComponent<Image>();
            var t = go.AddComponent<Toggle>(x => x.Group = group);
            t.OnValueChanged.AddListener(v => changes.Add($"{i}:{v}"));
            return t;
        }).ToArray();
        s.Step();
        Ui.Tap(s, toggles[0].GameObject);
        Ui.Tap(s, toggles[2].GameObject);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Switching from the first to the third reports the old one going off before the new one
        // goes on. Toggles that were already off report nothing.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);
        Ui.Tap(s, toggles[2].GameObject); // the last one on stays on
        Assert.True(toggles[2].IsOn);
        // With this set the same tap that was refused above turns the last toggle off and leaves
        // the group empty.
        group.AllowSwitchOff = true;
        Ui.Tap(s, toggles[2].GameObject);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Builds a masked view 300 high over content of rows x 100. The first button is returned as
    /// not null, so rows must be at least 1. Inertia is switched off, so the content rests where
    /// the finger leaves it, and tests of flicking have to switch it on again.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content, Button inside) ScrollList(GameObject root, int rows)
    {
        var view = Ui.Rect(root.Transform, "View", Vector2.Zero, new Vector2(400, 300));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        // Anchored along the view's top edge with the pivot at the top, so an anchored y of 0
        // shows the first row and y grows as the content is scrolled up.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, rows * 100);
        Button? first = null;
        for (int i = 0; i < rows; i++)
        {
            var row = GameObject.CreateUI("Row" + i, content);
            row.RectTransform!.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            row.RectTransform.Pivot = new Vector2(0.5f, 1);
            row.RectTransform.SizeDelta = new Vector2(380, 90);
            // Rows are 90 high at steps of 100, which leaves gaps of 10; row 3 starts at 300,
            // exactly where the view ends.
            row.RectTransform.AnchoredPosition = new Vector2(0, -i * 100);
            row.AddComponent<Image>();
            var b = row.AddComponent<Button>();
            first ??= b;
        }
        var scroll = view.AddComponent<ScrollRect>(sr => { sr.Content = content; sr.Inertia = false; });
        return (scroll, content, first!);
    }

    [Fact]
    public void A_scroll_view_follows_the_finger_stops_at_its_edges_and_a_drag_is_no_tap()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, canvas) = Ui.Canvas();
        var (scroll, content, first) = ScrollList(root, 10);
        int clicks = 0;
        first.OnClick.AddListener(() => clicks++);
        s.Step();
        var c = Ui.Center(scroll.GameObject);
        // The normalized position is 1 at the top and 0 at the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        Ui.Drag(s, c, c - new Vector2(0, 150)); // finger up: the content moves up
        Assert.Equal(0, clicks);
        // The drag is in screen pixels and the content moves in canvas units, hence the division
        // by the scale.
        Assert.Equal(150 / canvas.Scale, content.AnchoredPosition.Y, 1);
        Ui.Drag(s, c, c - new Vector2(0, 2000));
        Assert.Equal(700, content.AnchoredPosition.Y, 1); // 1,000 of content in a 300 view
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        Ui.Drag(s, c, c + new Vector2(0, 3000));
        // The same limit holds at the other end: a drag far past the first row stops at 0.
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0.5f;
        // Half of the 700 that can be scrolled. Setting the position moves the content at once,
        // without a step.
        Assert.Equal(350, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_view_are_neither_hit_nor_drawn_outside()
    {
        using var s = new HeadlessSession();
        var es = Ui.Events();
        var (root, canvas) = Ui.Canvas();
        var (scroll, _, first) = ScrollList(root, 10);
        s.Step();
        var fourth = scroll.Content!.GetChild(3).GameObject; // lies below the 300-unit view
        // The row's rectangle still has a screen centre, but the mask takes it out of the hit
        // test.
        Assert.NotSame(fourth, es.TopmostAt(Ui.Center(fourth)));
        Assert.Same(first.GameObject, es.TopmostAt(Ui.Center(first.GameObject)));
        var frame = s.Backend.LastFrame;
        // The mask reaches the drawing as a pair of commands, one that starts the clip and one
        // that ends it.
        Assert.Contains(frame, d => d.Kind == DrawKind.PushClip);
        Assert.Contains(frame, d => d.Kind == DrawKind.PopClip);
    }

    [Fact]
    public void Inertia_carries_a_flick_on_and_dies_down()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        // Thirty rows leave 2,700 units to scroll, enough for the flick to run on without meeting
        // the edge too soon.
        var (scroll, content, _) = ScrollList(root, 30);
        scroll.Inertia = true;
        s.Step();
        var c = Ui.Center(scroll.GameObject);
        // Two steps move the finger 50 pixels a frame, so it still has speed when it is lifted.
        Ui.Drag(s, c, c - new Vector2(0, 100), steps: 2);
        float afterRelease = content.AnchoredPosition.Y;
        s.Step(10);
        Assert.True(content.AnchoredPosition.Y > afterRelease + 5, $"{content.AnchoredPosition.Y} after {afterRelease}");
        s.Step(600);
        // The speed must reach exactly zero, so the slowing down has to end in a stop and not just
        // in ever smaller values.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_text_field_takes_typed_text_paste_and_backspace_and_ends_on_enter()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var go = Ui.Rect(root.Transform, "Field", Vector2.Zero, new Vector2(400, 80));
        go.AddComponent<Image>();
        var label = GameObject.CreateUI("Text", go.Transform).AddComponent<Text>();
        label.RectTransform!.Stretch(); // as wide as the field, which holds the whole name
        var placeholder = GameObject.CreateUI("Hint", go.Transform).AddComponent<Text>(t => t.Value = "名前");
        var field = go.AddComponent<InputField>(f => { f.TextComponent = label; f.Placeholder = placeholder; f.CharacterLimit = 6; });
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        s.Step();
        Assert.True(placeholder.GameObject.ActiveSelf);
        Ui.Tap(s, go);
        Assert.True(field.IsFocused);
        Assert.True(Input.TextFieldFocused);
        s.Backend.Type("くおん");
        s.Step();
        s.Backend.SetClipboardText("ちゃん\n1234");
        // Control is held down while V is a fresh press, which is how the field sees the paste
        // shortcut.
        s.Backend.Inject(st => { st.KeysDown.Add(Key.LeftControl); st.KeysPressed.Add(Key.V); });
        s.Step();
        // A key added to KeysDown is taken out by hand here, so that the keys that follow are not
        // read together with Control.
        s.Backend.Inject(st => st.KeysDown.Remove(Key.LeftControl));
        s.Step();
        Assert.Equal("くおんちゃん", field.Text); // the line break is dropped and the limit holds
        s.Backend.KeyPress(Key.Backspace);
        s.Step();
        Assert.Equal("くおんちゃ", field.Text);
        s.Backend.KeyPress(Key.Enter);
        s.Step();
        Assert.False(field.IsFocused);
        Assert.False(Input.TextFieldFocused);
        // The end event comes once, on Enter, with the final text; typing, pasting and deleting
        // did not raise it.
        Assert.Equal(new[] { "くおんちゃ" }, ended);
        // The field wraps what was typed in noparse, so that the label shows it literally. Only
        // the start is compared here, and Strip below shows that nothing visible follows it.
        Assert.StartsWith("<noparse>くおんちゃ</noparse>", label.Value);
        Assert.Equal("くおんちゃ", RichText.Strip(label.Value));
    }

    /// <summary>
    /// The rows include typed closing tags for the noparse wrapper itself, one with odd spacing and
    /// capitals, as well as doubled and lone brackets. None of these may end the wrapper early.
    /// </summary>
    [Theory]
    [InlineData("<color=#f00>赤")]
    [InlineData("</noparse><color=#f00>x")]
    [InlineData("< /NOPARSE ><size=80>{0}")]
    [InlineData("a<<b>")]
    [InlineData("<")]
    public void Markup_typed_into_a_field_shows_as_typed(string typed)
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        // The field is 4,000 wide so that even the longest row fits on the label in full.
        var go = Ui.Rect(root.Transform, "Field", Vector2.Zero, new Vector2(4000, 80));
        var label = GameObject.CreateUI("Text", go.Transform).AddComponent<Text>();
        label.RectTransform!.Stretch();
        var field = go.AddComponent<InputField>(f => f.TextComponent = label);
        field.Text = typed;
        s.Step();
        Assert.Equal(typed, RichText.Strip(label.Value));
        // Had a typed tag been obeyed, some character would have a size other than the base of 30,
        // or a colour.
        Assert.All(RichText.Parse(label.Value, 30), c => { Assert.Equal(30, c.Size); Assert.Null(c.Color); });
    }

    [Fact]
    public void Tapping_elsewhere_takes_the_focus_away()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var go = Ui.Rect(root.Transform, "Field", new Vector2(0, 200), new Vector2(400, 80));
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        Ui.Tap(s, go);
        Assert.True(field.IsFocused);
        // A point near the window corner with no element under it, so a tap on nothing must also
        // end the focus.
        Ui.Tap(s, new Vector2(5, 5));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_group_fades_everything_under_it()
    {
        using var s = new HeadlessSession();
        var (root, _) = Ui.Canvas();
        var panel = Ui.Rect(root.Transform, "Panel", Vector2.Zero, new Vector2(300, 300));
        var group = panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        Ui.Image(panel.Transform, "A", Vector2.Zero, new Vector2(100, 100), new Color(1, 0, 0, 0.8f));
        s.Step();
        // The group's alpha multiplies the image's own: 0.5 x 0.8 = 0.4. Single also makes sure
        // that the image draws exactly one quad.
        Assert.Equal(0.4f, s.Backend.LastFrame.Single(d => d.Kind == DrawKind.Quad).Color.A, 3);
        group.Alpha = 0;
        s.Step();
        // At zero alpha no quad is sent at all, not even a transparent one.
        Assert.DoesNotContain(s.Backend.LastFrame, d => d.Kind == DrawKind.Quad);
    }

    [Fact]
    public void A_sprite_shows_its_cut_of_the_texture_and_sizes_to_its_pixels()
    {
        using var s = new HeadlessSession();
        var (root, _) = Ui.Canvas();
        var tex = new Texture2D(128, 64);
        // The cut is given with y counted from the texture's bottom, and its pivot is in the
        // middle of the lower edge.
        var sprite = Sprite.Create(tex, new Rect(32, 0, 64, 16), new Vector2(0.5f, 0));
        var img = Ui.Image(root.Transform, "I", Vector2.Zero, new Vector2(10, 10));
        img.Sprite = sprite;
        img.SetNativeSize();
        // The image began at 10 by 10 and takes the size of the cut, not of the whole 128 by 64
        // texture, and the sprite's pivot as well.
        Assert.Equal(new Vector2(64, 16), img.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0), img.RectTransform.Pivot);
        s.Step();
        var quad = s.Backend.LastFrame.Single(d => d.Kind == DrawKind.Quad);
        Assert.Same(tex, quad.Texture);
        // The drawing side counts y from the top: 64 high, less 0 and less the cut's 16, gives 48.
        Assert.Equal(new Rect(32, 48, 64, 16), quad.Source); // the bottom strip, counted from the top
    }
}
