namespace Kuon.Engine;

/// <summary>Something drawn on a canvas inside its rectangle transform.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public abstract void Populate(DrawContext ctx);
}
