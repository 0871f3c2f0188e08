/*
 * Covers three small lookups on the master tables: a chance read by level, the price of a further
 * favourite slot, and the effect row behind an enum value that goes by two names. The first two
 * run on rows built here, while the last parses the pack's own EffectInfo.json and so depends on
 * that content too.
 */
using Kuon.Data.Master;

namespace Kuon.Tests.Data.Master;

/// <summary>The small reading rules that come with the tables.</summary>
public class TableRuleTests
{
    /// <summary>
    /// The index is level - 1 held inside the array: 9 would give 8 and ends at index 2, while 0
    /// and -4 end at index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 30)]
    [InlineData(9, 30)]
    [InlineData(0, 10)]
    [InlineData(-4, 10)]
    public void A_prob_array_is_read_at_level_minus_one_clamped(int level, int expected) =>
        Assert.Equal(expected, CoordinateInfo.ProbAt([10, 20, 30], level));

    [Fact]
    public void An_empty_prob_array_weighs_nothing() => Assert.Equal(0, CoordinateInfo.ProbAt([], 3));

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(2, 3000)]
    [InlineData(3, 3000)]
    public void The_favourite_slot_price_is_clamped_to_the_last_row(int added, int coins)
    {
        // The count of added slots is itself the index, so 3 stops at index 2; a sheet without
        // rows gives null.
        var sheet = new ClosetInfo.Favorite { Param = [new() { memory = 1000 }, new() { memory = 2000 }, new() { memory = 3000 }] };
        Assert.Equal(coins, sheet.PriceAfter(added)!.memory);
        Assert.Null(new ClosetInfo.Favorite().PriceAfter(1));
    }

    [Fact]
    public void The_shared_effect_value_finds_its_one_row_in_the_pack()
    {
        var problems = new List<string>();
        var effects = MasterDataLoader.Parse<EffectInfo>(File.ReadAllText(Path.Combine(TempContent.PackRoot, "Assets", "EffectInfo.json")), "EffectInfo", problems)!;
        Assert.Empty(problems);
        // Ex09 and Lilac are one enum value, so a second row under either name would break Single.
        var row = Assert.Single(effects.DataSheet.Param, r => r.id == EffectInfo.Data.Tag.Ex09);
        Assert.Equal(EffectInfo.Data.Tag.Lilac, row.id);
    }
}
