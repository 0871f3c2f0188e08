using Kuon.Engine.Core;
using Kuon.Engine.UI;
using TitleRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceTitleParam;

namespace Kuon.Album.Memories;

/// <summary>A category: a fold over its sub-categories and its own memories.</summary>
public sealed class ReminiscenceCategoryItem : Component
{
    public Toggle? toggle;
    public TitleRow? param;
    public Text?[] labelTexts = new Text?[2];
    /// <summary>Says whether the fold is open.</summary>
    public Text? marker;
    public const string OpenMark = "－", ClosedMark = "＋";
    public readonly List<ReminiscenceSubCategoryItem> subCategoryList = new();
    public readonly List<ReminiscenceItem> itemList = new();

    public int Tag => param == null ? -1 : (int)param.categoryTag;

    public void Init(TitleRow row)
    {
        param = row;
        foreach (var t in labelTexts) if (t != null) t.Value = ReminiscenceScene.WithName(row.category);
    }

    public void SetToggle()
    {
        bool on = ReminiscenceList.GetToggle(Tag);
        toggle?.SetIsOnWithoutNotify(on);
        Apply(on);
    }

    public void OnChangeValue(bool on) => Apply(on);

    private void Apply(bool on)
    {
        if (marker != null) marker.Value = on ? OpenMark : ClosedMark;
        foreach (var sub in subCategoryList)
        {
            if (on) sub.GameObject.SetActive(true);
            else sub.Close();
        }
        foreach (var item in itemList) item.GameObject.SetActive(on);
        ReminiscenceList.SetToggleState(Tag, on);
    }
}
