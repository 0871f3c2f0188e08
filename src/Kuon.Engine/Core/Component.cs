using Kuon.Engine.UI;

namespace Kuon.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls the lifecycle steps in this order:
/// Awake (creation step) when the object is first active, OnEnable, Start before the first Update,
/// Update, LateUpdate every frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool inRegistry;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;

    internal void Attach(GameObject go) { GameObject = go; Name = go.Name; }

    /// <summary>Whether the per-frame steps run. Turning it off sends OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            EngineLoop.World.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => EngineLoop.World.Coroutines.Start(this, routine);
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => EngineLoop.World.Coroutines.Start(this, Coroutines.Wrap(routine));
    public void StopCoroutine(Coroutine? routine) { if (routine != null) EngineLoop.World.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => EngineLoop.World.Coroutines.StopAll(this);

    internal override void DestroyNow() => EngineLoop.World.DestroyComponent(this);
}
