/*
 * Builds the whole diet screen in code and wires its parts together. Register ties the build to
 * the scene name, and BuildObjects makes Kuon, the page root with its controller, the talk, the
 * four pages and the correction dialog, in an order where a part can be handed those made before
 * it. Links to parts made later, such as the one from the graph's panel to the correction dialog,
 * are set once both ends exist. A page's Build method lays out the widgets, hands them to the page
 * component and only then adds the listeners that call it. Positions are canvas units from the
 * parent's centre, for a canvas of 720 by 1280.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Camera;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Frame.Pickers;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Kuon.Share;
using Kuon.Talk;
using static Kuon.Diet.DietLayout;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Diet;

/// <summary>Makes the diet screen: Kuon, the figures and the buttons, the entry boxes, the settings, graph and memo pages, the talk.</summary>
public static class DietSceneBuilder
{
    public const string BackLabel = "もどる";
    public const string HelpLabel = "？";
    public const string RecordLabel = "記録する";
    public const string ConfigLabel = "設定";
    public const string GraphLabel = "グラフ";
    public const string SaveLabel = "保存";
    public const string CloseLabel = "閉じる";
    public const string DecideLabel = "決定";
    public const string ClearLabel = "ダイエットモード初期化";
    /// <summary>Kuon's feet from the canvas centre, and her scale: she stands between the figures and the buttons.</summary>
    public static readonly Vector3 CharaPosition = new(0, -640, 0);
    public const float CharaScale = 0.62f;
    /// <summary>
    /// Rows per drum. On the weight drums a row's index stands for its number, so 301 rows cover 0
    /// to 300, used for whole kilograms and also for whole centimetres of height, and 10 rows cover
    /// the tenths 0 to 9.
    /// </summary>
    public const int WeightCount = 301, TenthCount = 10, MonthCount = 12, DayCount = 31;
    /// <summary>The row of the back button and the title, under the status header.</summary>
    public const float HeaderY = 505;

    /// <summary>
    /// Only the recipe is registered here; the objects are made when the lambda runs.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(DietScene.SceneName, _ => Build());

    public static DietScene Build() => SceneScaffold.Batched(BuildObjects);

    /// <summary>
    /// Returns the component itself because one object can carry several: the main page holds both
    /// the back sound and the decision sound, told apart by the fields they are assigned to.
    /// </summary>
    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    private static DietScene BuildObjects()
    {
        var root = SceneScaffold.Root(DietScene.SceneName, out var canvas);
        SceneScaffold.Backdrop(root.Transform, new Color(1f, 0.96f, 0.93f));

        // Kuon and her touch area
        var (modelParent, character, loader, voice, lip) = SceneScaffold.Character(root.Transform, CharaPosition, CharaScale);
        var lookAt = modelParent.AddComponent<CharaLookAt>(l => l.canvas = canvas);
        // A child of the model's parent, which DietScene hides in Awake and shows again in
        // OnLoadEnd, so Kuon can't be touched while the scene is still loading.
        var touch = Rect(modelParent.Transform, "TouchArea", new Vector2(0, -120), new Vector2(340, 560)).GameObject;
        touch.AddComponent<GraphicRayreciever>();
        var gesture = touch.AddComponent<InputEvent>();

        var pagesRoot = GameObject.CreateUI("Pages", root.Transform);
        pagesRoot.RectTransform!.Stretch();
        // The pages must be direct children of this object, because Share reaches it through the
        // page's Parent.
        var controller = pagesRoot.AddComponent<DietPageController>();

        // Made before the main page, which needs the manager and the choices for its record talk.
        var talk = TalkLayout.BuildWithManager(root, loader, lip, voice, out var talkParts);

        // Also hands out the entry boxes' logic and the tutorial's view of the page, which are
        // linked to the talk and the tutorial further down.
        var main = BuildMain(pagesRoot.Transform, controller, talk, talkParts.Choices, out var record, out var ui);
        var config = BuildConfig(pagesRoot.Transform, controller, main);
        var graph = BuildGraph(pagesRoot.Transform, controller);
        var memo = BuildMemo(pagesRoot.Transform, controller, root.Transform);
        // The order has to match DietPageController.PageType, whose values AddPage and SetPage
        // pass on as page numbers: Main 0, Configuration 1, Graph 2, Memo 3.
        controller.pages = [main, config, graph, memo];

        // Created under the root after the pages so that it lies over them; the graph's panel was
        // built earlier and gets its link afterwards.
        var register = BuildRegister(root.Transform);
        graph.info!.register = register;
        graph.info.memoPage = memo;

        // Sits on the touch area, beside the InputEvent whose events it handles.
        var dietTalk = touch.AddComponent<DietTalk>(t => { t.talkManager = talk; t.effectParent = modelParent.RectTransform; });
        // Both bursts are children of the object given as effectParent, so they share its
        // coordinate space.
        dietTalk.changeEffect = Sparks(modelParent.Transform, "TapEffect", new Color(1f, 0.8f, 0.86f));
        dietTalk.strapEffect = Sparks(modelParent.Transform, "StrapEffect", new Color(1f, 1f, 1f, 0.8f));
        gesture.tap.AddListener(_ => dietTalk.OnTap());
        // The press goes to the talk first; the look-at gets it only when there is event data.
        gesture.pointerDown.AddListener(e => { dietTalk.OnPointerDown(e); if (e != null) lookAt.OnPointerDown(e); });
        // OnPointerUp and PointerUP are two separate methods of DietTalk, and the release goes to
        // both before it reaches the look-at.
        gesture.pointerUp.AddListener(e => { dietTalk.OnPointerUp(e); dietTalk.PointerUP(e); lookAt.OnPointerUp(e); });
        // The record was built with the main page, before DietTalk existed, so its link is set
        // here.
        record.dietTalk = dietTalk;

        var tutorial = root.AddComponent<DietTutorial>(t =>
        {
            // Starts disabled; DietScene.OnLoadEnd enables it only while the saved tutorial state
            // is below its last step.
            t.Enabled = false;
            t.talkManager = talk;
            t.talkController = talkParts.Window;
            t.mainPage = main;
            t.configPage = config;
            t.graphPage = graph;
            t.weightRecordDialog = record;
            t.weightRecoDialog = record.weightRecordBox;
            t.mask = record.mask;
            t.tutoUI = ui;
        });
        dietTalk.dietTutorial = tutorial;

        // Comes after the parts because DietScene's load steps use them: the loader and the talk
        // in OnLoad, the model, the look-at and the tutorial in OnLoadEnd.
        var scene = root.AddComponent<DietScene>(s =>
        {
            s.characterLoader = loader;
            s.talkManager = talk;
            s.modelParent = modelParent;
            s.character = character;
            s.lookAt = lookAt;
            s.dietTutorial = tutorial;
        });
        // The main page is left out, as it is the one the screen opens on. The others are switched
        // off only now, when their widgets and links are complete.
        foreach (var page in new GameObject[] { config.GameObject, graph.GameObject, memo.GameObject }) page.SetActive(false);
        return scene;
    }

    private static (Button back, Button help) Header(Transform page, string title)
    {
        // An empty title marks the main page: it gets no heading and is the one where the help
        // button stays visible.
        if (title.Length > 0) Label(page, "Title", title, 38, new Vector2(0, HeaderY), new Vector2(360, 70));
        var back = Button(page, "BackButton", BackLabel, new Vector2(-268, HeaderY), new Vector2(160, 80), ImageTag.Button_no_M, ColorTag.Text_main);
        var help = Button(page, "HelpButton", HelpLabel, new Vector2(298, HeaderY), new Vector2(84, 80), ImageTag.Button_yes_S, ColorTag.Text_main);
        // Titled pages keep the button in the tree but hidden, so callers get the same pair either
        // way.
        if (title.Length > 0) help.GameObject.SetActive(false);
        return (back, help);
    }

    /// <summary>The share button in the header row, right of the back button; its controller sits on the always-shown pages root.</summary>
    private static ShareController Share(Transform page, float x, ShareController.ShareTextCategory text, params GameObject[] hide)
    {
        // x depends on what else is in the row. On the main page 180 puts the right edge at 250,
        // short of the help button's left edge at 256; on the graph page 268 uses the place of the
        // hidden help button and starts at 198, right of the title's box, which ends at 180.
        var button = Button(page, "ShareButton", ShareButtons.Label, new Vector2(x, HeaderY), new Vector2(140, 80), ImageTag.Button_no_M, ColorTag.Text_main, 28);
        var pages = page.Parent!;
        return ShareButtons.Wire(pages.GameObject, button, ShareRewardUtil.Category.Diet, text, pages, hide);
    }

    // ---- the main page: figures, buttons, the entry boxes

    private static DietMainPage BuildMain(Transform parent, DietPageController controller, TalkManager talk, TalkChoice choices,
        out DietWeightRecord record, out DietTutorialUI ui)
    {
        var go = Page(parent, "MainPage", false);
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var t = go.Transform;
        var (back, help) = Header(t, "");

        // Spans y 150 to 450, just under the header buttons, whose lower edge is at 465.
        var card = Panel(t, "Figures", new Vector2(0, 300), new Vector2(680, 300), Card, ColorTag.Window_main);
        var c = card.Transform;
        var dateRow = Rect(c, "DateRow", new Vector2(0, 112), new Vector2(640, 56)).GameObject;
        // Right-aligned up to x 100, with the weekday left-aligned from 115, so the gap between
        // them holds whatever the length of the date.
        var dateText = Label(dateRow.Transform, "Date", DietMainPage.NoDateText, 32, new Vector2(-50, 0), new Vector2(300, 56), ColorTag.Text_main, TextAnchor.MiddleRight);
        var dayText = Label(dateRow.Transform, "DayOfWeek", DietMainPage.NoDayOfWeekText, 32, new Vector2(165, 0), new Vector2(100, 56), ColorTag.Text_main, TextAnchor.MiddleLeft);

        // Each group of figures has its own row object because the tutorial takes the rows in
        // separate lists.
        var weightRow = Rect(c, "WeightRow", new Vector2(-150, 30), new Vector2(340, 100)).GameObject;
        Label(weightRow.Transform, "Caption", "体重", 26, new Vector2(-130, 0), new Vector2(80, 50));
        // The number ends at x 120, exactly where the box of the kg label begins, so a longer
        // weight grows to the left.
        var weightText = Label(weightRow.Transform, "Weight", "0.0", 72, new Vector2(20, 0), new Vector2(200, 100), ColorTag.Text_Time, TextAnchor.MiddleRight);
        Label(weightRow.Transform, "Kg", DietMainPage.kg, 30, new Vector2(150, -14), new Vector2(60, 50), ColorTag.Text_main, TextAnchor.MiddleLeft);
        var bmiRow = Rect(c, "BMIRow", new Vector2(170, 30), new Vector2(280, 100)).GameObject;
        Label(bmiRow.Transform, "Caption", "BMI", 26, new Vector2(-90, 0), new Vector2(80, 50));
        var bmiText = Label(bmiRow.Transform, "BMI", "0.0", 56, new Vector2(40, 0), new Vector2(170, 100), ColorTag.Text_Time, TextAnchor.MiddleRight);

        var goal = GoalAndChange(c, new Vector2(-170, -90), new Vector2(170, -90));

        // The three buttons share y -560 and span x -335 to 335, 30 units apart: a wider label
        // means moving its neighbours as well.
        var configButton = Button(t, "ConfigButton", ConfigLabel, new Vector2(-240, -560), new Vector2(190, 96), ImageTag.Button_no_M, ColorTag.Text_main);
        var recordButton = Button(t, "RecordButton", RecordLabel, new Vector2(0, -560), new Vector2(230, 96), ImageTag.Button_yes_M, ColorTag.Text_main);
        var graphButton = Button(t, "GraphButton", GraphLabel, new Vector2(240, -560), new Vector2(190, 96), ImageTag.Button_yes_M, ColorTag.Text_main);
        // A child of the record button that hangs over its top right corner;
        // DietMainPage.WeightInfoUpdate shows it until today has a weight.
        var badge = Panel(recordButton.Transform, "Badge", new Vector2(104, 42), new Vector2(40, 40), new Color(0.9f, 0.3f, 0.4f), ColorTag.Warn_main);
        Label(badge.Transform, "Mark", "!", 28, Vector2.Zero, new Vector2(40, 40), ColorTag.Text_bar);

        // while the record talk runs nothing else on the page takes a touch
        var recoMask = Panel(t, "RecoMask", Vector2.Zero, new Vector2(720, 1280), new Color(0, 0, 0, 0), raycast: true);
        // Stretched so that it covers the page on other screen shapes too. It is fully transparent
        // yet takes touches, which is what blocks the buttons made before it.
        recoMask.RectTransform!.Stretch();
        recoMask.SetActive(false);
        // Built after the buttons and recoMask so that the boxes lie over them. The page object is
        // passed along because it carries the logic component.
        record = BuildBoxes(t, go);

        var ss = BuildScreenShotFigures(t, out var ssCard);
        var share = Share(t, 180, ShareController.ShareTextCategory.Diet, back.GameObject, help.GameObject, card, configButton.GameObject, recordButton.GameObject,
            graphButton.GameObject);
        // The list above takes the real figures out of the picture, and this card is shown in
        // their place.
        share.showObjects.Add(ssCard);

        var mainPage = go.AddComponent<DietMainPage>(p =>
        {
            p.talkManager = talk;
            p.talkChoice = choices;
            p.controller = controller;
            p.weightRecordBox = null;
            p.dateText = dateText;
            p.dayOfWeekText = dayText;
            p.weightText = weightText;
            p.bmiText = bmiText;
            p.toGoalWeightText = goal.GoalWeightText;
            p.toGoalText = goal.GoalText;
            p.previousWeightText = goal.PreviousWeightText;
            p.toGoalColor = goal.GoalColor;
            p.toGoalTextColor = goal.GoalTextColor;
            // Label adds a SkinColor to the text it makes, so there is one to find; the page
            // switches it to the warning colour for a capped BMI.
            p.bmiTextColor = bmiText.GetComponent<SkinColor>();
            p.badge = badge;
            p.backSe = Se(go, SeTag.MenuSelect);
            p.backObject = back.GameObject;
            p.recoMask = recoMask;
            p.ssGoalColor = ss.GoalColor;
            p.ssGoalTextColor = ss.GoalTextColor;
            p.ssGoalText = ss.GoalText;
            p.ssGoalWeightText = ss.GoalWeightText;
            p.ssPreviousWeightText = ss.PreviousWeightText;
        });
        // Page and record refer to each other: the page opens the boxes and calls OnActive, and
        // the record reaches the page through mainPage.
        mainPage.weightRecordBox = record.weightRecordBox;
        mainPage.dayRecordBox = record.dayRecordBox;
        mainPage.mask = record.mask;
        mainPage.weightRecord = record;
        record.mainPage = mainPage;
        back.OnClick.AddListener(mainPage.OnBack);
        help.OnClick.AddListener(mainPage.OnHelpButton);
        configButton.OnClick.AddListener(mainPage.OnConfiguration);
        recordButton.OnClick.AddListener(mainPage.OnRecordButton);
        graphButton.OnClick.AddListener(mainPage.OnGraph);

        // Relies on DietLayout.Button naming its label child "Text"; under another name the lookup
        // would fail while the screen is being built.
        SkinColor Text(Button b) => b.Transform.Find("Text")!.GetComponent<SkinColor>()!;
        ui = go.AddComponent<DietTutorialUI>(u =>
        {
            u.firstUIList = [bmiRow, goal.GoalRow];
            u.secondUIList = [dateRow, weightRow];
            u.thirdUIList = [goal.ChangeRow];
            u.configColor = Text(configButton);
            u.recordColor = Text(recordButton);
            u.graphColor = Text(graphButton);
            // Despite their names, weightRecoColor, weightRecoImage and weightRecoButton hold the
            // parts of the help button, not of the record button.
            u.weightRecoColor = Text(help);
            u.recordImage = recordButton.GetComponent<SkinImage>();
            u.graphImage = graphButton.GetComponent<SkinImage>();
            u.weightRecoImage = help.GetComponent<SkinImage>();
            u.configButton = configButton;
            u.recordButton = recordButton;
            u.graphButton = graphButton;
            u.weightRecoButton = help;
        });
        return mainPage;
    }

    /// <summary>
    /// Despite its name, the plain colour of the goal band.
    /// </summary>
    private static readonly Color DialogColor = new(0.7f, 0.68f, 0.7f);

    /// <summary>
    /// The parts of one goal-and-change block that the page updates or the tutorial takes. The
    /// block is made twice, for the card and for the screenshot, so the page can copy from one to
    /// the other. GoalTextColor is the skin colour of the small mark at the band's left end, not of
    /// the text.
    /// </summary>
    private sealed record GoalFigures(GameObject GoalRow, GameObject ChangeRow, SkinColor GoalColor, SkinColor GoalTextColor, Text GoalText, Text GoalWeightText,
        Text PreviousWeightText);

    /// <summary>The distance to the goal on its coloured band, and the change since the record before.</summary>
    private static GoalFigures GoalAndChange(Transform card, Vector2 goalAt, Vector2 changeAt)
    {
        var goalRow = Rect(card, "GoalRow", goalAt, new Vector2(320, 80)).GameObject;
        var goalBand = Panel(goalRow.Transform, "Band", Vector2.Zero, new Vector2(320, 72), DialogColor, ColorTag.Deactive_main);
        var goalMark = Panel(goalRow.Transform, "Mark", new Vector2(-148, 0), new Vector2(10, 52), Color.White, ColorTag.Deactive_main);
        // This caption is handed back because the page switches it between the two goal texts; the
        // caption of the change row below is fixed.
        var toGoalText = Label(goalRow.Transform, "ToGoal", DietMainPage.ToGoalTagText, 26, new Vector2(-70, 0), new Vector2(130, 60));
        var toGoalWeight = Label(goalRow.Transform, "ToGoalWeight", "0.0" + DietMainPage.kg, 34, new Vector2(70, 0), new Vector2(180, 60), ColorTag.Text_main, TextAnchor.MiddleRight);
        var changeRow = Rect(card, "ChangeRow", changeAt, new Vector2(320, 80)).GameObject;
        Label(changeRow.Transform, "Caption", "前回比", 26, new Vector2(-90, 0), new Vector2(130, 60));
        var previous = Label(changeRow.Transform, "PreviousWeight", "0.0" + DietMainPage.kg, 34, new Vector2(70, 0), new Vector2(180, 60), ColorTag.Text_main, TextAnchor.MiddleRight);
        return new GoalFigures(goalRow, changeRow, goalBand.GetComponent<SkinColor>()!, goalMark.GetComponent<SkinColor>()!, toGoalText, toGoalWeight, previous);
    }

    /// <summary>
    /// What a shared screenshot shows in place of the figures: the distance to the goal and the change, larger,
    /// never the weight itself. Hidden except during the capture.
    /// </summary>
    private static GoalFigures BuildScreenShotFigures(Transform page, out GameObject card)
    {
        card = Panel(page, "SSFigures", new Vector2(0, 300), new Vector2(680, 260), Card, ColorTag.Window_main);
        // One above the other here, where the card has them side by side.
        var figures = GoalAndChange(card.Transform, new Vector2(0, 55), new Vector2(0, -65));
        // At 1.5 a row measures 480 by 120. Centred on y 55 and -65 the two cover -125 to 115,
        // touching but not overlapping, inside the card's -130 to 130.
        foreach (var row in new[] { figures.GoalRow, figures.ChangeRow }) row.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        card.SetActive(false);
        return figures;
    }

    private static DietWeightRecord BuildBoxes(Transform page, GameObject pageObject)
    {
        // One shade serves both boxes. It is made before them, so it lies behind them and over the
        // rest of the page, and takes the touches meant for the buttons.
        var mask = Panel(page, "Mask", Vector2.Zero, new Vector2(720, 1280), new Color(0.1f, 0.06f, 0.08f, 0.5f), raycast: true);
        mask.RectTransform!.Stretch();

        // the date of a past day
        var dayBox = Panel(page, "DayRecordBox", new Vector2(0, 60), new Vector2(640, 640), Frame.Dialogs.DialogPanels.WindowColor, ColorTag.Window_main, raycast: true);
        var d = dayBox.Transform;
        Label(d, "Title", "記録する日", 34, new Vector2(0, 260), new Vector2(500, 60));
        var year = Drum<YearScrollItem>(d, "RecordYear", new Vector2(-180, 50), new Vector2(180, 280), DietWeightRecord.YearCount, false, 0);
        var month = Drum<DateScrollItem>(d, "RecordMonth", new Vector2(20, 50), new Vector2(120, 280), MonthCount, false, 0);
        // The rows don't depend on the month, so a day that the chosen month lacks can be dialled;
        // the listeners below call DayCheck on each change.
        var day = Drum<DateScrollItem>(d, "RecordDay", new Vector2(190, 50), new Vector2(120, 280), DayCount, false, 0);
        // Each unit sits off the lower right corner of its drum: the year drum ends at x -90 and y
        // -90, where this 40 unit box begins.
        Label(d, "YearUnit", "年", 26, new Vector2(-70, -110), new Vector2(40, 40));
        Label(d, "MonthUnit", "月", 26, new Vector2(100, -110), new Vector2(40, 40));
        Label(d, "DayUnit", "日", 26, new Vector2(270, -110), new Vector2(40, 40));
        var attention = Label(d, "OverDayAttention", DietWeightRecord.AttentionText, 24, new Vector2(0, -165), new Vector2(600, 70), ColorTag.Warn_main).GameObject;
        var dayClose = Button(d, "CloseButton", CloseLabel, new Vector2(-150, -250), new Vector2(230, 90), ImageTag.Button_no_M, ColorTag.Text_main);
        var decide = Button(d, "DecideButton", DecideLabel, new Vector2(150, -250), new Vector2(230, 90));

        // the weight
        var weightBox = Panel(page, "WeightRecordBox", new Vector2(0, 60), new Vector2(640, 640), Frame.Dialogs.DialogPanels.WindowColor, ColorTag.Window_main, raycast: true);
        var w = weightBox.Transform;
        var dateText = Label(w, "Date", "", 32, new Vector2(0, 260), new Vector2(500, 50));
        var tagText = Label(w, "DateTag", DietWeightRecord.TodayTagText, 30, new Vector2(0, 210), new Vector2(500, 50), ColorTag.Yes_main);
        // Whole kilograms and tenths are separate drums joined by the point drawn between them:
        // rows 52 and 3 read as 52.3.
        var upper = Drum<WeightUnderItem>(w, "WeightUpper", new Vector2(-90, 20), new Vector2(180, 280), WeightCount, true, DietWeightRecord.DefaultUpper);
        // The size matches the rows beside it, whose font is a fifth of the drum's height: 280 ×
        // 0.2 = 56.
        Label(w, "Point", ".", 56, new Vector2(15, -10), new Vector2(30, 80), ColorTag.Yes_main);
        var under = Drum<WeightUnderItem>(w, "WeightUnder", new Vector2(80, 20), new Vector2(100, 280), TenthCount, false, 0);
        Label(w, "Kg", DietMainPage.kg, 32, new Vector2(180, -20), new Vector2(60, 50));
        var weightClose = Button(w, "CloseButton", CloseLabel, new Vector2(-150, -250), new Vector2(230, 90), ImageTag.Button_no_M, ColorTag.Text_main);
        var recordButton = Button(w, "RecordButton", RecordLabel, new Vector2(150, -250), new Vector2(230, 90));

        // An empty holder for the bursts, made after the boxes so that the sparks fly over them.
        var effects = Rect(page, "ChangeEffects", Vector2.Zero, Vector2.Zero);
        // Kept on the page object and not on a box, because the boxes are switched off between
        // uses.
        var record = pageObject.AddComponent<DietWeightRecord>(r =>
        {
            r.mask = mask;
            r.dayRecordBox = dayBox;
            r.weightRecordBox = weightBox;
            r.OverDayAttention = attention;
            r.recordYear = year;
            r.recordMonth = month;
            r.recordDay = day;
            r.weightUpper = upper;
            r.weightUnder = under;
            r.dateText = dateText;
            r.dateTagText = tagText;
            r.changeEffectKg = Sparks(effects, "ChangeEffectKg", new Color(1f, 0.85f, 0.4f));
            r.changeEffectBMI = Sparks(effects, "ChangeEffectBMI", new Color(1f, 0.85f, 0.4f));
            r.changeSe = Se(pageObject, SeTag.Decision);
        });
        // The three date drums share one handler, in which OnInputRecordDay runs before DayCheck.
        // The lambdas call the record, so they can be added only once it exists.
        foreach (var drum in new[] { year, month, day })
            drum.AddValueChangeListener(_ => { record.OnInputRecordDay(); record.DayCheck(); });
        upper.AddValueChangeListener(_ => record.OnValueChangedWeightUpper());
        under.AddValueChangeListener(_ => record.OnValueChangedWeightUnder());
        // Both boxes close through the same method, so the call itself doesn't tell OnClose which
        // of them was open.
        dayClose.OnClick.AddListener(record.OnClose);
        weightClose.OnClick.AddListener(record.OnClose);
        decide.OnClick.AddListener(record.OnDecision);
        recordButton.OnClick.AddListener(record.OnRecord);
        // Switched off once the wiring is done; DietMainPage.TalkCommand turns on the mask
        // together with one of the boxes.
        mask.SetActive(false);
        dayBox.SetActive(false);
        weightBox.SetActive(false);
        return record;
    }

    // ---- settings

    private static DietConfigurationPage BuildConfig(Transform parent, DietPageController controller, DietMainPage main)
    {
        var go = Page(parent, "ConfigurationPage", true);
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var t = go.Transform;
        var (back, _) = Header(t, ConfigLabel);

        Label(t, "HeightCaption", "身長", 32, new Vector2(0, 440), new Vector2(300, 56));
        // The weight rows serve for the height too, as 0 to 300 cm. The cast drops any fraction of
        // the default height, and the tenths drum starts at 0.
        var heightUpper = Drum<WeightUnderItem>(t, "HeightUpper", new Vector2(-90, 300), new Vector2(180, 220), WeightCount, true, (int)Data.Records.DietData.ConstantHeight);
        Label(t, "HeightPoint", ".", 56, new Vector2(15, 280), new Vector2(30, 80), ColorTag.Yes_main);
        var heightUnder = Drum<WeightUnderItem>(t, "HeightUnder", new Vector2(80, 300), new Vector2(100, 220), TenthCount, false, 0);
        Label(t, "Cm", "cm", 32, new Vector2(180, 280), new Vector2(60, 50));

        Label(t, "GoalCaption", "目標体重", 32, new Vector2(0, 150), new Vector2(300, 56));
        var modes = Rect(t, "Modes", new Vector2(0, 80), new Vector2(680, 70)).GameObject;
        // One mode has to be on at any time, so a tap on the chosen chip can't clear it.
        var group = modes.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        var free = Chip(modes.Transform, "FreeInput", "自由入力", new Vector2(-225, 0), new Vector2(210, 66), group);
        var health = Chip(modes.Transform, "HealthInput", "健康体重", new Vector2(0, 0), new Vector2(210, 66), group);
        var beauty = Chip(modes.Transform, "BeautyInput", "美容体重", new Vector2(225, 0), new Vector2(210, 66), group);
        // As the group doesn't allow an empty choice, it needs a first one; it is set here without
        // raising a change.
        free.SetIsOnWithoutNotify(true);
        var weightUpper = Drum<WeightUnderItem>(t, "WeightUpper", new Vector2(-90, -80), new Vector2(180, 220), WeightCount, true, (int)Data.Records.DietData.ConstantWeightGoal);
        // Kept in a variable, unlike the height's point, because the page is given its SkinColor
        // along with the goal drums.
        var point = Label(t, "WeightPoint", ".", 56, new Vector2(15, -100), new Vector2(30, 80), ColorTag.Yes_main);
        var weightUnder = Drum<WeightUnderItem>(t, "WeightUnder", new Vector2(80, -80), new Vector2(100, 220), TenthCount, false, 0);
        Label(t, "Kg", DietMainPage.kg, 32, new Vector2(180, -100), new Vector2(60, 50));

        var save = Button(t, "SaveButton", SaveLabel, new Vector2(0, -300), new Vector2(300, 96));
        var clear = Button(t, "ClearButton", ClearLabel, new Vector2(0, -470), new Vector2(420, 84), ImageTag.Button_no_M, ColorTag.Text_main, 28);

        var page = go.AddComponent<DietConfigurationPage>(p =>
        {
            p.controller = controller;
            p.heightUpper = heightUpper;
            p.heightUnder = heightUnder;
            p.weightUpper = weightUpper;
            p.weightUnder = weightUnder;
            p.weightPointColor = point.GetComponent<SkinColor>();
            p.freeInputToggle = free;
            p.heathInputToggle = health;
            p.BeautyInputToggle = beauty;
            p.dietClearObj = clear.GameObject;
            p.mainPage = main;
            p.selectSe = Se(go, SeTag.MenuSelect);
            p.backObject = back.GameObject;
        });
        // The same pair of calls serves all three chips: first the overload that takes the new
        // value, then the one without arguments.
        foreach (var toggle in new[] { free, health, beauty })
            toggle.OnValueChanged.AddListener(v => { page.OnValueChanged(v); page.OnValueChanged(); });
        heightUpper.AddValueChangeListener(_ => page.OnValueChangedHeightUpper());
        heightUnder.AddValueChangeListener(_ => page.OnValueChangedHeightUnder());
        weightUpper.AddValueChangeListener(_ => page.OnValueChangedWeightUpper());
        weightUnder.AddValueChangeListener(_ => page.OnValueChangedWeightUnder());
        back.OnClick.AddListener(page.OnBack);
        save.OnClick.AddListener(page.OnSaveButton);
        clear.OnClick.AddListener(page.OnClearExe);
        return page;
    }

    // ---- the correction of a recorded day, over every page

    private static DietWeightRegister BuildRegister(Transform parent)
    {
        // The component lives on this host, which stays active, while the child dialog is what
        // gets hidden; the register can thus be called before its window shows.
        var host = Rect(parent, "WeightRegister", Vector2.Zero, Vector2.Zero).GameObject;
        host.RectTransform!.Stretch();
        var dialog = GameObject.CreateUI("Dialog", host.Transform);
        dialog.RectTransform!.Stretch();
        // Takes touches across the whole screen, so the page behind can't be used while the dialog
        // is open.
        var shade = Panel(dialog.Transform, "Shade", Vector2.Zero, Vector2.Zero, Frame.Dialogs.DialogPanels.ShadeColor, raycast: true);
        shade.RectTransform!.Stretch();
        var box = Panel(dialog.Transform, "Window", new Vector2(0, 60), new Vector2(640, 560), Frame.Dialogs.DialogPanels.WindowColor, ColorTag.Window_main, raycast: true);
        var b = box.Transform;
        var dateText = Label(b, "Date", "", 32, new Vector2(0, 220), new Vector2(560, 56));
        var upper = Drum<WeightUnderItem>(b, "WeightUpper", new Vector2(-90, 10), new Vector2(180, 260), WeightCount, true, DietWeightRecord.DefaultUpper);
        Label(b, "Point", ".", 56, new Vector2(15, -20), new Vector2(30, 80), ColorTag.Yes_main);
        var under = Drum<WeightUnderItem>(b, "WeightUnder", new Vector2(80, 10), new Vector2(100, 260), TenthCount, false, 0);
        Label(b, "Kg", DietMainPage.kg, 32, new Vector2(180, -30), new Vector2(60, 50));
        var close = Button(b, "CloseButton", CloseLabel, new Vector2(-150, -210), new Vector2(230, 90), ImageTag.Button_no_M, ColorTag.Text_main);
        var regist = Button(b, "RegistButton", SaveLabel, new Vector2(150, -210), new Vector2(230, 90));
        var register = host.AddComponent<DietWeightRegister>(r =>
        {
            r.dialogObject = dialog;
            r.weightUpper = upper;
            r.weightUnder = under;
            r.dateText = dateText;
        });
        close.OnClick.AddListener(register.OnClose);
        regist.OnClick.AddListener(register.OnRegist);
        dialog.SetActive(false);
        return register;
    }

    // ---- graph and memo

    private static DietGraphPage BuildGraph(Transform parent, DietPageController controller)
    {
        var go = Page(parent, "GraphPage", true);
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var (back, _) = Header(go.Transform, GraphLabel);
        // Build must have filled the tabs, the arrows and the sensor, as the share button below
        // reads them at once to list what it hides; the whole row of tabs is reached through the
        // parent of the first one.
        var (graph, info) = DietGraphLayout.Build(go.Transform);
        var page = go.AddComponent<DietGraphPage>(p => { p.controller = controller; p.backObject = back.GameObject; p.graph = graph; p.info = info; });
        back.OnClick.AddListener(page.OnBack);
        // the shared graph keeps the line and the dates; the weights, the panel and the controls stay out
        Share(go.Transform, 268, ShareController.ShareTextCategory.DietGraph, back.GameObject, graph.tabs[0].Transform.Parent!.GameObject, graph.leftArrow!,
            graph.rightArrow!, graph.dietGraphSSSensor!.GameObject, info.GameObject);
        return page;
    }

    private static DietMemoPage BuildMemo(Transform parent, DietPageController controller, Transform keyboardParent)
    {
        var go = Page(parent, "MemoPage", true);
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var t = go.Transform;
        var (back, _) = Header(t, "メモ");
        var area = Panel(t, "TextArea", new Vector2(0, 60), new Vector2(660, 820), Color.White, ColorTag.Window_main, raycast: true);
        var textGo = Rect(area.Transform, "Text", Vector2.Zero, Vector2.Zero).GameObject;
        textGo.RectTransform!.Stretch();
        // Leaves a margin of 24 on each side, so the text is 612 wide in the 660 wide area, the
        // same width the placeholder is given.
        textGo.RectTransform.OffsetMin = new Vector2(24, 24);
        textGo.RectTransform.OffsetMax = new Vector2(-24, -24);
        // Rich text is off so that a memo shows as typed, even with something like a tag in it.
        // The text takes no touch, which leaves the release to the area behind it.
        var text = textGo.AddComponent<Text>(x => { x.FontSize = 30; x.Alignment = TextAnchor.UpperLeft; x.Color = Ink; x.RichText = false; x.RaycastTarget = false; });
        textGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        // DietMemoPage shows this only while the text is empty, so it needs the object and not the
        // Text component.
        var placeHolder = Label(area.Transform, "PlaceHolder", DietMemoPage.keyboardPlaceHolderText, 30, new Vector2(0, 360), new Vector2(612, 60), ColorTag.Deactive_main, TextAnchor.UpperLeft).GameObject;
        var save = Button(t, "SaveButton", SaveLabel, new Vector2(0, -470), new Vector2(300, 96));
        // On the area and not on the text, so that an empty memo can be tapped as well.
        var press = area.AddComponent<InputEvent>();
        var page = go.AddComponent<DietMemoPage>(p =>
        {
            p.controller = controller;
            p.text = text;
            p.placeHolder = placeHolder;
            p.backObject = back.GameObject;
            // The keyboard's overlay is made under the scene root, outside this page; without a
            // parent here the memo page would use its own transform.
            p.keyboardParent = keyboardParent;
        });
        // The release is used and not the tap event, because OpenKeyboard compares the press and
        // release positions itself to tell a tap from a drag.
        press.pointerUp.AddListener(page.OpenKeyboard);
        back.OnClick.AddListener(page.OnBack);
        save.OnClick.AddListener(page.OnTapSave);
        return page;
    }
}
