/*
 * Builds a hidden page of pickers and a long list over the demonstration screen, with a button
 * that opens it and one that closes it. Register stores Build in DemoScene.Extras, and Build makes
 * the whole page once; opening and closing only switch the panel's active state, so picker
 * positions are kept by the same objects. The month picker drives the day picker through a change
 * listener, while the Readout component polls all four and rewrites its text when something
 * differs. The list hands a row template and a count to VerticalScrollOptimizer, and each row
 * fills its text when it is given a number.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Lists;
using Kuon.Frame.Pickers;
using Kuon.Frame.Widgets;

namespace Kuon.Demo;

/// <summary>
/// The demonstration of the drum-roll pickers and the recycling list: a page with an hour and a
/// five-minute picker, a month and day pair whose days follow the month (February 29), the values read
/// back below them, and a list of 10,000 rows drawn by a handful of row objects.
/// </summary>
public static class WidgetDemo
{
    public const int ListRows = 10_000;
    public const string OpenText = "部品";
    public const string Heading = "ピッカーとリスト";
    /// <summary>
    /// Days by zero-based month number, as the month picker counts: index 0 is January with 31.
    /// February has 29, since no year is chosen and the leap day must be reachable.
    /// </summary>
    public static readonly int[] MonthDay = [31, 29, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31];

    private static readonly Color Accent = new(0.93f, 0.55f, 0.63f);
    private static readonly Color Ink = new(0.3f, 0.25f, 0.3f);
    private static readonly Color Card = new(1f, 1f, 1f);

    public static void Register()
    {
        // Delegates made from the same static method compare equal, so Contains finds an earlier
        // registration even though no delegate is kept in a field.
        if (!DemoScene.Extras.Contains(Build)) DemoScene.Extras.Add(Build);
    }

    public static void Build(Transform screen)
    {
        var panel = GameObject.CreateUI("WidgetDemo", screen);
        panel.RectTransform!.Stretch();
        // Its own sorting order of 100 lifts the page over canvases with lower orders, whatever
        // its place among the siblings.
        panel.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 100; });
        panel.AddComponent<Image>(i => i.Color = new Color(1f, 0.96f, 0.93f));

        Label(panel.Transform, "Heading", Heading, 46, new Vector2(0, 525), Accent);
        CardAt(panel.Transform, "PickerCard", new Vector2(0, 285), new Vector2(660, 380));
        // the band the chosen values stand in
        CardAt(panel.Transform, "CentreBand", new Vector2(0, 300), new Vector2(620, 300 * 0.6f)).GetComponent<Image>()!.Color = new Color(1f, 0.93f, 0.94f);
        // Hours run from content 0 to 23 and are read back unchanged, so the start value 7 reads
        // as 07.
        var hour = Picker<TimeScrollItem>(panel.Transform, "Hour", -240, v => { v.maxContentCount = 24; v.CenterContent = 7; });
        Label(panel.Transform, "Colon", ":", 48, new Vector2(-165, 300), Ink, 40);
        // Twelve contents in steps of five cover 0 to 55 minutes. The picker counts contents, not
        // minutes: start content 6 stands for 30, and Readout multiplies by the same 5, so the two
        // must change together.
        var minute = Picker<TimeScrollItem>(panel.Transform, "Minute", -90, v => { v.maxContentCount = 12; v.CenterContent = 6; }, r => r.interval = 5);
        var month = Picker<DateScrollItem>(panel.Transform, "Month", 90, v => { v.maxContentCount = 12; v.isLimitInput = true; });
        // The day picker starts with 31 contents, which fits the month picker only while that
        // starts at January, its content 0.
        var day = Picker<DateScrollItem>(panel.Transform, "Day", 240, v => v.maxContentCount = 31);
        // The listener receives the zero-based month, so February arrives as 1 and sets 29 days.
        // It assigns the MaxContentCount property on the finished picker, whereas the initialisers
        // above fill the field.
        month.AddValueChangeListener(m => day.MaxContentCount = MonthDay[m]);
        string[] units = ["時", "分", "月", "日"];
        // The same x positions as the four pickers, in the same order as the units, so each unit
        // stands below its own drum.
        float[] xs = [-240, -90, 90, 240];
        for (int i = 0; i < 4; i++) Label(panel.Transform, "Unit" + i, units[i], 26, new Vector2(xs[i], 122), Ink, 100);

        var readout = Label(panel.Transform, "Readout", "", 34, new Vector2(0, 55), Ink);
        panel.AddComponent<Readout>(r => { r.label = readout; r.hour = hour; r.minute = minute; r.month = month; r.day = day; });

        BuildList(panel.Transform);

        var close = Button(panel.Transform, "Close", "閉じる", new Vector2(0, -580), () => panel.SetActive(false));
        var back = GameObject.CreateUI("BackKey", close.Transform);
        back.AddComponent<BackButton>(b => { b.rayTarget = close.TargetGraphic; b.button = close; });
        // The page is hidden only after everything in it is built and wired.
        panel.SetActive(false);

        var open = Button(screen, "OpenWidgets", OpenText, new Vector2(270, 530), () => panel.SetActive(true));
        open.RectTransform!.SizeDelta = new Vector2(140, 64);
        // Taking the panel's index puts the open button just before the panel, so the page comes
        // later in sibling order and covers it.
        open.Transform.SetSiblingIndex(panel.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// The optional row action sets up the row component of type T, such as the minute interval;
    /// init sets up the scroll itself. Every picker is placed at y = 300, the height of the centre
    /// band.
    /// </summary>
    private static VerticalScroll Picker<T>(Transform parent, string name, float x, Action<VerticalScroll> init, Action<T>? row = null) where T : ScrollItemText, new()
    {
        var p = PickerBuilder.Build(parent, name, new Vector2(120, 300), PickerBuilder.Row(44, row), init);
        p.RectTransform!.AnchoredPosition = new Vector2(x, 300);
        return p;
    }

    private static void BuildList(Transform parent)
    {
        var view = CardAt(parent, "List", new Vector2(0, -265), new Vector2(600, 510));
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        // The content hangs from the view's top edge at full width, with its pivot on that edge,
        // so extra height extends it downwards. It begins with no height of its own.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var scroll = view.AddComponent<ScrollRect>(s => s.Content = content);
        var template = new Prefab("ListRow", p =>
        {
            var go = GameObject.CreateUI("Row", p);
            var rt = go.RectTransform!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            // With the anchors stretched across, -24 means 24 units narrower than the content,
            // while 72 is the row's real height.
            rt.SizeDelta = new Vector2(-24, 72);
            go.AddComponent<Image>(i => i.Color = new Color(1f, 0.93f, 0.94f));
            var label = GameObject.CreateUI("Label", go.Transform);
            label.RectTransform!.Stretch();
            label.RectTransform.OffsetMin = new Vector2(24, 0);
            var text = label.AddComponent<Text>(t => { t.FontSize = 28; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; });
            go.AddComponent<ListRow>(r => r.label = text);
            return go;
        });
        content.GameObject.AddComponent<VerticalScrollOptimizer>(l =>
        {
            l.scroll = scroll;
            l.contentTemplate = template;
            // The count is a number of entries, not of row objects; the optimizer gets the
            // template to make rows from.
            l.count = ListRows;
            l.space = 8;
        });
    }

    /// <summary>A row of the demonstration list.</summary>
    private sealed class ListRow : ScrollOptimizeContent
    {
        public Text? label;

        /// <summary>
        /// Numbers start at 0 and the text at 1: no = 0 shows 1 and no = 9999 shows 10,000. The
        /// invariant culture fixes the comma as the group separator.
        /// </summary>
        public override void OnChangeNo(int no)
        {
            if (label != null) label.Value = (no + 1).ToString("N0", CultureInfo.InvariantCulture) + " 番目の行";
        }
    }

    /// <summary>Reads the pickers back the way screens do, every frame.</summary>
    private sealed class Readout : Component
    {
        public Text? label;
        public VerticalScroll? hour, minute, month, day;
        /// <summary>
        /// No date and time gives a negative key, so the first Update with all fields set writes
        /// the text.
        /// </summary>
        private int last = -1;

        protected internal override void Update()
        {
            if (label == null || hour == null || minute == null || month == null || day == null) return;
            int h = hour.CurrectContentNo, m = minute.CurrectContentNo * 5, mo = month.CurrectContentNo + 1, d = day.CurrectContentNo + 1;
            // Packs the four values into one number so that a single comparison detects a change.
            // The factors exceed the largest month (12) and day (31), so no two choices share a
            // key: 07:30 on January 1 gives (450 * 13 + 1) * 32 + 1 = 187233.
            int key = ((h * 60 + m) * 13 + mo) * 32 + d;
            // The string is built only after a change, not in every frame.
            if (key == last) return;
            last = key;
            label.Value = $"{h:D2}:{m:D2}　{mo}月{d}日";
        }
    }

    private static GameObject CardAt(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = Card);
        return go;
    }

    private static Text Label(Transform parent, string name, string text, float size, Vector2 pos, Color color, float width = 660)
    {
        var go = GameObject.CreateUI(name, parent);
        // The box is 1.6 times the font size high, so a size of 30 gets 48 units.
        go.RectTransform!.SizeDelta = new Vector2(width, size * 1.6f);
        go.RectTransform.AnchoredPosition = pos;
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }

    private static Button Button(Transform parent, string name, string label, Vector2 pos, Action onClick)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(300, 84);
        go.RectTransform.AnchoredPosition = pos;
        var image = go.AddComponent<Image>(i => i.Color = Accent);
        // The image is named as the target graphic because the back-key component on the close
        // button reads it from there.
        var b = go.AddComponent<Button>(x => x.TargetGraphic = image);
        b.OnClick.AddListener(onClick);
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 32; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        return b;
    }
}
