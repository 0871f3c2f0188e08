using System.Globalization;
using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Lists;
using Kuon.Frame.Util;

namespace Kuon.Album;

/// <summary>
/// The photo grid: every album photo newest first, three to a row, with its thumbnail and date, the count against
/// the limit, deletion of checked photos, and the way into the detail view. Each photo is a light
/// <see cref="PhotoItem"/>; the rows on screen are a few recycled views over them, so thousands of photos cost
/// no more to scroll than a screenful. The first 18 thumbnails load at once (read side by side, shown in grid
/// order); the rest only while the grid stands still, one at a time, nearest first. At most 120 thumbnails are held: the farthest
/// gives way when a nearer one is wanted.
/// </summary>
public sealed class LineUp : Component
{
    public static readonly string[] DialogButtons = ["はい", "いいえ"];
    public const string DeleteQuestion = "選択された写真を削除します\n本当によろしいですか？";
    public const string DeleteFailed = "写真の削除に失敗しました";
    public const int Columns = 3;
    public const int FirstLoadCount = 18;
    public const int MaxTextures = 120;
    public const int Buckets = 100;

    public GameObject? garbage, cancelButton, deleteButton;
    public DetailView? detailView;
    public Text? nowSheets, maxSheets;
    public GameObject? noPhotoText;
    public ISoundEffect?[] soundSE = new ISoundEffect?[2];
    public AlbumUITweenManager? UITweenManager;
    public ScrollRect? scrollRect;
    public VerticalScrollOptimizer? rows;
    public float originalWidth = 648, cellWidth = 202, cellHeight = 232, cellSpan = 20;
    public readonly List<PhotoItem> itemList = new();
    public float gridHeight;
    public float viewportHeightHalf;
    public float beforey;
    public int beforeycount;
    public RectTransform? rtc;

    private readonly List<PhotoItem> held = new(MaxTextures + 1);
    private readonly List<string> legacyQueue = new();
    /// <summary>The thumbnails being made, in grid order: the first screenful together, then one at a time.</summary>
    private readonly List<PhotoItem> pending = new(FirstLoadCount);
    private int firstLoads;
    private bool legacy;
    private bool deleteMode;
    private Action? nextFrame;
    private int[] rowKeys = [], rowOrder = [], rowRank = [];
    private float rankedAt = float.NaN;
    private int rankedRows = -1;
    private string cacheFolder = "";
    private CancellationTokenSource? dates;

    public bool IsDeleteMode => deleteMode;
    public int HeldTextures => held.Count;
    /// <summary>The photo whose thumbnail is being made, or null.</summary>
    public PhotoItem? Loading => pending.Count > 0 ? pending[0] : null;
    public float RowPitch => gridHeight > 0 ? gridHeight : cellHeight + cellSpan;

    protected internal override void Start()
    {
        // the reference grid, scaled to the width the grid has
        float f = (rtc?.Rect.Width ?? originalWidth) / originalWidth;
        if (f <= 0) f = 1;
        gridHeight = (cellHeight + cellSpan) * f;
        viewportHeightHalf = scrollRect?.Viewport?.Rect.Height ?? scrollRect?.RectTransform?.Rect.Height ?? 0;
    }

    /// <summary>Fills the grid from the album list (oldest first), newest photo first.</summary>
    public void Init(IReadOnlyList<string> list)
    {
        Clear();
        cacheFolder = ThumbnailCache.Folder;
        legacy = SaveSystem.Instance?.SaveData?.OptionData.AlbumLoadNew == false;
        if (legacy)
            for (int i = list.Count - 1; i >= 0; i--) legacyQueue.Add(list[i]);
        else
            for (int i = list.Count - 1; i >= 0; i--) Add(list[i]);
        firstLoads = legacy ? 0 : Math.Min(FirstLoadCount, itemList.Count);
        UpdateCounter(list.Count);
        ReadDatesAhead();
        var names = new List<string>(list.Count);
        foreach (var p in list) if (PhotoIOSystem.IsAlbumPath(p)) names.Add(p[PhotoIOSystem.DirectoryName.Length..]);
        _ = ThumbnailCache.Prune(cacheFolder, SaveSystem.SaveDataPath + PhotoIOSystem.DirectoryName, names);
    }

    /// <summary>
    /// Reads every photo's date on a worker, newest first, so that scrolling onto a row reads no file; a row shown
    /// before its date is read reads it itself.
    /// </summary>
    private void ReadDatesAhead()
    {
        dates?.Cancel();
        var stop = dates = new CancellationTokenSource();
        var items = itemList.ToArray();
        _ = PhotoIOSystem.Instance; // made here, on the main thread
        Task.Run(() =>
        {
            foreach (var item in items)
            {
                if (stop.IsCancellationRequested) return;
                if (!item.HasDate) item.ReadDate();
            }
        });
    }

