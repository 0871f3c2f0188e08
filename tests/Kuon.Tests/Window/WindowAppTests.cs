/*
 * Runs the real app through WindowApp and checks what the driver promises: a test that throws
 * midway still takes process, display and folder down with it, and the frame counter moves by the
 * frames asked for plus one for a picture.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Kuon.Tests.Window;

/// <summary>The window tests' driver: its runs are the same frames however long they take, and leave nothing behind.</summary>
public class WindowAppTests(ITestOutputHelper output)
{
    private static bool Alive(int pid)
    {
        // GetProcessById throws ArgumentException when no process has this id, so that counts as
        // not alive.
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    [WindowFact]
    public void A_test_that_fails_leaves_no_app_display_or_folder_behind()
    {
        int appPid = 0, displayPid = 0;
        string root = "";
        // Ids and root are copied out first because the app is already disposed, by the unwinding
        // exception, when the checks run.
        var failure = Record.Exception(() =>
        {
            using var app = new WindowApp(["--demo"], output: output);
            (appPid, displayPid, root) = (app.ProcessId, app.DisplayProcessId, app.Folders.Root);
            app.Frames(3);
            Assert.Fail("a check that fails with the app running");
        });
        Assert.NotNull(failure);
        Assert.False(Alive(appPid), "the app still runs");
        Assert.False(Alive(displayPid), "its display still runs");
        Assert.False(Directory.Exists(root), "its folders are still there");
    }

    [WindowFact]
    public void The_app_runs_exactly_the_frames_asked_for()
    {
        using var app = new WindowApp(["--demo", "--now", "2026-04-01T07:30:00"], output: output, fps: 30);
        app.Frames(90);
        Assert.Equal(90, app.Frame);
        var first = app.Shot("first");
        app.Frames(10);
        Assert.Equal(101, app.Frame); // the picture was the next frame
        Assert.Equal((540, 960), (first.Width, first.Height));
        Assert.Equal(0, app.Quit());
    }
}
