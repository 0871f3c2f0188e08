using Kuon.Engine.Animation;

namespace Kuon.Engine.Audio;

/// <summary>A bus that sources play into; its volume scales everything routed through it.</summary>
public sealed class AudioMixerGroup : IVolumeTarget
{
    private float volume = 1f;

    public string Name { get; }
    /// <summary>Linear volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    internal AudioMixerGroup(string name) { Name = name; }

    public override string ToString() => $"AudioMixerGroup({Name}, {volume:0.##})";
}
