/*
 * Puts the character to bed, keeps her asleep and decides how she wakes. Start leads through the
 * evaluation, the night outfit and the tip to FallAsleep; each step hands the next one on as a
 * callback, or calls it directly when its talk does not play. From then on Update runs the display
 * and the pose, while a touch or a flick opens a talk or a choice that ends in sleeping on or in
 * another scene state. isSleep and isDialog gate that input, and isExecute with entrySerial drops
 * callbacks that outlive their entry. End undoes what Start and the night switched.
 */
using System.Globalization;
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Effects;
using Kuon.Frame.Inputs;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Scenes;
using Kuon.Frame.Screen;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Kuon.Home.Interface;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.Home;

/// <summary>
/// The character asleep until the alarm: the day's evaluation, the night outfit, the bedtime tip, the night
/// room, the sleep music and her breathing; face down the display goes dark; a touch or a flick wakes her.
/// </summary>
public sealed class CharaStateSleep(CharacterStateProvider stateData) : CharaStateBase(Character.State.Sleep, stateData)
{
    public const float DisplayOffDegree = 50f;
    /// <summary>
    /// About 0.643. Update compares gravity's Z with it directly, and a larger cosine is a smaller
    /// angle, so for a unit vector the test holds within 50 degrees of the axis.
    /// </summary>
    public static readonly float displayOffDot = MathF.Cos(DisplayOffDegree * MathF.PI / 180f);
    public const int AddBonusGood = 20, AddBonusBad = 10;
    public const int BeforeHour = 2;
    public const string SleepDicName = "set2";
    public const float SleepBgmCheckSeconds = 10f;
    public const float SleepBgmFadeSeconds = 60f;

    /// <summary>
    /// Texts, voices and values run in parallel by index, so they must change together. Entries 3
    /// to 5 repeat the answers of 0 to 2 with other words and no voice of their own: index 2 and
    /// index 5 both give "2", getting up.
    /// </summary>
    public static readonly string[] SituationSelect = ["お話したい", "なんでもないよ", "起きる", "お話したい", "やっぱり寝る", "起床する"];
    public static readonly int[] SituationVoiceSelect = [VoiceController.Ohanashisutai, VoiceController.Nandemonaiyo, VoiceController.Okiru, TalkChoice.TouchChoiceNoVoiceOnly, TalkChoice.TouchChoiceNoVoiceOnly, TalkChoice.TouchChoiceNoVoiceOnly];
    public static readonly string[] SituationSelectValue = ["0", "1", "2", "0", "1", "2"];
    /// <summary>
    /// Same layout with two answers: indexes 0 and 2 give "0", getting up, and 1 and 3 give "1",
    /// sleeping on.
    /// </summary>
    public static readonly string[] SituationSelectAwake = ["おきる", "もうすこし", "もう起きる", "設定時間まで寝る"];
    public static readonly int[] SituationVoiceSelectAwake = [VoiceController.Okiru, VoiceController.Mousukoshi, TalkChoice.TouchChoiceNoVoiceOnly, TalkChoice.TouchChoiceNoVoiceOnly];
    public static readonly string[] SituationSelectAwakeValue = ["0", "1", "0", "1"];

    /// <summary>
    /// isSleep is set only once FallAsleep is reached, not on entry; isExecute covers the whole
    /// time from Start to End.
    /// </summary>
    private bool isSleep, isDialog, isExecute, isPlaying;
    private DateTime startTime = DateTime.MinValue;
    private bool isSleepBgm;
    private DateTime sleepBgmEndTime;
    /// <summary>
    /// entrySerial moves on at Start and at End, bgmSerial with each start of the music, so
    /// whatever holds an older number knows it is out of date.
    /// </summary>
    private int entrySerial, bgmSerial;
    private bool evaluating;

    public override bool IsLookAt => false;
    /// <summary>
    /// Narrower than IsAsleep: also false while a dialog is open or the display is off.
    /// </summary>
    public bool IsSleep => isSleep && !isDialog && ProcessModeSystem.Instance?.NowMode != ProcessModeSystem.Mode.NoDisplay;
    public bool IsAsleep => isSleep;
    public bool IsDialog => isDialog;
    public bool IsSleepBgm => isSleepBgm;
    public DateTime SleepBgmEndTime => sleepBgmEndTime;

