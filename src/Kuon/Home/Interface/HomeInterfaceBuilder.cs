using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Home.Relation;
using Kuon.Weather;
using Kuon.Weather.Popup;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Home.Interface;

/// <summary>Makes the home's interface over the character: the header switch, the side menu with its entries and the notice panel.</summary>
public static class HomeInterfaceBuilder
{
    public const float MenuWidth = 460;
    public const float EntryHeight = 84;
    public const float HeaderHeight = 96;
    /// <summary>The menu's knob at the left edge, under the clock and above the reaction gauge.</summary>
    public const float KnobTop = 368, KnobHeight = 120;
    public const int DialogsOrder = 400;
    /// <summary>The open menu and its cover lie over the message window (a talk may go on while the menu is open, and
    /// its lowest entries would be under the window) and under the home's dialogs and rewards.</summary>
    public const int MenuOrder = 200;
    /// <summary>The status header stays above the home's own parts.</summary>
    public const float HeaderSystemHeight = Kuon.Frame.Header.HeaderSystem.Height;

    /// <summary>The menu's entries: object name, label and the handler.</summary>
    public static readonly (string Name, string Label)[] Entries =
    [
        ("Shop", "ショップ"), ("Closet", "クローゼット"), ("FashionShow", "ファッションショー"), ("CameraMode", "カメラ"),
        ("Album", "アルバム"), ("Calendar", "カレンダー"), ("Memo", "メモ"), ("AlarmSettings", "アラーム設定"),
        ("KitchenTimer", "キッチンタイマー"), ("Weather", "天気"), ("Enhancements", "お知らせ"), ("Ads", "動画を見る"),
        ("Option", "オプション"),
    ];

    public sealed class Parts
    {
        public HomeUI HomeUI = null!;
        public Menu Menu = null!;
        public Header Header = null!;
        public WebInfo WebInfo = null!;
        public HomeBarsBuilder.Bars Bars = null!;
        public HomeWidgetsBuilder.Widgets Widgets = null!;
        /// <summary>The home's own dialogs (notice, tips, word list): over the message window, under the system's dialogs.</summary>
        public GameObject Dialogs = null!;
        public GameObject Root = null!;
        /// <summary>The share button's controller: a screenshot of her without the controls.</summary>
        public Kuon.Camera.ShareController Share = null!;

        /// <summary>The relation tracks, made with the rewards after the interface: the menu's gauge, the level-up bar,
        /// and the function buttons after a level-up.</summary>
        public void ConnectRelation(Transform root)
        {
            var relation = root.GetComponentInChildren<RelationManager>(true);
            var addStory = root.GetComponentInChildren<AddStoryRelationManager>(true);
            Menu.relationManager = relation;
            Menu.addStoryRelationManager = addStory;
            Bars.Extention.relationMgr = relation;
            foreach (var track in new RelationBase?[] { relation, addStory })
            {
                if (track == null) continue;
                track.onAfterEvolution += Widgets.Functions.RefreshButtons;
            }
        }

        /// <summary>The talk engine and its choices, made after the interface so the message window lies over it.</summary>
        public void Connect(IHomeTalk talk, Kuon.Talk.TalkChoice? choices)
        {
            Bars.Alarm.talkManager = talk; Bars.Alarm.talkChoice = choices;
            Bars.Study.talkManager = talk;
            Widgets.Reminder.talkManager = talk;
            Share.talkChoice = choices;
        }
    }

