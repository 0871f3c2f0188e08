namespace Kuon.Data.Master;

/// <summary>The countable items: one row per item id, with its name, maximum and effect.</summary>
public sealed class ItemInfo : MasterDataTable
{
    public Item ItemSheet { get; init; } = new();

    /// <summary>Row index = item id.</summary>
    public sealed class ItemParam
    {
        public string name { get; init; } = "";
        /// <summary>The most the user may hold (for <c>FavoriteEx</c> the most favourite slots).</summary>
        public int max { get; init; }
        /// <summary>The item's amount of effect (for a study item the sync it adds).</summary>
        public int value { get; init; }
    }

    public sealed class Item : MasterSheet<ItemParam>
    {
        public enum ID
        {
            Coin = 0,
            Ticket = 1,
            Study1 = 2,
            Study2 = 3,
            Study3 = 4,
            FavoriteEx = 5,
        }
    }
}
