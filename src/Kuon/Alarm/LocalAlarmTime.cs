namespace Kuon.Alarm;

/// <summary>
/// When an alarm set for a local time rings in a zone with clock changes: a time the clocks skip rings at the
/// first minute that exists after it, a time that occurs twice rings once, at the first. The running app's
/// check and the timers written for a closed app both follow this.
/// </summary>
public static class LocalAlarmTime
{
    // the widest jump any zone has made (a whole day, when one moved across the date line)
    private const int LongestGapMinutes = 26 * 60;

    /// <summary>The local time the clock shows when the alarm rings: the time itself, or the first minute after a skipped one.</summary>
    public static DateTime RingLocal(DateTime local, TimeZoneInfo zone)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (!zone.IsInvalidTime(local)) return local;
        var t = new DateTime(local.Year, local.Month, local.Day, local.Hour, local.Minute, 0).AddMinutes(1);
        for (int i = 0; i < LongestGapMinutes && zone.IsInvalidTime(t); i++) t = t.AddMinutes(1);
        return t;
    }

    /// <summary>The instant (UTC) the alarm rings.</summary>
    public static DateTime RingUtc(DateTime local, TimeZoneInfo zone)
    {
        var ring = RingLocal(local, zone);
        if (zone.IsAmbiguousTime(ring))
        {
            // the first of the two is the one with the larger offset
            var offset = zone.GetAmbiguousTimeOffsets(ring).Max();
            return DateTime.SpecifyKind(ring - offset, DateTimeKind.Utc);
        }
        return TimeZoneInfo.ConvertTimeToUtc(ring, zone);
    }

    /// <summary>True when the local time occurs twice in the zone (the clocks go back over it).</summary>
    public static bool OccursTwice(DateTime local, TimeZoneInfo zone) =>
        zone.IsAmbiguousTime(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
}
