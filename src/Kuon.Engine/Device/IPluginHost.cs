namespace Kuon.Engine.Device;

/// <summary>
/// Where plug-in objects come from and how they are called: by class name, by method name, with boxed arguments.
/// Implementations never throw into the caller; failures are logged and reported as not completed.
/// </summary>
public interface IPluginHost
{
    /// <summary>A new object of the class, made without constructor arguments; null when there is none.</summary>
    PluginObject? CreateObject(string className);

    /// <summary>A handle to the class itself, for static calls; null when there is none.</summary>
    PluginObject? GetClass(string className);

    /// <summary>The platform's current activity object; null when it cannot be had.</summary>
    PluginObject? GetActivity();

    /// <summary>Calls a method of the object (or a static method of its class) by name.</summary>
    PluginResult Call(PluginObject target, string methodName, object?[] args, bool isStatic);
}
