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
    /// <summary>Saves the last presented frame as PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
    string GetClipboardText();
    void SetClipboardText(string text);
    void SetTargetFps(int fps);
}
