using System.Numerics;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.TestSupport.Drawing;
using static Kuon.TestSupport.Drawing.ModelSamples;

namespace Kuon.Engine.Tests.Model;

public class ModelEvaluationTests : IDisposable
{
    private readonly HeadlessSession session = new();
    public void Dispose() => session.Dispose();

    private static LayeredModel Make(ModelDescription d) => Build(d).Instantiate();

    /// <summary>One point ("P", a degenerate triangle) whose x follows "X" over keys -10, 0, 10 (x = -100, 0, 50) in a range of -20..20.</summary>
    private static LayeredModel OneAxis()
    {
        var d = Describe(100, 100, 0, 0);
        d.Parameters = [Parameter("X", -20, 20)];
        d.Drawables = [Point("P", Keyforms([Axis("X", -10, 0, 10)], Vertices(1, -100, 0), Vertices(0.5f, 0, 0), Vertices(0, 50, 0)))];
        return Make(d);
    }

    private static ModelDescription.Drawable Point(string name, ModelDescription.Keyforms k) => new()
    {
        Name = name, Uvs = [0, 0], Triangles = [0, 0, 0], Keyforms = k,
    };

    [Theory]
    [InlineData(-10, -100, 1)]     // at the first key
    [InlineData(-5, -50, 0.75)]    // halfway between the first two
    [InlineData(0, 0, 0.5)]        // at the middle key
    [InlineData(7.5, 37.5, 0.125)] // three quarters of the way to the last
    [InlineData(10, 50, 0)]        // at the last key
    [InlineData(15, 50, 0)]        // beyond the keys, still in range: held at the last form
    [InlineData(-15, -100, 1)]
    public void One_axis_keyforms_mix_linearly_between_the_keys_around_the_value(float x, float expectedX, float expectedOpacity)
    {
        var m = OneAxis();
        m.FindParameter("X")!.Value = x;
        m.Evaluate();
        var d = m.FindDrawable("P")!;
        Assert.Equal(expectedX, d.Vertices[0].X, 3);
        Assert.Equal(expectedOpacity, d.Opacity, 4);
        Assert.Equal(expectedOpacity > 0, d.Enabled);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 10, 0)]
    [InlineData(0, 1, 0, 20)]
    [InlineData(1, 1, 10, 20)]
    [InlineData(0.5, 0.5, 5, 10)]
    [InlineData(0.25, 0.75, 2.5, 15)]
    [InlineData(2, -3, 10, 0)] // clamped to the ranges 0..1
    public void Two_axis_keyforms_mix_bilinearly(float a, float b, float x, float y)
    {
        // the first axis varies fastest: forms (a0,b0) (a1,b0) (a0,b1) (a1,b1)
        var d = Describe(100, 100, 0, 0);
        d.Parameters = [Parameter("A", 0, 1), Parameter("B", 0, 1)];
        d.Drawables = [Point("P", Keyforms([Axis("A", 0, 1), Axis("B", 0, 1)],
            Vertices(1, 0, 0), Vertices(1, 10, 0), Vertices(1, 0, 20), Vertices(1, 10, 20)))];
        var m = Make(d);
        m.FindParameter("A")!.Value = a;
        m.FindParameter("B")!.Value = b;
        m.Evaluate();
        Assert.Equal(new Vector2(x, y), m.FindDrawable("P")!.Vertices[0]);
    }

    [Theory]
    [InlineData(25, 20)]
    [InlineData(-99, -20)]
    [InlineData(3, 3)]
    [InlineData(float.NaN, 0)] // not a number: the default
    [InlineData(float.PositiveInfinity, 20)]
    public void Parameter_values_stay_in_their_range(float written, float kept)
    {
        var p = OneAxis().FindParameter("X")!;
        p.Value = written;
        Assert.Equal(kept, p.Value);
    }

    [Fact]
    public void A_rotation_turns_its_children_about_its_origin_counter_clockwise_and_scales_them()
    {
        var d = Describe(400, 400, 0, 0);
        d.Parameters = [Parameter("ANGLE", -90, 90)];
        d.Deformers =
        [
            Rotation("TURN", 100, 100, keyforms: Keyforms([Axis("ANGLE", -90, 90)],
                new() { Angle = -90, OriginX = 100, OriginY = 100, Scale = 2 }, new() { Angle = 90, OriginX = 100, OriginY = 100, Scale = 2 })),
            Rotation("INNER", 10, 0, parent: "TURN", angle: 90),
        ];
        d.Drawables = [Point("P", Keyforms([], Vertices(1, 10, 0))), Point("Q", Keyforms([], Vertices(1, 10, 0)))];
        d.Drawables[0].Parent = "TURN";
        d.Drawables[1].Parent = "INNER";
        var m = Make(d);
        m.FindParameter("ANGLE")!.Value = 90;
        m.Evaluate();
        // model space runs y down: a quarter turn counter-clockwise takes "right of the origin" to "above it"
        AssertNear(new Vector2(100, 80), m.FindDrawable("P")!.Vertices[0]);
        // the inner one sits 10 to the right of the origin before the turn, and turns its point a further quarter
        AssertNear(new Vector2(80, 80), m.FindDrawable("Q")!.Vertices[0]);
        m.FindParameter("ANGLE")!.Value = 0;
        m.Evaluate();
        AssertNear(new Vector2(120, 100), m.FindDrawable("P")!.Vertices[0]);
        AssertNear(new Vector2(120, 80), m.FindDrawable("Q")!.Vertices[0]);
    }

    [Fact]
    public void A_warp_carries_points_with_its_lattice_and_continues_straight_past_its_edges()
    {
        var d = Describe(400, 400, 0, 0);
        d.Parameters = [Parameter("BEND", 0, 1)];
        var flat = Lattice(2, 1, 0, 0, 200, 100);
        var bent = (float[])flat.Clone();
        bent[3] += 40; // the top middle point moves down by 40
        d.Deformers = [Warp("W", 2, 1, null, flat, bent)];
        d.Deformers[0].Keyforms.Axes = [Axis("BEND", 0, 1)];
        var p = Point("P", Keyforms([], Vertices(1, 0.5f, 0, 0.25f, 0.5f, 1.5f, 0.5f)));
        p.Uvs = [0, 0, 0, 0, 0, 0];
        p.Parent = "W";
        d.Drawables = [p];
        var m = Make(d);
        var v = m.FindDrawable("P")!;
        AssertNear(new Vector2(100, 0), v.Vertices[0]);
        AssertNear(new Vector2(50, 50), v.Vertices[1]);
        AssertNear(new Vector2(300, 50), v.Vertices[2]);

        m.FindParameter("BEND")!.Value = 1;
        m.Evaluate();
        AssertNear(new Vector2(100, 40), v.Vertices[0]);
        AssertNear(new Vector2(50, 60), v.Vertices[1]); // half way to the moved point, half way down
        // past the right edge the right cell goes on straight: its top edge falls from (100, 40) to (200, 0) and on
        AssertNear(new Vector2(300, 30), v.Vertices[2]);

        m.FindParameter("BEND")!.Value = 0.5f;
        m.Evaluate();
        AssertNear(new Vector2(100, 20), v.Vertices[0]);
    }

    [Fact]
    public void Deformers_nest_in_either_order()
    {
        var d = Describe(400, 400, 0, 0);
        d.Parameters = [Parameter("BEND", 0, 1)];
        var flat = Lattice(1, 1, 0, 0, 100, 100);
        var shifted = flat.Select((v, i) => i % 2 == 0 ? v + 50 : v).ToArray(); // the whole lattice 50 to the right
        d.Deformers =
        [
            Rotation("R", 200, 200, angle: 90),
            Warp("W_IN_R", 1, 1, "R", flat),
            Warp("W", 1, 1, null, flat, shifted),
            Rotation("R_IN_W", 0.5f, 0.5f, "W", angle: 90),
        ];
        d.Deformers[2].Keyforms.Axes = [Axis("BEND", 0, 1)];
        d.Drawables = [Point("A", Keyforms([], Vertices(1, 1, 0))), Point("B", Keyforms([], Vertices(1, 10, 0)))];
        d.Drawables[0].Parent = "W_IN_R";
        d.Drawables[1].Parent = "R_IN_W";
        var m = Make(d);
        m.FindParameter("BEND")!.Value = 1;
        m.Evaluate();
        // (1, 0) across the inner warp is (100, 0) from the rotation's origin, turned up: (200, 100)
        AssertNear(new Vector2(200, 100), m.FindDrawable("A")!.Vertices[0]);
        // the rotation rides the warp's centre (100, 50) and stays rigid: 10 to its right turned up
        AssertNear(new Vector2(100, 40), m.FindDrawable("B")!.Vertices[0]);
    }

    [Fact]
    public void Opacity_multiplies_down_the_part_chain_and_a_drawable_at_zero_is_disabled()
    {
        var d = Describe(100, 100, 0, 0);
        d.Parts = [new() { Name = "OUTER", Opacity = 0.5f }, new() { Name = "INNER", Parent = "OUTER", Opacity = 0.5f }];
        d.Drawables = [Rect("D", 0, 0, 10, 10, part: "INNER", keyforms: Keyforms([], Vertices(0.8f, Corners(0, 0, 10, 10))))];
        var m = Make(d);
        var dr = m.FindDrawable("D")!;
        Assert.Equal(0.2f, dr.Opacity, 5);
        Assert.Equal(0.25f, m.FindPart("INNER")!.DrawOpacity, 5);

        m.FindPart("OUTER")!.Opacity = 0;
        m.Evaluate();
        Assert.Equal(0, dr.Opacity);
        Assert.False(dr.Enabled);

        m.ResetPose();
        m.Evaluate();
        Assert.True(dr.Enabled);
        Assert.Equal(0.2f, dr.Opacity, 5);
    }

    [Fact]
    public void Bounds_enclose_the_deformed_vertices()
    {
        var (d, tex) = Figure();
        var m = Build(d, tex).Instantiate();
        var head = m.FindDrawable("HEAD")!;
        // upright: the head square sits above the neck at (100, 90)
        Assert.Equal(new Kuon.Engine.UI.Rect(70, 30, 60, 60), Rounded(head.Bounds));
        m.FindParameter("ANGLE")!.Value = 30;
        m.Evaluate();
        float reach = 60 * (MathF.Cos(MathF.PI / 6) + MathF.Sin(MathF.PI / 6)); // a square of 60 turned 30 degrees
        Assert.Equal(reach, head.Bounds.Width, 3);
        Assert.Equal(reach, head.Bounds.Height, 3);
        foreach (var v in head.Vertices) Assert.True(head.Bounds.Contains(v));
        Assert.Equal(6, head.Triangles.Length);
    }

    [Fact]
    public void Drawables_of_a_host_and_its_guests_are_drawn_together_in_draw_order()
    {
        var (d, tex) = Figure();
        var host = Build(d, tex).Instantiate();
        var g = Describe(200, 200, 100, 200);
        g.Drawables = [Rect("JACKET", 60, 100, 80, 50, order: 150), Rect("COLLAR", 80, 90, 40, 10, order: 100), Rect("HAT", 70, 10, 60, 20, order: 250)];
        var guest = Build(g).Instantiate();
        guest.DrawWith(host);
        Assert.Equal(["BODY", "COLLAR", "BODY_SHADOW", "SKIRT", "JACKET", "HEAD", "HAT", "GLOW"], host.DrawSequence.Select(x => x.Name));

        guest.DrawWith(null);
        Assert.Equal(["BODY", "BODY_SHADOW", "SKIRT", "HEAD", "GLOW"], host.DrawSequence.Select(x => x.Name));
        Assert.Empty(host.Guests);
    }

    private static Kuon.Engine.UI.Rect Rounded(Kuon.Engine.UI.Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
