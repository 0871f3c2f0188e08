using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Lists;

/// <summary>
/// A vertical list of <see cref="Count"/> rows of equal height inside a scroll view, drawn by a pool of row
/// objects just large enough to cover the visible area. The scrolled content is sized to the whole list;
/// as it scrolls the pooled rows are renumbered and moved, and a row redraws only when its number changes.
/// Sits on the scrolled content rectangle (anchored and pivoted at its top).
/// </summary>
public class VerticalScrollOptimizer : Component
{
    public ScrollRect? scroll;
    public Prefab? contentTemplate;
    /// <summary>The visible area; the scroll view's viewport (or its own rectangle) when not set.</summary>
    public RectTransform? visibleRect;
    public float space;
    public int count;
    public readonly List<ScrollOptimizeContent> contents = new();
    public float contentHeight;
    public int lastUpContentNo = -1;
    public bool nextInitialize = true;
    public bool nextForceContentUpdate;
    private float lastVisibleHeight = -1;

    public int Count
    {
        get => count;
        set { count = value; nextInitialize = true; nextForceContentUpdate = true; }
    }

    public float Space
    {
        get => space;
        set { space = value; nextInitialize = true; nextForceContentUpdate = true; }
    }

    public IReadOnlyList<ScrollOptimizeContent> Contents => contents;

    /// <summary>Sets up a newly made row object.</summary>
    protected virtual void OnInitializeContent(ScrollOptimizeContent item) { }

    protected internal override void Start() => Relayout();

    protected internal override void Update() => Relayout();

    private RectTransform? Visible => visibleRect ?? scroll?.Viewport ?? scroll?.RectTransform;

    private float Pitch => contentHeight + space;

    /// <summary>Runs a pending re-creation and the layout now (the list also does it every frame).</summary>
    public void Relayout()
    {
        float visible = Visible?.Rect.Height ?? 0;
        if (visible != lastVisibleHeight)
        {
            // a resized view may need more rows, or fewer
            lastVisibleHeight = visible;
            nextInitialize = true;
        }
        if (nextInitialize)
        {
            nextInitialize = false;
            InitializePool();
            nextForceContentUpdate = true;
        }
        Layout();
    }

    private void InitializePool()
    {
        lastUpContentNo = -1;
        if (contents.Count == 0 && count > 0) Create();
        if (contents.Count > 0) contentHeight = Height(contents[0]);
        SizeContent();

        // only as many rows as it takes to cover the visible area at any scroll position
        int needed = Math.Min(count, Needed());
        while (contents.Count < needed) Create();
        while (contents.Count > needed)
        {
            var last = contents[^1];
            contents.RemoveAt(contents.Count - 1);
            Destroy(last.GameObject);
        }
        if (contents.Count > 0) contentHeight = Height(contents[0]);
        SizeContent();
    }

    private int Needed()
    {
        float visible = Visible?.Rect.Height ?? 0;
        if (Pitch <= 0) return count;
        return (int)MathF.Floor((visible + space) / Pitch) + 2;
    }

    private void Create()
    {
        if (contentTemplate == null) return;
        var go = contentTemplate.Instantiate(Transform);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
        rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
        rt.Pivot = new Vector2(rt.Pivot.X, 1);
        var item = go.GetComponent<ScrollOptimizeContent>() ?? go.AddComponent<ScrollOptimizeContent>();
        try { OnInitializeContent(item); } catch (Exception e) { Debug.LogException(e); }
        contents.Add(item);
    }

    private static float Height(ScrollOptimizeContent c) => c.RectTransform?.Rect.Height ?? 0;

    private void SizeContent()
    {
        var rt = RectTransform;
        if (rt == null) return;
        rt.SetSizeWithCurrentAnchors(false, contentHeight * count + space * Math.Max(count - 1, 0));
    }

    /// <summary>How far the top of the list has been scrolled above the top of the visible area.</summary>
    private float ScrolledTop()
    {
        var rt = RectTransform;
        var view = Visible;
        if (rt == null || view == null) return 0;
        var viewTop = view.TransformPoint(new Vector3(0, view.Rect.YMax, 0));
        var local = rt.InverseTransformPoint(viewTop);
        return rt.Rect.YMax - local.Y;
    }

    private void Layout()
    {
        float top = ScrolledTop();
        int first = top <= contentHeight || Pitch <= 0 ? 0 : (int)MathF.Floor((top - contentHeight) / Pitch) + 1;
        int pool = contents.Count;
        first = Math.Clamp(first, 0, Math.Max(count - pool, 0));
        if (first == lastUpContentNo && !nextForceContentUpdate) return;
        if (pool == 0) return;

        int start;
        int firstNo = contents[0].No;
        if (firstNo < 0) start = 0;
        else
        {
            int d = first - firstNo;
            if (d >= pool || d <= -pool) start = 0;
            else start = d < 0 ? d + pool : d;
        }
        bool force = nextForceContentUpdate;
        for (int i = 0; i < pool; i++)
        {
            var item = contents[(start + i) % pool];
            int no = first + i;
            try { item.ChangeNo(no, force); } catch (Exception e) { Debug.LogException(e); }
            item.ChangePosY(-no * Pitch);
        }
        nextForceContentUpdate = false;
        lastUpContentNo = first;
    }
}
