/*
 * Times turning a filled main record and diet record into JSON and back, purely in memory: nothing
 * here is enciphered or written to disk. Setup fills both records and serializes each once, so the
 * parse benchmarks read fixed strings while the serialize ones walk the live objects.
 */
using BenchmarkDotNet.Attributes;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Frame.Util;

namespace Kuon.Bench;

/// <summary>
/// Main-thread cost of a save request and of start-up parsing: a full main record with a year of
/// nights, 40 saved outfits and 10 alarms, and the diet record with a year of weights and heights.
/// </summary>
[MemoryDiagnoser]
public class SaveDataBench
{
    private SaveData save = null!;
    private DietData diet = null!;
    private string saveJson = "";
    private string dietJson = "";

    [GlobalSetup]
    public void Setup()
    {
        save = new SaveData();
        save.Initialize();
        var first = new DateTime(2025, 4, 1);
        var sleep = save.SleepData.SleepReco;
        for (int d = 0; d < 365; d++)
        {
            var day = first.AddDays(d);
            // Wake time comes first, then bedtime on the evening before. For d = 1 that is waking
            // on 2 April at 07:01 after going to bed on 1 April at 22:01.
            sleep.RegisterSleepTime(day.AddHours(6 + d % 3).AddMinutes(d % 60), day.AddHours(-1 - d % 2).AddMinutes(d % 45), d % 7 == 0);
        }
        var c = save.CharacterData;
        for (int i = 0; i < 40; i++)
        {
            // Each slot has its own thousand, and i stays below 40, so no two outfits share an id
            // and each adds six separate colour entries.
            var ids = new[] { 11000 + i, 12000 + i, 13000 + i, 14000 + i, 15000 + i, 16000 + i };
            foreach (var id in ids) c.SetChangeColor(id, new HSV((byte)i, (byte)(i * 3), 200));
            var coord = new CoordinateData(ids, c) { CoordName = $"おでかけコーデ{i}", FileName = $"coord_{i}.png" };
            // Slots already in the list are overwritten and only the rest appended, so entries
            // present after Initialize don't add to the 40.
            if (i < c.CoordinateList.Count) c.CoordinateList[i] = coord; else c.CoordinateList.Add(coord);
            c.OkigaeData.AddCordinateRecord(coord);
            // The packed colours are read back through GetChangeColor, so the SetChangeColor loop
            // has to run first.
            if (i < 10) c.SaveFavorite(ids, ids.Select(id => c.GetChangeColor(id).Pack()).ToList(), 20000, UserData.FirstHomeEffectTag, UserData.FirstTouchEffectTag, i, $"fav_{i}.png");
        }
        var alarms = save.AlarmSettings;
        for (int i = 0; i < 7; i++) alarms.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmHour = 5 + i, NewAlarmWeek = 62, NewAlarmName = "平日" });
        alarms.Situation.Add(new AlarmSettings.SituationAlarm(AlarmSettings.SituCategory.LastTrain) { Hour = 23, Enable = true });
        for (int i = 0; i < 300; i++) save.SavedImageFilePathList.Add($"/Photo/Velmo-2025-4-{i % 28 + 1}-12-0-{i % 60}-{i}.jpg");

        diet = new DietData();
        diet.Initialize();
        for (int d = 0; d < 365; d++)
        {
            var day = first.AddDays(d);
            // Weights fall from 55 to about 51.36 over the year, so the numbers vary in length as
            // text, while the height stays at 160.
            diet.WeightReco.SetOrAdd(day.Year, day.Month, day.Day, 55f - d * 0.01f);
            diet.HeightReco.SetOrAdd(day.Year, day.Month, day.Day, 160f);
        }
        // Taken only after all filling is done; anything added to the records later would be
        // missing from the parse benchmarks.
        saveJson = FieldJson.Serialize(save);
        dietJson = FieldJson.Serialize(diet);
    }

    [Benchmark]
    public string SerializeSaveData() => FieldJson.Serialize(save);

    [Benchmark]
    public SaveData? ParseSaveData() => FieldJson.Deserialize<SaveData>(saveJson);

    [Benchmark]
    public string SerializeDietData() => FieldJson.Serialize(diet);

    [Benchmark]
    public DietData? ParseDietData() => FieldJson.Deserialize<DietData>(dietJson);

    /// <summary>What a save request does on the main thread when both records changed.</summary>
    [Benchmark]
    public int SaveRequest() => FieldJson.Serialize(save).Length + FieldJson.Serialize(diet).Length;
}
