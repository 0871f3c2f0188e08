using System.Collections;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Localization;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;

namespace Kuon.Talk;

/// <summary>
/// The message window: opens, reveals its line with a typewriter while the mouth moves (flaps with the
/// text, or follows the voice), decides when the line is over (time, voice end, tap or timer), asks the
/// end statements whether the talk goes on, shows a following line in place, and closes.
/// </summary>
public sealed class TalkController : Component
{
    public delegate void TextEndCallBack();
    public delegate void EndCallBack();
    /// <summary>Shows the next line of the same talk; none closes the window.</summary>
    public delegate void NextCallback(Line? line);
    /// <summary>The end statements of a finished line: true when one of them took the talk over.</summary>
    public delegate bool NextChecker(Line line, NextCallback next);

    public enum WaitTouchStateEnum { SkipCharacter = 0, SkipMessage = 1, SkipMessageEnd = 2 }
    public enum Mode { Normal = 0, ForceText = 1, No = 2 }

    /// <summary>Seconds a fully revealed line that ends by itself stays before it may end.</summary>
    public const float WaitTime = 1.0f;
    /// <summary>Characters between two mouth flaps.</summary>
    public const int TalkWait = 3;
    /// <summary>Characters that never start a mouth flap.</summary>
    public static readonly IReadOnlySet<char> IgnoreChar = new HashSet<char> { '、', '。', '？', '！', '・', '…' };

    public const string TriggerOpen = "Open";
    public const string TriggerClose = "Close";
    public const string TagOn = "On";
    public const string StateClose = "Close";
    /// <summary>Longest wait for the closing animation before input is given back after a talk.</summary>
    public const float InputRestoreTimeout = 2f;

    public Text? text;
    public Escapement? escapement;
    public Animator? animator;
    public Image? inputOverlayImage;
    public GameObject? speakerIcon;
    public CharaLip? charaLip;
    public VoiceLipSync? voiceLipSync;

    private Line? letters;
    private float waitTime;
    private bool isAutoEnd;
    private AudioSource? voice;
    private bool isOpen;
    private Coroutine? pendingWait;
    private int lastCharCount;
    private bool lastFullShow;
    private readonly List<TextEndCallBack> textEndCallBack = new();
    private readonly List<EndCallBack> endCallBack = new();
    private NextChecker? nextCallBack;
    private WaitTouchStateEnum waitTouchState;
    private int currentCharaIdent;
    private int talkWait;
    private Mode lipSyncMode;
    private bool isWaitTouch;
    private bool prevInputEnabled;
    private bool inputOverlayNextStatus;
    private bool voiceLipUsed;

    public bool AutoClose { get; set; }
    public bool AutoCloseAndTouch { get; set; }
    /// <summary>Game time (seconds) at which a timed close is due.</summary>
    public double AutoCloseTimer { get; set; }

    public bool IsTalk => letters != null;
    public Line? Letters => letters;
    public bool LastFullShow => escapement?.IsFullShow ?? false;
    public WaitTouchStateEnum WaitTouchState { get => waitTouchState; set => waitTouchState = value; }
    public int CurrentCharaIdent { get => currentCharaIdent; set => currentCharaIdent = value; }
    public Image? InputOverlayImage => inputOverlayImage;
    public bool InputOverlayNextStatus { set => inputOverlayNextStatus = value; }
    public bool IsWaitTouch => isWaitTouch;
    public bool IsOpen => isOpen;
    public Mode LipSyncMode => lipSyncMode;
    /// <summary>Characters the mouth has seen revealed.</summary>
    internal int LastCharCount => lastCharCount;
    /// <summary>The voice is finished: there is none, or it is not playing.</summary>
    public bool AudioVoice => voice == null || !voice.IsPlaying;
    /// <summary>The mouth follows the text: no voice, a voice source without a clip, or forced.</summary>
    public bool IsTextLipSync => voice == null || voice.Clip == null || lipSyncMode == Mode.ForceText;

    public bool IsInputEnable() => inputOverlayImage == null || !inputOverlayImage.Enabled;

    public void Init(NextChecker? nextCB)
    {
        nextCallBack = nextCB;
        SetSpeakerIcon(false);
        if (voiceLipSync != null) voiceLipSync.CharaLip = charaLip;
    }

    public void SetSpeakerIcon(bool enable) => speakerIcon?.SetActive(enable);

    public void SetLipSyncMode(Mode mode) => lipSyncMode = mode;

    public void AddTextEndCallback(TextEndCallBack cb) => textEndCallBack.Add(cb);

    public void AddEndCallback(EndCallBack cb) => endCallBack.Add(cb);

    /// <summary>Shows a line that stays until someone closes the window.</summary>
    public void Show(Line? text, EndCallBack? cb, AudioSource? voice) => Show(text, cb, voice, false);

    /// <summary>Shows a line that ends by itself once its text is out and its voice has ended.</summary>
    public void ShowAutoEnd(Line? text, EndCallBack? cb, AudioSource? voice) => Show(text, cb, voice, true);

