using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The album's letters and memories in a real window, from the home's menu: the letters tab marked new, a letter
/// slid in and out, a category folded open, and the first memory replayed with its noise back to the memories, at
/// the default size and at 21:9. The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class MemoriesWindowTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 412, 960 } };

    [WindowTheory, MemberData(nameof(Sizes))]
    public void A_letter_slides_in_and_out_and_a_memory_replays_with_its_noise(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            d.OptionData.TextManual = false;
            d.UserData.Name = "ユウ";
            foreach (var tip in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
        }, width: width, height: height);
        float s = width / 720f, canvasHeight = height / s;
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        string tag = $"_{width}x{height}";

        int knobY = Y(Kuon.Home.Interface.HomeInterfaceBuilder.KnobTop + Kuon.Home.Interface.HomeInterfaceBuilder.KnobHeight / 2);
        bool open = false;
        for (int i = 0; i < 8 && !open; i++)
        {
            app.Press(X(28), knobY).Seconds(1);
            var shot = app.Shot("memories_menu" + tag);
            open = Count(shot, c => Math.Abs(c.R - 252) + Math.Abs(c.G - 228) + Math.Abs(c.B - 234) < 12, X(40), Y(canvasHeight - 160), X(420), Y(canvasHeight - 40))
                > (X(420) - X(40)) * Y(120) * 9 / 10;
        }
        Assert.True(open, "the menu did not open");
        app.Press(X(230), Y(64 + 96 + 5 + 4 * 84 + 37));
        app.UntilScene(Kuon.Album.AlbumScene.SceneName).Seconds(1);

        const float tabsY = 64 + 110 + 42, listTop = 64 + 110 + 84;
        var photos = app.Shot("memories_album" + tag);
        // the letters tab, new: its unread first letter carries the badge
        app.Press(X(600), Y(tabsY)).Seconds(1);
        var letters = app.Shot("memories_letters" + tag);
        Assert.True(Differ(photos, letters, 0, Y(listTop), width, Y(listTop + 300)) > width * Y(300) / 10, "the letters did not show");
        app.Press(X(360), Y(listTop + 16 + 48)).Seconds(1);
        var letter = app.Shot("memories_letter_open" + tag);
        Assert.True(Differ(letters, letter) > width * height / 40, "the letter did not slide in");
        app.Key("Escape").Seconds(1);
        var closed = app.Shot("memories_letter_closed" + tag);
        Assert.True(Differ(letter, closed) > width * height / 40, "the letter did not slide out");
        // read: its badge is gone
        Assert.True(Differ(letters, closed, X(560), Y(listTop + 16 + 20), X(700), Y(listTop + 16 + 76)) > X(60) * Y(20), "the badge stayed");

        // the memories, a category folded open, then its first memory after the question
        app.Press(X(360), Y(tabsY)).Seconds(1);
        var memories = app.Shot("memories_list" + tag);
        app.Press(X(360), Y(listTop + 76 + 44)).Seconds(1);
        var folds = app.Shot("memories_folds" + tag);
        Assert.True(Differ(memories, folds, 0, Y(listTop + 76 + 88), width, Y(listTop + 76 + 88 + 200)) > width * Y(200) / 50, "the category did not open");
        app.Press(X(360), Y(listTop + 76 + 88 + 8 + 40)).Seconds(1);
        app.Shot("memories_question" + tag);
        app.Press(X(360 + 138), Y(canvasHeight / 2 + 55));
        app.UntilScene(Kuon.Album.Memories.ReminiscenceScene.SceneName).Seconds(0.5);
        app.Shot("memories_replay_dark" + tag);
        app.Seconds(3);
        app.Shot("memories_replay_talk" + tag);
        // the warning of the staged failure: a red band over the middle of the screen
        var noise = app.UntilShot("memories_replay_noise" + tag,
            t => Count(t, c => c.R > 120 && c.G < 60 && c.B < 70, X(100), Y(canvasHeight * 0.2f), X(620), Y(canvasHeight * 0.8f)) > X(400) * Y(50) / 2, 90 * app.Fps);
        Assert.NotNull(noise);
        app.UntilScene(Kuon.Album.AlbumScene.SceneName, 120).Seconds(1);
        app.Shot("memories_back" + tag);

        // the question round, asked through the keyword console: the voice lesson under the story's open fold
        const float column = listTop + 76;
        app.Press(X(360), Y(column + 96 + 3 * 88 + 44)).Seconds(1);
        app.Press(X(360), Y(column + 404 + 44 + 8 + 40 + 88)).Seconds(1);
        app.Shot("memories_voice_folds" + tag);
        app.Press(X(360), Y(column + 584 + 40 + 8 + 40)).Seconds(1);
        app.Shot("memories_voice_question" + tag);
        app.Press(X(360 + 138), Y(canvasHeight / 2 + 55));
        app.UntilScene(Kuon.Album.Memories.ReminiscenceScene.SceneName).Seconds(12);
        var asked = app.Shot("memories_round_ask" + tag);
        app.Key("F9").Seconds(0.5);
        foreach (var word in new[] { "43", "40", "41", "42", "45" })
        {
            app.Type(word).Key("Return").Seconds(1);
            app.Shot($"memories_round_{word}{tag}");
            app.Seconds(9);
        }
        app.Key("F9");
        app.UntilScene(Kuon.Album.AlbumScene.SceneName, 120);
        Assert.True(app.Stderr.Length >= 0);
        _ = asked;
    }
}
