using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.UI;

/// <summary>
/// A root of drawn UI in canvas units, mapped into the window. Without a <see cref="CanvasScaler"/> the
/// canvas keeps its reference size (720 x 1280 unless set otherwise) and is fitted and letterboxed;
/// with one it takes the window's shape at the scaler's factor. Canvases draw in ascending
/// <see cref="SortingOrder"/>; a canvas inside another draws in place unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> live = new();
    // the layers of this frame's draw, and each canvas's context for it: drawing every frame allocates nothing
    private static readonly List<Canvas> drawLayers = new();
    private DrawContext? frameContext;
    private static IDisposable? drawPass;
    private static long nextSerial;
    private long serial;

    public Vector2 ReferenceSize { get; set; } = new(720, 1280);
    public int SortingOrder { get; set; }
    /// <summary>A canvas inside another one draws and takes touches as a layer of its own order.</summary>
    public bool OverrideSorting { get; set; }
    public static IReadOnlyList<Canvas> Live => live;

    /// <summary>Canvas units to screen pixels (the scale factor) and the letterbox offset in pixels.</summary>
    public float Scale { get; private set; } = 1;
    public float ScaleFactor => Scale;
    public Vector2 Offset { get; private set; }
    /// <summary>The canvas's rectangle in canvas units.</summary>
    public Vector2 Size { get; private set; } = new(720, 1280);
    /// <summary>The window size in pixels at the last mapping.</summary>
    public Vector2 PixelSize { get; private set; }

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>();

    public bool IsRootCanvas => ParentCanvas == null;
    public Canvas RootCanvas { get { var c = this; while (c.ParentCanvas != null) c = c.ParentCanvas; return c; } }
    /// <summary>Drawn as a layer of its own (root canvases and overriding ones).</summary>
    public bool IsLayer => IsRootCanvas || OverrideSorting;
    public int EffectiveSortingOrder => IsLayer ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;
    internal long Serial => serial;

    protected internal override void Awake()
    {
        serial = nextSerial++;
        if (GameObject.RectTransform == null) GameObject.AddComponent<RectTransform>();
        if (IsRootCanvas) PlaceRoot();
        if (GetComponent<BaseRaycaster>() == null) GameObject.AddComponent<GraphicRaycaster>();
        EnsureDrawPass();
    }

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);
    protected internal override void OnDestroy() => live.Remove(this);

    private static void EnsureDrawPass()
    {
        if (drawPass != null) return;
        drawPass = EngineLoop.AddStage(FrameStage.Draw, DrawAll);
        EngineHooks.OnShutdown(() => { drawPass = null; live.Clear(); nextSerial = 0; });
    }

    private void PlaceRoot()
    {
        if (GameObject.RectTransform is not { } rt) return;
        rt.Pivot = Vector2.Zero;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Size;
        rt.LocalScale = Vector3.One;
        rt.LocalEulerAngles = Vector3.Zero;
        if (Transform.Parent != null && rt.Position != Vector3.Zero) rt.Position = Vector3.Zero;
    }

    /// <summary>Maps the canvas onto the backend's current window size.</summary>
    public void Refresh() => UpdateMapping(EngineLoop.Backend.ScreenWidth, EngineLoop.Backend.ScreenHeight);

    public void UpdateMapping(int screenW, int screenH)
    {
        PixelSize = new Vector2(screenW, screenH);
        if (!IsRootCanvas)
        {
            var root = RootCanvas;
            root.UpdateMapping(screenW, screenH);
            Scale = root.Scale; Offset = root.Offset; Size = root.Size;
            return;
        }
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.Enabled) ReferenceSize = scaler.ReferenceResolution;
        if (scaler != null && scaler.Enabled && screenW > 0 && screenH > 0 && !scaler.Letterboxes(screenW, screenH))
        {
            Scale = scaler.ScaleFor(screenW, screenH);
            Size = new Vector2(screenW / Scale, screenH / Scale);
            Offset = Vector2.Zero;
        }
        else
        {
            Size = ReferenceSize;
            Scale = MathF.Max(1e-4f, MathF.Min(screenW / ReferenceSize.X, screenH / ReferenceSize.Y));
            Offset = new Vector2((screenW - ReferenceSize.X * Scale) / 2, (screenH - ReferenceSize.Y * Scale) / 2);
        }
        PlaceRoot();
    }

    /// <summary>Whether this canvas's root is letterboxed with bands beside or above it (a layer of its own under a
    /// root shares the root's mapping, so it keeps out of the bands too).</summary>
    public bool IsBanded => Offset.X >= 0.5f || Offset.Y >= 0.5f;

    /// <summary>Whether a screen point lies on this canvas's area (always, unless it is letterboxed).</summary>
    public bool ShowsScreenPoint(Vector2 s) =>
        !IsBanded || (s.X >= Offset.X && s.Y >= Offset.Y && s.X < Offset.X + Size.X * Scale && s.Y < Offset.Y + Size.Y * Scale);

    /// <summary>A canvas point (y up) in screen pixels (y down).</summary>
    public Vector2 ToScreen(Vector2 p) => new(Offset.X + p.X * Scale, Offset.Y + (Size.Y - p.Y) * Scale);

    public Vector2 ToScreen(Vector3 p) => ToScreen(new Vector2(p.X, p.Y));

    /// <summary>A screen pixel point in canvas units.</summary>
    public Vector2 FromScreen(Vector2 s) => new((s.X - Offset.X) / Scale, Size.Y - (s.Y - Offset.Y) / Scale);

    /// <summary>Fills <paramref name="list"/> with the canvases that draw as layers, bottom first.</summary>
    internal static void Layers(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in live)
            if (c.IsActiveAndEnabled && c.IsLayer) list.Add(c);
        list.Sort(ByDrawOrder);
    }

    private static int ByDrawOrder(Canvas a, Canvas b)
    {
        int o = a.EffectiveSortingOrder.CompareTo(b.EffectiveSortingOrder);
        return o != 0 ? o : a.serial.CompareTo(b.serial);
    }

    private static void DrawAll()
    {
        var be = EngineLoop.Backend;
        LayoutRebuilder.RebuildAll();
        Layers(drawLayers);
        try
        {
            foreach (var c in drawLayers)
            {
                c.UpdateMapping(be.ScreenWidth, be.ScreenHeight);
                var ctx = c.frameContext ??= new DrawContext(EngineLoop.DrawList, c);
                ctx.Alpha = 1f;
                // a letterboxed canvas keeps what lies off its area (a menu slid out, a panel waiting at the side) out of the bands
                bool banded = c.IsBanded;
                if (banded) EngineLoop.DrawList.PushClip(c.Offset.X, c.Offset.Y, c.Size.X * c.Scale, c.Size.Y * c.Scale);
                c.DrawTree(c.GameObject, ctx, CanvasGroup.InheritedAlpha(c.Transform.Parent));
                if (banded) EngineLoop.DrawList.PopClip();
            }
        }
        finally { drawLayers.Clear(); }
    }

    /// <summary>
    /// Draws one object and what lies under it with this canvas's mapping into a list of its own (a picture of
    /// part of the screen), as the frame would draw it.
    /// </summary>
    public void DrawSubtree(GameObject go, DrawList into)
    {
        var be = EngineLoop.Backend;
        UpdateMapping(be.ScreenWidth, be.ScreenHeight);
        LayoutRebuilder.RebuildAll();
        DrawTree(go, new DrawContext(into, this), CanvasGroup.InheritedAlpha(go.Transform.Parent));
    }

    private void DrawTree(GameObject go, DrawContext ctx, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IAlphaGroup g && comps[i].IsActiveAndEnabled)
                alpha = g.IgnoreParentGroups ? g.GroupAlpha : alpha * g.GroupAlpha;
        }
        if (alpha <= 0) return;
        IClipper? clip = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            ctx.Alpha = alpha;
            if (comp is Graphic gr) gr.Populate(ctx);
            if (comp is IClipper cl && clip == null) { clip = cl; cl.BeginClip(ctx); }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() is { IsLayer: true }) continue; // drawn as its own layer
            DrawTree(child, ctx, alpha);
        }
        clip?.EndClip(ctx);
    }
}
