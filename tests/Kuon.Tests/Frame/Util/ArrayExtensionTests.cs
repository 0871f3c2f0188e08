/*
 * Pins down the list helpers of ArrayExtension, above all how many random draws a shuffle takes
 * and when a lazy chunk reads its source. ScriptedDraws feeds chosen numbers to the shuffle, and
 * its Left tells how many were not used, so the tests can fix the exact order and the exact number
 * of draws.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class ArrayExtensionTests
{
    /// <summary>
    /// The draw is the index swapped with the last item: 1 swaps b with itself and leaves "ab", 0
    /// gives "ba". The 99 is a spare that must remain.
    /// </summary>
    [Theory]
    [InlineData(1, "ab")]
    [InlineData(0, "ba")]
    public void A_two_item_shuffle_draws_once(int draw, string expected)
    {
        using var d = new ScriptedDraws(draw, 99);
        var list = new List<char> { 'a', 'b' };
        list.WqShuffle();
        Assert.Equal(expected, new string(list.ToArray()));
        Assert.Equal(1, d.Left);
    }

    [Fact]
    public void A_shuffle_makes_n_minus_1_draws_and_swaps_each_into_the_shrinking_end()
    {
        using var d = new ScriptedDraws(0, 0, 0);
        var list = new List<char>("abcd");
        list.WqShuffle();
        // k=4 swap 0,3: dbca; k=3 swap 0,2: cbda; k=2 swap 0,1: bcda
        Assert.Equal("bcda", new string(list.ToArray()));
        Assert.Equal(0, d.Left);
    }

    [Fact]
    public void Lists_of_zero_or_one_item_draw_nothing()
    {
        using var d = new ScriptedDraws(0);
        new List<int>().WqShuffle();
        new List<int> { 1 }.WqShuffle();
        Assert.Equal(1, d.Left);
    }

    /// <summary>
    /// With 6 orders and 6000 rounds each is expected 1000 times. The spread is about 29, so the
    /// limits of 150 either way are wide, and the seed makes the counts repeatable.
    /// </summary>
    [Fact]
    public void Every_order_of_three_items_comes_out_about_equally_often()
    {
        RandomGen.Seed(42);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            var l = new List<char>("abc");
            l.WqShuffle();
            var key = new string(l.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void WqChunk_yields_full_pieces_and_a_shorter_last_one()
    {
        var pieces = new[] { 1, 2, 3, 4, 5 }.WqChunk(2).Select(p => p.ToArray()).ToArray();
        Assert.Equal([[1, 2], [3, 4], [5]], pieces);
        Assert.Empty(Array.Empty<int>().WqChunk(3));
    }

    /// <summary>
    /// The method is an iterator, so its argument check waits for the first step of the
    /// enumeration. A caller's try block around the WqChunk call alone would miss the exception.
    /// </summary>
    [Fact]
    public void WqChunk_of_0_fails_only_when_enumerated()
    {
        var lazy = new[] { 1, 2 }.WqChunk(0);
        var e = Assert.Throws<ArgumentException>(() => lazy.ToList());
        Assert.Contains("チャンクが0以下", e.Message);
    }

    /// <summary>
    /// Six items are counted at the first MoveNext, which fixes three pieces of two, and the 7
    /// makes no fourth. An enumerator opened on the list before the second Add would throw on its
    /// next move, so a piece has to open its own when it is read.
    /// </summary>
    [Fact]
    public void WqChunk_counts_the_source_when_the_iteration_starts_and_pieces_read_it_later()
    {
        var source = new List<int> { 1, 2, 3, 4, 5 };
        var chunks = source.WqChunk(2);
        source.Add(6); // before the iteration: counted
        using var it = chunks.GetEnumerator();
        Assert.True(it.MoveNext());
        source.Add(7); // after the start: not counted, but the last piece reads it
        var rest = new List<int[]> { it.Current.ToArray() };
        while (it.MoveNext()) rest.Add(it.Current.ToArray());
        Assert.Equal([[1, 2], [3, 4], [5, 6]], rest);
    }

    /// <summary>
    /// Being an extension method, WqIsEmpty can be called on null and answers true. WqResize fills
    /// new places with the given value, cuts from the end, and leaves a list of the right size
    /// alone.
    /// </summary>
    [Fact]
    public void WqIsEmpty_WqResize_and_ToHashSet()
    {
        List<int>? missing = null;
        Assert.True(missing.WqIsEmpty());
        Assert.True(new List<int>().WqIsEmpty());
        Assert.False(new List<int> { 0 }.WqIsEmpty());

        var l = new List<int> { 1, 2 };
        l.WqResize(4, 9);
        Assert.Equal([1, 2, 9, 9], l);
        l.WqResize(1, 9);
        Assert.Equal([1], l);
        l.WqResize(1, 5);
        Assert.Equal([1], l);

        // Called through its class so that LINQ's method of the same name is not taken.
        Assert.Equal(new HashSet<int> { 1, 2 }, ArrayExtension.ToHashSet(new[] { 1, 2, 2, 1 }));
    }
}
