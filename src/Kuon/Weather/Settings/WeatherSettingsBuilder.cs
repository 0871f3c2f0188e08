/*
 * Builds the widget trees of the weather settings page and its area page and wires their
 * components, sounds and buttons together. Build makes the settings page first, because the area
 * page, the category list and the button handlers all hold a reference to it. No region,
 * prefecture or city row is made here: the list receives three static templates and instantiates
 * them when WeatherAreaCategoryList.CreateCategoryItem runs. Category and the city template both
 * start from ListRow, so the rows of all three levels share one geometry and differ in colour,
 * indent and control.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Sound;
using Kuon.Option;
using static Kuon.Launch.LaunchWidgets;

namespace Kuon.Weather.Settings;

/// <summary>Makes the weather settings page and its area page over the option screen, in the option screen's look.</summary>
internal static class WeatherSettingsBuilder
{
    public const string Title = "天気の設定";
    public const string AreaTitle = "エリアを選ぶ";
    public const float ItemHeight = 80;
    private static readonly Color RegionColor = new(0.98f, 0.86f, 0.89f);
    private static readonly Color PrefectureColor = new(1f, 0.94f, 0.95f);

    public sealed class Parts
    {
        public WeatherInfoSetting Setting = null!;
        public WeatherAreaPage AreaPage = null!;
        public WeatherAreaCategoryList List = null!;
    }

    /// <summary>The two pages under <paramref name="parent"/>, both hidden.</summary>
    public static Parts Build(Transform parent, SoundSe decide, SoundSe cancel)
    {
        var p = new Parts();
        // Starts hidden; WeatherInfoSetting.SlideLeft shows it and hides SubBG when the area page
        // comes in, and BGChange(false) on leaving reverses that.
        var baseBG = Box(parent, "WeatherBaseBG", OptionSceneBuilder.Backdrop);
        baseBG.SetActive(false);

        // the settings page
        var page = OptionSceneBuilder.Overlay(parent, "WeatherInfoSetting", Title, out var bar, out var back);
        page.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var subBG = Box(page.Transform, "SubBG", OptionSceneBuilder.Backdrop);
        // First among the siblings, so it lies behind the page's bar and list; with its raycast
        // off it also takes no touches.
        subBG.Transform.SetAsFirstSibling();
        subBG.GetComponent<Image>()!.RaycastTarget = false;
        var list = GameObject.CreateUI("List", page.Transform);
        // 530 is half the height of 1060, so with a centred pivot the top edge sits 50 below BarY.
        Place(list, new Vector2(OptionSceneBuilder.Width, 1060), new Vector2(0, OptionSceneBuilder.BarY - 50 - 530));
        var content = OptionSceneBuilder.ScrollPage(list, out _).Transform;
        var setting = page.AddComponent<WeatherInfoSetting>(s =>
        {
            // The order of soundSe matters: PlaySe and OnBack use index 0 for on and selections,
            // index 1 for off and leaving.
            s.baseBG = baseBG; s.subBG = subBG; s.soundSe = [decide, cancel]; s.backObject = bar;
        });
        // No sound is added here, since WeatherInfoSetting.OnBack plays the cancel sound itself.
        back.OnClick.AddListener(setting.OnBack);

        OptionSceneBuilder.Section(content, "登録エリア");
        var names = new Text?[2];
        var areaButtons = new Button[2];
        for (int i = 0; i < 2; i++)
        {
            var row = OptionSceneBuilder.Row(content, "Area" + (i + 1), "エリア" + (i + 1));
            names[i] = Label(row.Transform, "Name", "", 28, new Vector2(250, 70), new Vector2(60, 0), Ink, TextAnchor.MiddleRight);
            names[i]!.RaycastTarget = false;
            areaButtons[i] = Button(row.Transform, "Change", "変更", new Vector2(110, 60), new Vector2(260, 0), DialogPanels.ButtonColor, Color.White, 26);
        }
        // The array index is the area slot: SetAreaText writes the first area's name to 0 and the
        // second's to 1.
        setting.title = names;
        OptionSceneBuilder.Section(content, "天気");
        Pair(OptionSceneBuilder.Row(content, "WeatherNotice", "天気のお知らせ"), out setting.weatherNoticeToggle, out setting.weatherNoticeToggleOFF);
        // Only the ON switch has a listener. Pressing OFF turns ON off through the shared group,
        // so this one handler hears both directions and the sound plays once.
        setting.weatherNoticeToggle!.OnValueChanged.AddListener(setting.PlaySe);
        Pair(OptionSceneBuilder.Row(content, "CalendarRecord", "カレンダーに天気を記録"), out setting.calendarRecordToggle, out setting.calendarRecordToggleOFF);
        // RecordCalender inverts the option instead of taking v, so it stays in step only while
        // each event is a real change. That is why WeatherInfoSetting.OnClick sets the stored
        // value without notifying.
        setting.calendarRecordToggle!.OnValueChanged.AddListener(v => { setting.PlaySe(v); setting.RecordCalender(); });
        OptionSceneBuilder.RowButton(content, "CalendarWeatherClear", "カレンダーの天気記録", "クリア").OnClick.AddListener(setting.ClearCalender);
        page.SetActive(false);

        // the area page: an always-present host whose shown part slides in and out
        var host = GameObject.CreateUI("WeatherAreaPage", parent);
        host.RectTransform!.Stretch();
        var offset = OptionSceneBuilder.Overlay(host.Transform, "Offset", AreaTitle, out var areaBar, out var areaBack);
        var delete = Button(areaBar.Transform, "Delete", "削除", new Vector2(130, 72), new Vector2(280, 0), Color.White, OptionSceneBuilder.Accent);
        var areaList = GameObject.CreateUI("List", offset.Transform);
        Place(areaList, new Vector2(OptionSceneBuilder.Width, 1060), new Vector2(0, OptionSceneBuilder.BarY - 50 - 530));
        var areaContent = OptionSceneBuilder.ScrollPage(areaList, out var scroll);
        // Only the shown part is hidden. The host stays active so that WeatherAreaPage.Update
        // keeps running and collapses the list while the page is away.
        offset.SetActive(false);
        host.AddComponent<Animator>(a => a.Controller = PanelClips.Page("Offset"));
        var areaPage = host.AddComponent<WeatherAreaPage>(a => { a.weatherInfoSetting = setting; a.offset = offset; a.backObject = areaBar; });
        var categories = host.AddComponent<WeatherAreaCategoryList>(l =>
        {
            l.contentParent = areaContent; l.areaTemplate = RegionTemplate; l.prefectureTemplate = PrefectureTemplate; l.cityTemplate = CityTemplate;
            l.weatherInfoSetting = setting; l.weatherAreaPage = areaPage; l.scroll = scroll; l.offset = offset; l.soundSE = decide;
        });
        // Page and list refer to each other, so this half of the link can only be set once both
        // exist.
        areaPage.weatherAreaCategoryList = categories;
        setting.weatherAreaCategoryList = categories;
        // WeatherAreaPage.OnBack is silent and also runs after a city is chosen, so the cancel
        // sound belongs to this button.
        areaBack.OnClick.AddListener(() => { cancel.Play(); areaPage.OnBack(); });
        delete.OnClick.AddListener(() => { decide.Play(); areaPage.ClearSetting(); });
        for (int i = 0; i < 2; i++)
        {
            // Each handler needs its own copy: a captured i would be 2 for both buttons by the
            // time of a click, and OnSelectCity stores a city only for slots 0 and 1.
            int slot = i;
            areaButtons[i].OnClick.AddListener(() => { setting.PlaySeSelect(); areaPage.OnClick(slot); });
        }
        p.Setting = setting;
        p.AreaPage = areaPage;
        p.List = categories;
        return p;
    }

    /// <summary>An on and an off switch side by side, one of them always on.</summary>
    private static void Pair(GameObject row, out Toggle? on, out Toggle? off)
    {
        var group = row.AddComponent<ToggleGroup>();
        on = Choice(row.Transform, "On", "ON", 130, group);
        off = Choice(row.Transform, "Off", "OFF", 250, group);
    }

    private static Toggle Choice(Transform row, string name, string label, float x, ToggleGroup group)
    {
        // Each switch is 110 wide, so centres at 130 and 250 leave a gap of 10. The check and
        // label ignore raycasts so that touches reach this box, the toggle's target.
        var go = Box(row, name, OptionSceneBuilder.SwitchOff, new Vector2(110, 56), new Vector2(x, 0));
        var check = Box(go.Transform, "Check", OptionSceneBuilder.Accent, new Vector2(110, 56), Vector2.Zero);
        check.GetComponent<Image>()!.RaycastTarget = false;
        Label(go.Transform, "Label", label, 24, new Vector2(110, 56), Vector2.Zero, Color.White).RaycastTarget = false;
        var toggle = go.AddComponent<Toggle>(t => { t.Graphic = check.GetComponent<Image>(); t.TargetGraphic = go.GetComponent<Image>(); });
        toggle.Group = group;
        return toggle;
    }

    private static GameObject ListRow(Transform parent, string name, Color color, float indent, string text, out Text title)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<Image>(i => i.Color = color);
        go.AddComponent<LayoutElement>(l => { l.MinHeight = ItemHeight; l.PreferredHeight = ItemHeight; });
        go.RectTransform!.SizeDelta = new Vector2(OptionSceneBuilder.RowWidth, ItemHeight);
        // The title's left edge lies 10 + indent from the row's left, so 10, 50 and 90 for indents
        // 0, 40 and 80. Its right edge stays 70 from the row's right, exactly where the 60-wide
        // open mark of Category begins; change the two together.
        title = Label(go.Transform, "Title", text, 28, new Vector2(OptionSceneBuilder.RowWidth - indent - 80, ItemHeight - 8),
            new Vector2(indent / 2 - 30, 0), Ink, TextAnchor.MiddleLeft);
        title.RaycastTarget = false;
        return go;
    }

    private static GameObject Category(Transform? parent, string name, Color color, float indent)
    {
        var go = ListRow(parent!, name, color, indent, "", out var title);
        var mark = Label(go.Transform, "Open", "＋", 30, new Vector2(60, 60), new Vector2(OptionSceneBuilder.RowWidth / 2 - 40, 0), Ink);
        mark.RaycastTarget = false;
        // The toggle gets no check graphic; the ＋ or － in openMark shows the state instead.
        var toggle = go.AddComponent<Toggle>(t => t.TargetGraphic = go.GetComponent<Image>());
        var item = go.AddComponent<AreaCategoryItem>(a => { a.title = [title]; a.toggle = toggle; a.openMark = mark; });
        // OnChangeValue reads the toggle itself, so the argument is dropped. Closing a region sets
        // IsOn on its prefectures, which comes back through here and updates their marks too.
        toggle.OnValueChanged.AddListener(_ => item.OnChangeValue());
        return go;
    }

    public static readonly Prefab RegionTemplate = new("AreaItem", parent => Category(parent, "Area", RegionColor, 0));
    public static readonly Prefab PrefectureTemplate = new("PrefectureItem", parent => Category(parent, "Prefecture", PrefectureColor, 40));

    /// <summary>
    /// The root must carry PrefectureCategoryItem, because CreateCategoryItem stops building the
    /// list when Make finds no such component. OnPush does nothing until Init has set the city.
    /// </summary>
    public static readonly Prefab CityTemplate = new("CityItem", parent =>
    {
        var go = ListRow(parent!, "City", OptionSceneBuilder.RowColor, 80, "", out var title);
        var item = go.AddComponent<PrefectureCategoryItem>(c => c.title = title);
        go.AddComponent<Button>().OnClick.AddListener(item.OnPush);
        return go;
    });
}
