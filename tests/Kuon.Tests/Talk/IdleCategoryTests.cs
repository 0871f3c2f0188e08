/*
 * Checks the line that idle chatter says for a talk category, given the state of the save,
 * calendar, album and weather on a fixed Monday noon. Cases pairs the name of an entry in Setups
 * with a sheet row, the random draws to feed in and the expected text. The theory builds a
 * HomeTalkRig, runs the setup against it, loads the talk and the row, starts the chatter and steps
 * until a line shows or the time runs out. Setups and their helpers write through singletons such
 * as SaveSystem.Instance, so they need a rig that is already running.
 */
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Talk;
using Kuon.Tests.Calendar;
using Kuon.Tests.Frame.Util;
using Kuon.Weather;
using Category = Kuon.Data.Master.CharaInfo.IdlingTalk.IdleCategory;
using Gesture = Kuon.Data.Records.IdlingVoiceData.TouchGesture;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using IdleType = Kuon.Data.Master.CharaInfo.IdlingType.IdleType;

namespace Kuon.Tests.Talk;

/// <summary>
/// Each idle-talk category on a given day: whether it has something to say and the line it says. The sheet
/// holds the row under test and after it a second row of the same category that is never drawn (weight 0) with
/// another entry, so a line taken from the wrong row shows.
/// </summary>
public sealed class IdleCategoryTests
{
    // a Monday; photos are dated in the past of the machine's own clock, as a file's creation time can only be set back
    private static readonly DateTime Noon = new(2025, 5, 12, 12, 0, 0);

    private static SaveData Save => HomeTalkRig.Save;

    /// <summary>
    /// With the default startHour of -1 the event lasts all day and its line has no time, as in
    /// "IdlingVoiceCalFuture#0|歯医者|明日"; a start at 9:05 gives entry 1 with "9時5分". The assertion
    /// stops the case when the calendar refuses the event, since a case that expects null would
    /// otherwise pass for the wrong reason.
    /// </summary>
    private static void Event(string name, DateTime day, int startHour = -1, int startMinute = 0) =>
        Assert.True(CalendarSystem.Instance.AddEvent(CalendarFixture.Event(name, day, startHour: startHour, startMinute: startMinute)));

    /// <summary>
    /// The line names the next time the alarm rings after the rig's clock. At Monday noon a Monday
    /// 7:00 alarm has already passed, so the line says May 19; Tuesday 6:45 gives the very next
    /// day, May 13. Whole hours are said without minutes, as "7時".
    /// </summary>
    private static void WakeUp(int hour, int minute, int week)
    {
        var a = Save.AlarmSettings;
        a.AlarmHour = hour;
        a.AlarmMinute = minute;
        a.AlarmWeek = week;
        a.AlarmTotal = true;
    }

    /// <summary>
    /// The nearest coming time is said, with today or tomorrow worked out from the clock. At noon
    /// 13:30 is today, while 12:00 itself counts as past and becomes tomorrow; 7:00 asked at 23:00
    /// on May 31 is tomorrow across the month's end. A disabled situation, or one whose reminder is
    /// on show, gives no line.
    /// </summary>
    private static void Situation(AlarmSettings.SituCategory category, int hour, int minute, bool enable = true, int at = 0)
    {
        // Changes a slot that the save already has and adds none, so two situations in one case
        // need different values of at.
        var s = Save.AlarmSettings.Situation[at];
        s.Category = category;
        s.Hour = hour;
        s.Minute = minute;
        s.Enable = enable;
    }

