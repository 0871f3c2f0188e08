/*
 * Assembles the closet screen's object tree in code and connects its components, so the layout,
 * the references between parts and the event wiring can all be read here. Register hands the scene
 * registry a factory; that factory calls Build, which runs BuildObjects inside
 * SceneScaffold.Batched. BuildObjects creates the pages and Kuon first, then calls one Build
 * method per panel, keeps the returned components as locals and passes them to the components that
 * need them. Order matters: a part must exist before another takes it, siblings made later draw
 * over earlier ones, and references that run both ways are closed once both ends exist. The small
 * helpers at the end (Rect, SkinButton, Label) and ModalPanel fix the naming and anchoring that
 * the other methods rely on.
 */
using System.Numerics;
using Kuon.Closet.Colors;
using Kuon.Closet.Levels;
using Kuon.Closet.Panels;
using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Frame.Lists;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Home.Effects;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Closet;

/// <summary>
/// Makes the closet screen: the header, Kuon with her loading veil, the level panel, the description, the tool
/// row, the type tabs, the item row, the footer and the panels it opens (colours, sort, level detail, colour price).
/// Controls sit at the bottom and the header at the top, so a taller screen gives Kuon the room between.
/// </summary>
public static class ClosetSceneBuilder
{
    public const string BackLabel = "もどる", DecideLabel = "けってい", ShopLabel = "ショップ", DescriptionLabel = "せつめい", FavoriteLabel = "お気に入り";
    public const string ColorLabel = "いろ", SortLabel = "ならびかえ", StarLabel = "★", BonusLabel = "ボーナス", LevelLabel = "くわしく";
    public const string SortTitle = "ならびかえ", SortReset = "リセット", SortDecide = "決定", CloseLabel = "とじる";
    /// <summary>
    /// Read by index in BuildSortDialog, which makes four toggles from entries 0 to 3. With fewer
    /// than four names the build throws; a fifth name would get no toggle until the loop there
    /// changes too.
    /// </summary>
    public static readonly string[] SortNames = ["シンクロボーナス順", "経験値ボーナス順", "メモリボーナス順", "よく使うアイテムを先に"];
    public const string ColorTitle = "カラー変更", PayCoinLabel = "メモリで支払う", PayTicketLabel = "チケットで支払う", CancelLabel = "キャンセル";
    public const string ColorCheckText = "下のアイテムの色を変更します";
    public const string DetailTitle = "クローゼットレベル", DetailCount = "所持アイテム数", DetailLast = "次のレベルまで", DetailNext = "次のレベルの報酬";
    public const string BannerText = "アイテムを集めてレベルアップ！", BannerLv10Text = "次はレベル10！", BannerSecondText = "さらに上のレベルへ！", BannerLvMaxText = "最後のレベル！";
    public const string CoinCaption = "メモリ", TicketCaption = "チケット", LevelPanelMissing = "あと";

    /// <summary>Kuon's feet from the bottom-left of her frame, and her scale: she stands above the controls.</summary>
    public static readonly Vector3 CharaPosition = new(360, 250, 0);
    public const float CharaScale = 0.6f;
    /// <summary>How much larger and higher she stands on a 21:9 screen, in the room the taller canvas gives.</summary>
    public const float TallScale = 1.0f, TallRaise = 230;
    /// <summary>
    /// ItemSize is the edge of a garment card in BuildItem. The item row is 152 high, so a card of
    /// 128 leaves 24 units to share above and below; a larger card needs a taller strip in
    /// BuildObjects.
    /// </summary>
    public const float ItemSize = 128, TabHeight = 64;

    /// <summary>
    /// Fills both the scene root and the favourites page, so the two pages stand on the same ground
    /// colour.
    /// </summary>
    private static readonly Color Backdrop = new(0.97f, 0.94f, 0.95f);
    public static readonly Color Ink = new(0.27f, 0.2f, 0.25f);
    /// <summary>
    /// Slightly see-through white behind the level panel, the description and the footer. The modal
    /// panels use plain white instead.
    /// </summary>
    private static readonly Color Card = new(1f, 1f, 1f, 0.94f);

    /// <summary>
    /// Nothing is built at this point: the registry receives a delegate that builds a new tree when
    /// it is invoked, and the argument it is given is ignored. EngineLoop.World and its Scenes must
    /// already exist when this is called.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(ClosetScene.SceneName, _ => Build());

    /// <summary>
    /// BuildObjects goes in as a delegate, so the whole tree is made while Batched is running.
    /// Enter through here and not through BuildObjects directly.
    /// </summary>
    public static ClosetScene Build() => SceneScaffold.Batched(BuildObjects);

    /// <summary>
    /// Creates parts in dependency order and returns the scene component once every listener is
    /// attached. Moving a call may break it in two ways: a local may not be assigned yet, or a
    /// sibling may end up drawn above or below the wrong neighbour.
    /// </summary>
    private static ClosetScene BuildObjects()
    {
        // The effect handed out here is one shared object: the item row, the scene component and
        // the favourites page all receive this same reference.
        var root = ClosetWidgets.Root(ClosetScene.SceneName, Backdrop, Frame.Effects.EffectSystem.LoadType.Have, out var effect);

        // the pages: the main page holds everything; the favourites page slides over it
        var mainGo = GameObject.CreateUI("MainPage", root.Transform);
        mainGo.RectTransform!.Stretch();
        var main = mainGo.AddComponent<ClosetMainPage>();
        var favGo = GameObject.CreateUI("FavoritePage", root.Transform);
        favGo.RectTransform!.Stretch();
        favGo.AddComponent<Image>(i => i.Color = Backdrop);
        var favorite = favGo.AddComponent<ClosetFavoritePage>();
        // Starts hidden, leaving the main page as the one on show; the page changer created below
        // gets both pages.
        favGo.SetActive(false);

        // Kuon: her frame keeps the reference shape at the bottom; a taller screen adds room above her. She stands
        // under the pages, not on the main one: the favourites page keeps dressing and photographing her while
        // it covers the main page, which rests hidden then
        var (frame, loaderGo, loader, lip) = ClosetWidgets.KuonFrame(root.Transform, CharaPosition, CharaScale, TallScale, TallRaise);
        // Taking the main page's index pushes that page and the ones after it up by one. With the
        // main page at 0, favourites at 1 and the frame just added at 2, the result is frame 0,
        // main page 1, favourites 2.
        frame.Transform.SetSiblingIndex(mainGo.Transform.GetSiblingIndex());
        // Made as the main page's first child, so the header, panels and rows added afterwards
        // draw over it while it still lies above Kuon.
        var veil = BuildVeil(mainGo.Transform);
        var character = frame.AddComponent<ClosetCharacter>(c => { c.loader = loader; c.modelParent = loaderGo.Transform; c.clothLoadUI = veil; });

        var header = BuildHeader(mainGo.Transform);
        var levelPanel = BuildLevelPanel(mainGo.Transform, character, out var levelSlide, out var levelButton);
        var description = BuildDescription(mainGo.Transform, lip, loader);
        // Has to come before the colour panel, which keeps the footer as its closeFooter. The
        // favourites button comes back separately because ClosetFooter is given no reference to
        // it; its click is wired near the end of this method.
        var footer = BuildFooter(mainGo.Transform, out var favoriteButton);
        var colors = BuildColorPanel(mainGo.Transform, character, footer);
        // One sound component serves the type tabs, the item row, the main page and the favourites
        // page, so changing its tag changes the sound for all four.
        var rowSe = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);

