/*
 * Checks which clothes and notice GiftUtil.GivePresent hands out on a given date. Each test sets a
 * stopped clock through Rig, calls GivePresent, and then reads the held clothes from the live save
 * data and the notice from the tutorial system. Calling it again must add nothing, so tips playing
 * and tips waiting are counted together.
 */
using Kuon.Data.Save;
using Kuon.Frame.Tutorial;
using Kuon.Share;
using Kuon.Tests.Frame.Scenes;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Share;

public class GiftUtilTests
{
    private sealed class Rig : IDisposable
    {
        public readonly SystemsRig Systems = new();

        public Rig(DateTime now)
        {
            // The clock stops following frames before the date is set, so stepping cannot carry a
            // test past a boundary.
            Systems.Session.Clock.FollowFrames = false;
            Systems.Session.Clock.Now = now;
            Systems.Session.Step();
        }

        public void At(DateTime now) => Systems.Session.Clock.Now = now;
        public static bool Holds(int clothes) => SaveSystem.Instance!.SaveData!.ProductData.HasItemUnlockKey(Kind.Clothes, clothes);
        public static TutorialSystem Tips => TutorialSystem.Instance!;

        /// <summary>The tips shown or waiting, as their rows of the tips table.</summary>
        public static int Showing => (Tips.TutorialDialog!.IsPlay ? 1 : 0) + Tips.WaitingCount;
        /// <summary>
        /// The enum's value is the row's index in the tips table, so the dialog's current row can
        /// be compared directly.
        /// </summary>
        public static bool Shows(TutoEx tuto) => Tips.TutorialDialog!.Tutorial == Tips.TutorialDialog.info!.ExSheet.Param[(int)tuto];

        public void Dispose() => Systems.Dispose();
    }

    [Fact]
    public void Within_a_gift_period_the_clothes_are_given_once_with_their_notice_even_when_it_was_seen_before()
    {
        using var r = new Rig(new DateTime(2020, 9, 20, 9, 0, 0));
        // Marking the notice as played beforehand shows that the gift depends on the clothes not
        // being held, not on the notice being new.
        TutorialSystem.Instance!.PlayedTutorialEx(TutoEx.CollabPresent01);
        GiftUtil.GivePresent();
        Assert.True(Rig.Holds(15590));
        Assert.Equal(1, Rig.Showing);
        Assert.True(Rig.Shows(TutoEx.CollabPresent01));
        // 13420 belongs to the next period, which starts on 24 September.
        Assert.False(Rig.Holds(13420));

        GiftUtil.GivePresent(); // held now: nothing more that day
        Assert.Equal(1, Rig.Showing);
    }

    [Fact]
    public void The_gift_less_day_shows_its_notice_from_noon_and_only_once()
    {
        // One minute before noon nothing may show; at exactly 12:00 the notice appears.
        using var r = new Rig(new DateTime(2020, 9, 16, 11, 59, 0));
        GiftUtil.GivePresent();
        Assert.Equal(0, Rig.Showing);
        r.At(new DateTime(2020, 9, 16, 12, 0, 0));
        GiftUtil.GivePresent();
        Assert.Equal(1, Rig.Showing);
        Assert.True(Rig.Shows(TutoEx.CollabPresent));
        GiftUtil.GivePresent();
        Assert.Equal(1, Rig.Showing);
    }

    [Theory]
    [InlineData(2020, 9, 15)]
    [InlineData(2020, 10, 8)]
    [InlineData(2021, 9, 20)]
    public void Outside_the_gift_periods_nothing_happens(int y, int m, int d)
    {
        // At 13:00 the noon rule is already met, so only the date can be the reason that nothing
        // happens.
        using var r = new Rig(new DateTime(y, m, d, 13, 0, 0));
        GiftUtil.GivePresent();
        Assert.Equal(0, Rig.Showing);
        Assert.False(Rig.Holds(15590) || Rig.Holds(13420) || Rig.Holds(11735));
    }

    /// <summary>
    /// The dates are the edges of two periods, 24 to 30 September and 1 to 7 October. At 00:30 on 1
    /// October a day starting at three would still be 30 September and give 13420, but 11735 is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(2020, 9, 24, 13420, TutoEx.CollabPresent02)]
    [InlineData(2020, 9, 30, 13420, TutoEx.CollabPresent02)]
    [InlineData(2020, 10, 1, 11735, TutoEx.CollabPresent03)]
    [InlineData(2020, 10, 7, 11735, TutoEx.CollabPresent03)]
    public void Each_period_gives_its_own_clothes_on_its_first_and_last_day(int y, int m, int d, int clothes, TutoEx notice)
    {
        // the calendar day counts, not the reward day that begins at three
        using var r = new Rig(new DateTime(y, m, d, 0, 30, 0));
        GiftUtil.GivePresent();
        Assert.True(Rig.Holds(clothes));
        Assert.True(Rig.Shows(notice));
    }
}
