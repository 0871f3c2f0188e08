/*
 * Follows a texture's pixels between managed memory, staged memory outside the managed heap and
 * the GPU. The first class fakes an upload by setting Native and NativeVersion, releases the
 * pixels and puts its own function in Texture2D.GpuReader to see when they are read back. That
 * function is static, so the cases that set it clear it in a finally block. The second class
 * decodes with stage: true and checks what makes the staged memory go, and it measures managed
 * allocations as well.
 */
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
        // Matching versions mark the GPU copy as current, which ReleasePixels needs before it lets
        // go. The version is taken after SetPixel so that it includes that change.
        t.NativeVersion = t.Version;
        return t;
    }

    [Fact]
    public void Uploaded_pixels_are_let_go_and_read_back_once_on_reading()
    {
        using var s = new HeadlessSession();
        int reads = 0;
        var gpu = new Color32[8];
        // Pixel (1, 1) of a texture 4 wide is index 1 × 4 + 1 = 5, the same pixel that Uploaded
        // sets.
        gpu[5] = new Color32(9, 8, 7, 6);
        Texture2D.GpuReader = _ => { reads++; return (Color32[])gpu.Clone(); };
        try
        {
            var t = Uploaded();
            t.ReleasePixels();
            Assert.False(t.HasPixels);
            Assert.Equal(new Color32(9, 8, 7, 6), t.GetPixel(1, 1));
            Assert.Equal(1, reads);
            // Reading back switched KeepPixels on by itself, so the next release does nothing and
            // the GPU is not read a second time.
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
        // Apply marks the pixels as changed, so the GPU copy is out of date and letting go would
        // lose the change.
        changed.Apply();
        changed.ReleasePixels();
        Assert.True(changed.HasPixels);

        // Without an upload the managed pixels are the only copy.
        var fresh = new Texture2D(2, 2);
        fresh.ReleasePixels();
        Assert.True(fresh.HasPixels);
    }

    [Fact]
    public void Pixels_only_on_the_GPU_are_not_read_off_the_main_thread()
    {
        using var s = new HeadlessSession();
        // A working reader is in place, so the exception below comes from the wrong thread and not
        // from the lack of a reader.
        Texture2D.GpuReader = _ => new Color32[8];
        try
        {
            var t = Uploaded();
            t.ReleasePixels();
            Exception? e = null;
            // The exception is caught inside the thread, where an unhandled one would end the
            // process. Join makes sure e is set before it is checked.
            var other = new Thread(() => e = Record.Exception(() => t.Pixels));
            other.Start();
            other.Join();
            Assert.IsType<InvalidOperationException>(e);
            Assert.False(t.HasPixels);
        }
        finally { Texture2D.GpuReader = null; }
    }
}

/// <summary>A picture decoded while a window draws: its pixels wait outside the managed heap until uploaded.</summary>
public sealed unsafe class StagedPixelsTests
{
    private static byte[] Png(int w, int h)
    {
        var px = new Color32[w * h];
        // Red holds the low byte of the index and green the next one, so misplaced pixels show.
        // Alpha varies from 253 to 255 and is thereby compared too.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)i, (byte)(i >> 8), (byte)(i * 7), (byte)(255 - i % 3));
        return new Texture2D(w, h, px).EncodeToPng();
    }

    [Fact]
    public void A_staged_picture_costs_no_managed_pixels_and_reads_as_the_same_pixels()
    {
        var png = Png(512, 256);
        var plain = ImageCodec.Decode(png, stage: false)!;
        ImageCodec.Decode(png, stage: true); // the codec's first use is not counted
        // The counter covers this thread only, so allocations made by tests running elsewhere do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var staged = ImageCodec.Decode(png, stage: true)!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The pixels take 512 × 256 × 4 = 524288 bytes. An eighth, 65536, leaves room for small
        // decoder objects but not for a managed pixel array.
        Assert.True(allocated < 512 * 256 * 4 / 8, $"{allocated} managed bytes for a staged picture");
        Assert.True(staged.StagedPixels != null);
        Assert.True(staged.HasPixels);
        Assert.Equal(plain.Pixels, staged.Pixels); // read: taken into managed pixels
        Assert.True(staged.StagedPixels == null);
    }

    [Fact]
    public void Staged_pixels_go_once_uploaded_and_give_way_to_pixels_set_over_them()
    {
        var png = Png(8, 4);
        var uploaded = ImageCodec.Decode(png, stage: true)!;
        uploaded.Native = new object(); // as the window backend leaves it
        uploaded.NativeVersion = uploaded.Version;
        uploaded.ReleasePixels();
        Assert.False(uploaded.HasPixels);
        Assert.True(uploaded.StagedPixels == null);

        var set = ImageCodec.Decode(png, stage: true)!;
        // 32 is the full 8 × 4 picture, and index 3 is pixel (3, 0).
        var mine = new Color32[32];
        mine[3] = new Color32(1, 2, 3, 4);
        set.SetPixels(mine);
        Assert.True(set.StagedPixels == null);
        Assert.Equal(new Color32(1, 2, 3, 4), set.GetPixel(3, 0));

        var resized = ImageCodec.Decode(png, stage: true)!;
        // The staged 8 × 4 pixels do not fit the new size, so they are dropped and 2 × 2 = 4
        // pixels take their place.
        resized.Reinitialize(2, 2);
        Assert.True(resized.StagedPixels == null);
        Assert.Equal(4, resized.Pixels.Length);
    }

    [Fact]
    public void A_texture_made_of_given_pixels_makes_no_cleared_copy_first()
    {
        var px = new Color32[1024 * 512];
        new Texture2D(1, 1, [default]); // the type's first use is not counted
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = new Texture2D(1024, 512, px);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(px, t.Pixels);
        // The pixels are 2 MB, so even one cleared array of that size would far exceed 1024 bytes.
        // Assert.Same shows that the texture uses the given array itself.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated besides the given pixels");
    }
}
