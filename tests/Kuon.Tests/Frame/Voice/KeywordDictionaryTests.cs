/*
 * Checks the text format of keyword dictionaries and the exponents worked out from them. Parse
 * returns null with a reason when it refuses its input, so the tests look at both the result and
 * the message. Exponents combines a dictionary's own values with threshold entries, and the last
 * test reads the shipped files from the streaming assets folder.
 */
using System.Text;
using Kuon.Engine.Content;
using Kuon.Frame.Voice.Desktop;

namespace Kuon.Tests.Frame.Voice;

public sealed class KeywordDictionaryTests
{
    private static KeywordDictionary? Parse(string text, out string error) => KeywordDictionary.Parse(Encoding.UTF8.GetBytes(text), out error);

    /// <summary>
    /// A good line has five tab-separated fields: index, keyword number, text, phonemes and a
    /// positive exponent. The first row lacks the fifth, and the last repeats index 0.
    /// </summary>
    [Theory]
    [InlineData("0\t0\tねえクオン\tN EY K UW OW N", "")]
    [InlineData("# only a comment\n", "no keyword listed")]
    [InlineData("0\t0\tねえ\tN EY", "line 1")]
    [InlineData("x\t0\tねえ\tN EY\t30", "line 1")]
    [InlineData("0\t0\tねえ\tN EY\t0", "line 1")]
    [InlineData("0\t0\tねえ\tN EY; rm -rf\t30", "line 1")]
    [InlineData("0\t0\tねえ\tN\nEY\t30", "line 1")]
    [InlineData("0\t0\ta\tN EY\t30\n0\t1\tb\tOW\t30", "index 0 twice")]
    public void Malformed_lines_are_refused_with_the_line_named(string text, string error)
    {
        var dic = Parse(text, out var why);
        if (error == "")
        {
            Assert.Null(dic);
            Assert.Contains("line 1", why);
            return;
        }
        Assert.Null(dic);
        Assert.Contains(error, why);
    }

    [Fact]
    public void Bytes_that_are_not_text_are_refused()
    {
        // 0xff cannot occur in UTF-8, so decoding fails before any line is looked at.
        Assert.Null(KeywordDictionary.Parse(new byte[] { 0xff, 0xfe, 0x00, 0x41 }, out var why));
        Assert.Equal("not UTF-8 text", why);
    }

    [Fact]
    public void Thresholds_take_the_default_entry_then_each_keyword_its_own()
    {
        // The numbers fit exponent - (threshold - 500) / 20: 30 at 520 gives 29 and 40 at 600
        // gives 35. A keyword's own entry replaces the default and is not added to it.
        var dic = Parse("0\t0\ta\tN EY\t30\n2\t2\tb\tOW\t40\n3\t3\tc\tAA\t50\n", out _)!;
        // -1 sets all at 520 (one power stricter), keyword 2 at 600, keyword 3 at 1000 (clamped to exponent 25)
        Assert.Equal(new[] { 29, 35, 25 }, dic.Exponents(new short[] { -1, 2, 3 }, new short[] { 520, 600, 1000 }));
        // no usable entries: the dictionary's own exponents
        Assert.Equal(new[] { 30, 40, 50 }, dic.Exponents(new short[] { -1 }, new short[] { -1 }));
        // 0 is the most lenient: 25 powers more
        Assert.Equal(new[] { 55, 65, 75 }, dic.Exponents(new short[] { -1 }, new short[] { 0 }));
    }

    [Theory]
    [InlineData("jaJP_V100_NT_TOV001.vtdic", 0, new[] { 0, 1, 2, 3, 6, 7, 8, 10, 11, 12 })]
    [InlineData("jaJP_V100_NT_TOV002.vtdic", 20, new[] { 22, 24, 25, 26, 27 })]
    [InlineData("jaJP_V100_NT_TOV003.vtdic", 40, new[] { 40, 41, 42, 43, 45, 51, 52 })]
    public void Shipped_dictionaries_hold_the_named_keywords_at_their_places(string file, int start, int[] numbers)
    {
        var path = Path.Combine(Assets.StreamingAssetsPath, "VoiceTrigger", file);
        var dic = KeywordDictionary.Parse(File.ReadAllBytes(path), out var why);
        Assert.True(dic != null, why);
        Assert.Equal(numbers, dic!.Entries.Select(e => e.KeywordNumber));
        // Gaps in the numbering are kept: the second file starts at 20, so its first keyword, 22,
        // has index 2 and not 0.
        Assert.All(dic.Entries, e => Assert.Equal(e.KeywordNumber - start, e.Index));
    }
}
