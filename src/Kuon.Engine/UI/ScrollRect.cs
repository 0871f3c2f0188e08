using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// A scroll view: dragging (or the wheel) moves its content inside the viewport, which clips it; the
/// content keeps moving for a while after a flick and never leaves the viewport's edges.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 lastNormalized = new(float.NaN);
    private Vector2 lastPosition = new(float.NaN);

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60;
    /// <summary>False lets the content move freely past the viewport's edges (a view that recycles its content).</summary>
    public bool Clamped { get; set; } = true;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Canvas units per second; a view may cap or stop it.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    private RectTransform ViewRect => Viewport ?? RectTransform!;

    private float Scale => GameObject.GetComponentInParent<Canvas>()?.Scale ?? 1;

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e) { dragging = true; velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData e)
    {
        if (Content == null) return;
        // screen y grows down, canvas y grows up
        var d = new Vector2(e.Delta.X, -e.Delta.Y) / Scale;
        Move(d);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = Vertical ? new Vector2(0, -e.ScrollDelta * ScrollSensitivity) : new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        velocity = Vector2.Zero;
        Move(d);
    }

    private void Move(Vector2 d)
    {
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        Content!.AnchoredPosition += d;
        Clamp();
    }

    /// <summary>How far the content may still move (in canvas units) before it leaves the viewport's edges.</summary>
    private (Vector2 min, Vector2 max) Bounds()
    {
        // two opposite world corners without the four-corner array: this runs several times a frame
        var c = Content!;
        var r = c.Rect;
        var m = c.LocalToWorld;
        var vm = ViewRect.InverseTransformPoint(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m));
        var vM = ViewRect.InverseTransformPoint(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        var cmin = new Vector2(MathF.Min(vm.X, vM.X), MathF.Min(vm.Y, vM.Y));
        var cmax = new Vector2(MathF.Max(vm.X, vM.X), MathF.Max(vm.Y, vM.Y));
        return (cmin, cmax);
    }

    private void Clamp()
    {
        if (Content == null || !Clamped) return;
        var view = ViewRect.Rect;
        var (cmin, cmax) = Bounds();
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float vmin = view.Min[axis], vmax = view.Max[axis];
            float lo = cmin[axis], hi = cmax[axis];
            if (hi - lo <= vmax - vmin)
            {
                // content smaller than the view: keep it at the top (or the left)
                offset[axis] = axis == 1 ? vmax - hi : vmin - lo;
            }
            else if (lo > vmin) offset[axis] = vmin - lo;
            else if (hi < vmax) offset[axis] = vmax - hi;
        }
        if (offset != Vector2.Zero)
        {
            Content.AnchoredPosition += offset;
            if (offset.X != 0) velocity.X = 0;
            if (offset.Y != 0) velocity.Y = 0;
        }
    }

    /// <summary>0..1 per axis: 0 at the left and the bottom, 1 at the right and the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var view = ViewRect.Rect;
            var (cmin, cmax) = Bounds();
            float x = Norm(view.XMin - cmin.X, (cmax.X - cmin.X) - view.Width);
            float y = 1 - Norm(cmax.Y - view.YMax, (cmax.Y - cmin.Y) - view.Height);
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null) return;
            var view = ViewRect.Rect;
            var (cmin, cmax) = Bounds();
            float spareX = MathF.Max(0, (cmax.X - cmin.X) - view.Width);
            float spareY = MathF.Max(0, (cmax.Y - cmin.Y) - view.Height);
            var d = Vector2.Zero;
            if (Horizontal) d.X = (view.XMin - spareX * Math.Clamp(value.X, 0, 1)) - cmin.X;
            if (Vertical) d.Y = (view.YMax + spareY * (1 - Math.Clamp(value.Y, 0, 1))) - cmax.Y;
            Content.AnchoredPosition += d;
            Clamp();
        }
    }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = NormalizedPosition with { Y = value }; }
    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = NormalizedPosition with { X = value }; }

    private static float Norm(float done, float spare) => spare <= 0 ? 0 : Math.Clamp(done / spare, 0, 1);

    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (!dragging && velocity != Vector2.Zero && dt > 0)
        {
            if (Inertia)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                if (velocity.Length() < 1) velocity = Vector2.Zero;
                Move(velocity * dt);
            }
            else velocity = Vector2.Zero;
        }
        else Clamp();
        var n = NormalizedPosition;
        var position = Content.AnchoredPosition;
        // an unclamped content can move on where the normalized position no longer changes
        if (n != lastNormalized || position != lastPosition)
        {
            lastNormalized = n;
            lastPosition = position;
            OnValueChanged.Invoke(n);
        }
    }
}
