/*
 * Replays one chosen memory as a small state machine driven by both frames and talk callbacks.
 * Replay stores the row and loads the scene; OnLoad takes it, OnLoadEnd prepares title, walls,
 * talk and music, and Update runs the fades. ReminiscenceEnter starts the first talk, after which
 * AfterTalk picks the question round, the tap-by-tap story or the fade out. The staged error is a
 * separate chain of talks. Each way out ends in OnBack, whose leaving flag stops late talk
 * callbacks from moving the scene on.
 */
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Device;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Talk;
using Kuon.Tutorial;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Row = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceParam;
using Tag = Kuon.Data.Master.ReminiscenceInfo.Tag.categoryTag;

namespace Kuon.Album.Memories;

/// <summary>
/// The screen "Reminiscence": one remembered story replayed with Kuon as she was then, between a fade in and a
/// fade out, then back to the album's memories. Additional stories go on part by part at each tap; the voice
/// question round lets the user ask about five features; the first memory ends with the staged failing update.
/// </summary>
public sealed class ReminiscenceScene : SceneBase
{
    public const string SceneName = "Reminiscence";
    public const string AlbumSceneName = "Album";
    public const float WaitFadeInTimeSec = 1, FadeInTimeSec = 1.5f;
    public const float WaitFadeOutTimeSec = 1, FadeOutTimeSec = 1.5f;
    public const string StartDictionary = "set1", QuestionDictionary = "set3";
    public const int MinRelationLevel = 1, MaxRelationLevel = 11;
    public const int QuestionEntry = 2, ClosingEntry = 3;
    /// <summary>
    /// Entries of VoiceRecoStory2: answers start at 2 and follow the order of selectionQuestion, so
    /// the five take 2 to 6, just below the two asking entries 7 and 8.
    /// </summary>
    public const int AskEntry = 8, AskAgainEntry = 7, FirstAnswerEntry = 2;
    public const int ErrorEntry = 1, ErrorMusicEntry = 3, ErrorNoiseEntry = 4, ErrorEndEntry = 5;
    public const string NameTag = "<name>";

    /// <summary>
    /// Runs parallel to wordNum, and its index also selects the answer entry. Reordering or adding
    /// a question means changing all three together.
    /// </summary>
    public static readonly string[] selectionQuestion = ["アラーム", "カレンダー", "便利メモ", "カメラ", "クローゼット"];
    public static readonly int[] wordNum = [40, 41, 42, 43, 45];

    /// <summary>
    /// VoiceRecoEvent and End have no functions registered in Awake; the question round advances
    /// through talk and choice callbacks instead.
    /// </summary>
    public enum State { WaitLoadFade = 0, FadeIn = 1, Reminiscence = 2, AddStoryMain = 3, VoiceRecoEvent = 4, FadeOut = 5, End = 6 }

    /// <summary>Set by the album: makes the next album open on its memories tab.</summary>
    public static Action? ReturnReminiscence;

    // the row chosen in the memories list, taken by the scene when it loads
    private static Row? pending;

    public Text? titleText;
    public CharacterLoader? characterLoader;
    public TalkManager? talkManager;
    public TalkController? talkController;
    public TalkChoice? talkChoice;
    public Image? fadeEffectImage;
    public GameObject? backObject;
    public ISoundEffect? backSe;
    public TutoEffect? tutoEffect;
    public WallMark? wallMark;
    public GameObject? voiceRecoIcon;
    public float elapsedTimeSec;
    public Row? param;
    /// <summary>
    /// Set by OnTap and consumed by the next AddStoryMainUpdate.
    /// </summary>
    public bool isTap;
    public string choiceCommand = "";
    /// <summary>
    /// Index into selectionQuestion of the last recognised question, -1 until there is one.
    /// </summary>
    public int choiceCommandNum = -1;
    /// <summary>
    /// Questions still open, kept in step with questionNumList.
    /// </summary>
    public List<string> questionList = new();
    public List<int> questionNumList = new();

    private readonly Fsm<State> fsm = new();
    /// <summary>
    /// Set once by OnBack and never cleared in this instance.
    /// </summary>
    private bool leaving;

