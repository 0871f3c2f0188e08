/*
 * Checks what reaches disk when the app quits. Two tests start a real child process, wait until a
 * printed line or a first save file shows it is running, send it a signal through libc, and judge
 * its exit code, output and files. The other two work in process on a SaveFixture and call
 * EngineLoop.Quit directly, once with the writer thread blocked and once with it free. The child
 * tests keep their process in one field, so that cleanup can end it before deleting the folder it
 * writes to.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Kuon.Data.Save;

namespace Kuon.Tests.Data.Save;

/// <summary>
/// Quitting: a signal runs the normal quit path, which writes a requested save; the wait for the writer has a
/// limit, after which the quit says what it could not write.
/// </summary>
public sealed class SaveQuitTests
{
    /// <summary>
    /// The library is looked up at the first call, so the declaration does no harm on Windows,
    /// where both callers return earlier. A result of 0 means only that the signal was sent; the
    /// callers wait for the exit separately.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private Process? started;

    /// <summary>A child left running by a failed check is ended, so no test leaves a process behind.</summary>
    private void EndIfRunning()
    {
        if (started is not { } p) return;
        // This runs from finally blocks, so the exception is swallowed: it would otherwise hide
        // the test's own failure and skip the Dispose below.
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    private static Process StartChild(string dll, params string[] args)
    {
        // a test run started in the background has SIGINT ignored, and a child inherits that: give it the
        // default handling a terminal's app has
        var info = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // env replaces itself with dotnet instead of starting it as a child, so the Id of the
        // returned process is the app's own and a signal sent to it arrives there.
        info.ArgumentList.Add("--default-signal=INT,HUP,TERM");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT, Ctrl+C
    [InlineData(1)]  // SIGHUP
    public void ASignalQuitsThroughTheQuitPathAndTheRequestedSaveIsWritten(int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("kuon-signal-").FullName;
        try
        {
            var child = started = StartChild("Kuon.SaveCrashChild.dll", "signal", folder);
            // Blocks until the child reports its request, so the signal cannot come too early. A
            // child that dies first gives null, which fails the check.
            var requested = child.StandardOutput.ReadLine();
            Assert.Equal("requested 1", requested);
            Assert.False(File.Exists(Path.Combine(folder, "Data", "SaveData0")), "the writer is held until the quit");
            Assert.Equal(0, kill(child.Id, signal));
            Assert.True(child.WaitForExit(20000), "the child did not quit");
            Assert.StartsWith("quit ", child.StandardOutput.ReadLine());
            // A process ended by the signal itself would report 128 plus its number, such as 143
            // for SIGTERM, so 0 shows that the signal was handled.
            Assert.Equal(0, child.ExitCode);

            var (salt, password) = SaveFixture.ShippedSecrets();
            var json = System.Text.Encoding.UTF8.GetString(SaveFixture.ReferenceDecrypt(
                File.ReadAllBytes(Path.Combine(folder, "Data", "SaveData0")), salt, password));
            Assert.StartsWith("{\"counter\":1,", json);
        }
        finally
        {
            EndIfRunning();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_app_itself_ends_cleanly_on_sigterm()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("kuon-app-").FullName;
        try
        {
            var app = started = StartChild("Kuon.dll", "--headless", "--data", folder);
            var first = Path.Combine(folder, "Data", "SaveData0");
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(first) && DateTime.UtcNow < until && !app.HasExited) Thread.Sleep(10);
            // Standard error is read only from an app that has exited, because ReadToEnd would
            // block for as long as it runs.
            Assert.True(File.Exists(first), "the first launch did not save: " + (app.HasExited ? app.StandardError.ReadToEnd() : ""));
            Assert.Equal(0, kill(app.Id, 15));
            Assert.True(app.WaitForExit(20000), "the app did not quit");
            Assert.Equal(0, app.ExitCode);
            // Lines of a .NET stack trace begin this way, so an exception that was printed fails
            // the test even with exit code 0.
            Assert.DoesNotContain("   at ", app.StandardError.ReadToEnd());
        }
        finally
        {
            EndIfRunning();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_writer_that_does_not_finish_in_time_is_given_up_and_what_it_held_is_said()
    {
        using var f = new SaveFixture();
        f.Start();
        f.Settle();
        using var release = new ManualResetEventSlim(false);
        // Set after the start-up writes have settled and before Save, so that the save requested
        // below is the one that hangs.
        SaveThread.AfterTake = () => release.Wait(); // a write that hangs, as on a lost network drive
        SaveThread.QuitLimit = TimeSpan.FromMilliseconds(200);
        f.Main.counter = 3;
        f.Flag(2).Value = 4;
        f.Save.Save();
        var writer = f.Save.Writer!;
        try
        {
            var watch = Stopwatch.StartNew();
            Kuon.Engine.Core.EngineLoop.Quit();
            // Nothing releases the writer before the finally block, so only the 200 ms limit can
            // end the wait; 3 s leaves room for a slow machine.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), "the quit waited " + watch.Elapsed);
            Assert.Equal(["SaveData", "DietData"], writer.UnsavedAtQuit);
            var told = f.PlainText();
            Assert.Contains("quitting without saving SaveData, DietData to " + f.DataDir, told);
            Assert.Contains("had not finished after 0.2 s", told);
        }
        finally
        {
            // The writer is let go and given up to 5 s to end, because the event it waits on and
            // the fixture are disposed when the method returns.
            release.Set();
            SpinWait.SpinUntil(() => writer.CurrentState == SaveThread.State.End, 5000);
        }
    }

    [Fact]
    public void A_quit_that_writes_everything_says_nothing()
    {
        using var f = new SaveFixture();
        f.Start();
        f.Settle();
        f.Main.counter = 3;
        f.Save.Save();
        // The file is read straight after this returns, with no settling in between, so the quit
        // itself has to wait for the write.
        Kuon.Engine.Core.EngineLoop.Quit();
        Assert.Empty(f.Save.Writer!.UnsavedAtQuit);
        Assert.Empty(f.Plain);
        Assert.Equal(3, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 0)).counter);
    }
}
