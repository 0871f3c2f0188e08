using Stopwatch = System.Diagnostics.Stopwatch;
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Frame.Webcam;

/// <summary>
/// A camera playing into one texture. Frames arrive and are decoded and filtered on the camera's thread; once a
/// frame, on the main thread, <see cref="Update"/> puts the newest into the texture (older ones are dropped).
/// The frame buffers are reused, so a camera left running for hours allocates nothing per frame.
/// </summary>
public sealed class LiveCamera : ICameraSink
{
    /// <summary>A camera that can fall silent and sends nothing for this long is taken as lost.</summary>
    public static TimeSpan SilenceLimit { get; set; } = TimeSpan.FromSeconds(1.5);

    private readonly object gate = new();
    private readonly Stack<Color32[]> free = new();
    private readonly Stopwatch sinceFrame = new();
    private Color32[]? pending;
    private int pendingW, pendingH;
    private string? lostReason;
    private bool lostTold;
    private bool playing;

    public LiveCamera(CameraSource source, int requestedWidth, int requestedHeight, int fps, CameraFilter? filter = null)
    {
        Source = source;
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFps = fps;
        Filter = filter ?? new CameraFilter();
    }

    public CameraSource Source { get; }
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public int RequestedFps { get; }
    public CameraFilter Filter { get; }
    /// <summary>The texture the frames go into; made at <see cref="Play"/>, the frame's size.</summary>
    public Texture2D? Texture { get; private set; }
    public bool IsPlaying => playing;
    public int Width => Texture?.Width ?? 0;
    public int Height => Texture?.Height ?? 0;
    /// <summary>Frames put into the texture so far.</summary>
    public long FramesShown { get; private set; }
    /// <summary>Set once the camera has been lost (its reason); it plays no more.</summary>
    public string? LostReason { get; private set; }

    /// <summary>Opens the camera; false (and nothing playing) when it cannot be opened.</summary>
    public bool Play()
    {
        if (playing) return true;
        lock (gate) { lostReason = null; lostTold = false; pending = null; }
        LostReason = null;
        (int Width, int Height)? size;
        try { size = Source.Open(RequestedWidth, RequestedHeight, RequestedFps, this); }
        catch (Exception e)
        {
            Debug.LogWarning($"The camera {Source.Name} cannot be opened: {e.Message}");
            size = null;
        }
        if (size is not { Width: > 0, Height: > 0 } s) return false;
        // its pixels stay in memory: each new frame swaps buffers with them instead of reading the GPU back
        if (Texture == null || Texture.IsDestroyed) Texture = new Texture2D(s.Width, s.Height) { Name = "Camera", KeepPixels = true };
        else if (Texture.Width != s.Width || Texture.Height != s.Height) Texture.Reinitialize(s.Width, s.Height);
        Texture.Fill(new Color32(0, 0, 0, 255));
        playing = true;
        sinceFrame.Restart();
        return true;
    }

    /// <summary>Closes the camera; the texture keeps its last frame.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        sinceFrame.Reset();
        try { Source.Close(); }
        catch (Exception e) { Debug.LogWarning($"The camera {Source.Name} did not close cleanly: {e.Message}"); }
        lock (gate)
        {
            if (pending != null) free.Push(pending);
            pending = null;
        }
    }

    /// <summary>Stops the camera and gives the texture up.</summary>
    public void Release()
    {
        Stop();
        Texture?.Destroy();
        Texture = null;
        lock (gate) free.Clear();
    }

    /// <summary>
    /// On the main thread, once a frame: puts the newest frame into the texture. True in the one frame in which
    /// the camera is found lost (it has then stopped).
    /// </summary>
    public bool Update()
    {
        Color32[]? frame;
        int w, h;
        string? lost;
        lock (gate)
        {
            frame = pending; w = pendingW; h = pendingH;
            pending = null;
            lost = lostTold ? null : lostReason;
            if (lost != null) lostTold = true;
        }
        if (frame != null && playing && Texture is { IsDestroyed: false } tex)
        {
            var old = tex.HasPixels ? tex.Pixels : [];
            if (tex.Width == w && tex.Height == h) tex.SetPixels(frame);
            else { tex.Reinitialize(w, h); tex.SetPixels(frame); }
            FramesShown++;
            sinceFrame.Restart();
            if (old.Length == w * h) lock (gate) free.Push(old);
        }
        else if (frame != null) lock (gate) free.Push(frame);
        if (lost == null && playing && Source.CanFallSilent && sinceFrame.Elapsed > SilenceLimit)
        {
            lost = "no picture for " + SilenceLimit.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";
            lock (gate) lostTold = true;
        }
        if (lost == null) return false;
        LostReason = lost;
        Debug.LogWarning($"The camera {Source.Name} was lost: {lost}");
        Stop();
        return true;
    }

    /// <summary>A buffer of that many pixels to fill with a frame (reused when one is free).</summary>
    public Color32[] Rent(int length)
    {
        lock (gate)
        {
            while (free.Count > 0)
            {
                var b = free.Pop();
                if (b.Length == length) return b;
            }
        }
        return new Color32[length];
    }

    public void OnFrame(int width, int height, Color32[] pixels)
    {
        if (!playing || width <= 0 || height <= 0 || pixels.Length != width * height) return;
        CameraFilter.Apply(Filter.Table, pixels, pixels.Length);
        lock (gate)
        {
            // only the newest frame waits; an older one is dropped unseen
            if (pending != null) free.Push(pending);
            pending = pixels;
            pendingW = width;
            pendingH = height;
        }
    }

    public void OnEncodedFrame(ReadOnlySpan<byte> data)
    {
        if (!playing) return;
        if (ImageCodec.TryDecode(data, out int w, out int h, out var px, Rent)) OnFrame(w, h, px);
    }

    public void OnLost(string reason)
    {
        lock (gate) lostReason ??= reason;
    }
}
