/*
 * Collects a transform's children or whole subtree into a new array, so the caller can change the
 * hierarchy while walking the result; the starting transform itself is not in it.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

public static class TransformExtension
{
    /// <summary>The children in sibling order; with <paramref name="repeat"/>, all descendants depth-first.</summary>
    public static Transform[] WqAllChilds(this Transform transform, bool repeat = false)
    {
        var list = new List<Transform>();
        if (repeat) WqAllChildsLoop(transform, list);
        else list.AddRange(transform.Children);
        return list.ToArray();
    }

    private static void WqAllChildsLoop(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            // Adding before recursing puts a parent ahead of its descendants.
            into.Add(c);
            WqAllChildsLoop(c, into);
        }
    }
}
