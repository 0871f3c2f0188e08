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

    private static readonly (string Stage, int Delay)[] Stages =
        [("charge", 0), ("write", 0), ("write", 300), ("write", 1500), ("write", 6000), ("write", 20000), ("none", 0)];

    /// <summary>The two payments (colours, a favourite slot) at every place a kill can fall.</summary>
    public static TheoryData<string, string, int> Kills()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var mode in new[] { "closet", "closet-slot" })
            foreach (var (stage, delay) in Stages) data.Add(mode, stage, delay);
        return data;
    }

    [Theory, MemberData(nameof(Kills))]
    public void A_killed_payment_restarts_with_its_charge_and_what_it_paid_for_or_neither(string mode, string stage, int delay)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kuon-" + mode + "crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (output, exit) = Child(mode, folder, stage, delay.ToString(CultureInfo.InvariantCulture));
            Assert.True(output.Contains("ready"), output);
            if (stage != "write") Assert.Equal(stage == "none", output.Contains("done"));
            if (stage == "charge") Assert.NotEqual(0, exit);
            var parts = State(folder).Split(' ');
            // colours: the balance and both colours; a slot: the balance and the slots held
            var (state, before, paid) = mode == "closet"
                ? (string.Join(' ', parts[..3]), Before, Paid)
                : (parts[0] + " " + parts[^1], SlotBefore, SlotBought);
            if (stage == "none") Assert.Equal(paid, state);
            else Assert.Contains(state, new[] { before, paid });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
