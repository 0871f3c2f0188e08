using Kuon.Engine.Audio;

namespace Kuon.Engine.Tests.Audio;

/// <summary>Writes small PCM WAV files for decoding tests.</summary>
internal static class WavFixture
{
    public static byte[] Pcm16(int rate, int channels, short[] interleaved)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + dataBytes); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(dataBytes);
        foreach (var s in interleaved) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A mono clip whose sample i is i / length (a ramp), easy to recognise in the tap.</summary>
    public static AudioClip Ramp(int frames, int rate, string name = "ramp")
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = i / (float)frames;
        return AudioClip.Create(name, frames, 1, rate, data);
    }
}
