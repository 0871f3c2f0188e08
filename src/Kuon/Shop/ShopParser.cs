/*
 * Turns five master tables into lookups by id and, together with the save, decides which products
 * the shop lists. Load queues the table requests, LoadEnd passes their results to Build, and Build
 * fills the lookups, sets aside rows with unknown contents and calls Reset. Reset runs either the
 * normal or the outfit listing; each clears and refills the tabs and the state lists and sets,
 * after which the index from content to products is rebuilt. The state and tab queries read what
 * the last pass left, so a changed save or a passed release time shows only after another Reset.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;

namespace Kuon.Shop;

/// <summary>
/// The shop's catalogue: its tables by id, and for every product whether it is listed, under which tab, in which
/// state and order. Every other part of the shop reads the products through it.
/// </summary>
public sealed class ShopParser : ClosetParserBase
{
    /// <summary>
    /// In the normal listing Has means the product itself is recorded as owned, while Already means
    /// it is not, yet each of its contents is held. None is a product that is not listed.
    /// </summary>
    public enum ShowState { None = 0, Buy = 1, Has = 2, Already = 3 }

    public const string ClothesAssetPath = "Assets/ClothesInfo";
    public const string FuncAssetPath = "Assets/FunctionInfo";
    public const string MotionAssetPath = "Assets/MotionInfo";
    public const string ClosetLevelAssetPath = "Assets/ClosetInfo";
    public const string NoTagNameWarning = "!!! カテゴリ商品に対する名前が必要です:";

    // the release rules of single products, shared with the home menu's new-product mark
    public const int UnlockMasterItemKey = 30040;
    /// <summary>
    /// Serves in two roles: as the product id that needs UnlockMasterItemKey, and as the function
    /// key that releases UnlockGymSuit.
    /// </summary>
    public const int UnlockMasterItems = 80040;
    public const int UnlockGymSuit = 11585;
    public static readonly DateTime UnlockNezuTime = new(2020, 1, 6, 11, 45, 0);
    public const int UnlockDasaNezuItems = 11575;
    public static readonly DateTime Unlock2020SummerTimeStart = new(2020, 6, 30, 11, 45, 0);
    public static readonly DateTime Unlock2020SummerTimeEnd = new(2020, 8, 31, 23, 59, 59);
    public static readonly int[] Unlock2020SummerItem = [11665, 11675, 11625, 11615];
    public static readonly int[] UnlockThirdAnv = [11835, 11845, 11855, 19370, 19380, 19390, 19400, 40790];
    public const int MasterFlower = 19410;
    public const int ThirdBGM = 85100;
    /// <summary>Products the listing does not gate; the home menu's new mark waits for <see cref="UnlockItemKey"/>.</summary>
    public static readonly int[] UnlockItems = [12215, 12225, 12245];
    public const int UnlockItemKey = 12235;
    public static readonly DateTime ThirdAnvItemStart = new(2020, 11, 27, 12, 0, 0);
    public static readonly DateTime ThirdAnvItemEnd = new(2020, 12, 17, 23, 59, 59);
    public static readonly DateTime ThirdAnvBgmStart = new(2020, 12, 11, 0, 0, 0);
    public static readonly DateTime ThirdAnvBgmEnd = new(2020, 12, 31, 23, 59, 59);

    /// <summary>
    /// Row positions in the clothes type sheet that hold the labels for skins and effects. They
    /// depend on the sheet's row order, so moving rows there changes the labels.
    /// </summary>
    private const int SkinCategoryRow = 12, EffectCategoryRow = 13;

    private ProductInfo productInfo = new();
    private ClothesInfo clothesInfo = new();
    private MotionInfo motionInfo = new();
    private FunctionInfo.Types funcType = new();
    private readonly Dictionary<int, ClothesInfo.TableParam> clothes = new();
    /// <summary>
    /// Only the clothes the user may use now, grouped by type; the lookup by id above holds locked
    /// ones as well.
    /// </summary>
    private readonly Dictionary<ClothesInfo.Types.Type, List<ClothesInfo.TableParam>> canClothesByType = new();
    private readonly Dictionary<int, MotionInfo.TableParam> motions = new();
    private readonly SortedDictionary<int, ClosetInfo.TableParam> closetLevels = new();
    /// <summary>
    /// The outer index is the tab. The normal listing uses the product's type as that index, the
    /// outfit listing fills tab 0 alone.
    /// </summary>
    private readonly List<List<ProductInfo.TableParam>> showProducts = new();
    /// <summary>
    /// These lists keep the display order, and the sets below answer membership and refuse repeated
    /// ids. Each pair must be cleared and filled together.
    /// </summary>
    private readonly List<int> buyProducts = new(), hasProducts = new(), alreadyProducts = new();
    private readonly HashSet<int> buySet = new(), hasSet = new(), alreadySet = new();
    private readonly Dictionary<int, ProductInfo.TableParam> rowsById = new();
    /// <summary>Rows whose contents the tables do not all know: never listed, never indexed.</summary>
    private readonly HashSet<ProductInfo.TableParam> badRows = new();
    /// <summary>
    /// One map per content kind, indexed by the kind's number, from a content id to the products
    /// that include it. Ids are kept apart by kind because the same number may occur in several.
    /// </summary>
    private readonly Dictionary<int, List<ProductInfo.TableParam>>[] containsTable =
        Enumerable.Range(0, (int)Kind.Num).Select(_ => new Dictionary<int, List<ProductInfo.TableParam>>()).ToArray();

    /// <summary>
    /// The requests are set from StartLoad until LoadEnd, which drops them once Build has taken
    /// their tables.
    /// </summary>
    private MasterDataRequest<ClothesInfo>? clothesReq;
    private MasterDataRequest<ProductInfo>? productReq;
    private MasterDataRequest<FunctionInfo>? functionReq;
    private MasterDataRequest<MotionInfo>? motionReq;
    private MasterDataRequest<ClosetInfo>? closetReq;

    public IReadOnlyList<IReadOnlyList<ProductInfo.TableParam>> ShowProducts => showProducts;
    public ProductInfo ProductInfo => productInfo;
    public ClothesInfo ClothesInfo => clothesInfo;
    /// <summary>The products of each state, in the order the last pass added them.</summary>
    public IReadOnlyList<int> BuyProducts => buyProducts;
    public IReadOnlyList<int> HasProducts => hasProducts;
    public IReadOnlyList<int> AlreadyProducts => alreadyProducts;

    /// <summary>Queues the table loads and the catalogue's build, ahead of the scene's own load end.</summary>
    public void Load()
    {
        var load = LoadSystem.Instance;
        if (load == null) return;
        load.AddLoadJob(new LoadFuncData(StartLoad, PollLoad));
        load.AddLoadEndCallBack(LoadEnd, -1);
    }

    private void StartLoad()
    {
        clothesReq = MasterDataLoader.LoadAsync<ClothesInfo>(ClothesAssetPath);
        productReq = MasterDataLoader.LoadAsync<ProductInfo>(ProductAssetPath);
        functionReq = MasterDataLoader.LoadAsync<FunctionInfo>(FuncAssetPath);
        motionReq = MasterDataLoader.LoadAsync<MotionInfo>(MotionAssetPath);
        closetReq = MasterDataLoader.LoadAsync<ClosetInfo>(ClosetLevelAssetPath);
    }

    /// <summary>
    /// The pattern is true for a finished request and also for a null one, so only a request that
    /// exists and is still running holds the load back.
    /// </summary>
    private bool PollLoad() =>
        clothesReq is not { IsDone: false } && productReq is not { IsDone: false } && functionReq is not { IsDone: false }
        && motionReq is not { IsDone: false } && closetReq is not { IsDone: false };

    public void LoadEnd()
    {
        Build(clothesReq?.Table, productReq?.Table, functionReq?.Table, motionReq?.Table, closetReq?.Table);
        clothesReq = null; productReq = null; functionReq = null; motionReq = null; closetReq = null;
    }

    /// <summary>Builds the lookups from the tables (a missing one counts as empty) and makes the first listing.</summary>
    public void Build(ClothesInfo? clothesTable, ProductInfo? products, FunctionInfo? functionTable, MotionInfo? motionTable, ClosetInfo? closetTable)
    {
        // A missing table is logged and loading goes on with an empty one. Products whose contents
        // belong to that table then fail the check below and are not listed.
        foreach (var (path, table) in new (string, object?)[]
                 { (ClothesAssetPath, clothesTable), (ProductAssetPath, products), (FuncAssetPath, functionTable), (MotionAssetPath, motionTable), (ClosetLevelAssetPath, closetTable) })
            if (table == null) Debug.LogError("ショップのテーブルを読み込めませんでした: " + path);
        clothesInfo = clothesTable ?? new ClothesInfo();
        productInfo = products ?? new ProductInfo();
        motionInfo = motionTable ?? new MotionInfo();
        closetLevels.Clear();
        // TryAdd keeps the first row when a level occurs twice; the lookups by id below follow the
        // same rule.
        foreach (var row in closetTable?.TableSheet.Param ?? []) closetLevels.TryAdd(row.level, row);
        clothes.Clear();
        foreach (var row in clothesInfo.TableSheet.Param) clothes.TryAdd(row.id, row);
        UpdateCanClothes();
        InitSkins();
        InitEffect();
        funcType = functionTable?.TypesSheet ?? new FunctionInfo.Types();
        InitFunctions(functionTable);
        motions.Clear();
        foreach (var row in motionInfo.TableSheet.Param) motions.TryAdd(row.id, row);
        rowsById.Clear();
        badRows.Clear();
        // This check comes after the clothes, skins, effects, functions and motions are set up,
        // since ContentExists looks in all of them. Run earlier, it would reject sound products.
        foreach (var row in productInfo.TableSheet.Param)
        {
            // Bad rows are entered here too, so GetProduct can return a product that is never
            // listed.
            rowsById.TryAdd(row.id, row);
            if (Problem(row) is { } problem)
            {
                badRows.Add(row);
                Debug.LogWarning($"商品 {row.id} は出品しません: {problem}");
            }
        }
        Reset();
    }

    /// <summary>
    /// Returns the first problem found, or null for a sound row. The counts are compared first
    /// because the loop reads both lists with one index. A row with two empty lists passes.
    /// </summary>
    private string? Problem(ProductInfo.TableParam row)
    {
        if (row.containsType.Count != row.containsId.Count)
            return $"containsType ({row.containsType.Count}) と containsId ({row.containsId.Count}) の数が違います";
        for (int i = 0; i < row.containsId.Count; i++)
            if (!ContentExists(row.containsType[i], row.containsId[i])) return $"{row.containsType[i]} {row.containsId[i]} がテーブルにありません";
        return null;
    }

    /// <summary>
    /// A kind without a case here counts as unknown, which keeps the whole product out of the shop.
    /// A new kind therefore needs its lookup added here.
    /// </summary>
    private bool ContentExists(Kind kind, int id) => kind switch
    {
        Kind.Clothes => clothes.ContainsKey(id),
        Kind.Skin => skins.ContainsKey(id),
        Kind.Function => functions.ContainsKey(id),
        Kind.Motion => motions.ContainsKey(id),
        Kind.Effect => homeEffect.ContainsKey((EffectInfo.Data.Tag)id),
        Kind.TouchEffect => touchEffect.ContainsKey((EffectInfo.TouchData.Tag)id),
        _ => false,
    };

    /// <summary>Whether the row is listed anywhere: its contents are all known to the tables.</summary>
    public bool IsSound(ProductInfo.TableParam row) => !badRows.Contains(row);

    /// <summary>
    /// A row is usable if it is not locked, or if it is locked but held. The groups are rebuilt
    /// from scratch, so they match the save at the time of the call.
    /// </summary>
    public void UpdateCanClothes()
    {
        canClothesByType.Clear();
        foreach (var row in clothesInfo.TableSheet.Param)
        {
            if (row.isLock && !Held(Kind.Clothes, row.id)) continue;
            if (!canClothesByType.TryGetValue(row.type, out var list)) canClothesByType[row.type] = list = new();
            list.Add(row);
        }
    }

    /// <summary>Lists the products anew (the normal or the outfit shop) and refreshes what the user may use.</summary>
    public void Reset()
    {
        // The scene context picks the outfit shop; without a context the normal one is listed.
        if (DataBase.Instance?.SceneContext.ClosetFavoriteToShop == true) ResetBuyProductFashion();
        else ResetBuyProductNormal();
        RebuildContainsTable();
        UpdateCanCollection();
    }

    /// <summary>
    /// Refreshes what the user may use without listing the products again, so tabs and states stay
    /// as they were.
    /// </summary>
    public void UpdateCanCollection()
    {
        UpdateCanClothes();
        UpdateCanSkins();
        UpdateCanFuncs();
        UpdateCanEffect();
    }

    /// <summary>
    /// Both listings start here. A set left uncleared would make the next pass refuse the ids it
    /// still holds.
    /// </summary>
    private void ClearListing()
    {
        showProducts.Clear();
        buyProducts.Clear(); hasProducts.Clear(); alreadyProducts.Clear();
        buySet.Clear(); hasSet.Clear(); alreadySet.Clear();
    }

    private void ResetBuyProductNormal()
    {
        ClearListing();
        var save = SaveSystem.Instance?.SaveData;
        var products = save?.ProductData;
        // Without a save the level counts as 0, so products with an unlock level above 0 are not
        // offered.
        int reached = save?.CharacterData.RelationLevel ?? 0;
        // Read once so that the whole pass judges release times by the same moment.
        var now = DateTimeEx.Now;
        foreach (var row in productInfo.TableSheet.Param)
        {
            if (badRows.Contains(row)) continue;
            var state = StateOf(row, products, reached, now);
            if (state == ShowState.None) continue;
            Add(row, state);
        }
        // Within each tab products to buy come first, then owned ones, then those already held,
        // each group in table order. If one tab's rows are A (Has), B (Already) and C (Buy), it
        // shows C, A, B.
        FillTabs(buyProducts.Concat(hasProducts).Concat(alreadyProducts));
    }

    /// <summary>
    /// The order of the tests matters. An owned product is listed whatever its lock, level or
    /// release date. One whose contents are all held skips lock and level but must be released.
    /// With unlockLevel 5 and level 3 reached, a released product is None, yet becomes Already once
    /// its contents are all held.
    /// </summary>
    private static ShowState StateOf(ProductInfo.TableParam row, ProductData? products, int reached, DateTime now)
    {
        if (products?.HasProduct(row.id) == true) return ShowState.Has;
        bool allHeld = HoldsAll(row, products);
        if (allHeld) return IsReleased(row.id, now, products) ? ShowState.Already : ShowState.None;
        if (row.isLock || reached < row.unlockLevel) return ShowState.None;
        return IsReleased(row.id, now, products) ? ShowState.Buy : ShowState.None;
    }

    /// <summary>
    /// True only if each content is held, so a partly held bundle can still be bought. A row
    /// without contents yields true, and without product data a row with contents yields false.
    /// </summary>
    private static bool HoldsAll(ProductInfo.TableParam row, ProductData? products)
    {
        for (int i = 0; i < row.containsId.Count; i++)
            if (products?.HasItemUnlockKey(row.containsType[i], row.containsId[i]) != true) return false;
        return true;
    }

    /// <summary>
    /// The key and date rules of single products: whether a product the user does not own may be offered now.
    /// A dated product is offered only strictly after its start; none is withdrawn at an end.
    /// </summary>
    public static bool IsReleased(int id, DateTime now, ProductData? products)
    {
        // Release keys are looked up as held functions; without product data no key is held.
        bool Has(int key) => products?.HasItemUnlockKey(Kind.Function, key) == true;
        if (id == UnlockMasterItems) return Has(UnlockMasterItemKey);
        if (id == UnlockGymSuit) return Has(UnlockMasterItems);
        if (id == UnlockDasaNezuItems) return now > UnlockNezuTime;
        if (Array.IndexOf(Unlock2020SummerItem, id) >= 0) return now > Unlock2020SummerTimeStart;
        if (Array.IndexOf(UnlockThirdAnv, id) >= 0) return now > ThirdAnvItemStart;
        // Compares with midnight of the start day, not the 12:00 start used for the items above.
        // At 09:00 that day the date test passes here while those items still wait; this product
        // also needs its key.
        if (id == MasterFlower) return now > ThirdAnvItemStart.Date && Has(UnlockMasterItemKey);
        if (id == ThirdBGM) return now > ThirdAnvBgmStart.Date;
        return true;
    }

    private void Add(ProductInfo.TableParam row, ShowState state)
    {
        var (list, set) = state switch
        {
            ShowState.Buy => (buyProducts, buySet),
            ShowState.Has => (hasProducts, hasSet),
            _ => (alreadyProducts, alreadySet),
        };
        // For a repeated id with the same state only the first row is added, which keeps list and
        // set in step.
        if (!set.Add(row.id)) return;
        list.Add(row.id);
    }

    private void FillTabs(IEnumerable<int> order)
    {
        foreach (var id in order)
        {
            if (!rowsById.TryGetValue(id, out var row)) continue;
            // A negative type goes to tab 0. Missing tabs up to the wanted one are created empty,
            // so a first product of type 3 yields tabs 0 to 3.
            int tab = Math.Max(0, (int)row.type);
            while (showProducts.Count <= tab) showProducts.Add(new List<ProductInfo.TableParam>());
            showProducts[tab].Add(row);
        }
    }

    private void ResetBuyProductFashion()
    {
        ClearListing();
        var save = SaveSystem.Instance?.SaveData;
        var products = save?.ProductData;
        var ch = save?.CharacterData;
        // A missing context gives -1, which the range check below turns into a warning and an
        // empty listing.
        int index = DataBase.Instance?.SceneContext.SelectedCoordinateIndex ?? -1;
        if (ch == null || index < 0 || index >= ch.CoordinateList.Count)
        {
            Debug.LogWarning($"コーディネート {index} がありません");
            return;
        }
        // Collects the outfit's clothes that the catalogue knows; the rest are logged and left
        // out.
        var outfit = new HashSet<int>();
        foreach (var id in ch.CoordinateList[index].ClothIdList)
        {
            if (clothes.ContainsKey(id)) outfit.Add(id);
            else Debug.LogWarning($"衣装 {id} はカタログにないため一覧に出しません");
        }
        var buy = new List<ProductInfo.TableParam>();
        var has = new List<ProductInfo.TableParam>();
        foreach (var row in productInfo.TableSheet.Param)
        {
            // A row without contents cannot share anything with the outfit.
            if (badRows.Contains(row) || row.containsId.Count == 0) continue;
            // One shared piece is enough to list the product. The kind is tested along with the
            // id, because a skin or function may carry the same number as a clothes item.
            bool shares = false;
            for (int i = 0; i < row.containsId.Count && !shares; i++)
                shares = row.containsType[i] == Kind.Clothes && outfit.Contains(row.containsId[i]);
            if (!shares) continue;
            // Has here means that all contents are held, whether or not the product itself was
            // bought, so this listing never uses Already. Lock, level and release date are not
            // asked: what the outfit contains is listed regardless.
            if (HoldsAll(row, products)) { if (hasSet.Add(row.id)) { hasProducts.Add(row.id); has.Add(row); } }
            else if (buySet.Add(row.id)) { buyProducts.Add(row.id); buy.Add(row); }
        }
        if (buy.Count + has.Count == 0) return;
        // One tab holds everything, with products to buy ahead of held ones. When nothing matches
        // no tab exists and GetProductCount(0) is 0.
        showProducts.Add([.. buy, .. has]);
    }

    /// <summary>
    /// Covers all sound rows, listed or not, so a content can be traced to a product that is not on
    /// offer at the moment.
    /// </summary>
    private void RebuildContainsTable()
    {
        foreach (var map in containsTable) map.Clear();
        foreach (var row in productInfo.TableSheet.Param)
        {
            if (badRows.Contains(row)) continue;
            for (int i = 0; i < row.containsId.Count; i++)
            {
                int kind = (int)row.containsType[i];
                if (kind < 0 || kind >= containsTable.Length) continue;
                if (!containsTable[kind].TryGetValue(row.containsId[i], out var list)) containsTable[kind][row.containsId[i]] = list = new();
                // Stops a product from appearing twice when it names the same content twice. Rows
                // are processed one after another, so an earlier entry of this row can only be the
                // last in the list.
                if (list.Count == 0 || !ReferenceEquals(list[^1], row)) list.Add(row);
            }
        }
    }

    public bool IsBuyProducts(int id) => buySet.Contains(id);
    public bool IsHasProducts(int id) => hasSet.Contains(id);
    public bool IsAlreadyProducts(int id) => alreadySet.Contains(id);

    /// <summary>
    /// Buy is tested first, so an id that repeated rows put into two sets is reported as Buy.
    /// </summary>
    public ShowState GetState(int id) =>
        buySet.Contains(id) ? ShowState.Buy : hasSet.Contains(id) ? ShowState.Has : alreadySet.Contains(id) ? ShowState.Already : ShowState.None;

    /// <summary>
    /// A tab that was not created counts as empty, so callers can ask for any number before they
    /// index ShowProducts.
    /// </summary>
    public int GetProductCount(int type) => type >= 0 && type < showProducts.Count ? showProducts[type].Count : 0;

    public ProductInfo.TableParam? GetProduct(int id) => rowsById.GetValueOrDefault(id);

    /// <summary>The products that contain the item, in table order; none when no product does.</summary>
    public IReadOnlyList<ProductInfo.TableParam>? IncContains(Kind contains, int id) =>
        (int)contains >= 0 && (int)contains < containsTable.Length && containsTable[(int)contains].TryGetValue(id, out var list) ? list : null;

    /// <summary>
    /// Searches all clothes, locked ones included, so products not yet owned can be shown.
    /// </summary>
    public override ClothesInfo.TableParam? GetCloth(int id) => clothes.GetValueOrDefault(id);
    public MotionInfo.TableParam? GetMotion(int id) => motions.GetValueOrDefault(id);
    public ClothesInfo.InnerTypes.InnerType? GetClothesInnerType(int id) => GetCloth(id)?.innerType;
    public EffectInfo.DataParam? GetEffect(int id) => GetHomeEffect((EffectInfo.Data.Tag)id);
    public EffectInfo.TouchDataParam? GetTouchEffect(int id) => GetTouchEffect((EffectInfo.TouchData.Tag)id);

    public override ClosetInfo.TableParam? GetClosetLevelInfo(int level) => closetLevels.GetValueOrDefault(level);
    /// <summary>
    /// Returns 0 for an empty table because Max throws on an empty sequence.
    /// </summary>
    public override int GetClosetLevelMax() => closetLevels.Count == 0 ? 0 : closetLevels.Keys.Max();
    /// <summary>
    /// Counts the clothes the user may use now, as of the last UpdateCanClothes, not the whole
    /// table.
    /// </summary>
    public override int GetClothesCount() => canClothesByType.Values.Sum(l => l.Count);

    /// <summary>True when a clothes item of the product may be recoloured.</summary>
    public bool CheckColorChange(ProductInfo.TableParam product)
    {
        // GetProduct can hand out a row whose two lists differ in length; the shorter length keeps
        // the index valid for both.
        int n = Math.Min(product.containsType.Count, product.containsId.Count);
        for (int i = 0; i < n; i++)
            if (product.containsType[i] == Kind.Clothes && GetCloth(product.containsId[i]) is { colorChange: true }) return true;
        return false;
    }

    public string GetContainsName(Kind contains, int id) => contains switch
    {
        Kind.Clothes => GetCloth(id)?.name ?? "",
        Kind.Skin => GetSkin(id)?.name ?? "",
        Kind.Function => GetFunction(id)?.name ?? "",
        _ => "",
    };

    /// <summary>A content's name behind its category label, as the purchase dialog lists it.</summary>
    public string GetContainsNameToTag(Kind contains, int id)
    {
        switch (contains)
        {
            case Kind.Clothes:
                var cloth = GetCloth(id);
                if (cloth == null) return "";
                // The first Replace turns the line break into a slash, and the second relies on
                // that slash to drop the accessory prefix. "アクセサリー\n帽子" becomes "アクセサリー/帽子" and
                // then 【帽子】 before the name.
                return "【" + ClothesTypeName((int)cloth.type).Replace("\n", "/").Replace("アクセサリー/", "") + "】" + cloth.name;
            case Kind.Skin:
                // An unknown skin still yields the bracketed label with no name behind it, whereas
                // unknown clothes and functions yield an empty string.
                return "【" + ClothesTypeName(SkinCategoryRow).Replace("\n", "/") + "】" + (GetSkin(id)?.name ?? "");
            case Kind.Function:
                var func = GetFunction(id);
                if (func == null) return "";
                // The function's type number is used as a row index into the type sheet; outside
                // its range the brackets stay empty.
                int t = (int)func.type;
                string typeName = t >= 0 && t < funcType.Param.Count ? funcType.Param[t].name : "";
                return "【" + typeName.Replace("\n", "/") + "】" + func.name;
            case Kind.Motion:
                return GetMotion(id)?.name ?? "";
            case Kind.Effect:
                return "【" + ClothesTypeName(EffectCategoryRow).Replace("\n", "") + "】" + (GetEffect(id)?.name ?? "");
            default:
                // Touch effects end up here as well, since they have no case above: a warning is
                // logged and the name is empty.
                Debug.LogWarning(NoTagNameWarning + contains);
                return "";
        }
    }

    /// <summary>
    /// Rows are addressed by position, and one outside the sheet gives an empty label, as when the
    /// clothes table failed to load.
    /// </summary>
    private string ClothesTypeName(int row)
    {
        var rows = clothesInfo.TypesSheet.Param;
        return row >= 0 && row < rows.Count ? rows[row].name : "";
    }
}