    /// <summary>
    /// The line depends on the goal of 54 minus the latest weight: 54 - 55.25 = -1.25 is said as
    /// -1.3, 55.2 gives -1.2 and 57 gives -3. At 57.5, which is 3.5 above the goal, entry 2 is said
    /// without a number, and at or below the goal entry 0. With no weights, or a tutorial state of
    /// 8 in place of 9, nothing is said.
    /// </summary>
    private static void Weight(int tutorial, params float[] weights)
    {
        var diet = SaveSystem.Instance!.DietData!;
        diet.DietTutoState = tutorial;
        diet.WeightGoal = 54f;
        for (int i = 0; i < weights.Length; i++)
        {
            // Consecutive days with the last weight on the day of the test: for 56 and 55.25, i =
            // 0 gives -2 + 1 + 0 = -1, May 11, and i = 1 gives May 12.
            var d = Noon.Date.AddDays(-weights.Length + 1 + i);
            diet.WeightReco.SetOrAdd(d.Year, d.Month, d.Day, weights[i]);
        }
    }

    /// <summary>Album photos made on these days (files in the save folder's photo folder, listed in the album).</summary>
    private static void Photos(params DateTime[] days)
    {
        string folder = SaveSystem.SaveDataPath + PhotoIOSystem.DirectoryName;
        Directory.CreateDirectory(folder);
        // Numbers the names from 0 in each call, so all the photos of a case must go in one call;
        // a second would overwrite the first files and list them twice.
        int n = 0;
        foreach (var day in days)
        {
            string rel = PhotoIOSystem.DirectoryName + "Velmo-" + n++ + ".jpg";
            File.WriteAllBytes(SaveSystem.SaveDataPath + rel, [0xFF, 0xD8, 0xFF, 0xD9]);
            // The creation time stands for the day the photo was made, and it can only be set once
            // the file exists. Ten o'clock puts a photo of today before the rig's noon.
            File.SetCreationTime(SaveSystem.SaveDataPath + rel, day.AddHours(10));
            Save.SavedImageFilePathList.Add(rel);
        }
    }

    /// <summary>
    /// The telop decides the entry: 100 gives 0, 201 gives 1, 313 gives 2, and both 400 and 550
    /// give 3. Null leaves the hours unset, and then no line is said.
    /// </summary>
    private static void Forecast(string? telop)
    {
        var area = SaveSystem.Instance!.WeatherData!.GetLocationData(WeatherData.LocationEnum.Area1)!;
        var d = Noon.Date;
        if (telop != null)
        {
            // Eight entries three hours apart run from 0:00 to 21:00, all with the same telop, so
            // the result doesn't hang on which of them is read at noon.
            area.SetElementHours(Enumerable.Range(0, 8).Select(k => new WeatherElement_Hour
            {
                Datetime = d.AddHours(3 * k).ToString(WeatherConnect.DateFormat), Telop = telop, Temper = "20", Probability = "10", WindSpeed = "1",
            }), false);
        }
        area.GetConnectInfo(WeatherConnect.ConnectType.Hourly)!.AreaCode = "6200";
    }

