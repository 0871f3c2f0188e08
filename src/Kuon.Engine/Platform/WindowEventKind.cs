namespace Kuon.Engine.Platform;

/// <summary>What one input event is.</summary>
public enum WindowEventKind
{
    KeyDown, KeyUp, KeyRepeat,
    /// <summary>A mouse button went down (code 0 the left button, 1 the right one).</summary>
    ButtonDown, ButtonUp,
    /// <summary>Text typed (a character, or what an input method committed).</summary>
    Text,
    Move, Wheel,
}
