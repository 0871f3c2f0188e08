/*
 * Builds the wake-up alarm list page with its sleep panel, and the pieces shared between pages:
 * time drums, weekday row, chooser row, sleep rows and switch. A list is made in steps: ListShell
 * creates the objects and buttons in a ListParts, RowTemplate makes the row prefab with the
 * shell's two sounds, and ListPage adds the page component and fills the slot the button handlers
 * read. SleepRows receives a row maker and a set of sizes, so the same controls fit both the panel
 * and the single alarm's page.
 */
using System.Numerics;
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.Data.Records;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.AlarmScreens;

// the pages of the screen
internal static partial class AlarmSettingsLayout
{
    /// <summary>
    /// Index 0 is Sunday and 6 is Saturday, the numbering of .NET's DayOfWeek. WeekRow reads seven
    /// entries, and the toggles it returns have the same indexes.
    /// </summary>
    public static readonly string[] DayLetters = ["日", "月", "火", "水", "木", "金", "土"];
    public const float RowHeight = 120;
    /// <summary>
    /// The sum of the panel's rows: bedtime 180, music 160, breath 90 and the selector 90. A change
    /// to one of those heights has to be carried over to this value and to the tops of the rows
    /// below it.
    /// </summary>
    public const float PanelHeight = 520;
    public const float SelectorHeight = 90;

    private static VerticalScroll TimeDrum(Transform parent, string name, Vector2 pos, Vector2 size, int count, bool limited = false)
    {
        var drum = Drum(parent, name, pos, size, count, limited);
        // The scroll sound is put on the drum's own object, so each drum has its own source for
        // it.
        drum.valueChangedSE = Se(drum.GameObject, SeTag.Scroll);
        return drum;
    }

    private static Text Colon(Transform parent, Vector2 pos) => Label(parent, "Colon", ":", 44, pos, new Vector2(40, 80));

    /// <summary>An alarm's hour and minute drums side by side, centred at <paramref name="y"/>.</summary>
    private static (VerticalScroll Hour, VerticalScroll Minute) ClockDrums(Transform parent, float y, float height)
    {
        // The boxes meet without a gap: the hour drum covers -160 to -20, the colon -20 to 20 and
        // the minute drum 20 to 160. The counts give hours 0 to 23 and minutes 0 to 59.
        var hour = TimeDrum(parent, "Hour", new Vector2(-90, y), new Vector2(140, height), 24);
        Colon(parent, new Vector2(0, y));
        var minute = TimeDrum(parent, "Minute", new Vector2(90, y), new Vector2(140, height), 60);
        return (hour, minute);
    }

    /// <summary>
    /// Returns the day toggles and the labels of their off faces under the same index, so a day's
    /// colour can be changed along with its toggle.
    /// </summary>
    private static (Toggle[] Days, SkinColor[] OffLabels) WeekRow(Transform parent, Vector2 centre)
    {
        var days = new Toggle[7];
        var labels = new SkinColor[7];
        for (int d = 0; d < 7; d++)
        {
            // Subtracting 3 puts Wednesday on the centre: Sunday lands at -282 and Saturday at
            // 282. Chips 84 wide at a step of 94 leave gaps of 10, and the row is 648 wide in all.
            days[d] = Chip(parent, "Week" + d, DayLetters[d], centre + new Vector2((d - 3) * 94, 0), new Vector2(84, 76), out var off);
            labels[d] = off;
        }
        return (days, labels);
    }

    /// <summary>A row that opens a picker: its caption on the left, the chosen name on the right.</summary>
    private static Button ChooserRow(Transform parent, string name, string caption, Vector2 pos, float width, out Text chosen)
    {
        var rt = Rect(parent, name, pos, new Vector2(width, 80));
        var img = CardImage(rt.GameObject, null, new Color(1f, 0.95f, 0.96f));
        // No click handler is attached here; the caller adds one to the returned button.
        var b = rt.GameObject.AddComponent<Button>(x => x.TargetGraphic = img);
        Label(rt.Transform, "Caption", caption, 28, new Vector2(-width / 2 + 110, 0), new Vector2(200, 70), TextAnchor.MiddleLeft);
        // The name gets what the caption leaves over. For a width of 660 the caption ends at -120
        // and this holder covers -110 to 290; the mask cuts off names that are longer.
        var holder = Rect(rt.Transform, "Chosen", new Vector2(90, 0), new Vector2(width - 260, 70));
        holder.GameObject.AddComponent<RectMask2D>();
        chosen = Label(holder.Transform, "Name", "", 28, Vector2.Zero, new Vector2(width - 260, 70), TextAnchor.MiddleRight, ColorTag.Yes_main);
        Label(rt.Transform, "Arrow", "＞", 28, new Vector2(width / 2 - 30, 0), new Vector2(40, 70));
        return b;
    }

