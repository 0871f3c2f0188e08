using Kuon.Engine.Core;

namespace Kuon.Frame.Services;

/// <summary>
/// A service living on a scene object, found on first use. A second copy destroys its own object
/// at its creation step; subclasses check <see cref="IsInstance"/> before doing their own creation work.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    private static T? instance;

    /// <summary>The live service, searched for in the loaded scenes when none is stored; may be null.</summary>
    public static T? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed || instance.DestroyPending || instance.GameObject.DestroyPending)
                instance = EngineObject.FindObjectsOfType<T>().FirstOrDefault(c => !c.DestroyPending && !c.GameObject.DestroyPending) ?? instance;
            return instance;
        }
    }

    /// <summary>True when this component is the stored instance.</summary>
    protected bool IsInstance => ReferenceEquals(instance, this);

    protected internal override void Awake()
    {
        // a copy already being destroyed this frame no longer counts as the service
        if (instance != null && !instance.IsDestroyed && !instance.GameObject.DestroyPending && !instance.DestroyPending && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = (T)this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
