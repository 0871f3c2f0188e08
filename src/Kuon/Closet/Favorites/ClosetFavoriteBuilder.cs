/*
 * Build fills an existing page component with its child objects and connects them in one pass. The
 * icon manager is made first because both grids pass it on; then come the tabs, the two grids with
 * their footers, the name input, the panels and the purchase dialog, and last the page's own
 * fields. Button and toggle events go to methods of the page, the panels or the preset row, so
 * this code holds no state once Build returns. Grid rows and list lines are only described here,
 * through a Prefab and a method handed over as templates, and are made when those are called.
 */
using System.Numerics;
using Kuon.Closet.Colors;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Frame.Skins;
using Kuon.Home;
using Kuon.Home.Effects;
using static Kuon.Closet.ClosetSceneBuilder;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Closet.Favorites;

/// <summary>
/// Makes the favourites page of the closet: the two tabs with their grids, counters, bonus toggles and footers,
/// the target buttons over the user grid, the slot purchase dialog, the two kept-outfit panels, the name input
/// and the capture frame laid over Kuon on the main page.
/// </summary>
public static class ClosetFavoriteBuilder
{
    public const string UserTabLabel = "お気に入り", FashionTabLabel = "保存コーデ";
    public const string RegistLabel = "登録", LoadLabel = "読み込み", DeleteLabel = "削除", DescriptionLabel = "詳細", BonusLabel = "ボーナス";
    public const string DietLabel = "ダイエット", KitchenLabel = "タイマー", NightLabel = "夜", LockLabel = "ロック";
    public const string AddLabel = "＋", PurchaseTitle = "枠を追加", PurchaseText = "コーディネートの保存枠を1つ追加します";
    public const string RenameLabel = "名前を変更", ShopLabel = "ショップへ", NotPossessedTitle = "未購入のアイテムがあります";
    /// <summary>
    /// Three cells of 200 with two gaps of 10 make a row 620 wide, inside a grid view of 640.
    /// RowSpace is the vertical gap between rows; the gap between cells is written separately in
    /// Row and Cell.
    /// </summary>
    public const float CellWidth = 200, CellHeight = 252, RowSpace = 10;

    private static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    private static readonly Color CellBack = new(0.93f, 0.91f, 0.95f);

    /// <summary>Everything the page acts on, made on the scene's objects.</summary>
    public sealed class Parts
    {
        public required ClosetCharacter Character { get; init; }
        /// <summary>
        /// Parent of the capture frame, so the frame's position is counted from this object's lower
        /// left corner.
        /// </summary>
        public required GameObject KuonFrame { get; init; }
        /// <summary>
        /// The only object drawn into a portrait; whatever lies outside it is left out of the
        /// picture.
        /// </summary>
        public required GameObject KuonModel { get; init; }
        public required Canvas Canvas { get; init; }
        public required ClosetColorChanger Colors { get; init; }
        public required ClosetSubSelector Row { get; init; }
        public required HomeEffect Effect { get; init; }
        public required ClosetPageChanger Pages { get; init; }
        public required ISoundEffect Sound { get; init; }
    }

