/*
 * Assembles the whole tutorial screen in code and returns its TutorialScene. Build creates the
 * parts and then links them: components that need each other are joined once both exist, and
 * TutorialTalk comes near the end because it takes references to nearly everything before it.
 * Parts meant for the staged restart are created inactive and listed in the TutorialUI's
 * switchOffUi, while the bars go into switchOnUi. The private helpers each make one kind of
 * element, and ErrorOverlay is public so that other scenes can build the same overlay.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Home.Reactions;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using Kuon.Talk;
using Tag = Kuon.Data.Master.SoundInfo.BgmTag.Tag;

namespace Kuon.Tutorial;

/// <summary>
/// Makes the tutorial screen: a bare system backdrop with Kuon, the home-like room and gauge that come with the
/// staged restart, the two bars, the error overlay, the touch effects and the message window.
/// </summary>
public static class TutorialSceneBuilder
{
    public const string OverlayController = "UI/Tutorial/ErrorOverlay";
    public const Tag TutorialMusic = Tag.Cadenz_of_sensory_organ, RestartMusic = Tag.Cadenz_of_sensory_organ_arrange;
    public const string ExtensionBarText = "拡張プログラムを実行";
    public const string ErrorText = "SYSTEM ERROR";
    public const int NoiseStripes = 6;
    /// <summary>
    /// BarTop is measured downwards from the parent's top edge, so a bar covers the strip from 150
    /// to 270 units below it.
    /// </summary>
    public const float BarHeight = 120, BarTop = -150;

    private static readonly Color Backdrop = new(0.08f, 0.1f, 0.16f), Grid = new(0.2f, 0.5f, 0.7f, 0.35f);
    private static readonly Color BarColor = new(0.98f, 0.95f, 0.97f, 0.96f), Accent = new(0.85f, 0.35f, 0.5f), Ink = new(0.3f, 0.24f, 0.28f);

    /// <summary>
    /// Called through the scene registration in TutorialScene.Register, once for each time the
    /// scene is made.
    /// </summary>
    public static TutorialScene Build()
    {
        var root = GameObject.CreateUI(TutorialScene.SceneName);
        var canvas = root.AddComponent<Canvas>();
        var scene = root.AddComponent<TutorialScene>();

        // the system's bare backdrop, with a faint grid
        var bg = Panel(root.Transform, "SystemBG", Vector2.Zero, new Vector2(720, 1280), Backdrop);
        // Five lines at x = 120 to 600 cut the 720 width into six columns; the nine below, at y =
        // 128 to 1152, cut the 1280 height into ten rows.
        for (int i = 1; i < 6; i++) Panel(bg.Transform, "GridV" + i, new Vector2(i * 120, 0), new Vector2(2, 1280), Grid);
        for (int i = 1; i < 10; i++) Panel(bg.Transform, "GridH" + i, new Vector2(0, i * 128), new Vector2(720, 2), Grid);

        var ui = root.AddComponent<TutorialUI>();
        // the home-like room that the staged restart brings
        var room = GameObject.CreateUI("Room", root.Transform);
        // The room fills its parent, while its furniture is placed in units from the lower left
        // corner.
        room.RectTransform!.Stretch();
        room.AddComponent<Image>(i => { i.Color = new Color(0.96f, 0.9f, 0.84f); i.RaycastTarget = false; });
        Panel(room.Transform, "Floor", Vector2.Zero, new Vector2(720, 360), new Color(0.78f, 0.64f, 0.52f));
        Panel(room.Transform, "Window", new Vector2(420, 700), new Vector2(240, 300), new Color(0.72f, 0.86f, 0.96f));
        Panel(room.Transform, "Shelf", new Vector2(40, 520), new Vector2(200, 18), new Color(0.62f, 0.48f, 0.38f));
        room.SetActive(false);
        // A part listed here has to start inactive, as the room does; the gauge panel and the sync
        // display follow the same pattern.
        ui.switchOffUi.Add(room);

        // Kuon
        var charaGo = new GameObject("Character", root.Transform);
        var loaderGo = new GameObject("Loader", charaGo.Transform);
        // Position and scale come from the home scene's builder, so she stands here as she does at
        // home and a change there moves her in the tutorial too.
        loaderGo.Transform.LocalPosition = GameSceneBuilder.CharaPosition;
        loaderGo.Transform.LocalScale = new Vector3(GameSceneBuilder.CharaScale, GameSceneBuilder.CharaScale, 1);
        var loader = loaderGo.AddComponent<CharacterLoader>();
        var raycaster = loaderGo.AddComponent<WqModelRaycaster>();
        var lip = charaGo.AddComponent<CharaLip>();
        lip.loader = loader;
        // The character shares the loader and raycaster with the lip sync, the touch area and the
        // talk manager, so all of them work on one model.
        var character = root.AddComponent<TutorialCharacter>(c => { c.loader = loader; c.raycaster = raycaster; });

        // the reaction gauge, shown with the room
        var gaugePanel = Panel(root.Transform, "ReactionGage", new Vector2(24, 700), new Vector2(36, 220), new Color(1, 1, 1, 0.75f));
        var fill = GameObject.CreateUI("Fill", gaugePanel.Transform);
        var fillRt = fill.RectTransform!;
        // Full width, with both vertical anchors at the bottom and no offsets, gives a fill of
        // height zero: the gauge starts empty.
        fillRt.AnchorMin = Vector2.Zero; fillRt.AnchorMax = new Vector2(1, 0);
        fillRt.OffsetMin = fillRt.OffsetMax = Vector2.Zero;
        fill.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        gaugePanel.SetActive(false);
        ui.switchOffUi.Add(gaugePanel);
        // the home's relation gauge and reward animations: the first level is earned here
        var rewards = RewardsSceneBuilder.Build(root.Transform);
        // The reaction parts and the relation gauge go into the layer that holds the reward
        // director, so the director must have a parent here.
        var layer = rewards.director.Transform.Parent!;
        var (rewardBars, expBar, sync) = ReactionPanelBuilder.BuildReactionParts(layer);
        var rel = RelationSceneBuilder.Build(layer, rewards.dialogLayer);
        // the sync display belongs to the home-like parts that the staged restart brings
        sync.GameObject.SetActive(false);
        ui.switchOffUi.Add(sync.GameObject);
        // The loop below also reaches inactive buttons, and it clears only listeners added up to
        // this point. Anything that should answer a press on this gauge must be attached after it.
        var relation = rel.relation;
        // the tutorial raises the level by its own extension bar: its gauge is no button here
        foreach (var b in relation.GetComponentsInChildren<Button>(true)) b.OnClick.RemoveAllListeners();
        relation.director = rewards.director;
        rel.addStory.director = rewards.director;
        // Manager and gauge refer to each other: the gauge receives the manager as it is created,
        // and the manager gets its gauge two lines on.
        var reactions = root.AddComponent<TutorialReactionManager>(r => r.relationManager = relation);
        var gage = root.AddComponent<TutorialReactionGage>(g => { g.gage = fillRt; g.manager = reactions; });
        reactions.gage = gage;
        // The director's data is completed here by hand, except for the talk manager, which does
        // not exist yet and is added further down.
        var d = rewards.director.data;
        d.reaction = reactions; d.reactionBar = rewardBars; d.reactionExpBar = expBar; d.homeSync = sync;
        d.relationManager = relation; d.addStoryRelationManager = rel.addStory;
        // Listing both dialogs lets TutorialScene.Update find them when the back key is pressed.
        scene.dialogs.Add(rewards.result);
        scene.dialogs.Add(rel.rewardDialog);

        // the touch area over her
        var input = GameObject.CreateUI("InputArea", root.Transform);
        input.RectTransform!.Stretch();
        // Invisible, but unlike the decorative images it does not switch RaycastTarget off,
        // because this area is there to receive touches.
        input.AddComponent<Image>(i => i.Color = Color.Clear);
        input.AddComponent<InputEvent>();
        var touch = input.AddComponent<TutorialTouch>();
        var area = GameObject.CreateUI("Kuon", input.Transform);
        area.RectTransform!.Stretch();
        area.AddComponent<ModelLaycaster>(l => { l.raycaster = raycaster; l.targetIncludeStr = "HIT_"; });

        // the bars
        var bars = GameObject.CreateUI("Bars", root.Transform);
        bars.RectTransform!.Stretch();
        var bar = root.AddComponent<TutorialBar>();
        // The "off" text is only a start value: AppearAlarmBar writes the saved alarm over it when
        // there is save data. Passing null makes a bar without a button that lets touches through.
        bar.targetAlarm = Bar(bars.Transform, "AlarmBar", TutorialBar.AlarmOffText, BarColor, Ink, null);
        // Finds the label by the child name that Bar gives it. If that name changes, alarmText
        // becomes null and the bar keeps its first text.
        bar.alarmText = bar.targetAlarm.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        // Set by the callback while Bar runs. The click listener has to wait until TutorialTalk
        // exists, so the button is held here.
        var exButton = (Button?)null;
        bar.targetExtention = Bar(bars.Transform, "ExtensionBar", ExtensionBarText, Accent, Color.White, b => exButton = b);
        ui.switchOnUi.Add(bars);

        // effects and the error overlay
        var effects = GameObject.CreateUI("Effects", root.Transform);
        effects.RectTransform!.Stretch();
        var tuto = root.AddComponent<TutoEffect>(t => t.canvas = canvas);
        var colors = new[] { new Color(1, 0.85f, 0.95f), new Color(0.8f, 0.9f, 1), new Color(1, 0.95f, 0.7f), new Color(0.85f, 1, 0.85f) };
        // The index matches TutoEffect's constants for tap, long tap, flick and swipe end, and the
        // bursts grow with it: 10, 14, 18 and 22 particles.
        for (int i = 0; i < 4; i++) tuto.tapEffects[i] = Burst(effects.Transform, "TapEffect" + i, colors[i], 10 + 4 * i);
        tuto.strapEffect = Trail(effects.Transform);
        tuto.errorEffect = ErrorOverlay(root.Transform);

        // the message window
        var voiceSource = root.AddComponent<AudioSource>();
        // One audio source is shared by the message window's layout and the talk manager.
        var parts = TalkLayout.Build(root.Transform, lip, voiceSource);
        var manager = root.AddComponent<TalkManager>(m =>
        {
            m.talkController = parts.Window;
            m.talkChoices = parts.Choices;
            m.character = loader;
            m.audioSource = voiceSource;
            m.inputDisableImage = parts.Overlay;
        });

        var talk = root.AddComponent<TutorialTalk>(t =>
        {
            // The order matters to whoever indexes the array: the tutorial's own music first, the
            // restart's second.
            t.soundBgm = [Music(root, TutorialMusic), Music(root, RestartMusic)];
            t.talkManager = manager; t.talkController = parts.Window; t.talkChoice = parts.Choices;
            t.tutorialUI = ui; t.tutorialBar = bar; t.tutorialCharacter = character; t.tutoEffect = tuto;
            t.reactionManager = reactions; t.relationManager = relation; t.director = rewards.director;
        });
        // These links could not be made earlier, since the manager and the talk have only just
        // been created.
        d.talkMgr = manager;
        touch.talk = talk; touch.effect = tuto;
        exButton?.OnClick.AddListener(talk.OnExtension);
        scene.tutorialCharacter = character; scene.tutorialTalk = talk; scene.talkManager = manager;
        return scene;
    }

    private static SoundBgm Music(GameObject root, Tag tag)
    {
        // Each track gets its own child object, named after the number of its tag, so the two
        // players stay separate.
        var holder = new GameObject("Music" + (int)tag, root.Transform);
        return holder.AddComponent<SoundBgm>(s => s.Tag = tag);
    }

    private static GameObject Panel(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        // Anchors and pivot all sit at the lower left, so "at" is the panel's lower left corner
        // measured from that of its parent, and "size" is its plain width and height.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = at; rt.SizeDelta = size;
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
        return go;
    }

    /// <summary>
    /// Fills the parent and centres its text; it takes no touches, so a press on a bar's text
    /// reaches the button behind it.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; t.RaycastTarget = false; });
    }

    // a bar across the top of the screen, resting out of view to the right
    private static RectTransform Bar(Transform parent, string name, string text, Color color, Color textColor, Action<Button>? withButton)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        // The offsets below are relative to these anchors. On a parent 720 wide the resting bar
        // spans x = 736 to 1424; once TutorialBar has slid the anchors in, the same offsets give
        // 16 to 704. Sliding therefore changes only the anchors and keeps the margins.
        TutorialBar.PlaceOut(rt);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(16, BarTop - BarHeight);
        rt.OffsetMax = new Vector2(-16, BarTop);
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = withButton != null; });
        Panel(go.Transform, "Mark", new Vector2(0, 0), new Vector2(14, BarHeight), withButton != null ? Color.White : Accent);
        Label(go.Transform, "Text", text, 34, textColor);
        // The button is handed over through the callback because the return value is already taken
        // by the rectangle that gets animated.
        if (withButton != null) withButton(go.AddComponent<Button>());
        return rt;
    }

    private static ParticleSystem Burst(Transform parent, string name, Color color, int count)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        // A point without size: TutoEffect.Place moves the object, so its rectangle plays no part
        // in the layout.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<ParticleSystemRenderer>();
        var p = go.AddComponent<ParticleSystem>(s =>
        {
            // With a rate of zero and no looping, the only particles are the "count" released at
            // time 0, so one Play gives one burst.
            s.Looping = false; s.Duration = 0.6f; s.RateOverTime = 0; s.Bursts.Add(new ParticleBurst(0, count));
            s.StartLifetime = 0.5f; s.StartSpeed = 160f; s.StartSize = 14f; s.StartColor = color; s.Spread = 180; s.FadeOut = 0.5f; s.EndSize = 0.2f;
        });
        // Starts inactive, so nothing plays at scene start; the first PlayEffect activates it.
        go.SetActive(false);
        return p;
    }

    private static ParticleSystem Trail(Transform parent)
    {
        var go = GameObject.CreateUI("Trail", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<ParticleSystemRenderer>();
        var p = go.AddComponent<ParticleSystem>(s =>
        {
            // Emits for as long as it plays: 40 particles a second living 0.4 seconds make about
            // 16 visible at once.
            s.Looping = true; s.RateOverTime = 40; s.StartLifetime = 0.4f; s.StartSpeed = 10f; s.StartSize = 10f;
            s.StartColor = new Color(1, 1, 1, 0.8f); s.Spread = 180; s.FadeOut = 0.6f; s.EndSize = 0.1f;
            // World space leaves emitted particles where they were born while the emitter follows
            // the finger; in local space they would move along with it and draw no trail.
            s.SimulationSpace = ParticleSimulationSpace.World;
        });
        go.SetActive(false);
        return p;
    }

    /// <summary>Noise stripes and a warning over everything, animated by the overlay's controller (the tutorial and the replayed memory share it).</summary>
    public static Animator ErrorOverlay(Transform parent)
    {
        var go = GameObject.CreateUI("ErrorOverlay", parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>(i => { i.Color = new Color(0.05f, 0.05f, 0.08f, 0.55f); i.RaycastTarget = false; });
        // The stripes start at heights 140 to 1090 in steps of 190, and their thickness repeats
        // 18, 25, 32, so they look uneven without any randomness.
        for (int i = 0; i < NoiseStripes; i++)
            Panel(go.Transform, "Noise" + i, new Vector2(0, 140 + i * 190), new Vector2(720, 18 + 7 * (i % 3)), new Color(0.6f, 0.9f, 1, 0.5f));
        var warn = Panel(go.Transform, "Warning", new Vector2(60, 580), new Vector2(600, 120), new Color(0.7f, 0.1f, 0.15f, 0.9f));
        Label(warn.Transform, "Text", ErrorText, 56, Color.White);
        var animator = go.AddComponent<Animator>();
        // A missing controller is reported but does not stop the build: the overlay is still
        // returned, only without animation.
        var controller = Assets.Load<AnimatorController>(OverlayController);
        if (controller == null) Console.Error.WriteLine($"Kuon: the error overlay's controller {OverlayController} is missing; the overlay shows still");
        animator.Controller = controller;
        // Hidden until needed; TutoEffect.ErrorEffectPlay shows it by activating the object.
        go.SetActive(false);
        return animator;
    }
}
