/*
 * Keeps two sources of held items, owned products and items earned in play, and derives from them
 * the per-kind sets that HasItemUnlockKey and GetUnlockItemList answer from. Initialize loads the
 * product table, which maps a product to the items it contains; it must run before those sets can
 * include product items. After that AddProduct rebuilds the sets, while AddItemUnlockKey updates
 * source and result together. Sets and dictionaries are flattened to arrays and lists for storage
 * and rebuilt after reading. The closet switches and often-used ids are stored as they are.
 */
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>The inventory: owned products, the items they unlock and the items earned in play; closet switches.</summary>
public sealed class ProductData : ISerializationCallbackReceiver
{
    public const string ProductAssetPath = "Assets/ProductInfo";

    private int[]? serializeHasProducts;
    [MemoryOnly] private HashSet<int> hasProducts = new();
    private int[]? serializeUnlockProducts;
    /// <summary>
    /// Unlock keys for products are separate from ownership: a key here adds nothing to
    /// unlockItems.
    /// </summary>
    [MemoryOnly] private HashSet<int> unlockProducts = new();
    /// <summary>
    /// Derived from hasProducts, productTable and noProductUnlockItems; cleared on every rebuild,
    /// so an item added only here would be lost.
    /// </summary>
    [MemoryOnly] private Dictionary<Kind, HashSet<int>> unlockItems = new();
    [MemoryOnly] private Dictionary<Kind, HashSet<int>> noProductUnlockItems = new();
    /// <summary>
    /// Parallel lists, one pair per earned item: kind number here, item id at the same index in
    /// noProductUnlockItemIds.
    /// </summary>
    private List<int> noProductUnlockItemType = new();
    private List<int> noProductUnlockItemIds = new();
    [MemoryOnly] private ProductInfo? productInfo;
    [MemoryOnly] private Dictionary<int, ProductInfo.TableParam> productTable = new();
    private List<int> oftenUseIds = new();
    private bool syncSort;
    private bool infoSort;
    private bool chipSort;
    private bool favoriteSort;
    private bool activeShopInfo = true;
    private bool activeClosetInfo = true;
    private bool activeFavClosetInfo = true;
    private bool activeShopDescription = true;
    private bool activeClosetDescription = true;

    /// <summary>Loads the product table and derives the full inventory; once per start-up.</summary>
    public void Initialize()
    {
        productInfo = ExcelLoader.GetExcel<ProductInfo>(ProductAssetPath);
        productTable = new Dictionary<int, ProductInfo.TableParam>();
        // A failed load leaves the table empty, so start-up goes on with only the items earned in
        // play.
        if (productInfo == null) Kuon.Engine.Core.Debug.LogError("商品テーブルを読み込めませんでした: " + ProductAssetPath);
        else foreach (var row in productInfo.TableSheet.Param) productTable.TryAdd(row.id, row);
        UpdateUnlockItems();
    }

    public void AddProduct(int productId)
    {
        hasProducts.Add(productId);
        UpdateUnlockItems();
    }

    public bool HasProduct(int productId) => hasProducts.Contains(productId);
    public int HasProductCount => hasProducts.Count;

    public void AddProductUnlockKey(int productId) => unlockProducts.Add(productId);
    public bool HasProductUnlockKey(int productId) => unlockProducts.Contains(productId);

    /// <summary>Grants an item earned in play; it stays held without any product.</summary>
    public void AddItemUnlockKey(Kind kind, int itemId)
    {
        // Written to both maps: the first is stored and survives a rebuild, the second makes the
        // item held without waiting for one.
        SetOf(noProductUnlockItems, kind).Add(itemId);
        SetOf(unlockItems, kind).Add(itemId);
    }

    public bool HasItemUnlockKey(Kind kind, int itemId) => unlockItems.TryGetValue(kind, out var set) && set.Contains(itemId);

    /// <summary>The held items of a kind; a fresh empty set (not stored) when none are held.</summary>
    public HashSet<int> GetUnlockItemList(Kind kind) => unlockItems.TryGetValue(kind, out var set) ? set : new HashSet<int>();

    public bool CheckStar(int itemId) => oftenUseIds.Contains(itemId);

