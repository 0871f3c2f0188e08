/*
 * Checks what particle systems put into the engine's draw list. OneParticle builds an object with
 * a single motionless particle, Step runs frames, and Quads reads the resulting quad commands
 * back. This covers the mapping from canvas units to pixels, the drawing order without a canvas,
 * and fading by age. The last test looks at the built-in sprites alone.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Effects;

public class ParticleDrawingTests
{
    private static ParticleSystem OneParticle(Transform? parent, Vector2 at, float size, Color color, int sorting = 0)
    {
        var go = GameObject.CreateUI("P", parent);
        // Anchored to the parent's bottom-left corner, so the position given is measured from
        // there.
        go.RectTransform!.AnchorMin = go.RectTransform.AnchorMax = Vector2.Zero;
        go.RectTransform.AnchoredPosition = at;
        var ps = go.AddComponent<ParticleSystem>(p =>
        {
            // With no steady rate, the burst of one at time 0 is the only source of particles, and
            // speed 0 keeps it at its origin.
            p.StartSpeed = 0; p.StartSize = size; p.StartLifetime = 10; p.RateOverTime = 0; p.StartColor = color;
            p.Bursts.Add(new ParticleBurst(0, 1));
        });
        go.AddComponent<ParticleSystemRenderer>(r => r.SortingOrder = sorting);
        return ps;
    }

    /// <summary>
    /// Call it after Step, which fills the list; other kinds of command are left out.
    /// </summary>
    private static List<DrawCommand> Quads() => EngineLoop.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Quad).ToList();

    [Fact]
    public void Under_a_canvas_a_particle_is_a_quad_mapped_like_the_canvas()
    {
        using var s = new HeadlessSession(width: 360, height: 640); // half scale
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        OneParticle(root.Transform, new Vector2(100, 200), 40, new Color(1, 0, 0, 1));
        s.Step();
        var q = Assert.Single(Quads());
        // centre (100, 200) in canvas units is (50, 540) on a 640-high screen at half scale
        Assert.Equal(new Vector2(40, 530), q.P0);
        // Size 40 is 20 pixels at half scale, so the corners lie 10 either side of the centre (50,
        // 540).
        Assert.Equal(new Vector2(60, 550), q.P2);
        Assert.Equal(1f, q.Color.R);
        Assert.NotNull(q.Texture);
    }

    [Fact]
    public void Outside_any_canvas_particles_draw_in_ascending_sorting_order()
    {
        using var s = new HeadlessSession();
        // Blue is created first but has the higher order, so creation order alone would fail the
        // test.
        OneParticle(null, new Vector2(10, 10), 10, new Color(0, 0, 1, 1), sorting: 5);
        OneParticle(null, new Vector2(20, 20), 10, new Color(1, 0, 0, 1), sorting: -3);
        s.Step();
        var q = Quads();
        Assert.Equal(2, q.Count);
        Assert.Equal(1f, q[0].Color.R);
        Assert.Equal(1f, q[1].Color.B);
    }

    [Fact]
    public void Fading_sets_the_alpha_by_age()
    {
        using var s = new HeadlessSession();
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        var ps = OneParticle(root.Transform, new Vector2(100, 100), 10, Color.White);
        ps.StartLifetime = 1; ps.FadeOut = 0.5f;
        // Clear drops a particle that may already exist with the old lifetime of 10, and Emit
        // makes one with the new lifetime.
        ps.Clear(); ps.Emit(1);
        s.Step(45); // three quarters of its life: half-way through the fade
        // At 60 frames a second, 45 frames are 0.75 of the one-second life. The fade fills the
        // last half, so alpha is (1 - 0.75) / 0.5 = 0.5; rounding to one decimal absorbs a frame
        // of difference.
        Assert.Equal(0.5f, Assert.Single(Quads()).Color.A, 1);
    }

    [Fact]
    public void Every_built_in_sprite_exists_and_unknown_names_do_not()
    {
        foreach (var n in ParticleSprites.Names)
        {
            var t = ParticleSprites.Get(n);
            Assert.NotNull(t);
            // At least one nearly opaque pixel is required, so a blank texture does not pass; the
            // name is shown on failure.
            Assert.True(t!.Pixels.Any(p => p.A > 200), n);
        }
        Assert.Null(ParticleSprites.Get("unicorn"));
    }
}
