using Kuon.Engine.Core;

namespace Kuon.Closet.Panels;

/// <summary>The former entry to the trend items: the service has ended, so it hides itself.</summary>
public sealed class ClosetTrend : Component
{
    protected internal override void Awake() => GameObject.SetActive(false);
}
