/*
 * Builds the sleep graph page in code and wires its parts together. Build creates the tabs,
 * header, chart, panel, goal dialog and entry page, then adds the page component that ties them to
 * the alarm screen's objects. Parts that need each other are joined in two ways: one-element
 * arrays that button handlers read only when tapped, and fields set once both sides exist. The
 * order of the steps therefore matters, as a component must be made before it is handed on by
 * value. The date columns are not made here; ColumnTemplate only describes one, and the
 * controller's pool creates them when the graph is shown.
 */
using System.Numerics;
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Graph;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using Scale = Kuon.AlarmScreens.SleepGraph.SleepGraphController.GraphScale;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>Lays out the sleep graph page over the alarm screen's pages: tabs, chart, panel, goal dialog and the entry page.</summary>
internal static class SleepGraphLayout
{
    /// <summary>
    /// The content and the column template both take ChartHeight, and the controller later changes
    /// only their widths.
    /// </summary>
    public const float ChartWidth = 680, ChartHeight = 440;
    /// <summary>Room under the bars for the dates.</summary>
    public const float DateStrip = 50;
    /// <summary>Room left of the columns for the time labels.</summary>
    public const float TimeGutter = 56;
    /// <summary>
    /// Counts include the two columns outside the view, so 7 days, 4 weeks or 6 months are visible.
    /// The first entry is the one that starts switched on.
    /// </summary>
    public static readonly (Scale Scale, string Label, int Count)[] Tabs = [(Scale.Day, "日", 9), (Scale.Week, "週", 6), (Scale.Month, "月", 8)];

    /// <summary>
    /// Gives the object a sound component of its own, so each tab and the page can hold a separate
    /// tag.
    /// </summary>
    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    /// <summary>
    /// Returns the page inactive. The arguments are only passed on to the page and the share
    /// button, apart from the listener put on the second tab of pages.
    /// </summary>
    public static SleepGraphPage Build(RectTransform area, AlarmPageController pages, WakeUpAlarmSettings single, WakeupAlarmNewListPage list)
    {
        var go = GameObject.CreateUI("SleepGraph", area);
        go.RectTransform!.Stretch();
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        CardImage(go, ColorTag.Background_base, new Color(1f, 0.96f, 0.93f));
        var t = go.Transform;
        // The goal button and the dialog need the page, which is made last. Their handlers capture
        // this array and read element 0 at the tap, when it is filled.
        var pageRef = new SleepGraphPage[1];
        // One pair of sounds on the page serves the bars of each column, so the template needn't
        // make its own.
        var selectSe = Se(go, SeTag.Decision);
        var cancelSe = Se(go, SeTag.MenuCancel);

        // scale tabs and the goal button
        var tabRow = Rect(t, "Scales", new Vector2(-90, 450), new Vector2(480, 76));
        // One scale must stay chosen, so a tap on the active tab can't switch it off. The group
        // for the bars further down allows it.
        var tabGroup = tabRow.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        var tabs = new SleepGraphDateTab[Tabs.Length];
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (scale, label, count) = Tabs[i];
            // Centres three chips: i = 0, 1, 2 gives x = -160, 0, 160. Another tab needs a new
            // offset as well as a new entry in Tabs.
            var toggle = Chip(tabRow.Transform, "Scale" + i, label, new Vector2((i - 1) * 160, 0), new Vector2(150, 70), out var offLabel);
            // Switched on without notice, because the controller that would answer doesn't exist
            // yet.
            if (i == 0) toggle.SetIsOnWithoutNotify(true);
            toggle.Group = tabGroup;
            var tabSe = Se(toggle.GameObject, SeTag.MenuSelect);
            // The scale and count stored here are what the controller's ChangeScale works with,
            // once its Awake has subscribed to the tab.
            tabs[i] = toggle.GameObject.AddComponent<SleepGraphDateTab>(x =>
            {
                x.textColor = offLabel;
                x.toggle = toggle;
                x.scale = scale;
                x.count = count;
                x.se = tabSe;
            });
        }
        var goalButton = Button(t, "Goal", "目標", new Vector2(270, 450), new Vector2(150, 70), () => pageRef[0].ActiveSleepTimeSetDialog(true), ImageTag.Button_no_M, 28);