    public static Parts Build(Transform parent, GameScene scene)
    {
        var p = new Parts();
        var root = GameObject.CreateUI("HomeUI", parent);
        root.RectTransform!.Stretch();
        p.Root = root;
        var homeUI = p.HomeUI = root.AddComponent<HomeUI>();
        scene.homeUI = homeUI;
        // the header's switch, top right
        var header = GameObject.CreateUI("Header", root.Transform);
        Anchor(header.RectTransform!, new Vector2(1, 1), new Vector2(1, 1), new Vector2(88, 88), new Vector2(-16, -HeaderSystemHeight - 20));
        header.AddComponent<Image>(i => i.Color = Color.White);
        header.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        var eye = GameObject.CreateUI("Icon", header.Transform);
        Anchor(eye.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        var eyeImage = eye.AddComponent<Image>(i => i.RaycastTarget = false);
        eye.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_main);
        var headerButton = header.AddComponent<Button>();
        p.Header = header.AddComponent<Header>(h =>
        {
            h.showImage = eyeImage; h.showOnSprite = InterfaceArt.EyeOn; h.showOffSprite = InterfaceArt.EyeOff; h.homeUI = homeUI;
        });
        headerButton.OnClick.AddListener(p.Header.OnChangeUIEnable);

        var dialogs = p.Dialogs = GameObject.CreateUI("HomeDialogs", root.Transform);
        dialogs.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = DialogsOrder; });
        dialogs.RectTransform!.Stretch();
        p.Widgets = HomeWidgetsBuilder.Build(root.Transform, dialogs.Transform, homeUI, scene);
        var weather = WeatherPopupBuilder.Build(dialogs.Transform);
        homeUI.WeatherHomePopup = weather.Popup;
        homeUI.WeatherWait = weather.Wait;
        scene.AddDialog(weather.Popup.GameObject.AddComponent<WeatherPopupBack>(b => b.popup = weather.Popup));

        // the bars under the menu and its cover
        p.Bars = HomeBarsBuilder.Build(root.Transform, homeUI, null);

        // the cover that catches touches while the menu is open
        var over = GameObject.CreateUI("MenuOver", root.Transform);
        over.RectTransform!.Stretch();
        over.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = MenuOrder; });
        var overImage = over.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        var overButton = over.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);

        // the menu, anchored at the left edge
        var menuGo = GameObject.CreateUI("Menu", root.Transform);
        var mrt = menuGo.RectTransform!;
        mrt.AnchorMin = new Vector2(0, 0); mrt.AnchorMax = new Vector2(0, 1); mrt.Pivot = new Vector2(0, 0.5f);
        mrt.SizeDelta = new Vector2(MenuWidth, 0); mrt.AnchoredPosition = new Vector2(-MenuWidth, 0);
        // made after the cover's layer: drawn and hit over it
        menuGo.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = MenuOrder; });
        menuGo.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.94f));
        menuGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Menu_base);

        var knob = GameObject.CreateUI("Knob", menuGo.Transform);
        Anchor(knob.RectTransform!, new Vector2(1, 1), new Vector2(0, 1), new Vector2(56, KnobHeight), new Vector2(0, -KnobTop));
        knob.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.94f));
        knob.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Menu_base);
        var knobIcon = GameObject.CreateUI("Icon", knob.Transform);
        Anchor(knobIcon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(44, 44), Vector2.Zero);
        var knobImage = knobIcon.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = new Color(0.45f, 0.35f, 0.4f); });
        knobIcon.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_sub);
        var badge = GameObject.CreateUI("NewBadge", knob.Transform);
        Anchor(badge.RectTransform!, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(-6, -6));
        badge.AddComponent<Image>(i => { i.Sprite = InterfaceArt.Dot; i.RaycastTarget = false; });
        badge.AddComponent<SkinColor>(s => s.colorTag = ColorTag.New_main);

        // the entries in a list that scrolls only when it is taller than the menu
        var view = GameObject.CreateUI("Viewport", menuGo.Transform);
        var vrt = view.RectTransform!;
        vrt.AnchorMin = Vector2.Zero; vrt.AnchorMax = Vector2.One; vrt.OffsetMin = new Vector2(0, 24); vrt.OffsetMax = new Vector2(0, -HeaderSystemHeight - HeaderHeight);
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view.Transform);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, Entries.Length * EntryHeight); crt.AnchoredPosition = Vector2.Zero;
        // hidden entries leave no gap
        content.AddComponent<VerticalLayoutGroup>(v => { v.ChildForceExpandHeight = false; v.ChildForceExpandWidth = false; v.Padding = new RectOffset(20, 0, 5, 5); v.Spacing = 10; v.Enabled = false; });
        content.AddComponent<ContentSizeFitter>(f => { f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize; f.Enabled = false; });
        var scroll = menuGo.AddComponent<ScrollRect>(s => { s.Content = crt; s.Viewport = vrt; s.Horizontal = false; });

        var menu = p.Menu = menuGo.AddComponent<Menu>(m =>
        {
            m.dragIcon = knobImage; m.dragOpenSprite = InterfaceArt.ChevronOpen; m.dragCloseSprite = InterfaceArt.ChevronClose;
            m.homeUI = homeUI; m.overImage = overImage; m.newBadge = badge; m.scrollRect = scroll;
        });
        overButton.OnClick.AddListener(menu.OnOverClick);
        var items = new Dictionary<string, MenuButtonItem>();
        for (int i = 0; i < Entries.Length; i++)
        {
            var (name, label) = Entries[i];
            var entry = GameObject.CreateUI(name, content.Transform);
            entry.RectTransform!.SizeDelta = new Vector2(MenuWidth - 40, EntryHeight - 10);
            entry.AddComponent<LayoutElement>(l => { l.PreferredHeight = EntryHeight - 10; l.PreferredWidth = MenuWidth - 40; });
            entry.AddComponent<Image>(im => im.Color = new Color(1, 1, 1, 0.01f));
            var button = entry.AddComponent<Button>();
            var dotGo = GameObject.CreateUI("Icon", entry.Transform);
            Anchor(dotGo.RectTransform!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 22), new Vector2(12, 0));
            dotGo.AddComponent<Image>(im => { im.Sprite = InterfaceArt.Dot; im.RaycastTarget = false; });
            var iconSkin = dotGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_sub);
            var textGo = GameObject.CreateUI("Text", entry.Transform);
            textGo.RectTransform!.Stretch();
            textGo.RectTransform.OffsetMin = new Vector2(50, 0);
            textGo.AddComponent<Text>(t => { t.Value = label; t.FontSize = 32; t.Alignment = TextAnchor.MiddleLeft; });
            var textSkin = textGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_sub);
            items[name] = entry.AddComponent<MenuButtonItem>(it => { it.icon = iconSkin; it.text = textSkin; });
            button.OnClick.AddListener(Handler(menu, name));
        }
        menu.shopButton = items["Shop"]; menu.albumButton = items["Album"]; menu.kitchenTimerButton = items["KitchenTimer"];
        menu.fashionButton = items["FashionShow"]; menu.optionButton = items["Option"]; menu.enhancementButton = items["Enhancements"];
        menu.weatherButton.Add(items["Weather"].GameObject);
        menu.enhancementsButton.Add(items["Enhancements"].GameObject);
        var title = GameObject.CreateUI("Title", menuGo.Transform);
        Anchor(title.RectTransform!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(MenuWidth - 40, HeaderHeight - 20), new Vector2(20, -HeaderSystemHeight - 10));
        title.AddComponent<Text>(t => { t.Value = "メニュー"; t.FontSize = 36; t.Alignment = TextAnchor.MiddleLeft; });
        title.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);

        // the relation gauges the menu switches on while it is open

        p.WebInfo = menu.webInfo = WebInfoPanel(dialogs.Transform);
        // the tilt tuning panel's button, kept by a developer build only
        var debug = GameObject.CreateUI("DebugMenuButton", root.Transform);
        Anchor(debug.RectTransform!, new Vector2(1, 1), new Vector2(1, 1), new Vector2(88, 88), new Vector2(-216, -HeaderSystemHeight - 20));
        debug.AddComponent<Image>(i => i.Color = new Color(0.3f, 0.3f, 0.35f, 0.8f));
        var debugButton = debug.AddComponent<Button>();
        debug.AddComponent<DebugMenuButton>();
        var debugText = GameObject.CreateUI("Text", debug.Transform);
        debugText.RectTransform!.Stretch();
        debugText.AddComponent<Text>(t => { t.Value = "DBG"; t.FontSize = 22; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
#if KUON_DEVELOPER
        Kuon.Developer.DebugMenu.Build(dialogs.Transform, debugButton);
#endif
        homeUI.switchOffUi.Add(menuGo);
        homeUI.switchOffUi.Add(root.Find("VoiceWordsButton")!);
        p.Share = ShareButton(root.Transform, homeUI, p.Dialogs.Transform, [header, menuGo, over, debug, root.Find("VoiceWordsButton")!, p.Bars.Root]);
        scene.changeState += homeUI.OnChangeState;
        scene.changeState += p.Header.OnChangeState;
        return p;
    }

    private static Action Handler(Menu m, string name) => name switch
    {
        "Shop" => m.OnShop,
        "Closet" => m.OnCloset,
        "FashionShow" => m.OnFashionShow,
        "CameraMode" => m.OnCameraMode,
        "Album" => m.OnChangeAlbum,
        "Calendar" => m.OnCalendar,
        "Memo" => m.OnChangeMemo,
        "AlarmSettings" => m.OnChangeAlarmSettings,
        "KitchenTimer" => m.OnChangeKitchenTimer,
        "Weather" => m.OnWeatherInfo,
        "Enhancements" => m.OnEnhancements,
        "Ads" => m.OnAds,
        "Option" => m.OnChangeOption,
        _ => () => { },
    };

    /// <summary>
    /// The share button in the home's top row; the screenshot leaves out the home's controls and the button
    /// itself.
    /// </summary>
    private static Kuon.Camera.ShareController ShareButton(Transform parent, HomeUI homeUI, Transform dialogs, GameObject[] hide)
    {
        // the top row from the right: the header switch, the word list, the developer menu, then this
        var go = GameObject.CreateUI("ShareButton", parent);
        Anchor(go.RectTransform!, new Vector2(1, 1), new Vector2(1, 1), new Vector2(88, 88), new Vector2(-316, -HeaderSystemHeight - 20));
        go.AddComponent<Image>(i => i.Color = Color.White);
        go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = ShareLabel; t.FontSize = 24; t.Alignment = TextAnchor.MiddleCenter; });
        text.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        var button = go.AddComponent<Button>();
        // on the interface's root: the routine must outlive the button it hides
        return Kuon.Camera.ShareButtons.Wire(parent.GameObject, button, Kuon.Share.ShareRewardUtil.Category.Photo,
            Kuon.Camera.ShareController.ShareTextCategory.Photo, dialogs, hide);
    }

    public const string ShareLabel = Kuon.Camera.ShareButtons.Label;

    private static WebInfo WebInfoPanel(Transform parent)
    {
        // the view runs on an always-active host: its check and its reveal go on while the panel is hidden
        var host = GameObject.CreateUI("WebInfo", parent);
        host.RectTransform!.Stretch();
        var panel = GameObject.CreateUI("Panel", host.Transform);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.45f));
        var box = GameObject.CreateUI("Box", panel.Transform);
        Anchor(box.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(620, 760), Vector2.Zero);
        box.AddComponent<Image>(i => i.Color = Color.White);
        box.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        var title = GameObject.CreateUI("Title", box.Transform);
        Anchor(title.RectTransform!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(560, 70), new Vector2(0, -20));
        title.AddComponent<Text>(t => { t.Value = "お知らせ"; t.FontSize = 36; t.Alignment = TextAnchor.MiddleCenter; });
        title.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        var textGo = GameObject.CreateUI("Text", box.Transform);
        Anchor(textGo.RectTransform!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(560, 480), new Vector2(0, -100));
        var info = textGo.AddComponent<Text>(t => { t.FontSize = 28; t.RichText = false; });
        textGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        var link = Plain(box.Transform, "Link", "詳しくはこちら", new Vector2(0, 110));
        var yes = Plain(box.Transform, "Close", "閉じる", new Vector2(0, 20));
        var dialogButton = yes.GameObject.AddComponent<DialogButton>(d => d.button = yes);
        var web = host.AddComponent<WebInfo>(w =>
        {
            w.UiObject = panel; w.LinkButton = link; w.DialogButtonYes = dialogButton; w.info = info; w.Box = box.Transform;
        });
        panel.SetActive(false);
        return web;
    }

    private static Button Plain(Transform parent, string name, string label, Vector2 bottom)
    {
        var go = GameObject.CreateUI(name, parent);
        Anchor(go.RectTransform!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(360, 76), bottom + new Vector2(0, 38));
        go.AddComponent<Image>(i => i.Color = Color.White);
        go.AddComponent<SkinImage>(s => s.spriteTag = ImageTag.Button_no_M);
        var b = go.AddComponent<Button>();
        var t = GameObject.CreateUI("Text", go.Transform);
        t.RectTransform!.Stretch();
        t.AddComponent<Text>(x => { x.Value = label; x.FontSize = 30; x.Alignment = TextAnchor.MiddleCenter; });
        t.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_sub);
        return b;
    }

    /// <summary>Places a rectangle by one anchor point, its pivot and its offset from the anchor.</summary>
    public static void Anchor(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        rt.AnchorMin = rt.AnchorMax = anchor; rt.Pivot = pivot; rt.SizeDelta = size; rt.AnchoredPosition = pos;
    }
}
