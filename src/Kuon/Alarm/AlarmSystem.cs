/*
 * Finds alarms whose time lies between the previous check and now, and raises them through
 * OnAlarm. Alarms reported by the platform and alarms that had to wait go through OnAlarm too; it
 * parks the alarm, offers it to the alarm callback or shows the dialog. The dialog's button ends
 * in OnSelect, which records the ring and frees callAlarmId. The checks share lastTime as the
 * start of the next search, while waiting, lastRaised and callAlarmId keep one ring from being
 * raised twice. Awake has to come first, since it sets lastTime, creates the platform alarm and
 * connects the dialog.
 */
using Kuon.Ads;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home;
using AlarmType = Kuon.Data.Records.AlarmSettings.AlarmType;

namespace Kuon.Alarm;

/// <summary>
/// The alarm scheduler, a service of the resident systems object. It keeps the platform's alarms and
/// notifications in step with the user's alarms, notices due alarms while the app runs (once per clock
/// minute; kitchen timers every frame), takes the alarm the platform reports at start or return, and
/// hands each raised alarm to the home or rings it in its own dialog. It also tells the home about the
/// bedtime window and the coming situation alarms.
/// </summary>
public sealed partial class AlarmSystem : SingletonMono<AlarmSystem>
{
    public delegate void ScheduleCallback(bool isOn);
    /// <summary>
    /// With no situation alarm inside the reminder span, situation is null and last is
    /// TimeSpan.MaxValue.
    /// </summary>
    public delegate void RemindCallback(AlarmSettings.SituationAlarm? situation, TimeSpan last, bool multiple);
    /// <summary>
    /// Returning true means the callee has taken the alarm and no dialog is shown. External is true
    /// for an alarm the platform reported, false for one found by the checks here.
    /// </summary>
    public delegate bool AlarmCallback(int alarmId, bool external);

    /// <summary>Raised with the identifier after the alarm dialog's button was pressed.</summary>
    public sealed class AlarmDialogEventType
    {
        private readonly UIEvent<int> listeners = new();
        public int ListenerCount => listeners.ListenerCount;
        public void AddListener(Action<int> a) => listeners.AddListener(a);
        public void RemoveListener(Action<int> a) => listeners.RemoveListener(a);
        public void Invoke(int alarmId) => listeners.Invoke(alarmId);
    }

    public const string OkButton = "OK";
    public const string WakeUpText = "起床";
    public const string WakeUpNotify = "の時間になりました";
    public const string WakeUpCall = "の時間になりました\n\nクオンが呼んでいます。";
    public const short WaitPriority = 10;
    public const string LaunchSceneName = "Launch";

    /// <summary>A handed-over or reported alarm raised this recently under the same identifier is the same ring, not a new one.</summary>
    public static readonly TimeSpan SameRingSpan = TimeSpan.FromMinutes(2);
    /// <summary>How long an alarm may wait for a load end that the loading machine no longer owes it.</summary>
    public const float LostWaitSeconds = 2f;

    /// <summary>
    /// End of the span already checked. A check looks for times strictly after it and up to now, so
    /// moving it forward is what stops an alarm from being found again.
    /// </summary>
    private DateTime lastTime;
    private ScheduleCallback? scheduleCB;
    private AlarmCallback? alarmCB;
    private readonly AlarmDialogEventType alarmDialogEvent = new();
    /// <summary>
    /// Last bedtime state told to the listeners; CheckSchedule calls them only when it changes, and
    /// a new listener is given this value at once.
    /// </summary>
    private bool isSchedule;
    private RemindCallback? remindCB;
    private AlarmSettings.SituationAlarm? remindSituation;
    private bool remindMultiple;
    private TimeSpan remindLastTime;
    /// <summary>
    /// The last ring confirmed in the dialog, of wake-up, situation or timer type. The calledNormal
    /// pair below keeps the last wake-up ring separately, so a later situation or timer ring does
    /// not overwrite it.
    /// </summary>
    private int calledAlarmId = AlarmSettings.NoAlarmId;
    private bool calledAlarmMultiple;
    private DateTime calledAlarmTime = DateTime.MinValue;
    private int calledNormalAlarmId = AlarmSettings.NoAlarmId;
    private DateTime calledNormalAlarmTime = DateTime.MinValue;
    public AlarmDialog? dialog;
    /// <summary>
    /// Identifier of the ring whose dialog is open. ShowAlarmDialog sets it and OnSelect puts it
    /// back to NoAlarmId; an alarm accepted by the callback leaves it untouched.
    /// </summary>
    private int callAlarmId = AlarmSettings.NoAlarmId;
    private bool callAlarmMultiple;
    /// <summary>
    /// Set by OnAlarm once an alarm gets past the waits. OnApplicationPause clears it before its
    /// check and reads it afterwards to learn whether that check raised something.
    /// </summary>
    private bool isResumeCallAlarm;
    private bool alarmPause;

