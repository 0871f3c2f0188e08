/*
 * Hands the process to a hand-written measurement when the first argument names one, and otherwise
 * to BenchmarkDotNet's switcher over this assembly. Names are matched exactly, case included, and
 * the chosen method gets the whole array, so its own options start at index 1. Its return value
 * becomes the exit code; the switcher path returns 0.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Kuon.Engine.Platform;

namespace Kuon.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // the window's cost is measured on whole processes, not by the benchmark runner
        if (args.Length > 0 && args[0] == "window-cost") return WindowCost.Run(args);
        if (args.Length > 0 && args[0] == "bare-window") return WindowCost.BareWindow(args);
        if (args.Length > 0 && args[0] == "home-cost") return HomeCost.Run(args);
        if (args.Length > 0 && args[0] == "sleep-cost") return SleepCost.Run(args);
        if (args.Length > 0 && args[0] == "home-interface-cost") return HomeInterfaceCost.Run(args);
        if (args.Length > 0 && args[0] == "bare-triangles") return HomeCost.BareTriangles(args);
        if (args.Length > 0 && args[0] == "camera-upload") return CameraBench.Upload(args);
        if (args.Length > 0 && args[0] == "home-replay") return HomeReplay.Run(args);
        if (args.Length > 0 && args[0] == "album-fling") return AlbumFling.Run(args);
        if (args.Length > 0 && args[0] == "home-replay-bare") return HomeReplay.Bare(args);
        if (args.Length > 0 && args[0] == "home-replay-floor") return HomeReplay.Floor(args);
        if (args.Length > 0 && args[0] == "home-replay-empty") return HomeReplay.Empty(args);
        var config = DefaultConfig.Instance;
        // AddFilter returns a config instead of changing the shared default, so the result has to
        // be assigned back. With no display problem reported, the default runs unfiltered.
        if (DisplayProbe.Problem() is { } noDisplay) config = config.AddFilter(new WindowCaseFilter(noDisplay, WindowCaseFilter.Patterns(args)));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return 0;
    }
}
