/*
 * Runs the save engine on the app's own record types and checks the files left in a temporary data
 * folder. Most tests register and instantiate the systems prefab inside a headless session, after
 * which SaveSystem.Instance can be used; loading happens at that point, so files meant to be
 * loaded must be in place before it. They then change records and call Save, or look at what
 * loading did. The last test goes through AppMain instead, as a launch from the command line
 * would.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Data.Save;

/// <summary>The save engine with the app's own root records, on the real systems object and in a real run.</summary>
public sealed class SaveRealRecordsTests
{
    [Fact]
    public void Systems_object_reads_and_writes_the_apps_records()
    {
        using var data = new TempDataFolder();
        using (var s = new HeadlessSession(new DateTime(2026, 4, 1, 9, 0, 0)))
        {
            SystemObject.Register();
            var systems = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
            var save = SaveSystem.Instance!;
            Assert.Same(systems.GetComponent<SaveSystem>(), save);
            Assert.False(save.IsLoadError);
            Assert.Equal(-1, save.SaveData!.LastSelectedFaceIndex);
            Assert.NotNull(save.InfoData);
            Assert.NotNull(save.DietData);
            Assert.NotNull(save.WeatherData);
            Assert.True(save.NetworkUserData!.IsClose);

            save.SaveData.TutorialState = 20;
            save.InfoData!.GetMemory = 30;
            save.DietData!.WeightGoal = 51.5f;
            save.Save();
            s.Step(); // quitting right away still writes it
        }
        var dir = Path.Combine(data.DataRoot, "Data");
        // Disposing the session has ended the writing, so the files can be checked without a wait.
        // One save on a fresh folder is expected to fill copies 0, 1 and 2 of each changed record.
        foreach (var name in new[] { "SaveData", "InfoData", "DietData" })
            for (int k = 0; k < 3; k++) Assert.True(File.Exists(Path.Combine(dir, name + k)), name + k);
        Assert.False(File.Exists(Path.Combine(dir, "WeatherData0")));
        Assert.False(File.Exists(Path.Combine(dir, "NetworkUserData0")), "unchanged since its first values");

        // A second session on the same folder, an hour later by its clock, builds a new systems
        // object, so the values below have to come from the files.
        using (new HeadlessSession(new DateTime(2026, 4, 1, 10, 0, 0)))
        {
            SystemObject.Register();
            Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
            var save = SaveSystem.Instance!;
            Assert.Equal(20, save.SaveData!.TutorialState);
            Assert.Equal(30u, save.InfoData!.GetMemory);
            Assert.Equal(51.5f, save.DietData!.WeightGoal);
        }
    }

    [Fact]
    public void A_year_of_records_is_written_byte_for_byte_as_the_serializer_writes_it()
    {
        using var data = new TempDataFolder();
        var expected = new Dictionary<string, string>();
        using (var s = new HeadlessSession(new DateTime(2026, 4, 1, 9, 0, 0)))
        {
            SystemObject.Register();
            Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
            var save = SaveSystem.Instance!;
            var first = new DateTime(2025, 4, 1);
            for (int d = 0; d < 365; d++)
            {
                var day = first.AddDays(d);
                // The times vary with the day: for d = 0 they are 06:00 that day and 23:00 the
                // evening before, for d = 1 07:00 and 22:00. The flag is true on every seventh
                // day, starting with the first.
                save.SaveData!.SleepData.SleepReco.RegisterSleepTime(day.AddHours(6 + d % 3), day.AddHours(-1 - d % 2), d % 7 == 0);
                // Falls from 55 to about 50.27 at d = 364, giving many fractional floats whose
                // written form must match the serializer's.
                save.DietData!.WeightReco.SetOrAdd(day.Year, day.Month, day.Day, 55f - d * 0.013f);
            }
            // Quotes, a line break, Japanese text and an emoji that takes two UTF-16 units:
            // characters on which two JSON writers could differ in escaping.
            save.SaveData!.SavedImageFilePathList.Add("/Photo/\"引用\"\n😀.jpg");
            save.InfoData!.GetMemory = 7;
            save.Save();
            s.Step();
            save.Writer!.Drain(TimeSpan.FromSeconds(10));
            // Serialized after the last change and the step, while the records are still at hand,
            // so the text describes the same state as the save.
            expected["SaveData"] = Kuon.Engine.Json.FieldJson.Serialize(save.SaveData);
            expected["DietData"] = Kuon.Engine.Json.FieldJson.Serialize(save.DietData!);
            expected["InfoData"] = Kuon.Engine.Json.FieldJson.Serialize(save.InfoData);
        }
        var dir = Path.Combine(data.DataRoot, "Data");
        // The whole text is compared, so field order, number format and escaping all have to
        // agree, not just the values.
        foreach (var (name, json) in expected)
            Assert.Equal(json, System.Text.Encoding.UTF8.GetString(AES.Decrypt(File.ReadAllBytes(Path.Combine(dir, name + "0")))));
    }

    [Fact]
    public void A_main_record_whose_item_lists_differ_in_length_is_kept_aside_and_said_so()
    {
        using var data = new TempDataFolder();
        var record = new SaveData();
        // No save system is involved yet, so the record is prepared by hand before items are
        // added.
        record.Initialize();
        record.OnLoad();
        record.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Ticket, 1);
        record.ItemData.AddItem(Kuon.Data.Master.ItemInfo.Item.ID.Coin, 628);
        // one count lost from the end of the list: the pairs no longer line up past it
        var json = System.Text.Json.Nodes.JsonNode.Parse(Kuon.Engine.Json.FieldJson.Serialize(record))!;
        var counts = json["itemData"]!["countSerialize"]!.AsArray();
        counts.RemoveAt(counts.Count - 1);
        var bytes = AES.Encrypt(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()));
        var dir = Path.Combine(data.DataRoot, "Data");
        Directory.CreateDirectory(dir);
        // Only copy 0 exists, so there is no healthy copy to fall back on; even so, the start
        // below must not report a load error.
        File.WriteAllBytes(Path.Combine(dir, "SaveData0"), bytes);
        var told = new List<string>();
        try
        {
            using var s = new HeadlessSession(new DateTime(2026, 4, 1, 9, 0, 0));
            // Set before the prefab is instantiated, because the damaged file is met and reported
            // during that load. The writer is static, so the finally block clears it for later
            // tests.
            SaveReport.PlainWriter = told.Add;
            SystemObject.Register();
            Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
            Assert.False(SaveSystem.Instance!.IsLoadError);
        }
        finally { SaveReport.PlainWriter = null; }
        var kept = Path.Combine(dir, "SaveData0" + SaveSystem.BadSuffix);
        Assert.True(File.Exists(kept), "no copy of the damaged file was kept");
        // The copy kept aside must be the damaged file's exact bytes, not a record written out
        // again after loading.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Contains(told, l => l.Contains("SaveData0", StringComparison.Ordinal) && l.Contains(kept, StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_run_with_a_data_folder_writes_the_save_files()
    {
        // The path is only composed here, not created, so the run has to make the folder itself.
        var root = Path.Combine(Path.GetTempPath(), "kuon-run-" + Guid.NewGuid().ToString("N"));
        // The options are static, so the earlier value is held and put back for the tests that
        // follow.
        var previous = AppOptions.Current;
        try
        {
            Assert.Equal(0, AppMain.Run(["--headless", "--frames", "30", "--data", root]));
            var first = Path.Combine(root, "Data", "SaveData0");
            Assert.True(File.Exists(first));
            var record = SaveFixture.ReadRecord<SaveData>(first);
            Assert.False(record.IsAgreeUsage);
            var settings = DesktopSaveDataPath.FilePathIn(DesktopEnvironment.FromProcess());
            // The settings path comes from the real environment, where a file may already exist.
            // The check is therefore that it does not mention this run's folder, not that it is
            // absent.
            Assert.False(File.Exists(settings) && File.ReadAllText(settings).Contains(root), "a named data folder is not remembered");
        }
        finally
        {
            AppOptions.Current = previous;
            // A missing folder also raises an IOException, so a run that failed before creating it
            // still shows its own error.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