    // ---- the two alarm lists ----

    /// <summary>What both alarm lists are made of: the select, add and delete buttons over a scrolling list of rows.</summary>
    private sealed class ListParts<TPage> where TPage : class
    {
        /// <summary>
        /// The handlers made in ListShell capture this object and read the slot when clicked.
        /// ListPage fills it, so the list's buttons work once both steps are done.
        /// </summary>
        public readonly TPage[] page = new TPage[1];
        /// <summary>
        /// The fields below are null until ListShell has set them, so a ListParts should come from
        /// there and not be created by hand.
        /// </summary>
        public GameObject go = null!;
        public Button select = null!;
        public GameObject delete = null!;
        public RectTransform scroll = null!, content = null!;
        public GameObject noAlarm = null!, overlay = null!;
        public SoundSe selectSe = null!, cancelSe = null!;
        public Transform T => go.Transform;
    }

    /// <summary>
    /// The list page's object with its buttons and list; <paramref name="moreButtons"/> adds what a list has
    /// beside them, between the add and the delete button.
    /// </summary>
    private static ListParts<TPage> ListShell<TPage, TItem, TAlarm>(RectTransform area, string name, Action<ListParts<TPage>>? moreButtons = null)
        where TPage : AlarmListPage<TItem, TAlarm> where TItem : AlarmListItem<TAlarm> where TAlarm : class
    {
        var l = new ListParts<TPage> { go = PageObject(area, name) };
        var t = l.T;
        l.selectSe = Se(l.go, SeTag.Decision);
        l.cancelSe = Se(l.go, SeTag.MenuCancel);

        l.select = Button(t, "Select", AlarmListPage<TItem, TAlarm>.SelectLabel, new Vector2(-240, 445), new Vector2(190, 72), () => l.page[0].OnSelect(), ImageTag.Button_no_M);
        Button(t, "Add", "追加", new Vector2(-30, 445), new Vector2(190, 72), () => l.page[0].OnAdd());
        // Runs before the delete button is made, so that button is the later sibling and is drawn
        // above whatever is added here. The wake-up list puts its setting button on exactly the
        // same spot and at the same size.
        moreButtons?.Invoke(l);
        l.delete = Button(t, "Delete", "削除", new Vector2(220, 445), new Vector2(220, 72), () => l.page[0].OnDelete()).GameObject;
        // Starts hidden, so a button sharing its place can be seen and clicked in the meantime.
        l.delete.SetActive(false);

        l.scroll = Rect(t, "List", new Vector2(0, -45), new Vector2(690, 890));
        // Nearly invisible, but it gives the list a graphic to catch drags that start beside or
        // below the rows.
        CardImage(l.scroll.GameObject, null, new Color(1, 1, 1, 0.001f));
        l.scroll.GameObject.AddComponent<RectMask2D>();
        // Has no height yet and no layout group, unlike the pickers' list. Nothing in this method
        // sizes it or places rows, so that is left to the page that receives it.
        l.content = TopBand(l.scroll.Transform, "Content", 0, 0);
        l.scroll.GameObject.AddComponent<ScrollRect>(s => { s.Content = l.content; s.Viewport = l.scroll; });
        l.noAlarm = Label(l.scroll.Transform, "NoAlarm", "アラームがありません", 32, Vector2.Zero, new Vector2(600, 80)).GameObject;
        // Created after the content and the empty-list label, so while active it lies over them
        // and takes the clicks meant for the rows. It starts inactive.
        l.overlay = GameObject.CreateUI("Overlay", l.scroll.Transform);
        l.overlay.RectTransform!.Stretch();
        l.overlay.AddComponent<GraphicRayreciever>();
        l.overlay.SetActive(false);
        return l;
    }

