/*
 * Shows one product row on a card that is reused for other products. Init fills in the icon, the
 * marks and the bonus badges from the row and the parser, but leaves the highlight alone, so the
 * owner has to call CheckUIEnable or CheckUIDisable afterwards. A tap goes back to the owner
 * through the callback given to Init, as the card's number in the list.
 */
using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Shop;

/// <summary>One product card: its icon (faded when it cannot be bought), the owned and all-held marks, the colour mark and the bonus badges.</summary>
public sealed class ShopSubSelectorItem : Component
{
    /// <summary>
    /// The values are the indexes into the bonus array, so the order of the texts there must match.
    /// </summary>
    public enum Bonus { Coin = 0, Sync = 1, Exp = 2 }
    public const float EnableAlpha = 1.0f, DisableAlpha = 0.5f;
    public const string BonusFormat = ClosetSubSelectorItem.BonusFormat;

    public Image? icon;
    public GameObject? colorChangeIcon;
    public GameObject? selectUi;
    public SkinColor? selectColor;
    public GameObject? alreadyObj, deactiveObj;
    public GameObject? bonusParent;
    public Text?[] bonus = new Text?[3];
    private int no;
    private ProductInfo.TableParam? product;
    private Action<int>? selectCallBack;

    public int No => no;
    public ProductInfo.TableParam? Product => product;
    /// <summary>
    /// Tells cards in use from spare ones, which keep their old product while switched off.
    /// </summary>
    public bool IsEnable => GameObject.ActiveSelf;
    /// <summary>The highlight shows: the selected card, or a new mark.</summary>
    public bool IsHighlighted => selectUi is { ActiveSelf: true };
    public ColorTag HighlightColor => selectColor?.ColorTag ?? ColorTag.Yes_main;
    public string IconName { get; private set; } = "";

    public void Init(int number, ProductInfo.TableParam row, Action<int> callback, ShopParser parser)
    {
        no = number;
        product = row;
        selectCallBack = callback;
        IconName = IconOf(row, parser);
        if (icon != null)
        {
            // An empty name clears the texture, so a reused card does not keep the previous
            // product's icon.
            icon.Texture = string.IsNullOrEmpty(IconName) ? null : Assets.Load<Texture2D>(ClosetSubSelectorItem.IconFolder + IconName);
            var state = parser.GetState(row.id);
            // The state is a single value, so the two marks cannot show together: Buy is opaque
            // with no mark, Has and Already are half faded with one mark each.
            icon.Color = icon.Color with { A = state == ShopParser.ShowState.Buy ? EnableAlpha : DisableAlpha };
            alreadyObj?.SetActive(state == ShopParser.ShowState.Has);
            deactiveObj?.SetActive(state == ShopParser.ShowState.Already);
        }
        colorChangeIcon?.SetActive(parser.CheckColorChange(row));
        var (coin, sync, exp) = BonusOf(row, parser);
        SetBonus(bonus[(int)Bonus.Coin], coin);
        SetBonus(bonus[(int)Bonus.Sync], sync);
        SetBonus(bonus[(int)Bonus.Exp], exp);
    }

    /// <summary>The product's icon; a single content without one lends its own.</summary>
    public static string IconOf(ProductInfo.TableParam row, ShopParser parser)
    {
        // Returns the row's own icon, which may be empty, unless the row has none and exactly one
        // content. A set of two clothes without an icon therefore stays without one.
        if (!string.IsNullOrEmpty(row.icon) || row.containsId.Count != 1 || row.containsType.Count != 1) return row.icon;
        int id = row.containsId[0];
        return row.containsType[0] switch
        {
            Kind.Clothes => parser.GetCloth(id)?.icon ?? "",
            Kind.Skin => parser.GetSkin(id)?.icon ?? "",
            Kind.Function => parser.GetFunction(id)?.icon ?? "",
            Kind.Effect => parser.GetEffect(id)?.icon ?? "",
            Kind.TouchEffect => parser.GetTouchEffect(id)?.icon ?? "",
            _ => "",
        };
    }

    /// <summary>The bonus sums over the product's clothes, the first of each slot only (a set wears one per slot).</summary>
    public static (int Coin, int Sync, int Exp) BonusOf(ProductInfo.TableParam row, ShopParser parser)
    {
        var seen = new HashSet<InnerType>();
        int coin = 0, sync = 0, exp = 0;
        int n = Math.Min(row.containsType.Count, row.containsId.Count);
        for (int i = 0; i < n; i++)
        {
            // The slot is claimed last, so only clothes found in the parser take one. For two
            // clothes with the same innerType and coin bonuses 3 and 5, the sum is 3.
            if (row.containsType[i] != Kind.Clothes || parser.GetCloth(row.containsId[i]) is not { } cloth || !seen.Add(cloth.innerType)) continue;
            coin += cloth.coinBonus; sync += cloth.syncBonus; exp += cloth.expBonus;
        }
        return (coin, sync, exp);
    }

    private static void SetBonus(Text? text, int value) => ClosetSubSelectorItem.SetBonus(text, value);

    /// <summary>
    /// Passes the index within the tab, not the product id; before Init it does nothing.
    /// </summary>
    public void OnSelect() => selectCallBack?.Invoke(no);

    /// <summary>The selected card: its highlight in the "yes" colour.</summary>
    public void CheckUIEnable()
    {
        selectUi?.SetActive(true);
        selectColor?.Change(ColorTag.Yes_main);
    }

    /// <summary>Any other card: the highlight stays only as the new mark, in the new colour.</summary>
    public void CheckUIDisable(bool isNew)
    {
        // The colour is set even when the highlight is hidden, which replaces the "yes" colour
        // left from an earlier selection.
        selectUi?.SetActive(isNew);
        selectColor?.Change(ColorTag.New_main);
    }

    public void Enable() { if (!GameObject.ActiveSelf) GameObject.SetActive(true); }
    public void Disable() { if (GameObject.ActiveSelf) GameObject.SetActive(false); }

    /// <summary>
    /// Writes the coin and ticket prices to the given display, or leaves it unchanged while the
    /// card has no product.
    /// </summary>
    public void SetProductInfo(ShopProductInfo info)
    {
        if (product != null) info.Set(product.coin, product.ticket);
    }

    public void OnChangeBonusUI(bool enable) => bonusParent?.SetActive(enable);
}
