using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its rectangle transform. Its colour is multiplied by a tint that
/// controls (a button's colour states) cross-fade, so the tint never overwrites the colour itself.
/// </summary>
public abstract class Graphic : Component
{
    private readonly object tintKey = new();

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplies <see cref="Color"/> when drawn; set by colour transitions.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour as drawn (colour × tint).</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The canvas this graphic draws on.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    public abstract void Populate(DrawContext ctx);

    /// <summary>Whether a point in the canvas's units falls on the graphic; subclasses may refine it.</summary>
    public virtual bool Raycast(Vector2 canvasPoint)
    {
        if (RectTransform is not { } rt) return false;
        return rt.ContainsWorldPoint(canvasPoint);
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once for 0).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        Tweens.Kill(tintKey);
        if (duration <= 0 || !GameObject.ActiveInHierarchy) { Tint = target; return; }
        Tweens.To(() => Tint, c => { if (!IsDestroyed) Tint = c; }, target, duration, tintKey).SetEase(Ease.Linear).SetUnscaled(ignoreTimeScale);
    }

    /// <summary>Preferred size of the content (text extent, picture size), for layout.</summary>
    public virtual Vector2 PreferredSize => RectTransform?.Rect.Size ?? Vector2.Zero;
}
