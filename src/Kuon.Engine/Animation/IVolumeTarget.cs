namespace Kuon.Engine.Animation;

/// <summary>Something with a loudness 0..1 that a tween can fade (an audio source, a mixer group).</summary>
public interface IVolumeTarget
{
    float Volume { get; set; }
}
