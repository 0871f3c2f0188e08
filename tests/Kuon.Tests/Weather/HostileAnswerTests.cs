/*
 * Feeds the weather client broken, mistyped and random answers and checks that a refused one
 * leaves the stored record and the event count as they were, while an accepted one raises exactly
 * one event. The named cases travel through the rig's service and real client calls. The generated
 * ones go straight to ForecastApiCallbackCommon, without a request, which keeps 3000 rounds
 * affordable. Generate starts from a ForecastSamples body and cuts it, swaps it for random bytes
 * or lets Mutate change nodes found by Walk; IsWholeShape then judges accepted bodies
 * independently of the client.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kuon.Data.Records;
using Kuon.Weather;
using static Kuon.Weather.WeatherConnect;

namespace Kuon.Tests.Weather;

/// <summary>Malformed and hostile answers: never an exception, never a lost forecast, and no change unless the answer is whole.</summary>
public sealed class HostileAnswerTests
{
    private static readonly DateTime Morning = new(2026, 4, 1, 9, 30, 0);
    private static WeatherData.LocationSetting Osaka => new(WeatherData.LocationEnum.Area1, "6200");

    private static string Replace(string json, string from, string to)
    {
        // Fails at once if the sample text has changed; otherwise the body would stay valid and
        // the case would test nothing. All matches are replaced: removing ranking "1" strips slots
        // 1 and 6, since the ranking is the slot number modulo 5.
        Assert.Contains(from, json);
        return json.Replace(from, to);
    }

    public static TheoryData<string, string, string, ResultEnum> Bodies()
    {
        // The daily body carries telop 200 while the stored forecast has 100, so a value wrongly
        // taken over shows up in the record.
        string daily = ForecastSamples.Daily("2026-04-01", telop: "200");
        string hour3 = ForecastSamples.Hour3("2026-04-01");
        string weekly = ForecastSamples.Weekly(new DateTime(2026, 4, 1));
        return new()
        {
            { "slot time not two digits", "daily", Replace(daily, "\"00-06\"", "\"ab\""), ResultEnum.Failed },
            { "hour 99", "daily", Replace(daily, "\"06-12\"", "\"99-03\""), ResultEnum.Failed },
            { "entry not an object", "daily", Replace(daily, "{\"time\":\"00-06\",\"prob\":\"10\"}", "7"), ResultEnum.Failed },
            { "no probPrecip", "daily", Replace(daily, "\"probPrecip\":", "\"other\":"), ResultEnum.Failed },
            { "block of another type", "daily", """{"date":"2026-04-01","time":"05:00:00","areaCode":"6200","daily":[1]}""", ResultEnum.Failed },
            { "header of another type", "daily", Replace(daily, "\"time\":\"05:00:00\"", "\"time\":{\"h\":5}"), ResultEnum.Failed },
            { "deep nesting", "daily", new string('[', 5000) + new string(']', 5000), ResultEnum.Failed },
            { "lone surrogate", "daily", Replace(daily, "\"wDescription\":\"晴れ\"", "\"wDescription\":\"\\ud800\""), ResultEnum.Failed },
            { "truncated", "daily", daily[..(daily.Length / 2)], ResultEnum.Failed },
            { "one-digit slot time", "hour3", Replace(hour3, "\"time\":\"03:00\"", "\"time\":\"3:00\""), ResultEnum.Failed },
            { "slot without ranking", "hour3", Replace(hour3, ",\"ranking\":\"1\"", ""), ResultEnum.Failed },
            { "temp not an array", "hour3", Replace(hour3, "\"temp\":[", "\"temp\":{},\"t\":["), ResultEnum.Failed },
            { "week day without prob", "weekly", Replace(weekly, ",\"prob\":\"0\"", ""), ResultEnum.Failed },
            { "week day not a date", "weekly", Replace(weekly, "\"date\":\"2026-04-03\"", "\"date\":\"next friday\""), ResultEnum.Failed },
            { "numbers where texts are expected", "daily", Replace(daily, "\"telop\":\"200\"", "\"telop\":200"), ResultEnum.Success },
            { "area code as a number", "hour3", Replace(hour3, "\"areaCode\":\"6200\"", "\"areaCode\":6200"), ResultEnum.Success },
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_hostile_answer_loses_nothing_stored(string name, string directory, string body, ResultEnum expected)
    {
        using var rig = new WeatherRig(Morning);
        // All three kinds are first stored from good answers, so that there is something to lose.
        rig.Reply("daily", ForecastSamples.Daily("2026-04-01", telop: "100"));
        rig.Reply("hour3", ForecastSamples.Hour3("2026-04-01", telop: "100"));
        rig.Reply("weekly", ForecastSamples.Weekly(new DateTime(2026, 4, 1), telop: "100"));
        var first = new[] { rig.Client.ConnectForecastAPI_Daily(Osaka, DayType.Today), rig.Client.ConnectForecastAPI_Hourly(Osaka), rig.Client.ConnectForecastAPI_Weekly(Osaka) };
        rig.WaitUntil(() => first.All(r => r.IsDone));
        Assert.All(first, r => Assert.Equal(ResultEnum.Success, r.ResultEnum));
        // Taken after the good answers, so later differences come from the hostile one alone.
        string before = rig.RecordJson();
        int events = rig.Events.Count;

        rig.Reply(directory, body);
        var r = directory switch
        {
            "daily" => rig.Client.ConnectForecastAPI_Daily(Osaka, DayType.Today),
            "hour3" => rig.Client.ConnectForecastAPI_Hourly(Osaka),
            _ => rig.Client.ConnectForecastAPI_Weekly(Osaka),
        };
        rig.WaitUntil(() => r.IsDone);

        // Written as a condition so that the failure message can carry the name of the case.
        Assert.True(expected == r.ResultEnum, name + ": " + r.ResultEnum);
        // An exception that was caught and only logged fails the test too.
        Assert.DoesNotContain(rig.Log.Of(Kuon.Engine.Core.LogLevel.Exception), _ => true);
        if (expected == ResultEnum.Success)
        {
            Assert.Equal(events + 1, rig.Events.Count);
            Assert.Equal("100", rig.Area1.ElemDays[0].Telop); // a value of another type is no value: the stored one stays
            // Both cases that expect success are daily or hourly, so two connect types are enough
            // here. The numeric area code must still end up as the text "6200".
            Assert.Equal("6200", rig.Area1.GetConnectInfo(directory == "daily" ? ConnectType.Daily : ConnectType.Hourly)!.AreaCode);
        }
        else
        {
            Assert.Equal(before, rig.RecordJson());
            Assert.Equal(events, rig.Events.Count);
        }
    }

    [Fact]
    public void Thousands_of_generated_answers_change_the_record_only_when_whole()
    {
        using var rig = new WeatherRig(Morning);
        // A fixed seed repeats the same bodies on each run, so a failing one can be met again.
        var random = new Random(20260401);
        var kinds = new[] { ConnectType.Daily, ConnectType.Hourly, ConnectType.Weekly };
        int accepted = 0, rejected = 0;
        for (int i = 0; i < 3000; i++)
        {
            var kind = kinds[i % 3];
            string body = Generate(random, kind);
            string before = rig.RecordJson();
            int events = rig.Events.Count;
            // Starts as a finished, successful transfer, so a Failed seen afterwards was set by
            // the callback itself.
            var result = new Result { ResultEnum = ResultEnum.Success, IsDone = true };

            rig.Client.ForecastApiCallbackCommon(body, Osaka, kind, DayType.Today, result);

            if (result.ResultEnum == ResultEnum.Success)
            {
                accepted++;
                Assert.True(IsWholeShape(body, kind), body);
                Assert.Equal(events + 1, rig.Events.Count);
                // The days of the answers vary from round to round, so lists that only grew would
                // pass these limits.
                Assert.InRange(rig.Area1.ElemDays.Count, 0, WeatherLocation.DayCount);
                Assert.InRange(rig.Area1.ElemHours.Count, 0, WeatherLocation.HourCount);
                Assert.InRange(rig.Area1.ElemWeekDays.Count, 0, WeatherLocation.WeekDayCount);
                // The record must survive a round trip: read back and written again, it gives the
                // same text.
                Assert.Equal(rig.RecordJson(), Kuon.Engine.Json.FieldJson.Serialize(Kuon.Engine.Json.FieldJson.Deserialize<WeatherData>(rig.RecordJson())!));
            }
            else
            {
                rejected++;
                Assert.Equal(ResultEnum.Failed, result.ResultEnum);
                Assert.Equal(before, rig.RecordJson());
                Assert.Equal(events, rig.Events.Count);
            }
        }
        // the generator reaches both sides
        Assert.InRange(accepted, 100, 2900);
        // The two counts add up to 3000; a generator that made nearly all bodies good or nearly
        // all bad would leave one side barely tested.
        Assert.InRange(rejected, 100, 2900);
    }

    /// <summary>The structure every accepted answer must have: an object, its header, the kind's block of objects.</summary>
    private static bool IsWholeShape(string body, ConnectType kind)
    {
        // Parse throws on text that is not JSON, which fails the test, as only accepted bodies
        // come here. The object check must stay ahead of TryGetProperty, which throws on other
        // kinds.
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        string block = kind switch { ConnectType.Daily => "daily", ConnectType.Hourly => "hour3", _ => "weekly" };
        return root.ValueKind == JsonValueKind.Object
            && root.TryGetProperty("date", out _) && root.TryGetProperty("time", out _) && root.TryGetProperty("areaCode", out _)
            && root.TryGetProperty(block, out var b) && b.ValueKind == JsonValueKind.Object;
    }

    private static string Generate(Random random, ConnectType kind)
    {
        // The upper bound is exclusive, so days run from March 29 to April 10, on both sides of
        // the rig's date.
        var day = new DateTime(2026, 4, 1).AddDays(random.Next(-3, 10));
        string valid = kind switch
        {
            ConnectType.Daily => ForecastSamples.Daily(day.ToString("yyyy-MM-dd"), telop: random.Next(100, 500).ToString()),
            ConnectType.Hourly => ForecastSamples.Hour3(day.ToString("yyyy-MM-dd"), firstHour: random.Next(0, 3), slots: random.Next(0, 8)),
            _ => ForecastSamples.Weekly(day, days: random.Next(0, 16)),
        };
        // Of ten equal draws, one keeps the body, one cuts it, one gives up to 63 random bytes and
        // seven mutate it. A cut is always shorter than the whole and can be empty.
        switch (random.Next(10))
        {
            case 0: return valid;
            case 1: return valid[..random.Next(valid.Length)];
            case 2:
                var bytes = new byte[random.Next(0, 64)];
                random.NextBytes(bytes);
                // Invalid byte sequences become replacement characters here instead of throwing.
                return Encoding.UTF8.GetString(bytes);
        }
        var node = JsonNode.Parse(valid)!;
        int mutations = random.Next(1, 4);
        for (int m = 0; m < mutations; m++) Mutate(random, node);
        return node.ToJsonString();
    }

    private static void Mutate(Random random, JsonNode root)
    {
        // Collected anew for each mutation, because an earlier one may have removed or replaced
        // nodes.
        var all = new List<JsonNode>();
        Walk(root, all);
        var target = all[random.Next(all.Count)];
        var parent = target.Parent;
        // The root has no parent to change it through, so drawing it leaves the body as it is.
        if (parent == null) return;
        // Draws 0 to 6 pick a replacement; 7 and 8 both give "drop", a marker that is never
        // written but tells the code below to remove the node. A null replacement is written as a
        // JSON null.
        JsonNode? replacement = random.Next(9) switch
        {
            0 => JsonValue.Create(random.Next(-5, 200)),
            1 => JsonValue.Create(random.Next(2) == 0),
            2 => null,
            3 => new JsonObject { ["x"] = "y" },
            4 => new JsonArray(1, "a"),
            5 => JsonValue.Create(new[] { "ab", "99", "", "9", "24:00", "2026-13-40", "--", "\u3042\u3044" }[random.Next(8)]),
            6 => JsonValue.Create(random.Next(0, 40).ToString("00") + ":00"),
            _ => JsonValue.Create("drop"),
        };
        if (parent is JsonObject obj)
        {
            // The key is found by the identity of the node, since several members can hold equal
            // values.
            string key = obj.First(p => ReferenceEquals(p.Value, target)).Key;
            if (replacement is JsonValue v && v.TryGetValue<string>(out var s) && s == "drop") obj.Remove(key);
            else obj[key] = replacement;
        }
        else if (parent is JsonArray arr)
        {
            int index = arr.IndexOf(target);
            // Removal shortens the array, while a replacement keeps its length and puts an element
            // of another kind or value in place.
            if (replacement is JsonValue v && v.TryGetValue<string>(out var s) && s == "drop") arr.RemoveAt(index);
            else arr[index] = replacement;
        }
    }

    /// <summary>
    /// Adds the node itself before its children, so the root is included. JSON nulls have no node
    /// and are passed over, so a later mutation cannot pick them.
    /// </summary>
    private static void Walk(JsonNode node, List<JsonNode> all)
    {
        all.Add(node);
        if (node is JsonObject o) foreach (var p in o.ToList()) { if (p.Value != null) Walk(p.Value, all); }
        else if (node is JsonArray a) foreach (var e in a.ToList()) { if (e != null) Walk(e, all); }
    }
}
