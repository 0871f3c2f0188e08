using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.KitchenTimer;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using Timer = Kuon.KitchenTimer.KitchenTimer;

namespace Kuon.Tests.KitchenTimer;

/// <summary>
/// The kitchen timer as its screen builds it, on the real systems object with the alarm scheduler, in a
/// screen the scheduler rings in; the clock moves only when the test moves it. Records what the timer reports.
/// </summary>
public sealed class TimerRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 5, 12, 18, 0, 0);

    public AlarmRig Alarm { get; }
    public Timer Timer { get; }
    public KitchenTimerUI UI => Timer.kitchenTimerUI!;
    /// <summary>Everything reported, with the seconds since the rig's clock start: "Play@0", "Remind 5@210", "Random 4@270".</summary>
    public List<string> Reports { get; } = new();
    public List<Timer.PlayEvent> Events { get; } = new();
    private readonly IClock clock;
    private readonly DateTime utcStart;

    public TimerRig(DateTime? now = null, IClock? clock = null)
    {
        Alarm = new AlarmRig(now ?? Start);
        Alarm.Open("Other");
        if (clock != null) Clock.Current = clock;
        this.clock = Clock.Current;
        utcStart = this.clock.UtcNow;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Timer = KitchenTimerLayout.BuildTimer(canvas.Transform, new Vector2(0, -200));
        Timer.OnPlayEvent = e => { Events.Add(e); Reports.Add(e + "@" + Seconds); };
        Timer.RemindTimeCB = (m, mode) => Reports.Add((mode == Timer.TimerMode.CountDown ? "Remind " : "Elapsed ") + m + "@" + Seconds);
        Timer.RandomRemindTimeCB = m => Reports.Add("Random " + m + "@" + Seconds);
        Alarm.Session.Step(2);
    }

    public int Seconds => (int)Math.Round((clock.UtcNow - utcStart).TotalSeconds);
    public DateTime UtcNow => clock.UtcNow;
    public List<AlarmSettings.KitchenTimerAlarm> Entries => Alarm.Settings.KitchenTimerAlarmList;
    public string Shown => $"{Timer.PickerValue(Timer.minuteScroll):D2}:{Timer.PickerValue(Timer.secondScroll):D2}";

    public void Advance(TimeSpan span)
    {
        switch (clock)
        {
            case ManualClock m: m.Advance(span); break;
            case ZonedClock z: z.Advance(span); break;
            default: throw new InvalidOperationException("a clock the rig cannot move");
        }
    }

    /// <summary>Moves the clock by the span and runs one frame.</summary>
    public void Frame(TimeSpan span)
    {
        Advance(span);
        Alarm.Session.Step();
    }

    /// <summary>Walks the clock in steps, a frame each, for the whole span.</summary>
    public void Walk(TimeSpan span, TimeSpan step)
    {
        for (var t = TimeSpan.Zero; t < span; t += step) Frame(step);
    }

    /// <summary>Puts the pickers on a time as a user's turning would, and lets them settle.</summary>
    public void SetPickers(int minutes, int seconds)
    {
        Timer.minuteScroll!.CenterContent = minutes;
        Timer.secondScroll!.CenterContent = seconds;
        Alarm.Session.Step(2);
    }

    public void Press(Button button) => Alarm.Session.Tap(button.GameObject);
    public void Play() => Press(UI.playButton!);
    public void ResetButton() => Press(UI.resetButton!.GetComponent<Button>()!);
    public void ModeButton() => Press(UI.upDownButton!);

    public void Dispose()
    {
        RandomGen.Scripted = null;
        Alarm.Dispose();
    }
}
