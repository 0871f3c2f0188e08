/*
 * Compares the CPU, frame time and memory of two windowed processes that run at the same time on
 * one private X server. Run first writes the home's draw list to a text file, then starts the app
 * and a second copy of this program that enters Bare and redraws that file; Floor does the same
 * with a C window and Empty. The children print cumulative frame counts on standard output, which
 * Measured pairs with CPU times from /proc, and SideBySide turns two readings of each into
 * per-frame figures. The draw list must be complete and the display up before a child starts. Dump
 * and Bare share the line format by field position, so a change to one needs the same change in
 * the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Kuon.Bench;

/// <summary>
/// The home in a window against a bare raylib loop replaying the home's own draw list, side by side on one
/// virtual display of their own, both at 60 frames per second in a 540 × 960 window. The draw list is taken
/// headless from the home (its meshes, quads, glyphs, pictures and clips); the bare loop draws it with raylib's
/// own calls, its glyphs from raylib fonts made at each size drawn, its masked meshes unmasked. Prints CPU per
/// frame (all threads), wall per frame and peak memory of both, and their ratios.
/// Run: <c>bench/Kuon.Bench/bin/Release/net10.0/Kuon.Bench home-replay [SECONDS]</c> (needs Xvfb, not a display).
/// </summary>
public static class HomeReplay
{
    /// <summary>
    /// Used for the headless home as well as the replay and empty windows: the dumped coordinates
    /// are window pixels, so the replay lines up only while its window has the size the list was
    /// taken at.
    /// </summary>
    private const int Width = 540, Height = 960;
    /// <summary>
    /// Numbers pass between processes as text, in the draw list and the frame lines, so both ends
    /// must agree on the decimal point whatever the system's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 1 when the app isn't built and 0 once the table is printed; a child that ends early
    /// or draws too slowly surfaces as an exception from WaitFrames.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = Seconds(args);
        var app = Path.Combine(WindowCost.RepoRoot(), "src", "Kuon", "bin", "Release", "net10.0", "Kuon");
        if (!File.Exists(app)) { Console.Error.WriteLine("build the app first: dotnet build src/Kuon -c Release"); return 1; }
        return InWork("kuon-home-replay-", work =>
        {
            var dump = Path.Combine(work, "home.draw");
            var counts = Dump(dump, Path.Combine(work, "pictures"));
            Console.WriteLine($"The home's draw list: {counts}");
            var data = Path.Combine(work, "data");
            BenchHome.WriteSave(data);

            // Declared before the two processes, so it is disposed after them: the windows are
            // killed while their X server still runs, and InWork deletes the folder last.
            using var display = VirtualDisplay.Start();
            var (self, host) = Self();
            // Isolated only prepares the start information; the process itself starts in the
            // constructor of Measured.
            var appRun = Isolated(Path.Combine(work, "app"), display.Name, WindowCost.Start(app, ["--data", data]));
            var bareRun = Isolated(Path.Combine(work, "bare"), display.Name, WindowCost.Start(self, [.. host, "home-replay-bare", dump]));
            using var appProcess = new Measured(appRun);
            using var bareProcess = new Measured(bareRun);
            // the launch and its voice come first: both are measured once the home has run a while
            var (a, b) = SideBySide(appProcess, 60 * 14, TimeSpan.FromSeconds(120), bareProcess, 60 * 2, TimeSpan.FromSeconds(60), seconds);

            Console.WriteLine($"Over {seconds:0} s, the same window size, both at 60 frames per second, on one virtual display:");
            Console.WriteLine();
            Console.WriteLine("| measure | Kuon | bare replay | ratio |");
            Console.WriteLine("|---|---|---|---|");
            // A ratio above 1 means the app costs more than the bare replay, so 6.0 ms against 4.0
            // ms prints 1.50x.
            Console.WriteLine($"| CPU per frame, all threads (ms) | {a.CpuMs:0.0} | {b.CpuMs:0.0} | {a.CpuMs / b.CpuMs:0.00}x |");
            Console.WriteLine($"| main thread per frame (ms) | {a.MainMs:0.0} | {b.MainMs:0.0} | {a.MainMs / b.MainMs:0.00}x |");
            Console.WriteLine($"| wall per frame (ms) | {a.WallMs:0.00} | {b.WallMs:0.00} | {a.WallMs / b.WallMs:0.00}x |");
            Console.WriteLine($"| frames per second | {1000 / a.WallMs:0.0} | {1000 / b.WallMs:0.0} | |");
            Console.WriteLine($"| peak memory (MiB) | {a.PeakMiB:0} | {b.PeakMiB:0} | {a.PeakMiB / b.PeakMiB:0.00}x |");
            return 0;
        });
    }

    /// <summary>
    /// What a window costs before any drawing: the same raylib window clearing itself at 60 frames per second from
    /// a C program (built here from bench/native/empty-window.c with the system's compiler, opening the raylib library the app ships) and from this .NET
    /// program, side by side on one virtual display. Prints their peak memory and CPU per frame.
    /// Run: <c>Kuon.Bench home-replay-floor [SECONDS]</c>.
    /// </summary>
    public static int Floor(string[] args)
    {
        double seconds = Seconds(args);
        return InWork("kuon-home-floor-", work =>
        {
            var source = Path.Combine(WindowCost.RepoRoot(), "bench", "native", "empty-window.c");
            // The raylib library is looked for beside the Raylib-cs assembly, and its path is
            // handed to the C program as its argument.
            var raylib = Path.GetDirectoryName(typeof(Raylib).Assembly.Location)!;
            var native = Path.Combine(work, "empty-window");
            var cc = new ProcessStartInfo("cc") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var arg in new[] { "-O2", source, "-o", native, "-ldl" }) cc.ArgumentList.Add(arg);
            using (var build = Process.Start(cc)!)
            {
                // Read to the end before waiting: a compiler with much to say would otherwise
                // block on a full pipe while this side waits for it to exit.
                var errors = build.StandardError.ReadToEnd();
                build.WaitForExit();
                if (build.ExitCode != 0) { Console.Error.WriteLine("the C window could not be built: " + errors); return 1; }
            }
            using var display = VirtualDisplay.Start();
            var (self, host) = Self();
            // Both sides wait for 120 frames, about two seconds at 60 frames per second, so that
            // window creation and start-up fall outside the measured span.
            using var c = new Measured(Isolated(Path.Combine(work, "c"), display.Name, WindowCost.Start(native, [Path.Combine(raylib, "libraylib.so")])));
            using var net = new Measured(Isolated(Path.Combine(work, "net"), display.Name, WindowCost.Start(self, [.. host, "home-replay-empty"])));
            var (a, b) = SideBySide(c, 120, TimeSpan.FromSeconds(60), net, 120, TimeSpan.FromSeconds(60), seconds);
            Console.WriteLine($"Over {seconds:0} s, an empty 540 x 960 window at 60 frames per second, both on one virtual display:");
            Console.WriteLine();
            Console.WriteLine("| measure | C | .NET (Raylib-cs) |");
            Console.WriteLine("|---|---|---|");
            Console.WriteLine($"| CPU per frame, all threads (ms) | {a.CpuMs:0.0} | {b.CpuMs:0.0} |");
            Console.WriteLine($"| wall per frame (ms) | {a.WallMs:0.00} | {b.WallMs:0.00} |");
            Console.WriteLine($"| peak memory (MiB) | {a.PeakMiB:0} | {b.PeakMiB:0} |");
            return 0;
        });
    }

    /// <summary>An empty raylib window of this program, reporting its frames.</summary>
    public static int Empty(string[] args)
    {
        // Keeps raylib's information messages off standard output, which carries the frame lines.
        // The configuration flags below must likewise be set before InitWindow to take effect.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "empty");
        Raylib.SetTargetFPS(60);
        var report = new FrameReport();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Raylib.EndDrawing();
            // Counted after EndDrawing, which presents the frame and waits out the 60 per second
            // pace, so the count holds finished frames.
            report.Drawn();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Runs <paramref name="body"/> in a temporary folder of its own, deleted afterwards.</summary>
    private static int InWork(string prefix, Func<string, int> body)
    {
        var work = Directory.CreateTempSubdirectory(prefix).FullName;
        try
        {
            return body(work);
        }
        finally
        {
            // A folder that can't be removed is left behind, so that it neither changes the result
            // nor hides an exception thrown by the body.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The first argument is the mode's name, so the duration is the second; when it is missing or
    /// not a number, 20 seconds are used.
    /// </summary>
    private static double Seconds(string[] args) => args.Length > 1 && double.TryParse(args[1], Inv, out var s) ? s : 20;

    /// <summary>This program and the arguments that start it again: the assembly when it runs under the dotnet host.</summary>
    private static (string Self, string[] Host) Self()
    {
        var self = Environment.ProcessPath!;
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument; started from its own executable, the program needs nothing in front of
        // the mode's name.
        string[] host = Path.GetFileNameWithoutExtension(self) == "dotnet" ? [typeof(HomeReplay).Assembly.Location] : [];
        return (self, host);
    }

    /// <summary>Each process draws its first frames, then both are measured over the same seconds.</summary>
    private static ((double CpuMs, double MainMs, double WallMs, double PeakMiB) First, (double CpuMs, double MainMs, double WallMs, double PeakMiB) Second)
        SideBySide(Measured first, long firstFrames, TimeSpan firstLimit, Measured second, long secondFrames, TimeSpan secondLimit, double seconds)
    {
        // Both processes have been running since they were constructed, so the second wait is
        // often already met. Run asks 840 frames of the app, about 14 seconds at full pace, and
        // 120 of the replay.
        first.WaitFrames(firstFrames, firstLimit);
        second.WaitFrames(secondFrames, secondLimit);
        // The processes are sampled in the same order before and after the sleep, which keeps
        // their spans close to equal. Sample waits for a frame line, so a span can differ from the
        // requested seconds; the averages divide by the frames and time actually reported.
        var a0 = first.Sample(); var b0 = second.Sample();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var a1 = first.Sample(); var b1 = second.Sample();
        // Peak memory covers the process's whole life up to now, start-up included, unlike the
        // other figures, which cover the span between the samples.
        var a = Measured.Between(a0, a1, first.PeakMiB());
        return (a, Measured.Between(b0, b1, second.PeakMiB()));
    }

    // a process of its own folders: nothing of the user's is read or written, no timer or setting touched
    private static ProcessStartInfo Isolated(string root, string display, ProcessStartInfo psi)
    {
        var home = Path.Combine(root, "home");
        var runtime = Path.Combine(root, "runtime");
        foreach (var d in new[] { home, runtime, Path.Combine(home, "Pictures") }) Directory.CreateDirectory(d);
        // The XDG convention asks for a runtime folder that its owner alone can access, and
        // programs may refuse one with wider rights.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(home, "Pictures");
        psi.Environment["DISPLAY"] = display;
        // With a Wayland display still named, a window could open on the user's desktop instead of
        // the virtual X display set above.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        // Measured can't count without frame lines; Bare and Empty print theirs whether or not
        // this is set.
        psi.Environment["KUON_FRAME_REPORT"] = "1";
        return psi;
    }

    /// <summary>A window's "frames N SECONDS" line on standard output, about once a second, that <see cref="Measured"/> reads.</summary>
    private sealed class FrameReport
    {
        private readonly Stopwatch pace = Stopwatch.StartNew();
        private long frames, reportedAt;

        public void Drawn()
        {
            frames++;
            // At most one line a second, written by the first frame past the mark: after a line at
            // 1003 ms the next comes with the first frame at 2003 ms or later. Count and time both
            // run from the start, so subtracting two lines gives the exact frames and seconds
            // between them.
            if (pace.ElapsedMilliseconds - reportedAt < 1000) return;
            reportedAt = pace.ElapsedMilliseconds;
            Console.Out.WriteLine($"frames {frames} {pace.Elapsed.TotalSeconds.ToString("0.000", Inv)}");
            Console.Out.Flush();
        }
    }

    /// <summary>One process measured from /proc, counting its frames from its "frames N SECONDS" lines.</summary>
    private sealed class Measured : IDisposable
    {
        private readonly Process process;
        private long frames;
        private double at;
        /// <summary>
        /// Guards frames and at together: the output handler runs on another thread, and a count
        /// paired with the time of a different line would skew the averages.
        /// </summary>
        private readonly object gate = new();

        public Measured(ProcessStartInfo psi)
        {
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) =>
            {
                // A line such as "frames 120 2.004" stores 120 and 2.004; other output is ignored,
                // as is the null that marks the end of the stream.
                var f = e.Data?.Split(' ');
                if (f is ["frames", var n, var t] && long.TryParse(n, Inv, out var count) && double.TryParse(t, Inv, out var time))
                    lock (gate) { frames = count; at = time; }
            };
            // Standard error is read and dropped, because a child whose error pipe fills up would
            // stall in the middle of a measurement.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public void WaitFrames(long n, TimeSpan limit)
        {
            var until = DateTime.UtcNow + limit;
            while (true)
            {
                // The count is checked before the exit, so a process that drew enough and then
                // ended still passes. Counts arrive about once a second, so the wait ends at the
                // first line that reaches n, not at the frame itself.
                lock (gate) if (frames >= n) return;
                if (process.HasExited) throw new InvalidOperationException($"{process.StartInfo.FileName} ended early (exit code {process.ExitCode})");
                if (DateTime.UtcNow > until) throw new TimeoutException($"{process.StartInfo.FileName} drew no {n} frames in {limit.TotalSeconds} s");
                Thread.Sleep(50);
            }
        }

        /// <summary>
        /// Running totals at one moment: At is in seconds on the child's own clock, Cpu and Main
        /// are seconds of processor time since it started. They mean something only as the
        /// difference of two readings, which Between takes.
        /// </summary>
        public readonly record struct Reading(long Frames, double At, double Cpu, double Main);

        /// <summary>Waits for the next frame line, then reads the CPU of every thread.</summary>
        public Reading Sample()
        {
            // Waiting for the count to change puts the CPU reading right after a fresh line;
            // otherwise the count could lag the CPU time by up to a second, some 60 frames. After
            // 5 seconds without a new line the last known count is used.
            long seen;
            lock (gate) seen = frames;
            var until = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < until)
            {
                lock (gate) if (frames != seen) break;
                Thread.Sleep(2);
            }
            var (cpu, main) = Cpu(process.Id);
            lock (gate) return new Reading(frames, at, cpu, main);
        }

        public double PeakMiB()
        {
            // VmHWM is the kernel's high-water mark of resident memory in kB, so a value of 204800
            // gives 200 MiB. Without such a line the result is NaN, which prints as such in the
            // table.
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], Inv) / 1024.0;
            return double.NaN;
        }

        public static (double CpuMs, double MainMs, double WallMs, double PeakMiB) Between(Reading a, Reading b, double peak)
        {
            // For 600 frames, 6 s of CPU and 10 s of clock time this gives 10.0 ms of CPU and
            // 16.67 ms of wall time per frame. CPU summed over threads may exceed the wall time.
            double n = b.Frames - a.Frames;
            return ((b.Cpu - a.Cpu) * 1000 / n, (b.Main - a.Main) * 1000 / n, (b.At - a.At) * 1000 / n, peak);
        }

        private static (double all, double main) Cpu(int pid)
        {
            double all = 0, main = 0;
            foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    // The thread's name stands in parentheses and may itself hold spaces or
                    // parentheses, so fields are counted from after the last one. Index 0 is then
                    // the state, and 11 and 12 are user and system time in ticks, taken as 100 a
                    // second: 250 and 50 ticks make 3.0 s.
                    var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    double secs = (long.Parse(f[11], Inv) + long.Parse(f[12], Inv)) / 100.0;
                    all += secs;
                    // On Linux the main thread's id equals the process id.
                    if (Path.GetFileName(dir) == pid.ToString(Inv)) main += secs;
                }
                catch (IOException) { /* the thread ended */ }
            }
            return (all, main);
        }

        public void Dispose()
        {
            // Waiting for the exit matters as much as the kill: InWork deletes the child's folders
            // soon afterwards, and a live process could still be writing there.
            try { process.Kill(entireProcessTree: true); process.WaitForExit(); }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    /// <summary>An Xvfb server of this run's own, on the first free display number from 140.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process server;
        public string Name { get; }

        private VirtualDisplay(Process server, string name) { this.server = server; Name = name; }

        public static VirtualDisplay Start()
        {
            for (int n = 140; n < 240; n++)
            {
                // An X server holds a lock file and a socket named after its number; either one
                // marks the number as taken.
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                // The screen is larger than the 540 x 960 windows, and the server accepts local
                // connections only.
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                var until = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
                // The socket appears once the server can take clients. The server must also still
                // be alive, since the socket could belong to another one that took the number
                // first; in that case, or after 10 seconds, the next number is tried.
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(p, ":" + n);
                if (!p.HasExited) p.Kill();
            }
            throw new InvalidOperationException("no virtual display could be started (is xvfb installed?)");
        }

        public void Dispose()
        {
            try { server.Kill(); server.WaitForExit(); }
            catch (InvalidOperationException) { }
            server.Dispose();
        }
    }

    // ---- the draw list, dumped headless and replayed bare ------------------------------------------------------

    /// <summary>Writes the home's draw list in window pixels, with its pictures as PNG files; returns what it holds.</summary>
    private static string Dump(string file, string pictures)
    {
        Directory.CreateDirectory(pictures);
        using var home = new BenchHome(width: Width, height: Height);
        var frame = home.Session.Backend.LastFrame;
        var textures = new Dictionary<Kuon.Engine.Content.Texture2D, int>();
        // Numbers textures in order of first use and writes each picture once, under its number.
        // The result is -1 for a draw without a texture, which Bare takes as plain colour.
        int Tex(Kuon.Engine.Content.Texture2D? t)
        {
            if (t == null) return -1;
            if (textures.TryGetValue(t, out var id)) return id;
            id = textures.Count;
            File.WriteAllBytes(Path.Combine(pictures, id + ".png"), t.EncodeToPng());
            return textures[t] = id;
        }
        int meshes = 0, triangles = 0, quads = 0, glyphs = 0, clips = 0, masked = 0;
        var sizes = new HashSet<int>();
        var sb = new StringBuilder();
        using var w = new StreamWriter(file);
        // The first line names the picture folder, and Bare reads it apart from the operations
        // that follow.
        w.WriteLine(pictures);
        foreach (var c in frame)
        {
            sb.Clear();
            var col = c.Color.ToColor32();
            // One line per command, in draw order. A kind without a case here leaves an empty
            // line, which Bare passes over.
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    quads++;
                    // Fields: 1 texture, 2 to 5 colour, 6 to 13 the four corners, 14 to 17 the
                    // source rectangle.
                    sb.Append("Q ").Append(Tex(c.Texture)).Append(' ').Append(col.R).Append(' ').Append(col.G).Append(' ').Append(col.B).Append(' ').Append(col.A);
                    foreach (var p in new[] { c.P0, c.P1, c.P2, c.P3 }) sb.Append(' ').Append(F(p.X)).Append(' ').Append(F(p.Y));
                    sb.Append(' ').Append(F(c.Source.X)).Append(' ').Append(F(c.Source.Y)).Append(' ').Append(F(c.Source.Width)).Append(' ').Append(F(c.Source.Height));
                    break;
                case DrawKind.Glyph:
                    glyphs++;
                    sizes.Add(Kuon.Engine.UI.Font.PixelSizeFor(c.Size));
                    // Fields: 1 font file, 2 codepoint, 3 size, 4 to 7 colour, 8 and 9 position.
                    // Bare splits at spaces, so the font's path must not contain one.
                    sb.Append("G ").Append(c.Font!.Source).Append(' ').Append(c.Codepoint).Append(' ').Append(F(c.Size)).Append(' ')
                      .Append(col.R).Append(' ').Append(col.G).Append(' ').Append(col.B).Append(' ').Append(col.A).Append(' ').Append(F(c.P0.X)).Append(' ').Append(F(c.P0.Y));
                    break;
                case DrawKind.Mesh:
                    meshes++;
                    // Masked meshes are counted for the summary, but the mask itself isn't
                    // written.
                    if (c.Mask is { Count: > 0 }) masked++;
                    var m = c.Mesh!;
                    // Rounds down to whole triangles: 10 indices give 9, that is 3 triangles.
                    int n = m.IndexCount - m.IndexCount % 3;
                    triangles += n / 3;
                    // Fields: 1 texture, 2 to 5 colour, 6 blend mode, 7 vertex count, then x, y, u
                    // and v for every vertex from field 8 on.
                    sb.Append("M ").Append(Tex(c.Texture)).Append(' ').Append(col.R).Append(' ').Append(col.G).Append(' ').Append(col.B).Append(' ').Append(col.A)
                      .Append(' ').Append((int)c.Blend).Append(' ').Append(n);
                    for (int i = 0; i < n; i++)
                    {
                        // Indices are resolved here, so a vertex shared by several triangles is
                        // written once for each use and the replay needs no index list.
                        int k = m.Indices[i];
                        sb.Append(' ').Append(F(m.Positions[k].X)).Append(' ').Append(F(m.Positions[k].Y)).Append(' ').Append(F(m.Uvs[k].X)).Append(' ').Append(F(m.Uvs[k].Y));
                    }
                    break;
                case DrawKind.PushClip:
                    clips++;
                    sb.Append("C ").Append(F(c.P0.X)).Append(' ').Append(F(c.P0.Y)).Append(' ').Append(F(c.P1.X)).Append(' ').Append(F(c.P1.Y));
                    break;
                case DrawKind.PopClip:
                    sb.Append('P');
                    break;
            }
            w.WriteLine(sb);
        }
        return $"{meshes} meshes with {triangles} triangles ({masked} masked), {quads} quads, {glyphs} glyphs at {sizes.Count} pixel sizes, {textures.Count} pictures, {clips} clip rectangles";
    }

    /// <summary>
    /// The round-trip format lets Bare parse back exactly the same float.
    /// </summary>
    private static string F(float v) => v.ToString("R", Inv);

    /// <summary>
    /// One record per line letter, parsed before the window opens so that the measured loop does no
    /// text work.
    /// </summary>
    private abstract record Op;
    private sealed record QuadOp(int Tex, RlColor Color, Vector2[] P, Rectangle Source) : Op;
    private sealed record GlyphOp(string Font, int Px, int Codepoint, float Size, RlColor Color, Vector2 At) : Op;
    private sealed record MeshOp(int Tex, RlColor Color, int Blend, float[] Data) : Op;
    private sealed record ClipOp(Rectangle R) : Op;
    private sealed record PopOp : Op;

    /// <summary>A raylib window drawing the dumped list every frame until it is ended, reporting its frames.</summary>
    public static int Bare(string[] args)
    {
        var lines = File.ReadAllLines(args[1]);
        var ops = new List<Op>();
        foreach (var line in lines.Skip(1))
        {
            var f = line.Split(' ');
            // P and C read the current line's fields by index: P one number, C four bytes of
            // colour starting at i.
            float P(int i) => float.Parse(f[i], Inv);
            RlColor C(int i) => new(byte.Parse(f[i], Inv), byte.Parse(f[i + 1], Inv), byte.Parse(f[i + 2], Inv), byte.Parse(f[i + 3], Inv));
            switch (f[0])
            {
                case "Q": ops.Add(new QuadOp(int.Parse(f[1], Inv), C(2), [new(P(6), P(7)), new(P(8), P(9)), new(P(10), P(11)), new(P(12), P(13))], new Rectangle(P(14), P(15), P(16), P(17)))); break;
                case "G": ops.Add(new GlyphOp(f[1], Kuon.Engine.UI.Font.PixelSizeFor(P(3)), int.Parse(f[2], Inv), P(3), C(4), new(P(8), P(9)))); break;
                case "M": ops.Add(new MeshOp(int.Parse(f[1], Inv), C(2), int.Parse(f[6], Inv), f.Skip(8).Select(x => float.Parse(x, Inv)).ToArray())); break;
                // The list holds two corners and raylib wants a size: "C 10 20 110 70" becomes a
                // rectangle at 10, 20 that is 100 wide and 50 high.
                case "C": ops.Add(new ClipOp(new Rectangle(P(1), P(2), P(3) - P(1), P(4) - P(2)))); break;
                case "P": ops.Add(new PopOp()); break;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Textures and fonts are loaded after this call because they need the graphics context it
        // creates.
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.SetTargetFPS(60);
        var textures = new Dictionary<int, RlTexture>();
        foreach (var id in ops.Select(o => o switch { QuadOp q => q.Tex, MeshOp m => m.Tex, _ => -1 }).Where(i => i >= 0).Distinct())
        {
            var t = Raylib.LoadTexture(Path.Combine(lines[0], id + ".png"));
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            textures[id] = t;
        }
        // one raylib font per face and pixel size, holding the characters drawn at it
        var fonts = new Dictionary<(string, int), Raylib_cs.Font>();
        foreach (var g in ops.OfType<GlyphOp>().GroupBy(g => (g.Font, g.Px)))
            unsafe
            {
                var cps = g.Select(x => x.Codepoint).Distinct().ToArray();
                // The native call reads the path up to a zero byte, which GetBytes doesn't add by
                // itself.
                var path = Encoding.UTF8.GetBytes(g.Key.Font + "\0");
                fixed (byte* p = path)
                fixed (int* c = cps)
                    fonts[g.Key] = Raylib.LoadFontEx((sbyte*)p, g.Key.Px, c, cps.Length);
            }
        // raylib knows a single scissor rectangle, so the nesting is kept here and the enclosing
        // clip can be set again after a pop.
        var clips = new Stack<Rectangle>();
        var report = new FrameReport();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            // Triangles are drawn whichever way they wind; with culling on, mirrored parts of a
            // mesh would vanish.
            Rlgl.DisableBackfaceCulling();
            foreach (var op in ops)
            {
                switch (op)
                {
                    case QuadOp q:
                        // The quad is taken as a rotated rectangle: P0 to P1 is its width and
                        // direction, P0 to P3 its height, and P2 isn't read. Corners (10, 10),
                        // (10, 110) and (-40, 10) for P0, P1 and P3 give 100 by 50, turned 90
                        // degrees about P0.
                        var u = q.P[1] - q.P[0]; var v = q.P[3] - q.P[0];
                        var dest = new Rectangle(q.P[0].X, q.P[0].Y, u.Length(), v.Length());
                        float rot = MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;
                        if (q.Tex < 0) Raylib.DrawRectanglePro(dest, Vector2.Zero, rot, q.Color);
                        else
                        {
                            var t = textures[q.Tex];
                            // A source of zero width stands for the whole picture.
                            var src = q.Source.Width == 0 ? new Rectangle(0, 0, t.Width, t.Height) : q.Source;
                            Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, rot, q.Color);
                        }
                        break;
                    case GlyphOp g:
                        Raylib.DrawTextCodepoint(fonts[(g.Font, g.Px)], g.Codepoint, g.At, g.Size, g.Color);
                        break;
                    case MeshOp m:
                        // Blend value 0 keeps raylib's default alpha blending; a nonzero value
                        // other than Additive is drawn as multiplied.
                        if (m.Blend != 0) Raylib.BeginBlendMode(m.Blend == (int)Kuon.Engine.Platform.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Multiplied);
                        uint id = m.Tex >= 0 ? textures[m.Tex].Id : Rlgl.GetTextureIdDefault();
                        Rlgl.SetTexture(id);
                        Rlgl.Begin(DrawMode.Triangles);
                        // Set again because Begin falls back to the default texture when it
                        // changes the draw mode.
                        Rlgl.SetTexture(id);
                        Rlgl.Color4ub(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
                        for (int i = 0; i + 3 < m.Data.Length; i += 4)
                        {
                            // Makes room for the next 3072 vertices, flushing the batch if they
                            // don't fit; 7000 vertices are checked at 0, 3072 and 6144. The step
                            // must stay a multiple of 3, or a flush could split a triangle.
                            if (i % (4 * 3072) == 0) Rlgl.CheckRenderBatchLimit(3072);
                            // The texture coordinate comes before its vertex, because Vertex2f
                            // stores the coordinate current at that moment.
                            Rlgl.TexCoord2f(m.Data[i + 2], m.Data[i + 3]);
                            Rlgl.Vertex2f(m.Data[i], m.Data[i + 1]);
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        if (m.Blend != 0) Raylib.EndBlendMode();
                        break;
                    case ClipOp c:
                        clips.Push(c.R);
                        Raylib.EndScissorMode();
                        // The new clip replaces the outer one without being intersected with it.
                        // Positions are cut to whole pixels and sizes rounded up, so x 10.6 and
                        // width 99.2 become 10 and 100.
                        Raylib.BeginScissorMode((int)c.R.X, (int)c.R.Y, (int)MathF.Ceiling(c.R.Width), (int)MathF.Ceiling(c.R.Height));
                        break;
                    case PopOp:
                        if (clips.Count > 0) clips.Pop();
                        Raylib.EndScissorMode();
                        // Ending scissor mode removes clipping altogether, so the enclosing
                        // rectangle has to be set again.
                        if (clips.Count > 0) { var r = clips.Peek(); Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height)); }
                        break;
                }
            }
            // Clips left open by the list are closed here, so that the next frame starts with an
            // empty stack and no clipping.
            while (clips.Count > 0) { clips.Pop(); Raylib.EndScissorMode(); }
            Raylib.EndDrawing();
            report.Drawn();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
