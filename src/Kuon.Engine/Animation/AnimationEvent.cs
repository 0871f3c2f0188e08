using Kuon.Engine.Core;

namespace Kuon.Engine.Animation;

/// <summary>A named moment of a clip (seconds from its start) that the animator reports when it passes.</summary>
public sealed record AnimationEvent(float Time, string Function);
