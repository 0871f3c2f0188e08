/*
 * Checks hit-testing on layered models, the linking of worn parts to their wearer, and two
 * animator state behaviours, using models and controllers loaded from assets. The raycast tests
 * open a HeadlessSession, build a placed model with Rig, step a frame so that the raycaster has
 * something to hit, then aim at a point computed from the mesh. The linker tests attach parts to a
 * wearer and read back masks, parameters and colours. The behaviour tests call OnEnter by hand
 * with small JSON settings and read the animator's integers.
 */
using System.Numerics;
using System.Text.Json;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Home;
using Ray = Kuon.Engine.Model.Ray;

namespace Kuon.Tests.Home;

public class ModelRigTests
{
    /// <summary>
    /// The model is a child of the holder, so the holder's position and scale move it, and the
    /// raycaster sits on the holder itself. Scale applies to x and y while z stays 1, which keeps
    /// the model's plane at the z of the position given. Step the session before casting: a
    /// raycaster that was never refreshed hits nothing.
    /// </summary>
    private static (WqModelRaycaster Raycaster, LayeredModel Kuon) Rig(Vector3 at, float scale = 1)
    {
        var holder = new GameObject("Holder");
        holder.Transform.LocalPosition = at;
        holder.Transform.LocalScale = new Vector3(scale, scale, 1);
        var kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate(holder.Transform);
        var rc = holder.AddComponent<WqModelRaycaster>();
        return (rc, kuon);
    }

    /// <summary>
    /// The mean of a triangle's three corners lies strictly inside it, so the point is sure to be
    /// on the mesh, which the middle of the bounding box need not be. It needs a drawable with at
    /// least one triangle, and the result is in canvas coordinates, ready for Ray.Through.
    /// </summary>
    private static Vector2 Inside(LayeredModel m, string drawable)
    {
        var d = m.FindDrawable(drawable)!;
        var v = d.Vertices; var t = d.Triangles;
        return m.ModelToCanvas((v[t[0]] + v[t[1]] + v[t[2]]) / 3);
    }

    /// <summary>
    /// The square is cut along the diagonal from (0, 0) to (1, 1), so (0.5, 0.5) lies on the seam
    /// both triangles share. A test that left edges out would open a gap there.
    /// </summary>
    public static TheoryData<float, float, bool> EdgePoints => new()
    {
        { 0.5f, 0.5f, true },   // inside
        { 0.5f, 0f, true },     // on an edge
        { 0f, 0f, true },       // on a corner
        { 1f, 1f, true },       // on the long edge of the first triangle
        { 1.01f, 0.5f, false }, // just outside
        { -0.01f, 0.5f, false },
    };

    [Theory, MemberData(nameof(EdgePoints))]
    public void A_point_on_a_triangle_edge_counts_as_inside_whichever_way_it_winds(float x, float y, bool inside)
    {
        Vector2[] v = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Assert.Equal(inside, WqModelRaycaster.HitTriangle(v, [0, 1, 2, 0, 2, 3], new Vector2(x, y)));
        // Swapping two indices of each triangle reverses its winding and so the sign of its edge
        // products. The answer must not change, since a mesh may hold both windings.
        Assert.Equal(inside, WqModelRaycaster.HitTriangle(v, [0, 2, 1, 0, 3, 2], new Vector2(x, y)));
    }

    [Fact]
    public void The_hit_test_finds_named_drawables_skips_hidden_ones_and_is_empty_before_refresh()
    {
        using var s = new HeadlessSession();
        var (rc, kuon) = Rig(new Vector3(360, 100, 0), 0.7f);
        s.Step();
        var nose = Inside(kuon, "HIT_Nose");
        Assert.True(rc.Raycast(Ray.Through(nose), "HIT_Nose", float.PositiveInfinity));
        Assert.True(rc.Raycast(Ray.Through(nose), "", float.PositiveInfinity));
        Assert.False(rc.Raycast(Ray.Through(nose), "HIT_Body", float.PositiveInfinity));
        Assert.False(rc.Raycast(Ray.Through(nose), "HIT_Nose", 500)); // farther than the distance allowed
        // The direction points towards the model but is only a millionth long, so it has to be
        // rejected by its length and not by where it leads.
        Assert.False(rc.Raycast(new Vector3(nose, -1000), new Vector3(0, 0, 1e-6f), "HIT_Nose", float.PositiveInfinity)); // no direction

        // a hidden model (a part put away at scale 0 is one too) is never hit
        kuon.Enabled = false;
        // The cast follows the change of Enabled directly, with no Step or Refresh between, so
        // hiding must take effect at once and not at the next refresh.
        Assert.False(rc.Raycast(Ray.Through(nose), "HIT_Nose", float.PositiveInfinity));
        kuon.Enabled = true;
        Assert.True(rc.Raycast(Ray.Through(nose), "HIT_Nose", float.PositiveInfinity));
        var fresh = new GameObject("Fresh").AddComponent<WqModelRaycaster>();
        Assert.False(fresh.Raycast(Ray.Through(nose), "", float.PositiveInfinity)); // never refreshed
    }

