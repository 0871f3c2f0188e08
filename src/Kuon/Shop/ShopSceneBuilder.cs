/*
 * Creates the shop's object tree in code and connects its parts. Register ties the scene name to
 * Build, which runs BuildObjects. That method makes the page parts under MainPage and the dialogs
 * directly under the root, then gives the references to a ShopScene component. The smaller methods
 * each make one area and return the component that later steps need, so creation order follows
 * those dependencies. Events are joined where both ends exist: tabs to cards, buttons to footer
 * and description, and the purchase dialog back to the scene.
 */
using System.Numerics;
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Home.Effects;
using Kuon.Home.Interface;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using CB = Kuon.Closet.ClosetSceneBuilder;

namespace Kuon.Shop;

/// <summary>
/// Makes the shop screen: the header, Kuon with her loading veil, the closet level, the description, the
/// category tabs, the product cards, the prices, the footer and the dialogs (purchase, level-up, level detail).
/// Controls sit at the bottom and the header at the top, so a taller screen gives Kuon the room between.
/// </summary>
public static class ShopSceneBuilder
{
    public const string Title = "ショップ", BackLabel = "もどる", ClosetLabel = "クローゼット", DescriptionLabel = "せつめい";
    public const string BonusLabel = "ボーナス", LevelLabel = "くわしく", MissingLabel = "あと";
    public const string CoinCaption = "メモリ", TicketCaption = "チケット", LinkLabel = "お知らせを見る", NewLabel = "NEW";
    public const float CardSize = 128, TabHeight = ClosetSceneBuilder.TabHeight;
    public static readonly Vector3 CharaPosition = new(360, 330, 0);
    public const float CharaScale = 0.55f;
    public const float TallScale = 1.0f, TallRaise = 230;

    private static readonly Color Backdrop = new(0.97f, 0.94f, 0.95f);
    private static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    private static Color Ink => CB.Ink;

    /// <summary>
    /// Registers a factory, so nothing is built until the scene system calls it; its argument is
    /// ignored.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(ShopScene.SceneName, _ => Build());

    public static ShopScene Build() => SceneScaffold.Batched(BuildObjects);

    /// <summary>
    /// Parts that others refer to come first: the character and footer before the cards, the level
    /// dialogs before the level panel, and the scene component after everything it holds.
    /// </summary>
    private static ShopScene BuildObjects()
    {
        var root = ClosetWidgets.Root(ShopScene.SceneName, Backdrop, Frame.Effects.EffectSystem.LoadType.SaveData, out var effect);

        var mainGo = GameObject.CreateUI("MainPage", root.Transform);
        mainGo.RectTransform!.Stretch();
        var (frame, loaderGo, loader, lip) = ClosetWidgets.KuonFrame(mainGo.Transform, CharaPosition, CharaScale, TallScale, TallRaise);
        var veil = CB.BuildVeil(mainGo.Transform);
        // The character gets the loader, the object its model goes under and the veil for the time
        // clothes are loading.
        var character = frame.AddComponent<ShopCharacter>(c => { c.loader = loader; c.modelParent = loaderGo.Transform; c.clothLoadUI = veil; });
        var se = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);

        var header = BuildHeader(mainGo.Transform, se);
        var description = CB.BuildDescription(mainGo.Transform, lip, loader);
        // The description panel is built by the closet's builder, so it has to be told that it
        // stands in the shop.
        description.sceneType = Closet.Panels.ClosetDescription.SceneType.Shop;
        var footer = BuildFooter(mainGo.Transform, out var closetButton, out var descriptionButton);
        var (info, bonusToggle) = BuildInfoRow(mainGo.Transform);
        var selector = BuildTabs(mainGo.Transform, se);
        var cardsGo = GameObject.CreateUI("ProductRow", mainGo.Transform);
        // The strip is 24 units larger than a card: 128 + 24 = 152.
        var (row, rowScroll) = CB.Strip(cardsGo, new Vector2(0, 232), CardSize + 24);
        var sub = cardsGo.AddComponent<ShopSubSelector>(s =>
        {
            // A method rather than a finished object serves as the template, so the selector can
            // create cards as it needs them.
            s.itemTemplate = BuildCard;
            s.itemParent = row;
            s.scrollRect = rowScroll;
            s.character = character;
            s.footer = footer;
            s.description = description;
            s.itemInfoToggle = bonusToggle;
            s.productInfo = info;
            s.homeEffect = effect;
            s.soundSe = se;
        });
        // The link runs both ways: choosing a tab changes the cards, and a change of the cards is
        // reported back to the tabs.
        selector.selectCallback.AddListener(sub.OnChange);
        sub.onItemsChanged.AddListener(selector.OnChildSelect);
        // The view is switched before the setting is saved, so the save sees the new state. The
        // description button below keeps the same order.
        bonusToggle.OnValueChanged.AddListener(_ => { sub.OnSwitcher(); sub.OnSave(); });
        descriptionButton.OnClick.AddListener(() => { description.ChangeShow(); sub.OnSave(); });
        closetButton.OnClick.AddListener(footer.OnCloset);

