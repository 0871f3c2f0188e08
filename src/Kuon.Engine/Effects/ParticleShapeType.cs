namespace Kuon.Engine.Effects;

/// <summary>Where new particles appear: at the emitter, inside a circle, or inside a box (a line when flat).</summary>
public enum ParticleShapeType { Point, Circle, Box }
