namespace Kuon.Frame.Device.Desktop;

/// <summary>The user's folders as the desktop names them in user-dirs.dirs.</summary>
public static class XdgUserDirs
{
    /// <summary>The pictures folder: XDG_PICTURES_DIR when set, else ~/Pictures.</summary>
    public static string PicturesDir(DesktopEnvironment env) =>
        Read(env, "XDG_PICTURES_DIR") ?? Path.Combine(env.Home, "Pictures");

    /// <summary>The folder named by a key of user-dirs.dirs, or null when it is missing or unusable.</summary>
    public static string? Read(DesktopEnvironment env, string key)
    {
        var file = Path.Combine(env.ConfigFolder, "user-dirs.dirs");
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            return Parse(line[(key.Length + 1)..], env.Home);
        }
        return null;
    }

    // the file holds "$HOME/relative" or "/absolute" in double quotes; "$HOME" alone means the folder is not set
    private static string? Parse(string value, string home)
    {
        value = value.Trim();
        if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
        value = value[1..^1].Replace("\\\"", "\"").Replace("\\\\", "\\");
        string path;
        if (value == "$HOME" || value == "$HOME/") return null;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) path = Path.Combine(home, value[6..]);
        else if (value.StartsWith('/')) path = value;
        else return null;
        return Path.GetFullPath(path);
    }
}
