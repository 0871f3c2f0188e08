using Kuon.Engine.Core;
using Kuon.Weather;

namespace Kuon.Home;

/// <summary>The home screen's interface root as the concierge uses it: the weather popup and the display event.</summary>
public sealed class HomeUI : Component
{
    public WeatherHomePopup? WeatherHomePopup;

    /// <summary>Raised with the part that is now shown over the home and true.</summary>
    public event Action<Component, bool>? onDisplay;

    public void RaiseDisplay(Component source, bool shown) => onDisplay?.Invoke(source, shown);
}
