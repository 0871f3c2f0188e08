/*
 * Paints five small pictures in code and saves them as PNG files under UI/Closet in the content
 * folder. WriteAll creates the folder, and its local Write draws a tinted card, lets one of the
 * mark methods paint a white sign on it, then copies the texels into a texture for encoding.
 */
using System.Numerics;
using Kuon.Engine.Content;
using static Kuon.CharacterMaker.Curves;
using static Kuon.CharacterMaker.Picture;

namespace Kuon.CharacterMaker;

/// <summary>
/// The closet favourites' built-in portraits, the size of a taken one (178 × 224): an empty slot, an empty kept
/// outfit, the diet's and the kitchen timer's slots, and the picture of a portrait file that is missing.
/// </summary>
public static class FavoriteIcons
{
    public const int Width = 178, Height = 224;
    static readonly Vector4 White = new(1, 1, 1, 1);

    public static void WriteAll(string content)
    {
        var folder = Path.Combine(content, "UI", "Closet");
        Directory.CreateDirectory(folder);
        void Write(string name, Vector4 back, Action<Picture> mark)
        {
            // Scale 1 gives one texel per unit, so the array is Width by Height and y * Width + x
            // below finds the right texel.
            var pic = new Picture(V(0, 0), V(Width, Height), 1);
            var card = Blob(V(6, 6), V(Width - 6, 6), V(Width - 6, Height - 6), V(6, Height - 6));
            pic.Paint(card, back);
            // The border is the card's own colour at 80 percent brightness; the last factor, 1,
            // leaves alpha as it was.
            pic.Outline(card, 4, back * new Vector4(0.8f, 0.8f, 0.8f, 1));
            mark(pic);
            var texels = pic.Texels();
            var t = new Texture2D(Width, Height);
            for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) t.SetPixel(x, y, texels[y * Width + x]);
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), t.EncodeToPng());
        }
        Write("defaultIcon", Hex("d9cde6"), Hanger);
        Write("defaultIconFashion", Hex("e6cdd8"), p => { Hanger(p); Sparkle(p, V(132, 60), 14); });
        Write("defaultIconDiet", Hex("bfe0c4"), Apple);
        Write("defaultIconKitchenTimer", Hex("f0d2a8"), Clock);
        Write("fileMissing", Hex("c9c9cf"), Missing);
        Console.WriteLine("favourite pictures written to " + folder);
    }

    static void Hanger(Picture p)
    {
        p.Paint(new Stroke(Line(V(89, 70), V(89, 86), V(28, 132), V(150, 132), V(89, 86)), 6, 6), White);
        p.Paint(new Stroke(Line(V(89, 70), V(80, 60), V(89, 50), V(98, 58)), 6, 6), White);
    }

    /// <summary>
    /// Two thin diamonds cross at c. With s 14 each arm reaches 14 units and is 4.2 to either side
    /// at the middle.
    /// </summary>
    static void Sparkle(Picture p, Vector2 c, float s)
    {
        p.Paint(Blob(c + V(0, -s), c + V(s * 0.3f, 0), c + V(0, s), c + V(-s * 0.3f, 0)), White);
        p.Paint(Blob(c + V(-s, 0), c + V(0, s * 0.3f), c + V(s, 0), c + V(0, -s * 0.3f)), White);
    }

    static void Apple(Picture p)
    {
        p.Paint(new Ellipse(V(89, 120), 40, 38), White);
        p.Paint(new Stroke(Line(V(89, 84), V(94, 66)), 5, 5), White);
        p.Paint(new Ellipse(V(106, 70), 12, 6), White);
    }

    static void Clock(Picture p)
    {
        var face = new Ellipse(V(89, 116), 46, 46);
        // Taking the 39 circle out of the 46 one leaves a ring 7 wide, with the card's colour
        // showing inside.
        p.Paint(face.Minus(new Ellipse(V(89, 116), 39, 39)), White);
        p.Paint(new Stroke(Line(V(89, 116), V(89, 88)), 6, 6), White);
        p.Paint(new Stroke(Line(V(89, 116), V(108, 126)), 6, 6), White);
        p.Paint(new Ellipse(V(89, 62), 10, 7), White);
    }

    static void Missing(Picture p)
    {
        var frame = Blob(V(40, 70), V(138, 70), V(138, 156), V(40, 156));
        // Subtracting the shape shrunk by 6 leaves just a frame 6 wide around the cross.
        p.Paint(frame.Minus(frame.Grow(-6)), White);
        p.Paint(new Stroke(Line(V(60, 88), V(118, 140)), 7, 7), White);
        p.Paint(new Stroke(Line(V(118, 88), V(60, 140)), 7, 7), White);
    }
}
