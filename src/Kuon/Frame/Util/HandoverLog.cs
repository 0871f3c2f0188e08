/*
 * Forwards messages to one shared AppLogBase, which puts the [Handover] tag before them at all
 * three levels.
 */
namespace Kuon.Frame.Util;

public static class HandoverLog
{
    private static readonly AppLogBase log = new("[Handover]");
    public static void Log(object? message) => log.Log(message);
    public static void LogWarning(object? message) => log.LogWarning(message);
    public static void LogError(object? message) => log.LogError(message);
}
