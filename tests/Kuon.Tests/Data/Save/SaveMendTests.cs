using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kuon.Engine.Json;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Data.Save;

/// <summary>
/// Save files from another version, through the app's own records and the systems object: a field holding a
/// value it cannot take is read as its default and the rest of the file loads; fields and records this
/// version does not know are written back as they were.
/// </summary>
public sealed class SaveMendTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 4, 1, 9, 0, 0);
    private readonly TempDataFolder data = new();
    private readonly List<string> told = new();

    private string Dir => Path.Combine(data.DataRoot, "Data");

    public void Dispose() => data.Dispose();

    /// <summary>A run of the systems object on the folder; <paramref name="act"/> sees the save service.</summary>
    private void Run(Action<SaveSystem> act, int hour = 9)
    {
        using var s = new HeadlessSession(Start.AddHours(hour - 9));
        SaveReport.PlainWriter = line => { lock (told) told.Add(line); };
        SystemObject.Register();
        Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        act(SaveSystem.Instance!);
        s.Step();
    }

    /// <summary>The record of the file as a start loads it, written out as JSON.</summary>
    private JsonObject Loaded(string file)
    {
        JsonObject? json = null;
        Run(save =>
        {
            int slot = Array.FindIndex(save.SaveDatasInfo, i => i.FileName == file);
            json = JsonNode.Parse(FieldJson.Serialize(save.SaveDatas[slot]!))!.AsObject();
        }, hour: 11);
        return json!;
    }

    /// <summary>Every copy of the file holding the record as another version wrote it (the first run's record, edited).</summary>
    private void Write(string file, JsonObject json)
    {
        for (int k = 0; k < SaveSystem.DefaultMultipleCount; k++)
            File.WriteAllBytes(Path.Combine(Dir, file + k), AES.Encrypt(Encoding.UTF8.GetBytes(Text(json))));
        File.Delete(Path.Combine(Dir, "SaveOrder.json"));
    }

    private static JsonNode? At(JsonObject root, string path)
    {
        JsonNode? node = root;
        foreach (var step in path.Split('.')) node = node?[step];
        return node;
    }

    private static void Put(JsonObject root, string path, JsonNode? value)
    {
        int dot = path.LastIndexOf('.');
        var owner = dot < 0 ? root : (JsonObject)At(root, path[..dot])!;
        owner[path[(dot + 1)..]] = value;
    }

    private static string Text(JsonNode? node) => node?.ToJsonString(Relaxed) ?? "null";

    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A first run with a few values of the user's own; the record of the file as it then holds them.</summary>
    private JsonObject FirstRun(string file)
    {
        JsonObject? json = null;
        Run(save =>
        {
            save.SaveData!.UserData.Name = "ゆう";
            save.SaveData.UserData.CoolTimeLimit = 4;
            save.InfoData!.GetMemory = 30;
            save.DietData!.WeightGoal = 51.5f;
            save.Save();
            json = JsonNode.Parse(FieldJson.Serialize(save.SaveDatas[Array.FindIndex(save.SaveDatasInfo, i => i.FileName == file)]!))!.AsObject();
        });
        return json!;
    }

    public static TheoryData<string, string, string, string, string> WrongTypes => new()
    {
        // file, field, the value stored, what the field then holds, another field of the file that keeps its value
        { "SaveData", "userData.coolTimeLimit", "5.5", "5", "userData.name" },
        { "SaveData", "userData.sync", "\"998\"", "998", "userData.coolTimeLimit" },
        { "SaveData", "userData.name", "{\"family\":\"青木\"}", "\"\"", "userData.coolTimeLimit" },
        { "SaveData", "optionData.bgmVolume", "true", "0.87", "userData.name" },
        { "SaveData", "lastScaleAtCameraScene", "[1,2]", "{\"x\":1,\"y\":1}", "userData.name" },
        { "SaveData", "lastSelectedFaceIndex", "null", "-1", "userData.name" },
        { "InfoData", "consumeTicket", "-3", "0", "getMemory" },
        { "DietData", "dietTutoState", "\"done\"", "0", "weightGoal" },
    };

    [Theory, MemberData(nameof(WrongTypes))]
    public void A_field_holding_a_value_it_cannot_take_is_read_as_its_default_and_the_rest_of_the_file_loads(
        string file, string field, string stored, string defaulted, string other)
    {
        var json = FirstRun(file);
        var kept = Text(At(json, other));
        Put(json, field, JsonNode.Parse(stored));
        Write(file, json);

        Run(save =>
        {
            Assert.False(save.IsLoadError);
            // a change in each record, so each is written again
            save.SaveData!.LastBeautyLevel = 0.25f;
            save.InfoData!.AdsStudy = 2;
            save.DietData!.ShareRewardLimit = 3;
            save.Save();
        }, hour: 10);

        var line = Assert.Single(told);
        Assert.Matches($"^Kuon: {Regex.Escape(Path.Combine(Dir, file))}[0-2]: {Regex.Escape(field + " = " + stored)} is not a value that field can take: "
            + "it is read as its default, and the rest of the record is kept[.]$", line);
        told.Clear();
        // what the next start loads: the default, the rest as it was, this run's change
        var after = Loaded(file);
        Assert.Equal(defaulted, Text(At(after, field)));
        Assert.Equal(kept, Text(At(after, other)));
        Assert.Equal("0.25", Text(At(Loaded("SaveData"), "lastBeautyLevel")));
        Assert.Empty(told);
        Assert.Empty(Directory.GetFiles(Dir, "*.bad*"));
    }

    [Fact]
    public void Several_mended_fields_of_one_copy_are_told_in_one_line()
    {
        var json = FirstRun("SaveData");
        Put(json, "userData.coolTimeLimit", JsonValue.Create(5.5));
        Put(json, "userData.sync", JsonValue.Create("998"));
        Write("SaveData", json);
        Run(save =>
        {
            Assert.False(save.IsLoadError);
            Assert.Equal((5, 998, "ゆう"), (save.SaveData!.UserData.CoolTimeLimit, save.SaveData.UserData.Sync, save.SaveData.UserData.Name));
        }, hour: 10);
        var line = Assert.Single(told);
        Assert.EndsWith(": userData.sync = \"998\", userData.coolTimeLimit = 5.5 are not values those fields can take: "
            + "they are read as their defaults, and the rest of the record is kept.", line);
    }

    public static TheoryData<string, string, string> Unknown => new()
    {
        // file, where a newer version wrote what this one does not know, what it wrote
        { "SaveData", "petData", """{"name":"ポチ","toys":[1,2,{"kind":"ball"}],"since":638800000000000000}""" },
        { "SaveData", "userData.nickname", "\"くーちゃん\"" },
        { "SaveData", "optionData.weatherOption.pollen", """{"on":true,"level":2.5}""" },
        { "InfoData", "adsFuture", "[3,null,\"x\"]" },
        { "DietData", "weightReco.unit", "\"kg\"" },
    };

    [Theory, MemberData(nameof(Unknown))]
    public void Fields_and_records_this_version_does_not_know_are_written_back_as_they_were(string file, string where, string value)
    {
        var json = FirstRun(file);
        Put(json, where, JsonNode.Parse(value));
        Write(file, json);

        Run(save =>
        {
            Assert.False(save.IsLoadError);
            save.SaveData!.LastBeautyLevel = 0.25f;
            save.InfoData!.AdsStudy = 2;
            save.DietData!.ShareRewardLimit = 3;
            save.Save();
        }, hour: 10);

        var after = Loaded(file);
        Assert.Equal(Text(JsonNode.Parse(value)), Text(At(after, where)));
        // the known fields were written as this version has them
        Assert.Equal("0.25", Text(At(Loaded("SaveData"), "lastBeautyLevel")));
        Assert.Equal("\"ゆう\"", Text(At(Loaded("SaveData"), "userData.name")));
        Assert.Empty(told);
    }
}
