using System.Globalization;
using Kuon.Calendar;
using Kuon.Data.Records;
using Kuon.Frame.Util;
using Kuon.Weather;
using Category = Kuon.Data.Master.WeatherInfo.Category.CategoryType;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Label = Kuon.Data.Master.ConciergeInfo.TalkLabel.Key;
using TalkRow = Kuon.Data.Master.ConciergeInfo.TalkParam;

namespace Kuon.Talk.Concierge;

// the reports read out by the concierge: today's remaining events, the coming events, the forecasts
public sealed partial class ConciergeManager
{
    public const float ReportPauseSeconds = 2f;

    public int ShowedEventCount => showedEventCount;
    public int AllShowedEventCount => allShowedEventCount;
    public DateTime TheDay => theDay;
    public IReadOnlyList<EventData> EventList => eventList;
    public IReadOnlyDictionary<string, EventData> EventForEdit => eventForEdit;

    /// <summary>Reads out today's events not yet started, one line each, then the closing line and the menu again.</summary>
    public void ShowTodayEvent(bool first)
    {
        if (!IsOpen) return;
        if (first)
        {
            showedEventCount = 0;
            var now = DateTimeEx.Now;
            LoadDay(now.Date);
            RemoveStarted(now);
            CalendarSystem.SortEvent(eventList);
        }
        if (showedEventCount >= eventList.Count)
        {
            TalkStart(eventList.Count == 0 ? Label.NO_TODAY_SCHEDULE : Label.END_TODAY_SCHEDULE, false, null);
            DelayAction(ReportPauseSeconds, ChooseMenuIfOpen);
            return;
        }
        var ev = eventList[showedEventCount];
        showedEventCount++;
        var line = ReportLine(Label.REPORT_TODAY_SCHEDULE);
        if (line == null || talkManager == null)
        {
            // no line to read them with: end as if none remained
            showedEventCount = eventList.Count;
            ShowTodayEvent(false);
            return;
        }
        talkManager.Play(FillReport(line.text, ev, showedEventCount), true, () => ShowTodayEvent(false), true, line.voiceId, line.motionNo);
    }

    /// <summary>
    /// Reads out the next coming event, searching forward day by day; after each, the group that asks for
    /// the next one or for editing it. <paramref name="first"/> starts the report from today.
    /// </summary>
    public void ShowNextEvent(bool first)
    {
        if (!IsOpen) return;
        var now = DateTimeEx.Now;
        if (first)
        {
            showedEventCount = 0;
            allShowedEventCount = 0;
            theDay = now.Date.AddDays(-1);
            eventList = new List<EventData>();
            eventForEdit = new Dictionary<string, EventData>(StringComparer.Ordinal);
            jumpAfterReport = choiceParam?.jump ?? 0;
            jumpAfterEnd = choiceListNum;
        }
        if (showedEventCount >= eventList.Count && !SearchForward(first, now))
        {
            if (allShowedEventCount > 0)
            {
                TalkStart(Label.END_LATER_SCHEDULE, false, null);
                DelayAction(ReportPauseSeconds, () => ChooseMenuAt(jumpAfterEnd));
            }
            else
            {
                TalkStart(Label.NO_LATER_SCHEDULE, false, null);
                DelayAction(ReportPauseSeconds, ChooseMenuIfOpen);
            }
            return;
        }
        var line = ReportLine(Label.REPORT_LATER_SCHEDULE);
        if (line == null || talkManager == null)
        {
            // no line to read it with: end the report here, with what was read so far
            TalkStart(allShowedEventCount > 0 ? Label.END_LATER_SCHEDULE : Label.NO_LATER_SCHEDULE, false, null);
            DelayAction(ReportPauseSeconds, () => ChooseMenuAt(jumpAfterEnd));
            return;
        }
        var ev = eventList[showedEventCount];
        showedEventCount++;
        allShowedEventCount++;
        talkManager.Play(FillReport(line.text, ev, allShowedEventCount), true, null, false, line.voiceId, line.motionNo);
        DelayAction(ReportPauseSeconds, () => ChooseMenuAt(jumpAfterReport));
    }

    // at most CheckDays days past the last day looked at; true with the next day's events in eventList
    private bool SearchForward(bool first, DateTime now)
    {
        for (int d = 0; d < CheckDays; d++)
        {
            theDay = theDay.AddDays(1);
            LoadDay(theDay);
            if (first && d == 0) RemoveStarted(now);
            if (eventList.Count == 0) continue;
            CalendarSystem.SortEvent(eventList);
            showedEventCount = 0;
            return true;
        }
        return false;
    }

    // the day's one-off events and copies of its repeating events dated on it, each copy mapped to its stored event
    private void LoadDay(DateTime day)
    {
        var calendar = CalendarSystem.Instance;
        eventList = calendar.GetNormalEvent(day);
        eventForEdit = new Dictionary<string, EventData>(StringComparer.Ordinal);
        foreach (var stored in calendar.GetRepeatEvent(day))
        {
            var copy = stored.CloneOn(day);
            eventForEdit[copy.ID] = stored;
            eventList.Add(copy);
        }
    }

