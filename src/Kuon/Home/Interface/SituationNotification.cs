/*
 * Shows the nearest situation reminder from AlarmSystem and has the character speak it. Awake
 * hides the object and subscribes, at once or when loading ends, and during a tutorial
 * OnEndTutorial does it instead. RemindCallback fills the label and minutes, then calls PlayTalk,
 * or leaves the talk in lateRemind for Update while another talk runs. PlayTalk stays silent until
 * ChangeState has reported the Wait state.
 */
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Category = Kuon.Data.Records.AlarmSettings.SituCategory;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Home.Interface;

/// <summary>The nearest situation reminder in the strip; she mentions it at 60, 30, 10 and 5 minutes before.</summary>
public sealed class SituationNotification : Component
{
    /// <summary>
    /// The position of a value is also the talk entry handed to Play, so 30 minutes plays entry 1;
    /// reordering the array changes what she says.
    /// </summary>
    public static readonly int[] RemindMinutes = [60, 30, 10, 5];

    public Text? categoryText, minuteText;
    public IHomeTalk? talkManager;
    public TimeInfo? timeInfo;
    /// <summary>
    /// Static together with beforeTimeSpan, so a new instance that receives the same reminder with
    /// the same remaining time does not speak it again.
    /// </summary>
    private static AlarmSettings.SituationAlarm? beforeRemind;
    private static TimeSpan beforeTimeSpan;
    public bool isSituationRemind;
    private Action? lateRemind;
    private AlarmSystem? subscribed;

    static SituationNotification() => EngineHooks.OnShutdown(() => { beforeRemind = null; beforeTimeSpan = default; });

    protected internal override void Awake()
    {
        GameObject.SetActive(false);
        if (TutorialSystem.Instance is { IsTutorial: true }) return;
        if (LoadSystem.Instance is { } load) load.AddLoadEndCallBack(Subscribe, 0);
        else Subscribe();
    }

    private void Subscribe()
    {
        // Loading may end after this object is gone, and OnEndTutorial may come after an earlier
        // subscription; the guard keeps a single registration.
        if (IsDestroyed || subscribed != null) return;
        subscribed = AlarmSystem.Instance;
        subscribed?.AddRemindCB(RemindCallback);
    }

    public void OnEndTutorial() => Subscribe();

    protected internal override void OnDestroy()
    {
        // Removes the callback from the instance it was added to, which AlarmSystem.Instance need
        // no longer be.
        if (subscribed != null && !subscribed.IsDestroyed) subscribed.RemoveRemindCB(RemindCallback);
    }

    public void ChangeState(GameScene.State state) => isSituationRemind = state == GameScene.State.Wait;

    // a talk postponed while the window was busy plays in the first frame it is free
    protected internal override void Update()
    {
        if (lateRemind == null || talkManager is { IsTalk: true }) return;
        var late = lateRemind;
        lateRemind = null;
        late();
    }

    public void RemindCallback(AlarmSettings.SituationAlarm? situation, TimeSpan remaining, bool multiple)
    {
        if (IsDestroyed) return;
        lateRemind = null;
        if (situation == null)
        {
            if (GameObject.ActiveSelf) Show(false);
            beforeRemind = null;
            return;
        }
        if (!GameObject.ActiveSelf) Show(true);
        var label = multiple ? Category.Multiple : situation.Category;
        // PlayTalk has no talk for Multiple, so several reminders at once are labelled Multiple
        // but spoken with the Free talk.
        var talkCategory = multiple ? Category.Free : situation.Category;
        if (categoryText != null) categoryText.Value = AlarmSystem.GetSituationRemind(label);
        // Rounded up: 9 minutes 20 seconds shows 10 and matches the 10-minute talk.
        int minutes = (int)Math.Ceiling(remaining.TotalMinutes);
        if (minuteText != null) minuteText.Value = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!ReferenceEquals(situation, beforeRemind) || remaining != beforeTimeSpan)
        {
            // The minutes are captured now, so a postponed talk keeps this figure, while
            // isSituationRemind is tested only when it plays.
            if (talkManager is { IsTalk: true }) lateRemind = () => PlayTalk(talkCategory, minutes);
            else PlayTalk(talkCategory, minutes);
        }
        beforeRemind = situation;
        beforeTimeSpan = remaining;
    }

    private void Show(bool show)
    {
        GameObject.SetActive(show);
        timeInfo?.RefreshNotification();
    }

    public void PlayTalk(Category category, int minutes)
    {
        if (category == Category.Nap || !isSituationRemind) return;
        // Only an exact match speaks: 45 gives -1 and she stays silent.
        int entry = Array.IndexOf(RemindMinutes, minutes);
        if (entry < 0) return;
        Ident? ident = category switch
        {
            Category.Outing => Ident.OutRemind,
            Category.LastTrain => Ident.TrainRemind,
            Category.Task => Ident.TaskRemind,
            Category.Study => Ident.StudyRemind,
            Category.Free => Ident.FreeRemind,
            _ => null,
        };
        if (ident is { } id) talkManager?.Play(id, entry, false, null, true);
    }
}
