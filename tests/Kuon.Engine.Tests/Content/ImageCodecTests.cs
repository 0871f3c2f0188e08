/*
 * Encodes made-up pictures to PNG and JPEG and decodes them again, expecting equal pixels from PNG
 * and a small mean error from JPEG. Sample builds the picture and MeanError measures the distance.
 * The remaining cases feed in bytes that are no picture, a cut file, sizes that do not fit and
 * parallel calls. Bad input is answered with null, false or an empty array, not with an exception.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Engine.Tests.Content;

public class ImageCodecTests
{
    /// <summary>A photo-like picture: smooth gradients, a hard-edged square and a few translucent pixels.</summary>
    private static Texture2D Sample(int w, int h, bool translucent)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Both bounds are exclusive: at 37 × 23 the square covers x 10 to 17 and y 6 to
                // 10.
                bool square = x > w / 4 && x < w / 2 && y > h / 4 && y < h / 2;
                // Alpha runs 0, 7, 14 and so on down the diagonal. Pixel (0, 0) is fully
                // transparent but has a blue of 128, so colour under zero alpha must survive as
                // well.
                byte a = translucent && x == y ? (byte)(x * 7 % 256) : (byte)255;
                // Dividing by w, h and w + h keeps each channel below 256, so the byte casts do
                // not wrap.
                px[y * w + x] = square ? new Color32(250, 250, 245, a) : new Color32((byte)(255 * x / w), (byte)(255 * y / h), (byte)(128 + 100 * (x + y) / (w + h)), a);
            }
        return new Texture2D(w, h, px);
    }

    /// <summary>
    /// Average difference per colour channel, on the scale of 0 to 255. Alpha is left out, and b
    /// needs at least as many pixels as a.
    /// </summary>
    private static double MeanError(Texture2D a, Texture2D b)
    {
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
        {
            var p = a.Pixels[i]; var q = b.Pixels[i];
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
        }
        return sum / (a.Pixels.Length * 3.0);
    }

    [Fact]
    public void A_png_reads_back_exactly_alpha_included()
    {
        var picture = Sample(37, 23, translucent: true);
        var png = picture.EncodeToPng();
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        var back = Texture2D.Decode(png)!;
        Assert.Equal((37, 23), (back.Width, back.Height));
        Assert.Equal(picture.Pixels, back.Pixels);
    }

    /// <summary>
    /// Neither 538 nor 17 is a multiple of 8, so the last JPEG blocks are only partly covered by
    /// the picture.
    /// </summary>
    [Theory]
    [InlineData(538, 538)]
    [InlineData(64, 17)]
    public void A_quality_100_jpeg_reads_back_within_two_levels_on_average(int w, int h)
    {
        var picture = Sample(w, h, translucent: false);
        var jpeg = picture.EncodeToJpg();
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        var back = Texture2D.Decode(jpeg, ".jpg")!;
        Assert.Equal((w, h), (back.Width, back.Height));
        Assert.True(MeanError(picture, back) <= 2, $"mean error {MeanError(picture, back):F2} of 255");
        // JPEG stores no alpha, so the decoder has to fill in opaque pixels.
        Assert.All(back.Pixels, p => Assert.Equal(255, p.A));
        // a lower quality is smaller and rougher: the quality given is the one used
        var rough = picture.EncodeToJpg(30);
        Assert.True(rough.Length < jpeg.Length);
        Assert.True(MeanError(picture, Texture2D.Decode(rough)!) > MeanError(picture, back));
    }

    public static TheoryData<string, byte[]> NotPictures => new()
    {
        { "empty", [] },
        { "text", "not a picture at all"u8.ToArray() },
        { "a PNG signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "a JPEG start only", [0xFF, 0xD8, 0xFF] },
    };

    [Theory, MemberData(nameof(NotPictures))]
    public void Bytes_that_are_no_picture_give_none(string what, byte[] data)
    {
        Assert.True(Texture2D.Decode(data) == null, what);
        Assert.False(ImageCodec.TryDecode(data, out _, out _, out _), what);
    }

    [Fact]
    public void A_picture_cut_short_shows_what_arrived_and_keeps_its_size()
    {
        var jpeg = Sample(96, 96, translucent: false).EncodeToJpg();
        // The size stands in the header ahead of the image data, so losing the last third of the
        // bytes does not lose it.
        var back = Texture2D.Decode(jpeg[..(jpeg.Length * 2 / 3)]);
        Assert.NotNull(back);
        Assert.Equal((96, 96), (back!.Width, back.Height));
    }

    [Fact]
    public void Pixels_that_do_not_match_the_size_encode_to_nothing()
    {
        // 4 × 4 needs 16 pixels and gets 15. In the next line the empty array does match 0 × 4,
        // but a zero side is refused too.
        Assert.Empty(ImageCodec.EncodePng(4, 4, new Color32[15]));
        Assert.Empty(ImageCodec.EncodeJpeg(0, 4, []));
    }

    [Fact]
    public void Pictures_decode_side_by_side_on_worker_threads()
    {
        var jpeg = Sample(320, 180, translucent: false).EncodeToJpg();
        var reference = Texture2D.Decode(jpeg)!.Pixels;
        var results = new Color32[8][];
        // Eight decodes of the same bytes must each equal the one made alone beforehand; decoder
        // state shared between threads would show as differing pixels.
        Parallel.For(0, results.Length, i => results[i] = ImageCodec.Decode(jpeg)!.Pixels);
        Assert.All(results, r => Assert.Equal(reference, r));
    }
}
