using System.Diagnostics;

namespace Kuon.Tests;

/// <summary>./run.sh, started from a folder of the user's: the paths given to the app are that folder's.</summary>
public sealed class RunScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kuon-runsh-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>The checkout: the folder above the tests that holds run.sh; null when the tests run elsewhere.</summary>
    private static string? Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "run.sh")) && File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return dir.FullName;
        return null;
    }

    [Fact]
    public async Task A_relative_data_folder_is_made_where_the_script_was_started()
    {
        var checkout = Checkout();
        if (checkout == null || OperatingSystem.IsWindows()) return;
        var info = new ProcessStartInfo("bash") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(checkout, "run.sh"), "--headless", "--frames", "3", "--data", "here-data" }) info.ArgumentList.Add(a);
        info.Environment["XDG_RUNTIME_DIR"] = root;
        using var run = Process.Start(info)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try { await run.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("run.sh did not end");
        }
        var said = await output + await error;
        // a machine without the Debian packages is told what to install: nothing to check there
        if (said.Contains("Missing Debian packages", StringComparison.Ordinal)) return;
        Assert.True(run.ExitCode == 0, said);
        Assert.True(File.Exists(Path.Combine(root, "here-data", "Data", "SaveData0")), "no save data in the folder it was started from");
        Assert.False(Directory.Exists(Path.Combine(checkout, "here-data")));
    }
}
