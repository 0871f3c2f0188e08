/*
 * Drives the home screen from the end of loading to its destruction. OnLoadEnd decides whether
 * voice input runs, plays a pending tutorial talk and starts the story, effect, background and
 * gyro. The first Update finishes the set-up and announces the home state; later ones handle the
 * back key, the camera key and changes of cool time. Heard words enter through OnVoice, whose
 * routing depends on the home state. Lunch and cool time are static, so they carry over from one
 * home to the next, and HomeEffect reads the cool time from here.
 */
using Kuon.Alarm;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Analytics;
using Kuon.Frame.Device;
using Kuon.Frame.Gestures;
using Kuon.Frame.Header;
using Kuon.Frame.Inputs;
using Kuon.Frame.Motion;
using Kuon.Frame.ProcessModes;
using Kuon.Frame.Scenes;
using Kuon.Frame.Screen;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home.Reactions;
using Kuon.Weather;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Home;

/// <summary>
/// The home screen's root: holds the home state and announces each change to the character, decides what the
/// back key does, routes spoken keywords, starts voice input and runs the home's tutorial talks.
/// </summary>
public sealed class GameScene : SceneBase
{
    public const string SceneName = "Game";
    public const string ShopSceneName = "Shop";
    public const int VoiceRecoKey = 70500, WeatherKey = 100100, AddStoryLetterKey = 50020;
    public const Kuon.Engine.Platform.Key CameraKey = Kuon.Engine.Platform.Key.F10;

    /// <summary>
    /// WaitAlarm is the state OnVoice treats apart: it changes what NeeKuon does and blocks
    /// Oyasumi.
    /// </summary>
    public enum State { Wait = 0, WaitAlarm = 1, Alarm = 2, WakeUp = 3, FashionShow = 4, Okigae = 5 }

    /// <summary>Spoken keywords the home routes itself.</summary>
    public const int NeeKuon = 0, Ohayou = 1, Oyasumi = 2, Ittekimasu = 7, Ittekurune = 8, OnegaiKuon = 10, ShigotoyoKuon = 11;

    public static readonly string[] DialogText =
    [
        "Velmo更新プログラム\n[kuon_default_update.exe]\nを確認しました。\n\n再起動を行います。",
        "Velmo更新プログラム\n[kuon_pervert_update.exe]\nを確認しました。\n\n再起動を行います。",
        "Velmo更新プログラム\n[kuon_selfish_update.exe]\nを確認しました。\n\n再起動を行います。",
        "",
        "",
        "Velmo更新プログラム\n[kuon_bokutotsu_update.exe]\nを確認しました。\n\n再起動を行います。",
    ];

    private State state = State.Wait;
    /// <summary>Raised with every home state given to <see cref="ChangeState"/>; the character listens first.</summary>
    public event Action<State>? changeState;
    /// <summary>
    /// isCoolTime is the last value Update saw, not a live query; HomeEffect.Play uses it to
    /// restore the cool-time overlay.
    /// </summary>
    private static bool isLunch, isCoolTime;
    public BG? bg;
    /// <summary>The idle chatter, enabled on the first frame when the user's level and options allow it.</summary>
    public Kuon.Talk.IdlingVoice? idlingVoice;
    /// <summary>The home screen's interface root.</summary>
    public Interface.HomeUI? homeUI;
    public IHomeTalk? talkManager;
    public IHomeVoice? voice;
    public CharaReaction? charaReaction;
    public ReactionManager? reactionManager;
    public Character? character;
    public GyroManager? gyro;
    public InputEvent? inputEvent;
    public GameObject? rayTarget;
    public WallMark? addStoryBG;
    public Effects.HomeEffect? homeEffect;
    public Kuon.Talk.Concierge.ConciergeManager? conciergeManager;
    public event Action? onEndTutorial;
    /// <summary>
    /// Update asks these dialogs whether one of them claims the back key; a dialog takes part from
    /// AddDialog until RemoveDialog.
    /// </summary>
    private readonly List<DialogBase> dialogs = new();
    private bool goodMornigRoot;
    private bool firstFrame = true;

