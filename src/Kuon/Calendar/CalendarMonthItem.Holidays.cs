using Type = Kuon.Calendar.CalendarMonthItem.HolidayStatic.HolidayType;

namespace Kuon.Calendar;

// the holidays: computed from the rules of the table, never stored
public sealed partial class CalendarMonthItem
{
    public const int HolidayFirstYear = 2000, HolidayLastYear = 2099;
    private const int Any0 = HolidayStatic.AnyYearMin, Any9 = HolidayStatic.AnyYearMax;

    /// <summary>The rules of the holiday table, in table order.</summary>
    public static readonly IReadOnlyList<HolidayStatic> holidaylist =
    [
        new(Any0, Any9, Type.FixedDay, 1, 1, "元旦"),
        new(Any0, Any9, Type.WeekMonday, 1, 2, "成人の日"),
        new(Any0, Any9, Type.FixedDay, 2, 11, "建国記念の日"),
        new(2020, Any9, Type.FixedDay, 2, 23, "天皇誕生日"),
        new(Any0, Any9, Type.VernalEquinoxDay, 3, 21, "春分の日"),
        new(Any0, 2006, Type.FixedDay, 4, 29, "みどりの日"),
        new(2007, Any9, Type.FixedDay, 4, 29, "昭和の日"),
        new(2019, 2019, Type.FixedDay, 5, 1, "天皇の即位の日"),
        new(Any0, Any9, Type.FixedDay, 5, 3, "憲法記念日"),
        new(2007, Any9, Type.FixedDay, 5, 4, "みどりの日"),
        new(Any0, Any9, Type.FixedDay, 5, 5, "こどもの日"),
        new(Any0, 2002, Type.FixedDay, 7, 20, "海の日"),
        new(2003, 2019, Type.WeekMonday, 7, 3, "海の日"),
        new(2020, 2020, Type.FixedDay, 7, 23, "海の日"),
        new(2021, 2021, Type.FixedDay, 7, 22, "海の日"),
        new(2022, Any9, Type.WeekMonday, 7, 3, "海の日"),
        new(2020, 2020, Type.FixedDay, 7, 24, "スポーツの日"),
        new(2021, 2021, Type.FixedDay, 7, 23, "スポーツの日"),
        new(2016, 2019, Type.FixedDay, 8, 11, "山の日"),
        new(2020, 2020, Type.FixedDay, 8, 10, "山の日"),
        new(2021, 2021, Type.FixedDay, 8, 8, "山の日"),
        new(2022, Any9, Type.FixedDay, 8, 11, "山の日"),
        new(Any0, 2002, Type.FixedDay, 9, 15, "敬老の日"),
        new(2003, Any9, Type.WeekMonday, 9, 3, "敬老の日"),
        new(Any0, Any9, Type.AutumnalEquinoxDay, 9, 22, "秋分の日"),
        new(Any0, 2019, Type.WeekMonday, 10, 2, "体育の日"),
        new(2022, Any9, Type.WeekMonday, 10, 2, "スポーツの日"),
        new(2019, 2019, Type.FixedDay, 10, 22, "即位礼正殿の儀の行われる日"),
        new(Any0, Any9, Type.FixedDay, 11, 3, "文化の日"),
        new(Any0, Any9, Type.FixedDay, 11, 23, "勤労感謝の日"),
        new(Any0, 2018, Type.FixedDay, 12, 23, "天皇誕生日"),
    ];

    public const string SubstituteHolidayName = "振替休日";
    public const string SandwichedHolidayName = "国民の休日";

    // the map is the same for every month view: built the first time a calendar opens, then shared
    private static readonly Lazy<SortedDictionary<DateTime, Holiday>> sharedHolidays = new(BuildHolidays);

    private IReadOnlyDictionary<DateTime, Holiday> allHolidayList = EmptyHolidays;
    private static readonly IReadOnlyDictionary<DateTime, Holiday> EmptyHolidays = new SortedDictionary<DateTime, Holiday>();

    /// <summary>Every holiday of the calendar's years, by date, in date order.</summary>
    public IReadOnlyDictionary<DateTime, Holiday> AllHolidayList => allHolidayList;

    /// <summary>How often the shared holiday map was built (once a process).</summary>
    internal static int HolidayBuildCount { get; private set; }

    /// <summary>Fills the holiday map of this month view.</summary>
    public void CreateHolidayList() => allHolidayList = sharedHolidays.Value;

    /// <summary>The holidays of the years 2000 to 2099, computed from the table and the two added rules.</summary>
    public static IReadOnlyDictionary<DateTime, Holiday> Holidays => sharedHolidays.Value;

    private static SortedDictionary<DateTime, Holiday> BuildHolidays()
    {
        HolidayBuildCount++;
        var map = new SortedDictionary<DateTime, Holiday>();
        for (int year = HolidayFirstYear; year <= HolidayLastYear; year++)
            foreach (var rule in holidaylist)
                if (rule.MakeHoliday(year) is { } h) map.TryAdd(h.Date, h);
        foreach (var h in GetSubstituteHolidays(map)) map.TryAdd(h.Date, h);
        foreach (var h in GetSandwichedHolidays(map)) map.TryAdd(h.Date, h);
        return map;
    }

    /// <summary>For each table holiday on a Sunday, the first following day that is no table holiday.</summary>
    public static List<Holiday> GetSubstituteHolidays(IReadOnlyDictionary<DateTime, Holiday> holidays)
    {
        var added = new List<Holiday>();
        foreach (var h in holidays.Values)
        {
            if (h.Kind != HolidayKind.国民の祝日 || h.Date.DayOfWeek != DayOfWeek.Sunday) continue;
            var d = h.Date.AddDays(1);
            while (holidays.TryGetValue(d, out var next) && next.Kind == HolidayKind.国民の祝日) d = d.AddDays(1);
            if (!added.Exists(a => a.Date == d)) added.Add(new Holiday(d, HolidayKind.振替休日, SubstituteHolidayName));
        }
        return added;
    }

    /// <summary>Each day between two table holidays two days apart that is neither a Sunday nor a holiday already.</summary>
    public static List<Holiday> GetSandwichedHolidays(IReadOnlyDictionary<DateTime, Holiday> holidays)
    {
        var added = new List<Holiday>();
        foreach (var h in holidays.Values)
        {
            if (h.Kind != HolidayKind.国民の祝日) continue;
            var between = h.Date.AddDays(1);
            if (!holidays.TryGetValue(h.Date.AddDays(2), out var after) || after.Kind != HolidayKind.国民の祝日) continue;
            if (between.DayOfWeek == DayOfWeek.Sunday || holidays.ContainsKey(between)) continue;
            added.Add(new Holiday(between, HolidayKind.国民の休日, SandwichedHolidayName));
        }
        return added;
    }

    /// <summary>Whether the date is a holiday of this month view's map.</summary>
    public bool IsHoliday(DateTime date) => allHolidayList.ContainsKey(date.Date);
}
