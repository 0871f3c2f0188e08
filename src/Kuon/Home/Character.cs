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

    /// <summary>One part being loaded by a clothes change.</summary>
    public sealed class LoadExecuter
    {
        public int id;
        public InnerType innerType;
        public AssetRequest? resReq, texReq;
        public LayeredModel? nextActivate;
        public Color color;
        public bool IsDone => (resReq == null || resReq.IsDone) && (texReq == null || texReq.IsDone);
    }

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
    private List<LoadExecuter>? loadExecuter;
    private ClothesInfo? clothesInfo;
    private readonly Dictionary<int, ClothesInfo.TableParam> clothes = new();
    private readonly Dictionary<InnerType, ClosetCharacter.ModelInfo> modelDic = new();
    private CharaStateNormal? normal;
    private bool begun;

    public State NowState => fsm.State;
    public State NextState => fsm.NextState;
    public bool IsStateNormal => fsm.State == State.Normal;
    public bool IsTap => fsm.State == State.Normal && fsm.NextState == State.Normal;
    public CharaStateNormal? CharaStateNormal => normal;
    public IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> ModelDic => modelDic;
    public ModelLinker? Linker => loader?.linker;
    public bool IsLoadEnd => loadExecuter == null;
    public bool IsLoadedAndShown { get; private set; }

    /// <summary>Builds the states and starts the loader; the scene set-up has set the references first.</summary>
    public void Begin()
    {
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
        fsm.Add(State.FashionShow, new CharaStateFashionShow(stateData));
        fsm.Add(State.Okigae, new CharaStateOkigae(stateData));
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
        applicationPause += alarm.OnApplicationPause;
        applicationPause += sleep.OnApplicationPause;
        stateData.character = this;
        GameObject.SetActive(false);
        var save = RecordServices.CurrentSaveData();
        loader.OnLoad(CharacterLoader.Mode.GameScene);
        LoadSystem.Instance?.AddLoadEndCallBack(InitClothes, -1);
        LoadSystem.Instance?.AddLoadEndCallBack(OnLoadEnd, -1);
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
        foreach (var row in table.TableSheet.Param) clothes.TryAdd(row.id, row);
        for (int i = 0; i < loader.WornIds.Count && i < loader.subModel.Length; i++)
        {
            var id = loader.WornIds[i];
            if (!clothes.TryGetValue(id, out var row)) continue;
            if (modelDic.TryGetValue(row.innerType, out var twice))
            {
                // two worn items of one inner type: the later one is worn
                twice.Delete();
                twice.Set(id, loader.subModel[i]?.GameObject);
            }
            else modelDic[row.innerType] = new ClosetCharacter.ModelInfo(id, loader.subModel[i]?.GameObject);
            loader.subModel[i] = null;
        }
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
        loader?.LoadAnimation(-1);
        LoadSystem.Instance?.AddLoadEndCallBack(OnLoadEnd, -1);
        LoadSystem.Instance?.Execute(null);
    }

    public void OnChangeState(int state)
    {
        if (state < 0 || state >= SceneStateToState.Length) return;
        var next = SceneStateToState[state];
        if (next != State.Normal && fsm.State == State.Normal) normal?.OnShakeEnd();
        fsm.NextState = next;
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
        foreach (var m in modelDic.Values) m.Delete();
        modelDic.Clear();
        StartLoads(clothIds.Where(Known), onEnd, waitFunc);
    }

    public void ChangeClothes_Diff(int[] clothIds, Action? onEnd = null, Func<bool>? waitFunc = null)
    {
        var want = new Dictionary<InnerType, int>();
        foreach (var id in clothIds) if (GetCloth(id) is { } row) want[row.innerType] = id;
        var load = new List<int>();
        foreach (var inner in clothesInfo?.InnerTypesSheet.Param ?? [])
        {
            var type = inner.InnerType;
            bool worn = modelDic.TryGetValue(type, out var slot);
            if (want.TryGetValue(type, out var id))
            {
                if (!worn) load.Add(id);
                else if (slot!.Id != id) { slot.Delete(); load.Add(id); }
            }
            else if (worn && (int)inner.Category != 0)
            {
                slot!.Delete();
                modelDic.Remove(type);
            }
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
        // a change replacing an unfinished one: the parts it already made (at scale 0) go, or they would linger as touch areas
        if (loadExecuter != null)
            foreach (var e in loadExecuter)
                if (e.nextActivate != null && !e.nextActivate.IsDestroyed) Destroy(e.nextActivate.GameObject);
        loadExecuter = new List<LoadExecuter>();
        foreach (var id in ids) LoadModelParts(id);
        if (onEnd != null || waitFunc != null) StartCoroutine(EndRoutine(onEnd, waitFunc));
    }

    private void LoadModelParts(int id)
    {
        if (GetCloth(id) is not { } row) return;
        loadExecuter!.Add(new LoadExecuter
        {
            id = id,
            innerType = row.innerType,
            texReq = string.IsNullOrEmpty(row.texture) ? null : Assets.LoadAsync<Texture2D>(CharacterLoader.Folder + row.texture),
            resReq = Assets.LoadAsync<ModelAsset>(CharacterLoader.Folder + row.model),
            color = new Color(row.r, row.g, row.b, row.a),
        });
    }

    private IEnumerator<object?> EndRoutine(Action? onEnd, Func<bool>? waitFunc)
    {
        while (loadExecuter != null) yield return null;
        if (waitFunc != null) while (!waitFunc()) yield return null;
        onEnd?.Invoke();
    }

    private void LoadParts()
    {
        if (loadExecuter == null) return;
        for (int i = 0; i < loadExecuter.Count;)
        {
            var e = loadExecuter[i];
            if (e.nextActivate != null)
            {
                var go = e.nextActivate.GameObject;
                if (modelDic.TryGetValue(e.innerType, out var slot)) { slot.Delete(); slot.Set(e.id, go); }
                else modelDic[e.innerType] = new ClosetCharacter.ModelInfo(e.id, go);
                go.Transform.LocalScale = System.Numerics.Vector3.One;
                loadExecuter.RemoveAt(i);
                continue;
            }
            if (e.IsDone)
            {
                if (e.resReq?.Get<ModelAsset>() is { } asset)
                {
                    var part = asset.Instantiate(modelParent ?? loader?.Transform);
                    if (loader?.model != null)
                    {
                        var sub = SubModelLinker.Attach(part);
                        sub.SetOverride(loader.model);
                        sub.ChangeDraw(CharacterLoader.GarmentTexture(e.texReq), e.color);
                        if (!loader.subLinkers.Contains(sub)) loader.subLinkers.Add(sub);
                    }
                    CharacterLoader.TintWithUserColor(part, RecordServices.CurrentSaveData()?.CharacterData, e.id);
                    part.Transform.LocalScale = System.Numerics.Vector3.Zero;
                    e.nextActivate = part;
                }
                else
                {
                    Debug.LogWarning($"The clothes model {e.resReq?.Path} cannot be loaded");
                    loadExecuter.RemoveAt(i);
                    continue;
                }
            }
            i++;
        }
        if (loadExecuter.Count == 0) loadExecuter = null;
    }

    protected internal override void OnDestroy()
    {
        InputSystem.SetEnable(true);
        DeviceSystem.SetSleep(true);
    }
}
