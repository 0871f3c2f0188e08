using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;

namespace Kuon.Frame.Gestures;

/// <summary>
/// Classifies each touch on its area as a tap, long tap, flick or swipe from how long it lasts and how far
/// it moves, and raises one event per gesture, plus press, release and the end of a swipe. One pointer at
/// a time. Distances are canvas units, so a gesture feels the same at every window size.
/// </summary>
public sealed class InputEvent : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    [Flags]
    public enum State { Tap = 1, LongTap = 2, Flick = 4, Swipe = 8 }

    /// <summary>A gesture event; its listeners get the pointer data (null for a gesture raised by voice with no touch seen).</summary>
    public sealed class Event
    {
        private readonly List<Action<PointerEventData?>> listeners = new();
        public int ListenerCount => listeners.Count;
        public void AddListener(Action<PointerEventData?> a) => listeners.Add(a);
        public void RemoveListener(Action<PointerEventData?> a) => listeners.Remove(a);
        public void RemoveAllListeners() => listeners.Clear();

        public void Invoke(PointerEventData? data)
        {
            if (listeners.Count == 0) return;
            // a listener may add or remove listeners; this gesture goes to the ones there were
            foreach (var l in listeners.ToArray())
            {
                try { l(data); } catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    public const int StateBitInit = 15;
    /// <summary>A phone's 20 pixels of 1,080 across, in the 720-unit reference canvas.</summary>
    public const float DefaultMoveLength = 20f * 720f / 1080f;

    public float toLongTapTime = 0.2f;
    public float toSwipeTime = 0.2f;
    /// <summary>Canvas units from the press point at which a touch counts as moving.</summary>
    public float toMoveLength = DefaultMoveLength;
    public bool suppressVibrate;
    public readonly Event tap = new(), longTap = new(), flick = new(), swipe = new(), swipeEnd = new(), pointerDown = new(), pointerUp = new();
    private bool isSelect;
    private float tapTime;
    private State stateBit = (State)StateBitInit;
    private Vector2 startTapPos;
    private PointerEventData? lastEvent;
    private int pointerId = -1;

    private enum Step { TapTimer, SwipeTimer, Vibration }
    // at most one of each kind, run in the order they were registered
    private readonly Step[] steps = new Step[3];
    private int stepCount;

    public bool IsSelect => isSelect;
    public State StateBit => stateBit;
    public float TapTime => tapTime;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointerId >= 0 && pointerId != e.PointerId) return; // another finger is already being classified
        pointerId = e.PointerId;
        pointerDown.Invoke(e);
        stepCount = 0;
        tapTime = 0;
        stateBit = (State)StateBitInit;
        isSelect = true;
        startTapPos = e.Position;
        lastEvent = e;
        Register(Step.TapTimer);
        Vibrate();
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        // the engine has no drag threshold of its own, so drags already count from the first pixel
        lastEvent = e;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isSelect || e.PointerId != pointerId) return;
        lastEvent = e;
        if ((stateBit & (State.Tap | State.LongTap)) == 0) return;
        if (CanvasDistance(e.Position, startTapPos) < toMoveLength) return;
        tapTime = 0;
        stateBit &= ~(State.Tap | State.LongTap);
        Register(Step.SwipeTimer);
        Register(Step.Vibration);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        pointerId = -1;
        lastEvent = e;
        Report();
        stepCount = 0;
        if (stateBit == State.Swipe) swipeEnd.Invoke(e);
        pointerUp.Invoke(e);
    }

    /// <summary>Reports a swipe as if the user had swiped (a voice command).</summary>
    public void OnCallByVoice()
    {
        isSelect = true;
        stateBit = State.Swipe;
        Report();
    }

    private float CanvasDistance(Vector2 a, Vector2 b)
    {
        float scale = GameObject.GetComponentInParent<Canvas>()?.Scale ?? 1;
        return Vector2.Distance(a, b) / scale;
    }

    protected internal override void OnDisable()
    {
        // a touch cut off by hiding the area reports nothing later
        stepCount = 0;
        isSelect = false;
        pointerId = -1;
    }

    protected internal override void Update()
    {
        if (stepCount == 0) return;
        Span<Step> run = stackalloc Step[3];
        int n = stepCount;
        steps.AsSpan(0, n).CopyTo(run);
        for (int i = 0; i < n; i++)
        {
            switch (run[i])
            {
                case Step.TapTimer: TapTimer(); break;
                case Step.SwipeTimer: SwipeTimer(); break;
                case Step.Vibration: if (IsRegistered(Step.Vibration)) Vibrate(); break;
            }
        }
    }

    private void TapTimer()
    {
        if ((stateBit & State.Tap) == 0) { Unregister(Step.TapTimer); return; }
        tapTime += Time.DeltaTime;
        if (tapTime < toLongTapTime) return;
        stateBit &= ~State.Tap;
        Unregister(Step.TapTimer);
    }

    private void SwipeTimer()
    {
        if ((stateBit & (State.Tap | State.LongTap | State.Flick)) != State.Flick) { Unregister(Step.SwipeTimer); return; }
        tapTime += Time.DeltaTime;
        if (tapTime < toSwipeTime) return;
        stateBit &= ~State.Flick;
        Report();
        Unregister(Step.SwipeTimer);
    }

    private void Report()
    {
        if (!isSelect) return;
        if ((stateBit & State.Tap) != 0) tap.Invoke(lastEvent);
        else if ((stateBit & State.LongTap) != 0) { longTap.Invoke(lastEvent); Vibrate(); }
        else if ((stateBit & State.Flick) != 0) flick.Invoke(lastEvent);
        else if ((stateBit & State.Swipe) != 0) swipe.Invoke(lastEvent);
        isSelect = false;
    }

    private void Vibrate()
    {
        if (!suppressVibrate) VibrateSystem.Instance.Vibrate(VibrateSystem.Type.Short);
    }

    private bool IsRegistered(Step s)
    {
        for (int i = 0; i < stepCount; i++) if (steps[i] == s) return true;
        return false;
    }

    private void Register(Step s)
    {
        if (!IsRegistered(s)) steps[stepCount++] = s;
    }

    private void Unregister(Step s)
    {
        for (int i = 0; i < stepCount; i++)
        {
            if (steps[i] != s) continue;
            Array.Copy(steps, i + 1, steps, i, stepCount - i - 1);
            stepCount--;
            return;
        }
    }
}
