/*
 * Lists the alarm sounds, plays the tapped one and returns the choice through a callback. MakeList
 * builds the rows and clips once, whichever of Awake, GetSoundInfo or Reset comes first. Reset
 * then stores the callback and marks the current sound, and a tapped row calls ItemSelected to
 * play its clip. Enable stops the background music; Disable reports the result and starts it
 * again.
 */
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;

namespace Kuon.AlarmScreens.Sounds;

/// <summary>
/// The alarm sound picker: one row per alarm sound, a preview of the chosen one at the slider's volume,
/// and the choice handed back to the page that opened it when it closes.
/// </summary>
public sealed class AlarmSoundPage : Page
{
    /// <summary>The chosen row (null when none is on: the caller keeps its own) and the slider's volume.</summary>
    public delegate void DisableCallback(SoundInfo.AlarmParam? param, float volume);

    public VolumeSlider? volume;
    public Prefab? itemTemplate;
    public Transform? itemParent;
    public ToggleGroup? toggleGroup;
    public readonly List<AlarmSoundItem> itemList = new();
    private IReadOnlyList<SoundInfo.AlarmParam> alarmSound = [];
    private AudioClip?[] audioClips = [];
    private DisableCallback? disableCallBack;
    public AlarmPageController? controller;
    public AudioSource? audioSource;
    public SoundBgm? soundBgm;
    private bool listMade;

    public DisableCallback? DisableCallBack => disableCallBack;
    public IReadOnlyList<AudioClip?> AudioClips => audioClips;

    protected internal override void Awake()
    {
        base.Awake();
        MakeList();
        volume?.onValueChanged.AddListener(OnVolumeChanged);
    }

    /// <summary>Makes the rows (and loads the sounds) once; the screen does it as it is built.</summary>
    public void MakeList()
    {
        if (listMade) return;
        // Set before loading, so a missing sheet leaves the list empty and is not tried again.
        listMade = true;
        alarmSound = ExcelLoader.GetExcel<SoundInfo>(ExcelLoader.SoundInfoPath)?.AlarmSheet.Param ?? [];
        InitList();
    }

    private void InitList()
    {
        if (itemTemplate == null || itemParent == null) return;
        foreach (var row in alarmSound)
        {
            var item = itemTemplate.Instantiate(itemParent).GetComponent<AlarmSoundItem>();
            if (item == null) continue;
            item.Init(toggleGroup, ItemSelected);
            itemList.Add(item);
        }
        // Clips are indexed by sound id, not by row position, so the array reaches the highest id:
        // ids 1, 2 and 5 give six slots, with 0, 3 and 4 left null. Rows with a negative id get no
        // clip.
        int size = alarmSound.Count == 0 ? 0 : Math.Max(0, alarmSound.Max(r => r.id)) + 1;
        audioClips = new AudioClip?[size];
        var sound = SoundSystem.Instance;
        foreach (var row in alarmSound)
            if (row.id >= 0 && sound != null) audioClips[row.id] = sound.GetAlarmAudioClip(row.id);
    }

    /// <summary>The alarm sound row with that id, or null.</summary>
    public SoundInfo.AlarmParam? GetSoundInfo(int soundId)
    {
        MakeList();
        return alarmSound.FirstOrDefault(r => r.id == soundId);
    }

    /// <summary>
    /// Null when no visible row is on, as after a Reset with an id that matches no row.
    /// </summary>
    public SoundInfo.AlarmParam? GetNowSoundParam() => itemList.FirstOrDefault(i => i.IsOn)?.Param;

    public void Reset(DisableCallback callback, int id, float volume)
    {
        MakeList();
        disableCallBack = callback;
        // Rows are marked without notifying, so opening the page plays nothing until a row is
        // tapped.
        ResetList(id);
        if (this.volume != null) this.volume.Value = volume;
    }

    private void ResetList(int nowId)
    {
        // Lets the group have no row on when nowId is unknown. AlarmSoundItem.OnClick also needs
        // it to switch a tapped-off row back on.
        if (toggleGroup != null) toggleGroup.AllowSwitchOff = true;
        for (int i = 0; i < itemList.Count; i++)
        {
            if (i < alarmSound.Count) itemList[i].Enable(alarmSound[i], alarmSound[i].id == nowId);
            else itemList[i].Disable();
        }
    }

    public void ItemSelected(int soundId)
    {
        if (audioSource == null) return;
        audioSource.Stop();
        // An id outside the array clears the clip, so the previous sound stops and nothing
        // follows.
        audioSource.Clip = soundId >= 0 && soundId < audioClips.Length ? audioClips[soundId] : null;
        // Read from the slider here because OnVolumeChanged only runs when the value changes.
        audioSource.Volume = volume?.Value ?? 1;
        if (audioSource.Clip != null) audioSource.Play();
    }

    public void OnVolumeChanged(float value)
    {
        if (audioSource != null) audioSource.Volume = value;
    }

    public override Animator? Enable(FadeType type)
    {
        soundBgm?.Stop();
        return base.Enable(type);
    }

    public void OnBack() => controller?.RemovePage(FadeType.SlideDown);

    public override Animator? Disable(FadeType type)
    {
        // The preview ends before the background music starts again, so the two do not overlap.
        if (audioSource is { IsPlaying: true }) audioSource.Stop();
        disableCallBack?.Invoke(GetNowSoundParam(), volume?.Value ?? 0);
        soundBgm?.Play();
        return base.Disable(type);
    }
}
