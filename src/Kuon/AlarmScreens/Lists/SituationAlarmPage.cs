using Kuon.Alarm;
using Kuon.AlarmScreens.Editors;
using Kuon.Data.Records;
using Kuon.Frame.Tutorial;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.AlarmScreens.Lists;

/// <summary>
/// The list of situation alarms (at most twelve to add) with its selection mode for deleting. A row's
/// switch takes effect at once and is saved when the screen is left or the app pauses.
/// </summary>
public sealed class SituationAlarmPage : AlarmListPage<SituationAlarmItem, AlarmSettings.SituationAlarm>
{
    public const string FullText = "<nobr>これ以上</nobr><br><nobr>シチュエーションアラームを</nobr><br><nobr>追加できません</nobr>";

    public SituationAlarmSettingsPage? settingsSubPage;

    protected override List<AlarmSettings.SituationAlarm> Alarms(AlarmSettings settings) => settings.Situation;
    protected override int MaxCount => AlarmSettings.SituationMaxCount;
    protected override string KindName => "situation alarms";
    protected override string FullMessage => FullText;
    protected override AlarmPageController.PageType EditorPage => AlarmPageController.PageType.SituInfo;

    protected override void SetEditing(AlarmSettings.SituationAlarm? alarm)
    {
        if (settingsSubPage != null) settingsSubPage.EditSituationAlarm = alarm;
    }

    protected override void ShowItem(SituationAlarmItem item, AlarmSettings.SituationAlarm alarm) =>
        item.Enable(AlarmSystem.GetSituationName(alarm.Category), alarm);

    protected override void PlayTutorial() => TutorialSystem.Instance?.PlayTutorialEx(TutoEx.SituAlarm);

    public void EditSituationAlarm(AlarmSettings.SituationAlarm alarm) => OpenEditor(alarm);
}
