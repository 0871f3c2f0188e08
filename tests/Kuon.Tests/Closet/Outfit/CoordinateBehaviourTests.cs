/*
 * Checks the state CoordinateBehaviour keeps around dressing: experience with its daily limit, the
 * level derived from it, the seasons of the current month, the pool of rejected base clothes and
 * the check for unusable items. The behaviour is built without a character, and the tests drive it
 * through the save and the clock of a Wardrobe. Save, clock and tables are therefore set up first,
 * then the behaviour is made and called, and the results are read from the save, the return values
 * and the log.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Season = Kuon.Data.Master.ClothesInfo.Parameter.Season;

namespace Kuon.Tests.Closet.Outfit;

/// <summary>The behaviour's own bookkeeping: experience, levels, seasons and pools (no character needed).</summary>
public class CoordinateBehaviourTests
{
    /// <summary>
    /// Level 1 starts at 0 points, level 2 at 50 and level 3 at 100. The flag turns the season
    /// filter on, so it works from level 2 upwards.
    /// </summary>
    private static readonly CoordinateInfo.CoordLevelParam[] Levels =
    [
        Wardrobe.Level(1, 0, false, Nine("一")), Wardrobe.Level(2, 50, true, Nine(" あ<br><br>い ")), Wardrobe.Level(3, 100, true, Nine("三")),
    ];

    /// <summary>
    /// One line for each of nine personalities. Entry 4 is the text itself and the others have
    /// their index appended, so a test can tell which entry was read.
    /// </summary>
    private static string[] Nine(string line) => Enumerable.Range(0, 9).Select(p => p == 4 ? line : $"{line}{p}").ToArray();

    /// <summary>
    /// The clock stands at 23:00 on 10 July unless a test sets it, one hour before the date
    /// changes.
    /// </summary>
    private static Wardrobe Make(DateTime? now = null, IEnumerable<CoordinateInfo.SeasonParam>? seasons = null) =>
        new([Wardrobe.Item(1, InnerType.Clothes)], levels: Levels, seasons: seasons, now: now ?? new DateTime(2026, 7, 10, 23, 0, 0));

    private static CoordinateBehaviour Behaviour() => new(null, new List<InnerType>());

    /// <summary>
    /// With 30 asked for and a limit of 50 a day, the first call adds 30, the second only the 20
    /// that remain and the third nothing. Two hours later it is 11 July, so the stored date 710 no
    /// longer matches, the day counter starts again and the full 30 is added.
    /// </summary>
    [Fact]
    public void Experience_is_limited_per_day_and_the_limit_starts_again_the_next_day()
    {
        using var w = Make();
        var b = Behaviour();
        var data = w.Records.Save.CharacterData.OkigaeData;
        var added = new List<int>();
        void Ask() { int before = data.Exp; b.AddExp(30, 50); added.Add(data.Exp - before); }
        Ask(); Ask(); Ask();
        w.Records.Now = w.Records.Now.AddHours(2); // past midnight
        Ask();
        Assert.Equal([30, 20, 0, 30], added);
        Assert.Equal(711, data.LastExpDate);
        Assert.Equal(30, data.LastExpDatePoint);
    }

    /// <summary>
    /// A limit of -1 means none. The stored date is yesterday's, so a call that touched the day
    /// counter would show up as 710 or as a changed 12.
    /// </summary>
    [Fact]
    public void Without_a_limit_the_full_amount_is_added_and_the_day_counter_is_left_alone()
    {
        using var w = Make();
        var data = w.Records.Save.CharacterData.OkigaeData;
        data.LastExpDate = 709;
        data.LastExpDatePoint = 12;
        Behaviour().AddExp(30, -1);
        Assert.Equal(30, data.Exp);
        Assert.Equal((709, 12), (data.LastExpDate, data.LastExpDatePoint));
    }

    /// <summary>
    /// AddExp returns whether the level changed, in either direction: 49 points stay at level 1,
    /// the 50th reaches level 2, and taking 20 away leaves 30 and returns to level 1.
    /// </summary>
    [Fact]
    public void The_level_is_that_of_the_last_row_reached_and_a_change_is_logged()
    {
        using var w = Make();
        var b = Behaviour();
        var data = w.Records.Save.CharacterData.OkigaeData;
        Assert.False(b.AddExp(49, -1));
        Assert.Equal(1, data.Level);
        Assert.True(b.AddExp(1, -1));
        Assert.Equal(2, data.Level);
        Assert.Contains(w.Records.Log, l => l.EndsWith("★レベルアップ:2", StringComparison.Ordinal));
        Assert.Contains(w.Records.Log, l => l.Contains("★経験値(いいね)追加(+1):50"));
        Assert.True(b.AddExp(-20, -1)); // taken back below the level's points
        Assert.Equal(1, data.Level);
    }

    [Fact]
    public void Experience_and_the_day_counter_stop_at_the_largest_int()
    {
        using var w = Make();
        var data = w.Records.Save.CharacterData.OkigaeData;
        data.AddExp(int.MaxValue - 10);
        // 710 is the fixture's current date, so the counter is taken as today's and not reset.
        // Only int.MaxValue minus the counter, 5 points, is left under the limit.
        data.LastExpDate = 710;
        data.LastExpDatePoint = int.MaxValue - 5;
        Behaviour().AddExp(30, int.MaxValue);
        Assert.Equal(int.MaxValue - 5, data.Exp); // the limit let 5 through
        Assert.Equal(int.MaxValue, data.LastExpDatePoint);
        Behaviour().AddExp(int.MaxValue, -1);
        Assert.Equal(int.MaxValue, data.Exp);
        Assert.Equal(3, data.Level);
    }

    /// <summary>
    /// The table ends at level 3, so 17 matches no row. The level is worked out again from the 60
    /// points, which reach the row at 50, and GetCurrentLevel also writes it back to the save.
    /// </summary>
    [Fact]
    public void A_saved_level_the_table_lacks_gives_way_to_the_level_of_the_experience()
    {
        using var w = Make();
        var data = w.Records.Save.CharacterData.OkigaeData;
        data.AddExp(60);
        data.Level = 17;
        Assert.Equal(2, Behaviour().GetCurrentLevel());
        Assert.Equal(2, data.Level);
        Assert.Contains(w.Records.Log, l => l.Contains("コーデレベル17"));
    }

    /// <summary>
    /// Two line breaks in a row leave an empty line between the texts, which is kept. Trimming
    /// happens for each line after the split, so the space inside "い 1" survives.
    /// </summary>
    [Fact]
    public void Level_up_lines_are_the_personalitys_entry_split_at_line_breaks_and_trimmed()
    {
        using var w = Make();
        var c = w.Records.Save.CharacterData;
        c.OkigaeData.Level = 2;
        c.Personality = 4;
        Assert.Equal(["あ", "", "い"], Behaviour().GetLevelUpComment());
        c.Personality = 1;
        Assert.Equal(["あ", "", "い 1"], Behaviour().GetLevelUpComment());
    }

    /// <summary>
    /// None lets an item pass only when it stands alone: together with Summer it gives no
    /// exemption, and the item fails in January. A month with several seasons accepts an item that
    /// shares one of them.
    /// </summary>
    public static TheoryData<int, int, Season[], bool> SeasonCases => new()
    {
        // level, month, the item's seasons, passes
        { 1, 1, [Season.Summer], true }, // the first level ignores the season
        { 2, 7, [Season.Summer], true },
        { 2, 1, [Season.Summer], false },
        { 2, 1, [Season.None], true },
        { 2, 1, [], true },
        { 2, 1, [Season.All], true },
        { 2, 1, [Season.None, Season.Summer], false },
        { 2, 3, [Season.Winter], true }, // March is spring and winter
    };

    [Theory, MemberData(nameof(SeasonCases))]
    public void The_season_filter_follows_the_levels_flag_and_the_current_month(int level, int month, Season[] seasons, bool passes)
    {
        using var w = Make(new DateTime(2026, month, 15, 12, 0, 0),
        [
            Wardrobe.Month(1, Season.Winter), Wardrobe.Month(3, Season.None, Season.Spring, Season.Winter), Wardrobe.Month(7, Season.Summer),
        ]);
        w.Records.Save.CharacterData.OkigaeData.Level = level;
        var b = Behaviour();
        Assert.Equal(passes, b.CurrentSeasonFilter(Wardrobe.Item(1, InnerType.Clothes, season: seasons)));
    }

    [Fact]
    public void The_current_seasons_leave_out_None_and_a_month_without_a_row_has_none()
    {
        // Two rows for March: only the first is used, so Fall must not appear. The block ends this
        // wardrobe before the next one brings in its own clock and season rows.
        using (var w = Make(new DateTime(2026, 3, 1), [Wardrobe.Month(3, Season.None, Season.Spring, Season.Winter), Wardrobe.Month(3, Season.Fall)]))
        {
            Behaviour();
            Assert.Equal([Season.Spring, Season.Winter], CoordinateBehaviour.NowSeason);
            Assert.Contains(w.Records.Log, l => l.EndsWith("現季節: Spring,Winter", StringComparison.Ordinal));
        }
        using (var w = Make(new DateTime(2026, 5, 1), [Wardrobe.Month(3, Season.Spring)]))
        {
            // The season filter is off at level 1, so without level 2 the Spring item would pass
            // and the missing month would go unnoticed.
            w.Records.Save.CharacterData.OkigaeData.Level = 2;
            var b = Behaviour();
            Assert.Empty(CoordinateBehaviour.NowSeason);
            Assert.False(b.CurrentSeasonFilter(Wardrobe.Item(1, InnerType.Clothes, season: [Season.Spring])));
            Assert.True(b.CurrentSeasonFilter(Wardrobe.Item(1, InnerType.Clothes, season: [Season.All])));
        }
    }

    /// <summary>
    /// After 1, 2 and 3 the last two entries are 2 and 3, so 1 is found only by a longer look back.
    /// Asking for 5 entries when the pool holds 3 searches them all. The filter's own reach here
    /// includes 3 but no longer 1.
    /// </summary>
    [Fact]
    public void The_rejected_base_pool_looks_only_at_the_last_entries_asked_for()
    {
        using var w = Make();
        var b = Behaviour();
        foreach (var id in new[] { 1, 2, 3 }) b.AddClothPool(id);
        Assert.False(b.HasClothPool(1, 2));
        Assert.True(b.HasClothPool(2, 2));
        Assert.True(b.HasClothPool(1, 5));
        Assert.False(b.ClothPoolFilter(Wardrobe.Item(3, InnerType.Clothes)));
        Assert.True(b.ClothPoolFilter(Wardrobe.Item(1, InnerType.Clothes)));
        b.ClearClothPool();
        Assert.False(b.HasClothPool(3, 2));
    }

    /// <summary>
    /// 12 * 100 + 31 = 1231. One minute before midnight in local time, a date taken from another
    /// time zone could give a different day.
    /// </summary>
    [Fact]
    public void The_date_value_is_month_times_100_plus_day_of_the_local_date()
    {
        using var w = Make(new DateTime(2026, 12, 31, 23, 59, 0));
        Assert.Equal(1231, CoordinateBehaviour.GetNowDateValue());
    }

    [Fact]
    public void Items_the_mode_may_not_use_are_named_unless_their_slot_is_fixed()
    {
        using var w = new Wardrobe(
        [
            Wardrobe.Item(1, InnerType.Clothes, show: false), Wardrobe.Item(2, InnerType.HairStyle, show: false),
            Wardrobe.Item(3, InnerType.eye), Wardrobe.Item(4, InnerType.ear, okigae: false),
        ]);
        // The second argument lists the fixed slots, so item 2 is not reported although it has the
        // same show: false as item 1.
        var b = new CoordinateBehaviour(null, [InnerType.HairStyle]);
        b.CheckCoordIdsUsable(new Kuon.Data.Records.CoordinateData { ClothIdList = [1, 2, 3, 4, 4242] });
        Assert.Equal(["[Coord] 1は使用しない商品です"], w.Records.Log.Where(l => l.Contains("は使用しない商品です")));
        Assert.Contains(w.Records.Log, l => l.Contains("4242"));
        // In possess-only mode the other flag decides: item 4, with okigae: false, was accepted
        // before and is now reported.
        w.Data.ReInitialize(true);
        b.CheckCoordIdsUsable(new Kuon.Data.Records.CoordinateData { ClothIdList = [4] });
        Assert.Contains("[Coord] 4は使用しない商品です", w.Records.Log);
    }
}
