using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Services;
using Kuon.Frame.Util;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using ColorCategory = Kuon.Data.Master.ClothesInfo.Parameter.Color;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Closet.Outfit;

/// <summary>
/// The wardrobe as the outfit features read it: the clothes by id, slot and type, the items of every slot the
/// current kind of outfit drawing may use, and the colour categories of the items the user has recoloured.
/// The table rows are shared by every screen and stay as loaded: the re-derived colour categories live here.
/// </summary>
public sealed class ClothesData : Singleton<ClothesData>
{
    /// <summary>The largest colour distance at which a recoloured item still gets a colour category.</summary>
    public const float FilterColorVal = 0.4f;

    private ClothesInfo clothesInfo = new();
    private CoordinateInfo coordInfo = new();
    private readonly Dictionary<InnerType, ClothesInfo.TableParam[]> innerTypeItems = new();
    private readonly Dictionary<InnerType, ClothesInfo.InnerTypesParam> innerTypeTable = new();
    private readonly Dictionary<ClothesInfo.Types.Type, ClothesInfo.TypesParam> typeTable = new();
    private readonly Dictionary<int, ClothesInfo.TableParam> clothTable = new();
    // the colour categories of recoloured items, by id
    private readonly Dictionary<int, ColorCategory[]> changedColors = new();
    private bool isOkigae;

    public ClothesData() => Initialize(false);

    public ClothesInfo ClothesInfo => clothesInfo;
    public CoordinateInfo CoordInfo => coordInfo;
    public IReadOnlyDictionary<InnerType, ClothesInfo.InnerTypesParam> InnerTypeTable => innerTypeTable;
    public IReadOnlyDictionary<ClothesInfo.Types.Type, ClothesInfo.TypesParam> TypeTable => typeTable;
    public IReadOnlyDictionary<int, ClothesInfo.TableParam> ClothTable => clothTable;
    /// <summary>The usable lists are those of situation dressing: limited to what the user owns.</summary>
    public bool IsPossessOnly => isOkigae;

    /// <summary>Reads both tables (the cached rows every screen shares) and rebuilds every index for a mode.</summary>
    public void Initialize(bool posses)
    {
        var clothes = ExcelLoader.GetExcel<ClothesInfo>(ExcelLoader.ClothesInfoPath);
        if (clothes == null) CoordLog.LogError($"{ExcelLoader.ClothesInfoPath} cannot be read: the wardrobe is empty");
        clothesInfo = clothes ?? new ClothesInfo();
        var coord = ExcelLoader.GetExcel<CoordinateInfo>(ExcelLoader.CoordinateInfoPath);
        if (coord == null) CoordLog.LogError($"{ExcelLoader.CoordinateInfoPath} cannot be read: the outfit rules are empty");
        coordInfo = coord ?? new CoordinateInfo();
        innerTypeTable.Clear();
        foreach (var row in clothesInfo.InnerTypesSheet.Param) innerTypeTable[row.InnerType] = row;
        typeTable.Clear();
        foreach (var row in clothesInfo.TypesSheet.Param) typeTable[row.Type] = row;
        clothTable.Clear();
        foreach (var row in clothesInfo.TableSheet.Param) clothTable[row.id] = row;
        InitializeInnerTypeItems(posses);
        ApplyColorChange();
    }

    /// <summary>Rebuilds the usable lists; situation dressing keeps only unlocked or owned items.</summary>
    public void InitializeInnerTypeItems(bool isOkigae)
    {
        innerTypeItems.Clear();
        var product = RecordServices.CurrentSaveData()?.ProductData;
        foreach (var slot in Enum.GetValues<InnerType>())
        {
            var rows = new List<ClothesInfo.TableParam>();
            // table order, one row per id as the id index holds it
            foreach (var row in clothesInfo.TableSheet.Param)
            {
                if (row.innerType != slot || !ReferenceEquals(clothTable.GetValueOrDefault(row.id), row) || !IsUsableItem(row, isOkigae)) continue;
                if (isOkigae && row.isLock && product?.HasItemUnlockKey(Kind.Clothes, row.id) != true) continue;
                rows.Add(row);
            }
            innerTypeItems[slot] = rows.ToArray();
        }
        this.isOkigae = isOkigae;
    }

