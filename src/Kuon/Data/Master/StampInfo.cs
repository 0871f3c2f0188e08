using Kuon.Engine.Core;

namespace Kuon.Data.Master;

/// <summary>
/// The calendar stamps: ordered lists of 24 stamps each. A stamp is one number,
/// list index × 24 + position in the list.
/// </summary>
public sealed class StampInfo : MasterDataTable
{
    public const int StampsPerList = 24;
    public const int Stamp4NumOld = 11;

    public IReadOnlyList<StampList> StampListInfo { get; init; } = [];

    /// <summary>The stamp of a stamp number, or null when no list holds it.</summary>
    public StampItem? GetStamp(int number)
    {
        if (number < 0) return null;
        int list = number / StampsPerList, pos = number % StampsPerList;
        if (list >= StampListInfo.Count) return null;
        var items = StampListInfo[list].StampItemInfo;
        return pos < items.Count ? items[pos] : null;
    }

    public static int StampNumber(int list, int position) => list * StampsPerList + position;

    public sealed class StampList
    {
        /// <summary>The skin colour that tints the list's stamps.</summary>
        public SkinInfo.Types.Color ColorTag { get; init; }
        public IReadOnlyList<StampItem> StampItemInfo { get; init; } = [];
    }

    public sealed class StampItem
    {
        public string name { get; init; } = "";
        public string texture { get; init; } = "";
    }
}
