using Kuon.Ads;
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.Talk;
using AlarmType = Kuon.Data.Records.AlarmSettings.AlarmType;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Home.Wake;

/// <summary>
/// The home's own alarm: takes wake-up alarms from the scheduler, follows the home state, runs the snooze and
/// the alarm answered elsewhere, and moves the home between waiting, ringing and waking.
/// </summary>
public sealed class Alarm : Component
{
    public enum State { Normal = 0, WaitAlarm = 1, Alarm = 2, Disable = 3 }

    public static readonly State[] SceneStateToState = [State.Normal, State.WaitAlarm, State.Alarm, State.Disable];

    public const int SnoozeMinute = 5;
    public const float OkiruDelayTime = 1.5f;
    public const string AlarmDicName = "set2";
    public const short LoadEndPriority = 5;
    /// <summary>An alarm answered in the scheduler's own dialog still rings here silently this long after its time.</summary>
    public static readonly TimeSpan CalledAlarmSpan = TimeSpan.FromMinutes(5);

    public static readonly string[] AlarmSelect = ["おはよう", "もう少し", "起きる", "もう少し"];
    public static readonly int[] AlarmVoiceSelect = [VoiceController.Ohayou2, VoiceController.Mousukoshi, TalkChoice.TouchChoiceNoVoiceOnly, TalkChoice.TouchChoiceNoVoiceOnly];
    public static readonly string[] AlarmSelectValue = ["0", "1", "0", "1"];
    public static readonly string[] AlarmSnoozeSelect = ["おはよう", "起きる"];
    public static readonly int[] AlarmSnoozeVoiceSelect = [VoiceController.Ohayou2, TalkChoice.TouchChoiceNoVoiceOnly];
    public static readonly string[] AlarmSnoozeSelectValue = ["0", "0"];

    public GameScene? scene;
    public Character? character;
    public TalkChoice? talkChoice;
    public IHomeTalk? talkManager;

    private State state = State.Normal;
    private int lastAlarmId = AlarmSettings.NoAlarmId;
    private bool isSnooz;
    private DateTime snoozeTime = DateTime.MinValue;
    private bool isSound;
    private bool isSleep;
    private bool isLateAlarmFromTalk;
    private bool isOnlyHT;
    private bool registered;
    // the choice on show belongs to this ringing; a choice closed by another way (the alarm bar) is stale
    private int choiceSerial;
    private bool choiceOpen;

    // the occurrence of each wake-up alarm last taken: a second delivery of it (minute check and timer both) rings nothing
    private static readonly Dictionary<int, DateTime> taken = new();

    /// <summary>Raised with the id of every alarm that reaches the home.</summary>
    public event Action<int>? onAlarm;

    public State NowState => state;
    public bool IsSnooz => isSnooz;
    public bool IsSleep => isSleep;
    public bool IsSound => isSound;
    public int LastAlarmId => lastAlarmId;
    public DateTime SnoozeTime => snoozeTime;
    public bool IsLateAlarmFromTalk => isLateAlarmFromTalk;
    public bool IsOnlyHT { get => isOnlyHT; set => isOnlyHT = value; }

    static Alarm() => EngineHooks.OnShutdown(() => { lock (taken) taken.Clear(); });

    protected internal override void Awake()
    {
        Enabled = false;
        LoadSystem.Instance?.AddLoadEndCallBack(OnLoadEnd, LoadEndPriority);
    }

    /// <summary>The scheduler's alarms come here from now on; an alarm answered elsewhere is looked at once.</summary>
    public void OnLoadEnd()
    {
        if (IsDestroyed) return;
        if (AlarmSystem.Instance is { } alarms)
        {
            alarms.SetAlarmCB(OnAlarm);
            registered = true;
        }
        Enabled = true;
        CheckCalledAlarm();
    }

    protected internal override void OnDestroy()
    {
        // a newer home may have taken the callback already: only our own is removed
        if (registered && AlarmSystem.Instance is { IsDestroyed: false } alarms && alarms.IsAlarmCB(OnAlarm)) alarms.SetAlarmCB(null);
        registered = false;
    }

    protected internal override void Update()
    {
        CheckSnooze();
        CheckCalledAlarm();
    }

