using Kuon.Engine.Core;
using Kuon.TestSupport;
using Kuon.Engine.Platform;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Frame.Device;

/// <summary>
/// A headless engine with the desktop's stand-ins registered, over a temporary home folder with its own
/// data folder and power-supply folder. The folder is deleted at the end.
/// </summary>
internal sealed class DesktopRig : IDisposable
{
    public HeadlessSession Session { get; }
    public LogLines Log { get; } = new();
    public string Root { get; }
    public string Home => Path.Combine(Root, "home");
    public string DataDir => Path.Combine(Root, "data");
    public string PowerSupply => Path.Combine(Root, "power_supply");
    public DesktopEnvironment Env { get; }

    public DesktopRig(DateTime? now = null, Func<DesktopRig, DesktopEnvironment>? env = null)
    {
        Session = new HeadlessSession(now);
        Root = Directory.CreateTempSubdirectory("kuon-device-").FullName;
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(PowerSupply);
        Env = env?.Invoke(this) ?? Plain();
        DesktopEnvironment.Current = Env;
        Kuon.Frame.Device.ExternalStorageIOSystem.SaveFolder = () => DataDir;
        DesktopPlugins.Register();
    }

    /// <summary>Restarts the engine on a backend whose clipboard takes nothing, as a window that is not open.</summary>
    public void WithoutClipboard()
    {
        EngineLoop.Initialize(new ClipboardlessBackend(Session.Backend));
        DesktopEnvironment.Current = Env;
        DesktopPlugins.Register();
    }

    /// <summary>No notification tools and no session bus.</summary>
    public DesktopEnvironment Plain() => new()
    {
        Home = Home,
        DataDir = DataDir,
        PowerSupplyRoot = PowerSupply,
    };

    /// <summary>A tool made for the test: a shell script with the given body.</summary>
    public string Script(string name, string body)
    {
        var path = Path.Combine(Root, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    public void Dispose()
    {
        Log.Dispose();
        Session.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
