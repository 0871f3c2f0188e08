using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.Frame.Device;
using Kuon.TestSupport;

namespace Kuon.Tests.Frame.Device;

/// <summary>A headless engine whose plug-in calls all go to a recording host.</summary>
internal sealed class BridgeRig : IDisposable
{
    public HeadlessSession Session { get; } = new();
    public RecordingPluginHost Host { get; }
    public LogLines Log { get; } = new();

    public BridgeRig(Action<RecordingPluginHost>? setup = null)
    {
        Host = new RecordingPluginHost();
        setup?.Invoke(Host);
        Plugins.Host = Host;
    }

    /// <summary>A component service on an object of its own.</summary>
    public T Component<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>The activity handle, as every plug-in object is given it.</summary>
    public PluginObject? Activity => AndroidSystem.Instance.Activity;

    public void Dispose()
    {
        Log.Dispose();
        Session.Dispose();
    }
}
