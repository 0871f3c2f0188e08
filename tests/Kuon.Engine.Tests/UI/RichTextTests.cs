/*
 * Checks rich text from markup to drawn glyphs: RichText.Parse turns a source string into
 * characters with size, colour and sprite, and a Text component breaks them into lines and draws
 * them. Parsing tests call RichText directly, while layout tests create a HeadlessSession and then
 * a label through MakeText. That helper uses one shared font with estimated metrics, so widths can
 * be worked out by hand: at size 20 a Japanese character takes 20 units and a Latin one 11. Tests
 * that look at drawing must step the session before they read the last frame through Glyphs.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.UI;

public class RichTextTests
{
    // estimated metrics: a Japanese character is one font size wide, a Latin one 0.55
    private static readonly Font Estimated = Font.Load(null);

    /// <summary>
    /// Builds a canvas with one label of the given width and a fixed height of 400. The font is set
    /// explicitly, because the expected line breaks hold only for the estimated widths.
    /// </summary>
    private static Text MakeText(string value, float width, float size = 20)
    {
        var canvas = GameObject.CreateUI("C");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("T", canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(width, 400);
        return go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Font = Estimated; });
    }

    [Fact]
    public void Colours_nest_and_pop()
    {
        // The inner tag covers the outer colour and its closing tag brings red back. Hex 80 is 128
        // of 255 in alpha. Outside all tags the colour is null, which means that the markup sets
        // none.
        var chars = RichText.Parse("<color=#FF0000>赤<color=#00FF0080>緑</color>赤</color>白", 10);
        Assert.Equal("赤緑赤白", string.Concat(chars.Select(c => (char)c.Codepoint)));
        Assert.Equal(Color.Red, chars[0].Color);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), chars[1].Color);
        Assert.Equal(Color.Red, chars[2].Color);
        Assert.Null(chars[3].Color);
    }

    /// <summary>
    /// Names may stand in single or double quotes, and the short form with just the hash is closed
    /// by the ordinary color tag. The name yellow stands for a slightly warm yellow, not for full
    /// red and green.
    /// </summary>
    [Theory]
    [InlineData("<color='yellow'>x</color>", 1f, 0.92f, 0.016f)]
    [InlineData("<color=\"red\">x</color>", 1f, 0f, 0f)]
    [InlineData("<#0000FF>x</color>", 0f, 0f, 1f)]
    public void Colour_forms(string src, float r, float g, float b)
    {
        var c = RichText.Parse(src, 10)[0].Color!.Value;
        Assert.Equal(new Color(r, g, b), c);
    }

    [Fact]
    public void Sizes_are_absolute_or_a_share_of_the_size_in_force()
    {
        // From a base of 20, b is 40 and c is half of the 40 in force, so 20. Each closing tag
        // returns to the size before it: d is 40 and e is 20.
        var chars = RichText.Parse("a<size=40>b<size=50%>c</size>d</size>e", 20);
        Assert.Equal(new[] { 20f, 40f, 20f, 40f, 20f }, chars.Select(c => c.Size));
    }

    /// <summary>
    /// Unknown tags, loose angle brackets and a colour that cannot be read stay in the text. The b
    /// tags are recognised and removed, br becomes a line feed, and inside noparse even valid tags
    /// are kept as text.
    /// </summary>
    [Theory]
    [InlineData("<noparse><br><color=#FF0000></noparse>", "<br><color=#FF0000>")]
    [InlineData("a<foo>b", "a<foo>b")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("a <b>太字</b>", "a 太字")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x")]
    [InlineData("改<br>行<br/>", "改\n行\n")]
    public void Markup_that_is_not_ours_is_shown_as_typed(string src, string shown) => Assert.Equal(shown, RichText.Strip(src));

    [Fact]
    public void An_inline_sprite_is_one_character_with_its_tint()
    {
        using var s = new HeadlessSession();
        var tex = new Texture2D(20, 10);
        RichText.Sprites["ticket"] = Sprite.Create(tex);
        var chars = RichText.Parse("１日１回<sprite name=\"ticket\" color=#FF8800><color=#FF8800>2</color>", 30);
        // Four characters, the sprite at index 4, then the digit. The sprite carries its tint in
        // SpriteColor, apart from the text colour.
        Assert.Equal(6, chars.Count);
        Assert.Same(tex, chars[4].Sprite!.Texture);
        Assert.Equal(new Color(1, 0x88 / 255f, 0), chars[4].SpriteColor);
        var t = MakeText("<sprite name=\"ticket\">あ", 500, 30);
        var layout = t.GetLayout();
        Assert.Equal(60, layout.Advance[0], 2); // twice as wide as high
    }

    /// <summary>
    /// A line that would break at a forbidden place is broken earlier. In the first row five
    /// characters fit, but the sixth may not start a line, so the fifth moves down with it. In the
    /// last row neither the fifth nor the sixth may start a line, so the break goes back to after
    /// the third, and the four characters left still fit.
    /// </summary>
    [Theory]
    // five characters per line
    [InlineData("あいうえお。かき", new[] { "あいうえ", "お。かき" })]        // no line starts with 。
    [InlineData("あいうえおっかき", new[] { "あいうえ", "おっかき" })]        // nor with a small kana
    [InlineData("あいうえ「お」", new[] { "あいうえ", "「お」" })]            // no line ends with 「
    [InlineData("あいうえおかきくけこ", new[] { "あいうえお", "かきくけこ" })]
    [InlineData("あいうえお」」」」」か", new[] { "あいうえ", "お」」」」", "」か" })] // nowhere allowed: broken where it overflows
    [InlineData("ああああーーー", new[] { "あああ", "あーーー" })]
    public void JapaneseLinesFollowTheBreakRules(string src, string[] lines)
    {
        using var s = new HeadlessSession();
        var t = MakeText(src, 100, 20);
        Assert.Equal(lines, t.Layout(100));
    }

    [Fact]
    public void Latin_words_break_at_spaces_and_a_long_word_where_it_overflows()
    {
        using var s = new HeadlessSession();
        var t = MakeText("hello world", 80, 20); // 11 wide per character: 7 fit
        // The space stays at the end of the first line, so joining the lines gives the text back.
        Assert.Equal(new[] { "hello ", "world" }, t.Layout(80));
        t.Value = "abcdefghijkl";
        Assert.Equal(new[] { "abcdefg", "hijkl" }, t.Layout(80));
    }

    [Fact]
    public void No_break_runs_stay_whole()
    {
        using var s = new HeadlessSession();
        var t = MakeText("<nobr>これ以上</nobr><br><nobr>シチュエーションアラームを</nobr><br><nobr>追加できません</nobr>", 100, 20);
        // The middle run has 13 characters, 260 units in a width of 100. It is left to overflow
        // and is not broken.
        Assert.Equal(new[] { "これ以上", "シチュエーションアラームを", "追加できません" }, t.Layout(100));
        t.Value = "あ<nobr>いうえおか</nobr>き";
        // The run is exactly 100 wide, so it fits on a line of its own but not after the first
        // character. It moves down whole, and the last character has to follow on a third line.
        Assert.Equal(new[] { "あ", "いうえおか", "き" }, t.Layout(100));
    }

    [Fact]
    public void Empty_lines_are_kept()
    {
        using var s = new HeadlessSession();
        var t = MakeText("一<br><br>二\n", 400);
        // Two breaks in a row give an empty line between them, and a break at the very end gives
        // an empty last line.
        Assert.Equal(new[] { "一", "", "二", "" }, t.Layout(400));
    }

    [Fact]
    public void No_line_starts_with_closing_punctuation_in_a_long_text()
    {
        using var s = new HeadlessSession();
        var text = string.Concat(Enumerable.Repeat("今日はいい天気ですね。「散歩に行こう」と思ったっ！ちょっと待ってー、", 8));
        // These widths hold 5, 7, 9, 11 and 13 characters, so the breaks fall at different places
        // in the repeated sentence.
        foreach (var width in new[] { 100f, 140f, 180f, 220f, 260f })
        {
            var t = MakeText(text, width, 20);
            var lines = t.Layout(width);
            // Wrapping must neither drop nor add a character.
            Assert.Equal(text, string.Concat(lines));
            // The first line's start and the last line's end are set by the text and not by a
            // break, so the two loops leave them out.
            foreach (var line in lines.Skip(1))
                Assert.False(LineBreaking.CannotStartLine(line[0]), $"width {width}: line starts with {line[0]}");
            foreach (var line in lines.SkipLast(1))
                Assert.False(LineBreaking.CannotEndLine(line[^1]), $"width {width}: line ends with {line[^1]}");
        }
    }

    [Fact]
    public void TheRevealDrawsTheFirstCharactersWithoutMovingThem_TheSourceCountsTags()
    {
        using var s = new HeadlessSession();
        var t = MakeText("<color=#FF0000>あい</color>う<br>え", 400, 20);
        Assert.Equal(t.Value.Length, t.SourceLength);
        Assert.Equal(5, t.VisibleCharacterCount); // あ い う, the break, え
        s.Step();
        var all = Glyphs(s);
        // The line break counts as a visible character but draws no glyph, so five characters give
        // four glyphs.
        Assert.Equal(4, all.Length);
        foreach (var n in new[] { 0, 1, 2, 3, 4 })
        {
            t.MaxVisibleCharacters = n;
            s.Step();
            var shown = Glyphs(s);
            // The fourth character is the break, so limits of 3 and 4 both show three glyphs; the
            // last one appears at 5, which is checked after the loop.
            Assert.Equal(Math.Min(n, 3) + (n >= 5 ? 1 : 0), shown.Length);
            for (int i = 0; i < shown.Length; i++) Assert.Equal(all[i].P0, shown[i].P0);
        }
        t.MaxVisibleCharacters = 5;
        s.Step();
        Assert.Equal(4, Glyphs(s).Length);
        Assert.Equal(Color.Red, Glyphs(s)[0].Color);
    }

    /// <summary>
    /// Takes the glyph commands of the last frame in drawing order. A change to a label shows up
    /// here only after another step.
    /// </summary>
    private static DrawCommand[] Glyphs(HeadlessSession s) => s.Backend.LastFrame.Where(c => c.Kind == DrawKind.Glyph).ToArray();

    [Fact]
    public void Preferred_size_follows_the_wrapped_text()
    {
        using var s = new HeadlessSession();
        var t = MakeText("あいうえおかきくけこ", 100, 20);
        // The preferred width is that of the unwrapped text, 10 x 20. The preferred height counts
        // the two lines it wraps to at 100 wide, 25 each.
        Assert.Equal(200, t.PreferredWidth, 1);
        Assert.Equal(2 * 25, t.PreferredHeight, 1);
        t.Value = "";
        Assert.Equal(0, t.PreferredHeight);
    }

    [Fact]
    public void Align_tags_set_the_lines_they_start()
    {
        using var s = new HeadlessSession();
        var t = MakeText("<align=right>あ</align><br>い", 400, 20);
        s.Step();
        var g = Glyphs(s);
        // The first glyph starts about 380 into the 400 wide box and the second, after the closing
        // tag, at the left edge. The margin of 300 leaves room for side bearings.
        Assert.True(g[0].P0.X > g[1].P0.X + 300, $"{g[0].P0.X} vs {g[1].P0.X}");
    }

    // texts a label may be given in turn: plain, markup, carriage returns, a pair of surrogates, markup-like text
    // shown as typed, long ones that wrap and short ones after them
    private static readonly string[] Relabels =
    [
        "2026/12/28", "2025/01/03", "あいうえおかきくけこさしすせそ", "<color=#FF0000>赤</color>白<br>黒",
        "一\r\n二", "😀あ", "a < b > c", "<size=50%>小</size>大", "", "2026/12/28",
        "<nobr>ながいながいことば</nobr>と短い", "x",
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_label_relaid_again_and_again_lays_out_as_a_new_one_would(bool rich)
    {
        using var s = new HeadlessSession();
        // One label goes through all the texts while a new one is made for each, so anything left
        // over from an earlier text shows up as a difference.
        var reused = MakeText("", 100, 20);
        reused.RichText = rich;
        // Running the list forwards and then backwards puts each text after both of its
        // neighbours, so long follows short and short follows long.
        foreach (var value in Relabels.Concat(Relabels.Reverse()))
        {
            reused.Value = value;
            var fresh = MakeText(value, 100, 20);
            fresh.RichText = rich;
            foreach (float? width in new float?[] { null, float.MaxValue })
            {
                var a = reused.GetLayout(width);
                var b = fresh.GetLayout(width);
                Assert.Equal(b.Chars, a.Chars);
                Assert.Equal(b.Lines, a.Lines);
                // The reused label's arrays may be longer than its current text, so only the first
                // Chars.Count entries are compared; what lies beyond them has no meaning.
                Assert.Equal(b.X, a.X.Take(b.Chars.Count));
                Assert.Equal(b.Advance, a.Advance.Take(b.Chars.Count));
                Assert.Equal(b.Width, a.Width);
            }
            Assert.Equal(fresh.PreferredHeight, reused.PreferredHeight);
        }
    }

    [Theory]
    [InlineData("2026/12/28", true)]
    [InlineData("一\r\n二\r", true)]
    [InlineData("😀a\ud800b", true)]
    [InlineData("a < b", false)]
    [InlineData("<color=red>赤</color>", false)]
    [InlineData("<color=red>赤</color>", true)]
    [InlineData("", true)]
    public void Reading_into_a_kept_list_gives_what_the_markup_reader_gives(string source, bool rich)
    {
        // The list starts with a stray character, so the test fails if ParseInto appends to what
        // is there and does not replace it.
        var into = new List<RichChar> { new('z', null, 1, 0, null, null, null, 0) };
        RichText.ParseInto(source, 24, rich, null, into);
        Assert.Equal(RichText.Parse(source, 24, rich), into);
    }
}
