using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Frame.Motion;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Engine.Audio;
using Kuon.Talk;
using Kuon.Home.Reactions;

namespace Kuon.Home;

/// <summary>Makes the home scene: the room, the character in it, the touch areas over her and the scene's wiring.</summary>
public static class GameSceneBuilder
{
    /// <summary>Kuon's touch areas: the name is the body part, the text picks her hit drawables.</summary>
    public static readonly (string Name, string Include)[] TouchAreas =
    [
        ("Hair", "HIT_Hair"), ("Eye", "HIT_Eye"), ("Ear", "HIT_Ear"), ("Cheek", "HIT_Cheek"), ("Nose", "HIT_Nose"),
        ("Lip", "HIT_Lip"), ("Neck", "HIT_Neck"), ("Body", "HIT_Body"), ("Shoulder", "HIT_Shoulder"), ("Arm", "HIT_Arm"),
    ];

    /// <summary>Where her feet stand and how large she is drawn, in canvas units.</summary>
    public static readonly Vector3 CharaPosition = new(360, 40, 0);
    public const float CharaScale = 0.74f;
    /// <summary>How much larger and higher she stands on a 21:9 screen.</summary>
    public const float TallScale = 1.12f, TallRaise = 150;

    /// <summary>Replaces the talk engine for a run (tests); none: the home's own stand-in.</summary>
    public static Func<GameObject, IHomeTalk>? TalkFactory { get; set; }
    public static Func<GameObject, IHomeVoice?>? VoiceFactory { get; set; }

    public static void Register()
    {
        SMRandomParam.Register();
        SMEffectStateParam.Register();
        EngineLoop.World.Scenes.Register(GameScene.SceneName, _ => Build());
        Shop.ShopSceneBuilder.Register();
    }

