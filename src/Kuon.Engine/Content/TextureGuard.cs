using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Kuon.Engine.Content;

/// <summary>
/// Refuses a picture whose header declares more pixels a side than can be drawn before any pixel is decoded
/// (a small file can declare a picture of gigabytes), and names a picture file that cannot be decoded.
/// </summary>
public static class TextureGuard
{
    public const int MaxSide = 8192;

    /// <summary>The renderer's own largest texture side, once a window has said it (0: not known).</summary>
    public static int RendererMaxSide { get; set; }

    public static int Limit => RendererMaxSide > 0 ? Math.Min(MaxSide, RendererMaxSide) : MaxSide;

    // a broken file asked for again (each visit of a screen) is named once
    private static readonly ConcurrentDictionary<string, bool> reported = new(StringComparer.Ordinal);

    /// <summary>The size a PNG or JPEG header declares; false when the bytes start with neither.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
            && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4)), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4)), int.MaxValue);
            return true;
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return false;
        // JPEG: walk the segments to the first frame header
        int i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return false;
            byte marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7) { i += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            if (length < 2) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (i + 9 > data.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2));
                return true;
            }
            i += 2 + length;
        }
        return false;
    }

    /// <summary>True when the header declares a side beyond <see cref="Limit"/>.</summary>
    public static bool IsTooLarge(ReadOnlySpan<byte> data) =>
        TryReadSize(data, out int w, out int h) && (w > Limit || h > Limit);

    /// <summary>
    /// Decodes the picture of <paramref name="file"/>, or says in one line on standard error why it is not used:
    /// too large (checked on the header, before decoding) or cannot be read.
    /// </summary>
    public static Texture2D? Decode(string file, byte[]? data)
    {
        if (data != null && TryReadSize(data, out int w, out int h) && (w > Limit || h > Limit))
        {
            Report(file, $"Kuon: the picture {file} is too large ({w} × {h} pixels; at most {Limit} a side) and is not used");
            return null;
        }
        var t = data == null ? null : Texture2D.Decode(data, Path.GetExtension(file));
        if (t == null) Report(file, $"Kuon: the picture {file} cannot be read");
        return t;
    }

    private static void Report(string file, string line)
    {
        if (!reported.TryAdd(file, true)) return;
        try { Console.Error.WriteLine(line); } catch (IOException) { /* nowhere to say it */ }
    }
}
