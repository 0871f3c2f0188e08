using Kuon.Engine.Content;

namespace Kuon.Engine.Core;

/// <summary>Base of everything that lives in a scene: objects, components and their destruction.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        EngineLoop.World.QueueDestroy(obj);
    }

    /// <summary>Destroys after a delay of game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj == null) return;
        if (seconds <= 0) { Destroy(obj); return; }
        EngineLoop.World.QueueDelayedDestroy(obj, Time.TimeSinceStartAsDouble + seconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    /// <summary>Keeps the object's root alive across replacing scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null) return;
        var root = go.Transform.Root.GameObject;
        EngineLoop.World.MoveToScene(root, EngineLoop.World.Scenes.DontDestroyScene);
    }

    /// <summary>The first component of type T whose object is active in hierarchy, in any loaded scene.</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineLoop.World.Registry.FindFirstActive<T>();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineLoop.World.Registry.FindAll<T>(includeInactive);

    public override string ToString() => $"{GetType().Name}({Name})";
}
