using Kuon.Engine.Core;

namespace Kuon.Engine.Audio;

/// <summary>
/// Microphone capture into a looping ring with a write position. The ring is filled from the capture
/// backend whenever the position or the data is asked for, so a reader polling once a frame sees every sample.
/// </summary>
public static class Microphone
{
    private static ICaptureBackend? backend;
    private static MicrophoneClip? clip;
    private static string? device;
    private static int position;
    private static float[] scratch = Array.Empty<float>();

    static Microphone() => EngineHooks.OnShutdown(Reset);

    /// <summary>The capture library in use; the desktop's by default. Tests put a scripted one here.</summary>
    public static ICaptureBackend Backend
    {
        get => backend ??= new OpenAlCapture();
        set { End(device); backend = value; }
    }

    public static string[] Devices => Backend.Devices;

    /// <summary>The desktop library does not report rate limits: 0 and 0 mean any rate.</summary>
    public static void GetDeviceCaps(string deviceName, out int minFreq, out int maxFreq)
    {
        if (Backend is IRateCaps caps) caps.GetCaps(deviceName, out minFreq, out maxFreq);
        else minFreq = maxFreq = 0;
    }

    /// <summary>Starts capture (always looping) into a ring of <paramref name="lengthSec"/> seconds; null when it cannot.</summary>
    public static MicrophoneClip? Start(string deviceName, bool loop, int lengthSec, int frequency)
    {
        End(device);
        if (frequency <= 0 || lengthSec <= 0) return null;
        if (!Backend.Open(deviceName, frequency))
        {
            Debug.LogWarning($"Microphone: could not open \"{deviceName}\"");
            return null;
        }
        device = deviceName;
        clip = new MicrophoneClip(frequency, frequency * lengthSec);
        position = 0;
        return clip;
    }

    public static void End(string? deviceName)
    {
        if (clip == null || deviceName != device) return;
        try { Backend.Close(); } catch (Exception e) { Debug.LogException(e); }
        clip = null;
        device = null;
        position = 0;
    }

    public static bool IsRecording(string? deviceName) => clip != null && deviceName == device;

    /// <summary>The next ring index to be written; 0 when not recording.</summary>
    public static int GetPosition(string? deviceName)
    {
        if (!IsRecording(deviceName)) return 0;
        Pump();
        return position;
    }

    private static void Pump()
    {
        var ring = clip!.Data;
        if (scratch.Length < ring.Length) scratch = new float[ring.Length];
        int n;
        try { n = Backend.Read(scratch.AsSpan(0, ring.Length)); }
        catch (Exception e) { Debug.LogException(e); n = 0; }
        for (int i = 0; i < n; i++)
        {
            ring[position] = scratch[i];
            if (++position == ring.Length) position = 0;
        }
    }

    private static void Reset()
    {
        if (clip != null) { try { backend?.Close(); } catch { } }
        clip = null;
        device = null;
        position = 0;
        backend = null;
    }
}
