using Raylib_cs;

namespace Kuon.Engine.Audio;

/// <summary>One playing instance of a clip on a source: its play position and, with a device, its handle.</summary>
internal sealed class AudioVoice(AudioClip clip, float scale)
{
    public readonly AudioClip Clip = clip;
    public readonly float Scale = scale;
    /// <summary>Play position in sample frames.</summary>
    public double Position;
    public Sound? Native;
    public float AppliedVolume = -1;
    /// <summary>A looping voice that has come round at least once has output before its position.</summary>
    public bool Wrapped;
}
