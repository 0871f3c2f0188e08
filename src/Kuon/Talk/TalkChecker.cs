using System.Globalization;
using System.Text;
using Kuon.Calendar;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Util;
using Kuon.Memo;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TimeKey = Kuon.Data.Master.CharaInfo.Talk.Time;

namespace Kuon.Talk;

/// <summary>
/// The selectors of the home's tap talk and of the first talk of a day. Each looks at one side of the user's
/// day and answers with a talk, an entry (−1 when it has nothing to say) and the arguments of the talk's text.
/// Every call reads the clock, the saved data and the stores afresh.
/// </summary>
public sealed class TalkChecker : Component
{
    /// <summary>The user's job as the user record stores it.</summary>
    public enum Job { OfficeWorker = 0, Housewife = 1, Student = 2, Other = 3 }

    public const int NoEntry = -1;
    /// <summary>A job talk gets at most this many chances in ten.</summary>
    public const int JobTalkMaxChance = 5;
    public const int JobTalkDraws = 10;
    /// <summary>Memo titles and event names are cut to this many characters.</summary>
    public const int NameLength = 12;

    public static readonly IReadOnlyList<TimeKey> TimeSplit =
    [
        TimeKey.Latenight,
        TimeKey.Midnight, TimeKey.Midnight, TimeKey.Midnight,
        TimeKey.Daybreak, TimeKey.Daybreak,
        TimeKey.Morning, TimeKey.Morning, TimeKey.Morning,
        TimeKey.Forenoon, TimeKey.Forenoon, TimeKey.Forenoon,
        TimeKey.Noon, TimeKey.Noon,
        TimeKey.Afternoon, TimeKey.Afternoon, TimeKey.Afternoon,
        TimeKey.Evening, TimeKey.Evening,
        TimeKey.Night, TimeKey.Night, TimeKey.Night,
        TimeKey.Latenight, TimeKey.Latenight,
    ];

    // the dated talks in ascending order of their codes; a code's position is its entry
    private static readonly CharaInfo.Talk.Event[] Events =
        Enum.GetValues<CharaInfo.Talk.Event>().OrderBy(e => (int)e).ToArray();

    private static readonly int BirthdayEntry = Array.IndexOf(Events, CharaInfo.Talk.Event.Birthday);

    private static readonly HashSet<int> CommentingPersonalities =
    [
        (int)CharaInfo.Personality.PersonalId.Deredere, (int)CharaInfo.Personality.PersonalId.ServantEX,
        (int)CharaInfo.Personality.PersonalId.YandereEX, (int)CharaInfo.Personality.PersonalId.BokutotuEX,
    ];

    public const int WeatherRelationLevel = 10;
    public const int VoiceStoryLevel = 6;

    public TalkManager? talkManager;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;

    public void CheckMain(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.Main;
        no = talkManager != null && talkManager.IsPlayMainStoryNow ? 0 : NoEntry;
        argument = null;
    }

    public void CheckTapNormal(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.Normal;
        no = 0;
        argument = null;
    }

    /// <summary>The time of day, or now and then the talk of the user's job in that time of day.</summary>
    public void CheckTime(out Ident ident, out int no, out object[]? argument)
    {
        var now = DateTimeEx.Now;
        var slot = TimeSplit[now.Hour];
        int job = Save?.UserData.Job ?? (int)Job.Other;
        var jobTalk = job is (int)Job.OfficeWorker or (int)Job.Housewife or (int)Job.Student ? Ident.JobOffice + job : Ident.JobOther;
        int count = talkManager == null ? 0 : TalkManager.GetTalkCount(talkManager.GetReaction(jobTalk), (int)slot);
        int limit = Math.Clamp(count, 0, JobTalkMaxChance);
        if (job is (int)Job.OfficeWorker or (int)Job.Student && now.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday) limit = 0;
        int r = RandomGen.Range(0, JobTalkDraws);
        ident = r < limit ? jobTalk : Ident.Time;
        no = (int)slot;
        argument = null;
    }

    public void CheckMonth(out Ident ident, out int no, out object[]? argument)
    {
        var today = DateTimeEx.Today;
        int days = DateTime.DaysInMonth(today.Year, today.Month);
        ident = today.Day > days / 2 ? Ident.LateMonth : Ident.EarlyMonth;
        no = today.Month - 1;
        argument = null;
    }

    /// <summary>Today's dated talk; on the birthday that also has one, either of the two by a fair coin.</summary>
    public void CheckEvent(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.Event;
        argument = null;
        int e = TodayEventEntry();
        if (!IsBirthday()) no = e;
        else if (e < 0) no = BirthdayEntry;
        else no = RandomGen.Range(0, 2) == 1 ? e : BirthdayEntry;
    }

    /// <summary>The dated talk of the day's first launch: the birthday before any other.</summary>
    public void CheckEventLaunch(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.Event;
        argument = null;
        no = IsBirthday() ? BirthdayEntry : TodayEventEntry();
    }

    private static int TodayCode
    {
        get
        {
            var today = DateTimeEx.Today;
            return today.Month * 100 + today.Day;
        }
    }

    private static int TodayEventEntry()
    {
        int code = TodayCode;
        for (int i = 0; i < Events.Length; i++)
            if ((int)Events[i] == code) return i;
        return NoEntry;
    }

    private static bool IsBirthday()
    {
        var user = Save?.UserData;
        return user != null && user.BirthMonth * 100 + user.BirthDay == TodayCode;
    }

