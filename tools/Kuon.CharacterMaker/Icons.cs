/*
 * Turns the rows of four JSON tables under the content folder into 128-pixel PNG icons, and
 * separately makes recoloured copies of character pictures. WriteAll walks clothes, skins, effects
 * and functions in that order, passing each row's icon name and a drawing delegate to one local
 * writer. Clothes whose model matches a known garment are composited from the rig's rest pictures;
 * other rows get a round tile with a white symbol. WriteVariant stands apart and shares no state
 * with that run.
 */
using System.Numerics;
using System.Text.Json;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using static Kuon.CharacterMaker.Curves;
using static Kuon.CharacterMaker.Picture;

namespace Kuon.CharacterMaker;

/// <summary>
/// The item icons the closet and the shop show ("Icon/" + a row's icon): each garment drawn flat from its own
/// pictures and tinted by its row as the game tints it, and plain marks for skins, effects and functions.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The symbol methods and the disc in Mark use literal coordinates for a 128-unit canvas
    /// centred on (64, 64), so changing this alone would leave them off centre.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Margin on each side of a garment, leaving 128 - 2 * 8 = 112 pixels for its longer dimension.
    /// </summary>
    const int Pad = 8;

    /// <summary>
    /// Overwrites icons of the same name but deletes nothing, so the icon of a removed row stays in
    /// the folder. A property missing from a row throws and ends the run, keeping the icons already
    /// written.
    /// </summary>
    public static void WriteAll(string content)
    {
        var folder = Path.Combine(content, "Icon");
        Directory.CreateDirectory(folder);
        var rigs = new Dictionary<string, Func<Rig>>();
        foreach (var (ids, make) in Garments.All()) foreach (var id in ids) rigs["cloth_" + id] = make;
        // Shared by all four tables: the first row to claim an icon name decides its picture, and
        // later rows with that name are skipped. Names are compared case-sensitively.
        var written = new HashSet<string>(StringComparer.Ordinal);
        // The drawing is a delegate so that a blank or repeated name costs no rendering. It runs
        // before Write returns, while the JSON document its row came from is still open.
        void Write(string name, Func<Texture2D> draw)
        {
            if (string.IsNullOrEmpty(name) || !written.Add(name)) return;
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), draw().EncodeToPng());
        }
        using (var clothes = Read(content, "ClothesInfo"))
            foreach (var r in clothes.RootElement.GetProperty("Table").EnumerateArray())
            {
                string model = r.GetProperty("model").GetString() ?? "";
                var tint = new Vector4(r.GetProperty("r").GetSingle(), r.GetProperty("g").GetSingle(), r.GetProperty("b").GetSingle(), 1);
                string icon = r.GetProperty("icon").GetString() ?? "";
                Write(icon, () => rigs.TryGetValue(model, out var make) ? Garment(make(), tint) : Mark(Hex("a9a3c4"), Cross));
            }
        using (var skins = Read(content, "SkinInfo"))
        {
            // Advanced inside the delegate below, so only skins that are really drawn use up a
            // hue; a repeated icon name does not.
            int i = 0;
            foreach (var r in skins.RootElement.GetProperty("Data").EnumerateArray())
                Write(r.GetProperty("icon").GetString() ?? "", () => Mark(Hues[i++ % Hues.Length], Screen));
        }
        using (var effects = Read(content, "EffectInfo"))
        {
            int i = 0;
            foreach (var r in effects.RootElement.GetProperty("Data").EnumerateArray())
            {
                string icon = r.GetProperty("icon").GetString() ?? "";
                // Taken for every row, drawn or not, so an effect's hue and sparkle angle follow
                // its position in the table. Row 0 gets the grey cross instead.
                int n = i++;
                Write(icon, () => n == 0 ? Mark(Hex("c4c8cc"), Cross) : Mark(Hues[n % Hues.Length], p => Sparkles(p, n)));
            }
            i = 0;
            foreach (var r in effects.RootElement.GetProperty("TouchData").EnumerateArray())
            {
                int n = i++;
                // With nine hues the index runs 1, 4, 7 and then repeats, while the dot size in
                // Ripple repeats every four rows, so a look recurs after twelve.
                Write(r.GetProperty("icon").GetString() ?? "", () => Mark(Hues[(n * 3 + 1) % Hues.Length], p => Ripple(p, n)));
            }
        }
        using (var functions = Read(content, "FunctionInfo"))
            foreach (var r in functions.RootElement.GetProperty("Table").EnumerateArray())
            {
                int id = r.GetProperty("id").GetInt32();
                string type = r.GetProperty("type").GetString() ?? "";
                Write(r.GetProperty("icon").GetString() ?? "", () => type switch
                {
                    "Personal" => Mark(Hues[(id / 10) % Hues.Length], p => Voice(p, id % 10 == 5)),
                    "Letter" => Mark(Hex("e2a9b8"), Letter),
                    _ => Mark(Hex("9fb8d9"), Star),
                });
            }
        Console.WriteLine($"{written.Count} icons written to {folder}");
    }

    /// <summary>A picture the row's variant puts on a shared garment: the first's picture with its colour channels turned.</summary>
    public static void WriteVariant(string character, string from, string to)
    {
        var src = Texture2D.Decode(File.ReadAllBytes(Path.Combine(character, from + ".png"))) ?? throw new InvalidOperationException("no picture " + from);
        var t = new Texture2D(src.Width, src.Height);
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var c = src.GetPixel(x, y);
                // Red takes the old blue, green the old red and blue the old green, so pure red
                // (255, 0, 0) becomes pure green. Alpha is kept.
                t.SetPixel(x, y, new Color32(c.B, c.R, c.G, c.A));
            }
        File.WriteAllBytes(Path.Combine(character, to + ".png"), t.EncodeToPng());
    }

    /// <summary>
    /// Callers index this modulo its length, so adding, removing or reordering entries recolours
    /// existing icons.
    /// </summary>
    private static readonly Vector4[] Hues =
        [Hex("e2506a"), Hex("f0a04b"), Hex("e8c547"), Hex("6cbf84"), Hex("4fa3c7"), Hex("6a7fd6"), Hex("9a6ad6"), Hex("d66aa8"), Hex("7fa88a")];

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument Read(string content, string table) => JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Assets", table + ".json")));

    /// <summary>The garment's rest pictures over each other, fitted into the icon; those not ending in "_" take the row's tint.</summary>
    private static Texture2D Garment(Rig rig, Vector4 tint)
    {
        // Nearly invisible pictures are dropped so they cannot widen the bounds below. Texels are
        // fetched once here because the loops read them for every pixel.
        var pics = rig.RestPictures().Where(p => p.Opacity > 0.01f).Select(p => (p.Name, p.Pic, p.Opacity, Texels: p.Pic.Texels())).ToList();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in pics)
            for (int y = 0; y < p.Pic.H; y++)
                for (int x = 0; x < p.Pic.W; x++)
                    if (p.Texels[y * p.Pic.W + x].A > 8)
                    {
                        var q = p.Pic.Min + new Vector2(x + 0.5f, y + 0.5f) / p.Pic.Scale;
                        min = Vector2.Min(min, q); max = Vector2.Max(max, q);
                    }
        var t = new Texture2D(Size, Size);
        // With no visible texel the bounds keep their inverted starting values, and the texture is
        // returned with nothing drawn.
        if (min.X > max.X) return t;
        float span = MathF.Max(max.X - min.X, max.Y - min.Y);
        // One scale for both axes keeps the proportions: a garment 224 units tall and 100 wide
        // gets 0.5, filling 112 by 50 pixels.
        float scale = (Size - 2 * Pad) / span;
        var centre = (min + max) / 2;
        for (int oy = 0; oy < Size; oy++)
            for (int ox = 0; ox < Size; ox++)
            {
                // Works backwards from the icon pixel's centre to a point in rig space, so every
                // pixel is filled whatever the scale.
                var q = centre + new Vector2(ox + 0.5f - Size / 2f, oy + 0.5f - Size / 2f) / scale;
                var acc = Vector4.Zero;
                foreach (var p in pics)
                {
                    var l = (q - p.Pic.Min) * p.Pic.Scale;
                    int x = (int)l.X, y = (int)l.Y;
                    // The sign is tested on the float because the cast truncates towards zero:
                    // -0.4 would become 0 and smear the edge texel outwards.
                    if (l.X < 0 || l.Y < 0 || x >= p.Pic.W || y >= p.Pic.H) continue;
                    var c = p.Texels[y * p.Pic.W + x];
                    var col = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f * p.Opacity);
                    if (!p.Name.EndsWith('_')) col = new Vector4(col.X * tint.X, col.Y * tint.Y, col.Z * tint.Z, col.W);
                    // List order is stacking order, each picture going over those before it.
                    acc = Over(col, acc);
                }
                t.SetPixel(ox, oy, ToColor32(acc));
            }
        return t;
    }

    /// <summary>
    /// Blends colours whose RGB is not premultiplied by alpha, hence the division. Half-opaque over
    /// half-opaque gives alpha 0.75, with the top colour weighing 0.5 / 0.75, or two thirds. Zero
    /// alpha returns early to avoid dividing by zero.
    /// </summary>
    private static Vector4 Over(Vector4 top, Vector4 under)
    {
        float a = top.W + under.W * (1 - top.W);
        if (a <= 0) return Vector4.Zero;
        var rgb = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - top.W)) / a;
        return new Vector4(rgb, a);
    }

    private static Color32 ToColor32(Vector4 c)
    {
        // Clamped first, as a value outside 0 to 255 would not survive the byte cast.
        var q = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255;
        return new Color32((byte)MathF.Round(q.X), (byte)MathF.Round(q.Y), (byte)MathF.Round(q.Z), (byte)MathF.Round(q.W));
    }

    /// <summary>A round tile in the colour with a white mark drawn on it.</summary>
    private static Texture2D Mark(Vector4 colour, Action<Picture> mark)
    {
        var pic = new Picture(V(0, 0), V(Size, Size), 1);
        var disc = new Ellipse(V(64, 64), 58, 58);
        pic.Paint(disc, colour);
        pic.Outline(disc, 3, colour * new Vector4(0.75f, 0.75f, 0.75f, 1));
        mark(pic);
        var texels = pic.Texels();
        var t = new Texture2D(Size, Size);
        // The index relies on the picture being exactly Size texels wide, which follows from one
        // texel per unit above.
        for (int y = 0; y < Size; y++) for (int x = 0; x < Size; x++) t.SetPixel(x, y, texels[y * Size + x]);
        return t;
    }

    private static readonly Vector4 White = new(1, 1, 1, 1);

    private static void Cross(Picture p)
    {
        p.Paint(new Stroke(Line(V(40, 40), V(88, 88)), 10, 10), White);
        p.Paint(new Stroke(Line(V(88, 40), V(40, 88)), 10, 10), White);
    }

    private static void Screen(Picture p)
    {
        p.Paint(Blob(V(40, 30), V(88, 30), V(92, 98), V(36, 98)), White);
        p.Paint(new Ellipse(V(64, 86), 6, 6), new Vector4(0.6f, 0.6f, 0.65f, 1));
    }

    private static void Sparkles(Picture p, int n)
    {
        for (int k = 0; k < 3; k++)
        {
            // Three sparkles sit 120 degrees apart, moving outwards (16, 22, 28) as they shrink
            // (12, 10, 8). Each row turns the group by 37 degrees, so n = 1 puts them at 37, 157
            // and 277.
            float a = (n * 37 + k * 120) * MathF.PI / 180, r = 16 + 6 * k;
            var c = V(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r);
            float s = 12 - 2 * k;
            p.Paint(Blob(c + V(0, -s), c + V(s * 0.3f, 0), c + V(0, s), c + V(-s * 0.3f, 0)), White);
            p.Paint(Blob(c + V(-s, 0), c + V(0, s * 0.3f), c + V(s, 0), c + V(0, -s * 0.3f)), White);
        }
    }

    private static void Ripple(Picture p, int n)
    {
        var ring = new Ellipse(V(64, 64), 34, 34);
        p.Paint(ring.Minus(new Ellipse(V(64, 64), 27, 27)), White);
        // The dot's radius cycles through 10, 12, 14 and 16 with n, staying inside the ring's
        // inner radius of 27.
        p.Paint(new Ellipse(V(64, 64), 10 + n % 4 * 2, 10 + n % 4 * 2), White);
    }

    private static void Voice(Picture p, bool full)
    {
        p.Paint(new Ellipse(V(52, 82), 14, 11), White);
        p.Paint(new Stroke(Line(V(64, 82), V(64, 34)), 6, 6), White);
        p.Paint(new Stroke(Line(V(64, 36), V(84, 44), V(84, 56)), 6, 6), White);
        if (full) p.Paint(new Ellipse(V(92, 86), 8, 8), White);
    }

    private static void Letter(Picture p)
    {
        var body = Blob(V(32, 42), V(96, 42), V(96, 88), V(32, 88));
        p.Paint(body, White);
        p.Paint(new Stroke(Line(V(34, 44), V(64, 68), V(94, 44)), 4, 4), new Vector4(0.75f, 0.55f, 0.62f, 1));
    }

    private static void Star(Picture p)
    {
        var pts = new List<Vector2>();
        for (int k = 0; k < 10; k++)
        {
            // Ten points 36 degrees apart alternate between radius 36 for tips and 15 for notches,
            // starting with a tip at (64, 28).
            float a = (-90 + k * 36) * MathF.PI / 180, r = k % 2 == 0 ? 36 : 15;
            pts.Add(V(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r));
        }
        p.Paint(new Polygon(pts), White);
    }
}
