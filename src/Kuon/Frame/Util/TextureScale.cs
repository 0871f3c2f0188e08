using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>
/// Resizes a texture's picture in place by nearest-neighbour or bilinear sampling, split by rows over every
/// processor: the blocking form on short-lived threads with the calling thread taking the last part, the
/// asynchronous form on the thread pool, polled once per frame through its handle.
/// </summary>
public static class TextureScale
{
    /// <summary>The rows one part computes: <see cref="start"/> inclusive, <see cref="end"/> exclusive.</summary>
    public sealed class ThreadData(int start, int end)
    {
        public readonly int start = start;
        public readonly int end = end;
    }

    /// <summary>One asynchronous scale; the buffers are released when <see cref="IsComplete"/> has taken the result over.</summary>
    public sealed class ScaleJobHandle
    {
        internal bool executeAsync = true;
        internal Task? jobHandle;
        internal ScaleJob? scaleJob;
        internal Texture2D? _tex;

        /// <summary>
        /// True when there is nothing (more) to wait for; when the job has just finished, the texture takes the
        /// result first. Main thread only.
        /// </summary>
        public bool IsComplete()
        {
            if (!executeAsync) return true;
            if (_tex == null || _tex.IsDestroyed)
            {
                Release();
                return true;
            }
            if (jobHandle is { IsCompleted: false }) return false;
            try
            {
                jobHandle?.Wait();
                var job = scaleJob!;
                var pixels = ToColor32(job.newColors);
                _tex.Reinitialize(job._newWidth, job._newHeight);
                _tex.SetPixels(pixels);
            }
            catch (AggregateException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
            Release();
            return true;
        }

        private void Release()
        {
            scaleJob = null;
            jobHandle = null;
            _tex = null;
            executeAsync = false;
        }
    }

    /// <summary>The rows of an asynchronous scale: a read-only copy of the source and the result buffer.</summary>
    public sealed class ScaleJob
    {
        internal Color[] texColors = [];
        internal Color[] newColors = [];
        internal int w;
        internal int h;
        internal float ratioX;
        internal float ratioY;
        internal int w2;
        internal int _newWidth;
        internal int _newHeight;
        internal bool useBilinear;

        internal void Execute(int y)
        {
            if (useBilinear) BilinearRow(texColors, newColors, w, h, w2, ratioX, ratioY, y);
            else PointRow(texColors, newColors, w, w2, ratioX, ratioY, y);
        }
    }

    // shared state of the blocking form; one blocking scale at a time, always from the main thread
    private static Color[]? texColors;
    private static Color[]? newColors;
    private static int w;
    private static int h;
    private static int w2;
    private static float ratioX;
    private static float ratioY;
    private static int finishCount;
    private static object? mutex;

    /// <summary>The processors to split over (tests set it).</summary>
    internal static int ProcessorCount { get; set; } = Environment.ProcessorCount;

    static TextureScale() => EngineHooks.OnShutdown(() => ProcessorCount = Environment.ProcessorCount);

    public static void Point(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, false);

    public static void Bilinear(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, true);

    public static ScaleJobHandle PointAsync(Texture2D tex, int newWidth, int newHeight) => ScheduleScale(tex, newWidth, newHeight, false);

    public static ScaleJobHandle BilinearAsync(Texture2D tex, int newWidth, int newHeight) => ScheduleScale(tex, newWidth, newHeight, true);

    /// <summary>
    /// The parts of a blocking scale: min(processors, newHeight) of newHeight / parts rows each, the last (the
    /// calling thread's) also taking the remainder.
    /// </summary>
    internal static ThreadData[] PlanParts(int newHeight, int processors)
    {
        int parts = Math.Max(1, Math.Min(processors, newHeight));
        int slice = newHeight / parts;
        var plan = new ThreadData[parts];
        for (int i = 0; i < parts - 1; i++) plan[i] = new ThreadData(i * slice, (i + 1) * slice);
        plan[parts - 1] = new ThreadData((parts - 1) * slice, newHeight);
        return plan;
    }

    private static void CheckSize(int newWidth, int newHeight)
    {
        if (newWidth <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "The new width must be positive");
        if (newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newHeight), "The new height must be positive");
    }

    private static (float x, float y) Ratios(int srcW, int srcH, int newWidth, int newHeight, bool useBilinear) => useBilinear
        ? (1f / (newWidth / (float)(srcW - 1)), 1f / (newHeight / (float)(srcH - 1)))
        : (srcW / (float)newWidth, srcH / (float)newHeight);

