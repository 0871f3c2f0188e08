/*
 * Builds the object tree of the reward system in code and wires its components. Build makes the
 * parts that do not depend on the home scene and gives the director's data references to them;
 * BuildHome calls it, adds the relation gauges and uses Connect to fill in the scene's own parts.
 * PopUp, Particle and Letter are templates, run when a pool or a direction asks for an object.
 * Animation clips find their targets by object name, so names such as Body and Root must match the
 * clip tracks.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Sound;
using Kuon.Home.Interface;
using Kuon.Home.Reactions;
using Kuon.Home.Relation;
using Kuon.Study;

namespace Kuon.Home.Rewards;

/// <summary>
/// Makes the reward parts of a screen: the player of the reward queue, the item pop-ups and experience
/// particles with their pools, the result dialog and the letter window's template.
/// </summary>
public static class RewardsSceneBuilder
{
    /// <summary>
    /// Given to the dialog layer's own canvas, which then sorts by this number instead of by its
    /// place in the tree.
    /// </summary>
    public const int DialogSortingOrder = 300;
    /// <summary>
    /// Both the length of the clip and the time of its last keys, so rise and fade end together. It
    /// has to stay above 1.1, the time of the key before.
    /// </summary>
    public const float PopUpTime = 1.5f;
    public static readonly Color CoinColor = new(0.98f, 0.78f, 0.25f);
    public static readonly Color TicketColor = new(0.45f, 0.72f, 0.96f);
    public static readonly Color ParticleColor = new(1f, 0.55f, 0.7f);
    public static readonly Color Ink = new(0.25f, 0.2f, 0.23f);
    /// <summary>The light plate under a pop-up's amount: it reads on her hair, her clothes and the room alike.</summary>
    public static readonly Color PopUpPlate = new(1, 1, 1, 0.9f);

    /// <summary>The reward parts made for one screen.</summary>
    public sealed class Parts
    {
        public HomeDirector director = null!;
        public GetItemEffectManager effects = null!;
        public ExpEffectManager exp = null!;
        public GetItemResult result = null!;
        /// <summary>The layer over the screen where the reward dialogs and the letter show.</summary>
        public Transform dialogLayer = null!;
    }

    /// <summary>
    /// Makes two stretched siblings under the parent, one for the effects and the director, one for
    /// the dialogs. Pools come before the managers that refer to them, and the director comes last
    /// because its data refers to the rest. The scene's own fields stay null until Connect, so a
    /// direction whose CanPlay asks for them waits in the queue.
    /// </summary>
    public static Parts Build(Transform parent)
    {
        var world = EngineLoop.World;
        // The matching EndBatch stands in the finally block, so an exception while building does
        // not leave the batch open.
        world.BeginBatch();
        try
        {
            var layer = GameObject.CreateUI("Rewards", parent);
            layer.RectTransform!.Stretch();
            var dialogs = GameObject.CreateUI("RewardDialogs", parent);
            dialogs.RectTransform!.Stretch();
            dialogs.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = DialogSortingOrder; });

            var popRoot = GameObject.CreateUI("ItemEffects", layer.Transform);
            popRoot.RectTransform!.Stretch();
            // The pool's Awake makes its first three objects through the template, so the template
            // is given while the component is being added; a pool without one makes nothing.
            var popPool = popRoot.AddComponent<ItemEffectPool>(p => p.template = PopUp);
            var effects = popRoot.AddComponent<GetItemEffectManager>(m =>
            {
                m.pool = popPool;
                // Indexed by the Icon values, 0 for the coin and 1 for the ticket, so both arrays
                // must keep that order. A picture is null when the content pack lacks it.
                m.icons = [ItemIcons.Coin, ItemIcons.Ticket];
                m.iconTints = [CoinColor, TicketColor];
            });

            var expRoot = GameObject.CreateUI("ExpEffects", layer.Transform);
            expRoot.RectTransform!.Stretch();
            var kinds = new ExpEffectManager.EffectData[3];
            for (int i = 0; i < kinds.Length; i++)
            {
                var holder = GameObject.CreateUI("Kind" + i, expRoot.Transform);
                holder.RectTransform!.Stretch();
                var pool = holder.AddComponent<ItemEffectPool>(p => p.template = Particle);
                // Declared inside the loop so that the sideways curves of each kind keep their own
                // width: 40, 70 and 100.
                float side = 40 + 30 * i;
                // Index 0 gives intervals of 0.06 to 0.12 and sizes of 12 to 22, index 2 gives
                // 0.14 to 0.20 and 20 to 30. The two time curves reach 1 at t = 0.7 and t = 0.45.
                // The sine is 0 at p = 0 and p = 1 and peaks halfway, so the offsets start and end
                // at zero.
                kinds[i] = new ExpEffectManager.EffectData
                {
                    pool = pool,
                    genInterval = new Vector2(0.06f + 0.04f * i, 0.12f + 0.04f * i),
                    size = new Vector2(12 + 4 * i, 22 + 4 * i),
                    timeMin = t => t / 0.7f,
                    timeMax = t => t / 0.45f,
                    xCurveMin = p => -side * MathF.Sin(MathF.PI * p),
                    xCurveMax = p => side * MathF.Sin(MathF.PI * p),
                    yCurveMin = p => 20 * MathF.Sin(MathF.PI * p),
                    yCurveMax = p => (80 + 20 * i) * MathF.Sin(MathF.PI * p),
                    colorMin = ParticleColor,
                    colorMax = i == 0 ? Color.White : new Color(1f, 0.9f, 0.5f),
                };
            }
            var exp = expRoot.AddComponent<ExpEffectManager>(m => m.list = kinds);

            var result = ResultDialog(dialogs.Transform);

            // The director switches its own object off when it has nothing to play. It therefore
            // gets a separate object, and pop-ups or particles still in flight on the sibling
            // objects go on.
            var directorGo = GameObject.CreateUI("HomeDirector", layer.Transform);
            var se = directorGo.AddComponent<SoundSe>(s => s.Tag = Kuon.Data.Master.SoundInfo.SeTag.Tag.GetItem);
            var director = directorGo.AddComponent<HomeDirector>();
            director.data.effectManager = effects;
            director.data.expManager = exp;
            director.data.expMaxSe = se;
            // Parent and template are two of the three parts the letter's CanPlay asks for; the
            // third, gameScene, comes from Connect.
            director.data.lastDirectionParent = dialogs.Transform;
            director.data.lastDirectionTemplate = Letter;
            return new Parts { director = director, effects = effects, exp = exp, result = result, dialogLayer = dialogs.Transform };
        }
        finally { world.EndBatch(); }
    }

    // ---- item pop-up

    private static AnimatorController PopUpController()
    {
        // Body rises 70 in the first 0.35 s and 40 more until the end. It is opaque from 0.15 s to
        // 1.1 s and gone at 1.5 s, while its scale overshoots from 0.6 to 1.1 and settles at 1 by
        // 0.4 s. The tracks move Body and not the root, which leaves the root's position free for
        // placing the pop-up.
        var clip = new AnimationClip(GetItemEffect.StateName, PopUpTime, false,
            new ClipTrack("Body", ClipProperty.PositionY, (0, 0), (0.35f, 70), (PopUpTime, 110)) { Ease = Ease.OutQuad },
            new ClipTrack("Body", ClipProperty.Alpha, (0, 0), (0.15f, 1), (1.1f, 1), (PopUpTime, 0)),
            new ClipTrack("Body", ClipProperty.ScaleX, (0, 0.6f), (0.25f, 1.1f), (0.4f, 1)),
            new ClipTrack("Body", ClipProperty.ScaleY, (0, 0.6f), (0.25f, 1.1f), (0.4f, 1)));
        var controller = new AnimatorController();
        var layer = new AnimatorLayer("Base", GetItemEffect.StateName);
        layer.States.Add(new AnimatorState(GetItemEffect.StateName, clip));
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// Called for the pool's first objects and again whenever the pool has run empty. Each effect
    /// has its own animator and controller, so pop-ups can overlap at different stages.
    /// </summary>
    private static ItemEffect PopUp(Transform parent)
    {
        var go = GameObject.CreateUI("GetItem", parent);
        var rt = go.RectTransform!;
        // placed from the screen's middle, as the tap's point is given
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(200, 64);
        var body = GameObject.CreateUI("Body", go.Transform);
        body.RectTransform!.Stretch();
        // One group above plate, icon and amount lets a single alpha track fade them together.
        body.AddComponent<CanvasGroup>();
        var plate = GameObject.CreateUI("Plate", body.Transform);
        plate.RectTransform!.Stretch();
        // Pop-ups lie over the screen, so their images and text take no raycasts and taps reach
        // what is below.
        plate.AddComponent<Image>(i => { i.Color = PopUpPlate; i.RaycastTarget = false; });
        var iconGo = GameObject.CreateUI("Icon", body.Transform);
        iconGo.RectTransform!.SizeDelta = new Vector2(52, 52);
        // Around the plate's middle, with the plate spanning -100 to 100, the icon covers -76 to
        // -24 and the amount -20 to 100.
        iconGo.RectTransform.AnchoredPosition = new Vector2(-50, 0);
        var icon = iconGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var valueGo = GameObject.CreateUI("Value", body.Transform);
        valueGo.RectTransform!.SizeDelta = new Vector2(120, 60);
        valueGo.RectTransform.AnchoredPosition = new Vector2(40, 0);
        var value = valueGo.AddComponent<Text>(t => { t.FontSize = 40; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; t.RaycastTarget = false; });
        var animator = go.AddComponent<Animator>(a => a.Controller = PopUpController());
        return go.AddComponent<GetItemEffect>(e => { e.animator = animator; e.icon = icon; e.value = value; });
    }

    /// <summary>
    /// Size and colour are starting values; the effect kinds set up in Build carry ranges for both.
    /// </summary>
    private static ItemEffect Particle(Transform parent)
    {
        var go = GameObject.CreateUI("ExpParticle", parent);
        go.RectTransform!.SizeDelta = new Vector2(16, 16);
        var image = go.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = ParticleColor; });
        return go.AddComponent<ExpEffect>(e => e.image = image);
    }

    // ---- result dialog

    private static GetItemResult ResultDialog(Transform parent)
    {
        // The animator and the dialog component sit on this host, and Root below it is what gets
        // hidden. On Root itself they would be switched off along with it, and the animator could
        // not show it again.
        var host = GameObject.CreateUI("GetItemResult", parent);
        host.RectTransform!.Stretch();
        var root = GameObject.CreateUI("Root", host.Transform);
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>();
        // Made before the window, so it lies behind the window and over the rest of the screen.
        var shade = GameObject.CreateUI("Shade", root.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var window = Window(root.Transform, "Window", 580);
        var title = Label(window.Transform, "Title", 36, DialogPanels.TitleColor, 48);
        var message = Label(window.Transform, "Message", 26, DialogPanels.TextColor, 70);
        var coin = Row(window.Transform, "Coin", "コイン");
        var exp = Row(window.Transform, "Exp", "親密度");
        var ticket = Row(window.Transform, "Ticket", "チケット");
        var sync = Row(window.Transform, "Sync", "シンクロ率");
        // These three rows have a group of their own so that GetItemResult.Show can take them out
        // of the window's layout with one SetActive. They stand for item ids 2, 3 and 4, in this
        // order.
        var items = GameObject.CreateUI("Items", window.Transform);
        items.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 6; v.ChildControlWidth = v.ChildControlHeight = true; v.ChildForceExpandWidth = true; v.ChildForceExpandHeight = false; });
        var study = Row(items.Transform, "Study", "えんぴつ");
        var studyTwo = Row(items.Transform, "StudyTwo", "ノート");
        var ticketThr = Row(items.Transform, "TicketThr", "参考書");
        // There is no layout group here, so anchors place the labels: the left half for coins, the
        // right half for tickets. Their SizeDelta is set to zero because the 400 that Label gives
        // would be added to the width of the half.
        var held = GameObject.CreateUI("Held", window.Transform);
        held.AddComponent<LayoutElement>(l => l.PreferredHeight = 36);
        var nowCoin = Label(held.Transform, "NowCoin", 24, DialogPanels.TipsColor, 36);
        nowCoin.RectTransform!.AnchorMin = new Vector2(0, 0); nowCoin.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        nowCoin.RectTransform.SizeDelta = Vector2.Zero;
        var nowTicket = Label(held.Transform, "NowTicket", 24, DialogPanels.TipsColor, 36);
        nowTicket.RectTransform!.AnchorMin = new Vector2(0.5f, 0); nowTicket.RectTransform.AnchorMax = new Vector2(1, 1);
        nowTicket.RectTransform.SizeDelta = Vector2.Zero;
        // Comes after the anchors and SizeDelta, because Held insets the left edge and a later
        // SizeDelta would undo that.
        Held(nowCoin, ItemIcons.Coin, CoinColor);
        Held(nowTicket, ItemIcons.Ticket, TicketColor);
        var buttons = GameObject.CreateUI("Buttons", window.Transform);
        buttons.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 24; h.ChildControlWidth = h.ChildControlHeight = true; h.ChildForceExpandWidth = h.ChildForceExpandHeight = true; });
        buttons.AddComponent<LayoutElement>(l => l.MinHeight = 80);
        // Starts hidden, so IsShowing is false until Show.
        root.SetActive(false);
        // The clips address Root by its name and obey the same parameter that Show and Disable
        // set.
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root", GetItemResult.EnableParam));
        return host.AddComponent<GetItemResult>(d =>
        {
            d.button = ResultButton;
            d.buttonParent = buttons.Transform;
            d.animator = animator;
            d.title = title;
            d.text = message;
            d.coin = coin; d.exp = exp; d.ticket = ticket; d.sync = sync;
            d.itemParent = items;
            d.study = study; d.studyTwo = studyTwo; d.ticketThr = ticketThr;
            d.nowCoin = nowCoin; d.nowTicket = nowTicket;
            d.layoutParent = window.RectTransform;
            d.disableObj = root;
        });
    }

    /// <summary>A result button with the sounds of its two positions.</summary>
    public static readonly Prefab ResultButton = new("ResultButton", parent =>
    {
        // Both positions use the one sound component added to this copy. GetItemResult.Show can
        // therefore retag the sound of its second button without touching the first, which is
        // another copy.
        var go = DialogPanels.ButtonTemplate.Instantiate(parent);
        var decide = go.AddComponent<SoundSe>(s => s.Tag = Kuon.Data.Master.SoundInfo.SeTag.Tag.Decision);
        var db = go.GetComponent<DialogButton>()!;
        db.soundSe = [decide, decide];
        return go;
    });

    /// <summary>
    /// The height of 400 is a starting value that the fitter replaces with the preferred height of
    /// the content, so the window grows and shrinks with its active rows. At a width of 580 the
    /// side padding leaves 500 for the children.
    /// </summary>
    public static GameObject Window(Transform parent, string name, float width)
    {
        var window = GameObject.CreateUI(name, parent);
        window.RectTransform!.SizeDelta = new Vector2(width, 400);
        window.AddComponent<Image>(i => i.Color = DialogPanels.WindowColor);
        window.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Padding = new RectOffset(40, 40, 40, 36);
            v.Spacing = 14;
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
            v.ChildAlignment = TextAnchor.UpperCenter;
        });
        window.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        return window;
    }

    /// <summary>A held count with its item's picture before it, so the row says what it counts.</summary>
    private static void Held(Text count, Kuon.Engine.UI.Sprite? picture, Color stand)
    {
        count.Alignment = TextAnchor.MiddleLeft;
        // Makes room for the picture. The icon hangs on this moved edge by its right side with a
        // gap of 8, so it covers 70 to 102 of the label's half and follows the text.
        count.RectTransform!.OffsetMin = new Vector2(110, 0);
        var icon = GameObject.CreateUI("Icon", count.Transform);
        var rt = icon.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(32, 32);
        rt.AnchoredPosition = new Vector2(-8, 0);
        // White shows the picture in its own colours; without a picture the image is a plain
        // square in the item's colour.
        icon.AddComponent<Image>(i => { i.Sprite = picture; i.Color = picture != null ? Color.White : stand; i.RaycastTarget = false; });
    }

    /// <summary>
    /// The layout element supplies the height where the parent's layout group controls its
    /// children; under a parent without such a group the rect's own anchors and size count.
    /// </summary>
    public static Text Label(Transform parent, string name, float size, Color color, float height)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(400, height);
        go.AddComponent<LayoutElement>(l => l.PreferredHeight = height);
        return go.AddComponent<Text>(t => { t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }

    /// <summary>
    /// Splits the row by fractions, so it follows the window's width: of 500 the label gets 225,
    /// the old amount 100, the arrow 60 and the new amount 115. Before and After start empty; they
    /// are filled through StudyLotteryItem, which GetItemResult initialises with Value and
    /// LastValue.
    /// </summary>
    private static StudyLotteryItem Row(Transform parent, string name, string label)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<LayoutElement>(l => l.PreferredHeight = 46);
        Part(go.Transform, "Label", label, 0, 0.45f, TextAnchor.MiddleLeft);
        var before = Part(go.Transform, "Before", "", 0.45f, 0.65f, TextAnchor.MiddleRight);
        var arrow = Part(go.Transform, "Arrow", "→", 0.65f, 0.77f, TextAnchor.MiddleCenter);
        var after = Part(go.Transform, "After", "", 0.77f, 1f, TextAnchor.MiddleRight);
        return go.AddComponent<StudyLotteryItem>(r => { r.beforeText = before; r.arrow = arrow.GameObject; r.afterText = after; });
    }

    /// <summary>
    /// The anchors span the given fraction of the row, and the zero SizeDelta makes the text fill
    /// exactly that span.
    /// </summary>
    private static Text Part(Transform row, string name, string text, float from, float to, TextAnchor align)
    {
        var go = GameObject.CreateUI(name, row);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(from, 0);
        rt.AnchorMax = new Vector2(to, 1);
        rt.SizeDelta = Vector2.Zero;
        return go.AddComponent<Text>(t => { t.Value = text; t.FontSize = 28; t.Alignment = align; t.Color = Ink; });
    }

    // ---- letter

    private static AnimatorController LetterController()
    {
        var controller = new AnimatorController().Parameter(LetterWindow.CloseParam, AnimatorParameterType.Bool);
        var layer = new AnimatorLayer("Base", "Open");
        layer.States.Add(new AnimatorState("Open", new AnimationClip("Open", 0.6f, false,
            new ClipTrack("Root", ClipProperty.Active, (0, 1)),
            new ClipTrack("Root", ClipProperty.Alpha, (0, 0), (0.6f, 1)) { Ease = Ease.OutQuad })));
        layer.States.Add(new AnimatorState(LetterWindow.LoopState, new AnimationClip(LetterWindow.LoopState, 1, true,
            new ClipTrack("Root", ClipProperty.Alpha, (0, 1)))));
        layer.States.Add(new AnimatorState("Close", new AnimationClip("Close", 0.4f, false,
            new ClipTrack("Root", ClipProperty.Alpha, (0, 1), (0.4f, 0)) { Ease = Ease.InQuad })));
        // Switches Root off after the fade. The host with the animator stays active, so the end
        // tag can still be read until LastDirection destroys the window.
        layer.States.Add(new AnimatorState("Closed", new AnimationClip("Closed", 0.1f, false,
            new ClipTrack("Root", ClipProperty.Active, (0, 0))), LetterWindow.EndTag));
        layer.Transitions.Add(new AnimatorTransition("Open", LetterWindow.LoopState) { HasExitTime = true });
        layer.Transitions.Add(new AnimatorTransition(LetterWindow.LoopState, "Close", new AnimatorCondition(LetterWindow.CloseParam, AnimatorConditionMode.If)));
        layer.Transitions.Add(new AnimatorTransition("Close", "Closed") { HasExitTime = true });
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// Runs when LastDirection begins, long after Build has closed its batch, so it opens one of
    /// its own. The caller owns the returned window and destroys it.
    /// </summary>
    public static LetterWindow Letter(Transform parent)
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try
        {
            var host = GameObject.CreateUI("Letter", parent);
            host.RectTransform!.Stretch();
            var root = GameObject.CreateUI("Root", host.Transform);
            root.RectTransform!.Stretch();
            root.AddComponent<CanvasGroup>();
            root.AddComponent<Image>(i => i.Color = new Color(0.12f, 0.08f, 0.1f, 0.7f));
            // The button fills the screen and the paper's image takes no raycasts, so a tap beside
            // the paper counts as well. OnTap ignores it until the letter has finished opening.
            var tap = root.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);
            var paper = GameObject.CreateUI("Paper", root.Transform);
            paper.RectTransform!.SizeDelta = new Vector2(600, 860);
            paper.AddComponent<Image>(i => { i.Color = new Color(1f, 0.98f, 0.93f); i.RaycastTarget = false; });
            var textGo = GameObject.CreateUI("Text", paper.Transform);
            textGo.RectTransform!.Stretch();
            // Insets of 44 on the 600 by 860 paper leave 512 by 772 for the text.
            textGo.RectTransform.OffsetMin = new Vector2(44, 44);
            textGo.RectTransform.OffsetMax = new Vector2(-44, -44);
            var text = textGo.AddComponent<Text>(t => { t.FontSize = 28; t.LineSpacing = 1.35f; t.Alignment = TextAnchor.UpperLeft; t.Color = Ink; });
            var animator = host.AddComponent<Animator>(a => a.Controller = LetterController());
            var dialog = host.AddComponent<LastDialog>();
            var window = host.AddComponent<LetterWindow>(w => { w.animator = animator; w.text = text; w.dialog = dialog; });
            tap.OnClick.AddListener(window.OnTap);
            return window;
        }
        finally { world.EndBatch(); }
    }

    /// <summary>Wires the parts of the home and its relation tracks into the queue's scene data.</summary>
    public static void Connect(Parts parts, GameScene scene, ReactionManager reaction, ReactionBarManager bars, ReactionExpBar expBar,
        HomeSync sync, RelationManager relation, AddStoryRelationManager addStory, IHomeTalk talk, Kuon.Talk.IdlingVoice? idle, SoundBgm? bgm)
    {
        // The director passes this same object to CanPlay and Init, so parts set here reach the
        // queued directions without another call. Setting gameScene is what lets a waiting letter
        // start.
        var d = parts.director.data;
        d.reaction = reaction;
        d.reactionBar = bars;
        d.reactionExpBar = expBar;
        d.homeSync = sync;
        d.relationManager = relation;
        d.addStoryRelationManager = addStory;
        d.talkMgr = talk;
        d.idlingVoice = idle;
        d.soundBgm = bgm;
        d.gameScene = scene;
    }

    /// <summary>The home's reward queue, effects, result dialog and relation gauges, wired to its scene.</summary>
    public static Parts BuildHome(GameObject root, GameScene scene, IHomeTalk talk, GameSceneParser parser, CharaReaction charaReaction,
        Character character, Kuon.Talk.IdlingVoice? idle, SoundBgm? bgm, ReactionPanelBuilder.Parts reactions)
    {
        var parts = Build(root.Transform);
        // The gauges go under the Rewards layer and not under the director's object, which is
        // inactive while nothing plays.
        var layer = parts.director.Transform.Parent!;
        var (bars, expBar, sync) = (reactions.Bars, reactions.ExpBar, reactions.Sync);
        var rel = RelationSceneBuilder.Build(layer, parts.dialogLayer);
        // Takes the idle voice's manager first, then one on the root, and adds a new one only if
        // both are absent, so reactions keep a single manager. The menu has no such last step and
        // can stay null.
        var reaction = idle?.reactionManager ?? root.GetComponent<ReactionManager>() ?? root.AddComponent<ReactionManager>();
        var menu = idle?.menu ?? root.GetComponent<Menu>();
        scene.reactionManager = reaction;
        reaction.relationManager = rel.relation;
        reaction.addRrelationManager = rel.addStory;
        // A wall set earlier is kept. Otherwise one is built under the Room child, or under the
        // root when there is no such child.
        scene.addStoryBG ??= RelationSceneBuilder.BuildWall(root.Transform.Find("Room") ?? root.Transform);
        // Both tracks need the same scene parts; what differs between them is set after the loop.
        foreach (var track in new RelationBase[] { rel.relation, rel.addStory })
        {
            track.scene = scene;
            track.parser = parser;
            track.talkManager = talk;
            track.director = parts.director;
            track.menu = menu;
            track.charaReaction = charaReaction;
        }
        rel.relation.getItemResult = parts.result;
        rel.relation.gameScene = scene;
        // Passed as a delegate, so the cool time is read whenever the relation asks and not fixed
        // at build time.
        rel.relation.isCoolTime = () => reaction.IsCooltime;
        rel.relation.onEvolution += character.OnEvolution;
        rel.addStory.getItemResult = parts.result;
        scene.AddDialog(parts.result);
        scene.AddDialog(rel.rewardDialog);
        // Has to follow the building of the relation managers, since it stores them in the
        // director's data.
        Connect(parts, scene, reaction, bars, expBar, sync, rel.relation, rel.addStory, talk, idle, bgm);
        // Connect takes no gauge, so the link is made here in both directions: the director's data
        // gets the gauge, and the gauge gets the director.
        parts.director.data.reactionGage = reactions.Gage;
        reactions.Gage.director = parts.director;
        reactions.Gage.addRrelationManager = rel.addStory;
        return parts;
    }
}
