using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Screen;

namespace Kuon.Home;

/// <summary>
/// Adapts the character frame to a screen taller than the canvas's reference: between the reference shape and
/// 21:9 its rectangle moves toward the layout source's by how far the screen has gone, and no further beyond.
/// The shape is looked at once, when the frame is made.
/// </summary>
public sealed class CharacterLayouter : Component
{
    public struct RectParam
    {
        public Vector3 localPosition, localScale;
        public Vector2 anchorMin, anchorMax, anchoredPosition, sizeDelta, offsetMin, offsetMax, pivot;

        public static RectParam Of(RectTransform rt) => new()
        {
            localPosition = rt.LocalPosition, localScale = rt.LocalScale, anchorMin = rt.AnchorMin, anchorMax = rt.AnchorMax,
            anchoredPosition = rt.AnchoredPosition, sizeDelta = rt.SizeDelta, offsetMin = rt.OffsetMin, offsetMax = rt.OffsetMax, pivot = rt.Pivot,
        };
    }

    public const float longHeightAspect = 2.3333333f;
    public const string LogText = " 21:9用のレイアウトを適用: ";

    public CharacterLayoutSource? layoutSource;
    public RectTransform? ssBounds, ssBounds_21_9;
    public CanvasScaler? scaler;
    public RectParam rectOrg, rectSource;

    /// <summary>The rate worked out when the frame was made; 0 when the screen is not taller than the reference.</summary>
    public float Rate { get; private set; }

    protected internal override void Awake()
    {
        scaler = Transform.Root.GameObject.GetComponentInChildren<CanvasScaler>(true);
        if (scaler == null || GameObject.RectTransform is not { } own) return;
        rectOrg = RectParam.Of(own);
        if (layoutSource?.GameObject.RectTransform is { } src) rectSource = RectParam.Of(src);
        var reference = scaler.ReferenceResolution;
        float referenceAspect = reference.Y / reference.X;
        float w = BoundsSystem.RealScreenWidth, h = BoundsSystem.RealScreenHeight;
        if (w <= 0 || h <= 0) return;
        float screenAspect = h / w;
        if (screenAspect <= referenceAspect) return;
        float rate = (screenAspect - referenceAspect) / (longHeightAspect - referenceAspect);
        Rate = rate;
        Debug.Log(LogText + GameObject.Name + " rate:" + rate.ToString(CultureInfo.InvariantCulture));
        float r = Math.Clamp(rate, 0, 1);
        if (layoutSource != null)
        {
            own.LocalPosition = Vector3.Lerp(rectOrg.localPosition, rectSource.localPosition, r);
            own.LocalScale = Vector3.Lerp(rectOrg.localScale, rectSource.localScale, r);
            own.AnchorMin = Vector2.Lerp(rectOrg.anchorMin, rectSource.anchorMin, r);
            own.AnchorMax = Vector2.Lerp(rectOrg.anchorMax, rectSource.anchorMax, r);
            own.AnchoredPosition = Vector2.Lerp(rectOrg.anchoredPosition, rectSource.anchoredPosition, r);
            own.SizeDelta = Vector2.Lerp(rectOrg.sizeDelta, rectSource.sizeDelta, r);
            own.OffsetMin = Vector2.Lerp(rectOrg.offsetMin, rectSource.offsetMin, r);
            own.OffsetMax = Vector2.Lerp(rectOrg.offsetMax, rectSource.offsetMax, r);
            own.Pivot = Vector2.Lerp(rectOrg.pivot, rectSource.pivot, r);
        }
        if (ssBounds != null && ssBounds_21_9 != null) ssBounds.OffsetMax = Vector2.Lerp(ssBounds.OffsetMax, ssBounds_21_9.OffsetMax, r);
    }

    /// <summary>
    /// Makes a plain frame of the reference size at the canvas's bottom left, with its 21:9 layout: larger and
    /// raised into the room the taller screen gives.
    /// </summary>
    public static void Frame(GameObject frame, float scale21x9, float raise21x9)
    {
        var rt = frame.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(720, 1280);
        rt.AnchoredPosition = Vector2.Zero;
        var source = GameObject.CreateUI("LayoutSource21_9", frame.Transform.Parent);
        var srt = source.RectTransform!;
        srt.AnchorMin = srt.AnchorMax = Vector2.Zero;
        srt.Pivot = new Vector2(0.5f, 0);
        srt.SizeDelta = rt.SizeDelta;
        // scaled about the frame's bottom centre, so she grows in place and rises
        srt.LocalScale = new Vector3(scale21x9, scale21x9, 1);
        srt.Pivot = Vector2.Zero;
        srt.AnchoredPosition = new Vector2(360 * (1 - scale21x9), raise21x9);
        var marker = source.AddComponent<CharacterLayoutSource>();
        frame.AddComponent<CharacterLayouter>(l => l.layoutSource = marker);
    }
}
