using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Sizes set by hand for a layout group's child; -1 leaves a size to the other components.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>The layout groups above leave this object alone.</summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;
}
