using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport.Drawing;
using static Kuon.TestSupport.Drawing.ModelSamples;

namespace Kuon.Engine.Tests.Model;

/// <summary>Drawables clipped to others (of the same model or of a wearer), and touches on drawables from the front.</summary>
public class ModelMaskAndHitTests : IDisposable
{
    private readonly HeadlessSession session = new(width: 720, height: 1280);
    private readonly Canvas canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();

    public void Dispose() => session.Dispose();

    /// <summary>A 200 × 200 model: FACE (20..120 square, red) and, over it, CLOTH (70..170, white) clipped to FACE.</summary>
    private static ModelDescription Masked(List<string>? masks)
    {
        var d = Describe(200, 200, 0, 200);
        d.Parameters = [Parameter("HIDE", 0, 1)];
        d.Textures = ["red.png", "white.png"];
        d.Drawables =
        [
            Rect("FACE", 20, 20, 100, 100, order: 0, texture: 0, keyforms: Keyforms([Axis("HIDE", 0, 1)], Vertices(1, Corners(20, 20, 100, 100)), Vertices(0, Corners(20, 20, 100, 100)))),
            Rect("CLOTH", 70, 70, 100, 100, order: 1, texture: 1),
        ];
        d.Drawables[1].Masks = masks;
        return d;
    }

    private static Texture2D Plain(Color32 c) { var t = new Texture2D(4, 4); t.Fill(c); return t; }
    private static readonly Color32 Red = new(200, 30, 30), White = new(255, 255, 255);

    private LayeredModel Place(ModelDescription d, params Texture2D[] tex)
    {
        var m = Build(d, tex).Instantiate(canvas.Transform);
        m.Transform.LocalPosition = new Vector3(100, 900, 0); // model (x, y) on screen pixel (100 + x, 180 + y)
        return m;
    }

    private Texture2D Frame() { session.Step(); return ReferenceRenderer.Render(session.Backend.LastFrame, 720, 1280); }
    private static Color32 At(Texture2D t, float x, float y) => t.GetPixel((int)(100 + x), (int)(180 + y));

    [Fact]
    public void A_masked_drawable_shows_only_where_its_mask_covers()
    {
        var m = Place(Masked(["FACE"]), Plain(Red), Plain(White));
        var junction = m.GetComponent<ModelMasks>()!.Find("CLOTH")!;
        Assert.Equal("FACE", junction.Masks.Single().Name);
        var img = Frame();
        Assert.Equal(White, At(img, 100, 100)); // inside both
        Assert.Equal(Red, At(img, 40, 40));     // the face alone
        Assert.Equal(new Color32(0, 0, 0), At(img, 150, 150)); // the cloth beyond the face is clipped away
        Assert.Equal(new Color32(0, 0, 0), At(img, 110, 160));

        var unmasked = Place(Masked(null), Plain(Red), Plain(White));
        Assert.Null(unmasked.GetComponent<ModelMasks>());
        m.GameObject.SetActive(false);
        Assert.Equal(White, At(Frame(), 150, 150)); // without a mask it is drawn whole
    }

    [Fact]
    public void A_hidden_mask_hides_what_it_clips_and_an_empty_junction_draws_whole()
    {
        var m = Place(Masked(["FACE"]), Plain(Red), Plain(White));
        using (ModelEvaluation.AddWriter(() => m.FindParameter("HIDE")!.Value = 1))
            Assert.Equal(new Color32(0, 0, 0), At(Frame(), 100, 100));

        var empty = Place(Masked([]), Plain(Red), Plain(White));
        m.GameObject.SetActive(false);
        Assert.Empty(empty.GetComponent<ModelMasks>()!.Junctions.Single().Masks);
        Assert.Equal(White, At(Frame(), 150, 150));
    }

    [Fact]
    public void A_garment_clipped_to_its_wearers_face_follows_the_wearer_and_revive_rebuilds_its_junctions()
    {
        var wd = Describe(200, 200, 0, 200);
        wd.Textures = ["red.png"];
        wd.Drawables = [Rect("FACE_BASE", 20, 20, 100, 100, texture: 0)];
        var wearer = Place(wd, Plain(Red));
        var gd = Describe(200, 200, 0, 200);
        gd.Textures = ["white.png"];
        gd.Drawables = [Rect("PAINT", 70, 70, 100, 100, order: 1, texture: 0), Rect("OWN", 150, 0, 40, 40, order: 1, texture: 0)];
        gd.Drawables[0].Masks = [];
        gd.Drawables[1].Masks = ["PAINT"];
        var garment = Place(gd, Plain(White));
        garment.DrawWith(wearer);
        var masks = garment.GetComponent<ModelMasks>()!;
        Assert.Equal(1, masks.FillEmpty(wearer.FindDrawable("FACE_BASE")!)); // a junction with masks of its own keeps them
        Assert.Equal("PAINT", masks.Find("OWN")!.Masks.Single().Name);

        var img = Frame();
        Assert.Equal(White, At(img, 100, 100));
        Assert.Equal(new Color32(0, 0, 0), At(img, 150, 150));

        wearer.Transform.LocalPosition += new Vector3(-50, 0, 0); // the face moves away: the paint stays put, clipped where the face is now
        img = Frame();
        Assert.Equal(new Color32(0, 0, 0), At(img, 100, 100));
        Assert.Equal(Red, At(img, 40, 40));

        masks.Revive();
        Assert.Empty(masks.Find("PAINT")!.Masks);
        Assert.Equal(White, At(Frame(), 150, 150));
    }

