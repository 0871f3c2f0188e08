/*
 * Turns marked-up text into a flat list of RichChar, each stamped with the colour, size,
 * alignment, no-break group and source index in force where it was met. Parse walks the text and
 * hands a bracketed tag to its local Apply, which changes the stacks and flags that Add then
 * reads; ParseInto takes a shorter road when there is no markup to read. Unbalanced scans for tags
 * itself but asks Parse which ones are accepted, and Strip rebuilds plain text from Parse's
 * result. Parsing state lives in the locals of one call. Pictures are looked up during the parse,
 * so a list already made keeps the sprites it found.
 */
using System.Globalization;
using System.Text;
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Reads the small markup of the app's texts: &lt;br&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA or a colour name,
/// &lt;size=N&gt; or N%, &lt;align=left|center|right&gt;, &lt;nobr&gt;, &lt;noparse&gt; and &lt;sprite name="…"&gt;
/// (with an optional color=#…). Closing tags pop. Unknown tags are shown as typed.
/// </summary>
public static class RichText
{
    /// <summary>Inline pictures by name, for &lt;sprite name="…"&gt;.</summary>
    public static Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Static field initializers run before this body, so Sprites already exists here. The delegate
    /// is bound to that one dictionary, which has no setter and so stays the right one to clear.
    /// </summary>
    static RichText() => EngineHooks.OnShutdown(Sprites.Clear);

