/*
 * Holds the video lottery's rows, each with a list of item ids, written by name in the JSON, and a
 * list of whole-number counts.
 */
namespace Kuon.Data.Master;

/// <summary>The prizes of the video lottery.</summary>
public sealed class LotteryInfo : MasterDataTable
{
    public Lottery LotterySheet { get; init; } = new();

    public sealed class Lottery : MasterSheet<LotteryParam> { }

    public sealed class LotteryParam
    {
        public IReadOnlyList<ItemInfo.Item.ID> itemId { get; init; } = [];
        public IReadOnlyList<int> itemCount { get; init; } = [];
    }
}
