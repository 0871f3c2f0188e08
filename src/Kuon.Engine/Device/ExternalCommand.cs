using System.Diagnostics;

namespace Kuon.Engine.Device;

/// <summary>
/// Runs a program directly (never through a shell), each argument passed as it is, and waits a bounded
/// time for it; a program that overruns is killed. Blocks its caller: run it on a worker thread.
/// </summary>
public static class ExternalCommand
{
    public sealed record Result(bool Started, bool TimedOut, int ExitCode, string Output, string Error)
    {
        public bool Succeeded => Started && !TimedOut && ExitCode == 0;
    }

    public static Result Run(string program, IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        Process process;
        try
        {
            var p = Process.Start(info);
            if (p == null) return new Result(false, false, -1, "", "");
            process = p;
        }
        catch (Exception e)
        {
            return new Result(false, false, -1, "", e.Message);
        }
        using (process)
        {
            try { process.StandardInput.Close(); } catch (IOException) { }
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                try { process.Kill(entireProcessTree: true); } catch (Exception) { /* already gone */ }
                process.WaitForExit(1000);
                return new Result(true, true, -1, Finished(output), Finished(error));
            }
            process.WaitForExit();
            return new Result(true, false, process.ExitCode, Finished(output), Finished(error));
        }
    }

    private static string Finished(Task<string> read) => read.Wait(500) ? read.Result : "";

    /// <summary>The full path of a program found on the search path, or null.</summary>
    public static string? Which(string name, string? searchPath = null)
    {
        if (name.Contains('/')) return File.Exists(name) ? name : null;
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
