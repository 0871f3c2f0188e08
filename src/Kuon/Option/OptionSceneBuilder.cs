/*
 * Builds the option scene's object tree in code and connects its buttons, toggles and sliders to
 * the page components. Build wraps BuildObjects in a world batch; BuildObjects makes what the
 * pages depend on first (sounds, dialogs, scene component, item page), then the pages, then the
 * overlays and tabs, and finally settles which of them lies on top. The page builders share the
 * small row helpers, which return or pass out the objects a page component must keep. Several
 * steps find objects by child name or through Transform.Parent, so names and nesting are part of
 * the contract between these methods.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Launch;
using Kuon.Weather.Settings;
using static Kuon.Launch.LaunchWidgets;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Option;

/// <summary>Makes the option scene: the back bar, the tabs and their pages, the two overlays, the item page and the dialogs.</summary>
internal static class OptionSceneBuilder
{
    /// <summary>
    /// Layout units, measured from the centre of the screen: x runs from -360 to 360 and positive y
    /// is up.
    /// </summary>
    public const float Width = 720;
    /// <summary>
    /// Leaves (720 - 660) / 2 = 30 on each side; ScrollPage derives its padding from this, so the
    /// two widths must change together.
    /// </summary>
    public const float RowWidth = 660;
    public const float RowHeight = 84;
    /// <summary>Below the status header.</summary>
    public const float BarY = 525;
    internal static readonly Color Backdrop = LaunchSceneBuilder.Backdrop;
    internal static readonly Color Accent = LaunchSceneBuilder.Accent;
    internal static readonly Color RowColor = new(1f, 0.985f, 0.975f);
    private static readonly Color SectionColor = new(0.78f, 0.36f, 0.47f);
    internal static readonly Color SwitchOff = new(0.85f, 0.82f, 0.83f);
    private static readonly Color CoverColor = new(0.95f, 0.93f, 0.93f, 0.75f);
    /// <summary>
    /// Almost transparent, yet still an image that can be hit: it gives sliders a touch area taller
    /// than their track and lets masks catch taps without hiding what is below.
    /// </summary>
    private static readonly Color MaskColor = new(1, 1, 1, 0.01f);

    /// <summary>
    /// Indexed in step with the page array passed to BuildTabs (config, about, help, development).
    /// A page added there needs a name at the same index here, or TabNames[i] throws.
    /// </summary>
    public static readonly string[] TabNames = ["設定", "アプリ情報", "ヘルプ", "開発"];

    /// <summary>
    /// The batch is closed in a finally block, so an exception while building does not leave the
    /// world with an open batch.
    /// </summary>
    public static void Build()
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try { BuildObjects(); }
        finally { world.EndBatch(); }
    }

    /// <summary>
    /// The order of the steps matters: later ones take objects made by earlier ones, and children
    /// added later lie over their earlier siblings until the block at the end reorders them.
    /// </summary>
    private static void BuildObjects()
    {
        var root = GameObject.CreateUI(OptionScene.SceneName);
        root.AddComponent<Canvas>();
        Box(root.Transform, "Background", Backdrop);
        // Two SoundSe components share the root and differ only in their tag, so they are handed
        // on by reference; looking one up by type could not tell them apart.
        var decide = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);
        var cancel = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuCancel);
        var music = root.AddComponent<SoundBgm>();

        var pages = GameObject.CreateUI("Pages", root.Transform);
        // The centre is 525 - 140 - 482.5 = -97.5, which puts the top edge at 385. That is the
        // lower edge of the tab row, so the pages begin directly under the tabs.
        Place(pages, new Vector2(Width, 965), new Vector2(0, BarY - 140 - 482.5f));
        var tabController = root.AddComponent<OptionTabController>();

        // the back bar: the scene takes the back key only while nothing lies over it
        var bar = Box(root.Transform, "BackBar", Accent, new Vector2(Width, 100), new Vector2(0, BarY));
        // The title must not take touches: the back key counts only while the bar itself is the
        // target that is hit, and a label over its middle would be hit instead.
        Label(bar.Transform, "Title", "オプション", 40, new Vector2(400, 80), Vector2.Zero, Color.White).RaycastTarget = false;
        var back = Button(bar.Transform, "Back", "戻る", new Vector2(130, 72), new Vector2(-280, 0), Color.White, Accent);

        // Made before the settings page because that page is given the URL and calendar dialogs.
        // It is moved to the top again at the end of this method.
        var dialogs = DialogPanels.BuildCanvas(root.Transform, "OptionDialogs");
        dialogs.RectTransform!.Stretch();
        var urlDialog = SharePanels.Url(dialogs.Transform);
        var calendarDialog = BuildCalendarClearDialog(dialogs.Transform);

        var scene = root.AddComponent<OptionScene>(s => { s.soundCancelSe = cancel; s.backObject = bar; });
        scene.SoundBgm = music;
        scene.SetOptionBGMTag();
        back.OnClick.AddListener(scene.OnChangeScene);

        // Must exist before the about and help pages, since their entries create their texts
        // inside its scroll view.
        var itemPage = BuildItemPage(root.Transform, tabController, cancel);
        var config = BuildConfigPage(pages.Transform, scene, tabController, decide, cancel, urlDialog, calendarDialog, out var profile);
        var about = BuildAboutPage(pages.Transform, scene, tabController, decide, cancel, itemPage);
        var help = BuildHelpPage(pages.Transform, scene, tabController, decide, cancel, itemPage);
        var dev = BuildDevelopmentPage(pages.Transform, scene, tabController);
        // The scene and the settings page refer to each other, so this half of the link waits
        // until the page exists. OptionScene.Back saves through it and skips saving when it is
        // null.
        scene.config = config;
        var transfer = Transfer.TransferScreens.BuildConfig(root.Transform);
        config.transferConfig = new TransferFlow(transfer);

        // overlays over the settings page, above the tabs
        config.soundSheet = BuildMusicChooser(root.Transform, music, cancel);
        var editor = BuildProfileEditor(root.Transform, decide);
        // The second listener on this button: BuildConfigPage has already added OnClickUserInfo,
        // and the editor is built too late to be connected there.
        profile.OnClick.AddListener(editor.OnClick);
        var weather = WeatherSettingsBuilder.Build(root.Transform, decide, cancel);
        // weatherPage is the whole row, so the button is looked up beneath it. A tap calls the
        // setting's OnClick, then ReadExcel, then builds the category list; keep that order, so
        // that reading comes before the list is made.
        config.weatherPage!.GetComponentInChildren<Button>()!.OnClick.AddListener(() =>
        {
            decide.Play();
            weather.Setting.OnClick();
            weather.Setting.ReadExcel();
            weather.List.CreateCategoryItem();
        });

        // Comes after all four pages are built and wired, because it switches off every page but
        // the first. The array order decides which name from TabNames each page gets.
        BuildTabs(root.Transform, [config, about, help, dev], cancel);
        // Each call moves its object to the end, so the last one called lies on top. From bottom
        // to top: item page, music chooser, profile editor, weather background, weather settings,
        // area page, transfer panel, dialogs. Without this the tab row, added after the overlays,
        // would lie over them.
        itemPage.Transform.SetAsLastSibling();
        config.soundSheet.Transform.SetAsLastSibling();
        editor.Transform.SetAsLastSibling();
        weather.Setting.baseBG!.Transform.SetAsLastSibling();
        weather.Setting.Transform.SetAsLastSibling();
        weather.AreaPage.Transform.SetAsLastSibling();
        // the pending-transfer panel covers the whole scene
        transfer.Transform.SetAsLastSibling();
        // Last of all, so that a dialog opened from any page or overlay is not hidden by it.
        dialogs.Transform.SetAsLastSibling();
    }

    // ---- tabs ------------------------------------------------------------------------------------------------------

    private static void BuildTabs(Transform parent, OptionPage[] pages, SoundSe sound)
    {
        var row = GameObject.CreateUI("Tabs", parent);
        // Centred at 525 - 100 = 425 and 80 high, the row spans 385 to 465. The back bar ends at
        // 475, which leaves a gap of 10.
        Place(row, new Vector2(Width, 80), new Vector2(0, BarY - 100));
        var group = row.AddComponent<ToggleGroup>();
        for (int i = 0; i < pages.Length; i++)
        {
            // Each tab is centred in an equal slot and is 8 narrower than it. With four pages the
            // slots are 180 wide, the tabs 172, and the centres lie at -270, -90, 90 and 270.
            var go = Box(row.Transform, "Tab" + i, SwitchOff, new Vector2(Width / pages.Length - 8, 72), new Vector2(-Width / 2 + Width / pages.Length * (i + 0.5f), 0));
            var check = Box(go.Transform, "Selected", Color.White);
            // Touches are turned off on the mark and the label so that a tap reaches the tab's own
            // image, which is the toggle's target.
            check.GetComponent<Image>()!.RaycastTarget = false;
            var label = Label(go.Transform, "Label", TabNames[i], 28, new Vector2(170, 60), Vector2.Zero);
            label.RaycastTarget = false;
            var skin = label.GameObject.AddComponent<SkinColor>(c => c.colorTag = i == 0 ? ColorTag.Yes_main : ColorTag.No_main);
            var page = pages[i];
            var tab = go.AddComponent<OptionTab>(t => { t.optionPage = page; t.textSkin = skin; t.tabObject = go; t.parentObject = row; t.soundSe = sound; });
            var toggle = go.AddComponent<Toggle>(t => { t.Graphic = check.GetComponent<Image>(); t.TargetGraphic = go.GetComponent<Image>(); });
            // The starting state is set without notifying and before the listener is added, so
            // building the row does not run a tab's change handler.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(tab.OnValueChanged);
            // Keeps the visible page in step with the toggle that starts on, which is index 0.
            if (i != 0) page.GameObject.SetActive(false);
        }
    }

    // ---- rows ------------------------------------------------------------------------------------------------------

    internal static RectTransform ScrollPage(GameObject page, out ScrollRect scroll)
    {
        // Three layers: the page carries the ScrollRect, the viewport clips, and the returned
        // content rect is where callers put their rows. Anything added to the page itself stays
        // still while the rows scroll.
        var viewport = GameObject.CreateUI("Viewport", page.Transform);
        viewport.RectTransform!.Stretch();
        viewport.AddComponent<RectMask2D>();
        // Besides painting the background, this image gives the gaps between rows something to
        // touch, so a drag can start there too.
        viewport.AddComponent<Image>(i => i.Color = Backdrop);
        var content = GameObject.CreateUI("Content", viewport.Transform);
        var rt = content.RectTransform!;
        // Stretched across the viewport's width and hung from its top edge. With the pivot at the
        // top, a growing list extends downwards and its first row stays in place. The height of
        // 100 is only a start value, replaced by the size fitter below.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 100);
        rt.AnchoredPosition = Vector2.Zero;
        // (720 - 660) / 2 = 30, so rows come out RowWidth wide when the page is as wide as Width.
        int side = (int)((Width - RowWidth) / 2);
        content.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 8;
            v.Padding = new RectOffset(side, side, 10, 40);
            // The group sizes the rows from their LayoutElement. With height expansion off, a
            // short list keeps its row heights instead of spreading over spare space.
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });
        // Makes the content as tall as its rows, which sets how far the page can scroll. Two rows
        // of 84 give 10 + 84 + 8 + 84 + 40 = 226.
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        scroll = page.AddComponent<ScrollRect>(s => { s.Viewport = viewport.RectTransform; s.Content = rt; s.Horizontal = false; });
        return rt;
    }

    /// <summary>
    /// The minimum and preferred heights are equal, so the layout group keeps the row at exactly
    /// this height. An empty caption creates no Caption child, so code that looks for one, as
    /// SoundRow does, needs a caption that is not empty.
    /// </summary>
    internal static GameObject Row(Transform parent, string name, string caption, float height = RowHeight)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<Image>(i => i.Color = RowColor);
        go.AddComponent<LayoutElement>(l => { l.MinHeight = height; l.PreferredHeight = height; });
        go.RectTransform!.SizeDelta = new Vector2(RowWidth, height);
        if (caption.Length > 0)
        {
            // 380 wide around -130, the caption spans -320 to 60: 10 in from the row's left edge,
            // with the right part free for a switch or button.
            var t = Label(go.Transform, "Caption", caption, 28, new Vector2(380, height - 8), new Vector2(-130, 0), align: TextAnchor.MiddleLeft);
            t.RaycastTarget = false;
        }
        return go;
    }

    /// <summary>
    /// A heading with no background image, fixed at 56 high. It is returned so that a caller can
    /// group it with the rows below it, as the reminder block does.
    /// </summary>
    internal static GameObject Section(Transform parent, string caption)
    {
        var go = GameObject.CreateUI("Section_" + caption, parent);
        go.AddComponent<LayoutElement>(l => { l.MinHeight = 56; l.PreferredHeight = 56; });
        var t = go.AddComponent<Text>(t => { t.Value = caption; t.FontSize = 30; t.Color = SectionColor; t.Alignment = TextAnchor.LowerLeft; });
        t.RaycastTarget = false;
        return go;
    }

    /// <summary>An on/off switch at the right of a row; its label's colour is the skin's.</summary>
    private static Toggle Switch(Transform row, string name, out SkinColor skin, float x = 260)
    {
        // At the default x of 260 the switch spans 200 to 320, which is 10 short of the row's
        // right edge.
        var go = Box(row, name, SwitchOff, new Vector2(120, 56), new Vector2(x, 0));
        var check = Box(go.Transform, "On", Accent, new Vector2(112, 48), Vector2.Zero);
        check.GetComponent<Image>()!.RaycastTarget = false;
        var label = Label(go.Transform, "Label", "OFF", 24, new Vector2(110, 48), Vector2.Zero, Color.White);
        label.RaycastTarget = false;
        // This sits on the filled box that shows while the toggle is on, not on the label, so the
        // skin passed out belongs to the on state.
        skin = check.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        var toggle = go.AddComponent<Toggle>(t => { t.Graphic = check.GetComponent<Image>(); t.TargetGraphic = go.GetComponent<Image>(); });
        // The label starts as OFF and follows the toggle's change event only. This listener is
        // added before those of the callers.
        toggle.OnValueChanged.AddListener(on => label.Value = on ? "ON" : "OFF");
        return toggle;
    }

    /// <summary>
    /// The full 56-high box takes the touch, while the track, fill and handle are only drawn and
    /// ignore it. The fill starts with zero width; fill and handle are handed to OptionSlider.
    /// </summary>
    private static OptionSlider Slider(Transform row, string name, Vector2 pos, float width, out GameObject cover)
    {
        var go = Box(row, name, MaskColor, new Vector2(width, 56), pos);
        var track = Box(go.Transform, "Track", SwitchOff, new Vector2(width, 12), Vector2.Zero);
        track.GetComponent<Image>()!.RaycastTarget = false;
        var fill = Box(go.Transform, "Fill", Accent, new Vector2(0, 12), Vector2.Zero);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Box(go.Transform, "Handle", Color.White, new Vector2(34, 34), Vector2.Zero);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        Box(handle.Transform, "Ring", Accent, new Vector2(22, 22), Vector2.Zero).GetComponent<Image>()!.RaycastTarget = false;
        // A sibling made after the slider, so it lies over it when shown and is 10 wider on each
        // side. It starts hidden and is passed out for the caller to switch.
        cover = Box(row, name + "Cover", CoverColor, new Vector2(width + 20, 60), pos);
        cover.SetActive(false);
        return go.AddComponent<OptionSlider>(s => { s.fill = fill.RectTransform; s.handle = handle.RectTransform; });
    }

    /// <summary>
    /// The button is a direct child of its row, and callers rely on this: they reach the row
    /// through the button's Transform.Parent to keep it as a whole. The main skin goes on the
    /// button, the sub skin on its label.
    /// </summary>
    private static Button RowButton(Transform parent, string name, string caption, string label, out SkinColor main, out SkinColor sub)
    {
        var row = Row(parent, name, caption);
        var b = Button(row.Transform, "Button", label, new Vector2(200, 64), new Vector2(210, 0), DialogPanels.ButtonColor, Color.White, 26);
        main = b.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        sub = b.GetComponentInChildren<Text>()!.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_sub);
        return b;
    }

    internal static Button RowButton(Transform parent, string name, string caption, string label) => RowButton(parent, name, caption, label, out _, out _);

    /// <summary>A transparent button over a locked row: it answers with the row's message.</summary>
    private static GameObject Mask(GameObject row, Action onClick)
    {
        // Added after the row's switch, so once active it lies over it and receives the tap in its
        // place. It starts hidden; the caller keeps the returned object to show it.
        var go = Box(row.Transform, "Mask", MaskColor);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        go.SetActive(false);
        return go;
    }

    // ---- settings page ---------------------------------------------------------------------------------------------

    private static ConfigPage BuildConfigPage(Transform parent, OptionScene scene, OptionTabController tabs, SoundSe decide, SoundSe cancel,
        DialogUIUrl urlDialog, CalendarClearDialog calendarDialog, out Button profile)
    {
        var page = GameObject.CreateUI("ConfigPage", parent);
        page.RectTransform!.Stretch();
        var content = ScrollPage(page, out _);
        var c = content.Transform;
        // The component comes before the rows because their listeners are bound to its methods as
        // the rows are made. Its fields are then filled one by one while the list is built.
        var cfg = page.AddComponent<ConfigPage>(p =>
        {
            p.scene = scene; p.tabController = tabs; p.tabTarget = page.RectTransform; p.layoutRoot = content;
            // Index 0 is the confirm sound and index 1 the cancel sound; the about and help pages
            // use the same order.
            p.soundSe = [decide, cancel]; p.urlDialog = urlDialog; p.calendarClearDialog = calendarDialog;
            p.finalStageUrl = OptionLinks.Get(OptionLinks.FinalStage);
        });
        // Placed beside the URL dialog instead of in this page, so the scroll view does not clip
        // it and it rises with the dialogs to the top.
        cfg.Return11Wait = BuildWaitIndicator(urlDialog.Transform.Parent!);

        // first, shown only with the weather key
        cfg.weatherPage = RowButton(c, "Weather", "天気の設定", "設定").Transform.Parent!.GameObject;
        Section(c, "サウンド");
        SoundRow(c, "Bgm", "BGM", cfg, out cfg.bgmCheck, out cfg.bgmVolume, out cfg.bgmCover, out cfg.bgmSkinText);
        // The setting is applied before PlaySe is called, so the sound follows the new state. The
        // other two sound rows do the same, which is why they do not use ToggleRow, where PlaySe
        // is attached first.
        cfg.bgmCheck.OnValueChanged.AddListener(v => { cfg.BGMOnValueChanged(v); cfg.PlaySe(v); });
        cfg.bgmVolume.OnValueChanged.AddListener(v => cfg.BGMOnValueChanged(v));
        SoundRow(c, "Se", "効果音", cfg, out cfg.seCheck, out cfg.seVolume, out cfg.seCover, out cfg.seSkinText);
        cfg.seCheck.OnValueChanged.AddListener(v => { cfg.SEOnValueChanged(v); cfg.PlaySe(v); });
        cfg.seVolume.OnValueChanged.AddListener(v => cfg.SEOnValueChanged(v));
        SoundRow(c, "Voice", "ボイス", cfg, out cfg.voiceCheck, out cfg.voiceVolume, out cfg.voiceCover, out cfg.voiceSkinText);
        cfg.voiceCheck.OnValueChanged.AddListener(v => { cfg.VoiceOnValueChanged(v); cfg.PlaySe(v); });
        cfg.voiceVolume.OnValueChanged.AddListener(v => cfg.VoiceOnValueChanged(v));
        var musicRow = Row(c, "Music", "ホームのBGM");
        // Left empty here; the page component receives the label to write the name of the chosen
        // music.
        cfg.soundText = Label(musicRow.Transform, "Name", "", 24, new Vector2(230, 60), new Vector2(70, 0), align: TextAnchor.MiddleRight);
        var musicEdit = Button(musicRow.Transform, "Edit", "変更", new Vector2(110, 60), new Vector2(260, 0), DialogPanels.ButtonColor, Color.White, 26);
        musicEdit.OnClick.AddListener(cfg.OnBGMEdit);

        Section(c, "テキスト");
        cfg.textManual = ToggleRow(c, "TextManual", "テキストを手動で送る", cfg);
        var speedRow = Row(c, "TextSpeed", "テキストの速さ");
        // The cover is discarded, so it stays hidden and this slider is not locked by it.
        cfg.textSpeed = Slider(speedRow.Transform, "Slider", new Vector2(150, 0), 300, out _);
        cfg.textSpeed.OnValueChanged.AddListener(cfg.TextOnValueChanged);

        Section(c, "本体");
        cfg.energySaving = ToggleRow(c, "EnergySaving", "省電力モード", cfg);
        cfg.energySaving.OnValueChanged.AddListener(cfg.OnClickEnergySaving);
        cfg.vibration = ToggleRow(c, "Vibration", "バイブレーション", cfg);
        cfg.vibration.OnValueChanged.AddListener(cfg.OnClickVibration);
        cfg.hapticsVibration = ToggleRow(c, "Haptics", "触覚フィードバック", cfg, out var hapticsRow);
        cfg.hapticsVibration.OnValueChanged.AddListener(cfg.OnClickHapticsVibration);
        cfg.hapticsVibrationButton = hapticsRow;
        cfg.gyro = ToggleRow(c, "Gyro", "傾きと揺れ", cfg);
        cfg.gyro.OnValueChanged.AddListener(cfg.OnClickGyro);
        cfg.idlingVoice = ToggleRow(c, "IdlingVoice", "ひとりごと", cfg, out var idlingRow, out var idlingSkin);
        cfg.IdlingVoiceObj = idlingRow;
        // The row has a single switch with one skin, so all four fields hold the same object.
        // Setting the colour through one of them changes what the others show.
        cfg.idlingVoiceOnColor = idlingSkin;
        cfg.idlingVoiceOnText = idlingSkin;
        cfg.idlingVoiceOffColor = idlingSkin;
        cfg.idlingVoiceOffText = idlingSkin;
        cfg.IdlingVoiceMaskButton = Mask(idlingRow, cfg.ActiveIdlingDialog);
        cfg.albumLoadNew = ToggleRow(c, "AlbumLoadNew", "アルバムを新しい順に読む", cfg);

        // voice recognition block
        cfg.voiceRecognitionToggle = ToggleRow(c, "VoiceReco", "音声認識", cfg, out var recoRow, out var recoSkin);
        cfg.voiceRecognitionToggle.OnValueChanged.AddListener(cfg.OnClickVoiceRecognition);
        // Both fields refer to the same toggle, and the four skin fields below share one skin in
        // the same way.
        cfg.voiceRecoOn = cfg.voiceRecognitionToggle;
        cfg.voiceRecoOnColor = cfg.voiceRecoOffColor = cfg.voiceRecoOnText = cfg.voiceRecoOffText = recoSkin;
        var paramRow = Row(c, "VoiceRecoParam", "聞き取りの厳しさ");
        cfg.voiceRecoParam = Slider(paramRow.Transform, "Slider", new Vector2(150, 0), 300, out var paramCover);
        cfg.voiceParamCover = paramCover;
        // Goes from the row to its slider and then to the child named Fill, the name given in
        // Slider. Renaming that child there breaks this lookup.
        cfg.voiceParamSkin = paramRow.GetComponentInChildren<OptionSlider>()!.GameObject.Transform.Find("Fill")!.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        var resetVoice = RowButton(c, "VoiceReset", "聴覚拡張", "リセット", out var trainMain, out var trainSub);
        resetVoice.OnClick.AddListener(cfg.OnClickResetVoiceReco);
        cfg.voiceTrainingButton = trainMain;
        cfg.voiceTrainingText = trainSub;
        // Must come after the recognition row has its switch, so that the mask ends up over it.
        var recoMask = Mask(recoRow, cfg.OnClickVoiceRecoMaskButton);
        cfg.voiceRecoMaskButton = recoMask;
        // Holds the three whole rows, with the reset row reached through its button's parent, so
        // the block can be handled as one.
        cfg.voiceRecognition = [recoRow, paramRow, resetVoice.Transform.Parent!.GameObject];

        var remindSection = Section(c, "リマインド");
        cfg.remindCalendar = ToggleRow(c, "RemindCalendar", "予定をお知らせ", cfg, out var remindCalRow, out _);
        cfg.remindMemo = ToggleRow(c, "RemindMemo", "メモをお知らせ", cfg, out var remindMemoRow, out _);
        // The heading is included, so that it can go together with its two rows.
        cfg.reminds = [remindSection, remindCalRow, remindMemoRow];

        Section(c, "データ");
        // Passed out to BuildObjects, which connects the profile editor once that exists.
        profile = RowButton(c, "Profile", "プロフィール", "編集");
        profile.OnClick.AddListener(cfg.OnClickUserInfo);
        RowButton(c, "ConfigReset", "設定を初期値に戻す", "初期化").OnClick.AddListener(cfg.OnClickConfigInfo);
        var init = RowButton(c, "KuonInit", "クオンの初期化", "初期化");
        init.OnClick.AddListener(cfg.OnClickKuon_Init);
        // The lock arrays hold the row and not only the button, so caption and background are
        // covered as well.
        cfg.lockObjectKuonInit = [init.Transform.Parent!.GameObject];
        var restore = RowButton(c, "KuonReturn", "クオンの復元", "復元", out var restoreMain, out var restoreSub);
        restore.OnClick.AddListener(cfg.OnClickKuon_11);
        cfg.kuonReturnButton = restoreMain;
        cfg.kuonReturnText = restoreSub;
        cfg.lockObjectKuonReturn = [restore.Transform.Parent!.GameObject];
        RowButton(c, "SleepInit", "睡眠記録の初期化", "初期化").OnClick.AddListener(cfg.OnClickSleepGraph_Init);
        RowButton(c, "CalendarClear", "カレンダーの予定", "クリア").OnClick.AddListener(cfg.OnClickCalendarClear);
        var weather = RowButton(c, "CalendarWeatherClear", "カレンダーの天気記録", "クリア");
        weather.OnClick.AddListener(cfg.OnClickWeatherDataClear);
        cfg.calendarWeatherClear = weather.Transform.Parent!.GameObject;
        var savePath = RowButton(c, "ClearDefaultSave", "セーブデータの読み込み先", "クリア");
        savePath.OnClick.AddListener(cfg.OnClickClearDefaultSave);
        cfg.cleardefaultsavepathButton = savePath.Transform.Parent!.GameObject;
        var transfer = RowButton(c, "Transfer", "データの引き継ぎ", "引き継ぐ", out var transferMain, out var transferSub);
        transfer.OnClick.AddListener(cfg.OnClickTransfer);
        cfg.transferButton = transferMain;
        cfg.transferText = transferSub;

        // A child of the page and not of the scrolling content, added after the viewport, so it
        // lies over the whole list and does not scroll. Unlike the row masks and slider covers it
        // is left active here.
        var block = Box(page.Transform, "InputDisable", MaskColor);
        cfg.inputDisable = block;
        return cfg;
    }

    /// <summary>
    /// Fits three parts into 660. The caption is narrowed to span -320 to -180, the slider spans
    /// -130 to 150 with its cover from -140 to 160, and the switch spans 200 to 320. At its usual
    /// width the caption would reach 60 and run into the slider.
    /// </summary>
    private static void SoundRow(Transform parent, string name, string caption, ConfigPage cfg, out Toggle check, out OptionSlider slider, out GameObject cover, out SkinColor skin)
    {
        var row = Row(parent, name, caption);
        row.Transform.Find("Caption")!.RectTransform!.SizeDelta = new Vector2(140, 70);
        row.Transform.Find("Caption")!.RectTransform!.AnchoredPosition = new Vector2(-250, 0);
        slider = Slider(row.Transform, "Volume", new Vector2(10, 0), 280, out cover);
        check = Switch(row.Transform, "Check", out skin, 260);
    }

    private static Toggle ToggleRow(Transform parent, string name, string caption, ConfigPage cfg) => ToggleRow(parent, name, caption, cfg, out _, out _);

    private static Toggle ToggleRow(Transform parent, string name, string caption, ConfigPage cfg, out GameObject row) => ToggleRow(parent, name, caption, cfg, out row, out _);

    /// <summary>
    /// The two shorter overloads end here. PlaySe is attached before the caller can add its own
    /// handler, so the sound comes first and the setting's handler after it.
    /// </summary>
    private static Toggle ToggleRow(Transform parent, string name, string caption, ConfigPage cfg, out GameObject row, out SkinColor skin)
    {
        row = Row(parent, name, caption);
        var t = Switch(row.Transform, "Switch", out skin);
        t.OnValueChanged.AddListener(cfg.PlaySe);
        return t;
    }

    /// <summary>
    /// The animator sits on the host, which stays active, while only the child panel starts hidden.
    /// The panel's name must match the one given to PanelClips.Dialog.
    /// </summary>
    private static Animator BuildWaitIndicator(Transform parent)
    {
        var host = GameObject.CreateUI("Return11Wait", parent);
        host.RectTransform!.Stretch();
        var panel = Box(host.Transform, "Root", DialogPanels.ShadeColor);
        Label(panel.Transform, "Text", "復元しています…", 36, new Vector2(600, 80), Vector2.Zero, Color.White);
        panel.SetActive(false);
        return host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
    }

    private static CalendarClearDialog BuildCalendarClearDialog(Transform parent)
    {
        var host = GameObject.CreateUI("CalendarClearDialog", parent);
        host.RectTransform!.Stretch();
        var panel = GameObject.CreateUI("Root", host.Transform);
        panel.RectTransform!.Stretch();
        // Made before the window so that it lies behind it.
        Box(panel.Transform, "Shade", DialogPanels.ShadeColor);
        var window = Box(panel.Transform, "Window", DialogPanels.WindowColor, new Vector2(620, 640), Vector2.Zero);
        var title = Label(window.Transform, "Title", "", 34, new Vector2(560, 60), new Vector2(0, 260), DialogPanels.TitleColor);
        var content = Label(window.Transform, "Content", "", 26, new Vector2(560, 300), new Vector2(0, 70), DialogPanels.TextColor);
        var buttons = new DialogButton?[3];
        for (int i = 0; i < 3; i++)
        {
            // The first two buttons stand side by side at x -135 and 135, y -150, with a gap of
            // 30; the third is centred below at y -250.
            var b = Button(window.Transform, "Button" + i, "", new Vector2(240, 76), new Vector2(i < 2 ? -135 + 270 * i : 0, i < 2 ? -150 : -250));
            buttons[i] = b.GameObject.AddComponent<DialogButton>(d => { d.button = b; d.text = b.GetComponentInChildren<Text>(); });
        }
        panel.SetActive(false);
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
        // The arrays are positional: title before content, and the buttons in the order in which
        // they were placed.
        return host.AddComponent<CalendarClearDialog>(d => { d.uiParent = panel; d.textsUi = [title, content]; d.buttons = buttons; d.animator = animator; });
    }

    // ---- overlays --------------------------------------------------------------------------------------------------

    internal static GameObject Overlay(Transform parent, string name, string title, out GameObject bar, out Button back)
    {
        // Returned active, so the callers below attach their components first and hide the page
        // last. The bar is passed out because the music chooser and item page use it as their back
        // object. Entry finds the bar and its title by the names BackBar and Title.
        var page = Box(parent, name, Backdrop);
        bar = Box(page.Transform, "BackBar", Accent, new Vector2(Width, 100), new Vector2(0, BarY));
        Label(bar.Transform, "Title", title, 36, new Vector2(420, 80), Vector2.Zero, Color.White).RaycastTarget = false;
        back = Button(bar.Transform, "Back", "戻る", new Vector2(130, 72), new Vector2(-280, 0), Color.White, Accent);
        return page;
    }

    /// <summary>
    /// A recipe for one line of the music list, built under whatever parent it is given. The toggle
    /// gets no group here; the chooser is handed the group together with this prefab.
    /// </summary>
    private static readonly Prefab MusicRow = new("BGMItem", parent =>
    {
        var go = GameObject.CreateUI("Item", parent);
        go.AddComponent<Image>(i => i.Color = RowColor);
        go.AddComponent<LayoutElement>(l => { l.MinHeight = 80; l.PreferredHeight = 80; });
        var check = Box(go.Transform, "Check", new Color(0.98f, 0.86f, 0.89f));
        check.GetComponent<Image>()!.RaycastTarget = false;
        var text = Label(go.Transform, "Name", "", 28, new Vector2(600, 70), Vector2.Zero);
        text.RaycastTarget = false;
        var skin = text.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Text_main);
        var toggle = go.AddComponent<Toggle>(t => { t.Graphic = check.GetComponent<Image>(); t.TargetGraphic = go.GetComponent<Image>(); });
        go.AddComponent<BGMItem>(b => { b.toggle = toggle; b.text = text; b.skinText = skin; });
        return go;
    });

    private static BGMPage BuildMusicChooser(Transform parent, SoundBgm music, SoundSe cancel)
    {
        var page = Overlay(parent, "BGMPage", "ホームのBGM", out var bar, out var back);
        var list = GameObject.CreateUI("List", page.Transform);
        // The centre is 525 - 50 - 530 = -55 with a height of 1060, so the top edge is 475,
        // exactly the lower edge of the back bar.
        Place(list, new Vector2(Width, 1060), new Vector2(0, BarY - 50 - 530));
        var content = ScrollPage(list, out _);
        // Allowing switch-off means the group accepts a list in which no music is selected.
        var group = content.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var chooser = page.AddComponent<BGMPage>(p =>
        {
            p.itemPrefab = MusicRow; p.itemParent = content.Transform; p.toggleGroup = group; p.soundCancelSe = cancel;
            p.soundBgm = music; p.backObject = bar;
        });
        back.OnClick.AddListener(chooser.OnBack);
        page.SetActive(false);
        return chooser;
    }

    /// <summary>
    /// Puts the four input parts from UserMakingSceneBuilder on one overlay. The editor is given
    /// them as a list along with the warning, so a new input part must be added to inputSaves as
    /// well as built.
    /// </summary>
    private static UserMaking BuildProfileEditor(Transform parent, SoundSe se)
    {
        var page = Overlay(parent, "UserMaking", "プロフィール", out var bar, out var back);
        var name = UserMakingSceneBuilder.BuildName(page.Transform);
        var job = UserMakingSceneBuilder.BuildJob(page.Transform, se);
        var birthday = UserMakingSceneBuilder.BuildBirthday(page.Transform);
        var personality = UserMakingSceneBuilder.BuildPersonality(page.Transform, se);
        var warningText = Label(page.Transform, "Warning", UserMakingSceneBuilder.WarningText, 28, new Vector2(660, 44), new Vector2(0, -520), new Color(0.85f, 0.2f, 0.25f));
        var warning = warningText.GameObject.AddComponent<UserInputWarning>(w => w.warningText = warningText);
        var editor = page.AddComponent<UserMaking>(u => { u.inputSaves = [name, job, birthday, personality]; u.userInputWarning = warning; });
        back.OnClick.AddListener(editor.OnBack);
        page.SetActive(false);
        return editor;
    }

    // ---- about, help, development ----------------------------------------------------------------------------------

    private static ItemPage BuildItemPage(Transform parent, OptionTabController tabs, SoundSe cancel)
    {
        // The title is left empty because one page serves all entries; each entry is given this
        // label to set its own title.
        var page = Overlay(parent, "ItemPage", "", out var bar, out var back);
        var item = page.AddComponent<ItemPage>(p => { p.backObject = bar; p.soundSE = cancel; p.tabController = tabs; });
        back.OnClick.AddListener(item.OnBack);
        // Entry looks this object up by the name Scroll, so the two must stay the same.
        var view = GameObject.CreateUI("Scroll", page.Transform);
        Place(view, new Vector2(RowWidth, 1040), new Vector2(0, BarY - 60 - 520));
        view.AddComponent<RectMask2D>();
        // No content is set here: the view holds many texts, and each entry passes its own text
        // rect and this ScrollRect to its DisplayTextItem.
        view.AddComponent<ScrollRect>(s => { s.Viewport = view.RectTransform; s.Horizontal = false; });
        page.SetActive(false);
        return item;
    }

    /// <summary>An entry of a topic list: its text lives in the item page and shows when the entry is tapped.</summary>
    private static GameObject Entry(Transform list, string title, string body, ItemPage itemPage, Action pageOnClick, DisplayText texts)
    {
        // The caption is empty because the title is made separately, wider than a caption, and
        // kept as the entry's itemTitle.
        var row = Row(list, "Entry_" + title, "");
        var titleText = Label(row.Transform, "Title", title, 28, new Vector2(600, 70), Vector2.Zero, align: TextAnchor.MiddleLeft);
        titleText.RaycastTarget = false;
        // The text is created in the shared item page, not under the row, so building an entry
        // changes both pages.
        var scroll = itemPage.GameObject.Transform.Find("Scroll")!;
        var textGo = GameObject.CreateUI("Text_" + title, scroll);
        var rt = textGo.RectTransform!;
        // Hung from the top centre of the view, so the text starts at the top. Its size is fixed
        // at 640 by 1000 and does not follow the length of the body.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(RowWidth - 20, 1000);
        textGo.AddComponent<Text>(t => { t.Value = body; t.FontSize = 28; t.Color = Ink; t.Alignment = TextAnchor.UpperLeft; });
        textGo.SetActive(false);
        // Each topic page has its own DisplayText list, although the texts of both pages lie in
        // the same scroll view.
        texts.textList.Add(textGo);
        var pageTitle = itemPage.GameObject.Transform.Find("BackBar")!.Find("Title")!.GetComponent<Text>();
        var entry = row.AddComponent<DisplayTextItem>(d =>
        {
            d.text = textGo; d.itemTitle = titleText; d.pageTitle = pageTitle; d.scrollRect = scroll.GetComponent<ScrollRect>(); d.itemRect = rt;
        });
        // The order is the topic page's own click handler, then choosing this entry's text, then
        // the item page, so the right text is set before the item page handles the tap.
        row.AddComponent<Button>().OnClick.AddListener(() =>
        {
            pageOnClick();
            entry.ActiveText();
            itemPage.OnClick();
        });
        return row;
    }

    private static AboutPage BuildAboutPage(Transform parent, OptionScene scene, OptionTabController tabs, SoundSe decide, SoundSe cancel, ItemPage itemPage)
    {
        var page = GameObject.CreateUI("AboutPage", parent);
        page.RectTransform!.Stretch();
        var content = ScrollPage(page, out _);
        var c = content.Transform;
        var versionRow = Row(c, "Version", "", 150);
        var version = Label(versionRow.Transform, "VersionText", "", 30, new Vector2(600, 130), Vector2.Zero);
        // Collects the texts of this page's entries; it must exist before Entry is called, which
        // adds to its list.
        var texts = page.AddComponent<DisplayText>();
        var about = page.AddComponent<AboutPage>(p => { p.optionScene = scene; p.tabController = tabs; p.tabTarget = page.RectTransform; p.soundSe = [decide, cancel]; p.versionText = version; });
        version.Value = AboutPage.VersionText;
        RowButton(c, "Review", "アプリを評価する", "レビュー").OnClick.AddListener(about.OnClickReview);
        RowButton(c, "Terms", "利用規約", "開く").OnClick.AddListener(about.OnClickTerms);
        RowButton(c, "Privacy", "プライバシーポリシー", "開く").OnClick.AddListener(about.OnClickPrivacyPolicy);
        RowButton(c, "Question", "よくある質問", "開く").OnClick.AddListener(about.OnClickQuestion);
        Entry(c, "権利表記", "このアプリの絵、音、声、文章はすべて\nこのアプリのために作られたものです。", itemPage, about.OnClick, texts);
        return about;
    }

    private static HelpPage BuildHelpPage(Transform parent, OptionScene scene, OptionTabController tabs, SoundSe decide, SoundSe cancel, ItemPage itemPage)
    {
        var page = GameObject.CreateUI("HelpPage", parent);
        page.RectTransform!.Stretch();
        var content = ScrollPage(page, out _);
        var c = content.Transform;
        var texts = page.AddComponent<DisplayText>();
        var help = page.AddComponent<HelpPage>(p => { p.optionScene = scene; p.tabController = tabs; p.tabTarget = page.RectTransform; p.soundSe = [decide, cancel]; p.layoutRoot = content; });
        Entry(c, "ホーム画面の使い方", "クオンに触れると反応します。\n話しかけると関係が深まります。", itemPage, help.OnClick, texts);
        // This entry and the next are both built, and the page keeps each row in its own field, so
        // it can treat them separately. The home screen entry above is not kept.
        help.alarmOld = Entry(c, "アラームの使い方", "アラーム設定から起きたい時刻を選び、\n保存してください。", itemPage, help.OnClick, texts);
        help.alarmNew = Entry(c, "アラームの使い方（拡張）", "シチュエーションアラームでは、\n場面ごとの呼びかけを選べます。", itemPage, help.OnClick, texts);
        help.weatherHelp = Entry(c, "天気の使い方", "地域を選ぶと、クオンが天気を教えてくれます。", itemPage, help.OnClick, texts);
        help.coordinateHelp = Entry(c, "コーディネートの使い方", "クローゼットで服を組み合わせて保存できます。", itemPage, help.OnClick, texts);
        help.VoiceRecognitionHelp = Entry(c, "音声認識の使い方", "ホーム画面で話しかけると、\nクオンが言葉を聞き取ります。", itemPage, help.OnClick, texts);
        return help;
    }

    private static DevelopmentPage BuildDevelopmentPage(Transform parent, OptionScene scene, OptionTabController tabs)
    {
        var page = GameObject.CreateUI("DevelopmentPage", parent);
        page.RectTransform!.Stretch();
        var content = ScrollPage(page, out _);
        var c = content.Transform;
        // Takes no sounds and no item page, since its rows are plain link buttons with no entries
        // to show.
        var dev = page.AddComponent<DevelopmentPage>(p => { p.optionScene = scene; p.tabController = tabs; p.tabTarget = page.RectTransform; });
        RowButton(c, "HomePage", "公式サイト", "開く").OnClick.AddListener(dev.OnClickHPUrl);
        RowButton(c, "Social", "公式アカウント", "開く").OnClick.AddListener(dev.OnClickTwitterUrl);
        RowButton(c, "Stickers", "スタンプ", "開く").OnClick.AddListener(dev.OnClickStamp01Url);
        RowButton(c, "Goods", "グッズ", "開く").OnClick.AddListener(dev.OnClickGoodsUrl);
        RowButton(c, "Maker", "開発元", "開く").OnClick.AddListener(dev.OnClickTovarUrl);
        return dev;
    }
}
