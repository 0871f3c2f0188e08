using Kuon.Engine.Content;
using Kuon.Engine.UI;
using StateType = Kuon.Data.Master.WeatherInfo.Type.StateType;

namespace Kuon.Weather;

/// <summary>One entry of a weather-icon box: the state and its picture.</summary>
public sealed class WeatherIcon
{
    /// <summary>The folder of the pack's weather pictures, one per forecast state, named after it.</summary>
    public const string PictureFolder = "UI/Weather/";
    /// <summary>The picture of a state the pack has none for.</summary>
    public const string ErrorPicture = PictureFolder + "Error";

    /// <summary>The state's name, as the layout lists it.</summary>
    public string statetypestring = "";
    public StateType statetype = StateType.None;
    public Sprite? sprite;

    /// <summary>The forecast states a telop can name: every state before the groups.</summary>
    public static IEnumerable<StateType> ForecastStates =>
        Enum.GetValues<StateType>().Where(s => s < StateType.SunnyAndCloudyGroup);

    public static string PicturePath(StateType state) => PictureFolder + state;

    /// <summary>The pack's pictures of every forecast state; a state whose picture is missing is left out.</summary>
    public static List<WeatherIcon> LoadAll()
    {
        var list = new List<WeatherIcon>();
        foreach (var s in ForecastStates)
        {
            var sprite = Load(PicturePath(s));
            if (sprite != null) list.Add(new WeatherIcon { statetypestring = s.ToString(), statetype = s, sprite = sprite });
        }
        return list;
    }

    public static Sprite? LoadError() => Load(ErrorPicture);

    private static Sprite? Load(string path) => Assets.Load<Texture2D>(path) is { } t ? Sprite.Create(t) : null;
}
