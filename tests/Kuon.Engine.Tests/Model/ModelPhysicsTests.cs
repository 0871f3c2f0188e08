/*
 * Runs pendulum physics, garment links and the mouth controller over many headless frames and
 * compares the resulting parameter values with hand-worked numbers. Swinging describes one small
 * model whose inputs drive a pendulum and whose HAIR parameter receives the swing; the tests build
 * it, hold inputs with writers and step the session until the motion has developed or settled.
 * Since parameters are reset every frame, inputs must be written anew each time, and physics,
 * links and mouth act on top of what the animation or the early writers left.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.TestSupport.Drawing;
using static Kuon.TestSupport.Drawing.ModelSamples;

namespace Kuon.Engine.Tests.Model;

/// <summary>Pendulums after the animation, their fade-in, the link from a wearer to a garment, and the mouth controller.</summary>
public class ModelPhysicsTests : IDisposable
{
    private readonly HeadlessSession session = new();

    public void Dispose() => session.Dispose();

    /// <summary>HEAD moves the pivot sideways, TILT tilts it; HAIR takes the swing (1 per 10 degrees).</summary>
    private static ModelDescription Swinging(float damping = 3)
    {
        var d = Describe(100, 100, 50, 100);
        d.Parameters = [Parameter("HEAD", -1, 1), Parameter("TILT", -1, 1), Parameter("HAIR", -10, 10), Parameter("MOUTH", 0, 1)];
        d.Drawables = [Rect("D", 0, 0, 10, 10)];
        d.Physics =
        [
            new()
            {
                // An angle input scales its weight by the share of the parameter's range: TILT 0.5
                // on -1..1 is 0.5 / 2 of 40, or 10 degrees. The output scale of 0.1 turns that
                // into 1 on HAIR, the figure the tests below expect at rest.
                Name = "hair", Length = 100, Damping = damping,
                Inputs = [new() { Parameter = "HEAD", Type = "x", Weight = 200 }, new() { Parameter = "TILT", Type = "angle", Weight = 40 }],
                Outputs = [new() { Parameter = "HAIR", Scale = 0.1f }],
            },
        ];
        return d;
    }

    /// <summary>
    /// Takes a function rather than a number so that a test can change the held value between
    /// steps. The order places the write ahead of LookOrder, and the caller must keep the handle
    /// alive for as long as the value should last.
    /// </summary>
    private static IDisposable Hold(LayeredModel m, string name, Func<float> value) =>
        ModelEvaluation.AddWriter(() => m.FindParameter(name)!.Value = value(), ModelEvaluation.LookOrder - 10);

    [Fact]
    public void A_jolt_of_the_pivot_swings_the_output_which_then_settles_back_to_rest()
    {
        var m = Build(Swinging()).Instantiate();
        Assert.NotNull(m.GetComponent<ModelPhysics>());
        float head = 0;
        using var hold = Hold(m, "HEAD", () => head);
        // Ten frames with the pivot still: nothing may swing before the jolt.
        session.Step(10);
        Assert.Equal(0, m.FindParameter("HAIR")!.Value, 3);

        head = 0.5f; // the pivot jumps to one side: the bob lags behind, the other way
        session.Step(3);
        float swing = m.FindParameter("HAIR")!.Value;
        Assert.True(swing < -0.5f, $"swing {swing}");
        // The swing was negative just after the jolt, so a maximum above 0.1 within 60 frames
        // proves that it crossed the middle instead of creeping back to it.
        float most = 0, least = 0;
        for (int i = 0; i < 60; i++) { session.Step(); float v = m.FindParameter("HAIR")!.Value; most = MathF.Max(most, v); least = MathF.Min(least, v); }
        Assert.True(most > 0.1f, "it swung back past the middle");
        session.StepSeconds(4);
        Assert.Equal(0, m.FindParameter("HAIR")!.Value, 1);
    }

    [Fact]
    public void A_tilted_frame_lets_the_pendulum_hang_at_the_tilt_and_a_restart_fades_it_in_from_nothing()
    {
        var m = Build(Swinging()).Instantiate();
        var physics = m.GetComponent<ModelPhysics>()!;
        using var hold = Hold(m, "TILT", () => 0.5f); // a quarter of the range: 10 degrees
        session.StepSeconds(5);
        // After five seconds the swing has died down and the bob hangs at the tilt: 10 degrees ×
        // 0.1 = 1.
        Assert.Equal(1, m.FindParameter("HAIR")!.Value, 1);

        physics.Enabled = false;
        session.Step();
        Assert.Equal(0, m.FindParameter("HAIR")!.Value); // switched off, the output is the animation's (the default)

        // Restart and ramp length are both set before the next step, so the first frame already
        // uses the half-second fade.
        physics.Enabled = true;
        physics.RestartFadeIn();
        physics.FadeInTime = 0.5f;
        session.Step();
        float first = m.FindParameter("HAIR")!.Value;
        session.StepSeconds(0.2f);
        float later = m.FindParameter("HAIR")!.Value;
        session.StepSeconds(0.5f);
        float full = m.FindParameter("HAIR")!.Value;
        // The ramp reaches full weight after 0.5 s: one frame in it is near 0, after a further 0.2
        // s about 0.4 of the final 1, and 0.5 s later it is complete. The wide middle range leaves
        // room for the frame step.
        Assert.InRange(first, 0, 0.1f);
        Assert.InRange(later, 0.3f, 0.7f);
        Assert.Equal(1, full, 2); // started at rest: no jolt, only the ramp
    }

    [Fact]
    public void Physics_adds_to_the_animation_and_a_damaged_frame_time_does_not_break_it()
    {
        var m = Build(Swinging()).Instantiate();
        // Plays the part of the animation by writing 4 early in the frame; the pendulum's 1 is
        // then added, which gives 5.
        using var anim = ModelEvaluation.AddWriter(() => m.FindParameter("HAIR")!.Value = 4, -500);
        using var hold = Hold(m, "TILT", () => 0.5f);
        session.StepSeconds(5);
        Assert.Equal(5, m.FindParameter("HAIR")!.Value, 1);
        var physics = m.GetComponent<ModelPhysics>()!;
        // Advance is called directly to pass times a normal step would not: not a number, and 1000
        // seconds. A NaN kept in the pendulum's state would show up in the later frame, so the
        // check comes after another step.
        physics.Advance(m, float.NaN);
        physics.Advance(m, 1000);
        session.Step();
        Assert.True(float.IsFinite(m.FindParameter("HAIR")!.Value));
    }

    [Fact]
    public void A_garment_follows_its_wearer_by_name_but_keeps_its_own_swing_while_its_physics_runs()
    {
        var wearer = Build(Swinging()).Instantiate();
        // With its own pendulum running, the wearer would add its swing to the -7 written below,
        // and the last assertion could not be exact.
        wearer.GetComponent<ModelPhysics>()!.Enabled = false;
        var gd = Swinging();
        gd.Parameters.Add(Parameter("OWN", 0, 1, 0.5f));
        gd.Parts = [new() { Name = "PART" }];
        var garment = Build(gd).Instantiate();
        garment.DrawWith(wearer);
        var link = garment.GameObject.AddComponent<ModelLink>();
        link.Follow(wearer);
        // HEAD, TILT, HAIR and MOUTH match by name. PART finds no partner, since the wearer's
        // description has no parts.
        Assert.Equal(4, link.LinkedParameterCount); // OWN has no namesake on the wearer
        Assert.Equal(0, link.LinkedPartCount);

        using var hold = ModelEvaluation.AddWriter(() => { wearer.FindParameter("TILT")!.Value = 0.5f; wearer.FindParameter("HAIR")!.Value = -7; }, -500);
        session.StepSeconds(5);
        Assert.Equal(0.5f, garment.FindParameter("TILT")!.Value); // copied
        Assert.Equal(0.5f, garment.FindParameter("OWN")!.Value);  // its own
        // HAIR is linked too, yet a running pendulum on the garment wins over the copy: the copied
        // tilt of 0.5 yields 10 degrees and thus 1.
        Assert.Equal(1, garment.FindParameter("HAIR")!.Value, 1); // its own pendulum, not the wearer's -7

        garment.GetComponent<ModelPhysics>()!.Enabled = false; // a finger drags the wearer's hair: the garment takes it
        session.Step();
        Assert.Equal(-7, garment.FindParameter("HAIR")!.Value);
    }

    /// <summary>
    /// Override replaces the clip's value, even with 0, which shuts a mouth the clip holds open.
    /// Additive sums the two: 0.3 + 0.6 = 0.9, while 0.7 + 0.6 = 1.3 is cut to the parameter's
    /// maximum of 1.
    /// </summary>
    [Theory]
    [InlineData(MouthBlend.Override, 0.3f, 0.6f, 0.6f)]
    [InlineData(MouthBlend.Additive, 0.3f, 0.6f, 0.9f)]
    [InlineData(MouthBlend.Additive, 0.7f, 0.6f, 1f)] // kept in range
    [InlineData(MouthBlend.Override, 0.7f, 0f, 0f)]
    public void The_mouth_opening_overrides_or_adds_to_the_animation(MouthBlend blend, float animated, float opening, float expected)
    {
        var d = Swinging();
        d.Parameters.Add(Parameter(ModelMouth.DefaultParameter, 0, 1));
        var m = Build(d).Instantiate();
        var mouth = m.GetComponent<ModelMouth>()!;
        Assert.False(mouth.Enabled); // off until something talks
        // A single key makes the clip constant, so the value does not depend on how far the frames
        // have advanced.
        var clip = new AnimationClip("talk", 1, true, new ClipTrack("", ClipProperty.ModelParameter, (0, animated)) { Name = ModelMouth.DefaultParameter });
        var c = new AnimatorController();
        var layer = new AnimatorLayer("Base", "talk");
        layer.States.Add(new AnimatorState("talk", clip));
        c.Layers.Add(layer);
        m.GetComponent<Animator>()!.Controller = c;
        session.Step();
        Assert.Equal(animated, m.FindParameter(ModelMouth.DefaultParameter)!.Value, 3);

        mouth.Enabled = true;
        mouth.Blend = blend;
        mouth.Opening = opening;
        session.Step();
        Assert.Equal(expected, m.FindParameter(ModelMouth.DefaultParameter)!.Value, 3);

        // Once disabled, the controller must leave nothing behind: the clip's value alone comes
        // back in the next frame.
        mouth.Enabled = false;
        session.Step();
        Assert.Equal(animated, m.FindParameter(ModelMouth.DefaultParameter)!.Value, 3);
    }

    [Fact]
    public void Bad_physics_in_a_model_file_is_a_clear_error()
    {
        // The description is made afresh before each change, so every build meets exactly one
        // fault. The errors come from Build, before any instance exists.
        var d = Swinging();
        d.Physics[0].Inputs[0].Parameter = "NOPE";
        Assert.Contains("\"NOPE\" does not exist", Assert.Throws<ModelFormatException>(() => Build(d)).Message);
        d = Swinging();
        d.Physics[0].Length = 0;
        Assert.Contains("length", Assert.Throws<ModelFormatException>(() => Build(d)).Message);
        d = Swinging();
        d.Physics[0].Inputs[0].Type = "spin";
        Assert.Contains("\"spin\"", Assert.Throws<ModelFormatException>(() => Build(d)).Message);
    }
}