    private void Show(Line? line, EndCallBack? cb, AudioSource? source, bool autoEnd)
    {
        if (line == null) return;
        RunEndCallbacks();
        // a wait of the line before must not end this one
        StopPendingWait();
        if (cb != null) endCallBack.Add(cb);
        letters = line;
        isAutoEnd = autoEnd;
        voice = source;
        Begin();
    }

    private void Begin()
    {
        if (text == null) return;
        escapement?.Clear();
        isOpen = false;
        if (animator != null)
        {
            animator.ResetTrigger(TriggerClose);
            animator.SetTrigger(TriggerOpen);
            animator.Advance(0);
        }
        ShowLetter();
    }

    private void ShowLetter()
    {
        waitTime = 0;
        if (text == null || letters == null) return;
        var raw = letters.text ?? "";
        var localize = LocalizeSystem.Instance;
        bool userText = currentCharaIdent is (int)CharaInfo.Talk.Identifier.MemoRemind or (int)CharaInfo.Talk.Identifier.CalendarRemind;
        text.Value = localize == null ? raw : userText ? localize.ApplyTagExcludeBetweenBrackets(raw) : localize.ApplyTag(raw);
    }

    /// <summary>The continuation given to the end statements: the next line in place, or none to close.</summary>
    public void OnNext(Line? selif)
    {
        if (selif == null)
        {
            Close(false);
            return;
        }
        letters = selif;
        ShowLetter();
        escapement?.Begin();
        waitTouchState = WaitTouchStateEnum.SkipCharacter;
        lastCharCount = 0;
        lastFullShow = false;
    }

    /// <summary>A tap on the window: the first completes the text, the next ends the message.</summary>
    public void OnSkip()
    {
        if (letters == null) return;
        switch (waitTouchState)
        {
            case WaitTouchStateEnum.SkipCharacter:
                if (escapement == null || escapement.IsFullShow) waitTouchState = WaitTouchStateEnum.SkipMessageEnd;
                else if (escapement.Skip()) waitTouchState = WaitTouchStateEnum.SkipMessage;
                break;
            case WaitTouchStateEnum.SkipMessage:
                waitTouchState = WaitTouchStateEnum.SkipMessageEnd;
                break;
        }
    }

    /// <summary>Whether a tap has ended the message since the tap state was <paramref name="prevState"/>.</summary>
    public bool IsTouchScreenForMessageNext(WaitTouchStateEnum prevState)
    {
        bool result = prevState switch
        {
            WaitTouchStateEnum.SkipCharacter => waitTouchState is WaitTouchStateEnum.SkipMessage or WaitTouchStateEnum.SkipMessageEnd,
            WaitTouchStateEnum.SkipMessage => waitTouchState == WaitTouchStateEnum.SkipMessageEnd,
            _ => true,
        };
        isWaitTouch = !result;
        return result;
    }

    /// <summary>Manual reading unless the character is reacting to a tilt or shake.</summary>
    public bool IsTextManual()
    {
        var provider = charaLip?.GameObject.GetComponentInParent<CharacterStateProvider>();
        if (provider != null && provider.gyroState != CharacterStateProvider.GyroStateEnum.None) return false;
        return Options.TextManual;
    }

    protected internal override void Update()
    {
        voiceLipUsed = false;
        if (letters == null) return;
        MoveMouth();
        if (!isOpen)
        {
            if (animator == null || (!animator.IsInTransition(0) && animator.GetCurrentAnimatorStateInfo(0).Tag == TagOn))
            {
                lastFullShow = false;
                isOpen = true;
                escapement?.Begin();
                waitTouchState = WaitTouchStateEnum.SkipCharacter;
                lastCharCount = 0;
            }
            return;
        }
        if (escapement != null && !escapement.IsFullShow)
        {
            lastCharCount = (int)MathF.Ceiling(escapement.NowCharCount);
            lastFullShow = false;
            return;
        }
        if (!isAutoEnd)
        {
            RunTextEndCallbacks();
            return;
        }
        waitTime = Math.Min(waitTime + Time.DeltaTime, WaitTime);
        bool manual = IsTextManual();
        bool voiceOver = manual || waitTouchState == WaitTouchStateEnum.SkipMessageEnd || voice == null || !voice.IsPlaying;
        if (waitTime < WaitTime || lastFullShow || !voiceOver) return;
        lastFullShow = true;
        if (nextCallBack != null && nextCallBack(letters, OnNext)) return;
        if (!manual || AutoClose)
        {
            if (AutoCloseTimer <= Time.TimeSinceStartAsDouble) Close(false);
            else if (AutoCloseAndTouch)
            {
                BeginWaitTap();
                StartWait(WaitTimerOrTap());
            }
            else
            {
                StopPendingWait();
                StartWait(WaitTimer());
            }
        }
        else
        {
            BeginWaitTap();
            StartWait(WaitTap());
        }
    }

