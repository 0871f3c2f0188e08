/*
 * Turns the saved tutorial step into talks, choices, effects and scene changes. A tap reaches
 * TalkStart, which copies SavedStep into the state machine; the machine's Update then runs that
 * state's entry action, and the rest of the step runs in chained Talk callbacks. Many steps close
 * with Finish, which stores the following step and frees stepRunning; those that end in another
 * scene call Leave instead and keep the flag set, so taps stay refused while the scene changes.
 * Callbacks can arrive after the component is destroyed, so Talk drops them once gone is set.
 */
using System.Collections;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Home.Rewards;
using Kuon.Home.Relation;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tutorial;

/// <summary>
/// The tutorial's steps: one state per saved step, entered at the user's next tap on Kuon; each plays its talks
/// and saves the step after it. Progress lives only in the saved step, so a relaunch or a return from another
/// screen resumes there with a fresh machine.
/// </summary>
public sealed class TutorialTalk : Component
{
    /// <summary>
    /// The numbers are compared with the saved UserData.Job in JobKey, so they must not be
    /// renumbered while saves hold them.
    /// </summary>
    public enum Job { OfficeWorker = 0, HomeMaker = 1, Student = 2, Other = 3 }

    /// <summary>
    /// Talk casts a key to int and hands it to TalkManager.Play as the number under Ident.Tutorial,
    /// so a value must keep matching the talk data; shifting the numbers would play the wrong
    /// lines.
    /// </summary>
    public enum KeyNo
    {
        TUTORIAL_ = 0, TUTORIALBGM_ = 1, TUTOINFO_ = 2, WORKER_ = 3, HOMEMAKER_ = 4, STUDENT_ = 5, OTHER_ = 6, QUESTION_ = 7,
        QUESTIONINFO_ = 8, QUESTIONVelmo_ = 9, QUESTIONTALK_ = 10, QUESTIONOK_ = 11, QUESTIONagain_ = 12, ALARMSET_ = 13,
        ALARMSETOK_ = 14, ALARMSETNO_ = 15, ALARMSETBar_ = 16, NOTUSED_ = 17, CALENDAR_ = 18, INFIRST_ = 19, REMINDER_ = 20,
        HAIR_ = 21, CLOSET_ = 22, CLOSETAF_ = 23, UPDATEERROR_ = 24, UPDATEERRORBGM_ = 25, UPDATEERRORNoisePlay_ = 26,
        UPDATEERRORNoiseStop_ = 27, REBOOT_ = 28, FREETALK0_ = 29, FREETALK1_ = 30, FREETALK2_ = 31, FREETALK3_ = 32,
        EXTENSION_ = 33, EXTENSIONprompt_ = 34, EXTENSIONexe_ = 35, SHOPaf_ = 36, End = 37,
    }

    public const int HairBlack = 12010, HairWhite = 12020;
    public const string UserMakingScene = "UserMaking", AlarmSettingsScene = "AlarmSettings", ClosetScene = "Closet", GameScene = "Game";

    /// <summary>
    /// OnQuestion picks the reply by position in this array: 0, 1 and 2 have their own lines and
    /// the last entry ends the questions. Reordering the texts without changing that switch would
    /// pair them with the wrong replies.
    /// </summary>
    public readonly string[] selectionQuestion;
    /// <summary>
    /// The questions still on offer. It is a copy because selectionQuestion has to stay whole for
    /// the index lookup; a new component starts with all four again.
    /// </summary>
    private readonly List<string> questionList;
    private string? choiceCommand;

    /// <summary>[0] the tutorial's music, [1] the music after the staged restart.</summary>
    public SoundBgm?[] soundBgm = new SoundBgm?[2];
    public TalkManager? talkManager;
    public TalkController? talkController;
    public TalkChoice? talkChoice;
    public TutorialUI? tutorialUI;
    public TutorialBar? tutorialBar;
    public TutorialCharacter? tutorialCharacter;
    public TutoEffect? tutoEffect;
    public TutorialReactionManager? reactionManager;
    public RelationManager? relationManager;
    public HomeDirector? director;

