/*
 * Requests a prefab, polls until it has arrived, then instantiates it and passes the slot number
 * to its SceneBase. Unloading destroys the object in the start step, so its poll has nothing to
 * wait for.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;

namespace Kuon.Frame.Scenes;

/// <summary>A scene made by instantiating an asset loaded by path.</summary>
public sealed class SceneOfAsset(string name) : SceneData(name)
{
    private AssetRequest? req;
    private GameObject? obj;

    public GameObject? Object => obj;

    public override void OnLoadStart() => req = Assets.LoadAsync<Prefab>(name);

    public override bool OnLoad()
    {
        if (req != null && !req.IsDone) return false;
        var prefab = req?.Get<Prefab>();
        req = null;
        // A failed load also reports done, or the job would block the queue; sceneClass then stays
        // null.
        if (prefab == null) { Debug.LogError($"Asset '{name}' could not be loaded"); return true; }
        obj = prefab.Instantiate();
        sceneClass = obj.GetComponent<SceneBase>();
        sceneClass?.OnLoad(slotNo);
        return true;
    }

    public override void OnUnloadStart()
    {
        if (obj == null) return;
        EngineObject.DestroyImmediate(obj);
        obj = null;
    }

    public override bool OnUnload() => true;
}
