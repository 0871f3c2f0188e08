/*
 * Checks how the home puts the character together from the save: which model, parts, colours and
 * animator are loaded, and what remains when the model cannot be read. HomeHarness takes a
 * callback that edits the save before the home starts, then gives access to the loader and the
 * character. CharacterLoader makes the model and its parts, and the Character then holds the worn
 * parts in ModelDic by type. Changes after the start go through Character or a new load request,
 * so they need steps of the rig before their result can be read. The test with a broken model also
 * swaps process-wide settings and restores them.
 */
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Util;
using Kuon.Home;

namespace Kuon.Tests.Home;

public class CharacterLoaderTests
{
    [Fact]
    public void The_loader_builds_Kuon_with_her_worn_parts_linked_masked_and_tinted()
    {
        var blue = new HSV(170, 255, 255);
        using var h = new HomeHarness(d =>
        {
            // One id for each of dress, hair and eyes. Only the dress has a stored colour, so the
            // hair can show what an untouched part looks like.
            d.CharacterData.ClothesIds = [11010, 12000, 13000];
            d.CharacterData.SetChangeColor(11010, blue);
        });
        var loader = h.Loader;
        Assert.Equal("kuon/kuon", loader.charaInfo!.model);
        Assert.Equal([11010, 12000, 13000], loader.WornIds);
        Assert.Equal(new Color(0.25f, 0.4f, 0.85f, 1), loader.Colors[0]); // the table colour of each part, in worn order
        Assert.Equal(3, loader.subLinkers.Count);
        // Parts follow the loaded model through this link; a part with another model, or none,
        // would not move with her.
        Assert.All(loader.subLinkers, s => Assert.Same(loader.model, s.OverrideModel));
        Assert.All(loader.subModel, Assert.Null); // the character took every part over into its slots
        Assert.Equal(11010, h.Character.ModelDic[Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.Clothes].Id);

        var dress = h.Character.ModelDic[Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.Clothes].Model!.GetComponent<LayeredModel>()!;
        // The stored colour is HSV and drawables hold RGBA, so it is converted before the
        // comparison.
        var rgba = blue.ToRgba();
        // the user's colour wins over the table's, on the drawables the table look leaves alone too, and not on shadows
        Assert.All(dress.Drawables, d => Assert.Equal(d.Name.Split('_').Contains("SHADOW") ? new Color(0.25f, 0.4f, 0.85f, 1) : rgba, d.Color));

        var hair = h.Character.ModelDic[Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.HairStyle].Model!.GetComponent<LayeredModel>()!;
        Assert.Equal(Color.White, hair.FindDrawable("HAIR_SHADOW")!.Color); // shadows keep their colour
        Assert.Equal("FACE_BASE", hair.GetComponent<ModelMasks>()!.Find("HAIR_SHADOW")!.Masks.Single().Name);
        var eyes = h.Character.ModelDic[Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.eye].Model!.GetComponent<ModelMasks>()!;
        // The mask is added only where a junction had none. The eyes' junctions bring their own
        // masks and must not get the face as another.
        Assert.DoesNotContain(eyes.Junctions, j => j.Masks.Any(m => m.Name == "FACE_BASE")); // junctions with masks keep them
    }

    /// <summary>
    /// Blue belongs to 13000 and Green to 13010, both compared exactly with the drawables' colours.
    /// </summary>
    private static readonly Color Blue = new(0.6f, 0.8f, 0.95f, 1), Green = new(0.3f, 0.65f, 0.4f, 1); // the eyes' table colours

    /// <summary>
    /// The last row is the one to watch: a colour stored for 13000 must not pass to 13010, which
    /// then shows its own Green.
    /// </summary>
    public static TheoryData<int?, int, int?> EyeColours => new()
    {
        // colour stored for 13000 (as a hue), the eyes put on in the home afterwards (0: none), colour stored for those
        { null, 0, null },
        { 170, 0, null },
        { null, 13010, null },
        { null, 13010, 85 },
        { 170, 13010, null },
    };