    private readonly Fsm<TutoState> fsm = new();
    // a step is under way from its entry until it has saved the step after it (or left the scene)
    private bool stepRunning;
    private bool extensionDone;
    /// <summary>
    /// Talk, choice and director callbacks can outlive the component; this flag stops them from
    /// saving a step or loading a scene afterwards.
    /// </summary>
    private bool gone;

    public TutorialTalk()
    {
        selectionQuestion = ["クオンについて", "Velmoって何の略？", "話すの上手だね", "大丈夫"];
        questionList = new List<string>(selectionQuestion);
        var entries = new Dictionary<TutoState, Action>
        {
            [TutoState.Begin] = EnterBegin,
            [TutoState.Name] = EnterName,
            [TutoState.AskKuon] = EnterAskKuon,
            [TutoState.Alarm] = () => Talk(KeyNo.ALARMSET_, () => Leave(AlarmSettingsScene)),
            [TutoState.AlarmAfterOK] = () => Talk(KeyNo.ALARMSETOK_, AlarmBar),
            [TutoState.AlarmAfterNG] = () => Talk(KeyNo.ALARMSETNO_, AlarmBar),
            [TutoState.ForKuon1] = () => Talk(KeyNo.NOTUSED_, () => Finish(TutoState.Calender)),
            [TutoState.Calender] = () => Talk(KeyNo.CALENDAR_, () => Finish(TutoState.ForKuon2)),
            [TutoState.ForKuon2] = () => Talk(KeyNo.INFIRST_, () => Finish(TutoState.Memo)),
            [TutoState.Memo] = () => Talk(KeyNo.REMINDER_, () => Finish(TutoState.Hair)),
            [TutoState.Hair] = EnterHair,
            [TutoState.Closet] = () => StartCoroutine(EnterCloset()),
            [TutoState.ClosetAf] = () => Talk(KeyNo.CLOSETAF_, () => Finish(TutoState.Error)),
            [TutoState.Error] = EnterError,
            [TutoState.Restart] = EnterRestart,
            [TutoState.Tap1] = () => EnterTap(KeyNo.FREETALK0_, TutoState.Tap2),
            [TutoState.Tap2] = () => EnterTap(KeyNo.FREETALK1_, TutoState.Tap3),
            [TutoState.Tap3] = () => EnterTap(KeyNo.FREETALK2_, TutoState.Tap4),
            [TutoState.Tap4] = () => EnterTap(KeyNo.FREETALK3_, TutoState.Extention),
            [TutoState.Extention] = EnterExtension,
        };
        foreach (var (state, enter) in entries) fsm.Add(state, new FsmFuncData(enter, null, null));
        // End has no entry action, so the machine rests there and opening the scene starts no step
        // until a tap picks one.
        fsm.NextState = TutoState.End;
    }

    public TutoState State => fsm.State;
    public IReadOnlyList<string> QuestionList => questionList;

    // each out-of-range value is named once a run
    private static int? lastReported;

    /// <summary>
    /// The static field outlives a component, so it is cleared at shutdown and the next run reports
    /// a bad value again.
    /// </summary>
    static TutorialTalk() => EngineHooks.OnShutdown(() => lastReported = null);

    /// <summary>The saved step; a value out of range runs as the nearest end (and is named once on standard error).</summary>
    public static TutoState SavedStep
    {
        get
        {
            // With no save loaded the step counts as End, for which a tap starts nothing.
            int v = SaveSystem.Instance?.SaveData?.TutorialState ?? (int)TutoState.End;
            if (v is >= (int)TutoState.Begin and <= (int)TutoState.End) return (TutoState)v;
            // A saved -1 runs as Begin and a number above End runs as End; the saved number itself
            // is not corrected here.
            var runs = v < 0 ? TutoState.Begin : TutoState.End;
            if (lastReported != v)
            {
                lastReported = v;
                Console.Error.WriteLine($"Kuon: the saved tutorial step {v} is out of range and runs as {runs}");
            }
            return runs;
        }
    }

