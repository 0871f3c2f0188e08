using Raylib_cs;
using Kuon.Engine.UI;

namespace Kuon.Engine.Audio;

/// <summary>
/// A sound held as decoded samples (interleaved floats, -1 to 1). Playback, timing and the output tap
/// all read these samples, so a clip behaves the same with or without an audio device.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    public string Name { get; set; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    internal ReadOnlySpan<float> Data => data;
    /// <summary>The device's copy of the samples, made on first play.</summary>
    internal Sound? Native { get; set; }

    private AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        Name = name; Samples = samples; Channels = channels; Frequency = frequency; this.data = data;
    }

    /// <summary>A clip from samples made in code; <paramref name="data"/> is interleaved and copied.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, ReadOnlySpan<float> data = default)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        var buf = new float[lengthSamples * channels];
        data[..Math.Min(data.Length, buf.Length)].CopyTo(buf);
        return new AudioClip(name, lengthSamples, channels, frequency, buf);
    }

    /// <summary>Copies interleaved samples starting at a frame; false when the offset lies outside the clip.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples) return false;
        int start = offsetSamples * Channels;
        int n = Math.Min(buffer.Length, data.Length - start);
        Array.Copy(data, start, buffer, 0, n);
        if (n < buffer.Length) Array.Clear(buffer, n, buffer.Length - n);
        return true;
    }

    /// <summary>One channel's sample at a frame.</summary>
    internal float Sample(int frame, int channel) => data[frame * Channels + channel];

    /// <summary>Decodes WAV, OGG or MP3 bytes; null when they hold no sound. Safe to call off the main thread.</summary>
    public static unsafe AudioClip? Decode(byte[] bytes, string extension, string name = "")
    {
        if (bytes.Length == 0) return null;
        RaylibQuiet.Ensure();
        var ext = (extension.StartsWith('.') ? extension : "." + extension).ToLowerInvariant();
        var type = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
        Wave wave;
        fixed (byte* p = bytes)
        fixed (byte* t = type)
            wave = Raylib.LoadWaveFromMemory((sbyte*)t, p, bytes.Length);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0) return null;
            // raylib counts frames here although the field is named for samples
            int frames = (int)wave.SampleCount, channels = (int)wave.Channels;
            float* samples = Raylib.LoadWaveSamples(wave);
            if (samples == null) return null;
            try
            {
                var buf = new float[frames * channels];
                new ReadOnlySpan<float>(samples, buf.Length).CopyTo(buf);
                return new AudioClip(name, frames, channels, (int)wave.SampleRate, buf);
            }
            finally { Raylib.UnloadWaveSamples(samples); }
        }
        finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
