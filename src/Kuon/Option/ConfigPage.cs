/*
 * Edits the user's options through on-screen controls. The first Enable runs LoadControls, which
 * copies the option record into the controls, and each Enable then runs ApplyUnlockRules, which
 * shows, locks or greys rows by growth stage and unlock keys. From then on the controls hold the
 * edits, with the chosen music in soundId, until OnSave copies them back and saves. The handlers
 * for music, effects and energy saving also act at once on the running systems. Two flags,
 * soundDisable and isInitProcess, keep loading from being taken for user input.
 */
using Kuon.Calendar;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Option;

/// <summary>
/// The settings page: its controls hold the edits; volumes, the music and effect switches and energy saving act at
/// once, everything is written into the option record when the scene is left. It also carries the one-shot resets.
/// </summary>
public sealed partial class ConfigPage : OptionPage
{
    public OptionTabController? tabController;
    public RectTransform? tabTarget;

    // sound
    public OptionSlider? bgmVolume, seVolume, voiceVolume;
    public Toggle? bgmCheck, seCheck, voiceCheck;
    public GameObject? bgmCover, seCover, voiceCover;
    public SkinColor? bgmSkinText, seSkinText, voiceSkinText;
    public Text? soundText;
    public BGMPage? soundSheet;
    /// <summary>
    /// The music choice before it is saved: LoadControls fills it, SoundCallBack changes it and
    /// OnSave writes it to BGMId.
    /// </summary>
    public int soundId;
    /// <summary>0 decide, 1 cancel.</summary>
    public SoundSe?[] soundSe = new SoundSe?[2];

    // other controls
    public Toggle? textManual;
    public OptionSlider? textSpeed;
    /// <summary>
    /// LoadControls and OnSave go through the on toggle of each pair and leave the Off toggles
    /// alone, so a new option needs a line in both methods for its on toggle.
    /// </summary>
    public Toggle? energySaving, vibration, vibrationOff, hapticsVibration, hapticsVibrationOff, gyro, idlingVoice;
    public SkinColor? idlingVoiceOnColor, idlingVoiceOnText;
    public Toggle? idlingVoiceOff;
    public SkinColor? idlingVoiceOffColor, idlingVoiceOffText;
    public GameObject? IdlingVoiceObj;
    public GameObject? IdlingVoiceMaskButton;

    /// <summary>
    /// Mutes PlaySe and PlaySeSelect while LoadControls moves the switches.
    /// </summary>
    private bool soundDisable;
    /// <summary>
    /// Keeps BGMOnValueChanged from starting or stopping music while the stored switch is being
    /// loaded.
    /// </summary>
    private bool isInitProcess;
    /// <summary>
    /// Set on the first Enable, so later openings of the tab keep unsaved edits instead of loading
    /// the record over them.
    /// </summary>
    private bool loaded;

    public RectTransform? layoutRoot;
    /// <summary>
    /// The names read the other way round: RelationLevel 10 shows unlockObject, and 11 shows
    /// lockObject.
    /// </summary>
    public List<GameObject> lockObject = new();
    public List<GameObject> unlockObject = new();
    public GameObject? hapticsVibrationButton;
    public GameObject? cleardefaultsavepathButton;
    public GameObject? inputDisable;
    public SkinColor? transferButton, transferText;

    // voice recognition
    public List<GameObject> voiceRecognition = new();
    public OptionSlider? voiceRecoParam;
    /// <summary>
    /// voiceRecognitionToggle carries the value that is loaded and saved; ApplyUnlockRules only
    /// enables or disables the other two.
    /// </summary>
    public Toggle? voiceRecognitionToggle, voiceRecoOn, voiceRecoOff;
    public GameObject? voiceRecoMaskButton;
    public SkinColor? voiceRecoOnColor, voiceRecoOnText, voiceRecoOffColor, voiceRecoOffText;
    public SkinColor? voiceTrainingButton, voiceTrainingText;
    public GameObject? voiceParamCover;
    public SkinColor? voiceParamSkin;

    public List<GameObject> reminds = new();
    public Toggle? remindCalendar, remindMemo;
    public float initialY;

    public OptionScene? scene;
    public GameObject? weatherPage;
    public GameObject? calendarWeatherClear;
    public IOptionTransfer? transferConfig;

