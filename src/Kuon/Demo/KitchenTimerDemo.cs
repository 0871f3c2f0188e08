using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.KitchenTimer;

namespace Kuon.Demo;

/// <summary>A way into the kitchen-timer screen from the demonstration, until the home leads there.</summary>
public static class KitchenTimerDemo
{
    public const string ButtonName = "KitchenTimerButton";
    private static readonly Action<Transform> build = Build;

    public static void Register()
    {
        if (!DemoScene.Extras.Contains(build)) DemoScene.Extras.Add(build);
    }

    private static void Build(Transform canvas)
    {
        var go = GameObject.CreateUI(ButtonName, canvas);
        go.RectTransform!.SizeDelta = new Vector2(130, 110);
        // in the free strip right of the demonstration's column of buttons
        go.RectTransform.AnchoredPosition = new Vector2(290, 15);
        go.AddComponent<Image>(i => i.Color = Frame.Dialogs.DialogPanels.ButtonColor);
        go.AddComponent<Button>().OnClick.AddListener(() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, KitchenTimerScene.SceneName));
        var label = GameObject.CreateUI("Label", go.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t => { t.Value = "キッチン<br>タイマー"; t.FontSize = 26; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
    }
}
