/*
 * Collects a model's parameters, deformers and drawables in a description, then writes it as JSON
 * beside PNG atlas pages. Callers declare parameters first, then deformers from parent to child,
 * then drawables, because parents are looked up by name at the call and deformer functions run at
 * once. Drawables wait in a list until Save, which packs their pictures, derives texture
 * coordinates from the finished page sizes and only then evaluates their motion and opacity.
 * Deformers and drawables share the same steps: enumerate the keyforms, move the rest points in
 * model space, and convert the results to the parent's rest coordinates.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;

namespace Kuon.CharacterMaker;

/// <summary>The values of the parameters at one keyform; a parameter that is not an axis there has its default.</summary>
public sealed class K(Dictionary<string, float> values, Dictionary<string, float> defaults)
{
    /// <summary>
    /// A name that is neither an axis here nor a declared parameter reads as 0 instead of throwing,
    /// so a misspelt name shows up only as missing motion.
    /// </summary>
    public float this[string name] => values.TryGetValue(name, out var v) ? v : defaults.GetValueOrDefault(name);
}

/// <summary>
/// Builds a model file: deformers and drawables are laid out in model space at rest and moved per keyform by
/// functions of the parameters; the builder turns that into the file's parent-relative forms and packs the
/// drawables' pictures into atlas pages.
/// </summary>
public sealed class Rig
{
    /// <summary>
    /// A deformer's rest geometry, kept so that children can be expressed relative to it. Warps set
    /// Min and Max, rotations set Origin, and Local picks by IsWarp.
    /// </summary>
    public sealed class Node
    {
        public required string Name;
        public required bool IsWarp;
        public Node? Parent;
        public Vector2 Min, Max, Origin;
    }

    /// <summary>
    /// A drawable waiting for Save. Def is the same instance that sits in D.Drawables, so filling
    /// it in there completes the output; Rest and the functions stay in model space.
    /// </summary>
    private sealed class Entry
    {
        public required ModelDescription.Drawable Def;
        public required Picture Pic;
        public required Vector2[] Rest;
        public required Func<K, Vector2, Vector2>? Move;
        public required Func<K, float>? Opacity;
        public required Node? Parent;
        public required (string, float[])[] Axes;
    }

    public readonly ModelDescription D = new();
    /// <summary>
    /// Handed by reference to the K instances, so a lookup sees the defaults declared by the time a
    /// function runs.
    /// </summary>
    private readonly Dictionary<string, float> defaults = new();
    private readonly Dictionary<string, Node> nodes = new();
    private readonly List<Entry> items = new();

    public Rig(float width, float height, float originX, float originY)
    {
        D.Width = width; D.Height = height; D.OriginX = originX; D.OriginY = originY;
    }

    public Node this[string name] => nodes[name];

    /// <summary>
    /// Call before Rotation or Warp whose functions read this parameter: they are evaluated
    /// immediately, and an undeclared default reads as 0.
    /// </summary>
    public void Param(string name, float min, float max, float @default = 0)
    {
        D.Parameters.Add(new ModelDescription.Parameter { Name = name, Min = min, Max = max, Default = @default });
        defaults[name] = @default;
    }

    public void Part(string name, string? parent = null, float opacity = 1) =>
        D.Parts.Add(new ModelDescription.Part { Name = name, Parent = parent, Opacity = opacity });

    /// <summary>
    /// Converts a model-space point to the parent's rest frame: a fraction of the rectangle for a
    /// warp, an offset from the pivot for a rotation. In a warp from (0, 60) to (1000, 1500), (100,
    /// 780) becomes (0.1, 0.5); under a pivot at (500, 800), (120, 120) becomes (-380, -680). The
    /// parent's own motion is not subtracted, so a move function should describe only the child's
    /// added motion.
    /// </summary>
    public static Vector2 Local(Node? n, Vector2 p) => n == null ? p : n.IsWarp ? (p - n.Min) / (n.Max - n.Min) : p - n.Origin;

    /// <summary>
    /// Enumerates the key combinations of up to two axes, the first changing fastest: keys [-30, 0,
    /// 30] on both give (-30, -30), (0, -30), (30, -30), (-30, 0) and so on, nine forms. Without
    /// axes there is one form, at the defaults.
    /// </summary>
    private IEnumerable<K> Forms((string, float[])[] axes)
    {
        if (axes.Length == 0) { yield return new K(new(), defaults); yield break; }
        var a0 = axes[0].Item2;
        // With one axis, a single dummy key makes the outer loop run once; its value is never
        // stored.
        var a1 = axes.Length > 1 ? axes[1].Item2 : [0f];
        foreach (var v1 in a1)
            foreach (var v0 in a0)
            {
                var d = new Dictionary<string, float> { [axes[0].Item1] = v0 };
                if (axes.Length > 1) d[axes[1].Item1] = v1;
                yield return new K(d, defaults);
            }
    }

    /// <summary>
    /// ToList runs the lazy forms here, so the callers' functions execute during this call. Axes
    /// must be the same array given to Forms, or the form order no longer matches the keys.
    /// </summary>
    private static ModelDescription.Keyforms Keys((string, float[])[] axes, IEnumerable<ModelDescription.Form> forms) => new()
    {
        Axes = axes.Select(a => new ModelDescription.Axis { Parameter = a.Item1, Keys = a.Item2.ToList() }).ToList(),
        Forms = forms.ToList(),
    };

    /// <summary>
    /// Only the angle varies between keyforms; the pivot, given in model space, is the same in all
    /// of them. An unknown parent throws.
    /// </summary>
    public Node Rotation(string name, string? parent, Vector2 origin, (string, float[])[] axes, Func<K, float> angle)
    {
        var p = parent == null ? null : nodes[parent];
        var n = new Node { Name = name, IsWarp = false, Parent = p, Origin = origin };
        nodes[name] = n;
        var local = Local(p, origin);
        D.Deformers.Add(new ModelDescription.Deformer
        {
            Name = name, Type = "rotation", Parent = parent,
            Keyforms = Keys(axes, Forms(axes).Select(k => new ModelDescription.Form { Angle = angle(k), OriginX = local.X, OriginY = local.Y, Scale = 1 })),
        });
        return n;
    }

    /// <summary>
    /// The lattice has (cols + 1) * (rows + 1) points, stored row by row with x fastest, so 6 by 6
    /// cells give 49 points and 98 numbers per form. Both counts must be above zero, since they
    /// divide. The move function takes and returns model-space points.
    /// </summary>
    public Node Warp(string name, string? parent, Vector2 min, Vector2 max, int cols, int rows, (string, float[])[] axes, Func<K, Vector2, Vector2> move)
    {
        var p = parent == null ? null : nodes[parent];
        var n = new Node { Name = name, IsWarp = true, Parent = p, Min = min, Max = max };
        nodes[name] = n;
        var rest = new List<Vector2>();
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= cols; i++)
                rest.Add(min + (max - min) * new Vector2(i / (float)cols, j / (float)rows));
        D.Deformers.Add(new ModelDescription.Deformer
        {
            Name = name, Type = "warp", Parent = parent, Columns = cols, Rows = rows,
            Keyforms = Keys(axes, Forms(axes).Select(k => new ModelDescription.Form
            {
                Points = rest.SelectMany(r => { var q = Local(p, move(k, r)); return new[] { q.X, q.Y }; }).ToList(),
            })),
        });
        return n;
    }

    /// <summary>A drawable over its picture's area as a grid of cells.</summary>
    public void Drawable(string name, string? part, string? parent, int order, Picture pic, int cols = 2, int rows = 2,
        (string, float[])[]? axes = null, Func<K, Vector2, Vector2>? move = null, Func<K, float>? opacity = null,
        string blend = "normal", List<string>? masks = null, string? hit = null)
    {
        var rest = new List<Vector2>();
        var tris = new List<int>();
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= cols; i++)
                rest.Add(pic.Min + (pic.Max - pic.Min) * new Vector2(i / (float)cols, j / (float)rows));
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                // Corners a, b lie on the upper row and c, d on the next. With cols = 2, cell i =
                // 0, j = 1 gives a = 3, b = 4, c = 6, d = 7, hence triangles (3, 4, 7) and (3, 7,
                // 6), wound alike and sharing the diagonal a-d.
                int a = j * (cols + 1) + i, b = a + 1, c = a + cols + 1, d = c + 1;
                tris.AddRange([a, b, d, a, d, c]);
            }
        Add(name, part, parent, order, pic, rest.ToArray(), tris, axes, move, opacity, blend, masks, hit);
    }

    /// <summary>A touch area that draws nothing: a fan of triangles over a polygon.</summary>
    public void HitArea(string name, string? parent, int order, string hit, (string, float[])[]? axes, Func<K, Vector2, Vector2>? move, params Vector2[] outline)
    {
        // The mean of the corners becomes vertex 0, the hub of the fan, so the outline should be a
        // shape whose edges are all visible from there, as in any convex one.
        var c = outline.Aggregate(Vector2.Zero, (s, v) => s + v) / outline.Length;
        var rest = new[] { c }.Concat(outline).ToArray();
        var tris = new List<int>();
        // The modulo closes the fan: with four corners the last triangle is (0, 4, 1).
        for (int i = 0; i < outline.Length; i++) tris.AddRange([0, 1 + i, 1 + (i + 1) % outline.Length]);
        var min = outline.Aggregate(Vector2.Min); var max = outline.Aggregate(Vector2.Max);
        // The scale shrinks the longer side to about 4 texels, so the area takes little atlas
        // space; the inner Max avoids dividing by zero for a tiny outline.
        var pic = new Picture(min, max, 4 / MathF.Max(1, MathF.Max(max.X - min.X, max.Y - min.Y))); // clear texels
        Add(name, null, parent, order, pic, rest, tris, axes, move, null, "normal", null, hit);
    }

    private void Add(string name, string? part, string? parent, int order, Picture pic, Vector2[] rest, List<int> tris,
        (string, float[])[]? axes, Func<K, Vector2, Vector2>? move, Func<K, float>? opacity, string blend, List<string>? masks, string? hit)
    {
        var def = new ModelDescription.Drawable
        {
            Name = name, Part = part, Parent = parent, Order = order, Blend = blend, Triangles = tris, Masks = masks, Hit = hit,
        };
        // The parent is resolved before either list changes, so an unknown name throws without
        // leaving a half-added drawable.
        items.Add(new Entry { Def = def, Pic = pic, Rest = rest, Move = move, Opacity = opacity, Parent = parent == null ? null : nodes[parent], Axes = axes ?? [] });
        D.Drawables.Add(def);
    }

    /// <summary>The pictures as they rest, in drawing order, with their opacity at the parameters' defaults (for flat pictures of the model).</summary>
    public IEnumerable<(string Name, Picture Pic, float Opacity)> RestPictures()
    {
        // With no axis values, lookups fall through to the defaults. The sort is stable, so
        // drawables of equal Order keep the order they were added in.
        var k = new K(new Dictionary<string, float>(), defaults);
        return items.OrderBy(i => i.Def.Order).Select(i => (i.Def.Name, i.Pic, i.Opacity?.Invoke(k) ?? 1f));
    }

    public void Physics(string name, float length, float damping, (string, string, float)[] inputs, (string, float)[] outputs) =>
        D.Physics.Add(new ModelDescription.PhysicsGroup
        {
            Name = name, Length = length, Damping = damping,
            Inputs = inputs.Select(i => new ModelDescription.PhysicsInput { Parameter = i.Item1, Type = i.Item2, Weight = i.Item3 }).ToList(),
            Outputs = outputs.Select(o => new ModelDescription.PhysicsOutput { Parameter = o.Item1, Scale = o.Item2 }).ToList(),
        });

    /// <summary>Packs the pictures into pages, fills in uvs and forms, and writes NAME.model.json and NAME_N.png.</summary>
    public void Save(string folder, string name, int page = 2048)
    {
        Directory.CreateDirectory(folder);
        // Tallest first: pictures on a shelf then never exceed its first one, so little height is
        // wasted and a new page is needed only when a shelf begins.
        var order = items.OrderByDescending(i => i.Pic.H).ToList();
        var pages = new List<Texture2D>();
        var place = new Dictionary<Entry, (int page, int x, int y)>();
        int px = 0, py = 0, shelf = 0;
        const int Pad = 3;
        foreach (var it in order)
        {
            // Throws before any page or model file is written. With a 2048 page and padding of 3
            // on both sides, the largest side that fits is 2042.
            if (it.Pic.W + 2 * Pad > page || it.Pic.H + 2 * Pad > page) throw new InvalidOperationException($"{it.Def.Name} is larger than a page");
            if (pages.Count == 0) pages.Add(new Texture2D(page, page));
            // The shelf must wrap before the height test below, which relies on the new py. At px
            // = 1500 a picture 600 wide needs 2106 of 2048 texels, so it starts the next shelf.
            if (px + it.Pic.W + 2 * Pad > page) { px = 0; py += shelf; shelf = 0; }
            if (py + it.Pic.H + 2 * Pad > page) { pages.Add(new Texture2D(page, page)); px = 0; py = 0; shelf = 0; }
            place[it] = (pages.Count - 1, px + Pad, py + Pad);
            var tex = pages[^1];
            var texels = it.Pic.Texels();
            for (int y = 0; y < it.Pic.H; y++)
                for (int x = 0; x < it.Pic.W; x++)
                    tex.SetPixel(px + Pad + x, py + Pad + y, texels[y * it.Pic.W + x]);
            px += it.Pic.W + 2 * Pad;
            shelf = Math.Max(shelf, it.Pic.H + 2 * Pad);
        }
        // trim the last page to what it holds
        D.Textures.Clear();
        for (int i = 0; i < pages.Count; i++)
        {
            var t = pages[i];
            if (i == pages.Count - 1)
            {
                // If py is 600 and the shelf 300, the 900 rows used round up to 1024, never beyond
                // the page size. Rows keep their y, so recorded places stay valid.
                int used = Math.Min(page, NextPow2(py + shelf));
                var trimmed = new Texture2D(page, used);
                for (int y = 0; y < used; y++) for (int x = 0; x < page; x++) trimmed.SetPixel(x, y, t.GetPixel(x, y));
                t = trimmed;
            }
            var file = $"{name}_{i}.png";
            File.WriteAllBytes(Path.Combine(folder, file), t.EncodeToPng());
            D.Textures.Add(file);
            // The trimmed page must replace the full one, because the uvs below divide by its
            // height.
            pages[i] = t;
        }
        foreach (var it in items)
        {
            var (pg, x, y) = place[it];
            var tex = pages[pg];
            it.Def.Texture = pg;
            it.Def.Uvs = it.Rest.SelectMany(r =>
            {
                var t = (r - it.Pic.Min) * it.Pic.Scale;
                // Stays half a texel inside the picture, so edge vertices sample the centres of
                // its outermost texels rather than blending in the padding.
                t = Vector2.Clamp(t, new Vector2(0.5f), new Vector2(it.Pic.W - 0.5f, it.Pic.H - 0.5f));
                return new[] { (x + t.X) / tex.Width, (y + t.Y) / tex.Height };
            }).Select(Round).ToList();
            it.Def.Keyforms = Keys(it.Axes, Forms(it.Axes).Select(k => new ModelDescription.Form
            {
                Vertices = it.Rest.SelectMany(r => { var q = Local(it.Parent, it.Move?.Invoke(k, r) ?? r); return new[] { q.X, q.Y }; }).Select(Round).ToList(),
                Opacity = it.Opacity?.Invoke(k) ?? 1,
            }));
        }
        // Warp points were stored unrounded when declared; forms without points, as rotations
        // make, are skipped.
        foreach (var d in D.Deformers)
            foreach (var f in d.Keyforms.Forms)
                if (f.Points != null) f.Points = f.Points.Select(Round).ToList();
        File.WriteAllText(Path.Combine(folder, name + ModelAsset.Extension), D.ToJson());
    }

    private static float Round(float v) => MathF.Round(v, 5);
    /// <summary>
    /// Smallest power of two not below v: 900 gives 1024, 1024 stays, and 0 gives 1.
    /// </summary>
    private static int NextPow2(int v) { int p = 1; while (p < v) p *= 2; return p; }
}
