using System.Numerics;

namespace Kuon.Engine.Platform;

/// <summary>
/// One frame of input: the pointer (the mouse is the finger), keys and typed text. The window's events wait in
/// order and each frame takes as many as it can hold without losing one: a button or key that already went down
/// or up in this frame, a move after a button edge, and text on the other side of an editing key (Backspace,
/// Enter, ...) wait for the next frame. So a click whose press and release arrive together is a press in one
/// frame and a release in the next, and every key press of a quick burst takes effect.
/// </summary>
public sealed class InputState
{
    /// <summary>Events waiting beyond this are taken without splitting frames, so a stalled loop cannot pile them up.</summary>
    public const int MaxPending = 1024;
    // keys from this code on are the editing and control keys; below it they type characters
    private const int FirstNonCharacterKey = 256;

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryDown { get; set; }
    public bool PrimaryPressed { get; set; }
    public bool PrimaryReleased { get; set; }
    /// <summary>The second finger: right button, or the primary with a modifier held.</summary>
    public bool SecondaryDown { get; set; }
    public bool SecondaryPressed { get; set; }
    public bool SecondaryReleased { get; set; }
    public float Wheel { get; set; }
    public HashSet<Key> KeysDown { get; } = new();
    public HashSet<Key> KeysPressed { get; } = new();
    public HashSet<Key> KeysReleased { get; } = new();
    /// <summary>Keys the keyboard repeated this frame while held (not their first press).</summary>
    public HashSet<Key> KeysRepeated { get; } = new();
    /// <summary>Text typed this frame (also what an input method committed).</summary>
    public string TypedText { get; set; } = "";

    private readonly List<WindowEvent> pending = new();
    private int head;
    private readonly HashSet<int> keysEdged = new();
    private bool rightDown, leftIsSecondary;

    /// <summary>Events waiting for a coming frame.</summary>
    public int PendingCount => pending.Count - head;

    /// <summary>Adds an event the window reported; it takes effect in a coming frame, in order.</summary>
    public void Enqueue(WindowEvent e)
    {
        // between two edges only where the pointer ended matters
        if (e.Kind == WindowEventKind.Move && PendingCount > 0 && pending[^1].Kind == WindowEventKind.Move)
        {
            pending[^1] = e;
            return;
        }
        pending.Add(e);
    }

    internal void ClearEdges()
    {
        PrimaryPressed = PrimaryReleased = SecondaryPressed = SecondaryReleased = false;
        Wheel = 0;
        KeysPressed.Clear();
        KeysReleased.Clear();
        KeysRepeated.Clear();
        TypedText = "";
    }

    /// <summary>Starts a frame: clears the last frame's edges and takes the waiting events this frame can hold.</summary>
    internal void BeginFrame()
    {
        ClearEdges();
        keysEdged.Clear();
        int buttonsEdged = 0;
        bool typed = false, editKey = false;
        bool flood = PendingCount > MaxPending;
        while (head < pending.Count)
        {
            var e = pending[head];
            if (!flood && Waits(e, buttonsEdged, typed, editKey)) break;
            head++;
            switch (e.Kind)
            {
                case WindowEventKind.KeyDown or WindowEventKind.KeyUp or WindowEventKind.KeyRepeat:
                    keysEdged.Add(e.Code);
                    if (e.Kind != WindowEventKind.KeyUp && e.Code >= FirstNonCharacterKey) editKey = true;
                    break;
                case WindowEventKind.ButtonDown or WindowEventKind.ButtonUp:
                    buttonsEdged |= ButtonBits(e.Code);
                    break;
                case WindowEventKind.Text:
                    typed = true;
                    break;
            }
            Apply(e);
            if (flood && PendingCount <= MaxPending / 2) flood = false;
        }
        if (head == pending.Count) { pending.Clear(); head = 0; }
        else if (head > 64 && head * 2 > pending.Count) { pending.RemoveRange(0, head); head = 0; }
    }

    // a left press with the modifier is also the second finger, so it edges both
    private int ButtonBits(int button) => button == 0 ? (leftIsSecondary || CtrlHeld ? 3 : 1) : 1 << Math.Clamp(button, 0, 30);

    private bool CtrlHeld => KeysDown.Contains(Key.LeftControl) || KeysDown.Contains(Key.RightControl);

    private bool Waits(WindowEvent e, int buttonsEdged, bool typed, bool editKey) => e.Kind switch
    {
        WindowEventKind.KeyDown or WindowEventKind.KeyRepeat =>
            keysEdged.Contains(e.Code) || (typed && e.Code >= FirstNonCharacterKey),
        WindowEventKind.KeyUp => keysEdged.Contains(e.Code),
        WindowEventKind.ButtonDown or WindowEventKind.ButtonUp => (buttonsEdged & ButtonBits(e.Code)) != 0,
        WindowEventKind.Move => buttonsEdged != 0,
        WindowEventKind.Text => editKey,
        _ => false,
    };

    private void Apply(WindowEvent e)
    {
        var key = (Key)e.Code;
        switch (e.Kind)
        {
            case WindowEventKind.KeyDown: KeysDown.Add(key); KeysPressed.Add(key); break;
            case WindowEventKind.KeyRepeat: KeysDown.Add(key); KeysRepeated.Add(key); break;
            case WindowEventKind.KeyUp: KeysDown.Remove(key); KeysReleased.Add(key); break;
            case WindowEventKind.Text: TypedText += e.Text; break;
            case WindowEventKind.Move: PointerPosition = e.Position; break;
            case WindowEventKind.Wheel: Wheel += e.Amount; break;
            case WindowEventKind.ButtonDown:
                PointerPosition = e.Position;
                if (e.Code == 0)
                {
                    PrimaryDown = PrimaryPressed = true;
                    if (CtrlHeld) { leftIsSecondary = true; SetSecondary(true); }
                }
                else if (e.Code == 1) { rightDown = true; SetSecondary(true); }
                break;
            case WindowEventKind.ButtonUp:
                PointerPosition = e.Position;
                if (e.Code == 0)
                {
                    if (PrimaryDown) PrimaryReleased = true;
                    PrimaryDown = false;
                    if (leftIsSecondary) { leftIsSecondary = false; SetSecondary(rightDown); }
                }
                else if (e.Code == 1) { rightDown = false; SetSecondary(leftIsSecondary); }
                break;
        }
    }

    private void SetSecondary(bool down)
    {
        if (down && !SecondaryDown) SecondaryPressed = true;
        if (!down && SecondaryDown) SecondaryReleased = true;
        SecondaryDown = down;
    }
}
