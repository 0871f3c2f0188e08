/*
 * Drives the model viewer in a headless session and checks what an opened model does and which
 * files are refused. The first test follows the whole path: a model file gives its setup, the two
 * open a viewer, and stepping the session lets the controller, voice, pointer and sliders write
 * the parameters that are then read back. The second feeds damaged setups to the setup reader. The
 * third passes paths to the entry point, which returns null on success or one line of text that
 * says why it refused.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Character;

/// <summary>The viewer as its setup beside Kuon's model file says: dressed, animated, looking at the pointer, speaking.</summary>
public class KuonViewerTests
{
    /// <summary>
    /// The path is resolved without a null check, so a missing asset shows up as a failure in the
    /// calling test.
    /// </summary>
    private static string ModelFile() => Assets.ResolveFile("Character/kuon/kuon", typeof(ModelAsset))!;

    [Fact]
    public void The_viewer_dresses_Kuon_plays_her_controller_follows_the_pointer_and_opens_her_mouth_to_the_voice()
    {
        using var session = new HeadlessSession(width: 720, height: 1280);
        var file = ModelFile();
        var setup = ModelViewerSetup.ForModelFile(file)!;
        var viewer = ModelViewer.Open(ModelAsset.LoadFile(file), setup);
        var kuon = viewer.Model!;
        Assert.Equal(3, viewer.Garments.Count);
        Assert.All(viewer.Garments, g => Assert.Same(kuon, g.Host));
        // The garment's shadow is masked by a drawable of the body: a name that finds no mask, or
        // more than one mask, fails here.
        Assert.Equal("FACE_BASE", viewer.Garments[1].GetComponent<ModelMasks>()!.Find("HAIR_SHADOW")!.Masks.Single().Name);
        Assert.True(kuon.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Kuon_Fri_idle_loop_00"));

        float mouth = 0;
        // The mouth moves with the voice and may be shut on any given step, so the widest opening
        // over 120 steps is kept instead of the last value.
        for (int i = 0; i < 120; i++) { session.Step(); mouth = MathF.Max(mouth, kuon.FindParameter(ModelMouth.DefaultParameter)!.Value); }
        Assert.True(mouth > 0.3f, $"the mouth opened to {mouth}");

        // Pointer y counts downward from the top: 150 of 1280 is high up, and 700 of 720 is near
        // the right edge.
        session.Backend.Input.PointerPosition = new Vector2(700, 150); // upper right of the model's area
        session.StepSeconds(1.5f);
        Assert.True(kuon.FindParameter("PARAM_ANGLE_X")!.Value > 12, "she turns toward the pointer");
        Assert.True(kuon.FindParameter("PARAM_EYE_BALL_Y")!.Value > 0.3f, "and looks up at it");
        Assert.True(viewer.Garments[2].FindParameter("PARAM_EYE_BALL_X")!.Value > 0.3f, "her eyes (a garment) follow her");

        // The pointer still pulls the angle above 12 here, so reading exactly -30 shows that the
        // slider wins over the look; after the release the angle must be positive again within one
        // step.
        var slider = viewer.Sliders.First(s => s.Parameter.Name == "PARAM_ANGLE_X");
        slider.Set(-30);
        session.Step();
        Assert.Equal(-30, kuon.FindParameter("PARAM_ANGLE_X")!.Value); // a moved slider holds its parameter
        slider.Release();
        session.Step();
        Assert.True(kuon.FindParameter("PARAM_ANGLE_X")!.Value > 0);
    }

    [Fact]
    public void A_damaged_viewer_setup_is_a_clear_error_and_a_missing_one_is_none()
    {
        var dir = Directory.CreateTempSubdirectory("kuon-setup-");
        try
        {
            // The model file itself is never written. The setup is looked up from the path alone,
            // by the same base name "m" with the setup's own extension.
            var model = Path.Combine(dir.FullName, "m" + ModelAsset.Extension);
            Assert.Null(ModelViewerSetup.ForModelFile(model));
            File.WriteAllText(Path.Combine(dir.FullName, "m" + ModelViewerSetup.Extension), "{ broken");
            Assert.Contains("not a viewer setup", Assert.Throws<ModelFormatException>(() => ModelViewerSetup.ForModelFile(model)).Message);
            // Valid JSON with unusable values is repaired, not refused: the null list becomes
            // empty, the null entry and the one with an empty parameter are dropped, and the
            // loudness of -1 gives way to a positive one.
            File.WriteAllText(Path.Combine(dir.FullName, "m" + ModelViewerSetup.Extension), "{ \"garments\": null, \"lookAt\": [null, { \"parameter\": \"\" }], \"voiceLoudness\": -1 }");
            var s = ModelViewerSetup.ForModelFile(model)!;
            Assert.Empty(s.Garments);
            Assert.Empty(s.LookAt);
            Assert.True(s.VoiceLoudness > 0);
        }
        finally { dir.Delete(true); }
    }

    public static TheoryData<string, string?> ViewerFiles => new()
    {
        // what the path names, the words of the refusal (none: it opens)
        { "/dev/zero", "not a regular file" },
        { "fifo", "not a regular file" },
        { "huge", "too large" },
        { "real", null },
    };

    [Theory, MemberData(nameof(ViewerFiles))]
    public void The_viewer_opens_only_a_regular_file_of_a_stated_size(string kind, string? words)
    {
        var dir = Directory.CreateTempSubdirectory("kuon-viewer-");
        using var session = new HeadlessSession(width: 720, height: 1280);
        try
        {
            // "/dev/zero" falls to the last arm and is used as the path itself. The real model
            // lies outside the temporary directory, so the cleanup does not touch it.
            string path = kind switch
            {
                "fifo" => Path.Combine(dir.FullName, "pipe" + ModelAsset.Extension),
                "huge" => Path.Combine(dir.FullName, "huge" + ModelAsset.Extension),
                "real" => ModelFile(),
                _ => kind,
            };
            if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit(); // opening it would wait for a writer
            // One byte over the limit is the smallest size that must be refused. The stream is
            // closed at the end of this statement, before the viewer looks at the file.
            if (kind == "huge") using (var f = File.Create(path)) f.SetLength(AppMain.ModelViewerMaxBytes + 1); // sparse: no disk is spent
            var problem = AppMain.OpenModelViewer(path);
            // Returning here still runs the finally block, so the directory goes in the passing
            // case too.
            if (words == null) { Assert.Null(problem); return; }
            Assert.NotNull(problem);
            Assert.StartsWith(path + ": " + words, problem);
            Assert.DoesNotContain('\n', problem);
        }
        finally { dir.Delete(true); }
    }
}
