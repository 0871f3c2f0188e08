using System.Diagnostics;

namespace Kuon.TestSupport.Processes;

/// <summary>
/// An X server of its own (Xvfb) for one app under test, on a display number the server picks itself, so any
/// number of them run side by side. Ended with <see cref="Dispose"/>.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    /// <summary>The display's name (":N") for DISPLAY.</summary>
    public string Name { get; }
    public int ServerProcessId => server.Id;

    /// <summary>The Xvfb program on PATH, or null where it is not installed.</summary>
    public static string? Xvfb => Which("Xvfb");

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public VirtualDisplay(int width = 1280, int height = 1280)
    {
        var xvfb = Xvfb ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb)");
        // -displayfd: the server takes the first free display and writes its number once it is ready
        var psi = new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset"])
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + number;
    }

    public void Apply(ProcessStartInfo psi) => psi.Environment["DISPLAY"] = Name;

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) { server.Kill(entireProcessTree: true); server.WaitForExit(10_000); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
