using System.Numerics;

namespace Kuon.Engine.UI;

/// <summary>A component that clips what its children draw and where they can be touched.</summary>
public interface IClipper
{
    void BeginClip(DrawContext ctx);
    void EndClip(DrawContext ctx);
    /// <summary>Whether a screen point lies inside the clipped area.</summary>
    bool IsInsideClip(Vector2 screenPoint);
}
