/*
 * Checks loading, replacing, adding and unloading scenes through EngineLoop.World.Scenes.
 * RegisterScene gives a name a builder that logs its run and creates one root object with a Probe,
 * so the shared list shows when a scene was built, woken and destroyed. LoadScene acts at once,
 * while the async calls return an operation that is carried out by the next frame, so those tests
 * call Step before they look at the result.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// For "One" a load writes "build One", creates the object "OneRoot", and its probe then writes
    /// lines such as "One.Awake". Registering alone writes nothing.
    /// </summary>
    private static void RegisterScene(string name, List<string> log) =>
        EngineLoop.World.Scenes.Register(name, _ =>
        {
            log.Add("build " + name);
            new GameObject(name + "Root").AddComponent<Probe>(p => { p.Journal = log; p.Id = name; });
        });

    [Fact]
    public void An_async_load_is_carried_out_in_a_later_frame_and_polled_to_completion()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        RegisterScene("One", log);
        var op = EngineLoop.World.Scenes.LoadSceneAsync("One");
        // Until a frame is stepped the request has no effect: there is no scene under that name
        // and the builder has not run.
        Assert.False(op.IsDone);
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName("One"));
        Assert.Empty(log);

        s.Step();
        Assert.True(op.IsDone);
        var scene = EngineLoop.World.Scenes.GetSceneByName("One");
        Assert.NotNull(scene);
        Assert.Equal("OneRoot", Assert.Single(scene!.GetRootGameObjects()).Name);
        // the scene is built at the start of the frame, so its objects get their first Update in it
        Assert.Equal(["build One", "One.Awake", "One.OnEnable", "One.Start", "One.Update", "One.LateUpdate"], log);
    }

    [Fact]
    public void A_replacing_load_removes_the_old_scenes_but_not_the_kept_objects()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        RegisterScene("One", log);
        RegisterScene("Two", log);
        EngineLoop.World.Scenes.LoadScene("One");
        // Kept and Lost are both created while "One" is active, so without further measures the
        // replacing load would destroy them together.
        var kept = new GameObject("Kept");
        var keptChild = new GameObject("Child", kept.Transform);
        keptChild.AddComponent<Probe>(p => { p.Journal = log; p.Id = "kept"; });
        // Called on the child, yet it is the parent that is later found in DontDestroyScene.
        EngineObject.DontDestroyOnLoad(keptChild); // keeps the whole root
        var lost = new GameObject("Lost");

        EngineLoop.World.Scenes.LoadSceneAsync("Two");
        s.Step();
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName("One"));
        Assert.True(lost.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(keptChild.ActiveInHierarchy);
        Assert.Contains("One.OnDestroy", log);
        Assert.DoesNotContain("kept.OnDestroy", log);
        Assert.Same(EngineLoop.World.Scenes.DontDestroyScene, kept.Scene);
        Assert.Equal("Two", EngineLoop.World.Scenes.ActiveScene.Name);
        // The scene that holds the kept objects is not included in this count.
        Assert.Equal(1, EngineLoop.World.Scenes.SceneCount);
    }

    [Fact]
    public void An_additive_load_keeps_the_active_scene_and_can_be_unloaded_alone()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        RegisterScene("Main", log);
        RegisterScene("Extra", log);
        EngineLoop.World.Scenes.LoadScene("Main");
        // An additive load leaves "Main" in place and active, so objects created later still go
        // there and not into the newest scene.
        var add = EngineLoop.World.Scenes.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        s.Step();
        Assert.True(add.IsDone);
        Assert.Equal(2, EngineLoop.World.Scenes.SceneCount);
        Assert.Equal("Main", EngineLoop.World.Scenes.ActiveScene.Name);
        // new objects go to the active scene
        Assert.Equal("Main", new GameObject("Later").Scene!.Name);

        var un = EngineLoop.World.Scenes.UnloadSceneAsync("Extra");
        // Unloading waits for the next frame just as loading does.
        Assert.False(un.IsDone);
        s.Step();
        Assert.True(un.IsDone);
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName("Extra"));
        Assert.NotNull(EngineLoop.World.Scenes.GetSceneByName("Main"));
        Assert.Contains("Extra.OnDestroy", log);
    }

    [Fact]
    public void An_unknown_scene_reports_an_error_and_an_operation_that_is_done()
    {
        using var s = new HeadlessSession();
        var errors = new List<string>();
        void Seen(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Debug.Produced += Seen;
        try
        {
            var op = EngineLoop.World.Scenes.LoadSceneAsync("NoSuchScene");
            // The operation is finished without a frame, so code that polls IsDone or waits on it
            // does not hang on a wrong name.
            Assert.True(op.IsDone);
            Assert.Single(errors);
            Assert.True(EngineLoop.World.Scenes.UnloadSceneAsync("NoSuchScene").IsDone);
        }
        finally { Debug.Produced -= Seen; }
    }

    [Fact]
    public void A_routine_can_wait_on_a_scene_load()
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        RegisterScene("Next", log);
        var kept = new GameObject("Loader");
        // The load replaces the current scenes. Loader has to be kept, or it would be destroyed
        // together with the routine that is waiting on the load.
        EngineObject.DontDestroyOnLoad(kept);
        long doneAt = -1;
        kept.AddComponent<Probe>().StartCoroutine(Wait());
        IEnumerator<object?> Wait()
        {
            yield return EngineLoop.World.Scenes.LoadSceneAsync("Next");
            doneAt = Time.FrameCount;
        }
        s.Step(3);
        // The routine starts in frame 0, the scene is built at the start of frame 1, and the wait
        // ends within that same frame.
        Assert.Equal(1, doneAt);
        Assert.NotNull(EngineLoop.World.Scenes.GetSceneByName("Next"));
    }
}
