using Kuon.Engine.UI;

namespace Kuon.Home.Interface;

/// <summary>
/// Lays a list out only when asked: its group and fitter stay switched off between changes, so the layout pass of
/// every frame passes over them.
/// </summary>
public static class LayoutOnce
{
    public static void Rebuild(RectTransform? root)
    {
        if (root == null) return;
        var group = root.GameObject.GetComponent<LayoutGroup>();
        var fitter = root.GameObject.GetComponent<ContentSizeFitter>();
        if (group != null) group.Enabled = true;
        if (fitter != null) fitter.Enabled = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        if (group != null) group.Enabled = false;
        if (fitter != null) fitter.Enabled = false;
    }
}
