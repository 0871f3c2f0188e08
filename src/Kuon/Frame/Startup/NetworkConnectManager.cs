using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Frame.Startup;

/// <summary>Seeds the random generator at start and answers the launch's update check (never an update).</summary>
public sealed class NetworkConnectManager : Component
{
    private static NetworkConnectManager? instance;

    public static NetworkConnectManager? Instance => instance is { IsDestroyed: false } ? instance : null;

    public bool AppUpdate => false;

    protected internal override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
            // on the systems object it is kept with it; on its own it keeps itself
            if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
        }
        else Destroy(GameObject);
        RandomGen.Seed(DateTimeEx.Now.Millisecond);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
