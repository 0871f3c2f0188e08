/*
 * Binds to a plug-in class by name and forwards static calls to it. Initialize must run first:
 * while plugin is null, a call only logs the method name and returns.
 */
using Kuon.Engine;

namespace Kuon.Frame;

/// <summary>Static calls on a plug-in class that has no objects.</summary>
public class AndroidStaticAdapter
{
    public const string NotInitializedMessage = "JavaClassがまだ初期化されていません : ";

    protected PluginObject? plugin;

    public void Initialize(string className) => plugin = Plugins.Host.GetClass(className);

    public void CallStaticMethod(string methodName, params object?[] args)
    {
        if (plugin == null)
        {
            Debug.Log(NotInitializedMessage + methodName);
            return;
        }
        Plugins.Call(plugin, methodName, args, isStatic: true);
    }

    public void CallStaticMethod<T>(string methodName, ref T val, params object?[] args)
    {
        if (plugin == null)
        {
            Debug.Log(NotInitializedMessage + methodName);
            return;
        }
        // The caller's value is overwritten only when TryCall reports success, so a preset
        // survives a failed call.
        if (Plugins.TryCall<T>(plugin, methodName, args, true, out var result)) val = result;
    }
}
