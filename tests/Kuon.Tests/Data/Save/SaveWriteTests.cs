/*
 * Checks how save requests travel from the frame loop to the writer thread and back, using real
 * files. A request becomes a job, the writer takes it and writes each due slot through a ".tmp"
 * file, and a later frame delivers the callbacks or the error dialog. Settle lets that round
 * finish, so the files are read after it. The static hooks BeforeTake and AfterTake stop the
 * writer at a known point, and DialogPresenter catches dialogs, which makes the thread timing
 * repeatable. Most tests begin from Started, whose first saves put the counter 0 on disk.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Tests.Data.Save;

/// <summary>Writing: merged requests, the daily copy, failures with their dialog and retry, and the quit drain.</summary>
public sealed class SaveWriteTests
{
    /// <summary>
    /// Takes the place of the dialog screen and answers nothing by itself: a dialog stays open for
    /// the save system until the test calls onSelect with the index of a button. It must exist
    /// before the save that is meant to fail.
    /// </summary>
    private sealed class DialogProbe
    {
        public readonly List<(string[] texts, string[] buttons, Action<int> onSelect)> Shown = new();

        public DialogProbe() => SaveThread.DialogPresenter = (t, b, cb) => Shown.Add((t, b, cb));
    }

    /// <summary>Makes the next write of a file fail with a full storage: its temporary file leads to /dev/full.</summary>
    private static void JamWithFullStorage(SaveFixture f, string file)
    {
        Directory.CreateDirectory(f.DataDir);
        // Opening the link works, but on Linux a write to /dev/full fails with "no space left".
        // One failed attempt uses the link up, so a test that needs a second failure has to lay it
        // again.
        File.CreateSymbolicLink(Path.Combine(f.DataDir, file + ".tmp"), "/dev/full");
    }

    /// <summary>A fixture whose save system has started and written its first saves.</summary>
    private static SaveFixture Started() => Settled(new SaveFixture());

    /// <summary>As <see cref="Started()"/>, with the error dialogs caught from the start.</summary>
    private static SaveFixture Started(out DialogProbe dialog)
    {
        var f = new SaveFixture();
        dialog = new DialogProbe();
        return Settled(f);
    }

    /// <summary>
    /// If Start or Settle throws, the caller never receives the fixture and its using cannot
    /// dispose it, so that is done here before the exception goes on.
    /// </summary>
    private static SaveFixture Settled(SaveFixture f)
    {
        try
        {
            f.Start();
            f.Settle();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    /// <summary>Holds the writer after it has taken its first job, until released.</summary>
    private sealed class FirstTakeHeld : IDisposable
    {
        public readonly ManualResetEventSlim Taken = new(false), Release = new(false);
        private int calls;

        /// <summary>
        /// The hook runs on the writer thread. The first call reports through Taken and blocks
        /// until Release is set; later calls return at once, so the following jobs run freely. A
        /// test has to set Release before Settle, or the writer cannot finish.
        /// </summary>
        public FirstTakeHeld() => SaveThread.AfterTake = () =>
        {
            if (Interlocked.Increment(ref calls) != 1) return;
            Taken.Set();
            Release.Wait();
        };

        public void Dispose()
        {
            Release.Dispose();
            Taken.Dispose();
        }
    }

    /// <summary>
    /// Counts log lines because the file itself shows the last content and not how often it was
    /// written.
    /// </summary>
    private static int Writes(SaveFixture f, string file) => f.CountLogged("セーブしました：" + Path.Combine(f.DataDir, file));

    [Fact]
    public void Requests_before_the_writer_runs_merge_into_one_job()
    {
        using var f = Started();
        int before = Writes(f, "SaveData0");

        using var gate = new ManualResetEventSlim(false);
        using var waiting = new ManualResetEventSlim(false);
        SaveThread.BeforeTake = () => { waiting.Set(); gate.Wait(); };
        // The writer must be parked in front of its take before the first request is made;
        // otherwise it could take that request alone and the three would not merge.
        Assert.True(waiting.Wait(2000));
        var frames = new List<long>();
        for (int i = 1; i <= 3; i++)
        {
            f.Main.counter = i;
            f.Save.Writer!.RequestSave(() => frames.Add(Time.FrameCount));
        }
        // The hook is cleared before the gate opens, so that the writer does not run into the two
        // events again after the test has disposed them.
        SaveThread.BeforeTake = null;
        gate.Set();
        f.Settle();

        Assert.Equal(before + 1, Writes(f, "SaveData0"));
        Assert.Equal(3, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
        Assert.Equal(3, frames.Count);
        // The three callbacks share one frame number because they belong to one job, and a job is
        // delivered as a whole.
        Assert.Single(frames.Distinct());
    }

    [Fact]
    public void Request_while_a_job_is_being_written_makes_a_second_job()
    {
        using var f = Started();
        int before = Writes(f, "SaveData0");

        using var held = new FirstTakeHeld();
        var frames = new List<long>();
        f.Main.counter = 1;
        f.Save.Writer!.RequestSave(() => frames.Add(Time.FrameCount));
        // From here the first job is out of the queue, so the next request cannot join it and has
        // to open a new job, which HasPendingJob then shows.
        Assert.True(held.Taken.Wait(2000));
        f.Main.counter = 2;
        f.Save.Writer!.RequestSave(() => frames.Add(Time.FrameCount));
        Assert.True(f.Save.Writer!.HasPendingJob);
        held.Release.Set();
        f.Settle();

        Assert.Equal(before + 2, Writes(f, "SaveData0"));
        Assert.Equal(2, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
        Assert.Equal(2, frames.Count);
        Assert.True(frames[1] > frames[0], "one finished job is delivered per frame");
    }

    [Fact]
    public void Copy_two_keeps_the_first_save_of_each_day()
    {
        using var f = new SaveFixture(new DateTime(2026, 4, 1, 9, 0, 0));
        f.Start();
        f.Settle(); // first save of the day: counter 0 everywhere

        f.Main.counter = 1;
        f.Session.Clock.Advance(TimeSpan.FromHours(5));
        f.Save.Save();
        f.Settle();
        Assert.Equal(1, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
        Assert.Equal(1, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 1)).counter);
        // The second save, at 14:00 on the same day, replaces copies 0 and 1 but leaves copy 2
        // with the counter 0 from 9:00.
        Assert.Equal(0, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 2)).counter);

        f.Main.counter = 2;
        // Half past midnight is only ten and a half hours after the last save but a new date, so
        // copy 2 is replaced: the rule goes by calendar day, not by 24 hours passed.
        f.Session.Clock.Now = new DateTime(2026, 4, 2, 0, 30, 0);
        f.Save.Save();
        f.Settle();
        Assert.Equal(2, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 2)).counter);

        f.Main.counter = 3;
        // This leads to 20:30 on the same 2 April, so copy 2 keeps the 2 of that day's first save.
        f.Session.Clock.Advance(TimeSpan.FromHours(20));
        f.Save.Save();
        f.Settle();
        Assert.Equal(2, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 2)).counter);

        // the copies' times follow the app clock, so the newest copy is loaded again at the next start
        f.Restart();
        f.Start();
        Assert.Equal(3, f.Main.counter);
    }

    [Fact]
    public void Full_storage_shows_its_dialog_once_and_retry_writes()
    {
        using var f = Started(out var dialog);

        JamWithFullStorage(f, "SaveData0");
        f.Main.counter = 5;
        f.Save.Save();
        f.Settle();
        var shown = Assert.Single(dialog.Shown);
        Assert.Equal(["セーブ出来ませんでした。[100]", "ストレージに十分な空き領域がない\n可能性があります。"], shown.texts);
        Assert.Equal(["OK", "再試行"], shown.buttons);
        Assert.True(f.Save.Writer!.IsShowErrorDialog);
        // The failure hit the temporary file, before the real one was replaced, so the earlier
        // save with the counter 0 is still whole.
        Assert.Equal(0, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
        Assert.True(f.Logged("svds:"));

        // a second failure while the dialog is open shows nothing more
        JamWithFullStorage(f, "SaveData0");
        f.Save.Save();
        f.Settle();
        Assert.Single(dialog.Shown);

        shown.onSelect(1); // "再試行"
        Assert.False(f.Save.Writer.IsShowErrorDialog);
        f.Settle();
        Assert.Single(dialog.Shown);
        Assert.Equal(5, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
        Assert.Empty(Directory.GetFiles(f.DataDir, "*.tmp"));
    }

    [Fact]
    public void Other_write_failure_is_code101_with_one_text()
    {
        using var f = Started(out var dialog);
        File.Delete(f.FileOf("SaveData", 0));
        // The temporary file can be written, but it cannot take the place of a folder. That error
        // is not a lack of space and so gets the general code 101.
        Directory.CreateDirectory(f.FileOf("SaveData", 0)); // something in the way of the file

        f.Save.Save();
        f.Settle();
        var shown = Assert.Single(dialog.Shown);
        Assert.Equal(["セーブ出来ませんでした。[101]"], shown.texts);
        shown.onSelect(0);
        f.Settle();
        // Button 0 just closes the dialog. A retry would have failed again on the folder and shown
        // a second one.
        Assert.Single(dialog.Shown);
    }

    private static (int rc, string err) RunApp(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        bool logWas = Kuon.Engine.Core.Debug.Enabled;
        Console.SetError(err);
        // The tuple is evaluated from left to right, so the error text is read after Run has
        // returned and is complete. The console, log switch and clock are shared by the whole
        // process, hence the finally block.
        try { return (AppMain.Run(args), err.ToString()); }
        finally
        {
            Console.SetError(old);
            Kuon.Engine.Core.Debug.Enabled = logWas;
            Clock.Current = new SystemClock();
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_one_line_and_a_failed_start()
    {
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.Root);
        var file = Path.Combine(f.Root, "afile");
        File.WriteAllText(file, "");
        f.Session.Dispose(); // the app starts its own engine
        var (rc, err) = RunApp("--headless", "--frames", "5", "--data", file);
        Assert.Equal(1, rc);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("Kuon: the data folder " + file + " cannot be used: it is a file, not a folder.", line);
    }

    [Fact]
    public void A_data_folder_without_write_access_is_one_line_and_a_failed_start()
    {
        if (OperatingSystem.IsWindows()) return;
        using var f = new SaveFixture();
        Directory.CreateDirectory(f.DataRoot);
        f.Session.Dispose();
        // Permission bits do not stop root from writing, so for root the folder is made immutable
        // with chattr; other users just lose the write bit.
        bool root = Environment.UserName == "root";
        var mode = File.GetUnixFileMode(f.DataRoot);
        if (root) Process("chattr", "+i", f.DataRoot);
        else File.SetUnixFileMode(f.DataRoot, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (rc, err) = RunApp("--headless", "--frames", "5", "--data", f.DataRoot);
            Assert.Equal(1, rc);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("Kuon: the data folder " + f.DataRoot + " cannot be used: no write access.", line);
        }
        finally
        {
            // The protection has to come off even after a failed assertion, or the folder could
            // not be removed afterwards.
            if (root) Process("chattr", "-i", f.DataRoot);
            else File.SetUnixFileMode(f.DataRoot, mode);
        }
    }

    private static void Process(string tool, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(tool, args);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, tool + " " + string.Join(" ", args) + " failed");
    }

    [Fact]
    public void A_folder_that_stops_being_usable_keeps_the_dialog_and_says_the_path_once_without_a_stack_trace()
    {
        using var f = Started(out var dialog);
        Directory.Delete(f.DataDir, recursive: true);
        File.WriteAllText(f.DataDir, "in the way");

        // Three saves fail in a row, yet one dialog and one plain line are expected: the dialog is
        // still open, and the same trouble is told once until a save succeeds.
        for (int i = 0; i < 3; i++)
        {
            f.Main.counter = i;
            f.Save.Save();
            f.Settle();
        }
        var shown = Assert.Single(dialog.Shown);
        Assert.Equal(["セーブ出来ませんでした。[101]"], shown.texts);
        var told = Assert.Single(f.Plain);
        Assert.Equal("Kuon: could not save to " + f.DataDir + " (SaveData: " + f.DataDir + " is a file, not a folder)", told);

        // once it works again and fails anew, that is said again
        File.Delete(f.DataDir);
        // This successful save creates the folder again and ends the silence, so the next failure
        // adds the second plain line.
        f.Save.Save();
        f.Settle();
        Directory.Delete(f.DataDir, recursive: true);
        File.WriteAllText(f.DataDir, "");
        f.Save.Save();
        f.Settle();
        Assert.Equal(2, f.Plain.Count);
    }

    [Fact]
    public void Failed_slot_is_written_by_the_next_save_though_it_did_not_change_again()
    {
        using var f = Started(out var dialog);

        JamWithFullStorage(f, "InfoData0");
        f.Flag(1).Value = 6;
        f.Save.Save();
        f.Settle();
        // The start did not write this slot either, since a FlagRecord is due only after a change,
        // so the failed write leaves no file at all.
        Assert.False(File.Exists(f.FileOf("InfoData", 0)));
        Assert.Single(dialog.Shown).onSelect(0); // "OK": no retry now

        f.Save.Save(); // the counters did not change since; the failed write is still owed
        f.Settle();
        Assert.Equal(6, SaveFixture.ReadRecord<FlagRecord>(f.FileOf("InfoData", 0)).value);
    }

    [Fact]
    public void Failed_slot_is_taken_over_by_the_job_waiting_behind_it()
    {
        using var f = Started(out var dialog);

        using var held = new FirstTakeHeld();
        JamWithFullStorage(f, "InfoData0");
        f.Flag(1).Value = 6;
        f.Save.Save();
        Assert.True(held.Taken.Wait(2000));
        f.Main.counter = 1;
        f.Save.Save(); // the counters are unchanged: this job alone would not write them
        // Once released, the first job fails on InfoData0 and uses up the link; the waiting job
        // then writes the 6 along with its own counter.
        held.Release.Set();
        f.Settle();
        Assert.Equal(6, SaveFixture.ReadRecord<FlagRecord>(f.FileOf("InfoData", 0)).value);
        Assert.Single(dialog.Shown);
    }

    [Fact]
    public void Quit_right_after_save_still_writes_the_job()
    {
        using var f = Started();
        // The writer is fetched before the restart so that the state of the one that was shut down
        // can be checked afterwards.
        var writer = f.Save.Writer!;
        f.Main.counter = 9;
        f.Flag(4).Value = 2;
        f.Save.Save();
        f.Restart(); // quit at once
        Assert.Equal(SaveThread.State.End, writer.CurrentState);
        Assert.Equal(9, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
        Assert.Equal(2, SaveFixture.ReadRecord<FlagRecord>(f.FileOf("NetworkUserData", 0)).value);
    }

    /// <summary>A record that cannot be turned into text.</summary>
    public sealed class UnwritableRecord : ISaveData
    {
        public DateTime when; // a date-time is never saved as it is: the serializer refuses the record
        public void Initialize() { }
        public void OnLoad() { }
        /// <summary>
        /// Being due at each save, the record is already tried by the first save after Start, with
        /// no change needed.
        /// </summary>
        public bool IsNeedSave() => true;
        public void OnSave() { }
    }

    [Fact]
    public void Record_without_text_is_code103_and_touches_no_file()
    {
        using var f = new SaveFixture();
        var dialog = new DialogProbe();
        var table = SaveFixture.TestTable();
        table[2] = new SaveDataInfo("DietData", typeof(UnwritableRecord), noLoadError: true);
        f.Start(table);
        f.Settle();
        Assert.Equal(["セーブ出来ませんでした。[103]"], Assert.Single(dialog.Shown).texts);
        Assert.False(File.Exists(f.FileOf("DietData", 0)));
        Assert.True(File.Exists(f.FileOf("SaveData", 0)), "the other slots are still written");
        Assert.True(f.Logged("svds:nothing save data string"));
    }
}