    private static SaveData? Save => RecordServices.CurrentSaveData();
    private IHomeTalk? Talk => stateData.TalkManager;
    private bool Snoozing => stateData.alarm?.IsSnooz ?? false;

    /// <summary>
    /// Ties a callback to the entry it was made in. Wrapped at serial 3, it stays dead after End
    /// (4) and also after the next Start (5), where isExecute alone would let it through.
    /// </summary>
    private Action Guard(Action action)
    {
        int serial = entrySerial;
        return () => { if (isExecute && serial == entrySerial) action(); };
    }

    public override void Start()
    {
        base.Start();
        DeviceSystem.SetSleep(false);
        isSleep = isDialog = false;
        isPlaying = isExecute = true;
        // Must come before the first Guard below, which captures this number.
        entrySerial++;
        // A snooze goes straight back to sleep without evaluation, outfit or tip, and startTime
        // keeps its earlier value.
        if (Snoozing)
        {
            FallAsleep();
            SetAnimatorState((int)Character.State.Normal);
            Talk?.Play(Ident.SetAlarm, 2, true, null, false);
            return;
        }
        var now = DateTimeEx.Now;
        var evaluated = Save?.UserData.SleepBonusTime ?? DateTime.MinValue;
        // A rolling 24 hours, not a calendar day: evaluated at 23:00 and entered at 22:30 the next
        // day is 23.5 hours, so no new evaluation. A missing save counts as never evaluated.
        if (now - evaluated < TimeSpan.FromDays(1))
        {
            Debug.Log("既に一日評価済み" + evaluated);
            NightOutfit();
        }
        else
        {
            evaluating = true;
            stateData.talkChoice?.AddCallback(OnEvaluation);
            // Anything but true, a missing talk manager included, means no end callback is to be
            // waited for, so the chain goes on at once. The other steps do the same.
            if (Talk?.Play(Ident.SetAlarm, 0, true, Guard(NightOutfit), true) != true) NightOutfit();
        }
        stateData.sleepToAwakeRaycaster?.SetActive(true);
        startTime = now;
    }

    // the evaluation talk's choices: an even answer is a good day, an odd one a bad day
    private void OnEvaluation(int n)
    {
        // the callback stays with the choice panel: only the evaluation talk's own choice counts
        if (!isExecute || !evaluating || n < 0 || Save?.UserData is not { } user) return;
        // Cleared before the bonus is given, so a second choice adds nothing. Answer 0 or 2 adds
        // 20, answer 1 adds 10. The time is stamped only here, so an evaluation left unanswered
        // stays due.
        evaluating = false;
        Debug.Log("一日評価設定");
        user.HighTouchBonus += n % 2 == 0 ? AddBonusGood : AddBonusBad;
        user.SleepBonusTime = DateTimeEx.Now;
        RecordServices.RequestSave();
    }

    private void NightOutfit()
    {
        // Also reached when the talk ended without an answer; later choices on the shared panel
        // must not count as one.
        evaluating = false;
        if (!isExecute) return;
        var chara = Save?.CharacterData;
        // A negative index means no night favorite is set, and the outfit step is skipped.
        if (chara == null || chara.GetFavoriteIndex(Target.Night) < 0) { Tips(); return; }
        if (Talk?.Play(Ident.NightChangeOfClothes, 0, true, Guard(() =>
        {
            // The change of clothes waits for the end of the load, so it is registered before
            // Execute starts one; without a load system it happens directly.
            LoadSystem.Instance?.AddLoadEndCallBack(Guard(PutOnNightClothes), 0);
            if (LoadSystem.Instance is { } load) load.Execute(null);
            else PutOnNightClothes();
        }), true) != true) Tips();
    }

