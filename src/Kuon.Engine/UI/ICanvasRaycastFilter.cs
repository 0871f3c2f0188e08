using System.Numerics;

namespace Kuon.Engine.UI;

/// <summary>A component that can refuse hits on its object's graphics (a model's own hit test, say).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
