using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Weather.Settings;

/// <summary>A region or a prefecture of the area list: a switch that opens and closes the items below it.</summary>
public sealed class AreaCategoryItem : Component
{
    public delegate void SetActiveCallback(AreaCategoryItem item, bool active);

    public Text?[] title = new Text?[2];
    public Toggle? toggle;
    public CityNumberInfo.AreaCategoryParam? prefectureParam;
    public List<AreaCategoryItem> itemPrefectureList = new();
    public List<PrefectureCategoryItem> itemCityList = new();
    /// <summary>The mark that says whether the item is open.</summary>
    public Text? openMark;
    private SetActiveCallback? setActiveCallback;

    public Toggle? Toggle => toggle;
    public string Label => title.FirstOrDefault(t => t != null)?.Value ?? "";
    public bool IsOpen => toggle?.IsOn ?? false;

    public void Init(CityNumberInfo.AreaCategoryParam param, string text, SetActiveCallback callback)
    {
        prefectureParam = param;
        foreach (var t in title)
            if (t != null) t.Value = text;
        setActiveCallback = callback;
        toggle?.SetIsOnWithoutNotify(false);
        Mark(false);
    }

    /// <summary>Bound to the toggle: reports its state.</summary>
    public void OnChangeValue()
    {
        bool on = toggle?.IsOn ?? false;
        Mark(on);
        setActiveCallback?.Invoke(this, on);
    }

    public void ChangeToggleState(bool check)
    {
        if (toggle != null) toggle.IsOn = check;
    }

    public void AddItemObject(AreaCategoryItem item) => itemPrefectureList.Add(item);
    public void AddItemObject(PrefectureCategoryItem item) => itemCityList.Add(item);

    /// <summary>Shows or hides the region's prefectures; hiding closes each of them and hides its cities.</summary>
    public void ChangeActive(bool change)
    {
        foreach (var p in itemPrefectureList)
        {
            p.GameObject.SetActive(change);
            if (change) continue;
            p.ChangeToggleState(false);
            p.ChangeActiveCity(false);
        }
    }

    public void ChangeActiveCity(bool change)
    {
        foreach (var c in itemCityList) c.GameObject.SetActive(change);
    }

    public void OnSelectArea(bool active) => ChangeActive(active);
    public void OnSelectPrefecture(bool active) => ChangeActiveCity(active);

    private void Mark(bool open)
    {
        if (openMark != null) openMark.Value = open ? "－" : "＋";
    }
}