    /// <summary>
    /// Keyed by the setup name in Cases. The actions run inside the test, after the rig is built,
    /// so they may change its clock, Entries and objects. Several sit on either side of a limit:
    /// high touch 89 gives entry 0, 90 and 95 entry 1, 96 entry 2 and 100 entry 3; sleep of 4:00:00
    /// gives entry 1, a tenth of a second less gives entry 0 with the part second dropped
    /// (3時間59分59秒), and 59 minutes gives no line.
    /// </summary>
    private static readonly Dictionary<string, Action<HomeTalkRig>> Setups = new()
    {
        ["nothing"] = _ => { },
        ["cool time"] = r => Save.UserData.ReactionLimit = 10,
        ["wake-up Mon 7:00"] = _ => WakeUp(7, 0, (int)AlarmSettings.Week.Monday),
        ["wake-up Tue 6:45"] = _ => WakeUp(6, 45, (int)AlarmSettings.Week.Tuesday),
        ["no wake-up"] = _ => Save.AlarmSettings.AlarmTotal = false,
        ["outing 7:00 at 23:00 on May 31"] = r => { r.Now = new DateTime(2027, 5, 31, 23, 0, 0); Situation(AlarmSettings.SituCategory.Outing, 7, 0); },
        ["study 13:30 at noon"] = _ => Situation(AlarmSettings.SituCategory.Study, 13, 30),
        ["study 11:00 and task 12:30 at noon"] = _ =>
        {
            Situation(AlarmSettings.SituCategory.Study, 11, 0);
            Situation(AlarmSettings.SituCategory.Task, 12, 30, at: 1);
        },
        ["situation at noon itself"] = _ => Situation(AlarmSettings.SituCategory.Nap, 12, 0),
        ["situation off"] = _ => Situation(AlarmSettings.SituCategory.Study, 13, 30, enable: false),
        ["situation on show"] = r => { Situation(AlarmSettings.SituCategory.Study, 13, 30); r.Situation.SetActive(true); },
        ["all-day tomorrow"] = _ => Event("歯医者", Noon.Date.AddDays(1)),
        ["9:05 in two days"] = _ => Event("歯医者", Noon.Date.AddDays(2), 9, 5),
        ["14:00 in three days"] = _ => Event("歯医者", Noon.Date.AddDays(3), 14),
        ["two on the first day, one later"] = _ =>
        {
            // This and the next event fall on May 16, the first day that has one, and the draw
            // chooses between them: 0 the 8:00 one, 1 the 15:00 one. The third is on May 20.
            Event("遠足", Noon.Date.AddDays(4), 8);
            Event("歯医者", Noon.Date.AddDays(4), 15);
            Event("旅行", Noon.Date.AddDays(3).AddDays(5));
        },
        ["a month ahead"] = _ => Event("発表会", Noon.Date.AddMonths(1), 23, 30),
        ["beyond a month"] = _ => Event("発表会", Noon.Date.AddMonths(1).AddDays(1)),
        ["only today"] = _ => Event("会議", Noon.Date, 17),
        ["past month"] = _ =>
        {
            // April 12 is exactly one month back and still counts, as does yesterday; draw 0 takes
            // this one and draw 1 the other. April 11 at 23:59 lies just outside that month, and
            // today's event doesn't count as past though its 8:00 start is before noon.
            Event("花見", Noon.Date.AddMonths(-1));
            Event("会議", Noon.Date.AddDays(-1), 23, 59);
            Event("遠い昔", Noon.Date.AddMonths(-1).AddDays(-1), 23, 59);
            Event("今日", Noon.Date, 8);
        },
        ["music 2"] = _ => Save.OptionData.BGMId = 2,
        ["music 2 off"] = _ => { Save.OptionData.BGMId = 2; Save.OptionData.BGMCheck = false; },
        ["music unknown"] = _ => Save.OptionData.BGMId = 40,
        ["music 2, talk of 3 entries"] = r => { Save.OptionData.BGMId = 2; r.Entries = 3; },
        ["weight 55.25"] = _ => Weight(9, 56f, 55.25f),
        ["weight 55.2"] = _ => Weight(9, 55.2f),
        ["weight 57.5"] = _ => Weight(9, 57.5f),
        ["weight 57"] = _ => Weight(9, 57f),
        ["weight 54"] = _ => Weight(9, 54f),
        ["weight 52"] = _ => Weight(9, 60f, 52f),
        ["weight before the diet tutorial"] = _ => Weight(8, 55.25f),
        ["no weight"] = _ => Weight(9),
        ["study today"] = _ => Save.IdlingVoiceData.RecordStudy(2, "数学", IdlingVoiceData.StudyResultKind.Great),
        ["study yesterday"] = r =>
        {
            // RecordStudy is given no date, so the clock goes back a day for the recording. It
            // returns to noon afterwards, or the study would still count as today's and "数学" would
            // be said.
            r.Now = Noon.AddDays(-1);
            Save.IdlingVoiceData.RecordStudy(2, "数学", IdlingVoiceData.StudyResultKind.Great);
            r.Now = Noon;
        },
        ["cheek flicked"] = _ => Save.IdlingVoiceData.RecordTouch(Ident.Cheek, Gesture.Flick),
        ["arm swiped"] = _ => Save.IdlingVoiceData.RecordTouch(Ident.Arm, Gesture.Swipe),
        ["hair long-tapped"] = _ => Save.IdlingVoiceData.RecordTouch(Ident.Hair, Gesture.LongTap),
        ["two fingers on the nose"] = _ => Save.IdlingVoiceData.RecordTouch(Ident.Nose, Gesture.TwoTap),
        ["high touch 89"] = _ => Save.IdlingVoiceData.RecordHitouchPoint(89),
        ["high touch 90"] = _ => Save.IdlingVoiceData.RecordHitouchPoint(90),
        ["high touch 95"] = _ => Save.IdlingVoiceData.RecordHitouchPoint(95),
        ["high touch 96"] = _ => Save.IdlingVoiceData.RecordHitouchPoint(96),
        ["high touch 100"] = _ => Save.IdlingVoiceData.RecordHitouchPoint(100),
        ["slept 7:05:03"] = _ => Save.IdlingVoiceData.RecordSleepTime(new TimeSpan(7, 5, 3)),
        ["slept 4:00:00"] = _ => Save.IdlingVoiceData.RecordSleepTime(TimeSpan.FromHours(4)),
        ["slept 3:59:59.9"] = _ => Save.IdlingVoiceData.RecordSleepTime(TimeSpan.FromHours(4) - TimeSpan.FromMilliseconds(100)),
        ["slept 0:59"] = _ => Save.IdlingVoiceData.RecordSleepTime(TimeSpan.FromMinutes(59)),
        ["lottery 3"] = _ => Save.IdlingVoiceData.RecordLottery(3),
        ["photo today"] = _ => Photos(Noon.Date),
        ["photo yesterday"] = _ => Photos(Noon.Date.AddDays(-1)),
        ["photo May 1"] = _ => Photos(new DateTime(2025, 5, 1)),
        ["photos Apr 12 and Apr 11"] = _ => Photos(new DateTime(2025, 4, 12), new DateTime(2025, 4, 11)),
        ["photos Feb 1 and Jan 3"] = _ => Photos(new DateTime(2025, 2, 1), new DateTime(2025, 1, 3)),
        ["photo of last year"] = _ => Photos(new DateTime(2024, 5, 20)),
        ["photo of 2023"] = _ => Photos(new DateTime(2023, 8, 1)),
        ["photo of 2017"] = _ => Photos(new DateTime(2017, 12, 10)),
        ["9 photos"] = _ => Photos(Enumerable.Repeat(Noon.Date, 9).ToArray()),
        ["10 photos"] = _ => Photos(Enumerable.Repeat(Noon.Date, 10).ToArray()),
        ["299 photos"] = _ => Photos(Enumerable.Repeat(Noon.Date, 299).ToArray()),
        ["320 photos"] = _ => Photos(Enumerable.Repeat(Noon.Date, 320).ToArray()),
        ["sunny"] = _ => Forecast("100"),
        ["cloudy"] = _ => Forecast("201"),
        ["rain"] = _ => Forecast("313"),
        ["snow"] = _ => Forecast("400"),
        ["storm"] = _ => Forecast("550"),
        ["no forecast"] = _ => Forecast(null),
    };

