using System.Numerics;

namespace Kuon.Engine.Platform;

/// <summary>One frame of input: the pointer (the mouse is the finger), keys and typed text.</summary>
public sealed class InputState
{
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
    /// <summary>Text typed this frame (also what an input method committed).</summary>
    public string TypedText { get; set; } = "";

    internal void ClearEdges()
    {
        PrimaryPressed = PrimaryReleased = SecondaryPressed = SecondaryReleased = false;
        Wheel = 0;
        KeysPressed.Clear();
        KeysReleased.Clear();
        TypedText = "";
    }
}
