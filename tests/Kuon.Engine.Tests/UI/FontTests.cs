/*
 * Checks which glyphs get rasterized, how long they and their pages live, and which font file the
 * locator accepts. The atlas tests set the engine's frame counter by hand, draw, and then compare
 * RasterizedCount, PageCount and the pages themselves; an unchanged count proves that a glyph was
 * reused. The locator tests read what was written to standard error. Frame counter, console, log
 * switch and KUON_FONT are shared by the whole process, so each is put back after use.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.UI;

/// <summary>The glyph pages and the choice of font, on the Japanese font the machine has (fonts-ipafont-gothic).</summary>
public sealed class FontTests : IDisposable
{
    private const string Gothic = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    private readonly string dir = Directory.CreateTempSubdirectory("kuon-font-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the values from before the
    /// test changed anything.
    /// </summary>
    private readonly string? oldSetting = Environment.GetEnvironmentVariable("KUON_FONT");
    private readonly bool logWas = Debug.Enabled;
    private readonly TextWriter oldErr = Console.Error;
    private readonly StringWriter err = new();

    public FontTests()
    {
        // Checked before the log and console are switched, because Dispose does not run for an
        // instance whose constructor threw.
        Assert.True(File.Exists(Gothic), "the font tests need fonts-ipafont-gothic (./test.sh installs it)");
        // With the log off, err receives only what is written regardless of the log setting.
        Debug.Enabled = false;
        Console.SetError(err);
    }

    public void Dispose()
    {
        Console.SetError(oldErr);
        Debug.Enabled = logWas;
        Environment.SetEnvironmentVariable("KUON_FONT", oldSetting);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Consecutive code points from U+4E00; Kanji(1600) ends at U+543F, so U+6F22 used below is
    /// still a new character.
    /// </summary>
    private static IEnumerable<int> Kanji(int n) => Enumerable.Range(0x4E00, n);

    [Fact]
    public void A_new_character_makes_only_its_own_glyph_and_a_full_page_opens_the_next()
    {
        using var font = Font.Load(Gothic);
        foreach (var cp in Kanji(1600)) font.Glyph(cp, 27);
        var first = font.Glyph(0x4E00, 27)!.Value;
        int made = font.RasterizedCount, pages = font.PageCount;
        Assert.True(pages > 1, $"1,600 glyphs of 27 px fit one page of {Font.PageSize} px?");

        font.Glyph(0x6F22, 27);
        Assert.Equal(made + 1, font.RasterizedCount);
        Assert.Equal(first, font.Glyph(0x4E00, 27)); // glyphs already made keep their place
        Assert.Equal(made + 1, font.RasterizedCount);
        // The extra glyph may fit the last page or open one more, so both counts are right.
        Assert.InRange(font.PageCount, pages, pages + 1);
    }

    [Fact]
    public void A_glyph_is_made_at_the_size_it_is_drawn()
    {
        using var font = Font.Load(Gothic);
        var body = font.Glyph('ク', 27)!.Value;
        var title = font.Glyph('ク', 90)!.Value;
        Assert.Equal(27, body.PixelSize);
        Assert.Equal(90, title.PixelSize);
        Assert.Same(body.Page, title.Page); // sizes share the pages
        // The sizes differ by 90 / 27, about 3.33; the range leaves room for rounding to whole
        // pixels.
        Assert.InRange(title.Source.Height / body.Source.Height, 2.8f, 3.6f);
        Assert.Null(font.Glyph(' ', 27)); // a space has no picture
        Assert.Equal(Font.BaseSize, font.GetGlyph('ク').Advance, 1); // layout keeps its own size
    }

    // the atlas counts frames by the engine's frame counter
    private static void AtFrame(long frame) => Time.FrameCount = frame;

    [Fact]
    public void Every_size_drawn_in_a_frame_is_kept_and_the_sizes_share_a_page()
    {
        long was = Time.FrameCount;
        try
        {
            using var font = Font.Load(Gothic);
            AtFrame(1);
            // Forty sizes, 10 to 49, with two characters each.
            for (int size = 10; size < 50; size++) { font.Glyph('あ', size); font.Glyph('ク', size); }
            int made = font.RasterizedCount;
            Assert.Equal(40, font.PixelSizes.Count);
            Assert.Equal(1, font.PageCount); // a new size costs its glyphs, not a page
            // Frames 2 to 4 draw the same set again; if any size had been dropped in between, the
            // rasterized count would rise.
            for (int frame = 2; frame < 5; frame++)
            {
                AtFrame(frame);
                for (int size = 10; size < 50; size++) { font.Glyph('あ', size); font.Glyph('ク', size); }
            }
            Assert.Equal(made, font.RasterizedCount);
        }
        finally { AtFrame(was); }
    }

    /// <summary>
    /// Size 90 is drawn only in frame 1. At frame 1 + KeepFrames its age equals the limit and it
    /// stays; one frame later it goes. Size 20 is drawn each time, which keeps the shared page
    /// alive.
    /// </summary>
    [Fact]
    public void A_size_unused_for_long_is_dropped_and_an_empty_page_given_up()
    {
        long was = Time.FrameCount;
        try
        {
            using var font = Font.Load(Gothic);
            AtFrame(1);
            font.Glyph('あ', 20);
            font.Glyph('あ', 90);
            var page = font.Glyph('あ', 20)!.Value.Page;
            AtFrame(1 + GlyphAtlas.KeepFrames);
            font.Glyph('あ', 20);
            Assert.Contains(90, font.PixelSizes); // unused for exactly the frames kept
            AtFrame(2 + GlyphAtlas.KeepFrames);
            font.Glyph('あ', 20);
            Assert.Equal([20], font.PixelSizes);
            Assert.False(page.IsDestroyed);

            // Size 20 was last drawn at frame 2 + KeepFrames, so it is now 8 + 2 * KeepFrames
            // frames old. With it gone the page is empty and is destroyed, and the new glyph's
            // page is the only one.
            AtFrame(10 + 3 * GlyphAtlas.KeepFrames);
            font.Glyph('い', 30);
            Assert.True(page.IsDestroyed);
            Assert.Equal(1, font.PageCount);
        }
        finally { AtFrame(was); }
    }

    /// <summary>
    /// MaxPages is a limit that one frame may exceed: pages drawn from in the current frame stay,
    /// and the surplus goes once a later frame draws.
    /// </summary>
    [Fact]
    public void Full_pages_give_up_the_one_unused_longest_but_never_one_drawn_from_in_this_frame()
    {
        long was = Time.FrameCount;
        try
        {
            using var font = Font.Load(Gothic);
            AtFrame(1);
            var first = font.Glyph(0x4E00, 120)!.Value.Page;
            // one frame drawing more large glyphs than the kept pages hold: nothing of it is dropped
            foreach (var cp in Kanji(40 * GlyphAtlas.MaxPages)) font.Glyph(cp, 120);
            int made = font.RasterizedCount;
            Assert.True(font.PageCount > GlyphAtlas.MaxPages);
            // A second pass in the same frame must find each glyph still there, including those on
            // the oldest page.
            foreach (var cp in Kanji(40 * GlyphAtlas.MaxPages)) font.Glyph(cp, 120);
            Assert.Equal(made, font.RasterizedCount);
            Assert.False(first.IsDestroyed);

            // the next frames draw only the last glyphs: the pages beyond those kept go, the oldest first
            int lastCp = Kanji(40 * GlyphAtlas.MaxPages).Last(cp => font.Glyph(cp, 120) != null);
            AtFrame(2);
            var last = font.Glyph(lastCp, 120)!.Value.Page;
            Assert.Equal(GlyphAtlas.MaxPages, font.PageCount);
            Assert.True(first.IsDestroyed);
            made = font.RasterizedCount;
            AtFrame(3);
            font.Glyph(lastCp, 120);
            Assert.Equal(made, font.RasterizedCount);
            // Its page was destroyed in frame 2, so the glyph has to be rasterized anew. The page
            // count stays at MaxPages, and the page just used for lastCp must survive because it
            // was drawn from in this frame.
            font.Glyph(0x4E00, 120); // made again, in a page unused longer than this frame's
            Assert.Equal(made + 1, font.RasterizedCount);
            Assert.Equal(GlyphAtlas.MaxPages, font.PageCount);
            Assert.False(last.IsDestroyed);
            Assert.Equal(last, font.Glyph(lastCp, 120)!.Value.Page);
        }
        finally { AtFrame(was); }
    }

    /// <summary>
    /// Both faces draw the same character at the same size, yet get different places on the page,
    /// so glyphs are kept apart by face. The page lives until the last face with glyphs on it is
    /// disposed, even though the atlas itself is still open.
    /// </summary>
    [Fact]
    public void Faces_sharing_an_atlas_share_its_pages_and_one_given_up_leaves_the_other()
    {
        using var atlas = new GlyphAtlas();
        var a = Font.Load(Gothic, atlas);
        var b = Font.Load("/usr/share/fonts/opentype/ipafont-gothic/ipagp.ttf", atlas);
        var ga = a.Glyph('A', 20)!.Value;
        var gb = b.Glyph('A', 20)!.Value;
        Assert.Same(ga.Page, gb.Page);
        Assert.NotEqual(ga.Source, gb.Source);
        a.Dispose();
        Assert.Empty(a.PixelSizes);
        Assert.Equal(gb, b.Glyph('A', 20));
        Assert.False(gb.Page.IsDestroyed);
        b.Dispose();
        Assert.True(gb.Page.IsDestroyed);
    }

    [Fact]
    public void A_font_collection_named_by_the_setting_is_refused_naming_the_file_and_the_next_font()
    {
        var collection = Path.Combine(dir, "fonts.ttc");
        // The ttcf tag marks a font collection; only twelve more bytes follow, so there is no face
        // data.
        File.WriteAllBytes(collection, [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 2, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16]);
        Environment.SetEnvironmentVariable("KUON_FONT", collection);
        // The lambda adds no further fonts, which leaves Gothic as the only one to fall back on.
        Assert.Equal(Gothic, FontLocator.Find([Gothic], () => []));
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(collection, line);
        Assert.Contains("font collection", line);
        Assert.Contains("trying the next font: " + Gothic, line);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("no Japanese")]
    [InlineData("missing")]
    public void Without_a_usable_Japanese_font_the_user_is_told_on_standard_error_with_the_log_off(string kind)
    {
        // Cleared so that a setting on the machine cannot supply a usable font ahead of the
        // candidate.
        Environment.SetEnvironmentVariable("KUON_FONT", null);
        var candidate = kind switch
        {
            "garbage" => Path.Combine(dir, "broken.ttf"),
            "no Japanese" => "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            _ => Path.Combine(dir, "absent.ttf"),
        };
        if (kind == "garbage") File.WriteAllText(candidate, "not a font at all");
        if (kind == "no Japanese" && !File.Exists(candidate)) return; // fonts-dejavu-core is not installed here
        Assert.Null(FontLocator.Find([candidate], () => []));
        // The whole output is compared, so any additional line on standard error fails the test
        // too.
        Assert.Equal(FontLocator.NoFontMessage, err.ToString().Trim());
    }
}
