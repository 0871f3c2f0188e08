/*
 * Drives the album's photo detail view through simulated touches and checks opening, swiping,
 * closing and deleting. The rig tests build an AlbumRig with a number of photos, wait for the
 * first loads, open a cell, mostly through OpenAt, and wait for movement and loading to end before
 * they compare. The photo list runs from oldest to newest while the grid shows the newest first,
 * so cell i stands for List[Count - 1 - i]. Of the three view slots, 0 holds the newer neighbour,
 * 1 the shown photo and 2 the older one.
 */
using System.Numerics;
using Kuon.Album;
using Kuon.Data.Save;
using Kuon.TestSupport;

namespace Kuon.Tests.Album;

public class DetailViewTests
{
    private static void OpenAt(AlbumRig rig, int index)
    {
        rig.Tap(rig.CellOf(index).GameObject);
        // Centre texture and zoom come first, then the neighbours: a swipe made earlier would meet
        // a view that still moves or loads. A photo that yields no texture never satisfies this
        // wait.
        rig.Until(() => rig.Detail.detailViewItem[1]!.CheckTexture && !rig.Scene.GetComponent<AlbumUITweenManager>()!.IsAnimating, "the photo did not open");
        rig.Until(() => !rig.Detail.detailViewItem.Any(d => d!.IsReading), "the neighbours did not load");
    }

    /// <summary>Drags the swipe area by a share of the photo's width and lets go.</summary>
    private static void Swipe(AlbumRig rig, float share)
    {
        var area = AlbumRig.Find(rig.Detail.GameObject, "SwipeArea");
        // 720 is the photo's width in canvas units and the scale turns it into screen distance, so
        // a share of -0.1 drags 72 units to the left.
        float scale = rig.Scene.GetComponent<Kuon.Engine.UI.Canvas>()!.Scale;
        var from = Fingers.Center(area);
        Fingers.Drag(rig.Session, from, from + new Vector2(share * 720 * scale, 0), frames: 8);
    }

    /// <summary>
    /// A release can start both a slide and the loading of a new neighbour, so both must be over
    /// before names, textures and positions are compared.
    /// </summary>
    private static void Settle(AlbumRig rig) => rig.Until(() => rig.Detail.shift == DetailView.Shift.None && !rig.Detail.detailViewItem.Any(d => d!.IsReading), "the content did not settle");

    [Fact]
    public void The_newest_photo_has_no_newer_neighbour_so_a_pull_right_snaps_back()
    {
        using var rig = new AlbumRig(photos: 5);
        rig.UntilFirstLoads();
        OpenAt(rig, 0);
        var view = rig.Detail;
        Assert.Equal(rig.List[^1], view.relativePath);
        Assert.False(view.detailViewItem[0]!.CheckTexture);
        Assert.True(view.detailViewItem[2]!.CheckTexture);
        Assert.Equal(rig.List[^2], view.rightFileName);
        Assert.False(rig.Scene.IsOpen);
        // A share of 0.2 is well past the 8 % limit, so it is the missing newer neighbour that
        // makes the content return to 0.
        Swipe(rig, 0.2f);
        Settle(rig);
        Assert.Equal(rig.List[^1], view.relativePath);
        Assert.Equal(0, view.contentTransform!.AnchoredPosition.X);
    }

    public static TheoryData<float, int> Releases => new()
    {
        { -0.1f, 1 },   // past 8 %: the older photo
        { -0.05f, 0 },  // within: springs back
        { 0.05f, 0 },
    };

    [Theory, MemberData(nameof(Releases))]
    public void A_release_past_8_percent_of_the_width_turns_to_the_neighbour_and_the_date_follows(float share, int turned)
    {
        using var rig = new AlbumRig(photos: 5);
        rig.UntilFirstLoads();
        OpenAt(rig, 1);
        var view = rig.Detail;
        Swipe(rig, share);
        Settle(rig);
        // Cell 1 of 5 photos is List[3]. One turn gives List[2], the next older photo; no turn
        // stays at List[3].
        var shown = rig.List[rig.List.Count - 2 - turned];
        Assert.Equal(shown, view.relativePath);
        Assert.Equal(DetailView.DatePrefix + LoadPhoto.PhotoDate(shown), view.dateText!.Value);
        Assert.Equal(0, view.contentTransform!.AnchoredPosition.X);
        // the pictures sit in album order around the shown one
        int a = DetailView.ListCheck(shown);
        // ListCheck gives the place in the oldest-first list, so the left name is one place up and
        // the right name one down. Here a is 2 or 3 of 0 to 4, so both neighbours exist.
        Assert.Equal(rig.List[a + 1], view.leftFileName);
        Assert.Equal(rig.List[a - 1], view.rightFileName);
        var centre = view.detailViewItem[1]!.Texture!;
        // Correct names could still stand over wrong pictures, so a centre pixel must match the
        // colour made for photo a, within 4 steps of green.
        Assert.InRange(centre.GetPixel(32, 32).G, AlbumRig.ColourOf(a).G - 4, AlbumRig.ColourOf(a).G + 4);
    }

