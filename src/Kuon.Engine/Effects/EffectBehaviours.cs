using System.Text.Json;
using Kuon.Engine.Core;

namespace Kuon.Engine.Effects;

/// <summary>
/// What an object of an effect file gets when it names a behaviour ("behaviour", with optional "behaviourData").
/// Effect files name kinds by string, so the code of a behaviour lives with whoever runs it; a kind nobody handles
/// does nothing.
/// </summary>
public static class EffectBehaviours
{
    /// <summary>Adds the behaviour to the object, built with its children; data is the file's "behaviourData", if any.</summary>
    public delegate void AttachHandler(GameObject target, JsonElement? data);

    private static readonly Dictionary<string, AttachHandler> handlers = new(StringComparer.Ordinal);
    private static bool hooked;

    /// <summary>Sets the handler of a kind (replacing one set before) until the engine shuts down.</summary>
    public static void Register(string type, AttachHandler attach)
    {
        handlers[type] = attach;
        if (hooked) return;
        hooked = true;
        EngineHooks.OnShutdown(() => { handlers.Clear(); hooked = false; });
    }

    public static bool IsRegistered(string type) => handlers.ContainsKey(type);

    internal static void Attach(GameObject target, string type, JsonElement? data)
    {
        if (!handlers.TryGetValue(type, out var h)) return;
        try { h(target, data); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
