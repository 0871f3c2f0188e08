/*
 * Keeps one list per type and files a component under its own class, its base classes up to
 * Component and its interfaces, so a lookup by T reads a single list instead of walking the
 * scenes. Add and Remove follow the same cached type chain, and the component's inRegistry flag
 * makes a repeated call of either do nothing.
 */
namespace Kuon.Engine.Core;

/// <summary>Live components indexed by every type they are, in creation order, so type lookups are cheap.</summary>
internal sealed class ComponentRegistry
{
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<Type, Type[]> chains = new();

    public List<Component> All => Get(typeof(Component));

    private List<Component> Get(Type t)
    {
        if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
        return list;
    }

    private Type[] Chain(Type t)
    {
        if (chains.TryGetValue(t, out var c)) return c;
        var list = new List<Type>();
        // Stops before EngineObject, so Component is the last class filed, which is the list All
        // returns; a lookup for EngineObject itself finds nothing.
        for (var x = t; x != null && x != typeof(EngineObject); x = x.BaseType) list.Add(x);
        list.AddRange(t.GetInterfaces());
        return chains[t] = list.ToArray();
    }

    public void Add(Component c)
    {
        if (c.inRegistry) return;
        c.inRegistry = true;
        foreach (var t in Chain(c.GetType())) Get(t).Add(c);
    }

    public void Remove(Component c)
    {
        if (!c.inRegistry) return;
        c.inRegistry = false;
        foreach (var t in Chain(c.GetType()))
            if (byType.TryGetValue(t, out var list)) list.Remove(c);
    }

    public T? FindFirstActive<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return null;
        foreach (var c in list)
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) return c as T;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        // A fresh list, so callers can add or destroy components while walking the result.
        var result = new List<T>();
        if (!byType.TryGetValue(typeof(T), out var list)) return result;
        foreach (var c in list)
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) result.Add((c as T)!);
        return result;
    }
}