    private void Add(string path)
    {
        itemList.Add(new PhotoItem(path) { index = itemList.Count });
        if (rows != null) rows.Count = RowCount(itemList.Count);
    }

    public static int RowCount(int n) => (n + Columns - 1) / Columns;

    private void UpdateCounter(int? entries = null)
    {
        int n = entries ?? SaveSystem.Instance?.SaveData?.SavedImageFilePathList.Count ?? itemList.Count;
        noPhotoText?.SetActive(n == 0);
        if (nowSheets != null) nowSheets.Value = n.ToString(CultureInfo.InvariantCulture);
        if (maxSheets != null) maxSheets.Value = PhotoIOSystem.MaxPhoto.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first photo with that path, or null.</summary>
    public PhotoItem? GetItem(string? relativePath)
    {
        foreach (var item in itemList) if (item.relativePath == relativePath) return item;
        return null;
    }

    /// <summary>The cell on screen that shows the photo, or null while its row is scrolled away.</summary>
    public PhotoCell? CellOf(PhotoItem? item)
    {
        if (item == null || rows == null) return null;
        foreach (var content in rows.Contents)
            if (content is PhotoRow row && row.CellOf(item) is { } cell) return cell;
        return null;
    }

    // ---- every frame

    protected internal override void Update()
    {
        var step = nextFrame;
        nextFrame = null;
        step?.Invoke();
        CheckMove();
        if (legacy && legacyQueue.Count > 0) AddLegacy();
        // the first screenful whether the grid moves or not: read side by side on workers, shown in grid order
        while (firstLoads > 0)
        {
            int next = Math.Min(FirstLoadCount, itemList.Count) - firstLoads;
            firstLoads--;
            if (next >= 0 && next < itemList.Count) StartLoad(itemList[next]);
        }
        Poll();
        if (pending.Count > 0 || legacy && legacyQueue.Count > 0 || IsMoving) return;
        if (Nearest() is { } nearest) StartLoad(nearest);
    }

    /// <summary>The old way: one cell a frame, newest first, its thumbnail made at once on the spot.</summary>
    private void AddLegacy()
    {
        var path = legacyQueue[0];
        legacyQueue.RemoveAt(0);
        Add(path);
        var item = itemList[^1];
        if (held.Count >= MaxTextures) return;
        StartLoad(item);
        if (item.reading == null) return;
        var read = item.reading.Result;
        item.reading = null;
        pending.Remove(item);
        if (read.Scale is { } scale)
        {
            while (!scale.IsComplete()) Thread.Yield();
            Finish(item, read.Texture, null, read.CacheKey);
        }
        else Finish(item, read.Texture, read.Failure, null);
    }

    /// <summary>A change of the content's place below 10 units counts a still frame; a larger one starts again.</summary>
    public void CheckMove()
    {
        float y = rtc?.AnchoredPosition.Y ?? 0;
        if (MathF.Abs(y - beforey) < 10) { if (beforeycount < int.MaxValue) beforeycount++; }
        else beforeycount = 0;
        beforey = y;
    }

    /// <summary>Moving until it has stood still for more than a tenth of the frame rate in frames.</summary>
    public bool IsMoving => beforeycount <= TargetFps / 10;

    private static int TargetFps => Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;

    private void StartLoad(PhotoItem item)
    {
        if (item.loadflag != PhotoItem.LoadStatus.Not) return;
        while (held.Count >= MaxTextures) FreeFarthest();
        item.loadflag = PhotoItem.LoadStatus.Load;
        // a path outside the album folder is never opened
        if (!PhotoIOSystem.GetPath(item.relativePath, out _, out var full)) return;
        var folder = cacheFolder;
        pending.Add(item);
        item.reading = Task.Run(() => ThumbnailCache.Read(full!, folder));
    }

    /// <summary>Shows every thumbnail that is ready, in grid order, up to the first that is not.</summary>
    private void Poll()
    {
        while (pending.Count > 0 && Poll(pending[0])) { }
    }

    /// <summary>Takes one thumbnail further; true when it is finished (shown, or failed for good).</summary>
    private bool Poll(PhotoItem item)
    {
        if (item.reading != null)
        {
            if (!item.reading.IsCompleted) return false;
            var read = item.reading.Result;
            item.reading = null;
            if (read.Scale != null)
            {
                item.texture = read.Texture;
                item.handle = read.Scale;
                item.cacheKey = read.CacheKey;
                item.loadflag = PhotoItem.LoadStatus.Scale;
            }
            else { Finish(item, read.Texture, read.Failure, null); return true; }
        }
        if (item.handle == null || !item.handle.IsComplete()) return false;
        item.handle = null;
        Finish(item, item.texture, null, item.cacheKey);
        return true;
    }

    /// <param name="storeAs">the cache entry to keep a freshly made thumbnail under; null for one read from the cache</param>
    private void Finish(PhotoItem item, Engine.Content.Texture2D? texture, string? failure, string? storeAs)
    {
        pending.Remove(item);
        if (failure != null || texture == null)
        {
            // said once: the cell stays without a picture and is not tried again, and nothing is cached
            Debug.LogWarning(failure ?? "写真を読めません：" + item.relativePath);
            item.loadflag = PhotoItem.LoadStatus.Load;
            return;
        }
        item.texture = texture;
        item.loadflag = PhotoItem.LoadStatus.End;
        held.Add(item);
        if (storeAs != null) ThumbnailCache.Store(cacheFolder, storeAs, texture);
        RefreshCell(item);
    }

    private void RefreshCell(PhotoItem item)
    {
        if (rows == null) return;
        foreach (var content in rows.Contents)
            if (content is PhotoRow row) row.Refresh(item);
    }

    private void RefreshRows()
    {
        if (rows == null) return;
        foreach (var content in rows.Contents)
            if (content is PhotoRow row) row.Redraw();
    }

    // ---- nearest first

    /// <summary>
    /// Orders the rows by their distance from the visible band in rows (0 for a row in view, 1 for the rows just
    /// above and below it, and so on, at most 99), grid order among rows at the same distance.
    /// </summary>
    private void Rank()
    {
        int n = RowCount(itemList.Count);
        float s = rtc?.AnchoredPosition.Y ?? 0;
        if (n == rankedRows && s == rankedAt) return;
        if (rowKeys.Length < n)
        {
            int size = Math.Max(n, rowKeys.Length * 2);
            rowKeys = new int[size]; rowOrder = new int[size]; rowRank = new int[size];
        }
        float pitch = RowPitch;
        // the view as it is now: a resized window shows more rows or fewer
        float viewport = scrollRect?.Viewport?.Rect.Height ?? viewportHeightHalf;
        for (int r = 0; r < n; r++)
        {
            float top = r * pitch, bottom = top + cellHeight;
            float d = bottom < s ? s - bottom : top > s + viewport ? top - (s + viewport) : -1;
            int k = d < 0 || pitch <= 0 ? 0 : 1 + (int)(d / pitch);
            rowKeys[r] = Math.Min(k, Buckets - 1) * n + r;
            rowOrder[r] = r;
        }
        Array.Sort(rowKeys, rowOrder, 0, n);
        for (int i = 0; i < n; i++) rowRank[rowOrder[i]] = i;
        rankedRows = n;
        rankedAt = s;
    }

    /// <summary>The nearest photo without a thumbnail among the nearest 120, or null.</summary>
    public PhotoItem? Nearest()
    {
        Rank();
        int n = RowCount(itemList.Count);
        int window = Math.Min(n, MaxTextures / Columns);
        for (int i = 0; i < window; i++)
        {
            int r = rowOrder[i];
            for (int c = 0; c < Columns; c++)
            {
                int index = r * Columns + c;
                if (index < itemList.Count && itemList[index].loadflag == PhotoItem.LoadStatus.Not) return itemList[index];
            }
        }
        return null;
    }

    private void FreeFarthest()
    {
        Rank();
        int worst = -1, worstRank = -1;
        for (int i = 0; i < held.Count; i++)
        {
            int rank = rowRank[Math.Min(held[i].index / Columns, rankedRows - 1)];
            if (rank > worstRank) { worstRank = rank; worst = i; }
        }
        if (worst < 0) return;
        var item = held[worst];
        held.RemoveAt(worst);
        item.FreeTexture();
        RefreshCell(item);
    }

    // ---- opening a photo

    public void OpenDetail(string relativePath, PhotoCell cell)
    {
        if (detailView == null) return;
        var item = cell.Item;
        detailView.Enable(relativePath, item);
        var texture = cell.photoRawImage?.Texture;
        if (UITweenManager != null && cell.photoRawImage?.RectTransform is { } from)
            UITweenManager.StartOpenAnimation(from, texture, detailView.ShowImage);
        else detailView.ShowImage();
    }

    /// <summary>
    /// Scrolls so that the photo's row shows: 1 at the top, 0 at the bottom, by rows (ceil(n ÷ 3) of them).
    /// </summary>
    public void AdjustScrollRect(PhotoItem? item)
    {
        if (item == null || scrollRect == null) return;
        scrollRect.StopMovement();
        scrollRect.VerticalNormalizedPosition = ScrollPosition(item.index, itemList.Count);
        rows?.Relayout();
    }

    /// <summary>The scroll position that shows cell <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static float ScrollPosition(int index, int count)
    {
        int lines = RowCount(count);
        if (lines - 1 <= 0) return 1;
        return Math.Clamp(1 - (index / Columns) / (float)(lines - 1), 0, 1);
    }

    // ---- deletion

    public void OnGarbage()
    {
        deleteMode = true;
        foreach (var item in itemList) item.check = false;
        RefreshRows();
        soundSE[0]?.Play();
        garbage?.SetActive(false);
        cancelButton?.SetActive(true);
        deleteButton?.SetActive(false);
    }

    public void OnCancel()
    {
        deleteMode = false;
        RefreshRows();
        garbage?.SetActive(true);
        cancelButton?.SetActive(false);
        deleteButton?.SetActive(false);
    }

    public void OnChangeSound() => soundSE[1]?.Play();

    /// <summary>Shows the delete button exactly while some photo is checked.</summary>
    public void ToButtonActiveMode()
    {
        bool any = false;
        foreach (var item in itemList) if (item.check) { any = true; break; }
        deleteButton?.SetActive(deleteMode && any);
    }

    public void Dialog()
    {
        soundSE[0]?.Play();
        DialogSystem.Instance?.Show(DeleteQuestion, DialogButtons, no =>
        {
            if (no == 0) nextFrame = OnDelete;
        });
    }

    public void OnDelete()
    {
        var chosen = itemList.Where(i => i.check).ToList();
        foreach (var item in chosen)
        {
            DeletePhotoOf(item, out _);
            DeleteItem(item);
        }
        deleteButton?.SetActive(false);
    }

    /// <summary>
    /// Deletes the photo's file and entry. A path outside the album folder is never touched on disk: only its
    /// entry goes. A failed delete says so and keeps the entry (it comes back the next time the album opens).
    /// </summary>
    public static bool DeletePhotoOf(PhotoItem item, out bool said)
    {
        said = false;
        if (!PhotoIOSystem.IsAlbumPath(item.relativePath))
        {
            var save = SaveSystem.Instance;
            var list = save?.SaveData?.SavedImageFilePathList;
            if (list != null && list.IndexOf(item.relativePath) is var i and >= 0) list.RemoveAt(i);
            Debug.LogWarning("アルバムの外の写真は一覧から外しました：" + item.relativePath);
            save?.Save();
            return true;
        }
        if (PhotoIOSystem.Instance.DeletePhoto(item.relativePath))
        {
            ThumbnailCache.Remove(ThumbnailCache.Folder, item.relativePath[PhotoIOSystem.DirectoryName.Length..]);
            return true;
        }
        PopupMessageSystem.Instance.PopupMessage(DeleteFailed, "");
        said = true;
        return false;
    }

    /// <summary>Takes the photo out of the grid (its thumbnail freed, a running scale waited for) and leaves deletion mode.</summary>
    public void DeleteItem(PhotoItem? item)
    {
        if (item == null) return;
        int i = itemList.IndexOf(item);
        if (i < 0) return;
        Release(item);
        itemList.RemoveAt(i);
        for (int k = i; k < itemList.Count; k++) itemList[k].index = k;
        rankedRows = -1;
        if (rows != null) rows.Count = RowCount(itemList.Count);
        OnCancel();
        UpdateCounter();
    }

    private void Release(PhotoItem item)
    {
        pending.Remove(item);
        if (item.reading != null)
        {
            var read = item.reading.Result;
            item.reading = null;
            if (read.Scale != null) { item.texture = read.Texture; item.handle = read.Scale; }
            else read.Texture?.Destroy();
        }
        if (item.handle is { } h)
        {
            while (!h.IsComplete()) Thread.Yield();
            item.handle = null;
        }
        held.Remove(item);
        item.texture?.Destroy();
        item.texture = null;
        item.loadflag = PhotoItem.LoadStatus.Not;
    }

    private void Clear()
    {
        dates?.Cancel();
        foreach (var item in itemList) Release(item);
        itemList.Clear();
        legacyQueue.Clear();
        held.Clear();
        pending.Clear();
        rankedRows = -1;
        if (rows != null) rows.Count = 0;
    }

    /// <summary>Leaving waits for the running scales and frees every thumbnail.</summary>
    protected internal override void OnDestroy() => Clear();
}
