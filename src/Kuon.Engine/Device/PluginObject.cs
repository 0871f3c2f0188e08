namespace Kuon.Engine.Device;

/// <summary>
/// A handle to one plug-in object, or to a plug-in class when <see cref="Instance"/> is null (static calls only).
/// </summary>
public sealed class PluginObject(string className, object? instance, Type? type = null)
{
    public string ClassName { get; } = className;
    public object? Instance { get; } = instance;
    /// <summary>The type whose methods are called; the instance's own type unless given.</summary>
    public Type? Type { get; } = type ?? instance?.GetType();
    public bool IsClass => Instance == null;

    public override string ToString() => IsClass ? $"class {ClassName}" : ClassName;
}
