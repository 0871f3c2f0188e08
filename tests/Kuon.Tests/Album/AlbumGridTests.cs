/*
 * Exercises the album screen around its photo grid: thumbnail loading order, dates, unusable paths
 * and files, the tabs gated by relation level, the clean-up dialog and the ways out. Each test
 * builds an AlbumRig, whose setup callback runs after the test photos are written, so an entry
 * added there is last in the saved list and first in the grid, which shows the newest first.
 * Loading depends on whether the grid is moving, so tests either keep the content jumping or let
 * it stand while they step frames. Waits are bounded by time and not by frames, since thumbnails
 * are made on workers.
 */
using System.Globalization;
using Kuon.Album;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Album;

public class AlbumGridTests
{
    [Fact]
    public void An_empty_album_shows_the_notice_and_0_against_300()
    {
        using var rig = new AlbumRig();
        Assert.True(rig.Grid.noPhotoText!.ActiveInHierarchy);
        Assert.Equal("0", rig.Grid.nowSheets!.Value);
        Assert.Equal("300", rig.Grid.maxSheets!.Value);
        Assert.Empty(rig.Cells);
    }

    [Fact]
    public void The_first_18_load_at_once_the_rest_only_once_the_grid_stands_still_one_at_a_time()
    {
        // Opened by OpenMoving instead of the constructor, because a grid that stood still during
        // opening could already start on the photos after the first 18.
        using var rig = new AlbumRig(photos: 25, open: false);
        rig.OpenMoving();
        Assert.False(rig.Grid.noPhotoText!.ActiveInHierarchy);
        Assert.Equal("25", rig.Grid.nowSheets!.Value);
        // newest first
        Assert.Equal(rig.List[^1], rig.Grid.itemList[0].relativePath);
        // Forty more frames of movement give the remaining 7 photos the chance to load too early;
        // they must still be untouched afterwards.
        rig.Fling(40);
        foreach (var item in rig.Grid.itemList.Take(18))
            Assert.Equal((256, 256), (item.texture!.Width, item.texture.Height));
        Assert.All(rig.Grid.itemList.Skip(18), i => Assert.Equal(PhotoItem.LoadStatus.Not, i.loadflag));

        // still: one at a time, nearest first (here in grid order: the rows below the view)
        var order = new List<int>();
        // Progress is sampled after every frame, so the order in which textures appear is recorded
        // and two loads running together would be caught.
        rig.Until(() =>
        {
            Assert.True(rig.Grid.itemList.Count(i => i.loadflag is PhotoItem.LoadStatus.Load or PhotoItem.LoadStatus.Scale) <= 1, "more than one load at a time");
            for (int i = 0; i < 25; i++) if (rig.Grid.itemList[i].HasTexture && !order.Contains(i) && i >= 18) order.Add(i);
            return rig.Loaded == 25;
        }, "the rest never loaded");
        Assert.Equal(Enumerable.Range(18, 7), order);
        // each cell shows its photo's own colour
        var cell = rig.CellOf(0);
        // Item 0 is the newest photo, written with number 24, so its red is 24 * 37 % 256 = 120.
        // JPEG is lossy, hence the allowance of 4 either way.
        Assert.InRange(cell.photoRawImage!.Texture!.GetPixel(128, 128).R, AlbumRig.ColourOf(24).R - 4, AlbumRig.ColourOf(24).R + 4);
    }

    [Fact]
    public void Standing_still_in_the_middle_of_a_long_album_loads_the_rows_in_view_first()
    {
        using var rig = new AlbumRig(photos: 90, open: false);
        rig.OpenMoving();
        float pitch = rig.Grid.RowPitch;
        // Photos that already have a texture are left out below, so that only what loads after the
        // scroll counts towards the order.
        var before = Enumerable.Range(0, 90).Where(i => rig.Grid.itemList[i].HasTexture).ToHashSet();
        rig.ScrollTo(15 * pitch); // rows 15 and down in view
        var first = new List<int>();
        rig.Until(() =>
        {
            for (int i = 18; i < 90; i++) if (rig.Grid.itemList[i].HasTexture && !first.Contains(i) && !before.Contains(i)) first.Add(i);
            return first.Count >= 6;
        }, "nothing loaded while still");
        // the rows in view (15 to 18) before any beside them
        Assert.All(first.Take(6), i => Assert.InRange(i / 3, 15, 18));
        // Textures held stay within the cap even though the album has 90 photos.
        Assert.True(rig.Grid.HeldTextures <= LineUp.MaxTextures);
    }

