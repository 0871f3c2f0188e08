using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Tests.Window;

/// <summary>
/// The study and the voice training in a real window, reached from the demonstration: pictures of the subject
/// list, the check page, the result and the reward dialog; of the word panel, the cool-time gauge and the clear
/// dialog. The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class TrainingWindowTests(ITestOutputHelper output)
{
    /// <summary>A point of the 720 x 1280 canvas (from its centre, y up) in the default 540 x 960 window.</summary>
    private static (int X, int Y) At(float x, float y) => ((int)((360 + x) * 0.75f), (int)((640 - y) * 0.75f));

    private WindowApp Start(LaunchRig rig)
    {
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.UserData.Sync = 4000;
            d.CharacterData.RelationLevel = 5;
            d.CharacterData.NowRelationLevel = 5;
            d.ItemData.AddItem(ID.Study1, 2);
            d.VoiceTutorialState = 1;
            d.CharacterData.NowVoiceStoryLevel = 1;
            // one word short of the limit of voice level 1 (6 words)
            d.UserData.ReactionVoiceLimit = 5;
            foreach (var tip in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
        });
        var app = new WindowApp(["--demo"], rig.DataRoot, output: output);
        app.UntilScene(Kuon.Demo.DemoScene.SceneName).Seconds(1);
        return app;
    }

    private static WindowApp Press(WindowApp app, (int X, int Y) p) => app.Press(p.X, p.Y);

    [WindowFact]
    public void The_study_goes_from_the_list_through_the_check_page_to_the_reward()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig);
        Press(app, At(-290, 15)).Seconds(4);
        var list = app.Shot("list");
        Press(app, At(-220, -140)).Seconds(1);
        app.Shot("item");
        Press(app, At(0, -370)).Seconds(1.5);
        var check = app.Shot("check");
        Press(app, At(0, -530)).Seconds(1.5);
        app.Shot("confirm");
        app.Press(374, 521).Seconds(10);
        app.Shot("result");
        Press(app, At(-140, -460)).Seconds(1.5);
        app.Shot("reward");
        Assert.True(Differ(list, check) > 5000, "the check page did not open");
    }

    [WindowFact]
    public void The_voice_training_shows_its_word_panel_the_cool_time_and_the_clear_dialog()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig);
        Press(app, At(-290, -110)).Seconds(7);
        Press(app, At(0, -520)).Seconds(1);
        var voice = app.Shot("voice");
        Press(app, At(120, 540)).Seconds(1.5);
        var panel = app.Shot("panel");
        app.Key("F9").Seconds(0.5);
        app.Type("0").Key("Return").Seconds(3); // the keyword console: the last word of the limit
        Press(app, At(0, -520)).Seconds(3);
        var cooltime = app.Shot("cooltime");
        Press(app, At(-260, -185)).Seconds(1.5);
        var clear = app.Shot("clear");
        Assert.True(Differ(voice, panel) > 2000, "the word panel did not open");
        Assert.True(Differ(cooltime, clear) > 5000, "the clear dialog did not open");
    }
}
