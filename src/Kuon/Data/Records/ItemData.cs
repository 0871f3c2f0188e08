using ID = Kuon.Data.Master.ItemInfo.Item.ID;
using Kuon.Data.Master;
using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>Counted items by item id (coins, tickets, study items, extra favourite slots).</summary>
public sealed class ItemData : ISerializationCallbackReceiver
{
    public const int FirstFavoriteCount = 3;

    [MemoryOnly] private Dictionary<ID, int> itemCount = new();
    [MemoryOnly] private string? repairNote;
    private List<int> typesSerialize = new();
    private List<int> countSerialize = new();
    [MemoryOnly] private HashSet<int> productSelected = new();
    private int[]? productSelectedSerial;

    /// <summary>First launch: the first favourite slots.</summary>
    public void Initialize() => itemCount[ID.FavoriteEx] = FirstFavoriteCount;

    public int GetItemCount(ID id) => itemCount.TryGetValue(id, out var c) ? c : 0;

    private static long Max(ID id) => RecordServices.ItemMax(id) ?? int.MaxValue;

    /// <summary>True when the count would stay within 0 and the item's maximum.</summary>
    public bool IsAddItem(ID id, int count)
    {
        long next = (long)GetItemCount(id) + count;
        return next >= 0 && next <= Max(id);
    }

    /// <summary>Adds to the count within 0 … maximum; coin and ticket counters take the requested amount.</summary>
    public void AddItem(ID id, int count)
    {
        long next = Math.Clamp((long)GetItemCount(id) + count, 0, Max(id));
        itemCount[id] = (int)next;
        if (id != ID.Coin && id != ID.Ticket) return;
        var info = RecordServices.CurrentInfoData();
        if (info == null) return;
        uint amount = (uint)Math.Abs((long)count);
        if (id == ID.Ticket)
        {
            if (count < 0) info.ConsumeTicket += amount; else info.GetTicket += amount;
        }
        else
        {
            if (count < 0) info.ConsumeMemory += amount; else info.GetMemory += amount;
        }
    }

    /// <summary>Back to the base count: 3 favourite slots, 0 for any other item; ids without an entry stay absent.</summary>
    public void ClearItemCount(ID id)
    {
        if (!itemCount.ContainsKey(id)) return;
        itemCount[id] = id == ID.FavoriteEx ? FirstFavoriteCount : 0;
    }

    public HashSet<int> ProductSelected => productSelected;

    /// <summary>What reading dropped from a damaged store, or null.</summary>
    public string? RepairNote => repairNote;

    public void OnBeforeSerialize()
    {
        typesSerialize.Clear();
        countSerialize.Clear();
        foreach (var (id, count) in itemCount)
        {
            typesSerialize.Add((int)id);
            countSerialize.Add(count);
        }
        productSelectedSerial = productSelected.ToArray();
    }

    public void OnAfterDeserialize()
    {
        itemCount.Clear();
        int n = Math.Min(typesSerialize.Count, countSerialize.Count);
        // lists of unequal length cannot say which count belongs to which item past the shorter one
        repairNote = typesSerialize.Count == countSerialize.Count ? null
            : $"its item list holds {typesSerialize.Count} item ids but {countSerialize.Count} counts; only the first {n} pairs were read";
        for (int i = 0; i < n; i++) itemCount.TryAdd((ID)typesSerialize[i], countSerialize[i]);
        productSelected = productSelectedSerial == null ? new HashSet<int>() : new HashSet<int>(productSelectedSerial);
        if (!itemCount.TryGetValue(ID.FavoriteEx, out var fav) || fav < FirstFavoriteCount) itemCount[ID.FavoriteEx] = FirstFavoriteCount;
    }
}
