/*
 * Shows a picker's content number as a year by adding 2000, so number 24 is drawn as 2024.
 */
using System.Globalization;

namespace Kuon.Frame.Pickers;

/// <summary>A row of years from 2000.</summary>
public sealed class YearScrollItem : ScrollItemText
{
    public const int FirstYear = 2000;

    public override void OnChange(int no) => Show((no + FirstYear).ToString(CultureInfo.InvariantCulture));

    public override int GetContentNo(string content) => ParseOrZero(content);
}
