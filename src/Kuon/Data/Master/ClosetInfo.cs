using Kuon.Engine.Core;

namespace Kuon.Data.Master;

/// <summary>Closet levels with their bonuses and rewards, and the prices of extra favourite slots.</summary>
public sealed class ClosetInfo : MasterDataTable
{
    public Table TableSheet { get; init; } = new();
    public Favorite FavoriteSheet { get; init; } = new();

    public sealed class Table : MasterSheet<TableParam> { }

    public sealed class Favorite : MasterSheet<FavoriteParam>
    {
        /// <summary>The price of one more favourite slot after <paramref name="added"/> added ones: that row, clamped to the last; null for an empty sheet.</summary>
        public FavoriteParam? PriceAfter(int added) => Param.Count == 0 ? null : Param[Math.Clamp(added, 0, Param.Count - 1)];
    }

    public sealed class TableParam
    {
        public int level { get; init; }
        /// <summary>Owned clothes needed to reach the level.</summary>
        public int count { get; init; }
        public int coinBonus { get; init; }
        public int syncBonus { get; init; }
        public int expBonus { get; init; }
        public IReadOnlyList<ProductInfo.Item.Contains> getType { get; init; } = [];
        public IReadOnlyList<int> getId { get; init; } = [];
    }

    /// <summary>Row = number of slots already added, clamped to the last row.</summary>
    public sealed class FavoriteParam
    {
        public int memory { get; init; }
        public int ticket { get; init; }
    }

    public static class Color
    {
        /// <summary>Price of recolouring one item, in coins or in tickets.</summary>
        public enum Value
        {
            Memory = 5000,
            Ticket = 3,
        }
    }
}
