using Kuon.Engine.Animation;
using Kuon.Engine.Core;

namespace Kuon.Weather.Popup;

/// <summary>The home's sign that a forecast is on its way.</summary>
public sealed class WeatherWait : Component
{
    public const string EnableParam = "Enable";

    public Animator? waitAnime;

    public bool IsShowing => waitAnime != null && waitAnime.GetBool(EnableParam);

    public void Show(bool show) => waitAnime?.SetBool(EnableParam, show);
}
