using Kuon.Engine.Content;

namespace Kuon.Tests.Closet.Outfit;

/// <summary>A test that writes JPEG icons; reported as skipped while the picture codec cannot write JPEG.</summary>
public sealed class JpegFactAttribute : FactAttribute
{
    public JpegFactAttribute()
    {
        if (!JpegCodec.CanWrite) Skip = "the picture codec writes no JPEG here";
    }
}

/// <summary>A table of cases that writes JPEG icons; skipped while the picture codec cannot write JPEG.</summary>
public sealed class JpegTheoryAttribute : TheoryAttribute
{
    public JpegTheoryAttribute()
    {
        if (!JpegCodec.CanWrite) Skip = "the picture codec writes no JPEG here";
    }
}

/// <summary>A window test that writes JPEG icons; skipped without a display or while the codec cannot write JPEG.</summary>
public sealed class JpegWindowFactAttribute : FactAttribute
{
    public JpegWindowFactAttribute()
    {
        if (Kuon.Tests.Window.WindowApp.Missing is { } missing) Skip = missing + ": no display for the window test";
        else if (!JpegCodec.CanWrite) Skip = "the picture codec writes no JPEG here";
    }
}

internal static class JpegCodec
{
    public static readonly bool CanWrite = Probe();

    private static bool Probe()
    {
        try { return new Texture2D(2, 2).EncodeToJpg().Length > 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { return false; }
    }
}
