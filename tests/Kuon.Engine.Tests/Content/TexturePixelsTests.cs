using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Content;

/// <summary>A picture's pixels after it reached the GPU: let go, and read back once when something reads them.</summary>
public sealed class TexturePixelsTests
{
    private static Texture2D Uploaded(bool keep = false)
    {
        var t = new Texture2D(4, 2) { KeepPixels = keep };
        t.SetPixel(1, 1, new Color32(9, 8, 7, 6));
        t.Native = new object(); // as the window backend leaves it
        t.NativeVersion = t.Version;
        return t;
    }

    [Fact]
    public void Uploaded_pixels_are_let_go_and_read_back_once_on_reading()
    {
        using var s = new HeadlessSession();
        int reads = 0;
        var gpu = new Color32[8];
        gpu[5] = new Color32(9, 8, 7, 6);
        Texture2D.GpuReader = _ => { reads++; return (Color32[])gpu.Clone(); };
        try
        {
            var t = Uploaded();
            t.ReleasePixels();
            Assert.False(t.HasPixels);
            Assert.Equal(new Color32(9, 8, 7, 6), t.GetPixel(1, 1));
            Assert.Equal(1, reads);
            Assert.True(t.KeepPixels);
            t.ReleasePixels(); // once read back, kept
            Assert.True(t.HasPixels);
            t.GetPixel(0, 0);
            Assert.Equal(1, reads);
        }
        finally { Texture2D.GpuReader = null; }
    }

    [Fact]
    public void Pixels_kept_by_request_changed_since_upload_or_never_uploaded_stay()
    {
        var kept = Uploaded(keep: true);
        kept.ReleasePixels();
        Assert.True(kept.HasPixels);

        var changed = Uploaded();
        changed.Apply();
        changed.ReleasePixels();
        Assert.True(changed.HasPixels);

        var fresh = new Texture2D(2, 2);
        fresh.ReleasePixels();
        Assert.True(fresh.HasPixels);
    }

    [Fact]
    public void Pixels_only_on_the_GPU_are_not_read_off_the_main_thread()
    {
        using var s = new HeadlessSession();
        Texture2D.GpuReader = _ => new Color32[8];
        try
        {
            var t = Uploaded();
            t.ReleasePixels();
            Exception? e = null;
            var other = new Thread(() => e = Record.Exception(() => t.Pixels));
            other.Start();
            other.Join();
            Assert.IsType<InvalidOperationException>(e);
            Assert.False(t.HasPixels);
        }
        finally { Texture2D.GpuReader = null; }
    }
}
