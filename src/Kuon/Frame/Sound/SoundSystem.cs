using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;

namespace Kuon.Frame.Sound;

/// <summary>
/// Plays the music and the sound effects by their ids in the sound table and owns the alarm sounds.
/// One music fade runs at a time; every new one first ends the running one.
/// </summary>
public sealed class SoundSystem : SingletonMono<SoundSystem>
{
    public enum Division { BGM = 0, SE = 1, NUM = 2 }

    /// <summary>Device audio streams.</summary>
    public enum Type { Alarm = 0 }

    /// <summary>One music or effect row: its title (empty for effects) and its asset.</summary>
    public sealed class SoundData(string name, string path)
    {
        private readonly string name = name;
        private readonly string path = path;
        public string Name => name;
        public string Path => path;
    }

    public static readonly IReadOnlyList<string> Directory = ["Sound/Bgm/", "Sound/Se/"];
    /// <summary>Clips loaded at creation and never dropped: none.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<int>> ResidentsId = [[], []];
    /// <summary>A fade to silence lasts the current volume times this many seconds.</summary>
    public const float BgmFadeSecMax = 2.0f;
    /// <summary>The music volume cap while voice recognition listens.</summary>
    public const float RecognitionVolume = 0.4f;

    private string streamingPath = "";
    private ISoundUtility soundUtil = new DefaultSoundUtility();
    private readonly Dictionary<int, SoundData>[] soundData = [new(), new()];
    private readonly Dictionary<int, SoundInfo.AlarmParam> alarmData = new();
    private IReadOnlyList<SoundInfo.SplashParam> splashData = [];
    internal AudioSource?[] players = new AudioSource?[(int)Division.NUM];
    private readonly Dictionary<int, AudioClip>[] residents = [new(), new()];
    private readonly Dictionary<int, AudioClip?>[] loadedAudio = [new(), new()];
    private readonly Dictionary<int, AssetRequest>[] loadingAudio = [new(), new()];
    private Tween? tweenerBGMVolume;
    private Dictionary<int, IAlarmSound> residentAlarm = new();
    private float lastVolume = -1;
    private bool recognitionVolumeEnabled;
    private GameObject? alarmPlayers;

    public IReadOnlyList<SoundInfo.SplashParam> SplashData => splashData;
    /// <summary>The alarm players in use, by alarm sound id.</summary>
    public IReadOnlyDictionary<int, IAlarmSound> ResidentAlarm => residentAlarm;
    public AudioSource? BgmPlayer => players[(int)Division.BGM];
    public AudioSource? SePlayer => players[(int)Division.SE];

    private static OptionData Options => RecordServices.CurrentSaveData()?.OptionData ?? new OptionData();

