using Kuon.Engine.Core;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Weather.Popup;

/// <summary>One tab of the popup: its label coloured by the skin and the line under the tab that is on.</summary>
public sealed class WeatherTab : Component
{
    // the skin's main shades are too light for a label on the window: the tab that is on takes the darker one of
    // its colour (and the line under it), the other the text colour
    public const ColorTag ActiveColor = ColorTag.Yes_sub;
    public const ColorTag InactiveColor = ColorTag.Text_main;

    public SkinColor? TextSkinColor;
    public GameObject? ActiveLine;

    public void SetTab(bool active)
    {
        TextSkinColor?.Change(active ? ActiveColor : InactiveColor);
        ActiveLine?.SetActive(active);
    }
}
