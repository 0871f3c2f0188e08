using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;

namespace Kuon.TestSupport.Drawing;

/// <summary>Small models made in code for the model tests: rectangles as drawables, two-colour textures.</summary>
public static class ModelSamples
{
    public static ModelDescription.Parameter Parameter(string name, float min, float max, float @default = 0) =>
        new() { Name = name, Min = min, Max = max, Default = @default };

    public static ModelDescription.Axis Axis(string parameter, params float[] keys) => new() { Parameter = parameter, Keys = keys.ToList() };

    public static ModelDescription.Keyforms Keyforms(ModelDescription.Axis[] axes, params ModelDescription.Form[] forms) =>
        new() { Axes = axes.ToList(), Forms = forms.ToList() };

    public static ModelDescription.Form Vertices(float opacity, params float[] xy) => new() { Vertices = xy.ToList(), Opacity = opacity };

    /// <summary>The four corners of a rectangle (top-left, top-right, bottom-right, bottom-left).</summary>
    public static float[] Corners(float x, float y, float w, float h) => [x, y, x + w, y, x + w, y + h, x, y + h];

    /// <summary>A rectangle of two triangles, its whole texture on it, in one form unless keyforms are given.</summary>
    public static ModelDescription.Drawable Rect(string name, float x, float y, float w, float h, int order = 0, int texture = -1,
        string? parent = null, string? part = null, string blend = "normal", ModelDescription.Keyforms? keyforms = null) => new()
    {
        Name = name, Texture = texture, Parent = parent, Part = part, Order = order, Blend = blend,
        Uvs = [0, 0, 1, 0, 1, 1, 0, 1],
        Triangles = [0, 1, 2, 0, 2, 3],
        Keyforms = keyforms ?? new ModelDescription.Keyforms { Forms = [Vertices(1, Corners(x, y, w, h))] },
    };

    public static ModelDescription.Deformer Rotation(string name, float originX, float originY, string? parent = null, float angle = 0, float scale = 1,
        ModelDescription.Keyforms? keyforms = null) => new()
    {
        Name = name, Type = "rotation", Parent = parent,
        Keyforms = keyforms ?? new ModelDescription.Keyforms { Forms = [new() { Angle = angle, OriginX = originX, OriginY = originY, Scale = scale }] },
    };

    public static ModelDescription.Deformer Warp(string name, int columns, int rows, string? parent = null, params float[][] forms) => new()
    {
        Name = name, Type = "warp", Parent = parent, Columns = columns, Rows = rows,
        Keyforms = new ModelDescription.Keyforms { Forms = forms.Select(f => new ModelDescription.Form { Points = f.ToList() }).ToList() },
    };

    /// <summary>The lattice points of a warp lying flat over a rectangle.</summary>
    public static float[] Lattice(int columns, int rows, float x, float y, float w, float h)
    {
        var p = new List<float>();
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= columns; i++) { p.Add(x + w * i / columns); p.Add(y + h * j / rows); }
        return p.ToArray();
    }

    public static ModelDescription Describe(float width, float height, float originX, float originY) =>
        new() { Width = width, Height = height, OriginX = originX, OriginY = originY };

    /// <summary>A texture whose left half is one colour and right half another.</summary>
    public static Texture2D Halves(Color32 left, Color32 right, int width = 16, int height = 16)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, x < width / 2 ? left : right);
        return t;
    }

    public static ModelAsset Build(ModelDescription d, params Texture2D[] textures) =>
        ModelAsset.Create(d, "Sample", file => { int i = d.Textures.IndexOf(file); return i >= 0 && i < textures.Length ? textures[i] : null; });

    /// <summary>Writes the model file and its textures into a folder; returns the model file's path.</summary>
    public static string Write(ModelDescription d, string folder, string name, params Texture2D[] textures)
    {
        Directory.CreateDirectory(folder);
        for (int i = 0; i < d.Textures.Count; i++) File.WriteAllBytes(Path.Combine(folder, d.Textures[i]), textures[i].EncodeToPng());
        var path = Path.Combine(folder, name + ModelAsset.Extension);
        File.WriteAllText(path, d.ToJson());
        return path;
    }

    /// <summary>
    /// A small figure of every kind of element: a body (red left, blue right), a head turned by "ANGLE",
    /// a skirt bent by a warp that "SWAY" moves, a shadow drawn multiplied and a glow drawn added (both in a translucent grey-blue).
    /// 200 × 200 units, standing on its origin at the bottom centre.
    /// </summary>
    public static (ModelDescription description, Texture2D[] textures) Figure()
    {
        var d = Describe(200, 200, 100, 200);
        d.Textures = ["body.png", "head.png", "shade.png"];
        d.Parameters = [Parameter("ANGLE", -30, 30), Parameter("SWAY", -1, 1)];
        d.Parts = [new() { Name = "ROOT" }, new() { Name = "HEAD", Parent = "ROOT" }];
        d.Deformers =
        [
            Rotation("NECK", 100, 90, keyforms: Keyforms([Axis("ANGLE", -30, 30)],
                new() { Angle = -30, OriginX = 100, OriginY = 90, Scale = 1 }, new() { Angle = 30, OriginX = 100, OriginY = 90, Scale = 1 })),
            Warp("SKIRT", 1, 1, null, Lattice(1, 1, 60, 150, 80, 40), [50, 150, 140, 150, 40, 190, 160, 190]),
        ];
        d.Deformers[1].Keyforms.Axes = [Axis("SWAY", 0, 1)];
        d.Drawables =
        [
            Rect("BODY", 70, 90, 60, 70, order: 100, texture: 0, part: "ROOT"),
            Rect("BODY_SHADOW", 70, 130, 60, 20, order: 110, texture: 2, part: "ROOT", blend: "multiply"),
            Rect("HEAD", -30, -60, 60, 60, order: 200, texture: 1, parent: "NECK", part: "HEAD"),
            Rect("SKIRT", 0, 0, 1, 1, order: 120, parent: "SKIRT", part: "ROOT"),
            Rect("GLOW", 80, 20, 40, 20, order: 300, texture: 2, part: "HEAD", blend: "additive"),
        ];
        var body = Halves(new Color32(220, 40, 40), new Color32(40, 60, 220));
        var head = Halves(new Color32(250, 220, 180), new Color32(250, 200, 150));
        var shade = Halves(new Color32(100, 100, 140, 180), new Color32(100, 100, 140, 180));
        return (d, [body, head, shade]);
    }
}
