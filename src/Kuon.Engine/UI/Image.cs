namespace Kuon.Engine;

/// <summary>A picture, or a plain coloured rectangle when no texture is set.</summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture to show, in pixels (y down); empty for the whole texture.</summary>
    public Rect Source { get; set; }
    public bool PreserveAspect { get; set; }

    public override void Populate(DrawContext ctx)
    {
        if (RectTransform is not { } rt) return;
        if (!PreserveAspect || Texture == null) { ctx.Quad(rt, Color, Texture, Source); return; }
        var r = rt.Rect;
        float sw = Source.Width > 0 ? Source.Width : Texture.Width, sh = Source.Height > 0 ? Source.Height : Texture.Height;
        float s = MathF.Min(r.Width / sw, r.Height / sh);
        float w = sw * s, h = sh * s;
        ctx.Quad(rt, new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h), Color, Texture, Source);
    }
}
