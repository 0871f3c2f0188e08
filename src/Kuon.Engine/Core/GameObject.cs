/*
 * Keeps a scene node's components and two active flags: activeSelf, set by the caller, and
 * activeInHierarchy, worked out from it, the parent and the scene. The constructor gives the
 * object its Transform before handing it to the World; later components go through
 * AttachComponent, which either swaps the Transform or registers the component with the World.
 * SetActive leads to RefreshActive, which tells the World of a change and carries it down the
 * children. Component lookups search this node, its descendants or its ancestors, and pass over
 * destroyed components.
 */
using Kuon.Engine.UI;

namespace Kuon.Engine.Core;

/// <summary>A node of a scene: a transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    // the children walked while switching on or off, reused: cells of a scrolled list come and go every frame
    private static readonly SnapshotPool<Transform> childWalks = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    /// <summary>
    /// The Scene property reads this field on the root, so a child belongs to whichever scene its
    /// root is in.
    /// </summary>
    internal Scene? scene;

    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public Scene? Scene => Transform.Root.GameObject.scene;
    public int Layer { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>Creates an object in the active scene (or under the parent).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool rect = false)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        // Needs Name set first, because Attach copies it to the component. The World then receives
        // an object whose Transform is already in place.
        Transform.Attach(this);
        components.Add(Transform);
        EngineLoop.World.OnCreated(this, parent);
    }

    /// <summary>Creates a UI object carrying a rectangle transform.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> runs before its creation step so fields can be set first.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        AttachComponent(c, init == null ? null : x => init((T)x));
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor and must derive from Component;
        // otherwise this throws before anything is attached.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c, null);
        return c;
    }

    private void AttachComponent(Component c, Action<Component>? init)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}");
        c.Attach(this);
        if (c is Transform t)
        {
            // a new transform kind replaces the old one, keeping the place in the tree
            var old = Transform;
            components.Remove(old);
            t.CopyTreeFrom(old);
            Transform = t;
            // Index 0 keeps the transform first, as the constructor does. This branch returns
            // before init and OnComponentAdded, and references taken from Transform earlier still
            // point at the replaced instance.
            components.Insert(0, t);
            return;
        }
        components.Add(c);
        c.Name = Name;
        // The component is already listed and has its GameObject, so init can reach its siblings.
        init?.Invoke(c);
        EngineLoop.World.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The list is in order of adding with the transform first, so of two matches the earlier
        // one wins.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when this returns false, despite its non-null type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first pre-order search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node cuts off its whole subtree, since a child's flag needs its parent's to
        // be true.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the child search, ignores the active state, so
        // components on inactive ancestors are found too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Under an inactive parent, setting true only records the wish: activeInHierarchy stays
        // false until the parent is switched on and its walk reaches this object.
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes the hierarchy flag and sends the enable/disable steps down the tree.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        // A root is active only once a scene holds it; a child goes by its parent's computed flag,
        // so parents have to be refreshed before their children.
        bool should = activeSelf && !IsDestroyed && (parent == null ? scene != null || Transform.Root.GameObject.scene != null : parent.GameObject.activeInHierarchy);
        // An unchanged flag ends the walk here, so the World is told only of real changes and the
        // subtree is left alone.
        if (should == activeInHierarchy)
        {
            return;
        }
        // Set before the World is told, so code run from there, and the children refreshed below,
        // read the new state.
        activeInHierarchy = should;
        if (should) EngineLoop.World.OnActivated(this);
        else EngineLoop.World.OnDeactivated(this);
        // Children are read after the World call, so ones it adds or removes are accounted for;
        // the finally hands the list back even if a child's refresh throws.
        var children = childWalks.Take(Transform.Children);
        try
        {
            foreach (var child in children) child.GameObject.RefreshActive();
        }
        finally { childWalks.Return(children); }
    }

    /// <summary>Finds a descendant by a path of names separated by '/', inactive ones included.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    internal override void DestroyNow() => EngineLoop.World.DestroyGameObject(this);

    internal IEnumerable<Component> LiveComponents()
    {
        // The array is taken when the walk begins and IsDestroyed is tested as each item is
        // reached, so the caller can add or destroy components midway.
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed) yield return c;
    }

    /// <summary>
    /// Climbs to the root on every read: "c" under "b" under "a" gives "a/b/c".
    /// </summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;
}