    public void ReInitialize(bool isOkigae)
    {
        InitializeInnerTypeItems(isOkigae);
        ApplyColorChange();
    }

    /// <summary>
    /// Gives every recoloured item the colour categories nearest its new colour: as many as its table row lists,
    /// nearest first, those farther than <see cref="FilterColorVal"/> from the colour as <c>None</c>.
    /// </summary>
    public void ApplyColorChange()
    {
        changedColors.Clear();
        var colors = RecordServices.CurrentSaveData()?.CharacterData.ClothsColor;
        if (colors == null || colors.Count == 0) return;
        var presets = PresetColorData.Load()?.ColorDataList ?? [];
        var categories = Enum.GetValues<ColorCategory>();
        foreach (var (id, packed) in colors)
        {
            if (!clothTable.TryGetValue(id, out var row)) continue;
            var hsv = HSV.Unpack(packed);
            var near = categories
                .Select(c => (Distance: presets.FirstOrDefault(p => p.ClothColor == c) is { } p ? ColorUtil.GetHSVDiff_Euc(hsv, p.ColorValue.ToHsv()) : float.MaxValue, Category: c))
                .OrderBy(p => p.Distance) // stable: equal distances keep the enumeration's order
                .ToArray();
            var written = new ColorCategory[row.precolor.Count];
            for (int i = 0; i < written.Length; i++)
            {
                written[i] = i < near.Length && near[i].Distance <= FilterColorVal ? near[i].Category : ColorCategory.None;
                CoordLog.Log($"{id}の色を{written[i]}に設定");
            }
            changedColors[id] = written;
        }
    }

    /// <summary>The colour categories of an item: re-derived when the user recoloured it, else its table row's.</summary>
    public IReadOnlyList<ColorCategory> GetColors(ClothesInfo.TableParam row) =>
        changedColors.TryGetValue(row.id, out var c) && ReferenceEquals(clothTable.GetValueOrDefault(row.id), row) ? c : row.precolor;

    public bool IsUsableItem(ClothesInfo.TableParam param) => IsUsableItem(param, isOkigae);

    public static bool IsUsableItem(ClothesInfo.TableParam param, bool isOkigae) => isOkigae ? param.useOkigae : param.useFashionShow;

    /// <summary>The items the current mode may use in a slot (an empty list for a slot without any).</summary>
    public ClothesInfo.TableParam[] GetItemList(InnerType innerType) => innerTypeItems.GetValueOrDefault(innerType) ?? [];

    /// <summary>Whether the wardrobe has the item.</summary>
    public bool Has(int itemId) => clothTable.ContainsKey(itemId);

    /// <summary>The item's row; none for an id the wardrobe lacks.</summary>
    public ClothesInfo.TableParam? GetCloth(int itemId) => clothTable.GetValueOrDefault(itemId);

    /// <summary>The item's name; "" for an id the wardrobe lacks.</summary>
    public string GetName(int itemId) => clothTable.TryGetValue(itemId, out var row) ? row.name : "";

    /// <summary>The item's wearing slot; none for an id the wardrobe lacks.</summary>
    public InnerType? GetInnerType(int itemId) => clothTable.TryGetValue(itemId, out var row) ? row.innerType : null;

    /// <summary>The category of a slot; <c>None</c> for a slot the table does not list.</summary>
    public Category GetCategory(InnerType key) => innerTypeTable.TryGetValue(key, out var row) ? row.Category : Category.None;

    /// <summary>The importance of a slot; 0 for a slot the table does not list.</summary>
    public int GetImportance(InnerType key) => innerTypeTable.TryGetValue(key, out var row) ? row.Importance : 0;

    /// <summary>The first id of the list worn in the slot; 0 when none is.</summary>
    public int GetPartsId(IEnumerable<int> coordIds, InnerType part)
    {
        foreach (var id in coordIds)
            if (GetInnerType(id) == part) return id;
        return 0;
    }

    /// <summary>The ids of a list the wardrobe has, in order; each other id is logged once and left out.</summary>
    public List<int> KnownIds(IEnumerable<int> ids, string where)
    {
        var known = new List<int>();
        foreach (var id in ids)
        {
            if (Has(id)) known.Add(id);
            else CoordLog.LogWarning($"{where}: 衣装{id}はカタログにないため使いません");
        }
        return known;
    }
}
