using BenchmarkDotNet.Attributes;
using Kuon.Engine.UI;

namespace Kuon.Bench;

/// <summary>
/// The cost of a character not drawn before, with 1,600 already made: its metrics for layout and its
/// glyph at the drawn size (27 px, body text in the default window). Each call takes the next new kanji.
/// </summary>
[MemoryDiagnoser]
public class GlyphBench
{
    private Font? font;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        font = Font.Load(FontLocator.Find());
        for (int cp = 0x4E00; cp < 0x4E00 + 1600; cp++) { font.GetGlyph(cp); font.Glyph(cp, 27); }
        next = 0x4E00 + 1600;
    }

    [GlobalCleanup]
    public void Cleanup() => font?.Dispose();

    [Benchmark]
    public object? One_new_character_with_1600_made()
    {
        int cp = next++;
        Kuon.Engine.Core.Time.FrameCount++; // one frame a character: full pages give up the one unused longest
        if (next > 0x9FA0) next = 0x4E00 + 1600; // past the kanji block the glyphs are made again (their pages were given up)
        font!.GetGlyph(cp);
        return font.Glyph(cp, 27);
    }
}
