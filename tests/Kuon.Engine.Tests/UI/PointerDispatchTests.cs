/*
 * Checks how pointer input travels from the backend to interface elements: which element is hit,
 * which handler gets the event, and how buttons, drags, hover and canvas scaling respond. A test
 * builds a HeadlessSession, usually an event system, and a canvas, then queues input on s.Backend
 * and calls s.Step so that a frame dispatches it. Input has no effect to assert on until that step
 * has run, whereas TopmostAt can be asked directly between frames. Results are read from click
 * counters, from the nested recorder components that log the handler calls, or from tints and
 * rectangles.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport;

namespace Kuon.Engine.Tests.UI;

public class PointerDispatchTests
{
    [Fact]
    public void ATapOnAButtonClicksItOnce_ReleasingElsewhereDoesNot()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        int clicks = 0;
        var b = Ui.Button(root.Transform, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        Ui.Tap(s, b.GameObject);
        Assert.Equal(1, clicks);

        // Pressed on the button but released near the window corner, so press and release have
        // different targets and the count must stay at 1.
        s.Backend.PointerDown(Ui.Center(b.GameObject));
        s.Step();
        s.Backend.PointerUp(new Vector2(10, 10));
        s.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheTopmostTargetTakesTheTap_ALaterSiblingIsOnTopAndAHigherCanvasAboveBoth()
    {
        using var s = new HeadlessSession();
        var es = Ui.Events();
        // Under and Over share a centre on one canvas, so sibling order alone decides between
        // them: Over is created second and lies on top.
        var (low, _) = Ui.Canvas("Low", order: 0);
        var hits = new List<string>();
        var under = Ui.Button(low.Transform, "Under", Vector2.Zero, new Vector2(300, 300), () => hits.Add("under"));
        var over = Ui.Button(low.Transform, "Over", Vector2.Zero, new Vector2(100, 100), () => hits.Add("over"));
        var centre = Ui.Center(over.GameObject);
        Assert.Same(over.GameObject, es.TopmostAt(centre));
        Ui.Tap(s, centre);
        Assert.Equal(new[] { "over" }, hits);

        // a canvas of a higher order covers everything under it, even when made earlier
        var (high, _) = Ui.Canvas("High", order: 10);
        // The cover is 50 units square, smaller than Over's 100, which leaves a rim of Over
        // showing for the last tap.
        var cover = Ui.Button(high.Transform, "Cover", Vector2.Zero, new Vector2(50, 50), () => hits.Add("cover"));
        Assert.Same(cover.GameObject, es.TopmostAt(centre));
        Ui.Tap(s, centre);
        Assert.Equal(new[] { "over", "cover" }, hits);

        // outside the cover the lower canvas still answers
        Ui.Tap(s, centre + new Vector2(0, 40));
        // At a scale of one, 40 below the centre is past the cover's half-height of 25 but within
        // Over's 50, so Over answers rather than Under.
        Assert.Equal("over", hits[^1]);
    }

    [Fact]
    public void ATransparentBlockingPanelStopsTheTap_WithoutRaycastTargetItLetsItThrough()
    {
        using var s = new HeadlessSession();
        var es = Ui.Events();
        var (root, _) = Ui.Canvas();
        int clicks = 0;
        var b = Ui.Button(root.Transform, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        // Created after the button, so it lies above it. Its colour is fully transparent, which
        // shows that hit testing goes by RaycastTarget and not by what can be seen.
        var blocker = Ui.Image(root.Transform, "Blocker", Vector2.Zero, new Vector2(720, 1280), Color.Clear);
        Ui.Tap(s, b.GameObject);
        Assert.Equal(0, clicks);
        Assert.Same(blocker.GameObject, es.TopmostAt(Ui.Center(b.GameObject)));

        // The blocker stays active and on top; clearing this flag is enough to let the same tap
        // reach the button below.
        blocker.RaycastTarget = false;
        Ui.Tap(s, b.GameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Switched_off_raycasters_and_event_systems_see_nothing()
    {
        using var s = new HeadlessSession();
        var es = Ui.Events();
        var (root, canvas) = Ui.Canvas();
        int clicks = 0;
        var b = Ui.Button(root.Transform, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        // Ui.Canvas adds no raycaster itself, yet one is found here, so this test depends on it
        // arriving with the canvas.
        var raycaster = root.GetComponent<GraphicRaycaster>()!;
        raycaster.Enabled = false;
        Assert.Null(es.TopmostAt(Ui.Center(b.GameObject)));
        Ui.Tap(s, b.GameObject);
        raycaster.Enabled = true;
        // The raycaster is back on before the event system goes off, so each switch is shown to
        // stop a tap by itself.
        es.Enabled = false;
        Ui.Tap(s, b.GameObject);
        Assert.Equal(0, clicks);
        es.Enabled = true;
        // The count goes to 1 and not 3: taps made while something was switched off are lost, not
        // kept for later.
        Ui.Tap(s, b.GameObject);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The flags are tried one at a time. Passing through removes the button from the hit test,
    /// while not interactable leaves it as the target but in the Disabled state; both end without a
    /// click, and the last row is the control where the click arrives.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]  // the group lets touches through to what lies under it
    [InlineData(false, true, false)]  // not interactable: hit, but the button refuses
    [InlineData(false, false, true)]
    public void CanvasGroupsControlRaycastsAndInteraction(bool passThrough, bool notInteractable, bool expectClick)
    {
        using var s = new HeadlessSession();
        var es = Ui.Events();
        var (root, _) = Ui.Canvas();
        // The panel is a bare rectangle without a graphic, so it can never be the hit itself and
        // only carries the group.
        var panel = Ui.Rect(root.Transform, "Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.AddComponent<CanvasGroup>(g => { g.BlocksRaycasts = !passThrough; g.Interactable = !notInteractable; });
        int clicks = 0;
        var b = Ui.Button(panel.Transform, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        s.Step();
        Ui.Tap(s, b.GameObject);
        Assert.Equal(expectClick ? 1 : 0, clicks);
        // With raycasts let through the result is null, because nothing else that can be hit lies
        // under the button. In the other two cases the button is still the topmost target.
        Assert.Equal(passThrough ? null : b.GameObject, es.TopmostAt(Ui.Center(b.GameObject)));
        if (notInteractable) Assert.Equal(SelectionState.Disabled, b.CurrentSelectionState);
        Assert.NotNull(group);
    }

    /// <summary>
    /// The button sits inside an area that listens for drags. The press lands on the button, and
    /// once the pointer moves the drag goes to the parent's recorder while the button loses its
    /// click.
    /// </summary>
    [Fact]
    public void Drag_starts_on_the_first_move_and_moving_off_cancels_the_buttons_click()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var area = Ui.Image(root.Transform, "Area", Vector2.Zero, new Vector2(600, 600));
        var rec = area.GameObject.AddComponent<DragRecorder>();
        int clicks = 0;
        var b = Ui.Button(area.Transform, "B", Vector2.Zero, new Vector2(200, 100), () => clicks++);
        var c = Ui.Center(b.GameObject);

        s.Backend.PointerDown(c);
        s.Step();
        Assert.Empty(rec.Events);
        s.Backend.PointerMove(c + new Vector2(1, 0)); // one pixel is enough: no threshold
        s.Step();
        // The first move yields both calls in one frame, so a handler gets its first OnDrag
        // without waiting for another move.
        Assert.Equal(new[] { "begin", "drag" }, rec.Events);
        s.Backend.PointerMove(c + new Vector2(30, 0));
        s.Step();
        // The release point is 30 from the centre, still within the button's half-width of 100, so
        // the click is lost to the drag and not to leaving the button.
        s.Backend.PointerUp(c + new Vector2(30, 0));
        s.Step();
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, rec.Events);
        Assert.Equal(0, clicks);
        // The deltas are 1 and then 29, which add up to the whole 30; the movement that started
        // the drag is not swallowed.
        Assert.Equal(new Vector2(30, 0), rec.Total);
    }

    /// <summary>
    /// Logs the order of the drag calls and sums the deltas. OnBeginDrag adds nothing to Total, so
    /// a total equal to the whole path proves that the first movement also reaches OnDrag.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public readonly List<int> Fingers = new();
        public Vector2 Total;
        public void OnBeginDrag(PointerEventData e) { Events.Add("begin"); Fingers.Add(e.PointerId); }
        public void OnDrag(PointerEventData e) { Events.Add("drag"); Total += e.Delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void The_second_finger_is_dispatched_as_pointer_one()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var area = Ui.Image(root.Transform, "Area", Vector2.Zero, new Vector2(600, 600));
        var rec = area.GameObject.AddComponent<PressRecorder>();
        var c = Ui.Center(area.GameObject);
        // Both fingers go down at the same point and in the same frame, so their events differ
        // just by PointerId.
        s.Backend.BothDown(c);
        s.Step();
        s.Backend.BothUp(c);
        s.Step();
        // Downs come in finger order. On release each finger finishes with its own click before
        // the next finger's up is sent.
        Assert.Equal(new[] { "down0", "down1", "up0", "click0", "up1", "click1" }, rec.Events);
    }

    /// <summary>
    /// Appends the pointer id to each event name, so one list shows both the order of calls and the
    /// finger they belong to.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down" + e.PointerId);
        public void OnPointerUp(PointerEventData e) => Events.Add("up" + e.PointerId);
        public void OnPointerClick(PointerEventData e) => Events.Add("click" + e.PointerId);
    }

    [Fact]
    public void Button_colours_follow_hover_press_and_disable()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var b = Ui.Button(root.Transform, "B", Vector2.Zero, new Vector2(200, 100));
        // With no fade time the tint reaches its target at once, so each state can be compared
        // exactly after a single step.
        b.Colors = ColorBlock.Default with { FadeDuration = 0 };
        var img = (Image)b.TargetGraphic!;
        var c = Ui.Center(b.GameObject);
        s.Step();
        Assert.Equal(b.Colors.NormalColor, img.Tint);
        // Moves without pressing, so the change of state comes from hover alone.
        s.Backend.PointerMove(c);
        s.Step();
        Assert.Equal(SelectionState.Highlighted, b.CurrentSelectionState);
        Assert.Equal(b.Colors.HighlightedColor, img.Tint);
        s.Backend.PointerDown(c);
        s.Step();
        Assert.Equal(b.Colors.PressedColor, img.Tint);
        // Released while still over the button, so it goes back to Highlighted and not to Normal.
        s.Backend.PointerUp(c);
        s.Step();
        Assert.Equal(b.Colors.HighlightedColor, img.Tint);
        // No step follows: disabling applies the tint straight away when the fade time is zero.
        b.Interactable = false;
        Assert.Equal(b.Colors.DisabledColor, img.Tint);
        Assert.Equal(Color.White, img.Color); // the tint never overwrites the colour itself
    }

    [Fact]
    public void Button_colours_fade_over_the_fade_time_even_with_game_time_stopped()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var b = Ui.Button(root.Transform, "B", Vector2.Zero, new Vector2(200, 100));
        // Black as the pressed colour makes the red channel fall to 0, so that one number shows
        // how far the fade has come.
        b.Colors = ColorBlock.Default with { PressedColor = new Color(0, 0, 0), FadeDuration = 0.2f };
        s.Step();
        // A fade driven by scaled time would stand still from here on, so passing shows that it
        // runs on unscaled time.
        Time.TimeScale = 0;
        s.Backend.PointerDown(Ui.Center(b.GameObject));
        // 0.1 of 0.2 seconds is half the fade, so red should be near the middle; the wide range
        // leaves room for how the first frame is counted.
        s.Step(1, 0.1f);
        Assert.InRange(b.TargetGraphic!.Tint.R, 0.3f, 0.7f);
        // Two more frames bring the total to 0.3 seconds, past the end of the fade, so the tint
        // must rest on the pressed colour.
        s.Step(2, 0.1f);
        Assert.Equal(0, b.TargetGraphic!.Tint.R, 3);
    }

    [Theory]
    [InlineData(720, 1280)]   // the reference size
    [InlineData(1000, 1000)]  // wider: letterboxed left and right
    [InlineData(540, 1200)]   // taller: letterboxed top and bottom
    public void TapsLandOnTheSameElementAtAnyWindowSize(int w, int h)
    {
        using var s = new HeadlessSession(width: w, height: h);
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var hits = new List<string>();
        var tl = GameObject.CreateUI("TopLeft", root.Transform);
        // Anchors and pivot are all at the canvas's top-left, so the button fills the 100 unit
        // square in that corner and would miss its tap if the letterbox offset or the scale were
        // wrong.
        tl.RectTransform!.AnchorMin = tl.RectTransform.AnchorMax = new Vector2(0, 1);
        tl.RectTransform.Pivot = new Vector2(0, 1);
        tl.RectTransform.SizeDelta = new Vector2(100, 100);
        tl.AddComponent<Image>();
        tl.AddComponent<Button>().OnClick.AddListener(() => hits.Add("tl"));
        var canvas = root.GetComponent<Canvas>()!;
        // Refresh brings size, scale and offset up to date without running a frame; ToScreen below
        // depends on them.
        canvas.Refresh();
        // 50 units in from the canvas's top-left corner
        var p = canvas.ToScreen(new Vector2(50, canvas.Size.Y - 50));
        Ui.Tap(s, p);
        Assert.Equal(new[] { "tl" }, hits);
        // the letterbox band itself hits nothing
        if (w != 720) Ui.Tap(s, canvas.Offset - new Vector2(w > h ? 5 : -5, w > h ? -5 : 5));
        Assert.Single(hits);
    }

    /// <summary>
    /// The scale is taken against a 720 by 1280 reference. For 1080 by 2400, match 0 uses the
    /// width, 1080 / 720 = 1.5, and gives a height of 2400 / 1.5 = 1600. Match 1 uses the height,
    /// 2400 / 1280 = 1.875, and gives a width of 1080 / 1.875 = 576. At the reference size both
    /// ratios are 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f, 1.5f, 720, 1600)]
    [InlineData(1080, 2400, 1f, 1.875f, 576, 1280)]
    [InlineData(720, 1280, 0.5f, 1f, 720, 1280)]
    public void The_scaler_matches_width_or_height(int w, int h, float match, float scale, float cw, float ch)
    {
        using var s = new HeadlessSession(width: w, height: h);
        var (root, canvas) = Ui.Canvas();
        root.AddComponent<CanvasScaler>(x => x.MatchWidthOrHeight = match);
        canvas.Refresh();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);
        // The root's own rectangle must follow the canvas size too, since children are anchored to
        // it.
        Assert.Equal(new Vector2(cw, ch), root.RectTransform!.Rect.Size);
    }

    [Fact]
    public void Hover_sends_enter_and_exit_up_to_the_common_parent()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var panel = Ui.Image(root.Transform, "Panel", Vector2.Zero, new Vector2(600, 600));
        var log = new List<string>();
        panel.GameObject.AddComponent<HoverRecorder>(h => { h.Log = log; h.Tag = "panel"; });
        // A spans -200 to -100 across the panel, so the panel's centre is outside A but still on
        // the panel.
        var a = Ui.Image(panel.Transform, "A", new Vector2(-150, 0), new Vector2(100, 100));
        a.GameObject.AddComponent<HoverRecorder>(h => { h.Log = log; h.Tag = "a"; });
        s.Backend.PointerMove(Ui.Center(a.GameObject));
        s.Step();
        // The pointer is only over A, yet the panel is entered as well, child first.
        Assert.Equal(new[] { "enter a", "enter panel" }, log);
        log.Clear();
        s.Backend.PointerMove(Ui.Center(panel.GameObject));
        s.Step();
        // The panel is the common parent of the old and new targets, so it gets neither an exit
        // nor a second enter.
        Assert.Equal(new[] { "exit a" }, log);
        log.Clear();
        s.Backend.PointerMove(new Vector2(2, 2));
        s.Step();
        Assert.Equal(new[] { "exit panel" }, log);
    }

    /// <summary>
    /// Several recorders write into one shared list, which makes the order between objects visible.
    /// Log starts as null, so it has to be set in the AddComponent callback before any pointer
    /// event arrives.
    /// </summary>
    private sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = null!;
        public string Tag = "";
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter " + Tag);
        public void OnPointerExit(PointerEventData e) => Log.Add("exit " + Tag);
    }

    [Fact]
    public void A_handler_on_a_parent_takes_the_event_for_its_child_graphic()
    {
        using var s = new HeadlessSession();
        Ui.Events();
        var (root, _) = Ui.Canvas();
        // The holder has a button but no graphic, so it cannot be hit itself. The tap hits the
        // label, which has no click handler, and climbs to the button.
        var holder = Ui.Rect(root.Transform, "Holder", Vector2.Zero, new Vector2(300, 300));
        int clicks = 0;
        holder.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var label = Ui.Image(holder.Transform, "Label", Vector2.Zero, new Vector2(100, 40));
        Ui.Tap(s, label.GameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_and_disabled_graphics_are_not_hit()
    {
        using var s = new HeadlessSession();
        var es = Ui.Events();
        var (root, _) = Ui.Canvas();
        var a = Ui.Image(root.Transform, "A", Vector2.Zero, new Vector2(100, 100));
        // The point is worked out while the image is active and is reused throughout, as nothing
        // moves.
        var c = Ui.Center(a.GameObject);
        a.Enabled = false;
        // No step lies between the change and the query, so TopmostAt must read the current state
        // and not a list kept from the last frame.
        Assert.Null(es.TopmostAt(c));
        a.Enabled = true;
        a.GameObject.SetActive(false);
        Assert.Null(es.TopmostAt(c));
        a.GameObject.SetActive(true);
        Assert.Same(a.GameObject, es.TopmostAt(c));
    }

    [Fact]
    public void Rotated_elements_are_hit_inside_their_turned_rectangle_only()
    {
        using var s = new HeadlessSession();
        var es = Ui.Events();
        var (root, canvas) = Ui.Canvas();
        var a = Ui.Image(root.Transform, "A", Vector2.Zero, new Vector2(400, 40));
        // A quarter turn makes the 400 by 40 bar stand upright: 200 up and down from its centre,
        // 20 to each side.
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        canvas.Refresh();
        var centre = canvas.ToScreen(new Vector2(360, 640));
        // 150 along the bar is a hit and 150 across it is a miss. A test against the unturned
        // rectangle would give the opposite answers.
        Assert.Same(a.GameObject, es.TopmostAt(centre + new Vector2(0, 150)));
        Assert.Null(es.TopmostAt(centre + new Vector2(150, 0)));
    }
}
