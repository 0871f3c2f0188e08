using Kuon.Engine.Core;
using Kuon.Frame.Scenes;

namespace Kuon.Home.Interface;

/// <summary>
/// Screens the home leads to that are not built yet: each goes straight back home, so no entry of the menu,
/// bar or panel ever ends in a dead screen. A scene registered by its real screen is left alone.
/// </summary>
public sealed class HomePlaceholders : Component
{
    public static readonly IReadOnlyList<string> Names =
        ["Shop", "Closet", "AlarmSettings", "KitchenTimer", "Option", "Study", "VoiceRecognition"];

    private bool gone;

    public static void Register()
    {
        foreach (var name in Names)
        {
            if (EngineLoop.World.Scenes.IsRegistered(name)) continue;
            EngineLoop.World.Scenes.Register(name, _ => new GameObject(name).AddComponent<HomePlaceholders>());
        }
    }

    protected internal override void Update()
    {
        if (gone || LoadSystem.Instance is { IsLoadingUI: true }) return;
        gone = true;
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
    }
}
