using System.Numerics;
using Kuon.Engine.UI;

namespace Kuon.Frame.Graph;

/// <summary>The goal line across a chart and its label, kept under the line in the upper half and above it in the lower.</summary>
public static class GraphGoalLine
{
    /// <summary>Hangs the line at <paramref name="fraction"/> of the chart's height; its own size and offset stay.</summary>
    public static void Place(RectTransform? goal, Text? goalTop, Text? goalBottom, float fraction)
    {
        if (goal != null && goal.AnchorMin.Y != fraction)
        {
            goal.AnchorMin = goal.AnchorMin with { Y = fraction };
            goal.AnchorMax = goal.AnchorMax with { Y = fraction };
        }
        bool below = fraction > 0.5f;
        if (goalBottom != null && goalBottom.GameObject.ActiveSelf != below) goalBottom.GameObject.SetActive(below);
        if (goalTop != null && goalTop.GameObject.ActiveSelf == below) goalTop.GameObject.SetActive(!below);
    }

    public static void SetLabel(Text? goalTop, Text? goalBottom, string label)
    {
        if (goalTop != null) goalTop.Value = label;
        if (goalBottom != null) goalBottom.Value = label;
    }
}
