using Kuon.Data.Save;

namespace Kuon.Tests;

/// <summary>
/// Runs one test as if the app had been started with <c>--data</c> and a fresh temporary folder, so the save
/// service of the systems object never touches the user's own files; deletes the folder afterwards.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly AppOptions previous = AppOptions.Current;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kuon-test-" + Guid.NewGuid().ToString("N"));
    public string DataRoot => Path.Combine(Root, "data");

    public TempDataFolder() => AppOptions.Current = AppOptions.Parse(["--data", DataRoot], out _)!;

    public void Dispose()
    {
        AppOptions.Current = previous;
        AppPaths.Reset();
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
