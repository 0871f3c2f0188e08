/*
 * Builds the weather popup and the waiting sign in code, as trees of UI objects under a given
 * parent. Build wraps BuildObjects in a batch; that method lays out the window from top to bottom,
 * makes the tabs and their sheets, and then hands the finished pieces to the popup component.
 * BuildWait adds the sign afterwards, and Parts returns the components to the caller. The popup
 * also receives two prefabs, one for a day and one for a slot. Place, Label, Icon and ArrowButton
 * hold the shared positioning rules.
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
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Weather.Popup;

/// <summary>Makes the weather popup and the home's waiting sign; the popup's window is sized for the 720-wide canvas.</summary>
public static class WeatherPopupBuilder
{
    /// <summary>
    /// The rows are placed by fixed distances from the window's top: days from 222 to 514, tabs
    /// from 530 to 602, sheets from 612 to 904, buttons from 966. A change to one height means
    /// moving the rows below it.
    /// </summary>
    public const float WindowWidth = 660;
    public const float WindowHeight = 1090;
    public const float DayWidth = 296, DayHeight = 292;
    /// <summary>
    /// Five slots of 120 fill the 600 of SheetWidth exactly, which is what the week sheet and the
    /// visible part of the hour strip rely on.
    /// </summary>
    public const float SlotWidth = 120, SheetHeight = 292;
    public const float SheetWidth = 600;
    /// <summary>
    /// The index is shared: name, tab, sheet and value handler with the same number belong
    /// together.
    /// </summary>
    public static readonly string[] TabNames = ["3時間ごと", "週間天気"];
    public const string WaitText = "天気予報を確認しています…";

    private static readonly Color Card = new(1f, 0.94f, 0.95f);
    private static readonly Color Line = new(0.85f, 0.78f, 0.8f);
    private static readonly Color Ink = DialogPanels.TextColor;
    private static readonly Color Heading = DialogPanels.TitleColor;

    public sealed class Parts
    {
        /// <summary>
        /// BuildObjects fills all three before it returns, so callers never meet the null
        /// placeholders.
        /// </summary>
        public WeatherHomePopup Popup = null!;
        public WeatherTabController Tabs = null!;
        public WeatherWait Wait = null!;
    }

    /// <summary>The popup under <paramref name="parent"/> and the waiting sign over it.</summary>
    public static Parts Build(Transform parent)
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        // The finally block closes the batch even when building throws, so the world is not left
        // inside it.
        try { return BuildObjects(parent); }
        finally { world.EndBatch(); }
    }

    private static Parts BuildObjects(Transform parent)
    {
        var p = new Parts();
        var host = GameObject.CreateUI("WeatherHomePopup", parent);
        host.RectTransform!.Stretch();
        // The name has to match the "Root" given to PanelClips.Dialog below. The components sit on
        // the host, so this child can be switched off without them.
        var root = GameObject.CreateUI("Root", host.Transform);
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>();
        // Made before the window so that it lies behind it.
        var shade = GameObject.CreateUI("Shade", root.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var window = GameObject.CreateUI("Window", root.Transform);
        Place(window, new Vector2(0.5f, 0.5f), new Vector2(WindowWidth, WindowHeight), Vector2.Zero);
        window.AddComponent<Image>(i => i.Color = DialogPanels.WindowColor);
        var w = window.Transform;
        // One sound component serves both the tab controller and the popup.
        var tap = host.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);

        // the area: back, the first area's mark, the name, next
        var back = ArrowButton(w, "BackButton", "＜", -WindowWidth / 2 + 60);
        var next = ArrowButton(w, "NextButton", "＞", WindowWidth / 2 - 60);
        var fav = Label(w, "IconFav", "★", 40, new Vector2(60, 72), Top(-180, 24), new Color(0.9f, 0.6f, 0.1f));
        var area = Label(w, "AdressText", "---", 38, new Vector2(360, 72), Top(0, 24), Heading);

        var message = Label(w, "Message", "", 24, new Vector2(600, 72), Top(0, 104), Ink);
        var dayText = Label(w, "DayAnnouncement", "", 22, new Vector2(600, 32), Top(0, 184), Ink);

        var days = GameObject.CreateUI("WeatherDays", w);
        // 296 * 2 + 16 = 608, room for two days and the spacing between them.
        Place(days, new Vector2(0.5f, 1), new Vector2(DayWidth * 2 + 16, DayHeight), Top(0, 222));
        days.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 16; h.ChildForceExpandWidth = h.ChildForceExpandHeight = false; });

        // the tabs and their sheets
        var tabRow = GameObject.CreateUI("Tabs", w);
        Place(tabRow, new Vector2(0.5f, 1), new Vector2(SheetWidth, 72), Top(0, 530));
        var group = tabRow.AddComponent<ToggleGroup>();
        // Needed before the tab loop, which stores each tab in it and connects the toggles to its
        // handlers.
        var controller = host.AddComponent<WeatherTabController>(c => c.tapSe = tap);
        var sheets = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var sheet = GameObject.CreateUI(i == 0 ? "HourSheet" : "WeekSheet", w);
            // Both sheets take the same place; which one is seen depends on which is active.
            Place(sheet, new Vector2(0.5f, 1), new Vector2(SheetWidth, SheetHeight), Top(0, 612));
            sheets[i] = sheet;
        }
        controller.Seets = sheets;
        for (int i = 0; i < 2; i++)
        {
            var tabGo = GameObject.CreateUI("Tab" + i, tabRow.Transform);
            // The centres come out at -150 for tab 0 and +150 for tab 1; with a width of 292 each,
            // 8 units stay free between them.
            Place(tabGo, new Vector2(0.5f, 0.5f), new Vector2(SheetWidth / 2 - 8, 72), new Vector2((i - 0.5f) * SheetWidth / 2, 0));
            // Almost transparent, yet it is the surface that takes the tap, since the label and
            // the line are no raycast targets.
            var body = tabGo.AddComponent<Image>(im => im.Color = new Color(1, 1, 1, 0.01f));
            var label = Label(tabGo.Transform, "Label", TabNames[i], 30, new Vector2(SheetWidth / 2 - 8, 60), Vector2.Zero, Ink, center: true);
            label.RaycastTarget = false;
            // The starting colour agrees with the toggle state set below; later changes go through
            // WeatherTab, which gets this same component.
            var skin = label.GameObject.AddComponent<SkinColor>(s => s.colorTag = i == 0 ? WeatherTab.ActiveColor : WeatherTab.InactiveColor);
            var lineGo = GameObject.CreateUI("ActiveLine", tabGo.Transform);
            // Anchored to the tab's bottom edge, with its own lower edge 3 units above it.
            Place(lineGo, new Vector2(0.5f, 0), new Vector2(SheetWidth / 2 - 40, 6), new Vector2(0, 3));
            lineGo.AddComponent<Image>(im => { im.RaycastTarget = false; });
            lineGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
            var tab = tabGo.AddComponent<WeatherTab>(t => { t.TextSkinColor = skin; t.ActiveLine = lineGo; });
            var toggle = tabGo.AddComponent<Toggle>(t => t.TargetGraphic = body);
            // Set silently, and before the group and the listener are attached, so building does
            // not run the controller's handler. The first look is therefore set by hand, through
            // SetTab here and by switching off the week sheet after the loop.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(i == 0 ? controller.OnValueChanged0 : controller.OnValueChanged1);
            controller.Tabs[i] = tab;
            tab.SetTab(i == 0);
        }
        sheets[1].SetActive(false);

        // sheet 0: the strip of 3-hour slots, dragged or wheeled sideways inside its frame
        var body0 = GameObject.CreateUI("TimeBody", sheets[0].Transform);
        body0.RectTransform!.Stretch();
        // The faint image lets a drag start anywhere in the frame, and the mask cuts off the slots
        // that reach beyond it.
        body0.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.01f));
        body0.AddComponent<RectMask2D>();
        var strip = GameObject.CreateUI("WeatherTimes", body0.Transform);
        var srt = strip.RectTransform!;
        // Pinned to the frame's left edge at full height with the pivot on the left, so position 0
        // shows the first slot and extra width grows to the right.
        srt.AnchorMin = new Vector2(0, 0); srt.AnchorMax = new Vector2(0, 1); srt.Pivot = new Vector2(0, 0.5f);
        // The width is fixed from the number of slots. The height of 0 is relative to the
        // stretched anchors, so it means the frame's full height.
        srt.SizeDelta = new Vector2(SlotWidth * WeatherHomePopup.HourSlots, 0); srt.AnchoredPosition = Vector2.Zero;
        strip.AddComponent<HorizontalLayoutGroup>(h => { h.ChildForceExpandWidth = h.ChildForceExpandHeight = false; });
        body0.AddComponent<ScrollRect>(s => { s.Content = srt; s.Viewport = body0.RectTransform; s.Horizontal = true; s.Vertical = false; });
        // Children of the sheet and not of the masked frame: at 316 from the middle they lie
        // outside the 600 wide frame and would be cut off there. They vanish with the hour sheet
        // and only point, taking no taps.
        var left = Label(sheets[0].Transform, "SelectorLeft", "＜", 30, new Vector2(30, 60), new Vector2(-SheetWidth / 2 - 16, 0), Heading, center: true);
        var right = Label(sheets[0].Transform, "SelectorRight", "＞", 30, new Vector2(30, 60), new Vector2(SheetWidth / 2 + 16, 0), Heading, center: true);
        left.RaycastTarget = right.RaycastTarget = false;

        // sheet 1: the five days after tomorrow
        var week = GameObject.CreateUI("WeatherWeek", sheets[1].Transform);
        week.RectTransform!.Stretch();
        // With expansion off, the slots keep their own 120 width.
        week.AddComponent<HorizontalLayoutGroup>(h => { h.ChildForceExpandWidth = h.ChildForceExpandHeight = false; });

        var hourText = Label(w, "WeekHourAnnouncement", "", 22, new Vector2(600, 32), Top(0, 916), Ink);
        var buttons = GameObject.CreateUI("Buttons", w);
        Place(buttons, new Vector2(0.5f, 1), new Vector2(320, DialogPanels.ButtonHeight), Top(0, 966));
        // Here the layout does control and expand its children, so the dialog's buttons share the
        // 320 width whatever their number.
        buttons.AddComponent<HorizontalLayoutGroup>(h => { h.ChildControlWidth = h.ChildControlHeight = true; h.ChildForceExpandWidth = h.ChildForceExpandHeight = true; });

        // Only the child is hidden; the host with the animator and the popup component stays
        // active.
        root.SetActive(false);
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
        var popup = host.AddComponent<WeatherHomePopup>(d =>
        {
            d.buttonTemplate = DialogPanels.ButtonTemplate;
            d.buttonParent = buttons.Transform;
            d.uiParent = root;
            d.textsUi = [message, dayText, hourText];
            d.animator = animator;
            d.weatherDays = days.Transform;
            d.weather1Template = DayTemplate;
            // The popup gets both the moving strip and, as TimeBody, the fixed frame around it.
            d.weatherTimes = srt;
            d.TimeBody = body0.RectTransform;
            d.weathertime1Template = SlotTemplate;
            d.weatherWeek = week.Transform;
            d.iconFav = fav.GameObject;
            d.nextButton = next.GameObject;
            d.backButton = back.GameObject;
            d.adressText = area;
            d.tapSe = tap;
            d.SelectorLeft = left.GameObject;
            d.SelectorRight = right.GameObject;
        });
        // The arrows were made first, but their handlers belong to the popup and can be attached
        // only now.
        next.OnClick.AddListener(popup.AdressNext);
        back.OnClick.AddListener(popup.AdressBack);
        p.Popup = popup;
        p.Tabs = controller;
        // Built last under the same parent so that it lies over the popup.
        p.Wait = BuildWait(parent);
        return p;
    }

    private static WeatherWait BuildWait(Transform parent)
    {
        var host = GameObject.CreateUI("WeatherWait", parent);
        host.RectTransform!.Stretch();
        var root = GameObject.CreateUI("Root", host.Transform);
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>();
        var box = GameObject.CreateUI("Box", root.Transform);
        Place(box, new Vector2(0.5f, 0.5f), new Vector2(520, 100), Vector2.Zero);
        // Neither the box nor its text is a raycast target and there is no shade, so the sign does
        // not catch taps meant for what is below.
        box.AddComponent<Image>(i => { i.Color = new Color(0.15f, 0.12f, 0.14f, 0.85f); i.RaycastTarget = false; });
        Label(box.Transform, "Text", WaitText, 28, new Vector2(500, 80), Vector2.Zero, Color.White, center: true).RaycastTarget = false;
        root.SetActive(false);
        // Uses the same dialog clips as the popup, hence the same "Root" child, hidden at the
        // start.
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
        return host.AddComponent<WeatherWait>(x => x.waitAnime = animator);
    }

    /// <summary>A day: label, date, mark, weather name, temperatures.</summary>
    public static readonly Prefab DayTemplate = new("WeatherItem", parent =>
    {
        // Runs for each day made from the prefab, so nothing in it may be shared between days.
        var go = GameObject.CreateUI("WeatherItem", parent);
        go.RectTransform!.SizeDelta = new Vector2(DayWidth, DayHeight);
        // The size is given twice: SizeDelta for the object itself, the preferred size for the
        // row's layout group.
        go.AddComponent<LayoutElement>(l => { l.PreferredWidth = DayWidth; l.PreferredHeight = DayHeight; });
        go.AddComponent<Image>(i => { i.Color = Card; i.RaycastTarget = false; });
        var t = go.Transform;
        go.AddComponent<WeatherItem>(item =>
        {
            // The rows follow one another down the 292 high card: label from 10, date from 50,
            // mark from 84 to 194, weather name from 198, temperatures from 236 to 272.
            item.Day = Label(t, "Day", "", 30, new Vector2(DayWidth, 40), Top(0, 10), Heading);
            item.Date = Label(t, "Date", "", 24, new Vector2(DayWidth, 32), Top(0, 50), Ink);
            item.Icon = Icon(t, 110, Top(0, 84));
            item.Info = Label(t, "Info", "", 22, new Vector2(DayWidth - 12, 32), Top(0, 198), Ink);
            item.Celsius = Label(t, "Celsius", "", 26, new Vector2(DayWidth, 36), Top(0, 236), Ink);
        });
        return go;
    });

    /// <summary>A 3-hour slot or a week day: title (with the line before a month's first day), mark, temperature, chance of rain.</summary>
    public static readonly Prefab SlotTemplate = new("WeatherTime1", parent =>
    {
        var go = GameObject.CreateUI("WeatherTime1", parent);
        go.RectTransform!.SizeDelta = new Vector2(SlotWidth, SheetHeight);
        go.AddComponent<LayoutElement>(l => { l.PreferredWidth = SlotWidth; l.PreferredHeight = SheetHeight; });
        var t = go.Transform;
        var split = GameObject.CreateUI("TitleSplit", t);
        var rt = split.RectTransform!;
        rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(0, 1); rt.Pivot = new Vector2(0, 0.5f);
        // Anchored over the full height, so -20 shortens the line: 292 - 20 = 272, leaving 10
        // units free above and below.
        rt.SizeDelta = new Vector2(3, -20); rt.AnchoredPosition = Vector2.Zero;
        split.AddComponent<Image>(i => { i.Color = Heading; i.RaycastTarget = false; });
        // Off by default; the slot holds it as TitleSplit and can switch it on where a new month
        // begins.
        split.SetActive(false);
        var edge = GameObject.CreateUI("Edge", t);
        var ert = edge.RectTransform!;
        ert.AnchorMin = new Vector2(1, 0); ert.AnchorMax = new Vector2(1, 1); ert.Pivot = new Vector2(1, 0.5f);
        // The same rule makes this divider 292 - 60 = 232 high, on the slot's right edge.
        ert.SizeDelta = new Vector2(1, -60); ert.AnchoredPosition = Vector2.Zero;
        edge.AddComponent<Image>(i => { i.Color = Line; i.RaycastTarget = false; });
        // AddComponent returns the component, while the prefab has to return the object, hence the
        // GameObject at the end.
        return go.AddComponent<WeatherTime1>(item =>
        {
            item.TitleSplit = split;
            item.Title = Label(t, "Title", "", 28, new Vector2(SlotWidth, 40), Top(0, 16), Heading);
            item.Icon = Icon(t, 84, Top(0, 68));
            item.Celsius = Label(t, "Celsius", "", 24, new Vector2(SlotWidth, 36), Top(0, 176), Ink);
            item.RainyPercent = Label(t, "RainyPercent", "", 24, new Vector2(SlotWidth, 36), Top(0, 226), Ink);
        }).GameObject;
    });

    private static WeatherIconBox Icon(Transform parent, float size, Vector2 pos)
    {
        var go = GameObject.CreateUI("Icon", parent);
        Place(go, new Vector2(0.5f, 1), new Vector2(size, size), pos);
        // The box is square; a mark of another shape keeps its proportions inside it.
        var image = go.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        return go.AddComponent<WeatherIconBox>(b => b.iconimage = image);
    }

    private static Button ArrowButton(Transform window, string name, string mark, float x)
    {
        var go = GameObject.CreateUI(name, window);
        // The -24 puts the arrow level with the star and the area name, which use Top with 24.
        Place(go, new Vector2(0.5f, 1), new Vector2(88, 72), new Vector2(x, -24));
        go.AddComponent<Image>(i => i.Color = DialogPanels.ButtonColor);
        var b = go.AddComponent<Button>();
        // The mark takes no taps, so they reach the button's image beneath it.
        Label(go.Transform, "Text", mark, 34, new Vector2(88, 72), Vector2.Zero, Color.White, center: true).RaycastTarget = false;
        return b;
    }

    /// <summary>A point <paramref name="down"/> units below the top edge of the parent, <paramref name="x"/> from its middle.</summary>
    private static Vector2 Top(float x, float down) => new(x, -down);

    private static void Place(GameObject go, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        // The pivot follows the anchor's height. Something anchored to the top is measured from
        // its own upper edge, so Top(0, 104) starts it 104 below the parent's top; with 0.5 it is
        // measured from its middle, with 0 from its lower edge.
        rt.Pivot = new Vector2(0.5f, anchor.Y);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
    }

    private static Text Label(Transform parent, string name, string value, float size, Vector2 box, Vector2 pos, Color color, bool center = false)
    {
        var go = GameObject.CreateUI(name, parent);
        // The center flag moves only the reference point, from the parent's top to its middle; the
        // text is centred in its box either way.
        Place(go, center ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1), box, pos);
        return go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }
}
