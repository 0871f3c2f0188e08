using Kuon.Engine.Core;

namespace Kuon.Engine.Model;

/// <summary>
/// When models take their pose in a frame. At the start of the frame every parameter and part opacity
/// returns to its default; then the writers run: Update, tweens, the animators' clips, LateUpdate, and
/// the writers added here in ascending order (physics, look-at, lip motion, part links); then every model
/// deforms top-down and its drawables take their vertices, bounds and opacities, ready to draw.
/// </summary>
public static class ModelEvaluation
{
    /// <summary>The place of the deformation pass among the pre-draw passes; writers run below it.</summary>
    public const int DeformOrder = 1_000_000;
    /// <summary>The place of the reset among the passes that start a frame.</summary>
    public const int ResetOrder = -1_000_000;
    /// <summary>Where the writers of the frame run, in this order: the look toward a point, the mouth, the physics
    /// of models drawn on their own, the links that copy a wearer's values to its garments, then the garments' own physics.</summary>
    public const int LookOrder = 100, MouthOrder = 200, PhysicsOrder = 300, LinkOrder = 400, PartPhysicsOrder = 500;

    /// <summary>Runs <paramref name="write"/> every frame after the animation and before deformation; lower orders run first.</summary>
    public static IDisposable AddWriter(Action write, int order = 0)
    {
        if (order >= DeformOrder) throw new ArgumentOutOfRangeException(nameof(order), "a writer must run before the deformation pass");
        return EngineLoop.AddStage(FrameStage.PreDraw, write, order);
    }
}
