using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using static Kuon.Tests.Window.Pixels;

namespace Kuon.Tests.Window;

/// <summary>
/// The album in a real window, opened from the home's menu over sample photos (300, then 5,000): the grid flung
/// and at rest with its thumbnails, a photo opened, swiped and deleted, and the home's share dialogs, at the default
/// size and at 21:9. The pictures are kept in KUON_SHOTS when that names a folder.
/// </summary>
public class AlbumWindowTests(ITestOutputHelper output)
{
    public static TheoryData<int, int, int> Runs => new() { { 540, 960, 300 }, { 412, 960, 300 }, { 540, 960, 5000 } };

    /// <summary>Sample photos: a sky-to-ground gradient under a disc, each in its own colours.</summary>
    public static List<string> WritePhotos(string dataRoot, int count, int size)
    {
        var folder = Path.Combine(dataRoot, "Photo");
        Directory.CreateDirectory(folder);
        var list = new List<string>(count);
        var px = new Color32[size * size];
        for (int i = 0; i < count; i++)
        {
            var sky = new Color32((byte)(90 + i * 37 % 120), (byte)(120 + i * 53 % 100), (byte)(170 + i * 29 % 80), 255);
            var disc = new Color32((byte)(200 + i * 7 % 55), (byte)(i * 61 % 200), (byte)(i * 17 % 150), 255);
            float r = size * (0.18f + i % 5 * 0.03f), cx = size * (0.3f + i % 7 * 0.06f), cy = size * 0.45f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float t = (float)y / size;
                    var c = (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r
                        ? disc
                        : new Color32((byte)(sky.R * (1 - t) + 70 * t), (byte)(sky.G * (1 - t) + 110 * t), (byte)(sky.B * (1 - t) + 60 * t), 255);
                    px[y * size + x] = c;
                }
            var name = $"Velmo-2026-{1 + i / 600 % 12}-{1 + i / 20 % 28}-{i / 60 % 24}-{i % 60}-0-{i}.jpg";
            File.WriteAllBytes(Path.Combine(folder, name), ImageCodec.EncodeJpeg(size, size, px, 90));
            list.Add("/Photo/" + name);
        }
        return list;
    }

