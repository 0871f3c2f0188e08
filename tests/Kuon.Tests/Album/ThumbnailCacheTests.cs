/*
 * Checks that the album keeps its thumbnails on disk in the user cache folder and limits how many
 * it holds in memory. The tests drive the album screen through an AlbumRig with a given number of
 * photos, then compare the cache folder or the grid's items with what should be there. Loading and
 * writing go on over several frames, so they wait with Until or UntilFirstLoads before they look.
 * ThumbnailCache.WriteFile is static and shared, so the test that replaces it puts it back.
 */
using Kuon.Album;
using Kuon.Data.Save;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Album;

public class ThumbnailCacheTests
{
    [Fact]
    public void Thumbnails_are_kept_in_the_user_cache_folder_and_read_back_on_the_next_visit()
    {
        using var rig = new AlbumRig(photos: 5);
        rig.UntilFirstLoads();
        var folder = ThumbnailCache.Folder;
        Assert.StartsWith(DesktopEnvironment.Current.CacheFolder, folder);
        Assert.False(folder.StartsWith(SaveSystem.SaveDataPath, StringComparison.Ordinal));
        rig.Until(() => Directory.Exists(folder) && Directory.GetFiles(folder).Length == 5, "the thumbnails were not kept");
        // nothing of it in the save folder, which a transfer or a wipe sees
        Assert.Equal(5, Directory.GetFiles(SaveSystem.SaveDataPath, "*.jpg", SearchOption.AllDirectories).Length);

        // a photo changed since: its old entry is not used, the new picture shows
        var changed = rig.List[0];
        var px = new Kuon.Engine.Core.Color32[64 * 64];
        Array.Fill(px, new Kuon.Engine.Core.Color32(10, 250, 10, 255));
        File.WriteAllBytes(SaveSystem.SaveDataPath + changed, Kuon.Engine.Content.ImageCodec.EncodeJpeg(64, 64, px));
        // The write time is set a minute ahead so that it differs from the first picture's, which
        // may have been written only moments ago.
        File.SetLastWriteTimeUtc(SaveSystem.SaveDataPath + changed, DateTime.UtcNow.AddMinutes(1));
        // Leaving for the game screen and coming back makes a second visit, which has to load its
        // thumbnails anew.
        rig.Open(Screens.AppHarness.Game);
        rig.Open(AlbumScene.SceneName);
        rig.UntilFirstLoads();
        var item = rig.Grid.GetItem(changed)!;
        // JPEG is lossy, so the green of 250 is accepted from 240 to 255.
        Assert.InRange(item.texture!.GetPixel(128, 128).G, 240, 255);
        // the stale entry went with the visit's tidying
        rig.Until(() => Directory.GetFiles(folder).Length == 5, "the stale entry was kept");
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_skipped_and_the_thumbnail_shown_all_the_same()
    {
        using var rig = new AlbumRig(photos: 3, open: false);
        var write = ThumbnailCache.WriteFile;
        ThumbnailCache.WriteFile = (_, _) => throw new IOException("No space left on device");
        try
        {
            rig.Open();
            rig.UntilFirstLoads();
            Assert.All(rig.Grid.itemList, i => Assert.True(i.HasTexture));
            rig.Until(() => rig.Log.Any("サムネイルを保存できません"), "the failure was not said");
            // Ten more frames leave time for a second message; with three photos failing, still
            // only one line may be logged.
            rig.Session.Step(10);
            Assert.Single(rig.Log.Lines, l => l.Contains("サムネイルを保存できません", StringComparison.Ordinal));
            Assert.False(Directory.Exists(ThumbnailCache.Folder) && Directory.GetFiles(ThumbnailCache.Folder).Length > 0);
        }
        finally { ThumbnailCache.WriteFile = write; }
    }

    [Fact]
    public void A_deleted_photo_takes_its_thumbnail_with_it()
    {
        using var rig = new AlbumRig(photos: 2);
        rig.UntilFirstLoads();
        var folder = ThumbnailCache.Folder;
        rig.Until(() => Directory.Exists(folder) && Directory.GetFiles(folder).Length == 2, "the thumbnails were not kept");
        rig.TapAndSettle(rig.Scene, "SelectButton");
        rig.Tap(rig.CellOf(0).GameObject);
        rig.Settle();
        rig.TapAndSettle(rig.Scene, "DeleteButton");
        rig.Answer(0);
        // Nothing is awaited here, so the file has to be gone by the time Answer returns.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void Scrolling_through_a_long_album_holds_at_most_120_thumbnails_the_farthest_freed_first_and_leaving_frees_them_all()
    {
        using var rig = new AlbumRig(photos: 240);
        rig.UntilFirstLoads();
        float pitch = rig.Grid.RowPitch;
        // 240 photos at three to a row make rows 0 to 79. The jumps reach the very end and then
        // come back up, so the last rows end up farthest from the view.
        foreach (var row in new[] { 0, 30, 79, 40, 10 })
        {
            rig.ScrollTo(row * pitch);
            rig.Until(() => rig.Grid.Loading == null && !rig.Grid.IsMoving && rig.Grid.Nearest() == null, "the rows around did not load");
            Assert.InRange(rig.Grid.HeldTextures, 1, LineUp.MaxTextures);
            // the rows in view all have their pictures
            Assert.All(rig.Cells, c => Assert.True(c.Item!.HasTexture, "row " + c.Item.index / 3 + " bare at " + row));
        }
        // back at row 10, the far end of the album gave its pictures up first
        Assert.All(rig.Grid.itemList.Skip(79 * 3), i => Assert.False(i.HasTexture));
        // The textures are gathered into a list before leaving, since a lazy query would only run
        // after the screen had closed.
        var textures = rig.Grid.itemList.Where(i => i.texture != null).Select(i => i.texture!).ToList();
        rig.Open(Screens.AppHarness.Game);
        Assert.All(textures, t => Assert.True(t.IsDestroyed));
    }
}