    /// <summary>
    /// The page's listeners are connected along the way but its fields are assigned at the end, so
    /// Build has to run to its end before input reaches the page. It is meant for one call per
    /// page: a second would add another set of children and listeners.
    /// </summary>
    public static void Build(ClosetFavoritePage page, Transform modalParent, Parts parts)
    {
        var root = page.Transform;
        // The middle of a 92 high strip under the header: the tabs are 72 high and keep 10 free
        // above and below, and Content starts its pages exactly 92 down.
        float top = -HeaderSystem.Height - 46;
        var back = SkinButton(root, "BackButton", ClosetSceneBuilder.BackLabel, new Vector2(90, top), new Vector2(150, 72), ImageTag.Button_no_M, ColorTag.Text_main, 26, new Vector2(0, 1));
        back.OnClick.AddListener(page.OnBack);

        // on the screen itself: reads finish and captures run while the page is hidden too
        var icons = modalParent.GameObject.AddComponent<ClosetFavoIconManager>(m =>
        {
            m.favoritepage = page;
            m.ssCanvas = parts.Canvas;
            m.ssTarget = parts.KuonModel;
            m.ssRect = CaptureFrame(parts.KuonFrame.Transform);
        });

        // the two tabs side by side under the header
        var tabGroup = root.GameObject.AddComponent<ToggleGroup>();
        var userPage = Content(root, "UserPage");
        var fashionPage = Content(root, "FashionPage");
        // Centres at -60 and 170 with a width of 210 put the tabs at -165 to 45 and 65 to 275, a
        // gap of 20.
        var (userTab, _) = Tab(root, "UserTab", UserTabLabel, new Vector2(-60, top), tabGroup, userPage, parts.Sound);
        var (fashionTab, fashionLabel) = Tab(root, "FashionTab", FashionTabLabel, new Vector2(170, top), tabGroup, fashionPage, parts.Sound);
        // A function and not a copied value, because the mode can change after the page is built;
        // the tabs read the current one whenever they call it.
        fashionTab.saveMode = userTab.saveMode = () => ClosetFavoritePage.IsSaveMode;
        userTab.toggle!.OnValueChanged.AddListener(page.OnValueChangeTab1);
        fashionTab.toggle!.OnValueChanged.AddListener(page.OnValueChangeTab2);

        // the user grid: target buttons, counter, bonus toggle, grid, footer
        var preset = userPage.GameObject.AddComponent<ClosetPresetIcons>();
        var presetRow = Rect(userPage, "PresetIcons", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(680, 64));
        var presetButtons = new List<ClosetPresetIcons.IconColors>();
        string[] presetLabels = [DietLabel, KitchenLabel, NightLabel, LockLabel];
        // The index is the button's identity: it is stored as name and cast to TargetType on a
        // click, except for LockButton, which toggles the lock. The order of presetLabels
        // therefore has to match those numbers. Centres fall at -255, -85, 85 and 255, with 10
        // between buttons.
        for (int i = 0; i < 4; i++)
        {
            var b = SkinButton(presetRow, "Preset" + i, presetLabels[i], new Vector2(-255 + i * 170, 0), new Vector2(160, 58), ImageTag.Button_no_S, ColorTag.Text_main, 22);
            // the label tells the state: assigned (or locked), not, or no slot picked
            var color = b.Transform.Find("Text")!.GetComponent<SkinColor>()!;
            presetButtons.Add(new ClosetPresetIcons.IconColors { obj = b.GameObject, name = i, color = color });
            // A for loop has one variable shared by its lambdas; without this copy, a click on any
            // of the buttons would see the final value 4.
            int n = i;
            b.OnClick.AddListener(() =>
            {
                if (n == ClosetPresetIcons.LockButton) preset.OnClickLock();
                else preset.SetPreset((Data.Records.FavoriteData.TargetType)n);
            });
        }
        preset.icons = [.. presetButtons];
        var userFooter = Footer(userPage, "UserFooter", [RegistLabel, LoadLabel], out var userButtons);
        // The target buttons end 102 below the page's top, so the counter line is centred at 140
        // and spans 110 to 170. The other tab has no such buttons and starts its counter line at
        // 70.
        var user = Grid<ClosetFavoriteUserVerticalScroll>(userPage, "UserGrid", -140, icons, tabGroupFor: "User", out var userCount, out var userMax, out var userToggle, parts.Sound);
        user.preseticons = preset;
        user.registButton = userButtons[0];
        user.loadButton = userButtons[1];
        // The preset row gets the register button here, not the footer bar.
        preset.footer = userButtons[0];
        userButtons[0].OnClick.AddListener(page.OnRegistUser);
        userButtons[1].OnClick.AddListener(page.OnLoadUser);
        user.onAdd.AddListener(page.OnAddUser);
        _ = userFooter;

        // the kept outfits: counter, bonus toggle, grid, footer with save, load, delete, details
        Footer(fashionPage, "FashionFooter", [RegistLabel, LoadLabel, DeleteLabel, DescriptionLabel], out var fashionButtons);
        var fashion = Grid<ClosetFavoriteFashionVerticalScroll>(fashionPage, "FashionGrid", -70, icons, tabGroupFor: "Fashion", out var fashionCount, out var fashionMax, out var fashionToggle, parts.Sound);
        // saving and loading share the first place: only one of them shows
        fashionButtons[1].RectTransform!.AnchoredPosition = fashionButtons[0].RectTransform!.AnchoredPosition;
        fashion.registButton = fashionButtons[0];
        // The caption is handed over separately from the button. It is found by the child name
        // "Text", so renaming that child in SkinButton would break this lookup.
        fashion.registText = fashionButtons[0].Transform.Find("Text")!.GetComponent<Text>();
        fashion.loadButton = fashionButtons[1];
        fashion.deleteButton = fashionButtons[2];
        fashion.descriptionButton = fashionButtons[3];
        fashion.saveMode = () => ClosetFavoritePage.IsSaveMode;
        fashionButtons[0].OnClick.AddListener(page.OnRegistFashion);
        fashionButtons[1].OnClick.AddListener(page.OnLoadFashion);
        fashionButtons[2].OnClick.AddListener(page.OnDeleteFashion);
        fashionButtons[3].OnClick.AddListener(page.OnDescriptionFashion);
        fashion.onAdd.AddListener(page.OnAddFashion);

        // One input serves both the details panel's renaming and the page itself, so the two share
        // whatever state it keeps.
        var nameInput = NameInput(modalParent);
        // Panel connects only its close button; the other one comes back through the out parameter
        // because its handler belongs to the concrete panel type.
        var description = Panel<ClosetFavoriteFashionDescription>(modalParent, "FashionDescription", true, out var descriptionButton);
        description.fashionCoordinateName = nameInput;
        descriptionButton.OnClick.AddListener(description.OnRenameClick);
        var notPossessed = Panel<ClosetFavoriteFashionNotPossessed>(modalParent, "FashionNotPossessed", false, out var shopButton);
        shopButton.OnClick.AddListener(notPossessed.OnClickShop);
        fashion.descriotion = description;
        fashion.notpossessed = notPossessed;

        var check = PurchaseDialog(modalParent);
        // One check per tab, placed on that tab's page and told which tab it stands for; both ask
        // the same icon manager, so they share its finished reads.
        var noImageUser = userPage.GameObject.AddComponent<ClosetFavoriteNoImageCheck>(c => { c.tab = ClosetFavoritePage.FavoriteTab.User; c.iconManager = icons; });
        var noImageFashion = fashionPage.GameObject.AddComponent<ClosetFavoriteNoImageCheck>(c => { c.tab = ClosetFavoritePage.FavoriteTab.Fashion; c.iconManager = icons; });
        _ = noImageUser; _ = noImageFashion;

        page.controller = parts.Pages;
        page.soundSe = parts.Sound;
        page.character = parts.Character;
        page.userVerticalScroll = user;
        page.fashionVerticalScroll = fashion;
        page.changer = parts.Colors;
        page.selecter = parts.Row;
        page.favoriteCheck = check;
        page.iconManager = icons;
        page.fashionCoordinateName = nameInput;
        page.homeEffect = parts.Effect;
        // Position matters: index 0 is the user tab and index 1 the kept outfits.
        page.tabs = [userTab, fashionTab];
        page.fashionTabText = fashionLabel;
        _ = (userCount, userMax, userToggle, fashionCount, fashionMax, fashionToggle);
    }

