using System.Numerics;
using Kuon.Demo;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Header;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.TestSupport;
using Mode = Kuon.Frame.ProcessModes.ProcessModeSystem.Mode;

namespace Kuon.Tests.Demo;

public class DemoFrameServicesTests
{
    private static GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name).GameObject;

    [Fact]
    public void The_demo_screen_shows_the_header_changes_the_skin_and_enters_the_low_power_and_no_display_modes()
    {
        using var data = new TempDataFolder();
        using var s = new HeadlessSession();
        AppSetup.Register();
        EngineLoop.World.Scenes.LoadScene(BootScene.SceneName);
        s.Step();
        Assert.True(s.StepUntil(() => SceneSystem.Instance?.MainName == DemoScene.SceneName && !LoadSystem.Instance!.IsLoadingUI));
        s.Step(5);
        Assert.True(HeaderSystem.Instance!.GameObject.ActiveInHierarchy);
        Assert.Equal(HeaderSystem.DisplayMode.Calender, HeaderSystem.Instance.Mode);

        var background = EngineObject.FindObjectsOfType<Image>().Single(i => i.GameObject.Name == "Background" && i.GameObject.Transform.Parent?.GameObject.Name == "Demo");
        var pink = background.Color;
        Fingers.Tap(s, Find("ChangeSkin"));
        Assert.Equal(20020, SkinSystem.Instance.NowId);
        Assert.NotEqual(pink, background.Color);
        Fingers.Tap(s, Find("ChangeSkin"));
        Assert.Equal(SkinSystem.DefaultSkinNo, SkinSystem.Instance.NowId);
        Fingers.Tap(s, Find("ChangeSkin"));
        Assert.Equal(20000, SkinSystem.Instance.NowId);
        Assert.Equal(pink, background.Color);

        Fingers.Tap(s, Find("LowPower"));
        s.Step();
        Assert.Equal(Mode.Low, ProcessModeSystem.Instance!.NowMode);
        Assert.Equal(30, s.Backend.TargetFps);

        var button = Fingers.Center(Find("DisplayOff"));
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