    /// <summary>A word on the clothes just changed; reporting it clears the mark (saved with the next save).</summary>
    public void CheckChangeClothes(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.TapClothes;
        argument = null;
        var user = Save?.UserData;
        int v = user?.IsChangeClothes ?? 0;
        if (v <= 0)
        {
            no = NoEntry;
            return;
        }
        no = v switch
        {
            1 => 0,
            >= 3 and <= 9 => v - 1,
            _ => 1,
        };
        user!.IsChangeClothes = 0;
    }

    /// <summary>Memos due today, tomorrow or later, the periods looked at in a random order.</summary>
    public void CheckMemo(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.MemoRemind;
        no = NoEntry;
        argument = null;
        if (Save is not { } save || !save.OptionData.RemindMemo) return;
        var memos = MemoSystem.Instance;
        var periods = new List<int> { 0, 1, 2 };
        periods.WqShuffle();
        foreach (int period in periods)
        {
            var lists = new List<MemoData>[MemoSystem.MemoTabCount];
            for (int tab = 0; tab < lists.Length; tab++)
            {
                lists[tab] = period switch
                {
                    0 => memos.GetTodayMemo(tab),
                    1 => memos.GetTomorrowMemo(tab),
                    _ => memos.GetFutureMemo(tab),
                };
            }
            int r = CheckMemoData(lists, out argument);
            if (r < 0) continue;
            no = r + 2 * period;
            return;
        }
        argument = null;
    }

    /// <summary>0 for one memo (its tab and title), 1 for several (a count per tab), −1 for none.</summary>
    public static int CheckMemoData(IReadOnlyList<List<MemoData>> lists, out object[]? argument)
    {
        argument = null;
        int n = lists.Sum(l => l.Count);
        if (n == 0) return NoEntry;
        if (n == 1)
        {
            int tab = 0;
            while (lists[tab].Count == 0) tab++;
            argument = [GetMemoTabName(tab), GetMemoTitle(lists[tab][0].memoText)];
            return 0;
        }
        var filled = Enumerable.Range(0, lists.Count).Where(t => lists[t].Count > 0).ToList();
        var text = new StringBuilder();
        foreach (int tab in filled)
        {
            text.Append(GetMemoTabName(tab)).Append('に').Append(lists[tab].Count.ToString(CultureInfo.InvariantCulture));
            text.Append(tab == filled[^1] ? "件。" : "件、\n");
        }
        argument = [text.ToString()];
        return 1;
    }

    public static string GetMemoTabName(int no)
    {
        var save = Save;
        if (save == null) return "";
        return no switch
        {
            0 => save.Tab1Name,
            1 => save.Tab2Name,
            2 => save.Tab3Name,
            _ => "",
        };
    }

    /// <summary>The memo's first line, cut to its first <see cref="NameLength"/> characters.</summary>
    public static string GetMemoTitle(string? text)
    {
        text ??= "";
        int br = text.IndexOf('\n');
        if (br >= 0) text = text[..br];
        return Cut(text);
    }

    /// <summary>The first <see cref="NameLength"/> characters; a character written as a surrogate pair is kept whole.</summary>
    internal static string Cut(string text)
    {
        var info = new StringInfo(text);
        return info.LengthInTextElements <= NameLength ? text : info.SubstringByTextElements(0, NameLength);
    }

    /// <summary>An event of today still to come, one of today that has ended, or one of tomorrow, looked at in a random order.</summary>
    public void CheckCalender(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.CalendarRemind;
        no = NoEntry;
        argument = null;
        if (Save is not { } save || !save.OptionData.RemindCalendar) return;
        var checks = new List<int> { 0, 1, 2 };
        checks.WqShuffle();
        foreach (int check in checks)
        {
            bool found = check switch
            {
                0 => CalenderTodayBefore(out argument),
                1 => CalenderTodayAfter(out argument),
                _ => CalenderTomorrow(out argument),
            };
            if (!found) continue;
            no = check;
            return;
        }
    }

    public static bool CalenderTodayBefore(out object[]? argument) => FirstEvent(CalendarSystem.Instance.GetTodayNotStartedEvent(), out argument);
    public static bool CalenderTodayAfter(out object[]? argument) => FirstEvent(CalendarSystem.Instance.GetTodayFinishedEvent(), out argument);
    public static bool CalenderTomorrow(out object[]? argument) => FirstEvent(CalendarSystem.Instance.GetTomorrowEvent(), out argument);

    private static bool FirstEvent(List<EventData> events, out object[]? argument)
    {
        argument = null;
        if (events.Count == 0) return false;
        argument = [Cut(events[0].name ?? "")];
        return true;
    }

    public void CheckWeather(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.WeatherRandom;
        no = (Save?.CharacterData.NowRelationLevel ?? 0) > WeatherRelationLevel ? 0 : NoEntry;
        argument = null;
    }

    public void CheckVoiceReco(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.VoiceHomeTap;
        no = (Save?.CharacterData.NowVoiceStoryLevel ?? 0) > VoiceStoryLevel ? 0 : NoEntry;
        argument = null;
    }

    public void CheckPersonalityComment(out Ident ident, out int no, out object[]? argument)
    {
        ident = Ident.PersonalityComment;
        no = Save is { } save && CommentingPersonalities.Contains(save.CharacterData.Personality) ? 0 : NoEntry;
        argument = null;
    }
}
