/*
 * Runs a count-down or count-up as a three-state machine in which two scrolling pickers serve as
 * both input and display. The button handlers change the shown time and ask for a state through
 * SetPlayState. Update then drives the machine, whose entry methods PlayInit, PauseInit and
 * StopInit take the clock readings, lock or free the pickers and write or clear the scheduler's
 * entry. While playing, PlayUpdate derives the time from those readings and raises the reminder
 * callbacks. The fields prevPlayState, isReset, needResetIcon and requestSetTime carry what was
 * asked into the next entry method.
 */
using System.Globalization;
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Pickers;
using Kuon.Frame.Services;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.KitchenTimer;

/// <summary>
/// The kitchen timer: a count-down set on two pickers (up to 99:59) or a count-up to 100:00, played,
/// paused and stopped. Every time shown is worked out from the clock's instants, never from frame times,
/// so it stays right in the background and across a change of the local time. While it runs it keeps
/// the moment it will be up as the one entry of the alarm scheduler's kitchen-timer list, which rings it.
/// </summary>
public sealed class KitchenTimer : Component
{
    public enum TimerMode { CountDown = 0, CountUp = 1 }
    public enum PlayState { Play = 0, Pause = 1, Stop = 2 }
    public enum PlayEvent { Play = 0, Pause = 1, Replay = 2, End = 3, Limit = 4, Reset = 5 }

    /// <summary>
    /// The position of a minute in this table is also the key of the line spoken for it
    /// (KitchenTimerScene.RemindTime), so reordering or inserting values changes which line plays.
    /// </summary>
    public static readonly int[] RemindTime_Down = [60, 30, 15, 10, 5, 3, 1];
    public static readonly int[] RemindTime_Up = [5, 10, 15, 30, 60];
    /// <summary>The marks cutting the count-down into seven gaps; one random minute is drawn inside each.</summary>
    public static readonly int[] RandomRemindTimeDef = [100, 60, 30, 15, 10, 5, 3, 1];
    public const int LimitMinute = 99;
    public const int LimitSecond = 59;
    /// <summary>
    /// Must stay one less than the length of RandomRemindTimeDef: gap i lies between marks i and i
    /// + 1.
    /// </summary>
    public const int RandomGapCount = 7;

    public VerticalScroll? minuteScroll;
    public VerticalScroll? secondScroll;
    /// <summary>The separator between the pickers, recoloured with them.</summary>
    public SkinColor? timeSplit;
    public KitchenTimerUI? kitchenTimerUI;

    private readonly Fsm<PlayState> fsm = new();
    /// <summary>
    /// The state the machine was in when the latest request was made. The entry methods read it to
    /// tell a fresh start from a resume and to avoid announcing a state that was already in force.
    /// </summary>
    private PlayState prevPlayState = PlayState.Stop;
    private TimerMode timerMode;
    private readonly int[] randomRemindTime = new int[RandomGapCount];
    /// <summary>
    /// The time a reset goes back to. It is taken from the pickers at a fresh start and on leaving
    /// count-down mode; a resume leaves it alone.
    /// </summary>
    private int startCountDownMinute, startCountDownSecond;
    /// <summary>
    /// The last computed time before any clamping: it can be negative after a late frame, or 100:00
    /// at the count-up limit while the pickers stand on 99:59. Turning a picker by hand does not
    /// change it.
    /// </summary>
    private int currentMinute, currentSecond;
    // instants of the clock in UTC: a span between them is real time, whatever the local clock does
    private DateTime playStartTimeDown;
    /// <summary>
    /// The span left at the latest press of play, read from the pickers; a resumed count-down
    /// begins a new, shorter span.
    /// </summary>
    private TimeSpan playStartTspan;
    private DateTime playStartTimeUp, pauseStartTimeUp;
    private TimeSpan pauseTimeUp, limitTspanUp;
    /// <summary>
    /// needResetIcon makes StopInit redraw the controls, isReset makes the next play a fresh start
    /// even out of Pause, and requestSetTime holds back a rewind until play has ended.
    /// </summary>
    private bool needResetIcon, isReset, requestSetTime;
    private bool listening;
    private int seenMinute, seenSecond;
    private readonly Action<int> onAlarmSelect;
    private readonly Action<int> onValueChanged;

