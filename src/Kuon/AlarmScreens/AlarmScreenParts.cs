/*
 * Builds the plain controls of the alarm settings screens in code: rectangles, cards, labels,
 * buttons, check boxes, chips and number drums. Rect and TopBand make and place the objects, and
 * the control builders put graphics and behaviour on them and return the component a caller has to
 * wire up. Colour comes in two layers: a fixed colour is set first, then a SkinColor or SkinImage
 * on the same object ties it to a skin tag. No state is kept between calls, so their order matters
 * just for the sibling order under a common parent.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.AlarmScreens;

/// <summary>The small building blocks the alarm settings screens are laid out with (canvas units, y up).</summary>
internal static class AlarmScreenParts
{
    /// <summary>
    /// These fixed colours are set as a graphic is made. A graphic made without a tag, such as the
    /// face of a picker row, has nothing but this colour.
    /// </summary>
    public static readonly Color Ink = new(0.3f, 0.25f, 0.3f);
    public static readonly Color Card = new(1f, 1f, 1f);
    public static readonly Color Accent = new(0.93f, 0.55f, 0.63f);

    /// <summary>
    /// Leaves the anchors and pivot as CreateUI sets them, so the position counts from that default
    /// anchor. Use TopBand where the width has to follow the parent.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A rectangle across the top of its parent, <paramref name="top"/> units below the parent's top edge.</summary>
    public static RectTransform TopBand(Transform parent, string name, float top, float height, float inset = 0)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        // The pivot on the top edge keeps that edge in place when the height changes, so scroll
        // contents made with height 0 grow downwards.
        rt.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, and the x of SizeDelta is added to that span: an
        // inset of 10 gives -20, so a band in the 700-wide sleep panel is 680 wide.
        rt.SizeDelta = new Vector2(-2 * inset, height);
        rt.AnchoredPosition = new Vector2(0, -top);
        return rt;
    }

    public static Image CardImage(GameObject go, ColorTag? tag = null, Color? color = null)
    {
        var image = go.AddComponent<Image>(i => i.Color = color ?? Card);
        // Without a tag no SkinColor is attached, and the image stays in the colour passed in, or
        // in Card if that is null too.
        if (tag is { } t) go.AddComponent<SkinColor>(s => s.colorTag = t);
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, ColorTag tag = ColorTag.Text_main, bool rich = true)
    {
        var rt = Rect(parent, name, pos, box);
        var t = rt.GameObject.AddComponent<Text>(x =>
        {
            x.Value = text;
            x.FontSize = size;
            x.Alignment = align;
            x.Color = Ink;
            x.RichText = rich;
        });
        // Attached whatever the arguments, because PickerRow fetches this component from its label
        // and relies on finding it.
        rt.GameObject.AddComponent<SkinColor>(s => s.colorTag = tag);
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 pos, Vector2 size, Action? onClick,
        ImageTag image = ImageTag.Button_yes_M, float fontSize = 30)
    {
        var rt = Rect(parent, name, pos, size);
        var go = rt.GameObject;
        // the skin's picture as drawn, its label in the colour made for it; without a picture the accent stands in
        var img = go.AddComponent<Image>(i => i.Color = SkinSystem.Instance.GetSprite(image) != null ? Color.White : Accent);
        go.AddComponent<SkinImage>(s => s.spriteTag = image);
        var b = go.AddComponent<Button>(x => x.TargetGraphic = img);
        // A null handler leaves the button without a listener; the caller can still add one to the
        // returned button.
        if (onClick != null) b.OnClick.AddListener(onClick);
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = fontSize; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        // The tag that picks the picture also picks the label colour, so the two stay matched:
        // Button_no_M falls to the default arm of LabelColor and gives No_sub.
        text.AddComponent<SkinColor>(s => s.colorTag = LabelColor(image));
        return b;
    }

    /// <summary>The text colour each kind of button picture is drawn for.</summary>
    public static ColorTag LabelColor(ImageTag image) => image switch
    {
        ImageTag.Button_yes_L or ImageTag.Button_yes_M or ImageTag.Button_yes_S => ColorTag.Yes_sub,
        ImageTag.deactive_M or ImageTag.deactive_S => ColorTag.Deactive_sub,
        _ => ColorTag.No_sub,
    };

    /// <summary>A toggle drawn as a rounded box that fills while on, with its label beside it.</summary>
    public static Toggle Check(Transform parent, string name, string label, Vector2 pos, Vector2 size, float fontSize = 28)
    {
        var rt = Rect(parent, name, pos, size);
        var go = rt.GameObject;
        var back = go.AddComponent<Image>(i => i.Color = new Color(1f, 0.95f, 0.96f));
        // The box keeps to the left edge and the label takes the rest. At a width of 340 the box
        // runs from -158 to -114 and the label from -105 to 165, which leaves 9 units between
        // them.
        var box = Rect(go.Transform, "Box", new Vector2(-size.X / 2 + 34, 0), new Vector2(44, 44));
        box.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.85f, 0.8f, 0.82f); i.RaycastTarget = false; });
        var tick = Rect(box.Transform, "Tick", Vector2.Zero, new Vector2(30, 30));
        // This is the toggle's Graphic, which is visible while the toggle is on; it takes no
        // raycasts, so the background stays the target for clicks.
        var mark = tick.GameObject.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        tick.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        var text = Rect(go.Transform, "Label", new Vector2(30, 0), new Vector2(size.X - 70, size.Y));
        text.GameObject.AddComponent<Text>(t => { t.Value = label; t.FontSize = fontSize; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; });
        text.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        return go.AddComponent<Toggle>(t => { t.Graphic = mark; t.TargetGraphic = back; });
    }

    /// <summary>
    /// A day or choice chip: its label on a filled face while on, on a plain face while off (the two faces
    /// switched by a <see cref="ToggleObject"/>); the off face's label is the one recoloured by skin tag.
    /// </summary>
    public static Toggle Chip(Transform parent, string name, string label, Vector2 pos, Vector2 size, out SkinColor offLabel)
    {
        var rt = Rect(parent, name, pos, size);
        var go = rt.GameObject;
        // The hit graphic sits on the chip itself and both face images ignore raycasts, so the
        // chip can be clicked whichever face is showing.
        var hit = go.AddComponent<GraphicRayreciever>();
        var on = GameObject.CreateUI("On", go.Transform);
        on.RectTransform!.Stretch();
        on.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        on.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        var onText = GameObject.CreateUI("Text", on.Transform);
        onText.RectTransform!.Stretch();
        onText.AddComponent<Text>(t => { t.Value = label; t.FontSize = 28; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        var off = GameObject.CreateUI("Off", go.Transform);
        off.RectTransform!.Stretch();
        off.AddComponent<Image>(i => { i.Color = new Color(0.96f, 0.93f, 0.94f); i.RaycastTarget = false; });
        var offText = GameObject.CreateUI("Text", off.Transform);
        offText.RectTransform!.Stretch();
        offText.AddComponent<Text>(t => { t.Value = label; t.FontSize = 28; t.Alignment = TextAnchor.MiddleCenter; t.Color = Ink; });
        // Handed out so that the owner of the chip can change its tag; callers with no use for
        // that discard it.
        offLabel = offText.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        var toggle = go.AddComponent<Toggle>(t => t.TargetGraphic = hit);
        go.AddComponent<ToggleObject>(o => { o.onObject = on; o.offObject = off; });
        return toggle;
    }

    /// <summary>A drum of numbers (two digits); <paramref name="interval"/> scales the shown number, not the content number.</summary>
    public static VerticalScroll Drum(Transform parent, string name, Vector2 pos, Vector2 size, int count, bool limited = false, int interval = 1)
    {
        var frame = Rect(parent, name + "Frame", pos, size);
        frame.GameObject.AddComponent<Image>(i => { i.Color = new Color(1f, 0.95f, 0.96f); i.RaycastTarget = false; });
        // A number row is 0.22 of the drum's height, so about four and a half rows are in view: a
        // drum of 220 gets rows of 48.4.
        var drum = PickerBuilder.Build(frame.Transform, name, size, PickerBuilder.Row<TimeScrollItem>(size.Y * 0.22f, r => r.interval = interval), v =>
        {
            v.maxContentCount = count;
            v.isLimitInput = limited;
        });
        return drum;
    }
}