    [Fact]
    public void Turning_twice_to_the_oldest_leaves_its_older_side_empty_and_closing_scrolls_to_its_row()
    {
        using var rig = new AlbumRig(photos: 30);
        rig.UntilFirstLoads();
        // Cell 27 lies far below the first rows and must be scrolled into view before it can be
        // tapped. It is List[2], so two turns lead through List[1] to List[0], which is cell 29.
        rig.Grid.AdjustScrollRect(rig.Grid.itemList[27]);
        rig.Settle();
        OpenAt(rig, 27);
        Swipe(rig, -0.2f);
        Settle(rig);
        Swipe(rig, -0.2f);
        Settle(rig);
        var view = rig.Detail;
        Assert.Equal(rig.List[0], view.relativePath);
        Assert.False(view.detailViewItem[2]!.CheckTexture);
        Assert.Equal(rig.Grid.itemList[29], view.item);
        rig.Grid.scrollRect!.VerticalNormalizedPosition = 1; // the grid scrolled back up meanwhile
        rig.TapAndSettle(view, "Close");
        Assert.False(view.isOpen);
        // Cell 29 stands in the last of 10 rows, so closing has to move the grid from 1, the top,
        // to 0, the bottom.
        Assert.Equal(0, rig.Grid.scrollRect.VerticalNormalizedPosition, 3);
        Assert.Contains(rig.Cells, c => c.Item == rig.Grid.itemList[29]);
        rig.Until(() => !rig.Scene.GetComponent<AlbumUITweenManager>()!.IsAnimating, "the zoom did not end");
        Assert.All(view.detailViewItem, d => Assert.False(d!.CheckTexture));
        Assert.True(rig.Scene.IsOpen);
    }

    /// <summary>
    /// With three cells to a row, the expected value is 1 - row / (rows - 1), rows rounded up.
    /// Index 3 of 8 is row 1 of 3, hence 0.5; one row or none gives 1, which avoids a division by
    /// zero.
    /// </summary>
    public static TheoryData<int, int, float> Rows => new()
    {
        { 6, 9, 0 },     // 3 rows: the last
        { 3, 9, 0.5f },
        { 3, 8, 0.5f },  // 3 rows though 8 ÷ 3 gives 2
        { 7, 8, 0 },
        { 0, 1, 1 },     // one row
        { 2, 3, 1 },
        { 0, 0, 1 },
    };

    [Theory, MemberData(nameof(Rows))]
    public void The_scroll_position_of_a_cell_counts_every_row_even_a_part_filled_last_one(int index, int count, float position) =>
        Assert.Equal(position, LineUp.ScrollPosition(index, count), 4);

    [Fact]
    public void A_path_missing_from_the_list_gets_no_neighbours()
    {
        using var rig = new AlbumRig(photos: 3);
        rig.UntilFirstLoads();
        // Enable is called directly because no cell leads to a path outside the list. The names
        // become empty strings while the slot paths are null.
        rig.Detail.Enable("/Photo/not-listed.jpg", null);
        rig.Session.Step(3);
        Assert.Equal("", rig.Detail.leftFileName);
        Assert.Equal("", rig.Detail.rightFileName);
        Assert.Null(rig.Detail.detailViewItem[0]!.Path);
        Assert.Null(rig.Detail.detailViewItem[2]!.Path);
    }

    [Fact]
    public void Deleting_the_shown_photo_hides_the_view_without_a_zoom_and_the_count_drops()
    {
        using var rig = new AlbumRig(photos: 4);
        rig.UntilFirstLoads();
        OpenAt(rig, 1);
        var path = rig.Detail.relativePath!;
        rig.TapAndSettle(rig.Detail, "Delete");
        var (text, buttons) = rig.Dialog();
        Assert.Equal("この写真を削除します\n本当によろしいですか？", text);
        Assert.Equal(["はい", "いいえ"], buttons);
        rig.Answer(0);
        Assert.False(rig.Detail.isOpen);
        Assert.False(rig.Detail.GameObject.ActiveSelf);
        Assert.False(rig.Scene.GetComponent<AlbumUITweenManager>()!.IsAnimating);
        Assert.DoesNotContain(path, rig.List);
        // List entries begin with a slash and are relative to the save folder, so plain joining
        // gives the file's path.
        Assert.False(File.Exists(SaveSystem.SaveDataPath + path));
        Assert.Equal("3", rig.Grid.nowSheets!.Value);
        Assert.Equal(3, rig.Grid.itemList.Count);
    }

    [Fact]
    public void A_damaged_photo_opens_empty_and_can_be_deleted()
    {
        using var rig = new AlbumRig(photos: 2, setup: s =>
        {
            // A file of zero bytes cannot be decoded. Appended last, it counts as the newest photo
            // and lands in cell 0.
            File.WriteAllBytes(AlbumRig.PhotoFolder + "bad.jpg", []);
            s.SavedImageFilePathList.Add("/Photo/bad.jpg");
        });
        rig.UntilFirstLoads();
        rig.Tap(rig.CellOf(0).GameObject);
        // OpenAt would time out here, as it waits for a centre texture that never comes; the end
        // of reading and zoom is awaited instead.
        rig.Until(() => !rig.Detail.detailViewItem.Any(d => d!.IsReading) && !rig.Scene.GetComponent<AlbumUITweenManager>()!.IsAnimating, "the view did not open");
        Assert.False(rig.Detail.detailViewItem[1]!.CheckTexture);
        rig.TapAndSettle(rig.Detail, "Delete");
        rig.Answer(0);
        Assert.DoesNotContain("/Photo/bad.jpg", rig.List);
        Assert.False(File.Exists(AlbumRig.PhotoFolder + "bad.jpg"));
    }

    [Fact]
    public void One_back_key_closes_the_view_and_only_the_next_leaves_the_album()
    {
        using var rig = new AlbumRig(photos: 3);
        rig.UntilFirstLoads();
        OpenAt(rig, 0);
        rig.Back();
        rig.Settle();
        Assert.False(rig.Detail.isOpen);
        Assert.Equal(AlbumScene.SceneName, rig.MainScene);
        rig.Until(() => !rig.Scene.GetComponent<AlbumUITweenManager>()!.IsAnimating, "the zoom did not end");
        rig.Back();
        rig.StepUntilIdle();
        Assert.Equal(Screens.AppHarness.Game, rig.MainScene);
    }
}
