using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kuon.Engine.Platform;

/// <summary>
/// Takes the window's key, character, button, cursor and wheel events as they arrive, in order, by putting its
/// own handlers in front of raylib's (which still run). raylib only keeps the state at each poll, so a press and
/// release that arrive together would be lost. The window layer raylib bundles does not export its functions:
/// they are found in the library's symbol table; where that fails the caller polls raylib's queues instead.
/// </summary>
internal static unsafe class GlfwEventTap
{
    private const string Anchor = "InitWindow";
    private static readonly string[] Needed =
        [Anchor, "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetMouseButtonCallback",
         "glfwSetCursorPosCallback", "glfwSetScrollCallback"];

    private static InputState? target;
    private static Vector2 cursor;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> nextKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, uint, void> nextChar;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> nextButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> nextCursor;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> nextScroll;

    /// <summary>Starts taking the open window's events into <paramref name="input"/>; null when it does, else why not.</summary>
    public static string? Install(InputState input, Vector2 pointer)
    {
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null) return "the window library's file was not found";
        var symbols = ElfSymbols.Read(path, Needed);
        if (Needed.Any(n => !symbols.ContainsKey(n))) return "the window library carries no symbol table for its input functions";
        if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor))
            return "the window library could not be opened";
        long bias = anchor - symbols[Anchor];
        IntPtr At(string name) => (IntPtr)(bias + symbols[name]);

        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetCurrentContext"))();
        if (window == IntPtr.Zero) return "no window is current";
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback");
        var setChar = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetCharCallback");
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback");
        var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetCursorPosCallback");
        var setScroll = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetScrollCallback");

        // raylib set every one of these when it opened the window: a missing one means these are not the functions we think
        var key = setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        if (key == IntPtr.Zero) { setKey(window, IntPtr.Zero); return "the window's key handler was not where expected"; }
        nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)key;
        nextChar = (delegate* unmanaged[Cdecl]<IntPtr, uint, void>)setChar(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, uint, void>)&OnChar);
        nextButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        nextCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setCursor(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        nextScroll = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setScroll(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll);
        cursor = pointer;
        target = input;
        return null;
    }

    /// <summary>Stops delivering events (the window is about to close).</summary>
    public static void Uninstall() => target = null;

    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal)) return line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (key >= 0 && target is { } t)
            t.Enqueue(new WindowEvent(action switch { 0 => WindowEventKind.KeyUp, 1 => WindowEventKind.KeyDown, _ => WindowEventKind.KeyRepeat }, key));
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        if (target is { } t && codepoint <= 0x10FFFF && (codepoint < 0xD800 || codepoint > 0xDFFF))
            t.Enqueue(WindowEvent.Typed(char.ConvertFromUtf32((int)codepoint)));
        if (nextChar != null) nextChar(window, codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (target is { } t && button is 0 or 1)
            t.Enqueue(action == 0 ? WindowEvent.ButtonUp(button, cursor) : WindowEvent.ButtonDown(button, cursor));
        if (nextButton != null) nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        cursor = new Vector2((float)x, (float)y);
        target?.Enqueue(WindowEvent.Move(cursor));
        if (nextCursor != null) nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        target?.Enqueue(WindowEvent.Wheel((float)y));
        if (nextScroll != null) nextScroll(window, x, y);
    }
}
