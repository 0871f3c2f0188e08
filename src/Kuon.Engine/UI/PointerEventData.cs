using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>One finger (or the mouse) as the interface events see it. Positions are screen pixels, y down.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>0 for the first finger (the mouse's left button), 1 for the second.</summary>
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public float ScrollDelta { get; set; }
    /// <summary>The object the pointer is over (that took the enter event).</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (a down or a click handler).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object hit at the press, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? LastPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }
    public bool Dragging { get; set; }
    public bool IsPressed { get; set; }
    /// <summary>Objects between the entered one and the root that got the enter event.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public override string ToString() => $"pointer {PointerId} at {Position} press={PointerPress?.Name} drag={PointerDrag?.Name} over={PointerCurrentRaycast.GameObject?.Name}";
}
