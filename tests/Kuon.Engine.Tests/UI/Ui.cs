/*
 * Builds canvases, event systems and simple elements for the interface tests, and plays finger
 * actions on them. Builders attach components straight away, while the finger actions run frames
 * on the session, so the event system and the elements must exist before a tap or drag.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.UI;

/// <summary>Small builders and finger actions for interface tests.</summary>
internal static class Ui
{
    /// <summary>
    /// The sorting order is set in the AddComponent callback, so it is in place by the time the
    /// canvas is returned.
    /// </summary>
    public static (GameObject root, Canvas canvas) Canvas(string name = "Canvas", int order = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>(x => x.SortingOrder = order);
        return (go, c);
    }

    public static EventSystem Events()
    {
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }

    /// <summary>A rectangle centred at <paramref name="pos"/> (canvas units from the parent's centre).</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        return go;
    }

    public static Image Image(Transform parent, string name, Vector2 pos, Vector2 size, Color? color = null) =>
        Rect(parent, name, pos, size).AddComponent<Image>(i => i.Color = color ?? Color.White);

    /// <summary>
    /// The image gives the button something to hit and becomes its TargetGraphic, which the colour
    /// tests tint. Without onClick no listener is added.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 pos, Vector2 size, Action? onClick = null)
    {
        var go = Rect(parent, name, pos, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Throws if the object has no RectTransform or if no screen centre can be worked out, so a
    /// wrongly built element fails here and not as a missed tap.
    /// </summary>
    public static Vector2 Center(GameObject go) => RectTransformUtility.ScreenCenter(go.RectTransform!)!.Value;

    /// <summary>Presses and releases at a screen point over two frames.</summary>
    public static void Tap(HeadlessSession s, Vector2 screen) => s.Tap(screen);

    public static void Tap(HeadlessSession s, GameObject go) => s.Tap(go);

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases there.</summary>
    public static void Drag(HeadlessSession s, Vector2 from, Vector2 to, int steps = 4)
    {
        s.Backend.PointerDown(from);
        s.Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being a whole-number one. With 4 steps the moves go
            // to 0.25, 0.5, 0.75 and 1 of the way, so the last move already reaches the end point.
            s.Backend.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            s.Step();
        }
        s.Backend.PointerUp(to);
        s.Step();
    }
}
