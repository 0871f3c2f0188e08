namespace Kuon.Engine.Device;

/// <summary>Gives a plug-in method the name callers use, where that name cannot be the C# one (such as "Finalize").</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class PluginMethodAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