    /// <summary>
    /// The two lists swap on NowRelationLevel: above 10 the Init rows are shown, at 10 or below the
    /// Return rows.
    /// </summary>
    public List<GameObject> lockObjectKuonInit = new();
    public List<GameObject> lockObjectKuonReturn = new();
    public SkinColor? kuonReturnButton, kuonReturnText;
    public DialogUIUrl? urlDialog;
    public float Return11WaitSecond = 1.5f;
    public CalendarClearDialog? calendarClearDialog;
    public Toggle? albumLoadNew;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    /// <summary>
    /// For reading only: without save data each call gives a new default record, and anything
    /// written to it would be lost. OnSave therefore goes through Save.
    /// </summary>
    private static OptionData Options => Save?.OptionData ?? new OptionData();

    public bool IsSoundDisable => soundDisable;

    protected internal override void Start()
    {
        if (inputDisable != null) inputDisable.SetActive(false);
        Enable(FadeType.Immidiate);
        initialY = layoutRoot?.AnchoredPosition.Y ?? 0;
    }

    protected internal override void OnDestroy()
    {
        // other screens follow the stored options again
        SoundSeScript.SetGlovalVolume(-1);
        SoundSeScript.DisableGlobal();
    }

    // ---- opening ---------------------------------------------------------------------------------------------------

    public override Engine.Animation.Animator? Enable(FadeType type)
    {
        if (!loaded)
        {
            loaded = true;
            LoadControls();
        }
        ApplyUnlockRules();
        return base.Enable(type);
    }

