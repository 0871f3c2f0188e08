using System.Buffers;

namespace Kuon.Engine.Json;

/// <summary>
/// A growing byte buffer for JSON written on one thread and read on another, taken from a small pool and given
/// back when read, so a large record written again and again allocates nothing once the pool holds its size.
/// </summary>
public sealed class JsonBuffer : IBufferWriter<byte>
{
    private const int PoolSize = 8;
    private static readonly Stack<JsonBuffer> pool = new();
    private byte[] bytes;
    private int length;

    private JsonBuffer(int capacity) => bytes = new byte[capacity];

    /// <summary>An empty buffer, from the pool when it holds one.</summary>
    public static JsonBuffer Rent()
    {
        lock (pool)
            if (pool.TryPop(out var b)) return b;
        return new JsonBuffer(4096);
    }

    /// <summary>Gives the buffer back; it must not be used afterwards.</summary>
    public static void Return(JsonBuffer buffer)
    {
        buffer.length = 0;
        lock (pool)
            if (pool.Count < PoolSize && !pool.Contains(buffer)) pool.Push(buffer);
    }

    public int Length => length;
    public ReadOnlySpan<byte> Written => bytes.AsSpan(0, length);
    /// <summary>The array behind <see cref="Written"/> (its first <see cref="Length"/> bytes).</summary>
    public byte[] Array => bytes;

    public void Clear() => length = 0;

    public void Advance(int count)
    {
        if (count < 0 || length + count > bytes.Length) throw new ArgumentOutOfRangeException(nameof(count));
        length += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return bytes.AsMemory(length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return bytes.AsSpan(length);
    }

    private void Ensure(int sizeHint)
    {
        int need = length + Math.Max(sizeHint, 1);
        if (need <= bytes.Length) return;
        var grown = new byte[Math.Max(need, bytes.Length * 2)];
        bytes.AsSpan(0, length).CopyTo(grown);
        bytes = grown;
    }
}
