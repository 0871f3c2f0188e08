using Kuon.Engine.Core;

namespace Kuon.Engine.Effects;

/// <summary>Local particles move with their emitter; world particles stay where they were emitted (trails).</summary>
public enum ParticleSimulationSpace { Local, World }
