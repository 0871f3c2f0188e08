/*
 * Counts seconds of silence in the home and, once the delay of the current step has passed, makes
 * the character say one idle talk. Init sorts the master rows into a normal and a cooldown list,
 * and without it Update finds no row to say. Update drops the count on user activity, waits while
 * scene, talk player or character is busy, then has Candidates filter the rows, takes a position
 * from a weighted bag and lets Entry choose the talk entry. The availability checks leave their
 * facts in fields that Entry reads in the same Update, so Candidates must run first.
 */
using System.Globalization;
using Kuon.Ads;
using Kuon.Alarm;
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kuon.Weather;
using Category = Kuon.Data.Master.CharaInfo.IdlingTalk.IdleCategory;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using IdleType = Kuon.Data.Master.CharaInfo.IdlingType.IdleType;
using Row = Kuon.Data.Master.CharaInfo.IdlingTalkParam;

namespace Kuon.Talk;

/// <summary>
/// The character's idle chatter in the home: after an escalating random silence without touches she picks an
/// idle talk that suits the user's day (a coming alarm, an event, the music, the weight, the study, touches,
/// the high touch, the lottery, the night's sleep, the album, the weather, or plain chatter) and says it.
/// </summary>
public sealed class IdlingVoice : Component
{
    public const string TodayText = "今日";
    public const string TomorrowText = "明日";
    public const string DayAfterTomorrow = "明後日";
    public const string YesterdayText = "昨日";
    public const string HourText = "時";
    public const string MinuteText = "分";
    public const string YearText = "年";
    public const string MonthText = "月";
    public const string DayText = "日";
    public const string DayOfWeekText = "曜日";
    public const string HoursText = "時間";
    public const string SecondText = "秒";
    /// <summary>
    /// Indexed by (int)DateTime.DayOfWeek, where Sunday is 0, so the list has to start with Sunday.
    /// </summary>
    public static readonly IReadOnlyList<string> DayOfWeekTexts = ["日", "月", "火", "水", "木", "金", "土"];

    public const string CharaInfoPath = "Assets/CharaInfo";
    /// <summary>Photos from before the album existed carry no date worth talking about.</summary>
    public static readonly DateTime FirstAlbumDate = new(2017, 12, 11);
    public const int DietTutorialFinished = 9;

    // screen references, set by the home's layout
    public TalkManager? talkManager;
    public GameScene? gameScene;
    public ReactionManager? reactionManager;
    /// <summary>The home's situation-alarm reminder display.</summary>
    public GameObject? Situation;
    public Menu? menu;
    public Character? chatracter;
    public CharaInfo? charaInfo;
    public SoundInfo? soundInfo;

    // seconds, one pair per step of escalation
    public int[] idleTimeMin = [20, 40, 60];
    public int[] idleTimeMax = [30, 50, 80];
    /// <summary>
    /// The drawn delay of each step. Init replaces these starting values, and Update compares the
    /// silence with the one at idleCount.
    /// </summary>
    public float[] idleTimeRandom = [30, 50, 80];
    /// <summary>Seconds an idle talk stays before it closes by itself.</summary>
    public float talkCloseTime = 4;

    /// <summary>Seconds without touches counted so far; the message window restarts it when a talk has ended.</summary>
    public static float LastTapTime { get; set; }

    /// <summary>
    /// The current step of escalation. After the talk of the last step it equals Steps until the
    /// next Update brings it back into range.
    /// </summary>
    private int idleCount;
    private readonly List<Row> idleNormList = new();
    private readonly List<Row> idleCoolList = new();
    private readonly List<int> talkArgsList = new();

