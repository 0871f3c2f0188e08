/*
 * Turns a press or drag on the component's rectangle into a value from 0 to 1 and draws it as a
 * fill and a knob. Pointer events go through Follow to Value, whose setter clamps, redraws and
 * then tells the listeners. SetValueWithoutNotify takes the same path without the event.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Option;

/// <summary>A horizontal slider from 0 to 1: a press or a drag puts the value where the finger is.</summary>
public sealed class OptionSlider : Component, IPointerDownHandler, IDragHandler
{
    private float value;

    /// <summary>The filled part; its width follows the value.</summary>
    public RectTransform? fill;
    /// <summary>The knob; it sits at the value.</summary>
    public RectTransform? handle;
    public bool interactable = true;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN becomes 0 here because Math.Clamp would let it through.
        v = float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
        // An unchanged value is still redrawn but raises no event.
        if (v == value) { Show(); return; }
        value = v;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Start() => Show();

    private void Show()
    {
        var rt = RectTransform;
        if (rt == null) return;
        float width = rt.SizeDelta.X;
        if (fill != null)
        {
            // X counts from the centre: at width 200 and value 0.25 the fill is 50 wide, centred
            // at -75, and the knob sits at -50.
            fill.SizeDelta = fill.SizeDelta with { X = width * value };
            fill.AnchoredPosition = fill.AnchoredPosition with { X = -width / 2 + width * value / 2 };
        }
        if (handle != null) handle.AnchoredPosition = handle.AnchoredPosition with { X = -width / 2 + width * value };
    }

    public void OnPointerDown(PointerEventData e) => Follow(e.Position);
    public void OnDrag(PointerEventData e) => Follow(e.Position);

    private void Follow(Vector2 screen)
    {
        var rt = RectTransform;
        if (!interactable || rt == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return;
        float width = rt.SizeDelta.X;
        if (width <= 0) return;
        // Measures from the left edge: X -50 in a width of 200 gives 0.25; Set clamps a drag past
        // either end.
        Value = (local.X + width / 2) / width;
    }
}
