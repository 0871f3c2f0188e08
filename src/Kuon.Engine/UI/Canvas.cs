using System.Numerics;

namespace Kuon.Engine;

/// <summary>
/// A root of drawn UI in reference units (720 x 1280 unless set otherwise), fitted into the window
/// and letterboxed. Canvases draw in ascending <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> live = new();
    private static IDisposable? drawPass;

    public Vector2 ReferenceSize { get; set; } = new(720, 1280);
    public int SortingOrder { get; set; }
    public static IReadOnlyList<Canvas> Live => live;

    /// <summary>Canvas units to screen pixels: uniform scale and the letterbox offset.</summary>
    public float Scale { get; private set; } = 1;
    public Vector2 Offset { get; private set; }

    protected internal override void Awake()
    {
        if (GameObject.RectTransform is { } rt && Transform.Parent == null)
        {
            rt.Pivot = Vector2.Zero;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = ReferenceSize;
        }
        EnsureDrawPass();
    }

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);

    private static void EnsureDrawPass()
    {
        if (drawPass != null) return;
        drawPass = EngineLoop.AddStage(FrameStage.Draw, DrawAll);
        EngineHooks.OnShutdown(() => { drawPass = null; live.Clear(); });
    }

    public void UpdateMapping(int screenW, int screenH)
    {
        if (GameObject.RectTransform is { } rt && Transform.Parent == null) rt.SizeDelta = ReferenceSize;
        Scale = MathF.Min(screenW / ReferenceSize.X, screenH / ReferenceSize.Y);
        Offset = new Vector2((screenW - ReferenceSize.X * Scale) / 2, (screenH - ReferenceSize.Y * Scale) / 2);
    }

    /// <summary>A canvas point (y up) in screen pixels (y down).</summary>
    public Vector2 ToScreen(Vector2 p) => new(Offset.X + p.X * Scale, Offset.Y + (ReferenceSize.Y - p.Y) * Scale);

    public Vector2 ToScreen(Vector3 p) => ToScreen(new Vector2(p.X, p.Y));

    /// <summary>A screen pixel point in canvas units.</summary>
    public Vector2 FromScreen(Vector2 s) => new((s.X - Offset.X) / Scale, ReferenceSize.Y - (s.Y - Offset.Y) / Scale);

    private static void DrawAll()
    {
        var be = EngineLoop.Backend;
        var ordered = live.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortingOrder).ToList();
        foreach (var c in ordered)
        {
            c.UpdateMapping(be.ScreenWidth, be.ScreenHeight);
            var ctx = new DrawContext(EngineLoop.DrawList, c);
            c.DrawTree(c.GameObject, ctx, 1f);
        }
    }

    private void DrawTree(GameObject go, DrawContext ctx, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var comp in go.Components)
        {
            if (comp is IAlphaGroup g && comp.IsActiveAndEnabled) alpha *= g.GroupAlpha;
        }
        if (alpha <= 0) return;
        ctx.Alpha = alpha;
        IClipper? clip = null;
        foreach (var comp in go.Components)
        {
            if (!comp.IsActiveAndEnabled) continue;
            if (comp is Graphic gr) gr.Populate(ctx);
            if (comp is IClipper cl && clip == null) { clip = cl; cl.BeginClip(ctx); }
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            if (child.GameObject.GetComponent<Canvas>() != null) continue; // nested canvases draw themselves
            DrawTree(child.GameObject, ctx, alpha);
        }
        clip?.EndClip(ctx);
    }
}

/// <summary>A component that multiplies the alpha of everything drawn under its object.</summary>
public interface IAlphaGroup { float GroupAlpha { get; } }

/// <summary>A component that clips what its children draw.</summary>
public interface IClipper
{
    void BeginClip(DrawContext ctx);
    void EndClip(DrawContext ctx);
}
