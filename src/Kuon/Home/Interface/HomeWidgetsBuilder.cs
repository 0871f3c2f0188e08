/*
 * Builds the home's widget tree in code and connects it to the scene. Build runs one private step
 * per widget, collects the resulting components in a Widgets object, and then hands them to
 * HomeUI's fields and visibility groups and to the scene's events. The steps share small helpers
 * for labels, plates, badges and function buttons, which place everything by fixed offsets and
 * leave most colours to SkinColor tags. Children are created in drawing order, so a background
 * comes before the texts that lie on it.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Weather;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using static Kuon.Home.Interface.HomeInterfaceBuilder;

namespace Kuon.Home.Interface;

/// <summary>Makes the home's widgets: the clock with the weather mark and the notification strip, the function panel,
/// the tips dialog and the word list.</summary>
public static class HomeWidgetsBuilder
{
    /// <summary>
    /// Distance from the top of the parent to the clock, which leaves a gap of 12 under the header.
    /// </summary>
    public const float ClockTop = HeaderSystemHeight + 12;
    public const float FunctionBottom = 320;
    /// <summary>The clock's and the strip's plates let the room show through a little; their texts are made to read
    /// on them over any room, day or night.</summary>
    public const float PlateAlpha = 0.85f;

    /// <summary>
    /// The fields start as null and are filled step by step during Build, so the object is complete
    /// only once Build returns. The clock step sets four of them: the clock, both notification rows
    /// and the root.
    /// </summary>
    public sealed class Widgets
    {
        public TimeInfo Clock = null!;
        public AlarmNotification NextAlarm = null!;
        public SituationNotification Reminder = null!;
        public Functions Functions = null!;
        public HomeTips Tips = null!;
        public VoiceRecoWordDialog Words = null!;
        public GameObject ClockRoot = null!;
    }

    /// <summary>
    /// Meant to run once for a given HomeUI and scene: the group lists and events are added to, not
    /// replaced, so a second call would leave the first set of widgets registered beside the new
    /// one.
    /// </summary>
    public static Widgets Build(Transform parent, Transform dialogs, HomeUI homeUI, GameScene scene)
    {
        var w = new Widgets();
        Clock(parent, w);
        FunctionPanel(parent, w, homeUI);
        w.Tips = TipsDialog(dialogs);
        w.Words = WordList(dialogs, parent, scene);
        homeUI.timeInfo = w.Clock; homeUI.functions = w.Functions; homeUI.homeTips = w.Tips; homeUI.voiceRecoWordDialog = w.Words;
        // From here on the widgets join the groups HomeUI toggles. The clock root goes with both
        // the header switch and the fashion show.
        homeUI.switchOffUi.Add(w.ClockRoot);
        // This group follows the home state, so the function panel shows in the wait state and is
        // hidden when another state begins.
        homeUI.alarmOffUi.Add(w.Functions.GameObject);
        homeUI.fashionOffUi.Add(w.ClockRoot);
        // The function panel is kept out of fashionOffUi because HomeUI treats it separately: it
        // remembers whether the panel was active and restores that, where the list would simply
        // switch it on.
        homeUI.functionOffUi = w.Functions.GameObject;
        // The handlers are methods of the widgets, so the scene keeps references to them for as
        // long as they stay subscribed. The next alarm row listens only for the end of the
        // tutorial, while the reminder listens for that and for state changes.
        scene.changeState += w.Clock.OnChangeState;
        scene.changeState += w.Reminder.ChangeState;
        scene.onEndTutorial += w.NextAlarm.OnEndTutorial;
        scene.onEndTutorial += w.Reminder.OnEndTutorial;
        scene.AddDialog(w.Words);
        return w;
    }

    /// <summary>
    /// Without an anchor the label hangs from the parent's top left corner, so a negative y moves
    /// it down. Button captions pass (0.5, 0.5) to be centred instead. A SkinColor is always added
    /// and supplies the colour, and callers that need it fetch it from the returned text's object.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size, Vector2 box, Vector2 pos, TextAnchor align, ColorTag color, Vector2? anchor = null)
    {
        var go = GameObject.CreateUI(name, parent);
        Anchor(go.RectTransform!, anchor ?? new Vector2(0, 1), anchor ?? new Vector2(0, 1), box, pos);
        var t = go.AddComponent<Text>(x => { x.Value = value; x.FontSize = size; x.Alignment = align; });
        go.AddComponent<SkinColor>(s => s.colorTag = color);
        return t;
    }

    /// <summary>
    /// Fills ClockRoot, Clock, NextAlarm and Reminder. The date and time are split into separate
    /// labels so that each number can be set alone; the colon and slashes are fixed and no
    /// reference to them is kept.
    /// </summary>
    private static void Clock(Transform parent, Widgets w)
    {
        var root = GameObject.CreateUI("Clock", parent);
        Anchor(root.RectTransform!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(420, 280), new Vector2(16, -ClockTop));
        w.ClockRoot = root;
        var clock = root.AddComponent<TimeInfo>();
        var t = root.Transform;
        // Created before the labels so that it is drawn beneath them. Its width of 272 covers the
        // time row, whose last label, the seconds, runs from 218 to 268. The weather mark begins
        // at 280, outside the plate.
        Plate(t, new Vector2(272, 112), Vector2.Zero);
        clock.hourText = Label(t, "Hour", "00", 72, new Vector2(96, 80), new Vector2(0, -30), TextAnchor.MiddleRight, ColorTag.Text_Time);
        Label(t, "Colon", ":", 64, new Vector2(24, 80), new Vector2(96, -26), TextAnchor.MiddleCenter, ColorTag.Text_Time);
        clock.minuteText = Label(t, "Minute", "00", 72, new Vector2(96, 80), new Vector2(120, -30), TextAnchor.MiddleLeft, ColorTag.Text_Time);
        clock.secondText = Label(t, "Second", "00", 32, new Vector2(50, 40), new Vector2(218, -64), TextAnchor.MiddleLeft, ColorTag.Text_Time);
        clock.yearText = Label(t, "Year", "2000", 26, new Vector2(64, 32), new Vector2(4, 0), TextAnchor.MiddleLeft, ColorTag.Text_Time);
        Label(t, "Slash1", "/", 26, new Vector2(14, 32), new Vector2(66, 0), TextAnchor.MiddleCenter, ColorTag.Text_Time);
        clock.monthText = Label(t, "Month", "01", 26, new Vector2(34, 32), new Vector2(80, 0), TextAnchor.MiddleLeft, ColorTag.Text_Time);
        Label(t, "Slash2", "/", 26, new Vector2(14, 32), new Vector2(112, 0), TextAnchor.MiddleCenter, ColorTag.Text_Time);
        clock.dayText = Label(t, "Day", "01", 26, new Vector2(34, 32), new Vector2(126, 0), TextAnchor.MiddleLeft, ColorTag.Text_Time);
        clock.dayOfWeekText = Label(t, "DayOfWeek", "Sun", 26, new Vector2(60, 32), new Vector2(164, 0), TextAnchor.MiddleLeft, ColorTag.Text_Time);

        var icon = GameObject.CreateUI("WeatherIcon", t);
        Anchor(icon.RectTransform!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(72, 72), new Vector2(280, -28));
        icon.AddComponent<Image>(i => { i.Sprite = InterfaceArt.Dot; i.RaycastTarget = false; });
        icon.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        var iconText = Label(icon.Transform, "Mark", "－", 40, new Vector2(72, 72), Vector2.Zero, TextAnchor.MiddleCenter, ColorTag.Text_main, new Vector2(0.5f, 0.5f));
        clock.weatherIconBox = icon.AddComponent<WeatherIconBox>(b => b.icon = iconText);

        // the strip under the clock: next alarm, then the nearest reminder
        var strip = GameObject.CreateUI("Notification", t);
        // Starts 4 below the plate, which is 112 high. Two rows of 48 with a spacing of 6 take 102
        // of the 130 available.
        Anchor(strip.RectTransform!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(420, 130), new Vector2(0, -116));
        // The group is added switched off, so it does not arrange the rows while it stays that
        // way.
        strip.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 6; v.ChildForceExpandHeight = false; v.ChildForceExpandWidth = false; v.Enabled = false; });
        clock.notification = strip.RectTransform;

        var alarm = Item(strip.Transform, "NextAlarm");
        var at = alarm.Transform;
        Label(at, "Mark", "⏰", 26, new Vector2(36, 44), new Vector2(8, 0), TextAnchor.MiddleCenter, ColorTag.Text_main);
        // The labels are laid out left to right by hand, each starting at or after the end of the
        // one before: the hour covers 186 to 220, the colon 220 to 232 and the minute 232 to 266,
        // inside a row 330 wide. Widening one means moving those that follow.
        var alarmItem = alarm.AddComponent<AlarmNotification>(a =>
        {
            a.dayOfWeekText = Label(at, "DayOfWeek", "Sun.", 24, new Vector2(64, 44), new Vector2(48, 0), TextAnchor.MiddleLeft, ColorTag.Text_main);
            a.dayText = Label(at, "Day", "1/1", 24, new Vector2(70, 44), new Vector2(112, 0), TextAnchor.MiddleLeft, ColorTag.Text_main);
            a.hourText = Label(at, "Hour", "00", 24, new Vector2(34, 44), new Vector2(186, 0), TextAnchor.MiddleRight, ColorTag.Text_main);
            Label(at, "Colon", ":", 24, new Vector2(12, 44), new Vector2(220, 0), TextAnchor.MiddleCenter, ColorTag.Text_main);
            a.minuteText = Label(at, "Minute", "00", 24, new Vector2(34, 44), new Vector2(232, 0), TextAnchor.MiddleLeft, ColorTag.Text_main);
            // Both rows get the same clock instance.
            a.timeInfo = clock;
        });
        w.NextAlarm = alarmItem;

        var remind = Item(strip.Transform, "Reminder");
        var rt = remind.Transform;
        var reminder = remind.AddComponent<SituationNotification>(s =>
        {
            s.categoryText = Label(rt, "Category", "", 24, new Vector2(200, 44), new Vector2(8, 0), TextAnchor.MiddleLeft, ColorTag.Text_main);
            // Takes the warning colour and a larger size so that the remaining number stands out
            // from the category and the unit around it.
            s.minuteText = Label(rt, "Minute", "", 30, new Vector2(60, 44), new Vector2(210, 0), TextAnchor.MiddleRight, ColorTag.Warn_main);
            Label(rt, "Unit", "分", 24, new Vector2(40, 44), new Vector2(272, 0), TextAnchor.MiddleLeft, ColorTag.Text_main);
            s.timeInfo = clock;
        });
        w.Reminder = reminder;
        w.Clock = clock;
    }

    /// <summary>
    /// The rect size and the preferred layout size are the same 330 by 48, so a row keeps its size
    /// whether or not the strip's layout group is active. Change both together.
    /// </summary>
    private static GameObject Item(Transform strip, string name)
    {
        var go = GameObject.CreateUI(name, strip);
        go.RectTransform!.SizeDelta = new Vector2(330, 48);
        go.AddComponent<LayoutElement>(l => { l.PreferredHeight = 48; l.PreferredWidth = 330; });
        // The zero size is only a filler, since Stretch then fits the plate to the row. It comes
        // before the labels the caller adds, so they are drawn over it.
        Plate(go.Transform, Vector2.Zero, Vector2.Zero).RectTransform!.Stretch();
        return go;
    }

    /// <summary>A plate of the skin's window colour under the texts that follow it.</summary>
    private static GameObject Plate(Transform parent, Vector2 size, Vector2 pos)
    {
        var go = GameObject.CreateUI("Plate", parent);
        Anchor(go.RectTransform!, new Vector2(0, 1), new Vector2(0, 1), size, pos);
        go.AddComponent<Image>(i => i.RaycastTarget = false);
        go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        // The group fades the plate alone, because the texts are its siblings and not its
        // children. Keeping the opacity here also leaves the image colour to SkinColor.
        go.AddComponent<CanvasGroup>(g => g.Alpha = PlateAlpha);
        return go;
    }

    /// <summary>
    /// The round button sits at the right of a host 400 wide and takes 96, which leaves 304 for the
    /// row of 292 at the left and a gap of 12 between them.
    /// </summary>
    private static void FunctionPanel(Transform parent, Widgets w, HomeUI homeUI)
    {
        var host = GameObject.CreateUI("Functions", parent);
        Anchor(host.RectTransform!, new Vector2(1, 0), new Vector2(1, 0), new Vector2(400, 110), new Vector2(-16, FunctionBottom));
        // The name given to the clips has to match the child created below as Root; rename both or
        // neither.
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
        // Added before the buttons because their click handlers are methods of this component. Its
        // button and badge references are filled in further down, once those objects exist.
        var functions = host.AddComponent<Functions>(f => { f.anime = animator; f.homeUI = homeUI; f.myRectTransform = host.RectTransform; });

        var open = GameObject.CreateUI("FunctionButton", host.Transform);
        Anchor(open.RectTransform!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(96, 96), Vector2.Zero);
        open.AddComponent<Image>(i => i.Sprite = InterfaceArt.Dot);
        var openImage = open.AddComponent<SkinImage>(s => s.spriteTag = ImageTag.Button_yes_M);
        open.AddComponent<Button>().OnClick.AddListener(functions.OnClickFunctionIcon);
        // The skin component is there because Label adds one to each label it makes; a caption
        // built another way would need its own.
        var openSkin = Label(open.Transform, "Text", "機能", 28, new Vector2(96, 96), Vector2.Zero, TextAnchor.MiddleCenter, ColorTag.Yes_sub, new Vector2(0.5f, 0.5f))
            .GameObject.GetComponent<SkinColor>()!;
        var badge = Badge(open.Transform);
        functions.functionButton = open; functions.badge = badge; functions.badgeColor = openSkin; functions.badgeImage = openImage;

        var root = GameObject.CreateUI("Root", host.Transform);
        Anchor(root.RectTransform!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(292, 110), Vector2.Zero);
        root.AddComponent<CanvasGroup>();
        // The row starts closed, and only the round button shows.
        root.SetActive(false);
        // The last number is the slot from the left. Slots 0 to 2 end at 286 within the row's 292;
        // a fourth would start at 294 and run under the round button, so the row and the host
        // would have to grow first.
        var diet = FunctionButton<DietButtonController>(root.Transform, "Diet", "ダイエット", 0, functions);
        diet.button!.OnClick.AddListener(functions.OnChangeDiet);
        var timer = FunctionButton<KitchenTimerButtonController>(root.Transform, "KitchenTimer", "タイマー", 1, functions);
        timer.button!.OnClick.AddListener(functions.OnChangeKitchenTimer);
        var weather = FunctionButton<WeatherButtonController>(root.Transform, "Weather", "天気", 2, functions);
        // The popup is read from HomeUI at the click and not here, so it may be assigned after
        // Build. While it is null the click does nothing. The other two buttons go through the
        // function panel instead.
        weather.button!.OnClick.AddListener(() => homeUI.WeatherHomePopup?.Show(true, null, null));
        w.Functions = functions;
    }

    /// <summary>
    /// Starts hidden; the component that receives it decides when it shows. It takes no raycasts,
    /// so a tap on it still reaches the button below.
    /// </summary>
    private static GameObject Badge(Transform parent)
    {
        var badge = GameObject.CreateUI("Badge", parent);
        Anchor(badge.RectTransform!, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(24, 24), new Vector2(-10, -10));
        badge.AddComponent<Image>(i => { i.Sprite = InterfaceArt.Dot; i.RaycastTarget = false; });
        badge.AddComponent<SkinColor>(s => s.colorTag = ColorTag.New_main);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Makes one button of the row and gives it the controller type the caller names. Slots are 98
    /// apart for a width of 90, so index 2 covers 196 to 286. The click is not connected here: the
    /// caller does that through the controller's button field.
    /// </summary>
    private static T FunctionButton<T>(Transform parent, string name, string label, int index, Functions functions) where T : FunctionButtonController, new()
    {
        var go = GameObject.CreateUI(name, parent);
        Anchor(go.RectTransform!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(index * 98, 0));
        go.AddComponent<Image>(i => i.Color = Color.White);
        var image = go.AddComponent<SkinImage>(s => s.spriteTag = ImageTag.Button_no_M);
        var button = go.AddComponent<Button>();
        var color = Label(go.Transform, "Text", label, 17, new Vector2(90, 90), Vector2.Zero, TextAnchor.MiddleCenter, ColorTag.No_sub, new Vector2(0.5f, 0.5f))
            .GameObject.GetComponent<SkinColor>()!;
        var badge = Badge(go.Transform);
        // Added last, since it takes references to the badge, image, caption colour and button
        // made above.
        return go.AddComponent<T>(c => { c.badge = badge; c.badgeImage = image; c.badgeColor = color; c.function = functions; c.button = button; });
    }

    /// <summary>
    /// Takes the standard dialog panel with three text slots and adds the switch for not showing a
    /// tip again. The slot order must stay as it is, because HomeTips passes its title, subtitle
    /// and text in that order.
    /// </summary>
    private static HomeTips TipsDialog(Transform dialogs)
    {
        return DialogPanels.BuildPanel<HomeTips>(dialogs, "HomeTips", [DialogPanels.SlotKind.Title, DialogPanels.SlotKind.Tips, DialogPanels.SlotKind.Content], tips =>
        {
            // Index 2 is the content slot. Its parent is the container the toggle joins, so the
            // toggle takes part in the same layout as the texts.
            var window = tips.textsUi[2]!.Transform.Parent!;
            tips.tipsText = tips.textsUi[2];
            var toggleGo = GameObject.CreateUI("Toggle", window);
            toggleGo.RectTransform!.SizeDelta = new Vector2(400, 56);
            // The layout works from these heights, and the minimum keeps the row from being
            // squeezed when the texts are long.
            toggleGo.AddComponent<LayoutElement>(l => { l.PreferredHeight = 56; l.MinHeight = 56; });
            var box = GameObject.CreateUI("Box", toggleGo.Transform);
            Anchor(box.RectTransform!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(10, 0));
            box.AddComponent<Image>(i => i.Color = DialogPanels.TipsColor);
            var check = GameObject.CreateUI("Check", box.Transform);
            Anchor(check.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(28, 28), Vector2.Zero);
            var checkImage = check.AddComponent<Image>(i => { i.Color = DialogPanels.ButtonColor; i.RaycastTarget = false; });
            var text = GameObject.CreateUI("Text", toggleGo.Transform);
            Anchor(text.RectTransform!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(340, 56), new Vector2(60, 0));
            text.AddComponent<Text>(t => { t.Value = "次回から表示しない"; t.FontSize = 24; t.Alignment = TextAnchor.MiddleLeft; t.Color = DialogPanels.TextColor; });
            // The check mark is the toggle's graphic, so it follows the on state. The call after
            // this sets the state to off without raising the change event.
            var toggle = toggleGo.AddComponent<Toggle>(t => t.Graphic = checkImage);
            toggle.SetIsOnWithoutNotify(false);
            // A new child is last, and this moves it one place up, in front of the child that was
            // last before. With five children it goes from index 4 to 3.
            toggleGo.Transform.SetSiblingIndex(window.Children.Count - 2);
            tips.toggle = toggle;
            // HomeTips rebuilds this layout after each show, as the picture and the toggle come
            // and go with the tip.
            tips.layoutRoot = tips.layout;
        });
    }

    /// <summary>
    /// Builds the word list under the dialogs and its opening button under the home's own parent.
    /// The dialog component sits on a host that stays active, while the panel below it is what gets
    /// hidden, so the button can still call Open on it.
    /// </summary>
    private static VoiceRecoWordDialog WordList(Transform dialogs, Transform parent, GameScene scene)
    {
        var host = GameObject.CreateUI("VoiceRecoWords", dialogs);
        host.RectTransform!.Stretch();
        var panel = GameObject.CreateUI("Panel", host.Transform);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var box = GameObject.CreateUI("Box", panel.Transform);
        Anchor(box.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(620, 940), Vector2.Zero);
        // the words take the skin's text colours, so the box takes its window colour
        box.AddComponent<Image>(i => i.Color = DialogPanels.WindowColor);
        box.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        var title = GameObject.CreateUI("Title", box.Transform);
        Anchor(title.RectTransform!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(560, 64), new Vector2(0, -16));
        title.AddComponent<Text>(t => { t.Value = "クオンがわかることば"; t.FontSize = 34; t.Alignment = TextAnchor.MiddleCenter; t.Color = DialogPanels.TitleColor; });
        title.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        var dialog = host.AddComponent<VoiceRecoWordDialog>(d => { d.dialogObject = panel; d.gameScene = scene; });
        // Counts the words placed, apart from the index i, so that the skipped word leaves no hole
        // in the two columns.
        int row = 0;
        for (int i = 0; i < VoiceRecoWordDialog.VoiceWordKnown.Length; i++)
        {
            // The arrays keep the word's own index, so this entry gets neither a text nor a colour
            // here, and code that walks them has to allow for that.
            if (i == VoiceRecoWordDialog.HiddenIndex) continue;
            int col = row % 2, line = row / 2;
            var go = GameObject.CreateUI("Word" + i, box.Transform);
            Anchor(go.RectTransform!, new Vector2(0, 1), new Vector2(0, 1), new Vector2(280, 66), new Vector2(24 + col * 290, -96 - line * 70));
            // Only size and alignment are set; the text itself is left for the dialog to fill in.
            dialog.texts[i] = go.AddComponent<Text>(t => { t.FontSize = 28; t.Alignment = TextAnchor.MiddleLeft; });
            dialog.colors[i] = go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
            row++;
        }
        var close = GameObject.CreateUI("Close", box.Transform);
        Anchor(close.RectTransform!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, 70));
        close.AddComponent<Image>(i => i.Color = DialogPanels.ButtonColor);
        close.AddComponent<Button>().OnClick.AddListener(dialog.OnClick);
        var ct = GameObject.CreateUI("Text", close.Transform);
        ct.RectTransform!.Stretch();
        ct.AddComponent<Text>(t => { t.Value = "閉じる"; t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        // Hidden once its contents are complete; the list appears through the dialog's Open.
        panel.SetActive(false);

        // its button beside the header switch
        var open = GameObject.CreateUI("VoiceWordsButton", parent);
        // Hangs from the top right corner, 20 below the header, with 116 left free at its right.
        Anchor(open.RectTransform!, new Vector2(1, 1), new Vector2(1, 1), new Vector2(88, 88), new Vector2(-116, -HeaderSystemHeight - 20));
        open.AddComponent<Image>(i => i.Color = Color.White);
        open.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        open.AddComponent<Button>().OnClick.AddListener(dialog.Open);
        Label(open.Transform, "Text", "ことば", 22, new Vector2(88, 88), Vector2.Zero, TextAnchor.MiddleCenter, ColorTag.Text_main, new Vector2(0.5f, 0.5f));
        return dialog;
    }
}
