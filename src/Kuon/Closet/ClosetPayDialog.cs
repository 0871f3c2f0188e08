using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home;

namespace Kuon.Closet;

/// <summary>
/// A closet price dialog: shown with a coin and a ticket price, each pay button usable only while that much is
/// held; paying takes the currency and closes, and the answer goes once to the callback given when shown.
/// The save that follows is the caller's, so a payment is never stored without what it bought.
/// </summary>
public abstract class ClosetPayDialog<TCallback> : DialogBase where TCallback : Delegate
{
    public const string EnableParam = "Enable";

    public ClosetParser? parser;
    public GameObject? uiObject;
    public Animator? animator;
    public Button? useMemory, useTicket;
    public Text? memoryText, ticketText;
    private TCallback? selectCallback;

    public override bool IsShowing => uiObject is { ActiveSelf: true };
    public override bool IsBack => false;

    protected static ItemData? Items => SaveSystem.Instance?.SaveData?.ItemData;

    /// <summary>Shows the prices; false (and nothing changed) while it is already showing.</summary>
    protected bool Open(TCallback cb, int coins, int tickets, bool priced = true)
    {
        if (IsShowing) return false;
        animator?.SetBool(EnableParam, true);
        animator?.Advance(Time.DeltaTime);
        uiObject?.SetActive(true);
        selectCallback = cb;
        if (memoryText != null) memoryText.Value = coins.ToString(CultureInfo.InvariantCulture);
        if (ticketText != null) ticketText.Value = tickets.ToString(CultureInfo.InvariantCulture);
        if (useMemory != null) useMemory.Interactable = priced && (Items?.GetItemCount(ItemInfo.Item.ID.Coin) ?? 0) >= coins;
        if (useTicket != null) useTicket.Interactable = priced && (Items?.GetItemCount(ItemInfo.Item.ID.Ticket) ?? 0) >= tickets;
        return true;
    }

    /// <summary>Takes the price and closes; false when not showing, unpriced or not enough is held.</summary>
    protected bool TryPay(ItemInfo.Item.ID currency, int? price)
    {
        var items = Items;
        if (!IsShowing || items == null || price is not { } p || items.GetItemCount(currency) < p) return false;
        items.AddItem(currency, -p);
        Hide();
        return true;
    }

    /// <summary>Closes without paying; false when not showing.</summary>
    protected bool TryCancel()
    {
        if (!IsShowing) return false;
        Hide();
        return true;
    }

    /// <summary>The callback, handed out once.</summary>
    protected TCallback? Take()
    {
        var cb = selectCallback;
        selectCallback = null;
        return cb;
    }

    protected void Hide()
    {
        animator?.SetBool(EnableParam, false);
        if (animator == null) uiObject?.SetActive(false);
    }

    public void OnExit() { }
}
