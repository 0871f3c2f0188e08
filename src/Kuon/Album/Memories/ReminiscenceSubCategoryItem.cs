using Kuon.Engine.Core;
using Kuon.Engine.UI;
using SubRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceSubTitleParam;

namespace Kuon.Album.Memories;

/// <summary>A sub-category: a fold over its memories.</summary>
public sealed class ReminiscenceSubCategoryItem : Component
{
    public Toggle? toggle;
    public SubRow? param;
    public Text?[] labelTexts = new Text?[2];
    /// <summary>Says whether the fold is open.</summary>
    public Text? marker;
    public const string OpenMark = "－", ClosedMark = "＋";
    public readonly List<ReminiscenceItem> itemList = new();

    public int Tag => param == null ? -1 : (int)param.categoryTag;

    public void Init(SubRow row)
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
        foreach (var item in itemList) item.GameObject.SetActive(on);
        ReminiscenceList.SetToggleState(Tag, on);
    }

    /// <summary>Folded and hidden with its category.</summary>
    public void Close()
    {
        toggle?.SetIsOnWithoutNotify(false);
        Apply(false);
        GameObject.SetActive(false);
    }
}
