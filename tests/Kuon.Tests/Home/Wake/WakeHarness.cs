using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Home;
using Kuon.Talk;
using Kuon.TestSupport;
using WakeAlarm = Kuon.Home.Wake.Alarm;

namespace Kuon.Tests.Home.Wake;

/// <summary>
/// The home with a wake-up alarm (id 30 and on: Sunday 07:00 of the first listed alarm) and the clock set
/// to a chosen time once the home has loaded; the clock then only moves when the test moves it.
/// </summary>
public sealed class WakeHarness : IDisposable
{
    /// <summary>Sunday 27 December 2026.</summary>
    public static readonly DateTime Sunday = new(2026, 12, 27);
    public const int AlarmId = 30;

    public HomeHarness Home { get; }
    public LogCapture Log { get; } = new();

    public WakeHarness(DateTime now, bool snooze = true, int sound = 0, Action<SaveData>? setup = null, int hour = 7, int minute = 0)
    {
        Home = new HomeHarness(d =>
        {
            var s = d.AlarmSettings;
            s.ConvertToNewAlarm();
            s.NewAlarmList.Clear();
            s.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm
            {
                NewAlarmHour = hour, NewAlarmMinute = minute, NewAlarmTotal = true, NewAlarmWeek = 127, NewSnooze = snooze, NewSoundId = sound,
            });
            setup?.Invoke(d);
        }, wait: false);
        // the launch runs on the chosen time too, so the scheduler sees no jump over an alarm
        Home.Session.Clock.Now = now;
        Home.WaitForHome();
        Home.Session.Clock.FollowFrames = false;
        Home.Session.Clock.Now = now;
        Step(2);
    }

    public HomeHarness H => Home;
    public GameScene Scene => Home.Scene;
    public CharacterStateProvider Provider => Home.Character.stateData!;
    public WakeAlarm Alarm => Provider.alarm!;
    public TalkChoice Choice => Provider.talkChoice!;
    public RecordingHomeTalk Talk => Home.Talk;
    public AlarmSystem Alarms => AlarmSystem.Instance!;
    public SaveData Save => HomeHarness.Save;

    public DateTime Now
    {
        get => Home.Session.Clock.Now;
        set => Home.Session.Clock.Now = value;
    }

    public void Step(int frames = 1) => Home.Rig.Step(frames);

    /// <summary>Moves the clock by a span in steps of a few seconds, a frame each, as a running app sees it.</summary>
    public void Pass(TimeSpan span, double stepSeconds = 5)
    {
        var end = Now + span;
        while (Now < end)
        {
            var next = Now.AddSeconds(stepSeconds);
            Now = next < end ? next : end;
            Home.Session.Step(1, (float)stepSeconds);
        }
    }

    /// <summary>The texts of the touch and voice choices on show.</summary>
    public string[] ChoiceTexts() =>
        Choice.Items.Concat(Choice.VoiceItems).Where(i => i is { IsEnabled: true }).OrderBy(i => i!.Idx).Select(i => i!.Text!.Value).ToArray();

    /// <summary>Answers the choice on show whose text is given.</summary>
    public void Answer(string text)
    {
        var item = Choice.Items.First(i => i is { IsEnabled: true } && i.Text!.Value == text)!;
        Choice.OnChoice(item.Idx);
        Step(2);
    }

    /// <summary>One of the character's state objects.</summary>
    public static T StateOf<T>(Kuon.Home.Character c, Kuon.Home.Character.State s) where T : class
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var fsm = typeof(Kuon.Home.Character).GetField("fsm", Private)!.GetValue(c)!;
        var map = (System.Collections.IDictionary)fsm.GetType().GetField("map", Private)!.GetValue(fsm)!;
        return (T)map[s]!;
    }

    public void Dispose()
    {
        Log.Dispose();
        Home.Dispose();
    }
}
