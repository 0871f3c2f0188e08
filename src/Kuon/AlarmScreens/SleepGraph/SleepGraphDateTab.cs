using Kuon.Frame.Graph;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>A scale tab of the sleep graph (day, week or month, with its column count).</summary>
public sealed class SleepGraphDateTab : GraphDateTab<SleepGraphController.GraphScale>
{
}
