using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// Runs the layout groups and fitters: every frame before drawing, and at once on request
/// (<see cref="ForceRebuildLayoutImmediate"/>) for panels that must be measured right after being filled.
/// </summary>
public static class LayoutRebuilder
{
    private static int controllers;
    private static bool hooked;
    private static readonly SnapshotPool<Component> walks = new();
    private static readonly List<Component> scratch = new();
    private static readonly SnapshotPool<Canvas> layerLists = new();

    internal static void Register(Component c)
    {
        if (!hooked) { hooked = true; EngineHooks.OnShutdown(() => { controllers = 0; hooked = false; }); }
        controllers++;
    }

    internal static void Unregister(Component c) => controllers = Math.Max(0, controllers - 1);

    /// <summary>Lays out the subtree of <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root.GameObject);

    internal static void RebuildAll()
    {
        if (controllers == 0) return;
        var layers = layerLists.Take([]);
        try
        {
            Canvas.Layers(layers);
            foreach (var c in layers) Rebuild(c.GameObject);
        }
        finally { layerLists.Return(layers); }
    }

    private static void Rebuild(GameObject root)
    {
        var list = scratch;
        list.Clear();
        Collect(root, list);
        if (list.Count == 0) return;
        // a copy of its own: a group laying out may ask for an immediate rebuild, which fills the scratch again
        var items = walks.Take(list);
        try
        {
            for (int i = items.Count - 1; i >= 0; i--) if (items[i] is LayoutGroup g) g.CalculateLayoutInputHorizontal();
            foreach (var c in items)
            {
                if (c is ContentSizeFitter f) f.SetLayoutHorizontal();
                else if (c is LayoutGroup g) g.SetLayoutHorizontal();
            }
            for (int i = items.Count - 1; i >= 0; i--) if (items[i] is LayoutGroup g) g.CalculateLayoutInputVertical();
            foreach (var c in items)
            {
                if (c is ContentSizeFitter f) f.SetLayoutVertical();
                else if (c is LayoutGroup g) g.SetLayoutVertical();
            }
        }
        finally { walks.Return(items); }
    }

    // parents first; on one object the fitter comes before the group
    private static void Collect(GameObject go, List<Component> into)
    {
        if (!go.ActiveInHierarchy) return;
        // index loops: this runs over every object each frame and must not allocate
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ContentSizeFitter && comps[i].IsActiveAndEnabled) into.Add(comps[i]);
        for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutGroup && comps[i].IsActiveAndEnabled) into.Add(comps[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }
}