    // facts gathered while the categories are checked
    private DateTime idlingVoiceAlarm;
    private DateTime idlingVoiceSituatuibAlarmDate;
    private AlarmSettings.SituCategory idlingVoiceSituatuinAlarmCategory;
    private string bgmName = "";
    private EventData? idlingVoiceCalendarFuture;
    /// <summary>
    /// Goal minus newest weight: negative while she still has to speak of weight to lose, zero or
    /// more once the goal is reached.
    /// </summary>
    private decimal idlingVoiceDietDiff;
    private EventData? idlingVoiceCalendarPast;
    /// <summary>
    /// photoGet marks that the album was scanned in this pass of Candidates; photoReturn keeps the
    /// scan's answer for the second album category.
    /// </summary>
    private bool photoGet, photoReturn;
    private DateTime idlingVoiceNewestPhoto, idlingVoiceRandomPhoto;
    /// <summary>
    /// Already the talk entry, 0 to 3, not the raw code of the forecast.
    /// </summary>
    private int weatherTelop;
    /// <summary>
    /// Counts every saved path, also photos whose date is missing or too early to be talked about.
    /// </summary>
    private int photoCount;

    /// <summary>
    /// LastTapTime is static and outlives the component, so it is cleared on engine shutdown.
    /// </summary>
    static IdlingVoice() => EngineHooks.OnShutdown(() => LastTapTime = 0);

    public int IdleCount => idleCount;
    public IReadOnlyList<Row> IdleNormList => idleNormList;
    public IReadOnlyList<Row> IdleCoolList => idleCoolList;
    /// <summary>The positions left in the bag of the weighted draw.</summary>
    public IReadOnlyList<int> TalkArgsList => talkArgsList;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;

    /// <summary>
    /// Can be called again: lists, step, silence and bag all start afresh. An asset already set on
    /// the component is kept; if none can be loaded the lists stay empty and she stays silent.
    /// </summary>
    public void Init()
    {
        charaInfo ??= MasterDataLoader.Load<CharaInfo>(CharaInfoPath);
        idleNormList.Clear();
        idleCoolList.Clear();
        foreach (var row in charaInfo?.IdlingTalkSheet.Param ?? [])
        {
            // IdleType is tested as bit flags: a row with both bits goes into both lists, a row
            // with neither is never drawn.
            if ((row.IdleType & IdleType.Norm) != 0) idleNormList.Add(row);
            if ((row.IdleType & IdleType.Cool) != 0) idleCoolList.Add(row);
        }
        idleCount = 0;
        LastTapTime = 0;
        talkArgsList.Clear();
        for (int i = 0; i < Steps; i++) DrawDelay(i);
    }

    /// <summary>
    /// Goes back to the first step and empties the bag, so the next draw refills it. The delays are
    /// not drawn again here; those of the earlier steps keep their values from Init.
    /// </summary>
    public void ResetIdleCount()
    {
        idleCount = 0;
        LastTapTime = 0;
        talkArgsList.Clear();
    }

    /// <summary>
    /// The shortest of the three arrays decides, so arrays of unequal length are never indexed past
    /// their end.
    /// </summary>
    private int Steps => Math.Min(idleTimeRandom.Length, Math.Min(idleTimeMin.Length, idleTimeMax.Length));

    private void DrawDelay(int step) => idleTimeRandom[step] = RandomGen.Range(idleTimeMin[step], idleTimeMax[step]);

