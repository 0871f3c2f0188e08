/*
 * Switches the shop's buy button between a dead and a live look and leads to the closet scene. The
 * caller decides whether buying is possible and calls DisableBuy or EnableBuy, which set label,
 * clickability and skin together. CanBuy and BuyLabel read the answer back from the widgets, so no
 * separate state has to be kept in step.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Shop;

/// <summary>The buy button, styled by whether the selected product may be bought, and the way to the closet.</summary>
public sealed class ShopFooter : Component
{
    public const string BuyText = "購入";
    public const string ClosetScene = "Closet";

    public Button? buyButton;
    public SkinImage? buyImage;
    public Text? buyButtonText;
    private SkinColor? buyTextColor;

    public bool CanBuy => buyButton is { Interactable: true };
    public string BuyLabel => buyButtonText?.Value ?? "";

    protected internal override void Awake()
    {
        // A text assigned beforehand wins; otherwise it is looked up under the image, even when
        // inactive.
        buyButtonText ??= buyImage?.GetComponentInChildren<Text>(includeInactive: true);
        buyTextColor = buyButtonText?.GetComponent<SkinColor>();
    }

    public void DisableBuy()
    {
        if (buyButtonText != null) buyButtonText.Value = BuyText;
        if (buyButton != null) buyButton.Interactable = false;
        buyImage?.Change(ImageTag.deactive_S);
        buyTextColor?.Change(ColorTag.Deactive_sub);
    }

    /// <summary>
    /// The yes flag picks only the skin: the button can be pressed either way.
    /// </summary>
    public void EnableBuy(string text, bool yes)
    {
        if (buyButtonText != null) buyButtonText.Value = text;
        if (buyButton != null) buyButton.Interactable = true;
        buyImage?.Change(yes ? ImageTag.Button_yes_S : ImageTag.Button_no_S);
        buyTextColor?.Change(yes ? ColorTag.Yes_sub : ColorTag.No_sub);
    }

    public void OnCloset()
    {
        // A tap while the loading overlay is up is dropped, so it cannot start another scene load.
        if (LoadSystem.Instance is { IsLoadingUI: true }) return;
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ClosetScene);
    }
}