    /// <summary>The capture frame over Kuon, in the frame her model stands in, the portrait's shape.</summary>
    private static RectTransform CaptureFrame(Transform kuonFrame)
    {
        var rt = GameObject.CreateUI("CaptureFrame", kuonFrame).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(356, 448);
        rt.AnchoredPosition = new Vector2(360 - 178, 600);
        return rt;
    }

    /// <summary>
    /// The area of one tab: it fills the page below the header and the 92 high strip of tabs. Both
    /// areas cover the same place, so only one can usefully be shown at a time.
    /// </summary>
    private static RectTransform Content(Transform root, string name)
    {
        var rt = GameObject.CreateUI(name, root).RectTransform!;
        rt.Stretch();
        rt.OffsetMax = new Vector2(0, -HeaderSystem.Height - 92);
        return rt;
    }

    /// <summary>
    /// The white image on the tab's own object is the touch surface; text and bar let touches
    /// through. The toggle shows the bar only while it is on, and the shared group keeps the two
    /// tabs exclusive. The tab component is added last because it takes the toggle, the text's skin
    /// and the mask, and the page object is handed to it for switching.
    /// </summary>
    private static (ClosetFavoriteTab Tab, Text Label) Tab(Transform parent, string name, string label, Vector2 pos, ToggleGroup group, RectTransform page, ISoundEffect se)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.AnchorMin = go.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        go.RectTransform.SizeDelta = new Vector2(210, 72);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = Color.White);
        var bar = GameObject.CreateUI("Select", go.Transform);
        bar.RectTransform!.AnchorMin = Vector2.Zero; bar.RectTransform.AnchorMax = new Vector2(1, 0);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        bar.RectTransform.SizeDelta = new Vector2(0, 8);
        var barImage = bar.AddComponent<Image>(i => i.RaycastTarget = false);
        bar.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        var text = Label(go.Transform, "Text", label, 26, Vector2.Zero, new Vector2(210, 64), Ink);
        text.RaycastTarget = false;
        var skin = text.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.No_main);
        var toggle = go.AddComponent<Toggle>(t => { t.Graphic = barImage; t.Group = group; });
        // Made after the text and the bar, so it greys both when it is switched on.
        var mask = GameObject.CreateUI("Mask", go.Transform);
        mask.RectTransform!.Stretch();
        mask.AddComponent<Image>(i => i.Color = new Color(0.55f, 0.55f, 0.6f, 0.55f));
        mask.SetActive(false);
        var tab = go.AddComponent<ClosetFavoriteTab>(t => { t.page = page.GameObject; t.toggle = toggle; t.textSkin = skin; t.tapSe = se; t.mask = mask; });
        toggle.OnValueChanged.AddListener(tab.OnValueChanged);
        return (tab, text);
    }

    /// <summary>
    /// Spreads the buttons evenly over 720. Two labels give steps of 360, centres at -180 and 180
    /// and a width of 260; four give steps of 180, centres from -270 to 270 and a width of 160. The
    /// first button gets the highlighted look, so the order of labels decides which action stands
    /// out. The array must not be empty.
    /// </summary>
    private static Button[] Footer(Transform parent, string name, string[] labels, out Button[] buttons)
    {
        var bar = Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(720, 112));
        bar.GameObject.AddComponent<Image>(i => i.Color = Card);
        float width = labels.Length > 2 ? 160 : 260;
        float step = 720f / labels.Length;
        buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
            buttons[i] = SkinButton(bar, labels[i] + "Button", labels[i], new Vector2(-360 + step * (i + 0.5f), 0), new Vector2(width, 80), i == 0 ? ImageTag.Button_yes_M : ImageTag.Button_no_M, i == 0 ? ColorTag.Yes_sub : ColorTag.Text_main, 26);
        return buttons;
    }

    /// <summary>
    /// Builds counter line, scroll view and grid component for one tab; top is the y of the counter
    /// line's centre, negative below the page's top. The grid component sits on the scrolled
    /// content, while the view around it clips, scrolls and holds the selection group.
    /// </summary>
    private static TGrid Grid<TGrid>(RectTransform parent, string name, float top, ClosetFavoIconManager icons, string tabGroupFor, out Text count, out Text max, out Toggle bonus, ISoundEffect se)
        where TGrid : ClosetFavoriteVerticalScroll, new()
    {
        // the counter and the bonus toggle over the grid
        var head = Rect(parent, name + "Head", new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(680, 60));
        // Count ends at -210, right aligned, and the maximum begins there, left aligned, so the
        // two texts read as one figure such as "3/12" however many digits they have.
        count = Label(head, "Count", "0", 34, new Vector2(-250, 0), new Vector2(80, 56), Ink);
        count.Alignment = TextAnchor.MiddleRight;
        max = Label(head, "MaxCount", "/0", 26, new Vector2(-170, -4), new Vector2(80, 50), Ink);
        max.Alignment = TextAnchor.MiddleLeft;
        bonus = BuildToggle(head, "BonusToggle", BonusLabel, new Vector2(240, 0), new Vector2(180, 56));

        var view = GameObject.CreateUI(name, parent).RectTransform!;
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 1);
        // Fixed at 640 wide but stretched in height. The bottom stays 12 above the 112 high
        // footer; the top lies 40 under the counter's centre, 10 below its lower edge.
        view.OffsetMin = new Vector2(-320, 124);
        view.OffsetMax = new Vector2(320, top - 40);
        view.GameObject.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.5f));
        view.GameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; s.Vertical = true; });
        // Each grid has its own group, so a choice in one tab leaves the other alone. With
        // switching off disallowed, tapping the selected cell again keeps it selected.
        var group = view.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        // Template and grid need each other: the grid takes the template as a field, and the
        // template's cells call the grid. The lambda captures this variable and reads it only when
        // an add cell is tapped, by which time it has been assigned.
        TGrid? grid = null;
        var template = new Prefab(name + "Row", p => Row(p, () => grid!));
        // C# does not let a lambda capture an out parameter, hence this copy; count and max are
        // assigned after the lambda for the same reason.
        var b = bonus;
        grid = content.GameObject.AddComponent<TGrid>(g =>
        {
            g.scroll = scroll;
            g.contentTemplate = template;
            g.space = RowSpace;
            g.group = group;
            g.iconManager = icons;
            g.toggle = b;
            g.soundSe = se;
        });
        grid.countText = count;
        grid.maxCountText = max;
        _ = tabGroupFor;
        return grid;
    }

    /// <summary>
    /// Makes one line of cells, anchored to the top centre of the content. The number of cells
    /// comes from CellsPerRow, but the width here and the offsets in Cell are laid out for three,
    /// so the three have to change together.
    /// </summary>
    private static GameObject Row(Transform? parent, Func<ClosetFavoriteVerticalScroll> grid)
    {
        var go = GameObject.CreateUI("Row", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0.5f, 1);
        rt.AnchorMax = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(CellWidth * 3 + 20, CellHeight);
        var cells = new ClosetFavoriteCell[ClosetFavoriteVerticalScroll.CellsPerRow];
        for (int i = 0; i < cells.Length; i++) cells[i] = Cell(go.Transform, i, grid);
        go.AddComponent<ClosetFavoriteRow>(r => r.cells = cells);
        return go;
    }

    /// <summary>
    /// Children are drawn in the order they are made: the item with picture and marks, the
    /// selection bar, then the add face on top. Item and add face are siblings, so the cell can
    /// show one without the other. The grid comes as a function because it may not exist yet when
    /// the template is set up.
    /// </summary>
    private static ClosetFavoriteCell Cell(Transform row, int i, Func<ClosetFavoriteVerticalScroll> grid)
    {
        var go = GameObject.CreateUI("Cell" + i, row);
        go.RectTransform!.SizeDelta = new Vector2(CellWidth, CellHeight);
        // Offsets from the middle cell: index 0 lands at -210, 1 at 0 and 2 at 210.
        go.RectTransform.AnchoredPosition = new Vector2((i - 1) * (CellWidth + 10), 0);
        go.AddComponent<Image>(x => x.Color = CellBack);
        var item = GameObject.CreateUI("Item", go.Transform);
        item.RectTransform!.Stretch();
        var iconGo = GameObject.CreateUI("Icon", item.Transform);
        // The size a portrait is saved in, so the picture is shown without distortion, with 11
        // free at the sides and 14 above and below.
        iconGo.RectTransform!.SizeDelta = new Vector2(178, 224);
        var icon = iconGo.AddComponent<Image>(x => { x.RaycastTarget = false; x.Color = Color.White; });
        // the selected cell: a bar in the skin's colour under it (the toggle shows it only while on)
        var select = GameObject.CreateUI("Select", go.Transform);
        select.RectTransform!.AnchorMin = Vector2.Zero; select.RectTransform.AnchorMax = new Vector2(1, 0);
        select.RectTransform.Pivot = new Vector2(0.5f, 0);
        select.RectTransform.SizeDelta = new Vector2(0, 10);
        var selectImage = select.AddComponent<Image>(x => x.RaycastTarget = false);
        select.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        // marks along the top: targets at the left, the lock or the missing-garment mark at the right
        GameObject Mark(string name, string text, float x, Color color)
        {
            var m = GameObject.CreateUI(name, item.Transform);
            m.RectTransform!.SizeDelta = new Vector2(44, 30);
            m.RectTransform.AnchoredPosition = new Vector2(x, 104);
            m.AddComponent<Image>(im => { im.Color = color; im.RaycastTarget = false; });
            Label(m.Transform, "Text", text, 16, Vector2.Zero, new Vector2(44, 30), Color.White).RaycastTarget = false;
            m.SetActive(false);
            return m;
        }
        var diet = Mark("PresetDiet", "ダ", -74, new Color(0.2f, 0.5f, 0.2f));
        var kitchen = Mark("PresetKitchen", "タ", -28, new Color(0.72f, 0.4f, 0.05f));
        var night = Mark("PresetNight", "夜", 18, new Color(0.2f, 0.25f, 0.55f));
        var lockMark = Mark("IconLock", "ロ", 74, new Color(0.35f, 0.3f, 0.35f));
        var missing = Mark("NotPossessed", "未", 74, new Color(0.7f, 0.15f, 0.25f));
        var badges = GameObject.CreateUI("Bonus", item.Transform);
        badges.RectTransform!.SizeDelta = new Vector2(CellWidth, 26);
        badges.RectTransform.AnchoredPosition = new Vector2(0, -108);
        // Returns the text and not its coloured box, since the figure is what changes. Boxes 58
        // wide at -62, 0 and 62 leave 4 between them.
        Text Badge(string name, float x, Color color)
        {
            var b = GameObject.CreateUI(name, badges.Transform);
            b.RectTransform!.SizeDelta = new Vector2(58, 26);
            b.RectTransform.AnchoredPosition = new Vector2(x, 0);
            b.AddComponent<Image>(im => { im.Color = color; im.RaycastTarget = false; });
            var t = Label(b.Transform, "Text", "", 17, Vector2.Zero, new Vector2(58, 26), Color.White);
            t.RaycastTarget = false;
            return t;
        }
        var coin = Badge("Coin", -62, new Color(0.62f, 0.38f, 0.03f));
        var sync = Badge("Sync", 0, new Color(0.1f, 0.4f, 0.65f));
        var exp = Badge("Exp", 62, new Color(0.18f, 0.45f, 0.18f));
        var add = GameObject.CreateUI("Add", go.Transform);
        add.RectTransform!.Stretch();
        add.AddComponent<Image>(x => x.Color = new Color(1, 1, 1, 0.85f));
        Label(add.Transform, "Text", AddLabel, 64, Vector2.Zero, new Vector2(CellWidth, 90), Ink).RaycastTarget = false;
        var addButton = add.AddComponent<Button>();
        add.SetActive(false);
        // The cell's toggle gets no group here; the group is handed to the grid. Its graphic is
        // the bar's image, so the bar's object itself has to stay active for the toggle to show
        // it.
        var toggle = go.AddComponent<Toggle>(t => t.Graphic = selectImage);
        select.SetActive(true);
        var cell = go.AddComponent<ClosetFavoriteCell>(c =>
        {
            // The bonus array is ordered coin, sync, experience; code that fills it by index
            // depends on that.
            c.toggle = toggle; c.icon = icon; c.itemFace = item; c.addFace = add; c.bonus = [coin, sync, exp];
            c.presetDiet = diet; c.presetKitchen = kitchen; c.presetNight = night; c.iconlock = lockMark; c.notPossessed = missing;
        });
        addButton.OnClick.AddListener(() => grid().OnAddCell());
        return cell;
    }

    /// <summary>
    /// One layout for two panels. With description the list is 380 high and leaves room for a tips
    /// box beneath it; without, a warning title is added and the list grows to 480. In both cases
    /// the list's top edge is at 280, below the texts.
    /// </summary>
    private static TPanel Panel<TPanel>(Transform parent, string name, bool description, out Button action) where TPanel : ClosetFavoriteFashionPanel, new()
    {
        var card = ModalPanel(parent, name, new Vector2(640, 900), out var body, out var animator);
        var contents = Label(card, "Contents", "", 28, new Vector2(0, 380), new Vector2(580, 96), Ink);
        if (!description) Label(card, "Title", NotPossessedTitle, 24, new Vector2(0, 310), new Vector2(580, 40), new Color(0.6f, 0.12f, 0.3f));
        var view = GameObject.CreateUI("List", card).RectTransform!;
        view.SizeDelta = new Vector2(580, description ? 380 : 480);
        view.AnchoredPosition = new Vector2(0, description ? 90 : 40);
        view.GameObject.AddComponent<Image>(i => i.Color = new Color(0.96f, 0.95f, 0.97f));
        view.GameObject.AddComponent<RectMask2D>();
        var list = GameObject.CreateUI("Content", view).RectTransform!;
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = new Vector2(580, 0);
        // The group leaves the sizes of its children alone and only stacks them, and the fitter
        // below takes the content's height from the result: three lines of 44 with two gaps of 4
        // and 6 above and below give 152.
        list.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 4; v.Padding = new RectOffset(0, 0, 6, 6); v.ChildControlWidth = v.ChildControlHeight = false; v.ChildForceExpandWidth = v.ChildForceExpandHeight = false; v.ChildAlignment = TextAnchor.UpperCenter; });
        list.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = list; s.Viewport = view; s.Horizontal = false; s.Vertical = true; });
        Text? tips = null;
        if (description)
        {
            var tipsBack = GameObject.CreateUI("TipsBack", card).RectTransform!;
            tipsBack.SizeDelta = new Vector2(580, 140);
            tipsBack.AnchoredPosition = new Vector2(0, -200);
            tipsBack.GameObject.AddComponent<Image>(i => i.Color = new Color(1f, 0.95f, 0.96f));
            tips = Label(tipsBack, "Tips", "", 24, Vector2.Zero, new Vector2(560, 130), Ink);
        }
        action = SkinButton(card, description ? "RenameButton" : "ShopButton", description ? RenameLabel : ShopLabel, new Vector2(-150, -380), new Vector2(260, 76), ImageTag.Button_yes_M, ColorTag.Yes_sub, 26);
        var close = SkinButton(card, "CloseButton", CloseLabel, new Vector2(150, -380), new Vector2(260, 76), ImageTag.Button_no_M, ColorTag.Text_main, 26);
        // The component goes on the parent of the body, so ModalPanel has to return a body that
        // has one.
        var holder = body.Transform.Parent!.GameObject;
        var t = tips;
        var panel = holder.AddComponent<TPanel>(p =>
        {
            // tips stays null for the panel built without description, so shared panel code has to
            // expect that. template is a method that makes one new line per call.
            p.animator = animator; p.contents = contents; p.tips = t; p.listView = list; p.scroll = scroll;
            p.template = ListRow;
        });
        close.OnClick.AddListener(panel.OnClick);
        return panel;
    }

    /// <summary>
    /// Category spans -275 to -135 and title -135 to 275, while the third text covers almost the
    /// same width alone. A line therefore uses either the pair or the single text; filling both
    /// would print them over each other. Only the title gets a skin colour component.
    /// </summary>
    private static ClosetFavoriteFashionListItem ListRow(Transform parent)
    {
        var go = GameObject.CreateUI("ListItem", parent);
        // The list's layout group does not size its children, so the line has to carry its own
        // size.
        go.RectTransform!.SizeDelta = new Vector2(560, 44);
        go.AddComponent<LayoutElement>(l => { l.PreferredWidth = 560; l.PreferredHeight = 44; });
        var category = Label(go.Transform, "Category", "", 22, new Vector2(-205, 0), new Vector2(140, 40), Ink);
        var title = Label(go.Transform, "Title", "", 22, new Vector2(70, 0), new Vector2(410, 40), Ink);
        title.Alignment = TextAnchor.MiddleLeft;
        var line = Label(go.Transform, "TitleDescription", "", 22, Vector2.Zero, new Vector2(540, 40), Ink);
        line.Alignment = TextAnchor.MiddleLeft;
        var skin = title.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Text_main);
        return go.AddComponent<ClosetFavoriteFashionListItem>(i => { i.category = category; i.title = title; i.titledescription = line; i.skincolor = skin; });
    }

    /// <summary>
    /// Offers two ways to pay, coins or tickets, and a cancel button, all answered by the check
    /// component. Prices start at "0" and their texts are handed over, so they have to be filled in
    /// before the dialog is of use.
    /// </summary>
    private static ClosetFavoriteCheck PurchaseDialog(Transform parent)
    {
        var card = ModalPanel(parent, "FavoriteCheck", new Vector2(620, 520), out var body, out var animator);
        Label(card, "Title", PurchaseTitle, 32, new Vector2(0, 200), new Vector2(500, 50), Ink);
        Label(card, "Text", PurchaseText, 24, new Vector2(0, 140), new Vector2(580, 40), Ink);
        var coin = SkinButton(card, "UseMemory", ColorCheckPayCoin, new Vector2(0, 40), new Vector2(460, 80), ImageTag.Button_yes_M, ColorTag.Yes_sub, 24);
        var coinPrice = Label(coin.Transform, "Price", "0", 24, new Vector2(160, 0), new Vector2(120, 40), Color.White);
        var ticket = SkinButton(card, "UseTicket", ColorCheckPayTicket, new Vector2(0, -60), new Vector2(460, 80), ImageTag.Button_yes_M, ColorTag.Yes_sub, 24);
        var ticketPrice = Label(ticket.Transform, "Price", "0", 24, new Vector2(160, 0), new Vector2(120, 40), Color.White);
        // Shifts both captions 50 to the left to make room for the price, which covers 100 to 220
        // on the button.
        foreach (var b in new[] { coin, ticket }) b.Transform.Find("Text")!.RectTransform!.AnchoredPosition = new Vector2(-50, 0);
        var cancel = SkinButton(card, "Cancel", CancelLabel, new Vector2(0, -170), new Vector2(300, 72), ImageTag.Button_no_M, ColorTag.Text_main, 24);
        var holder = body.Transform.Parent!.GameObject;
        var check = holder.AddComponent<ClosetFavoriteCheck>(c =>
        {
            c.uiObject = body; c.animator = animator; c.useMemory = coin; c.useTicket = ticket; c.memoryText = coinPrice; c.ticketText = ticketPrice;
        });
        coin.OnClick.AddListener(check.UseMemory);
        ticket.OnClick.AddListener(check.UseTicket);
        cancel.OnClick.AddListener(check.Cancel);
        return check;
    }

    private const string ColorCheckPayCoin = PayCoinLabel, ColorCheckPayTicket = PayTicketLabel;

    /// <summary>The outfit-name panel the fashion show uses too, here over the closet's own panels.</summary>
    private static FashionCoordinateName NameInput(Transform parent)
    {
        var name = FashionCoordinateName.Build(parent);
        // The input is made before the closet's panels, so by sibling order alone it would be
        // drawn under them; its own canvas with a fixed sorting order lifts it above.
        name.GameObject.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 60; });
        // A nested canvas needs its own raycaster for the controls on it to receive touches.
        name.GameObject.AddComponent<GraphicRaycaster>();
        return name;
    }
}
