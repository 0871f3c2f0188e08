/*
 * Builds the object tree of the letters tab in code and wires its components together, holding no
 * state of its own. Build makes the reading page first, because the list needs the finished
 * LetterUI to hand to each row. No rows exist when it returns: LetterList makes them later by
 * calling the template once per letter, then Init on each result. The page likewise starts empty
 * and gets its title and body from LetterUI.Open.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Album.Letters;

/// <summary>
/// Lays out the letters tab (canvas units, y up): a scrolling column of title rows in the list's parent, and the
/// reading page (title band, close button, the scrolling body) in the page's parent, out of view to the right.
/// </summary>
public static class LettersBuilder
{
    /// <summary>
    /// RowWidth also sets the width of the letter body on the reading page, so changing it affects
    /// both.
    /// </summary>
    public const float RowWidth = 648, RowHeight = 96, RowSpacing = 12;
    public const float PageHeaderHeight = 120;
    public const string NewLabel = "NEW";
    public const string CloseLabel = "閉じる";

    /// <summary>The list in <paramref name="listParent"/> and its reading page in <paramref name="pageParent"/>.</summary>
    public static LetterList Build(Transform listParent, Transform pageParent)
    {
        // Both sounds sit on the list's object and are passed on by reference; every row shares
        // the one opening sound.
        var open = Se(listParent.GameObject, SeTag.MenuSelect);
        var close = Se(listParent.GameObject, SeTag.MenuCancel);
        var ui = BuildPage(pageParent, close);
        var view = GameObject.CreateUI("LetterScroll", listParent).RectTransform!;
        view.Stretch();
        view.OffsetMin = new Vector2(0, 16);
        view.OffsetMax = new Vector2(0, -16);
        view.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.GameObject.AddComponent<RectMask2D>();
        var content = Column(view);
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        return listParent.GameObject.AddComponent<LetterList>(l =>
        {
            // LetterList.Build makes no rows while the content parent or the template is null, so
            // both have to be set before it runs.
            l.contentParent = content;
            l.letterUI = ui;
            l.letterTitleTemplate = parent => Row(parent, open);
        });
    }

    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    /// <summary>A content column at the top of the view that grows with its rows.</summary>
    internal static RectTransform Column(RectTransform view, float spacing = RowSpacing)
    {
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The width follows the view through the anchors; the height starts at zero and is set by
        // the fitter below.
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = spacing;
            // Children keep their own size and the group only places them. Ten rows of 96 with 12
            // between them give a content height of 1068.
            v.ChildControlWidth = v.ChildControlHeight = false;
            v.ChildForceExpandWidth = v.ChildForceExpandHeight = false;
            v.ChildAlignment = TextAnchor.UpperCenter;
        });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        return content;
    }

    private static LetterItem Row(Transform parent, SoundSe open)
    {
        var rt = Rect(parent, "LetterItem", Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var face = CardImage(rt.GameObject, null, Card);
        // Added here rather than through CardImage, since the item needs the reference as its bg.
        var bg = rt.GameObject.AddComponent<SkinColor>(s => { s.colorTag = ColorTag.Window_main; s.graphic = face; });
        var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = face);
        // The title spans -294 to 214 from the row's centre and the badge 222 to 306, which leaves
        // 8 units between them.
        var label = Label(rt.Transform, "Title", "", 30, new Vector2(-40, 0), new Vector2(RowWidth - 140, RowHeight - 12), TextAnchor.MiddleLeft);
        var badge = Rect(rt.Transform, "New", new Vector2(RowWidth / 2 - 60, 0), new Vector2(84, 40));
        // The badge takes no raycast, so a press on it reaches the row's face.
        CardImage(badge.GameObject, ColorTag.New_main, Accent).RaycastTarget = false;
        Label(badge.Transform, "Text", NewLabel, 22, Vector2.Zero, new Vector2(84, 40), tag: ColorTag.Text_bar);
        badge.GameObject.SetActive(false);
        var item = rt.GameObject.AddComponent<LetterItem>(i =>
        {
            i.nameText = label;
            i.labelColor = label.GameObject.GetComponent<SkinColor>();
            i.newNotification = badge.GameObject;
            i.bg = bg;
            i.button = button;
            i.soundSE = [open];
        });
        // Hooked up last because the handler belongs to the item, which takes the button as one of
        // its fields.
        button.OnClick.AddListener(item.Open);
        return item;
    }

    private static LetterUI BuildPage(Transform parent, SoundSe close)
    {
        var page = GameObject.CreateUI("LetterPage", parent).RectTransform!;
        page.Stretch();
        // The page's face takes raycasts over its whole area, so presses do not fall through to
        // the album beneath.
        CardImage(page.GameObject, ColorTag.Background_base, new Color(0.98f, 0.96f, 0.95f)).RaycastTarget = true;
        var band = TopBand(page.Transform, "Header", Kuon.Frame.Header.HeaderSystem.Height, PageHeaderHeight);
        CardImage(band.GameObject, ColorTag.Yes_main, Accent);
        var title = Label(band.Transform, "Title", "", 32, new Vector2(60, 0), new Vector2(520, PageHeaderHeight - 10), tag: ColorTag.Text_bar);
        var view = GameObject.CreateUI("Body", page.Transform).RectTransform!;
        view.Stretch();
        view.OffsetMin = new Vector2(40, 40);
        // The top inset clears the app header and the title band, plus a gap of 24.
        view.OffsetMax = new Vector2(-40, -(Kuon.Frame.Header.HeaderSystem.Height + PageHeaderHeight + 24));
        view.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.GameObject.AddComponent<RectMask2D>();
        var content = Column(view, 0);
        var body = Label(content.Transform, "Text", "", 30, Vector2.Zero, new Vector2(RowWidth - 40, 10), TextAnchor.UpperLeft);
        // The height of 10 given above is only a start: the text grows to its preferred height,
        // and the column grows with it to set the scroll range.
        body.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        var ui = page.GameObject.AddComponent<LetterUI>(u =>
        {
            u.titleText = title;
            u.letterBodyText = body;
            u.scroll = scroll;
            // LetterUI moves this rectangle out of view at Start and slides it on opening and
            // closing, unless slide actions are set.
            u.page = page;
            u.soundSE = [close];
        });
        var back = Button(band.Transform, "Close", CloseLabel, new Vector2(-285, 0), new Vector2(130, 76), ui.Close, ImageTag.Button_no_M);
        // Set after the component exists, because the button's handler is the component's own
        // Close. The escape key closes the page only when this object is set and can be hit.
        ui.backObject = back.GameObject;
        return ui;
    }
}
