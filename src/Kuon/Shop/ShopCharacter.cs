using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Shop;

/// <summary>
/// The shop's Kuon wearing the previewed product: the worn outfit as the loader built it, the product's clothes
/// queued over it one per slot, loaded behind the veil and shown all in one frame. Steps are queued only
/// between cycles; the worn clothes are written back only by <see cref="Save"/>.
/// </summary>
public sealed class ShopCharacter : Component
{
    public enum State { None = 0, Loading = 1 }

    public CharacterLoader? loader;
    public Transform? modelParent;
    public ClosetLoadUI? clothLoadUI;
    private ShopParser? parser;
    private Action? loadEndCallback;
    private State state;
    private readonly ClothesParts parts = new();
    // the queued steps of the next cycle: parts to load (one per slot) and slots to empty
    private readonly List<ClothesInfo.TableParam> loads = new();
    private readonly HashSet<InnerType> unloads = new();
    // slots whose shown part the product holds: kept as they are by the reset that follows
    private readonly HashSet<InnerType> reserved = new();

    public State NowState => state;
    public bool IsLoading => state == State.Loading;
    /// <summary>The parts shown, one per slot.</summary>
    public IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> ModelDic => parts.ModelDic;
    /// <summary>Steps queued for the next cycle.</summary>
    public int QueuedSteps => loads.Count + unloads.Count;
    /// <summary>Parts loading or placed hidden in the running cycle.</summary>
    public IReadOnlyList<ClothesParts.LoadExecuter>? Pending => parts.Pending;

    private static CharacterData? Chara => SaveSystem.Instance?.SaveData?.CharacterData;

    public void OnLoad() => loader?.OnLoad(CharacterLoader.Mode.GameScene);

    /// <summary>Takes over the worn outfit's parts from the loader; from then on they are the shop's.</summary>
    public void Init(ShopParser catalogue)
    {
        parser = catalogue;
        parts.modelParent = modelParent;
        if (loader != null) parts.TakeOver(loader, catalogue.GetCloth);
    }

    public void SetLoadEndCallback(Action? callback) => loadEndCallback = callback;

    public int[] GetClothIds() => parts.ModelDic.Values.Select(m => m.Id).ToArray();

    private bool Shown(int id) => parts.ModelDic.Values.Any(m => m.Id == id);
    private bool Queued(int id) => loads.Any(r => r.id == id);

    /// <summary>
    /// Queues the row's part over its slot. Ignored during a cycle, for a row without a model, for an item shown or
    /// queued already unless <paramref name="force"/>, and when its slot has a part queued already (the first wins).
    /// </summary>
    public void AddLoad(ClothesInfo.TableParam cloth, bool force)
    {
        if (IsLoading || string.IsNullOrEmpty(cloth.model)) return;
        if (Queued(cloth.id) || reserved.Contains(cloth.innerType) || loads.Any(r => r.innerType == cloth.innerType)) return;
        // a part shown already is reused, never loaded again
        if (Shown(cloth.id))
        {
            if (!force) return;
            unloads.Remove(cloth.innerType);
            reserved.Add(cloth.innerType);
            return;
        }
        unloads.Remove(cloth.innerType);
        loads.Add(cloth);
    }

    /// <summary>Queues the removal of the shown item's part.</summary>
    public void AddUnload(int clothId)
    {
        if (IsLoading) return;
        foreach (var (type, m) in parts.ModelDic)
            if (m.Id == clothId && !loads.Any(r => r.innerType == type)) unloads.Add(type);
    }

    /// <summary>Back to the worn clothes, with what was queued before in place of the worn items of those slots.</summary>
    public void AddReset() => ResetTo(Chara?.ClothesIds ?? []);

    /// <summary>
    /// The outfit shop's reset: the chosen saved outfit instead of the worn clothes (the worn ones when the choice
    /// names no outfit); once its parts show, the held loading overlay finishes.
    /// </summary>
    public void AddResetFashion()
    {
        var chara = Chara;
        int index = DataBase.Instance?.SceneContext.SelectedCoordinateIndex ?? -1;
        if (chara != null && index >= 0 && index < chara.CoordinateList.Count) ResetTo(chara.CoordinateList[index].ClothIdList);
        else
        {
            Debug.LogWarning($"コーディネート {index} がないため着ている服を表示します");
            AddReset();
        }
        StartCoroutine(ResumeAfterLoad());
    }

    private System.Collections.IEnumerator ResumeAfterLoad()
    {
        while (QueuedSteps > 0 || IsLoading) yield return null;
        LoadSystem.Instance?.ResumeLoadEnd();
    }

    private void ResetTo(IEnumerable<int> ids)
    {
        if (IsLoading) return;
        var keep = new HashSet<InnerType>();
        foreach (var id in ids)
        {
            if (parser?.GetCloth(id) is not { } row)
            {
                Debug.LogWarning($"衣装 {id} はカタログにないため着せません");
                continue;
            }
            AddLoad(row, false);
            keep.Add(row.innerType);
        }
        foreach (var r in loads) keep.Add(r.innerType);
        keep.UnionWith(reserved);
        foreach (var type in parts.ModelDic.Keys)
            if (!keep.Contains(type)) unloads.Add(type);
    }

    /// <summary>Starts a cycle with the queued steps: false when one is running.</summary>
    public bool Execute()
    {
        if (IsLoading) return false;
        state = State.Loading;
        clothLoadUI?.Enable();
        parts.BeginTogether(loads, unloads);
        loads.Clear();
        unloads.Clear();
        reserved.Clear();
        return true;
    }

    protected internal override void Update()
    {
        if (state != State.Loading) return;
        if (!parts.Step()) return;
        clothLoadUI?.Disable();
        state = State.None;
        loadEndCallback?.Invoke();
    }

    /// <summary>Writes the shown parts as the worn clothes, with their bonus sums (the caller saves).</summary>
    public void Save() => Closet.ClosetCharacter.WriteWorn(Chara, GetClothIds(), parser);

    protected internal override void OnDestroy() => parts.DestroyAll();
}
