/*
 * Times how long the alarm settings screen takes to open, on generated data. Setup starts the
 * session, writes the WAV files, registers a sound table that points at them, and only then starts
 * the services and fills the save with alarms. Open loads the scene and counts rows and decoded
 * clips, throwing on a mismatch, so a half-built screen can't pass as a fast one. Setup ends with
 * one Open, so the first load falls outside the measured runs.
 */
using BenchmarkDotNet.Attributes;
using Kuon.AlarmScreens.Lists;
using Kuon.AlarmScreens.Sounds;
using Kuon.AlarmScreens;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Bench;

/// <summary>
/// Opening the alarm settings screen to its first frame for a user with seven wake-up alarms: the whole
/// screen built, the rows made and the ten alarm sounds of the picker decoded (20 s of 44.1 kHz each).
/// </summary>
[MemoryDiagnoser]
public class AlarmSettingsBench : ScreenBench
{
    public const int AlarmSounds = 10;
    private string streaming = "";

    [GlobalSetup]
    public void Setup()
    {
        StartSession();
        // Needs the session started above, since the folder lies under its temporary root.
        streaming = Path.Combine(Folders!.Root, "streaming");
        Directory.CreateDirectory(Path.Combine(streaming, "Alarm"));
        var wav = Wav(44100, 44100 * 20);
        for (int i = 0; i < AlarmSounds; i++) File.WriteAllBytes(Path.Combine(streaming, "Alarm", $"alarm{i}.wav"), wav);
        Assets.StreamingAssetsPath = streaming;
        var table = ExcelLoader.GetExcel<SoundInfo>(ExcelLoader.SoundInfoPath) ?? new SoundInfo();
        // Replaces only the alarm sheet; the other sheets are carried over from the loaded table.
        ExcelLoader.RegisterExcel(ExcelLoader.SoundInfoPath, new SoundInfo
        {
            BgmDataSheet = table.BgmDataSheet,
            SeDataSheet = table.SeDataSheet,
            SplashSheet = table.SplashSheet,
            AlarmSheet = new SoundInfo.Alarm { Param = Enumerable.Range(0, AlarmSounds).Select(i => new SoundInfo.AlarmParam { id = i, name = $"音{i}", path = $"Alarm/alarm{i}.wav", second = 20 }).ToList() },
        });
        var save = StartServices(AlarmSettingsScene.Register);
        save.ProductData.AddItemUnlockKey(Kind.Function, AlarmPageController.NewAlarmFunctionId);
        save.ProductData.AddItemUnlockKey(Kind.Function, WakeupAlarmNewListPage.SleepBgmFunctionId);
        var alarms = save.AlarmSettings;
        alarms.ConvertToNewAlarm();
        // Emptied after the conversion so that the list ends with exactly NewAlarmMaxCount
        // entries, the number Open checks for.
        alarms.NewAlarmList.Clear();
        for (int i = 0; i < AlarmSettings.NewAlarmMaxCount; i++)
            alarms.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmName = "アラーム" + i, NewAlarmHour = 5 + i, NewSoundId = i });
        Session!.Step(3);
        Open();
    }

    [Benchmark(Description = "alarm settings opened to its first frame, 7 alarms, 10 sounds decoded")]
    public int Open()
    {
        LoadScene(AlarmSettingsScene.SceneName);
        var list = EngineObject.FindObjectOfType<WakeupAlarmNewListPage>();
        // A missing page counts as 0 rows and so fails the check below.
        var rows = list?.itemList.Count ?? 0;
        if (rows != AlarmSettings.NewAlarmMaxCount) throw new InvalidOperationException($"{rows} rows");
        int clips = EngineObject.FindObjectsOfType<AlarmSoundPage>(includeInactive: true).Single().AudioClips.Count(c => c != null);
        if (clips != AlarmSounds) throw new InvalidOperationException($"{clips} sounds decoded");
        return rows;
    }

    /// <summary>
    /// Builds a 16-bit mono PCM file in memory. Each frame takes 2 bytes, so 882,000 frames give
    /// 1,764,000 data bytes and a RIFF size of 1,764,036.
    /// </summary>
    private static byte[] Wav(int rate, int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + frames * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.05) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
