using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The home in a real window after a finished tutorial: pictures taken while she idles, while a finger is held in
/// two corners, while she answers a touch, while the phone is tilted and with the quit question; at the default
/// size and at 21:9. The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class HomeWindowTests(ITestOutputHelper output)
{
    private WindowApp Start(LaunchRig rig, int width = 540, int height = 960) =>
        HomeWindow.Start(rig, output, env: new Dictionary<string, string?> { ["KUON_LOG"] = "1" }, width: width, height: height); // the talks she plays are in the log

    [WindowFact]
    public void Kuon_breathes_looks_at_the_finger_answers_a_touch_leans_and_the_back_key_asks_to_quit()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig);
        app.Press(270, 850).Seconds(1.5); // the greeting's line is taken away
        var idle1 = app.Shot("idle1");
        app.Seconds(1.3);
        var idle2 = app.Shot("idle2");
        app.Move(20, 110).Down().Seconds(1.2);
        var upperLeft = app.Shot("look_upper_left");
        app.Up().Seconds(1);
        app.Move(520, 940).Down().Seconds(1.2);
        var lowerRight = app.Shot("look_lower_right");
        app.Up().Seconds(1.5);
        app.Press(272, 451).Seconds(0.3); // answered after the reward animations
        var touch = app.Shot("touch");
        app.Seconds(1.3);
        var touch3 = app.Shot("touch3");
        app.Seconds(1);
        app.Press(270, 850).Seconds(1.2);
        var afterTalk = app.Shot("after_talk");
        app.KeyDown("F5").Seconds(0.6);
        var lean = app.Shot("lean");
        app.KeyUp("F5").Seconds(2.5);
        app.Key("Escape").Seconds(1);
        var quit = app.Shot("quit");
        app.Press(374, 522); // はい
        Assert.True(app.Until(a => a.Ended, 300), "はい does not quit");

        Assert.Equal((540, 960), (idle1.Width, idle1.Height));
        int breath = Differ(idle1, idle2), look = Differ(upperLeft, lowerRight);
        int touched = Differ(idle2, touch), leaned = Differ(afterTalk, lean), asked = Differ(idle2, quit);
        output.WriteLine($"breath {breath}, look {look}, touch {touched}, lean {leaned}, quit {asked}");
        Assert.True(breath > 200, "she does not move while idle");
        Assert.True(look > 2000, "she does not follow the finger");
        Assert.True(leaned > 2000, "she does not lean");
        Assert.True(asked > 20000, "the quit question is not up");
        // the touch and the tilt are answered in the message window at the bottom
        Assert.True(Differ(Bottom(idle2), Bottom(touch3)) > 20000, "the touch is not answered");
        Assert.True(Differ(Bottom(afterTalk), Bottom(lean)) > 20000, "the tilt is not answered");
    }

    [WindowFact]
    public void At_21_9_the_home_fills_the_taller_window()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, 412, 960);
        var tall = app.Shot("tall");
        app.Key("Escape").Seconds(1);
        var tallQuit = app.Shot("tall_quit");
        app.Press(286, 512);
        Assert.Equal((412, 960), (tall.Width, tall.Height));
        Assert.True(Differ(tall, tallQuit) > 10000, "the quit question is not up");
    }
}
