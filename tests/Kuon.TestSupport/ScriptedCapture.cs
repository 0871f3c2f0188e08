/*
 * Plays samples to the code under test from a first-in, first-out queue: Push appends and Read
 * removes in the same order. Open accepts only a name listed in Devices and notes the frequency
 * asked for, so a test can check which rate was chosen.
 */
using Kuon.Engine.Audio;

namespace Kuon.TestSupport;

/// <summary>A microphone whose samples the test hands over; it reports the rate limits it is given.</summary>
public sealed class ScriptedCapture : ICaptureBackend, IRateCaps
{
    private readonly Queue<float> waiting = new();

    public string[] Devices { get; set; } = { "test microphone" };
    public int MinFreq { get; set; }
    public int MaxFreq { get; set; }
    public int OpenedAt { get; private set; }
    public bool IsOpen { get; private set; }

    public void Push(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples) waiting.Enqueue(s);
    }

    public void Push(float value, int count)
    {
        for (int i = 0; i < count; i++) waiting.Enqueue(value);
    }

    public int Waiting => waiting.Count;

    public bool Open(string device, int frequency)
    {
        if (!Devices.Contains(device)) return false;
        OpenedAt = frequency;
        IsOpen = true;
        return true;
    }

    public int Read(Span<float> target)
    {
        // Ends at the shorter of target and queue: with 3 samples waiting and room for 5 it
        // returns 3 and leaves the last two slots untouched.
        int n = 0;
        while (n < target.Length && waiting.Count > 0) target[n++] = waiting.Dequeue();
        return n;
    }

    public void Close() => IsOpen = false;

    public void GetCaps(string device, out int minFreq, out int maxFreq)
    {
        minFreq = MinFreq;
        maxFreq = MaxFreq;
    }
}
