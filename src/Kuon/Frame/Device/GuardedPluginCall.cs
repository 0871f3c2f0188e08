using Kuon.Engine.Core;
using Kuon.Engine.Device;

namespace Kuon.Frame.Device;

/// <summary>The guarded call forms the adapters share: a missing plug-in object is logged and nothing happens.</summary>
internal static class GuardedPluginCall
{
    public static void Void(PluginObject? plugin, string missingMessage, string methodName, object?[] args, bool isStatic)
    {
        if (plugin == null)
        {
            Debug.Log(missingMessage + methodName);
            return;
        }
        Plugins.Call(plugin, methodName, args, isStatic: isStatic);
    }

    /// <summary>Stores the result in <paramref name="val"/>; without an object (or a result) the preset stands.</summary>
    public static void Ref<T>(PluginObject? plugin, string missingMessage, string methodName, ref T val, object?[] args, bool isStatic)
    {
        if (plugin == null)
        {
            Debug.Log(missingMessage + methodName);
            return;
        }
        if (Plugins.TryCall<T>(plugin, methodName, args, isStatic, out var result)) val = result;
    }
}
