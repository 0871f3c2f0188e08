using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;

namespace Kuon.AlarmScreens.Sounds;

/// <summary>
/// The sleep music picker: the tracks the user has (a track's keys decide), each previewed when chosen
/// while music is on in the options; the choice goes back to the wake-up list when the page closes.
/// </summary>
public sealed class SleepBGMPage : Page
{
    /// <summary>The chosen track's id, or null when no row is on (the caller keeps its own).</summary>
    public delegate void SleepSoundCallback(int? soundId);

    public AlarmPageController? controller;
    public Prefab? itemTemplate;
    public Transform? itemParent;
    public ToggleGroup? toggleGroup;
    public readonly List<BGMItem> itemList = new();
    public ISoundEffect? soundCancelSe;
    private IReadOnlyList<SoundInfo.BgmDataParam> bgmSound = [];
    private SoundBgm?[] sounds = [];
    private SleepSoundCallback? sleepsoundcallback;
    public SoundBgm? soundBgm;
    public GameObject? backObject;
    private bool soundToggle;
    private bool listMade;

    public IReadOnlyList<SoundBgm?> Sounds => sounds;

    protected internal override void Awake()
    {
        base.Awake();
        MakeList();
    }

    /// <summary>Makes the rows (and loads the sounds) once; the screen does it as it is built.</summary>
    public void MakeList()
    {
        if (listMade) return;
        listMade = true;
        soundToggle = RecordServices.CurrentSaveData()?.OptionData.BGMCheck ?? true;
        bgmSound = ExcelLoader.GetExcel<SoundInfo>(ExcelLoader.SoundInfoPath)?.BgmDataSheet.Param ?? [];
        InitList();
    }

    /// <summary>A track without keys is never offered, one with an empty key list always, else with its first key.</summary>
    public static bool IsOffered(SoundInfo.BgmDataParam row) =>
        row.funcIds is { } keys && (keys.Count == 0 || AlarmPageController.HasFunction(keys[0]));

    private void InitList()
    {
        sounds = new SoundBgm?[bgmSound.Count];
        for (int i = 0; i < bgmSound.Count; i++)
        {
            if (itemTemplate != null && itemParent != null && itemTemplate.Instantiate(itemParent).GetComponent<BGMItem>() is { } item)
            {
                item.Init(toggleGroup, ItemSelected);
                itemList.Add(item);
            }
            if (!IsOffered(bgmSound[i])) continue;
            int tag = i;
            sounds[i] = new GameObject("Music" + i, Transform).AddComponent<SoundBgm>(s => s.Tag = (SoundInfo.BgmTag.Tag)tag);
        }
    }

    public SoundInfo.BgmDataParam? GetSoundInfo(int soundId)
    {
        MakeList();
        return bgmSound.FirstOrDefault(r => r.id == soundId);
    }

    public SoundInfo.BgmDataParam? GetNowSoundParam() => itemList.FirstOrDefault(i => i.IsOn)?.Param;

    public void Reset(SleepSoundCallback callback, int soundId)
    {
        MakeList();
        sleepsoundcallback = callback;
        ResetList(soundId);
        if (!soundToggle) return;
        soundBgm?.Stop();
        Preview(soundId);
    }

    private void ResetList(int nowId)
    {
        if (toggleGroup != null) toggleGroup.AllowSwitchOff = true;
        for (int i = 0; i < itemList.Count; i++)
        {
            if (i >= bgmSound.Count || sounds[i] == null) itemList[i].Disable();
            else itemList[i].Enable(bgmSound[i], bgmSound[i].id == nowId);
        }
    }

    private void Preview(int soundId)
    {
        if (soundId >= 0 && soundId < sounds.Length) sounds[soundId]?.Play();
    }

    public void ItemSelected(int soundId)
    {
        if (soundToggle) Preview(soundId);
    }

    protected internal override void Update()
    {
        if (controller is { IsAnimation: true } || backObject == null) return;
        if (InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }

    public void OnBack()
    {
        if (controller is { IsAnimation: true }) return;
        sleepsoundcallback?.Invoke(GetNowSoundParam()?.id);
        soundCancelSe?.Play();
        controller?.RemovePage(FadeType.SlideDown);
    }

    public override Animator? Disable(FadeType type)
    {
        if (soundToggle) soundBgm?.Play();
        return base.Disable(type);
    }
}
