using Kuon.Frame.Device.Desktop;

namespace Kuon.Data.Save;

/// <summary>
/// The app's private data folder, as the platform layer reports it (on the desktop the command line's data folder,
/// by default <c>$XDG_DATA_HOME/kuon</c>). A folder named on the command line is the user's choice, so no other save
/// folder is offered then.
/// </summary>
public static class AppPaths
{
    private static bool? dataRootGiven;

    public static string DataRoot => Normalize(DesktopEnvironment.Current.DataDir);

    /// <summary>True when the data folder was named explicitly (tests may say otherwise).</summary>
    public static bool DataRootGiven
    {
        get => dataRootGiven ?? DataRoot != Normalize(AppOptions.DefaultDataDir());
        set => dataRootGiven = value;
    }

    /// <summary>Derives the flag from the command line again.</summary>
    public static void Reset() => dataRootGiven = null;

    private static string Normalize(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
