/*
 * Delivers interface events by handler interface: a caller names a target and one of the delegates
 * below, and the delegate's type decides which components receive it. Execute stays on one object,
 * while ExecuteHierarchy climbs the parents and stops at the first object that had a handler.
 * CanHandle and GetEventHandler answer the same question without calling anything. Disabled or
 * inactive components count as absent in all of them.
 */
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>Sends an interface event to the handlers on an object or on the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    private static bool ShouldSend(Component c) => c.IsActiveAndEnabled;

    /// <summary>Calls every active handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        bool any = false;
        // Walks a copy, since a handler may add or remove components on this object. One added
        // meanwhile misses the event, and one disabled by an earlier handler is skipped because
        // its state is checked at its turn.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !ShouldSend(c)) continue;
            // Set before the call, so a handler that throws still counts as found and ends the
            // climb in ExecuteHierarchy.
            any = true;
            // An exception is logged and goes no further, so the remaining handlers still get the
            // event.
            try { functor(h, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // A null root skips the loop and gives null, as does a climb that finds no handler.
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (Execute(t.GameObject, data, functor)) return t.GameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        // Needs no copy, as no handler runs during the walk.
        foreach (var c in go.Components)
            if (c is T && ShouldSend(c)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (!t.GameObject.IsDestroyed && CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>
    /// The pointer delegates cast their data, so they must be sent with a PointerEventData; a plain
    /// BaseEventData fails the cast inside Execute, which logs it and still returns true.
    /// </summary>
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// From here on the data is passed uncast, so a plain BaseEventData is enough, as EventSystem
    /// sends when the selection changes.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = (h, d) => h.OnSubmit(d);
}
