/*
 * Walks the demo screen through the header, the skins and the power modes in one session. The
 * order matters: low power is entered before the display goes off, so waking has to return to Low.
 */
using System.Numerics;
using Kuon.Demo;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Header;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Skins;
using Kuon.TestSupport;
using Mode = Kuon.Frame.ProcessModes.ProcessModeSystem.Mode;

namespace Kuon.Tests.Demo;

public class DemoFrameServicesTests
{
    [Fact]
    public void The_demo_screen_shows_the_header_changes_the_skin_and_enters_the_low_power_and_no_display_modes()
    {
        using var demo = new DemoRig();
        var s = demo.S;
        Assert.True(HeaderSystem.Instance!.GameObject.ActiveInHierarchy);
        Assert.Equal(HeaderSystem.DisplayMode.Calender, HeaderSystem.Instance.Mode);

        // Other images may carry the name "Background", so the parent's name picks the demo's own.
        var background = EngineObject.FindObjectsOfType<Image>().Single(i => i.GameObject.Name == "Background" && i.GameObject.Transform.Parent?.GameObject.Name == "Demo");
        var pink = background.Color;
        // Three taps lead through 20020, the default skin and 20000, where the pink from the start
        // returns.
        Fingers.Tap(s, demo.Find("ChangeSkin"));
        Assert.Equal(20020, SkinSystem.Instance.NowId);
        Assert.NotEqual(pink, background.Color);
        Fingers.Tap(s, demo.Find("ChangeSkin"));
        Assert.Equal(SkinSystem.DefaultSkinNo, SkinSystem.Instance.NowId);
        Fingers.Tap(s, demo.Find("ChangeSkin"));
        Assert.Equal(20000, SkinSystem.Instance.NowId);
        Assert.Equal(pink, background.Color);

        Fingers.Tap(s, demo.Find("LowPower"));
        s.Step();
        Assert.Equal(Mode.Low, ProcessModeSystem.Instance!.NowMode);
        Assert.Equal(30, s.Backend.TargetFps);

        // The point is kept because the wake-up below needs a move away from the place that was
        // pressed.
        var button = Fingers.Center(demo.Find("DisplayOff"));
        Fingers.Tap(s, button);
        s.StepSeconds(1);
        Assert.True(ProcessModeSystem.Instance.IsDisplayOff);
        Assert.Equal(3, s.Backend.TargetFps);
        s.Step(3);
        Assert.Equal(Mode.NoDisplay, ProcessModeSystem.Instance.NowMode); // the pointer rests where it pressed
        s.Backend.PointerMove(button + new Vector2(40, 40));
        s.Step(2);
        Assert.Equal(Mode.Low, ProcessModeSystem.Instance.NowMode);
        Assert.False(s.Backend.PresentPaused);
    }
}
