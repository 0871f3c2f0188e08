/*
 * Kills a child process in the middle of its writing, 20 times over, and checks what the memo and
 * calendar files hold afterwards. Writer starts the child and records the versions it reports on
 * its standard output. After each kill the test reads the files back through MemoVersion and
 * CalendarVersion, which rebuild the expected payload to detect a torn file. All runs share one
 * folder, and the version numbers rise from run to run, so a file can never fall behind the
 * highest version reported so far.
 */
using System.Diagnostics;
using System.Text;
using Kuon.Calendar;
using Kuon.Memo;
using Child = Kuon.StoreCrashChild.Program;

namespace Kuon.Tests.Memo;

/// <summary>
/// A process rewriting a memo and the calendar store in a loop is killed outright at random moments; each file
/// must then be a whole version, the last one reported written or a newer one.
/// </summary>
public sealed class StoreCrashTests
{
    private const int Kills = 20;
    /// <summary>
    /// Throws on invalid bytes, so a file cut inside a character fails the test instead of being
    /// read with replacement characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private sealed class Writer
    {
        private readonly Process process;
        /// <summary>
        /// Output lines arrive on other threads than the test's. The fields below are written under
        /// this lock, and WaitFor evaluates its condition under it.
        /// </summary>
        private readonly object gate = new();
        public bool Started;
        /// <summary>
        /// Stays -1 when the child reports nothing, so the Math.Max in the test keeps the version
        /// of an earlier run.
        /// </summary>
        public int LastMemo = -1;
        public int LastCalendar = -1;
        public int Writes;

        public Writer(string folder, int firstVersion)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Kuon.StoreCrashChild.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(folder);
            info.ArgumentList.Add(firstVersion.ToString());
            process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) => OnLine(e.Data);
            // The error output is read and dropped; left unread, a full pipe would block the
            // child.
            process.ErrorDataReceived += (_, _) => { };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        private void OnLine(string? line)
        {
            // A null line marks the end of the stream.
            if (line == null) return;
            lock (gate)
            {
                // "memo 42" is cut after five characters and "calendar 42" after nine, leaving 42.
                // Both kinds count as a write.
                if (line == "started") Started = true;
                else if (line.StartsWith("memo ", StringComparison.Ordinal)) { LastMemo = int.Parse(line[5..]); Writes++; }
                else if (line.StartsWith("calendar ", StringComparison.Ordinal)) { LastCalendar = int.Parse(line[9..]); Writes++; }
            }
        }

        public bool WaitFor(Func<Writer, bool> condition, int ms)
        {
            var until = DateTime.UtcNow.AddMilliseconds(ms);
            while (DateTime.UtcNow < until)
            {
                lock (gate) if (condition(this)) return true;
                if (process.HasExited) break;
                Thread.Sleep(1);
            }
            // One last look after the time limit or the child's exit, as a line may have come in
            // since the check in the loop.
            lock (gate) return condition(this);
        }

        /// <summary>SIGKILL; then every line it wrote before dying has been read.</summary>
        public void Kill()
        {
            if (!process.HasExited) process.Kill();
            // The overload without a time limit also waits for the redirected output to end, which
            // makes the fields final and lets the test read them without the lock.
            process.WaitForExit();
        }
    }

    /// <summary>The version a payload text is, or -1 when the text is no whole version.</summary>
    private static int VersionOf(string text, int length)
    {
        // For "v12:..." the colon is at 3, so the two characters from 1 on give 12. The payload
        // for 12 is then built anew and compared whole, which catches a cut or mixed text behind
        // an intact start.
        int colon = text.IndexOf(':');
        if (!text.StartsWith('v') || colon < 0 || !int.TryParse(text.AsSpan(1, colon - 1), out int v)) return -1;
        return text == Child.Payload(v, length) ? v : -1;
    }

    private static int MemoVersion(string folder)
    {
        var path = Path.Combine(folder, "Memo", MemoIOSystem.FileNameOf(Child.MemoID));
        // 0 means no file yet. The caller accepts that only while no version above 0 has been
        // reported.
        if (!File.Exists(path)) return 0;
        var memo = MemoData.Deserialize(StrictUtf8.GetString(File.ReadAllBytes(path)), DateTime.MinValue);
        // Deserialize can return a memo from incomplete text, so the date and tab are checked as
        // well as the payload.
        Assert.Equal((2024, 5, 9, 1), (memo.endYear, memo.endMonth, memo.endDay, memo.tabIndex));
        int v = VersionOf(memo.memoText, 300_000);
        Assert.True(v > 0, "the memo file is torn");
        return v;
    }

    private static int CalendarVersion(string path)
    {
        if (!File.Exists(path)) return 0;
        var store = CalendarSystem.Parse(StrictUtf8.GetString(File.ReadAllBytes(path)));
        // A store without events is whole but holds no version yet, so it counts as 0 like a
        // missing file.
        if (store.EventList.Count == 0) return 0;
        var e = Assert.Single(store.EventList);
        Assert.Equal(Child.EventID, e.ID);
        int v = VersionOf(e.name, 100_000);
        Assert.True(v > 0, "the calendar store is torn: " + path);
        return v;
    }

    [Fact]
    public void Killed_while_writing_each_file_is_the_last_written_version_or_a_newer_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kuon-store-crash-" + Guid.NewGuid().ToString("N"));
        // The fixed seed repeats the same write counts and delays, while the exact point of each
        // kill still depends on the machine.
        var random = new Random(20261227);
        int lastMemo = 0, lastCalendar = 0, writes = 0;
        try
        {
            for (int run = 0; run < Kills; run++)
            {
                // Run 3 starts from 300000, far above what run 2 reaches in its short life, so a
                // later version is also a higher number.
                var writer = new Writer(folder, run * 100_000);
                try
                {
                    Assert.True(writer.WaitFor(w => w.Started, 20000), "the writer did not start");
                    int writesBeforeKill = random.Next(1, 8);
                    // The result is not checked: a slow child is killed all the same, and the
                    // total at the end catches writers that did too little.
                    writer.WaitFor(w => w.Writes >= writesBeforeKill, 10000);
                    // Up to 14 ms more moves the kill away from the moment of a report, to
                    // different points within a write.
                    Thread.Sleep(random.Next(0, 15));
                }
                finally
                {
                    // In a finally block, so that no child goes on writing after a failed check.
                    writer.Kill();
                }
                lastMemo = Math.Max(lastMemo, writer.LastMemo);
                lastCalendar = Math.Max(lastCalendar, writer.LastCalendar);
                writes += writer.Writes;

                int memo = MemoVersion(folder);
                // A newer version is allowed because the kill can fall between the finished write
                // and its report.
                Assert.True(memo >= lastMemo, $"run {run}: memo version {memo}, but {lastMemo} had been written");
                int calendar = CalendarVersion(Path.Combine(folder, "Calendar", CalendarSystem.FileName));
                Assert.True(calendar >= lastCalendar, $"run {run}: calendar version {calendar}, but {lastCalendar} had been written");
                // The backup may be older than the last report, so its version is ignored; only
                // its wholeness is checked.
                CalendarVersion(Path.Combine(folder, "Calendar", CalendarSystem.Backup_FileName));
            }
            Assert.True(writes > Kills, "the writers hardly wrote: " + writes);
        }
        finally
        {
            // A folder that cannot be removed must not hide the result of the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
