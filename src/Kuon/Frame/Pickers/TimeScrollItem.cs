using System.Globalization;

namespace Kuon.Frame.Pickers;

/// <summary>A row of hours or minutes: number × interval, two digits at least.</summary>
public sealed class TimeScrollItem : ScrollItemText
{
    public int interval = 1;

    public override void OnChange(int no) => Show((no * interval).ToString("D2", CultureInfo.InvariantCulture));

    public override int GetContentNo(string content) => interval == 0 ? 0 : ParseOrZero(content) / interval;
}
