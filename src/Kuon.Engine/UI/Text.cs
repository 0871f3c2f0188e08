using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Rich text wrapped inside its rectangle by the Japanese line-break rules ("\n" and &lt;br&gt; break
/// lines; see <see cref="RichText"/> for the markup). <see cref="MaxVisibleCharacters"/> shows only the
/// first characters, for a typewriter reveal, without moving the others. Layout is kept until the text,
/// its size or its width change.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string value = "";
    // two layouts are kept: the one at the rectangle's width and the unwrapped one layout groups ask for
    private TextLayout? cached, cachedOther;
    private (string value, float width, float size, float spacing, Font? font, bool rich) cacheKey, cacheKeyOther;
    private List<RichChar>? parsed;
    private (string value, float size, bool rich) parsedKey;

    public string Value { get => value; set => this.value = value ?? ""; }
    public float FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public Font? Font { get; set; }
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Reads markup; off, every character is shown as typed.</summary>
    public bool RichText { get; set; } = true;
    /// <summary>How many shown characters are drawn; negative draws them all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;
    /// <summary>Inline pictures of this text by name, before the shared ones.</summary>
    public Dictionary<string, Sprite>? Sprites { get; set; }

    public Text() { RaycastTarget = false; }

    private Font UsedFont => Font ?? Kuon.Engine.UI.Font.Default;

    /// <summary>Length of the source text, markup included (what a typewriter reveal counts to).</summary>
    public int SourceLength => value.Length;

    public IReadOnlyList<RichChar> Characters
    {
        get
        {
            var key = (value, FontSize, RichText);
            if (parsed == null || parsedKey != key)
            {
                parsed = Kuon.Engine.UI.RichText.Parse(value, FontSize, RichText, Sprites);
                parsedKey = key;
            }
            return parsed;
        }
    }

    /// <summary>The width of a text on one line, set as this one is (its markup read when this text reads markup).</summary>
    public float WidthOf(string source)
    {
        var chars = Kuon.Engine.UI.RichText.Parse(source, FontSize, RichText, Sprites);
        var font = UsedFont;
        RequireAll(font, chars);
        return TextLayout.Build(font, chars, float.MaxValue, LineSpacing, FontSize).Width;
    }

    /// <summary>Number of shown characters (markup excluded; a line break and an inline picture count one each).</summary>
    public int VisibleCharacterCount => Characters.Count;

    /// <summary>The layout for a width (the rectangle's width when not given).</summary>
    public TextLayout GetLayout(float? width = null)
    {
        float w = width ?? RectTransform?.Rect.Width ?? float.MaxValue;
        var key = (value, w, FontSize, LineSpacing, Font, RichText);
        if (cached != null && cacheKey == key) return cached;
        if (cachedOther != null && cacheKeyOther == key) return cachedOther;
        var font = UsedFont;
        bool unwrapped = w >= float.MaxValue;
        // the slot's own layout is laid out again in place: a label relabelled every frame allocates nothing
        var layout = TextLayout.Reread(unwrapped ? cachedOther : cached, value, FontSize, RichText, Sprites);
        RequireAll(font, layout.Chars);
        layout.Fill(font, w, LineSpacing, FontSize);
        if (unwrapped) { cachedOther = layout; cacheKeyOther = key; }
        else { cached = layout; cacheKey = key; }
        return layout;
    }

    // one atlas rebuild for all new characters, not one per character
    private static void RequireAll(Font font, IReadOnlyList<RichChar> chars)
    {
        bool missing = false;
        // by index: an enumerator over the list would be allocated on every relayout
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Sprite == null && c.Codepoint >= 32 && !font.Has(c.Codepoint)) { missing = true; break; }
        }
        if (!missing) return;
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars)
            if (c.Sprite == null && c.Codepoint >= 32) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        font.Require(sb.ToString());
    }

    /// <summary>Breaks the text into lines that fit the width; the shown characters of each line.</summary>
    public List<string> Layout(float width)
    {
        var layout = GetLayout(width);
        var lines = new List<string>(layout.Lines.Count);
        var sb = new System.Text.StringBuilder();
        foreach (var l in layout.Lines)
        {
            sb.Clear();
            for (int i = l.Start; i < l.End; i++)
            {
                var c = layout.Chars[i];
                if (c.Sprite != null) sb.Append('\uFFFC');
                else sb.Append(char.ConvertFromUtf32(c.Codepoint));
            }
            lines.Add(sb.ToString());
        }
        return lines;
    }

    public float MinWidth => 0;
    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth => value.Length == 0 ? 0 : GetLayout(float.MaxValue).Width;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    /// <summary>The height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight => value.Length == 0 ? 0 : GetLayout().Height(UsedFont);
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    public override void Populate(DrawContext ctx)
    {
        if (RectTransform is not { } rt || value.Length == 0) return;
        var font = UsedFont;
        var r = rt.Rect;
        var layout = GetLayout(r.Width);
        float total = layout.Height(font);
        int row = (int)Alignment / 3, defaultCol = (int)Alignment % 3;
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + total / 2, _ => r.YMin + total };
        var m = rt.LocalToWorld;
        float px = ctx.Canvas.Scale * MathF.Abs(rt.LossyScale.Y);
        var baseColor = DrawColor;
        int visible = MaxVisibleCharacters < 0 ? int.MaxValue : MaxVisibleCharacters;
        float y = top;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float lh = layout.LineHeight(font, li);
            int col = line.Align is { } a ? (int)a % 3 : defaultCol;
            float x0 = col switch { 0 => r.XMin, 1 => r.Center.X - line.Width / 2, _ => r.XMax - line.Width };
            float lineSize = line.MaxSize;
            for (int i = line.Start; i < line.End; i++)
            {
                if (i >= visible) return;
                var c = layout.Chars[i];
                // characters of one line share a baseline: smaller ones sit lower in the line's box
                float glyphTop = y - (lh - lineSize) / 2 - (lineSize - c.Size) * 0.88f;
                var color = c.Color is { } cc ? cc * Tint : baseColor;
                color = color with { A = color.A * ctx.Alpha };
                float x = x0 + layout.X[i];
                if (c.Sprite != null)
                {
                    if (ReferenceEquals(c.Sprite, Kuon.Engine.UI.RichText.MissingSprite)) continue;
                    var tint = (c.SpriteColor ?? Color.White) * Tint;
                    tint = tint with { A = tint.A * ctx.Alpha * baseColor.A };
                    float w = layout.Advance[i];
                    var local = new Rect(x, glyphTop - c.Size, w, c.Size);
                    ctx.Quad(rt, local, tint, c.Sprite.Texture, c.Sprite.SourceRect);
                    continue;
                }
                if (c.IsSpace || c.Codepoint == 0x3000 || c.IsLineBreak) continue;
                var p = ctx.Canvas.ToScreen(Vector3.Transform(new Vector3(x, glyphTop, 0), m));
                var (face, cp) = FontFallback.Resolve(font, c.Codepoint);
                ctx.List.Glyph(face, cp, p, c.Size * px, color);
            }
            y -= lh;
        }
    }
}
