using Xunit.Abstractions;
using Kuon.Engine.Content;
using Kuon.Tests.Launch;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The fashion show in a real window, at the default size and at 21:9: the overlay, the show's backdrop, the part
/// menu, the name panel with kana typed into it, and the home as it was afterwards. The pictures are kept in
/// KUON_SHOTS when that names a folder.
/// </summary>
public class FashionWindowTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 412, 960 } };

    private static readonly Dictionary<string, string?> Log = new() { ["KUON_LOG"] = "1" };

    private static int Lines(WindowApp app) => app.Stderr.Split('\n').Count(l => l.Contains("[Talk] line ", StringComparison.Ordinal));

    private static WindowApp Start(LaunchRig rig, ITestOutputHelper output, int width, int height, string typeFile) => HomeWindow.Start(rig, output, d =>
    {
        d.CharacterData.RelationLevel = d.CharacterData.NowRelationLevel = 11;
        d.CharacterData.ClothesIds = [11000, 12000, 13000];
        foreach (var t in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)t);
    }, env: new Dictionary<string, string?>(Log) { ["KUON_TYPE_FILE"] = typeFile }, width: width, height: height);

    [WindowTheory, MemberData(nameof(Sizes))]
    public void A_show_dresses_her_behind_the_overlay_changes_a_part_and_keeps_a_named_outfit(int width, int height)
    {
        using var rig = new LaunchRig();
        var typeFile = Path.Combine(rig.DataRoot, "..", "typed.txt");
        using var app = Start(rig, output, width, height, typeFile);
        try { Walk(app, width, height, typeFile); }
        catch
        {
            output.WriteLine(string.Join('\n', app.Stderr.Split('\n').Where(l => l.Contains("[Talk] line") || l.Contains("[Coord]")).TakeLast(40)));
            throw;
        }
        var kept = rig.ReadSaveData().CharacterData.CoordinateList[0];
        Assert.Equal("ふわふわワンピース", kept.UserInputCoordName);
        Assert.Equal("", kept.FileName);
    }

    private void Walk(WindowApp app, int width, int height, string typeFile)
    {
        float s = width / 720f, canvasHeight = height / s;
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        // the backdrop's lilac and its stripes where the room's wall shows: right of her and below the top buttons, or
        // left of her under the clock (the drawn outfit and the length of her line, hence whether the choices have
        // come, differ from run to run); scaled to the right-hand area
        static bool Lilac(Kuon.Engine.Core.Color32 c) => c.B > 215 && c.R > 205 && c.G > 185 && c.G < 225 && c.B - c.G > 12;
        int Backdrop(Kuon.Engine.Content.Texture2D shot) => Math.Max(Count(shot, Lilac, X(560), Y(380), X(640), Y(540)),
            Count(shot, Lilac, X(90), Y(300), X(130), Y(360)) * 80 * 160 / (40 * 60));
        string tag = $"_{width}x{height}";
        int knobY = Y(Kuon.Home.Interface.HomeInterfaceBuilder.KnobTop + Kuon.Home.Interface.HomeInterfaceBuilder.KnobHeight / 2);
        for (int i = 0; i < 20; i++)
        {
            int before = Lines(app);
            app.Press(X(360), Y(canvasHeight - 147)).Seconds(2);
            if (Lines(app) == before) break;
        }
        app.Press(X(28), knobY).Seconds(1);
        app.Shot("fashion_menu" + tag);
        app.Press(X(230), Y(64 + 96 + 5 + 2 * 84 + 37));
        Assert.True(app.UntilLog("[Talk] line FASHIONSHOW_0_0", 300), "the show did not start");
        app.Seconds(1);
        app.Shot("fashion_wait" + tag);
        // her line is taken away: the overlay closes over her
        for (int i = 0; i < 10 && !app.Loading; i++) app.Press(X(360), Y(canvasHeight - 147)).Frames(20);
        Assert.True(app.Until(a => a.Loading, 600, every: 2), "the overlay did not come");
        app.Shot("fashion_overlay" + tag);
        Assert.True(app.Until(a => !a.Loading, 900), "the overlay did not go");
        app.Seconds(3);
        var home = app.Shot("fashion_outfit" + tag);
        // the striped backdrop behind her, where the room's wall was
        Assert.True(Backdrop(home) > X(80) * Y(160) / 3, "no backdrop behind her");
        // the choices stand at the right edge from the middle of the screen down, 107.5 units apart; five or six push them up
        int ChoiceX() => X(690); // inside the narrowest button: they end at the edge, as wide as their text
        int Choice(int index, int count) => Y(canvasHeight / 2 - 43 + index * 107.5f - Math.Max(0, count - 4) * 107.5f);
        bool Button(Kuon.Engine.Content.Texture2D shot, int x, int y)
        {
            var c = shot.GetPixel(x, y);
            return c.R > 140 && c.G < 110 && c.B > 60 && c.B < 150;
        }
        // her line is tapped away until the choices stand, then one is pressed
        void Answer(int index, int count, string shotName)
        {
            bool shown = false;
            for (int i = 0; i < 15 && !shown; i++)
            {
                shown = app.UntilShot("fashion_" + shotName + tag, p => Button(p, X(705), Choice(index, count)), 60) != null;
                if (!shown) app.Press(X(360), Y(canvasHeight - 147)).Seconds(0.3);
            }
            Assert.True(shown, "no choices for " + shotName);
            app.Press(ChoiceX(), Choice(index, count)).Seconds(0.5);
        }
        // taps her line away until the next one (or the choices) comes
        void Line(string key)
        {
            Assert.True(app.UntilLog("[Talk] line " + key, 600), "her line " + key + " did not come");
        }
        void TapAway(string next)
        {
            for (int i = 0; i < 12 && !app.Stderr.Contains("[Talk] line " + next, StringComparison.Ordinal) && !app.Loading; i++)
                app.Press(X(360), Y(canvasHeight - 147)).Seconds(0.7);
        }
        Answer(1, 4, "how");
        Line("FASHIONSHOW_2_0");
        Answer(0, 4, "parts"); // 衣装
        Line("FASHIONSHOW_4_0");
        TapAway("FASHIONSHOW_10_0");
        Line("FASHIONSHOW_10_0");
        Answer(0, 5, "again"); // いいね
        Line("FASHIONSHOW_13_0");
        Answer(0, 2, "good"); // とっておく
        Line("FASHIONSHOW_15_0");
        for (int i = 0; i < 6 && !app.Stderr.Contains("name panel", StringComparison.Ordinal); i++) app.Press(X(360), Y(canvasHeight - 147)).Seconds(0.7);
        Assert.True(app.UntilShot("fashion_name_panel" + tag, p => p.GetPixel(X(360), Y(canvasHeight / 2 - 120)) is var c && c.R > 240 && c.G > 240, 300) != null, "no name panel");
        // an empty name: the warning, and the panel stays
        app.Press(X(360), Y(canvasHeight / 2)).Seconds(0.5);
        var warned = app.Shot("fashion_name_warning" + tag);
        Assert.True(Count(warned, c => c.R > 150 && c.G < 60 && c.B < 80, X(160), Y(canvasHeight / 2 - 120), X(560), Y(canvasHeight / 2 - 76)) > 50, "no warning for an empty name");
        app.Press(X(360), Y(canvasHeight / 2 - 170)).Frames(2);
        File.WriteAllText(typeFile, "ふわふわワンピース");
        Assert.True(app.Until(_ => !File.Exists(typeFile), 120), "the typed text was not taken");
        app.Seconds(0.5);
        app.Shot("fashion_name_typed" + tag);
        app.Press(X(360), Y(canvasHeight / 2)).Seconds(0.5);
        Line("FASHIONSHOW_16_0");
        Answer(0, 2, "confirm"); // いいよ
        Line("FASHIONSHOW_17_0");
        Answer(2, 3, "kept"); // おわりにする
        Line("FASHIONSHOW_19_0");
        for (int i = 0; i < 10 && !app.Loading; i++) app.Press(X(360), Y(canvasHeight - 147)).Frames(20);
        Assert.True(app.Until(a => !a.Loading, 900), "the overlay did not go");
        app.Seconds(2);
        var again = app.Shot("fashion_home_again" + tag);
        Assert.True(Backdrop(again) < X(80) * Y(160) / 20, "the backdrop stayed up");
        Assert.Equal(0, app.Quit());

    }
}
