using Kuon.Data.Master;

namespace Kuon.Option;

/// <summary>
/// The coins and tickets a restored character brings back: the share of the level presents of coins and tickets
/// that lie above the highest level reached, scaled to 25000 coins and 50 tickets. Counted in 64 bits, since a
/// shortfall times 25000 leaves 32 bits; never above the scale, 0 when there is nothing to share.
/// </summary>
public static class ComebackBonus
{
    public const long CoinScale = 25000;
    public const long TicketScale = 50;
    public const int CoinItem = 0;
    public const int TicketItem = 1;

    public static (int Coin, int Ticket) Compute(RelationInfo? table, int relationLevel)
    {
        long coinTotal = 0, coinShort = 0, ticketTotal = 0, ticketShort = 0;
        foreach (var row in table?.RelationSheet.Param ?? [])
        {
            int n = Math.Min(row.presentType.Count, Math.Min(row.presentId.Count, row.presentNum.Count));
            for (int j = 0; j < n; j++)
            {
                if (row.presentType[j] != RelationInfo.Relation.PresentType.Item) continue;
                long num = Math.Max(0, row.presentNum[j]);
                bool above = row.level > relationLevel;
                if (row.presentId[j] == CoinItem) { coinTotal += num; if (above) coinShort += num; }
                else if (row.presentId[j] == TicketItem) { ticketTotal += num; if (above) ticketShort += num; }
            }
        }
        return ((int)Share(coinShort, coinTotal, CoinScale), (int)Share(ticketShort, ticketTotal, TicketScale));
    }

    private static long Share(long shortfall, long total, long scale) =>
        total <= 0 ? 0 : Math.Min(scale, shortfall * scale / total);
}
