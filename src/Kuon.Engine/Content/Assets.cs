using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Model;

namespace Kuon.Engine.Content;

/// <summary>
/// Content loaded by path, exactly as the app names it ("Assets/CharaInfo", "Sound/Se/...").
/// A path resolves to a registered builder, else to a file under the content folder with one of
/// the extensions registered for the wanted type. Loaded assets are cached until unloaded.
/// </summary>
public static class Assets
{
    private sealed record Loader(Type Type, string[] Extensions, Func<string, byte[], object?> Decode, Func<string, object?>? FromFile);

    private static readonly Dictionary<string, Func<object>> builders = new(StringComparer.Ordinal);
    private static readonly List<Loader> loaders = new();
    private static readonly Dictionary<(string, Type), object> cache = new();
    private static readonly HashSet<(string, Type)> resident = new();
    private static readonly List<AssetRequest> pending = new();
    private static IDisposable? pollStage;
    private static string? contentRoot;
    private static string? streamingRoot;

    static Assets() => RegisterDefaultLoaders();

    private static void RegisterDefaultLoaders()
    {
        RegisterLoader<TextAsset>(new[] { ".json", ".txt", ".bytes", ".csv" }, (p, b) => new TextAsset(System.IO.Path.GetFileName(p), b));
        RegisterLoader<Texture2D>(new[] { ".png", ".jpg", ".jpeg" }, (p, b) =>
        {
            var t = TextureGuard.Decode(p, b);
            if (t != null) t.Name = System.IO.Path.GetFileNameWithoutExtension(p);
            return t;
        });
        RegisterLoader<AudioClip>(new[] { ".wav", ".ogg", ".mp3" }, (p, b) =>
            AudioClip.Decode(b, System.IO.Path.GetExtension(p), System.IO.Path.GetFileNameWithoutExtension(p)));
        RegisterLoader<Prefab>(new[] { EffectAsset.Extension }, EffectAsset.Decode);
        RegisterLoader<ModelAsset>(new[] { ModelAsset.Extension }, ModelAsset.Decode);
        RegisterLoader<AnimatorController>(new[] { AnimatorControllerFile.Extension }, AnimatorControllerFile.Decode);
        // a model asked for as a scene object comes as a template that makes an instance of it
        RegisterLoader<Prefab>(new[] { ModelAsset.Extension }, (p, b) =>
            ModelAsset.Decode(p, b) is { } model ? new Prefab(model.Name, parent => model.Instantiate(parent).GameObject) : null);
    }

    /// <summary>The content folder: KUON_CONTENT, else a "content" folder beside the program or above it.
    /// Set to null, it is looked for again.</summary>
    public static string ContentRoot
    {
        get => contentRoot ??= FindContentRoot();
        set => contentRoot = value;
    }

