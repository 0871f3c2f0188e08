namespace Kuon.Engine.Model;

public enum DeformerKind
{
    /// <summary>Turns and scales its children about an origin; they move rigidly.</summary>
    Rotation,
    /// <summary>Bends its children with a lattice of control points; their vertices are given 0..1 across it.</summary>
    Warp,
}
