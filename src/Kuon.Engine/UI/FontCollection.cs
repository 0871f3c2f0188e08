using System.Buffers.Binary;

namespace Kuon.Engine.UI;

/// <summary>Takes one face out of a font collection (.ttc) as a font file of its own, in memory: the rasteriser
/// reads single fonts only.</summary>
internal static class FontCollection
{
    /// <summary>The bytes of a single font: the file itself when it is one, its first face when it is a collection;
    /// null when a collection's directory does not lie inside the file.</summary>
    public static byte[]? FirstFace(byte[] file)
    {
        if (file.Length < 16 || file[0] != 't' || file[1] != 't' || file[2] != 'c' || file[3] != 'f') return file;
        var d = file.AsSpan();
        if (BinaryPrimitives.ReadUInt32BigEndian(d[8..]) == 0) return null;
        long face = BinaryPrimitives.ReadUInt32BigEndian(d[12..]);
        if (face + 12 > file.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d[(int)(face + 4)..]);
        long dirEnd = face + 12 + 16L * tables;
        if (tables == 0 || dirEnd > file.Length) return null;
        long size = 12 + 16L * tables;
        for (int i = 0; i < tables; i++)
        {
            var rec = d[(int)(face + 12 + 16 * i)..];
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > file.Length) return null;
            size += (length + 3) & ~3L;
        }
        if (size > int.MaxValue) return null;
        var font = new byte[size];
        d.Slice((int)face, 12 + 16 * tables).CopyTo(font);
        int at = 12 + 16 * tables;
        for (int i = 0; i < tables; i++)
        {
            var rec = font.AsSpan(12 + 16 * i);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            d.Slice(offset, length).CopyTo(font.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            at += (length + 3) & ~3;
        }
        return font;
    }
}
