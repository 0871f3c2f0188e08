/*
 * Binds a title row to its fold; opening shows each sub-category's row without touching that
 * sub-category's own fold, while closing shuts them all.
 */
using TitleRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceTitleParam;

namespace Kuon.Album.Memories;

/// <summary>A category: a fold over its sub-categories and its own memories.</summary>
public sealed class ReminiscenceCategoryItem : ReminiscenceFoldItem
{
    public TitleRow? param;
    public readonly List<ReminiscenceSubCategoryItem> subCategoryList = new();

    /// <summary>
    /// Without a row the tag is -1, which has no stored state, so the fold reads as closed.
    /// </summary>
    public override int Tag => param == null ? -1 : (int)param.categoryTag;

    public void Init(TitleRow row)
    {
        param = row;
        SetLabels(row.category);
    }

    protected override void ApplyFolds(bool on)
    {
        foreach (var sub in subCategoryList)
        {
            if (on) sub.GameObject.SetActive(true);
            else sub.Close();
        }
    }
}
