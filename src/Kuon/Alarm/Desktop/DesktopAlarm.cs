using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Alarm.Desktop;

/// <summary>
/// The alarm plug-in on a desktop. Registered alarms are kept in a file of the data folder; where a systemd
/// user manager runs, each becomes a user timer that starts the app for it when the app is not running.
/// Elsewhere the running app raises a registration that falls due itself, and one missed while the app was
/// closed at its next start (within an hour). An app started for an alarm while another one runs hands the
/// alarm over through <see cref="AlarmHandover"/>.
/// </summary>
public sealed class DesktopAlarm
{
    /// <summary>A registration missed by more than this while no timer could start the app is dropped, not rung late.</summary>
    public static readonly TimeSpan MaxLateness = TimeSpan.FromHours(1);
    private static readonly TimeSpan TimersAtQuit = TimeSpan.FromSeconds(10);

    // only the newest object acts, so a reloaded systems object does not raise an alarm twice
    private static IDisposable? ticking;
    private static AlarmHandover? handover;
    private static bool saidNoTimers;

    static DesktopAlarm() => EngineHooks.OnShutdown(() =>
    {
        Active?.Flush();
        // the timers are written on a worker: a quit right after a change must not cut them off half written
        if (Active?.Timers is { } timers && !timers.WaitIdle(TimersAtQuit))
            SaveReport.Tell($"Kuon: the alarm timers were still being written after {TimersAtQuit.TotalSeconds:0} s; they are brought in step at the next start");
        ticking = null;
        Active = null;
        handover?.Dispose();
        handover = null;
    });

    /// <summary>The object that acts now (the newest one initialised).</summary>
    public static DesktopAlarm? Active { get; private set; }

    /// <summary>The channel this process listens on; null when another app holds it or none could be made.</summary>
    public static AlarmHandover? Handover => handover;

    private readonly DesktopEnvironment env = DesktopEnvironment.Current;
    private AlarmRegistrations? registrations;
    private bool timersOutOfStep;
    private bool saidLeftAsItIs;

    public AlarmRegistrations? Registrations => registrations;
    /// <summary>The user timers, or null where the running app raises the registrations itself.</summary>
    public SystemdAlarmTimers? Timers { get; private set; }

    public void Initialize(object? activity)
    {
        registrations = new AlarmRegistrations(Path.Combine(env.DataDir, AlarmRegistrations.FileName));
        Timers = SystemdAlarmTimers.ForDesktop(env);
        if (Timers == null && !saidNoTimers)
        {
            saidNoTimers = true;
            Console.Error.WriteLine("Kuon: no systemd user session: alarms ring only while the app runs");
        }
        ticking?.Dispose();
        // after the frame's own work, so a reset made in this frame is written in this frame
        ticking = EngineLoop.AddStage(FrameStage.PostDraw, Tick);
        Active = this;
        Listen(env);
        // the timers follow the file from the start, also after it was edited or the app moved
        timersOutOfStep = Timers != null;
        // without timers, what fell due while the app was closed is taken now, before the first reset replaces it
        if (Timers == null)
            foreach (var due in registrations.TakeDue(Clock.Current.UtcNow, Clock.Current.Zone, MaxLateness))
            {
                int id = due.Id;
                MainThread.Post(() => Deliver(id));
            }
    }

    /// <summary>
    /// Listens on the data folder's hand-over channel unless this process already does; false when it cannot
    /// (another app holds it, or no socket can be made there).
    /// </summary>
    public static bool Listen(DesktopEnvironment env)
    {
        handover ??= AlarmHandover.Listen(AlarmHandover.SocketPath(env), id => MainThread.Post(() => Deliver(id)));
        return handover != null;
    }

    /// <summary>Registers or replaces the alarm of the identifier (the time is local, whole minutes).</summary>
    public void SetAlarm(int year, int month, int day, int hour, int minute, int id, string soundName)
    {
        DateTime time;
        try { time = new DateTime(year, month, day, hour, minute, 0); }
        catch (ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"alarm {id} has no valid time: {year}-{month}-{day} {hour}:{minute}");
            return;
        }
        if (!AlarmRegistrations.IsAlarmId(id))
        {
            Debug.LogWarning($"alarm {id} is not an alarm identifier");
            return;
        }
        if (registrations == null || LeftAsItIs()) return;
        registrations.Set(id, time, soundName);
        timersOutOfStep |= registrations.IsDirty && Timers != null;
    }

    public void CancelAlarm(int id)
    {
        if (registrations == null || LeftAsItIs()) return;
        registrations.Cancel(id);
        timersOutOfStep |= registrations.IsDirty && Timers != null;
    }

    /// <summary>Once a frame: writes what changed (one write per burst of calls) and raises what is due where no timers run.</summary>
    public void Tick()
    {
        if (registrations == null) return;
        if (Timers == null && registrations.NextDueUtc <= Clock.Current.UtcNow)
            foreach (var due in registrations.TakeDue(Clock.Current.UtcNow, Clock.Current.Zone, MaxLateness)) Deliver(due.Id);
        Flush();
    }

    /// <summary>
    /// A run that cannot read its save folder holds default settings, not the user's: the registrations file and
    /// the timers stay as the user's last readable run left them.
    /// </summary>
    private bool LeftAsItIs()
    {
        if (!SaveSystem.FolderUnreadable) return false;
        if (!saidLeftAsItIs)
        {
            saidLeftAsItIs = true;
            Debug.LogWarning("alarms: the save folder cannot be read; the registered alarms and their timers are left as they are");
        }
        return true;
    }

    private void Flush()
    {
        if (registrations == null || LeftAsItIs()) return;
        registrations.Flush();
        if (!timersOutOfStep || Timers == null) return;
        timersOutOfStep = false;
        Timers.RequestSync(registrations.Entries);
    }

    /// <summary>
    /// An alarm arrives from outside (handed over, or a registration fell due): reported as the alarm that
    /// brought the app to the front, and the app is told it is back.
    /// </summary>
    public static void Deliver(int alarmId)
    {
        if (alarmId == AlarmHandover.Front)
        {
            Debug.Log("a second start on this data folder brought the app to the front");
            EngineLoop.Backend.Raise();
            return;
        }
        Debug.Log("alarm handed to the running app: " + alarmId);
        DesktopActivity.LaunchAlarmId = alarmId;
        EngineLoop.Pause(false);
    }
}
