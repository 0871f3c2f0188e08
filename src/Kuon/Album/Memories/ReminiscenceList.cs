using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Row = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceParam;
using SubRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceSubTitleParam;
using Tag = Kuon.Data.Master.ReminiscenceInfo.Tag.categoryTag;
using TitleRow = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceTitleParam;

namespace Kuon.Album.Memories;

/// <summary>
/// The memories tab: categories, their sub-categories and the memories lived so far, each fold open or shut as the
/// user left it; a chosen memory is replayed after a question. The folds and the scroll position last as long as
/// the process (not saved), so the list looks the same on coming back from a replay.
/// </summary>
public sealed class ReminiscenceList : Component
{
    public const string QuestionText = "\n\n回想を行ないますか？";
    public static readonly string[] YesNoDialogButtons = ["はい", "いいえ"];
    /// <summary>Keys that, missing, keep a memory out of the list altogether.</summary>
    public static readonly int[] HidingKeys = [30030, 30040, 30060, 30070, 30080];

    public Transform? contentParent;
    public Func<Transform, ReminiscenceCategoryItem>? contentCategoryTemplate;
    public Func<Transform, ReminiscenceSubCategoryItem>? contentSubCategoryTemplate;
    public Func<Transform, ReminiscenceItem>? contentTemplate;
    public ReminiscenceInfo? info;
    public ScrollRect? scrollRect;
    public readonly List<ReminiscenceCategoryItem> categories = new();

    /// <summary>The vertical scroll position, 1 at the top.</summary>
    public static float scrollPos = 1;
    /// <summary>Whether the fold of each category tag is open.</summary>
    public static readonly List<bool> toggleState = new();
    // frames left to hold the scroll where it was, while the rows take their sizes
    private int placeScroll;
    public const int PlaceFrames = 3;

    public static bool GetToggle(int tag) => tag >= 0 && tag < toggleState.Count && toggleState[tag];

    /// <summary>A tag beyond the known ones has no state: its fold stays closed.</summary>
    public static void SetToggleState(int tag, bool on)
    {
        if (tag >= 0 && tag < toggleState.Count) toggleState[tag] = on;
    }

    private static ProductData? Products => SaveSystem.Instance?.SaveData?.ProductData;

    /// <summary>One key of a category or sub-category: in the voice training only its own key is asked for, by its kind.</summary>
    public static bool KeyPasses(Tag tag, IReadOnlyList<int> ids, IReadOnlyList<Kind> kinds, int j, ProductData? products)
    {
        int id = ids[j];
        if (tag != Tag.VoiceTraining) return products?.HasItemUnlockKey(Kind.Function, id) == true;
        if (id != ReminiscenceItem.VoiceTrainingKey) return true;
        return j < kinds.Count && products?.HasItemUnlockKey(kinds[j], id) == true;
    }

    public static bool CheckLockTitleItem(TitleRow row, ProductData? products)
    {
        if (row.isAbsolute)
        {
            for (int j = 0; j < row.funcIds.Count; j++) if (!KeyPasses(row.categoryTag, row.funcIds, row.containsType, j, products)) return false;
            return true;
        }
        return row.funcIds.Any(id => products?.HasItemUnlockKey(Kind.Function, id) == true);
    }

    public static bool CheckLockSubTitleItem(SubRow row, ProductData? products)
    {
        for (int j = 0; j < row.funcIds.Count; j++) if (!KeyPasses(row.categoryTag, row.funcIds, row.containsType, j, products)) return false;
        return true;
    }

    /// <summary>Whether a memory is listed: not while one of the hiding keys is missing.</summary>
    public static bool IsListed(Row row, ProductData? products) =>
        !row.funcIds.Any(id => Array.IndexOf(HidingKeys, id) >= 0 && products?.HasItemUnlockKey(Kind.Function, id) != true);

    protected internal override void Start() => Build();

    public void Build()
    {
        foreach (var c in contentParent?.Children.ToList() ?? []) EngineObject.Destroy(c.GameObject);
        categories.Clear();
        info ??= ExcelLoader.GetExcel<ReminiscenceInfo>(ExcelLoader.ReminiscenceInfoPath);
        while (toggleState.Count < ReminiscenceInfo.Tag.Count) toggleState.Add(false);
        if (info == null || contentParent == null || contentCategoryTemplate == null || contentSubCategoryTemplate == null || contentTemplate == null) return;
        var products = Products;
        foreach (var title in info.ReminiscenceTitleSheet.Param)
        {
            if (!CheckLockTitleItem(title, products)) continue;
            var category = contentCategoryTemplate(contentParent);
            category.Init(title);
            categories.Add(category);
            // every sub-category of the category, wherever its row stands
            foreach (var sub in info.ReminiscenceSubTitleSheet.Param)
            {
                if (sub.categoryMainTag != title.categoryTag || !CheckLockSubTitleItem(sub, products)) continue;
                var subItem = contentSubCategoryTemplate(contentParent);
                subItem.Init(sub);
                subItem.GameObject.SetActive(false);
                category.subCategoryList.Add(subItem);
                subItem.itemList.AddRange(CreateReminiscenceItem(sub.categoryTag, ReminiscenceItem.ThirdLayer));
                subItem.SetToggle();
            }
            if (title.categoryTag is not (Tag.Anniversary or Tag.VoiceTraining))
                category.itemList.AddRange(CreateReminiscenceItem(title.categoryTag, ReminiscenceItem.SecondLayer));
            category.SetToggle();
        }
        placeScroll = PlaceFrames;
    }

    public List<ReminiscenceItem> CreateReminiscenceItem(Tag categoryTag, float indent)
    {
        var list = new List<ReminiscenceItem>();
        if (info == null || contentParent == null || contentTemplate == null) return list;
        var products = Products;
        foreach (var row in info.ReminiscenceSheet.Param)
        {
            if (row.categoryTag != categoryTag || !IsListed(row, products)) continue;
            var item = contentTemplate(contentParent);
            item.Init(row, OnSelect, indent);
            item.GameObject.SetActive(false);
            list.Add(item);
        }
        return list;
    }

    protected internal override void LateUpdate()
    {
        if (placeScroll <= 0 || scrollRect == null) return;
        placeScroll--;
        scrollRect.VerticalNormalizedPosition = scrollPos;
    }

    public void OnValueChange(Vector2 vec)
    {
        if (placeScroll <= 0) scrollPos = vec.Y;
    }

    /// <summary>Back to the top with every fold shut.</summary>
    public void ResetScrollPos()
    {
        scrollPos = 1;
        for (int i = 0; i < toggleState.Count; i++) toggleState[i] = false;
        foreach (var c in categories) c.SetToggle();
        placeScroll = PlaceFrames;
    }

    public void OnSelect(Row param)
    {
        string text = ReminiscenceScene.WithName(param.title) + QuestionText;
        DialogSystem.Instance?.Show(text, YesNoDialogButtons, no =>
        {
            if (no == 0) ReminiscenceScene.Replay(param);
        });
    }
}
