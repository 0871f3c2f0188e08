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

    /// <summary>The back key goes down in the next frame and up in the one after.</summary>
    public static void Back(HeadlessSession s, Key key = Key.Escape) => s.PressKey(key);
}