    public State CurrentState => fsm.State;
    public float FadeAlpha => fadeEffectImage is { GameObject.ActiveSelf: true } f ? f.Color.A : 0;

    /// <summary>Loads the replay of that memory.</summary>
    public static void Replay(Row row)
    {
        // Static because the scene that will read it does not exist until the load below has made
        // it.
        pending = row;
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, SceneName);
    }

    /// <summary>A name or any typed text shown exactly as typed, never read as markup.</summary>
    public static string Literal(string text) => "<noparse>" + text + "</noparse>";

    /// <summary>The text with the user's name put in for "&lt;name&gt;".</summary>
    public static string WithName(string text) =>
        text.Replace(NameTag, Literal(SaveSystem.Instance?.SaveData?.UserData.Name ?? ""), StringComparison.Ordinal);

    protected internal override void Awake()
    {
        base.Awake();
        fsm.Add(State.WaitLoadFade, new FsmFuncData(() => elapsedTimeSec = 0, WaitLoadFadeUpdate, null));
        fsm.Add(State.FadeIn, new FsmFuncData(() => elapsedTimeSec = 0, FadeInUpdate, null));
        fsm.Add(State.Reminiscence, new FsmFuncData(ReminiscenceEnter, null, null));
        fsm.Add(State.AddStoryMain, new FsmFuncData(AddStoryMainEnter, AddStoryMainUpdate, null));
        fsm.Add(State.FadeOut, new FsmFuncData(FadeOutEnter, FadeOutUpdate, null));
        fsm.NextState = State.WaitLoadFade;
    }

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        // A row already set on the component wins over the chosen one; pending is cleared either
        // way, so a later load cannot pick up an old choice.
        param ??= pending;
        pending = null;
        int level = 0, personality = 0;
        if (param != null)
        {
            // Brings the level into 1 to 11, so 0 becomes 1 and 14 becomes 11, with a notice in
            // the log. With no row at all, level and personality stay 0.
            level = Math.Clamp(param.relationLevel, MinRelationLevel, MaxRelationLevel);
            if (level != param.relationLevel) Debug.LogNotice($"The memory \"{param.title}\" names relation level {param.relationLevel}; {level} is used");
            int p = (int)param.personalID, last = (int)CharaInfo.Personality.PersonalId.Count - 1;
            personality = Math.Clamp(p, 0, last);
            if (personality != p) Debug.LogNotice($"The memory \"{param.title}\" names personality {p}; {personality} is used");
        }
        LoadSystem.Instance?.AddLoadJob(new LoadFuncData(null, () =>
        {
            characterLoader?.OnLoad(CharacterLoader.Mode.GameScene, level, personality);
            return true;
        }));
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        wallMark?.DisableWall();
        if (param != null && param.identifier == Ident.AddMemoryA)
        {
            wallMark?.EnableWall(-1);
            // The wall number is read from the tag's name: Anniversary3 would give 3, while plain
            // Anniversary leaves an empty text that does not parse and gives -1.
            string name = param.categoryTag.ToString().Replace("Anniversary", "", StringComparison.Ordinal);
            wallMark?.EnableWall(int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1);
        }
        voiceRecoIcon?.SetActive(param?.identifier == Ident.AddMemoryVoice);
        if (titleText != null) titleText.Value = param == null ? "" : WithName(param.title);
        // An empty file name becomes an empty list rather than a list holding an empty name.
        talkManager?.Init(param == null || param.fileName.Length == 0 ? [] : [param.fileName], false);
        var save = SaveSystem.Instance?.SaveData;
        if (save is { OptionData.BGMCheck: true }) SoundSystem.Instance?.PlayBgm(save.OptionData.BGMId, save.OptionData.BGMVolume);
        if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = true;
    }

    protected internal override void OnDestroy()
    {
        // the keywords go back to whoever listens next
        VoiceController.Instance?.EndInput(true);
    }

    protected internal override void Update()
    {
        // The key counts only while the back button is active and the raycast check accepts it.
        // The frame ends here, so the state machine does not run after leaving.
        if (InputSystem.GetEscapeDown() && backObject != null && backObject.ActiveInHierarchy && InputSystem.RaycastTarget(backObject))
        {
            backSe?.Play();
            OnBack();
            return;
        }
        fsm.Update();
    }

    public void OnTap() => isTap = true;

    public void OnBack()
    {
        // Set even on a repeated call, so a state change requested in between cannot replace End.
        fsm.NextState = State.End;
        if (leaving) return;
        // Comes before Stop, so that talk callbacks running from here on find the flag set and
        // return.
        leaving = true;
        talkManager?.Stop();
        VoiceController.Instance?.EndInput(true);
        // Must precede the load, since it tells the coming album to open on its memories tab.
        ReturnReminiscence?.Invoke();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, AlbumSceneName);
    }

    private void SetFade(float alpha)
    {
        if (fadeEffectImage == null) return;
        var c = fadeEffectImage.Color;
        // Clamping lets the fades pass values below 0 or above 1 and keep their arithmetic simple.
        fadeEffectImage.Color = new Color(c.R, c.G, c.B, Math.Clamp(alpha, 0, 1));
    }

    private void WaitLoadFadeUpdate()
    {
        SetFade(1);
        elapsedTimeSec += Time.DeltaTime;
        if (elapsedTimeSec >= WaitFadeInTimeSec) fsm.NextState = State.FadeIn;
    }

    private void FadeInUpdate()
    {
        elapsedTimeSec += Time.DeltaTime;
        // Falls from 1 to 0 over 1.5 seconds; at 0.75 seconds the alpha is 0.5.
        SetFade(1 - elapsedTimeSec / FadeInTimeSec);
        if (elapsedTimeSec >= FadeInTimeSec) fsm.NextState = State.Reminiscence;
    }

    private void ReminiscenceEnter()
    {
        fadeEffectImage?.GameObject.SetActive(false);
        if (param == null) { OnBack(); return; }
        if (param.identifier == Ident.AddMemoryVoice)
        {
            // Listening begins before the talk, with the start dictionary; OnBack and OnDestroy
            // end it.
            VoiceController.Instance?.StartInput(StartDictionary, null);
            Play(param.identifier, param.no, AfterTalk);
        }
        else if (param.identifier == Ident.Memory && param.no == ErrorEntry)
        {
            // This memory skips AfterTalk: entry 1 leads to ErrorMusic, and the chain goes on
            // through entries 3, 4 and 5.
            Play(Ident.Memory, ErrorEntry, ErrorMusic);
        }
        else Play(param.identifier, param.no, AfterTalk);
    }

    private void Play(Ident ident, int no, Action? then, bool autoEnd = true) => talkManager?.Play(ident, no, false, then, autoEnd, null);

    private int Entries(Ident ident, int no) => TalkManager.GetTalkCount(talkManager?.GetReaction(ident), no);

    /// <summary>
    /// Chooses what follows the opening talk. The question round and the tapped story are entered
    /// only if the loaded talk has entries for them; otherwise the replay fades out.
    /// </summary>
    private void AfterTalk()
    {
        if (leaving || param == null) return;
        if (param.identifier == Ident.AddMemoryVoice && param.no == QuestionEntry && Entries(Ident.AddMemoryVoice, QuestionEntry) > 0)
        {
            fsm.NextState = State.VoiceRecoEvent;
            StartQuestions();
        }
        else if (param.identifier == Ident.AddMemoryA && Entries(Ident.AddMemoryMainA, param.no) > 0) fsm.NextState = State.AddStoryMain;
        else fsm.NextState = State.FadeOut;
    }

    private void AddStoryMainEnter()
    {
        if (param == null) OnBack();
    }

    private void AddStoryMainUpdate()
    {
        bool tap = isTap;
        // Cleared on every update, used or not, so a tap made while a line is still being spoken
        // does not start the next part later.
        isTap = false;
        if (param == null || !tap || talkController == null || !talkController.IsInputEnable() || talkManager is { IsTalk: true }) return;
        VibrateSystem.Instance.Vibrate(VibrateSystem.Type.Short);
        int no = param.no;
        Play(Ident.AddMemoryMainA, no, () =>
        {
            // Every tap plays the same number again; the story is over once the talk manager
            // reports no further key for it, and until then the state waits for another tap.
            if (!leaving && talkManager?.HasNextKey(Ident.AddMemoryMainA, no) != true) fsm.NextState = State.FadeOut;
        });
    }

    private void FadeOutEnter()
    {
        if (DataBase.Instance != null) DataBase.Instance.IsInEvolutionEvent = false;
        elapsedTimeSec = 0;
        // Made transparent before it is shown, so the image cannot cover the screen for a frame.
        SetFade(0);
        fadeEffectImage?.GameObject.SetActive(true);
    }

    private void FadeOutUpdate()
    {
        elapsedTimeSec += Time.DeltaTime;
        // Negative during the first second, which SetFade clamps to 0, so the last picture stays
        // visible. At 1.75 seconds alpha is 0.5, and at 2.5 the scene leaves.
        SetFade((elapsedTimeSec - WaitFadeOutTimeSec) / FadeOutTimeSec);
        if (elapsedTimeSec >= WaitFadeOutTimeSec + FadeOutTimeSec) OnBack();
    }

    // ---- the question round

    private void StartQuestions()
    {
        // Copies, because QuestionChoice removes entries and the static arrays must stay whole for
        // the next replay.
        questionList = [.. selectionQuestion];
        questionNumList = [.. wordNum];
        // The talk is not ended automatically: the choice is offered when the text has finished,
        // through the callback below.
        Play(Ident.VoiceRecoStory2, AskEntry, null, autoEnd: false);
        talkController?.AddTextEndCallback(OfferQuestions);
    }

    private void OfferQuestions()
    {
        if (leaving || talkChoice == null) return;
        talkChoice.PlayVoice(QuestionDictionary, [.. questionList], [.. questionNumList], [.. questionList], QuestionKuon, false, false);
    }

    public void QuestionKuon(string command)
    {
        // Taken before the current question is removed, so a count of 1 means this is the last.
        // Five questions give four rounds of ReplayAskKuon, then EndAskKuon.
        bool last = questionList.Count < 2;
        int k = Array.IndexOf(selectionQuestion, command);
        if (k < 0)
        {
            // An unknown command plays no answer and leaves choiceCommandNum alone; the round goes
            // on once the current talk ends.
            talkController?.AddEndCallback(last ? EndAskKuon : ReplayAskKuon);
            return;
        }
        choiceCommand = command;
        choiceCommandNum = k;
        // For "カメラ" k is 3, so entry 5 is played.
        Play(Ident.VoiceRecoStory2, FirstAnswerEntry + k, last ? EndAskKuon : ReplayAskKuon);
    }

    private void ReplayAskKuon()
    {
        if (leaving) return;
        Play(Ident.VoiceRecoStory2, AskAgainEntry, null, autoEnd: false);
        talkController?.AddTextEndCallback(QuestionChoice);
    }

    private void QuestionChoice()
    {
        // After an unknown command the index is still -1 or that of a question already gone.
        // Removing a missing entry does nothing, so the same questions are offered again.
        if (choiceCommandNum >= 0)
        {
            questionList.Remove(selectionQuestion[choiceCommandNum]);
            questionNumList.Remove(wordNum[choiceCommandNum]);
        }
        OfferQuestions();
    }

    private void EndAskKuon()
    {
        if (leaving) return;
        // Returns from the question entries to the voice story's own closing entry, then fades
        // out.
        Play(Ident.AddMemoryVoice, ClosingEntry, () => { if (!leaving) fsm.NextState = State.FadeOut; });
    }

    // ---- the staged failing update of the first memory

    private void ErrorMusic()
    {
        if (leaving) return;
        // the music this scene started is the one playing
        SoundSystem.Instance?.StopBgm(0);
        // The music is already stopped when this entry starts, and its end brings on the noise.
        Play(Ident.Memory, ErrorMusicEntry, ErrorNoise);
    }

    private void ErrorNoise()
    {
        if (leaving) return;
        // The effect runs through the whole of entry 4; ErrorEnd stops it before the final entry
        // begins.
        tutoEffect?.ErrorEffectPlay();
        Play(Ident.Memory, ErrorNoiseEntry, ErrorEnd);
    }

    private void ErrorEnd()
    {
        if (leaving) return;
        tutoEffect?.ErrorEffectStop();
        Play(Ident.Memory, ErrorEndEntry, () => { if (!leaving) fsm.NextState = State.FadeOut; });
    }
}
