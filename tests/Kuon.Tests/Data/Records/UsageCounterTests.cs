/*
 * Checks the change marks that tell the save system whether a record needs writing: a setter
 * raises the mark and OnSave clears it. For the usage counters it also checks ResetIfNewDay, which
 * compares the given time with the stored day and zeroes them on a new one.
 */
using Gesture = Kuon.Data.Records.IdlingVoiceData.TouchGesture;
using Kuon.Data.Records;

namespace Kuon.Tests.Data.Records;

public class UsageCounterTests
{
    [Fact]
    public void Setters_mark_the_change_and_saving_clears_it()
    {
        using var f = new RecordFixture();
        var info = new InfoData();
        Assert.False(info.IsNeedSave());
        info.AdsLottery += 1;
        Assert.True(info.IsNeedSave());
        info.OnSave();
        Assert.False(info.IsNeedSave());
        Assert.False(RecordFixture.RoundTrip(info).IsNeedSave());
        Assert.Equal(1u, RecordFixture.RoundTrip(info).AdsLottery);
    }

    [Fact]
    public void Counters_return_to_zero_on_the_first_start_of_a_new_utc_day()
    {
        using var f = new RecordFixture();
        var info = new InfoData();
        info.Initialize();
        var day1 = new DateTime(2026, 4, 1);
        // The first call after Initialize already counts as a new day and stores it, so 23 hours
        // later is still the same day.
        Assert.True(info.ResetIfNewDay(day1));
        info.GetMemory = 500;
        info.ChangeColorCount = 2;
        info.OnSave();
        var stored = RecordFixture.RoundTrip(info);
        Assert.False(stored.ResetIfNewDay(day1.AddHours(23)));
        Assert.Equal(500u, stored.GetMemory);
        Assert.True(stored.ResetIfNewDay(day1.AddDays(1)));
        Assert.Equal((0u, 0u), (stored.GetMemory, stored.ChangeColorCount));
        Assert.Equal(day1.AddDays(1), stored.SendAnalyticsTime);
        // The reset raises the mark itself, so the zeros and the new date get saved.
        Assert.True(stored.IsNeedSave());
    }

    [Fact]
    public void Trend_service_record_marks_its_change()
    {
        var net = new NetworkUserData();
        Assert.False(net.IsClose);
        net.Initialize();
        Assert.True(net.IsClose);
        // Initialize sets IsClose to true without raising the mark; only the later change does.
        Assert.False(net.IsNeedSave());
        net.IsClose = false;
        Assert.True(net.IsNeedSave());
        net.OnSave();
        Assert.False(net.IsNeedSave());
    }
}
