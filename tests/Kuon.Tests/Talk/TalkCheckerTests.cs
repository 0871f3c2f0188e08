/*
 * Asks each selector of the tap talk for its answer, an identifier, an entry and optional
 * arguments, on a rig with a fixed clock, save record and random draws. An entry of -1 means that
 * the selector has nothing to say. Tests set up the day, the user, memos or events first, then
 * call the selector on r.Checker. Where chance plays a part, ScriptedDraws fixes the draws, and
 * several tests check that none is left over. The last test also plays the lines chosen, because
 * the main story advances only by being played.
 */
using Kuon.Calendar;
using Kuon.Data.Records;
using Kuon.Memo;
using Kuon.Talk;
using Kuon.Tests.Calendar;
using Kuon.Tests.Frame.Util;
using Kuon.Tests.Memo;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tests.Talk;

/// <summary>What each selector of the tap talk answers on a given day, for a given user, with given draws.</summary>
public sealed class TalkCheckerTests
{
    /// <summary>
    /// Func cannot express out parameters, so the selectors need a delegate of their own.
    /// </summary>
    private delegate void Selector(TalkChecker c, out Ident ident, out int no, out object[]? argument);

    private static (Ident ident, int no, object[]? args) Ask(HomeTalkRig r, Selector s)
    {
        s(r.Checker, out var ident, out int no, out var args);
        return (ident, no, args);
    }

    // 2027-03-07 is a Sunday, 2027-03-08 a Monday, 2027-03-13 a Saturday
    public static TheoryData<string, int, int, int, Ident, int> TimeCases => new()
    {
        // when, job, job lines in the slot, the draw 0..9, answer, entry
        { "2027-03-07 07:30", 2, 8, 0, Ident.Time, 3 },          // a student at the weekend: never the job talk
        { "2027-03-13 12:00", 0, 8, 0, Ident.Time, 5 },          // an office worker on Saturday
        { "2027-03-07 07:30", 1, 8, 4, Ident.JobHouse, 3 },      // a housewife works on Sundays too: 5 chances in 10
        { "2027-03-07 07:30", 1, 8, 5, Ident.Time, 3 },
        { "2027-03-08 07:30", 2, 2, 1, Ident.JobStudent, 3 },    // 2 lines: 2 chances in 10
        { "2027-03-08 07:30", 2, 2, 2, Ident.Time, 3 },
        { "2027-03-08 10:00", 0, 5, 4, Ident.JobOffice, 4 },
        { "2027-03-08 10:00", 0, 0, 0, Ident.Time, 4 },          // no lines: never
        { "2027-03-07 23:10", 3, 1, 0, Ident.JobOther, 0 },
        { "2027-03-07 23:10", 7, 1, 0, Ident.JobOther, 0 },      // an unknown job counts as other
    };

    [Theory]
    [MemberData(nameof(TimeCases))]
    public void Check_time_answers_the_time_of_day_or_now_and_then_the_job_talk(string when, int job, int lines, int draw, Ident expected, int entry)
    {
        using var r = new HomeTalkRig(DateTime.Parse(when));
        // One count for each of the nine times of day, the same for all four jobs, so the answer
        // depends on the job and not on which talk has lines.
        var counts = Enumerable.Repeat(lines, 9).ToArray();
        r.Talks(0, (Ident.JobOffice, counts), (Ident.JobHouse, counts), (Ident.JobStudent, counts), (Ident.JobOther, counts));
        HomeTalkRig.Save.UserData.Job = job;
        using var draws = new ScriptedDraws(draw);
        var (ident, no, args) = Ask(r, (TalkChecker c, out Ident i, out int n, out object[]? a) => c.CheckTime(out i, out n, out a));
        Assert.Equal((expected, entry), (ident, no));
        Assert.Null(args);
        // The draw is used up in every case, even at the weekend or without job lines. Skipping it
        // there would shift the draws that follow.
        Assert.Equal(0, draws.Left);
    }

