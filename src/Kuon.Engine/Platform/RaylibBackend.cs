using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Color = Kuon.Engine.Core.Color;
using Texture2D = Kuon.Engine.Content.Texture2D;
using Font = Kuon.Engine.UI.Font;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Platform;

/// <summary>A real desktop window drawn through raylib.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly int initialWidth, initialHeight;
    private readonly string title;
    private readonly List<RlTexture> uploaded = new();
    private readonly Stack<Rectangle> clips = new();
    private Shader? multiplyShader;
    private bool multiplyShaderTried;
    private Shader? maskShader, coverShader;
    private bool maskShaderTried;
    private int maskLoc, maskSizeLoc, maskPremultiplyLoc, maskChannelLoc, coverChannelLoc;
    private RenderTexture2D? maskTarget;
    // the masks of this frame in the order first drawn, and the ones whose coverage the target holds now, one a channel
    private readonly List<MeshMask> frameMasks = new();
    private readonly Dictionary<MeshMask, int> maskChannels = new();
    // where the meshes clipped to each mask of the frame draw, in window pixels: the mask pass fills only there
    private readonly Dictionary<MeshMask, (float X0, float Y0, float X1, float Y1)> maskReach = new();
    private int maskGroup = -1;
    private string? capturePath;
    private bool open;

    public RaylibBackend(int width = 540, int height = 960, string title = "Kuon")
    {
        initialWidth = width; initialHeight = height; this.title = title;
    }

    public int ScreenWidth => open ? Raylib.GetScreenWidth() : initialWidth;
    public int ScreenHeight => open ? Raylib.GetScreenHeight() : initialHeight;
    public bool HasWindow => open;
    public bool CloseRequested { get; private set; }
    public InputState Input { get; } = new();
    /// <summary>Whether the window asked for multisampling (only where a GPU draws).</summary>
    public bool Multisampled { get; private set; }
    /// <summary>The OpenGL renderer's name once the window is open ("llvmpipe ..." for the software one).</summary>
    public string Renderer { get; private set; } = "";

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glGetIntegerv(uint name, out int value);

    private static int GlMaxTextureSize()
    {
        try { glGetIntegerv(0x0D33 /* GL_MAX_TEXTURE_SIZE */, out int v); return v; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    private static string GlRenderer()
    {
        try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(glGetString(0x1F01 /* GL_RENDERER */)) ?? "?"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "?"; }
    }

    public void Open()
    {
        if (open) return;
        if (DisplayProbe.Problem() is { } problem) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // multisampling only smooths the edges of turned quads (text is drawn at display size), and a software
        // renderer pays for it on every pixel: ask for it only where a GPU draws
        Multisampled = DisplayProbe.LikelyHardwareRendering();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Multisampled ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(initialWidth, initialHeight, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        Renderer = GlRenderer();
        TextureGuard.RendererMaxSide = GlMaxTextureSize();
        Debug.Log($"Window drawn by {Renderer}{(Multisampled ? " with 4x multisampling" : "")}");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the app's back key
        Raylib.SetTargetFPS(Unpaced ? 0 : 60);
        if (!Silent) AudioDevice.Open(); // without a sound card the app plays silently
        Texture2D.GpuReader = ReadBack;
        Texture2D.StageDecoded = true;
        var tap = GlfwEventTap.Install(Input, Raylib.GetMousePosition());
        tapped = tap == null;
        if (tap != null) Debug.LogWarning("Input is read once a frame (" + tap + "): a click shorter than a frame may be lost");
        open = true;
    }

    public void Close()
    {
        if (!open) return;
        GlfwEventTap.Uninstall();
        tapped = false;
        Texture2D.GpuReader = null;
        Texture2D.StageDecoded = false;
        AudioDevice.Close();
        foreach (var t in uploaded) Raylib.UnloadTexture(t);
        uploaded.Clear();
        if (multiplyShader is { } sh) Raylib.UnloadShader(sh);
        multiplyShader = null;
        multiplyShaderTried = false;
        if (maskShader is { } ms) Raylib.UnloadShader(ms);
        if (coverShader is { } cs) Raylib.UnloadShader(cs);
        maskShader = coverShader = null;
        maskShaderTried = false;
        if (maskTarget is { } mt) Raylib.UnloadRenderTexture(mt);
        maskTarget = null;
        maskGroup = -1;
        Font.ResetDefault();
        Raylib.CloseWindow();
        open = false;
    }

    public float FrameDeltaSeconds()
    {
        if (!open) return 1f / 60f;
        // raylib measures frames only when it draws them: paused frames (and the first one after) are timed here
        if (pausedDelta is { } d) { pausedDelta = null; return d; }
        return Raylib.GetFrameTime();
    }

    public void SetTargetFps(int fps)
    {
        targetFps = fps <= 0 ? 60 : fps;
        if (open) Raylib.SetTargetFPS(Unpaced ? 0 : targetFps);
    }

    /// <summary>
    /// Frames are drawn as fast as the renderer goes, never waited for: the caller steps time itself
    /// (a driven test run), so the frame rate asked for changes nothing but the step.
    /// </summary>
    public bool Unpaced { get; init; }

    /// <summary>A window that plays nothing (the model viewer): no sound device is opened, or missed.</summary>
    public bool Silent { get; init; }

    public void Raise()
    {
        if (!open) return;
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    private int targetFps = 60;
    private float? pausedDelta;
    private readonly System.Diagnostics.Stopwatch pausedPace = new();
    private bool paused;

    public bool PresentPaused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            pausedPace.Restart();
        }
    }

    // no drawing: read the window's events and wait out the frame, without raylib's busy wait
    private void PresentNothing()
    {
        Raylib.PollInputEvents();
        double period = 1.0 / Math.Max(1, targetFps);
        double left = period - pausedPace.Elapsed.TotalSeconds;
        if (left > 0 && !Unpaced) Thread.Sleep(TimeSpan.FromSeconds(left));
        pausedDelta = (float)pausedPace.Elapsed.TotalSeconds;
        pausedPace.Restart();
    }

    private static readonly Key[] Tracked = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private bool tapped;
    private readonly HashSet<Key> polledDown = new();
    private readonly bool[] polledButtons = new bool[2];

    public void PollInput()
    {
        if (!open) return;
        CloseRequested = Raylib.WindowShouldClose();
        if (!tapped) PollStates();
        if (TypedTextHook.Take() is { Length: > 0 } hooked) Input.Enqueue(WindowEvent.Typed(hooked));
        Input.BeginFrame();
    }

    // without the event tap: what raylib kept since the last poll, as events (its queues hold every key press and
    // character; a button shows by its pressed query or by its down state changing)
    private void PollStates()
    {
        Input.Enqueue(WindowEvent.Move(Raylib.GetMousePosition()));
        var pressedNow = new HashSet<Key>();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            Input.Enqueue(WindowEvent.KeyDown((Key)k));
            pressedNow.Add((Key)k);
            polledDown.Add((Key)k);
        }
        foreach (var k in Tracked)
        {
            var rk = (KeyboardKey)(int)k;
            bool down = Raylib.IsKeyDown(rk);
            if (down && !polledDown.Contains(k)) { Input.Enqueue(WindowEvent.KeyDown(k)); polledDown.Add(k); }
            else if (down && !pressedNow.Contains(k) && Raylib.IsKeyPressedRepeat(rk)) Input.Enqueue(WindowEvent.KeyRepeat(k));
            if (!down && polledDown.Remove(k)) Input.Enqueue(WindowEvent.KeyUp(k));
        }
        var sb = new System.Text.StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) sb.Append(char.ConvertFromUtf32(ch));
        if (sb.Length > 0) Input.Enqueue(WindowEvent.Typed(sb.ToString()));
        var at = Raylib.GetMousePosition();
        for (int b = 0; b < polledButtons.Length; b++)
        {
            var button = b == 0 ? MouseButton.Left : MouseButton.Right;
            bool down = Raylib.IsMouseButtonDown(button);
            if (Raylib.IsMouseButtonPressed(button) || (down && !polledButtons[b])) Input.Enqueue(WindowEvent.ButtonDown(b, at));
            if (Raylib.IsMouseButtonReleased(button) || (!down && polledButtons[b])) Input.Enqueue(WindowEvent.ButtonUp(b, at));
            polledButtons[b] = down;
        }
        if (Raylib.GetMouseWheelMove() is var wheel and not 0) Input.Enqueue(WindowEvent.Wheel(wheel));
    }

    public void Present(DrawList list)
    {
        if (!open) return;
        if (paused && capturePath == null && !readRequested) { PresentNothing(); return; }
        if (pausedPace.IsRunning && !paused)
        {
            // the first drawn frame after a pause: its time since the last paused frame
            pausedDelta = (float)pausedPace.Elapsed.TotalSeconds;
            pausedPace.Reset();
        }
        while (Texture2D.TryTakeReleased(out var gone))
            if (gone is RlTexture t && uploaded.Remove(t)) Raylib.UnloadTexture(t);
        PrepareGlyphs(list.Commands);
        frameMasks.Clear();
        maskChannels.Clear();
        maskReach.Clear();
        maskGroup = -1;
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == DrawKind.Mesh && c.Mask is { Count: > 0 } m)
            {
                if (!maskChannels.ContainsKey(m))
                {
                    maskChannels[m] = -1;
                    frameMasks.Add(m);
                }
                var b = Bounds(c.Mesh!);
                maskReach[m] = maskReach.TryGetValue(m, out var r)
                    ? (MathF.Min(r.X0, b.X0), MathF.Min(r.Y0, b.Y0), MathF.Max(r.X1, b.X1), MathF.Max(r.Y1, b.Y1)) : b;
            }
        Raylib.BeginDrawing();
        // every mask of the frame drawn up front, before the window's own drawing starts: the renderer then fills
        // the window in one go instead of once more around every change of target
        if (frameMasks.Count > 0) PrepareMaskGroup(0);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling(); // meshes come in either winding; a flat picture has no back to hide
        DrawCommands(list);
        if (readRequested) ReadScreen();
        if (capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            CaptureWritten = Raylib.ExportImage(img, capturePath) && File.Exists(capturePath);
            Raylib.UnloadImage(img);
            capturePath = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Makes the frame's new glyphs before anything is drawn, so each page that grew is uploaded once,
    /// not once per new glyph.</summary>
    internal static void PrepareGlyphs(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
            if (c.Kind == DrawKind.Glyph) c.Font!.Glyph(c.Codepoint, c.Size);
    }

    private bool readRequested;
    private Texture2D? readFrame;

    public void ReadNextFrame() => readRequested = open;

    public Texture2D? TakeReadFrame()
    {
        var f = readFrame;
        readFrame = null;
        return f;
    }

    private unsafe void ReadScreen()
    {
        readRequested = false;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return;
            readFrame = ToTexture(ref img);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The image's pixels as a texture, converted to RGBA in place (the caller still unloads it).</summary>
    private static unsafe Texture2D ToTexture(ref Raylib_cs.Image img)
    {
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var tex = new Texture2D(img.Width, img.Height);
        new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height).CopyTo(tex.Pixels);
        return tex;
    }

    /// <summary>Runs the list's commands; a clip left open is closed.</summary>
    private void DrawCommands(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad: DrawQuad(c); break;
                case DrawKind.Glyph: DrawGlyph(c); break;
                case DrawKind.PushClip: PushClip(c); break;
                case DrawKind.PopClip: PopClip(); break;
                case DrawKind.Mesh: DrawMesh(c); break;
            }
        }
        while (clips.Count > 0) PopClip();
    }

    private RenderTexture2D? offscreenTarget;

    /// <summary>
    /// Draws the list into a render target of its own, outside the window's frame (called between frames), and
    /// reads it back; the masks of the list are drawn first, as for a frame.
    /// </summary>
    public unsafe Texture2D? RenderOffscreen(DrawList list, int width, int height)
    {
        if (!open || width <= 0 || height <= 0) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        try
        {
            PrepareGlyphs(list.Commands);
            frameMasks.Clear();
            maskChannels.Clear();
            maskGroup = -1;
            foreach (ref readonly var c in list.Commands)
                if (c.Kind == DrawKind.Mesh && c.Mask is { Count: > 0 } m && !maskChannels.ContainsKey(m))
                {
                    maskChannels[m] = -1;
                    frameMasks.Add(m);
                }
            if (frameMasks.Count > 0) PrepareMaskGroup(0);
            offscreenTarget = target;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Rlgl.DisableBackfaceCulling();
            DrawCommands(list);
            Raylib.EndTextureMode();
            offscreenTarget = null;
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
                // a target's rows are stored bottom first
                Raylib.ImageFlipVertical(ref img);
                return ToTexture(ref img);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            if (offscreenTarget != null)
            {
                Raylib.EndTextureMode();
                offscreenTarget = null;
            }
            maskGroup = -1;
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void CaptureNextFrame(string path)
    {
        CaptureWritten = false;
        if (!open) return;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            capturePath = full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { /* stays unwritten */ }
    }

    public bool CaptureWritten { get; private set; }

    public string GetClipboardText() => open ? Raylib.GetClipboardText_() ?? "" : "";
    public void SetClipboardText(string text) { if (open) Raylib.SetClipboardText(text); }

    private static RlColor ToRl(Color c)
    {
        var c32 = c.ToColor32();
        return new RlColor(c32.R, c32.G, c32.B, c32.A);
    }

    private RlTexture? Upload(Texture2D tex)
    {
        if (tex.Native is RlTexture existing && tex.NativeVersion == tex.Version) return existing;
        unsafe
        {
            // a decoded picture is uploaded from where it waits outside the managed heap
            var staged = tex.StagedPixels;
            if (tex.Native is RlTexture old && old.Width == tex.Width && old.Height == tex.Height)
            {
                if (staged != null) Raylib.UpdateTexture(old, staged);
                else fixed (Color32* p = tex.Pixels) Raylib.UpdateTexture(old, p);
                tex.NativeVersion = tex.Version;
                tex.ReleasePixels();
                return old;
            }
            if (tex.Native is RlTexture stale) { Raylib.UnloadTexture(stale); uploaded.Remove(stale); }
            fixed (Color32* managed = staged == null ? tex.Pixels : null)
            {
                var p = staged != null ? staged : managed;
                var img = new RlImage { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var t = Raylib.LoadTextureFromImage(img);
                if (t.Id == 0) return null;
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp); // edge texels must not blend with the opposite edge
                tex.Native = t;
                tex.NativeVersion = tex.Version;
                uploaded.Add(t);
                tex.ReleasePixels();
                return t;
            }
        }
    }

    // a texture's pixels from its GPU copy, for a picture read again after its pixels were let go
    private static unsafe Color32[]? ReadBack(Texture2D tex)
    {
        if (tex.Native is not RlTexture t) return null;
        var img = Raylib.LoadImageFromTexture(t);
        try
        {
            if (img.Data == null || img.Width != tex.Width || img.Height != tex.Height) return null;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height).ToArray();
        }
        finally { Raylib.UnloadImage(img); }
    }

    private void DrawQuad(in DrawCommand c)
    {
        var origin = c.P0;
        var u = c.P1 - c.P0;
        var v = c.P3 - c.P0;
        float cross = u.X * v.Y - u.Y * v.X;
        bool mirrored = cross < 0;
        if (mirrored) { origin = c.P1; u = c.P0 - c.P1; v = c.P2 - c.P1; }
        float w = u.Length(), h = v.Length();
        if (w < 0.01f || h < 0.01f) return;
        float rot = MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;
        var dest = new Rectangle(origin.X, origin.Y, w, h);
        if (c.Texture == null)
        {
            Raylib.DrawRectanglePro(dest, Vector2.Zero, rot, ToRl(c.Color));
            return;
        }
        var tex = Upload(c.Texture);
        if (tex == null) return;
        var src = c.Source.Width == 0 ? new Rectangle(0, 0, c.Texture.Width, c.Texture.Height) : new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        if (mirrored) src.Width = -src.Width;
        Raylib.DrawTexturePro(tex.Value, src, dest, Vector2.Zero, rot, ToRl(c.Color));
    }

    private void DrawMesh(in DrawCommand c)
    {
        var mesh = c.Mesh!;
        uint textureId;
        if (c.Texture != null)
        {
            if (Upload(c.Texture) is not { } tex) return;
            textureId = tex.Id;
        }
        else textureId = Rlgl.GetTextureIdDefault();
        bool wantsMask = c.Mask is { Count: > 0 };
        bool masked = wantsMask && PrepareMask(c.Mask!);
        if (wantsMask && !masked) return; // no way to clip here: drawing it whole would show what the mask hides
        bool blended = c.Blend != BlendMode.Normal;
        bool shaded = false;
        if (blended) Raylib.BeginBlendMode(c.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Multiplied);
        if (masked)
        {
            var sh = maskShader!.Value;
            Raylib.BeginShaderMode(sh);
            Raylib.SetShaderValueTexture(sh, maskLoc, maskTarget!.Value.Texture);
            Raylib.SetShaderValue(sh, maskSizeLoc, new Vector2(maskTarget.Value.Texture.Width, maskTarget.Value.Texture.Height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sh, maskPremultiplyLoc, c.Blend == BlendMode.Multiply ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(sh, maskChannelLoc, Channel(maskChannels[c.Mask!]), ShaderUniformDataType.Vec4);
            shaded = true;
        }
        else if (c.Blend == BlendMode.Multiply && MultiplyShader() is { } msh) { Raylib.BeginShaderMode(msh); shaded = true; }
        var col = c.Color.ToColor32();
        var pos = mesh.Positions;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        int count = mesh.IndexCount - mesh.IndexCount % 3;
        const int Chunk = 3 * 1024;
        // a new texture starts a draw without setting its mode, and a new mode one on the default texture:
        // texture, mode, texture again leaves a triangle draw on this texture in every case
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < count; i++)
        {
            // room for a whole chunk of triangles, so a flush never splits one
            if (i % Chunk == 0) Rlgl.CheckRenderBatchLimit(Math.Min(Chunk, count - i));
            int k = idx[i];
            if ((uint)k >= (uint)mesh.VertexCount) k = 0;
            Rlgl.TexCoord2f(uv[k].X, uv[k].Y);
            Rlgl.Vertex2f(pos[k].X, pos[k].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shaded) Raylib.EndShaderMode();
        if (blended) Raylib.EndBlendMode();
    }

    /// <summary>Makes sure the mask target holds this mask's coverage (in the channel <see cref="maskChannels"/> names).</summary>
    private bool PrepareMask(MeshMask mask)
    {
        if (!maskChannels.TryGetValue(mask, out int channel)) return false;
        if (channel >= 0 && maskGroup >= 0) return true;
        // a frame of more masks than the target has channels: the next ones take the target over
        return PrepareMaskGroup(frameMasks.IndexOf(mask));
    }

    private static (float X0, float Y0, float X1, float Y1) Bounds(TriangleMesh mesh)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var pos = mesh.Positions;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = pos[i];
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }
        return (x0, y0, x1, y1);
    }

    private static Vector4 Channel(int k) => new(k == 0 ? 1 : 0, k == 1 ? 1 : 0, k == 2 ? 1 : 0, k == 3 ? 1 : 0);

    private const int RlOne = 1, RlOneMinusSrcColor = 0x0301, RlFuncAdd = 0x8006;

    /// <summary>Draws the coverage of up to four of the frame's masks from <paramref name="first"/> on, one a channel of
    /// the mask target, in one pass.</summary>
    private bool PrepareMaskGroup(int first)
    {
        if (MaskShader() == null) return false;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if (maskTarget is { } old && (old.Texture.Width != w || old.Texture.Height != h)) { Raylib.UnloadRenderTexture(old); maskTarget = null; }
        maskTarget ??= Raylib.LoadRenderTexture(w, h);
        if (maskTarget.Value.Id == 0) { maskTarget = null; return false; }
        foreach (var m in frameMasks) maskChannels[m] = -1;
        Rlgl.DrawRenderBatchActive();
        bool clipped = clips.Count > 0;
        if (clipped) Raylib.EndScissorMode(); // the whole coverage: the masked draw itself is clipped on screen
        Raylib.BeginTextureMode(maskTarget.Value);
        // only where this group's clipped meshes draw is the coverage read: the rest of the target is left as it
        // was, and the renderer fills the few tiles under those meshes instead of the whole window
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4 && first + k < frameMasks.Count; k++)
        {
            var r = maskReach[frameMasks[first + k]];
            x0 = MathF.Min(x0, r.X0); y0 = MathF.Min(y0, r.Y0); x1 = MathF.Max(x1, r.X1); y1 = MathF.Max(y1, r.Y1);
        }
        int sx0 = Math.Clamp((int)MathF.Floor(x0) - 2, 0, w), sy0 = Math.Clamp((int)MathF.Floor(y0) - 2, 0, h);
        int sx1 = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, w), sy1 = Math.Clamp((int)MathF.Ceiling(y1) + 2, 0, h);
        Raylib.BeginScissorMode(sx0, sy0, sx1 - sx0, sy1 - sy0);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginShaderMode(coverShader!.Value);
        // each channel the union of its shapes: result = shape + target * (1 - shape), channel by channel
        Rlgl.SetBlendFactors(RlOne, RlOneMinusSrcColor, RlFuncAdd);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        for (int k = 0; k < 4 && first + k < frameMasks.Count; k++)
        {
            var mask = frameMasks[first + k];
            maskChannels[mask] = k;
            Rlgl.DrawRenderBatchActive(); // the shapes so far were drawn into the previous channel
            Raylib.SetShaderValue(coverShader!.Value, coverChannelLoc, Channel(k), ShaderUniformDataType.Vec4);
            for (int m = 0; m < mask.Count; m++)
            {
                var mesh = mask.Mesh(m);
                uint id = mask.Texture(m) is { } t && Upload(t) is { } up ? up.Id : Rlgl.GetTextureIdDefault();
                byte a = (byte)MathF.Round(mask.Alpha(m) * 255);
                int count = mesh.IndexCount - mesh.IndexCount % 3;
                Rlgl.SetTexture(id);
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(id);
                Rlgl.Color4ub(255, 255, 255, a);
                for (int i = 0; i < count; i++)
                {
                    if (i % 3072 == 0) Rlgl.CheckRenderBatchLimit(Math.Min(3072, count - i));
                    int vi = mesh.Indices[i];
                    if ((uint)vi >= (uint)mesh.VertexCount) vi = 0;
                    Rlgl.TexCoord2f(mesh.Uvs[vi].X, mesh.Uvs[vi].Y);
                    Rlgl.Vertex2f(mesh.Positions[vi].X, mesh.Positions[vi].Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        // drawing off-screen goes on in its own target
        if (offscreenTarget is { } back) Raylib.BeginTextureMode(back);
        if (clipped)
        {
            var r = clips.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        maskGroup = first;
        return true;
    }

    // a mask shape writes its picture's alpha into its mask's channel (the others untouched)
    private const string CoverFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 channel;
out vec4 finalColor;
void main()
{
    finalColor = channel * (texture(texture0, fragTexCoord).a * colDiffuse.a * fragColor.a);
}";

    // a masked mesh keeps its own alpha where its mask's channel (the united coverage) is 1
    private const string MaskFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D mask;
uniform vec2 maskSize;
uniform int premultiply;
uniform vec4 channel;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    c.a *= dot(texture(mask, gl_FragCoord.xy / maskSize), channel);
    finalColor = premultiply != 0 ? vec4(c.rgb * c.a, c.a) : c;
}";

    private Shader? MaskShader()
    {
        if (maskShaderTried) return maskShader;
        maskShaderTried = true;
        var loaded = LoadFragment(MaskFragment);
        var loadedCover = LoadFragment(CoverFragment);
        if (loaded is { } sh && loadedCover is { } cover)
        {
            maskShader = sh;
            coverShader = cover;
            maskLoc = Raylib.GetShaderLocation(sh, "mask");
            maskSizeLoc = Raylib.GetShaderLocation(sh, "maskSize");
            maskPremultiplyLoc = Raylib.GetShaderLocation(sh, "premultiply");
            maskChannelLoc = Raylib.GetShaderLocation(sh, "channel");
            coverChannelLoc = Raylib.GetShaderLocation(cover, "channel");
        }
        return maskShader;
    }

    /// <summary>A fragment shader over the default vertex shader; null when it did not compile (raylib hands back its default).</summary>
    private static unsafe Shader? LoadFragment(string source)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(source + "\0");
        Shader sh;
        fixed (byte* f = bytes) sh = Raylib.LoadShaderFromMemory(null, (sbyte*)f);
        return Raylib.IsShaderValid(sh) && sh.Id != Rlgl.GetShaderIdDefault() ? sh : null;
    }

    // the fixed blend for multiply wants the source colour premultiplied by its alpha
    private const string MultiplyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(c.rgb * c.a, c.a);
}";

    private Shader? MultiplyShader()
    {
        if (multiplyShaderTried) return multiplyShader;
        multiplyShaderTried = true;
        multiplyShader = LoadFragment(MultiplyFragment);
        return multiplyShader;
    }

    private void DrawGlyph(in DrawCommand c)
    {
        if (c.Font!.Glyph(c.Codepoint, c.Size) is not { } g) return;
        var tex = Upload(g.Page);
        if (tex == null) return;
        // made at about the drawn size: whole pixels keep its edges sharp
        float k = c.Size / g.PixelSize;
        var dst = new Rectangle(MathF.Round(c.P0.X + g.OffsetX * k), MathF.Round(c.P0.Y + g.OffsetY * k), g.Source.Width * k, g.Source.Height * k);
        var src = new Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height);
        Raylib.DrawTexturePro(tex.Value, src, dst, Vector2.Zero, 0, ToRl(c.Color));
    }

    private void PushClip(in DrawCommand c)
    {
        var r = new Rectangle(c.P0.X, c.P0.Y, c.P1.X - c.P0.X, c.P1.Y - c.P0.Y);
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            float x0 = MathF.Max(r.X, p.X), y0 = MathF.Max(r.Y, p.Y);
            float x1 = MathF.Min(r.X + r.Width, p.X + p.Width), y1 = MathF.Min(r.Y + r.Height, p.Y + p.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        clips.Push(r);
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Raylib.EndScissorMode();
        if (clips.Count > 0)
        {
            var r = clips.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }
}