    public static GameScene Build()
    {
        var root = GameObject.CreateUI("Game");
        var canvas = root.AddComponent<Canvas>();
        // a taller window gives a taller canvas, not bands; a wider one letterboxes the home as it does the pages
        root.AddComponent<CanvasScaler>(c => c.LetterboxWhenWider = true);
        var scene = root.AddComponent<GameScene>();
        scene.gyro = root.AddComponent<GyroManager>();
        scene.SoundBgm = root.AddComponent<SoundBgm>();

        // the room
        var room = GameObject.CreateUI("Room", root.Transform);
        room.RectTransform!.Stretch();
        room.AddComponent<Image>(i => { i.Color = new Color(0.96f, 0.9f, 0.84f); i.RaycastTarget = false; });
        Panel(room.Transform, "Floor", new Vector2(0, 0), new Vector2(720, 360), new Color(0.78f, 0.64f, 0.52f));
        Panel(room.Transform, "Skirting", new Vector2(0, 356), new Vector2(720, 14), new Color(0.62f, 0.48f, 0.38f));
        Panel(room.Transform, "Window", new Vector2(420, 700), new Vector2(240, 300), new Color(0.72f, 0.86f, 0.96f));
        Panel(room.Transform, "WindowBar", new Vector2(535, 700), new Vector2(10, 300), Color.White);
        Panel(room.Transform, "WindowSill", new Vector2(410, 690), new Vector2(260, 16), Color.White);
        Panel(room.Transform, "Shelf", new Vector2(40, 520), new Vector2(200, 18), new Color(0.62f, 0.48f, 0.38f));
        var cam = GameObject.CreateUI("CameraBG", root.Transform);
        cam.RectTransform!.AnchorMin = cam.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        cam.RectTransform.SizeDelta = new Vector2(1280, 1280);
        var camImage = cam.AddComponent<Image>(i => i.RaycastTarget = false);
        cam.SetActive(false);
        var bg = root.AddComponent<BG>();
        bg.originalBG = room; bg.cameraBG = cam; bg.rawImage = camImage;
        bg.nightCover = Wake.WakeBuilder.BuildNightCover(root.Transform);
        scene.bg = bg;
        // the home effect: over the room, behind her
        scene.homeEffect = Effects.HomeEffect.Build(root.Transform, Kuon.Frame.Effects.EffectSystem.LoadType.SaveData);

        // the character: a holder that leans, and the loader whose models stand in it
        // her frame keeps to the canvas's shape; on a taller screen the layouter gives her the room above
        var charaGo = GameObject.CreateUI("Character", root.Transform);
        CharacterLayouter.Frame(charaGo, TallScale, TallRaise);
        var lean = new GameObject("Root", charaGo.Transform);
        var loaderGo = new GameObject("Loader", lean.Transform);
        loaderGo.Transform.LocalPosition = CharaPosition;
        loaderGo.Transform.LocalScale = new Vector3(CharaScale, CharaScale, 1);
        var loader = loaderGo.AddComponent<CharacterLoader>();
        var raycaster = loaderGo.AddComponent<WqModelRaycaster>();
        var lip = charaGo.AddComponent<CharaLip>();
        lip.loader = loader;
        var lookAt = charaGo.AddComponent<CharaLookAt>();
        lookAt.canvas = canvas;
        var center = new GameObject("LookCenter", lean.Transform);
        center.Transform.LocalPosition = new Vector3(360, 880, 0);
        lookAt.lookCenterObj = center.Transform;

        // the touch areas over her
        var input = GameObject.CreateUI("InputArea", root.Transform);
        input.RectTransform!.Stretch();
        input.AddComponent<Image>(i => i.Color = Color.Clear);
        var gestures = input.AddComponent<InputEvent>();
        var relay = input.AddComponent<HomeTouchRelay>();
        var reaction = root.AddComponent<CharaReaction>();
        foreach (var (name, include) in TouchAreas)
        {
            var a = GameObject.CreateUI(name, input.Transform);
            a.RectTransform!.Stretch();
            var l = a.AddComponent<ModelLaycaster>();
            l.raycaster = raycaster; l.targetIncludeStr = include; l.RaycastTarget = false;
            reaction.areas.Add(l);
        }
        var hair = charaGo.AddComponent<CharaTouchObj>();
        hair.charaLoader = loader; hair.parameterName = "PARAM_HAIR_FRONT"; hair.sensitive = 0.02f;
        relay.touchObjs["Hair"] = hair;
        relay.lookAt = lookAt; relay.reaction = reaction;
        // a small dot above the touch areas: spoken commands act only while nothing covers it
        var rayTarget = GameObject.CreateUI("RayTarget", root.Transform);
        rayTarget.RectTransform!.AnchorMin = rayTarget.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        rayTarget.RectTransform.SizeDelta = new Vector2(4, 4);
        rayTarget.RectTransform.AnchoredPosition = new Vector2(0, 20);
        rayTarget.AddComponent<Image>(i => i.Color = Color.Clear);
        var wakeAreas = Wake.WakeBuilder.BuildTouchAreas(root.Transform, raycaster);
        var ui = Interface.HomeInterfaceBuilder.Build(root.Transform, scene);

        // the message window over everything of the home but the dialogs
        var voiceSource = root.AddComponent<AudioSource>();
        var parts = TalkLayout.Build(root.Transform, lip, voiceSource);
        var manager = root.AddComponent<TalkManager>(m =>
        {
            m.talkController = parts.Window;
            m.talkChoices = parts.Choices;
            m.character = loader;
            m.audioSource = voiceSource;
            m.inputDisableImage = parts.Overlay;
            m.soundBgm = scene.SoundBgm as SoundBgm;
        });
        IHomeTalk talk = TalkFactory?.Invoke(root) ?? manager;
        ui.Connect(talk, parts.Choices);
        scene.idlingVoice = root.AddComponent<IdlingVoice>(v =>
        {
            v.talkManager = manager;
            v.gameScene = scene;
            v.menu = ui.Menu;
            v.chatracter = null; // set below, once the character exists
            v.Enabled = false;
        });
        var provider = root.AddComponent<CharacterStateProvider>();
        provider.scene = scene; provider.talkManager = talk; provider.charaReaction = reaction;
        provider.modelRaycaster = raycaster; provider.bg = bg; provider.bgm = scene.SoundBgm as SoundBgm;
        provider.parser = root.AddComponent<GameSceneParser>();
        provider.fashionShowWall = BuildFashionShowWall(room.Transform);
        provider.fashionCoordinateName = FashionCoordinateName.Build(root.Transform);
        reaction.talkManager = talk;
        var reactions = ReactionPanelBuilder.Build(root, canvas, reaction, manager, talk, provider, scene);
        // the gauge panel, its bars and the sync panel lie under the interface: the open menu and the bars cover them
        foreach (var name in new[] { "ReactionPanel", "ReactionBars", "SyncHolder" })
            root.Transform.Find(name)?.SetSiblingIndex(ui.Root.Transform.GetSiblingIndex());
        scene.idlingVoice.reactionManager = reactions.Manager;

        var character = charaGo.AddComponent<Character>();
        character.rootTransform = lean.Transform; character.modelParent = loaderGo.Transform; character.lookAt = lookAt;
        character.stateData = provider; character.loader = loader; character.inputObj = input;
        character.touchObjs = [hair];
        character.talkManager = talk as TalkManager;
        provider.coordinateScreenShot = BuildIconCapture(root, canvas, character, charaGo.Transform);
        scene.idlingVoice.chatracter = character;
        scene.talkManager = talk; scene.charaReaction = reaction; scene.character = character;
        scene.inputEvent = gestures; scene.rayTarget = rayTarget;
        reaction.RayTarget = rayTarget;
        scene.voice = VoiceFactory?.Invoke(root);
        scene.changeState += s => character.OnChangeState((int)s);
        var rewards = Rewards.RewardsSceneBuilder.BuildHome(root, scene, talk, provider.parser, reaction, character, scene.idlingVoice, scene.SoundBgm as SoundBgm, reactions);
        Wake.WakeBuilder.Wire(root, scene, character, provider, parts.Choices, talk, wakeAreas, rewards.result);
        reaction.alarm = provider.alarm;
        ui.ConnectRelation(root.Transform);

        var g = scene.gyro;
        g.onUpdatedTiltRatio.AddListener(character.OnUpdatedTiltRatio);
        g.onTiltedLeft.AddListener(character.OnTiltedLeft);
        g.onTiltedRight.AddListener(character.OnTiltedRight);
        g.onInverted.AddListener(character.OnInverted);
        g.onShakeStart.AddListener(character.OnShakeStart);
        g.onShakeEnd.AddListener(character.OnShakeEnd);
        var lottery = Kuon.Ads.LotteryPanels.Build(root.Transform, scene);
        Interface.HomeConciergeBuilder.Build(root, scene, ui, manager, talk, parts.Choices, character, lottery);
        character.Begin();
        return scene;
    }

