using System.Diagnostics;
using Debug = Kuon.Engine.Core.Debug;

namespace Kuon.Engine.Core;

/// <summary>Lets other layers clear their process-wide state when the engine is torn down.</summary>
public static class EngineHooks
{
    private static readonly List<Action> resets = new();
    public static void OnShutdown(Action reset) { lock (resets) if (!resets.Contains(reset)) resets.Add(reset); }
    internal static void RunResets()
    {
        Action[] list;
        lock (resets) list = resets.ToArray();
        foreach (var r in list) { try { r(); } catch (Exception e) { Debug.LogException(e); } }
    }
}
