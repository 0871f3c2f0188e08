using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Album.Memories;

/// <summary>A fold of the memories list: a toggle that shows or hides what lies under it, remembered by its tag.</summary>
public abstract class ReminiscenceFoldItem : Component
{
    public Toggle? toggle;
    public Text?[] labelTexts = new Text?[2];
    /// <summary>Says whether the fold is open.</summary>
    public Text? marker;
    public const string OpenMark = "－", ClosedMark = "＋";
    public readonly List<ReminiscenceItem> itemList = new();

    public abstract int Tag { get; }

    protected void SetLabels(string category)
    {
        foreach (var t in labelTexts) if (t != null) t.Value = ReminiscenceScene.WithName(category);
    }

    public void SetToggle()
    {
        bool on = ReminiscenceList.GetToggle(Tag);
        toggle?.SetIsOnWithoutNotify(on);
        Apply(on);
    }

    public void OnChangeValue(bool on) => Apply(on);

    protected void Apply(bool on)
    {
        if (marker != null) marker.Value = on ? OpenMark : ClosedMark;
        ApplyFolds(on);
        foreach (var item in itemList) item.GameObject.SetActive(on);
        ReminiscenceList.SetToggleState(Tag, on);
    }

    /// <summary>Opens or closes the folds under this one, before its own memories.</summary>
    protected virtual void ApplyFolds(bool on) { }
}