    [Fact]
    public void Box_precision_takes_the_whole_box_where_triangles_take_only_the_mesh()
    {
        using var s = new HeadlessSession();
        var (rc, kuon) = Rig(new Vector3(360, 100, 0), 0.7f);
        s.Step();
        // a corner of a hit drawable's box that no triangle of it covers, and no other drawable of that name
        ModelDrawable? hand = null;
        Vector2? corner = null;
        // Searches the assets for a usable case instead of naming one, so the test does not depend
        // on the shape of one particular mesh. The inner break leaves the four corners, and the
        // check after it leaves the drawables.
        foreach (var d in kuon.Drawables.Where(d => d.Hit != null))
        {
            var b = d.Bounds;
            // Each corner is moved half a unit inwards, so it falls clearly within the box and
            // rounding at the border cannot decide the result. The points are in model space, as
            // HitTriangle takes them, and are turned into canvas space later.
            foreach (var c in new[] { new Vector2(b.X + 0.5f, b.Y + 0.5f), new Vector2(b.X + b.Width - 0.5f, b.Y + 0.5f), new Vector2(b.X + 0.5f, b.Y + b.Height - 0.5f), new Vector2(b.X + b.Width - 0.5f, b.Y + b.Height - 0.5f) })
                if (!WqModelRaycaster.HitTriangle(d, c)) { corner = c; hand = d; break; }
            if (hand != null) break;
        }
        Assert.NotNull(hand);
        var at = Ray.Through(kuon.ModelToCanvas(corner!.Value));
        // With triangle precision the corner misses. This also shows that no other drawable of the
        // same name lies under the point, without which the hit below would prove nothing.
        Assert.False(rc.Raycast(at, hand!.Name, float.PositiveInfinity));
        hand.Hit = HitPrecision.BoundingBox;
        // An explicit Refresh takes the place of a frame here, so the pose stays the same and the
        // precision is all that differs between the two casts.
        rc.Refresh();
        Assert.True(rc.Raycast(at, hand.Name, float.PositiveInfinity));
    }

    [Fact]
    public void A_tilted_ray_hits_where_it_crosses_a_moved_and_scaled_model()
    {
        using var s = new HeadlessSession();
        var (rc, kuon) = Rig(new Vector3(300, 80, 50), 0.5f);
        s.Step();
        var nose = Inside(kuon, "HIT_Nose");
        var noseWorld = new Vector3(nose, 50); // the model's plane lies at z = 50
        var dir = Vector3.Normalize(new Vector3(0.6f, -0.3f, 1));
        // Goes back 800 units along the ray from the nose. The direction (0.6, -0.3, 1) has length
        // about 1.204, so the origin ends up about 399 left of the nose, 199 off in y and 664 in
        // front of its plane. A cast straight along z from there passes some 446 units from the
        // nose.
        var origin = noseWorld - dir * 800;
        Assert.True(rc.Raycast(origin, dir, "HIT_Nose", float.PositiveInfinity));
        // the same ray read as if it ran along z from its origin misses
        Assert.False(rc.Raycast(Ray.Through(new Vector2(origin.X, origin.Y)), "HIT_Nose", float.PositiveInfinity));
    }

    [Fact]
    public void A_part_follows_its_wearer_by_name_and_only_unmasked_junctions_get_the_face()
    {
        using var s = new HeadlessSession();
        var kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate();
        var hair = Assets.Load<ModelAsset>("Character/cloth_12000")!.Instantiate();
        var eyes = Assets.Load<ModelAsset>("Character/cloth_13000")!.Instantiate();
        var link = SubModelLinker.Attach(hair);
        link.SetOverride(kuon);
        SubModelLinker.Attach(eyes).SetOverride(kuon);
        // Single fails on an empty list as well as on a second mask, so the junction must have
        // received the wearer's face exactly once.
        Assert.Equal("FACE_BASE", hair.GetComponent<ModelMasks>()!.Find("HAIR_SHADOW")!.Masks.Single().Name);
        Assert.DoesNotContain(eyes.GetComponent<ModelMasks>()!.Junctions, j => j.Masks.Any(m => m.Name == "FACE_BASE"));
        Assert.True(link.PairedParameters > 0);

        kuon.FindParameter("PARAM_ANGLE_X")!.Value = 20;
        s.Step();
        // Both sides are read after the step instead of comparing with 20, so the test holds even
        // if the wearer's own value is limited or animated during that frame.
        Assert.Equal(kuon.FindParameter("PARAM_ANGLE_X")!.Value, hair.FindParameter("PARAM_ANGLE_X")!.Value);

        // a wearer without a face gives no mask
        var bare = Assets.Load<ModelAsset>("Character/cloth_12000")!.Instantiate();
        var other = Assets.Load<ModelAsset>("Character/cloth_11000")!.Instantiate();
        SubModelLinker.Attach(bare).SetOverride(other);
        // The junction itself must still be found; it is its list of masks that stays empty.
        Assert.Empty(bare.GetComponent<ModelMasks>()!.Find("HAIR_SHADOW")!.Masks);
    }