    // alarms waiting for a load end or the end of a video: one per identifier, so a check that runs
    // every frame does not queue the same alarm again while it waits
    private enum WaitKind { LoadEnd, Video }

    private sealed class Waiting(int id, bool external, bool multiple, WaitKind kind)
    {
        public int Id { get; } = id;
        public bool External { get; set; } = external;
        public bool Multiple { get; set; } = multiple;
        public WaitKind Kind { get; } = kind;
        /// <summary>
        /// Unbroken time, in seconds, during which nothing held the alarm back; any obstacle sets
        /// it back to zero.
        /// </summary>
        public float IdleSeconds { get; set; }
        /// <summary>
        /// False while no end callback could be attached; WatchWaiting then tries again on each
        /// frame.
        /// </summary>
        public bool Registered { get; set; }
    }

    private readonly Dictionary<int, Waiting> waiting = new();
    // when each identifier was last raised, for telling a handed-over ring from a new one (at most one entry per identifier)
    private readonly Dictionary<int, DateTime> lastRaised = new();

    public bool IsShowing => dialog != null && dialog.IsShowing;
    public bool IsCalling => callAlarmId >= 0;
    public int CalledAlarmId => calledAlarmId;
    public bool CalledAlarmMultiple => calledAlarmMultiple;
    public DateTime CalledAlarmTime => calledAlarmTime;
    public int CalledNormalAlarmId => calledNormalAlarmId;
    public DateTime CalledNormalAlarmTime => calledNormalAlarmTime;
    public AlarmDialogEventType AlarmDialogEvent => alarmDialogEvent;
    /// <summary>The alarm whose dialog rings now; -1 for none.</summary>
    public int CallAlarmId => callAlarmId;
    public bool IsAlarmPause => alarmPause;
    /// <summary>How many alarms wait for a load end or a video's end.</summary>
    public int WaitingCount => waiting.Count;

    private static bool IsTutorialRunning => TutorialSystem.Instance is { IsTutorial: true };
    private static bool VideoShowing => AdsSystem.Instance is { IsShowing: true };

    protected internal override void Awake()
    {
        base.Awake();
        // A component that is not the active instance sets nothing up, and the same test guards
        // the other life-cycle methods, so alarms are not handled twice.
        if (!IsInstance) return;
        alarm = new AndroidAlarm();
        lastTime = DateTimeEx.Now;
        // The handler is connected only if the dialog field is already filled at this point.
        dialog?.Initialize(OnSelect, () => { });
        // The delegate looks up Instance each time it is called, so it answers false when there is
        // no instance instead of holding on to this one.
        InputGate.AlarmDialogShowing = () => Instance is { IsShowing: true };
    }

    protected internal override void OnDestroy()
    {
        // Only the active instance unhooks the gate; a duplicate being destroyed must leave the
        // live one's hook in place.
        if (IsInstance) InputGate.AlarmDialogShowing = null;
        base.OnDestroy();
    }

    protected internal override void Start()
    {
        if (!IsInstance) return;
        // Registration comes before the early return below, so the platform's alarms are renewed
        // even when the checks are skipped.
        ResetPlatformAlarm();
        if (SaveSystem.Instance is { SameSaveDataPath: false }) return;
        ForceCheck();
        if (alarm == null) return;
        int id = alarm.GetAppStartAlarmId();
        if (id < 0) return;
        Debug.Log("Alarm:launch alarmId:" + id);
        // ForceCheck may just have raised or parked the very alarm that launched the app; without
        // this test it would ring a second time.
        if (RaisedJustNow(id)) return;
        OnAlarm(id, true, false);
    }

