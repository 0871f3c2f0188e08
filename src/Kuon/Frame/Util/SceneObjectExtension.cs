using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

public static class SceneObjectExtension
{
    /// <summary>Sets the active flag only when it differs, so no needless enable or disable steps run.</summary>
    public static void WqSetActive(this GameObject go, bool value)
    {
        if (go.ActiveSelf != value) go.SetActive(value);
    }
}
