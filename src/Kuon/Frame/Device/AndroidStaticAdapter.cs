/*
 * Binds to a plug-in class by name and routes static calls through GuardedPluginCall, which is
 * handed the class and the message prefix. Initialize has to come first, or plugin is still null.
 */
using Kuon.Engine.Device;

namespace Kuon.Frame.Device;

/// <summary>Static calls on a plug-in class that has no objects.</summary>
public class AndroidStaticAdapter
{
    public const string NotInitializedMessage = "JavaClassがまだ初期化されていません : ";

    protected PluginObject? plugin;

    public void Initialize(string className) => plugin = Plugins.Host.GetClass(className);

    public void CallStaticMethod(string methodName, params object?[] args) =>
        GuardedPluginCall.Void(plugin, NotInitializedMessage, methodName, args, isStatic: true);

    /// <summary>
    /// Passing val by ref lets the caller's preset stand when no result arrives.
    /// </summary>
    public void CallStaticMethod<T>(string methodName, ref T val, params object?[] args) =>
        GuardedPluginCall.Ref(plugin, NotInitializedMessage, methodName, ref val, args, isStatic: true);
}
