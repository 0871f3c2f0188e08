using System.Numerics;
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
    public static readonly string[] DayLetters = ["日", "月", "火", "水", "木", "金", "土"];
    public const float RowHeight = 120;
    public const float PanelHeight = 520;
    public const float SelectorHeight = 90;

    private static VerticalScroll TimeDrum(Transform parent, string name, Vector2 pos, Vector2 size, int count, bool limited = false)
    {
        var drum = Drum(parent, name, pos, size, count, limited);
        drum.valueChangedSE = Se(drum.GameObject, SeTag.Scroll);
        return drum;
    }

    private static Text Colon(Transform parent, Vector2 pos) => Label(parent, "Colon", ":", 44, pos, new Vector2(40, 80));

    private static (Toggle[] Days, SkinColor[] OffLabels) WeekRow(Transform parent, Vector2 centre)
    {
        var days = new Toggle[7];
        var labels = new SkinColor[7];
        for (int d = 0; d < 7; d++)
        {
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
        var b = rt.GameObject.AddComponent<Button>(x => x.TargetGraphic = img);
        Label(rt.Transform, "Caption", caption, 28, new Vector2(-width / 2 + 110, 0), new Vector2(200, 70), TextAnchor.MiddleLeft);
        var holder = Rect(rt.Transform, "Chosen", new Vector2(90, 0), new Vector2(width - 260, 70));
        holder.GameObject.AddComponent<RectMask2D>();
        chosen = Label(holder.Transform, "Name", "", 28, Vector2.Zero, new Vector2(width - 260, 70), TextAnchor.MiddleRight, ColorTag.Yes_main);
        Label(rt.Transform, "Arrow", "＞", 28, new Vector2(width / 2 - 30, 0), new Vector2(40, 70));
        return b;
    }

    // ---- wake-up list ----

    private static WakeupAlarmNewListPage BuildListPage(RectTransform area, Parts p, WakeUpAlarmNewSettings editor)
    {
        var pageRef = new WakeupAlarmNewListPage[1];
        var go = GameObject.CreateUI("WakeUpNewList", area);
        go.RectTransform!.Stretch();
        go.AddComponent<Kuon.Engine.Animation.Animator>(a => a.Controller = Kuon.Engine.Animation.PanelClips.Page());
        var t = go.Transform;
        var selectSe = Se(go, SeTag.Decision);
        var cancelSe = Se(go, SeTag.MenuCancel);

        var select = Button(t, "Select", WakeupAlarmNewListPage.SelectLabel, new Vector2(-240, 445), new Vector2(190, 72), () => pageRef[0].OnSelect(), ImageTag.Button_no_M);
        Button(t, "Add", "追加", new Vector2(-30, 445), new Vector2(190, 72), () => pageRef[0].OnAdd());
        var setting = Button(t, "Setting", "睡眠設定", new Vector2(220, 445), new Vector2(220, 72), () => pageRef[0].OnSetting(), ImageTag.Button_no_M).GameObject;
        var delete = Button(t, "Delete", "削除", new Vector2(220, 445), new Vector2(220, 72), () => pageRef[0].OnDelete()).GameObject;
        delete.SetActive(false);

        // the list: closed-panel layout; the open layout is worked out from it
        var scroll = Rect(t, "List", new Vector2(0, -45), new Vector2(690, 890));
        CardImage(scroll.GameObject, null, new Color(1, 1, 1, 0.001f));
        scroll.GameObject.AddComponent<RectMask2D>();
        var content = TopBand(scroll.Transform, "Content", 0, 0);
        var scrollRect = scroll.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = scroll; });
        var noAlarm = Label(scroll.Transform, "NoAlarm", "アラームがありません", 32, Vector2.Zero, new Vector2(600, 80)).GameObject;
        var overlay = GameObject.CreateUI("Overlay", scroll.Transform);
        overlay.RectTransform!.Stretch();
        overlay.AddComponent<GraphicRayreciever>();
        overlay.SetActive(false);
        var template = RowTemplate(selectSe, cancelSe);

        // the sliding panel, anchored to the page's bottom; its rows hang from its top
        var panel = GameObject.CreateUI("SleepSetting", t).RectTransform!;
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(700, PanelHeight);
        panel.AnchoredPosition = Vector2.Zero;
        CardImage(panel.GameObject, null, Card);
        Transform Row(string name, float top, float height)
        {
            var r = TopBand(panel.Transform, name, top, height, 10);
            return r.Transform;
        }
        var bed = Row("Bedtime", 0, 180);
        Label(bed, "Caption", "就寝時刻", 30, new Vector2(-220, 0), new Vector2(200, 70), TextAnchor.MiddleLeft);
        var bedHour = TimeDrum(bed, "BedHour", new Vector2(40, 0), new Vector2(120, 160), 24);
        Colon(bed, new Vector2(120, 0));
        var bedMinute = TimeDrum(bed, "BedMinute", new Vector2(200, 0), new Vector2(120, 160), 60);
        var music = Row("SleepMusic", 180, 160);
        var sleepBgm = Check(music, "SleepBGM", "おやすみBGM", new Vector2(-150, 0), new Vector2(340, 80));
        var playTime = TimeDrum(music, "PlayTime", new Vector2(130, 0), new Vector2(110, 140), AlarmValues.PlayTimeCount, limited: true);
        AlarmValues.KeepOffZero(playTime);
        Label(music, "Hours", "時間", 28, new Vector2(230, 0), new Vector2(90, 70));
        var breathRow = Row("Breath", 340, 90);
        var breath = Check(breathRow, "SleepBreath", "寝息", new Vector2(-150, 0), new Vector2(340, 76));
        var selectorRow = Row("MusicSelector", 430, SelectorHeight);
        var selector = ChooserRow(selectorRow, "Selector", "曲", Vector2.Zero, 660, out var musicName);
        selector.OnClick.AddListener(() => pageRef[0].OnBGMEdit());

        var page = go.AddComponent<WakeupAlarmNewListPage>(x =>
        {
            x.scene = p.scene;
            x.scroll = scroll;
            x.itemTemplate = template;
            x.itemParent = content;
            x.settingsSubPage = editor;
            x.controller = p.controller;
            x.noAlerm = noAlarm;
            x.scheduleHourScroll = bedHour;
            x.scheduleMinuteScroll = bedMinute;
            x.sleepSettingroot = panel;
            x.sleepBGM = sleepBgm;
            x.sleepBGMTimeScroll = playTime;
            x.sleepBreath = breath;
            x.sleepBGMselector = selectorRow.GameObject;
            x.soundText = musicName;
            x.sleepBGMPage = p.sleepBgm;
            x.tabController = p.tabs;
            x.tabTarget = p.tab1;
            x.selectButton = select;
            x.deleteButton = delete;
            x.overlay = overlay;
            x.selectSe = selectSe;
            x.cancelSe = cancelSe;
            x.settingButton = setting;
        });
        pageRef[0] = page;
        _ = scrollRect;
        return page;
    }

    private static Prefab RowTemplate(ISoundEffect selectSe, ISoundEffect cancelSe) => new("AlarmRow", parent =>
    {
        var go = GameObject.CreateUI("AlarmRow", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-20, RowHeight);
        var img = CardImage(go, null, Card);
        var button = go.AddComponent<Button>(b => b.TargetGraphic = img);
        var titleHolder = Rect(go.Transform, "TitleHolder", new Vector2(-70, 30), new Vector2(440, 46));
        titleHolder.GameObject.AddComponent<RectMask2D>();
        var title = Label(titleHolder.Transform, "Title", "", 28, Vector2.Zero, new Vector2(440, 46), TextAnchor.MiddleLeft, rich: false);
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
        box.GameObject.SetActive(false);
        var item = go.AddComponent<NewWakeUpAlarmItem>(i =>
        {
            i.title = title;
            i.hour = hour;
            i.minute = minute;
            i.enable = sw;
            i.checkBox = box.GameObject;
            i.toggleSe = selectSe;
            i.cancelSe = cancelSe;
        });
        button.OnClick.AddListener(item.OnClick);
        boxButton.OnClick.AddListener(item.OnClickCheckBox);
        return go;
    });

    /// <summary>An on/off switch: "ON" on the skin's colour while on, "OFF" on grey while off.</summary>
    private static Toggle Switch(Transform parent, string name, Vector2 pos)
    {
        var rt = Rect(parent, name, pos, new Vector2(130, 64));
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
        Label(off.Transform, "Text", "OFF", 28, Vector2.Zero, new Vector2(130, 64));
        var toggle = rt.GameObject.AddComponent<Toggle>(t => t.TargetGraphic = hit);
        rt.GameObject.AddComponent<ToggleObject>(o => { o.onObject = on; o.offObject = off; });
        return toggle;
    }
}
