using Kuon.Frame.Device.Desktop;

namespace Kuon.Alarm.Desktop;

/// <summary>
/// One app per data folder: the first start holds the folder's hand-over channel, and a later start on the
/// same folder hands over to it (the running app comes to the front, or rings the alarm it was started for)
/// and ends, so two apps never write the same save files.
/// </summary>
public static class RunningApp
{
    /// <summary>
    /// Before anything opens: when an app already runs on the folder, hands over to it, says so in one line
    /// and gives the exit code; null when this start goes on.
    /// </summary>
    public static int? HandOverIfRunning(DesktopEnvironment env, int alarmId)
    {
        var path = AlarmHandover.SocketPath(env);
        if (HandOver(path, env, alarmId)) return 0;
        if (alarmId >= 0 || !AlarmHandover.IsLive(path)) return null;
        return Unanswered(env);
    }

    /// <summary>
    /// Takes the channel for this run (another start may have taken it since <see cref="HandOverIfRunning"/>);
    /// null when this run goes on, else the exit code, the line said. A run that cannot make the channel at
    /// all goes on without it.
    /// </summary>
    public static int? Claim(DesktopEnvironment env, int alarmId)
    {
        if (DesktopAlarm.Listen(env)) return null;
        var path = AlarmHandover.SocketPath(env);
        if (!AlarmHandover.IsLive(path)) return null;
        if (HandOver(path, env, alarmId)) return 0;
        // an alarm rings here rather than not at all
        return alarmId >= 0 ? null : Unanswered(env);
    }

    private static bool HandOver(string path, DesktopEnvironment env, int alarmId)
    {
        if (!AlarmHandover.TryHandOver(path, alarmId < 0 ? AlarmHandover.Front : alarmId)) return false;
        Console.WriteLine(alarmId >= 0
            ? $"Kuon: alarm {alarmId} handed to the running app"
            : $"Kuon: the app already runs on {Path.GetFullPath(env.DataDir)}; it was brought to the front");
        return true;
    }

    private static int Unanswered(DesktopEnvironment env)
    {
        Console.Error.WriteLine($"Kuon: another app runs on {Path.GetFullPath(env.DataDir)} but does not answer; end it, then start again.");
        return 1;
    }
}
