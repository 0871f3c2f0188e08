/*
 * Sets, reads and clears the weather marks that share the store file with the events, one mark a
 * day. The tests look at both the calendar's answers and the file, because a mark that has not
 * changed must not cause a write. Clearing goes through a dialog whose answer the fixture supplies
 * beforehand.
 */
using Kuon.Calendar;

namespace Kuon.Tests.Calendar;

/// <summary>The day weather marks.</summary>
public sealed class CalendarWeatherTests
{
    private static readonly DateTime Now = new(2024, 5, 15, 11, 20, 0);

    [Fact]
    public void The_same_telop_for_a_day_writes_nothing_and_another_replaces_the_mark_in_place()
    {
        using var f = new CalendarFixture(Now);
        f.Calendar.SetCalendarWeather(Now, 100, 11);
        f.Calendar.SetCalendarWeather(Now.AddDays(1), 200, 5);
        Assert.Equal(100, f.Calendar.GetCalendarWeatherTelop(2024, 5, 15));
        // With the file gone, any write would bring it back, so its absence shows that the next
        // call saved nothing.
        File.Delete(f.StoreFile);

        f.Calendar.SetCalendarWeather(Now.AddHours(6), 100, 17);
        Assert.False(File.Exists(f.StoreFile));
        Assert.Equal(11, f.Calendar.GetCalendarWeatherData(2024, 5, 15)!.infotime);

        f.Calendar.SetCalendarWeather(Now.AddHours(6), 300, 17);
        Assert.Contains("\"weatherList\":[{\"date\":\"2024/05/15\",\"telopno\":300,\"infotime\":17},{\"date\":\"2024/05/16\",\"telopno\":200,\"infotime\":5}]",
            f.ReadStore());
        Assert.Equal(-1, f.Calendar.GetCalendarWeatherTelop(2024, 5, 17));
        // 30 February is no date, yet the query answers -1 as for a day without a mark.
        Assert.Equal(-1, f.Calendar.GetCalendarWeatherTelop(2024, 2, 30));
        Assert.True(f.Calendar.IsCalendarWeather());
    }

    /// <summary>
    /// Answer 0 is the first button, yes. Answer 1 is no, and -1, which is neither button, also
    /// keeps the marks.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    public void Clearing_the_marks_asks_first_and_only_yes_clears(int answer, bool kept)
    {
        using var f = new CalendarFixture(Now);
        f.Calendar.SetCalendarWeather(Now, 100);
        f.Answer = answer;
        f.Calendar.ClearCalendarWeatherWithDialog();
        Assert.Equal(["カレンダーの天気記録を<br>クリアしますか？<br><br>※クリアすると元に戻せません。 [はい,いいえ]"], f.Dialogs);
        Assert.Equal(kept, f.Calendar.IsCalendarWeather());
        Assert.Equal(kept, f.ReadStore().Contains("2024/05/15"));
    }

    [Fact]
    public void Marks_are_read_back_by_day_after_a_restart()
    {
        using var f = new CalendarFixture(Now);
        // Two marks for one day in the file: the later one wins, and the missing infotime of the
        // first does no harm.
        f.WriteStore("{\"eventList\":[],\"weatherList\":[{\"date\":\"2024/05/15\",\"telopno\":1},{\"date\":\"2024/05/15\",\"telopno\":2,\"infotime\":3}]}");
        var mark = f.Calendar.GetCalendarWeatherData(2024, 5, 15)!;
        Assert.Equal((2, 3), (mark.telopno, mark.infotime));
        var fromNumbers = new CalendarEventStoreData.WeatherData(2024, 5, 15, 7);
        Assert.Equal(("2024/05/15", 11), (fromNumbers.date, fromNumbers.infotime));
    }
}
