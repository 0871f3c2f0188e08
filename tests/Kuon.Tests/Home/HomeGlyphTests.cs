using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Tests.Home;

/// <summary>The glyphs of the home's text, as the window makes them when it presents a frame.</summary>
public sealed class HomeGlyphTests
{
    [Fact]
    public void Presenting_the_homes_frame_again_rasterises_no_glyph()
    {
        using var h = new HomeHarness();
        h.Rig.Step(30);
        var frame = h.Session.Backend.LastFrame;
        var fonts = frame.Where(c => c.Kind == DrawKind.Glyph).Select(c => c.Font!).Distinct().ToList();
        var sizes = frame.Where(c => c.Kind == DrawKind.Glyph).Select(c => Font.PixelSizeFor(c.Size)).Distinct().Count();
        Assert.NotEmpty(fonts);
        Assert.All(fonts, f => Assert.True(f.IsReal, "the home's text needs a real font (fonts-ipafont-gothic)"));
        Assert.True(sizes > 8, $"the home draws text at {sizes} sizes");

        int Made() => fonts.Sum(f => f.RasterizedCount);
        int before = Made();
        RaylibBackend.PrepareGlyphs(frame);
        int first = Made();
        Assert.True(first > before, "the first presentation makes the frame's glyphs");
        RaylibBackend.PrepareGlyphs(frame);
        Assert.Equal(first, Made());
        // frames later, the same frame and the home's newest frame cost no glyph either
        h.Rig.Step(3);
        RaylibBackend.PrepareGlyphs(frame);
        RaylibBackend.PrepareGlyphs(h.Session.Backend.LastFrame);
        Assert.Equal(first, Made());
        Assert.All(fonts, f => Assert.True(f.PageCount <= 2, $"{f.PageCount} pages for one frame's glyphs"));
    }
}