    /// <summary>
    /// Dresses the visible character first, then the record; the save and the skin follow only if
    /// ApplyFavoriteCloth returns true.
    /// </summary>
    private void PutOnNightClothes()
    {
        if (Save is not { } save) { Tips(); return; }
        var chara = save.CharacterData;
        var fav = chara.GetFavorite(chara.GetFavoriteIndex(Target.Night));
        stateData.Character?.ChangeClothes(fav.ClothesIds.ToArray());
        if (chara.ApplyFavoriteCloth(Target.Night))
        {
            RecordServices.RequestSave();
            // the night outfit may bring a skin of its own
            if (SkinSystem.Instance.NowId != save.UserData.SkinId) SkinSystem.Instance.ChangeSkin(save.UserData.SkinId);
        }
        if (Talk?.Play(Ident.NightChangeOfClothes, 3, true, Guard(Tips), true) != true) Tips();
    }

    private void Tips()
    {
        if (!isExecute) return;
        // Wrapped before the tip is shown, so a tip closed during a later entry cannot put her to
        // sleep through it.
        var asleep = Guard(FallAsleep);
        void AfterTip()
        {
            if (!isExecute) return;
            if (Talk?.Play(Ident.SetAlarm, 1, true, asleep, true) != true) asleep();
        }
        if (stateData.tips is { } tips) tips.Show(HomeTips.Tag.BeforeSleep, _ => AfterTip());
        else AfterTip();
    }

    private void FallAsleep()
    {
        isSleep = true;
        UpdateChara();
        // In a snooze the night is already under way: no new asleep time is registered, and
        // background and music are left alone.
        if (Snoozing) return;
        var now = DateTimeEx.Now;
        if (Save is { } save)
        {
            save.SleepData.SleepReco.RegisterAsleepTime(now);
            RecordServices.RequestSave();
        }
        stateData.Bg?.ChangeNight(true);
        StartSleepBgm(now);
    }

    private void StartSleepBgm(DateTime now)
    {
        var settings = Save?.AlarmSettings;
        if (settings == null || !settings.SleepBGM) return;
        if (settings.SleepBGMTime <= 0)
        {
            Debug.Log("睡眠BGM: 再生時間が" + settings.SleepBGMTime + "時間なので再生しない");
            return;
        }
        var sound = SoundSystem.Instance;
        if (sound == null) return;
        if (sound.GetBgmData(settings.SleepBGMId) == null)
        {
            Debug.Log("睡眠BGM: " + settings.SleepBGMId + "の曲がないので再生しない");
            return;
        }
        sound.PlayBgm(settings.SleepBGMId, Save?.OptionData.BGMVolume ?? 1f);
        // The end is kept twice, as a wall clock time for StopSleepBgm and as seconds for the
        // coroutine: 2 hours give now + 2 h and 7200 s.
        sleepBgmEndTime = now.AddHours(settings.SleepBGMTime);
        float off = settings.SleepBGMTime * 3600f;
        Debug.Log(settings.SleepBGMTime + "時間後に停止" + sleepBgmEndTime.ToString(CultureInfo.InvariantCulture) + " " + off.ToString(CultureInfo.InvariantCulture) + "秒後");
        stateData.StartCoroutine(SleepBgmRoutine(off, SleepBgmFadeSeconds, ++bgmSerial));
    }

    /// <summary>
    /// Looks every 10 seconds whether the fade is due. For 7200 s the limit is 7140; elapsed is
    /// measured after the test, so a value that reaches the limit takes effect one round later. A
    /// cleared flag or a newer serial ends the loop without touching the sound.
    /// </summary>
    private IEnumerator<object?> SleepBgmRoutine(float offTime, float fadeTime, int serial)
    {
        isSleepBgm = true;
        double start = Time.TimeSinceStartAsDouble;
        double elapsed = 0;
        while (isSleepBgm && serial == bgmSerial)
        {
            yield return new WaitForSeconds(SleepBgmCheckSeconds);
            if (!isSleepBgm || serial != bgmSerial) yield break;
            if (elapsed >= offTime - fadeTime)
            {
                Debug.Log("睡眠BGM停止: " + ((int)elapsed).ToString(CultureInfo.InvariantCulture) + "秒");
                SoundSystem.Instance?.StopBgm(fadeTime);
                isSleepBgm = false;
                yield break;
            }
            elapsed = Time.TimeSinceStartAsDouble - start;
        }
    }

