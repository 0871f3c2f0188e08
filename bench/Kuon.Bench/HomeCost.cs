/*
 * Compares the CPU use of the app's home screen with that of a plain raylib window drawing nearly
 * the same picture, and prints one table row for each. Run prepares both sides in a temporary
 * folder: WriteSave makes the save the app starts from, and DumpTriangles poses the models in a
 * headless session and writes their triangles as text. WindowCost then measures the app and a
 * second run of this program, which enters BareTriangles with the path of that text. The text file
 * is the only link between DumpTriangles and BareTriangles, so a change to its layout must be made
 * in both.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.Home;
using Raylib_cs;

namespace Kuon.Bench;

/// <summary>
/// The CPU of a home frame with Kuon against a bare raylib loop drawing the same triangles (Kuon and her three
/// garments as the home places them, posed once) over the same room colours, both at 60 frames per second.
/// Run under a display: <c>xvfb-run -a -s "-screen 0 1280x1280x24" bench/Kuon.Bench/bin/Release/net10.0/Kuon.Bench home-cost [SECONDS]</c>.
/// </summary>
public static class HomeCost
{
    /// <summary>
    /// The body must stay first: DumpTriangles keeps the first model as the base and attaches each
    /// later one to it.
    /// </summary>
    private static readonly string[] Models = ["kuon/kuon", "cloth_11000", "cloth_12000", "cloth_13000"];

    public static int Run(string[] args)
    {
        // Index 0 holds the command word, so "home-cost 20" measures for 20 seconds; a missing or
        // unreadable number gives 10.
        double seconds = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 10;
        var app = Path.Combine(WindowCost.RepoRoot(), "src", "Kuon", "bin", "Release", "net10.0", "Kuon");
        if (!File.Exists(app)) { Console.Error.WriteLine("build the app first: dotnet build src/Kuon -c Release"); return 1; }
        var work = Directory.CreateTempSubdirectory("kuon-home-cost-").FullName;
        var data = Path.Combine(work, "data");
        WriteSave(Path.Combine(data, "Data"));
        var mesh = Path.Combine(work, "kuon.mesh");
        DumpTriangles(mesh);

        var self = Environment.ProcessPath!;
        // Under the dotnet host the process path is dotnet itself, so the assembly has to be
        // passed as the first argument; the program's own executable takes the command word
        // directly.
        string[] host = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(HomeCost).Assembly.Location] : [];
        Console.WriteLine("| window | cores in all | main thread | renderer threads | other threads |");
        Console.WriteLine("|---|---|---|---|---|");
        // the launch and its voice come first: the home is measured from 12 s on
        foreach (var (name, psi, wait) in new[]
        {
            ("home with Kuon, 60 fps", WindowCost.Start(app, ["--data", data]), 12000),
            ("bare raylib, the same triangles, 60 fps", WindowCost.Start(self, [.. host, "bare-triangles", mesh]), 2000),
        })
        {
            var (all, main, renderer, other) = WindowCost.Measure(psi, seconds, wait);
            Console.WriteLine($"| {name} | {all:0.00} | {main:0.00} | {renderer:0.00} | {other:0.00} |");
        }
        // Deleted last, because the measured processes read their save and mesh from this folder.
        Directory.Delete(work, true);
        return 0;
    }

    private static void WriteSave(string dir)
    {
        var record = new SaveData();
        record.Initialize();
        record.OnLoad();
        // Set after Initialize and OnLoad, so that neither call can overwrite these values.
        record.IsAgreeUsage = true;
        record.TutorialState = 22;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "SaveData0"), AES.Encrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(record))));
    }

    // Kuon posed as the home shows her, her triangles in window pixels (540 x 960), with their pictures' files
    private static void DumpTriangles(string file)
    {
        using var session = new HeadlessSession();
        var holder = new GameObject("Loader");
        holder.Transform.LocalPosition = GameSceneBuilder.CharaPosition;
        holder.Transform.LocalScale = new Vector3(GameSceneBuilder.CharaScale, GameSceneBuilder.CharaScale, 1);
        LayeredModel? kuon = null;
        foreach (var m in Models)
        {
            var model = Assets.Load<ModelAsset>("Character/" + m)!.Instantiate(holder.Transform);
            if (kuon == null) kuon = model;
            else SubModelLinker.Attach(model).SetOverride(kuon);
        }
        session.Step(2);
        using var w = new StreamWriter(file);
        foreach (var d in kuon!.DrawSequence)
        {
            // Switched-off drawables and those named HIT_ are left out of the file, so the bare
            // window does not draw them.
            if (!d.Enabled || d.Name.StartsWith("HIT_", StringComparison.Ordinal)) continue;
            var picture = Assets.ResolveFile("Character/" + ModelPath(d.Model) + "_0", typeof(Kuon.Engine.Content.Texture2D));
            if (picture == null) continue;
            var v = d.Vertices; var uv = d.Uvs; var t = d.Triangles;
            // One line per drawable: picture path, index count, then x y u v for each index. The
            // reader splits on spaces, so the path must contain none.
            var sb = new StringBuilder(picture).Append(' ').Append(t.Length);
            foreach (var i in t)
            {
                // Scales canvas units to window pixels and turns y to run downwards: a canvas
                // point (360, 100) becomes (270, 75) and is written as 270 885.
                var p = d.Model.ModelToCanvas(v[i]) * 0.75f;
                sb.Append(' ').Append((p.X).ToString(CultureInfo.InvariantCulture)).Append(' ').Append((960 - p.Y).ToString(CultureInfo.InvariantCulture))
                  .Append(' ').Append(uv[i].X.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(uv[i].Y.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteLine(sb);
        }
    }

    private static string ModelPath(LayeredModel m) => m.Asset!.Name == "kuon" ? "kuon/kuon" : m.Asset.Name;

    /// <summary>A raylib window drawing the dumped triangles over the room's colours every frame until it is ended.</summary>
    public static int BareTriangles(string[] args)
    {
        var lines = File.ReadAllLines(args[1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The window must exist before LoadTexture is called, since textures need its graphics
        // context; the config flags only count if set before it.
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        var textures = new Dictionary<string, Raylib_cs.Texture2D>();
        var meshes = new List<(Raylib_cs.Texture2D tex, float[] data)>();
        foreach (var line in lines)
        {
            var f = line.Split(' ');
            // Drawables that share a picture share one texture, loaded on first use.
            if (!textures.TryGetValue(f[0], out var tex)) textures[f[0]] = tex = Raylib.LoadTexture(f[0]);
            // Skips the path and the index count; the count is not needed, as the array's length
            // gives it.
            meshes.Add((tex, f.Skip(2).Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray()));
        }
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(245, 230, 214, 255));
            Raylib.DrawRectangle(0, 690, 540, 270, new Raylib_cs.Color(199, 163, 133, 255));
            Raylib.DrawRectangle(315, 210, 180, 225, new Raylib_cs.Color(184, 219, 245, 255));
            foreach (var (tex, d) in meshes)
            {
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(255, 255, 255, 255);
                // Four floats make a corner and three corners a triangle, so 12 floats draw one
                // triangle.
                for (int i = 0; i + 3 < d.Length; i += 4)
                {
                    // The texture coordinate goes first because Vertex2f takes whichever one is
                    // current.
                    Rlgl.TexCoord2f(d[i + 2], d[i + 3]);
                    Rlgl.Vertex2f(d[i], d[i + 1]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