    protected internal override void Update()
    {
        if (!IsInstance) return;
        EveryFrame(DateTimeEx.Now);
        WatchWaiting(Time.UnscaledDeltaTime);
    }

    private void EveryFrame(DateTime now)
    {
        // Alarm times are whole minutes, so one look per clock minute is enough. Comparing date,
        // hour and minute also notices a jump of exactly one hour or one day, which the minute
        // alone would miss.
        bool newMinute = now.Date != lastTime.Date || now.Hour != lastTime.Hour || now.Minute != lastTime.Minute;
        if (newMinute && !IsTutorialRunning)
        {
            CheckAlarm(now, lastTime);
            CheckSchedule(now);
            CheckRemind(now);
        }
        // Timers are checked on every frame, also during the tutorial, because their end need not
        // fall on a full minute.
        CheckTimer(now);
        // Moves on in each frame, even when the minute checks were skipped. Times that pass during
        // the tutorial are therefore not caught up on afterwards.
        lastTime = now;
    }

    /// <summary>Runs the alarm, bedtime and reminder checks now.</summary>
    public void ForceCheck()
    {
        var now = DateTimeEx.Now;
        CheckAlarm(now, lastTime);
        CheckSchedule(now);
        CheckRemind(now);
        // Without this step the next minute's check would start from the older time and find the
        // same alarms again.
        lastTime = now;
    }

