using Kuon.Engine.Core;
using Kuon.Frame.Sound;

namespace Kuon.Weather.Popup;

/// <summary>The popup's two tabs (3-hourly, weekly): each shows its own sheet and makes the popup fetch for it.</summary>
public sealed class WeatherTabController : Component
{
    public GameObject?[] Seets = new GameObject?[2];
    public WeatherTab?[] Tabs = new WeatherTab?[2];
    public SoundSe? tapSe;

    public void OnValueChanged0(bool val) => OnValueChanged(val, 0);
    public void OnValueChanged1(bool val) => OnValueChanged(val, 1);

    public void OnValueChanged(bool val, int tab)
    {
        if (tab < 0 || tab >= Seets.Length) return;
        var sheet = Seets[tab];
        if (val && sheet != null && !sheet.ActiveSelf) tapSe?.Play();
        if (tab < Tabs.Length) Tabs[tab]?.SetTab(val);
        if (sheet != null && sheet.ActiveSelf != val) sheet.SetActive(val);
        if (val) WeatherHomePopup.WeatherTabActivate(tab);
    }
}
