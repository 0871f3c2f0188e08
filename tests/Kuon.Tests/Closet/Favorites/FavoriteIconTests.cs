/*
 * Tests how the favourites' icons are classed, read, cached and captured by the icon manager, and
 * how the target and lock buttons change a slot. Most tests keep the page closed with showPage:
 * false, so that reads started by its cells do not mix with their own. Reads finish only after
 * frames are stepped, while default pictures and known files are handed over within the Load call.
 * The target test works on the open page and waits for each change to reach the disk.
 */
using Kuon.Closet.Favorites;
using Kuon.Closet.Outfit;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Status = Kuon.Closet.Favorites.ClosetFavoIconManager.FileCheckStatus;
using Target = Kuon.Data.Records.FavoriteData.TargetType;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Tests.Closet.Favorites;

/// <summary>The favourites' portraits: names, reads shared and kept, damaged files, captures written and the target buttons.</summary>
public sealed class FavoriteIconTests
{
    [Theory]
    [InlineData("", false, Status.Empty)]
    [InlineData("DietIcon", true, Status.Diet)]            // a file of that name is never read
    [InlineData("KitchenTimerIcon", true, Status.Timer)]
    [InlineData("3", false, Status.NotExist)]
    [InlineData("3", true, Status.Load)]
    [InlineData("fc12", true, Status.Load)]
    [InlineData("../3", true, Status.NotExist)]            // names from a save never reach outside the folder
    [InlineData("fc1/../x", true, Status.NotExist)]
    [InlineData("3.jpg", true, Status.NotExist)]
    public void A_stored_name_is_classed_and_only_slot_names_are_files(string name, bool present, Status status)
    {
        using var rig = new FavoriteRig(showPage: false);
        if (present)
        {
            // The full path is resolved first, so "../3" really creates a file outside the icon
            // folder. NotExist must then come from the name and not from a missing file.
            var path = Path.GetFullPath(Path.Combine(OutfitIcon.FolderPath, name));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // With this folder present "fc1/../x" leads to an existing file, so only the check of
            // the name can reject it.
            Directory.CreateDirectory(OutfitIcon.FolderPath + "/fc1");
            File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF, 0xD9]);
        }
        // CheckFileName goes by name and presence: these few bytes hold no picture and are still
        // classed as Load.
        Assert.Equal(status, ClosetFavoIconManager.CheckFileName(name));
        Texture2D? got = null;
        rig.Icons.Load(name, t => got = t);
        if (status == Status.Diet) Assert.Same(rig.Icons.defaultIconDiet, got);
        if (status == Status.NotExist) Assert.Same(rig.Icons.fileMissing, got);
        if (status == Status.Empty) Assert.Same(rig.Icons.defaultIcon, got);
        // Only a name classed as Load starts a read. The count is already 1 before any frame is
        // stepped.
        Assert.Equal(status == Status.Load ? 1 : 0, rig.Icons.ReadCount);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var t = new Texture2D(OutfitIcon.Width, OutfitIcon.Height);
        t.Fill(new Color32(200, 100, 50, 255));
        var jpeg = t.EncodeToJpg();
        return new()
        {
            { "empty", [] },
            { "cut short", jpeg[..(jpeg.Length / 2)] },
            { "a png", t.EncodeToPng() },
            { "text", "not a picture"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_icon_shows_the_missing_picture_and_is_offered_for_a_retake(string kind, byte[] bytes)
    {
        using var rig = new FavoriteRig(s =>
        {
            s.CharacterData.SaveFavorite([11000, 12000, 13000], [0xFFu, 0xFFu, 0xFFu], 20000, default, default, 0, "0");
        }, showPage: false);
        Directory.CreateDirectory(OutfitIcon.FolderPath);
        // The bytes must be on disk before ShowPage, because the cell of slot 0 asks for file "0"
        // when the page opens.
        File.WriteAllBytes(OutfitIcon.PathOf("0"), bytes);
        rig.ShowPage();
        Assert.True(rig.Session.StepUntil(() => !rig.Icons.IsLoading("0"), 120), kind);
        rig.Session.Step(2);
        Assert.Same(rig.Icons.fileMissing, rig.User.CellOf(0)!.Picture);
        Assert.True(rig.Icons.IsMissing("0"));
        Assert.True(rig.Closet.Log.Any("\"0\"が壊れている"));
        var (text, _) = rig.Closet.Dialog();
        Assert.Equal(ClosetFavoriteNoImageCheck.RetakeText, text);
        // Offering the retake changes neither the stored name nor the file, so nothing is lost if
        // the user declines.
        Assert.Equal("0", rig.Save.CharacterData.GetFavorite(0).FileName);
        Assert.Equal(bytes, File.ReadAllBytes(OutfitIcon.PathOf("0")));
    }

    [Fact]
    public void Two_cells_asking_for_one_file_share_one_read_and_it_stays_known()
    {
        using var rig = new FavoriteRig(showPage: false);
        FavoriteRig.WriteIcon("7", new Color32(10, 200, 30, 255));
        Texture2D? a = null, b = null, c = null;
        rig.Icons.Load("7", t => a = t);
        rig.Icons.Load("7", t => b = t);
        // Still null after two calls: the read is under way, and both callbacks wait for it and
        // receive the same texture.
        Assert.Null(a);
        Assert.True(rig.Session.StepUntil(() => a != null, 120));
        Assert.Same(a, b);
        Assert.Equal(OutfitIcon.Width, a!.Width);
        rig.Icons.Load("7", t => c = t);
        // No frame is stepped after the third Load, so this picture comes from memory, and the
        // read count stays at 1.
        Assert.Same(a, c);
        Assert.Equal(1, rig.Icons.ReadCount);
    }

    [Fact]
    public void A_capture_writes_the_named_jpeg_of_the_icon_size_in_a_new_folder()
    {
        using var rig = new FavoriteRig(showPage: false);
        Assert.False(Directory.Exists(OutfitIcon.FolderPath));
        Texture2D? handed = null;
        Assert.True(rig.Icons.Save("fc2", t => handed = t));
        var bytes = File.ReadAllBytes(OutfitIcon.PathOf("fc2"));
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        var back = Texture2D.Decode(bytes, ".jpg")!;
        Assert.Equal((OutfitIcon.Width, OutfitIcon.Height), (back.Width, back.Height));
        Assert.Equal((OutfitIcon.Width, OutfitIcon.Height), (handed!.Width, handed.Height));
        // One off-screen render serves both the file and the texture handed to the callback.
        Assert.Equal(1, rig.Session.Backend.OffscreenCount);
    }

    [Fact]
    public void A_capture_of_a_file_being_read_reads_the_new_one_for_the_waiting_cell()
    {
        using var rig = new FavoriteRig(showPage: false);
        FavoriteRig.WriteIcon("fc1", new Color32(0, 0, 255, 255));
        var got = new List<Texture2D?>();
        rig.Icons.Load("fc1", got.Add);
        Assert.True(rig.Icons.IsLoading("fc1"));
        // the off-screen picture is plain red here
        rig.Session.Backend.FrameRenderer = (_, w, h) => { var t = new Texture2D(w, h); t.Fill(new Color32(255, 0, 0, 255)); return t; };
        // The blue file is still being read when the red capture replaces it. The waiting callback
        // must run once with the red picture, which takes a second read.
        Assert.True(rig.Icons.Save("fc1", null));
        Assert.True(rig.Session.StepUntil(() => got.Count > 0, 120));
        Assert.Single(got);
        var p = got[0]!.GetPixel(OutfitIcon.Width / 2, OutfitIcon.Height / 2);
        // Limits instead of exact values, since JPEG compression may shift the colours slightly.
        Assert.True(p.R > 200 && p.B < 60, $"the waiting cell got the old picture: {p}");
        Assert.Equal(2, rig.Icons.ReadCount);
    }

    [Fact]
    public void A_capture_that_cannot_be_written_keeps_the_known_picture()
    {
        using var rig = new FavoriteRig(showPage: false);
        Directory.CreateDirectory(Path.GetDirectoryName(OutfitIcon.FolderPath)!);
        // A plain file at the folder's path makes it impossible to create the folder, so the write
        // has to fail. Save returns false and still runs the callback.
        File.WriteAllText(OutfitIcon.FolderPath, "a file where the folder should be");
        Texture2D? handed = null;
        Assert.False(rig.Icons.Save("4", t => handed = t));
        Assert.Same(rig.Icons.defaultIcon, handed);
    }

    [Fact]
    public void Targets_move_and_clear_and_the_lock_blocks_registering_all_saved_at_once()
    {
        using var rig = new FavoriteRig(s => s.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.FavoriteEx, 3));
        var chara = rig.Save.CharacterData;
        // No slot has been chosen yet, so the target buttons have nothing to act on.
        Assert.All(rig.Preset.icons, i => Assert.False(i.obj!.GetComponent<Engine.UI.Button>()!.Interactable));
        Assert.All(rig.Preset.icons, i => Assert.Equal(ColorTag.Deactive_main, i.color!.colorTag));

        rig.User.OnSelect(2);
        rig.Preset.OnClickPresetNight();
        Assert.Equal(2, chara.GetFavoriteIndex(Target.Night));
        Assert.Equal(ColorTag.Yes_main, rig.Preset.ColorOf((int)Target.Night));
        rig.User.OnSelect(4);
        rig.Preset.OnClickPresetNight();
        Assert.Equal(4, chara.GetFavoriteIndex(Target.Night));     // moved
        rig.Preset.OnClickPresetNight();
        Assert.Equal(-1, chara.GetFavoriteIndex(Target.Night));    // its own slot again: cleared

        rig.Preset.OnClickLock();
        Assert.True(chara.GetFavorite(4).IsLock);
        Assert.False(rig.User.registButton!.Interactable);
        // Called directly, past the disabled button: the locked slot must refuse by itself and
        // open no dialog.
        rig.Page.OnRegistUser();
        rig.Session.Step(5);
        Assert.False(rig.Closet.DialogShowing);
        rig.User.OnSelect(2);
        Assert.True(rig.User.registButton.Interactable);

        // each change is written on its own, without another save after it
        var before = rig.SavedFiles();
        rig.Preset.OnClickPresetDiet();
        Assert.True(rig.UntilWritten(before), "the target change was not written");
        // Taken again after the first write. With the old snapshot the lock check would pass on
        // the files that the target change had written.
        before = rig.SavedFiles();
        rig.Preset.OnClickLock();
        Assert.True(rig.UntilWritten(before), "the lock was not written");
    }
}
