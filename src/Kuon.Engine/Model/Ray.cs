using System.Numerics;

namespace Kuon.Engine.Model;

/// <summary>A half line from <see cref="Origin"/> along <see cref="Direction"/> (normalised; a direction of length 1e-5 or less is zero).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>The ray of a straight view through a canvas point (from in front, into the canvas).</summary>
    public static Ray Through(Vector2 canvasPoint) => new(new Vector3(canvasPoint, -1000), Vector3.UnitZ);
}
