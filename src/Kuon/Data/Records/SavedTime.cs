using Kuon.Engine.Core;

namespace Kuon.Data.Records;

/// <summary>Date-times of saved records travel as tick counts (0 = never).</summary>
internal static class SavedTime
{
    /// <summary>The date-time of a stored tick count; a count outside the calendar is read as never, with a log line.</summary>
    public static DateTime FromTicks(long ticks, string field)
    {
        if (ticks >= 0 && ticks <= DateTime.MaxValue.Ticks) return new DateTime(ticks);
        Debug.LogWarning($"保存された時刻が不正です: {field}={ticks}");
        return DateTime.MinValue;
    }
}
