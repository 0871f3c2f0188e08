using Kuon.Data.Master;

namespace Kuon.Closet.Favorites;

/// <summary>
/// The price of one more outfit slot, paid in coins or tickets. The caller adds the slot before the one save
/// that follows, so no payment is stored without its slot; a cancel or a payment refused calls back false.
/// </summary>
public sealed class ClosetFavoriteCheck : ClosetPayDialog<ClosetFavoriteCheck.SelectCallback>
{
    public delegate void SelectCallback(bool paid);

    private ClosetInfo.FavoriteParam? nowValue;

    public ClosetInfo.FavoriteParam? NowValue => nowValue;

    public void Initialize(ClosetParser catalogue) => parser = catalogue;

    public void Show(int nowcount, SelectCallback cb)
    {
        if (IsShowing) return;
        nowValue = parser?.FavoritePrice(nowcount);
        Open(cb, nowValue?.memory ?? 0, nowValue?.ticket ?? 0, priced: nowValue != null);
    }

    public void UseMemory() => Pay(ItemInfo.Item.ID.Coin, nowValue?.memory);
    public void UseTicket() => Pay(ItemInfo.Item.ID.Ticket, nowValue?.ticket);

    private void Pay(ItemInfo.Item.ID currency, int? price)
    {
        if (TryPay(currency, price)) Take()?.Invoke(true);
    }

    public void Cancel()
    {
        if (TryCancel()) Take()?.Invoke(false);
    }

    public void Close() => Hide();
}
