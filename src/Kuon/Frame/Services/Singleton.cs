using Kuon.Engine.Core;

namespace Kuon.Frame.Services;

/// <summary>A plain process-wide service, created on first access and kept for the life of the process.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new T();
                EngineHooks.OnShutdown(Forget);
            }
            return instance;
        }
    }

    /// <summary>Creates the instance only when none exists.</summary>
    public static void CreateInstance() => _ = Instance;

    public static bool Exists => instance != null;

    // a torn-down engine (a finished test) starts the next run from fresh services
    private static void Forget() => instance = null;
}
