using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Util;
using Kuon.Home;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Closet;

/// <summary>
/// The closet's character: the saved outfit as the loader built it, single items put on and taken off and whole
/// outfits swapped behind the loading veil, the unsaved colours on show, and how the worn set differs from the
/// saved one. The worn set is written back only by <see cref="Save"/>.
/// </summary>
public sealed class ClosetCharacter : Component
{
    /// <summary>The slot of one worn part: the clothes item and its loaded model object.</summary>
    public sealed class ModelInfo(int id, GameObject? model)
    {
        private int id = id;
        private GameObject? model = model;

        public int Id => id;
        public GameObject? Model => model;

        public void Set(int id, GameObject? model) { this.id = id; this.model = model; }

        public void Delete()
        {
            if (model != null && !model.IsDestroyed) EngineObject.Destroy(model);
            model = null;
        }
    }

    /// <summary>Special clothes (change code 3).</summary>
    public static readonly int[] CloverSet = [15430, 19240];
    /// <summary>Boutonnières (change codes 5 to 9 by place).</summary>
    public static readonly int[] BoutonniereID = [19370, 19380, 19390, 19400, 19410];

    public CharacterLoader? loader;
    public Transform? modelParent;
    public ClosetLoadUI? clothLoadUI;
    private ClosetParser? parser;
    private Action? loadEndCallback;
    private readonly ClothesParts parts = new();

    public bool IsLoading => parts.IsLoading;
    public IReadOnlyDictionary<InnerType, ModelInfo> ModelDic => parts.ModelDic;
    public Kuon.Home.ModelLinker? Linker => loader?.linker;
    /// <summary>The colours shown over the saved ones (the colour changer's unsaved edits).</summary>
    public Func<int, HSV?>? ColorOverride { get => parts.colorOverride; set => parts.colorOverride = value; }

    private static CharacterData? Chara => SaveSystem.Instance?.SaveData?.CharacterData;

    /// <summary>Slots 0 to 2 (clothes, hair, eyes) always wear something.</summary>
    public static bool IsCantNone(InnerType innerType) => (int)innerType < 3;

    public void OnLoad() => loader?.OnLoad(CharacterLoader.Mode.GameScene);

    /// <summary>Takes over the saved outfit's parts from the loader; from then on they are the closet's.</summary>
    public void Init(ClosetParser catalogue)
    {
        parser = catalogue;
        parts.modelParent = modelParent;
        if (loader != null) parts.TakeOver(loader, catalogue.GetCloth);
        else parts.loader = null;
    }

    public void SetLoadEndCallback(Action? callback) => loadEndCallback = callback;

    /// <summary>
    /// Puts the row on its slot; true when a load started. Choosing the worn item again, or a row without a
    /// model, takes the slot's item off instead (slots that cannot be empty keep theirs) and answers false.
    /// </summary>
    public bool ChangeClothes(ClothesInfo.TableParam param)
    {
        if (IsLoading) return false;
        if (string.IsNullOrEmpty(param.model) || GetClothId(param.innerType) == param.id)
        {
            RemoveInnnerType(param.innerType);
            return false;
        }
        parts.Begin([param]);
        clothLoadUI?.Enable();
        return true;
    }

    /// <summary>Replaces the whole outfit; ids the catalogue lacks are told and left out.</summary>
    public void ChangeClothes(IEnumerable<int> clothIds)
    {
        parts.Clear();
        var rows = new List<ClothesInfo.TableParam>();
        foreach (var id in clothIds)
        {
            if (parser?.GetCloth(id) is { } row) rows.Add(row);
            else Debug.LogWarning($"衣装 {id} はカタログにないため着せません");
        }
        parts.Begin(rows);
        clothLoadUI?.Enable();
    }

    public void RemoveInnnerType(InnerType innerType)
    {
        if (IsCantNone(innerType)) return;
        parts.Remove(innerType);
    }

    protected internal override void Update()
    {
        if (!parts.IsLoading || !parts.Step()) return;
        clothLoadUI?.Disable();
        loadEndCallback?.Invoke();
    }

    /// <summary>The worn set differs from the saved one.</summary>
    public bool IsChanged()
    {
        var saved = Chara?.ClothesIds ?? [];
        if (saved.Count != parts.ModelDic.Count) return true;
        return parts.ModelDic.Values.Any(m => !saved.Contains(m.Id));
    }

    public bool IsSpChanged() => NewlyWorn().Any(id => CloverSet.Contains(id));

    /// <summary>A newly worn boutonnière and its place in <see cref="BoutonniereID"/>; the first in slot order decides.</summary>
    public bool IsBoutonniereChanged(out int num)
    {
        foreach (var id in NewlyWorn())
        {
            int i = Array.IndexOf(BoutonniereID, id);
            if (i >= 0) { num = i; return true; }
        }
        num = 0;
        return false;
    }

    private IEnumerable<int> NewlyWorn()
    {
        var saved = Chara?.ClothesIds ?? [];
        return parts.ModelDic.Values.Select(m => m.Id).Where(id => !saved.Contains(id));
    }

    /// <summary>Writes the worn set and its bonus sums into the character data (not to disk).</summary>
    public void Save() => WriteWorn(Chara, GetClothIds(), parser);

    /// <summary>A worn set and its bonus sums into the character data; ids the catalogue lacks add nothing.</summary>
    public static void WriteWorn(CharacterData? chara, int[] ids, ClosetParserBase? catalogue)
    {
        if (chara == null) return;
        chara.ClothesIds = ids.ToList();
        int coin = 0, sync = 0, exp = 0;
        foreach (var id in ids)
        {
            if (catalogue?.GetCloth(id) is not { } row) continue;
            coin += row.coinBonus; sync += row.syncBonus; exp += row.expBonus;
        }
        chara.CoinBonus = coin;
        chara.SyncBonus = sync;
        chara.ExpBonus = exp;
    }

    /// <summary>Tints the worn parts: the given colours where they hold the item, else the shown ones.</summary>
    public void ChangeColor(IReadOnlyDictionary<int, HSV> dic)
    {
        var before = parts.colorOverride;
        parts.colorOverride = id => dic.TryGetValue(id, out var c) ? c : before?.Invoke(id);
        parts.TintAll();
        parts.colorOverride = before;
    }

    /// <summary>Tints the worn parts with the shown colours again.</summary>
    public void ApplyColors() => parts.TintAll();

    public bool CheckCloth(int clothId) => parts.ModelDic.Values.Any(m => m.Id == clothId);

    public int GetClothId(InnerType innerType) => parts.GetClothId(innerType);

    public int[] GetClothIds() => parts.ModelDic.Values.Select(m => m.Id).ToArray();

    protected internal override void OnDestroy() => parts.DestroyAll();
}
