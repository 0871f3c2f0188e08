/*
 * Turns requests for a keyword dictionary into a running spotting service and its hits into
 * callback calls. Requests only set dicName and the callback, cap the music and start the
 * microphone; the state machine, stepped by Update, then goes Idle, Permission, Start, Exec, End
 * and back to Idle. It compares dicName, which is wanted, with loadDicName, which is running, so
 * changing or clearing dicName is enough to switch or stop listening. Failures on the way clear
 * dicName as well, which drops the request instead of retrying it. The active flag gates new
 * requests; have decides whether the object shows.
 */
using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;
using Kuon.Frame.Voice;

namespace Kuon.Talk;

/// <summary>
/// The front of spoken keywords: one caller at a time listens on a keyword dictionary with a callback.
/// A caller that takes the microphone over for a while saves the current dictionary and callback and
/// restores them afterwards. The state machine asks for the microphone once, loads the dictionary, runs
/// the spotting service every frame and hands each hit on as a keyword number. While a dictionary is
/// requested the music is capped so the microphone hears the user.
/// </summary>
public sealed partial class VoiceController : SingletonMono<VoiceController>, Kuon.Home.IHomeVoice
{
    /// <summary>A heard keyword number; true when the callback took it.</summary>
    public delegate bool Callback(int word);

    public enum VoiceState { Idle = 0, Permission = 1, Start = 2, Exec = 3, End = 4 }

    /// <summary>
    /// Numbers a callback receives, computed in ExecUpdate from WordStartNo: those below 20 come
    /// from set1, the twenties from set2 and those from 40 up from set3, so they must stay in step
    /// with BuildDictionaries.
    /// </summary>
    public const int NeeKuon = 0, Ohayou = 1, Oyasumi = 2, Sukidayo = 3, Tadaima = 6, Ittekimasu = 7, Ittekurune = 8;
    public const int OnegaiKuon = 10, ShigotoyoKuon = 11, Yoroshiku = 12;
    public const int Nandemonaiyo = 22, Ohayou2 = 24, Mousukoshi = 25, Ohanashisutai = 26, Okiru = 27;
    public const int Alarm = 40, Calender = 41, Memo = 42, Camera = 43, Closet = 45, Asunotenki = 51, Ashitanotenki = 52;

    public const string MicPermissionFailTitle = "マイクへのアクセスが\n許可されていません";
    public const string MicPermissionFail = "音声認識をするために\nマイクへのアクセスが必要です。\n端末の設定から「Velmo」のアプリが\n端末のマイクへアクセスすることを\n許可してください。";

    /// <summary>The dictionaries' folder in the streaming assets.</summary>
    public const string DictionaryFolder = "VoiceTrigger";

    /// <summary>Saved listening contexts kept at most; a caller that saves and never restores drops the oldest.</summary>
    public const int MaxSavedContexts = 32;

    public VoiceIcon? voiceIcon;
    /// <summary>
    /// Records that the permission question was answered, whichever way, so one controller puts it
    /// once.
    /// </summary>
    private bool isCheckedPermission;
    private readonly Dictionary<string, VoiceDicFunc> voicefuncDic = BuildDictionaries();
    private readonly Fsm<VoiceState> fsm = new();
    private string? dicName;
    private string? loadDicName;
    private int voiceHit;
    /// <summary>
    /// Parallel to voiceCallbacks: one index is one saved context, so both lists must grow and
    /// shrink together. A null name is a valid entry, saved when nothing was being listened for.
    /// </summary>
    private readonly List<string?> voiceDicNums = new();
    private readonly List<Callback?> voiceCallbacks = new();
    private bool useVoice = true, active = true, have = true;
    private bool showicon;
    private Task<byte[]>? loading;
    /// <summary>
    /// The name the read was begun for, kept apart because dicName may change before the read
    /// completes.
    /// </summary>
    private string loadingName = "";
    private Coroutine? asking;
    /// <summary>
    /// Static, so a message stays once per file across controllers; emptied when the engine shuts
    /// down.
    /// </summary>
    private static readonly HashSet<string> saidUnreadable = new(StringComparer.Ordinal);

    static VoiceController() => EngineHooks.OnShutdown(() => saidUnreadable.Clear());

