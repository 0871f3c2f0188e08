/*
 * Checks the weighted and uniform draws of RandUtil. Where one exact result matters, a
 * ScriptedDraws replaces the numbers of the shared generator, so the chosen index can be worked
 * out by hand. The tests over thousands of draws seed RandomGen instead and accept a range around
 * the expected count. The generator is static, so a script has to be disposed before real draws
 * are wanted again.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class RandUtilTests
{
    [Theory]
    [InlineData(new[] { 0, 5, 0 }, 0, 1)]
    [InlineData(new[] { 0, 5, 0 }, 4, 1)]
    [InlineData(new[] { 3, 0, 1 }, 0, 0)]
    [InlineData(new[] { 3, 0, 1 }, 2, 0)]
    [InlineData(new[] { 3, 0, 1 }, 3, 2)]
    [InlineData(new[] { 1, 1, 1, 1 }, 3, 3)]
    public void LotByProbArray_returns_the_first_index_whose_running_total_passes_the_draw(int[] weights, int draw, int expected)
    {
        // Weights 3, 0, 1 give the running totals 3, 3, 4. Draws 0 to 2 are below 3 and pick index
        // 0, draw 3 is first passed by the 4 and picks index 2, and the zero weight is never
        // picked.
        using var d = new ScriptedDraws(draw);
        Assert.Equal(expected, RandUtil.LotByProbArray(weights));
        // The single scripted number is used up, so one pick costs one draw.
        Assert.Equal(0, d.Left);
    }

    [Fact]
    public void LotByProbArray_of_all_zero_weights_warns_and_draws_uniformly()
    {
        var warnings = new List<string>();
        void Seen(LogLevel l, string t) { if (l == LogLevel.Warning) warnings.Add(t); }
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails.
        Debug.Produced += Seen;
        try
        {
            using var d = new ScriptedDraws(1);
            Assert.Equal(1, RandUtil.LotByProbArray([0, 0]));
            Assert.Equal(["確率0のテーブルのため等確率とみなします"], warnings);
        }
        finally { Debug.Produced -= Seen; }
    }

    [Fact]
    public void Weighted_draws_follow_their_weights_over_many_draws()
    {
        RandomGen.Seed(1234);
        var counts = new int[3];
        // Weights 1 and 3 out of 4 make about 2000 and 6000 of 8000 draws; the allowed 200 either
        // way is roughly five standard deviations.
        for (int i = 0; i < 8000; i++) counts[RandUtil.LotByProbArray([1, 0, 3])]++;
        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0], 1800, 2200);
        Assert.InRange(counts[2], 5800, 6200);

        var picks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        for (int i = 0; i < 8000; i++) picks[RandUtil.RandomChoice(["a", "b"], x => x == "a" ? 1 : 3)!]++;
        Assert.InRange(picks["a"], 1800, 2200);
    }

    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "a")]
    [InlineData(2, "a")]
    [InlineData(3, "c")]
    public void RandomChoice_walks_the_weights_3_0_1(int draw, string expected)
    {
        using var d = new ScriptedDraws(draw);
        var items = new[] { ("a", 3), ("b", 0), ("c", 1) };
        Assert.Equal(expected, RandUtil.RandomChoice(items, x => x.Item2).Item1);
    }

    [Fact]
    public void RandomChoice_of_nothing_yields_the_empty_value_and_zero_weights_draw_uniformly()
    {
        using (var d = new ScriptedDraws(5))
        {
            Assert.Null(RandUtil.RandomChoice(Array.Empty<string>()));
            // The scripted number is still there: an empty list is answered without touching the
            // generator.
            Assert.Equal(1, d.Left);
        }
        using (var d = new ScriptedDraws(1))
        {
            // With a total weight of 0 the draw serves directly as the index, so 1 picks the
            // second item.
            Assert.Equal(8, RandUtil.RandomChoice(new[] { 4, 8 }, _ => 0));
            Assert.Equal(0, d.Left);
        }
    }

    [Theory]
    [InlineData(new[] { -5, 1 }, 0, 1)]
    [InlineData(new[] { 2, -7 }, 1, 0)]
    [InlineData(new[] { 1, -3, 1 }, 1, 2)]
    public void A_negative_weight_counts_as_zero_and_never_pushes_past_the_end(int[] weights, int draw, int expected)
    {
        // Weights 1, -3, 1 count as 1, 0, 1 with running totals 1, 1, 2, so draw 1 picks index 2.
        // Added as they stand, they would total -1.
        using var d = new ScriptedDraws(draw);
        Assert.Equal(expected, RandUtil.LotByProbArray(weights));
    }

    [Fact]
    public void Weights_whose_sum_passes_int_stay_in_range_and_favour_the_heavy_entry()
    {
        RandomGen.Seed(3);
        var counts = new int[3];
        // The sum is 4294967295, which would wrap to -1 in an int. The two heavy entries should
        // share the 2000 draws about equally.
        for (int i = 0; i < 2000; i++) counts[RandUtil.LotByProbArray([int.MaxValue, int.MaxValue, 1])]++;
        Assert.Equal(2000, counts[0] + counts[1] + counts[2]);
        Assert.InRange(counts[0], 850, 1150);
        Assert.InRange(counts[2], 0, 5);
        // An empty table yields 0 as well, so the result is a valid index only if the table has
        // entries.
        Assert.Equal(0, RandUtil.LotByProbArray(Array.Empty<int>()));
    }

    [Fact]
    public void RandomChoice_without_weights_and_LotElement_pick_by_a_uniform_index()
    {
        using (new ScriptedDraws(2)) Assert.Equal("z", RandUtil.RandomChoice(new[] { "x", "y", "z" }));
        using (new ScriptedDraws(1)) Assert.Equal("y", RandUtil.LotElement(new[] { "x", "y", "z" }));
    }

    [Theory]
    [InlineData(0, 100, 0, true)]
    [InlineData(0, 100, 1, false)]
    [InlineData(50, 100, 50, true)]
    [InlineData(50, 100, 51, false)]
    [InlineData(99, 100, 99, true)]
    public void Per_is_true_when_the_draw_is_at_most_the_numerator(int n, int d, int draw, bool expected)
    {
        // The comparison includes the numerator: with draws from 0 to 99, 50 of 100 is true for 51
        // of them, and 0 of 100 is still true for draw 0.
        using var _ = new ScriptedDraws(draw);
        Assert.Equal(expected, RandUtil.Per(n, d));
    }

    [Fact]
    public void Per_99_of_100_is_always_true()
    {
        RandomGen.Seed(7);
        for (int i = 0; i < 2000; i++) Assert.True(RandUtil.Per(99, 100));
    }
}