    [Theory, MemberData(nameof(EyeColours))]
    public void The_eyes_wear_their_table_colour_until_the_user_chooses_one(int? storedHue, int changeTo, int? changedHue)
    {
        using var h = new HomeHarness(d =>
        {
            d.CharacterData.ClothesIds = [.. Kuon.Data.Records.CharacterData.FirstClothes];
            if (storedHue is { } hue) d.CharacterData.SetChangeColor(13000, new HSV((byte)hue, 200, 255));
            if (changedHue is { } hue2) d.CharacterData.SetChangeColor(changeTo, new HSV((byte)hue2, 200, 255));
        });
        // A stored hue of 170 gives that colour converted to RGBA; null falls back to the table's
        // Blue.
        Color expected = storedHue is { } s ? new HSV((byte)s, 200, 255).ToRgba() : Blue;
        bool chosen = storedHue != null;
        if (changeTo != 0)
        {
            // The change finishes some frames later and reports through its callback, so the eyes
            // are read only after it has run. The dress and hair ids are given again to keep the
            // outfit complete.
            bool done = false;
            h.Character.ChangeClothes_Diff([11000, 12000, changeTo], () => done = true);
            Assert.True(h.Rig.StepUntil(() => done, 600));
            // Only the colour stored under the new id counts here, so both the expected colour and
            // the choice are worked out afresh.
            expected = changedHue is { } c ? new HSV((byte)c, 200, 255).ToRgba() : Green;
            chosen = changedHue != null;
        }
        // Looked up after the change, because changing the eyes puts another model into this slot.
        var eyes = h.Character.ModelDic[Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType.eye].Model!.GetComponent<LayeredModel>()!;
        foreach (var iris in new[] { "EYE_L_IRIS", "EYE_R_IRIS" }) Assert.Equal(expected, eyes.FindDrawable(iris)!.Color);
        // the eye white keeps its own colour under the table look, and takes the user's like every other drawable
        Assert.Equal(chosen ? expected : Color.White, eyes.FindDrawable("EYE_L_WHITE_")!.Color);
    }

    /// <summary>The shipped content seen through links, with Kuon's model file replaced by <paramref name="modelText"/>.</summary>
    private static string ContentWithModel(string dir, string modelText)
    {
        // The tree is linked, not copied, except for the path down to the one file that differs.
        // Character and Character/kuon must be real directories: writing through a link to either
        // would overwrite the shipped model.
        var shipped = Kuon.Engine.Content.Assets.ContentRoot;
        // Links the entries of one directory and leaves out the name in keepOut, whose place is
        // then free for a real directory or file made by the next call.
        void Mirror(string from, string to, string? keepOut)
        {
            Directory.CreateDirectory(to);
            foreach (var e in Directory.GetFileSystemEntries(from))
            {
                var name = Path.GetFileName(e);
                if (name == keepOut) continue;
                File.CreateSymbolicLink(Path.Combine(to, name), e);
            }
        }
        Mirror(shipped, dir, "Character");
        Mirror(Path.Combine(shipped, "Character"), Path.Combine(dir, "Character"), "kuon");
        Mirror(Path.Combine(shipped, "Character", "kuon"), Path.Combine(dir, "Character", "kuon"), "kuon.model.json");
        File.WriteAllText(Path.Combine(dir, "Character", "kuon", "kuon.model.json"), modelText);
        return dir;
    }

    /// <summary>
    /// The first text cannot be parsed at all. The second is the shipped model with only its format
    /// name changed, so it parses and is refused for its content.
    /// </summary>
    public static TheoryData<string, string> BrokenModels => new()
    {
        // the model file's text, words of the reason on standard error
        { "{ broken", "not a model file" },
        { File.ReadAllText(Path.Combine(Kuon.Engine.Content.Assets.ContentRoot, "Character", "kuon", "kuon.model.json")).Replace("\"format\":\"kuon-model\"", "\"format\":\"other\""), "format" },
    };