    protected internal override void Start()
    {
        var step = SavedStep;
        // Begin opens in silence and gets its music from EnterBegin after the first line; Restart
        // stays silent until EnterRestart starts soundBgm[1].
        if (step is TutoState.Begin or TutoState.Restart) soundBgm[0]?.Stop();
        else soundBgm[0]?.Play();
        // EnterError hides these objects and EnterRestart shows them, so a scene opened on a step
        // past Error has to show them itself.
        if (step > TutoState.Error) tutorialUI?.OnChangeAllUIEnable();
    }

    protected internal override void Update() => fsm.Update();

    protected internal override void OnDestroy() => gone = true;

    /// <summary>Something plays or loads: a tap now would start a second step over the first.</summary>
    public bool IsBusy => stepRunning || !EqualityComparer<TutoState>.Default.Equals(fsm.State, fsm.NextState)
        || talkManager is { IsTalk: true } || talkChoice is { IsOn: true } || LoadSystem.Instance is { IsLoadingUI: true };

    /// <summary>A tap on Kuon: the saved step starts, or, at the extension, its bar and prompt come again.</summary>
    public void TalkStart()
    {
        if (gone || IsBusy) return;
        var saved = SavedStep;
        // A finished step has saved its successor, so the saved step differs from the machine's
        // and is entered. Equality means the step was already entered in this scene, and then the
        // extension alone has something to repeat.
        if (saved != fsm.State && saved != fsm.NextState)
        {
            // Shop and later have no entry action that could clear the flag, so setting it for
            // them would leave the component busy for good.
            stepRunning = saved < TutoState.Shop;
            fsm.NextState = saved;
        }
        else if (saved == TutoState.Extention) EntryExtensionPrompt();
    }

    public void GoTutorial(TutoState state) => TutorialSystem.Instance?.GoTutorial(state);

    /// <summary>
    /// Saves a step and enters it without waiting for a tap. It sets the machine directly because
    /// TalkStart would refuse while the calling step still has stepRunning set.
    /// </summary>
    public void GoTutorialImmideate(TutoState state)
    {
        GoTutorial(state);
        stepRunning = state < TutoState.Shop;
        fsm.NextState = state;
    }

    private void Finish(TutoState next)
    {
        GoTutorial(next);
        stepRunning = false;
    }

