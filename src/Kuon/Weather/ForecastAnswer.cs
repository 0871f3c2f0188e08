/*
 * Turns a forecast body into lists of weather elements and then merges them into a location. Read
 * parses the body, ReadRoot checks the header and hands the root to the reader for the requested
 * kind, and that reader fills the lists. When a reader returns false, or a text cannot be
 * converted, Discard empties the lists, so ApplyTo has no elements to merge. ApplyTo is called
 * after Read and needs the same kind, because each kind fills different lists.
 */
using System.Globalization;
using System.Text.Json;
using Kuon.Frame.Util;

namespace Kuon.Weather;

/// <summary>
/// One answer of the forecast service, read in full before anything is stored: an answer that ends midway
/// (a missing block or member, a slot time that is no hour, an entry that is no object) stores nothing.
/// </summary>
internal sealed class ForecastAnswer
{
    public const string WarnBasic = "基本通信データが取得できませんでした";
    public const string WarnMissing = "通信天気データが取得できませんでした";
    public const string WarnType = "通信天気データの型が不正";
    public const string WarnPrecipitation = "通信天気データ(precipitation)が取得できませんでした";

    /// <summary>
    /// A body nested deeper than 32 levels makes the parser throw JsonException, so it ends like
    /// malformed JSON, with IsObject false.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 32 };

    /// <summary>The body is one JSON object.</summary>
    public bool IsObject { get; private set; }
    /// <summary>The object has "date", "time" and "areaCode".</summary>
    public bool HasHeader { get; private set; }
    /// <summary>The kind's block was read to its end.</summary>
    public bool Readable { get; private set; }

    /// <summary>
    /// Both header texts outlive Discard: a rejected block still leaves the area code and update
    /// time readable here.
    /// </summary>
    public string AreaCode { get; private set; } = "";
    public string UpdateText { get; private set; } = "";

    public List<WeatherElement_Day> Days { get; } = new();
    /// <summary>
    /// Elements here are partial. One slot time can appear in several of them, each with only the
    /// fields its source row had.
    /// </summary>
    public List<WeatherElement_Hour> Hours { get; } = new();
    public List<WeatherElement_WeekDay> WeekDays { get; } = new();
    /// <summary>The day's highest precipitation, merged after the slots; null when that step was abandoned.</summary>
    public WeatherElement_Day? DayProbability { get; private set; }

    /// <summary>Reads a body; never throws.</summary>
    public static ForecastAnswer Read(string? body, WeatherConnect.ConnectType kind)
    {
        var answer = new ForecastAnswer();
        // No body gives an answer with every flag false and no warning.
        if (string.IsNullOrEmpty(body)) return answer;
        try
        {
            // The document is disposed on leaving this block. That is fine for the answer, which
            // keeps strings and no JsonElement.
            using var doc = JsonDocument.Parse(body, ParseOptions);
            answer.ReadRoot(doc.RootElement, kind);
        }
        catch (JsonException) { answer.IsObject = false; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            // text the reader cannot turn into strings (a lone surrogate escape): an answer it cannot use
            WeatherLog.LogWarning(WarnType);
            // The exception can come in the middle of a reader, after some rows were added, so
            // those have to go too.
            answer.Discard();
        }
        return answer;
    }

    /// <summary>Merges what was read into a location, by the kind's rules.</summary>
    public void ApplyTo(WeatherLocation location, WeatherConnect.ConnectType kind)
    {
        switch (kind)
        {
            case WeatherConnect.ConnectType.Daily:
                location.SetElementDays(Days, true);
                location.SetElementHours(Hours, false);
                // The probability travels as a second element for the day's date, after the day
                // itself. It is therefore merged even when the day was left out for a bad member.
                if (DayProbability != null) location.SetElementDays([DayProbability], true);
                break;
            case WeatherConnect.ConnectType.Hourly:
                location.SetElementHours(Hours, false);
                break;
            case WeatherConnect.ConnectType.Weekly:
                location.SetElementWeekDays(WeekDays, true);
                break;
        }
    }

    private void ReadRoot(JsonElement root, WeatherConnect.ConnectType kind)
    {
        // An array or a bare value as root leaves all flags false and logs nothing.
        if (root.ValueKind != JsonValueKind.Object) return;
        IsObject = true;
        // Scalar is used here and not Text, so an area code sent as the number 13101 is accepted
        // as "13101".
        string? date = Scalar(root, "date"), time = Scalar(root, "time"), area = Scalar(root, "areaCode");
        if (date == null || time == null || area == null)
        {
            WeatherLog.LogWarning(WarnBasic);
            return;
        }
        HasHeader = true;
        AreaCode = area;
        // Has to be set before the readers run, since they copy it into each element they make.
        UpdateText = WeatherDateText.ToText(WeatherDateText.Parse(date + " " + time));
        Readable = kind switch
        {
            WeatherConnect.ConnectType.Daily => ReadDaily(root),
            WeatherConnect.ConnectType.Hourly => ReadHourly(root),
            WeatherConnect.ConnectType.Weekly => ReadWeekly(root),
            _ => false,
        };
        // A reader adds rows as it goes and may fail on a later one, so its false has to clear
        // what it already added.
        if (!Readable) Discard();
    }

