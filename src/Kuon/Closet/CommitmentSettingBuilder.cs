/*
 * Builds the object tree of the page once, wires it and returns it switched off. The frame comes
 * first (a bar on top, a footer at the bottom, a scrolling list between), then one
 * CommitmentSetting component receives the two row groups, the spacer and a row template. No
 * garment rows are made here: the template runs later, when the setting uses it. The back and
 * decide buttons call straight into the setting, so the component has to exist before they are
 * connected.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Header;
using Kuon.Option;
using static Kuon.Launch.LaunchWidgets;

namespace Kuon.Closet;

/// <summary>Makes the fixed-parts page, hidden, in the settings pages' look: a title bar with back, the rows of what
/// she wears in two sections, and the decide button under them.</summary>
internal static class CommitmentSettingBuilder
{
    public const string Title = "こだわり設定";
    public const string Hint = "オンにした部位は、おきがえで変わりません";
    public const string UpperCaption = "基本", LowerCaption = "アクセサリー";
    public const string DecideLabel = "決定";
    /// <summary>
    /// BarHeight and FooterHeight also serve as the list's top and bottom insets, so changing one
    /// moves the list along with its bar.
    /// </summary>
    public const float RowHeight = 112, BarHeight = 100, FooterHeight = 150;
    // darker than the settings accent so white reads on it
    private static readonly Color Bar = new(0.66f, 0.25f, 0.38f);
    private static readonly Color OnColor = new(0.66f, 0.25f, 0.38f);

    public static CommitmentSetting Build(Transform parent)
    {
        // the page slides as a whole; its backdrop leaves the status header in view and the page takes every touch
        var page = Box(parent, "CommitmentSetting", Color.Clear);
        page.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var body = Box(page.Transform, "Body", OptionSceneBuilder.Backdrop);
        // Negative because offsets count upward: the body's top edge drops by the header's height
        // while the page itself keeps its full size.
        body.RectTransform!.OffsetMax = new Vector2(0, -HeaderSystem.Height);

        var bar = Box(body.Transform, "BackBar", Bar);
        var brt = bar.RectTransform!;
        brt.AnchorMin = new Vector2(0, 1); brt.AnchorMax = new Vector2(1, 1); brt.Pivot = new Vector2(0.5f, 1);
        // With the anchors spread from 0 to 1 across the top edge, a width of 0 means the parent's
        // full width; only the height is a real size.
        brt.SizeDelta = new Vector2(0, BarHeight); brt.AnchoredPosition = Vector2.Zero;
        Label(bar.Transform, "Title", Title, 36, new Vector2(420, 80), Vector2.Zero, Color.White).RaycastTarget = false;
        var back = Button(bar.Transform, "Back", "戻る", new Vector2(130, 72), new Vector2(-280, 0), Color.White, Bar);

        var list = GameObject.CreateUI("List", body.Transform);
        var lrt = list.RectTransform!;
        lrt.AnchorMin = Vector2.Zero; lrt.AnchorMax = Vector2.One;
        // The list stretches with the body and gives up 150 at the bottom and 100 at the top, so
        // rows scroll between footer and bar and not beneath them.
        lrt.OffsetMin = new Vector2(0, FooterHeight); lrt.OffsetMax = new Vector2(0, -BarHeight);
        var content = OptionSceneBuilder.ScrollPage(list, out _).Transform;
        var hint = OptionSceneBuilder.Row(content, "Hint", "", 64);
        // The row is repainted in the page's backdrop colour, so the hint reads as plain text and
        // not as another setting.
        hint.GetComponent<Image>()!.Color = OptionSceneBuilder.Backdrop;
        Label(hint.Transform, "Text", Hint, 24, new Vector2(OptionSceneBuilder.RowWidth, 56), Vector2.Zero).RaycastTarget = false;
        OptionSceneBuilder.Section(content, UpperCaption);
        var upper = Group(content, "Upper");
        OptionSceneBuilder.Section(content, LowerCaption);
        var lower = Group(content, "Lower");
        // Made after both groups, so it is the last child and keeps 24 units free below the final
        // row.
        var space = GameObject.CreateUI("Space", content);
        space.AddComponent<LayoutElement>(l => { l.MinHeight = 24; l.PreferredHeight = 24; });

        var footer = Box(body.Transform, "Footer", OptionSceneBuilder.Backdrop);
        var frt = footer.RectTransform!;
        frt.AnchorMin = Vector2.Zero; frt.AnchorMax = new Vector2(1, 0); frt.Pivot = new Vector2(0.5f, 0);
        frt.SizeDelta = new Vector2(0, FooterHeight); frt.AnchoredPosition = Vector2.Zero;
        var decide = Button(footer.Transform, "Decide", DecideLabel, new Vector2(320, 88), Vector2.Zero, OnColor, Color.White, 32);

        // The groups go in empty, together with the Row template for filling them. backObject is
        // the image of the whole bar, not the back button.
        var setting = page.AddComponent<CommitmentSetting>(s =>
        {
            s.upperParent = upper; s.lowerParent = lower; s.space = space; s.itemTemplate = Row;
            s.backObject = bar.GetComponent<Image>();
        });
        back.OnClick.AddListener(setting.OnBack);
        decide.OnClick.AddListener(setting.OnDecision);
        page.SetActive(false);
        return setting;
    }

    /// <summary>
    /// Stacks rows 8 apart. Widths are stretched to the group; heights are not, so leftover room
    /// never makes a row taller.
    /// </summary>
    private static Transform Group(Transform content, string name)
    {
        var go = GameObject.CreateUI(name, content);
        go.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 8;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });
        return go.Transform;
    }

    /// <summary>
    /// The lambda runs anew for each row made from the template, so its locals belong to that row
    /// alone. A parent is required. Texts start empty, and the CommitmentItem gets the references
    /// needed to fill them.
    /// </summary>
    private static readonly Prefab Row = new("CommitmentItem", parent =>
    {
        var row = OptionSceneBuilder.Row(parent!, "CommitmentItem", "", RowHeight);
        // Around their centres the switch covers -310 to -90 and the title -80 to 310, which
        // leaves 10 between them; widening one means moving the other.
        var sw = Box(row.Transform, "Switch", OptionSceneBuilder.SwitchOff, new Vector2(220, 76), new Vector2(-200, 0));
        var on = Box(sw.Transform, "On", OnColor);
        // Both faces and their texts let touches through, so the switch's own image, the toggle's
        // target graphic, is what gets hit.
        on.GetComponent<Image>()!.RaycastTarget = false;
        var onText = Label(on.Transform, "Text", "", 26, new Vector2(210, 70), Vector2.Zero, Color.White);
        onText.RaycastTarget = false;
        var off = Box(sw.Transform, "Off", OptionSceneBuilder.SwitchOff);
        off.GetComponent<Image>()!.RaycastTarget = false;
        var offText = Label(off.Transform, "Text", "", 26, new Vector2(210, 70), Vector2.Zero);
        offText.RaycastTarget = false;
        var title = Label(row.Transform, "Title", "", 25, new Vector2(390, RowHeight - 8), new Vector2(115, 0), align: TextAnchor.MiddleLeft);
        title.RaycastTarget = false;
        title.RichText = true;
        var toggle = sw.AddComponent<Toggle>(t => t.TargetGraphic = sw.GetComponent<Image>());
        row.AddComponent<CommitmentItem>(c =>
        {
            // buttonName is ordered on, then off. The toggle is given no graphic of its own to
            // show or hide, so both faces are handed to the item.
            c.title = title; c.buttonName = [onText, offText]; c.toggle = toggle; c.onFace = on; c.offFace = off;
        });
        return row;
    });
}
