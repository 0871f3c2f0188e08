using Kuon.Engine.Device;

namespace Kuon.Frame.Device;

/// <summary>
/// Wraps one plug-in object: made by class name, then called by method name with boxed arguments.
/// Calls on a missing object are logged and do nothing. An array passed as the only argument must be
/// wrapped (<c>new object?[] { items }</c>), or it is taken as the argument list itself.
/// </summary>
public class AndroidAdapter
{
    public const string NotInitializedMessage = "JavaObjectがまだ初期化されていません : ";

    protected PluginObject? plugin;

    public PluginObject? Plugin => plugin;

    /// <summary>Makes a new plug-in object of the class; stays empty when it cannot be had.</summary>
    public void Initialize(string className) => plugin = Plugins.Host.CreateObject(className);

    /// <summary>Adopts an existing plug-in object.</summary>
    public void Initialize(PluginObject? obj) => plugin = obj;

    public void CallMethod(string methodName, params object?[] args) =>
        GuardedPluginCall.Void(plugin, NotInitializedMessage, methodName, args, isStatic: false);

    /// <summary>Stores the result in <paramref name="val"/>; without an object (or a result) the preset stands.</summary>
    public void CallMethod<T>(string methodName, ref T val, params object?[] args) =>
        GuardedPluginCall.Ref(plugin, NotInitializedMessage, methodName, ref val, args, isStatic: false);

    /// <summary>Returns the result; T's zero value without an object or a result.</summary>
    public T CallMethod<T>(string methodName, params object?[] args)
    {
        if (plugin == null) return default!;
        Plugins.TryCall<T>(plugin, methodName, args, false, out var result);
        return result;
    }

    public void CallStaticMethod(string methodName, params object?[] args) =>
        GuardedPluginCall.Void(plugin, NotInitializedMessage, methodName, args, isStatic: true);

    public void CallStaticMethod<T>(string methodName, ref T val, params object?[] args) =>
        GuardedPluginCall.Ref(plugin, NotInitializedMessage, methodName, ref val, args, isStatic: true);

    /// <summary>The construction every facade follows: make the object, then hand it the activity.</summary>
    protected void InitializeWithActivity(string className)
    {
        Initialize(className);
        CallMethod("Initialize", AndroidSystem.Instance.Activity);
    }
}
