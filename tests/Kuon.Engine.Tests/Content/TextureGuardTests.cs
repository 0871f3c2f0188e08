/*
 * Writes picture files into a temporary content folder and checks that loading gives a texture, or
 * null and one error line naming the file. The constructor redirects Assets.ContentRoot and
 * Console.Error, which are static, and Dispose puts them back and clears the renderer limit.
 * Hand-built headers declare a size without holding the pixels, so 73 bytes can claim 16000 ×
 * 16000. Bytes turns the kind named in a Pictures row into the file's contents.
 */
using System.Buffers.Binary;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Content;

/// <summary>Pictures of the content: one whose header declares too many pixels is refused before decoding, one that cannot be decoded is named.</summary>
public class TextureGuardTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kuon-tex-").FullName;
    private readonly string oldContent;
    private readonly HeadlessSession session = new();
    private readonly StringWriter err = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer that was in
    /// place before err took over.
    /// </summary>
    private readonly TextWriter oldErr = Console.Error;

    public TextureGuardTests()
    {
        oldContent = Assets.ContentRoot;
        Assets.ContentRoot = dir;
        Console.SetError(err);
    }

    public void Dispose()
    {
        Console.SetError(oldErr);
        TextureGuard.RendererMaxSide = 0;
        // The session closes while the content root still points at dir; the folder is deleted
        // last, when the root no longer refers to it.
        session.Dispose();
        Assets.ContentRoot = oldContent;
        Directory.Delete(dir, true);
    }

    /// <summary>The PNG signature and an IHDR chunk declaring the size, then a scrap of data: what a 1 MB bomb starts with.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 8 bytes of signature, 25 of IHDR (length 4, type 4, data 13, checksum 4) and 40 more.
        // The checksum and the tail stay zero, so a 16 × 16 header passes the size limit but still
        // cannot be decoded.
        var b = new byte[8 + 25 + 40];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        // 13 is the length of the IHDR data alone. PNG numbers are big-endian, and the width comes
        // before the height.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)height);
        b[24] = 8; b[25] = 6; // 8 bits, RGBA
        return b;
    }

    /// <summary>A JPEG's start, an application segment, then a frame header declaring the size.</summary>
    private static byte[] JpegHeader(int width, int height)
    {
        // The segment length 6 counts its own two bytes and the four letters, and a reader must
        // skip by it to reach the frame header at 0xFF 0xC0. That header's length 0x11 is 17: 2
        // for itself, 1 for the precision, 4 for the size, 1 for the component count and 9 for the
        // components.
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x06, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0xFF, 0xC0, 0x00, 0x11, 8 };
        // JPEG puts the height first, high byte leading: 640 × 480 is written as 01 E0 02 80.
        b.AddRange([(byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3]);
        b.AddRange(new byte[9]);
        return b.ToArray();
    }

    private static byte[] RealPng(int w, int h) => new Texture2D(w, h).EncodeToPng();

    /// <summary>
    /// 8193 is one pixel past the limit, and each side is tried alone, so a check of the area or of
    /// one side would not do. 5000 passes the general limit of 8192 but not a renderer's 4096, so
    /// the smaller of the two counts.
    /// </summary>
    public static TheoryData<string, string, int, string?> Pictures => new()
    {
        // kind (png header, jpeg header, real png, garbage), file, renderer limit (0: none known), expected words
        { "png 16000x16000", "bomb.png", 0, "too large (16000 × 16000 pixels; at most 8192 a side)" },
        { "png 8193x1", "wide.png", 0, "too large (8193 × 1" },
        { "png 1x9000", "tall.png", 0, "too large (1 × 9000" },
        { "jpeg 9000x20", "bomb.jpg", 0, "too large (9000 × 20" },
        { "png 5000x10", "gpu.png", 4096, "too large (5000 × 10 pixels; at most 4096 a side)" },
        { "png 16x16", "broken.png", 0, "cannot be read" },
        { "garbage", "noise.png", 0, "cannot be read" },
        { "real 4x3", "fine.png", 0, null },
    };

    /// <summary>
    /// The last arm serves "real 4x3", but a misspelt kind would also end there and yield a good
    /// picture.
    /// </summary>
    private static byte[] Bytes(string kind) => kind switch
    {
        "png 16000x16000" => PngHeader(16000, 16000),
        "png 8193x1" => PngHeader(8193, 1),
        "png 1x9000" => PngHeader(1, 9000),
        "jpeg 9000x20" => JpegHeader(9000, 20),
        "png 5000x10" => PngHeader(5000, 10),
        "png 16x16" => PngHeader(16, 16),
        "garbage" => [1, 2, 3, 4, 5, 6, 7, 8, 9],
        _ => RealPng(4, 3),
    };

    [Theory, MemberData(nameof(Pictures))]
    public void A_picture_is_loaded_or_refused_in_one_line_naming_its_file(string kind, string file, int rendererMax, string? words)
    {
        // Must be set before the load, which checks the declared size against it.
        TextureGuard.RendererMaxSide = rendererMax;
        File.WriteAllBytes(Path.Combine(dir, file), Bytes(kind));
        // Content is asked for without its extension; the loader finds the .png or .jpg itself.
        var tex = Assets.Load<Texture2D>(Path.GetFileNameWithoutExtension(file));
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (words == null)
        {
            Assert.Equal((4, 3), (tex!.Width, tex.Height));
            Assert.Empty(lines);
            return;
        }
        Assert.Null(tex);
        var line = Assert.Single(lines);
        Assert.Contains(Path.Combine(dir, file), line);
        Assert.Contains(words, line);
        // The file is there, so a refusal must not read like a file that was not found.
        Assert.DoesNotContain("missing", line);

        Assert.Null(Assets.Load<Texture2D>(Path.GetFileNameWithoutExtension(file))); // asked for again: not said again
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_header_gives_the_declared_size_and_only_pictures_have_one()
    {
        Assert.True(TextureGuard.TryReadSize(PngHeader(16000, 12), out int w, out int h));
        Assert.Equal((16000, 12), (w, h));
        Assert.True(TextureGuard.TryReadSize(JpegHeader(640, 480), out w, out h));
        Assert.Equal((640, 480), (w, h));
        // A header written by the real encoder, so the reader is not tested against hand-built
        // bytes alone.
        Assert.True(TextureGuard.TryReadSize(RealPng(5, 7), out w, out h));
        Assert.Equal((5, 7), (w, h));
        Assert.False(TextureGuard.TryReadSize([0xFF, 0xD8, 0xFF], out _, out _)); // cut short
        Assert.False(TextureGuard.TryReadSize("not a picture at all, only text"u8, out _, out _));
        Assert.Null(Texture2D.Decode(PngHeader(20000, 20000))); // any caller of the decoder is refused too
    }

    [Fact]
    public void A_model_with_an_oversized_texture_beside_it_loads_and_names_the_picture()
    {
        var model = ModelSamplesFile();
        // Replaces the good 2 × 2 picture that ModelSamplesFile has just written, so this has to
        // stand after that call and before the load.
        File.WriteAllBytes(Path.Combine(dir, "fig_0.png"), PngHeader(16000, 16000));
        var asset = ModelAsset.LoadFile(model);
        Assert.NotNull(asset);
        Assert.Contains("fig_0.png is too large", err.ToString());
    }

    /// <summary>
    /// Saves a sample figure as a model file in dir, with its textures renamed to fig_0.png and so
    /// on and a small real picture written for each. Every texture is good at this point; a case
    /// then spoils the one it needs.
    /// </summary>
    private string ModelSamplesFile()
    {
        var (d, _) = Kuon.TestSupport.Drawing.ModelSamples.Figure();
        for (int i = 0; i < d.Textures.Count; i++)
        {
            d.Textures[i] = $"fig_{i}.png";
            File.WriteAllBytes(Path.Combine(dir, d.Textures[i]), RealPng(2, 2));
        }
        var file = Path.Combine(dir, "fig" + ModelAsset.Extension);
        File.WriteAllText(file, d.ToJson());
        return file;
    }
}
