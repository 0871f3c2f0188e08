/*
 * Starts the home over prepared save data and drives the closet's favourites by pressing canvas
 * positions, then judges the result from window shots and the portrait files on disk. Start seeds
 * two kept outfits through Kept; two of the tests pass the app to Walk, which returns named shots,
 * and then to Check, which compares them and decodes the portraits. Walk has to come before Check,
 * since it makes the app write the files that Check reads. The last test takes its own path from
 * the missing-garment panel to the outfit shop.
 */
using Kuon.Closet;
using Kuon.Closet.Favorites;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Header;
using Kuon.Home.Interface;
using Kuon.Tests.Launch;
using Xunit.Abstractions;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Window;

/// <summary>
/// The closet's favourites in a window: a look registered and photographed (its file read back), the kept outfits
/// photographed at the start, the missing-garment panel and the detail panel, at 9:16 and at 21:9.
/// </summary>
public sealed class ClosetFavoriteWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Passed to each launch here, because the waits for portraits watch the app's log.
    /// </summary>
    private static readonly Dictionary<string, string?> Log = new() { ["KUON_LOG"] = "1" };

    private static WindowApp Start(LaunchRig rig, ITestOutputHelper output, int width, int height) => HomeWindow.Start(rig, output, d =>
    {
        // At this level her bars leave the menu's knob free to be pressed.
        d.CharacterData.RelationLevel = d.CharacterData.NowRelationLevel = 11;
        // The second kept outfit names 11010 and 12000, which are not unlocked here; that is what
        // makes it open the missing-garment panel.
        foreach (var id in new[] { 15010, 11020, 12010 }) d.ProductData.AddItemUnlockKey(Kind.Clothes, id);
        d.CharacterData.ClothesIds = [11020, 12010, 13000, 15010];
        d.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Coin, 20000);
        foreach (var t in Enum.GetValues<Kuon.Data.Master.TutorialInfo.Ex.TutoEx>()) d.PlayedTutorialEx.Add((int)t);
        d.CharacterData.SelfishClosetAdded = true;
        // two kept outfits without portraits: taken at the closet's start; the second holds a garment not owned
        Kept(d, 0, "お散歩", 11020, 12010, 13000);
        Kept(d, 1, "雨の日", 11010, 12000, 13000);
    }, env: Log, width: width, height: height);

    /// <summary>
    /// Writes straight into an existing slot. ColorList is built from the ids, so each garment has
    /// a colour at its own index, here plain white. Slots 0 and 1 later give the files fc0 and fc1.
    /// </summary>
    private static void Kept(SaveData d, int slot, string name, params int[] ids) => d.CharacterData.CoordinateList[slot] = new CoordinateData
    {
        ClothIdList = ids, ColorList = ids.Select(_ => Kuon.Frame.Util.HSV.White.Pack()).ToArray(), UserInputCoordName = name,
        CreateTimeBinary = CoordinateData.ToStored(new DateTime(2026, 6, 14, 10, 0, 0)), CommentIndex = -1,
    };

    /// <summary>
    /// The order matters: each press relies on the tab or panel the previous step left open. The
    /// shots are keyed by the names Check looks up.
    /// </summary>
    private static Dictionary<string, Texture2D> Walk(WindowApp app, float s, float canvasHeight)
    {
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        // Measured from the lower edge, so the bottom buttons are hit at both heights: B(56) is
        // 918 px down at 960 and 1082 px down at 1120.
        int B(float fromBottom) => (int)((canvasHeight - fromBottom) * s);
        var shots = new Dictionary<string, Texture2D>();
        void Shot(string name) => shots[name] = app.Shot($"favorites{X(720)}_{name}");
        MenuScreenWindow.Open(app, s, canvasHeight, 1, ClosetScene.SceneName);
        // the kept outfits' portraits are taken on the favourites page behind the veil
        Assert.True(app.UntilLog("SS/fc1", 60 * 30), "the kept outfits were not photographed");
        app.Seconds(3);
        Shot("start");
        // The tabs' band is 92 units high below the header, so 46 is its middle.
        float top = HeaderSystem.Height + 46, content = HeaderSystem.Height + 92;
        // the user tab: a slot picked, registered and photographed
        app.Press(X(300), Y(top)).Seconds(1);
        float rowTop = content + 180;
        // Columns lie 210 units apart (150, 360, 570), so this is the third cell of the second
        // row: 1 * 3 + 2 = slot 5, whose portrait is the file "5".
        app.Press(X(570), Y(rowTop + 126 + ClosetFavoriteBuilder.CellHeight + ClosetFavoriteBuilder.RowSpace)).Seconds(1);
        app.Press(X(180), B(56)).Seconds(1);
        Shot("register_question");
        app.Press(X(498), Y(canvasHeight / 2 + 73));
        Assert.True(app.UntilLog("SS/5", 60 * 10), "no portrait was written");
        app.Seconds(2);
        Shot("user");
        // the kept outfits: the one with a garment not owned opens its panel, the other its details
        app.Press(X(530), Y(top)).Seconds(1);
        // The closed page, against which both panels are compared.
        Shot("fashion");
        float fashionTop = content + 110;
        app.Press(X(360), Y(fashionTop + 126)).Seconds(1);
        Shot("not_possessed");
        // Closes the panel, so that the next press reaches the first outfit's cell.
        app.Press(X(360 + 150), Y(canvasHeight / 2 + 380)).Seconds(1);
        app.Press(X(150), Y(fashionTop + 126)).Seconds(1);
        app.Press(X(630), B(56)).Seconds(1);
        Shot("description");
        return shots;
    }

    /// <summary>
    /// The limits are pixel counts for a scale of 1 and shrink with the area: 4000 becomes 2250 at
    /// 0.75.
    /// </summary>
    private static void Check(WindowApp app, Dictionary<string, Texture2D> s, float scale)
    {
        Assert.True(Pixels.Differ(s["start"], s["user"], 0, 0, s["user"].Width, s["user"].Height) > 4000 * scale * scale, "the registered portrait does not show");
        Assert.True(Pixels.Differ(s["fashion"], s["not_possessed"], 0, 0, s["user"].Width, s["user"].Height) > 30000 * scale * scale, "the missing-garment panel did not open");
        Assert.True(Pixels.Differ(s["fashion"], s["description"], 0, 0, s["user"].Width, s["user"].Height) > 30000 * scale * scale, "the detail panel did not open");
        // Both panels differ from the bare page, so they are also compared with each other, in
        // case the first stayed open.
        Assert.True(Pixels.Differ(s["not_possessed"], s["description"], 0, 0, s["user"].Width, s["user"].Height) > 1000 * scale * scale, "the detail panel shows the other panel");
        foreach (var name in new[] { "5", "fc0", "fc1" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(app.DataDir, "SS", name));
            // The files have no extension, so the format is passed along.
            var pic = Texture2D.Decode(bytes, ".jpg")!;
            // The portrait's size is the same at either window scale.
            Assert.Equal((178, 224), (pic.Width, pic.Height));
            // she is in it: far more than the plain backdrop
            int drawn = Pixels.Count(pic, c => Math.Abs(c.R - 247) + Math.Abs(c.G - 240) + Math.Abs(c.B - 242) > 60, 0, 0, pic.Width, pic.Height);
            // An eighth of the picture is 4984 pixels. A pixel counts once its three channel
            // distances from the backdrop add up to more than 60.
            Assert.True(drawn > 178 * 224 / 8, $"portrait {name} shows almost nothing ({drawn} pixels)");
            // The window's width in the name keeps the copies of the two sizes apart.
            var copy = Path.Combine(Path.GetTempPath(), "kuon-shots", $"favorites{(int)(720 * scale)}_icon_{name}.jpg");
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.WriteAllBytes(copy, bytes);
        }
    }

    [WindowFact]
    public void Portraits_grids_and_panels_at_9_16()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, 540, 960);
        // The scale is 540 / 720, and the canvas height 960 / 0.75.
        var s = Walk(app, 0.75f, 1280);
        Check(app, s, 0.75f);
    }

    [WindowFact]
    public void The_same_at_21_9()
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, 480, 1120);
        // The canvas stays 720 wide and grows taller: 1120 / (480 / 720) = 1680.
        var s = Walk(app, 480f / 720, 1680);
        Check(app, s, 480f / 720);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(480, 1120)]
    public void A_kept_outfit_with_a_garment_not_owned_leads_to_the_outfit_shop(int width, int height)
    {
        using var rig = new LaunchRig();
        using var app = Start(rig, output, width, height);
        float s = width / 720f, canvasHeight = height / s;
        int X(float canvasX) => (int)(canvasX * s);
        int Y(float fromTop) => (int)(fromTop * s);
        MenuScreenWindow.Open(app, s, canvasHeight, 1, ClosetScene.SceneName);
        Assert.True(app.UntilLog("SS/fc1", 60 * 30), "the kept outfits were not photographed");
        app.Seconds(3);
        float top = HeaderSystem.Height + 46, fashionTop = HeaderSystem.Height + 92 + 110;
        app.Press(X(530), Y(top)).Seconds(1);
        app.Press(X(360), Y(fashionTop + 126)).Seconds(1);
        var panel = app.Shot($"favorites{width}_to_shop");
        // the missing-garment panel's shop button
        app.Press(X(360 - 150), Y(canvasHeight / 2 + 380));
        app.UntilScene(Kuon.Shop.ShopScene.SceneName);
        // The scene can be current while still loading, so its name alone is not enough to go on.
        Assert.True(app.Until(a => !a.Loading, 900), "the outfit shop did not finish loading");
        app.Seconds(3);
        app.Shot($"outfit_shop_levelup_{width}");
        // the closet level reached with the garments held is announced first
        app.Press(X(360), Y(canvasHeight / 2 + 290)).Seconds(2);
        // Taken after the announcement is dismissed, so the comparison sees the shop itself.
        var shop = app.Shot($"outfit_shop_{width}");
        Assert.True(Pixels.Differ(panel, shop) > 20000 * s * s, "the shop looks like the closet");
    }
}
