/*
 * Checks what the closet level page and its rows display for a given saved level, level table and
 * stock of owned items. Most tests take a CatalogueRig, put the level or holdings into its save,
 * build the parser, and only then call Init on a component whose UI fields were assigned as it was
 * added. Results are read back from texts, active flags and the gauge's anchor. The reward text is
 * also tested directly as a function of two neighbouring level rows, without any rig.
 */
using Kuon.Closet;
using Kuon.Closet.Levels;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet;

public sealed class ClosetLevelTests
{
    private static Text NewText(string name) => GameObject.CreateUI(name).AddComponent<Text>();

    /// <summary>Enough free rows of type other that the items that count reach <paramref name="owned"/> (one skin, 30000 held).</summary>
    private static ClothesInfo ClothesFor(int owned, bool excluded)
    {
        // The filler is what remains of the target after three free base items, one skin, one held
        // function and, if present, item 11340. For owned 40 with the excluded item that is 40 - 3
        // - 1 - 1 - 1 = 34 rows, and 35 without it. A change to the rig's base catalogue shifts
        // these constants.
        var extra = new List<ClothesInfo.TableParam>();
        if (excluded) extra.Add(CatalogueRig.Row(11340, CType.Clothes));
        int free = owned - 3 - 1 - 1 - (excluded ? 1 : 0);
        for (int i = 0; i < free; i++) extra.Add(CatalogueRig.Row(19500 + i, CType.other, locked: false));
        return CatalogueRig.Clothes([.. extra]);
    }

    /// <summary>
    /// Function 30000 and garment 11340 are in the owned total but do not help towards the next
    /// level. With 40 owned, 40 needed and both held, 38 count and 2 are missing; with one of them,
    /// 1 is missing. With 45 owned 43 count, and the surplus reads 0, not -3.
    /// </summary>
    [Theory]
    [InlineData(40, true, true, 40, 2)]
    [InlineData(40, false, true, 40, 1)]
    [InlineData(40, true, false, 40, 1)]
    [InlineData(45, true, true, 40, 0)]
    public void The_missing_count_adds_the_default_voice_and_the_excluded_items(int owned, bool voice, bool excluded, int need, int missing)
    {
        using var rig = new CatalogueRig(skins: CatalogueRig.Skins((20000, false)));
        // Both branches hold exactly one function, so the owned total is the same and only the
        // identity of the item can change the missing count.
        if (voice) rig.Hold(Kind.Function, 30000);
        else rig.Hold(Kind.Function, 30010);
        if (excluded) rig.Hold(Kind.Clothes, 11340);
        rig.Build(ClothesFor(owned, excluded), CatalogueRig.Levels(2, l => new ClosetInfo.TableParam { level = l, count = l == 1 ? 0 : need }));
        Assert.Equal(owned, rig.Parser.GetItemsCount());
        var level = GameObject.CreateUI("Level").AddComponent<ClosetLevel>(l => { l.levelText = NewText("L"); l.levelLastCountText = NewText("M"); });
        level.Init(rig.Parser);
        Assert.Equal("Lv.1", level.levelText!.Value);
        Assert.Equal(missing.ToString(), level.levelLastCountText!.Value);
    }

    /// <summary>
    /// The banner looks one level ahead: at 9 the next is ten, at 10 the next is the table's last,
    /// eleven. The list stays visible at 10 and 11 although the last banner is up, and goes at 12,
    /// one past the table.
    /// </summary>
    [Theory]
    [InlineData(8, "banner", true)]
    [InlineData(9, "bannerLv10", true)]
    [InlineData(10, "bannerLvMax", true)]
    [InlineData(11, "bannerLvMax", true)]
    [InlineData(12, "bannerLvMax", false)]
    public void Banners_and_the_list_follow_the_stage_of_an_eleven_level_table(int level, string shown, bool listShown)
    {
        using var rig = new CatalogueRig(setup: s => s.UserData.ClosetLevel = level);
        rig.Build(levels: CatalogueRig.Levels(11));
        var banners = new[] { "banner", "bannerLv10", "bannerSecond", "bannerLvMax" }.ToDictionary(n => n, n => GameObject.CreateUI(n));
        var list = GameObject.CreateUI("List");
        var detail = GameObject.CreateUI("Detail").AddComponent<ClosetLevelDetail>(d =>
        {
            d.banner = banners["banner"]; d.bannerLv10 = banners["bannerLv10"]; d.bannerSecond = banners["bannerSecond"]; d.bannerLvMax = banners["bannerLvMax"];
            d.hideListAtLvMax = [list];
        });
        detail.Init(rig.Parser);
        // Comparing the whole set of active banners also catches a second one left on beside the
        // expected one.
        Assert.Equal([shown], banners.Where(b => b.Value.ActiveSelf).Select(b => b.Key));
        Assert.Equal(listShown, list.ActiveSelf);
    }

