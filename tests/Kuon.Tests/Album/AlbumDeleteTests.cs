/*
 * Walks photo deletion in the album from select mode through the confirmation dialog to its
 * outcome, and compares the grid, the saved list, the files on disk and the count label
 * afterwards. Each test opens its own AlbumRig, waits for the first thumbnails, enters select mode
 * with the select button, taps cells to check them and answers the dialog by button index. The
 * outcomes covered are a confirmed delete, a refusal and a file that cannot be deleted.
 */
using Kuon.Album;
using Kuon.Data.Save;

namespace Kuon.Tests.Album;

public class AlbumDeleteTests
{
    [Fact]
    public void Three_checked_photos_go_with_their_files_and_entries_and_the_count_drops_by_three()
    {
        using var rig = new AlbumRig(photos: 8);
        rig.UntilFirstLoads();
        rig.TapAndSettle(rig.Scene, "SelectButton");
        Assert.True(rig.Grid.IsDeleteMode);
        Assert.All(rig.Cells, c => Assert.True(c.checkBox!.ActiveSelf));
        Assert.False(rig.Grid.deleteButton!.ActiveSelf);
        // The paths are noted before anything is deleted, because the indices of the remaining
        // items shift once the cells go.
        var chosen = new[] { 0, 2, 5 }.Select(i => rig.Grid.itemList[i].relativePath).ToList();
        foreach (var i in new[] { 0, 2, 5 }) { rig.Tap(rig.CellOf(i).GameObject); rig.Settle(); }
        Assert.True(rig.Grid.deleteButton.ActiveSelf);
        rig.TapAndSettle(rig.Scene, "DeleteButton");
        var (text, buttons) = rig.Dialog();
        Assert.Equal("選択された写真を削除します\n本当によろしいですか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        // The answer is an index into the dialog's buttons: 0 is はい, 1 is いいえ.
        rig.Answer(0);
        foreach (var path in chosen)
        {
            Assert.DoesNotContain(path, rig.List);
            Assert.False(File.Exists(SaveSystem.SaveDataPath + path));
            Assert.Null(rig.Grid.GetItem(path));
        }
        Assert.Equal(5, rig.Grid.itemList.Count);
        Assert.Equal("5", rig.Grid.nowSheets!.Value);
        Assert.False(rig.Grid.IsDeleteMode);
        Assert.False(rig.Grid.deleteButton.ActiveSelf);
        Assert.Equal(5, rig.Cells.Count());
        // the saved list too
        Assert.Equal(5, SaveSystem.Instance!.SaveData!.SavedImageFilePathList.Count);
    }

    [Fact]
    public void Cancelling_clears_every_selection_frame_and_no_answer_deletes_nothing()
    {
        using var rig = new AlbumRig(photos: 4);
        rig.UntilFirstLoads();
        rig.TapAndSettle(rig.Scene, "SelectButton");
        rig.Tap(rig.CellOf(1).GameObject);
        rig.Settle();
        rig.TapAndSettle(rig.Scene, "DeleteButton");
        rig.Answer(1);
        Assert.Equal(4, rig.List.Count);
        // Refusing the dialog does not end select mode; the cancel button has to be tapped before
        // the frames go and taps open photos again.
        rig.TapAndSettle(rig.Scene, "CancelButton");
        Assert.All(rig.Cells, c => Assert.False(c.checkBox!.ActiveSelf));
        Assert.True(rig.Grid.garbage!.ActiveSelf);
        Assert.False(rig.Grid.cancelButton!.ActiveSelf);
        Assert.False(rig.Grid.deleteButton!.ActiveSelf);
        // a tap opens the photo again instead of checking it
        rig.Tap(rig.CellOf(1).GameObject);
        rig.Settle();
        Assert.True(rig.Detail.isOpen);
    }

    [Fact]
    public void A_failed_delete_says_so_takes_the_cell_out_and_keeps_the_entry_for_next_time()
    {
        using var rig = new AlbumRig(photos: 3);
        rig.UntilFirstLoads();
        // The delegate is static, so the old one is kept and put back in the finally block;
        // otherwise deletes in later tests would throw as well.
        var delete = PhotoIOSystem.DeleteFile;
        PhotoIOSystem.DeleteFile = _ => throw new IOException("Input/output error");
        try
        {
            rig.TapAndSettle(rig.Scene, "SelectButton");
            var path = rig.Grid.itemList[1].relativePath;
            rig.Tap(rig.CellOf(1).GameObject);
            rig.Settle();
            rig.TapAndSettle(rig.Scene, "DeleteButton");
            rig.Answer(0);
            Assert.Equal(("写真の削除に失敗しました", ""), Assert.Single(rig.Toasts));
            Assert.Null(rig.Grid.GetItem(path));
            Assert.Contains(path, rig.List);
            Assert.True(File.Exists(SaveSystem.SaveDataPath + path));
            // The label follows the saved list and not the cells: one of the 3 cells is gone, but
            // its entry stays, so it still reads 3.
            Assert.Equal("3", rig.Grid.nowSheets!.Value);
        }
        finally { PhotoIOSystem.DeleteFile = delete; }
        // Reopening builds the grid from the saved list again, so the photo that could not be
        // deleted comes back as one of 3 items.
        rig.Open(Screens.AppHarness.Game);
        rig.Open(AlbumScene.SceneName);
        Assert.Equal(3, rig.Grid.itemList.Count);
    }
}
