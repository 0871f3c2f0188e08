/*
 * Tests the fashion and user grids of the favourites page: their cells and counters, the footer in
 * load and save mode, deletion and the bonus badges. FavoriteRig opens the page on a prepared
 * save, ShowTab picks the grid, and Walk scrolls through it to collect what its cells show.
 * Selections go through OnSelect or a cell's own toggle, after which the footer buttons and the
 * save are read. A save made in the setup must be complete before the closet opens.
 */
using System.Numerics;
using Kuon.Closet;
using Kuon.Closet.Favorites;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Tab = Kuon.Closet.ClosetFavoritePage.FavoriteTab;

namespace Kuon.Tests.Closet.Favorites;

/// <summary>The two grids: held slots and the add cell, the counter, the saved-outfit footer, deleting, the badges.</summary>
public sealed class FavoriteListTests
{
    private static void Scroll(ClosetFavoriteVerticalScroll grid, float y)
    {
        // Moving the content alone is not enough here: Relayout assigns the cells for the new
        // position.
        grid.RectTransform!.AnchoredPosition = new Vector2(0, y);
        grid.Relayout();
    }

    /// <summary>Every slot a cell shows, and whether an add cell showed, scrolling the whole grid through.</summary>
    private static (List<int> Slots, int AddCells) Walk(FavoriteRig rig, ClosetFavoriteVerticalScroll grid)
    {
        // The steps are half of the 262 allowed for each row, so a slot is met at several
        // positions and the set keeps it once.
        var slots = new SortedSet<int>();
        // A flag rather than a count: it stays 1 however often the add cell is met.
        int adds = 0;
        for (float y = 0; y <= grid.Count * 262 + 300; y += 131)
        {
            Scroll(grid, y);
            rig.Session.Step();
            foreach (var c in grid.Cells().Where(c => c.GameObject.ActiveSelf))
                if (c.No >= 0) slots.Add(c.No);
                else if (c.IsAddCell) adds = 1;
        }
        Scroll(grid, 0);
        return (slots.ToList(), adds);
    }

    /// <summary>
    /// Three cells fit in a row, and the add cell takes a place too. Eight held and one add cell
    /// make 9 cells in 3 rows; 25 held without one need 9 rows; 10 held and one add cell make 11
    /// cells in 4 rows.
    /// </summary>
    [Theory]
    [InlineData(Tab.Fashion, 0, 8, 3)]     // the five of the first closet visit and three of new data
    [InlineData(Tab.Fashion, 17, 25, 9)]   // held = the maximum: no add cell
    [InlineData(Tab.User, 0, 10, 4)]        // three bought in new data, five of the base, the diet's and the timer's
    public void Held_slots_come_first_then_one_add_cell_while_fewer_than_the_maximum(Tab tab, int extra, int held, int rows)
    {
        using var rig = new FavoriteRig(s => { for (int i = 0; i < extra; i++) s.CharacterData.AddEmptyCordinateData(); });
        rig.ShowTab(tab);
        ClosetFavoriteVerticalScroll grid = tab == Tab.User ? rig.User : rig.Fashion;
        Assert.Equal(held, grid.Held);
        Assert.Equal(rows, grid.Count);
        Assert.Equal(held.ToString(), grid.countText!.Value);
        Assert.Equal("/" + grid.Max, grid.maxCountText!.Value);
        var (slots, adds) = Walk(rig, grid);
        Assert.Equal(Enumerable.Range(0, held), slots);
        Assert.Equal(held < grid.Max ? 1 : 0, adds);
    }

    [Fact]
    public void The_user_grid_at_its_maximum_has_no_add_cell()
    {
        // Far more than the grid can use, so Held must stop at Max.
        using var rig = new FavoriteRig(s => s.ItemData.AddItem(ItemInfo.Item.ID.FavoriteEx, 1000));
        Assert.Equal(rig.User.Max, rig.User.Held);
        Assert.Equal(0, Walk(rig, rig.User).AddCells);
    }

