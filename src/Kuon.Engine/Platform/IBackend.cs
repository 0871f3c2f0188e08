namespace Kuon.Engine.Platform;

/// <summary>What the engine needs of the outside world: a surface to draw on, input, time.</summary>
public interface IBackend
{
    /// <summary>Pixel size of the drawing surface.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool HasWindow { get; }
    bool CloseRequested { get; }
    InputState Input { get; }

    void Open();
    void Close();
    float FrameDeltaSeconds();
    void PollInput();
    void Present(DrawList list);
    /// <summary>Saves the next presented frame as PNG once it is drawn; without a window nothing is saved.</summary>
    void CaptureNextFrame(string path);
    /// <summary>Whether the capture asked for last was written (false while it waits for its frame).</summary>
    bool CaptureWritten { get; }
    string GetClipboardText();
    void SetClipboardText(string text);
    void SetTargetFps(int fps);
    /// <summary>
    /// While true nothing is drawn (the screen is dark and stays as last shown); input is still read and
    /// frames are still paced. Drawing costs real CPU even for a black frame, so a dark screen skips it.
    /// A backend that cannot pause keeps drawing.
    /// </summary>
    bool PresentPaused { get => false; set { } }
    /// <summary>
    /// Asks for the pixels of the next presented frame, read just before it is shown, for a picture made of the
    /// screen (an end-of-frame routine takes them with <see cref="TakeReadFrame"/>).
    /// </summary>
    void ReadNextFrame() { }
    /// <summary>The frame read for the last request (window pixels, rows top to bottom), handed over once; null when none.</summary>
    Content.Texture2D? TakeReadFrame() => null;
    /// <summary>
    /// Draws a list into an off-screen target of the given size and reads it back (rows top to bottom), apart from
    /// the window's own frame; null when the backend cannot draw.
    /// </summary>
    Content.Texture2D? RenderOffscreen(DrawList list, int width, int height) => null;
    /// <summary>Brings the window to the front (restored when it was minimised); without a window nothing happens.</summary>
    void Raise() { }
}