    private void Leave(string scene)
    {
        if (!gone) SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, scene);
    }

    /// <summary>Plays a line of the tutorial's talk; the callback runs when it ends, unless the scene has gone meanwhile.</summary>
    private bool Talk(KeyNo key, Action? then, bool autoEnd = true)
    {
        if (talkManager == null)
        {
            // Without a talk manager the line is skipped and the callback runs inside this call,
            // so a chain still reaches its Finish or Leave. The false result tells Ask and
            // EnterHair that no line is up to wait for.
            then?.Invoke();
            return false;
        }
        return talkManager.Play(Ident.Tutorial, (int)key, false, () => { if (!gone) then?.Invoke(); }, autoEnd, null);
    }

    // ---- the steps

    private void EnterBegin() => Talk(KeyNo.TUTORIAL_, () =>
    {
        soundBgm[0]?.Play();
        Talk(KeyNo.TUTORIALBGM_, () => Leave(UserMakingScene));
    });

    /// <summary>
    /// Maps the saved job to its line: 2 gives STUDENT_, while 3, a negative number or an unknown
    /// one gives OTHER_.
    /// </summary>
    public static KeyNo JobKey(int job) => job switch
    {
        (int)Job.OfficeWorker => KeyNo.WORKER_,
        (int)Job.HomeMaker => KeyNo.HOMEMAKER_,
        (int)Job.Student => KeyNo.STUDENT_,
        _ => KeyNo.OTHER_,
    };

    /// <summary>
    /// The job is read after TUTOINFO_ has ended, not when the step is entered; without a save it
    /// counts as Other.
    /// </summary>
    private void EnterName() => Talk(KeyNo.TUTOINFO_, () =>
        Talk(JobKey(SaveSystem.Instance?.SaveData?.UserData.Job ?? (int)Job.Other), () => Finish(TutoState.AskKuon)));

    private void EnterAskKuon() => Ask(KeyNo.QUESTION_);

    // a question line that stays up; the choices come when its text is out
    private void Ask(KeyNo key)
    {
        // If the line did not start, or no controller can report the end of its text, the choices
        // are offered straight away, since nothing else would bring them up and the step would
        // hang.
        if (Talk(key, null, autoEnd: false) && talkController != null) talkController.AddTextEndCallback(() => { if (!gone) OfferQuestions(); });
        else OfferQuestions();
    }

    private void OfferQuestions()
    {
        // The question answered last is dropped just before the next offer: picking entry 1 plays
        // QUESTIONVelmo_, then QUESTIONagain_, then leaves three choices. The closing entry
        // finishes the step instead of coming back here, so the list can't run empty. Repeating
        // the removal after a cancel changes nothing.
        if (choiceCommand != null) questionList.Remove(choiceCommand);
        var texts = questionList.ToArray();
        // Without a choice panel the closing answer is taken, so the tutorial moves on to Alarm.
        if (talkChoice == null) { OnQuestion(selectionQuestion[^1]); return; }
        talkChoice.Play(texts, texts, v => OnQuestion(v), false, false);
    }

    private void OnQuestion(string value)
    {
        if (gone) return;
        int i = Array.IndexOf(selectionQuestion, value);
        if (i < 0)
        {
            // a cancelled choice offers the same questions again once the panel has gone
            StartCoroutine(OfferAgain());
            return;
        }
        choiceCommand = value;
        if (i == selectionQuestion.Length - 1)
        {
            Talk(KeyNo.QUESTIONOK_, () => Finish(TutoState.Alarm));
            return;
        }
        var key = i switch { 0 => KeyNo.QUESTIONINFO_, 1 => KeyNo.QUESTIONVelmo_, _ => KeyNo.QUESTIONTALK_ };
        Talk(key, () => Ask(KeyNo.QUESTIONagain_));
    }

    private IEnumerator OfferAgain()
    {
        while (talkChoice is { IsOn: true }) yield return null;
        if (!gone) OfferQuestions();
    }

    private void AlarmBar()
    {
        tutorialBar?.AppearAlarmBar();
        Talk(KeyNo.ALARMSETBar_, () =>
        {
            tutorialBar?.DisappearAlarmBar();
            Finish(TutoState.ForKuon1);
        });
    }

    private void EnterHair()
    {
        // Both the choice and the end of the talk call OnHair; the first to arrive counts, so one
        // colour is handled and Closet is entered once.
        bool answered = false;
        void OnHair(int idx)
        {
            if (answered || gone) return;
            answered = true;
            var product = SaveSystem.Instance?.SaveData?.ProductData;
            // Index 1 gives 12010; other values, including the -1 passed when the talk ends
            // unanswered, give 12020.
            int key = idx == 1 ? HairBlack : HairWhite;
            // The step can be played again after a relaunch, so a key the save already holds is
            // not added twice.
            if (product != null && !product.HasItemUnlockKey(Kind.Clothes, key)) product.AddItemUnlockKey(Kind.Clothes, key);
            GoTutorialImmideate(TutoState.Closet);
        }
        // When the talk manager is missing, OnHair(-1) has already run inside Talk, so there is no
        // choice left to listen for.
        if (!Talk(KeyNo.HAIR_, () => { if (!answered) OnHair(-1); })) return;
        talkChoice?.AddCallback(OnHair);
    }

    /// <summary>
    /// OnHair enters this step straight from a callback, while the hair talk or the choice panel
    /// may still be up; CLOSET_ waits for both to go so as not to play over them.
    /// </summary>
    private IEnumerator EnterCloset()
    {
        while (talkManager is { IsTalk: true } || talkChoice is { IsOn: true }) yield return null;
        Talk(KeyNo.CLOSET_, () => Leave(ClosetScene));
    }

    private void EnterError()
    {
        tutorialUI?.OnChangeAllUIInEnable();
        Talk(KeyNo.UPDATEERROR_, () =>
        {
            soundBgm[0]?.Stop();
            Talk(KeyNo.UPDATEERRORBGM_, () =>
            {
                tutoEffect?.ErrorEffectPlay();
                tutorialCharacter?.ChangeAnimator();
                Talk(KeyNo.UPDATEERRORNoisePlay_, () =>
                {
                    tutoEffect?.ErrorEffectStop();
                    Talk(KeyNo.UPDATEERRORNoiseStop_, StagedRestart);
                });
            });
        });
    }

    // the loading overlay comes and goes once, as a restart would
    private void StagedRestart()
    {
        var load = LoadSystem.Instance;
        // With no loading system no end callback would come, so the step finishes directly.
        if (load == null) { Finish(TutoState.Restart); return; }
        load.AddLoadEndCallBack(() =>
        {
            soundBgm[0]?.Stop();
            tutorialCharacter?.ChangeAnimator();
            Finish(TutoState.Restart);
        }, 0);
        // The end callback is registered before this call, so it is in place by the time the
        // overlay ends.
        load.Execute(null);
    }

    private void EnterRestart()
    {
        soundBgm[1]?.Play();
        tutorialUI?.OnChangeAllUIEnable();
        Talk(KeyNo.REBOOT_, () => Finish(TutoState.Tap1));
    }

    private void EnterTap(KeyNo key, TutoState next)
    {
        // the count and the next step go out in one save: a kill between them can never count this reaction twice
        reactionManager?.AddReaction(false);
        GoTutorial(next);
        // While the line plays the next step is already stored, and stepRunning keeps taps out
        // until Finish frees it. A relaunch during FREETALK0_ therefore resumes at Tap2 and does
        // not repeat the line.
        Talk(key, () => Finish(next));
    }

    private void EnterExtension()
    {
        // A relaunch enters this step again, so the reaction is skipped once the relation manager
        // reports evolution. A missing manager counts as not evolved.
        if (relationManager is not { IsEvolution: true }) reactionManager?.AddReaction(true);
        if (HomeDirector.IsPlaying) HomeDirector.AddCallbackToLastDirection(ExtensionTalk);
        else ExtensionTalk();
    }

    private void ExtensionTalk()
    {
        // Talk checks gone when a line ends, not when it starts, so a late call from the director
        // has to be stopped here.
        if (gone) return;
        Talk(KeyNo.EXTENSION_, () =>
        {
            tutorialBar?.AppearExBar();
            // The step ends without Finish: the saved step stays Extention until the bar's button
            // is pressed. Clearing the flag lets a tap repeat the prompt and lets OnExtension pass
            // its check.
            stepRunning = false;
        });
    }

    private void EntryExtensionPrompt()
    {
        tutorialBar?.AppearExBar();
        Talk(KeyNo.EXTENSIONprompt_, null);
    }

    /// <summary>The extension bar's button: on to the home, one relation level up.</summary>
    public void OnExtension()
    {
        if (gone || extensionDone || SavedStep != TutoState.Extention || stepRunning) return;
        // Set before the line plays and not reset, so a second press during EXTENSIONexe_ can't
        // raise the level twice.
        extensionDone = true;
        soundBgm[1]?.Stop();
        Talk(KeyNo.EXTENSIONexe_, () =>
        {
            Leave(GameScene);
            GoTutorial(TutoState.Shop);
            SaveSystem.Instance?.SaveData?.CharacterData.LevelUp();
            SaveSystem.Instance?.Save();
        });
    }
}
