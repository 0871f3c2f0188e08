using Kuon.Engine.Core;
using Kuon.Engine.UI;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Weather;

/// <summary>
/// The weather mark of a widget. With an image it shows the picture of the state, or its error picture for a
/// state without one; with a text it shows one character for the kind of weather, a dash for none. The
/// pictures by state are shared by all boxes: the first box that has pictures fills the map, from its own
/// entries or, when it lists none, from the pack's pictures.
/// </summary>
public sealed class WeatherIconBox : Component
{
    public Text? icon;
    public Image? iconimage;
    public List<WeatherIcon> weatherIconArray = new();
    public Sprite? errorIcon;

    private static Dictionary<StateType, Sprite>? weatherIcons;

    static WeatherIconBox() => EngineHooks.OnShutdown(() => weatherIcons = null);

    public StateType State { get; private set; } = StateType.None;

    /// <summary>The picture shown now; null without an image.</summary>
    public Sprite? Shown => iconimage?.Sprite;

    public void SetIcon(StateType stateType)
    {
        State = stateType;
        if (icon != null) icon.Value = Mark(stateType);
        if (iconimage == null) return;
        var map = Map(this);
        iconimage.Sprite = map.TryGetValue(stateType, out var sprite) ? sprite : errorIcon ??= WeatherIcon.LoadError();
        iconimage.Color = Color.White;
    }

    private static Dictionary<StateType, Sprite> Map(WeatherIconBox box)
    {
        if (weatherIcons != null) return weatherIcons;
        var entries = box.weatherIconArray.Count > 0 ? box.weatherIconArray : WeatherIcon.LoadAll();
        var map = new Dictionary<StateType, Sprite>();
        foreach (var e in entries)
            if (e.sprite != null) map.TryAdd(e.statetype, e.sprite);
        // an empty map is not kept: a later box with pictures still fills it
        if (map.Count > 0) weatherIcons = map;
        return map;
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
