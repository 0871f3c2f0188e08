namespace Kuon.Engine.Audio;

/// <summary>A capture backend that knows the rate limits of its devices.</summary>
public interface IRateCaps
{
    void GetCaps(string device, out int minFreq, out int maxFreq);
}
