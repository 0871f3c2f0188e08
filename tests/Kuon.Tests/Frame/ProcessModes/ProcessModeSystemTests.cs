/*
 * Tests how the process mode service switches between normal, low and no-display operation, judged
 * by the backend's target frame rate, its paused flag, the enabled canvases and the overlay's
 * alpha. Each test builds its own SystemsRig, asks for a mode with ChangeMode, then steps frames,
 * because a request takes effect only when the service next runs. No-display is the slow case: the
 * overlay first fades to black, and only then are canvases disabled and presenting paused.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Scenes;
using Kuon.Tests.Frame.Scenes;
using Mode = Kuon.Frame.ProcessModes.ProcessModeSystem.Mode;

namespace Kuon.Tests.Frame.ProcessModes;

public class ProcessModeSystemTests
{
    /// <summary>
    /// Looks up the instance at each use, so a test gets the service of its own rig; it may be read
    /// only after the rig is built.
    /// </summary>
    private static ProcessModeSystem Modes => ProcessModeSystem.Instance!;

    // a scene's own canvas, as the main camera draws it
    private static Canvas SceneCanvas()
    {
        var go = GameObject.CreateUI("Screen");
        var canvas = go.AddComponent<Canvas>();
        var bg = GameObject.CreateUI("Bg", go.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>();
        return canvas;
    }

    [Fact]
    public void The_first_frame_enters_normal_at_the_display_rate_and_low_runs_at_30()
    {
        using var rig = new SystemsRig();
        rig.Session.Step();
        Assert.Equal(Mode.Normal, Modes.NowMode);
        Assert.Equal(ProcessModeNormal.DisplayRate, rig.Session.Backend.TargetFps);
        Modes.ChangeMode(Mode.Low);
        Assert.Equal(Mode.Normal, Modes.NowMode); // the change waits for the service's next frame
        rig.Session.Step();
        Assert.Equal(Mode.Low, Modes.NowMode);
        Assert.Equal(30, rig.Session.Backend.TargetFps);
    }

    /// <summary>
    /// Follows the whole round trip. Going dark is gradual and ends with the switch-off, while
    /// coming back restores drawing in one frame and then fades the overlay away.
    /// </summary>
    [Fact]
    public void No_display_fades_to_black_then_stops_drawing_everything_but_the_black_background()
    {
        using var rig = new SystemsRig();
        var scene = SceneCanvas();
        rig.Session.Step();
        Modes.ChangeMode(Mode.NoDisplay);
        rig.Session.Step(10);
        // Ten frames land inside the fade, so alpha is partial and the scene canvas must still be
        // drawn. The wide range leaves the exact fade curve open.
        Assert.InRange(Modes.overlay!.Color.A, 0.05f, 0.95f);
        Assert.False(Modes.IsDisplayOff);
        Assert.True(scene.Enabled);
        rig.Session.StepSeconds(0.6f);
        Assert.True(Modes.IsDisplayOff);
        Assert.Equal(1, Modes.overlay.Color.A, 3);
        Assert.False(scene.Enabled);
        Assert.Equal(3, rig.Session.Backend.TargetFps);
        Assert.All(Canvas.Live, c => Assert.Equal(ProcessModeSystem.BackgroundSortingOrder, c.SortingOrder));
        Assert.True(rig.Session.Backend.PresentPaused);

        // One frame is enough to resume presenting and re-enable the scene, although the overlay
        // is still dark and only clears over the next 0.6 seconds.
        Modes.ChangeMode(Mode.Normal);
        rig.Session.Step();
        Assert.False(rig.Session.Backend.PresentPaused);
        Assert.True(scene.Enabled);
        Assert.Contains(Canvas.Live, c => c.SortingOrder == ProcessModeSystem.OverlaySortingOrder);
        Assert.Equal(ProcessModeNormal.DisplayRate, rig.Session.Backend.TargetFps);
        rig.Session.StepSeconds(0.6f);
        Assert.Equal(0, Modes.overlay.Color.A, 3);
        Assert.False(Modes.overlay.RaycastTarget);
    }

    [Fact]
    public void Leaving_no_display_during_its_fade_never_switches_the_display_off()
    {
        using var rig = new SystemsRig();
        var scene = SceneCanvas();
        rig.Session.Step();
        Modes.ChangeMode(Mode.NoDisplay);
        rig.Session.Step(10);
        Modes.ChangeMode(Mode.Normal);
        // A full second outlasts the fade, so a switch-off left pending by the abandoned request
        // would have shown by now.
        rig.Session.StepSeconds(1f);
        Assert.False(Modes.IsDisplayOff);
        Assert.True(scene.Enabled);
        Assert.False(rig.Session.Backend.PresentPaused);
        Assert.Equal(0, Modes.overlay!.Color.A, 3);
        Assert.Equal(ProcessModeNormal.DisplayRate, rig.Session.Backend.TargetFps);
    }

    [Fact]
    public void The_last_request_of_a_frame_wins_and_a_repeated_request_changes_nothing()
    {
        using var rig = new SystemsRig();
        rig.Session.Step();
        Modes.ChangeMode(Mode.NoDisplay);
        Modes.ChangeMode(Mode.Normal); // asked back in the same frame: nothing happens
        rig.Session.StepSeconds(1f);
        Assert.Equal(Mode.Normal, Modes.NowMode);
        Assert.Equal(0, Modes.overlay!.Color.A, 3);

        Modes.ChangeMode(Mode.NoDisplay);
        rig.Session.StepSeconds(1f);
        Assert.True(Modes.IsDisplayOff);
        Modes.ChangeMode(Mode.NoDisplay); // once in effect, a second request is ignored
        rig.Session.Step(3);
        Assert.True(Modes.IsDisplayOff);
        Assert.Equal(1, Modes.overlay.Color.A, 3);
    }

    /// <summary>
    /// With the option on, the return goes to Low at 30 fps; with it off, to Normal at the display
    /// rate. The one second step completes the switch-off first, so the return starts from a dark
    /// display.
    /// </summary>
    [Theory]
    [InlineData(true, Mode.Low, 30)]
    [InlineData(false, Mode.Normal, ProcessModeNormal.DisplayRate)]
    public void Coming_back_from_no_display_follows_the_energy_saving_option(bool energySaving, Mode expected, int fps)
    {
        using var rig = new SystemsRig();
        SaveSystem.Instance!.SaveData!.OptionData.EnergySaving = energySaving;
        rig.Session.Step();
        Modes.ChangeMode(Mode.NoDisplay);
        rig.Session.StepSeconds(1f);
        Modes.ChangeModeFromOption();
        rig.Session.Step();
        Assert.Equal(expected, Modes.NowMode);
        Assert.Equal(fps, rig.Session.Backend.TargetFps);
    }
}
