using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Option;

/// <summary>Knows which tab page is shown, so pages laid over it can reach it.</summary>
public sealed class OptionTabController : Component
{
    public RectTransform? target;

    public void SetTarget(RectTransform? value) => target = value;

    public OptionPage? GetCurrentOptionPage() => target?.GameObject.GetComponent<OptionPage>();
}
