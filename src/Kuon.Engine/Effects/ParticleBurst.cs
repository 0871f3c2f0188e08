using Kuon.Engine.Core;

namespace Kuon.Engine.Effects;

/// <summary>A number of particles emitted together at a time within each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
