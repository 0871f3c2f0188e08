namespace Kuon.Data.Records;

/// <summary>
/// The near search and the graph's range read shared by the diet and sleep series: keys held newest
/// first (descending), each key standing for a point in time.
/// </summary>
internal static class SeriesRange
{
    public const int Day = 0, Week = 1, Month = 2;

    /// <summary>
    /// Position of the key; when absent, with <paramref name="after"/> the oldest key above it,
    /// otherwise the newest key below it; -1 when there is none.
    /// </summary>
    public static int NearIndex(Func<int, long> keyAt, int count, long key, bool after)
    {
        int lo = 0, hi = count; // first position whose key is below the searched key
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = keyAt(mid);
            if (k == key) return mid;
            if (k > key) lo = mid + 1; else hi = mid;
        }
        if (after) return lo - 1;
        return lo < count ? lo : -1;
    }

    /// <summary>
    /// Positions of the entries a graph shows for the range, newest first: the neighbours after the range,
    /// the entries inside it and the neighbours before it. Empty when nothing is near; the caller handles an empty series.
    /// </summary>
    public static List<int> Read(Func<int, long> keyAt, int n, DateTime oldDate, DateTime newDate, int scale,
        Func<long, DateTime> toTime, Func<DateTime, long> toKey)
    {
        var taken = new List<int>();
        var oldDay = oldDate.Date;
        var newDay = newDate.Date;
        if (scale == Week)
        {
            if (oldDay.DayOfWeek != newDay.DayOfWeek)
                oldDay = oldDay.AddDays(-(((int)oldDay.DayOfWeek - (int)newDay.DayOfWeek + 7) % 7));
        }
        else if (scale == Month)
        {
            oldDay = new DateTime(oldDay.Year, oldDay.Month, 1);
            newDay = new DateTime(newDay.Year, newDay.Month, 1).AddMonths(1);
        }
        long kOld = toKey(oldDay), kNew = toKey(newDay);
        int a = NearIndex(keyAt, n, kOld, after: true);
        int b = NearIndex(keyAt, n, kNew, after: false);
        if (a == -1 && b == -1) return taken;

        if (a != -1)
        {
            int s = b == -1 || kNew < keyAt(a) ? a : b - 1;
            if (s >= 0)
            {
                var after = new List<int>();
                if (scale == Day) after.Add(s);
                else
                {
                    var from = toTime(keyAt(s));
                    var end = scale == Week
                        ? from.AddDays(((int)newDay.DayOfWeek - (int)from.DayOfWeek + 7) % 7)
                        : new DateTime(from.Year, from.Month, 1).AddMonths(1) + from.TimeOfDay;
                    long kEnd = toKey(end);
                    for (int i = s; i >= 0 && keyAt(i) <= kEnd; i--) after.Add(i);
                }
                after.Reverse();
                taken.AddRange(after);
            }
        }

        if (a != -1 && b != -1)
            for (int i = b; i <= a; i++) taken.Add(i);

        if (b != -1)
        {
            int t = a == -1 || keyAt(b) < kOld ? b : a + 1;
            if (t < n)
            {
                if (scale == Day) taken.Add(t);
                else
                {
                    var from = toTime(keyAt(t));
                    if (scale == Week)
                    {
                        long kStart = toKey(from.AddDays(-(((int)from.DayOfWeek - (int)oldDay.DayOfWeek + 7) % 7)));
                        for (int i = t; i < n && keyAt(i) > kStart; i++) taken.Add(i);
                    }
                    else
                    {
                        long kStart = toKey(new DateTime(from.Year, from.Month, 1) + from.TimeOfDay);
                        for (int i = t; i < n && keyAt(i) >= kStart; i++) taken.Add(i);
                    }
                }
            }
        }
        return taken;
    }
}
