/*
 * Keeps a volume value and draws it by moving the anchors of the fill and handle. Pointer presses
 * and drags both go through Follow, which turns the screen position into a fraction of the track.
 * Each new value passes through Set, which limits it, redraws and notifies listeners.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.AlarmScreens.Sounds;

/// <summary>A horizontal slider from 0 to 1: pressed or dragged, its value follows the finger across its track.</summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IDragHandler
{
    public RectTransform? fill;
    public RectTransform? handle;
    public readonly UIEvent<float> onValueChanged = new();
    private float value;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // a damaged save may hold anything; the slider only knows 0 to 1
        v = float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
        bool changed = v != value;
        value = v;
        Show();
        // The value is stored before listeners run, and setting the same value again notifies
        // nobody.
        if (changed && notify) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (fill != null) fill.AnchorMax = new Vector2(value, fill.AnchorMax.Y);
        if (handle != null)
        {
            handle.AnchorMin = new Vector2(value, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(value, handle.AnchorMax.Y);
        }
    }

    protected internal override void Awake() => Show();

    public void OnPointerDown(PointerEventData e) => Follow(e);
    public void OnDrag(PointerEventData e) => Follow(e);

    private void Follow(PointerEventData e)
    {
        if (RectTransform is not { } rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0) return;
        // Measured from the track's left edge: with X -100 and width 200, a local X of 50 gives
        // 0.75. Drags past either end are clamped by Set.
        Value = (local.X - r.X) / r.Width;
    }
}
