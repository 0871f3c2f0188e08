using Kuon.Engine.Content;
using Kuon.Frame.Dialogs;
using Kuon.Home;
using Kuon.TestSupport.Drawing;

namespace Kuon.Tests.Home.Wake;

/// <summary>The night room drawn on the CPU: the room darkens while she sleeps. KUON_WAKE_SHOTS keeps the pictures.</summary>
public class NightPictureTests
{
    private static float Brightness(Texture2D t, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var p = t.GetPixel(x, y); sum += p.R + p.G + p.B; }
        return (float)(sum / (w * h));
    }

    private static Texture2D Picture(WakeHarness w, string name)
    {
        w.Step();
        var img = ReferenceRenderer.Render(w.H.Session.Backend.LastFrame, 720, 1280);
        var keep = Environment.GetEnvironmentVariable("KUON_WAKE_SHOTS");
        if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.WriteAllBytes(Path.Combine(keep, name + ".png"), img.EncodeToPng());
        return img;
    }

    [Fact]
    public void Asleep_she_lies_in_the_darkened_room_in_her_sleep_pose()
    {
        using var w = new WakeHarness(WakeHarness.Sunday.AddHours(23));
        w.Step(30);
        var day = Picture(w, "day");
        w.Talk.EndAtOnce = true;
        w.Alarm.OnPress();
        w.Step(2);
        var tips = w.H.Scene.homeUI!.homeTips!; // the bedtime tip is the home's own panel
        Assert.True(w.H.Rig.StepUntil(() => tips.IsShowing, 120));
        w.H.Rig.Answer(tips, 0);
        Assert.True(w.H.Rig.StepUntil(() => !tips.IsShowing, 120));
        w.Step(60);
        var night = Picture(w, "night");
        Assert.Equal(1, w.H.Loader.linker!.Animator!.GetInteger("State"));
        // the wall beside her, left of the window (right of the reaction gauge at the left edge)
        Assert.True(Brightness(night, 92, 300, 36, 200) < Brightness(day, 92, 300, 36, 200) * 0.5f);
    }
}
