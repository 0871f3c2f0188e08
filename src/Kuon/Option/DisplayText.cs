using Kuon.Engine.Core;

namespace Kuon.Option;

/// <summary>The texts of a page's item entries; all are hidden again when the item page is left.</summary>
public sealed class DisplayText : Component
{
    public List<GameObject?> textList = new();

    public void OnBack()
    {
        foreach (var t in textList)
            if (t != null && t.ActiveSelf) t.SetActive(false);
    }
}
