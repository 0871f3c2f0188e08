using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Kuon.Engine.Content;
using Kuon.TestSupport.Processes;
using Xunit.Abstractions;

namespace Kuon.Tests.Window;

/// <summary>
/// The built app in a real window on a display of its own, driven frame by frame (<c>--control</c>): every
/// frame is a fixed step of app time, so a test sees the same frames however loaded the machine is. Input goes
/// in through xdotool between frames; pictures come from the app's own capture of a drawn frame. The app gets
/// its own home, config, data, runtime and pictures folders; <see cref="Dispose"/> ends it and its display and
/// removes them, also when the test failed.
/// </summary>
public sealed class WindowApp : IDisposable
{
    /// <summary>Generous: a frame on a loaded machine under a software renderer can take a while.</summary>
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(180);

    private readonly ITestOutputHelper? output;
    private readonly IsolatedFolders folders;
    private readonly VirtualDisplay display;
    private readonly Process app;
    private readonly BlockingCollection<string> replies = new();
    private readonly StringBuilder stderr = new(), stdout = new();
    private readonly string shots;
    private string? window;
    private bool quit;

    public int Fps { get; }
    /// <summary>The frames run so far, as the app counts them.</summary>
    public long Frame { get; private set; }
    /// <summary>The active scene after the last command.</summary>
    public string Scene { get; private set; } = "";
    /// <summary>Whether the loading overlay was up after the last command.</summary>
    public bool Loading { get; private set; }
    public IsolatedFolders Folders => folders;
    /// <summary>The app's data folder: the one given, or the default one in its own home.</summary>
    public string DataDir { get; }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }
    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public int? ExitCode { get; private set; }
    public int ProcessId => app.Id;
    public int DisplayProcessId => display.ServerProcessId;
    /// <summary>Whether the app has quit (or asked to, in the frames last run).</summary>
    public bool Ended => quit || app.HasExited;

    /// <summary>Whether a window test can run here (Xvfb and xdotool).</summary>
    public static string? Missing =>
        VirtualDisplay.Xvfb == null ? "Xvfb is not installed (apt-get install xvfb)"
        : VirtualDisplay.Which("xdotool") == null ? "xdotool is not installed (apt-get install xdotool)" : null;

    public static string AppBinary()
    {
        var config = typeof(WindowApp).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kuon.slnx"))) return Path.Combine(dir.FullName, "src", "Kuon", "bin", config, "net10.0", "Kuon");
        throw new InvalidOperationException("The repository root (Kuon.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <param name="args">Further arguments (--now, --demo, ...); --control, --fps and --data are given here.</param>
    /// <param name="dataDir">A data folder prepared by the test; the app's own default one when null.</param>
    /// <param name="env">Further environment variables (null removes one).</param>
    public WindowApp(IEnumerable<string>? args = null, string? dataDir = null, IDictionary<string, string?>? env = null,
        int fps = 30, ITestOutputHelper? output = null, int width = 540, int height = 960)
    {
        this.output = output;
        Fps = fps;
        folders = new IsolatedFolders("kuon-window-");
        shots = Path.Combine(folders.Root, "shots");
        Directory.CreateDirectory(shots);
        DataDir = dataDir ?? folders.Data;
        try { display = new VirtualDisplay(); }
        catch { folders.Dispose(); throw; }
        var binary = AppBinary();
        if (!File.Exists(binary)) { display.Dispose(); folders.Dispose(); throw new InvalidOperationException("the app is not built: " + binary); }
        var psi = new ProcessStartInfo(binary)
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in new[] { "--control", "--fps", fps.ToString(CultureInfo.InvariantCulture), "--data", DataDir }) psi.ArgumentList.Add(a);
        foreach (var a in args ?? []) psi.ArgumentList.Add(a);
        folders.Apply(psi);
        display.Apply(psi);
        // the software renderer's threads: a few each, so apps side by side share the cores
        psi.Environment["LP_NUM_THREADS"] = "2";
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        app = Process.Start(psi)!;
        app.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { replies.CompleteAdding(); return; }
            if (e.Data.StartsWith("control: ", StringComparison.Ordinal)) replies.Add(e.Data["control: ".Length..]);
            else lock (stdout) stdout.AppendLine(e.Data);
        };
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        if (width != 540 || height != 960) Resize(width, height);
    }

    public sealed record Run(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Runs the app to its end (bounded by its own --frames) on a display of its own, with folders of its own
    /// (no display at all when <paramref name="withDisplay"/> is false); its exit code and output.
    /// </summary>
    public static Run RunToEnd(IEnumerable<string> args, IDictionary<string, string?>? env = null, ITestOutputHelper? output = null, bool withDisplay = true)
    {
        using var folders = new IsolatedFolders("kuon-window-");
        using var display = withDisplay ? new VirtualDisplay() : null;
        var psi = new ProcessStartInfo(AppBinary()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        folders.Apply(psi);
        display?.Apply(psi);
        if (display == null) psi.Environment.Remove("DISPLAY");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("the app did not end after its frames\n" + stderr.Result);
        }
        p.WaitForExit();
        output?.WriteLine(stdout.Result);
        output?.WriteLine(stderr.Result);
        return new Run(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The app's X window, found once.</summary>
    public string WindowId
    {
        get
        {
            if (window != null) return window;
            window = Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
                ?? throw new InvalidOperationException("the app's window was not found\n" + Stderr);
            return window;
        }
    }

    private string Command(string line)
    {
        if (quit) throw new InvalidOperationException("the app has quit");
        try
        {
            app.StandardInput.WriteLine(line);
            app.StandardInput.Flush();
        }
        catch (IOException) { throw new InvalidOperationException($"the app is gone (exit {Exited()}):\n{Stderr}"); }
        string? reply = null;
        try
        {
            if (!replies.TryTake(out reply, ReplyTimeout)) throw new TimeoutException($"no answer to \"{line}\" in {ReplyTimeout.TotalSeconds} s\n{Stderr}");
        }
        catch (InvalidOperationException) { }
        if (reply == null) throw new InvalidOperationException($"the app ended during \"{line}\" (exit {Exited()}):\n{Stderr}");
        if (reply.StartsWith("error", StringComparison.Ordinal)) throw new InvalidOperationException(reply);
        var words = reply.Split(' ');
        if (words.Length > 1 && long.TryParse(words[1], out long frame)) Frame = frame;
        foreach (var w in words)
        {
            if (w.StartsWith("scene=", StringComparison.Ordinal)) Scene = w["scene=".Length..];
            if (w.StartsWith("loading=", StringComparison.Ordinal)) Loading = w == "loading=1";
        }
        if (words.Contains("quit")) quit = true;
        return reply;
    }

    private int? Exited() => app.HasExited ? app.ExitCode : null;

    /// <summary>Runs that many frames.</summary>
    public WindowApp Frames(int n)
    {
        if (n > 0) Command("frames " + n.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    /// <summary>Runs the frames of that much app time.</summary>
    public WindowApp Seconds(double seconds) => Frames((int)Math.Round(seconds * Fps));

    /// <summary>Runs frames, <paramref name="every"/> at a time, until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<WindowApp, bool> condition, int maxFrames, int every = 5)
    {
        Command("state");
        for (int run = 0; ; run += every)
        {
            if (condition(this)) return true;
            if (quit || run >= maxFrames) return false;
            Frames(every);
        }
    }

    /// <summary>Runs frames until the scene is active with no loading overlay; fails the test when it does not come.</summary>
    public WindowApp UntilScene(string scene, int maxSeconds = 60)
    {
        if (!Until(a => a.Scene == scene && !a.Loading, maxSeconds * Fps))
            throw new Xunit.Sdk.XunitException($"the scene {scene} did not come in {maxSeconds} s of app time (at {Scene}, loading {Loading})\n{Stderr}");
        return this;
    }

    /// <summary>Runs frames until a scene other than the one named is active with no loading overlay.</summary>
    public WindowApp UntilSceneLeft(string scene, int maxSeconds = 60)
    {
        if (!Until(a => a.Scene != scene && a.Scene != "" && !a.Loading, maxSeconds * Fps))
            throw new Xunit.Sdk.XunitException($"the app stayed at {scene} for {maxSeconds} s of app time\n{Stderr}");
        return this;
    }

    /// <summary>Runs frames until a line of standard error contains the text.</summary>
    public bool UntilLog(string text, int maxFrames, int every = 5) => Until(a => a.Stderr.Contains(text, StringComparison.Ordinal), maxFrames, every);

    /// <summary>The next drawn frame as a picture (kept under <paramref name="name"/>.png; copied into KUON_SHOTS when that names a folder).</summary>
    public Texture2D Shot(string name)
    {
        var file = Path.Combine(shots, name + ".png");
        Command("shot " + file);
        var keep = Environment.GetEnvironmentVariable("KUON_SHOTS");
        if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(file, Path.Combine(keep, name + ".png"), true);
        return Texture2D.Decode(File.ReadAllBytes(file)) ?? throw new InvalidOperationException("the picture could not be read: " + file);
    }

    /// <summary>Runs frames, taking a picture every <paramref name="every"/>, until one passes; null when none did.</summary>
    public Texture2D? UntilShot(string name, Func<Texture2D, bool> test, int maxFrames, int every = 10)
    {
        for (int run = 0; run <= maxFrames; run += every)
        {
            var shot = Shot(name);
            if (test(shot)) return shot;
            if (quit) return null;
            Frames(every);
        }
        return null;
    }

    // ---- input, between frames ----

    public WindowApp Move(int x, int y) { Xdo("mousemove", "--window", WindowId, X(x), X(y)); return this; }
    public WindowApp Down(int button = 1) { Xdo("mousedown", X(button)); return this; }
    public WindowApp Up(int button = 1) { Xdo("mouseup", X(button)); return this; }

    /// <summary>A finger put down and lifted: pressed for <paramref name="heldFrames"/> frames.</summary>
    public WindowApp Press(int x, int y, int heldFrames = 3, int button = 1)
    {
        Move(x, y).Down(button).Frames(heldFrames);
        return Up(button);
    }

    /// <summary>Pointer down at the start, moved in <paramref name="steps"/> steps a frame apart, lifted at the end.</summary>
    public WindowApp Drag(int x0, int y0, int x1, int y1, int steps = 10, int button = 1)
    {
        Move(x0, y0).Down(button).Frames(2);
        for (int i = 1; i <= steps; i++) Move(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps).Frames(1);
        return Up(button);
    }

    /// <summary>A click whose press and release arrive together, between two frames (xdotool's click, as many mice send it).</summary>
    public WindowApp Click(int x, int y, int button = 1)
    {
        Move(x, y);
        Xdo("click", X(button));
        return this;
    }

    /// <summary>Keys each pressed and released at once, one after the other, all between two frames. They are sent
    /// 5 ms apart: the window layer takes a second press of a key in the same millisecond for a duplicate of its
    /// input method's, which no keyboard sends.</summary>
    public WindowApp Keys(params string[] keys)
    {
        Xdo(["key", "--delay", "5", .. keys]);
        return this;
    }

    /// <summary>A key pressed and released (xdotool's names: Escape, BackSpace, F5 ...), held for a frame.</summary>
    public WindowApp Key(string key, int heldFrames = 2)
    {
        KeyDown(key).Frames(heldFrames);
        return KeyUp(key);
    }

    public WindowApp KeyDown(string key) { Xdo("keydown", key); return this; }
    public WindowApp KeyUp(string key) { Xdo("keyup", key); return this; }
    public WindowApp Type(string text) { Xdo("type", "--delay", "0", text); return this; }

    /// <summary>Resizes the window and runs a few frames so the app lays out again.</summary>
    public WindowApp Resize(int width, int height)
    {
        Xdo("windowsize", "--sync", WindowId, X(width), X(height));
        return Frames(3);
    }

    private static string X(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void Xdo(params string[] args) => Tool("xdotool", args);

    private string Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        display.Apply(psi);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException($"{tool} {string.Join(' ', args)} did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: exit {p.ExitCode} {e.Result}");
        return o.Result;
    }

    /// <summary>Quits the app through its normal quit path and waits for it; its exit code.</summary>
    public int Quit()
    {
        if (ExitCode is { } done) return done;
        if (!quit && !app.HasExited)
        {
            try { app.StandardInput.WriteLine("quit"); app.StandardInput.Close(); }
            catch (IOException) { }
        }
        quit = true;
        if (!app.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            app.Kill(entireProcessTree: true);
            app.WaitForExit();
            throw new TimeoutException("the app did not quit\n" + Stderr);
        }
        app.WaitForExit(); // the output readers finish
        ExitCode = app.ExitCode;
        return app.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!app.HasExited)
            {
                try { Quit(); }
                catch (Exception) { if (!app.HasExited) app.Kill(entireProcessTree: true); }
            }
        }
        finally
        {
            if (output != null)
            {
                try { output.WriteLine(Stderr); } catch (InvalidOperationException) { }
            }
            app.Dispose();
            display.Dispose();
            folders.Dispose();
        }
    }
}
