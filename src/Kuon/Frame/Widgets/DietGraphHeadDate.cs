using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Widgets;

/// <summary>The header of the diet and sleep graphs: the year, the month and the object of the shown category.</summary>
public sealed class DietGraphHeadDate : Component
{
    public GameObject?[] objs = [];
    public Text?[] years = [];
    public Text?[] months = [];

    public void UpdateUI(DateTime date, int category)
    {
        var year = date.Year.ToString(CultureInfo.InvariantCulture);
        var month = date.Month.ToString(CultureInfo.InvariantCulture) + "月";
        foreach (var t in years) if (t != null) t.Value = year;
        foreach (var t in months) if (t != null) t.Value = month;
        for (int i = 0; i < objs.Length; i++) objs[i]?.SetActive(i == category);
    }
}
