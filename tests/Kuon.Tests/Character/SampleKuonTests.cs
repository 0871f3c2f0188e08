/*
 * Checks the shipped model, garments and controllers against the names that the tables and the app
 * rely on, then runs her dressed in a headless session. The first four tests load assets and
 * compare names, parameters, states and slots. The last three start from Dressed, which builds the
 * body and its first garments on one canvas, then step the session and read parameters, hit tests
 * or rendered pixels. Parameter writers registered with ModelEvaluation let a test steer her while
 * the session steps.
 */
using System.Numerics;
using System.Text.Json;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport.Drawing;

namespace Kuon.Tests.Character;

/// <summary>The shipped Kuon: the names the home, the loader and the touch reactions use, her garments and controllers, and her moving on her own.</summary>
public class SampleKuonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees objects or time left
    /// by another; Dispose ends the session after the test's own locals are gone.
    /// </summary>
    private readonly HeadlessSession session = new(width: 720, height: 1280);

    public void Dispose() => session.Dispose();

    /// <summary>
    /// The returned element reads from its JsonDocument, so disposing of the document here would
    /// make the callers throw ObjectDisposedException.
    /// </summary>
    private static JsonElement Table(string file) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets.ContentRoot, "Assets", file))).RootElement;

    [Fact]
    public void Every_character_row_names_a_model_and_a_controller_per_level_that_load()
    {
        // Model and controller names in the table are relative to "Character/". The name is passed
        // as the assertion message, so a failure tells which asset did not load.
        foreach (var row in Table("CharaInfo.json").GetProperty("Table").EnumerateArray())
        {
            var model = "Character/" + row.GetProperty("model").GetString();
            Assert.True(Assets.Load<ModelAsset>(model) != null, model);
            foreach (var anime in row.GetProperty("anime").EnumerateArray())
                Assert.True(Assets.Load<AnimatorController>("Character/" + anime.GetString()) != null, anime.GetString());
        }
        // These two are asked for by fixed path, without going through the table.
        Assert.NotNull(Assets.Load<AnimatorController>("Character/kuon/kuon-camera-1"));
        Assert.NotNull(Assets.Load<AnimatorController>("Character/kuon/kuon-rob"));
    }

    [Fact]
    public void Kuon_has_the_parameters_drawables_and_touch_areas_the_app_names()
    {
        var kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate();
        foreach (var p in new[] { "PARAM_ANGLE_X", "PARAM_ANGLE_Y", "PARAM_ANGLE_Z", "PARAM_EYE_BALL_X", "PARAM_EYE_BALL_Y", "PARAM_BODY_ANGLE_X", "PARAM_BODY_ANGLE_Y",
                     "PARAM_CHEEK", ModelMouth.DefaultParameter, "PARAM_EYE_L_OPEN", "PARAM_EYE_R_OPEN", "PARAM_BREATH", "PARAM_HAIR_FRONT", "PARAM_HAIR_SIDE", "PARAM_HAIR_BACK", "PARAM_ARM_L", "PARAM_ARM_R" })
            Assert.True(kuon.FindParameter(p) != null, p);
        Assert.NotNull(kuon.FindDrawable("FACE_BASE"));
        // The hands must be hit by their triangles, so that a touch is judged by their shape.
        Assert.Equal(HitPrecision.Triangles, kuon.FindDrawable("HAND_L")!.Hit);
        Assert.Equal(HitPrecision.Triangles, kuon.FindDrawable("HAND_R")!.Hit);
        // a touch area per body part of the reactions, found by the part's name
        foreach (var part in new[] { "Hair", "Eye", "Ear", "Cheek", "Nose", "Lip", "Neck", "Body", "Shoulder", "Arm" })
            Assert.Contains(kuon.Drawables, d => d.Name.StartsWith("HIT_" + part, StringComparison.Ordinal) && d.Hit != null);
        Assert.NotNull(kuon.GetComponent<ModelPhysics>());
        Assert.NotNull(kuon.GetComponent<ModelMouth>());
        Assert.NotNull(kuon.GetComponent<Animator>());
    }

    [Fact]
    public void The_controllers_have_the_homes_parameters_and_states()
    {
        foreach (var path in new[] { "Character/kuon/kuon-lv0", "Character/kuon/kuon-lv11", "Character/kuon/kuon-rob" })
        {
            var c = Assets.Load<AnimatorController>(path)!;
            foreach (var p in new[] { "State", "Reset", "SelectNo", "SubSelectNo", "Talk", "ShakeEnd", "IsTalk", "IsSwipe" }) Assert.True(c.Parameters.ContainsKey(p), $"{path}: {p}");
            // The order counts as well as the names: the lines below, like the state checks on the
            // tags, reach the layers by index 0, 1 and 2.
            Assert.Equal(["Base", "Blink", "Breath"], c.Layers.Select(l => l.Name));
            Assert.Equal("Kuon_Fri_idle_loop_00", c.Layers[0].DefaultState);
            Assert.Equal("Blink1", c.Layers[1].DefaultState);
            Assert.Equal("Breath", c.Layers[2].DefaultState);
            // The tags are sought in the Base layer alone; a state with the right tag in Blink or
            // Breath would not satisfy this.
            foreach (var tag in new[] { "Idle", "Sleep", "Alarm", "Awake", "FashionShow", "Okigae", "Talk", "Shake" }) Assert.Contains(c.Layers[0].States, s => s.Tag == tag);
        }
    }

    [Fact]
    public void Every_item_of_the_clothes_table_is_a_garment_that_loads_and_keeps_Kuons_names()
    {
        // ToDictionary throws on a repeated id, so this line also proves that the ids in the table
        // are unique.
        var rows = Table("ClothesInfo.json").GetProperty("Table").EnumerateArray().ToDictionary(r => r.GetProperty("id").GetInt32());
        var kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate();
        int found = 0;
        var slots = new HashSet<string>();
        int bare = 0;
        foreach (var (id, row) in rows)
        {
            // a row without a model takes its slot's item off in the closet: no garment to load
            if (row.GetProperty("model").GetString() is "") { bare++; continue; }
            var asset = Assets.Load<ModelAsset>("Character/" + row.GetProperty("model").GetString());
            Assert.True(asset != null, $"the garment of {id}");
            found++;
            slots.Add(row.GetProperty("innerType").GetString()!);
            var g = asset.Instantiate();
            var link = g.GameObject.AddComponent<ModelLink>();
            link.Follow(kuon);
            // A garment's parameter with no namesake on the body stays unlinked, so one misspelt
            // name makes the counts differ, for example 11 linked of 12.
            Assert.Equal(g.Parameters.Count, link.LinkedParameterCount); // every parameter of a garment is one of Kuon's
        }
        Assert.Equal(rows.Count, found + bare);
        // The first set is the required minimum: the table may hold further slots, but losing one
        // of these fails.
        Assert.Superset(new HashSet<string> { "Clothes", "HairStyle", "eye", "OverEye", "OnHead", "OnHair", "ear", "Tattoos", "neck" }, slots);
    }

    /// <summary>
    /// The order matters to the tests below, which take worn[1] as the hair and worn[2] as the
    /// eyes.
    /// </summary>
    private static readonly int[] CharacterDataFirst = Kuon.Data.Records.CharacterData.FirstClothes;

    /// <summary>
    /// Builds the body, then a garment for each first id in list order, and sets the controller
    /// last. Callers that want the rest pose clear the controller again before they step.
    /// </summary>
    private (LayeredModel kuon, List<LayeredModel> worn) Dressed()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var kuon = Assets.Load<ModelAsset>("Character/kuon/kuon")!.Instantiate(canvas.Transform);
        kuon.Transform.LocalPosition = new Vector3(360, 40, 0);
        kuon.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var worn = new List<LayeredModel>();
        foreach (var id in CharacterDataFirst)
        {
            var g = Assets.Load<ModelAsset>($"Character/cloth_{id}")!.Instantiate(canvas.Transform);
            // Garments are siblings of the body on the canvas, not its children, so they must be
            // given its position and scale to lie over it.
            g.Transform.LocalPosition = kuon.Transform.LocalPosition;
            g.Transform.LocalScale = kuon.Transform.LocalScale;
            g.DrawWith(kuon);
            // The link makes the garment take the body's parameters; without it the eyes would not
            // close with her lids and the hair would not answer her turn.
            g.GameObject.AddComponent<ModelLink>().Follow(kuon);
            // The mask is a drawable of the body, which a garment cannot name by itself. Garments
            // without a ModelMasks component are skipped.
            g.GetComponent<ModelMasks>()?.FillEmpty(kuon.FindDrawable("FACE_BASE")!);
            // the table's look, as the loader gives it: names ending in "_" keep their colours
            var row = Table("ClothesInfo.json").GetProperty("Table").EnumerateArray().First(r => r.GetProperty("id").GetInt32() == id);
            var tint = new Color(row.GetProperty("r").GetSingle(), row.GetProperty("g").GetSingle(), row.GetProperty("b").GetSingle(), row.GetProperty("a").GetSingle());
            foreach (var d in g.Drawables) if (!d.Name.EndsWith('_')) d.Color = tint;
            worn.Add(g);
        }
        kuon.GetComponent<Animator>()!.Controller = Assets.Load<AnimatorController>("Character/kuon/kuon-lv0");
        return (kuon, worn);
    }

    [Fact]
    public void Dressed_and_animated_she_breathes_blinks_and_her_hair_sways_after_a_turn()
    {
        var (kuon, worn) = Dressed();
        var hair = worn[1];
        // The extremes start at the wrong ends, minimum 1 and maximum 0, so the first sample
        // replaces them and a breath that never moves leaves a range of zero.
        float breathMin = 1, breathMax = 0, eyeMin = 1, sway = 0;
        float turn = 0;
        // Adds to the angle instead of setting it, so the animation stays underneath. The lambda
        // captures the variable, so changing turn in the loop reaches the writer without
        // registering it again.
        using var look = ModelEvaluation.AddWriter(() => kuon.FindParameter("PARAM_ANGLE_X")!.Value += turn, ModelEvaluation.LookOrder);
        // Of the 540 steps, 300 run with her head at rest, giving breath and blink time to show,
        // and 240 follow the turn.
        for (int i = 0; i < 60 * 9; i++)
        {
            if (i == 300) turn = 25;
            session.Step();
            breathMin = MathF.Min(breathMin, kuon.FindParameter("PARAM_BREATH")!.Value);
            breathMax = MathF.Max(breathMax, kuon.FindParameter("PARAM_BREATH")!.Value);
            eyeMin = MathF.Min(eyeMin, kuon.FindParameter("PARAM_EYE_L_OPEN")!.Value);
            // Sampling starts the step after the turn begins, so earlier hair motion cannot
            // satisfy the check.
            if (i > 300) sway = MathF.Max(sway, MathF.Abs(hair.FindParameter("PARAM_HAIR_BACK")!.Value));
            // Exact equality on each step means the link copies the value within the same step; a
            // link one step late would fail during a blink.
            Assert.Equal(kuon.FindParameter("PARAM_EYE_L_OPEN")!.Value, worn[2].FindParameter("PARAM_EYE_L_OPEN")!.Value); // the eyes close with her lids
        }
        Assert.True(breathMax - breathMin > 0.8f, $"breath {breathMin}..{breathMax}");
        Assert.True(eyeMin < 0.2f, $"the eyes never closed ({eyeMin})");
        Assert.True(sway > 0.2f, $"sway {sway}");
        Assert.Equal("HAND_L", kuon.HitTest(kuon.ModelToCanvas(new Vector2(678, 1430)), "HAND")?.Name); // her left hand, on the viewer's right
        Assert.StartsWith("HIT_", kuon.HitTest(kuon.ModelToCanvas(new Vector2(678, 1430)))?.Name); // the body's touch area lies over it
    }

    [Fact]
    public void Drawn_her_face_skin_eyes_and_hair_are_where_they_belong_and_the_bangs_shade_stays_on_the_face()
    {
        var (kuon, worn) = Dressed();
        kuon.GetComponent<Animator>()!.Controller = null; // the rest pose
        // Clearing the controller does not draw anything by itself; this step produces the frame
        // that is rendered next.
        session.Step();
        var img = ReferenceRenderer.Render(session.Backend.LastFrame, 720, 1280);
        // Reads the pixel at a point given in model units. Canvas y grows upward and image rows
        // grow downward, so canvas y 1000 is row 280 of 1280.
        Color32 At(float mx, float my)
        {
            var c = kuon.ModelToCanvas(new Vector2(mx, my));
            var s = new Vector2(c.X, 1280 - c.Y);
            return img.GetPixel((int)s.X, (int)s.Y);
        }
        var cheek = At(450, 700);
        Assert.True(cheek.R > 230 && cheek.G > 200, $"skin {cheek}");
        var iris = At(592, 600);
        Assert.True(iris.B > iris.R + 20, $"the iris is tinted blue {iris}");
        var hair = At(240, 700);
        Assert.True(hair.B > 180 && hair.B >= hair.G, $"hair {hair}");
        // A point left of her must be nearly black in red and green; blue is not checked.
        var beside = At(60, 300);
        Assert.True(beside.R < 10 && beside.G < 10, $"nothing beside her {beside}");
        var shade = worn[1].GetComponent<ModelMasks>()!.Find("HAIR_SHADOW")!;
        Assert.Equal("FACE_BASE", shade.Masks.Single().Name);
    }

    [Fact]
    public void Her_closing_lids_hide_the_eyes_at_every_frame_of_a_blink()
    {
        var (kuon, _) = Dressed();
        kuon.GetComponent<Animator>()!.Controller = null;
        // Captured by the writer below, so assigning it in the loop sets both eyes on the next
        // step.
        float open = 1;
        using var w = ModelEvaluation.AddWriter(() =>
        {
            kuon.FindParameter("PARAM_EYE_L_OPEN")!.Value = open;
            kuon.FindParameter("PARAM_EYE_R_OPEN")!.Value = open;
        });
        // the lashes (fading or not) are dark and not blue; the white and its shine are near white, the iris blue
        static bool Lash(Color32 p) => p.R + p.G + p.B < 560 && p.R + 5 >= p.B;
        // No pixel can be both eye and lash: a blue one needs B above R + 20 where a lash allows
        // at most R + 5, and a near white one sums to at least 648 where a lash stays below 560.
        // So (60, 90, 140) is eye and (60, 50, 50) is lash.
        static bool Eye(Color32 p) => (p.B > p.R + 20 && p.B > 60) || (p.R > 215 && p.G > 215 && p.B > 215 && p.B + 2 >= p.R);
        // Counts in whole steps so that the ends are exact: 20 / 20f is 1, which the comparison
        // with 1 below needs, and the last step is 0.
        for (int step = 20; step >= 0; step--)
        {
            open = step / 20f;
            session.Step();
            var img = ReferenceRenderer.Render(session.Backend.LastFrame, 720, 1280);
            int eyePixels = 0;
            string first = "";
            foreach (var c in new[] { new Vector2(410, 572), new Vector2(590, 572) })
            {
                // the middle of each eye, clear of the side locks; from inside the open lid's line down past the eye
                var top = kuon.ModelToCanvas(new Vector2(c.X - 28, 506));
                // With the corner above this spans 56 model units across and 139 down. Model y
                // grows downward, so 506 is the upper edge.
                var bottom = kuon.ModelToCanvas(new Vector2(c.X + 28, 645));
                for (int x = (int)top.X; x <= (int)bottom.X; x++)
                {
                    // Starts anew for each column. Rows are read from the top down, so a column
                    // must meet a lash pixel before its first eye pixel.
                    bool lid = false;
                    for (int y = 1280 - (int)top.Y; y <= 1280 - (int)bottom.Y; y++)
                    {
                        var p = img.GetPixel(x, y);
                        if (Lash(p)) lid = true;
                        else if (Eye(p))
                        {
                            // The first eye pixel is kept for the message of the final check; the
                            // count runs over both eyes.
                            if (eyePixels++ == 0) first = $"({x}, {y}): {p}";
                            Assert.True(lid, $"at open {open} the eye shows above its lid at ({x}, {y}): {p}");
                        }
                    }
                }
            }
            // Guards the other checks: if the colours or the window missed the eyes altogether,
            // the count would be zero and they would pass without testing anything.
            if (open == 1) Assert.True(eyePixels > 2000, $"open, the eyes show ({eyePixels} pixels)");
            // At 5 / 20 = 0.25 the eyes may still show; from 4 / 20 = 0.2 down to 0 not one pixel
            // may.
            Assert.True(open >= 0.25f || eyePixels == 0, $"shut at open {open}, yet {eyePixels} pixels of the eyes show, first at {first}");
        }
    }
}
