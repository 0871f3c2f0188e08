using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Hits the graphics of its canvas that are raycast targets, in drawing order: active, enabled, inside
/// every clipping area above them, and not under a group that stops raycasts.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private Canvas? canvas;
    private Canvas? Canvas => canvas ??= GetComponent<Canvas>();

    public override int SortOrder => Canvas?.EffectiveSortingOrder ?? 0;
    public override long RenderOrder => Canvas?.Serial ?? 0;

    public override void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var c = Canvas;
        if (c == null || !c.IsActiveAndEnabled || !c.IsLayer) return;
        c.Refresh();
        if (!c.RootCanvas.ShowsScreenPoint(screenPoint)) return; // the bands beside a letterboxed canvas hold nothing of it
        var p = c.FromScreen(screenPoint);
        int depth = 0;
        bool allow = CanvasGroup.AllowsRaycasts(c.Transform.Parent);
        Walk(c.GameObject, screenPoint, p, allow, ref depth, results, c);
    }

    private void Walk(GameObject go, Vector2 screen, Vector2 p, bool allow, ref int depth, List<RaycastResult> results, Canvas layer)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                allow = g.IgnoreParentGroups ? g.BlocksRaycasts : allow && g.BlocksRaycasts;
        }
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            if (comp is Graphic gr)
            {
                depth++;
                if (allow && gr.RaycastTarget && gr.Raycast(p) && PassesFilters(go, screen))
                    results.Add(new RaycastResult
                    {
                        GameObject = go, Module = this, Graphic = gr, SortingOrder = layer.EffectiveSortingOrder,
                        RenderOrder = layer.Serial, Depth = depth, ScreenPosition = screen, WorldPosition = p,
                    });
            }
            if (comp is IClipper cl && !cl.IsInsideClip(screen)) clipped = true;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() is { } nested)
            {
                if (nested.IsLayer) continue; // hit by its own raycaster
                if (nested.GetComponent<BaseRaycaster>() is { Enabled: false }) continue;
            }
            if (clipped) { SkipDepth(child, ref depth); continue; }
            Walk(child, screen, p, allow, ref depth, results, layer);
        }
    }

    // a clipped subtree still counts its graphics, so depths stay those of the drawing order
    private static void SkipDepth(GameObject go, ref int depth)
    {
        if (!go.ActiveInHierarchy) return;
        // by index: this runs over every clipped object at each pointer test and must not allocate
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Graphic && comps[i].IsActiveAndEnabled) depth++;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<Canvas>() is not { IsLayer: true }) SkipDepth(children[i].GameObject, ref depth);
    }

    private static bool PassesFilters(GameObject go, Vector2 screen)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICanvasRaycastFilter f && comps[i].IsActiveAndEnabled && !f.IsRaycastLocationValid(screen)) return false;
        return true;
    }
}
