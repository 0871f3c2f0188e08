using Kuon.Frame.Graph;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>One column of the sleep graph: its date, its label under the chart, its grid line and its bar.</summary>
public sealed class SleepGraphDate : GraphDate
{
    public SleepGraphBar? bar;

    public DateTime Date { get; set; }
    public SleepGraphController.GraphScale GraphScaleType { get; set; }
    public float SleepSumTime { get; set; }

    /// <summary>The week ending on the date, as its first and last day.</summary>
    public void ResetWeek(DateTime date, bool showLine, bool showText)
    {
        var first = date.AddDays(-6);
        Reset($"{first.Month}/{first.Day}～{date.Month}/{date.Day}", showLine, showText, 0);
        if (text != null) text.Color = Skin(ColorTag.Text_main);
    }
}