    [Theory, MemberData(nameof(BrokenModels))]
    public void Without_her_model_the_home_draws_no_part_of_her_plays_no_talk_and_its_dialog_quits(string modelText, string reason)
    {
        // The content root and the error stream are shared by the whole process, so both are kept
        // here and put back in the finally block even when an assertion fails.
        var shipped = Kuon.Engine.Content.Assets.ContentRoot;
        var dir = Directory.CreateTempSubdirectory("kuon-nomodel-").FullName;
        var err = new StringWriter();
        var oldErr = Console.Error;
        try
        {
            // Must be set before the harness is made, as the home loads her model while it starts.
            Kuon.Engine.Content.Assets.ContentRoot = ContentWithModel(Path.Combine(dir, "content"), modelText);
            Console.SetError(err);
            // A greeting is asked for, so the empty list of played talks below shows that it was
            // held back, not that none was due.
            using var h = new HomeHarness(greeting: true);
            h.Rig.Step(120);
            Assert.Null(h.Loader.model);
            Assert.Equal("Character/kuon/kuon", h.Loader.FailedModel);
            Assert.Empty(h.Loader.subModel); // no hair or dress floating on its own
            Assert.Empty(h.Character.ModelDic);
            Assert.False(h.Character.GameObject.ActiveInHierarchy);
            Assert.Empty(EngineObject.FindObjectsOfType<LayeredModel>(includeInactive: true)); // nothing of hers is made, so nothing drawn
            Assert.Empty(h.Talk.Played);

            // the test run's log is on; the plain line is the one without a level mark
            var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Kuon: the character model", StringComparison.Ordinal));
            Assert.StartsWith("Kuon: the character model Character/kuon/kuon cannot be loaded: ", line);
            // The reason differs between the two broken files, so the line has to carry the words
            // for this one.
            Assert.Contains(reason, line);

            var d = DialogSystem.Instance!;
            Assert.True(h.Rig.StepUntil(() => d.IsShowing, 120));
            Assert.Equal("リソースを読み込めませんでした。", d.CurrentDialog!.textsUi[0]!.Value);
            // Answers the dialog with its button 0, after which the engine must be asked to quit.
            h.Rig.Answer(d.CurrentDialog, 0);
            Assert.True(h.Rig.StepUntil(() => EngineLoop.QuitRequested, 120));
        }
        finally
        {
            Console.SetError(oldErr);
            Kuon.Engine.Content.Assets.ContentRoot = shipped;
            // The harness is already disposed when this runs. Deleting the tree removes the links
            // themselves and leaves the shipped files they point at.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_worn_id_without_a_table_row_is_skipped_and_dropped_from_the_save()
    {
        using var log = new LogLines();
        // 99999 stands between two known ids, so the loader must go on after it and keep the order
        // of the rest. The save is checked too, or the unknown id would come back at the next
        // start.
        using var h = new HomeHarness(d => d.CharacterData.ClothesIds = [11000, 99999, 12000]);
        Assert.Equal([11000, 12000], h.Loader.WornIds);
        Assert.Equal(2, h.Character.ModelDic.Count);
        Assert.Equal([11000, 12000], HomeHarness.Save.CharacterData.ClothesIds);
        Assert.True(log.Any("99999"));
    }

    [Fact]
    public void No_worn_clothes_loads_the_model_and_its_animator_alone()
    {
        // An empty list is a valid outfit: no part is made, yet the animator still has to be
        // loaded.
        using var h = new HomeHarness(d => d.CharacterData.ClothesIds = []);
        Assert.Empty(h.Loader.subModel);
        Assert.Empty(h.Loader.Colors);
        Assert.Empty(h.Character.ModelDic);
        Assert.NotNull(h.Loader.linker!.Animator!.Controller);
    }

    /// <summary>
    /// An override of -1 means none. With level 11 saved, an override of 3 gives kuon-lv3.
    /// </summary>
    public static TheoryData<int, int, int, string> Animators => new()
    {
        // personality, saved level, override level -> animator
        { 0, 3, -1, "kuon-lv3" },
        { 2, 11, -1, "kuon-lv11" },
        { 2, 11, 3, "kuon-lv3" },
        { 4, 7, -1, "kuon-lv7" },
    };

    [Theory, MemberData(nameof(Animators))]
    public void The_animator_is_chosen_by_personality_and_level(int personality, int level, int overrideLevel, string expected)
    {
        using var h = new HomeHarness(d => { d.CharacterData.Personality = personality; d.CharacterData.NowRelationLevel = level; });
        var loader = h.Loader;
        if (overrideLevel >= 0)
        {
            loader.overrideRelationLevel = overrideLevel;
            loader.LoadAnimation(-1);
            // LoadAnimation is followed by Execute, which runs the load; the animator path is read
            // only once the loading display has gone.
            Kuon.Frame.Scenes.LoadSystem.Instance!.Execute(null);
            Assert.True(h.Rig.StepUntil(() => Kuon.Frame.Scenes.LoadSystem.Instance.IsLoadingUI == false, 600));
        }
        Assert.Equal("Character/kuon/" + expected, loader.AnimatorPath);
        Assert.NotNull(loader.linker!.Animator!.Controller);
    }

    [Fact]
    public void Camera_mode_plays_the_camera_animator_whatever_the_level()
    {
        // Level 8 is set so that an animator chosen by level would differ from the camera's own.
        using var h = new HomeHarness(d => d.CharacterData.NowRelationLevel = 8);
        // A second loader beside the one of the home, started by hand in camera mode. Its linker
        // and animator do not exist until the load is done, hence the null checks in the wait.
        var go = new GameObject("CameraChara");
        var loader = go.AddComponent<CharacterLoader>();
        loader.OnLoad(CharacterLoader.Mode.CameraScene);
        Kuon.Frame.Scenes.LoadSystem.Instance!.Execute(null);
        Assert.True(h.Rig.StepUntil(() => loader.linker?.Animator?.Controller != null, 600));
        Assert.Equal(CharacterLoader.CameraAnimator, loader.AnimatorPath);
    }
}
