using System.Diagnostics;
using Debug = Kuon.Engine.Core.Debug;
using Kuon.Engine.Core;
using Kuon.Engine.Device;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// Keeps the desktop from blanking the display while held: a child process holds the session's idle
/// inhibitor (systemd-inhibit) for as long as it runs. The child ends with this process, so a crash never
/// leaves the display held. Without a session that takes inhibitors the request is only logged.
/// </summary>
public static class DisplaySleepInhibitor
{
    private static Process? holder;

    static DisplaySleepInhibitor()
    {
        EngineHooks.OnShutdown(Release);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Release();
    }

    public static bool IsHeld => holder is { HasExited: false };

    /// <summary>Asks the desktop to keep the display awake; does nothing when already held.</summary>
    public static void Hold()
    {
        if (IsHeld) return;
        if (holder != null) Debug.Log($"display kept awake: the session took no inhibitor (exit code {holder.ExitCode}), left to its own setting");
        holder?.Dispose();
        holder = null;
        var program = ExternalCommand.Which("systemd-inhibit");
        if (program == null)
        {
            Debug.Log("display kept awake: no session inhibitor on this desktop, left to its own setting");
            return;
        }
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in new[] { "--what=idle", "--who=Kuon", "--why=Kuon is showing an alarm or sleep screen", "--mode=block",
                     "tail", "--pid=" + Environment.ProcessId, "-f", "/dev/null" })
            info.ArgumentList.Add(a);
        try
        {
            holder = Process.Start(info);
            holder?.StandardOutput.ReadToEndAsync();
            holder?.StandardError.ReadToEndAsync();
        }
        catch (Exception e)
        {
            Debug.Log($"display kept awake: the session inhibitor could not be asked ({e.Message})");
            holder = null;
        }
    }

    /// <summary>Gives the display back to the desktop's own setting.</summary>
    public static void Release()
    {
        var p = holder;
        holder = null;
        if (p == null) return;
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (Exception) { /* already gone */ }
        p.Dispose();
    }
}
