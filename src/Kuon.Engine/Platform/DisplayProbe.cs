using System.Runtime.InteropServices;

namespace Kuon.Engine.Platform;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib ends the process when its display
/// cannot be reached, even when DISPLAY is set. The window is drawn through X11 (XWayland on a Wayland desktop),
/// so the probe opens and closes a real X connection.
/// </summary>
public static class DisplayProbe
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    // a display on another machine that does not answer would otherwise hold the start for minutes
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Whether the window will likely be drawn by a GPU rather than by the CPU (Mesa's llvmpipe under Xvfb):
    /// there is a render node, the X server offers direct rendering, and software rendering is not forced.
    /// </summary>
    public static bool LikelyHardwareRendering()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } sw && sw != "0") return false;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return false;
        try
        {
            if (!Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0) return false;
            var d = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
            if (d == IntPtr.Zero) return false;
            try { return XQueryExtension(d, "DRI3", out _, out _, out _) != 0 || XQueryExtension(d, "DRI2", out _, out _, out _) != 0; }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Null when a window can be opened; otherwise one line saying why not.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display found (DISPLAY is not set): run under a display (or xvfb-run), or pass --headless."
                : "No X display found (DISPLAY is not set): the window needs X11 or XWayland; run under xvfb-run, or pass --headless.";
        }
        var probe = Task.Run(() =>
        {
            try
            {
                var d = XOpenDisplay(display);
                if (d == IntPtr.Zero) return "unreachable";
                XCloseDisplay(d);
                return null;
            }
            catch (DllNotFoundException) { return "nolib"; }
        });
        if (!probe.Wait(Patience)) return $"The display {display} does not answer: run under a display (or xvfb-run), or pass --headless.";
        return probe.Result switch
        {
            null => null,
            "nolib" => "libX11 is missing, so no window can be opened: install libx11-6, or pass --headless.",
            _ => $"The display {display} cannot be reached: run under a display (or xvfb-run), or pass --headless.",
        };
    }
}
