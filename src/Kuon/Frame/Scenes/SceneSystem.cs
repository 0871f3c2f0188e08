using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.Scenes;

/// <summary>Switches screens by name behind the loading overlay.</summary>
public sealed class SceneSystem : SingletonMono<SceneSystem>
{
    public enum Type { SCENE = 0, ASSET = 1 }
    public const int SCENE_SLOT_NUM = 2;

    private SceneSlot[] slots = [];

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        slots = new SceneSlot[SCENE_SLOT_NUM];
        for (int i = 0; i < SCENE_SLOT_NUM; i++) slots[i] = new SceneSlot(i);
    }

    public SceneBase? MainScene => slots.Length > 0 ? slots[0].SceneClass : null;
    public string? MainName => slots.Length > 0 ? slots[0].Name : null;
    public IReadOnlyList<SceneSlot> Slots => slots;

    /// <summary>The screen a switch to a screen leads to instead, where a mode keeps the user out of some (the
    /// demonstration keeps its own screen in the home's place).</summary>
    public Func<string, string>? Redirect { get; set; }

    /// <summary>Switches the main scene; ignored while the overlay is up.</summary>
    public void Load(Type type, string name)
    {
        var load = LoadSystem.Instance;
        if (load == null || load.IsLoadingUI) return;
        if (type == Type.SCENE && Redirect != null) name = Redirect(name);
        if (!slots[0].Load(type, name)) return;
        for (int i = 1; i < slots.Length; i++) slots[i].Unload();
        Finish(load);
    }

    /// <summary>Loads a scene beside the main one into the first free slot.</summary>
    public void LoadAdd(Type type, string name)
    {
        var load = LoadSystem.Instance;
        if (load == null) return;
        for (int i = 1; i < slots.Length; i++)
        {
            if (slots[i].IsExist) continue;
            if (!slots[i].Load(type, name)) return;
            Finish(load);
            return;
        }
        Debug.LogWarning($"No free scene slot to load {name} into");
    }

    /// <summary>Unloads every slot from the highest down to the given scene's slot.</summary>
    public void Unload(SceneBase scene)
    {
        var load = LoadSystem.Instance;
        if (load == null) return;
        int slot = Array.FindIndex(slots, s => s.SceneClass == scene);
        if (slot < 0) return;
        for (int i = slots.Length - 1; i >= slot; i--) slots[i].Unload();
        Finish(load);
    }

    private static void Finish(LoadSystem load)
    {
        // no level-up or story step runs across a scene change
        if (Kuon.Data.Master.DataBase.Instance is { } db) db.IsInEvolutionEvent = false;
        SceneSwitchHooks.ResetEffects?.Invoke();
        SceneSwitchHooks.ResetSound?.Invoke();
        SceneSwitchHooks.StopMusic?.Invoke(2f);
        load.Execute(null);
    }
}
