using System.Globalization;

namespace Kuon.Frame.Pickers;

/// <summary>A row of days or months, counted from 1.</summary>
public sealed class DateScrollItem : ScrollItemText
{
    public override void OnChange(int no) => Show((no + 1).ToString(CultureInfo.InvariantCulture));

    public override int GetContentNo(string content) => ParseOrZero(content);
}
