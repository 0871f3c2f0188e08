using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Graph;

/// <summary>
/// The chart parts the graphs are laid out with (canvas units, y up): the card with its scale band, the clipped
/// date area and the plot with the goal line; the templates of the scale labels and of the date labels.
/// </summary>
public static class GraphLayout
{
    public static readonly Color Ink = new(0.3f, 0.25f, 0.3f);
    public static readonly Color Card = new(1f, 1f, 1f);
    public static readonly Color GridColor = new(0.9f, 0.86f, 0.88f);
    public static readonly Color GoalColor = new(0.9f, 0.3f, 0.4f);

    /// <summary>
    /// The chart card at <paramref name="pos"/>: the scale band above the date strip, the date area right of the
    /// gutter (clipped, and hit-testable for gestures), the plot above the strip and right of the gutter, with the goal line.
    /// </summary>
    public static GraphChart Chart(Transform parent, Vector2 pos, Vector2 size, float gutter, float strip, bool clipPlot = false)
    {
        var chart = GameObject.CreateUI("Chart", parent).RectTransform!;
        chart.SizeDelta = size;
        chart.AnchoredPosition = pos;
        chart.GameObject.AddComponent<Image>(i => { i.Color = Card; i.RaycastTarget = false; });
        var axis = GameObject.CreateUI("TimeAxis", chart.Transform).RectTransform!;
        axis.Stretch();
        axis.OffsetMin = new Vector2(0, strip);
        var dates = GameObject.CreateUI("Dates", chart.Transform).RectTransform!;
        dates.Stretch();
        dates.OffsetMin = new Vector2(gutter, 0);
        dates.GameObject.AddComponent<GraphicRayreciever>();
        dates.GameObject.AddComponent<RectMask2D>();
        var plot = GameObject.CreateUI("Plot", chart.Transform).RectTransform!;
        plot.Stretch();
        plot.OffsetMin = new Vector2(gutter, strip);
        if (clipPlot) plot.GameObject.AddComponent<RectMask2D>();
        var goal = GameObject.CreateUI("GoalLine", plot.Transform).RectTransform!;
        goal.AnchorMin = new Vector2(0, 0.5f);
        goal.AnchorMax = new Vector2(1, 0.5f);
        goal.SizeDelta = new Vector2(0, 3);
        goal.AnchoredPosition = Vector2.Zero;
        goal.GameObject.AddComponent<Image>(i => { i.Color = GoalColor; i.RaycastTarget = false; });
        goal.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Warn_main);
        var goalTop = GoalLabel(goal, "GoalTop", 18);
        var goalBottom = GoalLabel(goal, "GoalBottom", -18);
        return new GraphChart(chart, axis, dates, plot, goal, goalTop, goalBottom);
    }

    private static Text GoalLabel(RectTransform goal, string name, float y)
    {
        var rt = GameObject.CreateUI(name, goal.Transform).RectTransform!;
        rt.SizeDelta = new Vector2(220, 32);
        rt.AnchoredPosition = new Vector2(200, y);
        var text = rt.GameObject.AddComponent<Text>(x => { x.FontSize = 22; x.Alignment = TextAnchor.MiddleRight; x.Color = GoalColor; x.RaycastTarget = false; });
        rt.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Warn_main);
        return text;
    }

    /// <summary>A scale label: a band in one of the two window colours with its value at the top, right-aligned in the gutter.</summary>
    public static Prefab ScaleLabelTemplate(float gutter) => new("TimeLabel", parent =>
    {
        var go = GameObject.CreateUI("TimeLabel", parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>(i => { i.Color = new Color(1f, 0.97f, 0.98f); i.RaycastTarget = false; });
        var skin = go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
        var text = GameObject.CreateUI("Value", go.Transform).RectTransform!;
        text.AnchorMin = text.AnchorMax = new Vector2(0, 1);
        text.Pivot = new Vector2(0, 0.5f);
        text.SizeDelta = new Vector2(gutter - 6, 30);
        text.AnchoredPosition = new Vector2(4, 0);
        var value = text.GameObject.AddComponent<Text>(x => { x.FontSize = 22; x.Alignment = TextAnchor.MiddleRight; x.Color = Ink; x.RaycastTarget = false; });
        go.AddComponent<DietGraphWeight>(w => { w.text = value; w.bgColor = skin; });
        return go;
    });

    /// <summary>
    /// The grid line up from the date strip and the date's text in the strip, inside a column object; the text's box
    /// reaches <paramref name="overhang"/> past the column on each side.
    /// </summary>
    public static (Text Text, GameObject Line) DateLabel(Transform column, float strip, float overhang = 0)
    {
        var line = GameObject.CreateUI("Line", column).RectTransform!;
        line.AnchorMin = new Vector2(0.5f, 0);
        line.AnchorMax = new Vector2(0.5f, 1);
        line.Pivot = new Vector2(0.5f, 0);
        line.SizeDelta = new Vector2(2, -strip);
        line.AnchoredPosition = new Vector2(0, strip);
        line.GameObject.AddComponent<Image>(i => { i.Color = GridColor; i.RaycastTarget = false; });
        var label = GameObject.CreateUI("Label", column).RectTransform!;
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = new Vector2(1, 0);
        label.Pivot = new Vector2(0.5f, 0);
        label.SizeDelta = new Vector2(2 * overhang, strip);
        label.AnchoredPosition = Vector2.Zero;
        var text = label.GameObject.AddComponent<Text>(x => { x.FontSize = 20; x.Alignment = TextAnchor.MiddleCenter; x.Color = Ink; x.RichText = true; x.RaycastTarget = false; });
        return (text, line.GameObject);
    }
}
