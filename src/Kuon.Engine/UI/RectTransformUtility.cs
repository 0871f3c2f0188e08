using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Conversions between a rectangle's canvas space and screen pixels.</summary>
public static class RectTransformUtility
{
    /// <summary>A point in canvas units (world space of the canvas) in screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(Canvas canvas, Vector3 world)
    {
        canvas.Refresh();
        return canvas.ToScreen(world);
    }

    /// <summary>The centre of the rectangle (the mean of its world corners) in screen pixels; null off any canvas.</summary>
    public static Vector2? ScreenCenter(RectTransform rt)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        var c = rt.GetWorldCorners();
        var centre = (c[0] + c[1] + c[2] + c[3]) / 4;
        return WorldToScreenPoint(canvas, centre);
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        canvas.Refresh();
        return rt.ContainsWorldPoint(canvas.FromScreen(screen));
    }

    /// <summary>A screen point in the rectangle's local space; false off any canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = rt.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        canvas.Refresh();
        var p = rt.InverseTransformPoint(new Vector3(canvas.FromScreen(screen), 0));
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
