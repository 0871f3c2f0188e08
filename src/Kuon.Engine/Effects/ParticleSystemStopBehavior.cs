namespace Kuon.Engine.Effects;

/// <summary>How a stop treats live particles: let them finish their lives, or remove them at once.</summary>
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
