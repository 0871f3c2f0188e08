/*
 * Shows one line of a set's contents as a category text and a title text, both tinted by one
 * warning flag. Create builds the row and wires its texts and colours, Enable fills and shows it,
 * and Disable hides it but keeps the object, so the row can be filled again.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Shop;

/// <summary>One row of a set's contents in the purchase dialog: its group label and the item with its category.</summary>
public sealed class ShopIncItem : Component
{
    public Text? category, title;
    public SkinColor? categoryColor, titleColor;

    public string Category => category?.Value ?? "";
    public string Title => title?.Value ?? "";
    /// <summary>True while the row is drawn in the warning colour.</summary>
    public bool IsWarn => titleColor?.ColorTag == ColorTag.Warn_main;

    public void Enable(string cate, string text, bool warn)
    {
        GameObject.SetActive(true);
        if (category != null) category.Value = cate;
        if (title != null) title.Value = text;
        var tag = warn ? ColorTag.Warn_main : ColorTag.Text_main;
        categoryColor?.Change(tag);
        // IsWarn reads its answer from this tint, so a title without a SkinColor is never reported
        // as a warning.
        titleColor?.Change(tag);
    }

    public void Disable() => GameObject.SetActive(false);

    public static ShopIncItem Create(Transform parent, int index)
    {
        // Rows stack downwards by their own height of 44: index 2 sits at -88.
        var go = ShopLayout.Empty(parent, "Row" + index, new Vector2(560, 44), new Vector2(0, -44 * index));
        // In the 560 wide row the category spans -280 to -150 and the title -140 to 280, a gap of
        // 10.
        var cate = ShopLayout.Label(go.Transform, "Category", "", 24, new Vector2(130, 44), new Vector2(-215, 0), TextAnchor.MiddleLeft);
        var text = ShopLayout.Label(go.Transform, "Title", "", 24, new Vector2(420, 44), new Vector2(70, 0), TextAnchor.MiddleLeft);
        return go.AddComponent<ShopIncItem>(r =>
        {
            r.category = cate; r.title = text;
            r.categoryColor = cate.GetComponent<SkinColor>(); r.titleColor = text.GetComponent<SkinColor>();
        });
    }
}
