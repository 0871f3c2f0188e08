/*
 * Loads a scene through the engine's scene list, replacing the loaded one or adding to it as
 * addtive says, and polls the operation until it is done. The same operation field serves loading
 * and unloading.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Scenes;

/// <summary>A scene loaded by name.</summary>
public sealed class SceneOfSceneFile(string name) : SceneData(name)
{
    private AsyncOperation? asyncOp;

    public override void OnLoadStart() =>
        asyncOp = EngineLoop.World.Scenes.LoadSceneAsync(name, addtive ? LoadSceneMode.Additive : LoadSceneMode.Single);

    public override bool OnLoad()
    {
        if (asyncOp != null && !asyncOp.IsDone) return false;
        asyncOp = null;
        var scene = EngineLoop.World.Scenes.GetSceneByName(name);
        if (scene == null) return true;
        // The first active root that carries a SceneBase becomes the screen; inactive roots are
        // passed over.
        foreach (var root in scene.GetRootGameObjects())
        {
            if (!root.ActiveSelf) continue;
            var sb = root.GetComponent<SceneBase>();
            if (sb == null) continue;
            sceneClass = sb;
            sb.OnLoad(slotNo);
            break;
        }
        return true;
    }

    public override void OnUnloadStart()
    {
        // SceneSlot.Unload sets LOADING before it queues this job; in any other state nothing is
        // unloaded.
        if (string.IsNullOrEmpty(name) || state != LoadSate.LOADING) return;
        // with a single scene loaded the next replacing load removes it
        if (EngineLoop.World.Scenes.SceneCount >= 2) asyncOp = EngineLoop.World.Scenes.UnloadSceneAsync(name);
        name = "";
    }

    public override bool OnUnload()
    {
        // No operation means no unload was started, which counts as done.
        if (asyncOp == null || asyncOp.IsDone) { asyncOp = null; return true; }
        return false;
    }
}
