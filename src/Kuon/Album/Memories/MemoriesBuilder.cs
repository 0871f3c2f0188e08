/*
 * Builds the widget tree of the memories tab and wires it to the list that fills it. Build makes
 * the fixed parts once, then hands ReminiscenceList three functions, and the list calls one of
 * them for each row it needs. Category, SubCategory and Memory each return an item component whose
 * fields already point at its label, marker or icon; the list then gives it its data through Init.
 * The rows share one select sound, played by the listeners attached here.
 */
using System.Numerics;
using Kuon.Album.Letters;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Album.Memories;

/// <summary>
/// Lays out the memories tab (canvas units, y up) in its parent: a band with the button that shuts every fold,
/// and a scrolling column of category, sub-category and memory rows, each level further in.
/// </summary>
public static class MemoriesBuilder
{
    /// <summary>
    /// BandHeight sets both the band's own height and the top inset of the scroll view, so the two
    /// meet exactly when it changes.
    /// </summary>
    public const float RowWidth = 648, CategoryHeight = 88, MemoryHeight = 80, BandHeight = 76;
    public const string ResetLabel = "すべて閉じる";

    public static ReminiscenceList Build(Transform parent)
    {
        var select = parent.GameObject.AddComponent<SoundSe>(s => s.Tag = SeTag.MenuSelect);
        var band = TopBand(parent, "Tools", 0, BandHeight);
        var view = GameObject.CreateUI("ReminiscenceScroll", parent).RectTransform!;
        view.Stretch();
        // A 16 unit gap stays below the view, and the top edge comes down by BandHeight so that
        // rows never scroll over the button.
        view.OffsetMin = new Vector2(0, 16);
        view.OffsetMax = new Vector2(0, -BandHeight);
        view.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.GameObject.AddComponent<RectMask2D>();
        var content = LettersBuilder.Column(view, 8);
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        var list = parent.GameObject.AddComponent<ReminiscenceList>(l =>
        {
            l.contentParent = content;
            l.scrollRect = scroll;
            // Each function makes a new row under the parent it is given; nothing is pooled, and
            // the list destroys the old rows before it builds again.
            l.contentCategoryTemplate = p => Category(p, select);
            l.contentSubCategoryTemplate = p => SubCategory(p, select);
            l.contentTemplate = p => Memory(p, select);
        });
        // Reports user scrolling to the list, which ignores these calls while it is still putting
        // the remembered position back.
        scroll.OnValueChanged.AddListener(list.OnValueChange);
        // One sound is enough here: ResetScrollPos shuts the folds through SetToggle, which sets
        // each toggle without notifying, so the folds' own listeners stay silent.
        Button(band.Transform, "ResetButton", ResetLabel, new Vector2(220, 0), new Vector2(220, 60), () => { select.Play(); list.ResetScrollPos(); }, ImageTag.Button_no_M, 24);
        return list;
    }

    // a row as wide as the column whose face starts <paramref name="indent"/> units in
    private static (RectTransform Row, GameObject Face) Row(Transform parent, string name, float height, float indent, ColorTag tag)
    {
        var rt = Rect(parent, name, Vector2.Zero, new Vector2(RowWidth, height));
        var face = GameObject.CreateUI("Face", rt.Transform).RectTransform!;
        face.Stretch();
        // Only the left edge moves, so the right edges of all levels line up: an indent of 24
        // leaves a face 624 wide in the 648 row.
        face.OffsetMin = new Vector2(indent, 0);
        var image = CardImage(face.GameObject, null, Card);
        face.GameObject.AddComponent<SkinColor>(s => { s.colorTag = tag; s.graphic = image; });
        return (rt, face.GameObject);
    }

    /// <summary>
    /// Expects the width of the visible face, not of the row. At 648 the label spans -294 to 234
    /// from the centre and the marker 254 to 314, which keeps them apart and inside the edge at
    /// 324.
    /// </summary>
    private static Toggle Fold(GameObject face, float width, string label, float size, out Text name, out Text marker)
    {
        var image = face.GetComponent<Image>();
        // The toggle has no check graphic to switch; the marker text shows its state and is
        // rewritten by ReminiscenceFoldItem.Apply.
        var toggle = face.AddComponent<Toggle>(t => { t.Graphic = null; t.TargetGraphic = image; });
        name = Label(face.Transform, "Text", label, size, new Vector2(-30, 0), new Vector2(width - 120, 70), TextAnchor.MiddleLeft);
        marker = Label(face.Transform, "Mark", ReminiscenceCategoryItem.ClosedMark, size + 4, new Vector2(width / 2 - 40, 0), new Vector2(60, 70));
        return toggle;
    }

    private static ReminiscenceCategoryItem Category(Transform parent, SoundSe select)
    {
        var (rt, face) = Row(parent, "Category", CategoryHeight, 0, ColorTag.Window_main);
        var toggle = Fold(face, RowWidth, "", 32, out var name, out var marker);
        var item = rt.GameObject.AddComponent<ReminiscenceCategoryItem>(c => { c.toggle = toggle; c.labelTexts = [name]; c.marker = marker; });
        // OnChangeValue updates the marker, shows or hides the rows beneath and stores the state,
        // so without this listener a tap would change only the toggle.
        toggle.OnValueChanged.AddListener(on => { select.Play(); item.OnChangeValue(on); });
        return item;
    }

    private static ReminiscenceSubCategoryItem SubCategory(Transform parent, SoundSe select)
    {
        // The indent is also taken off the width passed to Fold, or the marker would run past the
        // face's right edge.
        var (rt, face) = Row(parent, "SubCategory", CategoryHeight - 8, ReminiscenceItem.SecondLayer, ColorTag.Window_main);
        var toggle = Fold(face, RowWidth - ReminiscenceItem.SecondLayer, "", 28, out var name, out var marker);
        var item = rt.GameObject.AddComponent<ReminiscenceSubCategoryItem>(c => { c.toggle = toggle; c.labelTexts = [name]; c.marker = marker; });
        toggle.OnValueChanged.AddListener(on => { select.Play(); item.OnChangeValue(on); });
        return item;
    }

    private static ReminiscenceItem Memory(Transform parent, SoundSe select)
    {
        // Built at full width because the level is not known yet; Init later insets the face by 24
        // or 48.
        var rt = Rect(parent, "ReminiscenceItem", Vector2.Zero, new Vector2(RowWidth, MemoryHeight));
        var face = GameObject.CreateUI("Face", rt.Transform).RectTransform!;
        face.Stretch();
        var image = CardImage(face.GameObject, null, new Color(0.98f, 0.97f, 0.98f));
        face.GameObject.AddComponent<SkinColor>(s => { s.colorTag = ColorTag.Window_sab; s.graphic = image; });
        var button = face.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        var label = Label(face.Transform, "Text", "", 28, new Vector2(-20, 0), new Vector2(RowWidth - 200, MemoryHeight - 8), TextAnchor.MiddleLeft);
        var icon = Rect(face.Transform, "Icon", new Vector2(RowWidth / 2 - 90, 0), new Vector2(36, 36));
        CardImage(icon.GameObject, ColorTag.New_main, Accent).RaycastTarget = false;
        // Stays hidden until Init has looked at the row's identifier and title.
        icon.GameObject.SetActive(false);
        // The rectTransform is the face rather than the row, since Init shifts its left edge and
        // the row must keep the column's width.
        var item = rt.GameObject.AddComponent<ReminiscenceItem>(i => { i.labelText = label; i.button = button; i.icon = icon.GameObject; i.rectTransform = face; });
        button.OnClick.AddListener(() => { select.Play(); item.Open(); });
        return item;
    }
}