    [Fact]
    public void The_window_gets_the_mask_with_the_mesh()
    {
        var m = Place(Masked(["FACE"]), Plain(Red), Plain(White));
        session.Step();
        var meshes = session.Backend.LastFrame.ToArray().Where(c => c.Kind == DrawKind.Mesh).ToArray();
        Assert.Equal(2, meshes.Length);
        Assert.Null(meshes[0].Mask);
        Assert.Equal(1, meshes[1].Mask!.Count);
        Assert.Same(m.FindDrawable("FACE")!.Texture, meshes[1].Mask!.Texture(0));
        Assert.Equal(1, meshes[1].Mask!.Alpha(0));
    }

    [Fact]
    public void A_mask_naming_a_missing_drawable_or_itself_is_a_clear_error()
    {
        Assert.Contains("\"NOPE\" does not exist", Assert.Throws<ModelFormatException>(() => Build(Masked(["NOPE"]))).Message);
        Assert.Contains("itself", Assert.Throws<ModelFormatException>(() => Build(Masked(["CLOTH"]))).Message);
    }

    // ---- hits ----

    /// <summary>BACK (a 100 square at 0,0, box), FRONT (a triangle over its right half, triangles, drawn later), GONE (hidden, on top).</summary>
    private LayeredModel Targets()
    {
        var d = Describe(200, 200, 0, 200);
        d.Parameters = [Parameter("SHOW", 0, 1)];
        var front = Rect("FRONT", 50, 0, 50, 100, order: 2);
        front.Uvs = [0, 0, 1, 0, 0, 1];
        front.Triangles = [0, 1, 2];
        front.Keyforms = new() { Forms = [Vertices(1, 50, 0, 100, 0, 50, 100)] }; // the right angle at the top-left
        var gone = Rect("GONE", 0, 0, 100, 100, order: 3, keyforms: Keyforms([Axis("SHOW", 0, 1)], Vertices(0, Corners(0, 0, 100, 100)), Vertices(1, Corners(0, 0, 100, 100))));
        d.Drawables = [Rect("BACK", 0, 0, 100, 100, order: 1), front, gone, Rect("NOHIT", 0, 0, 200, 200, order: 9)];
        d.Drawables[0].Hit = "box";
        d.Drawables[1].Hit = "triangles";
        d.Drawables[2].Hit = "box";
        var m = Build(d).Instantiate(canvas.Transform);
        m.Transform.LocalPosition = new Vector3(100, 900, 0); // model (x, y) at canvas (100 + x, 1100 - y)
        return m;
    }

    private static Vector2 C(float x, float y) => new(100 + x, 1100 - y);

    [Theory]
    [InlineData(10, 10, "BACK")]
    [InlineData(60, 10, "FRONT")]
    [InlineData(75, 25, "FRONT")]   // on the triangle's slanted edge: inside
    [InlineData(50, 100, "FRONT")]  // its corner
    [InlineData(95, 90, "BACK")]    // in FRONT's box, outside its triangle
    [InlineData(100, 100, "BACK")]  // the box's far corner counts
    [InlineData(100.5f, 50, null)]
    [InlineData(-1, 50, null)]
    public void A_touch_hits_the_front_most_drawable_that_holds_it(float x, float y, string? expected)
    {
        var m = Targets();
        session.Step();
        Assert.Equal(expected, m.HitTest(C(x, y))?.Name);
        Assert.Equal(expected, m.Raycast(Ray.Through(C(x, y)))?.Name);
    }

    [Fact]
    public void Hidden_drawables_and_those_without_a_precision_are_never_hit_and_names_filter()
    {
        var m = Targets();
        session.Step();
        Assert.Equal("FRONT", m.HitTest(C(60, 10))!.Name); // GONE lies over it, hidden
        using (ModelEvaluation.AddWriter(() => m.FindParameter("SHOW")!.Value = 1))
        {
            session.Step();
            Assert.Equal("GONE", m.HitTest(C(60, 10))!.Name);
            Assert.Equal("FRONT", m.HitTest(C(60, 10), "FRONT")!.Name);
        }
        m.FindDrawable("FRONT")!.Hit = null;
        session.Step();
        Assert.Equal("BACK", m.HitTest(C(60, 10))!.Name);
        Assert.Null(m.HitTest(C(60, 10), "NOHIT"));
        m.GameObject.SetActive(false);
        Assert.Null(m.HitTest(C(10, 10)));
    }

    [Fact]
    public void A_ray_hits_a_turned_model_where_it_crosses_the_models_plane()
    {
        var m = Targets();
        // turned 60 degrees about the vertical axis through its origin: model x shrinks to half on the canvas
        m.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
        session.Step();
        // a straight view: canvas x 100 + 70 / 2 is model x 70
        var straight = new Ray(new Vector3(C(35, 20), -1000), Vector3.UnitZ);
        Assert.Equal(new Vector2(70, 20), m.PlanePoint(straight)!.Value, new ToleranceComparer(0.01f));
        Assert.Equal("FRONT", m.Raycast(straight)!.Name);
        // a slanted ray to the same plane point; the straight-view shortcut (origin + direction × dz / oz) would miss it
        var target = Vector3.Transform(new Vector3(70, 200 - 20, 0), m.Transform.LocalToWorld); // model (70, 20) in the turned plane
        var origin = target + new Vector3(300, -200, -500);
        var slanted = new Ray(origin, target - origin);
        Assert.Equal(new Vector2(70, 20), m.PlanePoint(slanted)!.Value, new ToleranceComparer(0.05f));
        Assert.Equal("FRONT", m.Raycast(slanted)!.Name);
        Assert.Null(m.Raycast(slanted, maxDistance: 100)); // farther than that along the ray
        Assert.Null(m.Raycast(new Ray(origin, Vector3.UnitX))); // along the canvas, never crossing the plane
        Assert.Null(m.Raycast(new Ray(origin, -(target - origin)))); // away from it
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