    /// <summary>
    /// Names ignore case, so callers may pass a tag's value as typed.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = new Color(1, 0.92f, 0.016f), ["orange"] = new Color(1, 0.5f, 0),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
    };

    /// <summary>
    /// As <see cref="Parse"/>, into <paramref name="into"/> (emptied first). A text without markup is read without
    /// the markup reader's stacks, so a label relaid every frame (a date in a scrolled list) allocates nothing.
    /// </summary>
    internal static void ParseInto(string source, float baseSize, bool rich, IReadOnlyDictionary<string, Sprite>? sprites, List<RichChar> into)
    {
        into.Clear();
        // With rich off the short loop is used even when the text holds a '<', which is then an
        // ordinary character.
        if (rich && source.Contains('<'))
        {
            into.AddRange(Parse(source, baseSize, rich, sprites));
            return;
        }
        // Must give the same characters and source indexes as Parse does for text without tags;
        // change both loops together. "a\r\nb" gives a, line feed and b at indexes 0, 2 and 3.
        for (int i = 0; i < source.Length;)
        {
            char ch = source[i];
            if (ch == '\r') { i++; continue; }
            int cp = ch, len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1])) { cp = char.ConvertToUtf32(ch, source[i + 1]); len = 2; }
            into.Add(new RichChar(cp, null, baseSize, 0, null, null, null, i));
            i += len;
        }
    }

    /// <summary>
    /// Reads the source once, left to right. A tag that Apply accepts is skipped whole; for a
    /// refused one only its '&lt;' is added and reading goes on at the next character, so
    /// "&lt;size=big&gt;x" comes out as eleven characters.
    /// </summary>
    public static List<RichChar> Parse(string source, float baseSize, bool rich = true, IReadOnlyDictionary<string, Sprite>? sprites = null)
    {
        // A character or a tag adds at most one entry, so this capacity is enough and the list
        // does not grow.
        var result = new List<RichChar>(source.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var aligns = new Stack<TextAnchor>();
        // Group 0 means outside any no-break run, so numbering starts at 1.
        // "a<nobr>b</nobr><nobr>c" gives groups 0, 1 and 2, which keeps two adjoining runs apart.
        int nobrDepth = 0, nobrGroup = 0, nextGroup = 1;
        bool noparse = false;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (rich && ch == '<')
            {
                // The tag runs to the first '>', even past another '<'. In "a < b <br>" the first
                // try is "b <br", which is refused, and the real tag is then met on its own.
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1).Trim();
                    // Inside noparse only its closing tag is read; other tags fall through and are
                    // added character by character.
                    if (noparse)
                    {
                        if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase)) { noparse = false; i = close + 1; continue; }
                    }
                    else if (Apply(tag.ToString(), i))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            if (ch == '\r') { i++; continue; }
            int cp = ch;
            int len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1])) { cp = char.ConvertToUtf32(ch, source[i + 1]); len = 2; }
            Add(cp, null, null, i);
            i += len;
        }
        return result;

        float Size() => sizes.Count > 0 ? sizes.Peek() : baseSize;

        // Copies the state in force into the entry, so a tag affects what follows it and not what
        // was added before.
        void Add(int cp, Sprite? sprite, Color? spriteColor, int at) =>
            result.Add(new RichChar(cp, colors.Count > 0 ? colors.Peek() : null, Size(), nobrDepth > 0 ? nobrGroup : 0,
                aligns.Count > 0 ? aligns.Peek() : null, sprite, spriteColor, at));

        // True means the tag was consumed and is not shown. Each path that returns false must
        // leave the stacks and flags untouched, because the tag then appears as plain text.
        bool Apply(string tag, int at)
        {
            // The lowered copy is for matching only; values are cut from the original tag because
            // the shared sprite names are case-sensitive.
            var lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "br": case "br/": case "br /": Add('\n', null, null, at); return true;
                // A closing tag with nothing to pop is still consumed, so a stray one does not
                // show up in the text.
                case "/color": if (colors.Count > 0) colors.Pop(); return true;
                case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
                case "/align": if (aligns.Count > 0) aligns.Pop(); return true;
                // Only the outermost nobr takes a new number; nested ones raise the depth and stay
                // in the same group until the last is closed.
                case "nobr": if (nobrDepth++ == 0) nobrGroup = nextGroup++; return true;
                case "/nobr": if (nobrDepth > 0) nobrDepth--; return true;
                case "noparse": noparse = true; return true;
                case "/noparse": return true;
                // Accepted so that they are not shown, but they have no effect: RichChar has no
                // field for them.
                case "b": case "/b": case "i": case "/i": case "u": case "/u": return true;
            }
            if (lower.StartsWith("color="))
            {
                if (!TryColor(Value(tag[6..]), out var c)) return false;
                colors.Push(c);
                return true;
            }
            if (lower.StartsWith("#") && TryColor(tag, out var hc)) { colors.Push(hc); return true; }
            if (lower.StartsWith("size="))
            {
                var v = Value(tag[5..]);
                // A percentage applies to the size in force, not the base: at 32, <size=50%> gives
                // 16 and another one inside it gives 8. The invariant culture keeps "1.5" readable
                // where the decimal mark is a comma.
                if (v.EndsWith('%') && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) { sizes.Push(Size() * pct / 100); return true; }
                if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
                // Zero, negative and NaN sizes fail the comparison, and the tag is shown as typed.
                if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs) && abs > 0) { sizes.Push(abs); return true; }
                return false;
            }
            if (lower.StartsWith("align="))
            {
                // Text.Populate takes only the column from this anchor (its value modulo 3), so
                // the Upper row does not move the text vertically.
                TextAnchor? a = Value(tag[6..]).ToLowerInvariant() switch
                {
                    "left" => TextAnchor.UpperLeft,
                    "center" => TextAnchor.UpperCenter,
                    "right" => TextAnchor.UpperRight,
                    _ => null,
                };
                if (a == null) return false;
                aligns.Push(a.Value);
                return true;
            }
            if (lower.StartsWith("sprite"))
            {
                // What follows "sprite" starts with '=' in the short form and with a space before
                // named attributes; Attributes tells the two apart. An explicit name wins over the
                // short form.
                var attrs = Attributes(tag[6..]);
                Sprite? sprite = null;
                if (attrs.TryGetValue("name", out var name) || attrs.TryGetValue("", out name))
                {
                    // The caller's own pictures come first, then the shared ones.
                    if (sprites == null || !sprites.TryGetValue(name, out sprite)) Sprites.TryGetValue(name, out sprite);
                }
                // An absent or unreadable colour leaves the tint null, which Text draws as white
                // times its own tint.
                Color? tint = attrs.TryGetValue("color", out var cs) && TryColor(cs, out var sc) ? sc : null;
                // a missing picture still takes its place, so the text does not jump when it arrives
                Add(0xFFFC, sprite ?? MissingSprite, tint, at);
                return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The markup of a text that is left open at its end (a &lt;nobr&gt; or &lt;size&gt; that then holds for the
    /// rest of the text) or closes nothing, one message each, in the order met; empty when it is balanced.
    /// </summary>
    public static List<string> Unbalanced(string source)
    {
        var problems = new List<string>();
        // Open tags by kind, each list used as a stack. Kinds are tracked apart, as in Parse, so
        // "<size=20><nobr></size></nobr>" counts as balanced.
        var open = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        bool noparse = false;
        int i = 0;
        while (i < source.Length)
        {
            int start = source.IndexOf('<', i);
            if (start < 0) break;
            int close = source.IndexOf('>', start + 1);
            if (close < 0) break;
            var tag = source.AsSpan(start + 1, close - start - 1).Trim().ToString();
            var lower = tag.ToLowerInvariant();
            i = close + 1;
            if (noparse)
            {
                if (lower == "/noparse") noparse = false;
                continue;
            }
            if (lower == "noparse") { noparse = true; continue; }
            // The names must equal the closing tags without their slash, since they are the lookup
            // keys below. A bare <#RRGGBB> counts as color because </color> is what pops it.
            string? kind = lower switch
            {
                "nobr" => "nobr",
                _ when lower.StartsWith("size=") && Apply(tag) => "size",
                _ when (lower.StartsWith("color=") || lower.StartsWith('#')) && Apply(tag) => "color",
                _ when lower.StartsWith("align=") && Apply(tag) => "align",
                _ => null,
            };
            if (kind != null) { (open.TryGetValue(kind, out var l) ? l : open[kind] = new()).Add(tag); continue; }
            if (lower is "/nobr" or "/size" or "/color" or "/align")
            {
                // A list stays in the dictionary once emptied, hence the count check as well as
                // the lookup.
                if (open.TryGetValue(lower[1..], out var l) && l.Count > 0) l.RemoveAt(l.Count - 1);
                else problems.Add($"<{tag}> closes nothing");
            }
            // text shown as typed: a tag may begin right after its "<"
            else if (!Apply(tag)) i = start + 1;
        }
        // Leftovers follow the "closes nothing" messages and are grouped by kind.
        foreach (var (_, tags) in open)
            foreach (var t in tags) problems.Add($"<{t}> is never closed");
        if (noparse) problems.Add("<noparse> is never closed");
        return problems;

        // only a tag the text reads opens anything: <size=big> is shown as typed
        static bool Apply(string tag) => Parse("<" + tag + ">x", 10).Count == 1;
    }

    /// <summary>Stands in for an inline picture that is not registered; drawn as nothing.</summary>
    internal static readonly Sprite MissingSprite = new(new Texture2D(1, 1), new Rect(0, 0, 1, 1), default, "(missing)");

    /// <summary>
    /// Trims, removes one pair of matching quotes, and trims again inside them. The length check
    /// keeps a lone quote from being sliced out of range.
    /// </summary>
    private static string Value(string s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s.Trim();
    }

    /// <summary>
    /// Reads key=value pairs, the short form's value going under the empty key. '="heart"
    /// color=red' gives "" as heart and color as red; a repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, string> Attributes(string s)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        int i = 0;
        if (s.StartsWith('='))
        {
            // <sprite=name> or <sprite="name">
            int end = NextToken(s, 1, out var v);
            d[""] = v;
            i = end;
        }
        while (i < s.Length)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            int eq = s.IndexOf('=', i);
            // Trailing words without an '=' are ignored.
            if (eq < 0) break;
            var key = s[i..eq].Trim();
            i = NextToken(s, eq + 1, out var val);
            d[key] = val;
        }
        return d;
    }

    /// <summary>
    /// Reads one value from i and returns the index just after it. A quoted value may hold spaces;
    /// a bare one ends at the first whitespace.
    /// </summary>
    private static int NextToken(string s, int i, out string value)
    {
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
        if (i < s.Length && (s[i] == '"' || s[i] == '\''))
        {
            char q = s[i];
            int end = s.IndexOf(q, i + 1);
            // An unclosed quote takes the rest of the string; the Math.Min below then keeps the
            // returned index from passing the end.
            if (end < 0) end = s.Length;
            value = s[(i + 1)..end];
            return Math.Min(s.Length, end + 1);
        }
        int start = i;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        value = s[start..i];
        return i;
    }

    private static bool TryColor(string s, out Color c)
    {
        s = Value(s);
        if (s.StartsWith('#')) return Color.TryParseHex(s, out c);
        return Named.TryGetValue(s, out c);
    }

    /// <summary>The text without its markup, as shown.</summary>
    public static string Strip(string source)
    {
        // The size passed to Parse is arbitrary, as only code points are used. A <br> comes out as
        // a line feed and carriage returns are dropped.
        var sb = new StringBuilder(source.Length);
        foreach (var c in Parse(source, 1))
        {
            // Even an unregistered picture carries MissingSprite, so no placeholder character
            // reaches the plain text.
            if (c.Sprite != null) continue;
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }
        return sb.ToString();
    }
}
