/*
 * Builds the list page and the editor page of the situation alarm tab. The list joins a shell, a
 * row template and the finished editor, which it keeps as its settingsSubPage, so the editor must
 * be built first. The editor's controls are made one by one, and its page component comes last,
 * when there are references to hand it.
 */
using System.Numerics;
using Kuon.Alarm;
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.Engine.UI;
using static Kuon.AlarmScreens.AlarmScreenParts;
using AlarmSettings = Kuon.Data.Records.AlarmSettings;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;
using SituCategory = Kuon.Data.Records.AlarmSettings.SituCategory;

namespace Kuon.AlarmScreens;

// the second tab: the situation alarm list and its editor
internal static partial class AlarmSettingsLayout
{
    private static SituationAlarmPage BuildSituationList(RectTransform area, Parts p, SituationAlarmSettingsPage editor)
    {
        var l = ListShell<SituationAlarmPage, SituationAlarmItem, AlarmSettings.SituationAlarm>(area, "SituList");
        // a category's name always fits its row
        var template = RowTemplate<SituationAlarmItem, AlarmSettings.SituationAlarm>("SituationRow", l.selectSe, l.cancelSe, clipTitle: false);
        return ListPage<SituationAlarmPage, SituationAlarmItem, AlarmSettings.SituationAlarm>(l, p, p.tab2, template, x => x.settingsSubPage = editor);
    }

    private static SituationAlarmSettingsPage BuildSituationEditor(RectTransform area, Parts p)
    {
        var go = PageObject(area, "SituInfo");
        var t = go.Transform;
        // A one-slot holder: the foot's callback is made before the page component exists, so it
        // captures the array and reads slot 0 only when it runs. The slot is filled below.
        var page = new SituationAlarmSettingsPage[1];

        // one chip per category the editor offers, four to a row
        var chips = Rect(t, "Categories", new Vector2(0, 400), new Vector2(700, 180));
        var group = chips.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        // The instruction table decides how many chips there are, and each index is cast to
        // SituCategory, so the table must keep the enum's order.
        int offered = SituationAlarmSettingsPage.TimeSettingText.Count;
        var toggles = new Toggle[offered];
        for (int i = 0; i < offered; i++)
        {
            int row = i / 4, col = i % 4;
            // Each row is centred on its own count, which works for two rows at most. Seven chips
            // get x = -249, -83, 83, 249 in row 0 (y 45) and -166, 0, 166 in row 1 (y -45).
            int inRow = row == 0 ? 4 : offered - 4;
            float x = (col - (inRow - 1) / 2f) * 166;
            toggles[i] = Chip(chips.Transform, "Category" + i, AlarmSystem.GetSituationName((SituCategory)i), new Vector2(x, 45 - row * 90), new Vector2(156, 76), out _);
            toggles[i].Group = group;
        }
        var info = Label(t, "Information", "", 28, new Vector2(0, 265), new Vector2(660, 70));
        var (hour, minute) = ClockDrums(t, 105, 220);
        var delete = EditorFoot(t, -70, page, () => page[0].OnDecide(), out var soundName);
        var tabObject = Rect(t, "Tab", new Vector2(0, -470), new Vector2(10, 10)).GameObject;
        // Hidden until the page's Start turns it on.
        tabObject.SetActive(false);
        var toggleSe = Se(go, SeTag.Decision);
        page[0] = go.AddComponent<SituationAlarmSettingsPage>(x =>
        {
            SoundParts(x, p, soundName);
            x.situation = toggles;
            x.hour = hour;
            x.minute = minute;
            x.deleteButon = delete;
            x.toggleSe = toggleSe;
            x.tab = tabObject;
            x.informationText = info;
        });
        return page[0];
    }
}
