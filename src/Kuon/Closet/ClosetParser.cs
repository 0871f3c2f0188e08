using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Closet;

/// <summary>
/// The closet's catalogue: every clothes row by id, the clothes the user may wear by item type, the closet-level
/// rows and the favourite-slot prices, on top of the skins, effects and functions the shop's catalogue shares.
/// </summary>
public sealed class ClosetParser : ClosetParserBase
{
    public const string AssetPath = "Assets/ClothesInfo";
    public const string ClosetLevelAssetPath = "Assets/ClosetInfo";
    public const string FunctionAssetPath = "Assets/FunctionInfo";

    private MasterDataRequest<ClothesInfo>? clothesLoadReq;
    private MasterDataRequest<ClosetInfo>? closetLevelReq;
    private MasterDataRequest<FunctionInfo>? functionReq;
    private ClothesInfo clothesInfo = new();
    private FunctionInfo? functionInfo;
    private readonly Dictionary<int, ClothesInfo.TableParam> clothes = new();
    private readonly Dictionary<CType, List<ClothesInfo.TableParam>> canClothesByType = new();
    private readonly SortedDictionary<int, ClosetInfo.TableParam> closetLevels = new();
    private ClosetInfo.FavoriteParam[] favoriteValue = [];

    public ClothesInfo ClothesInfo => clothesInfo;
    public IReadOnlyList<ClosetInfo.FavoriteParam> FavoriteValue => favoriteValue;

    /// <summary>The price of one more outfit slot with <paramref name="held"/> held: that row, past the table the last; none without rows.</summary>
    public ClosetInfo.FavoriteParam? FavoritePrice(int held) => favoriteValue.Length == 0 ? null : favoriteValue[Math.Clamp(held, 0, favoriteValue.Length - 1)];
    /// <summary>The item types that have a sheet row, in type order (the tab strip has one place per row).</summary>
    public int TypeCount => clothesInfo.TypesSheet.Param.Count;

    /// <summary>Queues the three table loads and the catalogue's build ahead of the scene's own load end.</summary>
    public void Load()
    {
        var load = LoadSystem.Instance;
        if (load == null) return;
        load.AddLoadJob(new LoadFuncData(StartLoad, PollLoad));
        load.AddLoadEndCallBack(LoadEnd, -1);
    }

    private void StartLoad()
    {
        clothesLoadReq = MasterDataLoader.LoadAsync<ClothesInfo>(AssetPath);
        closetLevelReq = MasterDataLoader.LoadAsync<ClosetInfo>(ClosetLevelAssetPath);
        functionReq = MasterDataLoader.LoadAsync<FunctionInfo>(FunctionAssetPath);
    }

    private bool PollLoad()
    {
        if (clothesLoadReq is { IsDone: false } || closetLevelReq is { IsDone: false } || functionReq is { IsDone: false }) return false;
        TakeTables(clothesLoadReq?.Table, closetLevelReq?.Table, functionReq?.Table);
        clothesLoadReq = null; closetLevelReq = null; functionReq = null;
        return true;
    }

    public void LoadEnd() => BuildLists();

    /// <summary>Builds the catalogue from tables at once (a missing one counts as empty).</summary>
    public void Build(ClothesInfo? clothesTable, ClosetInfo? closetTable, FunctionInfo? functionTable)
    {
        TakeTables(clothesTable, closetTable, functionTable);
        BuildLists();
    }

    private void TakeTables(ClothesInfo? clothesTable, ClosetInfo? closetTable, FunctionInfo? functionTable)
    {
        foreach (var (path, table) in new (string, object?)[] { (AssetPath, clothesTable), (ClosetLevelAssetPath, closetTable), (FunctionAssetPath, functionTable) })
            if (table == null) Console.Error.WriteLine("Kuon: the closet's table " + path + " cannot be read; the closet shows it empty");
        clothesInfo = clothesTable ?? new ClothesInfo();
        closetLevels.Clear();
        foreach (var row in closetTable?.TableSheet.Param ?? [])
            if (!closetLevels.TryAdd(row.level, row)) Debug.LogWarning($"クローゼットレベル {row.level} が二重に定義されています");
        favoriteValue = closetTable?.FavoriteSheet.Param.ToArray() ?? [];
        functionInfo = functionTable;
    }

    private void BuildLists()
    {
        clothes.Clear();
        canClothesByType.Clear();
        foreach (var row in clothesInfo.TableSheet.Param)
        {
            if (!clothes.TryAdd(row.id, row))
            {
                Debug.LogWarning($"衣装 {row.id} が二重に定義されています");
                continue;
            }
            if (row.isLock && !Held(Kind.Clothes, row.id)) continue;
            if (!canClothesByType.TryGetValue(row.type, out var list)) canClothesByType[row.type] = list = new List<ClothesInfo.TableParam>();
            list.Add(row);
        }
        InitSkins();
        InitEffect();
        functions.Clear();
        personalIds.Clear();
        InitFunctions(functionInfo);
    }

    public override ClothesInfo.TableParam? GetCloth(int clothId) => clothes.GetValueOrDefault(clothId);

    public bool HasCloth(int clothId) => clothes.ContainsKey(clothId);

    public ClothesInfo.InnerTypes.InnerType? GetClothesInnerType(int id) => clothes.TryGetValue(id, out var row) ? row.innerType : null;

    public IReadOnlyList<ClothesInfo.TableParam>? GetCanClothesByType(CType type) => canClothesByType.GetValueOrDefault(type);

    public bool CheckColorChangeInCanCloth() => canClothesByType.Values.Any(l => l.Any(r => r.colorChange));

    /// <summary>"【type】name": the type's line breaks become "/", and the accessory prefix goes.</summary>
    public string GetClothTypeAndName(int id)
    {
        if (!clothes.TryGetValue(id, out var row)) return "";
        return "【" + TypeName(row.type) + "】" + row.name;
    }

    /// <summary>The display name of an item type, on one line.</summary>
    public string TypeName(CType type)
    {
        int i = (int)type;
        var rows = clothesInfo.TypesSheet.Param;
        string name = i >= 0 && i < rows.Count ? rows[i].name : "";
        return name.Replace("\r\n", "/").Replace("\n", "/").Replace("アクセサリー/", "");
    }

    public IReadOnlyList<SkinInfo.DataParam> GetCanSkins() => canSkins;
    public IReadOnlyList<EffectInfo.DataParam> GetCanHomeEffect() => canEffect;
    public IReadOnlyList<EffectInfo.TouchDataParam> GetCanTouchEffect() => canTouchEffect;

    public override ClosetInfo.TableParam? GetClosetLevelInfo(int level) => closetLevels.GetValueOrDefault(level);

    public override int GetClosetLevelMax() => closetLevels.Count == 0 ? 0 : closetLevels.Keys.Max();

    public override int GetClothesCount() => canClothesByType.Values.Sum(l => l.Count);

    /// <summary>The count on one type's tab: the effect lists count one less (their "none" entry).</summary>
    public int GetClothesCount(CType type) => type switch
    {
        CType.Skin => canSkins.Count,
        CType.Effect => Math.Max(0, canEffect.Count - 1),
        CType.TouchEffect => Math.Max(0, canTouchEffect.Count - 1),
        CType.Voice => personalIds.Count(id => Held(Kind.Function, id)),
        _ => canClothesByType.TryGetValue(type, out var l) ? l.Count : 0,
    };

    /// <summary>Held, or an unlocked row of the table.</summary>
    public bool HasPossessedClothes(int id) => Held(Kind.Clothes, id) || (clothes.TryGetValue(id, out var row) && !row.isLock);
}
