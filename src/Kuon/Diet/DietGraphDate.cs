using Kuon.Frame.Graph;

namespace Kuon.Diet;

/// <summary>One date label of the diet graph with its grid line.</summary>
public sealed class DietGraphDate : GraphDate
{
    /// <summary>A week column: the weekday the weeks end on.</summary>
    public void ResetWeek(DayOfWeek dayOfWeek, bool showLine, bool showText)
    {
        Reset(WeekName[(int)dayOfWeek], showLine, showText, 0);
        if (text != null) text.Color = DayColor(dayOfWeek);
    }
}
