namespace Kuon.Tests.Window;

/// <summary>A table of cases that drives the app in a window of its own; skipped where Xvfb or xdotool is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowApp.Missing is { } missing) Skip = missing + ": no display for the window test";
    }
}
