using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Study;
using Kuon.VoiceTraining;

namespace Kuon.Demo;

/// <summary>Ways into the study and the voice training from the demonstration, until the home's bars lead there.</summary>
public static class TrainingDemo
{
    public const string StudyButtonName = "StudyButton";
    public const string VoiceButtonName = "VoiceRecognitionButton";
    private static readonly Action<Transform> build = Build;

    public static void Register()
    {
        if (!DemoScene.Extras.Contains(build)) DemoScene.Extras.Add(build);
    }

    private static void Build(Transform canvas)
    {
        // in the free strip left of the demonstration's column of buttons, across from the kitchen timer's
        Add(canvas, StudyButtonName, "べんきょう", new Vector2(-290, 15), StudyScene.SceneName);
        Add(canvas, VoiceButtonName, "ことばの<br>れんしゅう", new Vector2(-290, -110), VoiceRecognitionScene.SceneName);
    }

    private static void Add(Transform canvas, string name, string text, Vector2 pos, string scene)
    {
        var go = GameObject.CreateUI(name, canvas);
        go.RectTransform!.SizeDelta = new Vector2(130, 110);
        go.RectTransform.AnchoredPosition = pos;
        go.AddComponent<Image>(i => i.Color = Frame.Dialogs.DialogPanels.ButtonColor);
        go.AddComponent<Button>().OnClick.AddListener(() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, scene));
        var label = GameObject.CreateUI("Label", go.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t => { t.Value = text; t.FontSize = 24; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
    }
}
