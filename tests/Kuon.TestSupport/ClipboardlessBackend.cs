/*
 * Wraps a HeadlessBackend and forwards window, input, frame and capture calls to it, while
 * clipboard calls stop here. Inner hands out the same wrapped object, so state changed through it
 * shows here too.
 */
using Kuon.Engine.Platform;

namespace Kuon.TestSupport;

/// <summary>A headless backend whose clipboard takes nothing, as a window that is not open (or a write that did nothing).</summary>
public sealed class ClipboardlessBackend(HeadlessBackend inner) : IBackend
{
    public HeadlessBackend Inner => inner;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public bool HasWindow => inner.HasWindow;
    public bool CloseRequested => inner.CloseRequested;
    public InputState Input => inner.Input;
    public void Open() => inner.Open();
    public void Close() => inner.Close();
    public float FrameDeltaSeconds() => inner.FrameDeltaSeconds();
    public void PollInput() => inner.PollInput();
    public void Present(DrawList list) => inner.Present(list);
    public void CaptureNextFrame(string path) => inner.CaptureNextFrame(path);
    public bool CaptureWritten => inner.CaptureWritten;
    public string GetClipboardText() => "";
    /// <summary>
    /// Drops the text without throwing, so a caller learns that the copy failed only by reading the
    /// clipboard back.
    /// </summary>
    public void SetClipboardText(string text) { }
    public void SetTargetFps(int fps) => inner.SetTargetFps(fps);
}
