using SubRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceSubTitleParam;

namespace Kuon.Album.Memories;

/// <summary>A sub-category: a fold over its memories.</summary>
public sealed class ReminiscenceSubCategoryItem : ReminiscenceFoldItem
{
    public SubRow? param;

    public override int Tag => param == null ? -1 : (int)param.categoryTag;

    public void Init(SubRow row)
    {
        param = row;
        SetLabels(row.category);
    }

    /// <summary>Folded and hidden with its category.</summary>
    public void Close()
    {
        toggle?.SetIsOnWithoutNotify(false);
        Apply(false);
        GameObject.SetActive(false);
    }
}
