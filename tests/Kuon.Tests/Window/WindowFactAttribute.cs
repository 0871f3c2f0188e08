namespace Kuon.Tests.Window;

/// <summary>A test that drives the app in a window of its own; reported as skipped where Xvfb or xdotool is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowApp.Missing is { } missing) Skip = missing + ": no display for the window test";
    }
}
