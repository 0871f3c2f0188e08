namespace Kuon.Engine.Core;

/// <summary>
/// Frame timing. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.
/// The clocks are kept in double: the app runs for weeks, and a float sum of frame steps stops moving after days.
/// </summary>
public static class Time
{
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of game time since start (scaled).</summary>
    public static double TimeSinceStartAsDouble { get; internal set; }
    public static double UnscaledTimeAsDouble { get; internal set; }
    public static double RealtimeSinceStartupAsDouble { get; internal set; }
    /// <summary>Seconds of game time since start (scaled), as a float: coarse after days, so waits use the double.</summary>
    public static float TimeSinceStart => (float)TimeSinceStartAsDouble;
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;
    public static long FrameCount { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Wanted frames per second; -1 means the display's rate.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            EngineLoop.Backend.SetTargetFps(value);
        }
    }
    private static int targetFrameRate = -1;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStartAsDouble = UnscaledTimeAsDouble = RealtimeSinceStartupAsDouble = 0;
        FrameCount = 0;
        TimeScale = 1;
        FixedDeltaTime = 0.02f;
        targetFrameRate = -1;
    }
}
