using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Data.Save;

/// <summary>
/// Failure reports of the save engine. The engine's log is normally off; a report switches it on for that one
/// report, so it reaches the system log. Safe to call from the writer thread.
/// </summary>
internal static class SaveReport
{
    public static void Send(Exception e) => AppUtil.SendException(e);

    /// <summary>A failure's message without file content (parser messages may quote the text).</summary>
    public static string MessageOf(Exception e) => e switch
    {
        System.Text.Json.JsonException je => "invalid JSON at " + (je.Path ?? "$") + " line " + je.LineNumber + " byte " + je.BytePositionInLine,
        System.Text.DecoderFallbackException => "invalid UTF-8 text",
        _ => e.Message,
    };
}
