using Kuon.Engine.UI;

namespace Kuon.Frame.Graph;

/// <summary>The areas of a laid-out chart: the whole card, the scale labels' band, the date columns' clipped area and the plot.</summary>
public readonly record struct GraphChart(RectTransform Root, RectTransform Axis, RectTransform Dates, RectTransform Plot,
    RectTransform Goal, Text GoalTop, Text GoalBottom);
