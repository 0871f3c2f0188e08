/*
 * Exercises FuncUtil.IsCondition, which keeps the time a condition has held between calls, so its
 * answer depends on earlier calls. The first true call makes an entry at 0 s, later true calls add
 * the frame time, and the call that passes the wait returns true and clears the entry.
 */
using Kuon.Engine.Platform;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class FuncUtilTests
{
    private static bool alwaysTrue() => true;
    /// <summary>
    /// Lets a test change the answer while passing the same method. The field is shared, so each
    /// test that uses it sets it before its first call.
    /// </summary>
    private static bool flag;
    private static bool Flagged() => flag;

    [Fact]
    public void With_no_wait_the_first_true_call_is_false_and_the_next_is_true()
    {
        using var s = new HeadlessSession();
        s.Step();
        Assert.False(FuncUtil.IsCondition(alwaysTrue, 0));
        Assert.True(FuncUtil.IsCondition(alwaysTrue, 0));
        // the tracking then starts over
        Assert.False(FuncUtil.IsCondition(alwaysTrue, 0));
        Assert.True(FuncUtil.IsCondition(alwaysTrue, 0));
    }

    [Fact]
    public void The_condition_must_hold_on_calls_totalling_more_than_the_wait_and_false_calls_keep_the_time()
    {
        using var s = new HeadlessSession();
        flag = true;
        int trueAt = -1;
        for (int frame = 1; frame <= 20 && trueAt < 0; frame++)
        {
            s.Step(1, 0.1f);
            // The false call adds no time but does not clear the entry either, so counting resumes
            // on frame 4.
            if (frame == 3) { flag = false; Assert.False(FuncUtil.IsCondition(Flagged, 0.45f)); flag = true; continue; }
            if (FuncUtil.IsCondition(Flagged, 0.45f)) trueAt = frame;
        }
        // frame 1 makes the entry (0 s), frames 2, 4, 5, 6, 7 add 0.1 s each: 0.5 s > 0.45 s on frame 7
        Assert.Equal(7, trueAt);
    }

    [Fact]
    public void A_false_condition_is_not_tracked()
    {
        using var s = new HeadlessSession();
        flag = false;
        // Had these false calls made an entry, the first true call below would already return
        // true.
        for (int i = 0; i < 10; i++) { s.Step(); Assert.False(FuncUtil.IsCondition(Flagged, 0)); }
        flag = true;
        Assert.False(FuncUtil.IsCondition(Flagged, 0)); // the first true call only makes the entry
        Assert.True(FuncUtil.IsCondition(Flagged, 0));
    }
}
