namespace Kuon.Frame.Effects;

/// <summary>The home effect that follows the microphone level; it registers itself with the effect service.</summary>
public interface IHomeEffectSound
{
    /// <summary>Takes the absolute value of one microphone sample, 0 to 1.</summary>
    void SetVolume(float level);
}
