using System.Globalization;
using System.Text;

namespace Kuon.Memo;

/// <summary>
/// One memo. Its file holds, joined with nothing between them: "@" + creation ticks + "@" (only when a creation
/// time is set), the end date as "yyyyMMdd", the done flag, the end-date flag, the tab digit, and the text.
/// </summary>
public sealed class MemoData
{
    private const char Mark = '@';

    public bool isChecked;
    public string memoText = "";
    public bool isEnableEndDate;
    public int endYear;
    public int endMonth;
    public int endDay;
    public int tabIndex;
    public DateTime creationTime = DateTime.MinValue;
    private Guid id = Guid.Empty;

    /// <summary>The memo's identity, which is also its file name.</summary>
    public Guid ID => id;

    public void SetID(Guid value) => id = value;

    /// <summary>A copy with the same ID.</summary>
    public MemoData Copy() => (MemoData)MemberwiseClone();

    /// <summary>The end date, or null when the stored numbers are no calendar date.</summary>
    public DateTime? EndDate =>
        endYear is >= 1 and <= 9999 && endMonth is >= 1 and <= 12 && endDay >= 1 && endDay <= DateTime.DaysInMonth(endYear, endMonth)
            ? new DateTime(endYear, endMonth, endDay)
            : null;

    /// <summary>True when every fixed-width field fits its width, so the file reads back as written.</summary>
    public bool FitsFileFormat => endYear is >= 0 and <= 9999 && endMonth is >= 0 and <= 99 && endDay is >= 0 and <= 99 && tabIndex is >= 0 and <= 9;

    public static string Serialize(MemoData memo) => Serialize(memo, memo.creationTime);

    /// <summary>The file text with the given creation time in place of the memo's own.</summary>
    internal static string Serialize(MemoData memo, DateTime creationTime)
    {
        var sb = new StringBuilder();
        if (creationTime.Ticks != 0) sb.Append(Mark).Append(creationTime.Ticks.ToString(CultureInfo.InvariantCulture)).Append(Mark);
        sb.Append(memo.endYear.ToString("0000", CultureInfo.InvariantCulture));
        sb.Append(memo.endMonth.ToString("00", CultureInfo.InvariantCulture));
        sb.Append(memo.endDay.ToString("00", CultureInfo.InvariantCulture));
        sb.Append(memo.isChecked ? '1' : '0');
        sb.Append(memo.isEnableEndDate ? '1' : '0');
        sb.Append(memo.tabIndex.ToString("0", CultureInfo.InvariantCulture));
        sb.Append(memo.memoText);
        return sb.ToString();
    }

    /// <summary>
    /// Reads a memo file's text; <paramref name="creationTime"/> serves when the text carries none. A field that
    /// does not parse ends the reading: what follows keeps the new memo's values.
    /// </summary>
    public static MemoData Deserialize(string text, DateTime creationTime)
    {
        text ??= "";
        int pos = 0;
        if (text.Length > 0 && text[0] == Mark)
        {
            int close = text.IndexOf(Mark, 1);
            if (close > 0)
            {
                if (long.TryParse(text.AsSpan(1, close - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
                    && ticks >= 0 && ticks <= DateTime.MaxValue.Ticks)
                    creationTime = new DateTime(ticks);
                pos = close + 1;
            }
        }

        var memo = new MemoData();
        if (!Number(text, ref pos, 4, out memo.endYear)) return memo;
        if (!Number(text, ref pos, 2, out memo.endMonth)) return memo;
        if (!Number(text, ref pos, 2, out memo.endDay)) return memo;
        if (!Flag(text, ref pos, out memo.isChecked)) return memo;
        if (!Flag(text, ref pos, out memo.isEnableEndDate)) return memo;
        if (!Number(text, ref pos, 1, out int tab)) return memo;
        memo.tabIndex = tab;
        memo.memoText = text[pos..];
        memo.creationTime = creationTime;
        return memo;
    }

    private static bool Number(string text, ref int pos, int width, out int value)
    {
        value = 0;
        if (pos + width > text.Length) return false;
        if (!int.TryParse(text.AsSpan(pos, width), NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            value = 0;
            return false;
        }
        pos += width;
        return true;
    }

    private static bool Flag(string text, ref int pos, out bool value)
    {
        value = false;
        if (pos >= text.Length) return false;
        value = text[pos] == '1';
        pos++;
        return true;
    }
}