    protected internal override void Update()
    {
        int last = Steps - 1;
        if (last < 0) return;
        // With three steps, idleCount is 3 after the third talk; it becomes 2 again with a newly
        // drawn delay, so she keeps talking at the last step's pace with a varying wait.
        if (idleCount > last)
        {
            DrawDelay(last);
            idleCount = last;
        }
        // Stands before the gates below, so a touch during a talk or in another scene state still
        // resets the escalation. Time is added after them, so such periods do not count as
        // silence.
        if (IsUserActive()) ResetIdleCount();
        if (gameScene == null || gameScene.GetState != GameScene.State.Wait) return;
        if (talkManager == null || talkManager.IsTalk) return;
        if (chatracter != null && !chatracter.IsStateNormal) return;

        LastTapTime += Time.DeltaTime;
        if (!(LastTapTime > idleTimeRandom[idleCount])) return;

        // While the reactions cool down, only rows flagged Cool may speak.
        var rows = reactionManager != null && reactionManager.IsCooltime ? idleCoolList : idleNormList;
        // Built on every draw, even with positions left in the bag, because Entry needs facts that
        // are true now.
        var candidates = Candidates(rows);
        // The bag holds positions in the candidate list, not rows. It is refilled when used up or
        // when its first position lies outside the present list. Weights 2 and 1 give 0, 0, 1
        // before the shuffle, so the first row comes up twice per bag and the second once.
        if (talkArgsList.Count == 0 || talkArgsList[0] >= candidates.Count)
        {
            talkArgsList.Clear();
            for (int i = 0; i < candidates.Count; i++)
                for (int w = 0; w < candidates[i].weight; w++) talkArgsList.Add(i);
            talkArgsList.WqShuffle();
        }
        // Nothing available, or only weights of zero. The silence stays past the delay, so the
        // next Update tries again.
        if (talkArgsList.Count == 0) return;

        var row = candidates[talkArgsList[0]];
        int entry = Entry(row, out var arguments);
        // The silence restarts from the callback, when the talk is over, so the next delay does
        // not include the time she spoke.
        bool shown = talkManager.Play(row.identifier, entry, false, () => LastTapTime = 0, true, arguments);
        talkArgsList.RemoveAt(0);
        // a talk that did not show must not leave its timed close to the next one
        if (shown) talkManager.SetAutoClose(true, talkCloseTime, true);
        // The position and the step are used up even if the talk did not show, so a row that
        // cannot be played does not hold up the others.
        idleCount++;
    }

    /// <summary>
    /// Besides touches, an open menu, a gyro state other than None and a showing ad count as
    /// activity. The state provider is looked for above the character first, then below it; without
    /// one the gyro is ignored.
    /// </summary>
    private bool IsUserActive()
    {
        if (Input.GetPointer || Input.GetPointerDown) return true;
        if (menu != null && menu.OpenMenu) return true;
        var provider = chatracter?.GameObject.GetComponentInParent<CharacterStateProvider>()
            ?? chatracter?.GetComponentInChildren<CharacterStateProvider>();
        if (provider != null && provider.gyroState != CharacterStateProvider.GyroStateEnum.None) return true;
        return AdsSystem.Instance is { IsShowing: true };
    }

    // ---- availability

    /// <summary>The rows whose category has something to say now, in row order.</summary>
    private List<Row> Candidates(IReadOnlyList<Row> rows)
    {
        // Forces one new album scan per pass, so photos added or removed since the last draw are
        // noticed.
        photoGet = false;
        // Each category is checked once per pass, so all its rows share one answer and one set of
        // facts.
        var known = new Dictionary<Category, bool>();
        var list = new List<Row>();
        foreach (var row in rows)
        {
            if (!known.TryGetValue(row.idleCategory, out bool available))
                known[row.idleCategory] = available = IsAvailable(row.idleCategory);
            if (available) list.Add(row);
        }
        return list;
    }