        // the header date: the year for weeks and months, year and month for days
        var head = Rect(t, "HeadDate", new Vector2(0, 375), new Vector2(680, 56));
        var yearOnly = Rect(head.Transform, "Year", Vector2.Zero, new Vector2(680, 56)).GameObject;
        var yearText = Label(yearOnly.Transform, "YearText", "", 34, new Vector2(-45, 0), new Vector2(200, 56), TextAnchor.MiddleRight);
        Label(yearOnly.Transform, "Nen", "年", 30, new Vector2(70, 0), new Vector2(30, 56));
        var yearMonth = Rect(head.Transform, "YearMonth", Vector2.Zero, new Vector2(680, 56)).GameObject;
        var yearText2 = Label(yearMonth.Transform, "YearText", "", 34, new Vector2(-110, 0), new Vector2(200, 56), TextAnchor.MiddleRight);
        Label(yearMonth.Transform, "Nen", "年", 30, new Vector2(5, 0), new Vector2(30, 56));
        var monthText = Label(yearMonth.Transform, "MonthText", "", 34, new Vector2(85, 0), new Vector2(130, 56), TextAnchor.MiddleLeft);
        // The controller passes 0 for weeks and months and 1 for days, so the year-only object
        // must stay first. There are two year texts, one in each object, but a single month text.
        var headDate = head.GameObject.AddComponent<DietGraphHeadDate>(h =>
        {
            h.objs = [yearOnly, yearMonth];
            h.years = [yearText, yearText2];
            h.months = [monthText];
        });

