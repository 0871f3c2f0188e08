using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.Effects;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public float SwayPhase;
    public Color Color;
}
