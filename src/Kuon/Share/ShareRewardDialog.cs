/*
 * Shows how many tickets a share earned and how many are held. Build creates the object tree in
 * code and leaves the panel hidden, Open fills in the two counts and shows it, and the OK button
 * and the back key both close it through OnButton. Only the panel is switched on and off; the
 * component sits on the root above it, so closing the dialog does not deactivate the component.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Home;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Share;

/// <summary>Tells the user the tickets a share earned and the tickets now held.</summary>
public sealed class ShareRewardDialog : DialogBase
{
    public const int SortingOrder = 450;
    public const string Title = "シェアボーナス";
    public const string Message = "シェアしてくれてありがとう！\nチケットをプレゼントします。";
    public const string RewardLabel = "獲得チケット";
    public const string NowLabel = "所持チケット";
    public const string ButtonLabel = "OK";

    /// <summary>
    /// The panel under the root, not the root itself; its active flag is the dialog's open state.
    /// </summary>
    public GameObject? dialogObject;
    public Text? rewardTicketCountText;
    public Text? nowTicketCountText;

    public override bool IsShowing => dialogObject != null && dialogObject.ActiveSelf;
    public override bool IsBack => true;

    public void Open(int ticketCount)
    {
        if (rewardTicketCountText != null) rewardTicketCountText.Value = ticketCount.ToString(CultureInfo.InvariantCulture);
        // Read from the save at this moment, so the reward has to be added before Open is called,
        // as ShareRewardUtil does; without save data it shows 0.
        int held = SaveSystem.Instance?.SaveData?.ItemData.GetItemCount(ItemId.Ticket) ?? 0;
        if (nowTicketCountText != null) nowTicketCountText.Value = held.ToString(CultureInfo.InvariantCulture);
        dialogObject?.SetActive(true);
    }

    public void OnButton() => dialogObject?.SetActive(false);

    // after every Update, so the screen has seen this dialog take the back key before it closes
    protected internal override void LateUpdate()
    {
        if (IsShowing && InputSystem.GetEscapeDown()) OnButton();
    }

    /// <summary>The dialog over a screen, hidden.</summary>
    public static ShareRewardDialog Build(Transform parent)
    {
        var root = GameObject.CreateUI("ShareRewardDialog", parent);
        root.RectTransform!.Stretch();
        // OverrideSorting lets this canvas use its own order instead of that of the screen it is
        // built under.
        root.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = SortingOrder; });
        var panel = GameObject.CreateUI("Dialog", root.Transform);
        panel.RectTransform!.Stretch();
        // Stretched over the whole panel and created ahead of the window, so that it lies behind
        // it.
        var shade = GameObject.CreateUI("Shade", panel.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var window = GameObject.CreateUI("Window", panel.Transform);
        window.RectTransform!.SizeDelta = new Vector2(DialogPanels.WindowWidth, 520);
        window.AddComponent<Image>(i => i.Color = DialogPanels.WindowColor);
        Label(window.Transform, "Title", Title, 40, DialogPanels.TitleColor, new Vector2(0, 190), new Vector2(560, 60));
        Label(window.Transform, "Message", Message, 30, DialogPanels.TextColor, new Vector2(0, 90), new Vector2(560, 110));
        // Label and count share a line: with centred boxes the label spans -210 to 30 and the
        // count 50 to 190.
        Label(window.Transform, "RewardLabel", RewardLabel, 30, DialogPanels.TipsColor, new Vector2(-90, -10), new Vector2(240, 50));
        var reward = Label(window.Transform, "RewardCount", "0", 36, DialogPanels.TextColor, new Vector2(120, -10), new Vector2(140, 50));
        Label(window.Transform, "NowLabel", NowLabel, 30, DialogPanels.TipsColor, new Vector2(-90, -70), new Vector2(240, 50));
        var now = Label(window.Transform, "NowCount", "0", 36, DialogPanels.TextColor, new Vector2(120, -70), new Vector2(140, 50));
        var buttonGo = GameObject.CreateUI("Button", window.Transform);
        buttonGo.RectTransform!.SizeDelta = new Vector2(240, DialogPanels.ButtonHeight);
        buttonGo.RectTransform.AnchoredPosition = new Vector2(0, -180);
        buttonGo.AddComponent<Image>(i => i.Color = DialogPanels.ButtonColor);
        var button = buttonGo.AddComponent<Button>();
        Label(buttonGo.Transform, "Text", ButtonLabel, 30, Color.White, Vector2.Zero, new Vector2(240, DialogPanels.ButtonHeight));
        // Hidden before the component is added, so the dialog starts with IsShowing false.
        panel.SetActive(false);
        var dialog = root.AddComponent<ShareRewardDialog>(d => { d.dialogObject = panel; d.rewardTicketCountText = reward; d.nowTicketCountText = now; });
        // Wired last because the listener is a method of the dialog, which exists only from the
        // step above.
        button.OnClick.AddListener(dialog.OnButton);
        return dialog;
    }

    /// <summary>
    /// Places a text box of size box at offset at, and returns the Text so that Build can keep the
    /// two counts Open rewrites.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size, Color color, Vector2 at, Vector2 box)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = box;
        go.RectTransform.AnchoredPosition = at;
        return go.AddComponent<Text>(t => { t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; t.Value = value; });
    }
}
