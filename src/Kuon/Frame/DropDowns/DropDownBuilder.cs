/*
 * Assembles the object trees of a drop-down from code, with positions and sizes in canvas units.
 * Build makes the closed box with its underline, caption and arrow, then adds the DropDown that is
 * handed the caption text, the row height and the options. DefaultItem makes one list row and ends
 * with a DropDownItem holding references to the row's label and mark; the row has no text, index
 * or owner until DropDownItem.Set supplies them. The methods share no state beyond the two
 * colours.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;

namespace Kuon.Frame.DropDowns;

/// <summary>Builds drop-downs in code: the caption box with its arrow, and the rows of the open list.</summary>
public static class DropDownBuilder
{
    public static readonly Color Ink = new(0.18f, 0.23f, 0.27f);
    public static readonly Color Face = new(0.97f, 0.97f, 0.98f);

    /// <summary>A drop-down of <paramref name="size"/> canvas units at <paramref name="position"/> in its parent.</summary>
    public static DropDown Build(Transform parent, string name, Vector2 position, Vector2 size, IEnumerable<string> options, float fontSize = 30)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        go.AddComponent<Image>(i => i.Color = Face);
        var frame = GameObject.CreateUI("Frame", go.Transform).RectTransform!;
        // Both anchors lie on the box's bottom edge, so the width follows the box: SizeDelta.X of
        // 0 means full width, and 4 is the line's height.
        frame.AnchorMin = new Vector2(0, 0);
        frame.AnchorMax = new Vector2(1, 0);
        frame.Pivot = new Vector2(0.5f, 0);
        frame.SizeDelta = new Vector2(0, 4);
        frame.AnchoredPosition = Vector2.Zero;
        frame.GameObject.AddComponent<Image>(i => { i.Color = Ink; i.RaycastTarget = false; });
        frame.GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Yes_main);
        var caption = GameObject.CreateUI("Caption", go.Transform).RectTransform!;
        caption.Stretch();
        // The insets keep long text off the arrow, which takes the rightmost 56 units; 60 leaves a
        // gap of 4. In a box 400 wide the text gets 320.
        caption.OffsetMin = new Vector2(20, 0);
        caption.OffsetMax = new Vector2(-60, 0);
        var text = caption.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = Ink;
            // Without rich text, markup characters in an option appear as typed; DropDownItem.Set
            // does the same for the rows.
            t.RichText = false;
        });
        caption.GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Text_main);
        var arrow = GameObject.CreateUI("Arrow", go.Transform).RectTransform!;
        arrow.AnchorMin = arrow.AnchorMax = new Vector2(1, 0.5f);
        arrow.Pivot = new Vector2(1, 0.5f);
        arrow.SizeDelta = new Vector2(56, size.Y);
        arrow.AnchoredPosition = Vector2.Zero;
        arrow.GameObject.AddComponent<Text>(t => { t.Value = "▼"; t.FontSize = fontSize * 0.8f; t.Alignment = TextAnchor.MiddleCenter; t.Color = Ink; });
        arrow.GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Yes_main);
        var drop = go.AddComponent<DropDown>(d =>
        {
            d.captionText = text;
            // Rows are as high as the box but at least 72 units: a box of 60 gives rows of 72, one
            // of 90 gives 90.
            d.itemHeight = Math.Max(size.Y, 72);
        });
        drop.SetOptions(options);
        return drop;
    }

    /// <summary>The plain row of an open list: the text on the left, a check mark on the right.</summary>
    public static GameObject DefaultItem(RectTransform parent)
    {
        var go = GameObject.CreateUI("Item", parent);
        go.AddComponent<GraphicRayreciever>();
        var line = GameObject.CreateUI("Line", go.Transform).RectTransform!;
        line.AnchorMin = new Vector2(0, 0);
        line.AnchorMax = new Vector2(1, 0);
        line.Pivot = new Vector2(0.5f, 0);
        line.SizeDelta = new Vector2(0, 2);
        line.AnchoredPosition = Vector2.Zero;
        line.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.85f, 0.87f, 0.9f); i.RaycastTarget = false; });
        var label = GameObject.CreateUI("Label", go.Transform).RectTransform!;
        label.Stretch();
        // The right inset of 70 matches the mark's 60 units of width plus its 10 units from the
        // edge, so text and mark meet without overlapping.
        label.OffsetMin = new Vector2(24, 0);
        label.OffsetMax = new Vector2(-70, 0);
        var text = label.GameObject.AddComponent<Text>(t => { t.FontSize = 30; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; t.RichText = false; });
        label.GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Text_main);
        var check = GameObject.CreateUI("Check", go.Transform).RectTransform!;
        check.AnchorMin = check.AnchorMax = new Vector2(1, 0.5f);
        check.Pivot = new Vector2(1, 0.5f);
        check.SizeDelta = new Vector2(60, 60);
        check.AnchoredPosition = new Vector2(-10, 0);
        check.GameObject.AddComponent<Text>(t => { t.Value = "●"; t.FontSize = 26; t.Alignment = TextAnchor.MiddleCenter; t.Color = Ink; });
        check.GameObject.AddComponent<SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Yes_main);
        // The mark is passed as a whole object because DropDownItem.Set shows or hides it with
        // SetActive.
        go.AddComponent<DropDownItem>(i => { i.label = text; i.checkMark = check.GameObject; });
        return go;
    }
}