    private static void ThreadedScale(Texture2D tex, int newWidth, int newHeight, bool useBilinear)
    {
        CheckSize(newWidth, newHeight);
        texColors = ToColor(tex.Pixels);
        newColors = new Color[newWidth * newHeight];
        w = tex.Width;
        h = tex.Height;
        w2 = newWidth;
        (ratioX, ratioY) = Ratios(tex.Width, tex.Height, newWidth, newHeight, useBilinear);
        mutex ??= new object();
        finishCount = 0;

        var plan = PlanParts(newHeight, ProcessorCount);
        for (int i = 0; i < plan.Length - 1; i++)
        {
            var part = plan[i];
            new Thread(() => RunPart(part, useBilinear)) { IsBackground = true, Name = "TextureScale" }.Start();
        }
        RunPart(plan[^1], useBilinear);
        while (true)
        {
            lock (mutex)
            {
                if (finishCount >= plan.Length) break;
            }
            Thread.Sleep(1);
        }

        var result = ToColor32(newColors);
        tex.Reinitialize(newWidth, newHeight);
        tex.SetPixels(result);
        texColors = null;
        newColors = null;
    }

    private static void RunPart(ThreadData part, bool useBilinear)
    {
        try
        {
            for (int y = part.start; y < part.end; y++)
            {
                if (useBilinear) BilinearRow(texColors!, newColors!, w, h, w2, ratioX, ratioY, y);
                else PointRow(texColors!, newColors!, w, w2, ratioX, ratioY, y);
            }
        }
        finally
        {
            lock (mutex!) finishCount++;
        }
    }

    private static ScaleJobHandle ScheduleScale(Texture2D tex, int newWidth, int newHeight, bool useBilinear)
    {
        CheckSize(newWidth, newHeight);
        var (rx, ry) = Ratios(tex.Width, tex.Height, newWidth, newHeight, useBilinear);
        var job = new ScaleJob
        {
            texColors = ToColor(tex.Pixels),
            newColors = new Color[newWidth * newHeight],
            w = tex.Width,
            h = tex.Height,
            ratioX = rx,
            ratioY = ry,
            w2 = newWidth,
            _newWidth = newWidth,
            _newHeight = newHeight,
            useBilinear = useBilinear,
        };
        int batch = newHeight / Math.Max(1, Math.Min(ProcessorCount - 1, newHeight));
        int batches = (newHeight + batch - 1) / batch;
        var task = Task.Run(() => Parallel.For(0, batches, b =>
        {
            int end = Math.Min(newHeight, (b + 1) * batch);
            for (int y = b * batch; y < end; y++) job.Execute(y);
        }));
        return new ScaleJobHandle { jobHandle = task, scaleJob = job, _tex = tex };
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// One bilinear row. The right and lower neighbours are clamped to the picture, so a source one pixel wide or
    /// high (which has none) is stretched instead of read past its end.
    /// </summary>
    internal static void BilinearRow(Color[] src, Color[] dst, int srcW, int srcH, int newWidth, float rx, float ry, int y)
    {
        int yFloor = (int)MathF.Floor(y * ry);
        float yLerp = y * ry - yFloor;
        int row1 = Math.Min(yFloor, srcH - 1) * srcW;
        int row2 = Math.Min(yFloor + 1, srcH - 1) * srcW;
        int yw = y * newWidth;
        for (int x = 0; x < newWidth; x++)
        {
            int xFloor = (int)MathF.Floor(x * rx);
            float xLerp = x * rx - xFloor;
            int x1 = Math.Min(xFloor, srcW - 1);
            int x2 = Math.Min(xFloor + 1, srcW - 1);
            var top = Lerp(src[row1 + x1], src[row1 + x2], xLerp);
            var bottom = Lerp(src[row2 + x1], src[row2 + x2], xLerp);
            dst[yw + x] = Lerp(top, bottom, yLerp);
        }
    }

    internal static void PointRow(Color[] src, Color[] dst, int srcW, int newWidth, float rx, float ry, int y)
    {
        int thisY = (int)(ry * y) * srcW;
        int yw = y * newWidth;
        int last = src.Length - 1;
        // in single precision a huge picture's last index can round up past the end
        for (int x = 0; x < newWidth; x++) dst[yw + x] = src[Math.Min((int)(thisY + rx * x), last)];
    }

    private static Color[] ToColor(Color32[] pixels)
    {
        var c = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) c[i] = pixels[i].ToColor();
        return c;
    }

    private static Color32[] ToColor32(Color[] colors)
    {
        var c = new Color32[colors.Length];
        for (int i = 0; i < colors.Length; i++) c[i] = colors[i].ToColor32();
        return c;
    }
}
