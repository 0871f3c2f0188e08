using System.Globalization;
using Kuon.Frame.Pickers;

namespace Kuon.Diet;

/// <summary>A row of the weight and height pickers: the item number times <see cref="interval"/>.</summary>
public sealed class WeightUnderItem : ScrollItemText
{
    public int interval = 1;

    public override void OnChange(int no) => Show((no * interval).ToString(CultureInfo.InvariantCulture));

    public override int GetContentNo(string content)
    {
        int v = ParseOrZero(content);
        return interval switch { 0 => 0, -1 => -v, _ => v / interval };
    }
}
