using System.Diagnostics;

namespace Kuon.Tests.Shop;

/// <summary>
/// A purchase in a child process that kills itself at one of its steps; the next start must find the purchase
/// whole or not at all: the old balance without the product, or the new balance with the product and its
/// frames, and a closet level only with its letter.
/// </summary>
public sealed class ShopCrashTests
{
    private const string Before = "1000 False False 1 3", Bought = "700 True True 1 3", Levelled = "700 True True 2 4";

    private static (string Output, int Exit) Child(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kuon.SaveCrashChild.dll"));
        info.ArgumentList.Add("shop");
        info.ArgumentList.Add(folder);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the child did not end");
        return (output.Result, process.ExitCode);
    }

    private static string State(string folder)
    {
        var (output, exit) = Child(folder, "report");
        Assert.Equal(0, exit);
        var line = output.Split('\n').Single(l => l.StartsWith("state ", StringComparison.Ordinal));
        return line["state ".Length..].Trim();
    }

    [Theory]
    [InlineData("charge", 0)]
    [InlineData("grant", 0)]
    [InlineData("write", 0)]
    [InlineData("write", 300)]
    [InlineData("write", 1500)]
    [InlineData("write", 6000)]
    [InlineData("write", 20000)]
    [InlineData("none", 0)]
    public void AKilledPurchaseRestartsWholeOrNotAtAll(string stage, int delay)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kuon-shopcrash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (output, exit) = Child(folder, stage, delay.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Contains("ready", output);
            // a late kill in the writer may come after the child's own end
            if (stage != "write") Assert.Equal(stage == "none", output.Contains("done"));
            if (stage is "charge" or "grant") Assert.NotEqual(0, exit);
            var state = State(folder);
            if (stage is "charge" or "grant") Assert.Equal(Before, state);
            else if (stage == "none") Assert.Equal(Levelled, state);
            else Assert.Contains(state, new[] { Before, Bought, Levelled });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
