/*
 * Checks the bilinear and point scaling of TextureScale, blocking and asynchronous, against a
 * plain single-threaded Reference and against values worked out by hand. Scaling changes a texture
 * in place, so each run gets its own copy from Picture. An asynchronous scale returns a handle
 * that SpinUntil polls, and the texture is compared only after IsComplete has returned true.
 * PlanParts is checked separately for the way it divides the rows among the processors.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public sealed class TextureScaleTests
{
    /// <summary>
    /// Equal arguments give equal pixels because the generator is seeded, so repeated calls serve
    /// as copies of one picture.
    /// </summary>
    private static Texture2D Picture(int w, int h, int seed)
    {
        var rnd = new Random(seed);
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256));
        return new Texture2D(w, h, px);
    }

    /// <summary>The sampling written out plainly, one pixel at a time.</summary>
    private static Color32[] Reference(Texture2D src, int nw, int nh, bool bilinear)
    {
        int w = src.Width, h = src.Height;
        var c = src.Pixels.Select(p => p.ToColor()).ToArray();
        var result = new Color32[nw * nh];
        static float L(float a, float b, float t) => a + (b - a) * t;
        static Color Lerp(Color a, Color b, float t) => new(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
        // Bilinear spreads the new columns over the w - 1 gaps between source columns, point
        // sampling over all w columns: 1024 to 256 gives about 3.996 and 4. The results are
        // compared exactly, so even the order of these float operations matters. The bilinear
        // branch needs a source at least 2 pixels wide and high.
        float rx = bilinear ? 1f / (nw / (float)(w - 1)) : w / (float)nw;
        float ry = bilinear ? 1f / (nh / (float)(h - 1)) : h / (float)nh;
        for (int y = 0; y < nh; y++)
        for (int x = 0; x < nw; x++)
        {
            Color v;
            if (bilinear)
            {
                // The largest x is nw - 1, which keeps x * rx below w - 1, so the neighbour at xf
                // + 1 is still inside the row; the same holds for yf + 1.
                int yf = (int)MathF.Floor(y * ry), xf = (int)MathF.Floor(x * rx);
                var top = Lerp(c[yf * w + xf], c[yf * w + xf + 1], x * rx - xf);
                var bottom = Lerp(c[(yf + 1) * w + xf], c[(yf + 1) * w + xf + 1], x * rx - xf);
                v = Lerp(top, bottom, y * ry - yf);
            }
            else v = c[(int)((int)(ry * y) * w + rx * x)];
            result[y * nw + x] = v.ToColor32();
        }
        return result;
    }

    public static TheoryData<int, int, int, int, bool, int> Cases => new()
    {
        { 1024, 768, 256, 256, true, 8 },   // album thumbnail on eight processors
        { 640, 480, 256, 256, false, 8 },
        { 300, 400, 178, 224, true, 1 },    // outfit icon on one processor
        { 100, 60, 40, 5, true, 8 },        // fewer rows than processors
        { 7, 5, 20, 13, false, 3 },         // growing, with a remainder for the last part
        { 9, 9, 9, 9, true, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Blocking_and_asynchronous_scales_match_the_reference(int w, int h, int nw, int nh, bool bilinear, int processors)
    {
        using var s = new HeadlessSession();
        // Decides how many parts the rows are split into; the pixels must come out the same for
        // each count.
        TextureScale.ProcessorCount = processors;
        var expected = Reference(Picture(w, h, w + h), nw, nh, bilinear);

        var blocking = Picture(w, h, w + h);
        if (bilinear) TextureScale.Bilinear(blocking, nw, nh);
        else TextureScale.Point(blocking, nw, nh);
        Assert.Equal((nw, nh), (blocking.Width, blocking.Height));
        Assert.Equal(expected, blocking.Pixels);

        var later = Picture(w, h, w + h);
        // Taken before the scale starts, to show afterwards that the change of pixels also raised
        // the version.
        int version = later.Version;
        var handle = bilinear ? TextureScale.BilinearAsync(later, nw, nh) : TextureScale.PointAsync(later, nw, nh);
        Assert.True(SpinUntil(handle.IsComplete));
        Assert.True(later.Version > version);
        Assert.Equal((nw, nh), (later.Width, later.Height));
        Assert.Equal(expected, later.Pixels);
        // Asking a finished handle again still gives true.
        Assert.True(handle.IsComplete());
    }

    private static bool SpinUntil(Func<bool> done)
    {
        // The limit turns a scale that never finishes into a failed assertion instead of a hanging
        // run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Theory]
    [InlineData(256, 8, new[] { 0, 32, 64, 96, 128, 160, 192, 224, 256 })] // 7 threads of 32 rows, the caller the last 32
    [InlineData(5, 8, new[] { 0, 1, 2, 3, 4, 5 })]                          // one part per row
    [InlineData(10, 1, new[] { 0, 10 })]                                    // all on the calling thread
    [InlineData(10, 3, new[] { 0, 3, 6, 10 })]                              // the caller takes the remainder
    public void RowsAreSplitOverTheProcessors(int newHeight, int processors, int[] bounds)
    {
        // For 10 rows on 3 processors each part gets 10 / 3 = 3 rows and the last one runs from 6
        // to 10. With 5 rows on 8 processors there are only five parts, so none is empty.
        var plan = TextureScale.PlanParts(newHeight, processors);
        // Neighbouring parts share a bound: all bounds but the last are starts, all but the first
        // are ends, and an end is exclusive.
        Assert.Equal(bounds[..^1], plan.Select(p => p.start));
        Assert.Equal(bounds[1..], plan.Select(p => p.end));
    }

    [Fact]
    public void Known_values_of_both_samplings()
    {
        using var s = new HeadlessSession();
        var black = new Color32(0, 0, 0);
        var white = new Color32(255, 255, 255);
        var tex = new Texture2D(2, 2, [black, white, white, black]);
        TextureScale.Bilinear(tex, 4, 4);
        // Growing from 2 to 4 moves 0.25 source pixels per step, so the row is 0, 63.75, 127.5 and
        // 191.25 before rounding. Full white is not reached.
        Assert.Equal([0, 64, 128, 191], Enumerable.Range(0, 4).Select(x => (int)tex.GetPixel(x, 0).R));
        // Row 2 lies at 2 * 0.25 = 0.5, halfway between black and white.
        Assert.Equal(128, tex.GetPixel(0, 2).R);
        Assert.Equal(128, tex.GetPixel(2, 2).R); // the middle of the checker

        var point = new Texture2D(2, 2, [black, white, white, black]);
        TextureScale.Point(point, 4, 4);
        // Each source pixel is doubled both ways: rows 0 and 1 repeat the first source row, rows 2
        // and 3 the second.
        Assert.Equal([black, black, white, white], Enumerable.Range(0, 4).Select(x => point.GetPixel(x, 1)));
        Assert.Equal([white, white, black, black], Enumerable.Range(0, 4).Select(x => point.GetPixel(x, 2)));
    }

    [Theory]
    [InlineData(1, 4, 3, 8)]
    [InlineData(4, 1, 8, 3)]
    [InlineData(1, 1, 5, 5)]
    public void One_pixel_wide_or_high_sources_stretch(int w, int h, int nw, int nh)
    {
        using var s = new HeadlessSession();
        var src = Picture(w, h, 3);
        var tex = Picture(w, h, 3);
        TextureScale.Bilinear(tex, nw, nh);
        Assert.Equal((nw, nh), (tex.Width, tex.Height));
        // With a single source column there is no right-hand neighbour to blend with, so each
        // output row must have one colour throughout; a single source row does the same for the
        // columns.
        if (w == 1)
            for (int y = 0; y < nh; y++)
                Assert.Single(Enumerable.Range(0, nw).Select(x => tex.GetPixel(x, y)).Distinct());
        if (h == 1)
            for (int x = 0; x < nw; x++)
                Assert.Single(Enumerable.Range(0, nh).Select(y => tex.GetPixel(x, y)).Distinct());
        Assert.Equal(src.GetPixel(0, 0), tex.GetPixel(0, 0));

        var later = Picture(w, h, 3);
        Assert.True(SpinUntil(TextureScale.BilinearAsync(later, nw, nh).IsComplete));
        // The asynchronous path has to handle these thin sources exactly as the blocking one does.
        Assert.Equal(tex.Pixels, later.Pixels);
    }

    [Fact]
    public void A_handle_whose_texture_was_destroyed_is_complete_at_once_and_leaves_it_alone()
    {
        using var s = new HeadlessSession();
        var tex = Picture(640, 480, 1);
        var handle = TextureScale.BilinearAsync(tex, 256, 256);
        tex.Destroy();
        // True here means there is nothing left to wait for, not that the texture was scaled.
        Assert.True(handle.IsComplete());
        // Gives work that is still running time to end, so that a late write to the texture would
        // show in the size checked below.
        Thread.Sleep(50);
        Assert.True(handle.IsComplete());
        Assert.Equal((640, 480), (tex.Width, tex.Height));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-1, 5)]
    public void A_new_size_that_is_not_positive_is_refused_before_anything_changes(int nw, int nh)
    {
        using var s = new HeadlessSession();
        var tex = Picture(4, 4, 2);
        var before = tex.Pixels.ToArray();
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureScale.Bilinear(tex, nw, nh));
        // The exception comes from the call itself, before a handle is returned, so a caller need
        // not poll to learn of a bad size.
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureScale.PointAsync(tex, nw, nh));
        Assert.Equal(before, tex.Pixels);
    }
}