    public Callback? VoiceCallback { get; private set; }
    public bool CanVoice => active && useVoice;
    public bool UseVoice { set => useVoice = value; }
    public bool IsActive => active;
    /// <summary>False when the microphone mark is hidden altogether.</summary>
    public bool Have => have;
    public bool IsExec => fsm.State == VoiceState.Exec;
    public VoiceState State => fsm.State;
    /// <summary>The dictionary requested, or none.</summary>
    public string? DicName => dicName;
    /// <summary>The dictionary spotting was last started with.</summary>
    public string? LoadDicName => loadDicName;
    /// <summary>The number of saved listening contexts.</summary>
    public int StackCount => voiceDicNums.Count;
    public IReadOnlyDictionary<string, VoiceDicFunc> Dictionaries => voicefuncDic;

    private static VoiceTriggerSystem Trigger => VoiceTriggerSystem.Instance;

    /// <summary>The keyword dictionaries by name, with the strictness each keyword is listened for at.</summary>
    internal static Dictionary<string, VoiceDicFunc> BuildDictionaries()
    {
        // Gives the entries a common silDiscount of −1, so the tables below need just id and
        // threshold.
        static VoiceDicFunc.Param[] P(params (short id, short t)[] e) => e.Select(x => new VoiceDicFunc.Param(x.id, x.t, -1)).ToArray();
        return new Dictionary<string, VoiceDicFunc>(StringComparer.Ordinal)
        {
            ["set1"] = new("jaJP_V100_NT_TOV001.vtdic", 0, P((-1, 520), (2, 570), (3, 610), (7, 550), (10, 490), (13, 570), (14, 580), (15, 490), (17, 670), (18, 570))),
            ["set2"] = new("jaJP_V100_NT_TOV002.vtdic", 20, P((-1, 520), (0, 620), (2, 590), (3, 590), (4, 500), (5, 600), (6, 590), (8, 600), (9, 620), (10, 590))),
            ["set3"] = new("jaJP_V100_NT_TOV003.vtdic", 40, P((-1, 590), (3, 500), (8, 630))),
        };
    }

    protected internal override void Awake()
    {
        base.Awake();
        // A second controller gets no states; Update, pause and destroy check IsInstance too, so
        // it leaves the shared service alone.
        if (!IsInstance) return;
        fsm.Add(VoiceState.Idle, new FsmFuncData(null, IdleUpdate, null));
        fsm.Add(VoiceState.Permission, new FsmFuncData(PermissionEnter, null, null));
        fsm.Add(VoiceState.Start, new FsmFuncData(StartEnter, StartUpdate, null));
        fsm.Add(VoiceState.Exec, new FsmFuncData(null, ExecUpdate, null));
        fsm.Add(VoiceState.End, new FsmFuncData(EndEnter, null, null));
    }

    // ---- requests

    void Kuon.Home.IHomeVoice.StartInput(string dicName, Func<int, bool> callback) => StartInput(dicName, w => callback(w));

    /// <summary>
    /// Takes effect through later Update calls. If the same dictionary is already running, just the
    /// callback changes; for another one, ExecUpdate notices the difference and the machine goes
    /// round through End and Idle to load it.
    /// </summary>
    public void StartInput(string dicname, Callback? callback)
    {
        // A request made while disabled is dropped, not queued for SetEnable.
        if (!active) return;
        dicName = dicname;
        VoiceCallback = callback;
        SetMusicCap(true);
        Trigger.StartMicrophone();
    }

    /// <summary>
    /// The music cap is not lifted here but by IdleUpdate, once the machine is back in Idle. Saved
    /// contexts survive when clearstack is false, so a later PopParam can still restore them.
    /// </summary>
    public void EndInput(bool clearstack)
    {
        if (clearstack)
        {
            voiceDicNums.Clear();
            voiceCallbacks.Clear();
        }
        Trigger.EndMicrophone();
        // VoiceCallback keeps its value; OnHit ignores it while dicName is null.
        dicName = null;
    }

    public void PushParam()
    {
        if (!active) return;
        if (voiceDicNums.Count == MaxSavedContexts)
        {
            voiceDicNums.RemoveAt(0);
            voiceCallbacks.RemoveAt(0);
        }
        voiceDicNums.Add(dicName);
        voiceCallbacks.Add(VoiceCallback);
    }

