using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport;

namespace Kuon.Engine.Tests.UI;

/// <summary>The face each character is drawn in, on the fonts the machine has (fonts-ipafont-gothic, fonts-noto-cjk).</summary>
public sealed class FontFallbackTests
{
    private const string Gothic = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    private const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    public FontFallbackTests()
    {
        Assert.True(File.Exists(Gothic) && File.Exists(Noto), "these tests need fonts-ipafont-gothic and fonts-noto-cjk (./test.sh installs them)");
        Assert.Equal(Gothic, Font.Default.Source);
    }

    [Theory]
    [InlineData('V', "ipagp.ttf", 'V')]          // Latin in the proportional face
    [InlineData('\u00E1', "ipagp.ttf", '\u00E1')]
    [InlineData('7', "ipag.ttf", '7')]          // figures keep their fixed width
    [InlineData('あ', "ipag.ttf", 'あ')]          // Japanese in the app's own face
    [InlineData('日', "ipag.ttf", '日')]
    [InlineData(0x20BB7, "NotoSansCJK-Regular.ttc", 0x20BB7)] // an ideograph IPA Gothic lacks: the next font that has it
    [InlineData(0x10FFFD, "ipag.ttf", FontFallback.MissingBox)] // no font has it: a box
    public void Each_character_is_drawn_in_the_first_face_that_has_it(int cp, string face, int drawn)
    {
        var (f, c) = FontFallback.Resolve(Font.Default, cp);
        Assert.Equal(face, Path.GetFileName(f.Source));
        Assert.Equal(drawn, c);
        Assert.NotNull(f.Glyph(c, 24)); // and it has a picture
    }

    [Fact]
    public void Latin_is_proportional_and_a_missing_character_takes_room_and_draws()
    {
        using var s = new HeadlessSession();
        var go = GameObject.CreateUI("Canvas");
        go.AddComponent<Canvas>();
        var text = GameObject.CreateUI("Text", go.Transform).AddComponent<Text>(t => { t.FontSize = 40; t.Value = "Velmo 𠮷"; });
        text.RectTransform!.SizeDelta = new System.Numerics.Vector2(700, 100);
        s.Step();
        var glyphs = s.Backend.LastFrame.Where(d => d.Kind == DrawKind.Glyph).ToList();
        Assert.Equal(6, glyphs.Count); // five letters and the ideograph, none dropped
        // a fixed-width face gives "l" the room of "m"
        float l = glyphs[3].P0.X - glyphs[2].P0.X, m = glyphs[4].P0.X - glyphs[3].P0.X;
        Assert.True(l < m * 0.6f, $"l {l}, m {m}");
        Assert.Equal("NotoSansCJK-Regular.ttc", Path.GetFileName(glyphs[5].Font!.Source));
    }

    [Fact]
    public void A_collection_gives_its_first_face_and_a_damaged_one_nothing()
    {
        var bytes = File.ReadAllBytes(Noto);
        var face = FontCollection.FirstFace(bytes);
        Assert.NotNull(face);
        Assert.Null(FontLocator.Problem(face!, requireJapanese: true));
        var cut = bytes.AsSpan(0, 4096).ToArray();
        Assert.Null(FontCollection.FirstFace(cut));
    }
    [Fact]
    public void A_face_read_in_place_holds_the_same_tables_as_its_copy()
    {
        var copy = FontCollection.FirstFace(File.ReadAllBytes(Noto))!;
        var mapped = FontFile.Open(Noto, firstFace: true)!;
        var tables = Tables(copy);
        Assert.Equal(tables.Keys, Tables(mapped.Span).Keys);
        foreach (var (tag, bytes) in Tables(mapped.Span)) Assert.True(bytes.SequenceEqual(tables[tag]), tag + " differs");
        Assert.Null(FontLocator.Problem(mapped, requireJapanese: true));
        GC.KeepAlive(mapped);
        // a single font is its file as it is; its span is a bare pointer, so the file must outlive the comparison
        var single = FontFile.Open(Gothic, firstFace: true)!;
        var onDisk = File.ReadAllBytes(Gothic);
        Assert.True(single.Span.SequenceEqual(onDisk));
        GC.KeepAlive(single);
    }

    [Fact]
    public void A_collection_cut_short_on_disk_gives_no_face()
    {
        var cut = Path.GetTempFileName();
        try
        {
            using (var src = File.OpenRead(Noto))
            using (var dst = File.Create(cut))
            {
                var head = new byte[4096];
                src.ReadExactly(head);
                dst.Write(head);
            }
            Assert.Null(FontFile.Open(cut, firstFace: true));
            Assert.Null(Font.LoadFace(cut));
        }
        finally { File.Delete(cut); }
    }

    // tag -> contents of each table a font's directory lists
    private static Dictionary<string, byte[]> Tables(ReadOnlySpan<byte> font)
    {
        var tables = new Dictionary<string, byte[]>();
        int count = font[4] << 8 | font[5];
        for (int i = 0; i < count; i++)
        {
            var rec = font.Slice(12 + 16 * i, 16);
            int offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            tables[System.Text.Encoding.ASCII.GetString(rec[..4])] = font.Slice(offset, length).ToArray();
        }
        return tables;
    }
}
