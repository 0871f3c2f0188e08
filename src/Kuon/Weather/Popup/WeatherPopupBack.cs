using Kuon.Home;

namespace Kuon.Weather.Popup;

/// <summary>Tells the home that the open weather popup takes the back key (it presses "閉じる" itself).</summary>
public sealed class WeatherPopupBack : DialogBase
{
    public WeatherHomePopup? popup;

    public override bool IsShowing => popup is { IsShowing: true };
    public override bool IsBack => IsShowing;
}
