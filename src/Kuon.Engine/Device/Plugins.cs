using System.Reflection;
using Kuon.Engine.Core;

namespace Kuon.Engine.Device;

/// <summary>
/// The process's plug-in host and the message path from plug-ins back into scene objects.
/// Tests put a recording host in place; the engine's teardown puts the default one back.
/// </summary>
public static class Plugins
{
    private static IPluginHost? host;

    /// <summary>The host that classes are registered with; emptied when the engine is torn down.</summary>
    public static PluginHost Default { get; } = new();

    /// <summary>The host every bridge call goes through; <see cref="Default"/> unless replaced.</summary>
    public static IPluginHost Host
    {
        get => host ?? Default;
        set => host = value;
    }

    static Plugins() => EngineHooks.OnShutdown(Reset);

    private static void Reset()
    {
        host = null;
        Default.Clear();
    }

    /// <summary>Calls a method and ignores its result; false when the call did not complete.</summary>
    public static bool Call(PluginObject target, string methodName, object?[] args, bool isStatic = false) =>
        Host.Call(target, methodName, args, isStatic).Completed;

    /// <summary>
    /// Calls a method and takes its result as <typeparamref name="T"/>; false (with <paramref name="value"/> at its
    /// zero value) when the call did not complete or returned something else.
    /// </summary>
    public static bool TryCall<T>(PluginObject target, string methodName, object?[] args, bool isStatic, out T value)
    {
        value = default!;
        var r = Host.Call(target, methodName, args, isStatic);
        if (!r.Completed) return false;
        if (r.Value is T typed)
        {
            value = typed;
            return true;
        }
        if (r.Value == null && default(T) == null) return true;
        Debug.LogWarning($"plug-in method {target.ClassName}.{methodName} returned {r.Value?.GetType().Name ?? "nothing"}, not {typeof(T).Name}");
        return false;
    }

    /// <summary>
    /// Sends a text to the method <paramref name="methodName"/> of every component on the active scene objects
    /// named <paramref name="objectName"/>. Safe from any thread; delivered on the main thread at the next frame.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string message) =>
        MainThread.Post(() => Deliver(objectName, methodName, message));

    /// <summary>Delivers at once (main thread only); false when no component took the message.</summary>
    public static bool Deliver(string objectName, string methodName, string message)
    {
        bool taken = false;
        foreach (var scene in EngineLoop.World.Scenes.AllWithKept())
            foreach (var root in scene.GetRootGameObjects())
                taken |= DeliverTree(root.Transform, objectName, methodName, message);
        if (!taken) Debug.LogWarning($"message {methodName} to {objectName} found no receiver");
        return taken;
    }

    private static bool DeliverTree(Transform t, string objectName, string methodName, string message)
    {
        bool taken = false;
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        if (go.Name == objectName)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c.IsDestroyed || c is Transform) continue;
                var m = c.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    null, [typeof(string)], null);
                if (m == null) continue;
                taken = true;
                try { m.Invoke(c, [message]); }
                catch (TargetInvocationException e) when (e.InnerException != null) { Debug.LogException(e.InnerException); }
            }
        }
        foreach (var child in t.Children.ToArray()) taken |= DeliverTree(child, objectName, methodName, message);
        return taken;
    }
}
