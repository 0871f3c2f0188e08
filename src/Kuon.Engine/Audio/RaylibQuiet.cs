using Raylib_cs;

namespace Kuon.Engine.Audio;

/// <summary>Keeps raylib's informational lines off the console; warnings about real failures stay.</summary>
internal static class RaylibQuiet
{
    private static bool done;

    public static void Ensure()
    {
        if (done) return;
        done = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }
}
