namespace Kuon.Engine.UI;

/// <summary>
/// A rich text broken into lines for a width: every shown character with its place on its line.
/// Lines break at the last allowed point that fits (Japanese rules of <see cref="LineBreaking"/>, no
/// breaks inside no-break runs); a piece with no allowed point is broken where it overflows.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Line(int Start, int End, float Width, float MaxSize, TextAnchor? Align);

    // the characters of a layout laid out again in place (see Relayout); null when they were given
    private readonly List<RichChar>? own;

    public IReadOnlyList<RichChar> Chars { get; }
    /// <summary>Left edge of each character on its line (a layout laid out again in place may hold more).</summary>
    public float[] X { get; private set; }
    public float[] Advance { get; private set; }
    public List<Line> Lines { get; } = new();
    public float LineSpacing { get; private set; }

    private TextLayout(IReadOnlyList<RichChar> chars, float spacing)
    {
        Chars = chars;
        X = new float[chars.Count];
        Advance = new float[chars.Count];
        LineSpacing = spacing;
    }

    private TextLayout(List<RichChar> own)
    {
        this.own = own;
        Chars = own;
        X = Advance = [];
    }

    /// <summary>
    /// Reads a source text into <paramref name="reuse"/> (its lists and arrays kept) when it is a layout made here,
    /// else into a new one; <see cref="Fill"/> then lays it out. A text changed every frame costs no allocation.
    /// </summary>
    internal static TextLayout Reread(TextLayout? reuse, string source, float baseSize, bool rich, IReadOnlyDictionary<string, Sprite>? sprites)
    {
        var layout = reuse?.own != null ? reuse : new TextLayout(new List<RichChar>(source.Length));
        RichText.ParseInto(source, baseSize, rich, sprites, layout.own!);
        int n = layout.own!.Count;
        if (layout.X.Length < n)
        {
            layout.X = new float[n];
            layout.Advance = new float[n];
        }
        return layout;
    }

    public static float LineHeightFor(Font font, float size, float spacing) => font.LineHeight(size) * spacing;

    public float LineHeight(Font font, int line) => LineHeightFor(font, Lines[line].MaxSize, LineSpacing);

    public float Height(Font font)
    {
        float h = 0;
        for (int i = 0; i < Lines.Count; i++) h += LineHeight(font, i);
        return h;
    }

    public float Width
    {
        get
        {
            // a loop, not Max: layout groups ask for this every frame
            float w = 0;
            for (int i = 0; i < Lines.Count; i++) w = i == 0 ? Lines[i].Width : MathF.Max(w, Lines[i].Width);
            return w;
        }
    }

    private static float AdvanceOf(Font font, in RichChar c)
    {
        if (c.IsLineBreak) return 0;
        if (c.Sprite != null) return c.Sprite.Rect.Height > 0 ? c.Size * c.Sprite.Rect.Width / c.Sprite.Rect.Height : c.Size;
        var (face, cp) = FontFallback.Resolve(font, c.Codepoint);
        return face.Advance(cp, c.Size);
    }

    public static TextLayout Build(Font font, IReadOnlyList<RichChar> chars, float width, float lineSpacing, float baseSize)
    {
        var layout = new TextLayout(chars, lineSpacing);
        layout.Fill(font, width, lineSpacing, baseSize);
        return layout;
    }

    /// <summary>Breaks this layout's characters into lines for a width, afresh.</summary>
    internal void Fill(Font font, float width, float lineSpacing, float baseSize)
    {
        var layout = this;
        var chars = Chars;
        LineSpacing = lineSpacing;
        Lines.Clear();
        Array.Clear(X, 0, chars.Count);
        for (int i = 0; i < chars.Count; i++) layout.Advance[i] = AdvanceOf(font, chars[i]);
        int start = 0;
        while (start <= chars.Count)
        {
            int end = start; // exclusive
            float w = 0;
            int lastBreak = -1; // index of the first character of the next line when breaking there
            bool hardBreak = false;
            while (end < chars.Count)
            {
                var c = chars[end];
                if (c.IsLineBreak) { hardBreak = true; break; }
                float a = layout.Advance[end];
                // a no-break run that starts its line is never split: it runs past the edge instead
                bool inRun = end > start && c.NoBreakGroup != 0 && RunStart(chars, end, start) == start;
                bool fits = w + a <= width + 0.01f || end == start || c.IsSpace || inRun;
                if (!fits) break;
                w += a;
                end++;
                if (end < chars.Count && CanBreak(chars[end - 1], chars[end])) lastBreak = end;
            }
            if (!hardBreak && end < chars.Count && lastBreak > start) end = lastBreak;
            else if (!hardBreak && end < chars.Count && end > start && chars[end].NoBreakGroup != 0 && chars[end - 1].NoBreakGroup == chars[end].NoBreakGroup)
            {
                // overflowing inside a run with nothing better: move the whole run to its own line
                int runStart = end;
                while (runStart > start && chars[runStart - 1].NoBreakGroup == chars[end].NoBreakGroup) runStart--;
                if (runStart > start) end = runStart;
            }
            layout.AddLine(font, start, end, baseSize);
            if (hardBreak || end >= chars.Count)
            {
                if (end >= chars.Count) break;
                start = end + 1; // skip the break itself
                if (start == chars.Count) { layout.AddLine(font, start, start, baseSize); break; }
                continue;
            }
            start = end;
        }
    }

    private static int RunStart(IReadOnlyList<RichChar> chars, int i, int floor)
    {
        int g = chars[i].NoBreakGroup;
        while (i > floor && chars[i - 1].NoBreakGroup == g) i--;
        return i;
    }

    private static bool CanBreak(in RichChar before, in RichChar after)
    {
        if (before.NoBreakGroup != 0 && before.NoBreakGroup == after.NoBreakGroup) return false;
        int b = before.Sprite != null ? 0xFFFC : before.Codepoint;
        int a = after.Sprite != null ? 0xFFFC : after.Codepoint;
        return LineBreaking.CanBreakBetween(b, a);
    }

    private void AddLine(Font font, int start, int end, float baseSize)
    {
        float x = 0, maxSize = 0, visibleWidth = 0;
        TextAnchor? align = null;
        for (int i = start; i < end; i++)
        {
            X[i] = x;
            x += Advance[i];
            if (!Chars[i].IsSpace) visibleWidth = x; // trailing spaces do not count
            maxSize = MathF.Max(maxSize, Chars[i].Size);
            align ??= Chars[i].Align;
        }
        if (maxSize <= 0) maxSize = start < Chars.Count ? Chars[start].Size : baseSize;
        if (maxSize <= 0) maxSize = baseSize;
        Lines.Add(new Line(start, end, visibleWidth, maxSize, align));
    }
}