    [WindowTheory, MemberData(nameof(Runs))]
    public void The_album_flings_through_its_photos_opens_swipes_and_deletes_one(int width, int height, int photos)
    {
        using var rig = new LaunchRig();
        var list = WritePhotos(rig.DataRoot, photos, photos > 1000 ? 160 : 538);
        using var app = HomeWindow.Start(rig, output, d =>
        {
            d.CharacterData.NowRelationLevel = d.CharacterData.RelationLevel = 11;
            foreach (var tip in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
            d.SavedImageFilePathList.AddRange(list);
        }, width: width, height: height);
        float s = width / 720f, canvasHeight = height / s;
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        string tag = $"_{width}x{height}_{photos}";

        // the menu, opened by its knob, then its album entry
        int knobY = Y(Kuon.Home.Interface.HomeInterfaceBuilder.KnobTop + Kuon.Home.Interface.HomeInterfaceBuilder.KnobHeight / 2);
        bool open = false;
        for (int i = 0; i < 8 && !open; i++)
        {
            app.Press(X(28), knobY).Seconds(1);
            var shot = app.Shot("album_menu" + tag);
            open = Count(shot, c => Math.Abs(c.R - 252) + Math.Abs(c.G - 228) + Math.Abs(c.B - 234) < 12, X(40), Y(canvasHeight - 160), X(420), Y(canvasHeight - 40))
                > (X(420) - X(40)) * Y(120) * 9 / 10;
        }
        Assert.True(open, "the menu did not open");
        app.Press(X(230), Y(64 + 96 + 5 + 4 * 84 + 37));
        app.UntilScene(Kuon.Album.AlbumScene.SceneName).Seconds(1);

        // the first cells show their photos (not the cell's pale face)
        const float gridTop = 64 + 110 + 84 + 84;
        bool Photo(Texture2D t, int column, int row) =>
            Count(t, c => Math.Abs(c.R - 242) + Math.Abs(c.G - 237) + Math.Abs(c.B - 240) > 40,
                X(36 + column * 222 + 40), Y(gridTop + row * 252 + 40), X(36 + column * 222 + 160), Y(gridTop + row * 252 + 160)) > X(120) * Y(120) / 2;
        var grid = app.UntilShot("album_grid" + tag, t => Photo(t, 0, 0) && Photo(t, 2, 2), 30 * app.Fps);
        Assert.NotNull(grid);

        // flung down and back: while it moves, rows pass; at rest, the rows in view fill in
        for (int i = 0; i < 3; i++) app.Drag(X(360), Y(canvasHeight - 120), X(360), Y(gridTop + 20), steps: 6);
        var flung = app.Shot("album_flung" + tag);
        Assert.True(Differ(grid, flung) > width * height / 10, "the grid did not scroll");
        var rest = app.UntilShot("album_rest" + tag, t => Photo(t, 0, 1) && Photo(t, 1, 1) && Photo(t, 2, 1), 30 * app.Fps);
        Assert.NotNull(rest);
        for (int i = 0; i < 4; i++) app.Drag(X(360), Y(gridTop + 20), X(360), Y(canvasHeight - 60), steps: 6);
        var top = app.UntilShot("album_top" + tag, t => Photo(t, 0, 0) && Photo(t, 2, 0), 30 * app.Fps);
        Assert.NotNull(top);

        // the newest photo, large, then swiped to the next older one
        app.Press(X(36 + 101), Y(gridTop + 101));
        var detail = app.UntilShot("album_detail" + tag, t => Count(t, c => c.R < 40 && c.G < 40 && c.B < 40, 0, Y(canvasHeight - 200), t.Width, Y(canvasHeight - 20)) > t.Width * Y(150) / 2, 10 * app.Fps);
        Assert.NotNull(detail);
        app.Seconds(1);
        detail = app.Shot("album_detail" + tag);
        app.Drag(X(600), Y(canvasHeight / 2), X(300), Y(canvasHeight / 2), steps: 8).Seconds(1.5);
        var swiped = app.Shot("album_swiped" + tag);
        Assert.True(Differ(detail, swiped, 0, Y(canvasHeight / 2 - 300), width, Y(canvasHeight / 2 + 300)) > width * Y(600) / 10, "the swipe did not turn to another photo");

        // deleted after its question
        app.Press(X(360 + 270), Y(64 + 55)).Seconds(1);
        var question = app.Shot("album_delete_question" + tag);
        Assert.True(Differ(swiped, question) > width * height / 20, "no question before the deletion");
        app.Press(X(360 + 138), Y(canvasHeight / 2 + 55)).Seconds(1.5); // はい
        var deleted = app.Shot("album_deleted" + tag);
        // deletion mode in the grid: the selection frames, one photo checked, then left again
        app.Press(X(360 + 250), Y(64 + 110 + 84 + 42)).Seconds(0.5);
        app.Press(X(36 + 222 + 101), Y(gridTop + 101)).Seconds(0.5);
        var selecting = app.Shot("album_selecting" + tag);
        Assert.True(Differ(deleted, selecting, 0, Y(gridTop), width, Y(gridTop + 252)) > 200, "no selection frames");
        app.Press(X(360 + 250), Y(64 + 110 + 84 + 42)).Seconds(0.5); // キャンセル
        int left = Directory.GetFiles(Path.Combine(app.DataDir, "Photo"), "*.jpg").Length;
        Assert.Equal(photos - 1, left);

        // home, and its share button's dialogs
        app.Key("Escape").Seconds(0.5);
        app.UntilScene("Game").Seconds(2);
        var home = app.Shot("album_home" + tag);
        app.Press(width - X(316 + 44), Y(64 + 20 + 44));
        // the screenshot dialog: the pale margin of its panel beside the preview
        bool Panel(Texture2D t) => Count(t, c => c.R > 245 && c.G > 240 && c.B > 235, X(55), Y(canvasHeight / 2 - 300), X(90), Y(canvasHeight / 2 + 300)) > X(35) * Y(600) * 9 / 10;
        Assert.False(Panel(home));
        var share = app.UntilShot("share_dialog" + tag, Panel, 10 * app.Fps);
        Assert.NotNull(share);
        app.Seconds(1);
        app.Shot("share_dialog" + tag);
        app.Key("Escape").Seconds(1); // 保存しない
        var after = app.Shot("share_closed" + tag);
        Assert.False(Panel(after));
        Assert.True(Differ(home, after, width - X(316 + 88), Y(64 + 20), width - X(316), Y(64 + 20 + 88)) < X(88) * Y(88) / 4, "the share button did not come back");
        Assert.Equal(0, app.Quit());
    }
}
