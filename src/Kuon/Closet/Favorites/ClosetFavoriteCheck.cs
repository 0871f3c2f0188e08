using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home;

namespace Kuon.Closet.Favorites;

/// <summary>
/// The price of one more outfit slot, paid in coins or tickets. The caller adds the slot before the one save
/// that follows, so no payment is stored without its slot; a cancel or a payment refused calls back false.
/// </summary>
public sealed class ClosetFavoriteCheck : DialogBase
{
    public delegate void SelectCallback(bool paid);

    public const string EnableParam = "Enable";

    public ClosetParser? parser;
    public GameObject? uiObject;
    public Animator? animator;
    public Button? useMemory, useTicket;
    public Text? memoryText, ticketText;
    private ClosetInfo.FavoriteParam? nowValue;
    private SelectCallback? selectCallback;

    public override bool IsShowing => uiObject is { ActiveSelf: true };
    public override bool IsBack => false;
    public ClosetInfo.FavoriteParam? NowValue => nowValue;

    private static ItemData? Items => SaveSystem.Instance?.SaveData?.ItemData;

    public void Initialize(ClosetParser catalogue) => parser = catalogue;

    public void Show(int nowcount, SelectCallback cb)
    {
        if (IsShowing) return;
        animator?.SetBool(EnableParam, true);
        animator?.Advance(Time.DeltaTime);
        uiObject?.SetActive(true);
        selectCallback = cb;
        nowValue = parser?.FavoritePrice(nowcount);
        int coins = nowValue?.memory ?? 0, tickets = nowValue?.ticket ?? 0;
        if (memoryText != null) memoryText.Value = coins.ToString(CultureInfo.InvariantCulture);
        if (ticketText != null) ticketText.Value = tickets.ToString(CultureInfo.InvariantCulture);
        if (useMemory != null) useMemory.Interactable = nowValue != null && (Items?.GetItemCount(ItemInfo.Item.ID.Coin) ?? 0) >= coins;
        if (useTicket != null) useTicket.Interactable = nowValue != null && (Items?.GetItemCount(ItemInfo.Item.ID.Ticket) ?? 0) >= tickets;
    }

    public void UseMemory() => Pay(ItemInfo.Item.ID.Coin, nowValue?.memory);
    public void UseTicket() => Pay(ItemInfo.Item.ID.Ticket, nowValue?.ticket);

    private void Pay(ItemInfo.Item.ID currency, int? price)
    {
        var items = Items;
        if (!IsShowing || items == null || price is not { } p || items.GetItemCount(currency) < p) return;
        items.AddItem(currency, -p);
        Close();
        Take()?.Invoke(true);
    }

    public void Cancel()
    {
        if (!IsShowing) return;
        Close();
        Take()?.Invoke(false);
    }

    private SelectCallback? Take()
    {
        var cb = selectCallback;
        selectCallback = null;
        return cb;
    }

    public void Close()
    {
        animator?.SetBool(EnableParam, false);
        if (animator == null) uiObject?.SetActive(false);
    }

    public void OnExit() { }
}