    /// <summary>Adds the service and its two players (looping music, one-shot effects) to the systems object.</summary>
    public static SoundSystem AddTo(GameObject systems)
    {
        var bgm = new GameObject("BGM", systems.Transform).AddComponent<AudioSource>(s => { s.Loop = true; s.OutputGroup = AudioMixer.Music; });
        var se = new GameObject("SE", systems.Transform).AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Effects);
        return systems.AddComponent<SoundSystem>(s => s.players = [bgm, se]);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        var info = ExcelLoader.GetExcel<SoundInfo>(ExcelLoader.SoundInfoPath);
        if (info != null)
        {
            foreach (var row in info.BgmDataSheet.Param) soundData[(int)Division.BGM][row.id] = new SoundData(row.name, row.path);
            foreach (var row in info.SeDataSheet.Param) soundData[(int)Division.SE][row.id] = new SoundData("", row.path);
            foreach (var row in info.AlarmSheet.Param) alarmData[row.id] = row;
            splashData = info.SplashSheet.Param;
        }
        else Debug.LogWarning("The sound table is missing: nothing will sound");
        streamingPath = Assets.StreamingAssetsPath;
        soundUtil = new DefaultSoundUtility();
        for (int div = 0; div < (int)Division.NUM; div++)
            foreach (var id in ResidentsId[div])
                if (soundData[div].TryGetValue(id, out var d) && Assets.Load<AudioClip>(Directory[div] + d.Path) is { } clip)
                    residents[div][id] = clip;
        LoadResidentAlarm();
        SceneSwitchHooks.ResetSound = () => Instance?.Reset();
        SceneSwitchHooks.StopMusic = f => Instance?.StopBgm(f);
    }

    protected internal override void OnDestroy()
    {
        foreach (var p in residentAlarm.Values) p.Release();
        residentAlarm.Clear();
        base.OnDestroy();
    }

    // ---- loading ----

    public void LoadBgm(SoundInfo.BgmTag.Tag tag) => Load(Division.BGM, (int)tag);
    public void LoadBgm(int id) => Load(Division.BGM, id);
    public void LoadSe(SoundInfo.SeTag.Tag tag) => Load(Division.SE, (int)tag);
    public void LoadSe(int id) => Load(Division.SE, id);

    /// <summary>Preloads a clip: at once outside the loading overlay, else as a load job the overlay waits for.</summary>
    public void Load(Division division, int id)
    {
        if (!Known(division)) return;
        int div = (int)division;
        if (id < 0 || !soundData[div].TryGetValue(id, out var data)) return;
        if (residents[div].ContainsKey(id) || loadedAudio[div].ContainsKey(id) || loadingAudio[div].ContainsKey(id)) return;
        var load = LoadSystem.Instance;
        if (load == null || !load.IsExecution)
        {
            LoadImmideate(division, id);
            return;
        }
        var request = Assets.LoadAsync<AudioClip>(Directory[div] + data.Path);
        loadingAudio[div][id] = request;
        load.AddLoadJob(new LoadFuncData(null, () =>
        {
            if (!request.IsDone) return false;
            if (!loadedAudio[div].ContainsKey(id)) loadedAudio[div][id] = request.Asset as AudioClip;
            loadingAudio[div].Remove(id);
            return true;
        }));
    }

    private void LoadImmideate(Division division, int id)
    {
        int div = (int)division;
        if (id < 0 || loadedAudio[div].ContainsKey(id)) return;
        if (!residents[div].TryGetValue(id, out var clip))
        {
            if (!soundData[div].TryGetValue(id, out var data)) return;
            clip = Assets.Load<AudioClip>(Directory[div] + data.Path);
        }
        if (clip != null) loadedAudio[div][id] = clip;
    }

    /// <summary>Forgets the clips of the scene that is being left (loads still on their way stay).</summary>
    public void Reset()
    {
        foreach (var m in loadedAudio) m.Clear();
    }

    // ---- playing ----

    public void PlayBgm(SoundInfo.BgmTag.Tag tag, float volume) => Play(Division.BGM, (int)tag, volume);
    public void PlayBgm(int id, float volume) => Play(Division.BGM, id, volume);
    public void PlaySe(SoundInfo.SeTag.Tag tag) => Play(Division.SE, (int)tag, 1);
    public void PlaySe(int id) => Play(Division.SE, id, 1);
    public void StopBgm(float fadeTime) => Stop(Division.BGM, fadeTime);
    public void StopBgm(SoundInfo.BgmTag.Tag tag, float fadeTime) => Stop(Division.BGM, tag, fadeTime);
    public void PauseBgm() => Pause(Division.BGM);
    public void UnPauseBgm() => UnPause(Division.BGM);

    public void Play(Division division, int id, float volume)
    {
        if (!Known(division)) return;
        if (id < 0)
        {
            Stop(division, 2);
            return;
        }
        int div = (int)division;
        if (!loadedAudio[div].ContainsKey(id)) LoadImmideate(division, id);
        if (!loadedAudio[div].TryGetValue(id, out var clip) || clip == null) return;
        var player = players[div];
        if (player == null) return;
        if (division == Division.SE)
        {
            player.PlayOneShot(clip);
            return;
        }
        if (recognitionVolumeEnabled && volume > RecognitionVolume) volume = RecognitionVolume;
        if (!player.IsPlaying)
        {
            FadeInBgm(clip, volume);
            return;
        }
        tweenerBGMVolume?.Kill();
        if (player.Clip != clip)
        {
            tweenerBGMVolume = Tweens.Volume(player, 0, player.Volume * BgmFadeSecMax).OnComplete(() => FadeInBgm(clip, volume));
        }
        else
        {
            // the same track: a fade whose length is how far the new volume lies above twice the current one
            float seconds = Math.Clamp(volume - BgmFadeSecMax * player.Volume, 0, 1);
            tweenerBGMVolume = Tweens.Volume(player, volume, seconds);
        }
    }

    private void FadeInBgm(AudioClip clip, float volume)
    {
        tweenerBGMVolume?.Kill();
        var player = players[(int)Division.BGM];
        if (player == null) return;
        player.Clip = clip;
        player.Volume = volume;
        player.Play();
    }

    public void Stop(Division division, float fadeTime)
    {
        if (division != Division.BGM) return;
        var player = players[(int)Division.BGM];
        if (player == null) return;
        tweenerBGMVolume?.Kill();
        tweenerBGMVolume = Tweens.Volume(player, 0, player.Volume * fadeTime).OnComplete(player.Stop);
    }

    /// <summary>Fades out the music only when this track is the one playing.</summary>
    public void Stop(Division division, SoundInfo.BgmTag.Tag tag, float fadeTime)
    {
        if (division != Division.BGM) return;
        var player = players[(int)Division.BGM];
        if (player == null || !player.IsPlaying) return;
        if (!loadedAudio[(int)Division.BGM].TryGetValue((int)tag, out var clip) || clip == null || player.Clip != clip) return;
        Stop(division, fadeTime);
    }

    public void Pause(Division division)
    {
        if (division == Division.BGM) players[(int)Division.BGM]?.Pause();
    }

    public void UnPause(Division division)
    {
        if (division == Division.BGM) players[(int)Division.BGM]?.UnPause();
    }

    /// <summary>Sets a player's volume; a running music fade is completed first (a pending switch or stop happens now).</summary>
    public void SetVolume(Division division, float volume)
    {
        if (!Known(division)) return;
        int div = (int)division;
        if (players[div] is not { } player) return;
        if (division == Division.BGM)
        {
            if (recognitionVolumeEnabled && volume > RecognitionVolume) volume = RecognitionVolume;
            if (tweenerBGMVolume is { IsActive: true } t) t.Complete();
        }
        player.Volume = volume;
    }

    public bool RecognitionVolumeEnabled
    {
        get => recognitionVolumeEnabled;
        set
        {
            if (recognitionVolumeEnabled == value) return;
            recognitionVolumeEnabled = value;
            float option = Options.BGMVolume;
            SetVolume(Division.BGM, value && option > RecognitionVolume ? RecognitionVolume : option);
        }
    }

    public bool IsPlaying(Division division) => Known(division) && players[(int)division]?.IsPlaying == true;
    public bool IsPlayingSe() => IsPlaying(Division.SE);
    public float GetVolume(Division division) => Known(division) ? players[(int)division]?.Volume ?? 0 : 0;

    /// <summary>A division cast from a number outside the enumeration indexes no player: refused with a log line.</summary>
    private static bool Known(Division division)
    {
        if (division is >= 0 and < Division.NUM) return true;
        Debug.LogWarning($"Unknown sound division {(int)division}: ignored");
        return false;
    }

    public string GetNameBGM(int id) => soundData[(int)Division.BGM].TryGetValue(id, out var d) ? d.Name : "";
    public SoundData? GetBgmData(int id) => soundData[(int)Division.BGM].GetValueOrDefault(id);

    // ---- alarm sounds ----

    public float GetVolume(Type type) => soundUtil.GetVolume(type);
    public void SetVolume(Type type, float volume) => soundUtil.SetVolume(type, volume);

    /// <summary>Keeps one loaded player per alarm sound in use: adds the new ones, releases the ones no longer used.</summary>
    public void ResetAlarm() => LoadResidentAlarm();

    private void LoadResidentAlarm()
    {
        var next = new Dictionary<int, IAlarmSound>();
        var settings = RecordServices.CurrentSaveData()?.AlarmSettings;
        if (settings != null)
        {
            var ids = new List<int>();
            void Use(int id) { if (!ids.Contains(id)) ids.Add(id); }
            if (settings.UseNewAlarm)
            {
                foreach (var a in settings.NewAlarmList)
                    if (a.NewSettingAlarmWeek != 0) Use(a.NewSoundId);
            }
            else Use(settings.SoundId);
            foreach (var s in settings.Situation)
                if (s.Enable) Use(s.SoundId);
            Use(0);
            foreach (var id in ids)
            {
                if (residentAlarm.Remove(id, out var kept)) next[id] = kept;
                else if (alarmData.TryGetValue(id, out var row)) next[id] = NewAlarmPlayer(streamingPath + "/" + row.path);
            }
        }
        foreach (var unused in residentAlarm.Values) ReleaseAlarmPlayer(unused);
        residentAlarm = next;
    }

    private IAlarmSound NewAlarmPlayer(string file)
    {
        alarmPlayers ??= new GameObject("Alarm", Transform);
        var source = alarmPlayers.AddComponent<AudioSource>(s => { s.Loop = true; s.OutputGroup = AudioMixer.Alarm; });
        var player = new DefaultAlarmSound();
        player.Init(source);
        player.Load(file);
        return player;
    }

    private static void ReleaseAlarmPlayer(IAlarmSound player)
    {
        player.Release();
        if (player is DefaultAlarmSound { AudioSource: { } source }) Destroy(source);
    }

    /// <summary>Rings one alarm sound at a volume; the stream volume from before the first ring is remembered.</summary>
    public void PlayAlarm(int alarmSoundId, float volume)
    {
        foreach (var p in residentAlarm.Values) p.Stop();
        if (!residentAlarm.TryGetValue(alarmSoundId, out var player)) return;
        if (lastVolume < 0) lastVolume = GetVolume(Type.Alarm);
        SetVolume(Type.Alarm, volume);
        player.Play();
    }

    public void StopAlarm()
    {
        foreach (var p in residentAlarm.Values) p.Stop();
        if (lastVolume >= 0)
        {
            SetVolume(Type.Alarm, lastVolume);
            lastVolume = -1;
        }
    }

    /// <summary>An alarm sound as a clip for the preview list; null for an id the alarm sheet lacks or a file that cannot be read.</summary>
    public AudioClip? GetAlarmAudioClip(int alarmSoundId)
    {
        if (!alarmData.TryGetValue(alarmSoundId, out var row)) return null;
        return AudioFileRequest.LoadNow(streamingPath + "/" + row.path);
    }
}