        var levelDialog = ShopLevelUpDialog.Build(root.Transform);
        var detail = CB.BuildLevelDetail(root.Transform);
        // Takes the level-up dialog and the detail view as arguments, which is why both are built
        // just before it.
        var level = BuildLevelPanel(mainGo.Transform, levelDialog, detail);
        var purchase = ShopPurchash.Build(root.Transform);
        // The dialog's own Build knows nothing of the character, so the voice and motion played
        // after a purchase depend on these assignments. Its code tolerates their absence, so
        // leaving one out would silently drop that reaction.
        purchase.charaLoader = loader;
        purchase.lipSync = lip;
        purchase.closetLevel = level;
        AddLinks(purchase);

        var scene = root.AddComponent<ShopScene>(s =>
        {
            s.clothSelector = selector;
            s.clothSubSelector = sub;
            s.clothCharacter = character;
            s.closetLevel = level;
            s.levelUpDialog = levelDialog;
            s.closetDetail = detail;
            s.closetDescription = description;
            s.purchaser = purchase;
            s.header = header;
            s.footer = footer;
            s.homeEffect = effect;
            s.SoundBgm = root.AddComponent<SoundBgm>(b => b.Tag = SoundInfo.BgmTag.Tag.Roraro_ruroduri);
        });
        // The scene component must exist before its methods can be attached, so these listeners
        // are added after it. The footer's button was set in BuildFooter.
        footer.buyButton!.OnClick.AddListener(scene.Purchase);
        // The order matters if listeners run as added: OnPurchase resets the catalogue, and
        // OnPurchaseAfter then refreshes the cards and tabs from it.
        purchase.onPurchase.AddListener(scene.OnPurchase);
        purchase.onPurchase.AddListener(scene.OnPurchaseAfter);
        // A level gained through a purchase also refreshes the detail view.
        level.onLevelUp.AddListener(detail.UpdateUI);
        return scene;
    }

    private static ShopHeader BuildHeader(Transform parent, ISoundEffect se)
    {
        var (bar, back, coin, ticket) = ClosetWidgets.Header(parent, Title);
        // The bar's coin and ticket texts go to ShopHeader, which rewrites them whenever the scene
        // calls UpdateInfo after a bonus or purchase.
        var header = bar.GameObject.AddComponent<ShopHeader>(h => { h.coinText = coin; h.ticketText = ticket; h.backObject = back.GameObject; h.soundSe = se; });
        back.OnClick.AddListener(header.OnBack);
        return header;
    }

    private static ShopClosetLevel BuildLevelPanel(Transform parent, ShopLevelUpDialog dialog, Closet.Levels.ClosetLevelDetail detail)
    {
        // Anchored to the top right corner, so the negative offsets move left and down; the
        // header's height is included to keep the panel below it.
        var panel = CB.Rect(parent, "ClosetLevel", new Vector2(1, 1), new Vector2(-110, -HeaderSystem.Height - 150), new Vector2(200, 92));
        panel.GameObject.AddComponent<Image>(i => i.Color = Card);
        panel.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Window_main);
        var level = CB.Label(panel.Transform, "Level", "Lv.1", 28, new Vector2(-40, 22), new Vector2(110, 40), Ink);
        CB.Label(panel.Transform, "MissingCaption", MissingLabel, 20, new Vector2(30, 22), new Vector2(50, 36), Ink);
        var missing = CB.Label(panel.Transform, "Missing", "0", 24, new Vector2(75, 22), new Vector2(50, 36), Ink);
        var button = CB.SkinButton(panel.Transform, "DetailButton", LevelLabel, new Vector2(0, -22), new Vector2(160, 40), ImageTag.Button_no_S, ColorTag.Text_main, 20);
        // Opens the detail view directly, without passing through the level component.
        button.OnClick.AddListener(detail.Show);
        return panel.GameObject.AddComponent<ShopClosetLevel>(l => { l.levelText = level; l.levelLastCountText = missing; l.levelUpDialog = dialog; });
    }

    private static ShopFooter BuildFooter(Transform parent, out Button closet, out Button description)
    {
        var bar = CB.Rect(parent, "Footer", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(720, 112));
        bar.GameObject.AddComponent<Image>(i => i.Color = Card);
        closet = CB.SkinButton(bar.Transform, "ClosetButton", ClosetLabel, new Vector2(-240, 0), new Vector2(200, 80), ImageTag.Button_no_M, ColorTag.Text_main, 24);
        // Starts in the disabled look, as no product has been selected yet; ShopFooter receives
        // the image and text it needs to change that.
        var buy = CB.SkinButton(bar.Transform, "BuyButton", ShopFooter.BuyText, new Vector2(0, 0), new Vector2(220, 80), ImageTag.deactive_S, ColorTag.Deactive_sub, 30);
        description = CB.SkinButton(bar.Transform, "DescriptionButton", DescriptionLabel, new Vector2(240, 0), new Vector2(180, 80), ImageTag.Button_no_M, ColorTag.Text_main, 24);
        return bar.GameObject.AddComponent<ShopFooter>(f =>
        {
            f.buyButton = buy;
            f.buyImage = buy.GetComponent<SkinImage>();
            // Relies on the button's label being a child named "Text"; with another name Find
            // gives null and this line throws while the scene is built.
            f.buyButtonText = buy.Transform.Find("Text")!.GetComponent<Text>();
        });
    }

    /// <summary>
    /// Makes the price row and returns its price display and the bonus toggle separately, since the
    /// cards use both.
    /// </summary>
    private static (ShopProductInfo, Toggle) BuildInfoRow(Transform parent)
    {
        var rowRt = CB.Rect(parent, "PriceRow", new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(700, 56));
        rowRt.GameObject.AddComponent<Image>(i => i.Color = Card);
        CB.Label(rowRt.Transform, "CoinCaption", CoinCaption, 22, new Vector2(-290, 0), new Vector2(100, 44), Ink);
        var coin = ShopLayout.Label(rowRt.Transform, "CoinPrice", "-", 28, new Vector2(130, 44), new Vector2(-180, 0));
        CB.Label(rowRt.Transform, "TicketCaption", TicketCaption, 22, new Vector2(-70, 0), new Vector2(110, 44), Ink);
        var ticket = ShopLayout.Label(rowRt.Transform, "TicketPrice", "-", 28, new Vector2(100, 44), new Vector2(40, 0));
        var toggle = CB.BuildToggle(rowRt.Transform, "BonusToggle", BonusLabel, new Vector2(250, 0), new Vector2(170, 48));
        var info = rowRt.GameObject.AddComponent<ShopProductInfo>(p =>
        {
            // The colour parts are looked up on the price labels themselves; ShopProductInfo skips
            // a missing one, and the price would then keep its colour.
            p.coinNum = coin; p.ticketNum = ticket; p.coinColor = coin.GetComponent<SkinColor>(); p.ticketColor = ticket.GetComponent<SkinColor>();
        });
        return (info, toggle);
    }

    /// <summary>
    /// Passes BuildTab as the template, so the selector makes its tabs through it.
    /// </summary>
    private static ShopSelector BuildTabs(Transform parent, ISoundEffect se) => ClosetWidgets.Tabs<ShopSelector>(parent, "CategoryTabs", 360, se, BuildTab);

    private static ShopSelectorItem BuildTab(Transform parent)
    {
        var (go, label, color, select) = ClosetWidgets.Tab(parent, 20, ColorTag.Text_main);
        var mark = GameObject.CreateUI("NewMark", go.Transform);
        // Both anchors sit on the top right corner, so the mark keeps its fixed 44 by 20 size
        // however wide the tab is.
        mark.RectTransform!.AnchorMin = mark.RectTransform.AnchorMax = new Vector2(1, 1);
        mark.RectTransform.SizeDelta = new Vector2(44, 20);
        mark.RectTransform.AnchoredPosition = new Vector2(-24, -12);
        // The mark must not take touches, or a tap on it would miss the tab's button.
        mark.AddComponent<Image>(i => i.RaycastTarget = false);
        mark.AddComponent<SkinColor>(c => c.colorTag = ColorTag.New_main);
        ShopLayout.Label(mark.Transform, "Text", NewLabel, 14, new Vector2(44, 20), Vector2.Zero, tag: ColorTag.New_sub);
        // Hidden at first; the tab item holds the reference and decides when it shows.
        mark.SetActive(false);
        var item = go.AddComponent<ShopSelectorItem>(t => { t.text = label; t.textSkinColor = color; t.selectUi = select; t.newMark = mark; });
        go.AddComponent<Button>().OnClick.AddListener(item.OnSelect);
        return item;
    }

    private static ShopSubSelectorItem BuildCard(Transform parent)
    {
        // Filled by the callback while ItemCard builds the card, so both marks exist by the time
        // the item component stores them.
        GameObject? owned = null, allHeld = null;
        var card = ClosetWidgets.ItemCard(parent, "Card", CardSize, null, 21, t =>
        {
            owned = Mark(t, "Already", "購入済み", new Color(0.27f, 0.2f, 0.25f, 0.85f));
            allHeld = Mark(t, "Deactive", "所持済み", new Color(0.35f, 0.35f, 0.4f, 0.85f));
        });
        CB.Label(card.ColorMark.Transform, "Text", "色", 16, Vector2.Zero, new Vector2(26, 26), Color.White).RaycastTarget = false;
        var item = card.Root.AddComponent<ShopSubSelectorItem>(i =>
        {
            // The two marks go to separate fields, so owning a product and already holding its
            // contents can be shown independently.
            i.icon = card.Icon; i.selectUi = card.Select; i.selectColor = card.SelectColor; i.alreadyObj = owned; i.deactiveObj = allHeld;
            i.colorChangeIcon = card.ColorMark; i.bonusParent = card.Badges; i.bonus = card.Bonus;
        });
        ClosetWidgets.Clickable(card.Root, item.OnSelect);
        return item;
    }

    /// <summary>
    /// Makes a coloured band with a caption for a card, hidden until the card's item shows it.
    /// Neither the band nor its text takes touches, so the card beneath stays clickable.
    /// </summary>
    private static GameObject Mark(Transform parent, string name, string text, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        // Sized from the card: 128 - 8 = 120 wide, at -64 + 19 = -45, in the lower part. A changed
        // CardSize moves and resizes it along.
        go.RectTransform!.SizeDelta = new Vector2(CardSize - 8, 30);
        go.RectTransform.AnchoredPosition = new Vector2(0, -CardSize / 2 + 19);
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
        CB.Label(go.Transform, "Text", text, 18, Vector2.Zero, new Vector2(CardSize - 8, 30), Color.White).RaycastTarget = false;
        go.SetActive(false);
        return go;
    }

    // the anniversary set's notice: the app's own news page, in the system browser
    private static void AddLinks(ShopPurchash purchase)
    {
        // A dialog without a link area simply gets no button.
        if (purchase.purcashLinks is not { } links) return;
        // Placed under the link area, which Purchase activates for LinkProduct alone, so the
        // button needs no visibility logic of its own.
        var button = CB.SkinButton(links.Transform, "NoticeLink", LinkLabel, Vector2.Zero, new Vector2(300, 40), ImageTag.Button_no_S, ColorTag.Text_main, 20);
        button.GameObject.AddComponent<LinkButton>(l => l.url = NoticeSettings.BaseUrl);
    }
}
