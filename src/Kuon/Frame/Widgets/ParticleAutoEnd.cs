using Kuon.Engine.Core;
using Kuon.Engine.Effects;

namespace Kuon.Frame.Widgets;

/// <summary>Switches its object off once all of its particle systems have finished.</summary>
public sealed class ParticleAutoEnd : Component
{
    public ParticleSystem[] particle = [];

    protected internal override void Awake() => particle = GetComponentsInChildren<ParticleSystem>(true).ToArray();

    protected internal override void Update()
    {
        foreach (var p in particle)
            if (p.ParticleCount > 0 || p.IsPlaying) return;
        GameObject.SetActive(false);
    }
}
