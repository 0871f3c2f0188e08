using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.Platform;

/// <summary>Read access to this frame's input.</summary>
public static class Input
{
    private static InputState State => EngineLoop.Backend.Input;

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool GetPointerDown => State.PrimaryPressed;
    public static bool GetPointer => State.PrimaryDown;
    public static bool GetPointerUp => State.PrimaryReleased;
    public static bool GetKeyDown(Key key) => State.KeysPressed.Contains(key);
    /// <summary>The key went down this frame or the keyboard repeated it while held (for editing keys).</summary>
    public static bool GetKeyDownOrRepeat(Key key) => State.KeysPressed.Contains(key) || State.KeysRepeated.Contains(key);
    public static bool GetKey(Key key) => State.KeysDown.Contains(key);
    public static bool GetKeyUp(Key key) => State.KeysReleased.Contains(key);
    public static string TypedText => State.TypedText;
    public static float Wheel => State.Wheel;

    /// <summary>Whether a text field has the keyboard focus (then Backspace edits text instead of going back).</summary>
    public static bool TextFieldFocused { get; internal set; }

    /// <summary>The back key went down this frame: Escape, or Backspace while no text field has the focus.</summary>
    public static bool GetBackKeyDown() => GetKeyDown(Key.Escape) || (GetKeyDown(Key.Backspace) && !TextFieldFocused);
}
