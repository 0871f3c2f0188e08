/*
 * Checks how IdlingVoiceData remembers recent activity, namely touches, study, lottery, high-touch
 * scores and sleep time, and when a record still counts. Each test creates a RecordFixture before
 * the data, because validity is judged against the fixture's clock. Setting f.Now moves that
 * clock, and RoundTrip shows what survives a save.
 */
using Gesture = Kuon.Data.Records.IdlingVoiceData.TouchGesture;
using Kuon.Data.Master;
using Kuon.Data.Records;

namespace Kuon.Tests.Data.Records;

public class IdlingVoiceDataTests
{
    /// <summary>
    /// 5 and 16 lie just outside the accepted range of 6 to 15. A refused touch changes nothing, so
    /// identifier 0 and Tap are the untouched defaults.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void Only_body_parts_are_remembered(int identifier, bool recorded)
    {
        using var f = new RecordFixture();
        var idle = new IdlingVoiceData();
        idle.RecordTouch((CharaInfo.Talk.Identifier)identifier, Gesture.Flick);
        Assert.Equal(recorded, idle.IsValidTouchRecord());
        Assert.Equal(recorded ? identifier : 0, (int)idle.TouchIdentifier);
        Assert.Equal(recorded ? Gesture.Flick : Gesture.Tap, idle.TouchType);
    }

    /// <summary>
    /// Both ends are included. With 21 equally likely scores, 300 draws miss a given one less than
    /// once in a million runs. Zero and up is not random: 73 is stored and returned as it is.
    /// </summary>
    [Fact]
    public void Negative_high_touch_score_becomes_a_random_score_from80_to100()
    {
        using var f = new RecordFixture();
        var idle = new IdlingVoiceData();
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(idle.RecordHitouchPoint(-1));
        Assert.All(seen, p => Assert.InRange(p, 80, 100));
        Assert.Contains(100, seen);
        Assert.Contains(80, seen);
        Assert.Equal(73, idle.RecordHitouchPoint(73));
        Assert.Equal(73, idle.HitouchPoint);
    }

    [Fact]
    public void Records_count_only_for_the_day_they_were_made()
    {
        using var f = new RecordFixture(new DateTime(2026, 4, 1, 23, 59, 0));
        var idle = new IdlingVoiceData();
        idle.RecordStudy(2, "数学", IdlingVoiceData.StudyResultKind.Great);
        idle.RecordLottery(4);
        idle.RecordHitouchPoint(90);
        idle.RecordSleepTime(TimeSpan.FromHours(6));
        Assert.True(idle.IsValidStudyRecord() && idle.IsValidLotteryRecord() && idle.IsValidHitouchRecord() && idle.IsValidSleepTime());
        Assert.Equal(("数学", IdlingVoiceData.StudyResultKind.Great), (idle.StudyName, idle.StudyResult));

        // Only one minute has passed, yet the records expire: the calendar day decides, not the
        // hours since.
        f.Now = new DateTime(2026, 4, 2, 0, 0, 0);
        Assert.False(idle.IsValidStudyRecord());
        Assert.False(idle.IsValidLotteryRecord());
        Assert.False(idle.IsValidHitouchRecord());
        Assert.False(idle.IsValidSleepTime());
        Assert.False(new IdlingVoiceData().IsValidStudyRecord()); // never recorded
    }

    /// <summary>
    /// The zero duration must wipe the earlier seven hours and their tick, not just be ignored.
    /// </summary>
    [Fact]
    public void Non_positive_sleep_duration_clears_it()
    {
        using var f = new RecordFixture();
        var idle = new IdlingVoiceData();
        idle.RecordSleepTime(TimeSpan.FromHours(7));
        idle.RecordSleepTime(TimeSpan.Zero);
        Assert.Equal((TimeSpan.Zero, 0L), (idle.SleepTime, idle.SleepTick));
        Assert.False(idle.IsValidSleepTime());
    }

    /// <summary>
    /// The clock stands still here, so the sleep time is invalid because it is not saved, not
    /// because the day changed.
    /// </summary>
    [Fact]
    public void Records_but_not_the_sleep_time_survive_a_restart()
    {
        using var f = new RecordFixture();
        var idle = new IdlingVoiceData();
        idle.RecordStudy(1, "英語", IdlingVoiceData.StudyResultKind.Normal);
        idle.RecordSleepTime(TimeSpan.FromHours(7));
        var back = RecordFixture.RoundTrip(idle);
        Assert.True(back.IsValidStudyRecord());
        Assert.Equal("英語", back.StudyName);
        Assert.False(back.IsValidSleepTime());
    }
}
