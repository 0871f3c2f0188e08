using Kuon.Alarm;
using Kuon.AlarmScreens;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Device.Desktop;
using Kuon.Tests.Screens;

namespace Kuon.Tests.AlarmScreens;

/// <summary>The app headless around the alarm settings screen, with alarm sounds and sleep music of its own.</summary>
internal sealed class AlarmHarness(Action<SaveData>? setup = null, bool tutorial = false, int[]? keys = null, bool tips = false, DateTime? now = null,
    SoundInfo? sounds = null)
    : AppHarness(AlarmSettingsScene.SceneName, AlarmSettingsScene.Register, setup, tutorial, keys, tips, now, h => Prepare(h, sounds))
{
    /// <summary>Alarm sounds with a gap in their ids; the file of <see cref="MissingWavId"/> is not there.</summary>
    public static readonly int[] AlarmIds = [0, 1, 3, 4];
    public const int MissingWavId = 4;
    public const int MusicCount = 5;
    /// <summary>The function key that offers the last sleep track.</summary>
    public const int MusicKey = 30030;

    private static void Prepare(AppHarness h, SoundInfo? sounds)
    {
        var streaming = Path.Combine(h.Root, "streaming");
        Directory.CreateDirectory(Path.Combine(streaming, "Alarm"));
        foreach (var id in AlarmIds.Where(i => i != MissingWavId))
            File.WriteAllBytes(Path.Combine(streaming, "Alarm", $"alarm{id}.wav"), Kuon.Tests.Frame.Sound.SoundRig.Wav(8000, 16000));
        Assets.StreamingAssetsPath = streaming;
        for (int i = 0; i < MusicCount; i++)
        {
            int n = i;
            Assets.Register("Sound/Bgm/track" + n, () => AudioClip.Create("track" + n, 6000 * 60, 1, 6000));
        }
        Assets.Register("Sound/Se/click", () => AudioClip.Create("click", 600, 1, 6000));
        ExcelLoader.RegisterExcel(ExcelLoader.SoundInfoPath, sounds ?? Sounds());
    }

    /// <summary>
    /// The sound table: alarm sounds 0, 1, 3, 4; sleep tracks 0 (no keys: never offered), 1 and 3 (offered to
    /// all), 2 (keys [30030, 99]), 4 (keys [99, 30030]: its first key is not held).
    /// </summary>
    public static SoundInfo Sounds() => new()
    {
        BgmDataSheet = new SoundInfo.BgmData
        {
            Param =
            [
                new() { id = 0, name = "曲0", path = "track0" },
                new() { id = 1, name = "曲1", path = "track1", funcIds = [] },
                new() { id = 2, name = "曲2", path = "track2", funcIds = [MusicKey, 99] },
                new() { id = 3, name = "曲3", path = "track3", funcIds = [] },
                new() { id = 4, name = "曲4", path = "track4", funcIds = [99, MusicKey] },
            ],
        },
        SeDataSheet = new SoundInfo.SeData { Param = Enumerable.Range(0, 16).Select(i => new SoundInfo.SeDataParam { id = i, path = "click" }).ToList() },
        AlarmSheet = new SoundInfo.Alarm { Param = AlarmIds.Select(i => new SoundInfo.AlarmParam { id = i, name = $"音{i}", path = $"Alarm/alarm{i}.wav" }).ToList() },
    };

    public AlarmSettings Settings => Save.AlarmSettings;
    public AlarmSettingsScene Scene => EngineObject.FindObjectOfType<AlarmSettingsScene>()!;
    public AlarmPageController Controller => EngineObject.FindObjectOfType<AlarmPageController>()!;

    /// <summary>Steps until no page slides.</summary>
    public override void Settle()
    {
        Assert.True(Session.StepUntil(() => !Controller.IsAnimation, 120), "a page is still sliding");
        Session.Step(2);
    }

    /// <summary>Registered wake-up alarms (identifiers), from the last reset's calls.</summary>
    public List<int> RegisteredAlarmIds()
    {
        var calls = Host.Calls.Where(c => c.ClassName == AndroidAlarm.ClassName && (c.Method == "SetAlarm" || c.Method == "CancelAlarm")).ToList();
        int lastClear = calls.FindLastIndex(c => c.Method == "CancelAlarm" && Convert.ToInt32(c.Args[0]) == 0);
        return calls.Skip(lastClear + 1).Where(c => c.Method == "SetAlarm").Select(c => Convert.ToInt32(c.Args[5])).ToList();
    }

    /// <summary>The alarms registered by the last reset, in order.</summary>
    public List<int> RegisteredAlarmIdsAfterReset() => RegisteredAlarmIds().Order().ToList();
}
