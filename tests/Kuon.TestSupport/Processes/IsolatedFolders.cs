using System.Diagnostics;

namespace Kuon.TestSupport.Processes;

/// <summary>
/// A temporary home of its own for an app a test or benchmark starts: home, config, data, cache, state, runtime
/// and pictures folders, and stand-ins for the desktop's tools (opener, notifications, idle inhibitor, systemd),
/// so the process can neither read nor change the files, timers or settings of whoever runs the tests. The
/// stand-ins append each call to <see cref="ToolCalls"/>. Deleted again by <see cref="Dispose"/>.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class IsolatedFolders : IDisposable
{
    public string Root { get; }
    public string Home => Path.Combine(Root, "home");
    public string ConfigHome => Path.Combine(Home, ".config");
    public string DataHome => Path.Combine(Home, ".local", "share");
    public string RuntimeDir => Path.Combine(Root, "runtime");
    public string Pictures => Path.Combine(Home, "Pictures");
    /// <summary>The app's data folder (the default one under <see cref="DataHome"/>).</summary>
    public string Data => Path.Combine(DataHome, "kuon");
    public string Tools => Path.Combine(Root, "tools");
    /// <summary>One line per stand-in call: the tool's name and its arguments.</summary>
    public string ToolCalls => Path.Combine(Root, "tool-calls.log");

    private static readonly string[] StandIns = ["xdg-open", "notify-send", "systemd-inhibit", "systemctl", "systemd-analyze", "gdbus"];

    public IsolatedFolders(string prefix = "kuon-run-")
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        foreach (var d in new[] { Home, ConfigHome, DataHome, Pictures, Tools, Path.Combine(Home, ".cache"), Path.Combine(Home, ".local", "state") })
            Directory.CreateDirectory(d);
        Directory.CreateDirectory(RuntimeDir);
        File.SetUnixFileMode(RuntimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var tool in StandIns)
        {
            // a tool that is asked answers "not here", as on a machine without a desktop session
            var path = Path.Combine(Tools, tool);
            File.WriteAllText(path, $"#!/bin/sh\necho \"{tool} $*\" >> '{ToolCalls}'\nexit 1\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Points a process at these folders; the stand-ins come first on its PATH.</summary>
    public ProcessStartInfo Apply(ProcessStartInfo psi)
    {
        psi.Environment["HOME"] = Home;
        psi.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Home, ".cache");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Home, ".local", "state");
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        psi.Environment["XDG_PICTURES_DIR"] = Pictures;
        psi.Environment["PATH"] = Tools + ":" + (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin");
        foreach (var v in new[] { "DBUS_SESSION_BUS_ADDRESS", "WAYLAND_DISPLAY", "XAUTHORITY" })
            psi.Environment.Remove(v);
        return psi;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
