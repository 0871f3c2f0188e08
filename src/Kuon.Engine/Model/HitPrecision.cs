namespace Kuon.Engine.Model;

/// <summary>How closely a drawable's hit test follows its shape.</summary>
public enum HitPrecision
{
    /// <summary>The box around its deformed vertices: cheap, generous at the corners.</summary>
    BoundingBox = 0,
    /// <summary>Its triangles: exact.</summary>
    Triangles = 1,
}