    /// <summary>
    /// Restores the newest saved context, last in first out. With nothing saved it ends listening
    /// altogether.
    /// </summary>
    public void PopParam()
    {
        if (!active) return;
        if (voiceDicNums.Count == 0)
        {
            EndInput(true);
            return;
        }
        dicName = voiceDicNums[^1];
        VoiceCallback = voiceCallbacks[^1];
        voiceDicNums.RemoveAt(voiceDicNums.Count - 1);
        voiceCallbacks.RemoveAt(voiceCallbacks.Count - 1);
        // The saved context was silent, so there is nothing to cap the music or open the
        // microphone for.
        if (dicName == null) return;
        SetMusicCap(true);
        Trigger.StartMicrophone();
    }

    public void SetEnable()
    {
        active = true;
        have = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        // The button only responds while the main scene is the game scene, even though voice input
        // itself is enabled everywhere.
        if (voiceIcon?.button is { } b) b.Interactable = SceneSystem.Instance?.MainName == Home.GameScene.SceneName;
    }

    /// <summary>
    /// Leaves a running request alone: dicName stays, so spotting goes on until EndInput. With
    /// TrueOff the next Update also hides the object.
    /// </summary>
    public void SetDisable(bool TrueOff)
    {
        active = false;
        have = !TrueOff;
        if (voiceIcon?.button is { } b) b.Interactable = false;
    }

    /// <summary>Moves the icon in (halves its position) when shown and back out when hidden.</summary>
    public void ShowIcon(bool show)
    {
        // Without this check repeated calls would compound the scaling. From (-24, -140), showing
        // gives (-12, -70), and hiding doubles it back to (-24, -140).
        if (show == showicon) return;
        showicon = show;
        if (voiceIcon?.RectTransform is { } rt) rt.AnchoredPosition *= show ? 0.5f : 2f;
    }

    /// <summary>A keyword heard on the dictionary in use: the callback's answer, which flashes the icon when true.</summary>
    public bool OnHit(int word)
    {
        if (dicName == null || VoiceCallback == null || !VoiceCallback(word)) return false;
        voiceIcon?.SetHitColor();
        return true;
    }

    public static void OnMicPermissionDenied() => PopupMessageSystem.Instance.PopupMessage(MicPermissionFailTitle, MicPermissionFail);

    // ---- every frame

    protected internal override void Update()
    {
        if (!IsInstance) return;
        fsm.Update();
        // This is the icon's own SetActive, which changes its colours and stroke; the next line is
        // what hides the object.
        voiceIcon?.SetActive(active);
        if (GameObject.ActiveSelf != have) GameObject.SetActive(have);
    }

    private void IdleUpdate()
    {
        // Lifting the cap here, not when a request ends, keeps the music low until the service has
        // been stopped in End.
        if (dicName == null) SetMusicCap(false);
        else fsm.NextState = VoiceState.Permission;
    }

    private void PermissionEnter()
    {
        if (isCheckedPermission)
        {
            fsm.NextState = VoiceState.Start;
            return;
        }
        // The state has no update step; the coroutine moves the machine on when the user has
        // answered. The check on asking keeps a second question from being started meanwhile.
        if (asking == null) asking = StartCoroutine(AskPermission());
    }

    private IEnumerator<object?> AskPermission()
    {
        var checker = PermissionCheckSystem.Instance;
        var request = checker.RequestPermission(PermissionType.Mic);
        while (request.MoveNext()) yield return request.Current;
        isCheckedPermission = true;
        asking = null;
        if (checker.GetPermissionState(PermissionType.Mic) != PermissionState.Granted)
        {
            OnMicPermissionDenied();
            dicName = null;
            fsm.NextState = VoiceState.Idle;
        }
        else fsm.NextState = VoiceState.Start;
    }

