using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;

namespace Kuon;

/// <summary>Starts the engine in a window or headless, runs the frames, and quits through the app's quit path.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.HelpText);
            return 0;
        }
        AppOptions.Current = options;
        // the launch itself reports a missing content pack in its window; the tools have no window to do so
        if (Assets.ContentRootProblem() is { } contentProblem && (options.CheckContent || options.ModelViewer != null || options.Demo || options.Headless))
        {
            Console.Error.WriteLine(contentProblem);
            return 1;
        }
        if (options.CheckContent) return CheckContent();
        // without them no save file could be read or written, by this installation or any other
        if (options.ModelViewer == null && SaveCipherSettings.Problem is { } cipherProblem)
        {
            Console.Error.WriteLine("Kuon: " + cipherProblem);
            return 1;
        }
        // one app per data folder: a start on a folder in use hands over to the running app (which rings the
        // alarm, or comes to the front) and ends before any window opens
        if (options.ModelViewer == null && Alarm.Desktop.RunningApp.HandOverIfRunning(
                Frame.Device.Desktop.DesktopEnvironment.Current, options.AlarmId) is { } handedOver)
            return handedOver;

        IBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else
        {
            if (DisplayProbe.Problem() is { } problem)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            backend = new RaylibBackend { Unpaced = options.Control, Silent = options.ModelViewer != null };
        }
        // a driven run's clock moves only with its frames
        if (options.Control) Clock.Current = new ManualClock(options.Now ?? DateTime.Now) { FollowFrames = true };
        else if (options.Now is { } now) Clock.Current = new OffsetClock(now);

        // the engine's log stays off in normal running; only exception reports switch it on
        Debug.Enabled = Environment.GetEnvironmentVariable("KUON_LOG") == "1";
        try { EngineLoop.Initialize(backend); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        Time.TargetFrameRate = options.Fps ?? -1;
        using var signals = QuitSignals.Register();
        if (options.ModelViewer != null)
        {
            if (OpenModelViewer(options.ModelViewer) is { } problem)
            {
                Console.Error.WriteLine(problem);
                EngineLoop.Shutdown();
                return 1;
            }
        }
        else
        {
            if (Alarm.Desktop.RunningApp.Claim(Frame.Device.Desktop.DesktopEnvironment.Current, options.AlarmId) is { } taken)
            {
                EngineLoop.Shutdown();
                return taken;
            }
            AppSetup.Register();
            // the save folder is chosen before the first frame, asking in the window when several hold save data
            SaveSystem.ChooseSaveDataPath();
            if (SaveFolderCheck.Problem(SaveSystem.SaveDataPath) is { } folderProblem)
            {
                Console.Error.WriteLine("Kuon: the data folder " + SaveSystem.SaveDataPath + " cannot be used: " + folderProblem + ".");
                EngineLoop.Shutdown();
                return 1;
            }
            EngineLoop.World.Scenes.LoadScene(AppSetup.StartScene(options));
        }

        if (options.Control)
        {
            DrivenRun.Run(backend, options.Fps ?? 60, Console.In, Console.Out, ScreenLoading);
            return Finish(0);
        }

        var pace = System.Diagnostics.Stopwatch.StartNew();
        long frame = 0;
        // a screenshot waits for the screen to finish loading, so it never shows the blank start
        long settleLimit = (options.Frames ?? 0) + 10 * (options.Fps ?? 60);
        bool capturing = false;
        // a benchmark beside the app counts its frames from these lines
        bool report = !options.Headless && Environment.GetEnvironmentVariable("KUON_FRAME_REPORT") == "1";
        long reportedAt = 0;
        while (true)
        {
            bool done = EngineLoop.QuitRequested || (options.Frames != null && frame >= options.Frames);
            if (done)
            {
                if (options.Screenshot == null || options.Headless || capturing) break;
                if (EngineLoop.QuitRequested || !ScreenLoading() || frame >= settleLimit)
                {
                    // the capture is made as this frame is drawn, so it holds exactly what the window shows
                    backend.CaptureNextFrame(options.Screenshot);
                    capturing = true;
                }
            }
            if (options.Headless)
            {
                EngineLoop.Step(1f / (options.Fps ?? 60));
                if (options.Frames == null) PaceHeadless(pace, frame, options.Fps ?? 60);
            }
            else EngineLoop.Step();
            if (frame == 0) LogFirstFrame();
            frame++;
            if (report && pace.ElapsedMilliseconds - reportedAt >= 1000)
            {
                reportedAt = pace.ElapsedMilliseconds;
                Console.Out.WriteLine($"frames {frame} {pace.Elapsed.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}");
                Console.Out.Flush();
            }
        }
        int rc = 0;
        if (options.Screenshot != null && !backend.CaptureWritten)
        {
            Console.Error.WriteLine(options.Headless ? "--screenshot needs a window (run without --headless)"
                : $"could not write {options.Screenshot}");
            rc = 1;
        }
        return Finish(rc);
    }

    private static int Finish(int rc)
    {
        EngineLoop.Quit();
        // what could not be written has been said; the exit code says it too
        if (SaveSystem.Instance?.Writer?.UnsavedAtQuit is { Count: > 0 }) rc = 1;
        EngineLoop.Shutdown();
        return rc;
    }

    /// <summary>The largest model file the viewer opens (the sample character's is a few hundred kilobytes).</summary>
    public const long ModelViewerMaxBytes = 16 * 1024 * 1024;

    /// <summary>Shows a model file (or a model of the content by its path) in the viewer; a message when it cannot.</summary>
    internal static string? OpenModelViewer(string path)
    {
        ModelAsset? asset;
        ModelViewerSetup? setup = null;
        try
        {
            var file = File.Exists(path) ? path : Assets.ResolveFile(path, typeof(ModelAsset));
            if (file != null && RegularFile.Problem(file, ModelViewerMaxBytes) is { } problem) return problem;
            asset = file == null ? null : ModelAsset.LoadFile(file);
            if (file != null) setup = ModelViewerSetup.ForModelFile(file);
        }
        catch (Exception e) when (e is ModelFormatException or IOException or UnauthorizedAccessException)
        {
            return $"{path}: {e.Message}";
        }
        if (asset == null) return $"{path}: no model file there (nor a model of that path in {Assets.ContentRoot})";
        ModelViewer.Open(asset, setup);
        return null;
    }

    /// <summary>How long the user waited for the first picture (in the log, KUON_LOG=1).</summary>
    private static void LogFirstFrame()
    {
        try
        {
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Debug.Log($"first frame drawn {(DateTime.Now - started).TotalMilliseconds:0} ms after the process started");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }

    private static bool ScreenLoading() => Frame.Scenes.LoadSystem.Instance is { } load && load.IsLoadingUI;

    private static void PaceHeadless(System.Diagnostics.Stopwatch watch, long frame, int fps)
    {
        var due = TimeSpan.FromSeconds((frame + 1) / (double)fps);
        var wait = due - watch.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    /// <summary>Checks the content pack and lists every problem; exit code 1 when there is any.</summary>
    private static int CheckContent()
    {
        var root = Assets.ContentRoot;
        var problems = Launch.ContentPackManifest.Check(root).Concat(Data.Master.ContentCheck.Run(root)).Distinct().ToList();
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"{root}: no problems" : $"{root}: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
