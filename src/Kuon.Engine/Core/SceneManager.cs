/*
 * Builds scenes by running the delegate registered under their name, and destroys their root
 * objects to unload them. The async calls only queue a request, which ProcessPending carries out
 * in order before finishing its operation; LoadScene skips the queue. Both ways end in DoLoad,
 * which makes the new scene active while its builder runs, so that parentless objects created
 * there become its roots. Objects in DontDestroyScene outlive a Single load, since that scene is
 * not in the loaded list.
 */
namespace Kuon.Engine.Core;

/// <summary>Scenes are builders registered by name; loading runs at the start of a later frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private readonly List<Scene> loaded = new();
    /// <summary>
    /// target is set only for unloads; loads go by name and mode.
    /// </summary>
    private readonly Queue<(Scene? target, string name, LoadSceneMode mode, AsyncOperation op, bool unload)> pending = new();
    private Scene? active;

    public Scene DontDestroyScene { get; } = new("DontDestroyOnLoad");

    /// <summary>Loaded scenes, the keep-across-scenes one excluded.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;
    public int SceneCount => loaded.Count;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene ActiveScene
    {
        // Falls back to the scene loaded last when the active one is gone, and adds an empty
        // "Untitled" scene when none is left, so reading this can change the loaded list.
        get
        {
            if (active == null || !active.IsLoaded)
            {
                active = loaded.LastOrDefault();
                if (active == null) { active = new Scene("Untitled"); loaded.Add(active); }
            }
            return active;
        }
    }

    public void SetActiveScene(Scene s) { if (s.IsLoaded) active = s; }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.Name == name && s.IsLoaded) return s;
        return null;
    }

    public IEnumerable<Scene> AllWithKept()
    {
        foreach (var s in loaded) yield return s;
        yield return DontDestroyScene;
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered");
            op.Finish();
            return op;
        }
        pending.Enqueue((null, name, mode, op, false));
        return op;
    }

    /// <summary>Loads at once, outside the frame (start-up and tests).</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name)) { Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered"); return null; }
        return DoLoad(name, mode);
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        var s = GetSceneByName(name);
        if (s == null) { op.Finish(); return op; }
        // The scene is looked up now, not when the request runs, so a scene of the same name
        // loaded in between is not the one removed. The mode is unused for unloads.
        pending.Enqueue((s, name, LoadSceneMode.Additive, op, true));
        return op;
    }

    /// <summary>Carries out the queued loads and unloads; called once per frame.</summary>
    internal void ProcessPending()
    {
        // The count is taken first, so a request queued by a builder waits for the next call; the
        // second test stops the loop if UnloadAll empties the queue meanwhile.
        int n = pending.Count;
        for (int i = 0; i < n && pending.Count > 0; i++)
        {
            var (target, name, mode, op, unload) = pending.Dequeue();
            if (unload) { if (target != null) Unload(target); }
            else DoLoad(name, mode);
            op.Finish();
        }
    }

    private Scene DoLoad(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) Unload(s);
        var scene = new Scene(name);
        loaded.Add(scene);
        var previous = active;
        active = scene;
        var world = EngineLoop.World;
        world.BeginBatch();
        // A builder that throws is logged and its scene stays loaded with whatever it had made;
        // EndBatch runs either way, or later creation steps would wait for good.
        try { builders[name](scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally { world.EndBatch(); }
        if (mode == LoadSceneMode.Additive && previous != null && previous.IsLoaded) active = previous;
        return scene;
    }

    private void Unload(Scene s)
    {
        // Walks a copy because destroying a root takes it out of the list.
        foreach (var r in s.roots.ToArray()) EngineObject.DestroyImmediate(r);
        s.IsLoaded = false;
        loaded.Remove(s);
        if (active == s) active = null;
    }

    internal void UnloadAll()
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        foreach (var r in DontDestroyScene.roots.ToArray()) EngineObject.DestroyImmediate(r);
        pending.Clear();
    }
}