    /// <summary>
    /// Without force it acts only past the end time. Clearing the flag also ends the coroutine at
    /// its next check.
    /// </summary>
    public void StopSleepBgm(bool force)
    {
        if (!isSleepBgm) return;
        if (!force)
        {
            if (DateTimeEx.Now <= sleepBgmEndTime) return;
            Debug.Log("何故か鳴っている睡眠BGM停止:" + sleepBgmEndTime.ToString(CultureInfo.InvariantCulture));
        }
        SoundSystem.Instance?.StopBgm(1f);
        isSleepBgm = false;
    }

    /// <summary>Asleep with an alarm ahead she breathes in her sleep; with none she keeps the normal pose.</summary>
    private void UpdateChara()
    {
        // Update comes here each frame while she sleeps undisturbed, so a changed alarm shows in
        // her pose without a further call.
        var now = DateTimeEx.Now;
        var next = AlarmSystem.GetNextAlarmTimeExe(now, false);
        // no alarm at all comes back as the largest date: that is no alarm, not one far ahead
        if (next != DateTime.MaxValue && next >= now)
        {
            if (Save?.AlarmSettings.SleepBreath == true) Talk?.SleepBreath();
            SetAnimatorState((int)Character.State.Sleep);
        }
        else SetAnimatorState((int)Character.State.Normal);
    }

    private bool AnimatorSleeping => stateData.Animator?.GetInteger("State") == (int)Character.State.Sleep;

    public override void Update()
    {
        if (!isSleep) return;
        var modes = ProcessModeSystem.Instance;
        // Without a gyro the vector is zero, which stays below the limit, so the display is not
        // darkened.
        var g = stateData.Scene?.gyro?.GetGravity(true) ?? System.Numerics.Vector3.Zero;
        // An open dialog takes the other branch and brings display and input back even face down.
        // Both branches test the current mode, so the switch happens once and not each frame.
        if (g.Z >= displayOffDot && !isDialog)
        {
            if (modes != null && modes.NowMode != ProcessModeSystem.Mode.NoDisplay)
            {
                InputSystem.SetEnable(false);
                modes.ChangeMode(ProcessModeSystem.Mode.NoDisplay);
            }
        }
        else if (modes is { NowMode: ProcessModeSystem.Mode.NoDisplay })
        {
            InputSystem.SetEnable(true);
            modes.ChangeModeFromOption();
        }
        // the wall clock too: a machine suspended past the music's end stops it on waking
        if (isSleepBgm && DateTimeEx.Now > sleepBgmEndTime) StopSleepBgm(false);
        // Left out during a dialog, as it would undo the normal pose WakeUpChoice has set.
        if (!isDialog) UpdateChara();
    }

    /// <summary>
    /// In the sleeping pose a touch only brings a tip and a short talk, and she sleeps on; in the
    /// normal pose, as with no alarm ahead, it opens the wake-up choice.
    /// </summary>
    public void OntapToAwake()
    {
        if (!isExecute || !isSleep || isDialog) return;
        if (!AnimatorSleeping)
        {
            WakeUpChoice(true);
            return;
        }
        isDialog = true;
        var talk = Guard(() =>
        {
            // The flag must fall on both ways, or later touches and flicks would be ignored.
            if (Talk?.Play(Ident.Awake, 0, true, Guard(() => isDialog = false), true) != true) isDialog = false;
        });
        if (stateData.tips is { } tips) tips.Show(HomeTips.Tag.KuonAwake, _ => talk());
        else talk();
    }

    public void OnFlickToAwake()
    {
        if (!isExecute || !isSleep || isDialog || Snoozing) return;
        var now = DateTimeEx.Now;
        var next = AlarmSystem.GetNextAlarmTimeExe(now, false);
        // With an alarm at 7:00, a flick from 5:00 on gets the short choice and one at 4:59 the
        // full one. The largest date means no alarm and is never near.
        bool near = next != DateTime.MaxValue && now >= next.AddHours(-BeforeHour);
        WakeUpChoice(near);
    }

