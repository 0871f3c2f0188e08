using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Weather.Settings;

/// <summary>
/// The area list: region, prefecture and city items, siblings in creation order, so an opened region or
/// prefecture shows its items right below it. It is made at each opening of the settings and destroyed at
/// each leaving; the items it made are kept in a list to destroy exactly those.
/// </summary>
public sealed class WeatherAreaCategoryList : Component
{
    public RectTransform? contentParent;
    public Prefab? areaTemplate, prefectureTemplate, cityTemplate;
    public WeatherInfoSetting? weatherInfoSetting;
    public WeatherAreaPage? weatherAreaPage;
    public ScrollRect? scroll;
    public GameObject? offset;
    public ISoundEffect? soundSE;
    public List<AreaCategoryItem> itemAreaList = new();
    public bool soundPlay = true;
    private readonly List<GameObject> created = new();

    public RectTransform? ContentParent => contentParent;
    /// <summary>Every item made by the last <see cref="CreateCategoryItem"/>, in creation order.</summary>
    public IReadOnlyList<GameObject> CreatedItems => created;

    public void CreateCategoryItem()
    {
        var info = ExcelLoader.GetExcel<CityNumberInfo>(ExcelLoader.CityInfoAssetPath);
        itemAreaList.Clear();
        if (info == null || contentParent == null) return;
        foreach (var row in info.AreaCategorySheet.Param)
        {
            var region = Make<AreaCategoryItem>(areaTemplate);
            if (region == null) return;
            region.Init(row, row.AreaName, OnSelectArea);
            itemAreaList.Add(region);
            foreach (var name in row.PrefectureName)
            {
                var prefecture = Make<AreaCategoryItem>(prefectureTemplate);
                if (prefecture == null) return;
                prefecture.Init(row, name, OnSelectPrefecture);
                region.AddItemObject(prefecture);
                prefecture.GameObject.SetActive(false);
                foreach (var city in info.APICityNumberSheet.Param.Where(c => c.PrefectureName == name))
                {
                    var item = Make<PrefectureCategoryItem>(cityTemplate);
                    if (item == null) return;
                    item.Init(city, city.CitySettingName, OnSelectCity);
                    prefecture.AddItemObject(item);
                    item.GameObject.SetActive(false);
                }
            }
        }
    }

    private T? Make<T>(Prefab? template) where T : Component
    {
        if (template == null || contentParent == null) return null;
        var go = template.Instantiate(contentParent);
        created.Add(go);
        return go.GetComponent<T>();
    }

    /// <summary>Destroys the items <see cref="CreateCategoryItem"/> made, and only those.</summary>
    public void DestroyItems()
    {
        foreach (var go in created) EngineObject.Destroy(go);
        created.Clear();
        itemAreaList.Clear();
    }

    public void OnSelectArea(AreaCategoryItem item, bool active)
    {
        if (offset != null && offset.ActiveInHierarchy) soundSE?.Play();
        // the prefectures it closes report without a sound of their own
        soundPlay = false;
        try { item.ChangeActive(active); }
        finally { soundPlay = true; }
    }

    public void OnSelectPrefecture(AreaCategoryItem item, bool active)
    {
        if (offset != null && offset.ActiveInHierarchy && soundPlay) soundSE?.Play();
        item.ChangeActiveCity(active);
    }

    public void OnSelectCity(string name, CityNumberInfo.APICityNumberParam cityParam)
    {
        var setting = weatherInfoSetting;
        if (setting != null)
        {
            switch (weatherAreaPage?.SelectAreaNo)
            {
                case 0: setting.TmpSaveDataFirst = cityParam.CityNumber; break;
                case 1: setting.TmpSaveDataSecond = cityParam.CityNumber; break;
            }
        }
        weatherAreaPage?.OnBack();
    }

    /// <summary>Every region closed, the list back at its top.</summary>
    public void CloseAllCategoryItem()
    {
        foreach (var region in itemAreaList)
            if (region.IsOpen) region.ChangeToggleState(false);
        if (scroll?.Content is { } content)
        {
            scroll.StopMovement();
            content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
        }
    }
}
