using System.Numerics;
using Kuon.Engine.Content;

namespace Kuon.Engine.UI;

/// <summary>A picture (a texture, or a sprite cut from one), or a plain coloured rectangle when it has neither.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;

    public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture to show, in pixels (y down); empty for the whole texture.</summary>
    public Rect Source { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Setting a sprite shows its cut of its texture.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            if (value != null) { Texture = value.Texture; Source = value.SourceRect; }
            else { Texture = null; Source = default; }
        }
    }

    private Vector2 ContentSize => Source.Width > 0 ? Source.Size : Texture != null ? new Vector2(Texture.Width, Texture.Height) : Vector2.Zero;

    public override Vector2 PreferredSize => Texture != null ? ContentSize : base.PreferredSize;

    /// <summary>Sizes the rectangle to the picture's pixel size (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (RectTransform is not { } rt || Texture == null) return;
        var size = ContentSize;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
        if (sprite != null) rt.Pivot = sprite.Pivot;
    }

    public override void Populate(DrawContext ctx)
    {
        if (RectTransform is not { } rt) return;
        var color = DrawColor;
        if (!PreserveAspect || Texture == null) { ctx.Quad(rt, color, Texture, Source); return; }
        var r = rt.Rect;
        var cs = ContentSize;
        float s = MathF.Min(r.Width / cs.X, r.Height / cs.Y);
        float w = cs.X * s, h = cs.Y * s;
        ctx.Quad(rt, new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h), color, Texture, Source);
    }
}