    public static bool IsLunch { get => isLunch; set => isLunch = value; }
    public static bool IsCoolTime => isCoolTime;
    public State GetState => state;
    public bool IsGoodMornigRoot { get => goodMornigRoot; set => goodMornigRoot = value; }
    public IReadOnlyList<DialogBase> Dialogs => dialogs;
    public Effects.HomeEffect? HomeEffect => homeEffect;

    /// <summary>
    /// Static values would survive an engine shutdown within the same process, so they are put back
    /// to false there.
    /// </summary>
    static GameScene() => EngineHooks.OnShutdown(() => { isLunch = false; isCoolTime = false; });

    public void ChangeState(State s)
    {
        // Set before the event so that a listener reading GetState sees the new state. The event
        // is raised even when the state is unchanged, which the first frame relies on.
        state = s;
        changeState?.Invoke(s);
    }

    /// <summary>
    /// Duplicates are not filtered: a dialog added twice must be removed twice.
    /// </summary>
    public void AddDialog(DialogBase dialog) => dialogs.Add(dialog);
    public void RemoveDialog(DialogBase dialog) => dialogs.Remove(dialog);
    public void DisactiveAddStoryBG() => addStoryBG?.DisableWall();

    private static SaveData? Save => RecordServices.CurrentSaveData();

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        var save = Save;
        var c = save?.CharacterData;
        // A voice service assigned to the field takes precedence over the shared controller.
        var voice = this.voice ?? Kuon.Talk.VoiceController.Instance;
        if (character?.loader is { FailedModel: not null })
        {
            // nobody is there to speak: no talk, no listening, only the loader's error dialog
            talkManager?.SetSuppressTalkFlag(true);
            voice?.SetDisable(true);
            return;
        }
        if (voice != null)
        {
            // The voice feature counts as held either through an unlock key or as a product;
            // without save data it is not held.
            bool has = save?.ProductData.HasProductUnlockKey(VoiceRecoKey) == true || save?.ProductData.HasProduct(VoiceRecoKey) == true;
            if (!has || save?.OptionData.UseVoice != true) voice.SetDisable(true);
            else if ((c?.NowRelationLevel ?? 0) <= 10 || (c?.NowVoiceStoryLevel ?? 0) <= 6) voice.SetDisable(false);
            else voice.StartInput("set1", OnVoice);
        }
        goodMornigRoot = false;
        // Without save data the tutorial counts as finished, so no tutorial talk is played.
        int tuto = save?.TutorialState ?? (int)TutoState.End;
        // Any state up to Shop replays the first talk and then moves to the shop scene; Last plays
        // the second talk and closes the tutorial. The states in between play nothing here.
        if (tuto <= (int)TutoState.Shop)
            talkManager?.Play(Ident.TutorialAf, 0, false, () => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ShopSceneName), true);
        else if (tuto == (int)TutoState.Last)
            talkManager?.Play(Ident.TutorialAf, 1, false, EndTutorial, true);
        DirectAddStory();
        homeEffect?.HomeLoadEnd();
        bg?.LoadEnd();
        gyro?.Startup(1);
    }

    private void EndTutorial()
    {
        TutorialSystem.Instance?.GoTutorial(TutoState.End);
        AlarmSystem.Instance?.Reset(false);
        // Raised last, so listeners find the tutorial state and the alarm already updated.
        onEndTutorial?.Invoke();
    }

    /// <summary>The additional stories: the start dialog once the story is playable, the story wall while it runs.</summary>
    public void DirectAddStory() => Relation.AddStoryController.DirectAddStory(this, talkManager);

    protected internal override void Update()
    {
        if (firstFrame)
        {
            // Cleared before the work starts, so the block runs once per scene.
            firstFrame = false;
            if (idlingVoice != null && Save?.ProductData.HasCanPlayIdlingVoice() == true)
            {
                idlingVoice.Enabled = true;
                idlingVoice.Init();
            }
            HeaderSystem.Instance?.SetDisplayMode(HeaderSystem.DisplayMode.Calender);
            SetOptionBGMTag();
            ProcessModeSystem.Instance?.ChangeModeFromOption();
            AnalyticsSystem.Instance?.StartDataCollection();
            // Announces the current state, Wait unless it was changed earlier, to listeners that
            // subscribed while the screen was being built.
            ChangeState(state);
        }
        if (InputSystem.GetEscapeDown())
        {
            bool taken = false;
            // A dialog that is destroyed, hidden or refuses back does not count. Nothing is closed
            // here: a match only holds back the quit check. The loop runs over a copy of the list.
            foreach (var d in dialogs.ToArray())
                if (!d.IsDestroyed && d.IsShowing && d.IsBack) { taken = true; break; }
            if (!taken) AppUtil.AppQuitAfterCheck();
        }
        // until the menu has its switch, a development key turns the camera background on and off
        if (Kuon.Engine.Platform.Input.GetKeyDown(CameraKey) && InputSystem.CanInput()) bg?.SwitchCameraMode();
        // Without a reaction manager there is no cool time, which also ends one carried over from
        // an earlier home.
        bool coolTime = reactionManager?.IsCooltime ?? false;
        if (coolTime != isCoolTime)
        {
            // The overlay is switched on a change alone, not on each frame; without a home effect
            // just the flag is updated.
            if (homeEffect != null) Kuon.Frame.Effects.EffectSystem.Instance?.SetExEffect(homeEffect.Transform, coolTime);
            isCoolTime = coolTime;
        }
    }

    /// <summary>
    /// True when input is allowed and the ray target, if one is set, is hit; words that stand in
    /// for a touch are ignored otherwise.
    /// </summary>
    private bool TargetFree => InputSystem.CanInput() && (rayTarget == null || InputSystem.RaycastTarget(rayTarget, new System.Numerics.Vector3(0, -0.5f, 0)));

    /// <summary>A heard keyword of the home's dictionary; always taken.</summary>
    public bool OnVoice(int word)
    {
        switch (word)
        {
            case NeeKuon:
                if (state != State.WaitAlarm) charaReaction?.OnVoice(NeeKuon);
                else if (ProcessModeSystem.Instance?.NowMode != ProcessModeSystem.Mode.NoDisplay) inputEvent?.OnCallByVoice();
                break;
            case Ohayou:
                charaReaction?.OnVoice(Ohayou); // the high-touch bar is never up yet
                break;
            case Oyasumi:
                // until the alarm bar is up the word presses the home's alarm itself
                if (state != State.WaitAlarm && TargetFree) character?.stateData?.alarm?.OnPress();
                break;
            case Ittekurune:
                // Word 8 is answered with the reaction of word 7, Ittekimasu.
                charaReaction?.OnVoice(Ittekimasu);
                break;
            case OnegaiKuon or ShigotoyoKuon:
                if (!TargetFree) break;
                // The concierge manager comes first; the character's own start is used when none
                // is set.
                if (conciergeManager != null) conciergeManager.StartupVoiceConcierge();
                else character?.OnStartupConcierge();
                break;
            default:
                charaReaction?.OnVoice(word);
                break;
        }
        // Every heard word restarts the idle count, even one that led to no action above.
        idlingVoice?.ResetIdleCount();
        return true;
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) AndroidSystem.Instance?.ActivityAdapter.ClearAlarmFlags();
    }

    protected internal override void OnDestroy()
    {
        DeviceSystem.SetSleep(true);
        AndroidSystem.Instance?.ActivityAdapter.ClearAlarmFlags();
        // Undoes the calendar header set on the first frame, so the next scene starts with the
        // time display.
        HeaderSystem.Instance?.SetDisplayMode(HeaderSystem.DisplayMode.Time);
    }
}
