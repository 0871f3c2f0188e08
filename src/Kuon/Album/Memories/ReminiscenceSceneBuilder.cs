using System.Numerics;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Frame.Header;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Home.Relation;
using Kuon.Talk;
using Kuon.Tutorial;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using L = Kuon.Study.StudyLayout;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Album.Memories;

/// <summary>Makes the replay screen: the room and Kuon, the memory's title, the message window over a tap area, the back button, the microphone mark, the noise and the fade on top.</summary>
public static class ReminiscenceSceneBuilder
{
    public const string BackLabel = "もどる";
    public const string MicLabel = "声で質問できます";
    public static readonly Vector3 CharaPosition = new(0, -600, 0);
    public const float CharaScale = 0.74f;

    private static readonly Color Backdrop = new(0.93f, 0.92f, 0.96f);
    private static readonly Color Night = new(0.02f, 0.02f, 0.04f, 1);

    // kept under the status bar however tall the window is
    private static void Top(RectTransform rt, Vector2 fromTopCentre)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.AnchoredPosition = fromTopCentre;
    }

    public static void Register() => EngineLoop.World.Scenes.Register(ReminiscenceScene.SceneName, _ => Build());

    public static ReminiscenceScene Build() => SceneScaffold.Batched(BuildObjects);

    private static ReminiscenceScene BuildObjects()
    {
        var root = SceneScaffold.Root(ReminiscenceScene.SceneName, out var canvas);
        root.AddComponent<CanvasScaler>(); // a taller window shows more of the room, not bands
        SceneScaffold.Backdrop(root.Transform, Backdrop);
        var wall = RelationSceneBuilder.BuildWall(root.Transform);

        var (modelParent, character, loader, voice, lip) = SceneScaffold.Character(root.Transform, CharaPosition, CharaScale);

        // under the message window, so the window takes its own taps first
        var tapArea = GameObject.CreateUI("TapArea", root.Transform);
        tapArea.RectTransform!.Stretch();
        tapArea.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0); i.RaycastTarget = true; });
        // the replay gives its own short vibration per part
        var gesture = tapArea.AddComponent<InputEvent>(e => e.suppressVibrate = true);

        var title = L.Label(root.Transform, "Title", "", 30, new Vector2(560, 70), Vector2.Zero, color: L.Ink);
        Top(title.RectTransform!, new Vector2(40, -HeaderSystem.Height - 56));
        title.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Text_main);

        var talk = TalkLayout.BuildWithManager(root, loader, lip, voice, out var talkParts);

        var back = L.Button(root.Transform, "BackButton", BackLabel, new Vector2(160, 80), Vector2.Zero);
        Top(back.GameObject.RectTransform!, new Vector2(-268, -HeaderSystem.Height - 56));
        var backSe = root.AddComponent<SoundSe>(s => s.Tag = SeTag.MenuCancel);
        // under the back button: the voice input's own icon keeps the right-hand corner
        var mic = L.Box(root.Transform, "VoiceRecoIcon", new Vector2(260, 56), Vector2.Zero, L.Paper);
        Top(mic.RectTransform!, new Vector2(-218, -HeaderSystem.Height - 146));
        L.Label(mic.Transform, "Text", MicLabel, 26, new Vector2(250, 56), Vector2.Zero, color: L.Ink);
        mic.SetActive(false);

        VoiceController.AddTo(root.Transform);

        var tuto = root.AddComponent<TutoEffect>(t => t.canvas = canvas);
        tuto.errorEffect = TutorialSceneBuilder.ErrorOverlay(root.Transform);

        var fade = GameObject.CreateUI("FadeEffect", root.Transform);
        fade.RectTransform!.Stretch();
        // it never takes a hit: the back key works behind it
        var fadeImage = fade.AddComponent<Image>(i => { i.Color = Night; i.RaycastTarget = false; });

        var scene = root.AddComponent<ReminiscenceScene>(s =>
        {
            s.titleText = title;
            s.characterLoader = loader;
            s.talkManager = talk;
            s.talkController = talkParts.Window;
            s.talkChoice = talkParts.Choices;
            s.fadeEffectImage = fadeImage;
            s.backObject = back.GameObject;
            s.backSe = backSe;
            s.tutoEffect = tuto;
            s.wallMark = wall;
            s.voiceRecoIcon = mic;
        });
        gesture.tap.AddListener(_ => scene.OnTap());
        back.OnClick.AddListener(() => { backSe.Play(); scene.OnBack(); });
        return scene;
    }
}
