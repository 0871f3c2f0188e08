/*
 * Creates UI objects with the common colours, so that the builders only give texts, sizes and
 * positions. Button is made of a Box that takes the touches and a Label on top. Hundredths and
 * Fraction split a number kept in hundredths into two texts that read as one decimal.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Study;

/// <summary>The plain building blocks of the study screens (and of the reward panels they show): boxes, labels, buttons.</summary>
public static class StudyLayout
{
    public static readonly Color Ink = new(0.3f, 0.24f, 0.28f);
    public static readonly Color Paper = new(1f, 0.985f, 0.975f, 0.96f);
    public static readonly Color Accent = new(0.93f, 0.55f, 0.63f);
    public static readonly Color Muted = new(0.72f, 0.7f, 0.72f);

    /// <summary>
    /// Raycasts are off unless asked for, so a decorative box does not catch touches meant for a
    /// control under it.
    /// </summary>
    public static GameObject Box(Transform parent, string name, Vector2 size, Vector2 pos, Color color, bool raycast = false)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = raycast; });
        return go;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 pos,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = box;
        go.RectTransform.AnchoredPosition = pos;
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = align; t.Color = color ?? Ink; t.RaycastTarget = false; });
    }

    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 pos, Color? color = null, float fontSize = 28)
    {
        // The box takes raycasts while the label does not, so a touch on the caption still reaches
        // the button.
        var go = Box(parent, name, size, pos, color ?? DialogPanels.ButtonColor, raycast: true);
        var b = go.AddComponent<Button>();
        Label(go.Transform, "Text", label, fontSize, size, Vector2.Zero, color: Color.White);
        return b;
    }

    /// <summary>
    /// 1005 gives "10" here and ".05" from Fraction, where two digits keep the leading zero.
    /// </summary>
    public static string Hundredths(int value) => (value / 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Fraction(int value) => "." + (Math.Abs(value) % 100).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
}
