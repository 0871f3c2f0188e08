using Kuon.Engine.UI;

namespace Kuon.Frame.Widgets;

/// <summary>Draws nothing; after each frame's animations copies its colour to its targets, so one animated colour drives several graphics.</summary>
public sealed class ColorMultipleApply : Graphic
{
    public Graphic?[] targets = [];

    public ColorMultipleApply() { RaycastTarget = false; }

    public override void Populate(DrawContext ctx) { }

    protected internal override void LateUpdate()
    {
        foreach (var t in targets)
            if (t != null) t.Color = Color;
    }
}
