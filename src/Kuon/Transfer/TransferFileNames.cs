using System.Text.RegularExpressions;

namespace Kuon.Transfer;

/// <summary>
/// The only files a transfer carries, named as the server knows them: folder/file with every "." written
/// "__dot__". The same rule as the transfer server's; a name outside it is neither sent nor restored.
/// </summary>
public static partial class TransferFileNames
{
    public const string PlaceHolder_Dot = "__dot__";

    [GeneratedRegex(@"\A(?:Data/(?:SaveData0|InfoData0|DietData0|NetworkUserData0)"
        + @"|Calendar/CalendarEventStoreData(?:_backup)?__dot__ces"
        + @"|Memo/[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}__dot__memo"
        + @"|Diet/[A-Za-z0-9_-]+(?:__dot__[A-Za-z0-9]+)?)\z", RegexOptions.CultureInvariant)]
    private static partial Regex Allowed();

    public static bool IsAllowed(string? name)
    {
        if (name is not { Length: > 0 and <= 200 } || !Allowed().IsMatch(name)) return false;
        var file = name[(name.IndexOf('/') + 1)..];
        var plain = file.Replace(PlaceHolder_Dot, ".", StringComparison.Ordinal);
        int placeholders = (file.Length - file.Replace(PlaceHolder_Dot, "", StringComparison.Ordinal).Length) / PlaceHolder_Dot.Length;
        return !plain.Contains("..", StringComparison.Ordinal) && !plain.StartsWith('.') && !plain.EndsWith('.')
            && plain.Count(ch => ch == '.') == placeholders;
    }

    /// <summary>"/Data/SaveData0" or "Memo/x.memo" as the server names it.</summary>
    public static string FromLocal(string relativePath) =>
        relativePath.Replace('\\', '/').TrimStart('/').Replace(".", PlaceHolder_Dot, StringComparison.Ordinal);

    /// <summary>The path relative to the save folder, with a leading "/", of a server name.</summary>
    public static string ToLocal(string serverName) => "/" + serverName.Replace(PlaceHolder_Dot, ".", StringComparison.Ordinal);
}