    // one flap at most per frame, whatever the number of characters revealed since the last
    private void MoveMouth()
    {
        if (lipSyncMode == Mode.No) return;
        if (!IsTextLipSync)
        {
            if (voiceLipSync != null)
            {
                voiceLipSync.Enabled = true;
                voiceLipUsed = true;
            }
            return;
        }
        if (escapement == null || text == null) return;
        int r = (int)MathF.Ceiling(escapement.NowCharCount);
        int c = r - lastCharCount;
        // each revealed character is counted once, also after the reveal has ended
        if (c != 0) lastCharCount = r;
        if (c <= 0 || r - 1 >= text.Value.Length) return;
        talkWait = Math.Max(talkWait - c, 0);
        if (talkWait > 0 || IgnoreChar.Contains(text.Value[r - 1])) return;
        charaLip?.Talk(CharaLip.OpenType.Text, RandomGen.Range(0.5f, 1f));
        talkWait = TalkWait;
    }

    protected internal override void LateUpdate()
    {
        if (!voiceLipUsed && voiceLipSync != null && voiceLipSync.Enabled) voiceLipSync.Enabled = false;
    }

    private void BeginWaitTap()
    {
        StopPendingWait();
        prevInputEnabled = inputOverlayImage?.Enabled ?? false;
        if (inputOverlayImage != null) inputOverlayImage.Enabled = true;
        isWaitTouch = true;
    }

    private void EndWaitTap()
    {
        if (inputOverlayImage != null) inputOverlayImage.Enabled = prevInputEnabled;
    }

    private IEnumerator WaitTap()
    {
        while (waitTouchState != WaitTouchStateEnum.SkipMessageEnd) yield return null;
        pendingWait = null;
        EndWaitTap();
        Close(false);
    }

    private IEnumerator WaitTimerOrTap()
    {
        while (AutoCloseTimer > Time.TimeSinceStartAsDouble && waitTouchState != WaitTouchStateEnum.SkipMessageEnd) yield return null;
        pendingWait = null;
        EndWaitTap();
        Close(false);
    }

    private IEnumerator WaitTimer()
    {
        while (AutoCloseTimer > Time.TimeSinceStartAsDouble) yield return null;
        pendingWait = null;
        Close(false);
    }

    /// <summary>
    /// Starts a wait for the line's end. A wait already satisfied (the tap came while the text was still showing)
    /// ends within its first step, closing the line; it must not then be kept as pending, or the overlay it
    /// would restore stays over the screen.
    /// </summary>
    private void StartWait(System.Collections.IEnumerator routine)
    {
        var co = StartCoroutine(routine);
        if (!co.IsDone) pendingWait = co;
    }

    private void StopPendingWait()
    {
        if (pendingWait == null) return;
        StopCoroutine(pendingWait);
        pendingWait = null;
        EndWaitTap();
    }

    public void Close(bool isReset)
    {
        if (IsTextLipSync && lipSyncMode != Mode.No) charaLip?.Talk(CharaLip.OpenType.Text, 0);
        StopPendingWait();
        letters = null;
        if (animator != null)
        {
            animator.ResetTrigger(TriggerOpen);
            animator.SetTrigger(TriggerClose);
            animator.Advance(0);
        }
        RunEndCallbacks();
        waitTouchState = WaitTouchStateEnum.SkipCharacter;
        if (!isReset) SoundSystem.Instance?.SetVolume(SoundSystem.Division.BGM, Options.BGMVolume);
        isWaitTouch = false;
        AutoClose = false;
        AutoCloseAndTouch = false;
        AutoCloseTimer = 0;
    }

    /// <summary>
    /// Started when a talk has ended: once the closing animation is over (at most 2 s), gives the
    /// overlay the state asked for after the talk, unless a new wait or line has begun meanwhile.
    /// </summary>
    public IEnumerator DisableInputEnumerator()
    {
        double start = Time.TimeSinceStartAsDouble;
        while (Time.TimeSinceStartAsDouble - start <= InputRestoreTimeout && animator != null &&
               animator.GetCurrentAnimatorStateInfo(0).Name == StateClose)
            yield return null;
        if (pendingWait != null || letters != null) yield break;
        if (inputOverlayImage != null) inputOverlayImage.Enabled = inputOverlayNextStatus;
        inputOverlayNextStatus = false;
        IdlingVoice.LastTapTime = 0;
    }

    private void RunEndCallbacks()
    {
        if (endCallBack.Count == 0) return;
        var list = endCallBack.ToArray();
        endCallBack.Clear();
        foreach (var cb in list) cb();
    }

    private void RunTextEndCallbacks()
    {
        if (textEndCallBack.Count == 0) return;
        var list = textEndCallBack.ToArray();
        textEndCallBack.Clear();
        foreach (var cb in list) cb();
    }

    private static OptionData Options => SaveSystem.Instance?.SaveData?.OptionData ?? new OptionData();
}
