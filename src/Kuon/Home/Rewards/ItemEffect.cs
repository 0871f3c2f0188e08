using Kuon.Engine.Core;

namespace Kuon.Home.Rewards;

/// <summary>Base of the pooled effect objects: hidden until played, handed back through its end callback.</summary>
public abstract class ItemEffect : Component
{
    public delegate void EndCallback(ItemEffect effect);

    private EndCallback? endCallback;

    protected internal override void Awake() => GameObject.SetActive(false);

    public void Initialize(EndCallback endCallback) => this.endCallback = endCallback;

    public void CallEndCallback() => endCallback?.Invoke(this);
}
