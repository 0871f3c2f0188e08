namespace Kuon.Tests.Window;

/// <summary>A table of cases that needs a display made by xvfb-run; skipped where there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.XvfbRun == null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth): no display for the window test";
    }
}
