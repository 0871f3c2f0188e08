using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using static Kuon.Launch.LaunchWidgets;

namespace Kuon.Launch;

/// <summary>
/// Stands in for a screen the launch leads to until that screen is built: shows the scene's name, answers the
/// back key with the quit question and, for the tutorial, leads on to user making as the tutorial will.
/// A scene registered by its real screen is left alone.
/// </summary>
public sealed class PlaceholderScene : SceneBase
{
    public const string NotYetText = "この画面はまだありません";

    public static readonly IReadOnlyList<string> Names = [LaunchScene.TutorialSceneName, Home.GameScene.SceneName, LaunchScene.OptionSceneName];

    public string sceneName = "";

    public static void Register()
    {
        foreach (var name in Names)
        {
            if (EngineLoop.World.Scenes.IsRegistered(name)) continue;
            EngineLoop.World.Scenes.Register(name, _ => Build(name));
        }
    }

    private static void Build(string name)
    {
        var root = GameObject.CreateUI(name);
        root.AddComponent<Canvas>();
        Box(root.Transform, "Background", LaunchSceneBuilder.Backdrop);
        Label(root.Transform, "Name", name, 72, new Vector2(660, 120), new Vector2(0, 120), LaunchSceneBuilder.Accent);
        Label(root.Transform, "NotYet", NotYetText, 30, new Vector2(660, 60), new Vector2(0, 20));
        if (name == LaunchScene.TutorialSceneName)
        {
            var next = Button(root.Transform, "UserMaking", "プロフィール入力へ", new Vector2(400, 96), new Vector2(0, -200));
            next.OnClick.AddListener(() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, UserMakingScene.SceneName));
        }
        root.AddComponent<PlaceholderScene>(p => p.sceneName = name);
    }

    protected internal override void Update()
    {
        if (InputSystem.GetEscapeDown()) AppUtil.AppQuitAfterCheck();
    }
}
