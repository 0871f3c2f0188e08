using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Webcam;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture2D = Kuon.Engine.Content.Texture2D;

namespace Kuon.Bench;

/// <summary>
/// The camera's costs: a 1280 × 720 webcam frame decoded from its JPEG and filtered (on the camera's thread), the
/// newest frame put into the live texture (the main thread's part, without the GPU copy; that is measured in a
/// window by <see cref="Upload"/>), and the photo's JPEG at quality 100 of 538² (a 540 wide window) and 1078²
/// (a 1080 wide one).
/// </summary>
[MemoryDiagnoser]
public class CameraBench
{
    private byte[] frameJpeg = [];
    private Texture2D photo538 = null!, photo1078 = null!;
    private LiveCamera live = null!;
    private readonly ScriptedFrames camera = new();
    private Color32[] frame = [];

    private sealed class ScriptedFrames : CameraSource
    {
        public override string Name => "bench";
        public override (int Width, int Height)? Open(int width, int height, int fps, ICameraSink sink) => (1280, 720);
        public override void Close() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        var t = new Texture2D(TestPictureCamera.FrameWidth, TestPictureCamera.FrameHeight);
        TestPictureCamera.Draw(t.Pixels, 1.3, front: false);
        frameJpeg = t.EncodeToJpg(85); // a webcam's MJPEG frame
        photo538 = Photo(538);
        photo1078 = Photo(1078);
        var filter = new CameraFilter { Color = new Kuon.Engine.Core.Color(30 / 255f, 30 / 255f, 30 / 255f) };
        filter.SetFloat(CameraFilter.Gamma, 0.725f);
        live = new LiveCamera(camera, 1024, 1024, 15, filter);
        live.Play();
        frame = new Color32[1280 * 720];
        TestPictureCamera.Draw(frame, 2.1, front: true);
    }

    private static Texture2D Photo(int side)
    {
        var px = new Color32[side * side];
        var f = new Color32[1280 * 720];
        TestPictureCamera.Draw(f, 0.7, front: false);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++) px[y * side + x] = f[(y * 720 / side) * 1280 + 280 + x * 720 / side];
        return new Texture2D(side, side, px);
    }

    [Benchmark]
    public bool Frame_decoded_and_filtered_on_the_camera_thread()
    {
        live.OnEncodedFrame(frameJpeg);
        return live.Update();
    }

    [Benchmark]
    public bool Newest_frame_into_the_texture_on_the_main_thread()
    {
        // a filled buffer handed over (the camera thread fills it; the filter has nothing to do here)
        live.Filter.SetFloat(CameraFilter.Disable, 1);
        live.OnFrame(1280, 720, live.Rent(frame.Length));
        return live.Update();
    }

    [Benchmark]
    public int Photo_538_jpeg_quality_100() => photo538.EncodeToJpg(100).Length;

    [Benchmark]
    public int Photo_1078_jpeg_quality_100() => photo1078.EncodeToJpg(100).Length;

    /// <summary>
    /// In a window (run under a display): a 1280 × 720 texture updated from new pixels and drawn each frame, the
    /// main thread's cost of a live camera; prints the mean and the worst of the frames measured.
    /// </summary>
    public static int Upload(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "camera upload");
        Raylib.SetTargetFPS(0);
        var buffers = new[] { new Color32[1280 * 720], new Color32[1280 * 720] };
        TestPictureCamera.Draw(buffers[0], 0, false);
        TestPictureCamera.Draw(buffers[1], 2, false);
        var image = Raylib.GenImageColor(1280, 720, RlColor.Black);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var times = new List<double>();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var sw = Stopwatch.StartNew();
            unsafe { fixed (Color32* p = buffers[i % 2]) Raylib.UpdateTexture(tex, p); }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            Raylib.DrawTexturePro(tex, new Rectangle(280, 0, 720, 720), new Rectangle(-210, 0, 960, 960), System.Numerics.Vector2.Zero, 0, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            sw.Stop();
            Raylib.EndDrawing();
            if (i >= 10) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        times.Sort();
        Console.WriteLine($"upload and draw of a 1280x720 frame: mean {times.Average():F2} ms, median {times[times.Count / 2]:F2} ms, worst {times[^1]:F2} ms over {times.Count} frames");
        return 0;
    }
}