        // the chart: its columns scroll inside the clipped date area
        var chart = GraphLayout.Chart(t, new Vector2(0, 120), new Vector2(ChartWidth, ChartHeight), TimeGutter, DateStrip);
        var axis = chart.Axis;
        var viewport = chart.Dates;
        var content = GameObject.CreateUI("Content", viewport.Transform).RectTransform!;
        // Centred anchors and pivot hide the spare columns evenly. The controller makes the
        // content count columns wide over a view of count - 2, so at position 0 one column sticks
        // out on each side.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.Pivot = new Vector2(0.5f, 0.5f);
        // Only a starting width; ReserveDate sets the real one from the column count and keeps
        // this height.
        content.SizeDelta = new Vector2(ChartWidth, ChartHeight);
        content.AnchoredPosition = Vector2.Zero;
        // Not clamped, because the content has no real end: columns are carried from one side to
        // the other instead.
        var scrollRect = viewport.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = viewport;
            s.Horizontal = true;
            s.Vertical = false;
            s.Clamped = false;
        });
        var (goal, goalTop, goalBottom) = (chart.Goal, chart.GoalTop, chart.GoalBottom);

        // the panel
        var panel = Rect(t, "Info", new Vector2(0, -250), new Vector2(ChartWidth, 280));
        // The card is only a background, so it takes no taps.
        CardImage(panel.GameObject, null, Card).RaycastTarget = false;
        // The night, the average and the hint lie over each other in the same panel.
        // SleepGraphInfo shows one of them at a time.
        var night = Rect(panel.Transform, "Night", Vector2.Zero, new Vector2(ChartWidth, 280)).GameObject;
        var dateText = Label(night.Transform, "Date", "", 32, new Vector2(0, 100), new Vector2(640, 50));
        Label(night.Transform, "SleepCaption", "就寝", 28, new Vector2(-260, 40), new Vector2(100, 50));
        var sleepTime = Label(night.Transform, "SleepTime", "", 34, new Vector2(-150, 40), new Vector2(120, 50), TextAnchor.MiddleCenter, ColorTag.Yes_main);
        Label(night.Transform, "WakeCaption", "起床", 28, new Vector2(40, 40), new Vector2(100, 50));
        var wakeTime = Label(night.Transform, "WakeUpTime", "", 34, new Vector2(150, 40), new Vector2(120, 50), TextAnchor.MiddleCenter, ColorTag.Yes_main);
        var hours = Label(night.Transform, "Hour", "", 56, new Vector2(-170, -30), new Vector2(100, 70), TextAnchor.MiddleRight, ColorTag.Yes_main);
        Label(night.Transform, "H", "時間", 28, new Vector2(-80, -38), new Vector2(80, 50));
        var minutes = Label(night.Transform, "Minute", "", 56, new Vector2(10, -30), new Vector2(100, 70), TextAnchor.MiddleRight, ColorTag.Yes_main);
        Label(night.Transform, "M", "分", 28, new Vector2(85, -38), new Vector2(60, 50));
        var average = Rect(panel.Transform, "Average", Vector2.Zero, new Vector2(ChartWidth, 280)).GameObject;
        var dateAve = Label(average.Transform, "Date", "", 32, new Vector2(0, 100), new Vector2(640, 50));
        Label(average.Transform, "Caption", "平均睡眠時間", 28, new Vector2(0, 45), new Vector2(300, 50));
        var hourAve = Label(average.Transform, "Hour", "", 56, new Vector2(-110, -30), new Vector2(100, 70), TextAnchor.MiddleRight, ColorTag.Yes_main);
        Label(average.Transform, "H", "時間", 28, new Vector2(-20, -38), new Vector2(80, 50));
        var minuteAve = Label(average.Transform, "Minute", "", 56, new Vector2(70, -30), new Vector2(100, 70), TextAnchor.MiddleRight, ColorTag.Yes_main);
        Label(average.Transform, "M", "分", 28, new Vector2(145, -38), new Vector2(60, 50));
        // The panel starts with the hint alone, the same state SleepGraphInfo.Clear produces; the
        // night and the delete button are hidden below for the same reason.
        average.SetActive(false);
        var nothing = Label(panel.Transform, "Nothing", SleepGraphInfo.NothingText, 28, new Vector2(0, 40), new Vector2(640, 110));
        // The delete, rewrite and entry buttons are made before the controller and the entry page,
        // so their handlers go through these arrays too.
        var controllerRef = new SleepGraphController[1];
        var config = new SleepGraphConfigPage[1];
        // one row of buttons under the night: rewrite, delete, and the entry of a new night
        var remove = Button(panel.Transform, "Remove", "削除", new Vector2(0, -105), new Vector2(200, 64), () => controllerRef[0].OnDelete(), ImageTag.Button_no_M, 26).GameObject;
        // A child of the night, so it appears and disappears with it and needs no field in
        // SleepGraphInfo.
        var rewrite = Button(night.Transform, "ReWrite", "修正", new Vector2(-220, -105), new Vector2(200, 64), () => config[0].Enable(SleepGraphConfigPage.PageType.ReWrite), ImageTag.Button_no_M, 26);
        // Stays usable without a selection, but SleepGraphInfo.Clear shows it on the day scale
        // only.
        var input = Button(panel.Transform, "Input", "記録を入力", new Vector2(220, -105), new Vector2(200, 64), () => config[0].Enable(SleepGraphConfigPage.PageType.NewRecord), ImageTag.Button_yes_M, 26).GameObject;
        var info = panel.GameObject.AddComponent<SleepGraphInfo>(x =>
        {
            x.hourText = hours;
            x.minuteText = minutes;
            x.dateText = dateText;
            x.sleepDate_Time = sleepTime;
            x.wakeUpDate_Time = wakeTime;
            x.dateAveText = dateAve;
            x.hourAveText = hourAve;
            x.minuteAveText = minuteAve;
            x.infoRoot = night;
            x.infoAverageRoot = average;
            x.nothingText = nothing;
            x.removeButton = remove;
            x.inputButton = input;
        });
        night.SetActive(false);
        remove.SetActive(false);

        // A second tap on a bar may clear the selection, which leaves the chart with none.
        var barGroup = chart.Root.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var scroll = viewport.GameObject.AddComponent<SleepGraphScroll>(s => s.scrollRect = scrollRect);
        // Receives the finished tabs, panel, scroll and chart parts. The tabs must be complete
        // here, as the controller's Awake subscribes to the ones it finds in the array.
        controllerRef[0] = chart.Root.GameObject.AddComponent<SleepGraphController>(c =>
        {
            c.scrollRect = scrollRect;
            // Its width is what the visible columns share, so it must be the clipped view and not
            // the moving content.
            c.dateAxisParent = viewport;
            c.dateTemplate = ColumnTemplate(selectSe, cancelSe);
            c.dateParent = content;
            c.timeTemplate = GraphLayout.ScaleLabelTemplate(TimeGutter);
            c.timeParent = axis;
            c.tabs = tabs;
            c.headDate = headDate;
            c.sleepGraphInfo = info;
            c.goal = goal;
            c.goalTop = goalTop;
            c.goalBottom = goalBottom;
            c.barGroup = barGroup;
            c.sleepGraphScroll = scroll;
        });
        // The scroll and the panel were made before the controller and are given to it above; the
        // way back can only be set now. Without it, selecting a night would leave the controller's
        // SelectedData unset and a delete would do nothing.
        scroll.controller = controllerRef[0];
        info.sleepGraphController = controllerRef[0];

        // under the panel; the shared picture keeps the chart and the night, the controls stay out
        var shareButton = Button(t, "ShareButton", Camera.ShareButtons.Label, new Vector2(250, -448), new Vector2(180, 72), null, ImageTag.Button_no_M, 28);
        // The rewrite button is listed by itself because its parent, the night, stays in the
        // picture.
        var share = Camera.ShareButtons.Wire(area.GameObject, shareButton, Share.ShareRewardUtil.Category.Sleep, Camera.ShareController.ShareTextCategory.Sleep, area,
            tabRow.GameObject, goalButton.GameObject, remove, rewrite.GameObject, input);

        // The dialog's buttons take the array since the page is still missing, while the page
        // needs the finished drum and dialog below.
        var dialog = BuildGoalDialog(t, pageRef, out var goalDrum);
        // Takes the panel and the controller by value, so it has to come after both.
        config[0] = BuildEntryPage(t, info, controllerRef[0]);
        pageRef[0] = go.AddComponent<SleepGraphPage>(x =>
        {
            x.wakeUpAlarmSettings = single;
            x.wakeupAlarmNewListPage = list;
            x.alarmPageController = pages;
            x.goalTimeScroll = goalDrum;
            x.sleepTimeSettingDialog = dialog;
            x.controller = controllerRef[0];
            x.configPage = config[0];
            x.share = share;
        });
        // Registered once per Build, and skipped if the alarm screen has no second tab toggle.
        pages.tab2Toggle?.OnValueChanged.AddListener(pageRef[0].OnSituationTab);
        // Hidden only when the wiring is done. The controller's Reset does nothing while its
        // object is inactive, so the columns wait for the first showing.
        go.SetActive(false);
        return pageRef[0];
    }

    /// <summary>
    /// The function runs for each column the pool needs, so objects made inside belong to one
    /// column, while the two sounds are shared.
    /// </summary>
    private static Prefab ColumnTemplate(ISoundEffect selectSe, ISoundEffect cancelSe) => new("SleepColumn", parent =>
    {
        var go = GameObject.CreateUI("Column", parent);
        var rt = go.RectTransform!;
        // Anchor and pivot in the lower left corner let ReserveDate place a column simply at index
        // times width.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        // 80 is a starting width; the controller replaces it with the share of the view and leaves
        // the height.
        rt.SizeDelta = new Vector2(80, ChartHeight);
        var (text, line) = GraphLayout.DateLabel(go.Transform, DateStrip);
        var bar = GameObject.CreateUI("Bar", go.Transform).RectTransform!;
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0);
        // The pivot at the foot makes the bar grow upwards from the date strip when its height
        // changes. It starts at 0 and gets its height from the controller's fill methods.
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(20, 0);
        bar.AnchoredPosition = new Vector2(0, DateStrip);
        bar.GameObject.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        var skin = bar.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        // Taps go to this separate, wider area, as the drawn bar ignores them and can be very
        // thin: the controller asks for widths as low as 1.5.
        var hit = GameObject.CreateUI("Hit", go.Transform).RectTransform!;
        hit.AnchorMin = hit.AnchorMax = new Vector2(0.5f, 0);
        hit.Pivot = new Vector2(0.5f, 0);
        hit.SizeDelta = new Vector2(80, 0);
        hit.AnchoredPosition = new Vector2(0, DateStrip);
        var hitGraphic = hit.GameObject.AddComponent<GraphicRayreciever>();
        // The toggle gets no group here, because a template can't know it; ReserveDate hands the
        // group, the panel and the controller to the bar.
        var toggle = hit.GameObject.AddComponent<Toggle>(x => x.TargetGraphic = hitGraphic);
        // The column and its bar point to each other, so the column is made first and its bar
        // field is filled with the next statement.
        var column = go.AddComponent<SleepGraphDate>(d => { d.text = text; d.lineObject = line; });
        column.bar = go.AddComponent<SleepGraphBar>(b =>
        {
            b.skinColor = skin;
            b.toggle = toggle;
            b.selectSe = selectSe;
            b.cancelSe = cancelSe;
            b.barRectTransform = bar;
            b.toggleRectTransform = hit;
            b.thisRectTrans = rt;
            b.column = column;
        });
        return go;
    });

    /// <summary>
    /// Returns the full-screen blocker as the dialog, so switching that one object shows or hides
    /// the dimming and the card together. The drum goes out separately because the page reads the
    /// goal from it.
    /// </summary>
    private static GameObject BuildGoalDialog(Transform parent, SleepGraphPage[] page, out VerticalScroll drum)
    {
        var blocker = GameObject.CreateUI("GoalDialog", parent);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.4f));
        var card = Rect(blocker.Transform, "Card", new Vector2(0, 60), new Vector2(560, 520));
        CardImage(card.GameObject, null, Card);
        Label(card.Transform, "Title", "目標睡眠時間", 36, new Vector2(0, 200), new Vector2(500, 60));
        // MaxTime + 1 rows make 0 to 24, so that the row number is the goal in hours.
        drum = Drum(card.Transform, "GoalTime", new Vector2(-40, 30), new Vector2(140, 240), SleepGraphController.MaxTime + 1, limited: true);
        // C# doesn't let a lambda capture an out parameter, so the listener uses this local copy.
        var d = drum;
        // no goal of zero hours
        d.AddValueChangeListener(v => { if (v == 0) d.CenterContent = 1; });
        Label(card.Transform, "Hours", "時間", 30, new Vector2(80, 30), new Vector2(100, 60));
        Button(card.Transform, "Record", "記録", new Vector2(-120, -190), new Vector2(200, 80), () => page[0].OnRecordButton());
        Button(card.Transform, "Close", "閉じる", new Vector2(120, -190), new Vector2(200, 80), () => page[0].ActiveSleepTimeSetDialog(false), ImageTag.Button_no_M);
        blocker.SetActive(false);
        return blocker;
    }

    /// <summary>
    /// T decides how a row writes its number, so one builder serves years, dates and times. A row
    /// is a fifth of the height: 180 gives rows of 36.
    /// </summary>
    private static VerticalScroll DateDrum<T>(Transform parent, string name, Vector2 pos, Vector2 size, int count, bool limited = false) where T : ScrollItemText, new()
    {
        var frame = Rect(parent, name + "Frame", pos, size);
        frame.GameObject.AddComponent<Image>(i => { i.Color = new Color(1f, 0.95f, 0.96f); i.RaycastTarget = false; });
        return PickerBuilder.Build(frame.Transform, name, size, PickerBuilder.Row<T>(size.Y * 0.2f), v =>
        {
            v.maxContentCount = count;
            v.isLimitInput = limited;
        });
    }

    /// <summary>
    /// One line of five drums for a date and a time, used for falling asleep and for waking. The
    /// tuple's order is relied on where BuildEntryPage unpacks it into the page's fields.
    /// </summary>
    private static (VerticalScroll Year, VerticalScroll Month, VerticalScroll Day, VerticalScroll Hour, VerticalScroll Minute) DrumRow(Transform parent, string name, float y)
    {
        var row = Rect(parent, name, new Vector2(0, y), new Vector2(700, 190)).Transform;
        var size = new Vector2(92, 180);
        var year = DateDrum<YearScrollItem>(row, "Year", new Vector2(-270, 0), new Vector2(130, 180), 100);
        Label(row, "Slash1", "/", 32, new Vector2(-190, 0), new Vector2(24, 60));
        var month = DateDrum<DateScrollItem>(row, "Month", new Vector2(-135, 0), size, 12);
        Label(row, "Slash2", "/", 32, new Vector2(-80, 0), new Vector2(24, 60));
        // Built with 31 rows whatever the month and year drums show.
        var day = DateDrum<DateScrollItem>(row, "Day", new Vector2(-25, 0), size, 31);
        // The step from -25 to 125 is wider than between the date drums, which sets the time apart
        // from the date.
        var hour = DateDrum<TimeScrollItem>(row, "Hour", new Vector2(125, 0), size, 24);
        Label(row, "Colon", ":", 32, new Vector2(180, 0), new Vector2(24, 60));
        var minute = DateDrum<TimeScrollItem>(row, "Minute", new Vector2(235, 0), size, 60);
        return (year, month, day, hour, minute);
    }

    /// <summary>
    /// Built as a child of the graph page and opened by the panel's buttons with a page type, for a
    /// new night or for rewriting the selected one.
    /// </summary>
    private static SleepGraphConfigPage BuildEntryPage(Transform parent, SleepGraphInfo info, SleepGraphController controller)
    {
        var go = GameObject.CreateUI("SleepRecordEntry", parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        CardImage(go, ColorTag.Background_base, new Color(1f, 0.96f, 0.93f));
        var t = go.Transform;
        // The save and back buttons are made before their page component, so they read it from
        // here when tapped.
        var page = new SleepGraphConfigPage[1];
        Label(t, "Title", "睡眠記録の入力", 38, new Vector2(0, 450), new Vector2(600, 60));
        Label(t, "SleepCaption", "就寝", 30, new Vector2(-280, 380), new Vector2(120, 50), TextAnchor.MiddleLeft);
        var s = DrumRow(t, "Sleep", 270);
        // Each row of drums has its own notice about future dates, and the one on the length of
        // sleep is separate, so the page can show them independently.
        var overS = Label(t, "SleepFuture", "未来の日付は入力できません", 24, new Vector2(0, 160), new Vector2(600, 40), TextAnchor.MiddleCenter, ColorTag.Warn_main).GameObject;
        Label(t, "WakeCaption", "起床", 30, new Vector2(-280, 110), new Vector2(120, 50), TextAnchor.MiddleLeft);
        var w = DrumRow(t, "WakeUp", 0);
        var overW = Label(t, "WakeUpFuture", "未来の日付は入力できません", 24, new Vector2(0, -110), new Vector2(600, 40), TextAnchor.MiddleCenter, ColorTag.Warn_main).GameObject;
        Label(t, "SpanCaption", "睡眠時間", 28, new Vector2(-230, -180), new Vector2(160, 60));
        var hour = Label(t, "Hour", "", 56, new Vector2(-70, -180), new Vector2(100, 70), TextAnchor.MiddleRight);
        // The unit's colour component is kept, not its text, since the caption stays fixed and
        // only its colour can need changing.
        var h = Label(t, "H", "時間", 28, new Vector2(20, -188), new Vector2(80, 50)).GetComponent<SkinColor>();
        var minute = Label(t, "Minute", "", 56, new Vector2(110, -180), new Vector2(100, 70), TextAnchor.MiddleRight);
        var m = Label(t, "M", "分", 28, new Vector2(185, -188), new Vector2(60, 50)).GetComponent<SkinColor>();
        var warning = Label(t, "Warning", "睡眠時間は0分以上24時間未満で入力してください", 24, new Vector2(0, -245), new Vector2(660, 40), TextAnchor.MiddleCenter, ColorTag.Warn_main).GameObject;
        var save = Button(t, "Save", "保存", new Vector2(-130, -340), new Vector2(220, 84), () => page[0].OnSaveButton(), ImageTag.Button_yes_S);
        Button(t, "Back", "戻る", new Vector2(130, -340), new Vector2(220, 84), () => page[0].OnBack(), ImageTag.Button_no_M);
        // Finds the caption inside the finished button, so that the page can recolour it along
        // with the button's image. Both lookups must succeed: a button without a text or skin
        // colour would fail right here.
        var saveLabel = save.GetComponentInChildren<Text>()!.GameObject.GetComponent<SkinColor>()!;
        // The notices start hidden, before a date or time has been looked at.
        overS.SetActive(false);
        overW.SetActive(false);
        warning.SetActive(false);
        page[0] = go.AddComponent<SleepGraphConfigPage>(x =>
        {
            x.hourText = hour;
            x.minuteText = minute;
            x.hText = h;
            x.mText = m;
            (x.sleepYear, x.sleepMonth, x.sleepDay, x.sleepHour, x.sleepMin) = s;
            (x.wakeUpYear, x.wakeUpMonth, x.wakeUpDay, x.wakeUpHour, x.wakeUpMin) = w;
            x.warningText = warning;
            x.overWarningSText = overS;
            x.overWarningWText = overW;
            x.saveButton = save;
            x.skinImage = save.GetComponent<SkinImage>();
            x.skinColorText = saveLabel;
            x.sleepGraphInfo = info;
            x.sleepGraphController = controller;
        });
        // Unlike the button lambdas, these listeners bind to the page object at once, so they can
        // be added only after it exists.
        var p = page[0];
        // Date drums and time drums report to different methods, for sleep and waking alike; a new
        // drum must join the right group or its changes go unnoticed.
        foreach (var d in new[] { s.Year, s.Month, s.Day }) d.AddValueChangeListener(p.OnSleepDateValueChanged);
        foreach (var d in new[] { w.Year, w.Month, w.Day }) d.AddValueChangeListener(p.OnWakeUpDateValueChanged);
        foreach (var d in new[] { s.Hour, s.Minute }) d.AddValueChangeListener(p.OnSleepTimeValueChanged);
        foreach (var d in new[] { w.Hour, w.Minute }) d.AddValueChangeListener(p.OnWakeUpTimeValueChanged);
        go.SetActive(false);
        return p;
    }
}
