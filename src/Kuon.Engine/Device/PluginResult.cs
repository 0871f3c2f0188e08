namespace Kuon.Engine.Device;

/// <summary>The outcome of one plug-in call: whether the method ran to its end, and what it returned.</summary>
public readonly record struct PluginResult(bool Completed, object? Value)
{
    public static PluginResult Failed => new(false, null);
    public static PluginResult Of(object? value) => new(true, value);
}
