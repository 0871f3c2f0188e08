namespace Kuon.Data.Master;

/// <summary>The high-touch bonus of the waking sequence: rewards by bonus points, and its lottery.</summary>
public sealed class HTBonusInfo : MasterDataTable
{
    public Bonus BonusSheet { get; init; } = new();
    public Lottery LotterySheet { get; init; } = new();

    public sealed class Lottery : MasterSheet<LotteryParam> { }

    /// <summary>Rows in ascending <c>point</c>; the last row not above the user's points applies.</summary>
    public sealed class BonusParam
    {
        public int point { get; init; }
        public bool coin { get; init; }
        public int ticket { get; init; }
        public bool sync { get; init; }
        public int lottery { get; init; }
        public IReadOnlyList<ItemInfo.Item.ID> item { get; init; } = [];
    }

    public sealed class LotteryParam
    {
        public ItemInfo.Item.ID item { get; init; }
        public int percent { get; init; }
    }

    public sealed class Bonus : MasterSheet<BonusParam>
    {
        /// <summary>Percent factors of the coin and sync amounts.</summary>
        public enum Adjust
        {
            Coin = 33,
            Sync = 16,
        }

        public enum BonusPoint
        {
            Max = 40,
        }

        public enum Magni
        {
            Ads = 200,
        }
    }
}
