using System.Numerics;

namespace Kuon.Engine;

/// <summary>Text wrapped inside its rectangle; "\n" and "&lt;br&gt;" break lines.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public Font? Font { get; set; }
    public float LineSpacing { get; set; } = 1f;

    public Text() { RaycastTarget = false; }

    private Font UsedFont => Font ?? Kuon.Engine.Font.Default;

    public float MinWidth => 0;
    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth => Layout(float.MaxValue).Select(l => UsedFont.Measure(l, FontSize)).DefaultIfEmpty(0).Max();
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    /// <summary>The height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight => Value.Length == 0 ? 0 : UsedFont.LineHeight(FontSize) * LineSpacing * Layout(RectTransform?.Rect.Width ?? float.MaxValue).Count;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>Breaks the text into lines that fit the width.</summary>
    public List<string> Layout(float width)
    {
        var font = UsedFont;
        var src = Value.Replace("<br>", "\n");
        font.Require(src);
        var lines = new List<string>();
        foreach (var para in src.Split('\n'))
        {
            var sb = new System.Text.StringBuilder();
            float w = 0;
            foreach (var ch in para)
            {
                float a = font.Advance(ch, FontSize);
                if (w + a > width && sb.Length > 0)
                {
                    lines.Add(sb.ToString());
                    sb.Clear();
                    w = 0;
                }
                sb.Append(ch);
                w += a;
            }
            lines.Add(sb.ToString());
        }
        return lines;
    }

    public override void Populate(DrawContext ctx)
    {
        if (RectTransform is not { } rt || Value.Length == 0) return;
        var font = UsedFont;
        var r = rt.Rect;
        var lines = Layout(r.Width);
        float lh = font.LineHeight(FontSize) * LineSpacing;
        float total = lh * lines.Count;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + total / 2, _ => r.YMin + total };
        var m = rt.LocalToWorld;
        float px = ctx.Canvas.Scale * MathF.Abs(rt.LossyScale.Y);
        var color = DrawColor with { A = DrawColor.A * ctx.Alpha };
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float lw = font.Measure(line, FontSize);
            float x = col switch { 0 => r.XMin, 1 => r.Center.X - lw / 2, _ => r.XMax - lw };
            float y = top - i * lh - (lh - FontSize) / 2;
            foreach (var ch in line)
            {
                var p = ctx.Canvas.ToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
                if (!char.IsWhiteSpace(ch)) ctx.List.Glyph(font, ch, p, FontSize * px, color);
                x += font.Advance(ch, FontSize);
            }
        }
    }
}
