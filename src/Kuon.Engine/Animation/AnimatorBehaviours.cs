using Kuon.Engine.Core;

namespace Kuon.Engine.Animation;

/// <summary>
/// What a kind of state behaviour does when its state is entered. Controllers name kinds by string, so a
/// controller file can carry behaviours whose code lives with whoever runs it; a kind nobody handles does nothing.
/// </summary>
public static class AnimatorBehaviours
{
    public delegate void EnterHandler(Animator animator, int layer, AnimatorState state, StateBehaviour behaviour);

    private static readonly Dictionary<string, EnterHandler> handlers = new(StringComparer.Ordinal);
    private static bool hooked;

    /// <summary>Sets the handler of a kind (replacing one set before) until the engine shuts down.</summary>
    public static void Register(string type, EnterHandler onEnter)
    {
        handlers[type] = onEnter;
        if (hooked) return;
        hooked = true;
        EngineHooks.OnShutdown(() => { handlers.Clear(); hooked = false; });
    }

    public static void Unregister(string type) => handlers.Remove(type);

    public static bool IsRegistered(string type) => handlers.ContainsKey(type);

    internal static void Enter(Animator animator, int layer, AnimatorState state, StateBehaviour behaviour)
    {
        if (handlers.TryGetValue(behaviour.Type, out var h)) h(animator, layer, state, behaviour);
    }
}