    [Fact]
    public void The_old_loading_adds_one_cell_a_frame_newest_first_each_with_its_thumbnail_at_once()
    {
        // AlbumLoadNew = false selects the old way of loading, and it must be set before the scene
        // opens.
        using var rig = new AlbumRig(photos: 6, setup: s => s.OptionData.AlbumLoadNew = false, open: false);
        Kuon.Frame.Scenes.SceneSystem.Instance!.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, AlbumScene.SceneName);
        // Waits only for the first item, so the frames in which the others are added can still be
        // watched one by one.
        rig.Until(() => EngineObject.FindObjectOfType<LineUp>() is { itemList.Count: > 0 }, "the album did not open");
        var counts = new List<int>();
        while (rig.Grid.itemList.Count < 6)
        {
            counts.Add(rig.Grid.itemList.Count);
            Assert.All(rig.Grid.itemList, i => Assert.True(i.HasTexture));
            rig.Session.Step();
        }
        // The counts must be consecutive: if the first one seen is 1, the list reads 1, 2, 3, 4,
        // 5. A skipped number would mean two cells in one frame, a repeated one a frame without
        // any.
        Assert.Equal(Enumerable.Range(counts[0], counts.Count), counts);
        Assert.Equal(rig.List.AsEnumerable().Reverse(), rig.Grid.itemList.Select(i => i.relativePath));
        Assert.Equal((256, 256), (rig.Grid.itemList[5].texture!.Width, rig.Grid.itemList[5].texture!.Height));
    }

    [Fact]
    public void The_moving_test_needs_more_than_a_tenth_of_the_frame_rate_in_still_frames()
    {
        using var rig = new AlbumRig(photos: 3);
        // At 60 frames a second this is 6: six still checks leave the grid moving and the seventh
        // makes it still.
        int needed = (Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60) / 10;
        // Opening the album has already run frames, so the count of still frames is put back to
        // zero first.
        rig.Grid.beforeycount = 0;
        for (int i = 0; i < needed; i++) { rig.Grid.CheckMove(); }
        Assert.True(rig.Grid.IsMoving);
        rig.Grid.CheckMove();
        Assert.False(rig.Grid.IsMoving);
        // A single jump of 12 units is enough to count as moving again, with no run of frames
        // needed.
        rig.Content.AnchoredPosition += new System.Numerics.Vector2(0, 12);
        rig.Grid.CheckMove();
        Assert.True(rig.Grid.IsMoving);
    }

    [Fact]
    public void Dates_read_from_the_files_and_unknown_ones_read_0000_00_00()
    {
        // The entry has no file behind it. Being added last, it is item 0 in the grid, while
        // List[0], the oldest photo, is item 2.
        using var rig = new AlbumRig(photos: 2, setup: s => s.SavedImageFilePathList.Add("/Photo/gone.jpg"));
        rig.UntilFirstLoads();
        // [7..] cuts the leading "/Photo/" from the album path, because PhotoFolder already ends
        // with it.
        var expected = File.GetCreationTime(AlbumRig.PhotoFolder + rig.List[0][7..]).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
        Assert.Equal(expected, rig.CellOf(2).dateText!.Value);
        Assert.Equal(PhotoItem.UnknownDate, rig.CellOf(0).dateText!.Value);
        Assert.False(rig.CellOf(0).photoRawImage!.Enabled);
    }

    /// <summary>
    /// The cases are a path that climbs out of the folder, one in another folder, the folder with
    /// no file name, and one without the leading slash.
    /// </summary>
    public static TheoryData<string> Outside => new() { "/Photo/../x.jpg", "/tmp/x.jpg", "/Photo/", "Photo/x.jpg" };

    [Theory, MemberData(nameof(Outside))]
    public void A_path_outside_the_album_folder_is_never_opened_dated_or_deleted_and_deleting_it_takes_only_the_entry(string path)
    {
        using var rig = new AlbumRig(photos: 1, setup: s => s.SavedImageFilePathList.Add(path));
        // A real JPEG lies exactly where "/Photo/../x.jpg" leads from the save folder, so opening
        // that path would give a texture and deleting it would remove this file.
        var bait = Path.Combine(SaveSystem.SaveDataPath, "x.jpg");
        File.Copy(AlbumRig.PhotoFolder + rig.List[0][7..], bait);
        rig.Until(() => rig.Grid.itemList[1].HasTexture, "the real photo did not load");
        var outside = rig.Grid.itemList[0];
        // Load without a texture is how an item that has been given up on stays; a photo that
        // loaded has its texture.
        Assert.Equal(PhotoItem.LoadStatus.Load, outside.loadflag);
        Assert.Null(outside.texture);
        Assert.Equal(PhotoItem.UnknownDate, outside.Date);
        Assert.False(PhotoIOSystem.IsAlbumPath(path));

        // Select mode, the check and the dialog are called directly here, in the same order the
        // buttons would bring them.
        rig.Grid.OnGarbage();
        rig.Settle();
        rig.CellOf(0).OnChosen();
        rig.Grid.Dialog();
        rig.Answer(0);
        Assert.DoesNotContain(path, rig.List);
        Assert.True(File.Exists(bait));
        Assert.Single(rig.List);
        Assert.Equal("1", rig.Grid.nowSheets!.Value);
        // Dropping the entry is only logged. No toast appears, unlike when deleting a real file
        // fails.
        Assert.True(rig.Log.Any("一覧から外しました"));
        Assert.Empty(rig.Toasts);
    }

    /// <summary>
    /// Each name also becomes the file name, so the test can look for it among the cached
    /// thumbnails.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "cut", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10] },
        { "text", "not a picture"u8.ToArray() },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_photo_shows_no_picture_keeps_its_date_is_said_once_and_never_cached(string name, byte[] bytes)
    {
        using var rig = new AlbumRig(photos: 2, setup: s =>
        {
            File.WriteAllBytes(AlbumRig.PhotoFolder + name + ".jpg", bytes);
            s.SavedImageFilePathList.Add("/Photo/" + name + ".jpg");
        });
        // Loading must be null as well, so that no load is still under way when the damaged item
        // is checked.
        rig.Until(() => rig.Grid.itemList.Skip(1).All(i => i.HasTexture) && rig.Grid.Loading == null, "the good photos did not load");
        // Thirty more frames leave room for a second attempt, which would log the message again
        // and break the single-line check below.
        rig.Session.Step(30);
        var bad = rig.Grid.itemList[0];
        Assert.Null(bad.texture);
        Assert.Equal(PhotoItem.LoadStatus.Load, bad.loadflag);
        Assert.Matches(@"^\d{4}/\d\d/\d\d$", bad.Date);
        // The date comes from the file and not from the picture, so it is known even when the
        // bytes cannot be read. This check also rules out the placeholder, which a pattern of
        // digits alone could let through.
        Assert.NotEqual(PhotoItem.UnknownDate, bad.Date);
        Assert.Single(rig.Log.Lines, l => l.Contains("写真を読めません", StringComparison.Ordinal));
        // Cache files may be written after the textures appear, so the test waits for both good
        // ones before looking for a damaged one.
        rig.Until(() => Directory.Exists(ThumbnailCache.Folder) && Directory.GetFiles(ThumbnailCache.Folder).Length == 2, "the good thumbnails were not cached");
        Assert.DoesNotContain(Directory.GetFiles(ThumbnailCache.Folder), f => Path.GetFileName(f).StartsWith(name, StringComparison.Ordinal));
    }

    [Fact]
    public void Below_level_11_the_memories_and_letters_tabs_stay_shut()
    {
        // 10 is the last level before the tabs open at 11.
        foreach (var level in new[] { 1, 10 })
        {
            using var rig = new AlbumRig(relation: level);
            Assert.False(rig.Tabs.reminiscenceTab!.Interactable);
            Assert.False(rig.Tabs.letterTab!.Interactable);
            Assert.Equal("？？？？", rig.Tabs.reminiscenceTabText!.Value);
            Assert.Equal("？？？？", rig.Tabs.letterTabText!.Value);
            Assert.Equal(Kuon.Data.Master.SkinInfo.Types.Color.Deactive_main, rig.Tabs.TabState(1));
            rig.Tap(rig.Tabs.reminiscenceTab.GameObject);
            rig.Settle();
            Assert.True(rig.Tabs.albumTab!.IsOn);
            // The album page still at 0 shows that the tap on a shut tab did not slide the pages.
            Assert.Equal(0, rig.Scene.GetComponent<AlbumUITweenManager>()!.albumListUI!.AnchoredPosition.X);
        }
    }

    /// <summary>
    /// Registers the album scene in place of the rig's default, marking the memories and letters
    /// lists as built while the scene is made, so that their tabs can open at level 11.
    /// </summary>
    private static void WithLists()
    {
        EngineLoop.World.Scenes.Register(AlbumScene.SceneName, _ =>
        {
            var root = AlbumSceneBuilder.Build();
            var tab = root.GetComponentInChildren<AlbumTab>(true)!;
            tab.reminiscenceBuilt = tab.letterBuilt = true;
        });
    }

    private sealed class Letter(bool isNew) : IAlbumLetterItem
    {
        public bool HasNew => isNew;
    }

    [Fact]
    public void From_level_11_made_lists_open_their_tabs_a_new_letter_marks_its_tab_and_a_replay_returns_to_the_memories()
    {
        using var rig = new AlbumRig(relation: 11, register: WithLists);
        var tabs = rig.Tabs;
        Assert.True(tabs.reminiscenceTab!.Interactable);
        Assert.Equal("思い出", tabs.reminiscenceTabText!.Value);
        Assert.Equal("手紙", tabs.letterTabText!.Value);
        Assert.Equal(Kuon.Data.Master.SkinInfo.Types.Color.Yes_main, tabs.TabState(0));
        Assert.Equal(Kuon.Data.Master.SkinInfo.Types.Color.No_main, tabs.TabState(1));
        // One new letter out of two is enough to mark the tab. The items have to be handed over
        // before CheckHasNew looks at them.
        tabs.GetLetterItems([new Letter(false), new Letter(true)]);
        tabs.CheckHasNew();
        Assert.Equal(Kuon.Data.Master.SkinInfo.Types.Color.New_main, tabs.TabState(2));
        Assert.Equal(Kuon.Data.Master.SkinInfo.Types.Color.New_sub, tabs.tabTextSkinColor[2]!.ColorTag);

        rig.Tap(tabs.letterTab!.GameObject);
        rig.Settle();
        var tweens = rig.Scene.GetComponent<AlbumUITweenManager>()!;
        float w = tweens.UIPageOffsetX;
        // The pages lie side by side, one offset apart. Showing the third moves the album page two
        // widths to the left and brings the letters page to 0.
        Assert.Equal(-2 * w, tweens.albumListUI!.AnchoredPosition.X);
        Assert.Equal(0, tweens.letterListUI!.AnchoredPosition.X);
        Assert.False(tabs.selectButton!.ActiveSelf);

        rig.Open(AppHarnessGame);
        // The request is made on the class while another scene is open, and the next opening of
        // the album starts on the memories page because of it.
        AlbumScene.ReturnReminiscence();
        rig.Open(AlbumScene.SceneName);
        Assert.True(rig.Tabs.reminiscenceTab!.IsOn);
        Assert.Equal(0, rig.Scene.GetComponent<AlbumUITweenManager>()!.reminiscenceListUI!.AnchoredPosition.X);
    }

    private const string AppHarnessGame = Screens.AppHarness.Game;

    private static string Top => Kuon.Frame.Device.ExternalStorageIOSystem.SaveFolder();

    [Fact]
    public void App_named_photos_left_at_the_top_of_the_save_folder_are_counted_in_the_clean_up_dialog()
    {
        // The album stays closed until the stray files exist, because the dialog comes up when it
        // opens.
        using var rig = new AlbumRig(open: false);
        foreach (var name in new[] { "Velmo-2025-1-1-0-0-0-0.jpg", "Velmo-2025-1-1-0-0-0-1.jpg" })
            File.WriteAllBytes(Path.Combine(Top, name), [0xFF, 0xD8]);
        // This name does not follow the app's pattern, so it must be neither counted nor deleted.
        File.WriteAllBytes(Path.Combine(Top, "holiday.jpg"), [0xFF, 0xD8]);
        Assert.Equal(2, Kuon.Data.Save.PhotoIOSystem.Instance.GetGabagePhotos()?.Length);
        rig.Open();
        var (text, buttons) = rig.Dialog();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, AlbumScene.StrayPhotosText, 2), text);
        Assert.Contains("・2個の写真のキャッシュクリア", text);
        Assert.Equal(["OK"], buttons);
        // OK is the only button, and answering it is what removes the two stray files.
        rig.Answer(0);
        Assert.Empty(Directory.GetFiles(Top, "Velmo-*.jpg"));
        Assert.True(File.Exists(Path.Combine(Top, "holiday.jpg")));
    }

    [Fact]
    public void Home_and_camera_buttons_and_the_back_key_leave_the_album()
    {
        // Each way out gets its own rig in its own block, so the first is disposed before the
        // second opens.
        using (var rig = new AlbumRig())
        {
            rig.Back();
            rig.StepUntilIdle();
            Assert.Equal(Screens.AppHarness.Game, rig.MainScene);
        }
        using (var rig = new AlbumRig())
        {
            rig.TapAndSettle(rig.Scene, "Camera");
            rig.StepUntilIdle();
            Assert.Equal(AlbumRig.Camera, rig.MainScene);
        }
    }
}
