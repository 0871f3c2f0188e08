using Kuon.Engine.Core;

namespace Kuon.Frame.Webcam;

/// <summary>
/// The camera of a machine without one: a generated moving picture, 1280 × 720 at 15 frames a second, with a
/// large "R" at the upper left of its middle (where a portrait window's photo is cut) so a mirrored or turned
/// picture shows at a glance, and a ball crossing it so a still frame shows too. Each instance is one camera (front or back); frames come from its own thread.
/// </summary>
public sealed class TestPictureCamera : CameraSource
{
    public const int FrameWidth = 1280, FrameHeight = 720, FramesPerSecond = 15;

    private static readonly Lazy<Color32[]> background = new(MakeBackground);
    private readonly object gate = new();
    private readonly bool front;
    private Thread? thread;
    private volatile bool running;

    public TestPictureCamera(bool front) => this.front = front;

    public override string Name => front ? "テスト映像（前面）" : "テスト映像（背面）";
    public override bool IsFrontFacing => front;

    public override (int Width, int Height)? Open(int width, int height, int fps, ICameraSink sink)
    {
        lock (gate)
        {
            Close();
            running = true;
            var rent = sink is LiveCamera live ? live.Rent : (Func<int, Color32[]>)(n => new Color32[n]);
            thread = new Thread(() => Run(sink, rent)) { IsBackground = true, Name = "Test camera" };
            thread.Start();
        }
        return (FrameWidth, FrameHeight);
    }

    public override void Close()
    {
        Thread? t;
        lock (gate) { running = false; t = thread; thread = null; }
        if (t != null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
    }

    private void Run(ICameraSink sink, Func<int, Color32[]> rent)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frame = 0;
        while (running)
        {
            var px = rent(FrameWidth * FrameHeight);
            Draw(px, clock.Elapsed.TotalSeconds, front);
            sink.OnFrame(FrameWidth, FrameHeight, px);
            frame++;
            var due = TimeSpan.FromSeconds(frame / (double)FramesPerSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
    }

    /// <summary>One frame at that time into a 1280 × 720 buffer.</summary>
    public static void Draw(Color32[] px, double seconds, bool front)
    {
        background.Value.CopyTo(px, 0);
        // the ball goes to and fro across the middle, once every four seconds
        double phase = seconds / 4 % 1;
        int cx = (int)(160 + (FrameWidth - 320) * (phase < 0.5 ? phase * 2 : 2 - phase * 2));
        int cy = FrameHeight / 2 + (int)(90 * Math.Sin(seconds * Math.PI));
        const int r = 56;
        var ball = front ? new Color32(255, 170, 60) : new Color32(80, 200, 255);
        for (int y = Math.Max(0, cy - r); y < Math.Min(FrameHeight, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x < Math.Min(FrameWidth, cx + r); x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) px[y * FrameWidth + x] = ball;
    }

    // 5 × 7 cells of the letter R
    private static readonly string[] Letter = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"];

    private static Color32[] MakeBackground()
    {
        var px = new Color32[FrameWidth * FrameHeight];
        for (int y = 0; y < FrameHeight; y++)
            for (int x = 0; x < FrameWidth; x++)
            {
                bool grid = x % 160 == 0 || y % 160 == 0;
                px[y * FrameWidth + x] = grid
                    ? new Color32(235, 235, 240)
                    : new Color32((byte)(110 + 90 * x / FrameWidth), (byte)(130 + 80 * y / FrameHeight), (byte)(175 + 40 * (FrameWidth - x) / FrameWidth));
            }
        const int cell = 10, left = 500, top = 215;
        for (int row = 0; row < Letter.Length; row++)
            for (int col = 0; col < 5; col++)
                if (Letter[row][col] == '#')
                    for (int y = 0; y < cell; y++)
                        for (int x = 0; x < cell; x++)
                            px[(top + row * cell + y) * FrameWidth + left + col * cell + x] = new Color32(200, 30, 60);
        return px;
    }
}
