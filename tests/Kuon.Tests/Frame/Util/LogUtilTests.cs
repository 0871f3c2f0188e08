/*
 * Checks the tagged loggers, the exception report and the clock accessor. The log tests open a
 * LogCapture first: it sets Debug.Enabled, replaces Debug.Writer and listens to Debug.Produced,
 * and its disposal puts the earlier switch and writer back. Produced collects lines even while the
 * log is off, whereas Written holds what reached the writer, so comparing the two lists shows
 * whether a line was dropped or merely not written. All of this state is static and shared by
 * whatever logs during a test.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Util;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Util;

public class LogUtilTests
{
    /// <summary>Captures produced and written lines and restores the log's switch and writer.</summary>
    private sealed class LogCapture : IDisposable
    {
        public readonly List<(LogLevel level, string text)> Produced = new();
        public readonly List<(LogLevel level, string text)> Written = new();
        /// <summary>
        /// Field initializers run before the constructor body, so these two hold the values from
        /// before the capture changes them.
        /// </summary>
        private readonly bool wasEnabled = Debug.Enabled;
        private readonly Action<LogLevel, string> oldWriter = Debug.Writer;

        public LogCapture(bool enabled)
        {
            Debug.Enabled = enabled;
            Debug.Produced += OnProduced;
            // The list doubles as its own lock because lines can arrive from several threads; a
            // test that installs its own writer and adds to Written has to take the same lock.
            Debug.Writer = (l, t) => { lock (Written) Written.Add((l, t)); };
        }

        private void OnProduced(LogLevel l, string t) { lock (Produced) Produced.Add((l, t)); }

        public void Dispose()
        {
            Debug.Produced -= OnProduced;
            Debug.Writer = oldWriter;
            Debug.Enabled = wasEnabled;
        }
    }

    public static IEnumerable<object[]> Loggers()
    {
        // The cast gives the method group the delegate type that the theory's first parameter
        // expects.
        yield return [(Action<object?>)WeatherLog.Log, LogLevel.Info, "[Weather] rain"];
        yield return [(Action<object?>)WeatherLog.LogWarning, LogLevel.Warning, "[Weather] rain"];
        yield return [(Action<object?>)HandoverLog.LogError, LogLevel.Error, "[Handover] rain"];
        yield return [(Action<object?>)CoordLog.Log, LogLevel.Info, "[Coord] rain"];
    }

    [Theory]
    [MemberData(nameof(Loggers))]
    public void Tagged_loggers_write_the_tag_a_blank_and_the_message(Action<object?> log, LogLevel level, string expected)
    {
        using var cap = new LogCapture(enabled: false);
        log("rain");
        Assert.Equal([(level, expected)], cap.Produced);
        Assert.Empty(cap.Written); // produced, but not written while the log is off
    }

    [Fact]
    public void A_logger_without_a_message_or_tag_writes_what_it_has()
    {
        using var cap = new LogCapture(enabled: false);
        // A null message still leaves the tag and the blank, and a logger without a tag still
        // writes the blank before its message.
        WeatherLog.Log(null);
        new AppLogBase().Log("x");
        Assert.Equal(["[Weather] ", " x"], cap.Produced.Select(p => p.text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SendException_writes_one_report_and_restores_the_switch(bool enabledBefore)
    {
        using var cap = new LogCapture(enabledBefore);
        Exception caught;
        // Thrown and caught rather than just constructed, because an exception has a stack trace
        // only after it was thrown, and the report is searched for this method's name.
        try { throw new IOException("disk full"); } catch (IOException e) { caught = e; }
        AppUtil.SendException(caught);
        // The line has to be written even when the log was off before, so the report turns the
        // switch on for itself; the last assertion checks that it returns to its earlier state.
        var line = Assert.Single(cap.Written);
        Assert.Equal(LogLevel.Exception, line.level);
        Assert.Contains("System.IO.IOException", line.text);
        Assert.Contains("disk full", line.text);
        Assert.Contains(nameof(SendException_writes_one_report_and_restores_the_switch), line.text); // the stack
        Assert.Equal(enabledBefore, Debug.Enabled);
    }

    [Fact]
    public void SendException_never_throws_even_when_the_writer_fails()
    {
        using var cap = new LogCapture(false);
        // The capture restores the earlier writer on disposal, so this replacement needs no
        // cleanup of its own.
        Debug.Writer = (_, _) => throw new InvalidOperationException("writer broke");
        AppUtil.SendException(new Exception("x"));
        Assert.False(Debug.Enabled);
    }

    [Fact]
    public async Task A_line_logged_while_another_thread_reports_an_exception_is_not_written()
    {
        using var cap = new LogCapture(enabled: false);
        using var inWriter = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Debug.Writer = (l, t) =>
        {
            lock (cap.Written) cap.Written.Add((l, t));
            // Holds the reporter inside the writer until the test releases it; the limit of 5000
            // ms keeps a failed test from hanging.
            if (l == LogLevel.Exception) { inWriter.Set(); release.Wait(5000); }
        };
        var reporter = Task.Run(() => AppUtil.SendException(new Exception("from the save writer")));
        Assert.True(inWriter.Wait(5000));
        // the report holds the switch on right now; an ordinary line must still stay unwritten
        var ordinary = Task.Run(() => Debug.Log("ordinary line"));
        // Gives the ordinary line time to reach the log while the report is still held. It may
        // finish now or only after the release, so both tasks are awaited below.
        await Task.Delay(100);
        release.Set();
        await Task.WhenAll(reporter, ordinary).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal([LogLevel.Exception], cap.Written.Select(w => w.level));
        Assert.Contains(cap.Produced, p => p.text == "ordinary line");
        Assert.False(Debug.Enabled);
    }

    [Fact]
    public void The_clock_accessor_reads_the_replaceable_clock()
    {
        using var s = new HeadlessSession(new DateTime(2026, 12, 31, 23, 59, 59));
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 59), DateTimeEx.Now);
        // Two steps of 0.5 s move the clock on by one second, from 23:59:59 to midnight of the
        // next year.
        s.Step(2, 0.5f);
        Assert.Equal(new DateTime(2027, 1, 1), DateTimeEx.Today);
        // These are the fixed lengths of a day, a week and a year, not parts of the current time:
        // the clock now stands at hour 0 in January.
        Assert.Equal((24, 7, 12), (DateTimeEx.HourOfDay, DateTimeEx.DayOfWeek, DateTimeEx.MonthOfYear));
    }
}
