using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Services;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Closet;

/// <summary>
/// The fixed-parts page of situation dressing: a switch for every slot she wears something in; a fixed slot keeps
/// its item through every dressing. The ring is always fixed, and fixing every slot that could change is refused.
/// Its close runs the opener's callback first.
/// </summary>
public sealed class CommitmentSetting : Page
{
    public const string SaveText = "設定を保存しました";
    public const string CantSaveText = "全ての部位を\n固定することはできません";
    public const string YesText = "OK";
    public const string BackCheckText = "設定が変更されています<br>保存せずに画面を移動しますか？";
    public static readonly string[] YesNoButtons = ["はい", "いいえ"];

    public Transform? upperParent, lowerParent;
    public Prefab? itemTemplate;
    public GameObject? space;
    /// <summary>The back key acts only while this is the topmost thing under the pointer's ray.</summary>
    public Engine.UI.Graphic? backObject;

    private ClothesInfo clothesInfo = new();
    private readonly Dictionary<int, ClothesInfo.TableParam> clothes = new();
    private readonly SortedDictionary<InnerType, ClothesInfo.TableParam> wearClothesByType = new();
    private readonly List<CommitmentItem> commitmentItemList = new();
    private Action? callBack;
    private bool isOpen;
    private long backTakenFrame = -1;

    public bool IsOpen => isOpen;
    public IReadOnlyList<CommitmentItem> Items => commitmentItemList;
    /// <summary>The back key closed the page in this frame: the screen under it must not take the key too.</summary>
    public bool BackTakenThisFrame => backTakenFrame == Time.FrameCount;

    private static List<InnerType>? FixParts => RecordServices.CurrentSaveData()?.CharacterData.OkigaeData.FixParts;

    protected internal override void Awake()
    {
        base.Awake();
        InitClothes();
    }

    public void InitClothes()
    {
        clothesInfo = ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ClothesInfoPath) ?? new ClothesInfo();
        clothes.Clear();
        foreach (var row in clothesInfo.TableSheet.Param) clothes.TryAdd(row.id, row);
    }

    /// <summary>Opens the page on what she wears now; <paramref name="cb"/> runs when it closes.</summary>
    public void Enable(Action? cb)
    {
        callBack = cb;
        // the page may open before it was ever active
        if (clothes.Count == 0) InitClothes();
        ClearRows();
        wearClothesByType.Clear();
        SearchClothesType();
        CreateCommitItem();
        isOpen = true;
        Enable(FadeType.SlideUp);
    }

    public void SearchClothesType()
    {
        var worn = RecordServices.CurrentSaveData()?.CharacterData.ClothesIds ?? [];
        foreach (int id in worn)
            if (clothes.TryGetValue(id, out var row)) wearClothesByType[row.innerType] = row;
    }

    public void CreateCommitItem()
    {
        if (itemTemplate == null) return;
        foreach (var (slot, row) in wearClothesByType)
        {
            var parent = slot is InnerType.Clothes or InnerType.HairStyle or InnerType.eye ? upperParent : lowerParent;
            var item = itemTemplate.Instantiate(parent).GetComponent<CommitmentItem>();
            if (item == null) continue;
            item.Init((slot, row), clothesInfo);
            commitmentItemList.Add(item);
        }
        space?.Transform.SetAsLastSibling();
    }

    public void OnDecision()
    {
        if (!isOpen) return;
        if (CheckFixPartsFull())
        {
            DialogSystem.Instance?.Show(CantSaveText, YesText, null, DialogSystem.Layout.Title);
            return;
        }
        SaveFixParts();
        if (DialogSystem.Instance is { } dialogs) dialogs.Show(SaveText, YesText, _ => Disable(), DialogSystem.Layout.Title);
        else Disable();
    }

    public void OnBack()
    {
        if (!isOpen) return;
        if (!CheckChangeFixParts())
        {
            Disable();
            return;
        }
        if (DialogSystem.Instance is { } dialogs)
            dialogs.Show(BackCheckText, YesNoButtons, no => { if (no == 0) Disable(); }, DialogSystem.Layout.Title);
        else Disable();
    }

    public void SaveFixParts()
    {
        var saved = FixParts;
        if (saved == null) return;
        saved.Clear();
        foreach (var item in commitmentItemList)
            if (item.GetToggle()) saved.Add(item.Param.Slot);
        SaveSystem.Instance?.Save();
    }

    /// <summary>Whether the switched-on rows cover every slot situation dressing could change.</summary>
    public bool CheckFixPartsFull()
    {
        var data = ClothesData.Instance;
        data.InitializeInnerTypeItems(true);
        data.ApplyColorChange();
        var on = OnSlots();
        foreach (var slot in Enum.GetValues<InnerType>())
            if (data.GetItemList(slot).Length > 0 && !on.Contains(slot)) return false;
        return true;
    }

    /// <summary>Whether the switches differ from the saved list, the always-fixed ring aside.</summary>
    public bool CheckChangeFixParts()
    {
        var saved = FixParts ?? [];
        var on = OnSlots();
        return saved.Any(s => s != InnerType.ring && !on.Contains(s)) || on.Any(s => s != InnerType.ring && !saved.Contains(s));
    }

    private HashSet<InnerType> OnSlots() => commitmentItemList.Where(i => i.GetToggle()).Select(i => i.Param.Slot).ToHashSet();

    public void Disable()
    {
        if (!isOpen) return;
        isOpen = false;
        var cb = callBack;
        callBack = null;
        cb?.Invoke();
        Disable(FadeType.SlideDown);
        ClearRows();
    }

    /// <summary>The same as <see cref="Disable()"/>: the opener's callback first, then the page goes.</summary>
    public void Close() => Disable();

    private void ClearRows()
    {
        foreach (var item in commitmentItemList)
            if (item.GameObject is { IsDestroyed: false } go) EngineObject.Destroy(go);
        commitmentItemList.Clear();
    }

    protected internal override void Update()
    {
        if (!isOpen || DialogSystem.Instance is { IsShowing: true }) return;
        if (!InputSystem.GetEscapeDown()) return;
        if (backObject != null && !InputSystem.RaycastTarget(backObject)) return;
        backTakenFrame = Time.FrameCount;
        OnBack();
    }
}
