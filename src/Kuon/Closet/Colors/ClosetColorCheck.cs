using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Closet.Colors;

/// <summary>
/// The price of the colour changes: the changed items listed, paid in coins or in tickets. Paying takes the
/// currency and calls back with 1; the closet's save that follows writes the payment, the colours and the worn
/// set together, so no payment is stored without its colours. Cancelling calls back with 0.
/// </summary>
public sealed class ClosetColorCheck : ClosetPayDialog<ClosetColorCheck.SelectCallback>
{
    public delegate void SelectCallback(int result);

    public const string ItemFormat = "【{0}】 {1}";
    public const int MemoryPrice = (int)ClosetInfo.Color.Value.Memory;
    public const int TicketPrice = (int)ClosetInfo.Color.Value.Ticket;

    public Transform? itemBox;
    public Func<Transform, Text>? itemTemplate;
    private readonly List<Text> itemList = new();
    private int changeCount;

    public int ChangeCount => changeCount;
    public IReadOnlyList<Text> ItemList => itemList;

    public void Init(ClosetParser catalogue) => parser = catalogue;

    public void Show(IReadOnlyList<int> changeList, SelectCallback cb)
    {
        if (IsShowing) return;
        changeCount = changeList.Count;
        Open(cb, changeCount * MemoryPrice, changeCount * TicketPrice);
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
        if (!TryPay(currency, price)) return;
        if (SaveSystem.Instance?.InfoData is { } info) info.ChangeColorCount += (uint)changeCount;
        Take()?.Invoke(1);
    }

    public void Cancel()
    {
        if (TryCancel()) Take()?.Invoke(0);
    }

    public void Closet() => Hide();
}
