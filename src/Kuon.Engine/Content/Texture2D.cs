using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Content;

/// <summary>
/// A picture held in memory as RGBA bytes, uploaded to the GPU by the window backend when drawn. Once uploaded
/// its pixels are let go (the GPU copy is the picture) unless <see cref="KeepPixels"/> is set; reading them
/// afterwards reads the GPU copy back once, on the main thread, and keeps it from then on.
/// </summary>
public sealed class Texture2D
{
    private Color32[]? pixels;
    // decoded for a window to upload: taken into pixels only if something reads them first
    private NativePixels? staged;

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Rows top to bottom, RGBA.</summary>
    public Color32[] Pixels
    {
        get => pixels ??= staged != null ? TakeStaged() : ReadBack();
        private set => pixels = value;
    }
    /// <summary>Keep the pixels in memory after upload (a picture written again and again, such as glyph pages).</summary>
    public bool KeepPixels { get; set; }
    /// <summary>True while the pixels are in memory.</summary>
    public bool HasPixels => pixels != null || staged != null;

    /// <summary>Set while a window draws: decoded pictures then wait outside the managed heap for their upload.</summary>
    internal static bool StageDecoded { get; set; }

    /// <summary>The pixels waiting outside the managed heap, if any (the window uploads from them).</summary>
    internal unsafe Color32* StagedPixels => staged != null ? staged.Pointer : null;

    /// <summary>Reads a texture's GPU copy into pixels; set by the window backend.</summary>
    internal static Func<Texture2D, Color32[]?>? GpuReader;

    /// <summary>Lets the pixels go once the GPU holds them (window backend only).</summary>
    internal void ReleasePixels()
    {
        if (KeepPixels || Native == null || NativeVersion != Version) return;
        pixels = null;
        DropStaged();
    }

    private Color32[] TakeStaged()
    {
        var copy = staged!.Span.ToArray();
        DropStaged();
        return copy;
    }

    private void DropStaged()
    {
        staged?.Dispose();
        staged = null;
    }

    private Color32[] ReadBack()
    {
        if (Native != null && GpuReader != null && MainThread.IsMainThread && GpuReader(this) is { } read && read.Length == Width * Height)
        {
            KeepPixels = true; // read once: kept from now on
            return read;
        }
        if (Native != null && !MainThread.IsMainThread)
            throw new InvalidOperationException($"the pixels of {Name} are on the GPU only and can be read back on the main thread only");
        return new Color32[Width * Height];
    }
    public string Name { get; set; } = "";
    /// <summary>Bumped on every pixel change so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }
    internal object? Native { get; set; }
    internal int NativeVersion { get; set; } = -1;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width; Height = height;
        pixels = new Color32[width * height];
    }

    public Texture2D(int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size");
        Width = width; Height = height;
        // the given pixels are the picture: no cleared copy is made first (a decoded picture is megabytes)
        this.pixels = pixels;
    }

    internal Texture2D(int width, int height, NativePixels staged)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        if (staged.Count != width * height) throw new ArgumentException("Pixel count does not match the size");
        Width = width; Height = height;
        this.staged = staged;
    }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public void SetPixels(Color32[] pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException("Pixel count does not match the size");
        this.pixels = pixels;
        DropStaged();
        Apply();
    }

    /// <summary>Gives the texture a new size with cleared pixels, keeping the object (its users see the change).</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        DropStaged();
        Apply();
    }

    /// <summary>True once the texture was given up; work that would fill it drops its result.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Gives the texture up; it keeps its size and pixels but nothing should draw or fill it any more.
    /// Its GPU copy is released by the window at its next frame.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        if (Native is { } n) released.Enqueue(n);
        Native = null;
        NativeVersion = -1;
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<object> released = new();

    /// <summary>The GPU copies of given-up textures, for the window to release.</summary>
    internal static bool TryTakeReleased(out object native) => released.TryDequeue(out native!);

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    public void Fill(Color32 c) { Array.Fill(Pixels, c); Apply(); }

    /// <summary>Decodes a PNG or JPEG; null when the bytes are not a picture or declare one too large to draw. The
    /// bytes' own signature says which format they are; the extension is kept for callers that name one.</summary>
    public static Texture2D? Decode(byte[] data, string extension = ".png") =>
        data.Length == 0 || TextureGuard.IsTooLarge(data) ? null : ImageCodec.Decode(data);

    /// <summary>PNG of the pixels, lossless.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(Width, Height, Pixels);

    /// <summary>JPEG of the pixels at a quality of 1 to 100.</summary>
    public byte[] EncodeToJpg(int quality = ImageCodec.DefaultJpegQuality) => ImageCodec.EncodeJpeg(Width, Height, Pixels, quality);
}
