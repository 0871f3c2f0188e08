using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.UI;

/// <summary>
/// The standard pointer module. The mouse is the first finger (left button) and also hovers; the second
/// finger is the right button or the left one with a modifier. Per finger: press (down event, selection),
/// drag start without a threshold, drag, release (up, click when released on the pressed object, drop,
/// end of drag). Subclasses may skip fingers through <see cref="ShouldProcess"/>.
/// </summary>
public class PointerInputModule : Component
{
    public const int FingerCount = 2;
    private readonly PointerEventData?[] pointers = new PointerEventData?[FingerCount];
    private readonly List<RaycastResult> hits = new();
    private EventSystem? system;

    /// <summary>The data of a finger, or null when it has not been seen.</summary>
    public PointerEventData? GetPointerData(int id) => id >= 0 && id < FingerCount ? pointers[id] : null;

    private PointerEventData Data(int id) => pointers[id] ??= new PointerEventData(system) { PointerId = id };

    /// <summary>A finger of this frame, as the module sees it.</summary>
    protected readonly record struct Finger(int Index, Vector2 Position, bool Pressed, bool Released, bool Down);

    /// <summary>Whether a finger of this frame takes part. <paramref name="data"/> holds this frame's raycast
    /// and, for a finger that did not go down this frame, the object it went down on.</summary>
    protected virtual bool ShouldProcess(int index, int count, PointerEventData data, bool pressedThisFrame) => true;

    internal void Process(EventSystem es)
    {
        system = es;
        var sel = es.CurrentSelectedGameObject;
        if (sel != null) ExecuteEvents.Execute(sel, new BaseEventData(es), ExecuteEvents.UpdateSelected);

        var input = EngineLoop.Backend.Input;
        Span<Finger> fingers = stackalloc Finger[FingerCount];
        int n = 0;
        if (input.PrimaryPressed || input.PrimaryDown || input.PrimaryReleased)
            fingers[n++] = new Finger(0, input.PointerPosition, input.PrimaryPressed, input.PrimaryReleased, input.PrimaryDown);
        if (input.SecondaryPressed || input.SecondaryDown || input.SecondaryReleased)
            fingers[n++] = new Finger(1, input.PointerPosition, input.SecondaryPressed, input.SecondaryReleased, input.SecondaryDown);

        bool primarySeen = false;
        for (int i = 0; i < n; i++)
        {
            var f = fingers[i];
            if (f.Index == 0) primarySeen = true;
            var data = Data(f.Index);
            UpdatePosition(data, f.Position);
            data.PointerCurrentRaycast = FirstHit(f.Position);
            if (!ShouldProcess(i, n, data, f.Pressed))
            {
                if (!f.Pressed && (f.Released || !f.Down)) ClearPress(data);
                continue;
            }
            ProcessFinger(data, f);
        }

        // with no finger down the mouse still hovers and scrolls
        if (!primarySeen)
        {
            var data = Data(0);
            UpdatePosition(data, input.PointerPosition);
            data.PointerCurrentRaycast = FirstHit(input.PointerPosition);
            HandleEnterExit(data, data.PointerCurrentRaycast.GameObject);
        }
        if (input.Wheel != 0)
        {
            var data = Data(0);
            data.ScrollDelta = input.Wheel;
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(data.PointerCurrentRaycast.GameObject);
            ExecuteEvents.Execute(target, data, ExecuteEvents.Scroll);
        }
    }

    private static void UpdatePosition(PointerEventData data, Vector2 pos)
    {
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.Reset();
    }

    private RaycastResult FirstHit(Vector2 pos)
    {
        system!.RaycastAll(pos, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    private void ProcessFinger(PointerEventData data, Finger f)
    {
        var current = data.PointerCurrentRaycast.GameObject;
        if (f.Pressed) Press(data, current);
        if (f.Released) Release(data, current, isMouse: f.Index == 0);
        else if (f.Down && !f.Pressed) Move(data, current);
        else if (f.Pressed) HandleEnterExit(data, current);
    }

    private void Press(PointerEventData data, GameObject? current)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        HandleEnterExit(data, current);

        // pressing elsewhere than the selected object ends its selection
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (!ReferenceEquals(selectable, system!.CurrentSelectedGameObject)) system.SetSelectedGameObject(null, data);

        var pressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        double now = Time.UnscaledTimeAsDouble;
        if (pressed != null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private void Release(PointerEventData data, GameObject? current, bool isMouse)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress != null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        if (data.PointerDrag != null && data.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.Drop);
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }
        ClearPress(data);
        if (isMouse) HandleEnterExit(data, current);
        else HandleEnterExit(data, null); // a lifted finger no longer hovers
    }

    private static void ClearPress(PointerEventData data)
    {
        data.EligibleForClick = false;
        data.IsPressed = false;
        if (data.PointerPress != null) data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void Move(PointerEventData data, GameObject? current)
    {
        HandleEnterExit(data, current);
        if (data.PointerDrag == null) return;
        float threshold = system!.PixelDragThreshold;
        if (!data.Dragging && data.IsPointerMoving && (data.Position - data.PressPosition).LengthSquared() >= threshold * threshold)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging || !data.IsPointerMoving) return;
        // a drag taken by another object than the pressed one cancels the press
        if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    /// <summary>Sends exit to what the pointer left and enter to what it came over, up to their common ancestor.</summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target != null && target.IsDestroyed) target = null;
        if (ReferenceEquals(data.PointerEnter, target) && target != null) return;
        if (target == null || data.PointerEnter == null || data.PointerEnter.IsDestroyed)
        {
            foreach (var h in data.Hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target == null) return;
        }
        Transform? common = null;
        if (data.PointerEnter != null)
        {
            for (var t = target.Transform; t != null && common == null; t = t.Parent)
                for (var u = data.PointerEnter.Transform; u != null; u = u.Parent)
                    if (ReferenceEquals(t, u)) { common = t; break; }
            for (var u = data.PointerEnter.Transform; u != null && !ReferenceEquals(u, common); u = u.Parent)
            {
                ExecuteEvents.Execute(u.GameObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(u.GameObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnter);
            if (!data.Hovered.Contains(t.GameObject)) data.Hovered.Add(t.GameObject);
        }
    }

    /// <summary>Drops every finger: exits what they hover, ends drags. Called when input is switched off.</summary>
    public void Deactivate()
    {
        for (int i = 0; i < FingerCount; i++)
        {
            var data = pointers[i];
            if (data == null) continue;
            if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            ClearPress(data);
            HandleEnterExit(data, null);
        }
    }

    protected internal override void OnDisable() => Deactivate();
}