    // timed events that have started go; all-day ones stay
    private void RemoveStarted(DateTime now) => eventList.RemoveAll(e => !e.isEndDate
        && (e.startDateTimeHour < now.Hour || (e.startDateTimeHour == now.Hour && e.startDateTimeMinute < now.Minute)));

    private TalkRow? ReportLine(Label label)
    {
        var rows = SelectTalkInfo(label);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>A report line with its marks filled: the running number, the date, the time (or "終日") and the name.</summary>
    public static string FillReport(string text, EventData ev, int count)
    {
        var inv = CultureInfo.InvariantCulture;
        string time = ev.isEndDate ? "終日"
            : ev.startDateTimeHour.ToString(inv) + "時" + ev.startDateTimeMinute.ToString("00", inv) + "分から";
        return text
            .Replace("<EventCount>", count.ToString(inv))
            .Replace("<EventDay>", ev.year.ToString(inv) + "年" + ev.month.ToString(inv) + "月" + ev.day.ToString(inv) + "日")
            .Replace("<EventTime>", time)
            .Replace("<EventName>", ev.name);
    }

    private void ChooseMenuIfOpen()
    {
        if (IsOpen) ChooseMenu();
    }

    private void ChooseMenuAt(int group)
    {
        if (!IsOpen) return;
        choiceListNum = group;
        ChooseMenu();
    }

    // ---- forecasts

    private IEnumerator<object?> FuncWeatherWait(Category category)
    {
        // a request running now: its answer is not waited for, the stored forecast is read a frame later
        if (WeatherAccesser.Instance.IsConnecting()) yield return null;
        if (IsOpen) FuncWeather(category);
    }

    private void FuncWeather(Category category)
    {
        var name = WeatherChecker.Instance.GetWeatherName(category, false, true);
        if (name == null)
        {
            WeatherLog.Log(category + "が取得できない");
            PlayWeather(NothingInfo, true, FuncWeather_Next, null);
            return;
        }
        if (category == Category.TomorrowAll) TomorrowWeather(name);
        else if (category == Category.TodayAll) TodayWeather(name);
    }

    private void TodayWeather(string name)
    {
        var day = WeatherData.GetWeatherData()?.GetWeatherElement_Day(0, false, true);
        if (!UsableDay(day)) return;
        var today = DateTimeEx.Today;
        PlayWeather(0, false, () =>
        {
            var hour = WeatherData.GetWeatherData()?.GetWeatherElement_Hour(WeatherAccesser.GetHour3(0), false, true);
            var comment = WeatherChecker.Instance.GetOrChoiceHighTouchTalkComment();
            if (hour != null && !string.IsNullOrEmpty(hour.Temper)) PlayWeather(2, false, FuncWeather_Next, [hour.Temper, comment]);
            else PlayWeather(3, false, FuncWeather_Next, [comment]);
        }, [today.Month.ToString(CultureInfo.InvariantCulture) + "月" + today.Day.ToString(CultureInfo.InvariantCulture) + "日", name, day!.Probability!]);
    }

    private void TomorrowWeather(string name)
    {
        var day = WeatherData.GetWeatherData()?.GetWeatherElement_Day(1, false, true);
        if (!UsableDay(day)) return;
        PlayWeather(1, false, () =>
        {
            var comment = WeatherChecker.Instance.GetOrChoiceTommorowTalkComment();
            if (WeatherChecker.Instance.HasTemperature(1, false, true)) PlayWeather(4, false, FuncWeather_Next, [day!.MaxTemper ?? "", day.MinTemper ?? "", comment]);
            else PlayWeather(3, false, FuncWeather_Next, [comment]);
        }, [name, day!.Probability!]);
    }

    // a missing element or one without its probability: the no-forecast line, then the follow-up
    private bool UsableDay(Weather.WeatherElement_Day? day)
    {
        if (day == null) WeatherLog.LogWarning("天気データを取得できない: ");
        else if (string.IsNullOrEmpty(day.Probability)) WeatherLog.Log("天気データ要素が取得できない");
        else return true;
        PlayWeather(NothingInfo, false, FuncWeather_Next, null);
        return false;
    }

    // the player calls back once when the line has ended, at once when it cannot play it
    private void PlayWeather(int entry, bool uiInput, Action next, object[]? args)
    {
        if (talkManager == null) { next(); return; }
        talkManager.Play(Ident.WeatherConcierge, entry, uiInput, () => { if (IsOpen) next(); }, true, args);
    }

    private void FuncWeather_Next()
    {
        if (UseVoice)
        {
            TalkStart(Label.VOICE_WEATHER_END, true, () => SetOpen(false));
            return;
        }
        FuncWeather_DETAIL();
    }

    private void FuncWeather_DETAIL()
    {
        TalkStart(Label.WEATHER_MORE, false, null);
        int jump = choiceParam?.jump ?? 0;
        if (!ValidJump(jump))
        {
            SetOpen(false);
            return;
        }
        choiceListNum = jump;
        ChooseMenu();
    }
}
