using Kuon.Engine.Animation;

namespace Kuon.Engine.Core;

/// <summary>The passes of one frame, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>After input is polled and queued work and scene loads are done, before Update.</summary>
    EarlyUpdate = 0,
    /// <summary>After Update and the timed routines.</summary>
    Tweens = 1,
    Animators = 2,
    /// <summary>After LateUpdate: model deformation and other last steps before drawing.</summary>
    PreDraw = 3,
    /// <summary>Builds the draw list.</summary>
    Draw = 4,
    /// <summary>After drawing, before end-of-frame routines.</summary>
    PostDraw = 5,
}