    /// <summary>Which rows are shown, locked or greyed for this user's stage and keys.</summary>
    public void ApplyUnlockRules()
    {
        tabController?.SetTarget(tabTarget);
        var data = Save;
        if (data == null) return;
        var chara = data.CharacterData;
        var product = data.ProductData;
        // The two rules read different levels. With RelationLevel 11 and NowRelationLevel 5, max
        // is true but last is false, so lockObject is shown while the voice rows stay locked.
        bool max = OptionRules.IsMaxRelation(chara);
        bool last = OptionRules.IsLastStage(chara);
        ShowAll(lockObject, max);
        ShowAll(unlockObject, !max);

        // voice recognition
        bool hasVoice = OptionRules.HasFunction(product, OptionRules.VoiceRecoKey);
        ShowAll(voiceRecognition, hasVoice);
        if (hasVoice)
        {
            bool locked = !last;
            SetInteractable(voiceRecoOn, !locked);
            SetInteractable(voiceRecoOff, !locked);
            SetInteractable(voiceRecognitionToggle, !locked);
            if (voiceRecoParam != null) voiceRecoParam.interactable = !locked;
            voiceRecoMaskButton?.SetActive(locked);
            voiceParamCover?.SetActive(locked);
            // While locked, only the side that matches the stored value is greyed, along with
            // training and the parameter. When unlocked, training alone is greyed up to
            // NowVoiceStoryLevel 6; from 7 its look is left as it is.
            if (locked)
            {
                bool on = Options.UseVoice;
                Grey(on ? voiceRecoOnColor : voiceRecoOffColor, on ? voiceRecoOnText : voiceRecoOffText);
                Grey(voiceTrainingButton, voiceTrainingText);
                voiceParamSkin?.Change(ColorTag.Deactive_main);
            }
            else if (chara.NowVoiceStoryLevel <= 6) Grey(voiceTrainingButton, voiceTrainingText);
        }

        // the character's rows
        ShowAll(lockObjectKuonReturn, !last);
        if (max) Grey(kuonReturnButton, kuonReturnText);
        else Normal(kuonReturnButton, kuonReturnText);
        ShowAll(lockObjectKuonInit, last);

        // idle voice
        bool hasIdling = OptionRules.HasFunction(product, OptionRules.IdlingVoiceKey);
        IdlingVoiceObj?.SetActive(hasIdling);
        if (hasIdling)
        {
            bool locked = !last;
            SetInteractable(idlingVoice, !locked);
            SetInteractable(idlingVoiceOff, !locked);
            IdlingVoiceMaskButton?.SetActive(locked);
            if (locked)
            {
                bool on = Options.IdlingVoice;
                Grey(on ? idlingVoiceOnColor : idlingVoiceOffColor, on ? idlingVoiceOnText : idlingVoiceOffText);
            }
        }

        // HasAddStory answers false until other code sets the delegate, so the reminder rows are
        // hidden by default.
        ShowAll(reminds, OptionRules.HasAddStory(OptionRules.ServantStory));
        cleardefaultsavepathButton?.SetActive(!string.IsNullOrEmpty(SaveDataPathSystem.Instance.ReadDefaultSaveDataPath()));
        if (last) Normal(transferButton, transferText);
        else Grey(transferButton, transferText);
        if (layoutRoot != null)
        {
            // The rows switched above can change the content's size, so the layout is rebuilt at
            // once and only then is the content put back to initialY.
            LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot);
            layoutRoot.AnchoredPosition = layoutRoot.AnchoredPosition with { Y = initialY };
        }
        // Having no vibration system counts as no haptics support and hides the button.
        hapticsVibrationButton?.SetActive(VibrateSystem.Instance?.IsHapticsSupported ?? false);
        foreach (var tab in GameObject.GetComponentsInChildren<HelpTab>(true)) tab.SetToggle(false);
    }

    private static void ShowAll(List<GameObject> list, bool on)
    {
        foreach (var go in list) go?.SetActive(on);
    }

    private static void SetInteractable(Toggle? t, bool on)
    {
        if (t != null) t.Interactable = on;
    }

    private static void Grey(SkinColor? main, SkinColor? sub)
    {
        // Changes colours only; input is blocked separately, through SetInteractable and the mask
        // objects.
        main?.Change(ColorTag.Deactive_main);
        sub?.Change(ColorTag.Deactive_sub);
    }

    /// <summary>The ready look: the button in the skin's colour, its label light on it.</summary>
    private static void Normal(SkinColor? main, SkinColor? sub)
    {
        main?.Change(ColorTag.Yes_main);
        sub?.Change(ColorTag.Yes_sub);
    }

    // ---- loading and saving ----------------------------------------------------------------------------------------

    /// <summary>A stored fraction as the page shows it: clamped to 0..1, the reset value when it is not a number.</summary>
    public static float Fraction(float stored, float resetValue) => float.IsNaN(stored) ? resetValue : Math.Clamp(stored, 0, 1);

    /// <summary>Puts the stored options into the controls; while it runs the switches change covers only and nothing sounds.</summary>
    public void LoadControls()
    {
        // Both flags go up before any control is touched, because setting a toggle can run its
        // handler. The finally block lowers them even when a step throws; otherwise the page would
        // stay silent and the music switch would do nothing.
        soundDisable = isInitProcess = true;
        try
        {
            var o = Options;
            // A fresh record supplies the reset values for Fraction. A stored volume of 1.4 is
            // shown as 1 and -0.2 as 0, while NaN, which Math.Clamp would let through, becomes the
            // default.
            var d = new OptionData();
            soundId = o.BGMId;
            if (soundText != null) soundText.Value = SoundSystem.Instance?.GetNameBGM(soundId) ?? "";
            SetSlider(bgmVolume, Fraction(o.BGMVolume, d.BGMVolume));
            SetSlider(seVolume, Fraction(o.SEVolume, d.SEVolume));
            SetSlider(voiceVolume, Fraction(o.VoiceVolume, d.VoiceVolume));
            SetToggle(bgmCheck, o.BGMCheck);
            // Called directly because a toggle that already holds the stored value may raise no
            // event, yet the cover and label colour must still match it. The same goes for the
            // effect and voice switches.
            BGMOnValueChanged(o.BGMCheck);
            SetToggle(seCheck, o.SECheck);
            SEOnValueChanged(o.SECheck);
            SetToggle(voiceCheck, o.VoiceCheck);
            VoiceOnValueChanged(o.VoiceCheck);
            SetToggle(textManual, o.TextManual);
            SetSlider(textSpeed, Fraction(o.TextSpeed, d.TextSpeed));
            SetToggle(energySaving, o.EnergySaving);
            SetToggle(vibration, o.Vibration);
            SetToggle(hapticsVibration, o.HapticsVibration);
            SetToggle(gyro, o.Gyro);
            SetToggle(idlingVoice, o.IdlingVoice);
            SetToggle(voiceRecognitionToggle, o.UseVoice);
            SetSlider(voiceRecoParam, Fraction(o.VoiceRecoParam, d.VoiceRecoParam));
            SetToggle(remindCalendar, o.RemindCalendar);
            SetToggle(remindMemo, o.RemindMemo);
            SetToggle(albumLoadNew, o.AlbumLoadNew);
        }
        finally { soundDisable = isInitProcess = false; }

        var product = Save?.ProductData;
        // With the weather key the weather page is shown; without it the clear button appears, but
        // only while IsCalendarWeather is true. Missing save data counts as having no key.
        bool weather = product != null && OptionRules.HasFunction(product, OptionRules.WeatherKey);
        weatherPage?.SetActive(weather);
        calendarWeatherClear?.SetActive(!weather && CalendarSystem.Instance.IsCalendarWeather());
        if (SaveSystem.IsTranserData()) transferConfig?.ShowTransferInfo();
    }

    private static void SetSlider(OptionSlider? s, float v)
    {
        if (s != null) s.Value = v;
    }

    private static void SetToggle(Toggle? t, bool v)
    {
        if (t == null) return;
        t.IsOn = v;
        // If the assignment did not take, as can happen inside a toggle group, the value is forced
        // without raising handlers.
        if (t.IsOn != v) t.SetIsOnWithoutNotify(v);
    }

    /// <summary>
    /// OnSave passes the stored value as the fallback, so a control that is not set leaves its
    /// option unchanged.
    /// </summary>
    private static float Read(OptionSlider? s, float fallback) => s?.Value ?? fallback;
    private static bool Read(Toggle? t, bool fallback) => t?.IsOn ?? fallback;

    /// <summary>Writes every control into the option record, then saves.</summary>
    public override void OnSave()
    {
        var data = Save;
        if (data == null) return;
        // The existing record is filled in place, so settings without a control here, such as
        // WeatherOption, survive the save.
        var o = data.OptionData;
        o.BGMId = soundId;
        o.BGMVolume = Read(bgmVolume, o.BGMVolume);
        o.SEVolume = Read(seVolume, o.SEVolume);
        o.VoiceVolume = Read(voiceVolume, o.VoiceVolume);
        o.BGMCheck = Read(bgmCheck, o.BGMCheck);
        o.SECheck = Read(seCheck, o.SECheck);
        o.VoiceCheck = Read(voiceCheck, o.VoiceCheck);
        o.TextManual = Read(textManual, o.TextManual);
        o.TextSpeed = Read(textSpeed, o.TextSpeed);
        o.EnergySaving = Read(energySaving, o.EnergySaving);
        o.Vibration = Read(vibration, o.Vibration);
        o.HapticsVibration = Read(hapticsVibration, o.HapticsVibration);
        o.Gyro = Read(gyro, o.Gyro);
        o.IdlingVoice = Read(idlingVoice, o.IdlingVoice);
        o.UseVoice = Read(voiceRecognitionToggle, o.UseVoice);
        o.VoiceRecoParam = Read(voiceRecoParam, o.VoiceRecoParam);
        o.RemindCalendar = Read(remindCalendar, o.RemindCalendar);
        o.RemindMemo = Read(remindMemo, o.RemindMemo);
        o.AlbumLoadNew = Read(albumLoadNew, o.AlbumLoadNew);
        SaveSystem.Instance?.Save();
    }

    // ---- control handlers ------------------------------------------------------------------------------------------

    public void BGMOnValueChanged(bool isOn)
    {
        // Done before the loading check, so the cover and colour follow the switch during loading
        // too.
        SetBGMToggle(isOn);
        if (isInitProcess) return;
        if (!isOn) SoundSystem.Instance?.StopBgm(SoundSystem.BgmFadeSecMax);
        else SoundSystem.Instance?.PlayBgm(1, Options.BGMVolume);
    }

    public void SEOnValueChanged(bool isOn)
    {
        // There is no isInitProcess check here, so loading already applies the stored effect
        // switch to SoundSeScript.
        SoundSeScript.EnableGlobal(isOn);
        seCover?.SetActive(!isOn);
        seSkinText?.Change(isOn ? ColorTag.Yes_main : ColorTag.Deactive_main);
    }

    public void VoiceOnValueChanged(bool isOn)
    {
        // Changes the look only; the switch itself reaches the option record in OnSave.
        voiceCover?.SetActive(!isOn);
        voiceSkinText?.Change(isOn ? ColorTag.Yes_main : ColorTag.Deactive_main);
    }

    public void SetBGMToggle(bool isOn)
    {
        bgmCover?.SetActive(!isOn);
        bgmSkinText?.Change(isOn ? ColorTag.Yes_main : ColorTag.Deactive_main);
    }

    public void BGMOnValueChanged(float value)
    {
        // Keeps the slider in step without raising this handler again.
        bgmVolume?.SetValueWithoutNotify(value);
        SoundSystem.Instance?.SetVolume(SoundSystem.Division.BGM, value);
    }

    public void SEOnValueChanged(float value)
    {
        seVolume?.SetValueWithoutNotify(value);
        // The effect volume is held in two places, SoundSeScript and the SE division of
        // SoundSystem, and both must be set to the same value.
        SoundSeScript.SetGlovalVolume(value);
        SoundSystem.Instance?.SetVolume(SoundSystem.Division.SE, value);
    }

    /// <summary>
    /// Voice volume and text speed touch no running system here; they are read from their sliders
    /// in OnSave.
    /// </summary>
    public void VoiceOnValueChanged(float value) => voiceVolume?.SetValueWithoutNotify(value);
    public void TextOnValueChanged(float value) => textSpeed?.SetValueWithoutNotify(value);

    public void OnBGMEdit()
    {
        PlayDecide();
        if (soundSheet == null) return;
        // The sheet gets the music switch, taken as on when there is no toggle, the callback and
        // the current id before it slides in.
        soundSheet.Reset(bgmCheck?.IsOn ?? true, SoundCallBack, soundId);
        soundSheet.Enable(FadeType.SlideUp);
    }

    public void SoundCallBack(Data.Master.SoundInfo.BgmDataParam? row)
    {
        // A null row keeps the current choice. Otherwise only the id and its label change here.
        if (row == null) return;
        soundId = row.id;
        if (soundText != null) soundText.Value = SoundSystem.Instance?.GetNameBGM(soundId) ?? "";
    }

    public void OnClickEnergySaving(bool isOn)
    {
        Debug.Log("EnergySave:" + (energySaving?.IsOn ?? false) + "<- " + isOn);
        ProcessModeSystem.Instance?.ChangeMode(isOn ? ProcessModeSystem.Mode.Low : ProcessModeSystem.Mode.Normal);
    }

    /// <summary>
    /// This handler and the three below only log; OnSave reads the settings from the toggles.
    /// </summary>
    public void OnClickVibration(bool isOn) => Debug.Log("Vibration:" + (vibration?.IsOn ?? false) + "<- " + isOn);
    public void OnClickHapticsVibration(bool isOn) => Debug.Log("HapticsVibration:" + (hapticsVibration?.IsOn ?? false) + "<- " + isOn);
    public void OnClickGyro(bool isOn) => Debug.Log("Gyro:" + (gyro?.IsOn ?? false) + "<- " + isOn);
    public void OnClickVoiceRecognition(bool isOn) => Debug.Log("VoiceRecognition:" + (voiceRecognitionToggle?.IsOn ?? false) + "<- " + isOn);

    /// <summary>The reset of the options: the defaults in memory, the weather settings kept; written only when the page is saved.</summary>
    public void OnClickConfigInfo()
    {
        PlayDecide();
        var data = Save;
        if (data == null) return;
        // The weather settings are taken out before the record is replaced. LoadControls must
        // follow, because OnSave would otherwise write the old control values over the defaults.
        var weather = data.OptionData.WeatherOption;
        data.OptionData = new OptionData { WeatherOption = weather };
        LoadControls();
    }

    public void OnClickUserInfo() => PlayDecide();

    public void PlaySe(bool isOn)
    {
        // Silent during loading. Otherwise on plays entry 0 and off entry 1, and an array too
        // short for the entry gives no sound.
        if (soundDisable) return;
        (isOn ? soundSe.ElementAtOrDefault(0) : soundSe.ElementAtOrDefault(1))?.Play();
    }

    public void PlaySeSelect(int number)
    {
        if (!soundDisable) PlayDecide();
    }

    private void PlayDecide() => soundSe.ElementAtOrDefault(0)?.Play();
}
