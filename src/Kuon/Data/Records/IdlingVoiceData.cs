/*
 * Remembers the latest study, touch, high touch, lottery draw and sleep, one of each, so that idle
 * chatter can refer to them. Each Record method overwrites the previous event of its kind and
 * stamps it with the current tick count from DateTimeEx. The matching IsValid method then compares
 * that stamp with today's date, so an entry stops counting when the date changes, though its
 * values stay readable through the getters.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Util;

using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>The last few events that idle chatter may mention, each with the moment it was recorded.</summary>
public sealed class IdlingVoiceData
{
    public enum StudyResultKind { Fail = 0, Normal = 1, Great = 2 }
    public enum TouchGesture { Tap = 0, LongTap = 1, Flick = 2, Swipe = 3, TwoTap = 4, Voice = 5 }

    // the body parts among the talk identifiers
    public const CharaInfo.Talk.Identifier FirstBodyPartIdentifier = CharaInfo.Talk.Identifier.Hair;
    /// <summary>
    /// RecordTouch tests a range between these two constants, so it depends on the numeric order of
    /// the identifiers: whatever lies between Hair and Arm counts as a body part.
    /// </summary>
    public const CharaInfo.Talk.Identifier LastBodyPartIdentifier = CharaInfo.Talk.Identifier.Arm;

    private int studyNum;
    private string? studyName;
    private StudyResultKind studyResult;
    private long studyTick;
    private CharaInfo.Talk.Identifier touchIdentifier;
    private TouchGesture touchType;
    private long touchTick;
    private int hitouchPoint;
    private long hitouchTick;
    private int lotteryNum;
    private long lotteryTick;
    /// <summary>
    /// Sleep is held in memory only, unlike the other events, so after a restart there is none
    /// until RecordSleepTime runs again.
    /// </summary>
    [MemoryOnly] private TimeSpan sleepTime;
    [MemoryOnly] private long sleepTick;

    public int StudyNum => studyNum;
    public string? StudyName => studyName;
    public StudyResultKind StudyResult => studyResult;
    public long StudyTick => studyTick;
    public CharaInfo.Talk.Identifier TouchIdentifier => touchIdentifier;
    public TouchGesture TouchType => touchType;
    public long TouchTick => touchTick;
    public int HitouchPoint => hitouchPoint;
    public long HitouchTick => hitouchTick;
    public int LotteryNum => lotteryNum;
    public long LotteryTick => lotteryTick;
    public TimeSpan SleepTime => sleepTime;
    public long SleepTick => sleepTick;

    private static long NowTicks => DateTimeEx.Now.Ticks;

    public void RecordStudy(int num, string? name, StudyResultKind result)
    {
        studyNum = num;
        studyName = name;
        studyResult = result;
        studyTick = NowTicks;
    }

    /// <summary>Only body parts are remembered; other talk identifiers are ignored.</summary>
    public void RecordTouch(CharaInfo.Talk.Identifier identifier, TouchGesture type)
    {
        if (identifier < FirstBodyPartIdentifier || identifier > LastBodyPartIdentifier) return;
        touchIdentifier = identifier;
        touchType = type;
        touchTick = NowTicks;
    }

    /// <summary>Records a high-touch score; a negative score becomes a random 80 to 100. Returns the stored score.</summary>
    public int RecordHitouchPoint(int point)
    {
        // The upper bound of Range is exclusive, so 101 is needed for 100 to come up; a score of 0
        // is kept as given.
        if (point < 0) point = RandomGen.Range(80, 101);
        hitouchPoint = point;
        hitouchTick = NowTicks;
        return point;
    }

    public void RecordLottery(int num)
    {
        lotteryNum = num;
        lotteryTick = NowTicks;
    }

    /// <summary>Records a sleep duration; zero or less clears it.</summary>
    public void RecordSleepTime(TimeSpan duration)
    {
        if (duration <= TimeSpan.Zero)
        {
            // Tick 0 makes IsToday answer false, which marks the sleep as absent.
            sleepTime = TimeSpan.Zero;
            sleepTick = 0;
            return;
        }
        sleepTime = duration;
        sleepTick = NowTicks;
    }

    private static bool IsToday(long tick)
    {
        // Zero means never recorded, and a tick past DateTime.MaxValue would make the DateTime
        // constructor throw, so both count as not today.
        if (tick <= 0 || tick > DateTime.MaxValue.Ticks) return false;
        return new DateTime(tick).Date == DateTimeEx.Today;
    }

    public bool IsValidStudyRecord() => IsToday(studyTick);
    public bool IsValidTouchRecord() => IsToday(touchTick);
    public bool IsValidHitouchRecord() => IsToday(hitouchTick);
    public bool IsValidLotteryRecord() => IsToday(lotteryTick);
    public bool IsValidSleepTime() => IsToday(sleepTick) && sleepTime > TimeSpan.Zero;
}
