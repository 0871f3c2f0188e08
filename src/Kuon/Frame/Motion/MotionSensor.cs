using Kuon.Engine.Core;

namespace Kuon.Frame.Motion;

/// <summary>The sensor in use: the desktop's keys unless a test sets another.</summary>
public static class MotionSensor
{
    private static IMotionSensor? current;

    static MotionSensor() => EngineHooks.OnShutdown(() => current = null);

    public static IMotionSensor Current
    {
        get => current ??= new KeyboardMotionSensor();
        set => current = value;
    }
}