    [Fact]
    public void Every_hour_has_its_time_of_day()
    {
        using var r = new HomeTalkRig(new DateTime(2027, 3, 8));
        // No job talk has lines here, so the answer is Time although the day is a Monday and
        // nothing is scripted.
        r.Talks(0, Ident.Time);
        // The index is the hour. Slot 0 wraps around midnight, from 22:00 until 00:59; the others
        // follow one another, for example slot 3 from 6:00 to 8:59.
        int[] expected = [0, 1, 1, 1, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 6, 6, 6, 7, 7, 8, 8, 8, 0, 0];
        var got = new int[24];
        for (int h = 0; h < 24; h++)
        {
            // The last second of each hour must still belong to that hour's slot.
            r.Now = new DateTime(2027, 3, 8, h, 59, 59);
            r.Checker.CheckTime(out var ident, out got[h], out _);
            Assert.Equal(Ident.Time, ident);
        }
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The early half has as many days as the month's length halved and rounded down: 31 gives 15,
    /// 29 gives 14. The entry is the month counted from 0, so April is 3.
    /// </summary>
    [Theory]
    [InlineData("2027-01-15", Ident.EarlyMonth, 0)]
    [InlineData("2027-01-16", Ident.LateMonth, 0)]
    [InlineData("2028-02-14", Ident.EarlyMonth, 1)] // 29 days: 1 to 14 early
    [InlineData("2028-02-15", Ident.LateMonth, 1)]
    [InlineData("2027-02-14", Ident.EarlyMonth, 1)]
    [InlineData("2027-02-15", Ident.LateMonth, 1)]
    [InlineData("2027-04-15", Ident.EarlyMonth, 3)]
    [InlineData("2027-04-16", Ident.LateMonth, 3)]
    [InlineData("2027-12-31", Ident.LateMonth, 11)]
    public void CheckMonthSplitsTheMonthInHalves(string day, Ident expected, int entry)
    {
        using var r = new HomeTalkRig(DateTime.Parse(day).AddHours(12));
        r.Checker.CheckMonth(out var ident, out int no, out var args);
        Assert.Equal((expected, entry, (object[]?)null), (ident, no, args));
    }

    [Theory]
    // day, birthday (month, day), the coin, CheckEvent, CheckEventLaunch
    [InlineData("2027-10-31", 5, 6, -1, 32, 32)]   // Halloween
    [InlineData("2027-10-31", 10, 31, 1, 32, 41)]  // a birthday on Halloween: the coin picks one
    [InlineData("2027-10-31", 10, 31, 0, 41, 41)]
    [InlineData("2027-05-06", 5, 6, -1, 41, 41)]   // a birthday without an event
    [InlineData("2027-05-07", 5, 6, -1, -1, -1)]
    [InlineData("2027-01-01", 0, 0, -1, 0, 0)]     // never set: no birthday
    [InlineData("2027-12-11", 3, 3, -1, 37, 37)]
    [InlineData("2027-12-31", 3, 3, -1, 40, 40)]
    public void CheckEventNamesTodaysEventOrTheBirthday(string day, int birthMonth, int birthDay, int coin, int expected, int launch)
    {
        using var r = new HomeTalkRig(DateTime.Parse(day).AddHours(9));
        HomeTalkRig.Save.UserData.BirthMonth = birthMonth;
        HomeTalkRig.Save.UserData.BirthDay = birthDay;
        // A coin of -1 scripts no draw. The coin is needed only when an event and the birthday
        // fall on the same day, and it must then be used.
        using (var draws = new ScriptedDraws(coin < 0 ? [] : [coin]))
        {
            r.Checker.CheckEvent(out var ident, out int no, out var args);
            Assert.Equal((Ident.Event, expected, (object[]?)null), (ident, no, args));
            Assert.Equal(0, draws.Left);
        }
        // The launch variant takes the birthday over the event without a coin: on a Halloween
        // birthday it answers 41 even where the coin above gave 32.
        r.Checker.CheckEventLaunch(out var launchIdent, out int launchNo, out _);
        Assert.Equal((Ident.Event, launch), (launchIdent, launchNo));
    }

    /// <summary>
    /// Marks 1 to 9 give the entry one below, so 9 gives 8, and from 10 on the entry is 1. Zero and
    /// negative marks give -1 and are left as they are.
    /// </summary>
    [Theory]
    [InlineData(-3, -1, -3)]
    [InlineData(0, -1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 2, 0)]
    [InlineData(9, 8, 0)]
    [InlineData(10, 1, 0)]
    [InlineData(15, 1, 0)]
    public void Check_change_clothes_reports_the_mark_once_and_clears_it(int mark, int expected, int markAfter)
    {
        using var r = new HomeTalkRig(new DateTime(2027, 3, 8, 9, 0, 0));
        HomeTalkRig.Save.UserData.IsChangeClothes = mark;
        r.Checker.CheckChangeClothes(out var ident, out int no, out _);
        Assert.Equal((Ident.TapClothes, expected), (ident, no));
        Assert.Equal(markAfter, HomeTalkRig.Save.UserData.IsChangeClothes);
        // The first call has cleared a positive mark, so asking again finds nothing to report.
        r.Checker.CheckChangeClothes(out _, out no, out _);
        if (mark > 0) Assert.Equal(-1, no);
    }

    private static readonly DateTime Today = new(2027, 3, 10);

    /// <summary>
    /// Fails at once if the memo is not saved, so that a selector test cannot go wrong for want of
    /// its data. A null end makes a memo without a date.
    /// </summary>
    private static void Memo(string text, int tab, DateTime? end) => Assert.NotNull(MemoIOSystem.Instance.SaveMemo(MemoFixture.Memo(text, tab, end)));

    // the draws of the period shuffle and the order they give: [2, 1] today, tomorrow, later;
    // [0, 0] tomorrow, later, today; [1, 1] today, later, tomorrow; [0, 1] later, tomorrow, today
    public static TheoryData<string, int[], int, string[]> MemoCases => new()
    {
        // the memos (text@tab@day: 0 today, 1 tomorrow, 5 in five days, n none), the draws, the entry, the arguments
        { "牛乳@0@0;卵@0@0;電話する@2@0", [2, 1], 1, ["お買い物に2件、\nその他に1件。"] },
        { "牛乳@0@0;卵@1@0;電話する@2@0", [2, 1], 1, ["お買い物に1件、\nやることに1件、\nその他に1件。"] },
        { "牛乳@0@0", [2, 1], 0, ["お買い物", "牛乳"] },
        { "一二三四五六七八九十一二三四五六七八九十\n二行目@1@1", [2, 1], 2, ["やること", "一二三四五六七八九十一二"] },
        { "牛乳@0@0;洗車@1@1;本@2@1", [0, 0], 3, ["やることに1件、\nその他に1件。"] },   // tomorrow first
        { "牛乳@0@0;旅行の準備@2@5", [1, 1], 0, ["お買い物", "牛乳"] },
        { "牛乳@0@1;旅行の準備@2@5", [1, 1], 4, ["その他", "旅行の準備"] },             // today has none, so later
        { "旅行の準備@2@5;いつか@2@n", [0, 1], 5, ["その他に2件。"] },
        { "旅行の準備@2@5", [0, 0], 4, ["その他", "旅行の準備"] },
        { "", [2, 1], -1, [] },
    };

    /// <summary>
    /// Entries come in pairs for today, tomorrow and later: the even one for a single memo, with
    /// tab name and title, the odd one for several, with counts by tab. Two memos for tomorrow give
    /// 3, for instance. Memos without a date count as later.
    /// </summary>
    [Theory]
    [MemberData(nameof(MemoCases))]
    public void Check_memo_names_the_memos_of_the_first_period_that_has_any(string memos, int[] draws, int entry, string[] expected)
    {
        using var r = new HomeTalkRig(Today.AddHours(8));
        foreach (var m in memos.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = m.Split('@');
            // The day is an offset from Today, so 0 is today and 5 is five days on.
            Memo(p[0], int.Parse(p[1]), p[2] == "n" ? null : Today.AddDays(int.Parse(p[2])));
        }
        // The shuffle works from the end, each draw naming the place to swap with. Draws 0, 0 turn
        // today, tomorrow, later into later, tomorrow, today and then into tomorrow, later, today.
        using var scripted = new ScriptedDraws(draws);
        r.Checker.CheckMemo(out var ident, out int no, out var args);
        Assert.Equal((Ident.MemoRemind, entry), (ident, no));
        // With no memo the arguments are null, which is compared as an empty list.
        Assert.Equal(expected, (args ?? []).Cast<string>());
    }

    [Fact]
    public void Check_memo_uses_the_users_tab_names_and_cuts_long_titles()
    {
        using var r = new HomeTalkRig(Today.AddHours(8));
        // The saved names count from 1 but the tab index from 0, so Tab2Name belongs to the memo
        // saved with tab 1.
        HomeTalkRig.Save.Tab2Name = "しごと";
        Memo("とても長い題名のメモで二十文字あります\n本文", 1, Today);
        using var scripted = new ScriptedDraws(2, 1);
        r.Checker.CheckMemo(out _, out int no, out var args);
        Assert.Equal(0, no);
        Assert.Equal(["しごと", "とても長い題名のメモで二"], args!.Cast<string>());
        // Indexes 0 to 2 are the three tabs; one beyond them gives an empty name.
        Assert.Equal("", TalkChecker.GetMemoTabName(3));
        // Only the first line is the title, and one shorter than the limit of 12 stays whole. The
        // limit counts characters and not UTF-16 units: the eleven kanji and the emoji below make
        // 12, though the string is 13 units long.
        Assert.Equal("短い", TalkChecker.GetMemoTitle("短い\n\n続き"));
        // a character outside the basic plane is not cut in half
        Assert.Equal("一二三四五六七八九十一😀", TalkChecker.GetMemoTitle("一二三四五六七八九十一😀二"));
    }

    [Fact]
    public void With_the_reminders_off_memos_and_events_are_never_mentioned()
    {
        using var r = new HomeTalkRig(Today.AddHours(8), o => { o.RemindMemo = false; o.RemindCalendar = false; });
        // A memo and a later event for today exist, so only the switched-off reminders can explain
        // the missing answers.
        Memo("牛乳", 0, Today);
        Assert.True(CalendarSystem.Instance.AddEvent(CalendarFixture.Event("会議", Today, startHour: 15)));
        // Nothing is scripted, so the calls are repeated to try several random orders.
        for (int i = 0; i < 5; i++)
        {
            r.Checker.CheckMemo(out var memoIdent, out int memo, out _);
            r.Checker.CheckCalender(out var calIdent, out int cal, out _);
            Assert.Equal((Ident.MemoRemind, -1, Ident.CalendarRemind, -1), (memoIdent, memo, calIdent, cal));
        }
    }

    // the draws of the check shuffle: [2, 1] not started, ended, tomorrow; [0, 0] ended, tomorrow, not started;
    // [0, 1] tomorrow, ended, not started; [1, 1] not started, tomorrow, ended
    [Theory]
    [InlineData("start;end;tomorrow", new[] { 2, 1 }, 0, "とても長い名前の夕方の打ち合わせ")]
    [InlineData("start;end;tomorrow", new[] { 0, 0 }, 1, "朝会")]
    [InlineData("start;end;tomorrow", new[] { 0, 1 }, 2, "歯医者")]
    [InlineData("end;tomorrow", new[] { 1, 1 }, 2, "歯医者")]
    [InlineData("tomorrow", new[] { 2, 1 }, 2, "歯医者")]
    [InlineData("", new[] { 2, 1 }, -1, null)]
    public void CheckCalenderNamesTheFirstEventOfTheFirstCheckThatFindsOne(string events, int[] draws, int entry, string? name)
    {
        // Noon lies between the event at 9, already over, and the one at 17, still to come.
        using var r = new HomeTalkRig(Today.AddHours(12));
        var cal = CalendarSystem.Instance;
        foreach (var e in events.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Words other than "start" and "end" make the event for tomorrow.
            var made = e switch
            {
                "start" => CalendarFixture.Event("とても長い名前の夕方の打ち合わせです", Today, startHour: 17),
                "end" => CalendarFixture.Event("朝会", Today, startHour: 9),
                _ => CalendarFixture.Event("歯医者", Today.AddDays(1), startHour: 10),
            };
            Assert.True(cal.AddEvent(made));
        }
        // Draws 1, 1 give the order not started, tomorrow, ended. With only an ended event and one
        // for tomorrow, the first check finds nothing and the second answers with entry 2.
        using var scripted = new ScriptedDraws(draws);
        r.Checker.CheckCalender(out var ident, out int no, out var args);
        Assert.Equal((Ident.CalendarRemind, entry), (ident, no));
        // Names are cut to 12 characters like memo titles, while a short one such as 朝会 stays
        // whole. Without an event the arguments are null.
        Assert.Equal(name == null ? null : [name[..Math.Min(12, name.Length)]], args?.Cast<string>());
    }

    /// <summary>
    /// The weather talk is refused at relation level 10 and given at 11, the voice talk refused at
    /// story level 6 and given at 7. The comment is given at level 11 with personalities 3, 6, 7
    /// and 8, and refused at the lower levels with 0, 1 and 5.
    /// </summary>
    [Theory]
    // relation level, voice-story level, personality; CheckWeather, CheckVoiceReco, CheckPersonalityComment
    [InlineData(10, 6, 0, -1, -1, -1)]
    [InlineData(11, 7, 3, 0, 0, 0)]
    [InlineData(11, 7, 6, 0, 0, 0)]
    [InlineData(11, 7, 7, 0, 0, 0)]
    [InlineData(11, 7, 8, 0, 0, 0)]
    [InlineData(1, 0, 5, -1, -1, -1)]
    [InlineData(1, 0, 1, -1, -1, -1)]
    public void TheRelationVoiceAndPersonalitySelectorsAnswerByTheCharacterRecord(int level, int voiceLevel, int personality, int weather, int voice, int comment)
    {
        using var r = new HomeTalkRig(Today.AddHours(12));
        var ch = HomeTalkRig.Save.CharacterData;
        ch.NowRelationLevel = level;
        ch.NowVoiceStoryLevel = voiceLevel;
        ch.Personality = personality;
        r.Checker.CheckWeather(out var wi, out int w, out _);
        r.Checker.CheckVoiceReco(out var vi, out int v, out _);
        r.Checker.CheckPersonalityComment(out var pi, out int p, out _);
        Assert.Equal((Ident.WeatherRandom, weather), (wi, w));
        Assert.Equal((Ident.VoiceHomeTap, voice), (vi, v));
        Assert.Equal((Ident.PersonalityComment, comment), (pi, p));
        // The plain tap talk is the one here that does not depend on the record: it answers entry
        // 0 in each case.
        r.Checker.CheckTapNormal(out var ni, out int n, out var na);
        Assert.Equal((Ident.Normal, 0, (object[]?)null), (ni, n, na));
    }

    [Fact]
    public void Check_main_answers_while_main_story_lines_remain()
    {
        using var r = new HomeTalkRig(Today.AddHours(12));
        r.Checker.CheckMain(out var ident, out int no, out _);
        Assert.Equal((Ident.Main, -1), (ident, no)); // nothing loaded
        // One Main talk with two lines, M_0 and M_1.
        TalkScriptRig.File("story", "{'Talk': [{'identifier': 'Main', 'type': 'Main', 'keyFront': ['M_'], 'keyCount': [2]}], 'Voice': [], 'Serif': [{'key': 'M_0', 'text': 'はじめまして'}, {'key': 'M_1', 'text': 'よろしくね'}]}");
        r.Talk.Init("story");
        var seen = new List<int>();
        // Three rounds for two lines, so the last one must find the story used up.
        for (int i = 0; i < 3; i++)
        {
            r.Checker.CheckMain(out _, out no, out _);
            seen.Add(no);
            if (no >= 0)
            {
                // Playing is what moves the story on; asking alone does not. The line has to close
                // before the next round.
                Assert.True(r.Manager.Play(ident, no, false, null, true, null));
                r.Talk.StepUntilClosed();
            }
        }
        // The entry stays 0 for both lines, since it names the talk and not the line, and becomes
        // -1 once both have been played.
        Assert.Equal([0, 0, -1], seen);
    }
}
