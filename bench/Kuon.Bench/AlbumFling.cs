using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kuon.Album;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Bench;

/// <summary>
/// The album over 5,000 photos (538² JPEGs, as a 540 wide window's camera makes them) and, for comparison, over 50:
/// the time to the first 18 thumbnails with the cache empty and full (frames paced at 60 per second), then the grid
/// flung top to bottom and back while nothing loads (the main thread's CPU and allocation of each frame), then at
/// rest at the bottom until the rows around it have loaded, with the textures held counted all along. With a number
/// of minutes it then flings and rests in turn for that long, reports the managed heap and process memory against
/// their start, and leaves while a thumbnail is being made to check that leaving frees every one.
/// Run headless: <c>dotnet bench/Kuon.Bench/bin/Release/net10.0/Kuon.Bench.dll album-fling [MINUTES]</c>.
/// </summary>
public static class AlbumFling
{
    public const int Side = 538;
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        double minutes = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var m) ? m : 0;
        Console.WriteLine("| photos | cache | first 18 (60 fps) | fling frames | CPU a frame: mean | median | worst | frames allocating without a load | most textures held |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        Measure(50, false, 0, print: false); // the code made ready first, so no row pays for it
        foreach (var (photos, cache) in new[] { (50, "empty"), (50, "full"), (5000, "empty"), (5000, "full") })
            Measure(photos, cache == "full", minutes > 0 && photos == 5000 && cache == "full" ? minutes : 0);
        return 0;
    }

    private static void Measure(int photos, bool warm, double minutes, bool print = true)
    {
        using var session = new HeadlessSession(new DateTime(2026, 12, 28, 12, 0, 0), 720, 1280);
        session.Clock.FollowFrames = false;
        using var folders = new BenchFolders();
        SystemObject.Register();
        AlbumSceneBuilder.Register();
        var sys = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(sys);
        var save = SaveSystem.Instance!.SaveData!;
        save.TutorialState = (int)TutorialSystem.TutoState.End;
        foreach (var tip in Enum.GetValues<TutoEx>()) save.PlayedTutorialEx.Add((int)tip);
        save.SavedImageFilePathList.AddRange(Photos(SaveSystem.SaveDataPath + PhotoIOSystem.DirectoryName, photos));
        session.Step(3);

        var lineUp = Open(session);
        if (warm)
        {
            // a first visit fills the cache with every thumbnail the rest of this run reads
            Rest(session, lineUp, 20);
            EngineObject.Destroy(lineUp.GameObject.Transform.Root.GameObject);
            session.Step(2);
            Thread.Sleep(500); // the cache writes finish on their workers
            lineUp = Open(session);
        }
        var first = Stopwatch.StartNew();
        var pace = Stopwatch.StartNew();
        int frames = 0;
        while (lineUp.itemList.Take(LineUp.FirstLoadCount).Any(i => i.loadflag != PhotoItem.LoadStatus.End))
        {
            session.Step(1, Frame);
            frames++;
            // the rest of the frame's sixtieth of a second, as a paced window would wait it
            var due = TimeSpan.FromSeconds(frames / 60.0);
            if (pace.Elapsed < due) Thread.Sleep(due - pace.Elapsed);
        }
        double firstSeconds = first.Elapsed.TotalSeconds;

        int most = lineUp.HeldTextures;
        var times = new List<double>();
        int allocating = 0;
        long allocated = 0;
        float pitch = lineUp.RowPitch, bottom = Math.Max(0, LineUp.RowCount(photos) * pitch - 900);
        if (Environment.GetEnvironmentVariable("KUON_BENCH_VERBOSE") == "1")
        {
            // the bytes of a frame, on average over the frames in which no thumbnail started, went on or finished
            // loading (the first 30 left out), for one change made before each frame
            double Quiet(int frames, Action<int> change)
            {
                long bytes = 0;
                int counted = 0;
                for (int i = 0; i < frames; i++)
                {
                    change(i);
                    var loading = lineUp.Loading;
                    var stage = loading?.loadflag;
                    int held = lineUp.HeldTextures;
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    session.Step(1, Frame);
                    long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    if (i >= 30 && loading == lineUp.Loading && stage == loading?.loadflag && held == lineUp.HeldTextures) { bytes += b; counted++; }
                }
                return counted > 0 ? (double)bytes / counted : 0;
            }
            double still = Quiet(60, _ => { });
            double small = Quiet(330, i => lineUp.rtc!.AnchoredPosition = new Vector2(0, (i % 2) * 30));
            var cell = lineUp.rows!.Contents.OfType<PhotoRow>().First().cells[0]!;
            double relabel = Quiet(330, i => cell.dateText!.Value = i % 2 == 0 ? "2026/01/01" : "2026/01/02");
            var t1 = lineUp.itemList[0].texture; var t2 = lineUp.itemList[1].texture;
            double retex = Quiet(330, i => cell.photoRawImage!.Texture = i % 2 == 0 ? t1 : t2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames without a load: still {still:F0} B each; moved 30 units {small:F0} B; a date relabelled {relabel:F0} B; a picture swapped {retex:F0} B"));
        }
        // ten rows a frame down, then back up: fast enough that the grid never counts as still; a short album
        // goes down and up as often as it takes to give as many frames as the long one
        int rounds = Math.Max(1, 334 / (2 * Math.Max(3, (int)(bottom / (10 * pitch)) + 1)));
        foreach (var (from, to) in Enumerable.Repeat(new[] { (0f, bottom), (bottom, 0f) }, rounds).SelectMany(x => x))
        {
            int steps = Math.Max(2, (int)(MathF.Abs(to - from) / (10 * pitch)));
            for (int i = 0; i <= steps; i++)
            {
                lineUp.rtc!.AnchoredPosition = new Vector2(0, from + (to - from) * i / steps + (i % 2) * 30);
                var loading = lineUp.Loading;
                var stage = loading?.loadflag;
                int held = lineUp.HeldTextures;
                // a timestamp, not a new stopwatch: the measure itself must not count as the frame's allocation
                long before = GC.GetAllocatedBytesForCurrentThread();
                long started = Stopwatch.GetTimestamp();
                session.Step(1, Frame);
                var took = Stopwatch.GetElapsedTime(started);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // a thumbnail started, finished, or went on from reading to scaling
                bool load = loading != lineUp.Loading || stage != loading?.loadflag || held != lineUp.HeldTextures;
                if (bytes > 0 && !load) { allocating++; allocated += bytes; }
                times.Add(took.TotalMilliseconds);
                most = Math.Max(most, lineUp.HeldTextures);
            }
        }
        lineUp.rtc!.AnchoredPosition = new Vector2(0, bottom);
        most = Math.Max(most, Rest(session, lineUp, 10));
        times.Sort();
        if (print) Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {photos:N0} | {(warm ? "full" : "empty")} | {firstSeconds:F2} s | {times.Count} | {times.Average():F2} ms | {times[times.Count / 2]:F2} ms | {times[^1]:F2} ms | {allocating} ({(allocating > 0 ? allocated / allocating : 0)} B each) | {most} |"));

        if (minutes > 0) Endurance(session, lineUp, minutes, bottom);
        else
        {
            EngineObject.Destroy(lineUp.GameObject.Transform.Root.GameObject);
            session.Step(2);
        }
    }

    /// <summary>Flings and rests in turn; says the most textures held, the heap after a collection and the process memory against the start, then checks leaving.</summary>
    private static void Endurance(HeadlessSession session, LineUp lineUp, double minutes, float bottom)
    {
        long start = Heap();
        var (startSet, startPrivate) = ProcessMemory();
        int most = 0, round = 0;
        long peakSet = startSet, minuteSet = 0;
        var clock = Stopwatch.StartNew();
        var rnd = new Random(7);
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            float to = (float)(rnd.NextDouble() * bottom);
            float from = lineUp.rtc!.AnchoredPosition.Y;
            for (int i = 0; i <= 30; i++)
            {
                lineUp.rtc.AnchoredPosition = new Vector2(0, from + (to - from) * i / 30 + (i % 2) * 30);
                session.Step(1, Frame);
                most = Math.Max(most, lineUp.HeldTextures);
            }
            most = Math.Max(most, Rest(session, lineUp, 3));
            round++;
            if (round % 200 == 0)
            {
                var (set, _) = ProcessMemory();
                peakSet = Math.Max(peakSet, set);
                if (minuteSet == 0 && clock.Elapsed.TotalMinutes >= 1) minuteSet = set;
            }
        }
        long end = Heap();
        var (endSet, endPrivate) = ProcessMemory();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"\nendurance: {clock.Elapsed.TotalMinutes:F1} min, {round} flings each followed by a rest, most textures held {most}, managed heap {start / 1e6:F1} MB at the start, {end / 1e6:F1} MB at the end ({(end - start) * 100.0 / start:+0.0;-0.0} %), process working set {startSet / 1e6:F1} MB -> {endSet / 1e6:F1} MB ({(endSet - startSet) * 100.0 / startSet:+0.0;-0.0} %), private {startPrivate / 1e6:F1} MB -> {endPrivate / 1e6:F1} MB ({(endPrivate - startPrivate) * 100.0 / startPrivate:+0.0;-0.0} %); working set after the first minute {minuteSet / 1e6:F1} MB, highest {Math.Max(peakSet, endSet) / 1e6:F1} MB"));
        Console.WriteLine(Leave(session, lineUp));
    }

    /// <summary>
    /// Leaves the album while a thumbnail is being made and checks that leaving waited for it and freed every
    /// thumbnail: none held, none loading, every picture the grid had destroyed.
    /// </summary>
    private static string Leave(HeadlessSession session, LineUp lineUp)
    {
        // somewhere not yet loaded, then still until a thumbnail is on its way
        var rnd = new Random(11);
        for (int tries = 0; tries < 200 && lineUp.Loading == null; tries++)
        {
            lineUp.rtc!.AnchoredPosition = new Vector2(0, (float)(rnd.NextDouble() * Math.Max(0, LineUp.RowCount(lineUp.itemList.Count) * lineUp.RowPitch - 900)));
            for (int i = 0; i < 12 && lineUp.Loading == null; i++) session.Step(1, Frame);
        }
        var loading = lineUp.Loading;
        var stage = loading?.loadflag;
        var items = lineUp.itemList.ToArray();
        var pictures = items.Where(i => i.texture != null).Select(i => i.texture!).ToList();
        int held = lineUp.HeldTextures;
        EngineObject.Destroy(lineUp.GameObject.Transform.Root.GameObject);
        session.Step(2);
        int alive = pictures.Count(t => !t.IsDestroyed);
        int kept = items.Count(i => i.texture != null || i.handle != null || i.reading != null || i.loadflag != PhotoItem.LoadStatus.Not);
        bool ok = loading != null && alive == 0 && kept == 0 && lineUp.HeldTextures == 0 && lineUp.Loading == null;
        return $"leave: {(loading != null ? $"left while {loading.relativePath} was loading ({stage})" : "no thumbnail was loading")}, {held} thumbnails held before, {alive} of {pictures.Count} pictures still alive after, {kept} photos still holding a picture or a job, {lineUp.HeldTextures} held: {(ok ? "passed" : "FAILED")}";
    }

    private static (long WorkingSet, long Private) ProcessMemory()
    {
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, self.PrivateMemorySize64);
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Lets the grid stand until nothing near is left to load (or the seconds pass); the most textures held meanwhile.</summary>
    private static int Rest(HeadlessSession session, LineUp lineUp, double seconds)
    {
        int most = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            session.Step(1, Frame);
            most = Math.Max(most, lineUp.HeldTextures);
            if (lineUp.Loading == null && !lineUp.IsMoving && lineUp.Nearest() == null) break;
        }
        return most;
    }

    private static LineUp Open(HeadlessSession session)
    {
        EngineLoop.World.Scenes.LoadScene(AlbumScene.SceneName);
        session.Step(1, Frame);
        var scene = EngineObject.FindObjectOfType<AlbumScene>() ?? throw new InvalidOperationException("no album");
        scene.OnLoadEnd();
        SpreadDates(scene.lineUp!);
        return scene.lineUp!;
    }

    private static readonly System.Reflection.FieldInfo DateField =
        typeof(PhotoItem).GetField("date", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
        ?? throw new InvalidOperationException("a photo keeps its date elsewhere now");

    /// <summary>
    /// Gives the photos the dates of a real album, a few a day over the years (the files made here all share
    /// today's creation date, which cannot be set), so that rows scrolled into view show other dates than before.
    /// </summary>
    private static void SpreadDates(LineUp lineUp)
    {
        var newest = new DateTime(2026, 12, 28);
        foreach (var item in lineUp.itemList)
            DateField.SetValue(item, newest.AddDays(-(item.index / 4)).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture));
    }

    /// <summary>The photos, made once per run on every core: a gradient under a disc, each its own colours.</summary>
    private static List<string> Photos(string folder, int count)
    {
        Directory.CreateDirectory(folder);
        var names = new string[count];
        Parallel.For(0, count, i =>
        {
            var px = new Color32[Side * Side];
            var sky = new Color32((byte)(90 + i * 37 % 120), (byte)(120 + i * 53 % 100), (byte)(170 + i * 29 % 80), 255);
            var disc = new Color32((byte)(200 + i * 7 % 55), (byte)(i * 61 % 200), (byte)(i * 17 % 150), 255);
            float r = Side * 0.2f, cx = Side * (0.3f + i % 7 * 0.06f), cy = Side * 0.45f;
            for (int y = 0; y < Side; y++)
                for (int x = 0; x < Side; x++)
                    px[y * Side + x] = (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r ? disc
                        : new Color32((byte)(sky.R * (Side - y) / Side + 70 * y / Side), (byte)(sky.G * (Side - y) / Side + 110 * y / Side), (byte)(sky.B * (Side - y) / Side + 60 * y / Side), 255);
            names[i] = $"Velmo-2026-1-1-0-0-0-{i}.jpg";
            File.WriteAllBytes(folder + names[i], ImageCodec.EncodeJpeg(Side, Side, px, 90));
        });
        return names.Select(n => PhotoIOSystem.DirectoryName + n).ToList();
    }
}
