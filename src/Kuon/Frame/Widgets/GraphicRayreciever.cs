using Kuon.Engine.UI;

namespace Kuon.Frame.Widgets;

/// <summary>Draws nothing but receives touches: an invisible touch area.</summary>
public sealed class GraphicRayreciever : Graphic
{
    public override void Populate(DrawContext ctx) { }
}
