using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;

namespace Kuon.Launch;

/// <summary>
/// Plays the launch voice chosen by personality and relation level, then reports that it has ended. Plays
/// only with the voice option on, no pending transfer and the tutorial passed; otherwise it ends at once.
/// </summary>
public sealed class LaunchSplashVoice : Component, IFsmData
{
    public const string Directory = "Sound/Voice/";
    public const string NotFoundError = "起動ボイスが見つかりません";
    /// <summary>The saved tutorial state from which the voice plays.</summary>
    public const int TutorialPassedState = 22;

    public AudioSource? audioSource;
    private AssetRequest? req;
    private Action? callBack;
    private bool ended;

    public Action? FsmEnter => Enter;
    public Action? FsmUpdate => UpdateVoice;
    public Action? FsmExit => null;

    /// <summary>The clip asked for at the last enter; empty when none was.</summary>
    public string RequestedPath { get; private set; } = "";

    public void Init(Action? callBack) => this.callBack = callBack;

    protected internal override void Awake()
    {
        if (audioSource != null) return;
        audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        audioSource.OutputGroup = AudioMixer.Voice;
    }

    private void Enter()
    {
        ended = false;
        RequestedPath = "";
        var save = SaveSystem.Instance?.SaveData;
        if (save == null || !save.OptionData.VoiceCheck || SaveSystem.IsTranserData() || save.TutorialState < TutorialPassedState) return;
        var name = GetVoiceFileName();
        if (string.IsNullOrEmpty(name)) return;
        RequestedPath = Directory + name;
        req = Assets.LoadAsync<AudioClip>(RequestedPath);
    }

    private void UpdateVoice()
    {
        if (req != null)
        {
            if (!req.IsDone) return;
            var clip = req.Get<AudioClip>();
            req = null;
            if (clip != null && audioSource != null)
            {
                audioSource.Clip = clip;
                audioSource.Play();
            }
            else Debug.LogWarning("The launch voice did not load: " + RequestedPath);
        }
        if (ended || audioSource?.IsPlaying == true) return;
        ended = true;
        callBack?.Invoke();
    }

    /// <summary>The clip of the first Splash row for the saved personality and relation level; the first row's when none matches.</summary>
    public string GetVoiceFileName()
    {
        var rows = SoundSystem.Instance?.SplashData ?? [];
        if (rows.Count == 0)
        {
            Debug.LogError(NotFoundError);
            return "";
        }
        var chara = SaveSystem.Instance?.SaveData?.CharacterData;
        int level = chara?.NowRelationLevel ?? 0;
        if (level < 0) level = 0;
        else if (level > 10) level = 11;
        int personality = chara?.Personality ?? 0;
        foreach (var row in rows)
        {
            if (row.min <= level && level <= row.max && (int)row.personalID == personality) return row.name;
        }
        Debug.LogError(NotFoundError);
        return rows[0].name;
    }
}
