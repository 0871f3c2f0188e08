/*
 * Steps a headless session and checks what a model looks like after each frame: its parameters and
 * opacities, its deformed vertices, and the mesh commands left in Backend.LastFrame. Values reach
 * a frame through an Animator clip or through ModelEvaluation.AddWriter, whose callbacks run
 * during session.Step and stop when the returned handle is disposed. Anything set on a parameter
 * or part between steps is overwritten by the reset, so the tests use writers for values that must
 * last. Drawing tests put the model under a Canvas, and one lets a second model draw within the
 * first one's pass.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport.Drawing;

namespace Kuon.Engine.Tests.Model;

/// <summary>The model's place in the frame: reset, writers (clips, then ordered writers), deformation, drawing.</summary>
public class ModelFrameTests : IDisposable
{
    private readonly HeadlessSession session = new();
    public void Dispose() => session.Dispose();

    /// <summary>
    /// Without a parent the model belongs to no canvas, which is enough for tests that read
    /// parameters and vertices but not draw commands.
    /// </summary>
    private static LayeredModel Figure(Transform? parent = null)
    {
        var (d, tex) = ModelSamples.Figure();
        return ModelSamples.Build(d, tex).Instantiate(parent);
    }

    [Fact]
    public void Parameters_return_to_their_defaults_each_frame_unless_written_again()
    {
        var m = Figure();
        var angle = m.FindParameter("ANGLE")!;
        var head = m.FindPart("HEAD")!;
        // Both values are set outside the frame, so the step resets them before deformation: the
        // angle reads 0 again and the head stays enabled.
        angle.Value = 20;
        head.Opacity = 0;
        session.Step();
        Assert.Equal(0, angle.Value);
        Assert.Equal(1, head.Opacity);
        Assert.True(m.FindDrawable("HEAD")!.Enabled);

        // The writer runs after the reset, so its 0 survives until the drawables are evaluated.
        // GLOW goes dark with the HEAD part while BODY is untouched.
        using var writer = ModelEvaluation.AddWriter(() => head.Opacity = 0);
        session.Step();
        Assert.False(m.FindDrawable("HEAD")!.Enabled);
        Assert.False(m.FindDrawable("GLOW")!.Enabled);
        Assert.True(m.FindDrawable("BODY")!.Enabled);
    }

    [Fact]
    public void Writers_run_after_the_clips_in_their_order_and_deformation_sees_the_last_value()
    {
        var m = Figure();
        // Both keys of each track hold the same value, so the clip gives 30 and 0.5 whatever time
        // the step lands on.
        var clip = new AnimationClip("Nod", 1, true, new ClipTrack("", ClipProperty.ModelParameter, (0, 30), (1, 30)) { Name = "ANGLE" },
            new ClipTrack("", ClipProperty.PartOpacity, (0, 0.5f), (1, 0.5f)) { Name = "HEAD" });
        var layer = new AnimatorLayer("Base", "Nod");
        layer.States.Add(new AnimatorState("Nod", clip));
        var controller = new AnimatorController();
        controller.Layers.Add(layer);
        m.GameObject.AddComponent<Animator>(a => a.Controller = controller);
        var angle = m.FindParameter("ANGLE")!;
        var seen = new List<string>();
        // The late writer is registered first on purpose: order numbers must decide, not
        // registration. The clip gives 30, early (10) sees 30 and leaves 25, late (20) sees 25 and
        // leaves 15.
        using var late = ModelEvaluation.AddWriter(() => { seen.Add($"late {angle.Value}"); angle.Value -= 10; }, 20);
        using var early = ModelEvaluation.AddWriter(() => { seen.Add($"early {angle.Value}"); angle.Value -= 5; }, 10);
        session.Step();
        Assert.Equal(["early 30", "late 25"], seen);
        Assert.Equal(15, angle.Value);
        Assert.Equal(0.5f, m.FindPart("HEAD")!.Opacity);
        Assert.Equal(0.5f, m.FindDrawable("HEAD")!.Opacity, 5);
        // the head was deformed with the final 15 degrees: its top edge leans left
        var top = m.FindDrawable("HEAD")!.Vertices;
        Assert.True(top[0].Y > top[1].Y, "the turn seen by the deformers is not the written one");
        // DeformOrder itself is already refused, because a writer there could no longer be sure to
        // reach the deformers.
        Assert.Throws<ArgumentOutOfRangeException>(() => ModelEvaluation.AddWriter(() => { }, ModelEvaluation.DeformOrder));
    }

    [Fact]
    public void A_model_on_a_canvas_draws_one_mesh_per_shown_drawable_in_draw_order_with_its_tints()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var m = Figure(canvas.Transform);
        var glow = m.FindDrawable("GLOW")!;
        glow.Color = new Color(1, 0.5f, 0.5f, 0.5f);
        var other = new Texture2D(2, 2);
        m.FindDrawable("BODY")!.Texture = other;
        m.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        using var hide = ModelEvaluation.AddWriter(() => m.FindParameter("SWAY")!.Value = 1);
        session.Step();
        var meshes = session.Backend.LastFrame.Where(c => c.Kind == DrawKind.Mesh).ToList();
        Assert.Equal(5, meshes.Count);
        Assert.Equal([BlendMode.Normal, BlendMode.Multiply, BlendMode.Normal, BlendMode.Normal, BlendMode.Additive], meshes.Select(c => c.Blend));
        Assert.Same(other, meshes[0].Texture);
        // BODY has no tint of its own, so the model's colour comes through unchanged.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.8f), meshes[0].Color);
        // the shadow keeps its own colour under the model-wide tint, but fades with it
        Assert.Equal(new Color(1, 1, 1, 0.8f), meshes[1].Color);
        // Glow tint times model tint, channel by channel: 1 × 0.5, 0.5 × 0.5, 0.5 × 0.5 and alpha
        // 0.5 × 0.8.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 0.4f), meshes[4].Color);
        Assert.Null(meshes[2].Texture); // the skirt names no texture: its plain colour

        m.GameObject.SetActive(false);
        session.Step();
        Assert.DoesNotContain(session.Backend.LastFrame, c => c.Kind == DrawKind.Mesh);
    }

    [Fact]
    public void A_guest_model_is_drawn_in_its_hosts_pass_by_its_own_transform_and_not_at_scale_zero()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var host = Figure(canvas.Transform);
        var g = ModelSamples.Describe(200, 200, 100, 200);
        // The guest's origin is at x 100, so the sleeve's left edge lies at 60 - 100 = -40 from
        // it.
        g.Drawables = [ModelSamples.Rect("SLEEVE", 60, 100, 10, 10, order: 105)];
        var guest = ModelSamples.Build(g).Instantiate(canvas.Transform);
        guest.DrawWith(host);
        guest.Transform.LocalPosition = new System.Numerics.Vector3(30, 0, 0);
        session.Step();
        var meshes = session.Backend.LastFrame.Where(c => c.Kind == DrawKind.Mesh).ToList();
        Assert.Equal(6, meshes.Count);
        var sleeve = meshes[1]; // after the body (100), before the shadow (110)
        var body = meshes[0];
        float scale = canvas.Scale;
        // Moved by 30, the sleeve's edge is at -10, and the body's edge is at -30 from the host's
        // origin: -30 + 30 - 10 = -10. The factor canvas.Scale turns these units into the mesh's.
        // Had the guest been placed by the host's transform, the 30 would be missing.
        Assert.Equal(body.Mesh!.Positions[0].X + 30 * scale - 10 * scale, sleeve.Mesh!.Positions[0].X, 2);

        guest.Transform.LocalScale = System.Numerics.Vector3.Zero;
        session.Step();
        // Only the host's five meshes remain; the sleeve is left out rather than drawn as a
        // collapsed mesh.
        Assert.Equal(5, session.Backend.LastFrame.Count(c => c.Kind == DrawKind.Mesh));
        EngineObject.DestroyImmediate(host.GameObject);
        session.Step();
        // The link to a destroyed host must be gone after the next step, so that the guest does
        // not hold on to a dead model.
        Assert.Null(guest.Host);
    }
}
