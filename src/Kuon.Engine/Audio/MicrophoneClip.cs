namespace Kuon.Engine.Audio;

/// <summary>The looping capture ring of a running microphone: mono floats from -1 to 1.</summary>
public sealed class MicrophoneClip
{
    internal MicrophoneClip(int frequency, int lengthSamples)
    {
        Frequency = frequency;
        Data = new float[lengthSamples];
    }

    public int Frequency { get; }
    public int Samples => Data.Length;
    internal float[] Data { get; }

    /// <summary>Copies the ring from <paramref name="offsetSamples"/> into <paramref name="buffer"/>, wrapping.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (Data.Length == 0) return false;
        int pos = ((offsetSamples % Data.Length) + Data.Length) % Data.Length;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Data[pos];
            if (++pos == Data.Length) pos = 0;
        }
        return true;
    }
}