    private static AlarmSettings? Settings => RecordServices.CurrentSaveData()?.AlarmSettings;

    private static bool IsWakeUp(int id) => AlarmSettings.GetAlarmTypeFromId(id) is AlarmType.WakeUp or AlarmType.NewWakeup;

    /// <summary>The wake-up alarm record of an id: the listed alarm, or a copy of the single one for its ids; none otherwise.</summary>
    public static AlarmSettings.NewWakeUpAlarm? GetWakeUpRecord(int id)
    {
        if (Settings is not { } settings) return null;
        return AlarmSettings.GetAlarmTypeFromId(id) switch
        {
            AlarmType.NewWakeup => settings.GetNewAlarmFromId(id),
            AlarmType.WakeUp => new AlarmSettings.NewWakeUpAlarm(settings),
            _ => null,
        };
    }

    /// <summary>The scheduler's alarm callback: true when the home rings the alarm itself.</summary>
    public bool OnAlarm(int alarmId, bool external)
    {
        onAlarm?.Invoke(alarmId);
        if (!IsWakeUp(alarmId) || !(external || state == State.WaitAlarm)) return false;
        if (GetWakeUpRecord(alarmId) == null)
        {
            Debug.Log("AlarmG:no alarm record for " + alarmId);
            return false;
        }
        var at = AlarmSystem.GetBeforeAlarmTime(alarmId);
        lock (taken)
        {
            if (taken.TryGetValue(alarmId, out var before) && before == at)
            {
                Debug.Log("AlarmG:already taken " + alarmId + " " + at);
                return true;
            }
            taken[alarmId] = at;
        }
        Debug.Log("AlarmG:call onAlarm(" + alarmId + ") in OnAlarm");
        GoAlarmState(alarmId, false, true);
        return true;
    }

    public void GoAlarmState(int alarmId, bool isSnooz, bool isSound)
    {
        lastAlarmId = alarmId;
        this.isSnooz = isSnooz;
        this.isSound = isSound;
        isLateAlarmFromTalk = false;
        if (scene == null) return;
        if (scene.GetState == GameScene.State.Wait) scene.IsGoodMornigRoot = true;
        scene.ChangeState(GameScene.State.Alarm);
    }

    /// <summary>From a reaction with an alarm answered elsewhere: straight to waking, no ringing.</summary>
    public void GoAlarmStateFromTalk(int alarmId, bool isSnooz, bool isSound)
    {
        lastAlarmId = alarmId;
        this.isSnooz = isSnooz;
        this.isSound = isSound;
        isLateAlarmFromTalk = true;
        scene?.ChangeState(GameScene.State.WakeUp);
    }

    /// <summary>From the high-touch bar: the waking sequence for the bonus alone.</summary>
    public void GoHighTouch()
    {
        isSnooz = false;
        lastAlarmId = AlarmSettings.NoAlarmId;
        isSound = false;
        isOnlyHT = true;
        if (scene == null) return;
        if (scene.GetState == GameScene.State.Wait) scene.IsGoodMornigRoot = true;
        scene.ChangeState(GameScene.State.WakeUp);
    }

    public bool CanGoHighTouchBonus() => Reactions.HighTouchBonusUtil.CheckGetBonus(DateTimeEx.Now) && state == State.Normal;

    public void OnChangeState(GameScene.State sceneState)
    {
        int i = (int)sceneState;
        if (i < 0 || i >= SceneStateToState.Length) return;
        state = SceneStateToState[i];
        choiceSerial++;
        if (choiceOpen)
        {
            // the answer of a choice left open (the alarm bar answered the ringing) is stale from now on
            choiceOpen = false;
            if (talkChoice is { IsDestroyed: false, IsOn: true }) talkChoice.Off();
        }
        switch (state)
        {
            case State.Alarm:
                ShowRingingChoice();
                break;
            case State.WaitAlarm:
                if (isSnooz) ShowChoice(AlarmSnoozeSelect, AlarmSnoozeVoiceSelect, AlarmSnoozeSelectValue, v => { if (v == "0") ToWakeUp(); });
                else isSleep = true;
                break;
            case State.Normal:
                isSleep = false;
                isSnooz = false;
                lastAlarmId = AlarmSettings.NoAlarmId;
                break;
        }
    }

