namespace Kuon.Engine.Audio;

/// <summary>A source of microphone samples: the desktop's capture library, or a scripted one in tests.</summary>
public interface ICaptureBackend
{
    /// <summary>Names of the capture devices; empty when the machine has none.</summary>
    string[] Devices { get; }

    /// <summary>Opens the device for mono capture at <paramref name="frequency"/>; false when it cannot.</summary>
    bool Open(string device, int frequency);

    /// <summary>Moves the samples captured since the last call into <paramref name="target"/>; returns how many.</summary>
    int Read(Span<float> target);

    void Close();
}
