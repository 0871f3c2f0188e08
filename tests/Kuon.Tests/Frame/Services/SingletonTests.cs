/*
 * Covers the two kinds of service: a plain class made on first use, and a component that must
 * already sit on an active object to be found. Static fields on the nested services record
 * constructions and awakenings. They outlive a session, so tests that assert on them reset them
 * first. The service instances must not carry over, since each test opens a new HeadlessSession
 * and expects to start without one.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Services;

public class SingletonTests
{
    public sealed class PlainService : Singleton<PlainService>
    {
        /// <summary>
        /// Counts constructor runs, which shows a second construction even if Instance kept
        /// returning the first object.
        /// </summary>
        public static int Made;
        public PlainService() => Made++;
    }

    public sealed class MonoService : SingletonMono<MonoService>
    {
        public static readonly List<string> Log = new();
        protected internal override void Awake()
        {
            // The base call must come first, because IsInstance is read right after it. A copy
            // logs itself and returns before the creation work.
            base.Awake();
            if (!IsInstance) { Log.Add("copy " + GameObject.Name); return; }
            Log.Add("created " + GameObject.Name);
        }
    }

    [Fact]
    public void A_plain_service_is_made_once_and_CreateInstance_after_a_read_does_nothing()
    {
        using var s = new HeadlessSession();
        PlainService.Made = 0;
        Assert.False(PlainService.Exists);
        var first = PlainService.Instance;
        Assert.Same(first, PlainService.Instance);
        // Instance has already made the service, so this call must neither replace it nor raise
        // the count above 1.
        PlainService.CreateInstance();
        Assert.Same(first, PlainService.Instance);
        Assert.Equal(1, PlainService.Made);
    }

    [Fact]
    public void CreateInstance_makes_the_service_when_none_exists()
    {
        using var s = new HeadlessSession();
        PlainService.Made = 0;
        PlainService.CreateInstance();
        Assert.True(PlainService.Exists);
        Assert.Equal(1, PlainService.Made);
    }

    [Fact]
    public void A_component_service_reads_empty_before_its_object_exists_and_is_found_later()
    {
        using var s = new HeadlessSession();
        Assert.Null(MonoService.Instance);
        var go = new GameObject("Host");
        go.SetActive(false);
        var svc = go.AddComponent<MonoService>();
        Assert.Null(MonoService.Instance); // an inactive object is not searched
        go.SetActive(true);
        Assert.Same(svc, MonoService.Instance);

        // Takes effect at once, so Instance reads null without a step. The service made next must
        // then be found, so the destroyed one may not linger.
        EngineObject.DestroyImmediate(go);
        Assert.Null(MonoService.Instance);
        var again = new GameObject("Again").AddComponent<MonoService>();
        Assert.Same(again, MonoService.Instance);
    }

    [Fact]
    public void A_second_copy_destroys_its_own_object_at_the_end_of_the_frame_and_skips_its_creation_work()
    {
        using var s = new HeadlessSession();
        MonoService.Log.Clear();
        var first = new GameObject("First").AddComponent<MonoService>();
        var secondGo = new GameObject("Second");
        // An unrelated component on the same object, used to show that the whole object goes and
        // not just the duplicate service.
        var secondOther = secondGo.AddComponent<Kuon.Frame.Util.TextReplacer>();
        var second = secondGo.AddComponent<MonoService>();

        Assert.Equal(["created First", "copy Second"], MonoService.Log);
        Assert.Same(first, MonoService.Instance);
        Assert.False(secondGo.IsDestroyed); // carried out at the end of the frame
        s.Step();
        Assert.True(secondGo.IsDestroyed);
        Assert.True(secondOther.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, MonoService.Instance);
    }

    [Fact]
    public void The_copies_in_one_prefab_keep_the_first_as_the_instance()
    {
        using var s = new HeadlessSession();
        MonoService.Log.Clear();
        var prefab = new Prefab("Two", parent =>
        {
            var root = new GameObject("Root", parent);
            // A is built before B, so A becomes the instance and B the copy; after the step B's
            // object is gone and Find returns null.
            new GameObject("A", root.Transform).AddComponent<MonoService>();
            new GameObject("B", root.Transform).AddComponent<MonoService>();
            return root;
        });
        var made = prefab.Instantiate();
        s.Step();
        Assert.Equal(["created A", "copy B"], MonoService.Log);
        Assert.Same(made.Find("A")!.GetComponent<MonoService>(), MonoService.Instance);
        Assert.Null(made.Find("B"));
    }

    [Fact]
    public void A_service_destroyed_this_frame_gives_way_to_a_new_copy_made_in_the_same_frame()
    {
        using var s = new HeadlessSession();
        MonoService.Log.Clear();
        var old = new GameObject("Old").AddComponent<MonoService>();
        // Destroy waits for the end of the frame, so the old object still exists when the new one
        // awakes. The new one must log "created" all the same, not "copy".
        EngineObject.Destroy(old.GameObject);
        var fresh = new GameObject("New").AddComponent<MonoService>();
        Assert.Same(fresh, MonoService.Instance);
        // Here the old object is really destroyed, which must not clear the instance that has
        // passed to the new one.
        s.Step();
        Assert.True(old.IsDestroyed);
        Assert.False(fresh.IsDestroyed);
        Assert.Same(fresh, MonoService.Instance);
        Assert.Equal(new[] { "created Old", "created New" }, MonoService.Log);
    }
}
