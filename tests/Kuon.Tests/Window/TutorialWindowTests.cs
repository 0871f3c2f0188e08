using Xunit.Abstractions;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tests.Window;

/// <summary>
/// The tutorial in a real window, from a launch at a saved step: a press on Kuon, then pictures of what the step
/// brings (the question choices, the alarm bar, the staged error, the extension bar), each compared with the
/// picture before the press in the part of the window where it shows. The pictures are kept in KUON_SHOTS when
/// that names a folder.
/// </summary>
public class TutorialWindowTests(ITestOutputHelper output)
{
    // where each thing shows in a 540 x 960 window: the choices right of centre, the bars across the top, the overlay everywhere
    [WindowTheory]
    [InlineData(TutoState.AskKuon, 0, "choices", 4, 280, 420, 520, 720, 20000)]
    [InlineData(TutoState.AlarmAfterOK, 0, "alarmbar", 6, 20, 120, 520, 200, 20000)]
    [InlineData(TutoState.Error, 0, "error", 9, 0, 60, 540, 730, 60000)]
    [InlineData(TutoState.Extention, 4, "extension", 7, 20, 120, 520, 200, 20000)]
    public void A_press_on_Kuon_brings_what_the_step_shows(TutoState step, int reactions, string name, int seconds, int x0, int y0, int x1, int y1, int least)
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            Kuon.Tests.Tutorial.TutorialRig.Prepare(d);
            d.TutorialState = (int)step;
            d.UserData.ReactionLimit = reactions;
        });
        using var app = new WindowApp(dataDir: rig.DataRoot, output: output);
        app.UntilSceneLeft(Kuon.Alarm.AlarmSystem.LaunchSceneName).Seconds(3); // the launch and its voice, then the tutorial
        var before = app.Shot("before");
        Assert.Equal((540, 960), (before.Width, before.Height));
        app.Press(270, 650);
        int most = 0;
        var shown = app.UntilShot(name, shot => (most = Math.Max(most, Differ(before, shot, x0, y0, x1, y1))) > least, seconds * app.Fps, every: 15);
        Assert.True(shown != null, $"the {name} did not show (at most {most} pixels changed)");
    }
}
