using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.UI;

/// <summary>The glyph pages and the choice of font, on the Japanese font the machine has (fonts-ipafont-gothic).</summary>
public sealed class FontTests : IDisposable
{
    private const string Gothic = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    private readonly string dir = Directory.CreateTempSubdirectory("kuon-font-").FullName;
    private readonly string? oldSetting = Environment.GetEnvironmentVariable("KUON_FONT");
    private readonly bool logWas = Debug.Enabled;
    private readonly TextWriter oldErr = Console.Error;
    private readonly StringWriter err = new();

    public FontTests()
    {
        Assert.True(File.Exists(Gothic), "the font tests need fonts-ipafont-gothic (./test.sh installs it)");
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
        Assert.NotSame(body.Page, title.Page);
        Assert.InRange(title.Source.Height / body.Source.Height, 2.8f, 3.6f);
        Assert.Null(font.Glyph(' ', 27)); // a space has no picture
        Assert.Equal(Font.BaseSize, font.GetGlyph('ク').Advance, 1); // layout keeps its own size
    }

    [Fact]
    public void The_sizes_kept_are_bounded_and_a_dropped_size_gives_its_pages_up()
    {
        using var font = Font.Load(Gothic);
        var firstPage = font.Glyph('あ', 10)!.Value.Page;
        for (int size = 11; size < 11 + 2 * Font.MaxSizesKept; size++) font.Glyph('あ', size);
        Assert.Equal(Font.MaxSizesKept, font.PixelSizes.Count);
        Assert.DoesNotContain(10, font.PixelSizes);
        Assert.True(firstPage.IsDestroyed);
    }

    [Fact]
    public void A_font_collection_named_by_the_setting_is_refused_naming_the_file_and_the_next_font()
    {
        var collection = Path.Combine(dir, "fonts.ttc");
        File.WriteAllBytes(collection, [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 2, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16]);
        Environment.SetEnvironmentVariable("KUON_FONT", collection);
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
        Assert.Equal(FontLocator.NoFontMessage, err.ToString().Trim());
    }
}