    private void Discard()
    {
        // Clears the data only; IsObject and HasHeader keep telling how far the reading came.
        Readable = false;
        Days.Clear();
        Hours.Clear();
        WeekDays.Clear();
        DayProbability = null;
    }

    private bool ReadDaily(JsonElement root)
    {
        if (!Block(root, "daily", out var daily)) return false;

        // the day itself: a member missing or of another type leaves the day out, the slots still count
        string[] names = ["date", "telop", "wDescription", "minTemp", "maxTemp"];
        // Runs parallel to names: 0 is the date, 4 the highest temperature. The loop stops at the
        // first bad member, so at most one warning is logged for the day.
        var values = new string?[names.Length];
        bool dayOk = true;
        for (int i = 0; i < names.Length && dayOk; i++)
        {
            if (!daily.TryGetProperty(names[i], out var v)) { WeatherLog.LogWarning(WarnMissing); dayOk = false; }
            else if (v.ValueKind != JsonValueKind.String) { WeatherLog.LogWarning(WarnType); dayOk = false; }
            else values[i] = v.GetString();
        }
        // Read again on its own because the loop may have stopped early, and the slots below need
        // the date even when, say, "telop" is missing.
        string? dayDate = Text(daily, "date");
        if (dayOk)
        {
            // Stricter than a missing member: a complete day whose date cannot be parsed rejects
            // the whole answer.
            if (!IsDate(values[0])) return Rejected(WarnType);
            Days.Add(new WeatherElement_Day
            {
                UpdateTime = UpdateText, Date = values[0], Telop = values[1], Description = values[2],
                MinTemper = values[3], MaxTemper = values[4],
            });
        }

        // An empty array passes; it gives no slots and a day probability of "".
        if (!daily.TryGetProperty("probPrecip", out var precip) || precip.ValueKind != JsonValueKind.Array)
            return Rejected(WarnPrecipitation);
        foreach (var entry in precip.EnumerateArray())
        {
            // This also protects the second pass below, where TryGetProperty would throw on an
            // entry that is no object.
            if (entry.ValueKind != JsonValueKind.Object) return Rejected(WarnType);
            if (!entry.TryGetProperty("time", out var t) || !entry.TryGetProperty("prob", out var p))
            {
                WeatherLog.LogWarning(WarnPrecipitation);
                continue;
            }
            if (t.ValueKind != JsonValueKind.String || p.ValueKind != JsonValueKind.String)
            {
                WeatherLog.LogWarning(WarnType);
                continue;
            }
            // Unlike the two skips above, a bad hour, or a day without a date text, rejects
            // everything read so far.
            if (!TryHour(t.GetString(), out int hour) || dayDate == null) return Rejected(WarnType);
            string first = Slot(dayDate, hour);
            if (!WeatherDateText.TryParse(first, out var start)) return Rejected(WarnType);
            string prob = p.GetString()!;
            // One entry fills two slots three hours apart with the same probability: "06" gives
            // 06:00 and 09:00. The second is reckoned as a date, so "21" gives 21:00 and 00:00 of
            // the next day.
            Hours.Add(new WeatherElement_Hour { UpdateTime = UpdateText, Datetime = first, Probability = prob });
            Hours.Add(new WeatherElement_Hour
            {
                UpdateTime = UpdateText, Datetime = start.AddHours(3).ToString(WeatherConnect.DateFormat, CultureInfo.InvariantCulture),
                Probability = prob,
            });
        }

        // the day's probability is the largest that is a number; an entry without one abandons only this step
        int? max = null;
        bool complete = true;
        // Goes over the raw entries again and not over Hours, so an entry skipped above for its
        // "time" still counts towards the maximum.
        foreach (var entry in precip.EnumerateArray())
        {
            if (!entry.TryGetProperty("prob", out var p))
            {
                WeatherLog.LogWarning(WarnPrecipitation);
                complete = false;
                break;
            }
            // Texts that are no integer, or overflow one, are passed over: "10", "-", "30" gives
            // 30. Starting from null keeps "no number at all" apart from a real 0.
            if (p.ValueKind == JsonValueKind.String
                && int.TryParse(p.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                max = max == null ? n : Math.Max(max.Value, n);
        }
        if (complete && dayDate != null && IsDate(dayDate))
            DayProbability = new WeatherElement_Day
            {
                UpdateTime = UpdateText, Date = dayDate,
                Probability = max?.ToString(CultureInfo.InvariantCulture) ?? "",
            };
        return true;
    }

    private bool ReadHourly(JsonElement root)
    {
        if (!Block(root, "hour3", out var hour3)) return false;
        // The two range members only have to be present; their values are not read.
        if (!hour3.TryGetProperty("fromDateTime", out _) || !hour3.TryGetProperty("toDateTime", out _)) return Rejected(WarnMissing);
        // Both arrays are checked in full before the first slot is added.
        if (!Entries(hour3, "weather", ["date", "time", "telop", "wDescription", "ranking"], out var weather)) return false;
        if (!Entries(hour3, "temp", ["date", "time", "value"], out var temp)) return false;
        // Weather and temperature rows for the same time become separate elements; joining them is
        // left to the location's SetElementHours.
        foreach (var e in weather)
        {
            // SlotOf has logged its own warning, so a plain false is enough.
            if (!SlotOf(e, out string slot)) return false;
            Hours.Add(new WeatherElement_Hour
            {
                UpdateTime = UpdateText, Datetime = slot, Telop = Text(e, "telop"), Description = Text(e, "wDescription"),
                WindSpeed = Text(e, "ranking"),
            });
        }
        foreach (var e in temp)
        {
            if (!SlotOf(e, out string slot)) return false;
            Hours.Add(new WeatherElement_Hour { UpdateTime = UpdateText, Datetime = slot, Temper = Text(e, "value") });
        }
        return true;
    }

    private bool ReadWeekly(JsonElement root)
    {
        if (!Block(root, "weekly", out var weekly)) return false;
        if (!weekly.TryGetProperty("fromDate", out _) || !weekly.TryGetProperty("toDate", out _)) return Rejected(WarnMissing);
        if (!Entries(weekly, "weather", ["date", "telop", "wDescription", "max", "min", "prob"], out var days)) return false;
        foreach (var e in days)
        {
            string? date = Text(e, "date");
            // The date is the one member whose content is checked; the others become null when
            // they are not strings.
            if (!IsDate(date)) return Rejected(WarnType);
            WeekDays.Add(new WeatherElement_WeekDay
            {
                UpdateTime = UpdateText, Date = date, Telop = Text(e, "telop"), Description = Text(e, "wDescription"),
                MaxTemper = Text(e, "max"), MinTemper = Text(e, "min"), Probability = Text(e, "prob"),
            });
        }
        return true;
    }

    private static bool Block(JsonElement root, string name, out JsonElement block)
    {
        // The kind is tested only once the member is found. Callers pass a root already known to
        // be an object, as TryGetProperty requires.
        if (root.TryGetProperty(name, out block) && block.ValueKind == JsonValueKind.Object) return true;
        WeatherLog.LogWarning(WarnMissing);
        return false;
    }

    /// <summary>The objects of an array member, each holding every named member.</summary>
    private static bool Entries(JsonElement block, string name, string[] members, out List<JsonElement> entries)
    {
        entries = new();
        // An empty array is accepted and yields an empty list.
        if (!block.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array) return Rejected(WarnMissing);
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) return Rejected(WarnType);
            // Only presence is checked. A member holding JSON null passes here and later reads as
            // null through Text.
            foreach (var m in members)
                if (!e.TryGetProperty(m, out _)) return Rejected(WarnMissing);
            entries.Add(e);
        }
        return true;
    }

