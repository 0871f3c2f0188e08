/*
 * Adds a button to the demonstration screen that loads the alarm settings scene. Register puts
 * Build into DemoScene.Extras, and that scene's builder runs it with the canvas, so Register has
 * to come before the demonstration scene is built.
 */
using System.Numerics;
using Kuon.AlarmScreens;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;

namespace Kuon.Demo;

/// <summary>Opens the alarm settings screen from the demonstration screen until the home leads there.</summary>
public static class AlarmSettingsDemo
{
    public const string OpenText = "アラーム";

    public static void Register()
    {
        // Delegates made from the same static method compare equal, so a second Register finds the
        // first one and adds no second button.
        if (!DemoScene.Extras.Contains(Build)) DemoScene.Extras.Add(Build);
    }

    public static void Build(Transform screen)
    {
        var go = GameObject.CreateUI("OpenAlarmSettings", screen);
        go.RectTransform!.SizeDelta = new Vector2(140, 64);
        go.RectTransform.AnchoredPosition = new Vector2(-270, 530);
        var image = go.AddComponent<Image>(i => i.Color = Frame.Dialogs.DialogPanels.ButtonColor);
        go.AddComponent<Button>(b => b.TargetGraphic = image).OnClick.AddListener(() =>
            SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, AlarmSettingsScene.SceneName));
        var text = GameObject.CreateUI("Text", go.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = OpenText; t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
    }
}
