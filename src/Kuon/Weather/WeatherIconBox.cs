using Kuon.Engine.Core;
using Kuon.Engine.UI;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Weather;

/// <summary>The weather mark of a widget: one character for the kind of weather of a state, a dash for none.</summary>
public sealed class WeatherIconBox : Component
{
    public Text? icon;

    public StateType State { get; private set; } = StateType.None;

    public void SetIcon(StateType stateType)
    {
        State = stateType;
        if (icon != null) icon.Value = Mark(stateType);
    }

    /// <summary>The first kind of weather named by the state: sun, cloud, rain, snow, fog or storm.</summary>
    public static string Mark(StateType s)
    {
        if (s == StateType.None) return "－";
        var name = s.ToString();
        int best = int.MaxValue;
        string mark = "－";
        foreach (var (word, m) in new[] { ("Sunny", "晴"), ("Cloudy", "曇"), ("Rain", "雨"), ("Snow", "雪"), ("Fog", "霧"), ("Thunder", "雷"), ("Storm", "嵐") })
        {
            int at = name.IndexOf(word, StringComparison.Ordinal);
            if (at >= 0 && at < best) { best = at; mark = m; }
        }
        return mark;
    }
}
