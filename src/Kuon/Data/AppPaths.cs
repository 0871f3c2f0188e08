namespace Kuon.Data;

/// <summary>
/// Where the app keeps its files on this machine. The data folder is the app's private folder of user
/// files (the save folder unless another storage folder is chosen at start-up); naming it explicitly
/// (the command line's data option, or a test) means the user has chosen it, so no other folder is offered.
/// </summary>
public static class AppPaths
{
    private static string? dataRoot;
    private static bool? dataRootGiven;
    private static string? configRoot;
    private static string? picturesRoot;

    /// <summary>The private data folder: the command line's data folder (by default <c>$XDG_DATA_HOME/kuon</c>) unless set.</summary>
    public static string DataRoot
    {
        get => dataRoot ?? Normalize(AppOptions.Current.DataDir);
        set
        {
            dataRoot = Normalize(value);
            dataRootGiven = true;
        }
    }

    /// <summary>True when the data folder was named explicitly; then it is used as it is.</summary>
    public static bool DataRootGiven
    {
        get => dataRootGiven ?? Normalize(AppOptions.Current.DataDir) != Normalize(AppOptions.DefaultDataDir());
        set => dataRootGiven = value;
    }

    /// <summary>The app's own settings folder: <c>$XDG_CONFIG_HOME/kuon</c> (~/.config/kuon) unless set.</summary>
    public static string ConfigRoot
    {
        get => configRoot ??= Path.Combine(XdgDir("XDG_CONFIG_HOME", ".config"), "kuon");
        set => configRoot = Normalize(value);
    }

    /// <summary>The user's pictures folder (XDG pictures directory), where the device gallery lives.</summary>
    public static string PicturesRoot
    {
        get => picturesRoot ??= FindPicturesDir();
        set => picturesRoot = Normalize(value);
    }

    /// <summary>Back to the machine's defaults (tests).</summary>
    public static void Reset()
    {
        dataRoot = configRoot = picturesRoot = null;
        dataRootGiven = null;
    }

    private static string Normalize(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string XdgDir(string variable, string fallbackUnderHome)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // the XDG rules ignore relative values
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Home, fallbackUnderHome);
    }

    private static string FindPicturesDir()
    {
        var fromEnv = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(fromEnv) && Path.IsPathRooted(fromEnv)) return Normalize(fromEnv);
        try
        {
            var dirsFile = Path.Combine(XdgDir("XDG_CONFIG_HOME", ".config"), "user-dirs.dirs");
            if (File.Exists(dirsFile))
            {
                foreach (var raw in File.ReadLines(dirsFile))
                {
                    var line = raw.Trim();
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                    if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = Home + value[5..];
                    if (Path.IsPathRooted(value)) return Normalize(value);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(Home, "Pictures");
    }
}
