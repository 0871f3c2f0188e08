/*
 * Switches one row between two layouts, category with title or a single description line, by
 * activating the texts of one and hiding those of the other.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Closet.Favorites;

/// <summary>A row of the kept-outfit panels: a category and a garment (owned or missing), or one line of the outfit's garments.</summary>
public sealed class ClosetFavoriteFashionListItem : Component
{
    public Text? category, title, titledescription;
    public SkinColor? skincolor;

    /// <summary>
    /// An empty category blanks the text but leaves its object active; the calling panel passes one
    /// for each row after the first of a group.
    /// </summary>
    public void SetListItemNotPossessed(string category, string title, bool possession)
    {
        titledescription?.GameObject.SetActive(false);
        if (this.category != null) { this.category.GameObject.SetActive(true); this.category.Value = category ?? ""; }
        if (this.title != null) { this.title.GameObject.SetActive(true); this.title.Value = title; }
        skincolor?.Change(possession ? ColorTag.Warn_main : ColorTag.Text_main);
    }

    /// <summary>
    /// Takes the category and garment name already joined in one string, and leaves the row's
    /// colour untouched.
    /// </summary>
    public void SetListItemDescriotion(string title)
    {
        category?.GameObject.SetActive(false);
        this.title?.GameObject.SetActive(false);
        if (titledescription != null) { titledescription.GameObject.SetActive(true); titledescription.Value = title; }
    }
}
