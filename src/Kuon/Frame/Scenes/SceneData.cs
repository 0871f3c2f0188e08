/*
 * SceneSlot hands these methods to LoadSystem as jobs: each start method runs once, then its bool
 * partner is polled until it returns true.
 */
namespace Kuon.Frame.Scenes;

/// <summary>One loaded scene's bookkeeping: its root component, load state and jobs.</summary>
public abstract class SceneData
{
    public enum LoadSate { LOADING = 0, END = 1 }

    public SceneBase? sceneClass;
    /// <summary>
    /// LOADING also covers unloading, as SceneSlot sets it for both.
    /// </summary>
    public LoadSate state = LoadSate.END;
    public bool addtive;
    public int slotNo;
    public string name;

    protected SceneData(string name) { this.name = name; }

    public bool IsLoading => state == LoadSate.LOADING;

    public abstract void OnLoadStart();
    public abstract bool OnLoad();
    public abstract void OnUnloadStart();
    public abstract bool OnUnload();
}