    private static bool SlotOf(JsonElement entry, out string slot)
    {
        slot = "";
        string? date = Text(entry, "date");
        // A "time" that is missing or no string arrives as null, which TryHour turns down.
        if (date == null || !TryHour(Text(entry, "time"), out int hour)) return Rejected(WarnType);
        slot = Slot(date, hour);
        // The warning is logged only when parsing fails, as || then goes on to Rejected, which
        // returns false.
        return WeatherDateText.TryParse(slot, out _) || Rejected(WarnType);
    }

    /// <summary>
    /// The hour is padded to two digits, so 6 becomes " 06:00:00" after the date.
    /// </summary>
    private static string Slot(string date, int hour) => date + " " + hour.ToString("00", CultureInfo.InvariantCulture) + ":00:00";

    /// <summary>The hour of a "time" text: its first two characters, a real hour of the day.</summary>
    private static bool TryHour(string? time, out int hour)
    {
        hour = 0;
        // "09:00" gives 9 and "24" fails the range test below, while "9:00" fails here because its
        // second character is no digit.
        if (time == null || time.Length < 2 || !char.IsAsciiDigit(time[0]) || !char.IsAsciiDigit(time[1])) return false;
        hour = (time[0] - '0') * 10 + (time[1] - '0');
        return hour < 24;
    }

    private static bool IsDate(string? text) => WeatherDateText.TryParse(text, out _);

    /// <summary>A member's JSON text; a member of another JSON type has no value.</summary>
    private static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A top-level member converted to text: strings as they are, numbers as written.</summary>
    private static string? Scalar(JsonElement obj, string name)
    {
        // A missing member, and one that is null, a boolean or a container, both return null,
        // which ReadRoot treats as a missing header.
        if (!obj.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            _ => null,
        };
    }

    /// <summary>
    /// Returns false in place of the caller's result, so logging and giving up fit in one return
    /// statement.
    /// </summary>
    private static bool Rejected(string warning)
    {
        WeatherLog.LogWarning(warning);
        return false;
    }
}