    [Fact]
    public void The_saved_outfit_footer_offers_loading_or_in_save_mode_saving()
    {
        var made = new DateTime(2026, 4, 1, 10, 0, 0);
        void Setup(SaveData s)
        {
            s.CharacterData.CoordinateList[1] = FavoriteRig.Kept("春", made, 11000, 12000, 13000);
            s.CharacterData.SelfishClosetAdded = true;
        }
        using (var rig = new FavoriteRig(Setup))
        {
            rig.ShowTab(Tab.Fashion);
            var f = rig.Fashion;
            // -1 stands for no held slot. The load button stays visible but cannot be pressed.
            f.OnSelect(-1);
            Assert.False(f.loadButton!.Interactable);
            Assert.True(f.loadButton.GameObject.ActiveSelf);
            Assert.False(f.registButton!.GameObject.ActiveSelf);
            f.OnSelect(0);                          // empty
            Assert.False(f.loadButton.Interactable);
            Assert.False(f.deleteButton!.GameObject.ActiveSelf);
            f.OnSelect(1);                          // every garment owned
            Assert.True(f.loadButton.Interactable);
            Assert.True(f.deleteButton.GameObject.ActiveSelf);
            Assert.True(f.descriptionButton!.GameObject.ActiveSelf);
            // Slot 1 uses only garments that are owned, so the notice about missing ones stays
            // hidden.
            Assert.False(rig.NotPossessed.IsShown);
        }
        using (var rig = new FavoriteRig(s =>
        {
            Setup(s);
            var ctx = DataBase.Instance!.SceneContext;
            // Both flags and the outfit to be saved are set during the setup, before the closet
            // opens. The page then comes up by itself on the fashion tab, so the rig is told not
            // to open it.
            ctx.FashionShowToCloset = ctx.SaveClosetFashion = true;
            ctx.coordinatedata = FavoriteRig.Kept("", made, 11010);
        }, showPage: false))
        {
            rig.Session.Step(30);
            Assert.Equal(Tab.Fashion, rig.Page.NowTab);
            var f = rig.Fashion;
            Assert.True(f.GameObject.ActiveInHierarchy);
            f.OnSelect(-1);
            Assert.True(f.registButton!.GameObject.ActiveSelf);
            Assert.False(f.registButton.Interactable);
            Assert.Equal("保存", f.registText!.Value);
            Assert.False(f.loadButton!.GameObject.ActiveSelf);
            f.OnSelect(0);
            Assert.True(f.registButton.Interactable);
            Assert.Equal("保存", f.registText.Value);
            f.OnSelect(1);
            // The label follows the content of the chosen slot: an empty one is saved to, a filled
            // one is overwritten.
            Assert.Equal("上書き保存", f.registText.Value);
            Assert.True(f.deleteButton!.GameObject.ActiveSelf);
            Assert.True(f.descriptionButton!.GameObject.ActiveSelf);
            // In save mode the tabs are all masked.
            Assert.All(rig.Page.tabs, t => Assert.True(t!.mask!.ActiveSelf));
        }
    }

    [Fact]
    public void Deleting_a_kept_outfit_keeps_its_slot_and_shows_the_empty_picture()
    {
        using var rig = new FavoriteRig(s => s.CharacterData.CoordinateList[2] = FavoriteRig.Kept("夏", new DateTime(2026, 7, 1), 11000, 12000, 13000));
        rig.ShowTab(Tab.Fashion);
        int held = rig.Fashion.Held;
        // Selects through the cell's toggle as a user would, so the link from the cell to SelectNo
        // is tested too.
        rig.Fashion.CellOf(2)!.toggle!.IsOn = true;
        Assert.Equal(2, rig.Fashion.SelectNo);
        rig.Page.OnDeleteFashion();
        Assert.Equal(ClosetFavoritePage.deleteText, rig.Closet.Dialog().Text);
        rig.Closet.Answer(0);
        Assert.Equal(held, rig.Fashion.Held);
        // Deletion empties the entry in place. Removing it from the list would shift the later
        // slots and lower the held count.
        Assert.True(rig.Save.CharacterData.CoordinateList[2].IsEmpty);
        Assert.Same(rig.Icons.defaultIconFashion, rig.Fashion.CellOf(2)!.Picture);
        Assert.False(rig.Fashion.deleteButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Badges_show_the_sums_hide_zero_and_the_toggle_scales_them()
    {
        using var rig = new FavoriteRig(s =>
        {
            ClosetRig.Hold(s, Kind.Clothes, 11070, 12035);
            // coin 3, sync 3 + 3, experience 3; a garment the catalogue lacks counts nothing
            s.CharacterData.SaveFavorite([11070, 12035, 13000, 999999], [0xFFu, 0xFFu, 0xFFu, 0xFFu], 20000, default, default, 0, "");
            s.CharacterData.SaveFavorite([11000, 12000, 13000], [0xFFu, 0xFFu, 0xFFu], 20000, default, default, 1, "");
        });
        var cell = rig.User.CellOf(0)!;
        Assert.Equal("+3%", cell.bonus[0]!.Value);
        // The sync of both garments adds up, 3 + 3 = 6. The unknown id 999999 neither adds to the
        // sum nor breaks it.
        Assert.Equal("+6%", cell.bonus[1]!.Value);
        Assert.Equal("+3%", cell.bonus[2]!.Value);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(cell.BonusShown(i)));
        // This outfit sums to zero, so its badges are hidden even while the toggle is on.
        var plain = rig.User.CellOf(1)!;
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(plain.BonusShown(i)));
        rig.User.toggle!.IsOn = false;
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(cell.BonusShown(i)));
        Assert.True(cell.bonus[0]!.Transform.Parent!.GameObject.ActiveSelf);   // hidden by scale: the layout stays
        // The toggle writes the setting to the save at once, with no save call in between.
        Assert.False(rig.Save.ProductData.ActiveFavClosetInfo);
        rig.User.toggle.IsOn = true;
        Assert.True(cell.BonusShown(1));
    }
}
