using System.Numerics;
using Kuon.Alarm;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Widgets;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;
using SituCategory = Kuon.Data.Records.AlarmSettings.SituCategory;

namespace Kuon.AlarmScreens;

// the second tab: the situation alarm list and its editor
internal static partial class AlarmSettingsLayout
{
    private static SituationAlarmPage BuildSituationList(RectTransform area, Parts p, SituationAlarmSettingsPage editor)
    {
        var pageRef = new SituationAlarmPage[1];
        var go = GameObject.CreateUI("SituList", area);
        go.RectTransform!.Stretch();
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var t = go.Transform;
        var selectSe = Se(go, SeTag.Decision);
        var cancelSe = Se(go, SeTag.MenuCancel);

        var select = Button(t, "Select", SituationAlarmPage.SelectLabel, new Vector2(-240, 445), new Vector2(190, 72), () => pageRef[0].OnSelect(), ImageTag.Button_no_M);
        Button(t, "Add", "追加", new Vector2(-30, 445), new Vector2(190, 72), () => pageRef[0].OnAdd());
        var delete = Button(t, "Delete", "削除", new Vector2(220, 445), new Vector2(220, 72), () => pageRef[0].OnDelete()).GameObject;
        delete.SetActive(false);

        var scroll = Rect(t, "List", new Vector2(0, -45), new Vector2(690, 890));
        CardImage(scroll.GameObject, null, new Color(1, 1, 1, 0.001f));
        scroll.GameObject.AddComponent<RectMask2D>();
        var content = TopBand(scroll.Transform, "Content", 0, 0);
        scroll.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = scroll; });
        var noAlarm = Label(scroll.Transform, "NoAlarm", "アラームがありません", 32, Vector2.Zero, new Vector2(600, 80)).GameObject;
        var overlay = GameObject.CreateUI("Overlay", scroll.Transform);
        overlay.RectTransform!.Stretch();
        overlay.AddComponent<GraphicRayreciever>();
        overlay.SetActive(false);

        pageRef[0] = go.AddComponent<SituationAlarmPage>(x =>
        {
            x.scene = p.scene;
            x.itemTemplate = SituationRowTemplate(selectSe, cancelSe);
            x.itemParent = content;
            x.settingsSubPage = editor;
            x.controller = p.controller;
            x.noAlerm = noAlarm;
            x.tabController = p.tabs;
            x.tabTarget = p.tab2;
            x.selectButton = select;
            x.deleteButton = delete;
            x.overlay = overlay;
            x.selectSe = selectSe;
            x.cancelSe = cancelSe;
        });
        return pageRef[0];
    }

    private static Prefab SituationRowTemplate(ISoundEffect selectSe, ISoundEffect cancelSe) => new("SituationRow", parent =>
    {
        var go = GameObject.CreateUI("SituationRow", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-20, RowHeight);
        var img = CardImage(go, null, Card);
        var button = go.AddComponent<Button>(b => b.TargetGraphic = img);
        var title = Label(go.Transform, "Title", "", 28, new Vector2(-70, 30), new Vector2(440, 46), TextAnchor.MiddleLeft, rich: false);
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
        var item = go.AddComponent<SituationAlarmItem>(i =>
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

    private static SituationAlarmSettingsPage BuildSituationEditor(RectTransform area, Parts p)
    {
        var go = GameObject.CreateUI("SituInfo", area);
        go.RectTransform!.Stretch();
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        var t = go.Transform;
        var page = new SituationAlarmSettingsPage[1];

        // one chip per category the editor offers, four to a row
        var chips = Rect(t, "Categories", new Vector2(0, 400), new Vector2(700, 180));
        var group = chips.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        int offered = SituationAlarmSettingsPage.TimeSettingText.Count;
        var toggles = new Toggle[offered];
        for (int i = 0; i < offered; i++)
        {
            int row = i / 4, col = i % 4;
            int inRow = row == 0 ? 4 : offered - 4;
            float x = (col - (inRow - 1) / 2f) * 166;
            toggles[i] = Chip(chips.Transform, "Category" + i, AlarmSystem.GetSituationName((SituCategory)i), new Vector2(x, 45 - row * 90), new Vector2(156, 76), out _);
            toggles[i].Group = group;
        }
        var info = Label(t, "Information", "", 28, new Vector2(0, 265), new Vector2(660, 70));
        var hour = TimeDrum(t, "Hour", new Vector2(-90, 105), new Vector2(140, 220), 24);
        Colon(t, new Vector2(0, 105));
        var minute = TimeDrum(t, "Minute", new Vector2(90, 105), new Vector2(140, 220), 60);
        var soundRow = ChooserRow(t, "Sound", "アラーム音", new Vector2(0, -70), 660, out var soundName);
        soundRow.OnClick.AddListener(() => page[0].OnSoundEdit());
        Button(t, "Save", "保存", new Vector2(0, -250), new Vector2(360, 90), () => page[0].OnDecide());
        var delete = Button(t, "Delete", "削除", new Vector2(0, -370), new Vector2(360, 90), () => page[0].OnDelete(), ImageTag.Button_no_M).GameObject;
        var tabObject = Rect(t, "Tab", new Vector2(0, -470), new Vector2(10, 10)).GameObject;
        tabObject.SetActive(false);
        var toggleSe = Se(go, SeTag.Decision);
        page[0] = go.AddComponent<SituationAlarmSettingsPage>(x =>
        {
            x.scene = p.scene;
            x.situation = toggles;
            x.hour = hour;
            x.minute = minute;
            x.deleteButon = delete;
            x.controller = p.controller;
            x.toggleSe = toggleSe;
            x.tab = tabObject;
            x.informationText = info;
            x.soundText = soundName;
            x.soundSheet = p.sound;
        });
        return page[0];
    }
}