    /// <summary>
    /// Each tinted name has an untinted partner. SLEEVE_R holds an underscore too and is tinted, so
    /// it is the last character that decides and not the presence of an underscore.
    /// </summary>
    public static TheoryData<string, bool> Looks => new() { { "DRESS_BODY", true }, { "DRESS_COLLAR_", false }, { "SLEEVE_R", true }, { "SLEEVE_R_CUFF_", false } };

    [Theory, MemberData(nameof(Looks))]
    public void The_table_look_tints_all_but_names_ending_with_an_underscore(string drawable, bool tinted)
    {
        using var s = new HeadlessSession();
        var dress = Assets.Load<ModelAsset>("Character/cloth_11000")!.Instantiate();
        var tex = new Texture2D(2, 2);
        // No wearer is set here: ChangeDraw has to work on a part that was attached but not linked
        // to a model.
        SubModelLinker.Attach(dress).ChangeDraw(tex, new Color(0.2f, 0.3f, 0.4f, 1));
        Assert.Equal(tinted ? new Color(0.2f, 0.3f, 0.4f, 1) : Color.White, dress.FindDrawable(drawable)!.Color);
        // The texture goes to tinted and untinted drawables alike; the name decides the colour
        // alone.
        Assert.Same(tex, dress.FindDrawable(drawable)!.Texture);
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays readable without anything
    /// holding on to the document.
    /// </summary>
    private static StateBehaviour Behaviour(string type, string json) => new(type, JsonDocument.Parse(json).RootElement.Clone());

    [Fact]
    public void The_random_behaviour_randomises_in_range_and_while_talking_only_the_sub_selection()
    {
        using var s = new HeadlessSession();
        var kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate();
        var an = kuon.GetComponent<Animator>()!;
        an.Controller = Assets.Load<AnimatorController>("Character/kuon/kuon-lv3");
        // Both entries have DisableWhenEvent false, so that flag cannot explain why they differ
        // during a talk. The default of SelectNo, -1, lies outside its range of 4 to 6 and so
        // cannot be mistaken for a draw.
        var b = Behaviour(SMRandomParam.Type, """{"intParames":[{"name":"SubSelectNo","min":1,"max":3,"DisableWhenEvent":false,"DefaultValue":0},{"name":"SelectNo","min":4,"max":6,"DisableWhenEvent":false,"DefaultValue":-1}]}""");
        var seen = new HashSet<int>();
        // With three equally likely values, 60 draws miss one of them about once in ten billion
        // runs, so the count of three below is steady without a fixed seed.
        for (int i = 0; i < 60; i++)
        {
            SMRandomParam.OnEnter(an, 0, null!, b);
            Assert.InRange(an.GetInteger("SubSelectNo"), 1, 3);
            Assert.InRange(an.GetInteger("SelectNo"), 4, 6);
            seen.Add(an.GetInteger("SelectNo"));
        }
        Assert.Equal(3, seen.Count); // both ends of the range come up
        Assert.False(kuon.GetComponent<ModelMouth>()!.Enabled);
        an.SetBool("IsTalk", true);
        SMRandomParam.OnEnter(an, 0, null!, b);
        // During a talk SelectNo falls back to its default, while SubSelectNo is still drawn from
        // 1 to 3 and does not take its default of 0.
        Assert.Equal(-1, an.GetInteger("SelectNo"));
        Assert.InRange(an.GetInteger("SubSelectNo"), 1, 3);
        Assert.True(kuon.GetComponent<ModelMouth>()!.Enabled);
    }

    [Fact]
    public void The_effect_behaviour_gives_its_defaults_outside_the_home()
    {
        using var s = new HeadlessSession();
        var kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate();
        var an = kuon.GetComponent<Animator>()!;
        an.Controller = Assets.Load<AnimatorController>("Character/kuon/kuon-lv3");
        SMEffectStateParam.OnEnter(an, 0, null!, Behaviour(SMEffectStateParam.Type, """{"intParames":[{"name":"EffectNo","min":0,"max":4,"DisableWhenEvent":true,"DefaultValue":2}]}"""));
        Assert.Equal(2, an.GetInteger("EffectNo"));
        // Covers three kinds of bad entry: an object without a name, a number and a null. None may
        // throw or leave an item in the list.
        Assert.Empty(IntParam.ListOf(JsonDocument.Parse("""{"intParames":[{"min":1},3,null]}""").RootElement)); // malformed entries are skipped
    }
}
