/*
 * Checks which names an outfit icon may have, what its file holds and who may read it, and what is
 * left on disk when a write fails. Most tests call OutfitIcon.Write directly with a plain picture;
 * the last two go through the home character's CoordinateScreenShot, where TakeFavoriteIcon works
 * over the following steps, with RequestFrame and TakeFrame replaced to supply the screen. Each
 * test first opens its own data folder or harness, since the icons land under
 * SaveSystem.SaveDataPath.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Tests.Home;

namespace Kuon.Tests.Closet.Outfit;

public class OutfitIconTests
{
    /// <summary>
    /// One flat colour fills the picture, so a pixel read back after lossy JPEG coding stays near
    /// its shade. Shade 20, for example, gives (20, 235, 90).
    /// </summary>
    private static Texture2D Picture(byte shade, int w = OutfitIcon.Width, int h = OutfitIcon.Height)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color32(shade, (byte)(255 - shade), 90, 255));
        return t;
    }

    /// <summary>
    /// The refused names cover the empty string, a prefix without digits, an extension, path parts,
    /// a sign, the wrong letter case, a trailing space and eleven digits after fc.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "fc0", true }, { "fc24", true }, { "7", true }, { "DietIcon", true }, { "KitchenTimerIcon", true },
        { "", false }, { "fc", false }, { "fc1.jpg", false }, { "../fc1", false }, { "SS/1", false }, { "fc-1", false },
        { "FC1", false }, { "1 ", false }, { "dieticon", false }, { "fc12345678901", false },
    };

    [Theory, MemberData(nameof(Names))]
    public void Only_the_names_the_icons_use_are_taken_and_any_other_is_refused_with_nothing_written(string name, bool valid)
    {
        using var data = new TempDataFolder();
        using var session = new HeadlessSession();
        using var log = new LogLines();
        Assert.Equal(valid, OutfitIcon.IsValidName(name));
        // Valid names stop here; Each_name_in_use_is_a_file_of_its_own does their writing.
        if (valid) return;
        Assert.False(OutfitIcon.Write(name, Picture(10)));
        // Not even the folder may appear, so the name has to be refused before anything is created
        // on disk.
        Assert.False(Directory.Exists(OutfitIcon.FolderPath));
        Assert.Contains(log.Lines, l => l.Contains("は使えません"));
    }

    [JpegFact]
    public void Each_name_in_use_is_a_file_of_its_own()
    {
        using var data = new TempDataFolder();
        using var session = new HeadlessSession();
        foreach (var name in new[] { "fc0", "fc24", "7", "DietIcon", "KitchenTimerIcon" }) Assert.True(OutfitIcon.Write(name, Picture(10)), name);
        // Ordinal order puts digits before capitals and capitals before small letters, hence 7
        // first and fc0 after KitchenTimerIcon. Comparing the full list also shows that no
        // temporary file stays behind.
        Assert.Equal(["7", "DietIcon", "KitchenTimerIcon", "fc0", "fc24"], Directory.GetFiles(OutfitIcon.FolderPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [JpegFact]
    public void An_icon_is_a_whole_jpeg_of_its_size_that_the_same_name_replaces_readable_by_the_owner_only()
    {
        using var data = new TempDataFolder();
        using var session = new HeadlessSession();
        Assert.True(OutfitIcon.Write("fc3", Picture(20)));
        // Spelled out by hand instead of through PathOf, so a moved folder or an added extension
        // fails here.
        var path = Path.Combine(SaveSystem.SaveDataPath, "SS", "fc3");
        var first = File.ReadAllBytes(path);
        // A JPEG stream starts with FF D8; the file name has no extension that would tell the
        // format.
        Assert.Equal([0xFF, 0xD8], first[..2]);
        Assert.True(OutfitIcon.Write("fc3", Picture(220)));
        var second = File.ReadAllBytes(path);
        Assert.NotEqual(first, second);
        var back = Texture2D.Decode(second, ".jpg")!;
        Assert.Equal((OutfitIcon.Width, OutfitIcon.Height), (back.Width, back.Height));
        // JPEG is lossy, so the second shade, 220, is accepted within 20 either way; the first
        // shade, 20, would fall far outside.
        Assert.InRange((int)back.GetPixel(80, 100).R, 200, 240);
        Assert.Equal(["fc3"], Directory.GetFiles(OutfitIcon.FolderPath).Select(Path.GetFileName));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(OutfitIcon.FolderPath));
    }

    [JpegFact]
    public void A_write_the_folder_refuses_is_said_and_leaves_the_old_icon()
    {
        using var data = new TempDataFolder();
        using var session = new HeadlessSession();
        var told = new List<string>();
        // Set before the first write, so the single line expected below also proves that the
        // successful write reported nothing.
        SaveReport.PlainWriter = told.Add;
        Assert.True(OutfitIcon.Write("5", Picture(20)));
        var path = OutfitIcon.PathOf("5");
        var old = File.ReadAllBytes(path);
        // the folder made read-only, and (for a user whom that does not stop) its temporary file's place taken
        Directory.CreateDirectory(path + ".tmp");
        // This has to follow the creation of the .tmp directory, which a folder without write
        // permission would refuse.
        File.SetUnixFileMode(OutfitIcon.FolderPath, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The mode is put back even if the assertion throws, because entries of a folder without
        // write permission cannot be deleted.
        try
        {
            Assert.False(OutfitIcon.Write("5", Picture(200)));
        }
        finally { File.SetUnixFileMode(OutfitIcon.FolderPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        Assert.Equal(old, File.ReadAllBytes(path));
        var line = Assert.Single(told);
        Assert.StartsWith($"Kuon: the outfit icon {path} could not be written (", line);
        Assert.EndsWith("the previous one is kept", line);
    }

    [JpegFact]
    public void A_capture_on_a_1080_by_1920_screen_reads_the_frame_in_pixels_and_writes_the_icon_with_her_moving_again()
    {
        using var h = new HomeHarness();
        // The canvas is 720 × 1280, so this screen gives 1.5 pixels for each canvas unit.
        h.Session.Backend.ScreenWidth = 1080;
        h.Session.Backend.ScreenHeight = 1920;
        h.Rig.Step(2);
        var shot = h.Character.stateData!.CoordinateScreenShot!;
        // a frame a quarter of the canvas wide, its bottom-left corner at (90, 600) of the 720 × 1280 canvas
        shot.ssRect!.AnchoredPosition = new System.Numerics.Vector2(90, 600);
        shot.ssRect.SizeDelta = new System.Numerics.Vector2(180, 320);
        // SourceRect counts y from the top of the screen while the canvas counts from the bottom:
        // x = 90 × 1.5 = 135, width 270, height 480, and y = 1920 − (600 + 320) × 1.5 = 540.
        Assert.Equal((135, 540, 270, 480), shot.SourceRect());
        // the drawn frame: left half dark, right half light, rows top to bottom
        var frame = new Texture2D(1080, 1920);
        for (int y = 0; y < 1920; y++)
            for (int x = 0; x < 1080; x++) frame.SetPixel(x, y, x < 270 ? new Color32(20, 20, 20, 255) : new Color32(230, 230, 230, 255));
        int asked = 0;
        Texture2D? pending = null;
        // The pair acts as a one-place mailbox: a frame is there after a request, and taking it
        // empties the place, so a take without a request yields null.
        shot.RequestFrame = () => { asked++; pending = frame; };
        shot.TakeFrame = () => { var f = pending; pending = null; return f; };
        var animator = h.Character.Linker!.animator!;
        shot.TakeFavoriteIcon("fc1");
        h.Rig.Step(1);
        Assert.Equal(0f, animator.Speed); // held still for the capture
        var path = OutfitIcon.PathOf("fc1");
        Assert.True(h.Rig.StepUntil(() => File.Exists(path), 30), "no icon was written");
        Assert.Equal(1, asked);
        Assert.Equal(1f, animator.Speed);
        var icon = Texture2D.Decode(File.ReadAllBytes(path), ".jpg")!;
        Assert.Equal((178, 224), (icon.Width, icon.Height));
        // the frame's column 270 (screen x 135 + 135) splits the icon in the middle
        Assert.InRange((int)icon.GetPixel(20, 112).R, 0, 60);
        Assert.InRange((int)icon.GetPixel(160, 112).R, 190, 255);
    }

    [Fact]
    public void Without_a_drawn_frame_the_capture_writes_nothing_and_lets_her_move_again()
    {
        using var h = new HomeHarness();
        using var log = new LogLines();
        var shot = h.Character.stateData!.CoordinateScreenShot!;
        // With TakeFrame giving null each time, the capture must give up by itself within the 30
        // steps below and restore the animator's speed.
        shot.TakeFrame = () => null; // the frame never comes
        shot.TakeFavoriteIcon("fc2");
        h.Rig.Step(30);
        Assert.False(File.Exists(OutfitIcon.PathOf("fc2")));
        Assert.Equal(1f, h.Character.Linker!.animator!.Speed);
        Assert.Contains(log.Lines, l => l.Contains("画面を読めない"));
    }
}
