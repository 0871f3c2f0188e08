using Kuon.TestSupport.Processes;
using System.Diagnostics;
using Raylib_cs;

namespace Kuon.Bench;

/// <summary>
/// The CPU a window costs, split by thread: the app's window against a bare raylib window drawing the same
/// frame (the app's own screenshot), with and without multisampling, at 60 and 10 frames per second.
/// Run under a display: <c>xvfb-run -a -s "-screen 0 1280x1280x24" bench/Kuon.Bench/bin/Release/net10.0/Kuon.Bench window-cost [SECONDS [APP]]</c>.
/// </summary>
public static class WindowCost
{
    private static readonly long Ticks = 100; // USER_HZ on Linux

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], out var s) ? s : 10;
        // another build of the app (an older one, to compare) may be named after the seconds
        var app = args.Length > 2 ? Path.GetFullPath(args[2]) : Path.Combine(RepoRoot(), "src", "Kuon", "bin", "Release", "net10.0", "Kuon");
        if (!File.Exists(app)) { Console.Error.WriteLine("build the app first: dotnet build src/Kuon -c Release"); return 1; }
        var work = Directory.CreateTempSubdirectory("kuon-window-cost-").FullName;
        var frame = Path.Combine(work, "frame.png");
        var data = Path.Combine(work, "data");
        string[] appArgs = ["--data", data, "--now", "2026-04-01T07:30:00"];
        using (var shot = Process.Start(Start(app, [.. appArgs, "--frames", "120", "--screenshot", frame]))!) shot.WaitForExit();
        if (!File.Exists(frame)) { Console.Error.WriteLine("the app wrote no screenshot: is there a display?"); return 1; }

        var self = Environment.ProcessPath!;
        // started through "dotnet Kuon.Bench.dll" the program is the host, and the assembly its first argument
        string[] host = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(WindowCost).Assembly.Location] : [];
        var runs = new (string name, ProcessStartInfo psi)[]
        {
            ("app, 60 fps", Start(app, appArgs)),
            ("app, 10 fps", Start(app, [.. appArgs, "--fps", "10"])),
            ("bare raylib, 60 fps", Start(self, [.. host, "bare-window", frame, "60", "0"])),
            ("bare raylib, 60 fps, 4x MSAA", Start(self, [.. host, "bare-window", frame, "60", "1"])),
            ("bare raylib, 10 fps", Start(self, [.. host, "bare-window", frame, "10", "0"])),
        };
        Console.WriteLine($"| window | cores in all | main thread | renderer threads | other threads |");
        Console.WriteLine($"|---|---|---|---|---|");
        foreach (var (name, psi) in runs)
        {
            var (all, main, renderer, other) = Measure(psi, seconds);
            Console.WriteLine($"| {name} | {all:0.00} | {main:0.00} | {renderer:0.00} | {other:0.00} |");
        }
        Directory.Delete(work, true);
        return 0;
    }

    /// <summary>A raylib window and nothing else, drawing one picture every frame until it is ended.</summary>
    public static int BareWindow(string[] args)
    {
        int fps = int.Parse(args[2]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (args[3] == "1" ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(fps);
        var tex = Raylib.LoadTexture(args[1]);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(tex, 0, 0, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    internal static ProcessStartInfo Start(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return OperatingSystem.IsLinux() ? Isolated(psi) : psi;
    }

    private static readonly List<IDisposable> kept = new();

    /// <summary>The display the last process started here draws on (its own Xvfb where one is installed).</summary>
    internal static string? LastDisplay { get; private set; }

    /// <summary>
    /// Every measured process gets folders of its own (home, config, data, runtime, pictures; stand-ins for the
    /// desktop's tools) and a display of its own, so a benchmark never touches the files or timers of whoever
    /// runs it; all are removed when the benchmark ends.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    internal static ProcessStartInfo Isolated(ProcessStartInfo psi)
    {
        lock (kept)
        {
            if (kept.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (kept) { foreach (var k in kept) k.Dispose(); kept.Clear(); } };
            var folders = new IsolatedFolders("kuon-bench-");
            kept.Add(folders);
            folders.Apply(psi);
            if (VirtualDisplay.Xvfb != null)
            {
                var display = new VirtualDisplay();
                kept.Add(display);
                display.Apply(psi);
            }
            LastDisplay = psi.Environment.TryGetValue("DISPLAY", out var d) ? d : null;
        }
        return psi;
    }

    /// <summary>Cores used over the window, after two seconds of start-up, in all and by kind of thread.</summary>
    internal static (double all, double main, double renderer, double other) Measure(ProcessStartInfo psi, double seconds, int startupMs = 2000, Action<Process>? prepare = null)
    {
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Thread.Sleep(startupMs);
        prepare?.Invoke(p);
        var before = Threads(p.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var after = Threads(p.Id);
        double wall = watch.Elapsed.TotalSeconds;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        double main = 0, renderer = 0, other = 0;
        foreach (var (tid, (name, ticks)) in after)
        {
            long used = ticks - (before.TryGetValue(tid, out var b) ? b.ticks : 0);
            double cores = used / (double)Ticks / wall;
            if (tid == p.Id) main += cores;
            else if (name.StartsWith("llvmpipe", StringComparison.Ordinal) || name.StartsWith("gallium", StringComparison.Ordinal)) renderer += cores;
            else other += cores;
        }
        return (main + renderer + other, main, renderer, other);
    }

    private static Dictionary<int, (string name, long ticks)> Threads(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        if (!Directory.Exists($"/proc/{pid}/task")) throw new InvalidOperationException($"the measured process {pid} ended early");
        foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                var name = stat[(open + 1)..close];
                var f = stat[(close + 2)..].Split(' ');
                // fields after the name: state is 3rd of the line, utime the 14th, stime the 15th
                long ticks = long.Parse(f[11]) + long.Parse(f[12]);
                result[int.Parse(Path.GetFileName(dir))] = (name, ticks);
            }
            catch (IOException) { /* the thread ended */ }
        }
        return result;
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
