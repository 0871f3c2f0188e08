/*
 * Covers asset loading, work posted to the main thread, timed destruction and the quit path, with
 * a HeadlessSession advancing the frames. Asset cases also open a TempContent after the session;
 * using disposes in reverse order, so the old content root is back before the session ends. Load
 * answers at once, while LoadAsync returns a request that becomes done during later steps. Cases
 * of deferred work therefore check the state both before and after stepping.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Core;

public class AssetAndThreadTests
{
    /// <summary>Points the asset layer at a temporary content folder for one case.</summary>
    private sealed class TempContent : IDisposable
    {
        /// <summary>
        /// Read by the initialiser, before the constructor body points the root at Dir.
        /// </summary>
        private readonly string old = Assets.ContentRoot;
        public DirectoryInfo Dir { get; } = Directory.CreateTempSubdirectory("kuon-content-");
        public TempContent() => Assets.ContentRoot = Dir.FullName;
        public void Write(string relative, string text)
        {
            var path = Path.Combine(Dir.FullName, relative);
            // The relative path may name folders, and WriteAllText does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        public void Dispose() { Assets.ContentRoot = old; Dir.Delete(true); }
    }

    [Fact]
    public void An_async_load_of_a_file_is_polled_until_done_and_then_cached()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write("Assets/Greeting.json", "{\"text\":\"おはよう\"}");
        var req = Assets.LoadAsync<TextAsset>("Assets/Greeting");
        Assert.False(req.IsDone);
        // A file read does not take a fixed number of frames, so the case steps until it is done,
        // with 300 as the limit.
        Assert.True(s.StepUntil(() => req.IsDone, 300));
        var text = req.Get<TextAsset>();
        Assert.NotNull(text);
        Assert.Contains("おはよう", text!.Text);
        // The same instance comes back, so the async load filled the cache that Load reads.
        Assert.Same(text, Assets.Load<TextAsset>("Assets/Greeting"));
    }

    [Fact]
    public void A_missing_or_climbing_path_loads_nothing_without_failing()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write("Inside.txt", "x");
        Assert.Null(Assets.Load<TextAsset>("Nothing/Here"));
        // This path climbs out and straight back into the content folder, so it names a file that
        // exists. Null therefore comes from the climbing itself, and the next line shows that the
        // plain name works.
        Assert.Null(Assets.Load<TextAsset>("../" + content.Dir.Name + "/Inside"));
        Assert.NotNull(Assets.Load<TextAsset>("Inside"));
        var req = Assets.LoadAsync<TextAsset>("Nothing/Here");
        s.Step(2);
        // A request for a missing file still finishes, with a null asset, so a caller that polls
        // IsDone does not wait for ever.
        Assert.True(req.IsDone);
        Assert.Null(req.Asset);
    }

    [Fact]
    public void A_registered_builder_wins_over_a_file_and_a_wrong_type_reads_as_nothing()
    {
        using var s = new HeadlessSession();
        using var content = new TempContent();
        content.Write("Test/MadeByCode.txt", "from file");
        Assets.Register("Test/MadeByCode", () => new TextAsset("Made", System.Text.Encoding.UTF8.GetBytes("from code")));
        Assert.Equal("from code", Assets.Load<TextAsset>("Test/MadeByCode")!.Text);
        // The builder makes a TextAsset, so asking for a Prefab gives null; it neither throws nor
        // turns to the file.
        Assert.Null(Assets.Load<Prefab>("Test/MadeByCode"));
        var req = Assets.LoadAsync<TextAsset>("Test/MadeByCode");
        s.Step();
        Assert.Equal("from code", req.Get<TextAsset>()!.Text);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        using var s = new HeadlessSession();
        int ranOn = -1;
        bool wasMain = false;
        var t = new Thread(() => MainThread.Post(() => { ranOn = Environment.CurrentManagedThreadId; wasMain = MainThread.IsMainThread; }));
        t.Start();
        t.Join();
        // Join has returned, so the work is posted but has not run: -1 is no thread's id.
        Assert.Equal(-1, ranOn);
        s.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(wasMain);
    }

    [Fact]
    public void A_timed_destroy_waits_its_game_time()
    {
        using var s = new HeadlessSession();
        var go = new GameObject("Later");
        EngineObject.Destroy(go, 0.5f);
        // Four steps make 0.4 s and two more make 0.6 s. The exact 0.5 s is not checked, because
        // sums of 0.1f are inexact.
        s.Step(4, 0.1f);
        Assert.False(go.IsDestroyed);
        s.Step(2, 0.1f);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Logs its callbacks in one list, so a single comparison checks which ones came, in what order
    /// and how often.
    /// </summary>
    private sealed class QuitProbe : Component
    {
        public readonly List<string> Log = new();
        protected internal override void OnApplicationQuit() => Log.Add("quit");
        protected internal override void OnApplicationPause(bool paused) => Log.Add("pause " + paused);
    }

    [Fact]
    public void Closing_the_window_asks_to_quit_and_the_quit_path_tells_every_component()
    {
        using var s = new HeadlessSession();
        var probe = new GameObject("A").AddComponent<QuitProbe>();
        bool listener = false;
        EngineLoop.Quitting += () => listener = true;
        EngineLoop.Pause(true);
        EngineLoop.Pause(false);
        // The close request is noticed during Step, which sets QuitRequested. The log ends with
        // one "quit", so the step and the Quit call together notify the component once.
        s.Backend.CloseRequested = true;
        s.Step();
        Assert.True(EngineLoop.QuitRequested);
        EngineLoop.Quit();
        Assert.Equal(["pause True", "pause False", "quit"], probe.Log);
        Assert.True(listener);
    }
}