    /// <summary>The return to the foreground raises what fell due while away, else the alarm the platform reports.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        // Only the return to the foreground is handled. While alarms are paused the return does
        // nothing, so the platform's cancelled alarms are not registered again here.
        if (!IsInstance || alarmPause || paused) return;
        isResumeCallAlarm = false;
        // lastTime still holds the last frame before the app left, so the check spans the whole
        // absence: left at 06:50 and back at 07:10, a 07:00 alarm is later than the old time and
        // not later than now, so it is raised.
        EveryFrame(DateTimeEx.Now);
        if (alarm != null && !isResumeCallAlarm)
        {
            int id = alarm.GetAppStartAlarmId();
            if (id >= 0 && !RaisedJustNow(id))
            {
                Debug.Log("Alarm:resume alarmId:" + id);
                NotificationSystem.Instance?.ClearReceivedNotification();
                OnAlarm(id, true, false);
            }
        }
        // An alarm that got through OnAlarm has already renewed the registrations, so this is only
        // needed when none did.
        if (!isResumeCallAlarm && !IsTutorialRunning) ResetPlatformAlarm();
    }

    // ---- checks ----

    private void CheckAlarm(DateTime now, DateTime old)
    {
        // Searches from the old time, not from now. With old at 06:59:59 and now at 07:00:00, the
        // next alarm after old is 07:00, which is due; a search from now would skip it, because
        // the search wants strictly later times.
        if (Settings is not { } settings) return;
        var t = GetNextAlarmTimeAndId(settings, LastAlarmTime, old, true, out int id);
        if (t != DateTime.MaxValue && LocalAlarmTime.RingLocal(t, Clock.Current.Zone) <= now)
        {
            // The return also ends the situation search below: a due wake-up alarm goes first, and
            // situation alarms are looked at only when none is due.
            if (RaisedJustNow(id)) return;
            Debug.Log("Alarm:call alarm in CheckAlarm alarmId:" + id);
            OnAlarm(id, false, false);
            return;
        }
        int first = -1, count = 0;
        for (int k = 0; k < settings.Situation.Count && k < AlarmSettings.SituationMaxCount; k++)
        {
            var s = settings.Situation[k];
            // The first occurrence after the old time decides: if it is still later than now,
            // nothing fell due in the span.
            if (!s.Enable || NextSituationTime(s, old, old) > now) continue;
            // Several due situation alarms become one ring under the first one's identifier, with
            // the multiple flag telling the dialog to use its general text.
            if (count++ == 0) first = AlarmSettings.StartSituationId + k;
        }
        if (count == 0) return;
        Debug.Log("Alarm:call alarm in CheckAlarm alarmId:" + first);
        OnAlarm(first, false, count > 1);
    }

    private void CheckTimer(DateTime now)
    {
        if (Settings is not { } settings) return;
        var list = settings.KitchenTimerAlarmList;
        if (list.Count == 0) return;
        var utcNow = Clock.Current.UtcNow;
        int found = -1;
        for (int i = 0; i < list.Count && i < AlarmSettings.TimerAlarmCount; i++)
            if (list[i].IsDue(now, utcNow)) found = i;
        if (found < 0) return;
        int id = AlarmSettings.StartTimerAlarmId + found;
        // an end rings once: a taker that keeps it, or frames that see it due while it waits, ring nothing more
        if (list[found].Rung || id == callAlarmId || waiting.ContainsKey(id)) return;
        // Marked before the raise, because OnAlarm may park the alarm or hand it to the callback,
        // and the next frame would still see the timer as due.
        list[found].Rung = true;
        Debug.Log("■タイマーアラーム:" + now + " - " + now.Millisecond + " alarmId:" + id);
        OnAlarm(id, false, false);
    }

    private void CheckSchedule(DateTime now)
    {
        bool on = InSleepTime(now);
        if (on == isSchedule) return;
        // Stored before the listeners run, so a listener that throws does not cause the same
        // change to be announced again at the next check.
        isSchedule = on;
        Invoke(() => scheduleCB?.Invoke(on));
    }

    private void CheckRemind(DateTime now)
    {
        AlarmSettings.SituationAlarm? situation = null;
        var best = TimeSpan.MaxValue;
        int count = 0;
        if (Settings is { } settings)
        {
            for (int k = 0; k < settings.Situation.Count && k < AlarmSettings.SituationMaxCount; k++)
            {
                var s = settings.Situation[k];
                if (!s.Enable) continue;
                // NextAfter gives today's or tomorrow's time, so the span is always positive and
                // at most one day.
                var span = NextAfter(now, s.Hour, s.Minute) - now;
                // The cast drops the seconds: 59 minutes 59 seconds counts as 59 and is kept,
                // while exactly 60 minutes is left out.
                if ((int)span.TotalMinutes >= RemindMinutes) continue;
                if (span < best)
                {
                    best = span;
                    situation = s;
                    count = 1;
                }
                else if (span == best) count++;
            }
        }
        // The remaining time shrinks between checks, so listeners are told anew each minute while
        // a reminder is open. With none open, null and MaxValue repeat and the listeners are left
        // alone.
        if (ReferenceEquals(situation, remindSituation) && best == remindLastTime) return;
        remindSituation = situation;
        remindLastTime = best;
        remindMultiple = count > 1;
        Invoke(() => remindCB?.Invoke(situation, best, count > 1));
    }

    // ---- raising ----

    /// <summary>Raises an alarm: it waits while a video shows, a scene loads, the launch scene is up or alarms are paused.</summary>
    public void OnAlarm(int alarmId, bool external, bool multiple)
    {
        // The obstacles are tested again on every call, including calls from RunWaiting, so an
        // alarm released from one wait can go straight into another.
        if (VideoShowing)
        {
            Debug.Log("Alarm:IsADSOnce");
            Wait(alarmId, external, multiple, WaitKind.Video);
            return;
        }
        var load = LoadSystem.Instance;
        if (load != null)
        {
            if (load.IsLoading)
            {
                Debug.Log("Alarm:IsLoadingOnce1");
                Wait(alarmId, external, multiple, WaitKind.LoadEnd);
                return;
            }
            var scene = SceneSystem.Instance?.MainName;
            if (string.IsNullOrEmpty(scene) || scene == LaunchSceneName)
            {
                Debug.Log("Alarm:IsLoadingOnce2:" + scene);
                Wait(alarmId, external, multiple, WaitKind.LoadEnd);
                return;
            }
            if (alarmPause)
            {
                Wait(alarmId, external, multiple, WaitKind.LoadEnd);
                return;
            }
        }
        // Recorded only after the waits, so the two-minute span counts from the actual raise and
        // not from the first attempt.
        lastRaised[alarmId] = DateTimeEx.Now;
        var type = AlarmSettings.GetAlarmTypeFromId(alarmId);
        // The occurrence being raised is now past; renewing the plan registers the following ones.
        ResetPlatformAlarm();
        isResumeCallAlarm = true;
        var ringing = callAlarmId < 0 ? AlarmType.Unknown : AlarmSettings.GetAlarmTypeFromId(callAlarmId);
        // A new alarm gets through when nothing rings, when a situation alarm rings, or when it is
        // a timer itself. A situation alarm arriving during a wake-up ring, for example, is
        // neither offered to the callback nor shown.
        if (callAlarmId < 0 || ringing == AlarmType.Situation || type == AlarmType.Timer)
        {
            bool taken = false;
            if (alarmCB != null)
            {
                // A callback that throws leaves taken false, so the alarm still rings in the
                // dialog.
                try { taken = alarmCB(alarmId, external); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (!taken) ShowAlarmDialog(alarmId, multiple);
        }
        if (User is { } user)
        {
            user.HighTouchBonus += AddHighTouchBonus;
            SaveSystem.Instance?.Save();
        }
    }

    private void Wait(int alarmId, bool external, bool multiple, WaitKind kind)
    {
        if (waiting.TryGetValue(alarmId, out var already))
        {
            // A repeated raise only adds its flags to the waiting entry; the first wait's kind and
            // callback stay.
            already.External |= external;
            already.Multiple |= multiple;
            return;
        }
        var entry = new Waiting(alarmId, external, multiple, kind);
        waiting[alarmId] = entry;
        Register(entry);
    }

    private void Register(Waiting entry)
    {
        if (entry.Kind == WaitKind.Video)
        {
            AdsSystem.Instance?.AddEndCallback((_, _) => RunWaiting(entry));
            entry.Registered = true;
            return;
        }
        var load = LoadSystem.Instance;
        // a step added while the load-end steps run would run in that same pass: it waits for the next load instead
        if (load == null || load.CurrentState == LoadSystem.State.AFTERLOAD) return;
        // The callback captures this entry and not just its identifier, which lets RunWaiting
        // recognise one that has been replaced.
        load.AddLoadEndCallBack(() => RunWaiting(entry), WaitPriority);
        entry.Registered = true;
    }

    // a callback left over from an earlier wait finds another entry (or none) and does nothing
    private void RunWaiting(Waiting entry)
    {
        if (!waiting.TryGetValue(entry.Id, out var current) || !ReferenceEquals(current, entry)) return;
        // Removed before the raise, because OnAlarm may have to park the alarm again and Wait
        // would otherwise merge it into this finished entry instead of registering a new one.
        waiting.Remove(entry.Id);
        OnAlarm(entry.Id, entry.External, entry.Multiple);
    }

    /// <summary>
    /// A video closed without its reward calls no listener, and a reset loading machine forgets its load-end
    /// steps: an alarm still waiting once nothing holds it any more is raised all the same.
    /// </summary>
    private void WatchWaiting(float delta)
    {
        if (waiting.Count == 0) return;
        var load = LoadSystem.Instance;
        bool loadIdle = load == null || load.CurrentState == LoadSystem.State.NONE;
        var scene = SceneSystem.Instance?.MainName;
        bool sceneReady = !string.IsNullOrEmpty(scene) && scene != LaunchSceneName;
        // Works on a copy, since RunWaiting removes entries and OnAlarm may add some while the
        // loop runs.
        foreach (var entry in waiting.Values.ToArray())
        {
            if (!entry.Registered) Register(entry);
            if (entry.Kind == WaitKind.Video)
            {
                // A video wait needs no grace time: the alarm is raised in the first frame that
                // finds no video showing. If the video's own callback came first, the entry is
                // already gone.
                if (!VideoShowing) RunWaiting(entry);
                continue;
            }
            if (!loadIdle || !sceneReady || alarmPause || VideoShowing) { entry.IdleSeconds = 0; continue; }
            // Load waits need two unbroken idle seconds, which leaves the normal load-end callback
            // time to run first. With frames of 0.5 seconds, the fourth idle frame reaches 2.0 and
            // raises the alarm.
            entry.IdleSeconds += delta;
            if (entry.IdleSeconds >= LostWaitSeconds) RunWaiting(entry);
        }
    }

    private bool RaisedJustNow(int alarmId)
    {
        // An alarm that is waiting or ringing counts as just raised, however long ago it began.
        if (waiting.ContainsKey(alarmId) || alarmId == callAlarmId) return true;
        if (!lastRaised.TryGetValue(alarmId, out var at)) return false;
        var since = DateTimeEx.Now - at;
        // Raised at 07:00:10, a report at 07:01:50 is 100 seconds later and counts as the same
        // ring; at 07:02:10 the span is exactly 120 seconds and it is a new one. A negative span,
        // after the clock was set back, also counts as new.
        return since >= TimeSpan.Zero && since < SameRingSpan;
    }

    // ---- the dialog ----

    private void ShowAlarmDialog(int alarmId, bool multiple)
    {
        // Without saved settings a fresh record supplies the values, so an alarm can still be
        // shown.
        var settings = Settings ?? new AlarmSettings();
        string text;
        int sound;
        float volume;
        switch (AlarmSettings.GetAlarmTypeFromId(alarmId))
        {
            case AlarmType.WakeUp:
                text = WakeUpDialogText();
                sound = settings.SoundId;
                volume = settings.Volume;
                Debug.Log("CallAlarm:" + settings.AlarmHour + ":" + settings.AlarmMinute);
                break;
            case AlarmType.NewWakeup:
                var listed = settings.GetNewAlarmFromId(alarmId);
                // The listed alarm may have been removed since it was planned; the dialog then
                // opens with empty text and zero volume.
                if (listed == null) { text = ""; sound = 0; volume = 0; }
                else
                {
                    text = WakeUpDialogText();
                    sound = listed.NewSoundId;
                    volume = listed.NewVolume;
                    Debug.Log("CallAlarm:" + listed.NewAlarmHour + ":" + listed.NewAlarmMinute);
                }
                break;
            case AlarmType.Situation:
                var situation = SituationOf(settings, alarmId);
                if (situation == null) { text = ""; sound = -1; volume = 0; }
                else
                {
                    // For several alarms at once the Free texts replace those of the first alarm's
                    // category.
                    text = GetSituationDialog(multiple ? AlarmSettings.SituCategory.Free : situation.Category);
                    sound = situation.SoundId;
                    volume = situation.Volume;
                    Debug.Log("CallSituAlarm:" + situation.Hour + ":" + situation.Minute);
                }
                break;
            case AlarmType.Timer:
                text = TimerNotify;
                sound = 0;
                // Timers have no volume of their own here: they use the older alarm's, or the
                // first listed alarm's, or full volume when the list is empty.
                volume = !settings.UseNewAlarm ? settings.Volume : settings.NewAlarmList.Count > 0 ? settings.NewAlarmList[0].NewVolume : 1f;
                break;
            case AlarmType.Weather:
                // Leaves before callAlarmId is set, so a weather alert opens no dialog, pauses no
                // music and blocks no later alarm.
                return;
            default:
                text = "";
                sound = 0;
                volume = 0;
                break;
        }
        // Set before the dialog opens, because OnSelect learns from these two fields which ring
        // was confirmed.
        callAlarmId = alarmId;
        callAlarmMultiple = multiple;
        var soundSystem = SoundSystem.Instance;
        soundSystem?.PauseBgm();
        soundSystem?.PlayAlarm(sound, volume);
        dialog?.Show([text], [OkButton]);
    }

    private static string WakeUpDialogText() =>
        WakeUpText + (SceneSystem.Instance?.MainName == GameScene.SceneName ? WakeUpNotify : WakeUpCall);

    private static AlarmSettings.SituationAlarm? SituationOf(AlarmSettings settings, int alarmId)
    {
        int k = alarmId - AlarmSettings.StartSituationId;
        return k >= 0 && k < settings.Situation.Count ? settings.Situation[k] : null;
    }

    private void OnSelect(int selectNo)
    {
        // Kept in a local, since the field is cleared before the listeners receive the identifier.
        int id = callAlarmId;
        Debug.Log("OnSelect callAlarmId:" + id);
        if (SceneSystem.Instance?.MainName != GameScene.SceneName) AndroidSystem.Instance.ActivityAdapter.ClearAlarmFlags();
        var type = AlarmSettings.GetAlarmTypeFromId(id);
        // Looked up before the timer is removed below, because a timer's time is read from that
        // same list.
        var t = GetBeforeAlarmTime(id);
        if (t != DateTime.MinValue)
        {
            if (type is AlarmType.WakeUp or AlarmType.NewWakeup)
            {
                // A wake-up ring fills both records with the same identifier and time; the reset
                // methods use that match to recognise one shared ring.
                SetCalled(id, t, callAlarmMultiple);
                calledNormalAlarmId = id;
                calledNormalAlarmTime = t;
            }
            else if (type is AlarmType.Situation or AlarmType.Timer) SetCalled(id, t, callAlarmMultiple);
        }
        if (type == AlarmType.Timer && Settings is { } settings)
        {
            var list = settings.KitchenTimerAlarmList;
            Debug.Log("タイマー削除：" + id + " " + list.Count);
            int index = id - AlarmSettings.StartTimerAlarmId;
            if (index < list.Count) list.RemoveAt(index);
            SaveSystem.Instance?.Save();
        }
        var soundSystem = SoundSystem.Instance;
        soundSystem?.StopAlarm();
        soundSystem?.UnPauseBgm();
        callAlarmMultiple = false;
        // Cleared before the event, so listeners already see IsCalling as false and an alarm they
        // raise is not held back by the finished one.
        callAlarmId = AlarmSettings.NoAlarmId;
        alarmDialogEvent.Invoke(id);
    }

    private void SetCalled(int id, DateTime time, bool multiple)
    {
        calledAlarmId = id;
        calledAlarmTime = time;
        calledAlarmMultiple = multiple;
    }

    // ---- listeners and records ----

    public void AddScheduleCB(ScheduleCallback callback)
    {
        scheduleCB += callback;
        // A listener that joins late gets the current state at once, since the next call comes
        // only with a change.
        Invoke(() => callback(isSchedule));
    }

    public void RemoveScheduleCB(ScheduleCallback callback) => scheduleCB -= callback;

    public void AddRemindCB(RemindCallback callback)
    {
        remindCB += callback;
        Invoke(() => callback(remindSituation, remindLastTime, remindMultiple));
    }

    public void RemoveRemindCB(RemindCallback callback) => remindCB -= callback;

    /// <summary>Sets the one alarm taker (the home's); null clears it.</summary>
    public void SetAlarmCB(AlarmCallback? callback) => alarmCB = callback;

    /// <summary>Whether the taker set now is this one (a newer home may have replaced it).</summary>
    public bool IsAlarmCB(AlarmCallback callback) => alarmCB == callback;

    public void ResetCalledAlarm()
    {
        // When both records describe the same ring, forgetting one forgets the other; an older
        // wake-up ring with another identifier or time stays.
        if (calledNormalAlarmId == calledAlarmId && calledNormalAlarmTime == calledAlarmTime) ForgetNormal();
        ForgetCalled();
    }

    public void ResetCalledNormalAlarm()
    {
        if (calledNormalAlarmId == calledAlarmId && calledNormalAlarmTime == calledAlarmTime) ForgetCalled();
        ForgetNormal();
    }

    private void ForgetCalled()
    {
        calledAlarmId = AlarmSettings.NoAlarmId;
        calledAlarmMultiple = false;
        calledAlarmTime = DateTime.MinValue;
    }

    private void ForgetNormal()
    {
        calledNormalAlarmId = AlarmSettings.NoAlarmId;
        calledNormalAlarmTime = DateTime.MinValue;
    }

    /// <summary>Pauses alarms (cancelling the platform's; raised ones wait for the next load end) or resumes them.</summary>
    public void SetAlarmPause(bool pause)
    {
        // The flag changes first: resuming runs ForceCheck, and an alarm raised there would still
        // be parked if the pause were on.
        alarmPause = pause;
        if (pause) ClearAlarm();
        else ResetOnlySituaton();
    }

    public int GetSoundId(int alarmId)
    {
        var settings = Settings;
        if (settings == null) return -1;
        return AlarmSettings.GetAlarmTypeFromId(alarmId) switch
        {
            AlarmType.WakeUp => settings.SoundId,
            AlarmType.NewWakeup => settings.GetNewAlarmFromId(alarmId)?.NewSoundId ?? -1,
            AlarmType.Situation => SituationOf(settings, alarmId)?.SoundId ?? -1,
            _ => -1,
        };
    }

    public float GetVolume(int alarmId)
    {
        var settings = Settings;
        if (settings == null) return 0;
        return AlarmSettings.GetAlarmTypeFromId(alarmId) switch
        {
            AlarmType.WakeUp => settings.Volume,
            AlarmType.NewWakeup => settings.GetNewAlarmFromId(alarmId)?.NewVolume ?? 0,
            AlarmType.Situation => SituationOf(settings, alarmId)?.Volume ?? 0,
            AlarmType.Timer => settings.Volume,
            _ => 0,
        };
    }

    /// <summary>The scheduled time of the alarm's latest occurrence at or before now; the smallest date when there is none.</summary>
    public static DateTime GetBeforeAlarmTime(int alarmId)
    {
        if (Settings is not { } settings) return DateTime.MinValue;
        return GetBeforeAlarmTime(settings, alarmId, DateTimeEx.Now);
    }

    internal static DateTime GetBeforeAlarmTime(AlarmSettings settings, int alarmId, DateTime now)
    {
        switch (AlarmSettings.GetAlarmTypeFromId(alarmId))
        {
            case AlarmType.WakeUp:
                // The older single alarm's identifiers start at 0, so the identifier is itself the
                // weekday, with Sunday as 0.
                return LatestWeekly(now, alarmId, settings.AlarmHour, settings.AlarmMinute);
            case AlarmType.NewWakeup:
                var listed = settings.GetNewAlarmFromId(alarmId);
                if (listed == null) return DateTime.MinValue;
                // Each listed alarm owns seven consecutive identifiers, one per weekday. An offset
                // of 16 is 2 x 7 + 2, the Tuesday of the third alarm, and the remainder 2 gives
                // the weekday.
                return LatestWeekly(now, (alarmId - AlarmSettings.StartNewAlarmId) % DayOfWeekCount, listed.NewAlarmHour, listed.NewAlarmMinute);
            case AlarmType.Situation:
                var s = SituationOf(settings, alarmId);
                if (s == null) return DateTime.MinValue;
                var t = At(now.Date, s.Hour, s.Minute);
                // A 23:30 alarm confirmed at 00:10 would come out as tonight's, which is still
                // ahead, so the day before is used.
                return t > now ? t.AddDays(-1) : t;
            case AlarmType.Timer:
                return settings.KitchenTimerAlarmList.Count > 0 ? settings.KitchenTimerAlarmList[0].LocalTime(now, Clock.Current.UtcNow) : DateTime.MinValue;
            default:
                return DateTime.MinValue;
        }
    }

    private static DateTime LatestWeekly(DateTime now, int weekday, int hour, int minute)
    {
        // Takes the weekday within now's Sunday-to-Saturday week and steps back a week if that is
        // still ahead. On a Wednesday, a Friday alarm gives 5 - 3 = 2 days ahead, and so last
        // Friday.
        var t = At(now.Date, hour, minute).AddDays(weekday - (int)now.DayOfWeek);
        return t > now ? t.AddDays(-DayOfWeekCount) : t;
    }

    /// <summary>Whether now lies in the bedtime window before the next alarm.</summary>
    public static bool CheckInSleepTime() => InSleepTime(DateTimeEx.Now);

    private static bool InSleepTime(DateTime now)
    {
        if (Settings is not { } settings) return false;
        return InSleepTime(settings, LastAlarmTime, now);
    }

    internal static bool InSleepTime(AlarmSettings settings, DateTime lastAlarmTime, DateTime now)
    {
        // Passing false counts all weekdays, also those on which the alarm is switched off, so the
        // bedtime window exists on those nights too.
        var next = GetNextAlarmTimeAndId(settings, lastAlarmTime, now, false, out _);
        if (next == DateTime.MaxValue) return false;
        var start = At(next.Date, settings.ScheduleHour, settings.ScheduleMinute);
        // With the alarm at 07:00, a bedtime of 23:00 falls after it on the same date and moves to
        // the evening before, while 01:00 stays on the alarm's date. The window includes its start
        // and excludes the alarm time.
        if (start >= next) start = start.AddDays(-1);
        return start <= now && now < next;
    }

    private static void Invoke(Action listener)
    {
        // A listener's exception is logged and goes no further, so the remaining checks of the
        // same frame still run.
        try { listener(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Builds the alarm dialog under the systems object and the service beside it.</summary>
    public static AlarmSystem AddTo(GameObject systems)
    {
        // The dialog is built first because Awake connects OnSelect only to a dialog that is
        // already set.
        var d = AlarmDialog.Build(systems.Transform);
        return systems.AddComponent<AlarmSystem>(a => a.dialog = d);
    }
}
