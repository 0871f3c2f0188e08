using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Lists;

/// <summary>
/// A list of <see cref="Count"/> entries of equal size along one axis inside a scroll view, drawn by a pool of
/// objects just large enough to cover the visible area. The scrolled content is sized to the whole list; as it
/// scrolls the pooled objects are renumbered and moved, and one redraws only when its number changes.
/// </summary>
public abstract class ScrollOptimizer : Component
{
    public ScrollRect? scroll;
    public Prefab? contentTemplate;
    /// <summary>The visible area; the scroll view's viewport (or its own rectangle) when not set.</summary>
    public RectTransform? visibleRect;
    public float space;
    /// <summary>Room before the first entry and after the last.</summary>
    public float padding;
    public int count;
    public readonly List<ScrollOptimizeContent> contents = new();
    /// <summary>An entry's size along the list's axis, read from the first pooled object.</summary>
    public float contentSize;
    public int lastUpContentNo = -1;
    public bool nextInitialize = true;
    public bool nextForceContentUpdate;
    private float lastVisibleSize = -1;

    /// <summary>True when the entries run left to right, false when top to bottom.</summary>
    protected abstract bool Horizontal { get; }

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

    /// <summary>Distance from one entry's start to the next one's.</summary>
    public float Pitch => contentSize + space;

    /// <summary>Sets up a newly made pooled object.</summary>
    protected virtual void OnInitializeContent(ScrollOptimizeContent item) { }

    protected internal override void Start() => Relayout();

    protected internal override void Update() => Relayout();

    private RectTransform? Visible => visibleRect ?? scroll?.Viewport ?? scroll?.RectTransform;

    private float Along(RectTransform? rt) => rt == null ? 0 : Horizontal ? rt.Rect.Width : rt.Rect.Height;

    /// <summary>Runs a pending re-creation and the layout now (the list also does it every frame).</summary>
    public void Relayout()
    {
        float visible = Along(Visible);
        if (visible != lastVisibleSize)
        {
            // a resized view may need more objects, or fewer
            lastVisibleSize = visible;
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
        if (contents.Count > 0) contentSize = Along(contents[0].RectTransform);
        SizeContent();

        // only as many as it takes to cover the visible area at any scroll position
        int needed = Math.Min(count, Needed());
        while (contents.Count < needed) Create();
        while (contents.Count > needed)
        {
            var last = contents[^1];
            contents.RemoveAt(contents.Count - 1);
            // gone from view at once; the object itself goes at the frame's end
            last.GameObject.SetActive(false);
            Destroy(last.GameObject);
        }
        if (contents.Count > 0) contentSize = Along(contents[0].RectTransform);
        SizeContent();
    }

    private int Needed()
    {
        float visible = Along(Visible);
        if (Pitch <= 0) return count;
        return (int)MathF.Floor((visible + space) / Pitch) + 2;
    }

    private void Create()
    {
        if (contentTemplate == null) return;
        var go = contentTemplate.Instantiate(Transform);
        var rt = go.RectTransform!;
        if (Horizontal)
        {
            rt.AnchorMin = new Vector2(0, rt.AnchorMin.Y);
            rt.AnchorMax = new Vector2(0, rt.AnchorMax.Y);
            rt.Pivot = new Vector2(0, rt.Pivot.Y);
        }
        else
        {
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
            rt.Pivot = new Vector2(rt.Pivot.X, 1);
        }
        var item = go.GetComponent<ScrollOptimizeContent>() ?? go.AddComponent<ScrollOptimizeContent>();
        try { OnInitializeContent(item); } catch (Exception e) { Debug.LogException(e); }
        contents.Add(item);
    }

    private void SizeContent()
    {
        var rt = RectTransform;
        if (rt == null) return;
        rt.SetSizeWithCurrentAnchors(Horizontal, padding * 2 + contentSize * count + space * Math.Max(count - 1, 0));
    }

    /// <summary>How far the list's start has been scrolled past the start of the visible area.</summary>
    private float Scrolled()
    {
        var rt = RectTransform;
        var view = Visible;
        if (rt == null || view == null) return 0;
        if (Horizontal)
        {
            var viewLeft = view.TransformPoint(new Vector3(view.Rect.XMin, 0, 0));
            return rt.InverseTransformPoint(viewLeft).X - rt.Rect.XMin;
        }
        var viewTop = view.TransformPoint(new Vector3(0, view.Rect.YMax, 0));
        return rt.Rect.YMax - rt.InverseTransformPoint(viewTop).Y;
    }

    /// <summary>Where entry <paramref name="no"/> starts, from the list's start.</summary>
    public float StartOf(int no) => padding + no * Pitch;

    /// <summary>
    /// Scrolls the least distance that shows entry <paramref name="no"/> whole (as far as the view holds it)
    /// and lays the list out; the scroll view's own motion stops.
    /// </summary>
    public void ScrollIntoView(int no)
    {
        Relayout();
        var rt = RectTransform;
        if (rt == null || no < 0 || no >= count) return;
        float visible = Along(Visible), at = Scrolled(), start = StartOf(no);
        float target = at;
        if (start + contentSize > at + visible) target = start + contentSize - visible;
        if (start < target) target = start;
        float room = MathF.Max(Along(rt) - visible, 0);
        target = Math.Clamp(target, 0, room);
        if (target != at)
        {
            scroll?.StopMovement();
            var p = rt.AnchoredPosition;
            // content moves the opposite way to the view's scrolling along the axis
            rt.AnchoredPosition = Horizontal ? p with { X = p.X - (target - at) } : p with { Y = p.Y + (target - at) };
        }
        Relayout();
    }

    private void Layout()
    {
        float offset = Scrolled() - padding;
        int first = offset <= contentSize || Pitch <= 0 ? 0 : (int)MathF.Floor((offset - contentSize) / Pitch) + 1;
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
            if (Horizontal) item.ChangePosX(StartOf(no));
            else item.ChangePosY(-StartOf(no));
        }
        nextForceContentUpdate = false;
        lastUpContentNo = first;
    }
}