    private void WakeUpChoice(bool near)
    {
        isDialog = true;
        SetAnimatorState((int)Character.State.Normal);
        var choice = stateData.talkChoice;
        int serial = entrySerial;
        // The same test as Guard, written out because the choice callback takes an argument.
        bool Live() => isExecute && serial == entrySerial;
        if (near)
        {
            Talk?.Play(Ident.Awake, 2, true, null, false);
            choice?.PlayVoice(SleepDicName, SituationSelectAwake, SituationVoiceSelectAwake, SituationSelectAwakeValue, v =>
            {
                if (!Live() || v == "") return;
                Talk?.Stop();
                if (v == "0") GetUp();
                else SleepOn(4);
            }, false, false);
            return;
        }
        Talk?.Play(Ident.Awake, 1, true, null, false);
        choice?.PlayVoice(SleepDicName, SituationSelect, SituationVoiceSelect, SituationSelectValue, v =>
        {
            if (!Live() || v == "") return;
            Talk?.Stop();
            switch (v)
            {
                case "0": WantToTalk(); break;
                case "1": SleepOn(3); break;
                default: GetUp(); break;
            }
        }, false, false);
    }

    /// <summary>
    /// isDialog stays set until the talk is over, which keeps new touches out and the pose
    /// unchanged.
    /// </summary>
    private void SleepOn(int entry)
    {
        void Back() { isDialog = false; UpdateChara(); }
        if (Talk?.Play(Ident.Awake, entry, true, Guard(Back), true) != true) Back();
    }

    private void WantToTalk()
    {
        var chara = Save?.CharacterData;
        if (chara != null && chara.GetFavoriteIndex(Target.Night) >= 0)
        {
            // With a night favorite the whole scene is loaded again after the talk; the dialog
            // stays open until then.
            if (Talk?.Play(Ident.NightChangeOfClothes, 1, true, Guard(() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName)), true) == true) return;
        }
        if (stateData.Scene is { } scene) EffectSystem.Instance?.EventEffect(scene.Transform, DateTimeEx.Now);
        isDialog = false;
        Talk?.Stop();
        stateData.Scene?.ChangeState(GameScene.State.Wait);
    }

    private void GetUp()
    {
        isDialog = false;
        Talk?.Stop();
        if (AlarmSystem.CheckInSleepTime() && AlarmSystem.Instance is { } alarms)
        {
            // getting up in the bedtime window: the coming alarm does not ring
            alarms.SetLastAlarm(AlarmSystem.GetNextAlarmTimeExe(DateTimeEx.Now, false));
            alarms.Reset(true);
        }
        // End removes the pending night only when the scene is in Wait, so going to WakeUp keeps
        // the record.
        stateData.Scene?.ChangeState(GameScene.State.WakeUp);
    }

    /// <summary>Subscribed for the character's whole life: music that should have ended while away stops on return.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (!pause) StopSleepBgm(false);
    }

    public override void End()
    {
        isPlaying = false;
        // Update may have switched the input off with the display, and it does not run its other
        // branch once this state is left.
        InputSystem.SetEnable(true);
        DeviceSystem.SetSleep(true);
        stateData.SleepTime = startTime;
        stateData.sleepToAwakeRaycaster?.SetActive(false);
        ProcessModeSystem.Instance?.ChangeModeFromOption();
        stateData.Bg?.ChangeNight(false);
        // Both change before the talk is stopped below, so a guarded callback that fires from
        // there does nothing.
        isExecute = false;
        entrySerial++;
        // back to the awake home without getting up: the night she began is no night
        if (stateData.Scene?.GetState == GameScene.State.Wait && Save is { } save && save.SleepData.SleepReco.HasPending)
        {
            save.SleepData.SleepReco.Remove(Kuon.Data.Records.SleepRecord.PendingKey);
            RecordServices.RequestSave();
        }
        if (Talk is { IsTalk: true } talk) talk.Stop();
        stateData.talkChoice?.Off();
        StopSleepBgm(true);
        isSleep = false;
        isDialog = false;
    }
}
