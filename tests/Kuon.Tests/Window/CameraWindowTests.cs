using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The camera screen in a real window, opened from the home's menu, over the test picture (a webcam when the
/// machine has one): the camera's name, a pose picked, the self-timer's count, the flash, the saved photo and its
/// dialog, at the default size and at 21:9. The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class CameraWindowTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 412, 960 } };

    [WindowTheory, MemberData(nameof(Sizes))]
    public void The_camera_shows_its_picture_takes_a_timed_photo_and_saves_it(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11; // no reaction gauge over the menu's knob
            foreach (var tip in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
        }, width: width, height: height);
        float s = width / 720f, canvasHeight = height / s;
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        string tag = $"_{width}x{height}";
        var home = app.Shot("camera_home" + tag);

        // the menu, opened by its knob, then its camera entry
        // her greeting holds the touches back for a while: press the knob until the menu is out, its knob beside it
        int knobY = Y(Kuon.Home.Interface.HomeInterfaceBuilder.KnobTop + Kuon.Home.Interface.HomeInterfaceBuilder.KnobHeight / 2);
        Texture2D? menu = null;
        for (int i = 0; i < 8 && menu == null; i++)
        {
            app.Press(X(28), knobY).Seconds(1);
            var shot = app.Shot("camera_menu" + tag);
            // the menu's own pale pink fills its lower part, where the home shows the room and her
            if (Count(shot, X(40), Y(canvasHeight - 160), X(420), Y(canvasHeight - 40), c => Math.Abs(c.R - 252) + Math.Abs(c.G - 228) + Math.Abs(c.B - 234) < 12)
                > (X(420) - X(40)) * Y(120) * 9 / 10) menu = shot;
        }
        Assert.NotNull(menu);
        app.Press(X(230), Y(64 + 96 + 5 + 3 * 84 + 37));
        app.UntilScene(Kuon.Camera.CameraModeScene.SceneName).Seconds(2);
        var live = app.Shot("camera_live" + tag);
        Assert.True(Differ(home, live) > width * height / 4, "the camera picture did not replace the home");
        // the camera's name under the top buttons: light text on its dark plate
        Assert.True(Count(live, X(250), Y(120), X(470), Y(160), c => c.R > 200 && c.G > 200 && c.B > 200) > 20, "no camera name shown");

        app.Press(X(650), Y(canvasHeight / 2 - 160 + 2 * 90)).Seconds(1); // ポーズ
        var picker = app.Shot("camera_pose_picker" + tag);
        Assert.True(Differ(live, picker) > 4000, "the pose picker did not slide up");
        app.Press(X(360 - 255 + 170), Y(canvasHeight - 385)).Seconds(1.5); // the second pose
        app.Shot("camera_posed" + tag);
        app.Press(X(650), Y(canvasHeight / 2 - 160 + 2 * 90)).Seconds(1); // picker down again

        app.Press(X(600), Y(canvasHeight - 110)).Seconds(0.3); // the timer: 3 s
        app.Press(X(360), Y(canvasHeight - 110)).Seconds(1.2); // the shutter
        var counting = app.Shot("camera_count" + tag);
        Assert.True(Count(counting, X(100), Y(canvasHeight - 180), X(220), Y(canvasHeight - 40), c => c.R > 220 && c.G > 220 && c.B > 220) > 30, "no count shown");
        var flash = app.UntilShot("camera_flash" + tag, t => Count(t, 0, 0, t.Width, t.Height, c => c.R > 240 && c.G > 240 && c.B > 240) > t.Width * t.Height / 2, 3 * app.Fps, every: 3);
        Assert.NotNull(flash);
        app.Seconds(2);
        var confirm = app.Shot("camera_confirm" + tag);

        app.Press(X(520), Y(canvasHeight - 110)).Seconds(1.5); // 保存する
        var saved = app.Shot("camera_saved" + tag);
        Assert.True(Differ(confirm, saved) > 5000, "no dialog after the save");
        var photos = Directory.GetFiles(Path.Combine(app.DataDir, "Photo"), "*.jpg");
        var photo = Texture2D.Decode(File.ReadAllBytes(Assert.Single(photos)))!;
        Assert.Equal((width - 2, width - 2), (photo.Width, photo.Height));
        var gallery = Directory.GetFiles(Path.Combine(app.Folders.Pictures, "Kuon"), "*.jpg");
        Assert.Equal(File.ReadAllBytes(photos[0]), File.ReadAllBytes(Assert.Single(gallery)));
        var keep = Environment.GetEnvironmentVariable("KUON_SHOTS");
        if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(photos[0], Path.Combine(keep, "camera_photo" + tag + ".jpg"), true);
        Assert.Equal(0, app.Quit());
    }

    private static int Count(Texture2D t, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x1); x++)
                if (test(t.GetPixel(x, y))) n++;
        return n;
    }
}
