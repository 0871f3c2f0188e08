using System.Numerics;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Kuon.Talk;
using Kuon.Talk.Concierge;

namespace Kuon.Demo;

/// <summary>
/// The demonstration of the concierge until the home hosts it, a screen of its own opened from the demonstration
/// screen: it listens for the keywords that call the concierge ("おねがいクオン", "しごとよクオン"; typed as 10 or 11
/// in the keyword console, F9), and its button opens it by touch. A stage with a drawn face, the talk engine and
/// the choice panel shows while it runs. The back key returns to the demonstration screen.
/// </summary>
public sealed class ConciergeDemo : Component
{
    public const string SceneName = "ConciergeDemo";
    public const string HintText = "「おねがいクオン」で呼んでね\n（キーワード窓 F9 で 10）";
    public static readonly IReadOnlyList<string> TalkFiles = ["kuon-2", "kuon-2-0"];
    public const string LinkHeld = "Kuon: the demonstration does not open ";

    public GameObject? stage;
    public ConciergeManager? concierge;
    public TalkManager? talk;
    public VoiceController? voice;
    private bool listening;

    private static readonly Action<Transform> entry = BuildEntry;

    public static void Register()
    {
        if (!DemoScene.Extras.Contains(entry)) DemoScene.Extras.Add(entry);
        EngineLoop.World.Scenes.Register(SceneName, _ =>
        {
            var root = GameObject.CreateUI(SceneName);
            root.AddComponent<Canvas>();
            var bg = GameObject.CreateUI("Background", root.Transform);
            bg.RectTransform!.Stretch();
            bg.AddComponent<Image>(i => i.Color = new Color(1f, 0.95f, 0.93f));
            var hint = GameObject.CreateUI("Hint", root.Transform);
            hint.RectTransform!.SizeDelta = new Vector2(660, 140);
            hint.AddComponent<Text>(t => { t.Value = HintText; t.FontSize = 36; t.Alignment = TextAnchor.MiddleCenter; t.Color = new Color(0.35f, 0.25f, 0.3f); t.RaycastTarget = false; });
            Build(root.Transform);
        });
    }

    // the demonstration screen's way in
    private static void BuildEntry(Transform canvas)
    {
        var button = GameObject.CreateUI("ConciergeDemoButton", canvas);
        var rt = button.RectTransform!;
        rt.SizeDelta = new Vector2(140, 64);
        // under the parts button, clear of the title
        rt.AnchoredPosition = new Vector2(269, 445);
        button.AddComponent<Image>(i => i.Color = Frame.Dialogs.DialogPanels.ButtonColor);
        button.AddComponent<Button>().OnClick.AddListener(() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, SceneName));
        var label = GameObject.CreateUI("Label", button.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t => { t.Value = "おねがい"; t.FontSize = 28; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
    }

    public bool IsRunning => stage != null && stage.ActiveSelf;

    /// <summary>The concierge, its stage and the screen's voice service on a canvas.</summary>
    public static void Build(Transform canvas)
    {
        var button = GameObject.CreateUI("ConciergeButton", canvas);
        var rt = button.RectTransform!;
        rt.SizeDelta = new Vector2(300, 96);
        rt.AnchoredPosition = new Vector2(0, -200);
        button.AddComponent<Image>(i => i.Color = Frame.Dialogs.DialogPanels.ButtonColor);
        var label = GameObject.CreateUI("Label", button.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t => { t.Value = "コンシェルジュ"; t.FontSize = 36; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });

        var stage = GameObject.CreateUI("ConciergeStage", canvas);
        stage.RectTransform!.Stretch();
        stage.AddComponent<Image>(i => i.Color = new Color(1f, 0.95f, 0.93f));
        var catcherObject = GameObject.CreateUI("RayReciever", stage.Transform);
        catcherObject.RectTransform!.Stretch();
        var catcher = catcherObject.AddComponent<GraphicRayreciever>(g => g.RaycastTarget = false);
        var face = StandInFace.Build(stage.Transform, new Vector2(0, 330), 360);
        var character = face.GameObject.AddComponent<Character>();
        var audio = stage.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);
        var parts = TalkLayout.Build(stage.Transform, face.lip, audio);
        var talk = stage.AddComponent<TalkManager>(m =>
        {
            m.talkController = parts.Window;
            m.talkChoices = parts.Choices;
            m.audioSource = audio;
            m.inputDisableImage = parts.Overlay;
        });
        var concierge = stage.AddComponent<ConciergeManager>(c =>
        {
            c.talkChoice = parts.Choices;
            c.talkManager = talk;
            c.rayReciever = catcher;
            c.character = character;
        });
        // a link is said and closes the concierge: the demonstration stays on its own screen
        concierge.sceneLink = name =>
        {
            Console.Error.WriteLine(LinkHeld + name);
            concierge.ShutdownConcierge(false);
        };
        var voice = VoiceController.AddTo(canvas);
        var demo = canvas.GameObject.AddComponent<ConciergeDemo>(d =>
        {
            d.stage = stage;
            d.concierge = concierge;
            d.talk = talk;
            d.voice = voice;
        });
        button.AddComponent<Button>().OnClick.AddListener(demo.OpenByTouch);
        stage.SetActive(false);
        stage.Transform.SetAsLastSibling();
        voice.Transform.SetAsLastSibling();
    }

    protected internal override void Update()
    {
        if (InputSystem.GetEscapeDown() && !IsRunning)
        {
            SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, DemoScene.SceneName);
            return;
        }
        if (!listening && voice != null)
        {
            // the screen's own listening, as the home's: the concierge keywords of the first dictionary
            listening = true;
            voice.StartInput("set1", OnVoice);
        }
        if (IsRunning && concierge is { IsOpen: false } && talk is { IsTalk: false }) stage!.SetActive(false);
    }

    public void OpenByTouch()
    {
        if (!Show()) return;
        concierge!.StartupConcierge(true);
    }

    /// <summary>The screen's keyword handler: the two concierge keywords open it by voice.</summary>
    public bool OnVoice(int word)
    {
        if (word is not (VoiceController.OnegaiKuon or VoiceController.ShigotoyoKuon)) return false;
        if (!Show()) return true;
        concierge!.StartupVoiceConcierge();
        return true;
    }

    private bool Show()
    {
        if (stage == null || concierge == null || talk == null || concierge.IsOpen) return false;
        stage.SetActive(true);
        if (!talk.IsInitialized) talk.Init(TalkFiles, true);
        return true;
    }
}
