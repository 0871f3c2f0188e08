using System.Runtime.InteropServices;
using Kuon.Engine.Core;

namespace Kuon;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the app through its normal quit path, so a save that was asked for is
/// written before the process ends. A second signal, for an app that does not get round to quitting, ends the
/// process at once as the system would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    /// <summary>The signal that asked the app to quit, if one did.</summary>
    public PosixSignal? Received { get; private set; }

    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals.registrations.Add(PosixSignalRegistration.Create(s, signals.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { /* the platform's own handling stays */ }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return; // not cancelled: the default action ends the process
        context.Cancel = true;
        Received = context.Signal;
        EngineLoop.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
