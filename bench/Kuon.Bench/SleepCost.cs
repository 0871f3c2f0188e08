using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Json;

namespace Kuon.Bench;

/// <summary>
/// The CPU of Kuon asleep with the display off against the awake home, whole processes in a window: the awake
/// home idling at noon; then the app started by its 07:00 alarm, "もう少し" pressed (she sleeps through the
/// snooze) and the machine laid face down (F4 held), which darkens the display at 3 frames per second.
/// Run under a display with xdotool: <c>xvfb-run -a -s "-screen 0 1280x1280x24" bench/Kuon.Bench/bin/Release/net10.0/Kuon.Bench sleep-cost [SECONDS]</c>.
/// </summary>
public static class SleepCost
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 60;
        var app = Path.Combine(WindowCost.RepoRoot(), "src", "Kuon", "bin", "Release", "net10.0", "Kuon");
        if (!File.Exists(app)) { Console.Error.WriteLine("build the app first: dotnet build src/Kuon -c Release"); return 1; }
        var work = Directory.CreateTempSubdirectory("kuon-sleep-cost-").FullName;
        var data = Path.Combine(work, "data");
        WriteSave(Path.Combine(data, "Data"));
        Console.WriteLine("| home | cores in all | main thread | renderer threads | CPU seconds per hour |");
        Console.WriteLine("|---|---|---|---|---|");
        var awake = WindowCost.Measure(WindowCost.Start(app, ["--data", data, "--now", "2026-12-27T12:00:00"]), seconds, 12000);
        Row("awake, idling, 60 fps", awake);
        // a snooze lasts five minutes: the measure must end before she rings again
        var asleep = WindowCost.Measure(WindowCost.Start(app, ["--data", data, "--now", "2026-12-27T07:00:05", "--alarm-id", "30"]), Math.Min(seconds, 240), 0, FaceDown);
        Row("asleep, face down (NoDisplay, 3 fps)", asleep);
        Console.WriteLine($"asleep / awake: {asleep.all / awake.all:0.000}");
        Directory.Delete(work, true);
        return 0;
    }

    private static void Row(string name, (double all, double main, double renderer, double other) c) =>
        Console.WriteLine($"| {name} | {c.all:0.000} | {c.main:0.000} | {c.renderer:0.000} | {c.all * 3600:0} |");

    // the ringing choice's "もう少し" in the 540 x 960 window, then F4 held down till the end
    private static void FaceDown(Process app)
    {
        Thread.Sleep(12000);
        var wid = Xdotool($"search --sync --onlyvisible --pid {app.Id}").Split('\n')[0].Trim();
        Xdotool($"mousemove --window {wid} 397 528 mousedown 1 sleep 0.1 mouseup 1");
        Thread.Sleep(1500);
        Xdotool("keydown F4");
        Thread.Sleep(3000);
        // the measure counts only when the window has really gone dark
        var shot = Path.Combine(Path.GetTempPath(), $"kuon-sleep-cost-{app.Id}.png");
        var importer = new ProcessStartInfo("import", ["-window", wid, shot]) { UseShellExecute = false };
        if (WindowCost.LastDisplay is { } display) importer.Environment["DISPLAY"] = display;
        using (var import = Process.Start(importer))
            import?.WaitForExit();
        var picture = File.Exists(shot) ? Kuon.Engine.Content.Texture2D.Decode(File.ReadAllBytes(shot)) : null;
        File.Delete(shot);
        double light = 0;
        if (picture != null)
            for (int y = 0; y < picture.Height; y += 8)
                for (int x = 0; x < picture.Width; x += 8) { var c = picture.GetPixel(x, y); light = Math.Max(light, c.R + c.G + c.B); }
        Console.WriteLine(picture == null ? "(no picture of the window to check)" : $"the window face down: brightest pixel {light} of 765 ({(light < 30 ? "dark" : "NOT dark")})");
    }

    private static string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        if (WindowCost.LastDisplay is { } display) psi.Environment["DISPLAY"] = display; // the measured app's own display
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return o;
    }

    private static void WriteSave(string dir)
    {
        var record = new SaveData();
        record.Initialize();
        record.OnLoad();
        record.IsAgreeUsage = true;
        record.TutorialState = 22;
        var a = record.AlarmSettings;
        a.ConvertToNewAlarm();
        a.NewAlarmList.Clear();
        a.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmHour = 7, NewAlarmMinute = 0, NewAlarmTotal = true, NewAlarmWeek = 127, NewSnooze = true });
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "SaveData0"), AES.Encrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(record))));
    }
}
