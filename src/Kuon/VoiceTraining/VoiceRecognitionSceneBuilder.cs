/*
 * Builds the object tree of the voice-training screen in code and returns its scene component.
 * Register stores the factory, Build runs BuildObjects inside SceneScaffold.Batched, and
 * BuildObjects calls a helper for each larger panel. The managers refer to each other, so the
 * relation manager is made first, the reaction manager is made with it, and the links back are set
 * once both exist. The reward director is connected after them, and the scene component, which
 * needs the finished parts, comes last. Edge and Fill hold the anchor rules that the side panels
 * and gauges share.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Kuon.Home.Reactions;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;
using Kuon.Study;
using Kuon.Talk;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using L = Kuon.Study.StudyLayout;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.VoiceTraining;

/// <summary>Makes the voice-training screen: Kuon, the word counter on the left, the voice gauge on the right, the word panel, the bar and the buttons.</summary>
public static class VoiceRecognitionSceneBuilder
{
    public const string BackLabel = "もどる";
    public const string HelpLabel = "？";
    public const string PanelLabel = "ことば";
    public const string ClearLabel = "キャッシュクリア";
    public const string CounterTitle = "データ蓄積";
    public const string GaugeTitle = "ことば";
    public const string LastPanelText = "トレーニング終了";
    /// <summary>
    /// Length of the closing clip in seconds. It must stay above 0.5, the time of the clip's middle
    /// key, or the keys would be out of order.
    /// </summary>
    public const float LastSeconds = 2f;
    /// <summary>Kuon's feet from the canvas centre, and her scale.</summary>
    public static readonly Vector3 CharaPosition = new(0, -600, 0);
    public const float CharaScale = 0.74f;

    private static readonly Color Backdrop = new(0.9f, 0.94f, 0.98f);
    private static readonly Color Cool = new(0.55f, 0.68f, 0.85f);

    /// <summary>
    /// The factory ignores its argument and builds a new tree whenever it is called, so component
    /// fields start afresh with each build.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(VoiceRecognitionScene.SceneName, _ => Build());

    public static VoiceRecognitionScene Build() => SceneScaffold.Batched(BuildObjects);

    private static VoiceRecognitionScene BuildObjects()
    {
        var root = SceneScaffold.Root(VoiceRecognitionScene.SceneName, out var canvas);
        SceneScaffold.Backdrop(root.Transform, Backdrop);
        var parser = root.AddComponent<GameSceneParser>();

        var (modelParent, character, loader, voice, lip) = SceneScaffold.Character(root.Transform, CharaPosition, CharaScale);
        var lookAt = modelParent.AddComponent<CharaLookAt>(l => l.canvas = canvas);
        // Alpha 0 with raycast on gives an area that takes the pointer without being seen. As a
        // child of modelParent it is hidden with the model, so it takes no touches before
        // OnLoadEnd shows her. The reaction manager gets the same object as its RayTarget.
        var touch = L.Box(modelParent.Transform, "RayTarget", new Vector2(360, 620), new Vector2(0, -60), new Color(1, 1, 1, 0), raycast: true);
        var gesture = touch.AddComponent<InputEvent>();

        var talk = TalkLayout.BuildWithManager(root, loader, lip, voice, out var talkParts);

        var limitSe = root.AddComponent<SoundSe>(s => s.Tag = SeTag.Popup);
        var expMaxSe = root.AddComponent<SoundSe>(s => s.Tag = SeTag.GetItem);
        var backSe = root.AddComponent<SoundSe>(s => s.Tag = SeTag.MenuSelect);

        // The order matters: the reaction manager and the text panel take the relation manager as
        // an argument, so it is built first and receives both of them afterwards.
        var relation = BuildRelation(root.Transform, parser, talk, talkParts);
        var reaction = BuildReaction(root.Transform, parser, talk, relation, limitSe, touch);
        relation.voiceReactionManager = reaction;
        var panel = BuildTextPanel(root.Transform, relation);
        relation.voiceTextPanel = panel;
        BuildBar(root.Transform, relation);

        // Turns touches on Kuon into calls on the talk and reaction managers, so it can be added
        // only after both exist.
        var glue = touch.AddComponent<VoiceTalk>(t => { t.talkManager = talk; t.reactionManager = reaction; t.effectParent = modelParent.RectTransform; });
        gesture.tap.AddListener(_ => glue.OnTap());
        gesture.pointerDown.AddListener(glue.OnPointerDown);
        // A release is passed to two handlers of the same component, OnPointerUp first and
        // PointerUp second.
        gesture.pointerUp.AddListener(e => { glue.OnPointerUp(e); glue.PointerUp(e); });

        var back = L.Button(root.Transform, "BackButton", BackLabel, new Vector2(160, 80), new Vector2(-268, 540));
        var help = L.Button(root.Transform, "HelpButton", HelpLabel, new Vector2(80, 80), new Vector2(300, 540));

        // The scene reaches the controller through VoiceController.Instance with a null check, so
        // without this line OnLoadEnd would start no voice input and raise no error.
        VoiceController.AddTo(root.Transform);

        var rewards = RewardsSceneBuilder.Build(root.Transform);
        // Starts inactive and is switched through the relation manager's VoiceLastDirectionPanel
        // property. It lies in the same dialog layer as the reward dialog.
        var lastPanel = L.Box(rewards.dialogLayer, "VoiceLastDirectionPanel", new Vector2(720, 1280), Vector2.Zero, new Color(1, 1, 1, 0.9f), raycast: true);
        L.Label(lastPanel.Transform, "Text", LastPanelText, 52, new Vector2(640, 120), Vector2.Zero, color: L.Accent);
        lastPanel.SetActive(false);
        relation.voiceLastDirectionPanel = lastPanel;
        // Hands over the method itself, not an object: the closing animation is built only when
        // the delegate is called, under the parent given then.
        relation.lastDirectionTemplate = LastDirectionTemplate;
        relation.rewardDialog = RelationSceneBuilder.Dialog(rewards.dialogLayer);

        // One director serves both managers and the gauge, and its data points back to the
        // managers and the talk. The gage field is already filled here, because BuildReaction sets
        // it before it returns.
        var director = rewards.director;
        director.data.voiceReactionManager = reaction;
        director.data.voiceRelationManager = relation;
        director.data.talkMgr = talk;
        relation.director = director;
        reaction.homeDirector = director;
        reaction.gage!.director = director;

        // The scene's Awake hides modelParent and character through null checks, so these
        // references must be set before it runs; otherwise both would stay visible while loading.
        var scene = root.AddComponent<VoiceRecognitionScene>(s =>
        {
            s.characterLoader = loader;
            s.talkManager = talk;
            s.modelParent = modelParent;
            s.character = character;
            s.lookAt = lookAt;
            s.voiceReactionManager = reaction;
            s.backObject = back.GameObject;
        });
        // The sound is started before OnBack asks for the next scene to load.
        back.OnClick.AddListener(() => { backSe.Play(); scene.OnBack(); });
        help.OnClick.AddListener(scene.OnHelpButton);
        return scene;
    }

    /// <summary>
    /// Places a box against a side of its parent, at mid-height. Both anchors are the same point,
    /// so SizeDelta is the real size; anchorX 0 means the left side and 1 the right. When the
    /// pivot's x equals anchorX, pos.X is the distance between the two edges: a box 300 wide with
    /// pivot 1 at x = 320 has its left edge 20 beyond the parent's right edge, fully outside.
    /// </summary>
    private static RectTransform Edge(Transform parent, string name, Vector2 size, float anchorX, Vector2 pos, Vector2 pivot)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(anchorX, 0.5f);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A vertical gauge: a frame and a fill whose top anchor is the value.</summary>
    private static RectTransform Fill(Transform frame, string name, Color color)
    {
        var go = GameObject.CreateUI(name, frame);
        var rt = go.RectTransform!;
        // Both anchors lie on the bottom edge with no extra size, so the fill is as wide as the
        // frame and has height 0. Raising the top anchor to 0.5 in a frame 330 high gives a fill
        // of 165.
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.SizeDelta = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0);
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
        return rt;
    }

    private static VoiceReactionManager BuildReaction(Transform parent, GameSceneParser parser, TalkManager talk, VoiceRelationManager relation, SoundSe limitSe, GameObject rayTarget)
    {
        // Built at HiddenX, so the counter starts out of its shown place and has to be slid in by
        // its manager.
        var panel = Edge(parent, "VoiceReactionManager", new Vector2(200, 520), 0, new Vector2(VoiceReactionManager.HiddenX, 40), new Vector2(0, 0.5f));
        panel.GameObject.AddComponent<Image>(i => { i.Color = L.Paper; i.RaycastTarget = false; });
        var title = L.Label(panel.Transform, "Title", CounterTitle, 24, new Vector2(190, 40), new Vector2(0, 230));
        var titleSkin = title.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Text_main);
        var frame = L.Box(panel.Transform, "Gage", new Vector2(60, 320), new Vector2(0, 30), new Color(0.85f, 0.85f, 0.88f)).Transform;
        // Only this holder changes height. The two colours inside stretch over all of it, so the
        // level stays the same when the gauge switches between normal and cooldown.
        var fillHolder = GameObject.CreateUI("Fill", frame);
        var holder = fillHolder.RectTransform!;
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = new Vector2(1, 0);
        holder.SizeDelta = Vector2.Zero;
        holder.Pivot = new Vector2(0.5f, 0);
        var normal = Fill(holder.Transform, "Normal", L.Accent);
        // Overrides the zero height that Fill gives, so that the colour covers the whole holder.
        normal.AnchorMax = Vector2.One;
        var cool = Fill(holder.Transform, "Cooltime", Cool);
        cool.AnchorMax = Vector2.One;
        var coolText = L.Label(panel.Transform, "CoolTime", "", 28, new Vector2(190, 40), new Vector2(0, -170));
        // The two captions nearly overlap (y -145 and -160); they go into separate lists of the
        // gauge, so that one set can be shown in place of the other.
        var coolCaption = L.Label(panel.Transform, "CoolCaption", "クールタイム", 20, new Vector2(190, 30), new Vector2(0, -145)).GameObject;
        var normalCaption = L.Label(panel.Transform, "NormalCaption", "ことばを話しかけてね", 18, new Vector2(190, 30), new Vector2(0, -160)).GameObject;

        var bars = panel.GameObject.AddComponent<ReactionBarManager>();
        // each bar slides out of a clipped holder of its own size, so out of view is hidden
        var clearHolder = L.Box(panel.Transform, "CoolTimeBarHolder", new Vector2(190, 70), new Vector2(0, -225), new Color(0, 0, 0, 0));
        clearHolder.AddComponent<RectMask2D>();
        var clear = L.Button(clearHolder.Transform, "CoolTimeBar", ClearLabel, new Vector2(190, 70), Vector2.Zero, Cool, 22);
        var expHolder = L.Box(panel.Transform, "ExpBarHolder", new Vector2(190, 60), new Vector2(0, 280), new Color(0, 0, 0, 0));
        expHolder.AddComponent<RectMask2D>();
        var exp = L.Box(expHolder.Transform, "ExpBar", new Vector2(190, 60), Vector2.Zero, L.Accent);
        var expText = L.Label(exp.Transform, "Text", "", 30, new Vector2(190, 60), Vector2.Zero, color: Color.White);
        var expColor = exp.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        // Entry 0 is the experience bar and entry 1 the clear button; code that picks a bar by
        // index depends on this order.
        bars.bars = [new() { bar = exp.AddComponent<ReactionBar>() }, new() { bar = clear.GameObject.AddComponent<ReactionBar>() }];
        // The holders are 190 wide, so an offset of -190 puts each bar exactly one width to the
        // left, wholly outside its mask.
        exp.RectTransform!.AnchoredPosition = new Vector2(-190, 0);
        clear.GameObject.RectTransform!.AnchoredPosition = new Vector2(-190, 0);

        var gage = panel.GameObject.AddComponent<VoiceReactionGage>(g =>
        {
            g.gage = holder;
            g.gageFillNormal = normal.GameObject;
            g.gageFillCooltime = cool.GameObject;
            g.gageUiNormal = [normalCaption];
            g.gageUiCooltime = [coolCaption, coolText.GameObject];
            g.coolTime = coolText;
            g.bar = bars;
            g.expText = expText;
            g.limitSe = limitSe;
            g.talkManager = talk;
        });
        // The gauge exists before the manager, so the manager takes it here and the gauge's own
        // reference to the manager is set afterwards.
        var manager = panel.GameObject.AddComponent<VoiceReactionManager>(m =>
        {
            m.parser = parser;
            m.gage = gage;
            m.voiceRelationManager = relation;
            m.talkManager = talk;
            m.expColor = expColor;
            m.expTextColor = titleSkin;
            m.RayTarget = rayTarget;
        });
        gage.voiceReactionManager = manager;
        // The clear button runs the manager's ShowAds; it does not change the cooldown here.
        clear.OnClick.AddListener(manager.ShowAds);
        return manager;
    }

    private static VoiceRelationManager BuildRelation(Transform parent, GameSceneParser parser, TalkManager talk, TalkLayout.Parts parts)
    {
        var panel = Edge(parent, "VoiceRelationManager", new Vector2(120, 420), 1, Vector2.Zero, new Vector2(1, 0.5f));
        // With the pivot on its right edge, this offset moves the 120-wide holder 90 past the
        // parent's side, leaving 30 inside. The gauge slides within this holder, which has no
        // mask.
        panel.AnchoredPosition = new Vector2(90, 40);
        // Starts at DisablePosX, the place Disable slides it to, so the gauge is put away until
        // OnLoadEnd decides whether to call Enable.
        var g = Edge(panel.Transform, "Gage", new Vector2(70, 400), 1, new Vector2(RelationBase.DisablePosX, 0), new Vector2(1, 0.5f));
        g.GameObject.AddComponent<Image>(i => { i.Color = L.Paper; i.RaycastTarget = false; });
        L.Label(g.Transform, "Title", GaugeTitle, 20, new Vector2(70, 30), new Vector2(0, 185));
        var frame = L.Box(g.Transform, "Frame", new Vector2(40, 330), new Vector2(0, -10), new Color(0.85f, 0.85f, 0.88f)).Transform;
        var fill = Fill(frame, "Fill", new Color(0.96f, 0.72f, 0.3f));
        return panel.GameObject.AddComponent<VoiceRelationManager>(r =>
        {
            r.parser = parser;
            r.gage = g;
            r.gageFill = fill;
            r.talkManager = talk;
            r.talkController = parts.Window;
            r.talkChoice = parts.Choices;
            r.uiActive = true;
        });
    }

    private static VoiceTextPanel BuildTextPanel(Transform parent, VoiceRelationManager relation)
    {
        // The host stays active and carries the animator and the panel script, while only its
        // child Root is switched off. Putting them on Root would stop them whenever the panel is
        // closed.
        var host = GameObject.CreateUI("VoiceTextPanel", parent);
        host.RectTransform!.SizeDelta = new Vector2(520, 160);
        host.RectTransform.AnchoredPosition = new Vector2(0, 420);
        var panelRoot = GameObject.CreateUI("Root", host.Transform);
        panelRoot.RectTransform!.Stretch();
        panelRoot.AddComponent<CanvasGroup>();
        panelRoot.AddComponent<Image>(i => i.Color = L.Paper);
        L.Label(panelRoot.Transform, "Caption", "話しかけてみよう", 22, new Vector2(500, 40), new Vector2(0, 50));
        var main = L.Label(panelRoot.Transform, "Main", "", 30, new Vector2(500, 80), new Vector2(0, -10));
        panelRoot.SetActive(false);
        // The clips find the child by the name "Root", so renaming that object means changing this
        // argument too.
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root", VoiceTextPanel.AnimatorParam));
        var panel = host.AddComponent<VoiceTextPanel>(p => { p.animator = animator; p.text_main = main; p.voiceRelationManager = relation; });
        var button = L.Button(parent, "VoiceTextButton", PanelLabel, new Vector2(160, 80), new Vector2(120, 540));
        button.OnClick.AddListener(panel.OnClickButton);
        return panel;
    }

    private static VoiceExtentionBar BuildBar(Transform parent, VoiceRelationManager relation)
    {
        // The start x equals hiddenX below. At 320 the 300-wide bar is fully outside the right
        // edge; at peekX 0 its right edge meets the parent's.
        var rt = Edge(parent, "VoiceExtentionBar", new Vector2(300, 90), 1, new Vector2(320, -120), new Vector2(1, 0.5f));
        // Raycast starts off, and the image is handed to the bar in raycastTarget so that the bar
        // can control when it takes clicks.
        var image = rt.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.96f, 0.72f, 0.3f); i.RaycastTarget = false; });
        var text = L.Label(rt.Transform, "Text", "", 26, new Vector2(280, 80), Vector2.Zero, color: Color.White);
        var button = rt.GameObject.AddComponent<Button>();
        var bar = rt.GameObject.AddComponent<VoiceExtentionBar>(b =>
        {
            b.target = rt;
            b.raycastTarget = [image];
            b.peekX = 0;
            b.hiddenX = 320;
            b.voiceRelationMgr = relation;
            b.barText = text;
        });
        button.OnClick.AddListener(bar.OnClick);
        return bar;
    }

    /// <summary>The closing animation: a fade of its own, then a state tagged as the end.</summary>
    public static GameObject LastDirectionTemplate(Transform parent)
    {
        // Makes a new object at each call and does not remove it; that is left to the caller.
        var go = GameObject.CreateUI("VoiceEnd", parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>(i => { i.Color = new Color(1f, 0.97f, 0.9f); i.RaycastTarget = true; });
        go.AddComponent<CanvasGroup>();
        L.Label(go.Transform, "Text", "ありがとう", 60, new Vector2(640, 120), Vector2.Zero, color: L.Accent);
        var controller = new AnimatorController();
        var layer = new AnimatorLayer("Base", "Play");
        // Alpha rises from 0 to 1 in the first 0.5 seconds and then holds until LastSeconds, so
        // the text stays readable for 1.5 seconds.
        layer.States.Add(new AnimatorState("Play", new AnimationClip("Play", LastSeconds, false,
            new ClipTrack("", ClipProperty.Alpha, (0, 0), (0.5f, 1), (LastSeconds, 1)))));
        // Holds alpha at 1, so the picture does not vanish when Play is over. The EndTag marks
        // this state as the finish, so it must stay on this state and not on Play.
        layer.States.Add(new AnimatorState("End", new AnimationClip("End", 1, true, new ClipTrack("", ClipProperty.Alpha, (0, 1))), VoiceLastDirection.EndTag));
        // With exit time on, the change to End waits for the Play clip instead of cutting the fade
        // short.
        layer.Transitions.Add(new AnimatorTransition("Play", "End") { HasExitTime = true });
        controller.Layers.Add(layer);
        go.AddComponent<Animator>(a => a.Controller = controller);
        return go;
    }
}
