using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Tests.Window;

/// <summary>Pixel counts over window pictures, the measures the window tests judge a screen by.</summary>
public static class Pixels
{
    /// <summary>Pixels that differ clearly (summed channel difference over 30) between two pictures, within a rectangle of window pixels.</summary>
    public static int Differ(Texture2D a, Texture2D b, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(y1, Math.Min(a.Height, b.Height)); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(x1, Math.Min(a.Width, b.Width)); x++)
            {
                var p = a.GetPixel(x, y); var q = b.GetPixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }

    /// <summary>Pixels that pass a test, within a rectangle of window pixels.</summary>
    public static int Count(Texture2D t, Func<Color32, bool> test, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(y1, t.Height); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(x1, t.Width); x++)
                if (test(t.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Pixels that pass a test inside a rectangle of the 720 x 1280 reference canvas (y down), letterboxed into the picture.</summary>
    public static int CountOnCanvas(Texture2D image, float x0, float y0, float x1, float y1, Func<Color32, bool> test)
    {
        float scale = MathF.Min(image.Width / 720f, image.Height / 1280f);
        float ox = (image.Width - 720 * scale) / 2, oy = (image.Height - 1280 * scale) / 2;
        return Count(image, test, (int)(ox + x0 * scale), (int)(oy + y0 * scale), (int)(ox + x1 * scale), (int)(oy + y1 * scale));
    }

    /// <summary>A part of a picture, in window pixels.</summary>
    public static Texture2D Crop(Texture2D t, int x0, int y0, int width, int height)
    {
        var part = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) part.SetPixel(x, y, t.GetPixel(x0 + x, y0 + y));
        return part;
    }

    /// <summary>The lowest fifth of the picture, where the message window opens.</summary>
    public static Texture2D Bottom(Texture2D t) => Crop(t, 0, t.Height - t.Height / 5, t.Width, t.Height / 5);
}
