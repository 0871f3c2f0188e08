/*
 * Forwards messages to one shared AppLogBase, which puts the [Weather] tag before them at all
 * three levels.
 */
namespace Kuon.Frame.Util;

public static class WeatherLog
{
    private static readonly AppLogBase log = new("[Weather]");
    public static void Log(object? message) => log.Log(message);
    public static void LogWarning(object? message) => log.LogWarning(message);
    public static void LogError(object? message) => log.LogError(message);
}
