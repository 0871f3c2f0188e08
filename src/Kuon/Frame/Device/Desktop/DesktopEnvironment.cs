using Kuon.Engine.Core;
using Kuon.Engine.Device;

namespace Kuon.Frame.Device.Desktop;

/// <summary>
/// Where the desktop's stand-ins for the phone's services find things: the home and config folders,
/// the app's data folder, the power-supply folder, the notification tools and the session bus.
/// Read from the process at first use; tests put their own in place.
/// </summary>
public sealed record DesktopEnvironment
{
    private static DesktopEnvironment? current;
    private readonly string? dataDir;

    public static DesktopEnvironment Current
    {
        get => current ??= FromProcess();
        set => current = value;
    }

    static DesktopEnvironment() => EngineHooks.OnShutdown(() => current = null);

    public required string Home { get; init; }
    /// <summary>$XDG_CONFIG_HOME, or null for the default under the home folder.</summary>
    public string? ConfigHome { get; init; }
    /// <summary>The app's data folder; the command line's unless given.</summary>
    public string DataDir { get => dataDir ?? AppOptions.Current.DataDir; init => dataDir = value; }
    public string PowerSupplyRoot { get; init; } = "/sys/class/power_supply";
    /// <summary>Full path of notify-send, or null when it is not installed.</summary>
    public string? NotifySend { get; init; }
    /// <summary>Full path of gdbus, or null when it is not installed.</summary>
    public string? Gdbus { get; init; }
    /// <summary>The session bus address, or null when no session bus runs.</summary>
    public string? SessionBusAddress { get; init; }
    /// <summary>Full path of systemctl, or null when it is not installed.</summary>
    public string? Systemctl { get; init; }
    /// <summary>$XDG_RUNTIME_DIR, or null when it is not set.</summary>
    public string? RuntimeDir { get; init; }
    /// <summary>Longest wait for one run of a notification tool.</summary>
    public TimeSpan ToolTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>$XDG_CACHE_HOME, or null for the default under the home folder.</summary>
    public string? CacheHome { get; init; }

    /// <summary>Where the app keeps what it can make again (never moved with the save data).</summary>
    public string CacheFolder => !string.IsNullOrEmpty(CacheHome) && Path.IsPathRooted(CacheHome)
        ? CacheHome
        : Path.Combine(Home, ".cache");

    public string ConfigFolder => !string.IsNullOrEmpty(ConfigHome) && Path.IsPathRooted(ConfigHome)
        ? ConfigHome
        : Path.Combine(Home, ".config");

    public static DesktopEnvironment FromProcess()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DesktopEnvironment
        {
            Home = home,
            ConfigHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            CacheHome = Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
            NotifySend = ExternalCommand.Which("notify-send"),
            Gdbus = ExternalCommand.Which("gdbus"),
            Systemctl = ExternalCommand.Which("systemctl"),
            RuntimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } run && Path.IsPathRooted(run) ? run : null,
            SessionBusAddress = FindSessionBus(
                Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"),
                Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")),
        };
    }

    /// <summary>The bus named by the environment, else the per-user socket when it exists.</summary>
    public static string? FindSessionBus(string? address, string? runtimeDir)
    {
        if (!string.IsNullOrEmpty(address)) return address;
        if (string.IsNullOrEmpty(runtimeDir)) return null;
        var socket = Path.Combine(runtimeDir, "bus");
        return File.Exists(socket) || Directory.Exists(socket) ? "unix:path=" + socket : null;
    }
}