    [Fact]
    public void Past_level_ten_below_the_last_the_second_banner_shows()
    {
        using var rig = new CatalogueRig(setup: s => s.UserData.ClosetLevel = 10);
        // Fourteen rows keep level 10 clear of the end: the next level is 11, so neither the level
        // ten banner nor the last one applies.
        rig.Build(levels: CatalogueRig.Levels(14));
        var second = GameObject.CreateUI("bannerSecond");
        var banner = GameObject.CreateUI("banner");
        // Two of the four banners are left unassigned, so Init has to cope with null fields.
        var detail = GameObject.CreateUI("Detail").AddComponent<ClosetLevelDetail>(d => { d.bannerSecond = second; d.banner = banner; });
        detail.Init(rig.Parser);
        Assert.True(second.ActiveSelf);
        Assert.False(banner.ActiveSelf);
    }

    // four items count (three free base items and one skin); the counts of levels 1 to 11
    private static readonly int[] Counts = [0, 8, 12, 12, 20, 24, 28, 32, 36, 40, 44];

    [Theory]
    [InlineData(1, 0.5f, "4")]   // 4 of the 8 of level 2 still missing
    [InlineData(11, 1f, "0")]    // the last level: full
    [InlineData(3, 1f, "8")]     // level 4 needs what level 3 does: the span draws full
    public void The_gauge_fills_by_the_share_owned(int level, float fill, string missing)
    {
        // Level 1 gives 4 / 8 = 0.5. At level 3 both bounds are 12, so the span is zero and the
        // fill must not come from a division, yet 12 - 4 = 8 items are still reported missing.
        using var rig = new CatalogueRig(setup: s => s.UserData.ClosetLevel = level, skins: CatalogueRig.Skins((20000, false)));
        rig.Build(levels: CatalogueRig.Levels(11, l => new ClosetInfo.TableParam { level = l, count = Counts[l - 1] }));
        var bar = GameObject.CreateUI("Bar").RectTransform!;
        var tip = GameObject.CreateUI("Tip", bar);
        var last = NewText("Last");
        var detail = GameObject.CreateUI("Detail").AddComponent<ClosetLevelDetail>(d => { d.gageActive = bar; d.lastCountText = last; });
        detail.Init(rig.Parser);
        Assert.Equal(fill, detail.GageFill, 3);
        Assert.Equal(fill, bar.AnchorMax.X, 3);
        // The tip is a child of the bar and has to stay visible at a full gauge as well as a half
        // one.
        Assert.True(tip.ActiveSelf);
        Assert.Equal(missing, last.Value);
    }

    [Theory]
    [InlineData(0, 5, 2, "+5%", ClosetLevelDetail.Icon.Sync)]
    [InlineData(3, 0, 0, "+3%", ClosetLevelDetail.Icon.Coin)]
    [InlineData(0, 0, 4, "+4%", ClosetLevelDetail.Icon.Exp)]
    public void A_level_row_shows_its_first_rising_bonus(int coinUp, int syncUp, int expUp, string text, ClosetLevelDetail.Icon icon)
    {
        // Bonuses in the table are totals per level, so the row shows the difference: coin 5 after
        // 2 reads "+3%". Each case raises a single bonus.
        var before = new ClosetInfo.TableParam { level = 4, coinBonus = 2, syncBonus = 1, expBonus = 1 };
        var row = new ClosetInfo.TableParam { level = 5, coinBonus = 2 + coinUp, syncBonus = 1 + syncUp, expBonus = 1 + expUp };
        Assert.Equal((text, icon), ClosetLevelItem.Reward(row, before));
        // With no bonus rising, two granted items read "2" under the Other icon; with neither, the
        // text is empty and the icon null.
        Assert.Equal(("2", ClosetLevelDetail.Icon.Other), ClosetLevelItem.Reward(new() { level = 5, coinBonus = 2, syncBonus = 1, expBonus = 1, getType = [Kind.Clothes, Kind.Skin], getId = [1, 2] }, before));
        Assert.Equal(("", (ClosetLevelDetail.Icon?)null), ClosetLevelItem.Reward(before, before));
    }

    [Fact]
    public void The_last_row_hides_its_reward_until_the_level_before_it()
    {
        using var rig = new CatalogueRig(setup: s => s.UserData.ClosetLevel = 3);
        var row = new ClosetInfo.TableParam { level = 11, count = 40, getType = [Kind.Clothes], getId = [1] };
        var item = GameObject.CreateUI("Row").AddComponent<ClosetLevelItem>(i => { i.itemText = NewText("I"); i.levelText = NewText("L"); i.countText = NewText("C"); });
        // The row is level 11 and the last level passed is 11 too, which makes it the hidden one.
        // The saved level is not an argument; Init finds it in the save.
        item.Init(row, new ClosetInfo.TableParam { level = 10 }, null, 11, []);
        Assert.Equal("???", item.itemText!.Value);
        Assert.Equal("Lv.11", item.levelText!.Value);
        rig.Save.UserData.ClosetLevel = 10;
        // Init must run again after the save changes, since it is what rewrites the texts. At
        // level 10 the single granted item reads "1".
        item.Init(row, new ClosetInfo.TableParam { level = 10 }, null, 11, []);
        Assert.Equal("1", item.itemText!.Value);
    }
}
