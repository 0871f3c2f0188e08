/*
 * Builds a synthetic layered model in code and times its evaluation, its draw list and its
 * drawing. CharacterSized makes the description, Build puts an instance on a canvas, and Pose
 * moves the parameters before an evaluation. The headless cases pose and evaluate on each call.
 * The window cases evaluate nothing: SetupWindow fills the draw list once, and both draw that same
 * list, one through the backend and one with direct raylib calls, so their times can be compared.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Raylib_cs;
using BlendMode = Kuon.Engine.Platform.BlendMode;

namespace Kuon.Bench;

/// <summary>
/// The model's cost per frame on a character-sized model (60 drawables, 4,000 vertices, 40 parameters,
/// 20 deformers nested two deep): evaluation, evaluation with the draw list, and drawing it in a window
/// beside the same triangles drawn with raylib directly. The window cases need a display (run under xvfb-run);
/// without one they are skipped. Aims: evaluation under 0.3 ms, drawing within 1.2 times the bare draw.
/// </summary>
[MemoryDiagnoser]
public class ModelBench
{
    private HeadlessSession? session;
    /// <summary>
    /// Stays null when there is no display; the window benchmarks and CloseWindow test it and
    /// return at once.
    /// </summary>
    private RaylibBackend? window;
    private LayeredModel model = null!;
    private Canvas canvas = null!;
    private readonly DrawList list = new();
    private int frame;

    /// <summary>
    /// Makes the same model on each call, with no randomness. P0 to P9 bend the warps, P10 to P19
    /// turn the rotations, and the drawables' two axes between them use all 40, so moving every
    /// parameter leaves no keyform idle.
    /// </summary>
    public static ModelDescription CharacterSized()
    {
        var d = new ModelDescription { Width = 1000, Height = 1000, OriginX = 500, OriginY = 1000 };
        for (int i = 0; i < 40; i++) d.Parameters.Add(new() { Name = $"P{i}", Min = -1, Max = 1 });
        d.Parts.Add(new() { Name = "ROOT" });
        for (int i = 0; i < 10; i++)
        {
            // a warp of 4 x 4 cells over a tenth of the figure, bent by one parameter
            float x = 50 + (i % 5) * 180, y = 100 + (i / 5) * 400;
            var forms = new List<ModelDescription.Form>();
            for (int k = 0; k < 3; k++)
            {
                var pts = new List<float>();
                // Each form is a grid of 5 x 5 points, sheared sideways more the lower the row:
                // the bottom row (r = 4) shifts by -20, 0 and +20 for k = 0, 1 and 2, and the top
                // row stays put.
                for (int r = 0; r <= 4; r++)
                    for (int c = 0; c <= 4; c++) { pts.Add(x + c * 40 + (k - 1) * r * 5); pts.Add(y + r * 80); }
                forms.Add(new() { Points = pts });
            }
            // The parents form chains: W0 holds R0, which holds W5, and so on up to W4, R4 and W9.
            // R5 to R9 have no parent. Each parent is added to the list before its child.
            d.Deformers.Add(new()
            {
                Name = $"W{i}", Type = "warp", Columns = 4, Rows = 4, Parent = i >= 5 ? $"R{i - 5}" : null,
                Keyforms = new() { Axes = [new() { Parameter = $"P{i}", Keys = [-1, 0, 1] }], Forms = forms },
            });
            // Two keys give two forms, -20 and 20 degrees. The origin of 0.5, 0.5 is the middle of
            // the parent warp, whose children are placed in 0 to 1 coordinates.
            d.Deformers.Add(new()
            {
                Name = $"R{i}", Type = "rotation", Parent = i < 5 ? $"W{i}" : null,
                Keyforms = new()
                {
                    Axes = [new() { Parameter = $"P{10 + i}", Keys = [-1, 1] }],
                    Forms = [new() { Angle = -20, OriginX = 0.5f, OriginY = 0.5f, Scale = 1 }, new() { Angle = 20, OriginX = 0.5f, OriginY = 0.5f, Scale = 1 }],
                },
            });
        }
        // fix the rotations under nothing to sit in model space
        foreach (var r in d.Deformers.Where(x => x.Type == "rotation" && x.Parent == null))
            foreach (var f in r.Keyforms.Forms) { f.OriginX = 500; f.OriginY = 500; }
        int vertices = 0;
        for (int i = 0; i < 60; i++)
        {
            int columns = i < 40 ? 33 : 34; // two rows each: 40 x 66 + 20 x 68 = 4,000 vertices
            var uvs = new List<float>();
            var tris = new List<int>();
            for (int r = 0; r < 2; r++)
                for (int c = 0; c < columns; c++) { uvs.Add(c / (float)(columns - 1)); uvs.Add(r); }
            for (int c = 0; c + 1 < columns; c++)
            {
                // a and b are the upper corners of a cell, e and f the lower ones, and both
                // triangles share the diagonal a-f. With 33 columns the first cell gives 0, 1, 34
                // and 0, 34, 33, and the strip has 64 triangles.
                int a = c, b = c + 1, e = columns + c, f = columns + c + 1;
                tris.AddRange([a, b, f, a, f, e]);
            }
            bool underRotation = i % 2 == 1;
            var forms = new List<ModelDescription.Form>();
            // Nine forms, one for each pair of keys on the two axes of three keys below; the
            // counts must change together.
            for (int k = 0; k < 9; k++)
            {
                var v = new List<float>();
                for (int r = 0; r < 2; r++)
                    for (int c = 0; c < columns; c++)
                    {
                        // The vertices are in the parent's space: units around the origin under a
                        // rotation, fractions of the grid under a warp. There w runs from 0 to
                        // 0.9, and i % 9 sets the strip's height in the grid.
                        float u = c / (float)(columns - 1), w = r * 0.1f + (i % 9) * 0.1f;
                        if (underRotation) { v.Add(u * 200 - 100 + k); v.Add(w * 100); }
                        else { v.Add(u + k * 0.01f); v.Add(w); }
                    }
                forms.Add(new() { Vertices = v, Opacity = 1 });
            }
            vertices += columns * 2;
            d.Drawables.Add(new()
            {
                Name = $"D{i}", Part = "ROOT", Order = i * 10, Parent = underRotation ? $"R{i % 10}" : $"W{i % 10}",
                Blend = i % 15 == 0 ? "multiply" : "normal",
                Uvs = uvs, Triangles = tris,
                Keyforms = new()
                {
                    Axes = [new() { Parameter = $"P{20 + i % 20}", Keys = [-1, 0, 1] }, new() { Parameter = $"P{(i * 7) % 40}", Keys = [-1, 0, 1] }],
                    Forms = forms,
                },
            });
        }
        // Keeps the benchmark descriptions true: a change to the column counts stops the setup
        // instead of quietly measuring another size.
        if (vertices != 4000) throw new InvalidOperationException($"{vertices} vertices");
        return d;
    }

    private void Build()
    {
        var root = GameObject.CreateUI("Canvas");
        canvas = root.AddComponent<Canvas>();
        // The callback answers null to every request, so the model needs no files from the content
        // pack.
        model = ModelAsset.Create(CharacterSized(), "Bench", _ => null).Instantiate(root.Transform);
        model.Transform.LocalPosition = new Vector3(360, 100, 0);
        model.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
    }

    /// <summary>What the writers do each frame: move every parameter.</summary>
    private void Pose()
    {
        frame++;
        var ps = model.Parameters;
        // The sine stays within the parameters' range of -1 to 1, and adding i puts them out of
        // step with each other. Since frame has just advanced, an evaluation does not meet the
        // pose of the call before.
        for (int i = 0; i < ps.Count; i++) ps[i].Value = MathF.Sin(frame * 0.05f + i);
    }

    [GlobalSetup(Targets = [nameof(Evaluate), nameof(EvaluateAndBuildDrawList)])]
    public void SetupHeadless()
    {
        session = new HeadlessSession();
        Build();
    }

    [Benchmark(Description = "evaluate: 40 parameters, 20 deformers, 60 drawables, 4,000 vertices")]
    public void Evaluate()
    {
        Pose();
        model.Evaluate();
    }

    [Benchmark(Description = "evaluate and build the draw list")]
    public int EvaluateAndBuildDrawList()
    {
        Pose();
        model.Evaluate();
        // The list is kept between calls, so without this it would grow by a whole model each
        // time.
        list.Clear();
        model.Populate(new DrawContext(list, canvas));
        return list.Count;
    }

    [GlobalSetup(Targets = [nameof(DrawThroughBackend), nameof(DrawBareRaylib)])]
    public void SetupWindow()
    {
        if (DisplayProbe.Problem() != null) return;
        window = new RaylibBackend(720, 1280, "bench");
        EngineLoop.Initialize(window);
        // Zero lifts raylib's frame cap; with one, EndDrawing would wait and the wait would be
        // measured.
        Raylib.SetTargetFPS(0);
        Build();
        // No frame is stepped here, so the canvas is refreshed and the model posed and evaluated
        // by hand before the list is filled.
        canvas.Refresh();
        Pose();
        model.Evaluate();
        model.Populate(new DrawContext(list, canvas));
    }

    [GlobalCleanup(Targets = [nameof(DrawThroughBackend), nameof(DrawBareRaylib)])]
    public void CloseWindow()
    {
        if (window == null) return;
        EngineLoop.Shutdown();
        window = null;
    }

    [Benchmark(Description = "window: the model's draw list presented"), BenchmarkCategory(WindowCaseFilter.Category)]
    public void DrawThroughBackend()
    {
        if (window == null) return;
        window.Present(list);
    }

    [Benchmark(Baseline = true, Description = "window: the same triangles drawn with raylib directly"), BenchmarkCategory(WindowCaseFilter.Category)]
    public void DrawBareRaylib()
    {
        if (window == null) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        foreach (var c in list.Commands)
        {
            var m = c.Mesh!;
            // The model has only normal and multiply drawables, so anything not normal is drawn as
            // multiplied.
            if (c.Blend != BlendMode.Normal) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Multiplied);
            var col = c.Color.ToColor32();
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int i = 0; i < m.IndexCount; i++)
            {
                int k = m.Indices[i];
                // The texture coordinate goes first, because rlgl attaches the current one to a
                // vertex when the vertex is issued.
                Rlgl.TexCoord2f(m.Uvs[k].X, m.Uvs[k].Y);
                Rlgl.Vertex2f(m.Positions[k].X, m.Positions[k].Y);
            }
            Rlgl.End();
            if (c.Blend != BlendMode.Normal) Raylib.EndBlendMode();
        }
        Raylib.EndDrawing();
    }
}
