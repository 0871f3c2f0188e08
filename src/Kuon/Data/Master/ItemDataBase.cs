using Kuon.Engine.Core;

namespace Kuon.Data.Master;

/// <summary>The item lookup: the item table's rows by item id.</summary>
public sealed class ItemDataBase
{
    public const string ProductAssetPath = "Assets/ItemInfo";

    private readonly Dictionary<ItemInfo.Item.ID, ItemInfo.ItemParam> itemInfo = new();

    public ItemDataBase()
    {
        var table = MasterDataLoader.Load<ItemInfo>(ProductAssetPath);
        if (table == null) return;
        for (int i = 0; i < table.ItemSheet.Param.Count; i++) itemInfo.Add((ItemInfo.Item.ID)i, table.ItemSheet.Param[i]);
    }

    internal ItemInfo.ItemParam? FindItem(ItemInfo.Item.ID id) => itemInfo.GetValueOrDefault(id);

    /// <summary>The most of the item the user may hold; no limit for an item without a row, so nothing held is cut away.</summary>
    public int GetItemMax(ItemInfo.Item.ID id) => Find(id)?.max ?? int.MaxValue;

    public string GetItemName(ItemInfo.Item.ID id) => Find(id)?.name ?? "";

    public int GetItemValue(ItemInfo.Item.ID id) => Find(id)?.value ?? 0;

    private ItemInfo.ItemParam? Find(ItemInfo.Item.ID id)
    {
        if (itemInfo.TryGetValue(id, out var row)) return row;
        Debug.LogError($"{ProductAssetPath}: no row for item {id}");
        return null;
    }
}
