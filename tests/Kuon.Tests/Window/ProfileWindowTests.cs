using Xunit.Abstractions;
using Kuon.Launch;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>The profile form and the home in a real window: a slow drag of the month picker, names typed with
/// full-width and combining characters, and windows much wider and much smaller than the layout. The pictures
/// are kept in KUON_SHOTS when that names a folder.</summary>
public class ProfileWindowTests(ITestOutputHelper output)
{
    private static WindowApp Profile(LaunchRig rig, ITestOutputHelper output, string? typeFile = null)
    {
        rig.WriteSaveData(d =>
        {
            Kuon.Tests.Tutorial.TutorialRig.Prepare(d);
            d.TutorialState = (int)Kuon.Frame.Tutorial.TutorialSystem.TutoState.Begin;
            d.UserData.BirthMonth = 4;
            d.UserData.BirthDay = 10;
        });
        // no input method runs on the virtual display: Japanese and combining text arrive through the type file
        var app = new WindowApp(dataDir: rig.DataRoot, output: output,
            env: typeFile == null ? null : new Dictionary<string, string?> { ["KUON_TYPE_FILE"] = typeFile });
        app.UntilSceneLeft(Kuon.Alarm.AlarmSystem.LaunchSceneName);
        for (int i = 0; i < 90 && app.Scene != UserMakingScene.SceneName; i++) app.Press(270, 650).Seconds(1);
        app.UntilScene(UserMakingScene.SceneName).Frames(10);
        return app;
    }

    [WindowFact]
    public void A_slow_drag_held_still_moves_the_month_one_row_and_names_stay_in_their_fields()
    {
        using var rig = new LaunchRig();
        var typeFile = Path.Combine(rig.DataRoot, "..", "typed.txt");
        using var app = Profile(rig, output, typeFile);
        void TypeText(string text)
        {
            File.WriteAllText(typeFile, text);
            Assert.True(app.Until(_ => !File.Exists(typeFile), 120), "the typed text was not taken");
            app.Frames(5);
        }
        // the month picker's centre in a 540 x 960 window; one row is 17 pixels: 24 pixels up, 4 a frame, then held
        app.Move(157, 540).Down().Frames(2);
        for (int i = 1; i <= 6; i++) app.Move(157, 540 - 4 * i).Frames(1);
        app.Frames(15).Up().Seconds(2);
        app.Shot("picker_slow_drag");

        app.Click(146, 195).Frames(2);
        TypeText("じゅげむじゅげむ");
        var typing = app.Shot("long_name_typing");
        // the field (300 x 80 units at 0.75) holds it on one line: nothing of it spills below the field
        Assert.Equal(0, Count(typing, c => c.R < 150 && c.G < 150, 34, 227, 259, 247));
        app.Keys("Return").Frames(5);
        app.Click(394, 195).Frames(2);
        TypeText("ka\u0301");
        app.Frames(10);
        app.Shot("combining_mark_typing");
        app.Keys("Return").Frames(10);
        app.Shot("combining_mark");
        app.Click(270, 919);
        app.UntilSceneLeft(UserMakingScene.SceneName);
        Assert.Equal(0, app.Quit());
        var saved = rig.ReadSaveData().UserData;
        Assert.Equal(5, saved.BirthMonth); // one row on, no coasting
        Assert.Equal(("じゅげむじ", "k\u00E1"), (saved.FamilyName, saved.Name));
    }

    [WindowTheory]
    [InlineData(1280, 400)]
    [InlineData(200, 200)]
    public void The_profile_and_the_home_are_letterboxed_in_a_window_of_another_shape(int width, int height)
    {
        using var rig = new LaunchRig();
        using (var app = Profile(rig, output))
        {
            app.Resize(width, height).Frames(10);
            var shot = app.Shot($"profile_{width}x{height}");
            Assert.Equal((width, height), (shot.Width, shot.Height));
        }
        using var rig2 = new LaunchRig();
        using var home = HomeWindow.Start(rig2, output, width: width, height: height);
        var room = home.Shot($"home_{width}x{height}");
        // the layout's column in the middle, bands beside it: nothing of the home outside the column
        float column = height * 720f / 1280f;
        int left = (int)((width - column) / 2) - 1;
        if (left > 2) Assert.Equal(0, Count(room, c => c.R + c.G + c.B > 30, 0, 0, left, height));
        Assert.True(Count(room, c => c.R + c.G + c.B > 30, left + 2, 0, width - left - 2, height) > column * height / 2, "the home's column is empty");
    }
}
