using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;
using Kuon.Home;

namespace Kuon.Closet.Outfit;

/// <summary>
/// The home's outfit icon capture: poses her still, cuts the capture frame out of the drawn screen and writes it
/// as an icon (<see cref="OutfitIcon"/>).
/// </summary>
public sealed class CoordinateScreenShot : Component
{
    public Character? character;
    /// <summary>The capture frame, laid over her on <see cref="ssCanvas"/>.</summary>
    public RectTransform? ssRect;
    public Canvas? ssCanvas;

    /// <summary>Asks for the pixels of the next drawn frame.</summary>
    internal Action RequestFrame = () => Kuon.Engine.Core.EngineLoop.Backend.ReadNextFrame();
    /// <summary>The frame asked for (rows top to bottom), once it was drawn; none until then or without a screen.</summary>
    internal Func<Texture2D?> TakeFrame = () => Kuon.Engine.Core.EngineLoop.Backend.TakeReadFrame();

    /// <summary>How many frames a capture waits for the drawn frame before it gives up.</summary>
    private const int FrameWait = 10;

    public string FolderPath => OutfitIcon.FolderPath;

    /// <summary>Starts a capture of the icon under the name; it takes a few frames.</summary>
    public void TakeFavoriteIcon(string fileName) => StartCoroutine(TakeIcon(fileName));

    /// <summary>The capture frame in screen pixels (x from the left, y from the top edge).</summary>
    public (int X, int Y, int Width, int Height)? SourceRect() => ssRect == null || ssCanvas == null ? null : SourceRect(ssRect, ssCanvas);

    /// <summary>A frame laid on a canvas in screen pixels (x from the left, y from the top edge).</summary>
    internal static (int X, int Y, int Width, int Height) SourceRect(RectTransform frame, Canvas canvas)
    {
        var r = frame.WorldRect;
        var topLeft = canvas.ToScreen(new System.Numerics.Vector2(r.XMin, r.YMax));
        var bottomRight = canvas.ToScreen(new System.Numerics.Vector2(r.XMax, r.YMin));
        return ((int)topLeft.X, (int)topLeft.Y, (int)(bottomRight.X - topLeft.X), (int)(bottomRight.Y - topLeft.Y));
    }

    private IEnumerator<object?> TakeIcon(string fileName)
    {
        var animator = character?.Linker?.animator;
        if (animator != null)
        {
            animator.Speed = 0;
            animator.Play("Kuon_Fri_idle_loop_00", 0, 0);
            animator.Play("Blink1", 1, 0);
            animator.Play("Breath", 2, 0);
        }
        try
        {
            for (int i = 0; i < 3; i++) yield return null;
            var rect = SourceRect();
            if (rect is not { Width: > 0, Height: > 0 } source)
            {
                CoordLog.LogWarning("アイコンの撮影枠がありません");
                yield break;
            }
            RequestFrame();
            yield return WaitForEndOfFrame.Instance;
            Texture2D? frame = null;
            for (int i = 0; i < FrameWait && (frame = TakeFrame()) == null; i++) yield return WaitForEndOfFrame.Instance;
            if (frame == null)
            {
                CoordLog.LogWarning("画面を読めないためアイコンを撮れません");
                yield break;
            }
            var picture = Cut(frame, source);
            yield return WaitForEndOfFrame.Instance;
            TextureScale.Bilinear(picture, OutfitIcon.Width, OutfitIcon.Height);
            OutfitIcon.Write(fileName, picture);
        }
        finally
        {
            if (animator != null) animator.Speed = 1;
        }
    }

    /// <summary>The rectangle of a frame (rows top to bottom) as a picture of its own; outside the frame is clear.</summary>
    internal static Texture2D Cut(Texture2D frame, (int X, int Y, int Width, int Height) r)
    {
        var picture = new Texture2D(r.Width, r.Height);
        var src = frame.Pixels;
        var dst = picture.Pixels;
        for (int y = 0; y < r.Height; y++)
        {
            int sy = r.Y + y;
            if (sy < 0 || sy >= frame.Height) continue;
            for (int x = 0; x < r.Width; x++)
            {
                int sx = r.X + x;
                if (sx >= 0 && sx < frame.Width) dst[y * r.Width + x] = src[sy * frame.Width + sx];
            }
        }
        picture.Apply();
        return picture;
    }
}
