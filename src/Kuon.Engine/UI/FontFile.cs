using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kuon.Engine.UI;

/// <summary>
/// The bytes of one font face for the rasteriser, which reads them in place. Where the system can, the file is
/// mapped rather than read: a Japanese face is 6 to 20 MB of which drawing touches a few pages, and mapped pages
/// are the file's own, shared and given back under pressure. A face of a collection (.ttc) gets a table
/// directory of its own on a page just before the mapped file, its offsets moved past that directory, so the
/// rasteriser sees a single font without the face being copied. Elsewhere the face is copied to native memory.
/// The memory goes with the object, not with a call, so a font still drawn after it was put aside reads valid
/// bytes; users keep it alive across each native call.
/// </summary>
internal sealed unsafe class FontFile
{
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapFixed = 0x10, MapAnonymous = 0x20;
    private static readonly nint MapFailed = -1;

    private byte* region;
    private nuint regionLength;
    private bool native;

    public byte* Data { get; private set; }
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => new(Data, Length);

    private FontFile() { }

    /// <summary>The file's bytes, or with <paramref name="firstFace"/> a collection's first face (a single font
    /// stays itself); null when a collection's directory does not lie inside the file.</summary>
    public static FontFile? Open(string path, bool firstFace)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long size = RandomAccess.GetLength(handle);
        if (size is <= 0 or > int.MaxValue - 65536) throw new IOException("the file is empty or too large");
        if (OperatingSystem.IsLinux() && Map(handle, (int)size, firstFace, out var mapped)) return mapped;
        var bytes = new byte[size];
        if (RandomAccess.Read(handle, bytes, 0) != size) throw new IOException("the file was cut short while being read");
        var face = firstFace ? FontCollection.FirstFace(bytes) : bytes;
        return face == null ? null : Copy(face);
    }

    /// <summary>Bytes held by the font itself (a font made in memory).</summary>
    public static FontFile Copy(ReadOnlySpan<byte> bytes)
    {
        var f = new FontFile { native = true, Length = bytes.Length };
        f.Data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, bytes.Length));
        bytes.CopyTo(new Span<byte>(f.Data, bytes.Length));
        return f;
    }

    // false when the mapping cannot be made (the caller reads the file instead) or the collection is malformed
    private static bool Map(SafeFileHandle handle, int size, bool firstFace, out FontFile? font)
    {
        font = null;
        int fd = (int)handle.DangerousGetHandle();
        var head = new byte[16];
        if (RandomAccess.Read(handle, head, 0) < 16) return false;
        bool collection = firstFace && head.AsSpan(0, 4).SequenceEqual("ttcf"u8);
        if (!collection)
        {
            var p = mmap(null, (nuint)size, ProtRead, MapPrivate, fd, 0);
            if ((nint)p == MapFailed) return false;
            font = new FontFile { region = p, regionLength = (nuint)size, Data = p, Length = size };
            return true;
        }
        if (BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8)) == 0) return true;
        long face = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(12));
        if (face + 12 > size) return true;
        var faceHead = new byte[12];
        RandomAccess.Read(handle, faceHead, face);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(faceHead.AsSpan(4));
        int dirLength = 12 + 16 * tables;
        if (tables == 0 || face + dirLength > size) return true;
        var dir = new byte[dirLength];
        RandomAccess.Read(handle, dir, face);
        for (int i = 0; i < tables; i++)
        {
            var rec = dir.AsSpan(12 + 16 * i);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > size) return true;
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)(offset + dirLength));
        }
        nuint page = (nuint)Environment.SystemPageSize;
        nuint lead = ((nuint)dirLength + page - 1) / page * page;
        var r = mmap(null, lead + (nuint)size, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
        if ((nint)r == MapFailed) return false;
        if ((nint)mmap(r + lead, (nuint)size, ProtRead, MapPrivate | MapFixed, fd, 0) == MapFailed)
        {
            munmap(r, lead + (nuint)size);
            return false;
        }
        var start = r + lead - dirLength;
        dir.CopyTo(new Span<byte>(start, dirLength));
        mprotect(r, lead, ProtRead);
        font = new FontFile { region = r, regionLength = lead + (nuint)size, Data = start, Length = dirLength + size };
        return true;
    }

    ~FontFile()
    {
        if (native && Data != null) NativeMemory.Free(Data);
        else if (region != null) munmap(region, regionLength);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern byte* mmap(byte* addr, nuint length, int prot, int flags, int fd, long offset);

    [DllImport("libc", SetLastError = true)]
    private static extern int munmap(byte* addr, nuint length);

    [DllImport("libc", SetLastError = true)]
    private static extern int mprotect(byte* addr, nuint length, int prot);
}
