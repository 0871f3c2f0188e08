using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// The interface event dispatcher: once a frame, right after input is polled and before Update, its
/// input module turns the fingers into pointer events on the topmost raycast targets. It also keeps
/// the selected object (a focused text field). Disabled, it sends nothing: all interface input is off.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> systems = new();
    private static IDisposable? pass;
    private readonly List<RaycastResult> scratch = new();
    private static readonly SnapshotPool<BaseRaycaster> walks = new();
    private PointerInputModule? module;
    private GameObject? selected;
    private bool selecting;

    /// <summary>The event system that processes input (the first enabled one).</summary>
    public static EventSystem? Current => systems.Count > 0 ? systems[0] : null;

    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;
    public bool SendNavigationEvents { get; set; } = true;
    /// <summary>Pixels a finger must move before a drag starts; none by default.</summary>
    public float PixelDragThreshold { get; set; }

    public PointerInputModule InputModule => module is { IsDestroyed: false } ? module : module = GetComponent<PointerInputModule>() ?? GameObject.AddComponent<PointerInputModule>();

    protected internal override void OnEnable()
    {
        if (!systems.Contains(this)) systems.Add(this);
        if (pass == null)
        {
            pass = EngineLoop.AddStage(FrameStage.EarlyUpdate, () => Current?.Process(), order: 100);
            EngineHooks.OnShutdown(() => { pass = null; systems.Clear(); });
        }
    }

    protected internal override void OnDisable()
    {
        systems.Remove(this);
        module?.Deactivate();
        SetSelectedGameObject(null);
    }

    protected internal override void OnDestroy() => systems.Remove(this);

    /// <summary>Runs the input module once (the engine calls it every frame).</summary>
    public void Process()
    {
        if (!IsActiveAndEnabled) return;
        var m = InputModule;
        if (m.IsActiveAndEnabled) m.Process(this);
    }

    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (selecting) return; // a select handler selecting again must not recurse
        if (ReferenceEquals(go, CurrentSelectedGameObject)) return;
        selecting = true;
        try
        {
            data ??= new BaseEventData(this);
            var old = CurrentSelectedGameObject;
            selected = go;
            if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
            if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.Select);
        }
        finally { selecting = false; }
    }

    /// <summary>Every hit at the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var walk = walks.Take(BaseRaycaster.Live);
        try
        {
            foreach (var r in walk)
                if (r.IsActiveAndEnabled) r.Raycast(screenPoint, results);
        }
        finally { walks.Return(walk); }
        results.Sort(Compare);
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        int c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0) return c;
        c = b.RenderOrder.CompareTo(a.RenderOrder);
        if (c != 0) return c;
        return b.Depth.CompareTo(a.Depth);
    }

    /// <summary>The topmost hit at the screen point, or an empty result.</summary>
    public RaycastResult RaycastFirst(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, scratch);
        return scratch.Count > 0 ? scratch[0] : default;
    }

    /// <summary>The topmost element at the screen point.</summary>
    public GameObject? TopmostAt(Vector2 screenPoint) => RaycastFirst(screenPoint).GameObject;

    /// <summary>Whether the given pointer is over an interface element.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) => InputModule.GetPointerData(pointerId)?.PointerEnter != null;
}
