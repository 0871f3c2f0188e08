/*
 * Builds the calendar screen as a tree of objects and gives the components their references to
 * each other. Build is the entry: it makes the root, then the main page, the event sheet and the
 * stamp settings, with one builder per area. Several components refer to one another, so each is
 * created with what exists by then and the remaining links are set afterwards; moving a step can
 * leave a reference unset. Positions are worked out for a canvas of 720 by 1280 units, with the
 * band constants stacked from the top.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.DropDowns;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Weather;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Calendar;

/// <summary>Lays out the calendar screen (canvas units, y up): the main page, the event sheet and the stamp palette.</summary>
public static class CalendarLayout
{
    public const float StatusHeight = Frame.Header.HeaderSystem.Height;
    public const float HeaderHeight = 110;
    public const float MonthBandHeight = 80;
    public const float WeekdayBandHeight = 44;
    /// <summary>
    /// The bands above the grid are summed, so the grid starts at StatusHeight + 110 + 80 + 44 =
    /// StatusHeight + 234. Changing the height of one band moves the grid, the list and the height
    /// of both palettes with it.
    /// </summary>
    public const float GridTop = StatusHeight + HeaderHeight + MonthBandHeight + WeekdayBandHeight;
    public const float GridHeight = CalendarMonthItem.OneWeekOffsetY * CalendarMonthItem.VisibleWeekCount;
    /// <summary>
    /// The list starts where the visible weeks end. PalettePanel also subtracts this value from
    /// 1280 to get its height.
    /// </summary>
    public const float ListTop = GridTop + GridHeight;
    public const float DateBandHeight = 70;
    /// <summary>
    /// The number of stamp images in a day cell. DayTemplate has one hand-placed position per slot,
    /// so raising this needs more positions there too, or making a cell fails with an index out of
    /// range.
    /// </summary>
    public const int StampSlots = 3;

    private static readonly Color Strip = new(0.93f, 0.94f, 0.96f);

    /// <summary>
    /// Returns a root without a parent. The order of the steps matters: the dragging palette comes
    /// before the list that refers to it, the list before the month item, and the sheet before the
    /// choosing palette that reports to it. The assignments between these calls close the circular
    /// references.
    /// </summary>
    public static GameObject Build()
    {
        var root = GameObject.CreateUI("CalendarScene", null);
        root.AddComponent<Canvas>();
        var music = root.AddComponent<SoundBgm>();
        // The scene receives its music component in the callback, so it is already set when
        // SetOptionBGMTag is called on the next line.
        var scene = root.AddComponent<CalendarScene>(s => s.SoundBgm = music);
        scene.SetOptionBGMTag();
        scene.menuSelectSE = Se(root, SeTag.MenuSelect);
        scene.menuCancelSE = Se(root, SeTag.MenuCancel);
        scene.decisionSE = Se(root, SeTag.Decision);

        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        CardImage(bg, ColorTag.Background_base, new Color(0.93f, 0.95f, 0.96f));

        // The pages share this parent and each stretches over it. The tween manager sits on the
        // parent and gets it as its bounds, then collects the rectangle of each page and palette
        // as these are built.
        var pages = GameObject.CreateUI("Pages", root.Transform);
        pages.RectTransform!.Stretch();
        var tweens = pages.AddComponent<CalendarUITweenManager>(t => t.bounds = pages.RectTransform);

        var main = Page(pages.Transform, "MainUI");
        var sheetPage = Page(pages.Transform, "EventSettingPage");
        tweens.mainUI = main.RectTransform;
        tweens.eventSettingUI = sheetPage.RectTransform;

        // Created before the header's back button is wired, since that button calls OnBack on it.
        // Its month item, palette and event sheet do not exist yet and are assigned further down.
        var mainUI = main.AddComponent<CalendarMainUI>(m => { m.UITweenManager = tweens; m.cancelSe = Se(main, SeTag.MenuCancel); });
        var header = Header(main.Transform, "カレンダー", out var back, out var right);
        mainUI.backObject = back.GameObject;
        back.OnClick.AddListener(mainUI.OnBack);

        // the month band: year and month of row 1
        var band = TopBand(main.Transform, "MonthBand", StatusHeight + HeaderHeight, MonthBandHeight);
        CardImage(band.GameObject, ColorTag.Window_main, Card);
        var yearText = Label(band.Transform, "Year", "", 32, new Vector2(-70, 0), new Vector2(120, 70), TextAnchor.MiddleRight);
        var monthText = Label(band.Transform, "Month", "", 50, new Vector2(62, 0), new Vector2(120, 70), TextAnchor.MiddleLeft);
        Weekdays(main.Transform);

        // the grid: five rows visible under the clip; the moving rectangle inside holds all seven
        var view = TopBand(main.Transform, "CalendarView", GridTop, GridHeight);
        // The mask cuts off whatever part of the grid lies outside the view. The month item and
        // the viewer are added to this fixed object and not to the grid that moves inside it.
        view.GameObject.AddComponent<RectMask2D>();
        view.GameObject.AddComponent<GraphicRayreciever>();
        var grid = TopBand(view.Transform, "Grid", 0, GridHeight);
        // The palette is built before the list because the list's EventViewer takes the
        // StampViewer on creation. The link back, from palette to list, is set later in this
        // method.
        var stampViewer = BuildPalette(main.Transform, tweens);
        var listParts = BuildList(main.Transform, stampViewer);
        var eventViewer = listParts.viewer;
        // Takes the texts, the palette and the list, so it can only be added once all of them
        // exist. The day cell comes as a template, from which the cells are made.
        var monthItem = view.GameObject.AddComponent<CalendarMonthItem>(m =>
        {
            m.grid = grid;
            m.yearText = yearText;
            m.monthText = monthText;
            m.stampViewer = stampViewer;
            m.eventViewer = eventViewer;
            m.scrollSE = Se(view.GameObject, SeTag.Scroll);
            m.dayItemTemplate = DayTemplate();
            m.monthScrollLength = CalendarSettings.SwipeUnits;
        });
        var viewer = view.GameObject.AddComponent<CalendarViewer>(v => v.monthItem = monthItem);
        // Fills the empty slot Header returned, at its centre and with its full size of 130 by 76.
        // The viewer has to exist first, because its method is passed as the click handler.
        var today = Button(right, "Today", "今日", Vector2.Zero, new Vector2(130, 76), viewer.OnPushToday, ImageTag.Button_no_M);
        _ = today;
        // Closes the circle between the list and the month item: the month item was created with
        // the list's viewer, so the viewer can only learn of the month item now.
        eventViewer.monthItem = monthItem;
        mainUI.stampViewer = stampViewer;
        // BuildPalette makes the drop area before the month item exists, so its last two
        // references are filled in here. The area is already inactive by then; without
        // includeInactive the search would miss it and both references would stay unset.
        foreach (var drop in main.GetComponentsInChildren<CalendarDropArea>(includeInactive: true))
        {
            drop.viewerRect = view;
            drop.monthItem = monthItem;
        }
        mainUI.motnhItem = monthItem;
        stampViewer.eventViewer = eventViewer;

        // the palette's buttons: stamp toggle, and add (hidden while the palette is open)
        var stampButton = Button(listParts.band, "StampButton", "スタンプ", new Vector2(255, 0), new Vector2(170, 60), mainUI.OnPushStamp, fontSize: 28);
        // The skin colour needs its graphic named, because it recolours the button's own target
        // graphic. The palette's viewer gets the component and can change the tag from No_main.
        stampViewer.stampButtonSkinColor = stampButton.GameObject.AddComponent<SkinColor>(s => { s.colorTag = ColorTag.No_main; s.graphic = stampButton.TargetGraphic; });
        // The three parts of the date band fit side by side: the day text ends at x = -70, this
        // button covers -30 to 160, and the stamp button covers 170 to 340, inside the half width
        // of 360.
        var add = Button(listParts.band, "AddEvent", "予定を追加", new Vector2(65, 0), new Vector2(190, 60), mainUI.OnPushAddEvent, fontSize: 28);
        stampViewer.addEventButton = add.GameObject;

        // BuildSheet gets the dragging palette as its stamp viewer, but the sheet does not keep
        // it. The choosing palette needs the finished sheet, so it is built next and then replaces
        // that reference; from there on the sheet works with the choosing palette.
        var sheet = BuildSheet(sheetPage, tweens, mainUI, monthItem, eventViewer, stampViewer);
        var editViewer = BuildChoosingPalette(sheetPage.Transform, tweens, sheet, eventViewer);
        sheet.stampViewer = editViewer;
        scene.stampViewerForEdit = editViewer;
        mainUI.eventSettingUI = sheet;
        eventViewer.eventSettingUI = sheet;

        // Built after the main page and its palette, since the settings hold references to both.
        // BuildStampSettings leaves the page inactive, unlike the event sheet's page, which is not
        // switched off here.
        var settingPage = Page(pages.Transform, "StampSettingPage");
        tweens.stampSettingUI = settingPage.RectTransform;
        var settings = BuildStampSettings(settingPage, tweens, mainUI, stampViewer);
        // Has the same place and size as the add button, so the two must not show together. It
        // therefore starts inactive, and the stamp viewer gets both objects to switch between
        // them.
        var settingButton = Button(listParts.band, "StampSetting", "スタンプ設定", new Vector2(65, 0), new Vector2(190, 60), settings.Open, fontSize: 26);
        settingButton.GameObject.SetActive(false);
        stampViewer.settingButton = settingButton.GameObject;

        scene.calendarViewer = viewer;
        scene.calendarEventSettingUI = sheet;
        scene.stampViewer = stampViewer;
        _ = header;
        return root;
    }

    /// <summary>
    /// Adds a new component on each call, so one object can carry several sounds; the root has
    /// three. Keep the returned reference, as a search by type could not tell them apart.
    /// </summary>
    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    /// <summary>
    /// A page fills its parent completely, so pages with the same parent lie on top of each other
    /// until something moves or hides them.
    /// </summary>
    private static GameObject Page(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>
    /// Makes the title bar below the status area, with the back button at x = -285 and an empty
    /// slot mirrored at 285. The back button gets no click handler here, because the component that
    /// answers it may not exist yet; the caller adds the listener and puts its own button in the
    /// slot.
    /// </summary>
    internal static RectTransform Header(Transform parent, string title, out Button back, out Transform right)
    {
        var bar = TopBand(parent, "Header", StatusHeight, HeaderHeight);
        CardImage(bar.GameObject, ColorTag.Yes_main, Accent);
        Label(bar.Transform, "Title", title, 40, Vector2.Zero, new Vector2(360, 100), tag: ColorTag.Text_bar);
        back = Button(bar.Transform, "Back", "戻る", new Vector2(-285, 0), new Vector2(130, 76), null, ImageTag.Button_no_M);
        right = Rect(bar.Transform, "Right", new Vector2(285, 0), new Vector2(130, 76));
        return bar;
    }

    private static void Weekdays(Transform parent)
    {
        var band = TopBand(parent, "Weekdays", StatusHeight + HeaderHeight + MonthBandHeight, WeekdayBandHeight);
        CardImage(band.GameObject, ColorTag.Window_sab, Strip);
        // Seven equal columns over the canvas width, about 102.9 units each. The half step in the
        // label position centres a label in its column: column 0 lies at about -308.6, column 3 at
        // 0 and column 6 at about 308.6.
        float w = 720f / 7;
        for (int i = 0; i < 7; i++)
        {
            // The first and the last column have their own colour tags and the five between use
            // the normal text colour, so this follows the order of weekstring.
            var tag = i == 0 ? ColorTag.Warn_sub : i == 6 ? ColorTag.Yes_sub : ColorTag.Text_main;
            Label(band.Transform, "Weekday" + i, CalendarEventSettingUI.weekstring[i], 28, new Vector2(-360 + w * (i + 0.5f), 0), new Vector2(w, WeekdayBandHeight), tag: tag);
        }
    }

    /// <summary>The template of a day cell.</summary>
    private static Prefab DayTemplate() => new("DayItem", parent =>
    {
        var go = GameObject.CreateUI("DayItem", parent);
        // The border image fills the cell and lies behind everything else. The images placed over
        // it have RaycastTarget off, so they do not take pointer hits away from the cell object.
        var border = go.AddComponent<Image>(i => i.Color = new Color(0.86f, 0.89f, 0.92f));
        var backRt = GameObject.CreateUI("Background", go.Transform).RectTransform!;
        backRt.Stretch();
        // Leaves one unit free at the bottom and, with the next line, one at the right. The border
        // image shows through there, which draws the grid lines without separate line objects.
        backRt.OffsetMin = new Vector2(0, 1);
        backRt.OffsetMax = new Vector2(-1, 0);
        var back = backRt.GameObject.AddComponent<Image>(i => { i.Color = Card; i.RaycastTarget = false; });
        var strip = GameObject.CreateUI("DateBackground", go.Transform).RectTransform!;
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        // One unit narrower than the cell and shifted left by half a unit, so the strip starts at
        // the left edge and ends one unit short of the right one. Without the shift it would cover
        // half of the grid line.
        strip.SizeDelta = new Vector2(-1, 36);
        strip.AnchoredPosition = new Vector2(-0.5f, 0);
        var dateBack = strip.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        var todayGo = GameObject.CreateUI("Today", strip.Transform);
        todayGo.RectTransform!.Stretch();
        var todayImage = todayGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var number = GameObject.CreateUI("Number", strip.Transform).RectTransform!;
        number.Stretch();
        number.OffsetMin = new Vector2(8, 0);
        var numberText = number.GameObject.AddComponent<Text>(t => { t.FontSize = 28; t.Alignment = TextAnchor.MiddleLeft; });
        var mark = Rect(go.Transform, "EventMark", new Vector2(-30, -4), new Vector2(16, 16)).GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        mark.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.New_main);
        var slots = new Image[StampSlots];
        // Offsets from the cell's centre: upper right, lower left, lower right. The upper left is
        // kept for the event mark at (-30, -4).
        var positions = new[] { new Vector2(24, -4), new Vector2(-24, -40), new Vector2(24, -40) };
        // The slots start fully transparent, so a cell without stamps shows nothing in their
        // place.
        for (int i = 0; i < StampSlots; i++)
            slots[i] = Rect(go.Transform, "Stamp" + i, positions[i], new Vector2(42, 42)).GameObject.AddComponent<Image>(x => { x.RaycastTarget = false; x.PreserveAspect = true; x.Color = Color.Clear; });
        // Uses the position of the first stamp slot, so a weather mark and a first stamp would
        // overlap in the same cell. It starts inactive.
        var weatherRt = Rect(go.Transform, "Weather", positions[0], new Vector2(44, 44));
        var weatherText = weatherRt.GameObject.AddComponent<Text>(t => { t.FontSize = 34; t.Alignment = TextAnchor.MiddleCenter; });
        // the mark stands on the cell itself, not on a button: it takes the text colour made for the page
        weatherRt.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        var box = weatherRt.GameObject.AddComponent<WeatherIconBox>(w => w.icon = weatherText);
        weatherRt.GameObject.SetActive(false);
        var highlightGo = GameObject.CreateUI("Selected", go.Transform);
        highlightGo.RectTransform!.Stretch();
        // Covers the whole cell but is translucent, so the content stays readable. The alpha of
        // 0.3 is repeated in selectedBorderColorAlpha below; change both together.
        var highlight = highlightGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = new Color(0.48f, 0.58f, 0.68f, 0.3f); });
        highlightGo.SetActive(false);
        var cell = go.AddComponent<CalendarDayItem>(c =>
        {
            c.dayNumberText = numberText;
            c.hasEventMarkImage = mark;
            c.todayRect = todayGo;
            c.weatherIconBox = box;
            c.stampImages = slots;
            c.highlight = highlight;
        });
        // The cell and its colour set point to each other, so the cell is created first and
        // receives the colour set from this assignment.
        cell.colorSet = go.AddComponent<DayItemColorInfo>(ci =>
        {
            ci.dayItem = cell;
            ci.text = numberText;
            ci.backgroundImage = back;
            ci.dateBackgroundImage = dateBack;
            ci.borderImage = border;
            ci.todayRectImage = todayImage;
            ci.selectedBorderImage = highlight;
            ci.selectedBorderColorAlpha = 0.3f;
            ci.evenColorTagSet.backgroundColorTag = ColorTag.Background_base;
        });
        todayGo.SetActive(false);
        return go;
    });

    /// <summary>
    /// Carries two results out of BuildList: the viewer for wiring, and the date band, on which
    /// Build places buttons whose handlers do not exist while the list is being built.
    /// </summary>
    private sealed record ListParts(EventViewer viewer, Transform band);

    private static ListParts BuildList(Transform main, StampViewer stampViewer)
    {
        var area = GameObject.CreateUI("EventList", main).RectTransform!;
        area.Stretch();
        // Lowers the top edge of the stretched area by ListTop, so the list fills the page from
        // the end of the grid to the bottom.
        area.OffsetMax = new Vector2(0, -ListTop);
        // The list is created after the palette but has to lie beneath it. Moving it to the front
        // of the child order leaves the palette, the drop area and the preview to be drawn later,
        // over the rows.
        area.SetAsFirstSibling();
        CardImage(area.GameObject, ColorTag.Window_main, Card);
        var band = TopBand(area.Transform, "DateBand", 0, DateBandHeight);
        CardImage(band.GameObject, ColorTag.Window_sab, Strip);
        var dayText = Label(band.Transform, "DayText", "", 30, new Vector2(-210, 0), new Vector2(280, DateBandHeight), TextAnchor.MiddleLeft);
        var scroll = GameObject.CreateUI("Rows", area.Transform).RectTransform!;
        scroll.Stretch();
        scroll.OffsetMax = new Vector2(0, -DateBandHeight);
        scroll.GameObject.AddComponent<RectMask2D>();
        scroll.GameObject.AddComponent<GraphicRayreciever>();
        // Starts with no height because there are no rows yet. The viewer gets it as the root for
        // its rows, and the scroll rectangle moves it inside the masked area.
        var content = TopBand(scroll.Transform, "Content", 0, 0);
        var scrollRect = scroll.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = scroll; });
        // A child of the scroll area and not of the content, so it stays in place when the rows
        // scroll.
        var hint = Label(scroll.Transform, "AddEventText", "予定はありません", 30, new Vector2(0, 40), new Vector2(600, 60), tag: ColorTag.Text_main).GameObject;
        var viewer = area.GameObject.AddComponent<EventViewer>(v =>
        {
            v.dayText = dayText;
            v.addEventText = hint;
            v.stampViewer = stampViewer;
            v.eventItemRoot = content;
            v.eventItemTemplate = RowTemplate(area.GameObject);
            v.eventList = scrollRect;
        });
        return new ListParts(viewer, band.Transform);
    }

    /// <summary>
    /// Makes the two sounds once, on the owner, and lets the rows share them through the captured
    /// variables. Inside the template they would be created again with every row.
    /// </summary>
    private static Prefab RowTemplate(GameObject owner)
    {
        var onSe = Se(owner, SeTag.Decision);
        var offSe = Se(owner, SeTag.MenuCancel);
        return new Prefab("EventItem", parent =>
        {
            var go = GameObject.CreateUI("EventItem", parent);
            var rowImage = go.AddComponent<Image>(i => i.Color = Card);
            // Two units high and centred at -49, so its lower edge is 50 below the row's centre,
            // the bottom of a row 100 units high.
            var line = Rect(go.Transform, "Line", new Vector2(0, -49), new Vector2(700, 2));
            line.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.86f, 0.89f, 0.92f); i.RaycastTarget = false; });
            var item = go.AddComponent<CalendarEventItem>(c => { c.iconOnSE = onSe; c.iconOffSE = offSe; });
            // The button comes after the item, since its click goes to the item's method. The
            // stamp inside the row has a button of its own with a different action,
            // ChangeVisibleOnCalendar.
            var rowButton = go.AddComponent<Button>(b => b.TargetGraphic = rowImage);
            rowButton.OnClick.AddListener(item.OpenEventSettingUI);

            // A row has two bodies filling the same space, one for an event and one for the
            // weather. The weather body starts inactive, and the item gets both so that it can
            // show one of them.
            var ev = GameObject.CreateUI("Event", go.Transform);
            ev.RectTransform!.Stretch();
            var stamp = Rect(ev.Transform, "Stamp", new Vector2(-300, 0), new Vector2(84, 84));
            var stampImage = stamp.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.Color = Color.Clear; });
            stamp.GameObject.AddComponent<Button>(b => b.TargetGraphic = stampImage).OnClick.AddListener(item.ChangeVisibleOnCalendar);
            // The start time, the separator and the end time stand in one column at x = -195, and
            // the all-day label lies over the same spot. The item receives all four, as the label
            // and the times should not show at once.
            var start = Label(ev.Transform, "StartTime", "", 28, new Vector2(-195, 22), new Vector2(110, 40));
            var sep = Label(ev.Transform, "TimeSeparator", "～", 22, new Vector2(-195, 0), new Vector2(110, 20)).GameObject;
            var end = Label(ev.Transform, "EndTime", "", 28, new Vector2(-195, -22), new Vector2(110, 40));
            var allDay = Label(ev.Transform, "EndDate", "終日", 28, new Vector2(-195, 0), new Vector2(110, 50)).GameObject;
            var nameBox = Rect(ev.Transform, "NameBox", new Vector2(105, 0), new Vector2(470, 44));
            nameBox.GameObject.AddComponent<RectMask2D>();
            var nameRt = GameObject.CreateUI("Name", nameBox.Transform).RectTransform!;
            // wide, so a long name runs on in one line and the box cuts it
            nameRt.AnchorMin = nameRt.AnchorMax = new Vector2(0, 0.5f);
            // With anchor and pivot at the left edge the text begins at the start of the box and
            // runs to the right. A centred pivot would put the start of a 20000-unit text far
            // outside the mask.
            nameRt.Pivot = new Vector2(0, 0.5f);
            nameRt.SizeDelta = new Vector2(20000, 44);
            nameRt.AnchoredPosition = Vector2.Zero;
            // RichText is off because the name is typed by the user; anything in it that looks
            // like markup appears as plain characters.
            var name = nameRt.GameObject.AddComponent<Text>(t => { t.FontSize = 32; t.Alignment = TextAnchor.UpperLeft; t.Color = Ink; t.RichText = false; });
            nameRt.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);

            var weather = GameObject.CreateUI("Weather", go.Transform);
            weather.RectTransform!.Stretch();
            var iconRt = Rect(weather.Transform, "Icon", new Vector2(-300, 0), new Vector2(84, 84));
            var iconText = iconRt.GameObject.AddComponent<Text>(t => { t.FontSize = 52; t.Alignment = TextAnchor.MiddleCenter; });
            iconRt.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
            var box = iconRt.GameObject.AddComponent<WeatherIconBox>(w => w.icon = iconText);
            var weatherName = Label(weather.Transform, "WeatherName", "", 32, new Vector2(-40, 0), new Vector2(380, 60), TextAnchor.MiddleLeft);
            var sw = Button(weather.Transform, "WeatherSwitch", "ON", new Vector2(270, 0), new Vector2(130, 64), item.OnWeatherSwitch, fontSize: 28);
            var swColor = sw.GameObject.AddComponent<SkinColor>(s => { s.colorTag = ColorTag.Yes_main; s.graphic = sw.TargetGraphic; });
            // Relies on the button having a child called Text that carries a Text component. If
            // either is missing, making a row fails with a null reference.
            var swText = sw.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            var swTextColor = swText.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_bar);
            weather.SetActive(false);

            item.stampIconImage = stampImage;
            item.startTimeText = start;
            item.endTimeText = end;
            item.timeSeparator = sep;
            item.endDateText = allDay;
            item.eventNameText = name;
            item.eventObject = ev;
            item.weatherObject = weather;
            item.weatherIconBox = box;
            item.weatherNameText = weatherName;
            item.weatherButtonText = swText;
            item.weatherButtonColor = swColor;
            item.weatherButtonTextColor = swTextColor;
            return go;
        });
    }

    /// <summary>A palette's panel along the lower part of a page, and the area its stamps go in.</summary>
    private static (RectTransform Panel, RectTransform Stamps) PalettePanel(Transform parent, string name)
    {
        // Anchored to the bottom edge with its pivot at the top, so at position zero the panel
        // lies just below the page, out of view. Its height is what remains under the date band:
        // raised by exactly that height, it covers the rows and leaves the band's buttons free.
        var panel = GameObject.CreateUI(name, parent).RectTransform!;
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(0.5f, 1);
        panel.SizeDelta = new Vector2(0, 1280 - ListTop - DateBandHeight);
        panel.AnchoredPosition = Vector2.Zero;
        CardImage(panel.GameObject, ColorTag.Window_sab, Strip);
        panel.GameObject.AddComponent<GraphicRayreciever>();
        // The stamp area reaches 312 units to each side of the centre. The arrows start at 336 -
        // 22 = 314 and end at 358, so they fit between the stamps and the canvas edge at 360.
        var stamps = Rect(panel.Transform, "Stamps", Vector2.Zero, new Vector2(624, 258));
        return (panel, stamps);
    }

    /// <summary>The arrows beside a palette's stamps that turn its page, the way a mouse finds before a flick.</summary>
    private static void PaletteArrows(RectTransform panel, StampViewer viewer)
    {
        Button(panel.Transform, "Previous", "＜", new Vector2(-336, 0), new Vector2(44, 140), viewer.OnLeft, ImageTag.Button_yes_S, fontSize: 30);
        Button(panel.Transform, "Next", "＞", new Vector2(336, 0), new Vector2(44, 140), viewer.OnRight, ImageTag.Button_yes_S, fontSize: 30);
    }

    /// <summary>The dragging palette over the lower part of the main page: the stamps of the first list.</summary>
    private static StampViewer BuildPalette(Transform main, CalendarUITweenManager tweens)
    {
        // The panel stays active and is merely parked below the page. The viewer's list, stamp
        // button and other buttons are missing at this point and are set by Build.
        var (panel, stamps) = PalettePanel(main, "StampView");
        var viewer = panel.GameObject.AddComponent<StampViewer>(v =>
        {
            v.panel = panel.GameObject;
            v.UITweenManager = tweens;
            v.openSE = Se(panel.GameObject, SeTag.Popup);
            v.closeSE = Se(panel.GameObject, SeTag.MenuCancel);
        });
        tweens.stampView = panel;
        PaletteArrows(panel, viewer);

        // the drop area and the preview exist only during a drag
        var dropObject = GameObject.CreateUI("DropArea", main);
        dropObject.RectTransform!.Stretch();
        var drop = dropObject.AddComponent<CalendarDropArea>(d =>
        {
            // Searches upward from the main page, so the page must already hang under the root and
            // the root must have its canvas.
            d.canvas = main.GameObject.GetComponentInParent<Canvas>();
            d.dropSE = Se(dropObject, SeTag.Decision);
            d.dropCancelSE = Se(dropObject, SeTag.MenuCancel);
        });
        dropObject.SetActive(false);
        var previewObject = Rect(main, "StampPreview", Vector2.Zero, new Vector2(96, 96)).GameObject;
        // Pointer hits pass through the preview, so it does not cover what lies under the pointer
        // during a drag.
        var previewImage = previewObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var preview = previewObject.AddComponent<StampDragPreviewItem>(p =>
        {
            p.stampImage = previewImage;
            p.StampViewBGImage = panel.GameObject.GetComponent<Graphic>();
            p.startPreviewSE = Se(previewObject, SeTag.MenuSelect);
        });
        previewObject.SetActive(false);

        // One page per stamp list, all with the same place and size. The object names count from
        // 1, the list index from 0.
        var pages = new StampList[StampViewer.ListCount];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = Rect(stamps.Transform, "StampList" + (i + 1), Vector2.Zero, stamps.SizeDelta);
            int index = i;
            // The preview and the drop area are what a drag needs; the lists of the choosing
            // palette are created without them.
            pages[i] = page.GameObject.AddComponent<StampList>(l => { l.stampListIndex = index; l.previewItem = preview; l.dropArea = drop; });
        }
        viewer.stampLists = pages;
        return viewer;
    }

    /// <summary>The stamp settings page: a tab per list, the lists side by side, a name field per stamp.</summary>
    private static CalendarStampSettingUI BuildStampSettings(GameObject page, CalendarUITweenManager tweens, CalendarMainUI mainUI, StampViewer stampViewer)
    {
        var t = page.Transform;
        var pageBack = GameObject.CreateUI("Background", t);
        pageBack.RectTransform!.Stretch();
        CardImage(pageBack, ColorTag.Background_base, new Color(0.93f, 0.95f, 0.96f));
        Header(t, "スタンプ設定", out var back, out var right);
        var save = Button(right, "Save", "保存", Vector2.Zero, new Vector2(130, 76), null);

        const float tabHeight = 80;
        float top = StatusHeight + HeaderHeight;
        var tabBand = TopBand(t, "Tabs", top, tabHeight);
        CardImage(tabBand.GameObject, ColorTag.Window_main, Card);
        var tabs = new StampEditListTab[StampViewer.ListCount];
        var lists = new StampEditList[StampViewer.ListCount];
        var area = GameObject.CreateUI("Lists", t).RectTransform!;
        area.Stretch();
        area.OffsetMax = new Vector2(0, -(top + tabHeight));
        area.GameObject.AddComponent<RectMask2D>();
        // Created before the tabs because each tab's click calls SelectTab on it. Its arrays of
        // lists and tabs are filled after the loop, when all the entries exist.
        var ui = page.AddComponent<CalendarStampSettingUI>(u =>
        {
            u.UITweenManager = tweens;
            u.mainUI = mainUI;
            u.stampViewer = stampViewer;
            u.cancelSe = Se(page, SeTag.MenuCancel);
            u.backObject = back.GameObject;
        });
        for (int i = 0; i < tabs.Length; i++)
        {
            // The click handler runs long after the loop and needs its own copy of the number.
            // Capturing i itself would make every tab select tabs.Length, one past the last list.
            int index = i;
            // Tabs are 180 apart and 170 wide, starting at -270. Four of them reach from -355 to
            // 355; a fifth would be centred at 450, beyond the canvas edge at 360.
            var tab = Button(tabBand.Transform, "Tab" + (i + 1), "リスト" + (i + 1), new Vector2(-270 + 180 * i, 0), new Vector2(170, 64), () => ui.SelectTab(index), fontSize: 28);
            var bar = Rect(tab.Transform, "Underbar", new Vector2(0, -34), new Vector2(150, 6)).GameObject;
            CardImage(bar, ColorTag.Yes_main, new Color(0.2f, 0.5f, 0.8f));
            tabs[i] = tab.GameObject.AddComponent<StampEditListTab>(x => { x.underbar = bar; x.tabColor = SkinOf(tab); });

            // Each list starts stretched over the whole area, without an offset for its index. The
            // mask on the area hides the parts of a list that leave it sideways.
            var scroll = GameObject.CreateUI("List" + (i + 1), area.Transform).RectTransform!;
            scroll.Stretch();
            scroll.GameObject.AddComponent<RectMask2D>();
            scroll.GameObject.AddComponent<GraphicRayreciever>();
            var content = TopBand(scroll.Transform, "Content", 0, 0);
            scroll.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = scroll; });
            lists[i] = scroll.GameObject.AddComponent<StampEditList>(l =>
            {
                l.rootTransform = content;
                l.stampViewer = stampViewer;
                l.stampEditListIndex = index;
                // Runs once per row: a picture that ignores the pointer and a name field, both
                // handed to the row's item. The height comes from StampEditList, so the list and
                // its rows agree on it.
                l.stampEditListItemTemplate = new Prefab("StampEditListItem", parent =>
                {
                    var row = TopBand(parent!, "StampEditListItem", 0, StampEditList.RowHeight);
                    var icon = Rect(row.Transform, "Icon", new Vector2(-270, 0), new Vector2(90, 90)).GameObject.AddComponent<Image>(im => { im.PreserveAspect = true; im.RaycastTarget = false; });
                    var field = Field(row.Transform, "Name", new Vector2(60, 0), new Vector2(520, 80), "スタンプの名前");
                    row.GameObject.AddComponent<StampEditListItem>(r => { r.iconImage = icon; r.textInputField = field; });
                    return row.GameObject;
                });
            });
        }
        ui.stampEditList = lists;
        ui.stampEditListTab = tabs;
        // Back and save were created without handlers because the component that answers them did
        // not exist then.
        back.OnClick.AddListener(ui.OnBack);
        save.OnClick.AddListener(ui.OnSave);
        page.SetActive(false);
        return ui;
    }

    /// <summary>The choosing palette over the event sheet: a tap picks the sheet's stamp, a tap beside it closes it.</summary>
    private static StampViewer BuildChoosingPalette(Transform page, CalendarUITweenManager tweens, CalendarEventSettingUI sheet, EventViewer eventViewer)
    {
        // An invisible surface over the sheet that catches taps beside the palette; its
        // transparent image is there to be hit. It is created before the panel, so the panel lies
        // above it and a tap on a stamp does not count as outside. The viewer gets the object,
        // which starts inactive.
        var outside = GameObject.CreateUI("OutOfStampView", page);
        outside.RectTransform!.Stretch();
        outside.AddComponent<Image>(i => i.Color = Color.Clear);
        outside.AddComponent<Button>(b => b.OnClick.AddListener(sheet.OnClickOutOfStampViewer));
        outside.SetActive(false);

        var (panel, stamps) = PalettePanel(page, "StampViewForEdit");
        var viewer = panel.GameObject.AddComponent<StampViewer>(v =>
        {
            v.panel = panel.GameObject;
            v.UITweenManager = tweens;
            v.eventViewer = eventViewer;
            v.eventSettingUI = sheet;
            v.cancelRectGraphicRayreciever = outside;
            v.openSE = Se(panel.GameObject, SeTag.Popup);
            v.closeSE = Se(panel.GameObject, SeTag.MenuCancel);
        });
        tweens.stampViewForEdit = panel;
        PaletteArrows(panel, viewer);
        var pages = new StampList[StampViewer.ListCount];
        for (int i = 0; i < pages.Length; i++)
        {
            var list = Rect(stamps.Transform, "StampList" + (i + 1), Vector2.Zero, stamps.SizeDelta);
            int index = i;
            // Just the index is set, with no preview or drop area, as stamps here are picked by a
            // tap.
            pages[i] = list.GameObject.AddComponent<StampList>(l => l.stampListIndex = index);
        }
        viewer.stampLists = pages;
        // Unlike the dragging palette this panel is switched off as well as parked below the page.
        panel.GameObject.SetActive(false);
        return viewer;
    }

    /// <summary>
    /// Builds the controls first, then the all-day toggle that needs the buttons and pickers, then
    /// the sheet component that needs them all, and last the listeners that call it. Save, delete
    /// and the yes and no buttons therefore start without handlers.
    /// </summary>
    private static CalendarEventSettingUI BuildSheet(GameObject page, CalendarUITweenManager tweens, CalendarMainUI mainUI, CalendarMonthItem monthItem,
        EventViewer eventViewer, StampViewer stampViewer)
    {
        var t = page.Transform;
        var pageBack = GameObject.CreateUI("Background", t);
        pageBack.RectTransform!.Stretch();
        CardImage(pageBack, ColorTag.Background_base, new Color(0.93f, 0.95f, 0.96f));
        var sheetObject = GameObject.CreateUI("EventSettingUI", t);
        sheetObject.RectTransform!.Stretch();
        var st = sheetObject.Transform;
        Header(st, "予定", out var back, out var right);
        var save = Button(right, "Save", "保存", Vector2.Zero, new Vector2(130, 76), null);

        float y = StatusHeight + HeaderHeight;
        var card = TopBand(st, "Card", y + 20, 960, 20);
        CardImage(card.GameObject, ColorTag.Window_main, Card);
        var c = card.Transform;
        // rows from the card's top, in card coordinates (centre origin, 960 high)
        static Vector2 At(float x, float top) => new(x, 480 - top);

        // At turns a distance from the card's top into a centre-based height: 50 becomes 480 - 50
        // = 430 and 265 becomes 215. The 480 is half the card's height of 960, so the two have to
        // change together.
        var date = Label(c, "Date", "", 34, At(0, 50), new Vector2(600, 60));
        var icon = Rect(c, "Icon", At(-250, 150), new Vector2(110, 110));
        CardImage(icon.GameObject, ColorTag.Window_sab, Strip);
        var iconImage = Rect(icon.Transform, "Picture", Vector2.Zero, new Vector2(96, 96)).GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var field = Field(c, "Name", At(75, 150), new Vector2(480, 80), "予定の名前");

        Label(c, "AllDayLabel", "終日", 32, At(-230, 265), new Vector2(150, 60), TextAnchor.MiddleLeft);
        var yes = Button(c, "AllDayYes", "する", At(40, 265), new Vector2(170, 66), null, fontSize: 28);
        var no = Button(c, "AllDayNo", "しない", At(230, 265), new Vector2(170, 66), null, fontSize: 28);

        Label(c, "StartLabel", "開始", 32, At(-230, 420), new Vector2(150, 60), TextAnchor.MiddleLeft);
        Label(c, "EndLabel", "終了", 32, At(-230, 590), new Vector2(150, 60), TextAnchor.MiddleLeft);
        // The last argument is the number of values, 24 for hours and 60 for minutes. The hour
        // picker ends at x = 75 and the minute picker starts at 125, which leaves room for the
        // separator, 40 wide and centred at 100.
        var sh = Picker(c, "StartHour", At(10, 420), 24);
        var sm = Picker(c, "StartMinute", At(190, 420), 60);
        var eh = Picker(c, "EndHour", At(10, 590), 24);
        var em = Picker(c, "EndMinute", At(190, 590), 60);
        // The toggle recolours the separators through these skin components, which the label is
        // expected to carry. If one were missing, the toggle would skip that separator without an
        // error.
        var split1 = Label(c, "StartSplit", ":", 40, At(100, 420), new Vector2(40, 60)).GameObject.GetComponent<SkinColor>()!;
        var split2 = Label(c, "EndSplit", ":", 40, At(100, 590), new Vector2(40, 60)).GameObject.GetComponent<SkinColor>()!;
        // Says that the end time is before the start time. It starts hidden, and the sheet holds
        // the object to show it.
        var warning = Label(c, "Warning", "終了時間が開始時間より前です", 28, At(0, 680), new Vector2(600, 44), tag: ColorTag.Warn_sub).GameObject;
        warning.SetActive(false);

        Label(c, "RepeatLabel", "繰り返し", 32, At(-230, 760), new Vector2(150, 60), TextAnchor.MiddleLeft);
        var drop = DropDownBuilder.Build(c, "Repeat", At(100, 760), new Vector2(400, 72), ["なし"]);
        drop.openSE = Se(drop.GameObject, SeTag.MenuSelect);
        drop.selectSE = Se(drop.GameObject, SeTag.Decision);
        // The check mark and the label's skin are picked out as well, so the sheet can change them
        // separately from the toggle.
        var past = Check(c, "ShowPastRepeat", "過去の繰り返しも表示", At(0, 860), new Vector2(600, 70));
        var pastCheck = past.Graphic!.GameObject;
        var pastSkin = past.Transform.Find("Label")!.GameObject.GetComponent<SkinColor>();

        // Reaches from 1150 to 1250, 30 above the bottom. The card ends at StatusHeight + 1090, so
        // the two stay apart while StatusHeight is at most 60. The sheet gets this parent so that
        // it can hide the whole area.
        var deleteParent = TopBand(st, "DeleteArea", 1280 - 130, 100).GameObject;
        var delete = Button(deleteParent.Transform, "Delete", "削除", Vector2.Zero, new Vector2(220, 76), null, ImageTag.Button_no_M);

        var toggle = card.GameObject.AddComponent<CalendarEventYesNoToggle>(x =>
        {
            x.yesSkinColor = SkinOf(yes);
            x.noSkinColor = SkinOf(no);
            x.yesTextSkinColor = TextSkinOf(yes);
            x.noTextSkinColor = TextSkinOf(no);
            x.startSplit = split1;
            x.endSplit = split2;
            x.startHour = sh;
            x.startMinute = sm;
            x.endHour = eh;
            x.endMinute = em;
        });
        yes.OnClick.AddListener(toggle.OnClickYES);
        no.OnClick.AddListener(toggle.OnClickNO);

        // Hour and minute pickers go to the sheet as well as to the toggle: the sheet works with
        // the times, the toggle turns the same pickers on and off.
        var sheet = sheetObject.AddComponent<CalendarEventSettingUI>(s =>
        {
            s.mainUI = mainUI;
            s.stampViewer = stampViewer;
            s.eventViewer = eventViewer;
            s.UITweenManager = tweens;
            s.deleteButtonParent = deleteParent;
            s.inputField = field;
            s.iconImage = iconImage;
            s.endDateButton = toggle;
            s.startTimeHour = sh;
            s.startTimeMinute = sm;
            s.endTimeHour = eh;
            s.endTimeMinute = em;
            s.warningObject = warning;
            s.everyWeekDropDown = drop;
            s.ShowPastRepeat = past;
            s.PastRepeatCheck = pastCheck;
            s.PastRepeatSkin = pastSkin;
            s.monthItem = monthItem;
            s.selectedSE = Se(sheetObject, SeTag.Decision);
            s.closeSE = Se(sheetObject, SeTag.MenuCancel);
            s.cancelSe = Se(sheetObject, SeTag.MenuCancel);
            s.backObject = back.GameObject;
        });
        sheet.dateText = date;
        back.OnClick.AddListener(sheet.OnBack);
        // The picture inside the icon ignores the pointer, so a tap on it reaches this button on
        // the frame.
        icon.GameObject.AddComponent<Button>(b => b.OnClick.AddListener(sheet.OnClickIcon));
        save.OnClick.AddListener(sheet.OnSave);
        delete.OnClick.AddListener(sheet.OnDelete);
        return sheet;
    }

    /// <summary>
    /// Adds a new component on each call, so call it once per button; a second one would act on the
    /// same graphic.
    /// </summary>
    private static SkinColor SkinOf(Button b) => b.GameObject.AddComponent<SkinColor>(s => { s.colorTag = ColorTag.Yes_main; s.graphic = b.TargetGraphic; });

    /// <summary>
    /// Needs a child called Text on the button and fails with a null reference if there is none.
    /// </summary>
    private static SkinColor TextSkinOf(Button b) => b.Transform.Find("Text")!.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_bar);

    /// <summary>
    /// The background belongs to a frame of its own, and the picker is built inside it at the same
    /// size. A row is 150 × 0.28 = 42 units high. The row type matters: CalendarEventYesNoToggle
    /// enables and disables rows of StartEndTimeScrollItem and ignores others.
    /// </summary>
    private static VerticalScroll Picker(Transform parent, string name, Vector2 pos, int count)
    {
        var size = new Vector2(130, 150);
        var frame = Rect(parent, name + "Frame", pos, size);
        frame.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.96f, 0.97f, 0.98f); i.RaycastTarget = false; });
        return PickerBuilder.Build(frame.Transform, name, size, PickerBuilder.Row<StartEndTimeScrollItem>(size.Y * 0.28f), v => v.maxContentCount = count);
    }

    /// <summary>
    /// Makes a one-line text field from a background, a mask and a very wide text. The mask is 12
    /// units smaller at each side and 4 at top and bottom, so a box of 480 by 80 leaves 456 by 72
    /// for the text.
    /// </summary>
    internal static InputField Field(Transform parent, string name, Vector2 pos, Vector2 box, string hint)
    {
        var rt = Rect(parent, name, pos, box);
        var back = rt.GameObject.AddComponent<Image>(i => i.Color = new Color(0.96f, 0.97f, 0.98f));
        var clip = Rect(rt.Transform, "Clip", Vector2.Zero, box - new Vector2(24, 8));
        clip.GameObject.AddComponent<RectMask2D>();
        var entryRt = GameObject.CreateUI("Entry", clip.Transform).RectTransform!;
        // Fixed to the left edge of the mask, so the text starts there. The width of 20000 keeps a
        // long entry in one line, which the mask then cuts.
        entryRt.AnchorMin = entryRt.AnchorMax = new Vector2(0, 0.5f);
        entryRt.Pivot = new Vector2(0, 0.5f);
        entryRt.SizeDelta = new Vector2(20000, box.Y - 8);
        entryRt.AnchoredPosition = Vector2.Zero;
        // the field shows its text protected from markup itself
        var entry = entryRt.GameObject.AddComponent<Text>(t => { t.FontSize = 32; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; });
        entryRt.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        // Sits in the same mask as the entry and has the mask's exact size, so the hint starts at
        // the same left edge as typed text.
        var placeholder = Label(clip.Transform, "Placeholder", hint, 30, Vector2.Zero, box - new Vector2(24, 8), TextAnchor.MiddleLeft, ColorTag.Deactive_sub);
        return rt.GameObject.AddComponent<InputField>(f => { f.TextComponent = entry; f.Placeholder = placeholder; f.TargetGraphic = back; });
    }
}
