using Kuon.Alarm;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Actions;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.AlarmScreens;

/// <summary>
/// The alarm settings screen: owns the save path every alarm page ends in (save, keep the alarm sounds in
/// use loaded, hand the alarms to the scheduler) and the deferred save of a situation alarm's switch.
/// </summary>
public sealed class AlarmSettingsScene : SceneBase
{
    public const string SceneName = "AlarmSettings";
    public const string ConciergeActionKey = "SetAlarmByConcierge";
    public const string NoPermissionSettings = "The desktop has no permission settings page for the app: nothing to open";

    public bool isSituationAlarmChange;
    /// <summary>Controls only a phone build has; the desktop keeps them hidden.</summary>
    public GameObject[] AndroidOptional = [];
    public AlarmPageController? controller;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => AlarmSettingsLayout.Build());

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        ActionStoreSystem.Instance.PopAction(ConciergeActionKey)?.Invoke();
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null) return;
        tutorial.PlayTutorialEx(TutoEx.Alarm);
        tutorial.PlayTutorialEx(TutoEx.SleepingBreath);
        if (!tutorial.IsTutorial) tutorial.PlayTutorialEx(TutoEx.SleepRecordAdd);
    }

    /// <summary>Every alarm edit ends here: what is saved is what rings.</summary>
    public void ResetAlarm()
    {
        SaveSystem.Instance?.Save();
        SoundSystem.Instance?.ResetAlarm();
        AlarmSystem.Instance?.Reset(false);
        isSituationAlarmChange = false;
    }

    /// <summary>A situation alarm's switch: takes effect at once, its save waits for a pause or the scene's end.</summary>
    public void ResetSituationAlarm()
    {
        SoundSystem.Instance?.ResetAlarm();
        AlarmSystem.Instance?.ResetOnlySituaton();
        isSituationAlarmChange = true;
    }

    public void OpenAndroidPermissionSettings() => Debug.Log(NoPermissionSettings);

    private void SavePendingSituation()
    {
        if (!isSituationAlarmChange) return;
        isSituationAlarmChange = false;
        SaveSystem.Instance?.Save();
    }

    protected internal override void OnApplicationPause(bool paused) => SavePendingSituation();

    // closing the window leaves the screen too
    protected internal override void OnApplicationQuit() => SavePendingSituation();

    protected internal override void OnDestroy() => SavePendingSituation();
}
