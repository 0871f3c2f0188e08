using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;

namespace Kuon.Tests.Frame.Sound;

/// <summary>
/// A headless engine with the real systems object, a small sound table whose clips are made in code,
/// alarm sounds as WAV files in a temporary streaming-assets folder, and live saved data.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public const int TrackA = 0, TrackB = 1, EffectClick = 0, EffectLong = 1;
    /// <summary>Alarm sound ids of the table; 3 names a file that is not a sound.</summary>
    public static readonly int[] AlarmIds = [0, 1, 2, 3];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuon-sound-" + Guid.NewGuid().ToString("N"));
    public HeadlessSession Session { get; }
    public SaveData Save { get; } = new();
    public LogLines Log { get; } = new();
    public GameObject Systems { get; }
    public SoundSystem Sound => SoundSystem.Instance!;
    public AudioSource Bgm => Sound.BgmPlayer!;
    public AudioClip ClipA { get; } = AudioClip.Create("a", 6000 * 30, 1, 6000);
    public AudioClip ClipB { get; } = AudioClip.Create("b", 6000 * 30, 1, 6000);

    private readonly TempDataFolder data = new();

    public SoundRig(Action<SaveData>? setup = null)
    {
        Session = new HeadlessSession();
        Directory.CreateDirectory(Path.Combine(folder, "Alarm"));
        for (int i = 0; i < 3; i++) File.WriteAllBytes(Path.Combine(folder, "Alarm", $"alarm{i}.wav"), Wav(8000, 4000 + 1000 * i));
        File.WriteAllText(Path.Combine(folder, "Alarm", "alarm3.wav"), "damaged");
        Assets.StreamingAssetsPath = folder;
        Assets.Register("Sound/Bgm/track_a", () => ClipA);
        Assets.Register("Sound/Bgm/track_b", () => ClipB);
        Assets.Register("Sound/Se/click", () => AudioClip.Create("click", 600, 1, 6000));   // 0.1 s
        Assets.Register("Sound/Se/long", () => AudioClip.Create("long", 12000, 1, 6000));   // 2 s
        ExcelLoader.RegisterExcel(ExcelLoader.SoundInfoPath, Table());
        Save.Initialize();
        setup?.Invoke(Save);
        RecordServices.CurrentSaveData = () => Save;
        SaveSystem.RecordSource = row => row.Type == typeof(SaveData) ? Save : null;
        SystemObject.Register();
        Systems = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(Systems);
        // the systems object's save engine loaded its own records; the rig's record stands in for them
        RecordServices.CurrentSaveData = () => Save;
        SoundSystem.Instance!.ResetAlarm();
    }

    private static SoundInfo Table() => new()
    {
        BgmDataSheet = new SoundInfo.BgmData
        {
            Param = [new() { id = TrackA, name = "曲A", path = "track_a" }, new() { id = TrackB, name = "曲B", path = "track_b" },
                     new() { id = 7, name = "なし", path = "missing" }],
        },
        SeDataSheet = new SoundInfo.SeData { Param = [new() { id = EffectClick, path = "click" }, new() { id = EffectLong, path = "long" }] },
        AlarmSheet = new SoundInfo.Alarm { Param = AlarmIds.Select(i => new SoundInfo.AlarmParam { id = i, name = $"音{i}", path = $"Alarm/alarm{i}.wav" }).ToList() },
    };

    /// <summary>A mono 16-bit WAV of the given length in samples.</summary>
    public static byte[] Wav(int rate, int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + frames * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.1) * 8000));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Plays a track and lets its start settle, at a volume.</summary>
    public void PlayingAt(int track, float volume)
    {
        Sound.PlayBgm(track, volume);
        Session.Step();
        Assert.True(Bgm.IsPlaying);
        Assert.Equal(volume, Bgm.Volume, 4);
    }

    public void Seconds(float s) => Session.StepSeconds(s);

    public void Dispose()
    {
        Log.Dispose();
        Session.Dispose();
        Assets.ResetRegistrations();
        Assets.StreamingAssetsPath = null!;
        Directory.Delete(folder, true);
        data.Dispose();
    }
}