    /// <summary>
    /// The entry in the expected text isn't always the row's own. Normal, CoolNormal, Kitchen, the
    /// two alarms and past events use the row's keyNo, while the others work it out: a future event
    /// on a row with entry 5 gives entry 0 or 1. For album dates the first draw picks the photo,
    /// and a second can change an older photo's line: draws 1, 0 give entry 6 where 1, 1 give entry
    /// 3 with the date. For music, draw 0 gives entry 3 and draw 1 entry 0, but with only entries 0
    /// to 2 loaded draw 0 gives entry 0 too.
    /// </summary>
    public static TheoryData<string, Category, Ident, int, int, int[], string?> Cases => new()
    {
        // setup, the row (category, talk, entry), the text's placeholders, the draws at the talk, the line said (null: none)
        { "nothing", Category.Normal, Ident.IdlingVoiceNormal, 2, 0, [], "IdlingVoiceNormal#2" },
        { "cool time", Category.CoolNormal, Ident.IdlingVoiceNormal, 1, 0, [], "IdlingVoiceNormal#1" },
        { "nothing", Category.Kitchen, Ident.IdlingVoiceVarious, 3, 0, [], "IdlingVoiceVarious#3" },

        { "wake-up Mon 7:00", Category.Alarm, Ident.IdlingVoiceVarious, 1, 2, [], "IdlingVoiceVarious#1|5月19日月曜日|7時" },
        { "wake-up Tue 6:45", Category.Alarm, Ident.IdlingVoiceVarious, 1, 2, [], "IdlingVoiceVarious#1|5月13日火曜日|6時45分" },
        { "no wake-up", Category.Alarm, Ident.IdlingVoiceVarious, 1, 2, [], null },

        { "outing 7:00 at 23:00 on May 31", Category.SituAlarm, Ident.IdlingVoiceVarious, 2, 3, [], "IdlingVoiceVarious#2|お出かけ|明日|7時" },
        { "study 13:30 at noon", Category.SituAlarm, Ident.IdlingVoiceVarious, 2, 3, [], "IdlingVoiceVarious#2|勉強|今日|13時30分" },
        { "study 11:00 and task 12:30 at noon", Category.SituAlarm, Ident.IdlingVoiceVarious, 2, 3, [], "IdlingVoiceVarious#2|タスク|今日|12時30分" },
        { "situation at noon itself", Category.SituAlarm, Ident.IdlingVoiceVarious, 2, 3, [], "IdlingVoiceVarious#2|お昼寝|明日|12時" },
        { "situation off", Category.SituAlarm, Ident.IdlingVoiceVarious, 2, 3, [], null },
        { "situation on show", Category.SituAlarm, Ident.IdlingVoiceVarious, 2, 3, [], null },

        { "all-day tomorrow", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 2, [0], "IdlingVoiceCalFuture#0|歯医者|明日" },
        { "9:05 in two days", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 3, [0], "IdlingVoiceCalFuture#1|歯医者|明後日|9時5分" },
        { "14:00 in three days", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 3, [0], "IdlingVoiceCalFuture#1|歯医者|5月15日|14時0分" },
        { "two on the first day, one later", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 3, [1], "IdlingVoiceCalFuture#1|歯医者|5月16日|15時0分" },
        { "two on the first day, one later", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 3, [0], "IdlingVoiceCalFuture#1|遠足|5月16日|8時0分" },
        { "a month ahead", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 3, [0], "IdlingVoiceCalFuture#1|発表会|6月12日|23時30分" },
        { "beyond a month", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 2, [], null },
        { "only today", Category.CalenderFuture, Ident.IdlingVoiceCalFuture, 5, 2, [], null },

        { "past month", Category.CalenderPast, Ident.IdlingVoiceCalFuture, 7, 2, [0], "IdlingVoiceCalFuture#7|花見|4月12日" },
        { "past month", Category.CalenderPast, Ident.IdlingVoiceCalFuture, 7, 2, [1], "IdlingVoiceCalFuture#7|会議|5月11日" },
        { "only today", Category.CalenderPast, Ident.IdlingVoiceCalFuture, 7, 2, [], null },

        { "music 2", Category.BGM, Ident.IdlingVoiceBGM, 0, 1, [0], "IdlingVoiceBGM#3|雨の日" },
        { "music 2", Category.BGM, Ident.IdlingVoiceBGM, 0, 1, [1], "IdlingVoiceBGM#0|雨の日" },
        { "music 2, talk of 3 entries", Category.BGM, Ident.IdlingVoiceBGM, 0, 1, [0], "IdlingVoiceBGM#0|雨の日" },
        { "music 2 off", Category.BGM, Ident.IdlingVoiceBGM, 0, 1, [], null },
        { "music unknown", Category.BGM, Ident.IdlingVoiceBGM, 0, 1, [], null },

        { "weight 55.25", Category.Weight, Ident.IdlingVoiceWeight, 0, 1, [], "IdlingVoiceWeight#1|-1.3" },
        { "weight 55.2", Category.Weight, Ident.IdlingVoiceWeight, 0, 1, [], "IdlingVoiceWeight#1|-1.2" },
        { "weight 57", Category.Weight, Ident.IdlingVoiceWeight, 0, 1, [], "IdlingVoiceWeight#1|-3" },
        { "weight 57.5", Category.Weight, Ident.IdlingVoiceWeight, 0, 0, [], "IdlingVoiceWeight#2" },
        { "weight 54", Category.Weight, Ident.IdlingVoiceWeight, 0, 0, [], "IdlingVoiceWeight#0" },
        { "weight 52", Category.Weight, Ident.IdlingVoiceWeight, 0, 0, [], "IdlingVoiceWeight#0" },
        { "weight before the diet tutorial", Category.Weight, Ident.IdlingVoiceWeight, 0, 0, [], null },
        { "no weight", Category.Weight, Ident.IdlingVoiceWeight, 0, 0, [], null },

        { "study today", Category.Study, Ident.IdlingVoiceStudy, 0, 1, [], "IdlingVoiceStudy#8|数学" },
        { "study yesterday", Category.Study, Ident.IdlingVoiceStudy, 0, 1, [], null },

        { "cheek flicked", Category.BodyTap, Ident.IdlingVoiceBodyTap, 0, 0, [], "IdlingVoiceBodyTap#11" },
        { "arm swiped", Category.BodyTap, Ident.IdlingVoiceBodyTap, 0, 0, [], "IdlingVoiceBodyTap#30" },
        { "hair long-tapped", Category.BodyTap, Ident.IdlingVoiceBodyTap, 0, 0, [], "IdlingVoiceBodyTap#1" },
        { "two fingers on the nose", Category.BodyTap, Ident.IdlingVoiceBodyTap, 0, 0, [], "IdlingVoiceBodyTap#0" },
        { "nothing", Category.BodyTap, Ident.IdlingVoiceBodyTap, 0, 0, [], null },

        { "high touch 89", Category.HighTouch, Ident.IdlingVoiceHighTouch, 0, 1, [], "IdlingVoiceHighTouch#0|89" },
        { "high touch 90", Category.HighTouch, Ident.IdlingVoiceHighTouch, 0, 1, [], "IdlingVoiceHighTouch#1|90" },
        { "high touch 95", Category.HighTouch, Ident.IdlingVoiceHighTouch, 0, 1, [], "IdlingVoiceHighTouch#1|95" },
        { "high touch 96", Category.HighTouch, Ident.IdlingVoiceHighTouch, 0, 1, [], "IdlingVoiceHighTouch#2|96" },
        { "high touch 100", Category.HighTouch, Ident.IdlingVoiceHighTouch, 0, 1, [], "IdlingVoiceHighTouch#3|100" },

        { "slept 7:05:03", Category.SleepingTime, Ident.IdlingVoiceSleep, 0, 1, [], "IdlingVoiceSleep#2|7時間5分3秒" },
        { "slept 4:00:00", Category.SleepingTime, Ident.IdlingVoiceSleep, 0, 1, [], "IdlingVoiceSleep#1|4時間0分0秒" },
        { "slept 3:59:59.9", Category.SleepingTime, Ident.IdlingVoiceSleep, 0, 1, [], "IdlingVoiceSleep#0|3時間59分59秒" },
        { "slept 0:59", Category.SleepingTime, Ident.IdlingVoiceSleep, 0, 1, [], null },

        { "lottery 3", Category.Lottery, Ident.IdlingVoiceLottery, 0, 1, [], "IdlingVoiceLottery#3|3" },
        { "nothing", Category.Lottery, Ident.IdlingVoiceLottery, 0, 1, [], null },

        { "photo today", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 0, [0], "IdlingAlbumDate#0" },
        { "photo yesterday", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 1, [0], "IdlingAlbumDate#1|昨日" },
        { "photo May 1", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 1, [0], "IdlingAlbumDate#2|5月1日" },
        { "photos Apr 12 and Apr 11", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 1, [0, 1], "IdlingAlbumDate#2|4月12日" },
        { "photos Apr 12 and Apr 11", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 1, [1, 1], "IdlingAlbumDate#3|4月11日" },
        { "photos Apr 12 and Apr 11", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 0, [1, 0], "IdlingAlbumDate#6" },
        { "photos Feb 1 and Jan 3", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 1, [1, 1], "IdlingAlbumDate#3|1月3日" },
        { "photo of last year", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 1, [0, 1], "IdlingAlbumDate#4|5月20日" },
        { "photo of 2023", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 1, [0, 1], "IdlingAlbumDate#5|2023年8月1日" },
        { "photo of 2017", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 0, [], null },
        { "nothing", Category.AlbumDate, Ident.IdlingAlbumDate, 0, 0, [], null },

        { "9 photos", Category.AlbumSheet, Ident.IdlingAlbumSheet, 0, 1, [0], "IdlingAlbumSheet#0|9" },
        { "10 photos", Category.AlbumSheet, Ident.IdlingAlbumSheet, 0, 1, [0], "IdlingAlbumSheet#1|10" },
        { "299 photos", Category.AlbumSheet, Ident.IdlingAlbumSheet, 0, 1, [0], "IdlingAlbumSheet#2|299" },
        { "320 photos", Category.AlbumSheet, Ident.IdlingAlbumSheet, 0, 1, [0], "IdlingAlbumSheet#3|320" },
        { "photo of 2017", Category.AlbumSheet, Ident.IdlingAlbumSheet, 0, 1, [], null },

        { "sunny", Category.Weather, Ident.IdlingWeather, 0, 0, [], "IdlingWeather#0" },
        { "cloudy", Category.Weather, Ident.IdlingWeather, 0, 0, [], "IdlingWeather#1" },
        { "rain", Category.Weather, Ident.IdlingWeather, 0, 0, [], "IdlingWeather#2" },
        { "snow", Category.Weather, Ident.IdlingWeather, 0, 0, [], "IdlingWeather#3" },
        { "storm", Category.Weather, Ident.IdlingWeather, 0, 0, [], "IdlingWeather#3" },
        { "no forecast", Category.Weather, Ident.IdlingWeather, 0, 0, [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_category_says_its_line_when_it_has_something_to_say(string setup, Category category, Ident ident, int keyNo, int placeholders, int[] draws, string? expected)
    {
        using var r = new HomeTalkRig(Noon);
        // Runs before Talks, because "music 2, talk of 3 entries" lowers r.Entries, which Talks
        // reads when it writes the file.
        Setups[setup](r);
        r.Talks(placeholders, ident);
        var type = category == Category.CoolNormal ? IdleType.Cool : IdleType.Both;
        r.IdleRows((category, ident, keyNo, type, 1), (category, ident, 9, type, 0));
        // Supplies the name for a BGMId: 2 is 雨の日, and 40 isn't in the sheet, so "music unknown"
        // has no line.
        r.Idle.soundInfo = new SoundInfo
        {
            BgmDataSheet = new SoundInfo.BgmData
            {
                Param = [new() { id = 0, name = "朝の歌" }, new() { id = 2, name = "雨の日" }, new() { id = 3, name = "" }],
            },
        };
        // One step with a delay of 1 to 2 seconds, which the 3 seconds of stepping below outlast.
        r.StartIdle([1], [2]);
        // Installed only after the start, so draws made while the chatter starts can't use up the
        // list meant for the talk itself. As the later using, it is disposed before the rig.
        using var scripted = new ScriptedDraws(draws);
        Assert.Equal(expected, r.StepUntilIdleTalk(3));
        // A draw left over means the category chose without drawing as often as the case says,
        // even where the text happens to match.
        Assert.Equal(0, scripted.Left);
    }
}
