/*
 * Runs the app with --model-viewer on model files written to a temporary folder and judges what it
 * leaves behind: an exit code, stderr and a screenshot. The drawing tests each build a
 * ModelDescription with its textures and hand it to CompareWithReference, which renders the same
 * file in a headless session and compares the two pictures pixel by pixel. The last test needs no
 * picture, since it feeds a broken file and reads only the exit code and the error text.
 */
using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.TestSupport.Drawing;

namespace Kuon.Tests.Window;

/// <summary>The sample figure in the model viewer's window, compared with the same frame drawn on the CPU.</summary>
public class ModelViewerWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The exit code is handed back unasserted because callers expect different ones: 0 for a
    /// comparison, 1 for the damaged model.
    /// </summary>
    private (int exit, string stderr) RunApp(params string[] args)
    {
        var run = WindowApp.RunToEnd(args, output: output);
        return (run.ExitCode, run.Stderr);
    }

    [WindowFact]
    public void The_viewer_draws_the_figure_as_the_reference_renderer_does()
    {
        var (d, tex) = ModelSamples.Figure();
        CompareWithReference(d, "figure", 20000, tex);
    }

    [WindowFact]
    public void The_window_clips_a_masked_drawable_to_its_masks_picture_as_the_reference_renderer_does()
    {
        // a disc (a texture clear around it) and, over it, a white square clipped to the disc's coverage
        var disc = new Texture2D(64, 64);
        // The clear pixels keep the disc's red and drop only alpha, so blending at the rim cannot
        // pull in another colour.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                disc.SetPixel(x, y, (x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f) < 30 * 30 ? new Color32(200, 40, 60) : new Color32(200, 40, 60, 0));
        var white = new Texture2D(4, 4);
        white.Fill(new Color32(255, 255, 255));
        var d = ModelSamples.Describe(400, 400, 200, 400);
        d.Textures = ["disc.png", "white.png"];
        // The disc's radius is 30/64 of 300, about 141 units around (150, 150). The cloth starts
        // at that centre and runs to 400, so only a quarter of the disc should turn white; without
        // clipping the whole square would.
        d.Drawables = [ModelSamples.Rect("DISC", 0, 0, 300, 300, texture: 0), ModelSamples.Rect("CLOTH", 150, 150, 250, 250, order: 1, texture: 1)];
        d.Drawables[1].Masks = ["DISC"];
        CompareWithReference(d, "masked", 15000, disc, white);
    }

    [WindowFact]
    public void Five_masked_drawables_apart_are_each_clipped_to_their_own_mask_as_the_reference_renderer_does()
    {
        // more masks than the mask pass takes at once, spread over the model: each pass fills only where its
        // clipped drawables draw, and none may show another's coverage or an earlier pass's
        var disc = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                disc.SetPixel(x, y, (x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f) < 30 * 30 ? new Color32(40, 60, 200) : new Color32(40, 60, 200, 0));
        var white = new Texture2D(4, 4);
        white.Fill(new Color32(255, 255, 255));
        var d = ModelSamples.Describe(400, 400, 200, 400);
        d.Textures = ["disc.png", "white.png"];
        var drawables = new List<ModelDescription.Drawable>();
        for (int i = 0; i < 5; i++)
        {
            // Alternating rows keep the pairs apart: cloth 0 spans x 45 to 105 and disc 1 starts
            // at x 85, but they lie at y 55 to 115 and from y 270.
            float x = 10 + i * 75, y = 20 + (i % 2) * 250;
            // Orders run 0 to 9, each disc at 2i and its cloth at 2i + 1, so a cloth draws just
            // after its own mask.
            drawables.Add(ModelSamples.Rect("DISC" + i, x, y, 70, 70, order: 2 * i, texture: 0));
            var cloth = ModelSamples.Rect("CLOTH" + i, x + 35, y + 35, 60, 60, order: 2 * i + 1, texture: 1);
            cloth.Masks = ["DISC" + i];
            drawables.Add(cloth);
        }
        d.Drawables = [.. drawables];
        CompareWithReference(d, "masked5", 8000, disc, white);
    }

    /// <summary>
    /// The textures must come in the order of d.Textures, which the drawables index. The least
    /// argument is the number of non-background pixels the reference must exceed, so that two empty
    /// pictures cannot pass as equal.
    /// </summary>
    private void CompareWithReference(ModelDescription d, string name, int least, params Texture2D[] tex)
    {
        var dir = Directory.CreateTempSubdirectory("kuon-viewer-");
        try
        {
            var file = ModelSamples.Write(d, dir.FullName, name, tex);
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (exit, stderr) = RunApp("--model-viewer", file, "--frames", "5", "--screenshot", shot);
            // Checked before the screenshot is read, so a failed run reports its stderr instead of
            // a missing file.
            Assert.True(exit == 0, $"exit code {exit}: {stderr}");
            var window = Texture2D.Decode(File.ReadAllBytes(shot))!;
            Assert.Equal((540, 960), (window.Width, window.Height));

            Texture2D reference;
            using (var session = new HeadlessSession(width: 540, height: 960))
            {
                ModelViewer.Open(ModelAsset.LoadFile(file));
                // The same five frames and the same 540 x 960 size as the window run, so both
                // pictures show the same moment.
                session.Step(5);
                reference = ReferenceRenderer.Render(session.Backend.LastFrame, 540, 960);
            }

            // the model's area, above the sliders (which hold text the reference leaves out)
            int bottom = (int)((1280 - ModelViewer.ModelAreaBottom) * 0.75f) - 4;
            int far = 0, figure = 0;
            double sum = 0;
            // The corner pixel stands for the background, so a model tested here must leave (5, 5)
            // uncovered.
            var background = reference.GetPixel(5, 5);
            for (int y = 0; y < bottom; y++)
                for (int x = 0; x < 540; x++)
                {
                    var a = window.GetPixel(x, y);
                    var b = reference.GetPixel(x, y);
                    // The largest of the three channel differences; alpha is left out.
                    int diff = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    sum += diff;
                    if (diff > 48) far++; // edges are smoothed differently; a misplaced or miscoloured mesh shows up as many
                    if (b != background) figure++;
                }
            int total = 540 * bottom;
            output.WriteLine($"figure pixels {figure}, differing pixels {far} of {total}, mean difference {sum / total:0.00}");
            Assert.True(figure > least, $"the reference shows too little of the figure ({figure} pixels)");
            Assert.True(far < total / 200, $"{far} pixels differ from the reference");
            // Catches a slight error spread over the picture: every pixel off by 10 gives no far
            // pixels at all, but a mean of 10.
            Assert.True(sum / total < 3, $"the mean difference is {sum / total:0.00}");
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void The_viewer_refuses_a_damaged_model_in_one_plain_line()
    {
        var dir = Directory.CreateTempSubdirectory("kuon-viewer-");
        try
        {
            var file = Path.Combine(dir.FullName, "bad" + ModelAsset.Extension);
            File.WriteAllText(file, "{ not json");
            var (exit, stderr) = RunApp("--model-viewer", file, "--frames", "2");
            Assert.Equal(1, exit);
            // Exactly one non-empty line may reach stderr, so a stack trace after the message
            // would fail here.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("not a model file", line);
        }
        finally { dir.Delete(true); }
    }
}
