/*
 * Keeps track of the scene in one slot and turns loading and unloading into LoadSystem jobs.
 * Nothing happens to a scene until LoadSystem.Execute runs the queue, although the slot's data
 * changes at once.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Scenes;

/// <summary>One place a scene can be loaded into: slot 0 the main scene, slot 1 an additive one.</summary>
public sealed class SceneSlot(int slotNo)
{
    public SceneData? data;
    public readonly int slotNo = slotNo;

    public bool IsExist => data != null;
    public SceneBase? SceneClass => data?.sceneClass;
    public string? Name => data?.name;

    public bool Load(SceneSystem.Type type, string name)
    {
        if (data != null && data.IsLoading)
        {
            Debug.LogWarning("読み込み処理中のシーンスロットで読み込みを行おうとしました。");
            return false;
        }
        var load = LoadSystem.Instance!;
        // Queues the old scene's unload ahead of the new load, so it also starts first.
        Unload();
        SceneData d = type == SceneSystem.Type.SCENE ? new SceneOfSceneFile(name) : new SceneOfAsset(name);
        d.slotNo = slotNo;
        d.addtive = slotNo != 0;
        d.state = SceneData.LoadSate.LOADING;
        data = d;
        load.AddLoadJob(new LoadFuncData(d.OnLoadStart, d.OnLoad));
        // Holds on to d rather than the slot's data, which may have changed by the time the
        // callback runs.
        load.AddLoadEndCallBack(() =>
        {
            d.state = SceneData.LoadSate.END;
            d.sceneClass?.OnLoadEnd();
        }, 0);
        return true;
    }

    public void Unload()
    {
        if (data == null) return;
        var d = data;
        d.state = SceneData.LoadSate.LOADING;
        data = null;
        var load = LoadSystem.Instance!;
        load.AddLoadJob(new LoadFuncData(d.OnUnloadStart, d.OnUnload));
        // The work sits in the poll, not the start, so the dialogs close only after the unload job
        // before it has ended.
        load.AddLoadJob(new LoadFuncData(null, () =>
        {
            SceneSwitchHooks.CancelDialogs?.Invoke();
            return true;
        }));
    }
}
