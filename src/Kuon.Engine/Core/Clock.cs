/*
 * Holds the process-wide clock, a SystemClock until another is set; EngineLoop.Step advances a
 * ManualClock that follows frames.
 */
namespace Kuon.Engine.Core;

public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();
}