    /// <summary>Where the outfit icon is cut from: her head and upper body, in her frame's units (bottom-left corner, size).</summary>
    public static readonly Vector2 IconFrameAt = new(147, 520), IconFrameSize = new(426, 536);

    // the frame moves and grows with her on a taller screen
    private static Kuon.Closet.Outfit.CoordinateScreenShot BuildIconCapture(GameObject root, Canvas canvas, Character character, Transform her)
    {
        var frame = GameObject.CreateUI("IconFrame", her);
        var rt = frame.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = IconFrameAt; rt.SizeDelta = IconFrameSize;
        return root.AddComponent<Kuon.Closet.Outfit.CoordinateScreenShot>(s => { s.character = character; s.ssRect = rt; s.ssCanvas = canvas; });
    }

    /// <summary>The fashion show's backdrop over the room: a striped curtain with a light on the floor.</summary>
    private static GameObject BuildFashionShowWall(Transform room)
    {
        var wall = GameObject.CreateUI("FashionShowWall", room);
        wall.RectTransform!.Stretch();
        wall.AddComponent<Image>(i => { i.Color = new Color(0.86f, 0.78f, 0.9f); i.RaycastTarget = false; });
        for (int x = 0; x < 720; x += 90) Panel(wall.Transform, "Stripe", new Vector2(x + 30, 360), new Vector2(30, 2000), new Color(0.9f, 0.84f, 0.93f));
        Panel(wall.Transform, "Stage", new Vector2(0, 0), new Vector2(720, 360), new Color(0.6f, 0.46f, 0.62f));
        Panel(wall.Transform, "StageEdge", new Vector2(0, 352), new Vector2(720, 10), new Color(0.95f, 0.85f, 0.55f));
        Panel(wall.Transform, "Light", new Vector2(160, 40), new Vector2(400, 300), new Color(0.72f, 0.6f, 0.74f));
        wall.SetActive(false);
        return wall;
    }

    private static void Panel(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = at; rt.SizeDelta = size;
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
    }
}
