using Kuon.Data;

namespace Kuon.Tests;

/// <summary>
/// Points the app's data and config folders at a fresh temporary folder for one test, so the save service of the
/// systems object never touches the user's own files; deletes it afterwards.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kuon-test-" + Guid.NewGuid().ToString("N"));
    public string DataRoot => Path.Combine(Root, "data");

    public TempDataFolder()
    {
        AppPaths.DataRoot = DataRoot;
        AppPaths.ConfigRoot = Path.Combine(Root, "config");
        AppPaths.PicturesRoot = Path.Combine(Root, "pictures");
    }

    public void Dispose()
    {
        AppPaths.Reset();
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
