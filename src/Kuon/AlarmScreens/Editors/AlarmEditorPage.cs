using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;

namespace Kuon.AlarmScreens.Editors;

/// <summary>
/// The editor of one alarm of a list (or of a new one): saving adds a new one to the list, deleting asks
/// first; both go back to the list after their notice, and so does leaving the page.
/// </summary>
public abstract class AlarmEditorPage<TAlarm> : AlarmSoundSettingsPage where TAlarm : class
{
    public const string DeleteAskText = "このアラームを削除します\n本当によろしいですか？";
    public const string DeletedText = "アラームを削除しました";

    public readonly string[] YesNoTexts = ["はい", "いいえ"];
    public GameObject? deleteButon;
    /// <summary>The alarm being edited; null for a new one.</summary>
    protected TAlarm? editing;

    /// <summary>The saved alarms of the list this editor belongs to.</summary>
    protected abstract List<TAlarm> Alarms(AlarmSettings settings);
    protected abstract AlarmPageController.PageType ListPage { get; }

    /// <summary>Keeps the alarm the page filled in (adding it when new), reschedules and says so.</summary>
    protected void Store(AlarmSettings settings, TAlarm alarm)
    {
        if (editing == null) Alarms(settings).Add(alarm);
        editing = alarm;
        scene?.ResetAlarm();
        DialogSystem.Instance?.Show(SavedText, "OK", _ => BackToList(), DialogSystem.Layout.Title);
    }

    private void BackToList() => controller?.SetPage((int)ListPage, FadeType.SlideRight);

    public override bool CheckEnd()
    {
        BackToList();
        return false;
    }

    public void OnDelete()
    {
        if (editing == null) return;
        DialogSystem.Instance?.Show(DeleteAskText, YesNoTexts, no =>
        {
            if (no != 0 || Settings is not { } s || editing == null) return;
            Alarms(s).Remove(editing);
            editing = null;
            scene?.ResetAlarm();
            DialogSystem.Instance?.Show(DeletedText, "OK", _ => BackToList(), DialogSystem.Layout.Title);
        }, DialogSystem.Layout.Title);
    }
}
