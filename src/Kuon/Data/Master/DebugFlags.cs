namespace Kuon.Data.Master;

/// <summary>Switches for development builds.</summary>
public static class DebugFlags
{
    public static bool DebugFlag_StopBackground = false;
}