    /// <summary>
    /// Has side effects: where a category needs facts for its text, a true answer means that they
    /// were just stored in the fields. A new category with arguments must follow this and get its
    /// case in Entry.
    /// </summary>
    private bool IsAvailable(Category category)
    {
        var save = Save;
        var now = DateTimeEx.Now;
        switch (category)
        {
            case Category.Normal:
            case Category.CoolNormal:
            case Category.Kitchen:
                return true;
            case Category.Alarm:
                idlingVoiceAlarm = AlarmSystem.GetNextAlarmTimeExe(now, true);
                // DateTime.MaxValue is the answer for no coming alarm.
                return idlingVoiceAlarm != DateTime.MaxValue;
            case Category.SituAlarm:
                return CheckSituationAlarm(save, now);
            case Category.CalenderFuture:
            {
                var events = CalendarSystem.Instance.GetEvents(now.Date.AddDays(1), LastSecond(now.Date.AddMonths(1)));
                if (events.Count == 0) return false;
                // Takes the first event's day as the nearest, which relies on the events coming in
                // date order. Dates 3, 3, 5 give same = 2, so one of the first two is picked at
                // random.
                var day = events[0].Date;
                int same = 1;
                while (same < events.Count && events[same].Date == day) same++;
                idlingVoiceCalendarFuture = events[RandomGen.Range(0, same)];
                return true;
            }
            case Category.BGM:
            {
                if (save == null || !save.OptionData.BGMCheck) return false;
                soundInfo ??= MasterDataLoader.Load<SoundInfo>(MasterDataTables.PathOf(typeof(SoundInfo)));
                var music = soundInfo?.BgmDataSheet.Param.FirstOrDefault(r => r.id == save.OptionData.BGMId);
                // without its name the line would speak of a nameless song
                if (music == null || string.IsNullOrEmpty(music.name)) return false;
                bgmName = music.name;
                return true;
            }
            case Category.Weight:
            {
                var diet = SaveSystem.Instance?.DietData;
                // no weight recorded yet is no goal reached
                if (diet == null || diet.DietTutoState < DietTutorialFinished || diet.WeightReco.Count == 0) return false;
                // Decimal keeps the later rounding to one place free of binary fractions.
                idlingVoiceDietDiff = (decimal)diet.WeightGoal - (decimal)diet.WeightReco.GetNewestData();
                return true;
            }
            case Category.Study:
                return save != null && save.IdlingVoiceData.IsValidStudyRecord();
            case Category.BodyTap:
                return save != null && save.IdlingVoiceData.IsValidTouchRecord();
            case Category.HighTouch:
                return save != null && save.IdlingVoiceData.IsValidHitouchRecord();
            case Category.Lottery:
                return save != null && save.IdlingVoiceData.IsValidLotteryRecord();
            case Category.SleepingTime:
                return save != null && save.IdlingVoiceData.IsValidSleepTime() && save.IdlingVoiceData.SleepTime >= TimeSpan.FromHours(1);
            case Category.CalenderPast:
            {
                var events = CalendarSystem.Instance.GetEvents(now.Date.AddMonths(-1), LastSecond(now.Date.AddDays(-1)));
                if (events.Count == 0) return false;
                idlingVoiceCalendarPast = events[RandomGen.Range(0, events.Count)];
                return true;
            }
            case Category.AlbumDate:
            case Category.AlbumSheet:
                return CheckAlbum(save);
            case Category.Weather:
            {
                var hour = WeatherData.GetWeatherData()?.GetWeatherElement_Hour(WeatherAccesser.GetHour3(0), false, true);
                if (hour == null) return false;
                // Hundreds of the code become entries: below 200 gives 0, 200 to 299 gives 1, 300
                // to 399 gives 2, and 400 or more gives 3. A code of 313 has band 3 and so entry
                // 2.
                int band = Math.Min(hour.GetTelop() / 100, 4);
                weatherTelop = band < 2 ? 0 : band - 1;
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Finds the earliest enabled situation alarm within the next day, and none while the reminder
    /// is on display. On equal times the first in the list wins.
    /// </summary>
    private bool CheckSituationAlarm(SaveData? save, DateTime now)
    {
        if (Situation != null && Situation.ActiveInHierarchy) return false;
        if (save == null) return false;
        bool any = false;
        foreach (var s in save.AlarmSettings.Situation)
        {
            // Times outside the clock are skipped, as adding them would move the alarm to another
            // day.
            if (!s.Enable || s.Hour is < 0 or > 23 || s.Minute is < 0 or > 59) continue;
            var t = now.Date.AddHours(s.Hour).AddMinutes(s.Minute);
            // At 8:00 an alarm for 7:30 means tomorrow, while one for 22:00 stays today and is
            // therefore the nearer.
            if (t <= now) t = t.AddDays(1);
            if (any && t >= idlingVoiceSituatuibAlarmDate) continue;
            any = true;
            idlingVoiceSituatuibAlarmDate = t;
            idlingVoiceSituatuinAlarmCategory = s.Category;
        }
        return any;
    }

    /// <summary>
    /// Serves both album categories from a single scan. Even the talk about the number of photos
    /// needs at least one with a usable date.
    /// </summary>
    private bool CheckAlbum(SaveData? save)
    {
        if (photoGet) return photoReturn;
        photoGet = true;
        photoReturn = false;
        var paths = save?.SavedImageFilePathList ?? [];
        photoCount = paths.Count;
        if (photoCount == 0) return false;
        var dates = new List<DateTime>();
        foreach (var path in paths)
        {
            var made = PhotoIOSystem.Instance.GetCreationTime(path);
            if (made is { } t && t > FirstAlbumDate) dates.Add(t.Date);
        }
        if (dates.Count == 0) return false;
        idlingVoiceNewestPhoto = dates.Max();
        // Days are kept with duplicates, so a day with many photos is drawn more often.
        idlingVoiceRandomPhoto = dates[RandomGen.Range(0, dates.Count)];
        photoReturn = true;
        return true;
    }

    /// <summary>
    /// Gives 23:59:59 of the day, so that a search range includes its whole last day.
    /// </summary>
    private static DateTime LastSecond(DateTime day) => day.Date.AddDays(1).AddSeconds(-1);

    // ---- entry and arguments

    /// <summary>The entry and text arguments of the drawn row; its category's facts were gathered by <see cref="Candidates"/>.</summary>
    private int Entry(Row row, out object[]? arguments)
    {
        arguments = null;
        var save = Save;
        // The empty record only avoids null here; the categories that read it are unavailable
        // without save data.
        var idle = save?.IdlingVoiceData ?? new IdlingVoiceData();
        var today = DateTimeEx.Today;
        switch (row.idleCategory)
        {
            case Category.Alarm:
                arguments = [DateText(idlingVoiceAlarm) + DayOfWeekTexts[(int)idlingVoiceAlarm.DayOfWeek] + DayOfWeekText, ShortTimeText(idlingVoiceAlarm)];
                return row.keyNo;
            case Category.SituAlarm:
                arguments =
                [
                    AlarmSystem.GetSituationName(idlingVoiceSituatuinAlarmCategory),
                    idlingVoiceSituatuibAlarmDate.Date == today ? TodayText : TomorrowText,
                    ShortTimeText(idlingVoiceSituatuibAlarmDate),
                ];
                return row.keyNo;
            case Category.CalenderFuture:
            {
                // Not null here: a row of this category is a candidate only after its check has
                // set the field.
                var e = idlingVoiceCalendarFuture!;
                var day = e.Date;
                string word = day == today.AddDays(1) ? TomorrowText : day == today.AddDays(2) ? DayAfterTomorrow : DateText(day);
                // Entry 0 has no time in its arguments; entry 1 adds the start time, with the
                // minutes spoken even on the full hour.
                if (e.isEndDate)
                {
                    arguments = [e.name ?? "", word];
                    return 0;
                }
                arguments = [e.name ?? "", word, Num(e.startDateTimeHour) + HourText + Num(e.startDateTimeMinute) + MinuteText];
                return 1;
            }
            case Category.BGM:
            {
                int id = save?.OptionData.BGMId ?? 0;
                // Half the time the song's own entry, at id + 1, is tried; entry 0 serves for any
                // song and is the fallback when the talk has no such entry.
                int entry = RandomGen.Range(0, 2) == 0 ? id + 1 : 0;
                if (!HasEntry(Ident.IdlingVoiceBGM, entry)) entry = 0;
                arguments = [bgmName];
                return entry;
            }
            case Category.Weight:
                // Goal 50 and weight 51.25 give -1.25, which Floor takes down to "-1.3" for entry
                // 1. Exactly -3 still belongs to entry 1; anything lower is entry 2, without a
                // number.
                if (idlingVoiceDietDiff >= 0) return 0;
                if (idlingVoiceDietDiff < -3) return 2;
                arguments = [(Math.Floor(idlingVoiceDietDiff * 10) / 10).ToString(CultureInfo.InvariantCulture)];
                return 1;
            case Category.Study:
                arguments = [idle.StudyName ?? ""];
                // Entries lie in groups of three per StudyNum: result 1 with number 2 gives entry
                // 7.
                return (int)idle.StudyResult + 3 * idle.StudyNum;
            case Category.BodyTap:
                if (idle.TouchType == IdlingVoiceData.TouchGesture.TwoTap) return 0;
                // Three entries per touched part, counted from Hair, so the order of the
                // identifiers from Hair on must match the talk entries. Two places after Hair with
                // touch type 1 gives 7.
                return (idle.TouchIdentifier - Ident.Hair) * 3 + (int)idle.TouchType;
            case Category.HighTouch:
                arguments = [idle.HitouchPoint];
                return idle.HitouchPoint switch
                {
                    < 90 => 0,
                    <= 95 => 1,
                    < 100 => 2,
                    _ => 3,
                };
            case Category.SleepingTime:
            {
                var sleep = idle.SleepTime;
                // Works from total seconds, so hours beyond a day are not lost. 6:05:09 is 21909
                // seconds and becomes 6時間5分9秒, entry 1.
                long seconds = (long)sleep.TotalSeconds;
                arguments = [Num(seconds / 3600) + HoursText + Num(seconds / 60 % 60) + MinuteText + Num(seconds % 60) + SecondText];
                if (sleep < TimeSpan.FromHours(4)) return 0;
                return sleep < TimeSpan.FromHours(7) ? 1 : 2;
            }
            case Category.Lottery:
                arguments = [idle.LotteryNum];
                return idle.LotteryNum;
            case Category.CalenderPast:
            {
                var e = idlingVoiceCalendarPast!;
                arguments = [e.name ?? "", DateText(e.Date)];
                return row.keyNo;
            }
            case Category.AlbumDate:
                return AlbumDateEntry(today, out arguments);
            case Category.AlbumSheet:
                // Counts of 9, 10, 100 and 300 lead to entries 0, 1, 2 and 3.
                arguments = [photoCount];
                return photoCount switch
                {
                    < 10 => 0,
                    < 100 => 1,
                    < 300 => 2,
                    _ => 3,
                };
            case Category.Weather:
                return weatherTelop;
            default:
                return row.keyNo;
        }
    }

    /// <summary>
    /// Chooses by the age of the randomly picked photo, except that when the newest is more than 14
    /// days old, half the draws give entry 6, which takes no arguments.
    /// </summary>
    private int AlbumDateEntry(DateTime today, out object[]? arguments)
    {
        arguments = null;
        int a = (today - idlingVoiceRandomPhoto.Date).Days;
        int b = (today - idlingVoiceNewestPhoto.Date).Days;
        if (b > 14 && RandomGen.Range(0, 2) == 0) return 6;
        var d = idlingVoiceRandomPhoto;
        if (a <= 0) return 0;
        if (a == 1)
        {
            arguments = [YesterdayText];
            return 1;
        }
        // Tested before the years: a photo of December 20 seen on January 10 is 21 days old and
        // gets entry 2, not the entry for last year.
        if (a <= 30)
        {
            arguments = [DateText(d)];
            return 2;
        }
        if (d.Year == today.Year)
        {
            arguments = [DateText(d)];
            return 3;
        }
        if (d.Year == today.Year - 1)
        {
            arguments = [DateText(d)];
            return 4;
        }
        // Only photos from before last year need the year in the text.
        arguments = [Num(d.Year) + YearText + DateText(d)];
        return 5;
    }

    /// <summary>
    /// False also when the player or the talk is missing, so the caller falls back to entry 0.
    /// </summary>
    private bool HasEntry(Ident ident, int entry) =>
        talkManager?.GetReaction(ident) is { } talk && entry >= 0 && entry < talk.keyFront.Count;

    /// <summary>
    /// The invariant culture keeps the number format independent of the device's language settings.
    /// </summary>
    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Month and day, as 5月3日.</summary>
    public static string DateText(DateTime d) => Num(d.Month) + MonthText + Num(d.Day) + DayText;

    /// <summary>Hour and minute, as 7時30分; the hour alone on the full hour.</summary>
    public static string ShortTimeText(DateTime t) => Num(t.Hour) + HourText + (t.Minute == 0 ? "" : Num(t.Minute) + MinuteText);
}
