/*
 * Checks the stored list of alarm registrations through its file: what is read back, what is put
 * aside as damaged, and which entries TakeDue hands out. Set and TakeDue change the object in
 * memory, and Flush writes it, so persistence is checked by flushing and opening a second object
 * on the same path. Each test works in its own temporary folder.
 */
using Kuon.Alarm.Desktop;
using Kuon.TestSupport;

namespace Kuon.Tests.Alarm;

public class AlarmRegistrationsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kuon-registrations-").FullName;
    private string FilePath => Path.Combine(root, AlarmRegistrations.FileName);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Damaged_files_are_kept_aside_under_numbered_names_and_the_app_starts_with_none()
    {
        using var log = new LogCapture();
        // JSON cut off in the middle of a time. Each of the three constructions moves the bad file
        // away, so the next write starts a new one and the names go .damaged, .damaged.1,
        // .damaged.2.
        File.WriteAllText(FilePath, "[{\"Id\": 3, \"Time\": \"2026-04-0");
        Assert.Empty(new AlarmRegistrations(FilePath).Entries);
        File.WriteAllText(FilePath, "");
        Assert.Empty(new AlarmRegistrations(FilePath).Entries);
        // over the size limit: refused before it is read (sparse, so it takes no room)
        using (var fs = new FileStream(FilePath, FileMode.Create)) fs.SetLength(Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1);
        Assert.Empty(new AlarmRegistrations(FilePath).Entries);

        Assert.Equal("[{\"Id\": 3, \"Time\": \"2026-04-0", File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal("", File.ReadAllText(FilePath + ".damaged.1"));
        Assert.Equal(Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1, new FileInfo(FilePath + ".damaged.2").Length);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(3, log.Lines.Count(l => l.Contains("alarm registrations unreadable", StringComparison.Ordinal)));
        Assert.True(log.Any($"{FilePath} is {Kuon.Data.Save.SaveFileIO.MaxStoreBytes + 1} bytes, more than the 16 MB"));
    }

    [Fact]
    public void Unreadable_times_foreign_identifiers_and_repeats_are_left_out_when_read()
    {
        // Of six elements two survive. The first entry with Id 3 wins over its repeat, 500 lies
        // outside the identifiers, "tomorrow" is no time, and null is skipped; a null Sound
        // becomes an empty string and does not cost the entry.
        File.WriteAllText(FilePath, """
            [{"Id": 3, "Time": "2026-04-01T07:00:00", "Sound": "a"}, {"Id": 3, "Time": "2026-04-02T07:00:00"},
             {"Id": 500, "Time": "2026-04-01T07:00:00"}, {"Id": 4, "Time": "tomorrow"}, null, {"Id": 5, "Time": "2026-04-03T07:00:00", "Sound": null}]
            """);
        var r = new AlarmRegistrations(FilePath);
        Assert.Equal([(3, "2026-04-01T07:00:00", "a"), (5, "2026-04-03T07:00:00", "")], r.Entries.Select(e => (e.Id, e.Time, e.Sound)));
        Assert.Equal(new DateTime(2026, 4, 1, 7, 0, 0), r.NextDue);
    }

    [Fact]
    public void Due_registrations_are_taken_once_and_those_missed_by_over_the_limit_are_dropped()
    {
        var r = new AlarmRegistrations(FilePath);
        r.Set(1, new DateTime(2026, 4, 1, 5, 0, 0), "a");
        r.Set(2, new DateTime(2026, 4, 1, 6, 50, 0), "a");
        r.Set(3, new DateTime(2026, 4, 1, 8, 0, 0), "a");
        Assert.True(r.Flush());
        var now = new DateTime(2026, 4, 1, 7, 0, 0);
        // At 07:00 with a limit of one hour, 05:00 is two hours late and is dropped, 06:50 is ten
        // minutes late and is taken, and 08:00 stays.
        Assert.Equal([2], r.TakeDue(now, TimeZoneInfo.Utc, TimeSpan.FromHours(1)).Select(e => e.Id));
        Assert.Empty(r.TakeDue(now, TimeZoneInfo.Utc, TimeSpan.FromHours(1)));
        Assert.Equal(new DateTime(2026, 4, 1, 8, 0, 0), r.NextDue);
        Assert.True(r.Flush());
        // Only 3 is left in the file, so the dropped entry goes from the store just as the taken
        // one does.
        Assert.Equal([3], new AlarmRegistrations(FilePath).Entries.Select(e => e.Id));
    }

    [Theory]
    // skipped in spring: due at 03:00 CEST, the first minute after it
    [InlineData("2027-03-28T02:30:00", "2027-03-28T00:59:00", "2027-03-28T01:00:00")]
    // twice in autumn: due at the first, 02:30 CEST
    [InlineData("2027-10-31T02:30:00", "2027-10-31T00:29:00", "2027-10-31T00:30:00")]
    [InlineData("2027-04-06T07:00:00", "2027-04-06T04:59:00", "2027-04-06T05:00:00")]
    public void A_registration_is_due_at_the_instant_its_local_time_rings_in_the_zone(string local, string utcBefore, string utcDue)
    {
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // Parsing text without an offset gives an unspecified kind; SpecifyKind marks it as UTC
        // without shifting the hour.
        static DateTime Utc(string s) => DateTime.SpecifyKind(DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var r = new AlarmRegistrations(FilePath);
        r.Set(3, DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), "a");
        Assert.Empty(r.TakeDue(Utc(utcBefore), berlin, TimeSpan.FromHours(1)));
        Assert.Equal([3], r.TakeDue(Utc(utcDue), berlin, TimeSpan.FromHours(1)).Select(e => e.Id));
        // In the autumn case this is 01:30 UTC, when Berlin's clocks show 02:30 for the second
        // time; the alarm must not ring again.
        Assert.Empty(r.TakeDue(Utc(utcDue).AddHours(1), berlin, TimeSpan.FromHours(1)));
    }
}
