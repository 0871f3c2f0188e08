using System.Runtime.InteropServices;
using Kuon.Engine.Core;
using SkiaSharp;

namespace Kuon.Engine.Content;

/// <summary>
/// The one picture codec of the app: PNG and JPEG read into RGBA rows (top to bottom, alpha not premultiplied)
/// and written from them. Safe to call from any thread: each call works on its own buffers.
/// </summary>
public static class ImageCodec
{
    /// <summary>The JPEG quality used when none is given.</summary>
    public const int DefaultJpegQuality = 100;

    /// <summary>Decodes a PNG or JPEG into its pixels; false when the bytes are not a picture it can read.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels) =>
        TryDecode(data, out width, out height, out pixels, null);

    /// <summary>As <see cref="TryDecode(ReadOnlySpan{byte}, out int, out int, out Color32[])"/>, into a buffer of
    /// exactly width × height pixels that <paramref name="rent"/> hands out (so a stream of frames reuses its buffers).</summary>
    public static unsafe bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels, Func<int, Color32[]>? rent)
    {
        Color32[]? rows = null;
        bool done = DecodeInto(data, (codec, info) =>
        {
            int count = info.Width * info.Height;
            rows = rent?.Invoke(count) is { } b && b.Length == count ? b : new Color32[count];
            fixed (Color32* dst = rows) return codec.GetPixels(info, (IntPtr)dst);
        }, out width, out height);
        pixels = done ? rows! : [];
        return done;
    }

    /// <summary>The largest picture read, in pixels (a hostile header must not claim gigabytes).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>A decoded picture as a texture; null when the bytes are not a picture. While a window draws, its
    /// pixels wait outside the managed heap for the upload (a decoded picture is megabytes).</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> data) => Decode(data, Texture2D.StageDecoded);

    internal static unsafe Texture2D? Decode(ReadOnlySpan<byte> data, bool stage)
    {
        if (!stage)
            return TryDecode(data, out int w, out int h, out var px) ? new Texture2D(w, h, px) : null;
        NativePixels? staged = null;
        try
        {
            if (!DecodeInto(data, (codec, info) =>
                {
                    staged = new NativePixels(info.Width * info.Height);
                    return codec.GetPixels(info, (IntPtr)staged.Pointer);
                }, out int width, out int height)) return null;
            var t = new Texture2D(width, height, staged!);
            staged = null;
            return t;
        }
        finally { staged?.Dispose(); }
    }

    // reads the header, then the pixels into what `decode` gives them; false when the bytes are not a picture
    private static unsafe bool DecodeInto(ReadOnlySpan<byte> data, Func<SKCodec, SKImageInfo, SKCodecResult> decode, out int width, out int height)
    {
        width = height = 0;
        if (data.IsEmpty) return false;
        try
        {
            SKData? encoded;
            fixed (byte* p = data) encoded = SKData.CreateCopy((IntPtr)p, data.Length);
            using (encoded)
            using (var codec = SKCodec.Create(encoded))
            {
                if (codec == null) return false;
                var size = codec.Info;
                if (size.Width <= 0 || size.Height <= 0 || (long)size.Width * size.Height > MaxPixels) return false;
                var result = decode(codec, new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                // a picture cut short still shows what arrived; anything else is not a picture
                if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput) return false;
                width = size.Width;
                height = size.Height;
                return true;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>PNG of the pixels: lossless, alpha kept. Empty when the size does not match the pixels.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels) =>
        Encode(width, height, pixels, SKEncodedImageFormat.Png, 100);

    /// <summary>JPEG of the pixels at a quality of 1 to 100 (alpha is dropped). Empty when the size does not match.</summary>
    public static byte[] EncodeJpeg(int width, int height, ReadOnlySpan<Color32> pixels, int quality = DefaultJpegQuality) =>
        Encode(width, height, pixels, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    private static unsafe byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, SKEncodedImageFormat format, int quality)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) return [];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (Color32* p = pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, width * Marshal.SizeOf<Color32>());
            using var data = pixmap.Encode(format, quality);
            return data?.ToArray() ?? [];
        }
    }
}
