using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Data.Save;

/// <summary>
/// Failure reports of the save engine. A fault of the code is reported in full (the report switches the log on
/// for itself); an expected failure (a damaged file, a folder that cannot be written) goes to the log as it is,
/// and what the user must know of it is one plain line on standard error, written also while the log is off.
/// Safe to call from the writer thread.
/// </summary>
internal static class SaveReport
{
    /// <summary>Where the plain lines go; standard error unless replaced (tests).</summary>
    internal static Action<string>? PlainWriter;

    static SaveReport() => EngineHooks.OnShutdown(() => PlainWriter = null);

    /// <summary>A fault of the code, in full.</summary>
    public static void Send(Exception e) => AppUtil.SendException(e);

    /// <summary>An expected failure: to the log only.</summary>
    public static void Log(Exception e) => Debug.LogException(e);

    /// <summary>One plain line for the user: in the log, and on standard error even while the log is off.</summary>
    public static void Tell(string line)
    {
        Debug.LogError(line);
        var writer = PlainWriter;
        if (writer != null) writer(line);
        else if (!Debug.Enabled) Console.Error.WriteLine(line);
    }

    /// <summary>True for the failures a user's machine causes rather than the code: files, folders, rights, bytes.</summary>
    public static bool IsExpected(Exception e) => e is IOException or UnauthorizedAccessException
        or System.Security.Cryptography.CryptographicException or System.Text.Json.JsonException
        or System.Text.DecoderFallbackException or InvalidDataException or FormatException;

    /// <summary>A failure's message without file content (parser messages may quote the text).</summary>
    public static string MessageOf(Exception e) => e switch
    {
        System.Text.Json.JsonException je => "invalid JSON at " + (je.Path ?? "$") + " line " + je.LineNumber + " byte " + je.BytePositionInLine,
        System.Text.DecoderFallbackException => "invalid UTF-8 text",
        _ => e.Message,
    };
}