    private void ShowRingingChoice()
    {
        var record = GetWakeUpRecord(lastAlarmId);
        if (record == null) return;
        if (record.NewSnooze && !isLateAlarmFromTalk)
        {
            ShowChoice(AlarmSelect, AlarmVoiceSelect, AlarmSelectValue, v =>
            {
                if (v == "0") ToWakeUp();
                else StartSnooze();
            });
        }
        else
        {
            ShowChoice(AlarmSnoozeSelect, AlarmSnoozeVoiceSelect, AlarmSnoozeSelectValue, _ => ToWakeUp());
            isLateAlarmFromTalk = false;
        }
    }

    // an answer counts only while the state and the alarm it was shown for still hold
    private void ShowChoice(string[] texts, int[] voice, string[] values, Action<string> answer)
    {
        if (talkChoice == null) return;
        int serial = choiceSerial, id = lastAlarmId;
        var shownIn = state;
        talkChoice.VoiceChoiceDelayTime = OkiruDelayTime;
        choiceOpen = true;
        talkChoice.PlayVoice(AlarmDicName, texts, voice, values, v =>
        {
            if (IsDestroyed || serial != choiceSerial || state != shownIn || id != lastAlarmId) return;
            choiceOpen = false;
            answer(v);
        }, false, false);
    }

    private void ToWakeUp() => scene?.ChangeState(GameScene.State.WakeUp);

    private void StartSnooze()
    {
        isSnooz = true;
        snoozeTime = DateTimeEx.Now.AddMinutes(SnoozeMinute);
        scene?.ChangeState(GameScene.State.WaitAlarm);
    }

    private void CheckSnooze()
    {
        if (!isSnooz || state != State.WaitAlarm || snoozeTime > DateTimeEx.Now) return;
        Debug.Log("AlarmG:call snooz(" + lastAlarmId + ") in Update");
        GoAlarmState(lastAlarmId, true, true);
    }

    private void CheckCalledAlarm()
    {
        var alarms = AlarmSystem.Instance;
        if (alarms == null || alarms.CalledAlarmId < 0) return;
        if ((talkManager?.IsTalk ?? false) || Rewards.HomeDirector.IsPlaying || AdsSystem.Instance is { IsShowing: true }) return;
        if (state != State.Normal) return;
        if (character != null && character.NowState is Character.State.FashionShow or Character.State.Okigae) return;
        int id = alarms.CalledAlarmId;
        var since = DateTimeEx.Now - alarms.CalledAlarmTime;
        if (since < CalledAlarmSpan)
        {
            switch (AlarmSettings.GetAlarmTypeFromId(id))
            {
                case AlarmType.WakeUp or AlarmType.NewWakeup:
                    if (GetWakeUpRecord(id) == null)
                    {
                        Debug.Log("AlarmG:no alarm record for " + id);
                        break;
                    }
                    Debug.Log("AlarmG:call delay(" + id + ") in Update");
                    GoAlarmState(id, false, false);
                    break;
                case AlarmType.Situation:
                    var k = id - AlarmSettings.StartSituationId;
                    if (Settings is not { } settings || k < 0 || k >= settings.Situation.Count) break;
                    int entry = alarms.CalledAlarmMultiple ? (int)AlarmSettings.SituCategory.Free : (int)settings.Situation[k].Category;
                    talkManager?.Play(Ident.SituAlarm, entry, false, null, true);
                    break;
            }
        }
        alarms.ResetCalledAlarm();
    }

    /// <summary>The alarm bar: to sleep, out of sleep, or the ringing answered.</summary>
    public void OnPress()
    {
        switch (state)
        {
            case State.Normal: scene?.ChangeState(GameScene.State.WaitAlarm); break;
            case State.WaitAlarm: scene?.ChangeState(GameScene.State.Wait); break;
            case State.Alarm: scene?.ChangeState(GameScene.State.WakeUp); break;
        }
    }

    public void StopAlarm()
    {
        isSleep = false;
        isSnooz = false;
        lastAlarmId = AlarmSettings.NoAlarmId;
    }

    public void SetDisable() { }
}
