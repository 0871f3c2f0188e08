using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>One hit of a raycast: the object, what found it and where it stands in the drawing order.</summary>
public readonly record struct RaycastResult
{
    public GameObject? GameObject { get; init; }
    public BaseRaycaster? Module { get; init; }
    public Graphic? Graphic { get; init; }
    /// <summary>Sorting order of the canvas layer that was hit.</summary>
    public int SortingOrder { get; init; }
    /// <summary>Creation order of the layer: among equal sorting orders the later layer is on top.</summary>
    public long RenderOrder { get; init; }
    /// <summary>Drawing position inside the layer: higher is drawn later, so on top.</summary>
    public int Depth { get; init; }
    public Vector2 ScreenPosition { get; init; }
    /// <summary>The point in the canvas's units.</summary>
    public Vector2 WorldPosition { get; init; }

    public bool IsValid => GameObject != null;
}
