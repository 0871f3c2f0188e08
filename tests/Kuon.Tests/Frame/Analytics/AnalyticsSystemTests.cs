/*
 * Runs the analytics system against real log files and checks three things: when the daily
 * counters in the save data go back to zero, what still works after a failed start, and how an
 * overfull log is replaced. The first two tests build a SystemsRig, set the service's LogPath,
 * then read Instance and wait for its Initialization task before they go on. The last one drives a
 * LocalAnalyticsService directly and needs no rig.
 */
using Kuon.Data.Save;
using Kuon.Frame.Analytics;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Analytics;

public class AnalyticsSystemTests
{
    [Fact]
    public void The_counters_reset_once_per_utc_day_and_the_service_only_writes_a_local_log()
    {
        using var rig = new SystemsRig();
        var logFile = Path.Combine(Path.GetTempPath(), "kuon-analytics-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            // The path has to be set before Instance is read, because the "initialize" line
            // checked at the end is expected in this file.
            AnalyticsSystem.Service.LogPath = logFile;
            var analytics = AnalyticsSystem.Instance;
            Assert.True(SpinWait.SpinUntil(() => analytics.Initialization.IsCompleted, 5000));
            var info = SaveSystem.Instance!.InfoData!;
            rig.Session.Clock.FollowFrames = false;
            rig.Session.Clock.Now = new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Local);
            // The stored day is a UTC one, so the expected value is read from the clock's UTC time
            // and not from the local date set above.
            var today = rig.Session.Clock.UtcNow.Date;

            info.ConsumeMemory = 5;
            analytics.StartDataCollection();
            Assert.Equal(0u, info.ConsumeMemory);
            Assert.Equal(today, info.SendAnalyticsTime);

            info.ConsumeMemory = 7;
            rig.Session.Clock.Now += TimeSpan.FromHours(1);
            analytics.StartDataCollection();
            Assert.Equal(7u, info.ConsumeMemory); // the same UTC day: kept

            // This is 25 hours after the first call, so the UTC date has moved on by one and 7
            // goes back to 0.
            rig.Session.Clock.Now += TimeSpan.FromDays(1);
            analytics.StartDataCollection();
            Assert.Equal(0u, info.ConsumeMemory);
            Assert.Equal(today.AddDays(1), info.SendAnalyticsTime);

            var lines = File.ReadAllLines(logFile);
            Assert.Contains(lines, l => l.EndsWith("initialize environment=production"));
            // Three calls give three lines: the middle one is logged too, although it left the
            // counter alone.
            Assert.Equal(3, lines.Count(l => l.Contains("start data collection")));
        }
        finally { File.Delete(logFile); }
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_the_daily_reset_still_happens()
    {
        using var rig = new SystemsRig();
        using var log = new LogCapture();
        AnalyticsSystem.Service.LogPath = "/dev/null/analytics.log"; // a folder that cannot exist
        var analytics = AnalyticsSystem.Instance;
        // IsCompleted is also true for a faulted task, so this just waits. The outcome is read
        // from IsInitialized and the logged exception.
        Assert.True(SpinWait.SpinUntil(() => analytics.Initialization.IsCompleted, 5000));
        Assert.False(AnalyticsSystem.Service.IsInitialized);
        Assert.True(log.Any("[Analytics Error] Failed to InitializeAsync:IOException - "));

        var info = SaveSystem.Instance!.InfoData!;
        info.AdsLottery = 3;
        analytics.StartDataCollection();
        Assert.Equal(0u, info.AdsLottery);
        Assert.False(AnalyticsSystem.Service.IsCollecting);
        Assert.False(analytics.CheckSendDayData(rig.Session.Clock.UtcNow.Date));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_local_log_is_kept_small_by_moving_a_full_one_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kuon-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var service = new LocalAnalyticsService { LogPath = Path.Combine(dir, LocalAnalyticsService.FileName) };
            Directory.CreateDirectory(dir);
            // One 'x' takes one byte, so the file ends up exactly one byte over the limit.
            File.WriteAllText(service.LogPath, new string('x', (int)LocalAnalyticsService.MaxBytes + 1));
            // a new log is its owner's only, also when the old one was not
            File.SetUnixFileMode(service.LogPath, (UnixFileMode)0b110_100_100);
            var init = service.InitializeAsync("production");
            Assert.True(SpinWait.SpinUntil(() => init.IsCompleted, 5000));
            // The long run of x must be gone from the live log, which now holds just what was
            // written after the move.
            Assert.True(new FileInfo(service.LogPath).Length < 200);
            Assert.True(File.Exists(service.LogPath + ".old"));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(service.LogPath));
        }
        finally { Directory.Delete(dir, true); }
    }
}
