/*
 * Begin creates one state object per State, wires the input delegates to their handlers and queues
 * the loader's jobs. When loading ends, InitClothes indexes the clothes table and hands the
 * loader's parts to the shared ClothesParts, while OnLoadEnd binds the model and shows the
 * character. From then on Update advances the state machine and any pending clothes change each
 * frame. The home switches states through OnChangeState, and ChangeClothes and ChangeClothes_Diff
 * only start loads that later frames finish.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Screen;
using Kuon.Frame.Services;
using Kuon.Frame.Util;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Home;

/// <summary>
/// The home's character: its state machine driven by the home state, the relays of input, tilt and voice events
/// to the state that handles them, the worn clothes (one slot per inner type) and clothes changes at run time.
/// </summary>
public sealed class Character : Component
{
    public enum State { Normal = 0, Sleep = 1, Alarm = 2, Awake = 3, FashionShow = 4, Okigae = 5, Num = 6 }
    public delegate void TapCallBack(bool isTapDown);
    public delegate void ApplicationPause(bool pause);

    /// <summary>
    /// Indexed by the home state's number, so the order of the entries matters. Num has no entry,
    /// which makes 6 out of range in OnChangeState.
    /// </summary>
    public static readonly State[] SceneStateToState = [State.Normal, State.Sleep, State.Alarm, State.Awake, State.FashionShow, State.Okigae];

    public Transform? modelParent;
    public Transform? rootTransform;
    public CharaLookAt? lookAt;
    public CharacterStateProvider? stateData;
    public CharacterLoader? loader;
    public GameObject? inputObj;
    private readonly Fsm<State> fsm = new();
    public TapCallBack? handLTap, handRTap;
    public Action? onTapToAwake, onFlickToAwake;
    public ApplicationPause? applicationPause;
    public Action<float>? onUpdatedTiltRatio;
    public Action? onTiltedLeft, onTiltedRight, onInverted, onShakeStart, onShakeEnd, onDetectedVoice, onDetectedNoise, onStartupConcierge;
    public CharaTouchObj[] touchObjs = [];
    /// <summary>Raised in the Normal state each time the concierge menu is shown.</summary>
    public event Action? ConciergeStarted;
    /// <summary>The home's talk engine: it takes the talk files of the saved level at the load end.</summary>
    public Kuon.Talk.TalkManager? talkManager;
    private readonly ClothesParts parts = new();
    private ClothesInfo? clothesInfo;
    /// <summary>
    /// Rows by clothes id. It is empty until InitClothes has run, and until then GetCloth finds
    /// nothing.
    /// </summary>
    private readonly Dictionary<int, ClothesInfo.TableParam> clothes = new();
    private CharaStateNormal? normal;
    private CharaStateFashionShow? fashionShow;
    private CharaStateOkigae? okigae;
    private bool begun;

    public State NowState => fsm.State;
    public State NextState => fsm.NextState;
    public bool IsStateNormal => fsm.State == State.Normal;
    /// <summary>
    /// False as soon as another state is requested, even while Normal is still the current one.
    /// </summary>
    public bool IsTap => fsm.State == State.Normal && fsm.NextState == State.Normal;
    public CharaStateNormal? CharaStateNormal => normal;
    public CharaStateFashionShow? CharaStateFashionShow => fashionShow;
    public CharaStateOkigae? CharaStateOkigae => okigae;
    public IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> ModelDic => parts.ModelDic;
    public ModelLinker? Linker => loader?.linker;
    /// <summary>
    /// Tells only that no clothes change is pending, so it is also true before the first load.
    /// IsLoadedAndShown answers whether the character is ready.
    /// </summary>
    public bool IsLoadEnd => !parts.IsLoading;
    public bool IsLoadedAndShown { get; private set; }

    /// <summary>Builds the states and starts the loader; the scene set-up has set the references first.</summary>
    public void Begin()
    {
        // A call without its references leaves begun false, so a later call can still do the
        // set-up.
        if (begun || stateData == null || loader == null) return;
        begun = true;
        fsm.NextState = State.Normal;
        normal = new CharaStateNormal(stateData);
        normal.Initialize(rootTransform, inputObj);
        var alarm = new CharaStateAlarm(stateData);
        var sleep = new CharaStateSleep(stateData);
        fsm.Add(State.Normal, normal);
        fsm.Add(State.Alarm, alarm);
        fsm.Add(State.Sleep, sleep);
        var awake = new CharaStateAwake(stateData);
        fsm.Add(State.Awake, awake);
        fsm.Add(State.FashionShow, fashionShow = new CharaStateFashionShow(stateData));
        fsm.Add(State.Okigae, okigae = new CharaStateOkigae(stateData));
        onUpdatedTiltRatio = normal.OnUpdatedTiltRatio;
        onTiltedLeft = normal.OnTiltedLeft;
        onTiltedRight = normal.OnTiltedRight;
        onInverted = normal.OnInverted;
        onShakeStart = normal.OnShakeStart;
        onShakeEnd = normal.OnShakeEnd;
        onDetectedVoice = normal.OnDetectedVoice;
        onDetectedNoise = normal.OnDetectedNoise;
        onStartupConcierge = normal.OnStartupConcierge;
        handLTap = awake.OnHandLTap;
        handRTap = awake.OnHandRTap;
        onTapToAwake = sleep.OntapToAwake;
        onFlickToAwake = sleep.OnFlickToAwake;
        // Added with += because two states listen. Both hear a pause whatever the current state
        // is, since OnApplicationPause is not limited to Normal as the tilt, shake and voice
        // relays are.
        applicationPause += alarm.OnApplicationPause;
        applicationPause += sleep.OnApplicationPause;
        stateData.character = this;
        GameObject.SetActive(false);
        var save = RecordServices.CurrentSaveData();
        // This only queues the table job; the table job queues the model job, and that one the
        // animator job.
        loader.OnLoad(CharacterLoader.Mode.GameScene);
        LoadSystem.Instance?.AddLoadEndCallBack(InitClothes, -1);
        LoadSystem.Instance?.AddLoadEndCallBack(OnLoadEnd, -1);
        // Without save data the personality counts as 0, which gets the common high-touch sound;
        // only 6, 7 and 8 have their own.
        int personality = save?.CharacterData.Personality ?? 0;
        stateData.highTouchSe = personality switch
        {
            6 => SoundInfo.SeTag.Tag.HighTouchServantEX,
            7 => SoundInfo.SeTag.Tag.HighTouchYandereEX,
            8 => SoundInfo.SeTag.Tag.HighTouchBokutotuEX,
            _ => SoundInfo.SeTag.Tag.HighTouch,
        };
    }

    private void InitClothes()
    {
        if (loader?.clothes is not { } table) return;
        clothesInfo = table;
        // Of two rows with the same id the first wins, as in CharacterLoader.FindRow. The rows
        // must be in before TakeOver, which looks each worn id up through GetCloth and skips those
        // it cannot find.
        foreach (var row in table.TableSheet.Param) clothes.TryAdd(row.id, row);
        parts.modelParent = modelParent;
        parts.TakeOver(loader, GetCloth);
    }

    private void OnLoadEnd()
    {
        // without her model she stays hidden: the loader has said why, and its dialog ends the app
        if (loader is { FailedModel: not null }) return;
        stateData?.Init(loader?.linker);
        talkManager?.Init(-1, true);
        lookAt?.Init(loader?.model);
        foreach (var t in touchObjs) t.Init(loader?.model);
        stateData?.modelRaycaster?.Refresh();
        GameObject.SetActive(true);
        IsLoadedAndShown = true;
    }

    public void OnEvolution()
    {
        // Only the animator is loaded again, for the saved personality (-1); the model and worn
        // parts stay. OnLoadEnd is queued once more to set up the talk files, look-at and touch
        // areas again.
        loader?.LoadAnimation(-1);
        LoadSystem.Instance?.AddLoadEndCallBack(OnLoadEnd, -1);
        LoadSystem.Instance?.Execute(null);
    }

    public void OnChangeState(int state)
    {
        if (state < 0 || state >= SceneStateToState.Length) return;
        var next = SceneStateToState[state];
        // Ends a running shake directly, because the OnShakeEnd relay drops the event once the
        // state is no longer Normal.
        if (next != State.Normal && fsm.State == State.Normal) normal?.OnShakeEnd();
        fsm.NextState = next;
        // Run here rather than left to the next frame, so that IsTap below reads the state after
        // the change.
        fsm.Update();
        if (lookAt != null) lookAt.EnableLookAt = IsTap;
    }

    public void OnHandLTap(bool down) => handLTap?.Invoke(down);
    public void OnHandRTap(bool down) => handRTap?.Invoke(down);
    public void OnTapToAwake() => onTapToAwake?.Invoke();
    public void OnFlickToAwake() => onFlickToAwake?.Invoke();
    public void OnUpdatedTiltRatio(float ratio) { if (IsStateNormal) onUpdatedTiltRatio?.Invoke(ratio); }
    public void OnTiltedLeft() { if (IsStateNormal) onTiltedLeft?.Invoke(); }
    public void OnTiltedRight() { if (IsStateNormal) onTiltedRight?.Invoke(); }
    public void OnInverted() { if (IsStateNormal) onInverted?.Invoke(); }
    public void OnShakeStart() { if (IsStateNormal) onShakeStart?.Invoke(); }
    public void OnShakeEnd() { if (IsStateNormal) onShakeEnd?.Invoke(); }
    public void OnDetectedVoive() { if (IsStateNormal) onDetectedVoice?.Invoke(); }
    public void OnDetectedNoise() { if (IsStateNormal) onDetectedNoise?.Invoke(); }
    public void OnStartupConcierge()
    {
        if (!IsStateNormal) return;
        onStartupConcierge?.Invoke();
        ConciergeStarted?.Invoke();
    }
    protected internal override void OnApplicationPause(bool pause) => applicationPause?.Invoke(pause);

    protected internal override void Update()
    {
        if (!begun || !IsLoadedAndShown) return;
        fsm.Update();
        LoadParts();
    }

    /// <summary>The table row of a clothes id; none when the table has no such row.</summary>
    public ClothesInfo.TableParam? GetCloth(int clothId) => clothes.GetValueOrDefault(clothId);

    public void ChangeClothes(int[] clothIds, Action? onEnd = null, Func<bool>? waitFunc = null)
    {
        // Everything comes off at once, so the slots stay empty until the new parts have loaded.
        parts.Clear();
        StartLoads(clothIds.Where(Known), onEnd, waitFunc);
    }

    public void ChangeClothes_Diff(int[] clothIds, Action? onEnd = null, Func<bool>? waitFunc = null)
    {
        // Wanted id per slot: of two ids for one slot the later wins, and ids without a row are
        // dropped silently.
        var want = new Dictionary<InnerType, int>();
        foreach (var id in clothIds) if (GetCloth(id) is { } row) want[row.innerType] = id;
        var load = new List<int>();
        // Compares slot by slot. With 10 and 20 worn in two slots and 10 and 21 wanted, 10 is left
        // alone, the part of 20 is deleted and only 21 is loaded.
        foreach (var inner in clothesInfo?.InnerTypesSheet.Param ?? [])
        {
            var type = inner.InnerType;
            bool worn = parts.ModelDic.TryGetValue(type, out var slot);
            if (want.TryGetValue(type, out var id))
            {
                if (!worn) load.Add(id);
                else if (slot!.Id != id) { slot.Delete(); load.Add(id); }
            }
            else if (worn && (int)inner.Category != 0) parts.Remove(type);
        }
        StartLoads(load, onEnd, waitFunc);
    }

    private bool Known(int id)
    {
        if (clothes.ContainsKey(id)) return true;
        Debug.LogWarning($"Clothes {id} has no row in the clothes table and is not worn");
        return false;
    }

    private void StartLoads(IEnumerable<int> ids, Action? onEnd, Func<bool>? waitFunc)
    {
        parts.loader = loader;
        parts.modelParent = modelParent;
        // Begin marks the parts as loading even for an empty list, so EndRoutine waits until the
        // next Step clears it. It also drops an unfinished change.
        parts.Begin(ids.Select(GetCloth).OfType<ClothesInfo.TableParam>());
        if (onEnd != null || waitFunc != null) StartCoroutine(EndRoutine(onEnd, waitFunc));
    }

    private IEnumerator<object?> EndRoutine(Action? onEnd, Func<bool>? waitFunc)
    {
        while (parts.IsLoading) yield return null;
        // Asked once per frame, and only after the parts are shown.
        if (waitFunc != null) while (!waitFunc()) yield return null;
        onEnd?.Invoke();
    }

    private void LoadParts() => parts.Step();

    protected internal override void OnDestroy()
    {
        // Both switches are static and outlive the character, so they are set back on whatever
        // state it is destroyed in.
        InputSystem.SetEnable(true);
        DeviceSystem.SetSleep(true);
    }
}
