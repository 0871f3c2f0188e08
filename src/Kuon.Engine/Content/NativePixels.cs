using System.Runtime.InteropServices;
using Kuon.Engine.Core;

namespace Kuon.Engine.Content;

/// <summary>
/// A decoded picture's pixels outside the managed heap, waiting for the window to upload them. A picture of
/// megabytes decoded into a managed array leaves that array behind as garbage once uploaded, and the collector
/// keeps the memory long after; native memory is given back the moment the upload is done.
/// </summary>
internal sealed unsafe class NativePixels : IDisposable
{
    public Color32* Pointer { get; private set; }
    public int Count { get; }

    public NativePixels(int count)
    {
        Count = count;
        Pointer = (Color32*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color32));
    }

    public Span<Color32> Span => new(Pointer, Count);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // a picture dropped before it was ever drawn
    ~NativePixels() => Free();

    private void Free()
    {
        if (Pointer == null) return;
        NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
