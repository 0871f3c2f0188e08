/*
 * Runs one purchase from the opened dialog to the granted product. Purchase fills the texts and
 * buttons from a product and opens the dialog; a pay button goes through Pay, which checks again,
 * charges, and lets OnSuccess write the grant and show a message. Closing that message runs
 * OnSuccessClosed, which refreshes the catalogue, tells the listeners and plays the character's
 * reaction. Two flags carry the state: isShowing blocks a second dialog from opening until cancel
 * or the end of that reaction chain, and paid blocks a second charge. Init must have supplied the
 * parser before Purchase has any effect. Build makes the objects and leaves them hidden.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Home;
using Kuon.Home.Interface;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;

namespace Kuon.Shop;

/// <summary>
/// The purchase dialog: what a product holds and costs in coins ("メモリ") and tickets, the payment and the grant.
/// A pay button pays once per opened dialog.
/// </summary>
public sealed class ShopPurchash : Component
{
    /// <summary>
    /// The values match the slots of the two-element arrays below: 0 for coins, 1 for tickets.
    /// </summary>
    public enum ConsumeType { Coin = 0, Ticket = 1 }

    public const string TitleText = "「{0}」\nを購入しますか？";
    public const string SingleText = "※特売セット内、{0}\nに含まれている商品です。";
    public const string SingleText_Motion = "※カメラポーズ内、{0}\nに含まれている商品です。";
    public const string SetContainsTitle = "※このセットには\n{0}が含まれています。";
    public const string SetContainsBaught = "購入済み";
    public const string SetContainsBuy = "未購入";
    public const string SetContainsOnlyBuy = "限定品";
    public const string SetHeldItems = "購入済みのアイテム";
    public const string ChangeColorText = "※クローゼットで色変更ができます。\n色の変更には{0}メモリまたは\n\u3000{1}チケットが別途必要になります。";
    public const string SetTipsMotion = "※購入すると「未購入」の<br>モーションのみがカメラに追加されます。";
    public const string SetTips = "※購入すると「未購入」のアイテムのみが<br>クローゼットに追加されます。";
    public const string SuccessText = "購入しました";
    public const string EquipLabel = "購入したアイテムを着る";
    public const string SuccessButton = "OK";
    public const int SuccessVoiceId = 91, SuccessMotionIdMin = 41, SuccessMotionIdMax = 42;
    public const string AnimatorParam = "Enable";
    public const string MotionParam = "SelectNo", TalkTrigger = "Talk";
    /// <summary>The product whose name is cut into lines and which shows its links.</summary>
    public const int LinkProduct = 41050;
    /// <summary>The single product whose set note waits until after the last relation level.</summary>
    public const int LateNoteProduct = 15022;

    public ShopParser? parser;
    public ProductInfo.TableParam? product;
    /// <summary>
    /// Stays true after the dialog itself is gone, until the success message is closed, so Purchase
    /// is refused while a finished payment is still being announced.
    /// </summary>
    public bool isShowing;
    /// <summary>Set by the first press of a pay button: later presses of this dialog charge nothing.</summary>
    public bool paid;
    /// <summary>
    /// Content ids listed as limited when they are not held. The test looks at the id alone, not at
    /// the kind, and changes just the label and the row order.
    /// </summary>
    public readonly HashSet<int> noHasOnlyItem = [12035, 12055];

    public Animator? animator;
    public RectTransform? layoutRoot;
    public Text? title;
    public GameObject?[] purcashParent = new GameObject?[2];
    public Text?[] purcashTitle = new Text?[2];
    public Text?[] purcashValue = new Text?[2];
    public Button?[] purcashButton = new Button?[2];
    /// <summary>
    /// Separator i belongs between price group i and a later one, so two currencies need a single
    /// entry.
    /// </summary>
    public GameObject?[] lines = new GameObject?[1];
    public GameObject? purcashLinks;
    public GameObject? equipCheck, equipSpace;
    public Text? colorChangeText, singleWarnText;
    public GameObject? setWarn;
    public Text? setWarnText, setWarnTips;
    public Transform? setWarnParent;
    /// <summary>
    /// Rows are created on demand and reused by later dialogs; surplus ones are disabled, not
    /// removed.
    /// </summary>
    public readonly List<ShopIncItem> setWarnItems = new();
    public CharacterLoader? charaLoader;
    /// <summary>The character's animator when no loader is given.</summary>
    public Animator? charaAnimator;
    public ClosetLipSync? lipSync;
    public ShopClosetLevel? closetLevel;
    /// <summary>
    /// Raised when the success message is closed, after the parser's reset and before the closet
    /// level is checked.
    /// </summary>
    public UIEvent onPurchase = new();

    /// <summary>
    /// With an animator, its parameter decides, because Disable then leaves the object active;
    /// without one, the active state is the answer.
    /// </summary>
    public bool IsOpen => animator?.GetBool(AnimatorParam) ?? GameObject.ActiveSelf;

    public void Init(ShopParser catalogue) => parser = catalogue;

    /// <summary>
    /// Fills and opens the dialog for a product. A call is ignored while another purchase is in
    /// progress or before Init; otherwise it clears paid, which rearms the pay buttons.
    /// </summary>
    public void Purchase(ProductInfo.TableParam target)
    {
        if (isShowing || parser == null) return;
        product = target;
        isShowing = true;
        paid = false;
        bool color = parser.CheckColorChange(target);
        if (colorChangeText != null)
        {
            colorChangeText.GameObject.SetActive(color);
            colorChangeText.Value = color ? string.Format(CultureInfo.InvariantCulture, ChangeColorText, (int)ClosetInfo.Color.Value.Memory, (int)ClosetInfo.Color.Value.Ticket) : "";
        }
        singleWarnText?.GameObject.SetActive(false);
        setWarn?.SetActive(false);
        // Kinds and ids are parallel lists, so the shorter one limits the index. One content gets
        // the note about sets that include it, two or more get the list of held contents, and none
        // leaves both notes hidden.
        int contents = Math.Min(target.containsType.Count, target.containsId.Count);
        if (contents == 1) SingleNote(target);
        else if (contents >= 2) SetNotice(target, contents);
        // For the linked product the name breaks after a closing bracket: "[A] B" becomes "[A] ",
        // a new line, then "B".
        bool links = target.id == LinkProduct;
        string name = links ? target.name.Replace("] ", "] \n") : target.name;
        purcashLinks?.SetActive(links);
        if (title != null) title.Value = string.Format(CultureInfo.InvariantCulture, TitleText, name);
        var items = SaveSystem.Instance?.SaveData?.ItemData;
        // A negative price means the product is not sold in that currency and its group is hidden.
        // Zero is a real price: the group is shown and can be paid.
        int[] prices = [target.coin, target.ticket];
        ItemId[] ids = [ItemId.Coin, ItemId.Ticket];
        for (int i = 0; i < 2; i++)
        {
            bool shown = prices[i] >= 0;
            purcashParent[i]?.SetActive(shown);
            if (!shown) continue;
            if (purcashValue[i] != null) purcashValue[i]!.Value = prices[i].ToString(CultureInfo.InvariantCulture);
            // Asks whether the balance can take the negative amount. Without save data the
            // comparison with true fails, so the button is disabled.
            SetUsable(purcashButton[i], items?.IsAddItem(ids[i], -prices[i]) == true);
        }
        bool equip = IsEquipItem();
        equipCheck?.SetActive(equip);
        equipSpace?.SetActive(!equip);
        for (int i = 0; i < lines.Length; i++)
        {
            bool here = i < 2 && prices[i] >= 0;
            bool later = false;
            for (int j = i + 1; j < 2; j++) later |= prices[j] >= 0;
            lines[i]?.SetActive(here && later);
        }
        Enable();
        // The layout is rebuilt last, when the texts and visible groups are settled and the object
        // has been activated.
        if (layoutRoot != null) LayoutOnce.Rebuild(layoutRoot);
    }

    /// <summary>
    /// Names the other products that include this product's single content. A count of one or less
    /// means there is nothing to point to, and the note stays hidden as Purchase left it.
    /// </summary>
    private void SingleNote(ProductInfo.TableParam target)
    {
        var set = parser!.IncContains(target.containsType[0], target.containsId[0]);
        if (set == null || set.Count <= 1 || singleWarnText == null) return;
        // The product itself is dropped by id, and the rest start on a new line: for this product
        // plus B and C the text is "\n「B」\n「C」".
        string others = string.Concat(set.Where(p => p.id != target.id).Select(p => "\n「" + p.name + "」"));
        singleWarnText.Value = string.Format(CultureInfo.InvariantCulture, target.type == Category.Motion ? SingleText_Motion : SingleText, others);
        // Up to and including level 10 the note is filled but kept hidden for this product; from
        // 11 it shows. Missing save data counts as level 0.
        bool late = target.id == LateNoteProduct && (SaveSystem.Instance?.SaveData?.CharacterData.NowRelationLevel ?? 0) <= 10;
        singleWarnText.GameObject.SetActive(!late);
    }

    /// <summary>
    /// Sorts a set's contents into held, limited and not held, and shows the list when at least one
    /// is held. Otherwise it returns early and the panel stays hidden.
    /// </summary>
    private void SetNotice(ProductInfo.TableParam target, int contents)
    {
        var products = SaveSystem.Instance?.SaveData?.ProductData;
        var held = new List<string>();
        var limited = new List<string>();
        var notHeld = new List<string>();
        for (int i = 0; i < contents; i++)
        {
            string label = parser!.GetContainsNameToTag(target.containsType[i], target.containsId[i]);
            // Ownership is tested first, so a limited content that is already held is listed as
            // held.
            if (products?.HasItemUnlockKey(target.containsType[i], target.containsId[i]) == true) held.Add(label);
            else if (noHasOnlyItem.Contains(target.containsId[i])) limited.Add(label);
            else notHeld.Add(label);
        }
        if (held.Count == 0 || setWarn == null) return;
        setWarn.SetActive(true);
        var warn = SkinSystem.Instance.GetColor(ColorTag.Warn_main);
        if (setWarnText != null)
            setWarnText.Value = string.Format(CultureInfo.InvariantCulture, SetContainsTitle, "<color=#" + Hex(warn) + ">" + SetHeldItems + "</color>");
        // Counts the rows needed, so the pool below grows just by the missing ones. Without a
        // parent no rows are created, and Fill stops at those that exist.
        int total = held.Count + notHeld.Count + limited.Count;
        while (setWarnItems.Count < total && setWarnParent != null) setWarnItems.Add(ShopIncItem.Create(setWarnParent, setWarnItems.Count));
        int row = 0;
        // The row counter is shared by the three calls, so the groups follow one another. With two
        // held and one not held, row 0 carries the held caption, row 1 has an empty one and row 2
        // starts the next category.
        void Fill(List<string> labels, string category, bool isWarn)
        {
            for (int k = 0; k < labels.Count && row < setWarnItems.Count; k++, row++)
                setWarnItems[row].Enable(k == 0 ? category : "", labels[k], isWarn);
        }
        Fill(held, SetContainsBaught, true);
        Fill(notHeld, SetContainsBuy, false);
        Fill(limited, SetContainsOnlyBuy, false);
        // Continues from the last filled row, hiding what a larger set shown earlier left behind.
        for (; row < setWarnItems.Count; row++) setWarnItems[row].Disable();
        if (setWarnTips != null) setWarnTips.Value = target.type == Category.Motion ? SetTipsMotion : SetTips;
    }

    /// <summary>
    /// Turns a colour into six hex digits for the rich text tag, leaving out alpha. Components are
    /// clamped first so each gives exactly two digits: 1 becomes FF, and 0.5 gives 127.5, rounded
    /// to 128, which is 80.
    /// </summary>
    private static string Hex(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return B(c.R).ToString("X2", CultureInfo.InvariantCulture) + B(c.G).ToString("X2", CultureInfo.InvariantCulture) + B(c.B).ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Changes the press state together with the button's image and colour, so a price that cannot
    /// be paid also looks disabled.
    /// </summary>
    private static void SetUsable(Button? button, bool usable)
    {
        if (button == null) return;
        button.Interactable = usable;
        button.GetComponent<SkinImage>()?.Change(usable ? ImageTag.Button_yes_S : ImageTag.deactive_S);
        button.GetComponentInChildren<SkinColor>()?.Change(usable ? ColorTag.Yes_sub : ColorTag.Deactive_sub);
    }

    public void OnConsumeCoin() => Pay(ConsumeType.Coin);
    public void OnConsumeTicket() => Pay(ConsumeType.Ticket);

    /// <summary>
    /// Shared by both pay buttons. Nothing happens without an open dialog, a product, a parser and
    /// save data, and those exits leave paid untouched.
    /// </summary>
    private void Pay(ConsumeType type)
    {
        if (!isShowing || paid || product == null || parser == null) return;
        var items = SaveSystem.Instance?.SaveData?.ItemData;
        if (items == null) return;
        var id = type == ConsumeType.Coin ? ItemId.Coin : ItemId.Ticket;
        int price = type == ConsumeType.Coin ? product.coin : product.ticket;
        // Set before the checks, so even a refused attempt uses up this dialog; Purchase must open
        // it again for another try.
        paid = true;
        // the dialog showed the state at its opening: a purchase that is no longer possible charges nothing
        if (price < 0 || !items.IsAddItem(id, -price) || !parser.IsBuyProducts(product.id))
        {
            Debug.LogWarning($"商品 {product.id} は購入できなくなりました");
            // Cancelling also clears isShowing; hiding the dialog alone would keep Purchase
            // blocked.
            OnCancel();
            return;
        }
        // The charge changes the balance in memory; the save follows in OnSuccess once the grant
        // is written. A save between the two could store a charge without its product.
        items.AddItem(id, -price);
        OnSuccess();
        Disable();
    }

    /// <summary>Grants the paid product and saves the charge and the grant in one write, then announces it.</summary>
    private void OnSuccess()
    {
        // Kept in a local so the message's callback works on the product that was paid for,
        // whatever the field holds by then.
        var bought = product!;
        ShopItemController.WriteProductToSaveData(bought, parser);
        SaveSystem.Instance?.Save();
        ShopItemController.PlayTutorials(bought);
        var dialogs = DialogSystem.Instance;
        // Without a dialog system there is no message to wait for, so the closing steps run at
        // once.
        if (dialogs == null) { OnSuccessClosed(bought); return; }
        dialogs.Show(SuccessText, SuccessButton, _ => OnSuccessClosed(bought), DialogSystem.Layout.Title);
    }

    private void OnSuccessClosed(ProductInfo.TableParam bought)
    {
        isShowing = false;
        // The catalogue is reset before the follow-up and the listeners run, so they do not work
        // from its state before the purchase.
        parser?.Reset();
        ShopItemController.AfterPurchase(bought);
        onPurchase.Invoke();
        // a level the purchase completed rises at once
        closetLevel?.CheckUpdate();
        // The loader's own animator comes first, then the one of its linker, then the separately
        // assigned one.
        var chara = charaLoader?.animator ?? charaLoader?.linker?.animator ?? charaAnimator;
        if (chara != null)
        {
            // The number is set before the trigger so the talk transition finds the chosen motion.
            // The maximum is raised by one to let 42 be drawn as well as 41.
            chara.SetInteger(MotionParam, RandomGen.Range(SuccessMotionIdMin, SuccessMotionIdMax + 1));
            chara.SetTrigger(TalkTrigger);
        }
        lipSync?.Play(SuccessVoiceId);
    }

    /// <summary>
    /// Used by the cancel button and by a refused payment; it closes the dialog and allows the next
    /// Purchase.
    /// </summary>
    public void OnCancel()
    {
        Disable();
        isShowing = false;
    }

    public void Enable()
    {
        if (animator == null) { GameObject.SetActive(true); return; }
        // The object is activated before the parameter is set, since an animator on an inactive
        // object would not play the opening.
        GameObject.SetActive(true);
        animator.SetBool(AnimatorParam, true);
    }

    public void Disable()
    {
        if (animator == null) { GameObject.SetActive(false); return; }
        // The object stays active here, so the animator can still run its closing state.
        animator.SetBool(AnimatorParam, false);
    }

    /// <summary>True when the product holds something the character wears or the home shows.</summary>
    public bool IsEquipItem() => product != null && product.containsType.Any(k => k is Kind.Clothes or Kind.Skin or Kind.Effect or Kind.TouchEffect);

    /// <summary>
    /// Inactive children are searched because the answer is read after the dialog has closed, and
    /// closing without an animator deactivates the object. No toggle counts as not equipping.
    /// </summary>
    public bool IsEquip() => equipCheck?.GetComponentInChildren<Toggle>(includeInactive: true) is { IsOn: true };

    public void OnExit() { }

    /// <summary>The dialog's parts in a plain column: title, notes, the set list, one group per currency, cancel.</summary>
    public static ShopPurchash Build(Transform parent)
    {
        var root = ShopLayout.Box(parent, "Purchase", new Vector2(720, 1280), Vector2.Zero, ShopLayout.Veil, raycast: true);
        root.RectTransform!.Stretch(); // the veil covers a taller screen too
        var panel = ShopLayout.Box(root.Transform, "Panel", new Vector2(640, 1000), Vector2.Zero, ShopLayout.Paper, raycast: true);
        var p = panel.Transform;
        var titleText = ShopLayout.Label(p, "Title", "", 30, new Vector2(600, 110), new Vector2(0, 420));
        var links = ShopLayout.Empty(p, "Links", new Vector2(600, 40), new Vector2(0, 350));
        var colorText = ShopLayout.Label(p, "ColorChange", "", 22, new Vector2(600, 90), new Vector2(0, 290));
        var single = ShopLayout.Label(p, "SingleWarn", "", 22, new Vector2(600, 120), new Vector2(0, 180));
        // Shares its area with the single note above; Purchase shows at most one of them, chosen
        // by the number of contents.
        var warn = ShopLayout.Empty(p, "SetWarn", new Vector2(600, 420), new Vector2(0, 80));
        var warnText = ShopLayout.Label(warn.Transform, "Text", "", 22, new Vector2(600, 70), new Vector2(0, 170));
        var rows = ShopLayout.Empty(warn.Transform, "Rows", new Vector2(560, 260), new Vector2(0, 110));
        var tips = ShopLayout.Label(warn.Transform, "Tips", "", 20, new Vector2(600, 60), new Vector2(0, -180));
        var equip = ShopLayout.Empty(p, "EquipCheck", new Vector2(400, 50), new Vector2(0, -200));
        ClosetSceneBuilder.BuildToggle(equip.Transform, "Toggle", EquipLabel, Vector2.Zero, new Vector2(400, 50));
        // Same size and place as the equip check; Purchase activates exactly one of the two.
        var space = ShopLayout.Empty(p, "EquipSpace", new Vector2(400, 50), new Vector2(0, -200));
        var dialog = root.AddComponent<ShopPurchash>();
        string[] names = ["メモリ", "チケット"];
        // Slot 0 is the coin group on the left and slot 1 the ticket group on the right, the order
        // Purchase relies on when it fills prices.
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -150 : 150;
            var group = ShopLayout.Empty(p, i == 0 ? "Coin" : "Ticket", new Vector2(280, 160), new Vector2(x, -320));
            dialog.purcashParent[i] = group;
            dialog.purcashTitle[i] = ShopLayout.Label(group.Transform, "Title", names[i], 24, new Vector2(260, 40), new Vector2(0, 50));
            dialog.purcashValue[i] = ShopLayout.Label(group.Transform, "Value", "", 30, new Vector2(260, 40), new Vector2(0, 10));
            var button = ShopLayout.Button(group.Transform, "Pay", "購入", new Vector2(240, 70), new Vector2(0, -50));
            dialog.purcashButton[i] = button;
            button.OnClick.AddListener(i == 0 ? dialog.OnConsumeCoin : dialog.OnConsumeTicket);
        }
        dialog.lines[0] = ShopLayout.Box(p, "Line", new Vector2(4, 140), new Vector2(0, -320), new Color(0.8f, 0.78f, 0.8f));
        ShopLayout.Button(p, "Cancel", "キャンセル", new Vector2(300, 70), new Vector2(0, -440), ImageTag.Button_no_M, ColorTag.No_sub)
            .OnClick.AddListener(dialog.OnCancel);
        dialog.layoutRoot = panel.RectTransform;
        dialog.title = titleText;
        dialog.purcashLinks = links;
        dialog.colorChangeText = colorText;
        dialog.singleWarnText = single;
        dialog.setWarn = warn;
        dialog.setWarnText = warnText;
        dialog.setWarnTips = tips;
        dialog.setWarnParent = rows.Transform;
        dialog.equipCheck = equip;
        dialog.equipSpace = space;
        // Stays hidden until Purchase calls Enable. No animator is assigned here, so opening and
        // closing switch the object itself.
        root.SetActive(false);
        return dialog;
    }
}