        // the tool row over the tabs: star, sort, badges; the colour button at its right
        var tools = Rect(mainGo.Transform, "Tools", new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(700, 64));
        // Positions are centres, so the row's controls sit 10 units apart: star -340 to -240, sort
        // -230 to -70, bonus toggle -60 to 100. The colour button is made by BuildColorPanel and
        // fills 215 to 345 at the same height.
        var star = SkinButton(tools.Transform, "StarButton", StarLabel, new Vector2(-290, 0), new Vector2(100, 58), ImageTag.Button_yes_S, ColorTag.Yes_sub, 30);
        // A grey plate with a hollow star, stretched over the button so that it covers the lit
        // star while active. The item row receives it as OftenUseOFF and decides when it shows.
        var starOff = GameObject.CreateUI("OftenUseOFF", star.Transform);
        starOff.RectTransform!.Stretch();
        starOff.AddComponent<Image>(i => { i.Color = new Color(0.55f, 0.55f, 0.6f, 1); i.RaycastTarget = false; });
        Label(starOff.Transform, "Text", "☆", 30, Vector2.Zero, new Vector2(100, 58), Color.White);
        var sort = SkinButton(tools.Transform, "SortButton", SortLabel, new Vector2(-150, 0), new Vector2(160, 58), ImageTag.Button_no_M, ColorTag.Text_main, 24);
        // BuildToggle leaves it switched on. The listener is attached further down, after that
        // value is set, so setting the starting value does not run OnSave.
        var bonusToggle = BuildToggle(tools.Transform, "BonusToggle", BonusLabel, new Vector2(20, 0), new Vector2(160, 58));

        // the tabs and the row
        var selector = BuildTabs(mainGo.Transform, rowSe);
        var subSelectorGo = GameObject.CreateUI("ItemRow", mainGo.Transform);
        // With recycled set, Strip leaves out its layout group and size fitter; the optimizer
        // added below places the buttons and would otherwise compete with them for positions.
        var (row, rowScroll) = Strip(subSelectorGo, new Vector2(0, 200), 152, recycled: true);
        // only the buttons in view exist: a row may hold thousands of garments
        var rowList = row.GameObject.AddComponent<HorizontalScrollOptimizer>(o => { o.scroll = rowScroll; o.space = 8; o.padding = 8; });
        // The dialog and the item row refer to each other. The dialog is built first so the row
        // can take it, and its own link back to the row is filled in after the row exists.
        var sortDialog = BuildSortDialog(root.Transform, sort);
        var sub = subSelectorGo.AddComponent<ClosetSubSelector>(s =>
        {
            // A factory method plays the part of a prefab: the row calls BuildItem with a parent
            // when it needs a new card.
            s.template = BuildItem;
            s.itemParent = row;
            s.scrollRect = rowScroll;
            s.rowList = rowList;
            s.closetLevel = levelPanel;
            s.colorChanger = colors;
            // Two views of the same dialog go to the row: its body object here, and below it the
            // ClosetSort component that holds the toggles.
            s.sortDialog = sortDialog.body;
            s.itemInfoToggle = bonusToggle;
            s.closetSort = sortDialog;
            s.character = character;
            s.description = description;
            s.homeEffect = effect;
            s.OftenUseOFF = starOff;
            s.soundSe = rowSe;
        });
        // Must follow the row's creation. The optimizer was made first because the row holds a
        // reference to it, but the template it repeats comes from the row, which in turn needs its
        // own template and itemParent set.
        rowList.contentTemplate = sub.SlotTemplate();
        sortDialog.closetSubSelector = sub;
        // Choosing a type tab drives the item row through this callback; the tabs hold no
        // reference to the row.
        selector.selectCallback.AddListener(sub.OnChange);
        star.OnClick.AddListener(sub.OnChangeOftenUseValue);
        sort.OnClick.AddListener(sub.OnSortSwitcher);
        // OnInfoToggle runs before OnSave, so the row has taken over the new toggle state by the
        // time the save runs. Swapping the two would save first and apply the change afterwards.
        bonusToggle.OnValueChanged.AddListener(on => { sub.OnInfoToggle(on); sub.OnSave(); });

        // Attached to the root and not to the main page, as are the sort dialog and the colour
        // price panel, so they do not depend on the main page being active.
        var detail = BuildLevelDetail(root.Transform);
        levelButton.OnClick.AddListener(detail.Show);
        var colorCheck = BuildColorCheck(root.Transform);
        var trend = root.AddComponent<ClosetTrendDetail>();

        // Page order matters to whoever indexes this array: the main page is 0 and the favourites
        // page is 1.
        var pages = root.AddComponent<ClosetPageChanger>(p => { p.pages = [main, favorite]; p.closetFooter = footer; });
        // The favourites page borrows the live Kuon, colour panel, item row, effect and sound
        // instead of getting its own, so changes to those parts reach both pages. It has to come
        // after the page changer and the row, since both travel in Parts. The root must carry a
        // Canvas, or a null is passed on unnoticed.
        Favorites.ClosetFavoriteBuilder.Build(favorite, root.Transform, new Favorites.ClosetFavoriteBuilder.Parts
        {
            Character = character, KuonFrame = frame, KuonModel = loaderGo, Canvas = root.GetComponent<Canvas>()!, Colors = colors, Row = sub,
            Effect = effect, Pages = pages, Sound = rowSe,
        });

