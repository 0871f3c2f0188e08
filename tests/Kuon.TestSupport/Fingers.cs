using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.TestSupport;

/// <summary>Finger and key actions on a headless session, through the real pointer dispatch.</summary>
public static class Fingers
{
    public static Vector2 Center(GameObject go) => RectTransformUtility.ScreenCenter(go.RectTransform!)!.Value;

    public static void Tap(HeadlessSession s, Vector2 screen) => s.Tap(screen);

    public static void Tap(HeadlessSession s, GameObject go) => s.Tap(go);

    public static void Press(HeadlessSession s, Vector2 screen) => s.Press(screen);

    public static void MoveTo(HeadlessSession s, Vector2 from, Vector2 to, int frames = 1, float delta = 1f / 60f) => s.MoveTo(from, to, frames, delta);

    public static void Release(HeadlessSession s, Vector2 screen, float delta = 1f / 60f) => s.Release(screen, delta);

    public static void Drag(HeadlessSession s, Vector2 from, Vector2 to, int frames = 6, float delta = 1f / 60f) => s.Drag(from, to, frames, delta);

    /// <summary>A drag over an object, starting at its centre and moving by a distance in screen pixels (y down).</summary>
    public static void Drag(HeadlessSession s, GameObject go, Vector2 by, int frames = 6) => s.Drag(Center(go), Center(go) + by, frames);

    /// <summary>The wheel turns with the pointer over a screen point.</summary>
    public static void Wheel(HeadlessSession s, Vector2 over, float amount)
    {
        s.Backend.PointerMove(over);
        s.Step();
        s.Wheel(amount);
    }

    /// <summary>The back key goes down in the next frame and up in the one after.</summary>
    public static void Back(HeadlessSession s, Key key = Key.Escape) => s.PressKey(key);
}
