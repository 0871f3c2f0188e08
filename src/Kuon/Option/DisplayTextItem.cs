using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Option;

/// <summary>One entry of a topic list: shows its long text in the item page, from the top, under its title.</summary>
public sealed class DisplayTextItem : Component
{
    public GameObject? text;
    public Text? itemTitle;
    public Text? pageTitle;
    public ScrollRect? scrollRect;
    public RectTransform? itemRect;
    public float initialY;

    protected internal override void OnEnable() => initialY = itemRect?.AnchoredPosition.Y ?? 0;

    public void ActiveText()
    {
        text?.SetActive(true);
        if (itemRect != null)
        {
            itemRect.AnchoredPosition = itemRect.AnchoredPosition with { Y = initialY };
            if (scrollRect != null) scrollRect.Content = itemRect;
        }
        if (pageTitle != null) pageTitle.Value = itemTitle?.Value ?? "";
    }
}
