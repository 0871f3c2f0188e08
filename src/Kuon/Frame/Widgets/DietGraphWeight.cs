using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Widgets;

/// <summary>A scale label of the diet and sleep graphs: whole values only, on stripes of two window colours.</summary>
public sealed class DietGraphWeight : Component
{
    public Text? text;
    public SkinColor? bgColor;

    public void Initialize(DietGraphSSSensor sensor)
    {
        if (text != null) sensor.AddObject(text.GameObject);
    }

    public void Reset(float value, int itemIdx)
    {
        double rounded = Math.Round(value, 1, MidpointRounding.ToEven);
        if (text != null)
            text.Value = rounded == Math.Floor(rounded) ? ((long)rounded).ToString(CultureInfo.InvariantCulture) : "";
        bgColor?.Change(itemIdx % 2 == 0 ? ColorTag.Window_main : ColorTag.Window_sab);
    }
}
