using System.Diagnostics;
using System.Globalization;

namespace Kuon.Tests.Closet;

/// <summary>
/// Two colours paid in the real closet in a child process that kills itself after the charge or while the save is
/// written; the next start finds the coins taken with both colours, or the old balance without any.
/// </summary>
public sealed class ClosetCrashTests
{
    private const string Before = "20000 - -", Paid = "10000 40,150,200 40,150,200";

    private static (string Output, int Exit) Child(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kuon.SaveCrashChild.dll"));
        info.ArgumentList.Add("closet");
        info.ArgumentList.Add(folder);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the child did not end");
        return (output.Result + error.Result, process.ExitCode);
    }

    private static string State(string folder)
    {
        var (output, exit) = Child(folder, "report");
        Assert.True(exit == 0, output);
        var line = output.Split('\n').Single(l => l.StartsWith("state ", StringComparison.Ordinal));
        return line["state ".Length..].Trim();
    }

    [Theory]
    [InlineData("charge", 0)]
    [InlineData("write", 0)]
    [InlineData("write", 300)]
    [InlineData("write", 1500)]
    [InlineData("write", 6000)]
    [InlineData("write", 20000)]
    [InlineData("none", 0)]
    public void Paid_colours_restart_with_their_charge_or_not_at_all(string stage, int delay)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kuon-closetcrash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (output, exit) = Child(folder, stage, delay.ToString(CultureInfo.InvariantCulture));
            Assert.True(output.Contains("ready"), output);
            if (stage != "write") Assert.Equal(stage == "none", output.Contains("done"));
            if (stage == "charge") Assert.NotEqual(0, exit);
            var state = State(folder);
            if (stage == "none") Assert.Equal(Paid, state);
            else Assert.Contains(state, new[] { Before, Paid });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
