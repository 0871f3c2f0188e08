using Xunit.Abstractions;
using Kuon.Launch;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>Input in a real window as quick as a desktop sends it: clicks and keys whose press and release arrive
/// together between two frames each take effect.</summary>
public class InputWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_click_sent_at_once_presses_the_welcome_dialogs_button()
    {
        using var app = new WindowApp(output: output);
        // the welcome dialog: its start button at the right of its row
        var welcome = app.UntilShot("welcome", s => Count(s, c => c.R > 150 && c.G < 110 && c.B < 140, 290, 540, 480, 580) > 1500, 60 * app.Fps, every: 15);
        Assert.True(welcome != null, "the welcome dialog did not show");
        app.Click(385, 560).Frames(3);
        var terms = app.UntilShot("terms", s => Differ(welcome!, s, 30, 180, 510, 780) > 20000, 10 * app.Fps);
        Assert.True(terms != null, "the click was lost: the terms did not open");
    }

    [WindowFact]
    public void Quick_keys_each_edit_the_name_and_a_quick_click_decides()
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            Kuon.Tests.Tutorial.TutorialRig.Prepare(d);
            d.TutorialState = (int)Kuon.Frame.Tutorial.TutorialSystem.TutoState.Begin;
        });
        using var app = new WindowApp(dataDir: rig.DataRoot, output: output);
        app.UntilSceneLeft(Kuon.Alarm.AlarmSystem.LaunchSceneName);
        // the tutorial's first talk, moved on by taps, leads to the profile
        for (int i = 0; i < 90 && app.Scene != UserMakingScene.SceneName; i++) app.Press(270, 650).Seconds(1);
        app.UntilScene(UserMakingScene.SceneName).Frames(10);
        // in a 540 x 960 window: the family name at the left, the given name at the right, Decide at the foot
        app.Click(146, 195).Frames(2).Type("abcd").Frames(2).Keys("BackSpace", "BackSpace", "BackSpace").Frames(2)
            .Type("xy").Frames(2).Keys("Return").Frames(20);
        var typed = app.Shot("family_typed");
        app.Click(394, 195).Frames(2).Type("kuon").Frames(2).Keys("Return").Frames(20);
        app.Click(270, 919);
        app.UntilSceneLeft(UserMakingScene.SceneName);
        Assert.Equal(0, app.Quit());
        var saved = rig.ReadSaveData().UserData;
        Assert.Equal(("axy", "kuon"), (saved.FamilyName, saved.Name));
        Assert.True(typed.Width > 0);
    }
}
