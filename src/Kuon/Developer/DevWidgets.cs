/*
 * Builds the labels, buttons, text fields and toggles of the developer pages in code. Each factory
 * creates a UI object under the given parent, sizes and positions it through Place, adds its
 * components and returns the one that callers wire or read. Captions live in child objects with
 * fixed names, which is how ButtonLabel finds a button's text. Apart from the three shared colours
 * nothing is kept between calls.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Developer;

/// <summary>Plain controls of the developer scene: no skin, no sound, only what a maintenance tool needs.</summary>
public static class DevWidgets
{
    public static readonly Color Ink = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Panel = new(0.93f, 0.93f, 0.95f);
    public static readonly Color Accent = new(0.25f, 0.45f, 0.75f);

    /// <summary>
    /// Needs an object with a RectTransform, as CreateUI gives. The anchors are left alone, so the
    /// position is relative to whatever they are.
    /// </summary>
    public static RectTransform Place(GameObject go, Vector2 size, Vector2 pos)
    {
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 pos,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, box, pos);
        return go.AddComponent<Text>(t =>
        {
            // Labels ignore the pointer, so text lying over a field does not catch its clicks. A
            // null colour stands for Ink, which cannot be a default argument because it is not a
            // compile-time constant.
            t.Value = text; t.FontSize = size; t.Alignment = align; t.Color = color ?? Ink; t.RaycastTarget = false;
        });
    }

    /// <summary>A button with a child label "Text".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 box, Vector2 pos, Action? onClick = null)
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, box, pos);
        go.AddComponent<Image>(i => i.Color = Accent);
        var b = go.AddComponent<Button>();
        // The handler is optional: the pages pass none and add their listeners in StartPage.
        if (onClick != null) b.OnClick.AddListener(onClick);
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 26; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
        return b;
    }

    /// <summary>
    /// Works only for buttons with a "Text" child, as made by Button above.
    /// </summary>
    public static Text ButtonLabel(Button b) => b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;

    /// <summary>A one-line text field on a white box.</summary>
    public static InputField Field(Transform parent, string name, string text, Vector2 box, Vector2 pos, string hint = "")
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, box, pos);
        go.AddComponent<Image>(i => i.Color = Color.White);
        // Text and hint share one area, 8 units in from the left and right and 2 from top and
        // bottom: a 460 by 64 box leaves 444 by 60.
        var entry = Label(go.Transform, "Entry", "", 26, box - new Vector2(16, 4), Vector2.Zero, TextAnchor.MiddleLeft);
        var placeholder = Label(go.Transform, "Placeholder", hint, 24, box - new Vector2(16, 4), Vector2.Zero, TextAnchor.MiddleLeft, new Color(0.6f, 0.6f, 0.62f));
        var field = go.AddComponent<InputField>(f => { f.TextComponent = entry; f.Placeholder = placeholder; });
        // Set after the field has its text component, so there is a label to show the initial
        // text.
        field.SetTextWithoutNotify(text);
        return field;
    }

    public static Toggle Toggle(Transform parent, string name, string label, Vector2 box, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        Place(go, box, pos);
        go.AddComponent<Image>(i => i.Color = Color.White);
        var check = GameObject.CreateUI("Box", go.Transform);
        var crt = check.RectTransform!;
        // Anchored to the middle of the left edge, so the box keeps its distance from that edge
        // whatever the width of the toggle.
        crt.AnchorMin = crt.AnchorMax = new Vector2(0, 0.5f);
        crt.SizeDelta = new Vector2(40, 40);
        crt.AnchoredPosition = new Vector2(30, 0);
        check.AddComponent<Image>(i => { i.Color = Panel; i.RaycastTarget = false; });
        var mark = GameObject.CreateUI("Check", check.Transform);
        mark.RectTransform!.SizeDelta = new Vector2(26, 26);
        var markImage = mark.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        var text = GameObject.CreateUI("Label", go.Transform);
        text.RectTransform!.Stretch();
        // The caption starts 60 units in, which keeps it clear of the check box.
        text.RectTransform.OffsetMin = new Vector2(60, 0);
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 24; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; t.RaycastTarget = false; });
        // The mark, not the box around it, is the graphic that follows the on and off state.
        return go.AddComponent<Toggle>(t => t.Graphic = markImage);
    }
}
