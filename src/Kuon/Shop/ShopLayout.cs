/*
 * Creates the UI objects that the shop's dialogs are put together from, each under a given parent
 * with a size and an anchored position. Box and Empty return the bare object, Label adds text
 * whose colour comes from the skin, and Button is a Box with a Label on top. The class keeps no
 * state, so callers hold on to what is returned and attach their own components and listeners to
 * it.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Shop;

/// <summary>The plain building blocks of the shop's dialogs: boxes, skin-coloured labels and buttons.</summary>
public static class ShopLayout
{
    public static readonly Color Paper = new(1f, 0.985f, 0.975f, 0.97f);
    public static readonly Color Veil = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// Raycast is off by default so that a decorative box lets taps through; veils, panels and
    /// buttons pass true to catch them.
    /// </summary>
    public static GameObject Box(Transform parent, string name, Vector2 size, Vector2 pos, Color color, bool raycast = false)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = raycast; });
        return go;
    }

    public static GameObject Empty(Transform parent, string name, Vector2 size, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        return go;
    }

    /// <summary>A label coloured by the skin's <paramref name="tag"/>.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 pos,
        TextAnchor align = TextAnchor.MiddleCenter, ColorTag tag = ColorTag.Text_main)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = box;
        go.RectTransform.AnchoredPosition = pos;
        var t = go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = align; t.RaycastTarget = false; });
        // SkinColor is handed the Text it colours, so the label takes a tag and no fixed Color.
        go.AddComponent<SkinColor>(c => { c.colorTag = tag; c.graphic = t; });
        return t;
    }

    /// <summary>A button with the skin's picture <paramref name="image"/> and a label coloured by <paramref name="textTag"/>.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 pos,
        ImageTag image = ImageTag.Button_yes_S, ColorTag textTag = ColorTag.Yes_sub, float fontSize = 30)
    {
        // The box is the tap area, since Label turns raycasting off for its own text and cannot
        // cover it. The label gets the box's full size and sits at its centre, so the text is
        // aligned within the whole button.
        var go = Box(parent, name, size, pos, Color.White, raycast: true);
        go.AddComponent<SkinImage>(s => s.spriteTag = image);
        var b = go.AddComponent<Button>();
        Label(go.Transform, "Text", label, fontSize, size, Vector2.Zero, tag: textTag);
        return b;
    }
}
