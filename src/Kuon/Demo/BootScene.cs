using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Header;
using Kuon.Frame.Scenes;
using Kuon.Frame.Startup;

namespace Kuon.Demo;

/// <summary>The first scene until the launch sequence exists: loads the resident systems and switches to the demo screen.</summary>
public sealed class BootScene : Component
{
    public const string SceneName = "Boot";
    private bool switched;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, scene =>
    {
        var go = new GameObject("Boot");
        go.AddComponent<BootScene>();
    });

    protected internal override void Awake()
    {
        if (SceneSystem.Instance != null) return;
        var prefab = Assets.Load<Prefab>(SystemObject.Path);
        if (prefab == null) { Debug.LogError("The systems object is missing"); return; }
        var sys = prefab.Instantiate();
        DontDestroyOnLoad(sys);
        if (Data.Save.SaveSystem.Instance is { IsLoadError: false }) AppSystem.InitializeSystem();
        HeaderSystem.Instance?.GameObject.SetActive(false);
        KeepOutOfTheApp();
    }

    /// <summary>The demonstration's screens lead back to it, never into the home or the tutorial (a user who never
    /// made a profile would meet them), and leave the tutorial's step as it is.</summary>
    public static void KeepOutOfTheApp()
    {
        if (SceneSystem.Instance is { } scenes)
            scenes.Redirect = name => name is Home.GameScene.SceneName or Tutorial.TutorialScene.SceneName or Launch.LaunchScene.SceneName
                or Launch.UserMakingScene.SceneName ? DemoScene.SceneName : name;
        if (Frame.Tutorial.TutorialSystem.Instance is { } tutorial) tutorial.Held = true;
    }

    protected internal override void Update()
    {
        if (switched) return;
        switched = true;
        if (HeaderSystem.Instance is { } header)
        {
            header.GameObject.SetActive(true);
            header.SetDisplayMode(HeaderSystem.DisplayMode.Calender);
        }
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, DemoScene.SceneName);
    }
}
