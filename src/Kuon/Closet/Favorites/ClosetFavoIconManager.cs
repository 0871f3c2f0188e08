using Kuon.Closet.Outfit;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Closet.Favorites;

/// <summary>
/// The portraits of the favourites page: which name means which picture, the files read once a visit and kept
/// (a read in progress shared by every cell that asks), and a new portrait of Kuon drawn off-screen, cut to the
/// capture frame, scaled to 178 × 224 and written as the slot's icon file.
/// </summary>
public sealed class ClosetFavoIconManager : Component
{
    public enum FileCheckStatus { Empty = 0, Diet = 1, Timer = 2, NotExist = 3, Load = 4 }

    /// <summary>A read of one file: the bytes read and decoded off the frame loop, the waiting actions called on it.</summary>
    public sealed class Loader
    {
        private readonly Task<Texture2D?> read;
        private Action<Texture2D?>? callback;
        private Texture2D? texture;
        private readonly Texture2D? whenBroken;

        /// <summary>Starts the read; a damaged file hands <paramref name="brokenPicture"/> on instead.</summary>
        public Loader(string path, Action<Texture2D?>? cb, Texture2D? brokenPicture = null)
        {
            callback = cb;
            whenBroken = brokenPicture;
            read = Task.Run(() => ReadIcon(path));
        }

        public Texture2D? Texture => texture;
        public Action<Texture2D?>? Callback => callback;
        /// <summary>The file was there but is no portrait (empty, cut short, another kind of picture).</summary>
        public bool IsBroken { get; private set; }

        public void AddCB(Action<Texture2D?>? cb)
        {
            if (cb != null) callback += cb;
        }

        /// <summary>False while the read runs; once it is done hands the picture to the waiting actions, once.</summary>
        public bool Update()
        {
            if (!read.IsCompleted) return false;
            texture = read.Status == TaskStatus.RanToCompletion ? read.Result : null;
            IsBroken = texture == null;
            var cb = callback;
            callback = null;
            cb?.Invoke(texture ?? whenBroken);
            return true;
        }

        public void UpdateInfo(Texture2D? tex)
        {
            texture = tex;
            IsBroken = tex == null;
        }

        /// <summary>Takes the actions still waiting, for a read started again.</summary>
        internal Action<Texture2D?>? TakeCallback()
        {
            var cb = callback;
            callback = null;
            return cb;
        }
    }

    public const string DefaultIconNameDiet = OutfitIcon.DietIcon;
    public const string DefaultIconNameKitchenTimer = OutfitIcon.KitchenTimerIcon;
    public const string PicturePath = "UI/Closet/";
    /// <summary>The largest icon file read: a portrait is a few tens of kilobytes.</summary>
    public const long MaxIconBytes = 4 << 20;

    private readonly Dictionary<string, Loader> loading = new();
    private readonly Dictionary<string, Loader> finished = new();
    public Texture2D? defaultIcon, defaultIconFashion, defaultIconDiet, defaultIconKitchenTimer, fileMissing;
    /// <summary>The capture frame and what is drawn into it: Kuon's own objects over a plain backdrop.</summary>
    public RectTransform? ssRect;
    public Canvas? ssCanvas;
    public GameObject? ssTarget;
    public Color backdrop = new(0.97f, 0.94f, 0.95f);
    public ClosetFavoritePage? favoritepage;

    /// <summary>Reads so far, for a check that each file is read once.</summary>
    public int ReadCount { get; private set; }

    public static string FolderPath => OutfitIcon.FolderPath;

    protected internal override void Awake()
    {
        defaultIcon ??= Picture("defaultIcon");
        defaultIconFashion ??= Picture("defaultIconFashion");
        defaultIconDiet ??= Picture("defaultIconDiet");
        defaultIconKitchenTimer ??= Picture("defaultIconKitchenTimer");
        fileMissing ??= Picture("fileMissing");
    }

    private static Texture2D? Picture(string name) => Assets.Load<Texture2D>(PicturePath + name);

