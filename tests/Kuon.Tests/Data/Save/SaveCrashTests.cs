/*
 * Tests that saved data outlives a process killed in the middle of writing. Each run starts a
 * child program on the same folder, waits for its "loaded" line, lets it save a few times and
 * kills it. The highest number reported as saved becomes the least that the next child must load.
 * The child's output arrives on other threads, so OnLine and the wait methods share the gate lock.
 */
using System.Diagnostics;

namespace Kuon.Tests.Data.Save;

/// <summary>
/// A process saving in a loop is killed outright at random moments; every next start must load without a load
/// error and with a state no older than the last save that had been reported written.
/// </summary>
public sealed class SaveCrashTests
{
    /// <summary>
    /// The loop makes one run more: runs 0 to 29 save and are killed, and run 30 only checks what
    /// was left.
    /// </summary>
    private const int Kills = 30;

    private sealed class Child
    {
        private readonly Process process;
        private readonly object gate = new();
        public string? Loaded;
        /// <summary>
        /// Stays -1 if no save was reported, so such a run does not move the expected minimum.
        /// </summary>
        public int LastSaved = -1;
        public int Saves;

        public Child(string folder)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Kuon.SaveCrashChild.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(folder);
            process = new Process { StartInfo = info };
            process.OutputDataReceived += (_, e) => OnLine(e.Data);
            // Standard error is read and dropped, because a full pipe that nobody reads would
            // block the child.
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
                if (line.StartsWith("loaded ", StringComparison.Ordinal)) Loaded = line;
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    LastSaved = Math.Max(LastSaved, int.Parse(line[6..]));
                    Saves++;
                }
            }
        }

        public bool WaitLoaded(int ms)
        {
            var until = DateTime.UtcNow.AddMilliseconds(ms);
            while (DateTime.UtcNow < until)
            {
                lock (gate) if (Loaded != null) return true;
                // A child that has already exited will not load any more, so the rest of the time
                // is not waited out.
                if (process.HasExited) break;
                Thread.Sleep(2);
            }
            lock (gate) return Loaded != null;
        }

        /// <summary>
        /// Returns without an error when the time runs out; too few saves show up in the total at
        /// the end.
        /// </summary>
        public void WaitSaves(int count, int ms)
        {
            var until = DateTime.UtcNow.AddMilliseconds(ms);
            while (DateTime.UtcNow < until)
            {
                lock (gate) if (Saves >= count) return;
                Thread.Sleep(1);
            }
        }

        /// <summary>SIGKILL; then every line it wrote before dying has been read.</summary>
        public void Kill()
        {
            if (!process.HasExited) process.Kill();
            // WaitForExit without a time limit also waits until the redirected output has been
            // handled; the overload with a limit does not promise that.
            process.WaitForExit();
        }

        public int ExitCode => process.ExitCode;
    }

    [Fact]
    public void Killed_while_saving_always_restarts_with_the_last_written_state_or_newer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kuon-crash-" + Guid.NewGuid().ToString("N"));
        // The fixed seed repeats the same waits, though the point where the kill lands still
        // depends on the machine.
        var random = new Random(20260401);
        int lastWritten = 0;
        int totalSaves = 0;
        try
        {
            for (int run = 0; run <= Kills; run++)
            {
                var child = new Child(folder);
                try
                {
                    Assert.True(child.WaitLoaded(20000), "the child did not start");
                    var parts = child.Loaded!.Split(' ');
                    Assert.True(parts[4] == "0", "run " + run + " hit a load error: " + child.Loaded);
                    int main = int.Parse(parts[1]);
                    int side = int.Parse(parts[2]);
                    // A newer number is allowed, since the child can die after finishing a write
                    // but before reporting it.
                    Assert.True(main >= lastWritten, $"run {run}: loaded {main}, but {lastWritten} had been written");
                    Assert.True(side >= lastWritten, $"run {run}: side record {side}, but {lastWritten} had been written");
                    if (run == Kills) break;
                    // kill after a few saves, at a random moment inside a write cycle
                    child.WaitSaves(random.Next(1, 6), 5000);
                    Thread.Sleep(random.Next(0, 25));
                }
                finally
                {
                    child.Kill();
                }
                if (child.LastSaved > lastWritten) lastWritten = child.LastSaved;
                totalSaves += child.Saves;
            }
            // Without enough saves the minimum would hardly rise and the checks above would pass
            // without testing anything.
            Assert.True(totalSaves > Kills, "the children hardly saved: " + totalSaves);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
