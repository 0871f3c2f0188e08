using System.Numerics;

namespace Kuon.Engine.Platform;

/// <summary>One input event as the window reported it: a key or button edge (its code), typed text, a move
/// or a wheel turn (its amount). Button events carry the pointer position at the time.</summary>
public readonly record struct WindowEvent(WindowEventKind Kind, int Code = 0, Vector2 Position = default, string Text = "", float Amount = 0)
{
    public static WindowEvent KeyDown(Key key) => new(WindowEventKind.KeyDown, (int)key);
    public static WindowEvent KeyUp(Key key) => new(WindowEventKind.KeyUp, (int)key);
    public static WindowEvent KeyRepeat(Key key) => new(WindowEventKind.KeyRepeat, (int)key);
    public static WindowEvent ButtonDown(int button, Vector2 at) => new(WindowEventKind.ButtonDown, button, at);
    public static WindowEvent ButtonUp(int button, Vector2 at) => new(WindowEventKind.ButtonUp, button, at);
    public static WindowEvent Typed(string text) => new(WindowEventKind.Text, Text: text);
    public static WindowEvent Move(Vector2 to) => new(WindowEventKind.Move, Position: to);
    public static WindowEvent Wheel(float amount) => new(WindowEventKind.Wheel, Amount: amount);
}
