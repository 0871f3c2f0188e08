/*
 * Shows two prices, as a number in the enabled colour or as the dash in the disabled one; Awake
 * starts both at the dash until Set replaces them.
 */
using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Shop;

/// <summary>The selected product's prices in coins and tickets; a price that does not apply reads "-".</summary>
public sealed class ShopProductInfo : Component
{
    public const string DesableText = "-";
    public const ColorTag EnableColor = ColorTag.Text_main, DisableColor = ColorTag.Deactive_main;

    public Text? coinNum, ticketNum;
    public SkinColor? coinColor, ticketColor;

    protected internal override void Awake() => Set(0, 0);

    public void Set(int coin, int ticket)
    {
        Show(coinNum, coinColor, coin);
        Show(ticketNum, ticketColor, ticket);
    }

    private static void Show(Text? text, SkinColor? color, int price)
    {
        // Zero also reads as the dash here, while the purchase dialog shows a price of 0 and hides
        // negative ones.
        if (text != null) text.Value = price > 0 ? price.ToString(CultureInfo.InvariantCulture) : DesableText;
        color?.Change(price > 0 ? EnableColor : DisableColor);
    }
}