        // Comes after the parts because it collects references to nearly all of them. The parts
        // that need the scene in return get it just below.
        var scene = root.AddComponent<ClosetScene>(s =>
        {
            s.clothSelector = selector;
            s.clothSubSelector = sub;
            s.clothCharacter = character;
            s.closetLevel = levelPanel;
            s.closetDetail = detail;
            s.closetDescription = description;
            s.colorChanger = colors;
            s.colorCheck = colorCheck;
            s.closetFavoritePage = favorite;
            s.pageChanger = pages;
            s.closetTrend = trend;
            s.OftenUseObj = star.GameObject;
            s.sortButton = sort;
            s.sortButtonImage = sort.GetComponent<SkinImage>();
            // The lookup depends on SkinButton naming its label child "Text" and giving it a
            // SkinColor. Renaming that child makes Find come back empty and the build fail here.
            // ClosetSort holds the same image and colour components of the sort button, so two
            // components can restyle it.
            s.sortButtonColor = sort.Transform.Find("Text")!.GetComponent<SkinColor>();
            s.favoriteButton = favoriteButton.GameObject;
            s.homeEffect = effect;
            s.SoundBgm = root.AddComponent<SoundBgm>();
        });
        // Closes the loop between the scene and its two users: the row and the main page were
        // created before the scene and could not be given it then.
        sub.scene = scene;
        main.scene = scene;
        main.soundSe = rowSe;
        // Going back takes two links: BuildHeader ties the button to ClosetHeader.OnBack, and the
        // header's callback is tied here to the main page, which keeps the header free of any page
        // reference.
        header.backCallback.AddListener(main.OnBack);
        // The header, the level panel and the level detail refresh from the same callback. A new
        // panel showing values that a save can change needs its own listener here, or it keeps its
        // old numbers.
        scene.saveAfterCallback.AddListener(header.UpdateInfo);
        scene.saveAfterCallback.AddListener(levelPanel.UpdateUI);
        scene.saveAfterCallback.AddListener(detail.UpdateUI);
        // The footer's button fields are nullable, but BuildFooter fills in these three, which is
        // what the null-forgiving marks rely on.
        footer.decideButton!.OnClick.AddListener(scene.OnSave);
        footer.shopButton!.OnClick.AddListener(main.OnShop);
        // The description is switched first and the save follows, so the save runs with the new
        // visibility already in place.
        footer.descriptionButton!.OnClick.AddListener(() => { description.ChangeShow(); sub.OnSave(); });
        footer.changeEnable.AddListener(description.FooterDisableCB);
        favoriteButton.OnClick.AddListener(pages.GoFavoritePage);
        _ = levelSlide;
        return scene;
    }

    // ---- parts

    internal static ClosetLoadUI BuildVeil(Transform parent)
    {
        // The holder stretches over the parent and stays active with the component on it, while
        // the child plate is handed over as overImage to be shown or hidden separately.
        var holder = GameObject.CreateUI("ClosetLoadUI", parent);
        holder.RectTransform!.Stretch();
        var over = GameObject.CreateUI("OverImage", holder.Transform);
        over.RectTransform!.AnchorMin = new Vector2(0, 0);
        over.RectTransform.AnchorMax = new Vector2(1, 1);
        // With stretched anchors these offsets are margins: 600 up from the bottom and 100 down
        // from the top. In a parent 1280 units high the plate covers 600 to 1180, and a taller
        // parent makes it grow by the extra height.
        over.RectTransform.OffsetMin = new Vector2(0, 600);
        over.RectTransform.OffsetMax = new Vector2(0, -100);
        // Less than half opaque, so Kuon stays visible through it while the text is shown.
        over.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.45f));
        Label(over.Transform, "Text", "きがえちゅう…", 30, Vector2.Zero, new Vector2(400, 60), Ink);
        return holder.AddComponent<ClosetLoadUI>(u => u.overImage = over);
    }

    private static ClosetHeader BuildHeader(Transform parent)
    {
        var (bar, back, coin, ticket) = ClosetWidgets.Header(parent, "クローゼット");
        // ClosetWidgets.Header makes the visuals; this component receives the two number texts and
        // the back button's object so that it can update or hide them itself.
        var header = bar.GameObject.AddComponent<ClosetHeader>(h => { h.coinText = coin; h.ticketText = ticket; h.backObject = back.GameObject; });
        back.OnClick.AddListener(header.OnBack);
        return header;
    }

    private static ClosetLevel BuildLevelPanel(Transform parent, ClosetCharacter character, out ClosetLevelBase slide, out Button detailButton)
    {
        // A sizeless point hung from the top right corner, OffPositionX to the left of the screen
        // edge and 104 below the header. The panel moves inside it, so its slide works in local
        // units: at local x 0 it begins OffPositionX inside the edge, and at local x OffPositionX
        // it begins exactly on the edge.
        var holder = Rect(parent, "LevelHolder", new Vector2(1, 1), new Vector2(-ClosetLevelBase.OffPositionX, -HeaderSystem.Height - 104), Vector2.Zero);
        holder.Pivot = new Vector2(0, 1);
        var panel = GameObject.CreateUI("LevelPanel", holder.Transform).RectTransform!;
        // The top left corner is both anchor and pivot, and the children pass the same corner to
        // their helpers. Their x therefore counts rightwards and their y is negative going down,
        // unlike the centre-based positions in the other panels.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0, 1);
        panel.SizeDelta = new Vector2(300, 250);
        panel.GameObject.AddComponent<Image>(i => i.Color = Card);
        // The tab takes x 2 to 50 along the panel's left edge. The widest captions start at 60, so
        // the strip stays free for it.
        var tab = SkinButton(panel.Transform, "Tab", "Lv", new Vector2(26, -60), new Vector2(48, 110), ImageTag.Button_yes_S, ColorTag.Yes_sub, 22, new Vector2(0, 1));
        var level = Label(panel.Transform, "Level", "Lv.1", 34, new Vector2(170, -36), new Vector2(220, 48), Ink, new Vector2(0, 1));
        Label(panel.Transform, "MissingCaption", LevelPanelMissing, 22, new Vector2(110, -84), new Vector2(80, 36), Ink, new Vector2(0, 1));
        var missing = Label(panel.Transform, "Missing", "0", 28, new Vector2(190, -84), new Vector2(100, 36), Ink, new Vector2(0, 1));
        Label(panel.Transform, "CoinCaption", "メモリ", 20, new Vector2(120, -126), new Vector2(120, 30), Ink, new Vector2(0, 1));
        var coin = Label(panel.Transform, "CoinBonus", "+0%", 24, new Vector2(230, -126), new Vector2(100, 30), Ink, new Vector2(0, 1));
        Label(panel.Transform, "SyncCaption", "シンクロ", 20, new Vector2(120, -158), new Vector2(120, 30), Ink, new Vector2(0, 1));
        var sync = Label(panel.Transform, "SyncBonus", "+0%", 24, new Vector2(230, -158), new Vector2(100, 30), Ink, new Vector2(0, 1));
        Label(panel.Transform, "ExpCaption", "経験値", 20, new Vector2(120, -190), new Vector2(120, 30), Ink, new Vector2(0, 1));
        var exp = Label(panel.Transform, "ExpBonus", "+0%", 24, new Vector2(230, -190), new Vector2(100, 30), Ink, new Vector2(0, 1));
        detailButton = SkinButton(panel.Transform, "DetailButton", LevelLabel, new Vector2(175, -228), new Vector2(150, 40), ImageTag.Button_no_S, ColorTag.Text_main, 20, new Vector2(0, 1));
        // Movement and content are two components on one panel: ClosetLevelBase slides it when the
        // tab is pressed, and ClosetLevel below fills in the texts.
        var s = panel.GameObject.AddComponent<ClosetLevelBase>(b => b.target = panel);
        tab.OnClick.AddListener(s.Flip);
        slide = s;
        return panel.GameObject.AddComponent<ClosetLevel>(l =>
        {
            l.character = character; l.levelText = level; l.levelLastCountText = missing; l.coinBonusText = coin; l.syncBonusText = sync; l.expBonusText = exp;
        });
    }

    internal static ClosetDescription BuildDescription(Transform parent, ClosetLipSync lip, CharacterLoader loader)
    {
        // Covers 440 to 570 from the bottom, just over the tool row. The colour panel spans 440 to
        // 740 and is created later under the same parent, so it lies on top of the description
        // when both are open.
        var holder = Rect(parent, "Description", new Vector2(0.5f, 0), new Vector2(0, 505), new Vector2(700, 130));
        var body = GameObject.CreateUI("Body", holder.Transform);
        body.RectTransform!.Stretch();
        body.AddComponent<Image>(i => i.Color = Card);
        body.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Window_main);
        var title = Label(body.Transform, "Title", "", 28, new Vector2(0, 36), new Vector2(660, 40), Ink);
        var text = Label(body.Transform, "Text", "", 22, new Vector2(0, -18), new Vector2(660, 70), Ink);
        // The body starts closed, while the holder above it stays active so that its animator and
        // ClosetDescription are there to open it.
        body.SetActive(false);
        // The clips find their target by the name "Body", so this string and the child's name must
        // change together. The parameter name comes from ClosetDescription, which keeps the
        // controller and the component in step.
        var animator = holder.GameObject.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Body", ClosetDescription.AnimatorParam));
        return holder.GameObject.AddComponent<ClosetDescription>(d => { d.animator = animator; d.titleText = title; d.descriptionText = text; d.voicePlayer = lip; d.character = loader; });
    }

    private static ClosetFooter BuildFooter(Transform parent, out Button favorite)
    {
        // Four buttons share the 720 units with 10 between them: shop -350 to -180, favourites
        // -170 to 0, decide 10 to 190, description 200 to 350. Widening one means moving the
        // others.
        var bar = Rect(parent, "Footer", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(720, 112));
        bar.GameObject.AddComponent<Image>(i => i.Color = Card);
        var shop = SkinButton(bar.Transform, "ShopButton", ShopLabel, new Vector2(-265, 0), new Vector2(170, 80), ImageTag.Button_no_M, ColorTag.Text_main, 26);
        favorite = SkinButton(bar.Transform, "FavoriteButton", FavoriteLabel, new Vector2(-85, 0), new Vector2(170, 80), ImageTag.Button_no_M, ColorTag.Text_main, 24);
        var decide = SkinButton(bar.Transform, "DecideButton", DecideLabel, new Vector2(100, 0), new Vector2(180, 80), ImageTag.Button_yes_S, ColorTag.Yes_sub, 28);
        var descr = SkinButton(bar.Transform, "DescriptionButton", DescriptionLabel, new Vector2(275, 0), new Vector2(150, 80), ImageTag.Button_no_M, ColorTag.Text_main, 24);
        var d = decide; var s = shop; var e = descr;
        return bar.GameObject.AddComponent<ClosetFooter>(f =>
        {
            f.decideButton = d; f.shopButton = s; f.descriptionButton = e;
            // The footer gets the image and label colour parts of its buttons as well as the
            // buttons, so it can restyle them. The label lookups need the "Text" child that
            // SkinButton makes.
            f.decideButtonImage = d.GetComponent<SkinImage>();
            f.decideButtonText = d.Transform.Find("Text")!.GetComponent<SkinColor>();
            f.shopButtonColor = s.Transform.Find("Text")!.GetComponent<SkinColor>();
            f.descriptionButtonColor = e.Transform.Find("Text")!.GetComponent<SkinColor>();
        });
    }

    private static ClosetColorChanger BuildColorPanel(Transform parent, ClosetCharacter character, ClosetFooter footer)
    {
        var root = Rect(parent, "ColorChanger", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(720, 0));
        // Spans the parent's bottom edge with no height, so the button and the panel under it
        // count their height from the bottom of the page.
        root.AnchorMin = new Vector2(0, 0); root.AnchorMax = new Vector2(1, 0);
        // At height 400 it lines up with the tool row, though it belongs to this root; that keeps
        // it next to the panel it opens and under the changer's control.
        var button = SkinButton(root.Transform, "ColorButton", ColorLabel, new Vector2(280, 400), new Vector2(130, 58), ImageTag.Button_yes_S, ColorTag.Yes_sub, 26);
        var swatch = GameObject.CreateUI("Swatch", button.Transform);
        swatch.RectTransform!.SizeDelta = new Vector2(26, 26);
        swatch.RectTransform.AnchoredPosition = new Vector2(-44, 0);
        // Passed to the changer as buttonImage, which lets the button itself show a colour while
        // the panel is closed.
        var swatchImage = swatch.AddComponent<Image>(i => i.RaycastTarget = false);
        var holder = Rect(root.Transform, "ColorPanel", new Vector2(0.5f, 0), new Vector2(0, 590), new Vector2(700, 300));
        var body = GameObject.CreateUI("Body", holder.Transform);
        body.RectTransform!.Stretch();
        body.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.97f));
        var close = SkinButton(body.Transform, "CloseButton", CloseLabel, new Vector2(270, 116), new Vector2(130, 52), ImageTag.Button_no_S, ColorTag.Text_main, 22);
        Label(body.Transform, "Title", ColorTitle, 28, new Vector2(-200, 116), new Vector2(260, 44), Ink);
        // Builds one channel: a caption, the coloured bar and, over the bar at the same place, the
        // part that takes the drag. The bar's type differs per channel, so it is a type parameter,
        // and the new bar goes back through the out parameter because the changer needs both bar
        // and slider.
        ColorSlider Slider<TBar>(string name, float y, string caption, out TBar bar) where TBar : ClosetColorBar, new()
        {
            Label(body.Transform, name + "Caption", caption, 22, new Vector2(-300, y), new Vector2(90, 40), Ink);
            var barGo = GameObject.CreateUI(name + "Bar", body.Transform);
            barGo.RectTransform!.SizeDelta = new Vector2(540, 36);
            barGo.RectTransform.AnchoredPosition = new Vector2(40, y);
            bar = barGo.AddComponent<TBar>(b => b.RaycastTarget = false);
            var sliderGo = GameObject.CreateUI(name + "Slider", body.Transform);
            sliderGo.RectTransform!.SizeDelta = new Vector2(540, 60);
            sliderGo.RectTransform.AnchoredPosition = new Vector2(40, y);
            // Invisible, but needed as the graphic that pointer hits land on. It is 60 high over a
            // bar of 36, which gives fingers 12 more units above and below. The bar, the knob and
            // its inner part ignore raycasts so that the slider object receives the press.
            sliderGo.AddComponent<Image>(i => i.Color = Color.Clear);
            var knob = GameObject.CreateUI("Handle", sliderGo.Transform);
            knob.RectTransform!.SizeDelta = new Vector2(22, 56);
            knob.AddComponent<Image>(i => { i.Color = Ink; i.RaycastTarget = false; });
            var inner = GameObject.CreateUI("Inner", knob.Transform);
            inner.RectTransform!.SizeDelta = new Vector2(12, 46);
            inner.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
            return sliderGo.AddComponent<ColorSlider>(s => s.handle = knob.RectTransform);
        }
        var hue = Slider<ClosetHueBar>("Hue", 40, "色合い", out var hueBar);
        var sat = Slider<ClosetSaturationBar>("Saturation", -40, "鮮やかさ", out var satBar);
        // The panel reaches from -150 to 150. This slider is 60 high, so at -116 it ends at -146,
        // still inside the card.
        var val = Slider<ClosetValueBar>("Value", -116, "明るさ", out var valBar);
        body.SetActive(false);
        var animator = holder.GameObject.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Body", ClosetColorChanger.AnimatorTag));
        var changer = root.GameObject.AddComponent<ClosetColorChanger>(c =>
        {
            c.animator = animator; c.closeFooter = footer; c.hueSlider = hue; c.saturationSlider = sat; c.valueSlider = val;
            c.hueBar = hueBar; c.saturationBar = satBar; c.valueBar = valBar; c.character = character; c.buttonImage = swatchImage;
            c.root = root.GameObject;
        });
        // The colour button and the panel's close button share one handler, so OnButtonClick has
        // to cope with the panel being open as well as closed.
        button.OnClick.AddListener(changer.OnButtonClick);
        close.OnClick.AddListener(changer.OnButtonClick);
        return changer;
    }

    /// <summary>
    /// ClosetWidgets lays out the strip and calls BuildTab for its tabs; the method is passed as a
    /// factory, just as BuildItem is for the item row.
    /// </summary>
    private static ClosetSelector BuildTabs(Transform parent, ISoundEffect se) => ClosetWidgets.Tabs<ClosetSelector>(parent, "TypeTabs", 324, se, BuildTab);

    internal static GameObject Arrow(Transform parent, string name, string glyph, Vector2 pos)
    {
        var t = Label(parent, name, glyph, 22, pos, new Vector2(28, 60), Ink);
        t.RectTransform!.AnchorMin = t.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        // Set again after the anchors move, because pos is meant to count from the parent's bottom
        // centre while Label placed it from the default anchor.
        t.RectTransform.AnchoredPosition = pos;
        t.RaycastTarget = false;
        return t.GameObject;
    }

    /// <summary>
    /// A horizontal strip anchored at the bottom centre: its viewport masks a content laid out left to right, by a
    /// layout group, or when <paramref name="recycled"/> by a recycling row the caller puts on it.
    /// </summary>
    internal static (RectTransform content, ScrollRect scroll) Strip(GameObject host, Vector2 pos, float height, bool recycled = false)
    {
        // The host must have been made with CreateUI, since its RectTransform is taken for
        // granted. It becomes the viewport, the mask and the scroll component's home at once.
        var rt = host.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(660, height);
        rt.AnchoredPosition = pos;
        host.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.6f));
        host.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", host.Transform).RectTransform!;
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        // With anchor and pivot on the left edge the content grows to the right only, so the first
        // item stays put as more are added.
        content.Pivot = new Vector2(0, 0.5f);
        // Starts as wide as the viewport. From then on the fitter sets the width in the plain
        // case, and in the recycled case that is left to the caller's row.
        content.SizeDelta = new Vector2(660, height);
        if (!recycled)
        {
            content.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
            {
                h.Spacing = 8; h.Padding = new RectOffset(8, 8, 4, 4); h.ChildAlignment = TextAnchor.MiddleLeft;
                // The layout group places the children but leaves their sizes alone, so tabs and
                // cards keep the SizeDelta they were built with.
                h.ChildControlWidth = h.ChildControlHeight = false; h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
            });
            // Without the fitter the content would stay 660 wide however many children it holds,
            // and the scroll range, which follows the content's width, would not reach the later
            // ones.
            content.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        }
        var scroll = host.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = rt; s.Horizontal = true; s.Vertical = false; });
        return (content, scroll);
    }

    private static TabSelectorItem BuildTab(Transform parent)
    {
        var (go, label, color, select) = ClosetWidgets.Tab(parent, 22, ColorTag.No_main);
        // The item keeps the label, its skin colour and the selection mark so it can show its own
        // state; the button added below does nothing except forward the click to OnSelect.
        var item = go.AddComponent<ClosetSelectorItem>(t => { t.text = label; t.textSkinColor = color; t.selectUi = select; });
        go.AddComponent<Button>().OnClick.AddListener(item.OnSelect);
        return item;
    }

    private static ClosetSubSelectorItem BuildItem(Transform parent)
    {
        // Assigned inside the callback given to ItemCard and read afterwards. This relies on
        // ItemCard running that callback before it returns; a deferred call would leave it null
        // when the item component is set up.
        Text? star = null;
        var card = ClosetWidgets.ItemCard(parent, "Item", ItemSize, new Color(0.95f, 0.45f, 0.6f, 0.28f), 13, t =>
        {
            star = Label(t, "Star", "★", 28, new Vector2(-44, 44), new Vector2(36, 36), new Color(0.85f, 0.55f, 0.05f));
            star.RaycastTarget = false;
            // Hidden at first, so a fresh card shows no star until its item component turns this
            // object on.
            star.GameObject.SetActive(false);
        });
        // A child of the colour mark, so hiding the mark hides the tint too, and the item can set
        // the tint's colour independently.
        var tint = GameObject.CreateUI("ColorTint", card.ColorMark.Transform);
        tint.RectTransform!.SizeDelta = new Vector2(20, 20);
        var tintImage = tint.AddComponent<Image>(i => i.RaycastTarget = false);
        var item = card.Root.AddComponent<ClosetSubSelectorItem>(i =>
        {
            i.icon = card.Icon; i.selectUi = card.Select; i.starUI = star!.GameObject; i.colorChangeIcon = card.ColorMark; i.colorChange = tintImage;
            i.bonusParent = card.Badges; i.bonus = card.Bonus;
        });
        ClosetWidgets.Clickable(card.Root, item.OnSelect);
        return item;
    }

    internal static Toggle BuildToggle(Transform parent, string name, string label, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = Color.White);
        var check = GameObject.CreateUI("Check", go.Transform);
        check.RectTransform!.SizeDelta = new Vector2(28, 28);
        // Keeps the box 10 units from the left edge at any width. At 160 wide its centre is -56
        // and it covers -70 to -42; the label below is 116 wide around 16 and so starts at -42,
        // exactly where the box ends.
        check.RectTransform.AnchoredPosition = new Vector2(-size.X / 2 + 24, 0);
        check.AddComponent<Image>(i => { i.Color = Ink; i.RaycastTarget = false; });
        var mark = GameObject.CreateUI("Mark", check.Transform);
        mark.RectTransform!.SizeDelta = new Vector2(18, 18);
        var markImage = mark.AddComponent<Image>(i => i.RaycastTarget = false);
        mark.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        // The text ignores raycasts so that a press on the words reaches the toggle's own
        // background.
        Label(go.Transform, "Text", label, 22, new Vector2(16, 0), new Vector2(size.X - 44, size.Y), Ink).RaycastTarget = false;
        // Graphic is the small mark inside the box, the part that shows on and off. Toggles begin
        // switched on; a caller wanting another state must set it after this returns.
        return go.AddComponent<Toggle>(t => { t.Graphic = markImage; t.IsOn = true; });
    }

    /// <summary>
    /// The shared frame for dialogs: an active holder with its own canvas, a body that starts
    /// hidden, and a white card in the body's centre. It returns the card for content and hands out
    /// the body and animator. Callers reach the holder as the body's parent and put their component
    /// there, so that it sits on an active object while the dialog is closed.
    /// </summary>
    internal static RectTransform ModalPanel(Transform parent, string name, Vector2 size, out GameObject body, out Animator animator)
    {
        var holder = GameObject.CreateUI(name, parent);
        holder.RectTransform!.Stretch();
        // Order 50 with its own sorting lifts the dialog above the page's canvas regardless of
        // sibling order. A nested canvas also needs its own raycaster, added next, for its buttons
        // to receive clicks.
        holder.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 50; });
        holder.AddComponent<GraphicRaycaster>();
        body = GameObject.CreateUI("Body", holder.Transform);
        body.RectTransform!.Stretch();
        // the shade is a child: the panel's fade drives the body's own alpha
        var shade = GameObject.CreateUI("Shade", body.Transform);
        shade.RectTransform!.Stretch();
        // Stretched behind the card and left as a raycast target, so presses outside the card stop
        // here and do not reach the page underneath.
        shade.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.15f, 0.2f, 0.35f));
        var card = GameObject.CreateUI("Card", body.Transform).RectTransform!;
        card.SizeDelta = size;
        card.GameObject.AddComponent<Image>(i => i.Color = Color.White);
        card.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Window_main);
        body.SetActive(false);
        // "Body" must match the child's name above, and "Enable" is the parameter that a component
        // opening the dialog through this animator has to set.
        var a = holder.AddComponent<Animator>(x => x.Controller = PanelClips.Dialog("Body", "Enable"));
        animator = a;
        return card;
    }

    private static ClosetSort BuildSortDialog(Transform parent, Button sortButton)
    {
        var card = ModalPanel(parent, "SortDialog", new Vector2(600, 560), out var body, out var animator);
        // This dialog opens and closes by setting the body active, as the close button below does.
        // The animator from ModalPanel is built to drive that same body, so it is removed and not
        // passed on.
        EngineObject.Destroy(animator);
        Label(card.Transform, "Title", SortTitle, 32, new Vector2(0, 230), new Vector2(500, 50), Ink);
        var toggles = new Toggle?[4];
        // The rows step down by 80 from 140, giving 140, 60, -20 and -100. The toggle's index is
        // also its place in the array given to ClosetSort, so reordering SortNames changes which
        // label belongs to which sort.
        for (int i = 0; i < 4; i++) toggles[i] = BuildToggle(card.Transform, "Toggle" + i, SortNames[i], new Vector2(0, 140 - i * 80), new Vector2(480, 64));
        var reset = SkinButton(card.Transform, "ResetButton", SortReset, new Vector2(-150, -200), new Vector2(200, 76), ImageTag.Button_no_M, ColorTag.Text_main, 26);
        var decide = SkinButton(card.Transform, "DecideButton", SortDecide, new Vector2(150, -200), new Vector2(200, 76), ImageTag.Button_yes_M, ColorTag.Yes_sub, 26);
        var holder = body.Transform.Parent!.GameObject;
        var sort = holder.AddComponent<ClosetSort>(s =>
        {
            // Receives the sort button's image and label colour from the tool row, so the dialog
            // can change how that button looks without knowing the row.
            s.toggles = toggles; s.body = body; s.sortSkinImage = sortButton.GetComponent<SkinImage>();
            s.sortSkinColor = sortButton.Transform.Find("Text")!.GetComponent<SkinColor>();
        });
        reset.OnClick.AddListener(sort.ResetSort);
        decide.OnClick.AddListener(sort.Decision);
        var close = SkinButton(card.Transform, "CloseButton", CloseLabel, new Vector2(220, 230), new Vector2(120, 56), ImageTag.Button_no_S, ColorTag.Text_main, 22);
        // Hides the body and nothing more: neither Decision nor ResetSort runs, so the toggles
        // stay as the user left them.
        close.OnClick.AddListener(() => body.SetActive(false));
        return sort;
    }

    internal static ClosetLevelDetail BuildLevelDetail(Transform parent)
    {
        var card = ModalPanel(parent, "LevelDetail", new Vector2(640, 980), out var body, out var animator);
        Label(card.Transform, "Title", DetailTitle, 32, new Vector2(0, 440), new Vector2(500, 50), Ink);
        var level = Label(card.Transform, "Level", "1", 64, new Vector2(-200, 350), new Vector2(160, 90), Ink);
        Label(card.Transform, "CountCaption", DetailCount, 22, new Vector2(90, 380), new Vector2(300, 36), Ink);
        var count = Label(card.Transform, "Count", "0", 36, new Vector2(90, 336), new Vector2(300, 48), Ink);
        var gage = GameObject.CreateUI("Gage", card.Transform).RectTransform!;
        gage.SizeDelta = new Vector2(560, 28);
        gage.AnchoredPosition = new Vector2(0, 270);
        gage.GameObject.AddComponent<Image>(i => i.Color = new Color(0.85f, 0.83f, 0.88f));
        var fill = GameObject.CreateUI("Fill", gage.Transform).RectTransform!;
        // Both anchors start on the left edge, so the fill has no width. Its width follows
        // AnchorMax.X as a share of the 560-wide gauge: 0.25 gives 140 units and 1 fills it.
        fill.AnchorMin = Vector2.Zero; fill.AnchorMax = new Vector2(0, 1);
        fill.OffsetMin = fill.OffsetMax = Vector2.Zero;
        fill.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        fill.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var tip = GameObject.CreateUI("Tip", fill.Transform).RectTransform!;
        // Anchored to the fill's right edge, so it moves along with the fill and needs no update
        // of its own.
        tip.AnchorMin = tip.AnchorMax = new Vector2(1, 0.5f);
        tip.SizeDelta = new Vector2(10, 36);
        tip.GameObject.AddComponent<Image>(i => { i.Color = Ink; i.RaycastTarget = false; });
        Label(card.Transform, "LastCaption", DetailLast, 22, new Vector2(-90, 222), new Vector2(300, 36), Ink);
        var last = Label(card.Transform, "Last", "0", 30, new Vector2(120, 222), new Vector2(120, 40), Ink);
        // The four banners it makes occupy the same spot and are created active, so it is up to
        // ClosetLevelDetail to leave just the fitting one showing; two at once would print over
        // each other.
        GameObject Banner(string name, string text)
        {
            var b = Label(card.Transform, name, text, 26, new Vector2(0, 170), new Vector2(560, 44), new Color(0.6f, 0.12f, 0.3f));
            return b.GameObject;
        }
        var banner = Banner("Banner", BannerText);
        var banner10 = Banner("BannerLv10", BannerLv10Text);
        var bannerSecond = Banner("BannerSecond", BannerSecondText);
        var bannerMax = Banner("BannerLvMax", BannerLvMaxText);
        // Groups the caption and the reward in one object, which lets the detail hide them
        // together through hideListAtLvMax.
        var nextGo = GameObject.CreateUI("Next", card.Transform);
        nextGo.RectTransform!.SizeDelta = new Vector2(580, 220);
        nextGo.RectTransform.AnchoredPosition = new Vector2(0, 30);
        Label(nextGo.Transform, "Caption", DetailNext, 22, new Vector2(0, 94), new Vector2(400, 32), Ink);
        var next = BuildLevelUpItem(nextGo.Transform);
        var listView = GameObject.CreateUI("LevelList", card.Transform);
        listView.RectTransform!.SizeDelta = new Vector2(580, 300);
        listView.RectTransform.AnchoredPosition = new Vector2(0, -250);
        listView.AddComponent<Image>(i => i.Color = new Color(0.96f, 0.95f, 0.97f));
        listView.AddComponent<RectMask2D>();
        var listContent = GameObject.CreateUI("Content", listView.Transform).RectTransform!;
        listContent.AnchorMin = listContent.AnchorMax = new Vector2(0.5f, 1);
        // The top pivot makes the list grow downwards, so level rows run from the top and the
        // first one stays in place as the fitter adds height.
        listContent.Pivot = new Vector2(0.5f, 1);
        listContent.SizeDelta = new Vector2(580, 300);
        listContent.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 4; v.ChildControlWidth = v.ChildControlHeight = false; v.ChildForceExpandWidth = v.ChildForceExpandHeight = false; v.ChildAlignment = TextAnchor.UpperCenter; });
        listContent.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        listView.AddComponent<ScrollRect>(s => { s.Content = listContent; s.Viewport = listView.RectTransform; s.Horizontal = false; s.Vertical = true; });
        var close = SkinButton(card.Transform, "CloseButton", CloseLabel, new Vector2(0, -445), new Vector2(220, 72), ImageTag.Button_no_M, ColorTag.Text_main, 26);
        var holder = body.Transform.Parent!.GameObject;
        var detail = holder.AddComponent<ClosetLevelDetail>(d =>
        {
            d.layoutRoot = card; d.animator = animator; d.levelText = level; d.countText = count; d.lastCountText = last; d.gageActive = fill;
            d.banner = banner; d.bannerLv10 = banner10; d.bannerSecond = bannerSecond; d.bannerLvMax = bannerMax;
            // Rows are not made here. The detail calls BuildLevelRow for them, with levelList as
            // the place they belong.
            d.hideListAtLvMax = [nextGo]; d.levelList = listContent; d.makeLevelItem = BuildLevelRow;
        });
        _ = next;
        close.OnClick.AddListener(detail.Hide);
        return detail;
    }

    private static LevelUpItem BuildLevelUpItem(Transform parent)
    {
        // The pieces are alternatives sharing one box, not a single layout: the icons and the
        // level ten text are both centred at (0, 20) and the large letter at (0, 30). All are
        // created active and handed to LevelUpItem, which has to choose among them.
        var go = GameObject.CreateUI("LevelUpItem", parent);
        go.RectTransform!.Stretch();
        var icons = GameObject.CreateUI("Items", go.Transform);
        icons.RectTransform!.SizeDelta = new Vector2(440, 100);
        icons.RectTransform.AnchoredPosition = new Vector2(0, 20);
        var name = Label(go.Transform, "ItemName", "", 22, new Vector2(0, -60), new Vector2(560, 40), Ink);
        var lv10 = Label(go.Transform, "LvTen", "ストーリーの続きが解放されます", 24, new Vector2(0, 20), new Vector2(560, 40), Ink).GameObject;
        var maxParent = GameObject.CreateUI("LvMax", go.Transform);
        maxParent.RectTransform!.Stretch();
        var maxName = Label(maxParent.Transform, "ItemNameLvMax", "", 26, new Vector2(0, 10), new Vector2(560, 40), Ink);
        var maxItems = GameObject.CreateUI("ItemsLvMax", maxParent.Transform);
        maxItems.RectTransform!.SizeDelta = new Vector2(560, 30);
        var option = Label(maxItems.Transform, "Option", "", 18, new Vector2(0, -36), new Vector2(560, 30), Ink);
        var letter = Label(go.Transform, "LetterIcon", LevelUpItem.RewardMark, 20, new Vector2(-230, -60), new Vector2(100, 36), Ink).GameObject;
        var voiceIcon = Label(go.Transform, "VoiceIcon", "ボイス", 20, new Vector2(-240, 10), new Vector2(80, 36), Ink).GameObject;
        var letterLarge = Label(go.Transform, "LetterIconLarge", "開発手記", 40, new Vector2(0, 30), new Vector2(300, 80), Ink).GameObject;
        return go.AddComponent<LevelUpItem>(l =>
        {
            l.itemParent = icons.Transform; l.itemName = name; l.lvTenIcon = lv10; l.itemParentLvMax = maxItems; l.itemNameLvMax = maxName;
            l.corectLvOptionText = option; l.letterIcon = letter; l.voiceIcon = voiceIcon; l.letterIconLarge = letterLarge;
        });
    }

    private static ClosetLevelItem BuildLevelRow(Transform parent)
    {
        var go = GameObject.CreateUI("LevelRow", parent);
        go.RectTransform!.SizeDelta = new Vector2(560, 52);
        // Repeats the SizeDelta above; change both together. With 4 units between rows one step is
        // 56, so the list's 300 units show a little over five rows.
        go.AddComponent<LayoutElement>(l => { l.PreferredWidth = 560; l.PreferredHeight = 52; });
        go.AddComponent<Image>(i => i.Color = Color.White);
        var selected = GameObject.CreateUI("Selected", go.Transform);
        selected.RectTransform!.SizeDelta = new Vector2(8, 44);
        selected.RectTransform.AnchoredPosition = new Vector2(-272, 0);
        selected.AddComponent<Image>(i => i.RaycastTarget = false);
        selected.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        var level = Label(go.Transform, "Level", "", 24, new Vector2(-200, 0), new Vector2(120, 44), Ink);
        // The count and the reward each come as an enabled and a disabled object at the same
        // position, the disabled one showing a question mark. ClosetLevelItem receives both halves
        // and must switch them as opposites.
        var countOn = GameObject.CreateUI("CountEnable", go.Transform);
        countOn.RectTransform!.Stretch();
        var count = Label(countOn.Transform, "Count", "", 24, new Vector2(-40, 0), new Vector2(120, 44), Ink);
        var countOff = Label(go.Transform, "CountDisable", "？", 24, new Vector2(-40, 0), new Vector2(120, 44), Ink).GameObject;
        var itemOn = GameObject.CreateUI("ItemEnable", go.Transform);
        itemOn.RectTransform!.Stretch();
        var iconGo = GameObject.CreateUI("Icon", itemOn.Transform);
        iconGo.RectTransform!.SizeDelta = new Vector2(36, 36);
        iconGo.RectTransform.AnchoredPosition = new Vector2(110, 0);
        var icon = iconGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var itemText = Label(itemOn.Transform, "ItemText", "", 24, new Vector2(200, 0), new Vector2(140, 44), Ink);
        var itemOff = Label(go.Transform, "ItemDisable", "？", 24, new Vector2(200, 0), new Vector2(140, 44), Ink).GameObject;
        // ToArray is needed because Select is lazy: without it the SkinColor components would not
        // be added here, and enumerating the query more than once would add them again.
        var colors = new[] { level, count, itemText }.Select(t => t.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Text_main)).ToArray();
        return go.AddComponent<ClosetLevelItem>(i =>
        {
            i.selectedIcon = selected; i.levelText = level; i.countText = count; i.countEnable = countOn; i.countDisable = countOff;
            i.itemEnable = itemOn; i.itemDisable = itemOff; i.itemIcon = icon; i.itemText = itemText; i.textColors = colors;
        });
    }

    private static ClosetColorCheck BuildColorCheck(Transform parent)
    {
        var card = ModalPanel(parent, "ColorCheck", new Vector2(620, 640), out var body, out var animator);
        Label(card.Transform, "Title", ColorTitle, 32, new Vector2(0, 270), new Vector2(500, 50), Ink);
        Label(card.Transform, "Text", ColorCheckText, 24, new Vector2(0, 215), new Vector2(560, 40), Ink);
        var box = GameObject.CreateUI("Items", card.Transform).RectTransform!;
        // Rows are 36 high with 2 between them, so five take 188 and fit in the 200 available,
        // while a sixth would run to 226 and spill towards the payment buttons.
        box.SizeDelta = new Vector2(560, 200);
        box.AnchoredPosition = new Vector2(0, 80);
        box.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 2; v.ChildControlWidth = v.ChildControlHeight = false; v.ChildForceExpandWidth = v.ChildForceExpandHeight = false; v.ChildAlignment = TextAnchor.UpperCenter; });
        var coin = SkinButton(card.Transform, "UseMemory", PayCoinLabel, new Vector2(0, -80), new Vector2(460, 80), ImageTag.Button_yes_M, ColorTag.Yes_sub, 24);
        var coinPrice = Label(coin.Transform, "Price", "0", 24, new Vector2(160, 0), new Vector2(120, 40), Color.White);
        var ticket = SkinButton(card.Transform, "UseTicket", PayTicketLabel, new Vector2(0, -176), new Vector2(460, 80), ImageTag.Button_yes_M, ColorTag.Yes_sub, 24);
        var ticketPrice = Label(ticket.Transform, "Price", "0", 24, new Vector2(160, 0), new Vector2(120, 40), Color.White);
        // SkinButton stretches its text across the button, centred. Moving it 50 to the left makes
        // room for the price, which takes 100 to 220 on the right.
        foreach (var b in new[] { coin, ticket }) b.Transform.Find("Text")!.RectTransform!.AnchoredPosition = new Vector2(-50, 0);
        var cancel = SkinButton(card.Transform, "Cancel", CancelLabel, new Vector2(0, -272), new Vector2(300, 72), ImageTag.Button_no_M, ColorTag.Text_main, 24);
        var holder = body.Transform.Parent!.GameObject;
        var check = holder.AddComponent<ClosetColorCheck>(c =>
        {
            c.uiObject = body; c.animator = animator; c.useMemory = coin; c.useTicket = ticket; c.memoryText = coinPrice; c.ticketText = ticketPrice;
            c.itemBox = box;
            // Makes one empty line for the list and returns its text for the caller to fill. The
            // layout size repeats the label's box, so the two must agree.
            c.itemTemplate = p =>
            {
                var t = Label(p, "ItemRow", "", 22, Vector2.Zero, new Vector2(560, 36), Ink);
                t.GameObject.AddComponent<LayoutElement>(l => { l.PreferredWidth = 560; l.PreferredHeight = 36; });
                return t;
            };
        });
        // The panel's three ways out all end in ClosetColorCheck; this builder attaches no payment
        // logic of its own to the buttons.
        coin.OnClick.AddListener(check.UseMemory);
        ticket.OnClick.AddListener(check.UseTicket);
        cancel.OnClick.AddListener(check.Cancel);
        return check;
    }

    // ---- helpers

    internal static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        // Both anchors sit on one point, so SizeDelta is the real size and pos is the offset of
        // the pivot from that point.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Makes a skinned button with a child named "Text". That name is a contract: several methods
    /// here find the label by it to reach its SkinColor or move it. A null anchor keeps the default
    /// that CreateUI gives.
    /// </summary>
    public static Button SkinButton(Transform parent, string name, string label, Vector2 pos, Vector2 size, ImageTag image, ColorTag text, float fontSize, Vector2? anchor = null)
    {
        var go = GameObject.CreateUI(name, parent);
        if (anchor is { } a) go.RectTransform!.AnchorMin = go.RectTransform.AnchorMax = a;
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        // the skin's picture shows as drawn; without one the plain button colour stands in
        go.AddComponent<Image>(i => i.Color = SkinSystem.Instance.GetSprite(image) != null ? Color.White : DialogPanels.ButtonColor);
        go.AddComponent<SkinImage>(s => s.spriteTag = image);
        var button = go.AddComponent<Button>();
        var t = GameObject.CreateUI("Text", go.Transform);
        t.RectTransform!.Stretch();
        // Ignores raycasts so that presses go to the button's own image. White is just the
        // starting colour; the SkinColor added next carries the tag for the skin's text colour.
        t.AddComponent<Text>(x => { x.Value = label; x.FontSize = fontSize; x.Alignment = TextAnchor.MiddleCenter; x.Color = Color.White; x.RaycastTarget = false; });
        t.AddComponent<SkinColor>(c => c.colorTag = text);
        return button;
    }

    /// <summary>
    /// Unlike the text in SkinButton, this one keeps the default raycast setting, so a caller
    /// placing a label over a control has to switch RaycastTarget off itself, as BuildToggle and
    /// BuildItem do.
    /// </summary>
    internal static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Vector2 box, Color color, Vector2? anchor = null)
    {
        var go = GameObject.CreateUI(name, parent);
        if (anchor is { } a) go.RectTransform!.AnchorMin = go.RectTransform.AnchorMax = a;
        go.RectTransform!.SizeDelta = box;
        go.RectTransform.AnchoredPosition = pos;
        return go.AddComponent<Text>(x => { x.Value = text; x.FontSize = size; x.Alignment = TextAnchor.MiddleCenter; x.Color = color; });
    }
}
