/*
 * Builds the graph page in code and wires it, from top to bottom: tabs, header, chart, panel. The
 * controller is created last because it takes references to all of these, and the gesture, arrow
 * and delete listeners follow because they point at it. Dates, pins and lines are not built here
 * but handed over as templates for the controller, together with the parents they belong under.
 * The panel wires its own weight and memo buttons and passes the delete button out.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Gestures;
using Kuon.Frame.Graph;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using static Kuon.Diet.DietLayout;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using Scale = Kuon.Diet.DietGraphController.GraphScale;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Diet;

/// <summary>Lays out the diet graph page: the scale tabs, the header date with the arrows, the chart and the details panel.</summary>
internal static class DietGraphLayout
{
    /// <summary>
    /// The details panel uses the same width. For the columns, 680 less the gutter of 60 leaves
    /// 620, and 620 / 28 is the 22 units LabelOverhang speaks of.
    /// </summary>
    public const float ChartWidth = 680, ChartHeight = 500;
    /// <summary>Room under the plot for the dates.</summary>
    public const float DateStrip = 50;
    /// <summary>Room left of the plot for the weight labels.</summary>
    public const float WeightGutter = 60;
    /// <summary>A date's text may reach this far into the next columns: 28 columns leave 22 units each.</summary>
    public const float LabelOverhang = 40;
    /// <summary>
    /// Two entries share Scale.Day and differ only in their count, so the scale alone does not
    /// identify a tab. The row in Build is spaced for exactly four entries.
    /// </summary>
    public static readonly (Scale Scale, string Label, int Count)[] Tabs =
        [(Scale.Day, "7日", 7), (Scale.Day, "28日", 28), (Scale.Week, "8週", 8), (Scale.Month, "12ヶ月", 12)];
    public const string DeleteLabel = "削除";
    public const string MemoLabel = "メモ";

    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    /// <summary>Builds the graph under the page; the panel's correction dialog and memo page are set by the caller.</summary>
    public static (DietGraphController Controller, DietGraphInfo Info) Build(Transform page)
    {
        // One sound component on the page serves all the pins made from the template, so pins need
        // none of their own.
        var pinSe = Se(page.GameObject, SeTag.Decision);

        // scale tabs
        var tabRow = Rect(page, "Scales", new Vector2(0, 420), new Vector2(680, 70)).GameObject;
        // One tab must stay on, because the graph needs a scale to show; the pin group further
        // down allows none.
        var tabGroup = tabRow.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        var tabs = new DietGraphDateTab[Tabs.Length];
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (scale, label, count) = Tabs[i];
            // The 1.5 is half of (4 - 1) and centres four tabs at -252, -84, 84 and 252. With a
            // width of 156 that leaves gaps of 12, and the outer edges at 330 stay inside the
            // row's 340. Another tab needs a new offset and step.
            var toggle = Tab(tabRow.Transform, "Scale" + i, label, new Vector2((i - 1.5f) * 168, 0), new Vector2(156, 66), tabGroup, out var text);
            // Set without notifying, as this is only the starting state and the controller does
            // not exist yet.
            if (i == 0) toggle.SetIsOnWithoutNotify(true);
            var tabSe = Se(toggle.GameObject, SeTag.MenuSelect);
            tabs[i] = toggle.GameObject.AddComponent<DietGraphDateTab>(x =>
            {
                x.textColor = text;
                x.toggle = toggle;
                x.scale = scale;
                x.count = count;
                x.se = tabSe;
            });
        }

        // the header date between the arrows: year for weeks and months, year and month for days
        var head = Rect(page, "HeadDate", new Vector2(0, 345), new Vector2(680, 60));
        // This group and YearMonth lie on the same spot as alternatives, each with its own year
        // text because the year sits further left when a month follows.
        var yearOnly = Rect(head.Transform, "Year", Vector2.Zero, new Vector2(400, 60)).GameObject;
        var yearText = Label(yearOnly.Transform, "YearText", "", 36, new Vector2(-30, 0), new Vector2(160, 60), ColorTag.Text_main, TextAnchor.MiddleRight);
        Label(yearOnly.Transform, "Nen", "年", 30, new Vector2(70, 0), new Vector2(40, 60));
        var yearMonth = Rect(head.Transform, "YearMonth", Vector2.Zero, new Vector2(400, 60)).GameObject;
        var yearText2 = Label(yearMonth.Transform, "YearText", "", 36, new Vector2(-95, 0), new Vector2(160, 60), ColorTag.Text_main, TextAnchor.MiddleRight);
        Label(yearMonth.Transform, "Nen", "年", 30, new Vector2(5, 0), new Vector2(40, 60));
        var monthText = Label(yearMonth.Transform, "MonthText", "", 36, new Vector2(95, 0), new Vector2(120, 60), ColorTag.Text_main, TextAnchor.MiddleLeft);
        var headDate = head.GameObject.AddComponent<DietGraphHeadDate>(h =>
        {
            // Index 0 is the year alone and index 1 the year with month; years follows the same
            // order. Only the second has a month text, so months holds a single entry and does not
            // line up with the other two arrays.
            h.objs = [yearOnly, yearMonth];
            h.years = [yearText, yearText2];
            h.months = [monthText];
        });
        var left = Button(head.Transform, "LeftArrow", "◀", new Vector2(-280, 0), new Vector2(100, 60), ImageTag.Button_no_M, ColorTag.Text_main, 30);
        var right = Button(head.Transform, "RightArrow", "▶", new Vector2(280, 0), new Vector2(100, 60), ImageTag.Button_no_M, ColorTag.Text_main, 30);

        // the chart: lines under the pins, both clipped to the plot
        var chart = GraphLayout.Chart(page, new Vector2(0, 50), new Vector2(ChartWidth, ChartHeight), WeightGutter, DateStrip, clipPlot: true);
        chart.Root.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        var plot = chart.Plot;
        plot.GameObject.AddComponent<GraphicRayreciever>();
        var gesture = plot.GameObject.AddComponent<InputEvent>();
        // Lines is created before Pins to keep the lines underneath. Both parents are stretched
        // over the plot, so a position means the same point in either.
        var lineParent = GameObject.CreateUI("Lines", plot.Transform).RectTransform!;
        lineParent.Stretch();
        var pinParent = GameObject.CreateUI("Pins", plot.Transform).RectTransform!;
        pinParent.Stretch();
        // Unlike the tabs, no pin has to be on: before a tap the panel shows only its hint.
        var pinGroup = pinParent.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var sensor = chart.Axis.GameObject.AddComponent<DietGraphSSSensor>();

        // Must come before the controller, which takes the panel as a field. The delete button
        // comes out separately because its listener is the controller's, not the panel's.
        var info = BuildPanel(page, out var deleteButton);

        var controller = chart.Root.GameObject.AddComponent<DietGraphController>(c =>
        {
            // The three templates are prefabs that build their object under whatever parent they
            // are given, so nothing appears in the chart until the controller uses them.
            c.dateTemplate = DateTemplate();
            c.dateParent = chart.Dates;
            c.weightTemplate = GraphLayout.ScaleLabelTemplate(WeightGutter);
            c.weightParent = chart.Axis;
            c.pinTemplate = PinTemplate(pinSe);
            c.pinParent = pinParent;
            c.lineTemplate = LineTemplate();
            c.lineParent = lineParent;
            c.tabs = tabs;
            c.goal = chart.Goal;
            c.goalTop = chart.GoalTop;
            c.goalBottom = chart.GoalBottom;
            c.leftArrow = left.GameObject;
            c.rightArrow = right.GameObject;
            c.pinGroup = pinGroup;
            c.dietInfo = info;
            c.dietGraphSSSensor = sensor;
            c.headDate = headDate;
        });
        // Tap and flick are read on the plot object as a whole; finding the pin that was meant is
        // left to the controller.
        gesture.tap.AddListener(controller.OnTap);
        gesture.flick.AddListener(controller.OnFlick);
        left.OnClick.AddListener(controller.OnLeft);
        right.OnClick.AddListener(controller.OnRight);
        deleteButton.OnClick.AddListener(controller.OnDelete);
        // Both arrows start hidden; the controller holds their objects as leftArrow and rightArrow
        // and can show them.
        left.GameObject.SetActive(false);
        right.GameObject.SetActive(false);
        return (controller, info);
    }

    /// <summary>A tab on a light card, underlined while on; its text takes the on and off colours.</summary>
    private static Toggle Tab(Transform parent, string name, string label, Vector2 pos, Vector2 size, ToggleGroup group, out SkinColor text)
    {
        var go = Panel(parent, name, pos, size, Color.White, ColorTag.Window_main, raycast: true);
        // For a tab 66 high the bar's centre is 4 - 33 = -29; being 6 high it spans -32 to -26,
        // just inside the card's lower edge at -33. Its width is 16 less than the card's, 8 on
        // either side.
        var bar = Panel(go.Transform, "On", new Vector2(0, 4 - size.Y / 2), new Vector2(size.X - 16, 6), DialogPanels.ButtonColor, ColorTag.Yes_main);
        text = Label(go.Transform, "Text", label, 28, new Vector2(0, 3), size, ColorTag.No_main).GetComponent<SkinColor>()!;
        // The bar is the toggle's Graphic, which is what makes it show only while the tab is on;
        // the card is the target for the press effect.
        var toggle = go.AddComponent<Toggle>(t => { t.TargetGraphic = go.GetComponent<Image>(); t.Graphic = bar.GetComponent<Image>(); });
        toggle.Group = group;
        return toggle;
    }

    private static Prefab DateTemplate() => new("DietDate", parent =>
    {
        var go = GameObject.CreateUI("Date", parent);
        go.RectTransform!.Stretch();
        var (text, line) = GraphLayout.DateLabel(go.Transform, DateStrip, LabelOverhang);
        // The overhang given here must equal the one used to build the label above, as the
        // component and its text have to agree on how far the text reaches.
        go.AddComponent<DietGraphDate>(d => { d.text = text; d.lineObject = line; d.overhang = LabelOverhang; });
        return go;
    });

    /// <summary>A pin: a diamond with a white rim, its inside in the skin's colour.</summary>
    private static Prefab PinTemplate(ISoundEffect se) => new("DietPin", parent =>
    {
        var go = GameObject.CreateUI("Pin", parent);
        var rt = go.RectTransform!;
        // Anchored to the middle, so positions count from the plot's centre; the line template
        // does the same, which lets a line end exactly on a pin.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(30, 30);
        var rim = GameObject.CreateUI("Rim", go.Transform).RectTransform!;
        // Turned by 45 degrees, a side of 21 is about 29.7 across and just fits the pin's 30. The
        // mark's side of 15 leaves a rim of 3 all round, so change the three sizes together.
        rim.SizeDelta = new Vector2(21, 21);
        rim.LocalEulerAngles = new Vector3(0, 0, 45);
        // Neither the rim nor the mark takes raycasts, so these images do not keep a tap from the
        // plot, where the gesture is read.
        rim.GameObject.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        var mark = GameObject.CreateUI("Mark", go.Transform).RectTransform!;
        mark.SizeDelta = new Vector2(15, 15);
        mark.LocalEulerAngles = new Vector3(0, 0, 45);
        mark.GameObject.AddComponent<Image>(i => { i.Color = DialogPanels.ButtonColor; i.RaycastTarget = false; });
        var skin = mark.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        var toggle = go.AddComponent<Toggle>();
        // Only the mark is listed as a target for recolouring; the rim has no SkinColor and stays
        // white.
        go.AddComponent<DietGraphPin>(p => { p.target = [skin]; p.toggle = toggle; p.se = se; });
        return go;
    });

    private static Prefab LineTemplate() => new("DietLine", parent =>
    {
        var go = GameObject.CreateUI("Line", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        // The rect has no size of its own; how thick the line is comes from the segment's
        // thickness.
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<GraphSegment>(s => { s.Color = DialogPanels.ButtonColor; s.RaycastTarget = false; s.thickness = 4; });
        go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        return go;
    });

    /// <summary>
    /// Lays out the panel and hooks up the two buttons it handles itself. It is left in the state
    /// before any tap, with the hint visible and the details hidden.
    /// </summary>
    private static DietGraphInfo BuildPanel(Transform page, out Button deleteButton)
    {
        var panel = Panel(page, "Info", new Vector2(0, -395), new Vector2(ChartWidth, 340), Card, ColorTag.Window_main);
        var p = panel.Transform;
        // A child of the panel and not of Detail, so that hiding the details leaves the hint
        // standing.
        var nothing = Label(p, "Nothing", DietGraphInfo.NothingText, 30, Vector2.Zero, new Vector2(640, 120));
        var root = Rect(p, "Detail", Vector2.Zero, new Vector2(ChartWidth, 340)).GameObject;
        var r = root.Transform;
        var dateText = Label(r, "Date", "", 32, new Vector2(0, 130), new Vector2(640, 50));
        // The button's own label is empty: caption, number and unit are separate children, so the
        // panel can change and recolour the number alone.
        var weightButton = Button(r, "WeightButton", "", new Vector2(-150, 45), new Vector2(320, 90), ImageTag.Button_no_M, ColorTag.Text_main);
        Label(weightButton.Transform, "Caption", "体重", 26, new Vector2(-110, 0), new Vector2(80, 50));
        var weightText = Label(weightButton.Transform, "Weight", "", 48, new Vector2(20, 0), new Vector2(170, 80), ColorTag.Yes_main, TextAnchor.MiddleRight);
        Label(weightButton.Transform, "Kg", DietMainPage.kg, 28, new Vector2(130, -10), new Vector2(50, 50), ColorTag.Text_main, TextAnchor.MiddleLeft);
        Label(r, "BMICaption", "BMI", 26, new Vector2(90, 45), new Vector2(80, 50));
        var bmiText = Label(r, "BMI", "", 48, new Vector2(220, 45), new Vector2(170, 80), ColorTag.Text_main, TextAnchor.MiddleRight);
        var line = Panel(r, "Divider", new Vector2(0, -10), new Vector2(620, 2), GraphLayout.GridColor, ColorTag.Deactive_main);
        var memoText = Label(r, "Memo", "", 26, new Vector2(0, -62), new Vector2(620, 70));
        // The plate below has the same position and size, so swapping the two in
        // DietGraphInfo.Show does not move the row.
        var memoButton = Button(r, "MemoButton", MemoLabel, new Vector2(-110, -135), new Vector2(190, 64), ImageTag.Button_no_M, ColorTag.Text_main, 28);
        // where a week or month shows, the memo cannot be opened: a flat, unpressable plate
        var averageMemo = Panel(r, "AverageMemo", new Vector2(-110, -135), new Vector2(190, 64), new Color(0.9f, 0.88f, 0.89f));
        Label(averageMemo.Transform, "Text", MemoLabel, 28, Vector2.Zero, new Vector2(190, 64), ColorTag.Text_main);
        var delete = Button(r, "DeleteButton", DeleteLabel, new Vector2(110, -135), new Vector2(190, 64), ImageTag.Button_no_M, ColorTag.Text_main, 28);
        var info = panel.AddComponent<DietGraphInfo>(x =>
        {
            x.infoRoot = root;
            x.nothingText = nothing;
            x.weightText = weightText;
            x.bmiText = bmiText;
            x.dateText = dateText;
            x.memoText = memoText;
            // The colour components are taken from the labels themselves, so the panel recolours
            // by skin tag and not by a fixed colour.
            x.weightColor = weightText.GetComponent<SkinColor>();
            x.memoColor = memoText.GetComponent<SkinColor>();
            x.bmiTextColor = bmiText.GetComponent<SkinColor>();
            x.line = line;
            x.removeButton = delete.GameObject;
            x.memoButton = memoButton.GameObject;
            x.averageMemoButton = averageMemo;
            x.weightButton = weightButton;
        });
        weightButton.OnClick.AddListener(info.OnTap);
        memoButton.OnClick.AddListener(info.OnMemoTap);
        // Hidden only now that the fields are set; DietGraphInfo.Show brings the details back on
        // the first selection and picks the memo button or its plate.
        root.SetActive(false);
        averageMemo.SetActive(false);
        deleteButton = delete;
        return info;
    }
}