    private void StartEnter()
    {
        loading = null;
        // dicName can be null here when EndInput was called while the permission question was
        // open; that case returns to Idle without a warning.
        if (dicName == null || !voicefuncDic.TryGetValue(dicName, out var dic))
        {
            if (dicName != null) Debug.LogWarning("[Voice] no keyword dictionary named " + dicName);
            dicName = null;
            fsm.NextState = VoiceState.Idle;
            return;
        }
        loadingName = dicName;
        string path = Path.Combine(Assets.StreamingAssetsPath, DictionaryFolder, dic.DicName);
        // An exception thrown by the call itself is turned into a failed task, so StartUpdate
        // handles it in the same place as a read that fails later.
        try { loading = File.ReadAllBytesAsync(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            loading = Task.FromException<byte[]>(e);
        }
    }

    private void StartUpdate()
    {
        if (loading == null || !loading.IsCompleted) return;
        var task = loading;
        loading = null;
        // Looked up by loadingName, not dicName. If the request changed during the read, this
        // dictionary still starts, and ExecUpdate then sees the mismatch and ends it.
        var dic = voicefuncDic[loadingName];
        loadDicName = loadingName;
        // Result is touched only on success, since reading it from a failed task would throw.
        byte[]? bytes = task.IsCompletedSuccessfully ? task.Result : null;
        if (bytes == null)
        {
            // a broken install: said once per file, the request dropped
            if (saidUnreadable.Add(dic.DicName))
                Console.Error.WriteLine($"Kuon: the keyword dictionary {dic.DicName} cannot be read: {task.Exception?.InnerException?.Message}");
            dicName = null;
            fsm.NextState = VoiceState.Idle;
            return;
        }
        // Without save data the middle value 0.5 is used for the user's recognition setting, which
        // shifts the thresholds below.
        float option = SaveSystem.Instance?.SaveData?.OptionData.VoiceRecoParam ?? 0.5f;
        int n = dic.paramss.Count;
        var ids = new short[n];
        var thresholds = new short[n];
        var discounts = new short[n];
        for (int i = 0; i < n; i++)
        {
            ids[i] = dic.paramss[i].keywordID;
            thresholds[i] = VoiceTriggerSystem.AdjustThreshold(dic.paramss[i].aThreshold, option);
            discounts[i] = dic.paramss[i].silDiscount;
        }
        if (Trigger.StartVoiceTrigger(bytes, ids, thresholds, discounts, -1)) fsm.NextState = VoiceState.Exec;
        else
        {
            dicName = null;
            fsm.NextState = VoiceState.Idle;
        }
    }

    private void ExecUpdate()
    {
        var vt = Trigger;
        // A failed Process clears the request, which makes the comparison below lead to End, the
        // same way out as EndInput.
        if (vt.IsExec() && !vt.Process()) dicName = null;
        if (dicName != loadDicName)
        {
            fsm.NextState = VoiceState.End;
            return;
        }
        if (vt.IsInput) voiceIcon?.SetVolumeColor();
        voiceHit = vt.GetHit();
        if (voiceHit <= 0) return;
        vt.Clear();
        // Hits count from 1, hence the −1: hit 3 on set2 gives 3 + 20 − 1 = 22, Nandemonaiyo.
        // loadDicName is not null here, because StartUpdate sets it before Exec is entered.
        int word = voiceHit + voicefuncDic[loadDicName!].WordStartNo - 1;
        OnHit(word);
    }

    private void EndEnter()
    {
        Trigger.EndVoiceTrigger();
        // Idle picks up a waiting request by itself, so switching dictionaries needs no path of
        // its own.
        fsm.NextState = VoiceState.Idle;
    }

    // ---- app and lifetime

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!IsInstance) return;
        if (paused) Trigger.Pause();
        else Trigger.Resume();
    }

    protected internal override void OnDestroy()
    {
        if (IsInstance)
        {
            EndInput(true);
            Trigger.EndVoiceTrigger();
            // No further Update will reach IdleUpdate to lift the cap, so it is done here.
            SetMusicCap(false);
        }
        base.OnDestroy();
    }

    private static void SetMusicCap(bool on)
    {
        if (SoundSystem.Instance is { } sound) sound.RecognitionVolumeEnabled = on;
    }

    /// <summary>The microphone icon in a screen's top right corner with the service on it.</summary>
    public static VoiceController AddTo(Transform parent)
    {
        var go = GameObject.CreateUI("VoiceController", parent);
        var rt = go.RectTransform!;
        rt.Stretch();
        var icon = VoiceIcon.Build(go.Transform);
        return go.AddComponent<VoiceController>(c => c.voiceIcon = icon);
    }
}
