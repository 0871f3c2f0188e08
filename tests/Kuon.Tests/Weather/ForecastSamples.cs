/*
 * Builds daily, three-hourly and weekly forecast answers as JSON text. Each method fills a fixed
 * frame from its arguments, and the defaults share one area and update time, so answers of
 * different kinds fit together. Numbers are written as quoted texts.
 */
namespace Kuon.Tests.Weather;

/// <summary>Answers in the shapes the forecast service sends.</summary>
public static class ForecastSamples
{
    /// <summary>
    /// The probs text goes in unquoted as raw JSON, so a caller can pass any array. The date is the
    /// forecast day, apart from the update date in the header.
    /// </summary>
    public static string Daily(string date, string telop = "100", string updateDate = "2026-04-01", string updateTime = "05:00:00",
        string area = "6200", string probs = """[{"time":"00-06","prob":"10"},{"time":"06-12","prob":"20"},{"time":"12-18","prob":"50"},{"time":"18-24","prob":"30"}]""") =>
        $$"""
        {"date":"{{updateDate}}","time":"{{updateTime}}","areaCode":"{{area}}",
         "daily":{"date":"{{date}}","telop":"{{telop}}","wDescription":"晴れ","minTemp":"8","maxTemp":"18","probPrecip":{{probs}} } }
        """;

    /// <summary>Weather and temperature of the same slots of a day, 3 hours apart from <paramref name="firstHour"/>.</summary>
    public static string Hour3(string date, int firstHour = 0, int slots = 8, string telop = "100", string updateTime = "05:00:00", string area = "6200")
    {
        var weather = new List<string>();
        var temp = new List<string>();
        for (int i = 0; i < slots; i++)
        {
            // Slots never roll over to the next date, so keep firstHour + 3 * (slots - 1) below
            // 24. From hour 0, slot 3 becomes "09:00".
            string t = (firstHour + 3 * i).ToString("00") + ":00";
            weather.Add($$"""{"date":"{{date}}","time":"{{t}}","telop":"{{telop}}","wDescription":"晴れ","ranking":"{{i % 5}}" }""");
            temp.Add($$"""{"date":"{{date}}","time":"{{t}}","value":"{{10 + i}}" }""");
        }
        return $$"""
        {"date":"2026-04-01","time":"{{updateTime}}","areaCode":"{{area}}",
         "hour3":{"fromDateTime":"{{date}} 00:00","toDateTime":"{{date}} 21:00","weather":[{{string.Join(",", weather)}}],"temp":[{{string.Join(",", temp)}}] } }
        """;
    }

    /// <summary>
    /// Values rise by day, so days can be told apart: day 2 has max 19, min 7 and prob 20.
    /// </summary>
    public static string Weekly(DateTime from, int days = 7, string telop = "200", string area = "6200")
    {
        var weather = new List<string>();
        for (int i = 0; i < days; i++)
            weather.Add($$"""{"date":"{{from.AddDays(i):yyyy-MM-dd}}","telop":"{{telop}}","wDescription":"くもり","max":"{{17 + i}}","min":"{{5 + i}}","prob":"{{10 * i}}" }""");
        return $$"""
        {"date":"2026-04-01","time":"05:00:00","areaCode":"{{area}}",
         "weekly":{"fromDate":"{{from:yyyy-MM-dd}}","toDate":"{{from.AddDays(days - 1):yyyy-MM-dd}}","weather":[{{string.Join(",", weather)}}] } }
        """;
    }
}
