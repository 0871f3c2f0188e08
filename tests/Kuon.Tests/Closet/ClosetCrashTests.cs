using System.Diagnostics;
using System.Globalization;

namespace Kuon.Tests.Closet;

/// <summary>
/// Two colours paid in the real closet (or one favourite slot bought) in a child process that kills itself after
/// the charge or while the save is written; the next start finds the coins taken with what they paid for, or the
/// old balance without it.
/// </summary>
public sealed class ClosetCrashTests
{
    private const string Before = "20000 - -", Paid = "10000 40,150,200 40,150,200";
    /// <summary>Ten slots held after the first visit; the eleventh costs the last price row.</summary>
    private const string SlotBefore = "20000 10", SlotBought = "10000 11";

    private static (string Output, int Exit) Child(string mode, string folder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kuon.SaveCrashChild.dll"));
        info.ArgumentList.Add(mode);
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
        var (output, exit) = Child("closet", folder, "report");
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
            var (output, exit) = Child("closet", folder, stage, delay.ToString(CultureInfo.InvariantCulture));
            Assert.True(output.Contains("ready"), output);
            if (stage != "write") Assert.Equal(stage == "none", output.Contains("done"));
            if (stage == "charge") Assert.NotEqual(0, exit);
            var parts = State(folder).Split(' ');
            var state = string.Join(' ', parts[..3]);
            if (stage == "none") Assert.Equal(Paid, state);
            else Assert.Contains(state, new[] { Before, Paid });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("charge", 0)]
    [InlineData("write", 0)]
    [InlineData("write", 300)]
    [InlineData("write", 1500)]
    [InlineData("write", 6000)]
    [InlineData("write", 20000)]
    [InlineData("none", 0)]
    public void A_bought_slot_restarts_with_its_charge_or_not_at_all(string stage, int delay)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kuon-slotcrash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (output, exit) = Child("closet-slot", folder, stage, delay.ToString(CultureInfo.InvariantCulture));
            Assert.True(output.Contains("ready"), output);
            if (stage != "write") Assert.Equal(stage == "none", output.Contains("done"));
            if (stage == "charge") Assert.NotEqual(0, exit);
            var parts = State(folder).Split(' ');
            var state = parts[0] + " " + parts[^1];
            if (stage == "none") Assert.Equal(SlotBought, state);
            else Assert.Contains(state, new[] { SlotBefore, SlotBought });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
