/*
 * Turns pointer, wheel and key input into one whole step. Each input assigns Value, whose setter
 * rounds, clamps, moves the knob and raises OnValueChanged if the step changed;
 * SetValueWithoutNotify takes the same path silently. A static field shared by the sliders picks
 * the one that answers the keys.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Closet.Colors;

/// <summary>
/// A horizontal slider over whole steps 0 to 255: a press or a drag puts the knob under the finger, the wheel
/// and the arrow keys (once the slider has been touched) move it a step at a time.
/// </summary>
public sealed class ColorSlider : Component, IPointerDownHandler, IDragHandler, IScrollHandler
{
    public const int MaxValue = 255;

    private static ColorSlider? focused;
    private int value;

    public RectTransform? handle;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value { get => value; set => Set(value, true); }
    public bool IsFocused => focused == this;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through Clamp and make the cast unreliable, so it counts as 0.
        int step = float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Round(v), 0, MaxValue);
        bool changed = step != value;
        value = step;
        Show();
        // Runs last, so listeners already read the new step and see the knob moved.
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Start() => Show();

    private void Show()
    {
        var rt = RectTransform;
        if (rt == null || handle == null) return;
        float width = rt.SizeDelta.X;
        // Offsets run from the centre: at width 200, step 0 gives -100 and step 255 gives 100.
        handle.AnchoredPosition = handle.AnchoredPosition with { X = -width / 2 + width * value / MaxValue };
    }

    public void OnPointerDown(PointerEventData e) { focused = this; Follow(e.Position); }
    public void OnDrag(PointerEventData e) => Follow(e.Position);
    public void OnScroll(PointerEventData e) { focused = this; Value = value + MathF.Sign(e.ScrollDelta); }

    private void Follow(Vector2 screen)
    {
        var rt = RectTransform;
        if (rt == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return;
        float width = rt.SizeDelta.X;
        if (width <= 0) return;
        // At width 200, a local X of -50 gives 63.75, which Set rounds to 64; places beyond the
        // ends clamp.
        Value = (local.X + width / 2) / width * MaxValue;
    }

    protected internal override void Update()
    {
        if (focused != this) return;
        if (Input.GetKeyDownOrRepeat(Key.Right) || Input.GetKeyDownOrRepeat(Key.Up)) Value = value + 1;
        else if (Input.GetKeyDownOrRepeat(Key.Left) || Input.GetKeyDownOrRepeat(Key.Down)) Value = value - 1;
    }

    /// <summary>
    /// Releases the keys only if this slider holds them, leaving another slider's focus alone.
    /// </summary>
    protected internal override void OnDisable() { if (focused == this) focused = null; }
    protected internal override void OnDestroy() { if (focused == this) focused = null; }
}