    public void AddOftenUse(int itemId)
    {
        if (!oftenUseIds.Contains(itemId)) oftenUseIds.Add(itemId);
    }

    public void RemoveOftenUse(int itemId) => oftenUseIds.Remove(itemId);

    public List<int> OftenUseIds => oftenUseIds;

    public void SaveToggle(bool sync, bool info, bool chip, bool favorite)
    {
        syncSort = sync;
        infoSort = info;
        chipSort = chip;
        favoriteSort = favorite;
        // The four switches are assigned first so that the requested save finds them complete;
        // until the services are linked the request does nothing.
        RecordServices.RequestSave();
    }

    public bool SyncSort => syncSort;
    public bool InfoSort => infoSort;
    public bool ChipSort => chipSort;
    public bool FavoriteSort => favoriteSort;
    public bool ActiveShopInfo { get => activeShopInfo; set => activeShopInfo = value; }
    public bool ActiveClosetInfo { get => activeClosetInfo; set => activeClosetInfo = value; }
    public bool ActiveFavClosetInfo { get => activeFavClosetInfo; set => activeFavClosetInfo = value; }
    public bool ActiveShopDescription { get => activeShopDescription; set => activeShopDescription = value; }
    public bool ActiveClosetDescription { get => activeClosetDescription; set => activeClosetDescription = value; }

    /// <summary>Idle chatter may play: relation level above 10 and the option on.</summary>
    public bool HasCanPlayIdlingVoice()
    {
        var save = RecordServices.CurrentSaveData();
        if (save?.CharacterData == null || save.OptionData == null) return false;
        // Level 10 is not enough; 11 is the first that passes.
        return save.CharacterData.NowRelationLevel > 10 && save.OptionData.IdlingVoice;
    }

    /// <summary>Rebuilds the held items from the owned products in the table and the items earned in play.</summary>
    public void UpdateUnlockItems()
    {
        unlockItems.Clear();
        foreach (var id in hasProducts)
        {
            // An owned id without a table row stays in hasProducts but yields no items.
            if (!productTable.TryGetValue(id, out var row)) continue;
            // The two columns are read as pairs, so surplus entries in the longer one are ignored:
            // 3 kinds and 2 ids give 2 items.
            int n = Math.Min(row.containsType.Count, row.containsId.Count);
            for (int i = 0; i < n; i++) SetOf(unlockItems, row.containsType[i]).Add(row.containsId[i]);
        }
        // Copies the ids into separate sets, so product items do not leak into the earned ones
        // that get stored.
        foreach (var (kind, ids) in noProductUnlockItems) SetOf(unlockItems, kind).UnionWith(ids);
    }

    private static HashSet<int> SetOf(Dictionary<Kind, HashSet<int>> map, Kind kind)
    {
        if (!map.TryGetValue(kind, out var set)) map[kind] = set = new HashSet<int>();
        return set;
    }

    public void OnBeforeSerialize()
    {
        serializeHasProducts = hasProducts.ToArray();
        serializeUnlockProducts = unlockProducts.ToArray();
        noProductUnlockItemType.Clear();
        noProductUnlockItemIds.Clear();
        foreach (var (kind, ids) in noProductUnlockItems)
        {
            foreach (var id in ids)
            {
                noProductUnlockItemType.Add((int)kind);
                noProductUnlockItemIds.Add(id);
            }
        }
    }

    public void OnAfterDeserialize()
    {
        // A null array means the stored copy had none, and the current set is kept.
        if (serializeHasProducts != null) hasProducts = new HashSet<int>(serializeHasProducts);
        if (serializeUnlockProducts != null) unlockProducts = new HashSet<int>(serializeUnlockProducts);
        noProductUnlockItems.Clear();
        int n = Math.Min(noProductUnlockItemType.Count, noProductUnlockItemIds.Count);
        for (int i = 0; i < n; i++) SetOf(noProductUnlockItems, (Kind)noProductUnlockItemType[i]).Add(noProductUnlockItemIds[i]);
        // When the table is not loaded yet, this yields only the earned items; Initialize later
        // adds those from products.
        UpdateUnlockItems();
    }
}
