using Kuon.Frame.Device.Desktop;

namespace Kuon.Bench;

/// <summary>
/// A temporary data, home and config folder for a benchmark that starts the app's services, so nothing is ever
/// read from or written into the user's own folders. Deleted again by <see cref="Dispose"/>.
/// </summary>
public sealed class BenchFolders : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kuon-bench-" + Guid.NewGuid().ToString("N"));
    public string Data => Path.Combine(Root, "data");

    /// <summary>Points the app at the temporary folders; call after the engine session has started.</summary>
    public BenchFolders()
    {
        Directory.CreateDirectory(Root);
        AppOptions.Current = AppOptions.Parse(["--data", Data], out _)!;
        DesktopEnvironment.Current = new DesktopEnvironment { Home = Path.Combine(Root, "home"), ConfigHome = Path.Combine(Root, "config") };
    }

    public void Dispose()
    {
        AppOptions.Current = new AppOptions();
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
