/*
 * Writes the saved coin and ticket counts into the header and passes back presses on through
 * backCallback. The counts are read at Start and not watched, so UpdateInfo has to be called again
 * after either changes. Update polls the back key and takes the same path as OnBack.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;

namespace Kuon.Closet.Panels;

/// <summary>The closet's header: the coins and tickets held and the back button, which the back key presses while nothing covers it.</summary>
public sealed class ClosetHeader : Component
{
    public Text? coinText, ticketText;
    public GameObject? backObject;
    public UIEvent backCallback = new();

    protected internal override void Start() => UpdateInfo();

    public void UpdateInfo()
    {
        var items = SaveSystem.Instance?.SaveData?.ItemData;
        if (items == null) return;
        if (coinText != null) coinText.Value = items.GetItemCount(ItemInfo.Item.ID.Coin).ToString(CultureInfo.InvariantCulture);
        if (ticketText != null) ticketText.Value = items.GetItemCount(ItemInfo.Item.ID.Ticket).ToString(CultureInfo.InvariantCulture);
    }

    public void OnBack() => backCallback.Invoke();

    protected internal override void Update()
    {
        // The key is tested first, so the raycast runs only in a frame with a press; a missing or
        // inactive back object drops the press.
        if (!InputSystem.GetEscapeDown()) return;
        if (backObject == null || !backObject.ActiveInHierarchy || !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }
}
