using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home;

namespace Kuon.Closet.Colors;

/// <summary>
/// The price of the colour changes: the changed items listed, paid in coins or in tickets. Paying takes the
/// currency and calls back with 1; the closet's save that follows writes the payment, the colours and the worn
/// set together, so no payment is stored without its colours. Cancelling calls back with 0.
/// </summary>
public sealed class ClosetColorCheck : DialogBase
{
    public delegate void SelectCallback(int result);

    public const string EnableParam = "Enable";
    public const string ItemFormat = "【{0}】 {1}";
    public const int MemoryPrice = (int)ClosetInfo.Color.Value.Memory;
    public const int TicketPrice = (int)ClosetInfo.Color.Value.Ticket;

    public GameObject? uiObject;
    public Animator? animator;
    public ClosetParser? parser;
    public Button? useMemory, useTicket;
    public Text? memoryText, ticketText;
    public Transform? itemBox;
    public Func<Transform, Text>? itemTemplate;
    private readonly List<Text> itemList = new();
    private SelectCallback? selectCallback;
    private int changeCount;

    public int ChangeCount => changeCount;
    public IReadOnlyList<Text> ItemList => itemList;
    public override bool IsShowing => uiObject is { ActiveSelf: true };
    public override bool IsBack => false;

    public void Init(ClosetParser catalogue) => parser = catalogue;

    private static ItemData? Items => SaveSystem.Instance?.SaveData?.ItemData;

    public void Show(IReadOnlyList<int> changeList, SelectCallback cb)
    {
        if (IsShowing) return;
        animator?.SetBool(EnableParam, true);
        animator?.Advance(Time.DeltaTime);
        uiObject?.SetActive(true);
        selectCallback = cb;
        changeCount = changeList.Count;
        int coins = changeCount * MemoryPrice, tickets = changeCount * TicketPrice;
        if (memoryText != null) memoryText.Value = coins.ToString(CultureInfo.InvariantCulture);
        if (ticketText != null) ticketText.Value = tickets.ToString(CultureInfo.InvariantCulture);
        if (useMemory != null) useMemory.Interactable = (Items?.GetItemCount(ItemInfo.Item.ID.Coin) ?? 0) >= coins;
        if (useTicket != null) useTicket.Interactable = (Items?.GetItemCount(ItemInfo.Item.ID.Ticket) ?? 0) >= tickets;
        while (itemList.Count < changeCount && itemBox != null && itemTemplate != null) itemList.Add(itemTemplate(itemBox));
        for (int i = 0; i < itemList.Count; i++)
        {
            bool shown = i < changeCount;
            itemList[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var row = parser?.GetCloth(changeList[i]);
            itemList[i].Value = row == null ? "" : string.Format(CultureInfo.InvariantCulture, ItemFormat, parser!.TypeName(row.type), row.name);
        }
        if (itemBox is RectTransform box) LayoutRebuilder.ForceRebuildLayoutImmediate(box);
    }

    public void UseMemory() => Pay(ItemInfo.Item.ID.Coin, changeCount * MemoryPrice);
    public void UseTicket() => Pay(ItemInfo.Item.ID.Ticket, changeCount * TicketPrice);

    private void Pay(ItemInfo.Item.ID currency, int price)
    {
        var items = Items;
        if (!IsShowing || items == null || items.GetItemCount(currency) < price) return;
        if (SaveSystem.Instance?.InfoData is { } info) info.ChangeColorCount += (uint)changeCount;
        items.AddItem(currency, -price);
        Closet();
        Take()?.Invoke(1);
    }

    public void Cancel()
    {
        if (!IsShowing) return;
        Closet();
        Take()?.Invoke(0);
    }

    private SelectCallback? Take()
    {
        var cb = selectCallback;
        selectCallback = null;
        return cb;
    }

    public void Closet()
    {
        animator?.SetBool(EnableParam, false);
        if (animator == null) uiObject?.SetActive(false);
    }

    public void OnExit() { }
}
