using Kuon.Engine.Device;
using Kuon.Frame.Services;

namespace Kuon.Frame.Device;

/// <summary>Owns the activity adapter whose object every plug-in object is initialised with.</summary>
public sealed class AndroidSystem : Singleton<AndroidSystem>
{
    private readonly AndroidActivity activity;

    public AndroidSystem() => activity = new AndroidActivity();

    public PluginObject? Activity => activity.Plugin;
    public AndroidActivity ActivityAdapter => activity;
}
