using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Finds what lies under a screen point for the event system. Switched off, it finds nothing.</summary>
public abstract class BaseRaycaster : Component
{
    private static readonly List<BaseRaycaster> live = new();
    private static bool hooked;

    internal static IReadOnlyList<BaseRaycaster> Live => live;

    /// <summary>Sorting order of what this raycaster hits; higher is on top.</summary>
    public abstract int SortOrder { get; }
    /// <summary>Among equal sorting orders, higher is on top.</summary>
    public virtual long RenderOrder => 0;

    /// <summary>Adds the hits at the screen point (pixels, y down), in any order.</summary>
    public abstract void Raycast(Vector2 screenPoint, List<RaycastResult> results);

    protected internal override void OnEnable()
    {
        if (!hooked) { hooked = true; EngineHooks.OnShutdown(() => { live.Clear(); hooked = false; }); }
        if (!live.Contains(this)) live.Add(this);
    }

    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);
}