    /// <summary>Files used by their own path rather than loaded as assets (alarm sounds, dictionaries): "StreamingAssets" in the content folder unless set.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingRoot ?? System.IO.Path.Combine(ContentRoot, "StreamingAssets");
        set => streamingRoot = value;
    }

    private static string FindContentRoot()
    {
        // a named folder is used even when it is missing, never silently replaced by another pack
        var env = Environment.GetEnvironmentVariable("KUON_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c)) return c;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>One line saying why the content folder cannot be used, or null when it exists.</summary>
    public static string? ContentRootProblem()
    {
        var root = ContentRoot;
        if (Directory.Exists(root)) return null;
        var env = Environment.GetEnvironmentVariable("KUON_CONTENT");
        return !string.IsNullOrEmpty(env) && root == env
            ? $"KUON_CONTENT names a content folder that does not exist: {env}"
            : $"The content folder does not exist: {root} (set KUON_CONTENT to the content folder)";
    }

    /// <summary>Registers how files of some extensions become assets of type T.</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, byte[], T?> decode, Func<string, T?>? fromFile = null) where T : class =>
        loaders.Insert(0, new Loader(typeof(T), extensions, (p, b) => decode(p, b), fromFile == null ? null : p => fromFile(p)));

    /// <summary>Registers an asset made by code under a path; it wins over files.</summary>
    public static void Register(string path, Func<object> builder)
    {
        builders[path] = builder;
        foreach (var key in cache.Keys.Where(k => k.Item1 == path).ToList()) cache.Remove(key);
    }

    public static void RegisterPrefab(string path, Func<Transform?, GameObject> build) =>
        Register(path, () => new Prefab(System.IO.Path.GetFileName(path), build));

    public static bool IsRegistered(string path) => builders.ContainsKey(path);

    /// <summary>Forgets an asset registered under a path (and what was loaded from it); files serve the path again.</summary>
    public static void Unregister(string path)
    {
        builders.Remove(path);
        foreach (var key in cache.Keys.Where(k => k.Item1 == path).ToList()) cache.Remove(key);
    }

    /// <summary>Marks a loaded asset as never unloaded.</summary>
    public static void KeepResident<T>(string path) => resident.Add((path, typeof(T)));

    /// <summary>The file of a path for the wanted type, or null.</summary>
    public static string? ResolveFile(string path, Type type)
    {
        if (path.Contains("..", StringComparison.Ordinal)) return null; // content paths never climb out of the folder
        foreach (var l in loaders)
        {
            if (!type.IsAssignableFrom(l.Type)) continue;
            foreach (var ext in l.Extensions)
            {
                var f = System.IO.Path.Combine(ContentRoot, path + ext);
                if (File.Exists(f)) return f;
            }
            var exact = System.IO.Path.Combine(ContentRoot, path);
            if (l.Extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && File.Exists(exact)) return exact;
        }
        return null;
    }

    /// <summary>Loads synchronously; null when the path holds nothing of that type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (cache.TryGetValue((path, typeof(T)), out var hit)) return hit as T;
        var asset = LoadUncached(path, typeof(T)) as T;
        if (asset != null) cache[(path, typeof(T))] = asset;
        return asset;
    }

    public static object? Load(string path, Type type)
    {
        if (cache.TryGetValue((path, type), out var hit)) return hit;
        var asset = LoadUncached(path, type);
        if (asset != null) cache[(path, type)] = asset;
        return asset;
    }

    private static object? LoadUncached(string path, Type type)
    {
        if (builders.TryGetValue(path, out var b))
        {
            var made = b();
            return type.IsInstanceOfType(made) ? made : null;
        }
        var file = ResolveFile(path, type);
        if (file == null) return null;
        try
        {
            var loader = LoaderFor(file, type);
            if (loader == null) return null;
            return loader.FromFile != null ? loader.FromFile(file) : loader.Decode(file, File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Asset {path} could not be read: {e.Message}");
            return null;
        }
    }

    private static Loader? LoaderFor(string file, Type type)
    {
        foreach (var l in loaders)
            if (type.IsAssignableFrom(l.Type) && l.Extensions.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase))) return l;
        return null;
    }

    /// <summary>Starts a background load; file bytes are read on a worker, the asset is made on the main thread.</summary>
    public static AssetRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static AssetRequest LoadAsync(string path, Type type)
    {
        var req = new AssetRequest(path);
        if (cache.TryGetValue((path, type), out var hit) || builders.ContainsKey(path))
        {
            req.Complete = () => Load(path, type);
        }
        else
        {
            var file = ResolveFile(path, type);
            var loader = file == null ? null : LoaderFor(file, type);
            if (file == null || loader == null) req.Complete = () => null;
            else if (loader.FromFile != null) req.Complete = () => Load(path, type);
            else
            {
                // headless runs (tests, tools) read at once so the frame a request finishes on does not depend on thread timing
                req.Task = EngineLoop.Backend.HasWindow
                    ? System.Threading.Tasks.Task.Run<object?>(() => ReadOrNull(file))
                    : System.Threading.Tasks.Task.FromResult<object?>(ReadOrNull(file));
                req.Complete = () =>
                {
                    if (cache.TryGetValue((path, type), out var again)) return again;
                    if (req.Task.Result is not byte[] bytes) return null;
                    var made = loader.Decode(file, bytes);
                    if (made != null) cache[(path, type)] = made;
                    return made;
                };
            }
        }
        pending.Add(req);
        pollStage ??= EngineLoop.AddStage(FrameStage.EarlyUpdate, PollPending, -100);
        return req;
    }

    private static byte[]? ReadOrNull(string file)
    {
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Asset file {file} could not be read: {e.Message}");
            return null;
        }
    }

    private static void PollPending()
    {
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].Poll()) pending.RemoveAt(i--);
    }

    /// <summary>Drops cached assets that are not resident; live references keep working.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var key in cache.Keys.ToList())
            if (!resident.Contains(key)) cache.Remove(key);
    }

    public static void Unload(string path)
    {
        foreach (var key in cache.Keys.Where(k => k.Item1 == path).ToList()) cache.Remove(key);
    }

    internal static void Reset()
    {
        cache.Clear();
        resident.Clear();
        pending.Clear();
        pollStage = null;
    }

    /// <summary>Forgets registered builders too (tests that register their own content).</summary>
    public static void ResetRegistrations()
    {
        Reset();
        builders.Clear();
    }
}