    /// <summary>
    /// What a stored icon name stands for. Only slot names and the two reserved names are icons: a name from a
    /// damaged or transferred save that could point elsewhere ("../x", "3.jpg") counts as a missing file.
    /// </summary>
    public static FileCheckStatus CheckFileName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return FileCheckStatus.Empty;
        if (fileName == DefaultIconNameDiet) return FileCheckStatus.Diet;
        if (fileName == DefaultIconNameKitchenTimer) return FileCheckStatus.Timer;
        if (!OutfitIcon.IsValidName(fileName)) return FileCheckStatus.NotExist;
        return File.Exists(OutfitIcon.PathOf(fileName)) ? FileCheckStatus.Load : FileCheckStatus.NotExist;
    }

    /// <summary>A named icon that has no usable picture: missing, or read and found damaged.</summary>
    public bool IsMissing(string? fileName)
    {
        var status = CheckFileName(fileName);
        if (status == FileCheckStatus.NotExist) return true;
        return status == FileCheckStatus.Load && finished.TryGetValue(fileName!, out var l) && l.IsBroken;
    }

    /// <summary>Whether a read of the name is still running.</summary>
    public bool IsLoading(string fileName) => loading.ContainsKey(fileName);

    /// <summary>Hands the picture of a name to the action: at once when known, else once its file is read.</summary>
    public void Load(string? fileName, Action<Texture2D?> cb)
    {
        if (!string.IsNullOrEmpty(fileName))
        {
            if (loading.TryGetValue(fileName, out var running))
            {
                running.AddCB(cb);
                return;
            }
            if (finished.TryGetValue(fileName, out var done))
            {
                cb(done.Texture ?? (done.IsBroken ? fileMissing : defaultIcon));
                return;
            }
        }
        switch (CheckFileName(fileName))
        {
            case FileCheckStatus.Empty: cb(favoritepage?.NowTab == ClosetFavoritePage.FavoriteTab.Fashion ? defaultIconFashion : defaultIcon); break;
            case FileCheckStatus.Diet: cb(defaultIconDiet); break;
            case FileCheckStatus.Timer: cb(defaultIconKitchenTimer); break;
            case FileCheckStatus.NotExist: cb(fileMissing); break;
            default:
                ReadCount++;
                loading[fileName!] = new Loader(OutfitIcon.PathOf(fileName!), cb, fileMissing);
                break;
        }
    }

    protected internal override void Update()
    {
        if (loading.Count == 0) return;
        List<string>? done = null;
        foreach (var (name, loader) in loading)
        {
            if (!loader.Update()) continue;
            (done ??= new()).Add(name);
            finished[name] = loader;
            if (loader.IsBroken) CoordLog.LogWarning($"アイコン画像\"{name}\"が壊れているため表示できません");
        }
        if (done != null) foreach (var n in done) loading.Remove(n);
    }

    /// <summary>
    /// A new portrait under the name: Kuon drawn off-screen, the capture frame cut out, scaled and written. True
    /// when the file was written; the action gets the new picture, or on failure the one known before.
    /// </summary>
    public bool Save(string fileName, Action<Texture2D?>? cb)
    {
        Texture2D? picture = null;
        bool ok = false;
        try
        {
            picture = Capture();
            ok = picture != null && OutfitIcon.Write(fileName, picture);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Console.Error.WriteLine("Kuon: the outfit icon " + fileName + " could not be made (" + e.Message + ")");
        }
        if (ok)
        {
            if (loading.Remove(fileName, out var running))
            {
                // a read of the old file was under way: read the new one for the cells waiting on it
                var waiting = running.TakeCallback();
                finished.Remove(fileName);
                Load(fileName, t => waiting?.Invoke(t));
            }
            else if (finished.TryGetValue(fileName, out var cached)) cached.UpdateInfo(picture);
            else
            {
                var known = new Loader(OutfitIcon.PathOf(fileName), null);
                known.UpdateInfo(picture);
                finished[fileName] = known;
            }
        }
        else
        {
            CoordLog.LogError($"アイコン画像\"{fileName}\"を保存できませんでした");
            picture = finished.TryGetValue(fileName, out var cached) ? cached.Texture : defaultIcon;
        }
        cb?.Invoke(picture);
        return ok;
    }

    /// <summary>Kuon's objects drawn alone into a target of the screen's size, the frame cut out and scaled to the icon size.</summary>
    internal Texture2D? Capture()
    {
        if (ssRect == null || ssCanvas == null || ssTarget == null) return null;
        var backend = EngineLoop.Backend;
        int w = backend.ScreenWidth, h = backend.ScreenHeight;
        if (w <= 0 || h <= 0) return null;
        ssCanvas.UpdateMapping(w, h);
        var source = CoordinateScreenShot.SourceRect(ssRect, ssCanvas);
        if (source.Width <= 0 || source.Height <= 0) return null;
        var list = new DrawList();
        list.FillRect(source.X, source.Y, source.Width, source.Height, backdrop);
        ssCanvas.DrawSubtree(ssTarget, list);
        var frame = backend.RenderOffscreen(list, w, h);
        if (frame == null) return null;
        var picture = CoordinateScreenShot.Cut(frame, source);
        TextureScale.Bilinear(picture, OutfitIcon.Width, OutfitIcon.Height);
        return picture;
    }

    /// <summary>An icon file's picture; none for a file that is not a whole JPEG portrait.</summary>
    internal static Texture2D? ReadIcon(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || info.Length > MaxIconBytes) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // the icons are JPEG: any other picture in their place is not one of ours
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8 || bytes[^2] != 0xFF || bytes[^1] != 0xD9) return null;
        try { return Texture2D.Decode(bytes, ".jpg"); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException) { return null; }
    }
}
