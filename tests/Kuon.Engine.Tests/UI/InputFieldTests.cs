/*
 * Checks what an input field stores and what its label shows, with text and keys sent through the
 * headless backend. Field builds the scene, a tap gives the field focus, and only then does typing
 * reach it. Each input is followed by a step, since the field takes it in during a frame.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.TestSupport;

namespace Kuon.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The final step runs one frame, so callers get a field that has already been laid out.
    /// </summary>
    private static (InputField field, Text label) Field(HeadlessSession s, float width = 300)
    {
        Ui.Events();
        var (root, _) = Ui.Canvas();
        var go = Ui.Rect(root.Transform, "Field", Vector2.Zero, new Vector2(width, 60));
        go.AddComponent<Image>();
        var label = GameObject.CreateUI("Text", go.Transform).AddComponent<Text>(t => t.FontSize = 40);
        label.RectTransform!.Stretch();
        var field = go.AddComponent<InputField>(f => f.TextComponent = label);
        s.Step();
        return (field, label);
    }

    [Theory]
    [InlineData("ka\u0301", "k\u00E1")]            // a combining accent joins its letter
    [InlineData("\u304B\u3099", "\u304C")]         // か + the voiced mark is が
    [InlineData("𠮷野", "𠮷野")]
    public void Typed_text_is_stored_composed(string typed, string stored)
    {
        using var s = new HeadlessSession();
        var (field, _) = Field(s);
        Ui.Tap(s, field.GameObject);
        s.Backend.Type(typed);
        s.Step();
        Assert.Equal(stored, field.Text);
    }

    [Fact]
    public void Half_a_surrogate_pair_is_no_character()
    {
        using var s = new HeadlessSession();
        var (field, _) = Field(s);
        // The "b" stands between the high and the low half, so they cannot join into a pair and
        // both are dropped.
        field.Text = "a" + (char)0xD800 + "b" + (char)0xDC00;
        Assert.Equal("ab", field.Text);
    }

    /// <summary>
    /// At font size 40 a width of 300 holds about seven full-width characters, far fewer than the
    /// 26 typed. While focused the label shows the tail, with "|" as the caret; after deactivation
    /// it shows the head.
    /// </summary>
    [Fact]
    public void A_long_line_scrolls_while_typing_and_shows_its_start_afterwards_on_one_line()
    {
        using var s = new HeadlessSession();
        var (field, label) = Field(s, width: 300);
        Ui.Tap(s, field.GameObject);
        const string name = "じゅげむじゅげむごこうのすりきれかいじゃりすいぎょの";
        s.Backend.Type(name);
        s.Step();
        Assert.Equal(name, field.Text); // all of it is kept
        var lines = label.Layout(label.RectTransform!.Rect.Width);
        Assert.Single(lines);
        Assert.EndsWith("の", lines[0].TrimEnd('|')); // the end, where the typing is
        Assert.True(lines[0].Length < name.Length);
        field.DeactivateInputField();
        s.Step();
        lines = label.Layout(label.RectTransform!.Rect.Width);
        Assert.Single(lines);
        Assert.StartsWith("じゅげむ", lines[0]);
    }

    /// <summary>
    /// The caret starts after the typed text. For "ab\ncd", three L go from 5 to 2, H to 0 and E
    /// back to 2, the end of the first line, so x gives "abx\ncd". An emoji counts as one step and
    /// one deletion, although it takes two chars.
    /// </summary>
    public static TheoryData<string, string, string> CaretCases => new()
    {
        // typed first, then the keys (L left, R right, H home, E end, B backspace, D delete, N enter, C ctrl+enter, "x" typed)
        { "あいう", "L x", "あいxう" },
        { "あいう", "L L B", "いう" },
        { "あいう", "H D", "いう" },
        { "あいう", "L L L L L x", "xあいう" },
        { "あいう", "L R R x", "あいうx" },
        { "a🍎b", "L L D", "ab" },
        { "a🍎b", "L B", "ab" },
        { "ab\ncd", "H x", "ab\nxcd" },
        { "ab\ncd", "L L L H E x", "abx\ncd" },
        { "ab", "L N", "a\nb" },
        { "ab", "L C", "ab" },
        { "", "B D L R x", "x" },
    };

    [Theory, MemberData(nameof(CaretCases))]
    public void The_caret_moves_and_edits_at_its_place(string typed, string keys, string expected)
    {
        using var s = new HeadlessSession();
        var (field, label) = Field(s, width: 600);
        // Enter can only add a line break, and Home and End only have lines to work within, when
        // the field is multi-line.
        field.Lines = InputField.LineType.MultiLine;
        Ui.Tap(s, field.GameObject);
        s.Backend.Type(typed);
        s.Step();
        // Keys go down in the order given, so Control is held when Enter arrives. The step after
        // the release lets the same key count as a new press next time.
        void Press(params Key[] k)
        {
            foreach (var x in k) s.Backend.KeyPress(x);
            s.Step();
            foreach (var x in k) s.Backend.KeyRelease(x);
            s.Step();
        }
        foreach (var k in keys.Split(' '))
        {
            switch (k)
            {
                case "L": Press(Key.Left); break;
                case "R": Press(Key.Right); break;
                case "H": Press(Key.Home); break;
                case "E": Press(Key.End); break;
                case "B": Press(Key.Backspace); break;
                case "D": Press(Key.Delete); break;
                case "N": Press(Key.Enter); break;
                case "C": Press(Key.LeftControl, Key.Enter); break;
                // Anything that is not one of the letters above is typed as it stands.
                default: s.Backend.Type(k); s.Step(); break;
            }
        }
        Assert.Equal(expected, field.Text);
        // the text around the caret shows as typed, the caret in its place
        Assert.Equal(expected, string.Concat(label.Characters.Select(c => char.ConvertFromUtf32(c.Codepoint))).Replace("|", ""));
    }
}
