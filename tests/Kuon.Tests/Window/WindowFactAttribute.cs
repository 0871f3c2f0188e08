namespace Kuon.Tests.Window;

/// <summary>A test that needs a display made by xvfb-run; it is reported as skipped where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth): no display for the window test";
    }

    /// <summary>The xvfb-run program on PATH, or null.</summary>
    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run"))
            .FirstOrDefault(File.Exists);
}
