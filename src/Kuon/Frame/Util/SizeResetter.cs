using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Util;

/// <summary>Keeps its layout element's preferred size at a child's current size, every frame.</summary>
public sealed class SizeResetter : Component
{
    public RectTransform? child;
    public bool SetWidth;
    public bool SetHeight = true;

    protected internal override void Update()
    {
        var element = GetComponent<LayoutElement>();
        if (element == null || child == null) return;
        var size = child.Rect.Size;
        if (SetWidth) element.PreferredWidth = size.X;
        if (SetHeight) element.PreferredHeight = size.Y;
    }
}
