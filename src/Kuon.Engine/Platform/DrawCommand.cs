using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Platform;

/// <summary>One drawing command in screen pixels (y down). Quads carry four corners: top-left, top-right, bottom-right, bottom-left.
/// Meshes carry their triangles in <see cref="Mesh"/>, tinted by <see cref="Color"/> and combined by <see cref="Blend"/>.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>Source rectangle in texture pixels (y down).</summary>
    public Rect Source;
    public Font? Font;
    public int Codepoint;
    public float Size;
    public TriangleMesh? Mesh;
    public BlendMode Blend;
    /// <summary>A mesh is drawn only where this covers; none draws it whole.</summary>
    public MeshMask? Mask;
}
