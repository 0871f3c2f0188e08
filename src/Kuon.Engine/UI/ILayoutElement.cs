namespace Kuon.Engine.UI;

/// <summary>
/// Sizes a layout reads from an element: minimum, preferred and flexible (share of spare room), per axis.
/// A negative value means "no opinion"; among components the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