    public Action<PlayEvent>? OnPlayEvent { get; set; }
    public Action<int, TimerMode>? RemindTimeCB { get; set; }
    public Action<int>? RandomRemindTimeCB { get; set; }
    public TimerMode CurrentTimerMode => timerMode;
    public PlayState State => fsm.State;
    public int CurrentMinute => currentMinute;
    public int CurrentSecond => currentSecond;
    public int StartCountDownMinute => startCountDownMinute;
    public int StartCountDownSecond => startCountDownSecond;
    /// <summary>The minute drawn for each gap at the last fresh start of a count-down.</summary>
    public IReadOnlyList<int> RandomRemindTime => randomRemindTime;

    public KitchenTimer()
    {
        onAlarmSelect = OnAlarmSelect;
        onValueChanged = OnValueChanged;
    }

    /// <summary>
    /// Null without a save system or loaded data; the timer then still counts but leaves no entry
    /// to ring.
    /// </summary>
    private static List<AlarmSettings.KitchenTimerAlarm>? AlarmList => SaveSystem.Instance?.SaveData?.AlarmSettings.KitchenTimerAlarmList;

    private static DateTime UtcNow => Clock.Current.UtcNow;

    // the local time of an instant, for the log
    private static string LocalText(DateTime utc) =>
        (Clock.Current.Now + (utc - Clock.Current.UtcNow)).ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);

    protected internal override void Awake()
    {
        kitchenTimerUI ??= GetComponentInChildren<KitchenTimerUI>();
        minuteScroll?.AddValueChangeListener(onValueChanged);
        secondScroll?.AddValueChangeListener(onValueChanged);
        // The flag records that the listener was really added, so OnDestroy removes it only in
        // that case.
        if (AlarmSystem.Instance is { } alarms)
        {
            alarms.AlarmDialogEvent.AddListener(onAlarmSelect);
            listening = true;
        }
        fsm.Add(PlayState.Play, new FsmFuncData(PlayInit, PlayUpdate, null));
        fsm.Add(PlayState.Pause, new FsmFuncData(PauseInit, null, null));
        fsm.Add(PlayState.Stop, new FsmFuncData(StopInit, null, null));
    }

    /// <summary>
    /// The start values are still 0:00 here, so RequestStop finds zero shown and asks for Stop
    /// rather than Pause.
    /// </summary>
    protected internal override void Start()
    {
        SetTimerMode(TimerMode.CountDown);
        RequestStop(TimerMode.CountDown);
    }

    protected internal override void OnDestroy()
    {
        minuteScroll?.RemoveValueChangeListener(onValueChanged);
        secondScroll?.RemoveValueChangeListener(onValueChanged);
        if (listening && AlarmSystem.Instance is { } alarms) alarms.AlarmDialogEvent.RemoveListener(onAlarmSelect);
        listening = false;
    }

    protected internal override void Update()
    {
        fsm.Update();
        // a picker reports a new row only when its centre row changes place, not when its number changes
        // under a still row, so the value itself is watched too (two integer reads a frame)
        if (fsm.State == PlayState.Play) return;
        // Outside play, any difference from the last seen pair refreshes the play icon, which
        // depends on whether the pickers stand on 0:00. During play SetTime turns the pickers
        // itself, hence the return above.
        int m = PickerValue(minuteScroll), s = PickerValue(secondScroll);
        if (m == seenMinute && s == seenSecond) return;
        seenMinute = m;
        seenSecond = s;
        OnValueChanged(0);
    }

    // ---- requests

    public void SetPlayState(PlayState state)
    {
        // Read from State, not NextState, so two requests in one frame both record the state that
        // is really being left.
        prevPlayState = fsm.State;
        fsm.NextState = state;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "TimerState:{0} -> {1}", prevPlayState, state));
    }

    /// <summary>
    /// Despite the name this usually leads to Pause: Stop is asked for only when a count-down shows
    /// zero. The pause press and the natural end of a count-down both come through here. A count-up
    /// reaches Stop through the reset button or its limit instead.
    /// </summary>
    public void RequestStop(TimerMode mode)
    {
        if (mode == TimerMode.CountUp) SetPlayState(PlayState.Pause);
        else SetPlayState(ShownIsZero() ? PlayState.Stop : PlayState.Pause);
        needResetIcon = true;
    }

    /// <summary>
    /// Tests with &lt;= because an overrun gives negative parts: 30 seconds late is stored as 0 and
    /// -30.
    /// </summary>
    private bool ShownIsZero() => currentMinute <= 0 && currentSecond <= 0;

    public void OnClickPlayButton()
    {
        // the requested state counts: a press in the frame of a request acts on what was asked
        var state = fsm.NextState;
        if (state == PlayState.Play) RequestStop(timerMode);
        else if (state == PlayState.Stop && timerMode == TimerMode.CountDown && PickerIsZero()) return;
        else SetPlayState(PlayState.Play);
    }

    /// <summary>
    /// A count-down goes to Pause with isReset set, which PlayInit treats as a fresh start; a
    /// count-up goes to Stop. The controls are redrawn here at once, so needResetIcon is cleared to
    /// keep StopInit from doing it again. The time is put back before the icon is updated, because
    /// PickerIsZero reads the pickers.
    /// </summary>
    public void OnClickResetButton()
    {
        var next = timerMode == TimerMode.CountDown ? PlayState.Pause : PlayState.Stop;
        SetPlayState(next);
        needResetIcon = false;
        isReset = true;
        ResetShownTime();
        kitchenTimerUI?.UpdatePlayIcon(timerMode, next, PickerIsZero());
        if (timerMode == TimerMode.CountUp) kitchenTimerUI?.EnableUpButton();
        else kitchenTimerUI?.EnableDownButton();
        kitchenTimerUI?.ResetResetButton();
        OnPlayEvent?.Invoke(PlayEvent.Reset);
    }

    public void OnClickUpDownButton()
    {
        Debug.Log("OnClickUpDownButton");
        SetTimerMode(timerMode == TimerMode.CountDown ? TimerMode.CountUp : TimerMode.CountDown);
        kitchenTimerUI?.UpdatePlayIcon(timerMode, fsm.State, ShownIsZero());
    }

    public void SetTimerMode(TimerMode mode)
    {
        if (mode == TimerMode.CountUp)
        {
            // The dialled time is saved before SetTime(0, 0) turns the pickers away from it. The
            // test on the old mode stops a repeated switch to count-up from saving counted time as
            // the count-down's start.
            if (timerMode == TimerMode.CountDown)
            {
                startCountDownMinute = PickerValue(minuteScroll);
                startCountDownSecond = PickerValue(secondScroll);
            }
            timerMode = TimerMode.CountUp;
            kitchenTimerUI?.EnableUpButton();
            SetTime(0, 0);
            LockPickers(true);
        }
        else
        {
            timerMode = TimerMode.CountDown;
            kitchenTimerUI?.EnableDownButton();
            SetTime(startCountDownMinute, startCountDownSecond);
            LockPickers(false);
        }
        isReset = true;
    }

    private void OnValueChanged(int _) => kitchenTimerUI?.UpdatePlayIcon(timerMode, fsm.State, PickerIsZero());

    // ---- states

    private void PlayInit()
    {
        kitchenTimerUI?.UpdatePlayIcon(timerMode, PlayState.Play, false);
        LockPickers(true);
        kitchenTimerUI?.UpdateUpDownButton(PlayState.Play, timerMode);
        kitchenTimerUI?.UpdateResetButton(PlayState.Play);
        // One reading serves the whole method, so the start, the pause sum and the alarm moment
        // agree with each other.
        var now = UtcNow;
        bool fresh;
        if (timerMode == TimerMode.CountUp)
        {
            // A resume keeps playStartTimeUp and adds the pause just ended to pauseTimeUp,
            // measured from the pauseStartTimeUp that StopRefresh noted.
            fresh = prevPlayState == PlayState.Stop || isReset;
            if (fresh)
            {
                playStartTimeUp = now;
                pauseTimeUp = TimeSpan.Zero;
                Debug.Log("カウントアップ開始：" + LocalText(now));
            }
            else pauseTimeUp += now - pauseStartTimeUp;
            // 99:59 plus one second gives 100:00. After a single pause of 30 seconds the alarm
            // moment is the start plus 100:00 plus 0:30.
            limitTspanUp = new TimeSpan(0, LimitMinute, LimitSecond) + TimeSpan.FromSeconds(1);
            SetKitchenTimerAlarm(playStartTimeUp + limitTspanUp + pauseTimeUp);
        }
        else
        {
            // No pause sum is needed for a count-down: each play starts again from the whole
            // seconds on the pickers. Paused with 41.3 seconds left they show 0:42, and the resume
            // counts from 42.
            playStartTimeDown = now;
            int m = PickerValue(minuteScroll), s = PickerValue(secondScroll);
            playStartTspan = new TimeSpan(0, m, s);
            // On a plain resume the start values and the drawn minutes are kept, so a later reset
            // returns to the time first set and not to the remainder.
            fresh = prevPlayState == PlayState.Stop || (prevPlayState == PlayState.Pause && isReset);
            if (fresh)
            {
                startCountDownMinute = m;
                startCountDownSecond = s;
                DrawRandomRemindTime();
            }
            SetKitchenTimerAlarm(playStartTimeDown + playStartTspan);
        }
        if (prevPlayState == PlayState.Stop) OnPlayEvent?.Invoke(PlayEvent.Play);
        else if (prevPlayState == PlayState.Pause)
            OnPlayEvent?.Invoke(timerMode == TimerMode.CountDown && isReset ? PlayEvent.Play : PlayEvent.Replay);
        // Cleared last, since both the fresh test and the choice between Play and Replay above
        // depend on it.
        isReset = false;
    }

    private void DrawRandomRemindTime()
    {
        for (int i = 0; i < RandomGapCount; i++)
        {
            // Both bounds sit one minute inside the marks, so a drawn minute cannot fall on a
            // fixed count-down reminder. Marks 100 and 60 give 61 to 99; marks 5 and 3 give 4 for
            // both bounds, and that value is taken without a draw. Minutes above the set time are
            // simply not reached.
            int lo = RandomRemindTimeDef[i + 1] + 1, hi = RandomRemindTimeDef[i] - 1;
            randomRemindTime[i] = lo < hi ? RandomGen.Range(lo, hi) : lo;
        }
    }

    private void PlayUpdate()
    {
        if (timerMode == TimerMode.CountDown) CountDownUpdate();
        else CountUpUpdate();
    }

    private void CountDownUpdate()
    {
        // The added second rounds the display up. With 1:00 set, 0.4 seconds in gives 60.6, capped
        // to 1:00; 1.2 seconds in gives 59.8, shown as 0:59. 0:00 therefore stays up for its own
        // second, and the stop follows 61 seconds after the start.
        var elapsed = UtcNow - playStartTimeDown;
        var shown = playStartTspan - elapsed + TimeSpan.FromSeconds(1);
        // a clock set back must not show more than was set
        if (shown > playStartTspan) shown = playStartTspan;
        // TotalMinutes is needed because Minutes wraps at the hour: 75 minutes would read 15.
        int minutes = (int)shown.TotalMinutes, seconds = shown.Seconds;
        bool changed = minutes != currentMinute || seconds != currentSecond;
        if (changed) SetTime(minutes, seconds);
        // SetTime must have run first: RequestStop looks at the stored time and would choose Pause
        // if it were still above zero.
        if (shown <= TimeSpan.Zero)
        {
            Debug.Log("■キッチンタイマー終了: " + DateTimeEx());
            RequestStop(TimerMode.CountDown);
            return;
        }
        // The callbacks go out on the frame where the display first turns to a full minute, not on
        // each frame of that second.
        if (!changed || seconds != 0) return;
        if (Array.IndexOf(RemindTime_Down, minutes) >= 0) RemindTimeCB?.Invoke(minutes, TimerMode.CountDown);
        if (Array.IndexOf(randomRemindTime, minutes) >= 0) RandomRemindTimeCB?.Invoke(minutes);
    }

    private static string DateTimeEx() => Frame.Util.DateTimeEx.Now.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);

    private void CountUpUpdate()
    {
        var elapsed = UtcNow - playStartTimeUp - pauseTimeUp;
        int minutes = (int)elapsed.TotalMinutes, seconds = elapsed.Seconds;
        // Everything below runs once per shown second. The limit is a whole second, so the first
        // frame at or past 100:00 changes the display and passes the limit test together.
        if (minutes == currentMinute && seconds == currentSecond) return;
        SetTime(minutes, seconds);
        if (seconds == 0 && Array.IndexOf(RemindTime_Up, minutes) >= 0) RemindTimeCB?.Invoke(minutes, TimerMode.CountUp);
        if (elapsed >= limitTspanUp)
        {
            // Limit is raised here and End follows from StopInit, so a listener gets both for one
            // count-up.
            OnPlayEvent?.Invoke(PlayEvent.Limit);
            SetPlayState(PlayState.Stop);
            needResetIcon = true;
        }
    }

    private void PauseInit()
    {
        // A reset pressed while already paused asks for Pause again and must not be announced as a
        // new pause.
        if (prevPlayState != PlayState.Pause) OnPlayEvent?.Invoke(PlayEvent.Pause);
        StopRefresh();
        // The finishing moment is unknown while paused, so the entry is taken out; PlayInit writes
        // a new one on resume.
        ResetKitchenTimerAlarm();
    }

    private void StopInit()
    {
        if (prevPlayState != PlayState.Stop) OnPlayEvent?.Invoke(PlayEvent.End);
        if (needResetIcon) StopRefresh();
        ResetKitchenTimerAlarm();
    }

    private void StopRefresh()
    {
        var state = fsm.State;
        // The dialog was closed while the state was still Play, so the rewind to the start time is
        // done now.
        if (requestSetTime)
        {
            ResetShownTime();
            kitchenTimerUI?.UpdatePlayIcon(timerMode, state, ShownIsZero());
            requestSetTime = false;
        }
        else kitchenTimerUI?.UpdatePlayIcon(timerMode, state, PickerIsZero());
        // Comes after ResetShownTime, which frees count-down pickers, so the state has the last
        // word: free in Stop, locked in Pause.
        LockPickers(state != PlayState.Stop);
        kitchenTimerUI?.UpdateUpDownButton(state, timerMode);
        kitchenTimerUI?.UpdateResetButton(state);
        if (timerMode == TimerMode.CountUp) pauseStartTimeUp = UtcNow;
    }

    // ---- the shown time

    private void ResetShownTime()
    {
        if (timerMode == TimerMode.CountUp)
        {
            SetTime(0, 0);
            LockPickers(true);
        }
        else
        {
            SetTime(startCountDownMinute, startCountDownSecond);
            LockPickers(false);
        }
    }

    /// <summary>
    /// Stores the time as given and clamps just what goes to the pickers, so 100:00 appears as
    /// 99:59.
    /// </summary>
    private void SetTime(int minutes, int seconds)
    {
        currentMinute = minutes;
        currentSecond = seconds;
        if (minutes < 0) minutes = 0;
        if (seconds < 0) seconds = 0;
        if (minutes > LimitMinute || (minutes == LimitMinute && seconds > LimitSecond))
        {
            minutes = LimitMinute;
            seconds = LimitSecond;
        }
        SetPicker(minuteScroll, minutes);
        SetPicker(secondScroll, seconds);
    }

    private static void SetPicker(VerticalScroll? picker, int value)
    {
        // A picker resting on the value is left alone; one that is still moving or has a forced
        // update pending is set again.
        if (picker == null || PickerValue(picker) == value && !picker.nextUpdateForce && picker.moveY == 0) return;
        picker.MoveStop();
        // Leftover movement above half a row would make PickerValue report the following row.
        picker.moveY = 0;
        picker.CenterContent = value;
    }

    /// <summary>The value a picker stands on now, including one set this frame and not yet drawn.</summary>
    public static int PickerValue(VerticalScroll? picker)
    {
        if (picker == null) return 0;
        int n = picker.MaxContentCount;
        // Past half a row of movement the next row counts as chosen. With 60 rows, row 59 moved by
        // 0.7 gives 60, which wraps to 0, and row -1 wraps to 59.
        int no = picker.moveY <= 0.5f ? picker.centerNo : picker.centerNo + 1;
        if (n <= 0) return 0;
        no %= n;
        return no < 0 ? no + n : no;
    }

    public bool PickerIsZero() => PickerValue(minuteScroll) == 0 && PickerValue(secondScroll) == 0;

    private void LockPickers(bool locked)
    {
        minuteScroll?.EnableInput(!locked);
        secondScroll?.EnableInput(!locked);
        // Without a picker to take the colour from, a fixed skin colour is used for the separator.
        var tag = locked ? secondScroll?.DeactiveColor ?? ColorTag.Deactive_main : minuteScroll?.ActiveColor ?? ColorTag.Yes_main;
        timeSplit?.Change(tag);
    }

    // ---- the hand-off to the scheduler

    private static void SetKitchenTimerAlarm(DateTime utc)
    {
        Debug.Log("■キッチンタイマーアラーム設定 終了時間:" + LocalText(utc) + " - " + utc.Millisecond);
        var list = AlarmList;
        if (list == null) return;
        // Clearing first keeps the list at one entry however often play is pressed.
        list.Clear();
        // SpecifyKind labels the value without converting it, so the argument must already be UTC.
        list.Add(new AlarmSettings.KitchenTimerAlarm(DateTime.SpecifyKind(utc, DateTimeKind.Utc)));
    }

    /// <summary>
    /// Removes the entry without touching the timer's state. KitchenTimerMainPage calls it when the
    /// user agrees to discard the timer.
    /// </summary>
    public void ResetKitchenTimerAlarm()
    {
        Debug.Log("■キッチンタイマーアラームリセット");
        AlarmList?.Clear();
    }

    /// <summary>The scheduler's timer dialog was closed: the pickers go back to the start.</summary>
    public void OnAlarmSelect(int alarmId)
    {
        // Other alarms report through the same event; ids outside the kitchen timer's half-open
        // range are ignored.
        if (alarmId < AlarmSettings.StartTimerAlarmId || alarmId >= AlarmSettings.StartTimerAlarmId + AlarmSettings.TimerAlarmCount) return;
        if (timerMode == TimerMode.CountUp)
        {
            SetTime(0, 0);
            LockPickers(true);
            kitchenTimerUI?.UpdatePlayIcon(timerMode, fsm.State, true);
            return;
        }
        // Rewinding during play would be overwritten by the next CountDownUpdate, so the wish is
        // kept for StopRefresh.
        if (fsm.State == PlayState.Play) requestSetTime = true;
        else
        {
            SetTime(startCountDownMinute, startCountDownSecond);
            LockPickers(false);
            kitchenTimerUI?.UpdatePlayIcon(timerMode, fsm.State, PickerIsZero());
        }
    }

    /// <summary>The scheduler's listener this timer holds, for tests that count listeners.</summary>
    public bool IsListening => listening;
}