    /// <summary>The list page itself on the shell's object; <paramref name="init"/> gives it what only it has.</summary>
    private static TPage ListPage<TPage, TItem, TAlarm>(ListParts<TPage> l, Parts p, RectTransform tabTarget, Prefab template, Action<TPage> init)
        where TPage : AlarmListPage<TItem, TAlarm>, new() where TItem : AlarmListItem<TAlarm> where TAlarm : class
    {
        // The assignment happens when AddComponent returns, so code run from the initialiser must
        // use x; the slot is still null at that point.
        l.page[0] = l.go.AddComponent<TPage>(x =>
        {
            x.scene = p.scene;
            x.itemTemplate = template;
            x.itemParent = l.content;
            x.controller = p.controller;
            x.noAlerm = l.noAlarm;
            x.tabController = p.tabs;
            x.tabTarget = tabTarget;
            x.selectButton = l.select;
            x.deleteButton = l.delete;
            x.overlay = l.overlay;
            x.selectSe = l.selectSe;
            x.cancelSe = l.cancelSe;
            // Comes last, so the caller's part sees the common fields already set and could
            // replace them.
            init(x);
        });
        return l.page[0];
    }

    /// <summary>A row of an alarm list; <paramref name="clipTitle"/> for a title the user types, which may run past its room.</summary>
    private static Prefab RowTemplate<TItem, TAlarm>(string name, ISoundEffect selectSe, ISoundEffect cancelSe, bool clipTitle)
        where TItem : AlarmListItem<TAlarm>, new() where TAlarm : class => new(name, parent =>
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // A row is 20 narrower than the list's content: 670 in the 690-wide list, with 10 free at
        // either side. Its anchors and pivot are at the top, so its y position counts down from
        // the content's top edge.
        rt.SizeDelta = new Vector2(-20, RowHeight);
        var img = CardImage(go, null, Card);
        var button = go.AddComponent<Button>(b => b.TargetGraphic = img);
        Text title;
        if (clipTitle)
        {
            var titleHolder = Rect(go.Transform, "TitleHolder", new Vector2(-70, 30), new Vector2(440, 46));
            titleHolder.GameObject.AddComponent<RectMask2D>();
            // Rich text is off here and in the other branch, so tags typed into an alarm's name
            // show as plain characters and do not change how the row looks.
            title = Label(titleHolder.Transform, "Title", "", 28, Vector2.Zero, new Vector2(440, 46), TextAnchor.MiddleLeft, rich: false);
        }
        else title = Label(go.Transform, "Title", "", 28, new Vector2(-70, 30), new Vector2(440, 46), TextAnchor.MiddleLeft, rich: false);
        var hour = Label(go.Transform, "Hour", "", 52, new Vector2(-230, -20), new Vector2(90, 70), TextAnchor.MiddleRight, ColorTag.Yes_main);
        Label(go.Transform, "Colon", ":", 48, new Vector2(-170, -20), new Vector2(30, 70), TextAnchor.MiddleCenter, ColorTag.Yes_main);
        var minute = Label(go.Transform, "Minute", "", 52, new Vector2(-110, -20), new Vector2(90, 70), TextAnchor.MiddleLeft, ColorTag.Yes_main);
        var sw = Switch(go.Transform, "Enable", new Vector2(250, 0));
        var box = Rect(go.Transform, "CheckBox", new Vector2(-300, 0), new Vector2(64, 64));
        var boxImg = CardImage(box.GameObject, null, new Color(0.85f, 0.8f, 0.82f));
        var boxButton = box.GameObject.AddComponent<Button>(b => b.TargetGraphic = boxImg);
        var tick = Rect(box.Transform, "Image", Vector2.Zero, new Vector2(44, 44));
        CardImage(tick.GameObject, ColorTag.Yes_main, Accent).RaycastTarget = false;
        tick.GameObject.SetActive(false);
        // The check box and its tick start hidden, as two separate objects: the box can appear
        // with the tick still off. The item gets the box alone.
        box.GameObject.SetActive(false);
        var item = go.AddComponent<TItem>(i =>
        {
            i.title = title;
            i.hour = hour;
            i.minute = minute;
            i.enable = sw;
            i.checkBox = box.GameObject;
            // The sounds belong to the list page, so all rows made from this template share them
            // and add no sources of their own.
            i.toggleSe = selectSe;
            i.cancelSe = cancelSe;
        });
        // Attached after the item exists, because a method group binds to the object at once. The
        // slot trick used for the page would not be needed here, as the item is already at hand.
        button.OnClick.AddListener(item.OnClick);
        boxButton.OnClick.AddListener(item.OnClickCheckBox);
        return go;
    });

    // ---- wake-up list ----

    private static WakeupAlarmNewListPage BuildListPage(RectTransform area, Parts p, WakeUpAlarmNewSettings editor)
    {
        // Assigned inside the delegate that ListShell calls before it returns, so it is set by the
        // time the page's initialiser reads it.
        GameObject setting = null!;
        var l = ListShell<WakeupAlarmNewListPage, NewWakeUpAlarmItem, AlarmSettings.NewWakeUpAlarm>(area, "WakeUpNewList", shell =>
            setting = Button(shell.T, "Setting", "睡眠設定", new Vector2(220, 445), new Vector2(220, 72), () => shell.page[0].OnSetting(), ImageTag.Button_no_M).GameObject);
        // the list as made is the closed-panel layout; the open layout is worked out from it
        var template = RowTemplate<NewWakeUpAlarmItem, AlarmSettings.NewWakeUpAlarm>("AlarmRow", l.selectSe, l.cancelSe, clipTitle: true);

        // the sliding panel, anchored to the page's bottom; its rows hang from its top
        var panel = GameObject.CreateUI("SleepSetting", l.T).RectTransform!;
        // Anchored and pivoted at the middle of the bottom edge, so a y of 0 rests the panel on
        // the page's bottom and lower values slide it out of view. It is made after the list and
        // so is drawn over it.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(700, PanelHeight);
        panel.AnchoredPosition = Vector2.Zero;
        CardImage(panel.GameObject, null, Card);
        Transform Row(string name, float top, float height) => TopBand(panel.Transform, name, top, height, 10).Transform;
        var sleep = SleepRows(Row, SleepRowSizes.Panel);
        // The fourth row of the panel: it starts at 430, where the breath row ends, and its 90
        // units reach the panel's height of 520. The single alarm's page has no such row.
        var selectorRow = Row("MusicSelector", 430, SelectorHeight);
        var selector = ChooserRow(selectorRow, "Selector", "曲", Vector2.Zero, 660, out var musicName);
        selector.OnClick.AddListener(() => l.page[0].OnBGMEdit());

        return ListPage<WakeupAlarmNewListPage, NewWakeUpAlarmItem, AlarmSettings.NewWakeUpAlarm>(l, p, p.tab1, template, x =>
        {
            x.scroll = l.scroll;
            // The editor is opened from this list, so it has to be built already when the list
            // page is made.
            x.settingsSubPage = editor;
            x.scheduleHourScroll = sleep.BedHour;
            x.scheduleMinuteScroll = sleep.BedMinute;
            x.sleepSettingroot = panel;
            x.sleepBGM = sleep.SleepBgm;
            x.sleepBGMTimeScroll = sleep.PlayTime;
            x.sleepBreath = sleep.Breath;
            // The whole row is handed over and not just the button, so the page can hide or show
            // the row as one.
            x.sleepBGMselector = selectorRow.GameObject;
            x.soundText = musicName;
            // Read from Parts during the build, so the sleep music page must have been created and
            // stored there before.
            x.sleepBGMPage = p.sleepBgm;
            x.settingButton = setting;
        });
    }

    /// <summary>Where the bedtime, sleep music and breath rows go and how tall they are.</summary>
    private sealed record SleepRowSizes(float BedTop, float BedHeight, float BedDrum, float MusicTop, float MusicHeight, float PlayDrum,
        float BreathTop, float BreathHeight)
    {
        /// <summary>In the list's sliding panel.</summary>
        public static readonly SleepRowSizes Panel = new(0, 180, 160, 180, 160, 140, 340, 90);
        /// <summary>On the single alarm's page, below the alarm.</summary>
        public static readonly SleepRowSizes Single = new(530, 140, 135, 675, 130, 120, 808, 80);
    }

    /// <summary>
    /// Carries the controls of the sleep rows back to the page builder, which assigns them to its
    /// own page type; this keeps SleepRows independent of both pages.
    /// </summary>
    private sealed record SleepParts(VerticalScroll BedHour, VerticalScroll BedMinute, Toggle SleepBgm, VerticalScroll PlayTime, Toggle Breath);

    /// <summary>The bedtime, the sleep music with its play time, and the breath, each in a row <paramref name="row"/> makes.</summary>
    private static SleepParts SleepRows(Func<string, float, float, Transform> row, SleepRowSizes z)
    {
        // The row maker decides which parent the bands hang from and the sizes decide where, so
        // this method holds no assumption about the page. Tops count downwards from the parent's
        // top edge.
        var bed = row("Bedtime", z.BedTop, z.BedHeight);
        Label(bed, "Caption", "就寝時刻", 30, new Vector2(-220, 0), new Vector2(200, 70), TextAnchor.MiddleLeft);
        // The drums cover -20 to 100 and 140 to 260, which leaves exactly the 40 units of the
        // colon's box between them.
        var bedHour = TimeDrum(bed, "BedHour", new Vector2(40, 0), new Vector2(120, z.BedDrum), 24);
        Colon(bed, new Vector2(120, 0));
        var bedMinute = TimeDrum(bed, "BedMinute", new Vector2(200, 0), new Vector2(120, z.BedDrum), 60);
        var music = row("SleepMusic", z.MusicTop, z.MusicHeight);
        var sleepBgm = Check(music, "SleepBGM", "おやすみBGM", new Vector2(-150, 0), new Vector2(340, 80));
        // A drum in whole hours, as the caption beside it says. It is limited, unlike the clock
        // drums, which leave that flag at false.
        var playTime = TimeDrum(music, "PlayTime", new Vector2(130, 0), new Vector2(110, z.PlayDrum), AlarmValues.PlayTimeCount, limited: true);
        // Needs the finished drum, so it follows TimeDrum. Both pages get it through this method
        // and need no call of their own.
        AlarmValues.KeepOffZero(playTime);
        Label(music, "Hours", "時間", 28, new Vector2(230, 0), new Vector2(90, 70));
        var breathRow = row("Breath", z.BreathTop, z.BreathHeight);
        var breath = Check(breathRow, "SleepBreath", "寝息", new Vector2(-150, 0), new Vector2(340, 76));
        return new SleepParts(bedHour, bedMinute, sleepBgm, playTime, breath);
    }

    /// <summary>An on/off switch: "ON" on the skin's colour while on, "OFF" on grey while off.</summary>
    private static Toggle Switch(Transform parent, string name, Vector2 pos)
    {
        var rt = Rect(parent, name, pos, new Vector2(130, 64));
        // The hit graphic belongs to the switch itself. The face images ignore raycasts because
        // ToggleObject swaps the faces, and a click has to land in either state.
        var hit = rt.GameObject.AddComponent<GraphicRayreciever>();
        var on = GameObject.CreateUI("On", rt.Transform);
        on.RectTransform!.Stretch();
        CardImage(on, ColorTag.Yes_main, Accent).RaycastTarget = false;
        var onText = GameObject.CreateUI("Text", on.Transform);
        onText.RectTransform!.Stretch();
        onText.AddComponent<Text>(x => { x.Value = "ON"; x.FontSize = 28; x.Alignment = TextAnchor.MiddleCenter; x.Color = Color.White; });
        var off = GameObject.CreateUI("Off", rt.Transform);
        off.RectTransform!.Stretch();
        CardImage(off, ColorTag.Deactive_sub, new Color(0.8f, 0.78f, 0.8f)).RaycastTarget = false;
        // Made with Label, so this text follows the skin's main text colour, while the ON text
        // above has no SkinColor and stays white.
        Label(off.Transform, "Text", "OFF", 28, Vector2.Zero, new Vector2(130, 64));
        var toggle = rt.GameObject.AddComponent<Toggle>(t => t.TargetGraphic = hit);
        // Both faces have to exist before this point, since ToggleObject is given them directly.
        // The toggle has no Graphic of its own, so the look of the switch depends on this
        // component.
        rt.GameObject.AddComponent<ToggleObject>(o => { o.onObject = on; o.offObject = off; });
        return toggle;
    }
}
