/*
 * AddTo builds a canvas with four black bars and puts this component on it, handing over the bars
 * through the fields. Update then does two jobs: it re-anchors the listed dialog layouts on every
 * call, and it flattens the bars once. The static size members read the engine backend directly,
 * so they need no instance; CanvasBounds relies on them.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Services;

namespace Kuon.Frame.Screen;

/// <summary>
/// The screen's size for the rest of the app, which uses the whole screen: the border bars kept for
/// cut-outs collapse to nothing in the first frame, and the dialog layouts stay stretched over the screen.
/// </summary>
public sealed class BoundsSystem : SingletonMono<BoundsSystem>
{
    public RectTransform? top, bottom, left, right;
    /// <summary>The layouts kept stretched over their parents.</summary>
    public static readonly DialogSystem.Layout[] StretchedLayouts =
    [
        DialogSystem.Layout.ScreenShot, DialogSystem.Layout.TitleContent, DialogSystem.Layout.TitleContentTips,
        DialogSystem.Layout.SNS, DialogSystem.Layout.ScreenShotSNS,
    ];

    /// <summary>
    /// Set on the first Update that passes the instance check; after that the bars are left alone,
    /// even if other code resizes them.
    /// </summary>
    private bool collapsed;

    public static int RealScreenWidth => EngineLoop.Backend.ScreenWidth;
    public static int RealScreenHeight => EngineLoop.Backend.ScreenHeight;
    public static int ScreenWidth => RealScreenWidth;
    public static int ScreenHeight => RealScreenHeight;

    public static Rect GetBounds() => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>
    /// Both ratios divide a size by itself, so a 1920x1080 screen gives (1, 1). The Max only guards
    /// the division: a width or height of 0 gives (0, 0).
    /// </summary>
    public static Vector2 GetBoundsScale()
    {
        float s = MathF.Min(ScreenWidth / (float)Math.Max(1, RealScreenWidth), ScreenHeight / (float)Math.Max(1, RealScreenHeight));
        return new Vector2(s, s);
    }

    protected internal override void Update()
    {
        // A duplicate component is not the stored instance, so it must not touch the dialogs or
        // its own bars.
        if (!IsInstance) return;
        if (DialogSystem.Instance is { } dialogs)
        {
            foreach (var layout in StretchedLayouts)
            {
                // The array may be shorter than the layout's number and its entries may be empty.
                // Such a layout is skipped for this frame and tried again in the next, so a dialog
                // that appears later is still stretched.
                if ((int)layout >= dialogs.dialogs.Length || dialogs.dialogs[(int)layout]?.uiParent?.RectTransform is not { } rt) continue;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
            }
        }
        if (collapsed) return;
        collapsed = true;
        Collapse(top, new Vector2(0, 1), new Vector2(1, 1));
        Collapse(bottom, new Vector2(0, 0), new Vector2(1, 0));
        Collapse(left, new Vector2(0, 0), new Vector2(0, 1));
        Collapse(right, new Vector2(1, 0), new Vector2(1, 1));
    }

    private static void Collapse(RectTransform? bar, Vector2 anchorMin, Vector2 anchorMax)
    {
        if (bar == null) return;
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        // The midpoint keeps the bar on its edge: for the top, (0, 1) and (1, 1) give (0.5, 1).
        // With the anchors spanning that edge, a zero SizeDelta leaves no thickness.
        bar.Pivot = (anchorMin + anchorMax) / 2;
        bar.SizeDelta = Vector2.Zero;
        bar.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Builds the four border bars on their own canvas under the systems object, the service on it.</summary>
    public static BoundsSystem AddTo(GameObject systems, float barThickness = 24)
    {
        var root = GameObject.CreateUI("Bounds", systems.Transform);
        root.AddComponent<Canvas>(c => c.SortingOrder = 450);
        // Size is 0 along the stretched axis and the thickness across it, so the top bar gets (0,
        // 24) by default.
        RectTransform Bar(string name, Vector2 min, Vector2 max, Vector2 size)
        {
            var go = GameObject.CreateUI(name, root.Transform);
            var rt = go.RectTransform!;
            rt.AnchorMin = min; rt.AnchorMax = max; rt.Pivot = (min + max) / 2; rt.SizeDelta = size;
            go.AddComponent<Image>(i => { i.Color = Color.Black; i.RaycastTarget = false; });
            return rt;
        }
        var t = Bar("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, barThickness));
        var b = Bar("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, barThickness));
        var l = Bar("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(barThickness, 0));
        var r = Bar("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(barThickness, 0));
        return root.AddComponent<BoundsSystem>(s => { s.top = t; s.bottom = b; s.left = l; s.right = r; });
    }
}
