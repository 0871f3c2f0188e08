using System.Numerics;
using Kuon.Engine.Content;

namespace Kuon.Engine.UI;

/// <summary>A part of a texture with its own pivot, as the layouts cut pictures out of sheets.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = name;
    }

    public Texture2D Texture { get; }
    /// <summary>The cut in texture pixels, origin at the lower-left corner of the texture (y up).</summary>
    public Rect Rect { get; }
    /// <summary>0..1 inside the cut; (0, 0) is its lower-left corner.</summary>
    public Vector2 Pivot { get; }
    public string Name { get; }
    public Vector2 Size => Rect.Size;

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector2? pivot = null, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string name = "") => new(texture, rect, pivot, name);

    /// <summary>The cut as a source rectangle in texture pixels with y down, as drawing wants it.</summary>
    public Rect SourceRect => new(Rect.X, Texture.Height - Rect.Y - Rect.Height, Rect.Width, Rect.Height);
}
