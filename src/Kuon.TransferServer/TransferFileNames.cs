using System.Text.RegularExpressions;

namespace Kuon.TransferServer;

/// <summary>
/// The only file names a transfer may carry, as folder/file with every "." written "__dot__". Anything else
/// (other folders, "..", separators, NUL, doubled dots) is refused, so a stored name can never leave its folder.
/// </summary>
public static partial class TransferFileNames
{
    [GeneratedRegex(@"\A(?:Data/(?:SaveData0|InfoData0|DietData0|NetworkUserData0)"
        + @"|Calendar/CalendarEventStoreData(?:_backup)?__dot__ces"
        + @"|Memo/[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}__dot__memo"
        + @"|Diet/[A-Za-z0-9_-]+(?:__dot__[A-Za-z0-9]+)?)\z", RegexOptions.CultureInvariant)]
    private static partial Regex Allowed();

    public static bool IsAllowed(string name)
    {
        if (name.Length is 0 or > 200 || !Allowed().IsMatch(name)) return false;
        // "a__dot____dot__b" fits the pattern but would come back as "a..b"
        var file = name[(name.IndexOf('/') + 1)..];
        var plain = file.Replace("__dot__", ".", StringComparison.Ordinal);
        return !plain.Contains("..", StringComparison.Ordinal) && !plain.StartsWith('.') && !plain.EndsWith('.')
            && plain.Count(ch => ch == '.') == CountDots(file);
    }

    private static int CountDots(string file)
    {
        int n = 0, i = 0;
        while ((i = file.IndexOf("__dot__", i, StringComparison.Ordinal)) >= 0) { n++; i += 7; }
        return n;
    }
}
