/*
 * Holds the sound id and volume being edited, apart from the saved alarm, and passes them to the
 * sound picker and back through SoundCallBack.
 */
using Kuon.AlarmScreens.Sounds;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.UI;
using Kuon.Frame.Pages;

namespace Kuon.AlarmScreens.Editors;

/// <summary>A settings page with an alarm sound: its row shows the chosen sound and opens the sound picker.</summary>
public abstract class AlarmSoundSettingsPage : Page
{
    public const string SavedText = "設定を保存しました";

    public AlarmSettingsScene? scene;
    public Text? soundText;
    public AlarmSoundPage? soundSheet;
    public AlarmPageController? controller;
    public int soundId;
    public float volume;

    protected static AlarmSettings? Settings => SaveSystem.Instance?.SaveData?.AlarmSettings;

    /// <summary>
    /// Set soundId first: the warning for a missing row takes the id from the field. A null row
    /// blanks the name.
    /// </summary>
    protected void ShowSound(SoundInfo.AlarmParam? row)
    {
        if (row == null) AlarmValues.LogMissingSound(soundId);
        if (soundText != null) soundText.Value = row?.name ?? "";
    }

    public void OnSoundEdit()
    {
        soundSheet?.Reset(SoundCallBack, soundId, volume);
        controller?.AddPage((int)AlarmPageController.PageType.Sound, FadeType.SlideUp);
    }

    /// <summary>
    /// A null row still updates the volume, but the earlier sound and its name stay.
    /// </summary>
    public void SoundCallBack(SoundInfo.AlarmParam? row, float volume)
    {
        this.volume = volume;
        if (row == null) return;
        soundId = row.id;
        ShowSound(row);
    }
}
