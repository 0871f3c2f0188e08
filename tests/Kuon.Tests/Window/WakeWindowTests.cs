using Xunit.Abstractions;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// Kuon wakes the user in a real window: started by the alarm she rings, "起きる" gets her up, both hands are
/// touched at once for the high touch (the left button on one, the right button as the second finger on the
/// other), the bonus is doubled by the video and the morning goes on to the waiting home.
/// The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class WakeWindowTests(ITestOutputHelper output)
{
    private static float Brightness(Texture2D t)
    {
        double sum = 0;
        for (int y = 0; y < t.Height; y += 4)
            for (int x = 0; x < t.Width; x += 4) { var p = t.GetPixel(x, y); sum += p.R + p.G + p.B; }
        return (float)(sum / ((t.Width / 4) * (t.Height / 4)));
    }

    [WindowFact]
    public void She_rings_high_touches_and_gives_the_bonus()
    {
        using var rig = new LaunchRig();
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch);
            var s = d.AlarmSettings;
            s.ConvertToNewAlarm();
            s.NewAlarmList.Clear();
            s.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmHour = 7, NewAlarmMinute = 0, NewAlarmTotal = true, NewAlarmWeek = 127, NewSnooze = true });
            // spoken keywords reach the home: the keyword console stands in for the microphone
            d.ProductData.AddProduct(Kuon.Home.GameScene.VoiceRecoKey);
            d.OptionData.UseVoice = true;
            d.CharacterData.NowRelationLevel = 11;
            d.CharacterData.NowVoiceStoryLevel = 7;
            d.UserData.HighTouchBonus = 20;
            d.UserData.HighTouchBonusTime = new DateTime(2000, 1, 1);
        });
        using var app = new WindowApp(["--now", "2026-12-27T07:00:05", "--alarm-id", "30"], rig.DataRoot, output: output,
            env: new Dictionary<string, string?> { ["KUON_LOG"] = "1" });
        app.UntilSceneLeft(Kuon.Alarm.AlarmSystem.LaunchSceneName).Seconds(4);
        var s = new Dictionary<string, Texture2D>();
        void Shot(string name) => s[name] = app.Shot(name);
        Shot("ringing");
        app.Press(397, 447).Seconds(6).Press(270, 850).Seconds(2);
        Shot("hightouch");
        // both raised hands at once: the left button on one, the right one as the second finger on the other
        app.Move(496, 440).Down(1).Seconds(0.3).Move(62, 428).Seconds(0.3).Down(3).Seconds(0.1);
        Shot("touched");
        app.Seconds(0.2).Up(3).Up(1);
        app.Seconds(2.5);
        Shot("bonus");
        app.Press(368, 577).Seconds(1);
        Shot("video");
        app.Seconds(6);
        Shot("result");
        app.Press(171, 577).Seconds(0.5).Press(270, 577).Seconds(2);
        for (int i = 0; i < 3; i++) app.Press(270, 850).Seconds(2);
        Shot("morning");
        var log = app.Stderr;
        output.WriteLine(string.Join("\n", log.Split('\n').Where(l => l.Contains("AlarmG") || l.Contains("ハイタッチ"))));
        Assert.Contains("AlarmG:call onAlarm(30) in OnAlarm", log);
        Assert.True(Differ(s["ringing"], s["hightouch"]) > 2000, "the ringing and the high touch look alike");
        Assert.Contains("ハイタッチボーナス", log);
        Assert.DoesNotContain("ハイタッチボーナス済み", log);
        Assert.True(Differ(s["hightouch"], s["bonus"]) > 20000, "the bonus dialog is not up");
        Assert.True(Differ(s["bonus"], s["video"]) > 20000, "the video does not show");
        Assert.True(Differ(s["video"], s["result"]) > 20000, "the video does not end in the result");
        Assert.Contains("ハイタッチボーナス", log);
        Assert.True(Differ(s["result"], s["morning"]) > 20000, "the morning does not go on");
    }
}
