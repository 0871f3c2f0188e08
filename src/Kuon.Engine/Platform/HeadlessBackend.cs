using System.Numerics;

namespace Kuon.Engine.Platform;

/// <summary>No window, no GPU: frames are stepped by the caller and input is injected.</summary>
public sealed class HeadlessBackend(int width = 720, int height = 1280) : IBackend
{
    private string clipboard = "";
    private readonly Queue<Action<InputState>> pendingInput = new();

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public bool HasWindow => false;
    public bool CloseRequested { get; set; }
    public InputState Input { get; } = new();
    /// <summary>Delta used when the caller of a frame gives none.</summary>
    public float FixedDelta { get; set; } = 1f / 60f;
    public int LastDrawCount { get; private set; }
    private DrawCommand[] frame = [];
    private int frameCount;
    /// <summary>A copy of the last presented draw list.</summary>
    public DrawCommand[] LastFrame => frame.AsSpan(0, frameCount).ToArray();
    public int TargetFps { get; private set; }

    public void Open() { }
    public void Close() { }
    public float FrameDeltaSeconds() => FixedDelta;

    /// <summary>Queues input for the next frame; each call is one frame's worth.</summary>
    public void Inject(Action<InputState> change) => pendingInput.Enqueue(change);

    /// <summary>Events as a window would report them, all between two frames; the coming frames take them in order.</summary>
    public void Feed(params WindowEvent[] events)
    {
        foreach (var e in events) Input.Enqueue(e);
    }

    public void PollInput()
    {
        Input.BeginFrame();
        if (pendingInput.Count > 0) pendingInput.Dequeue()(Input);
    }

    /// <summary>Presses the finger at a screen point for the next frame.</summary>
    public void PointerDown(Vector2 screen) => Inject(s => { s.PointerPosition = screen; s.PrimaryDown = true; s.PrimaryPressed = true; });
    public void PointerMove(Vector2 screen) => Inject(s => s.PointerPosition = screen);
    public void PointerUp(Vector2 screen) => Inject(s => { s.PointerPosition = screen; s.PrimaryDown = false; s.PrimaryReleased = true; });
    /// <summary>Presses the second finger (with the first one where it is) for the next frame.</summary>
    public void SecondaryDown(Vector2 screen) => Inject(s => { s.PointerPosition = screen; s.SecondaryDown = true; s.SecondaryPressed = true; });
    public void SecondaryUp(Vector2 screen) => Inject(s => { s.PointerPosition = screen; s.SecondaryDown = false; s.SecondaryReleased = true; });
    /// <summary>Both fingers go down together at a point, as a two-finger touch.</summary>
    public void BothDown(Vector2 screen) => Inject(s => { s.PointerPosition = screen; s.PrimaryDown = s.PrimaryPressed = s.SecondaryDown = s.SecondaryPressed = true; });
    public void BothUp(Vector2 screen) => Inject(s => { s.PointerPosition = screen; s.PrimaryDown = s.SecondaryDown = false; s.PrimaryReleased = s.SecondaryReleased = true; });
    public void Wheel(float amount) => Inject(s => s.Wheel = amount);
    public void KeyPress(Key key) => Inject(s => { s.KeysPressed.Add(key); s.KeysDown.Add(key); });
    public void KeyRelease(Key key) => Inject(s => { s.KeysDown.Remove(key); s.KeysReleased.Add(key); });
    public void Type(string text) => Inject(s => s.TypedText = text);

    public bool PresentPaused { get; set; }

    public void Present(DrawList list)
    {
        if (PresentPaused) return;
        LastDrawCount = list.Count;
        // kept in a reused buffer: a frame must not cost a fresh copy of its drawing
        if (frame.Length < list.Count) frame = new DrawCommand[Math.Max(list.Count, frame.Length * 2)];
        list.Commands.CopyTo(frame);
        frameCount = list.Count;
        if (readRequested) Read(list);
    }

    /// <summary>
    /// Draws a frame's commands into pixels for <see cref="ReadNextFrame"/> (tests give a software renderer);
    /// without one a read frame is black.
    /// </summary>
    public Func<DrawCommand[], int, int, Content.Texture2D>? FrameRenderer { get; set; }
    /// <summary>The commands of the last frame read, for a test to see what it held.</summary>
    public DrawCommand[] ReadFrameCommands { get; private set; } = [];
    private bool readRequested;
    private Content.Texture2D? readFrame;

    public void ReadNextFrame() => readRequested = true;

    public Content.Texture2D? TakeReadFrame()
    {
        var f = readFrame;
        readFrame = null;
        return f;
    }

    private void Read(DrawList list)
    {
        readRequested = false;
        ReadFrameCommands = list.Commands.ToArray();
        readFrame = FrameRenderer?.Invoke(ReadFrameCommands, ScreenWidth, ScreenHeight);
        if (readFrame == null)
        {
            readFrame = new Content.Texture2D(ScreenWidth, ScreenHeight);
            readFrame.Fill(new Core.Color32(0, 0, 0, 255));
        }
    }

    /// <summary>Off-screen drawing goes through <see cref="FrameRenderer"/> when a test gives one; else a clear picture.</summary>
    public Content.Texture2D? RenderOffscreen(DrawList list, int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        OffscreenCount++;
        return FrameRenderer?.Invoke(list.Commands.ToArray(), width, height) ?? new Content.Texture2D(width, height);
    }

    /// <summary>Off-screen pictures drawn so far.</summary>
    public int OffscreenCount { get; private set; }

    public void CaptureNextFrame(string path) { }
    public bool CaptureWritten => false;
    public string GetClipboardText() => clipboard;
    public void SetClipboardText(string text) => clipboard = text;
    public void SetTargetFps(int fps) => TargetFps = fps;
}
