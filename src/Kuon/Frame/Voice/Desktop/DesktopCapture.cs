using System.Diagnostics;
using Kuon.Engine.Audio;

namespace Kuon.Frame.Voice.Desktop;

/// <summary>
/// The desktop's microphones; on a machine without one, a silent stand-in named <see cref="ConsoleDevice"/>
/// keeps the keyword path running so that keywords typed in the keyword console still arrive; so does a
/// listed microphone that cannot be opened.
/// </summary>
public sealed class DesktopCapture : ICaptureBackend
{
    public const string ConsoleDevice = "keyword console";

    private readonly ICaptureBackend real;
    private readonly Stopwatch silentClock = new();
    private int silentRate;
    private long silentSent;
    private bool saidUnopened;

    public DesktopCapture() : this(new OpenAlCapture()) { }

    public DesktopCapture(ICaptureBackend real) => this.real = real;

    public string[] Devices
    {
        get
        {
            var found = real.Devices;
            return found.Length > 0 ? found : new[] { ConsoleDevice };
        }
    }

    /// <summary>Whether the last list of devices held only the console's stand-in.</summary>
    public bool HasMicrophone => real.Devices.Length > 0;

    public bool Open(string device, int frequency)
    {
        Close();
        if (device != ConsoleDevice)
        {
            if (real.Open(device, frequency)) return true;
            // a listed microphone that cannot be opened must not silence the console's keywords too
            if (!saidUnopened)
            {
                saidUnopened = true;
                Console.Error.WriteLine($"Kuon: the microphone \"{device}\" cannot be opened; spoken keywords are not heard (the keyword console, F9, can type them)");
            }
        }
        silentRate = frequency;
        silentSent = 0;
        silentClock.Restart();
        return true;
    }

    public int Read(Span<float> target)
    {
        if (silentRate == 0) return real.Read(target);
        long due = (long)(silentClock.Elapsed.TotalSeconds * silentRate);
        int n = (int)Math.Min(due - silentSent, target.Length);
        if (n <= 0) return 0;
        // never fall behind by more than the ring: what a real device would have dropped
        silentSent = Math.Max(silentSent + n, due - target.Length);
        target[..n].Clear();
        return n;
    }

    public void Close()
    {
        if (silentRate != 0) { silentRate = 0; silentClock.Reset(); return; }
        real.Close();
    }
}
