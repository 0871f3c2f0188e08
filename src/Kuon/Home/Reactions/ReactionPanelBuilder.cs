/*
 * Builds the home's reaction widgets in code and connects them. Build is the full version: it
 * makes the bars, then the gauge panel with its clear button, then the sync panel and effects, and
 * finally hands the references to CharaReaction and GameScene. BuildReactionParts makes only the
 * bars and the sync panel through the same BuildBars and BuildSync. Creation order counts, both
 * for what is drawn on top and because the gauge needs the bars and the manager needs the gauge.
 * The small helpers at the end place a rect, a label or a bar and attach the skin colours.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Talk;
using SkinTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Reactions;

/// <summary>
/// Makes the home's reaction parts: the gauge panel at the left edge with its clear button, the experience and
/// cool-time bars beside it, the sync panel and the touch effects, and wires them to the reaction component. The
/// reward queue and the relation tracks are joined to them by the rewards' builder.
/// </summary>
public static class ReactionPanelBuilder
{
    /// <summary>
    /// The pieces made by Build, handed back so that callers can join further systems to them;
    /// required makes the compiler insist that each one is set.
    /// </summary>
    public sealed class Parts
    {
        public required ReactionManager Manager;
        public required ReactionGage Gage;
        public required ReactionBarManager Bars;
        public required ReactionExpBar ExpBar;
        public required ReactionBar CoolTimeBar;
        public required HomeSync Sync;
        public required TalkChecker Checker;
        public required Button ClearButton;
    }

    /// <summary>The gauge panel's place at the left edge: under the menu's knob, above the left bar.</summary>
    public const float PanelWidth = 84, PanelHeight = 300, PanelTop = -500;
    /// <summary>
    /// The height of a full gauge: a fill of 0.5 stands 85 units high.
    /// </summary>
    public const float GageHeight = 170;
    /// <summary>
    /// BarWidth is also the distance a bar slides, as ReactionBar takes it from the size of its
    /// rect.
    /// </summary>
    public const float BarWidth = 250, BarHeight = 64;
    /// <summary>The sync panel's top: under the header switch and the word-list button, above the right bars.</summary>
    public const float SyncTop = Kuon.Frame.Header.HeaderSystem.Height + 120;
    public static readonly Color Back = new(0.18f, 0.16f, 0.22f, 0.78f);
    public static readonly Color FillNormal = new(0.96f, 0.52f, 0.66f);
    public static readonly Color FillCool = new(0.24f, 0.4f, 0.74f);

    public static Parts Build(GameObject root, Canvas canvas, CharaReaction reaction, TalkManager talk, IHomeTalk playTalk,
        CharacterStateProvider provider, GameScene scene)
    {
        // The checker and reaction.talkEngine below get the TalkManager, while the gauge and
        // reaction.talkManager get the IHomeTalk; the two are not interchangeable.
        var checker = root.AddComponent<TalkChecker>(c => c.talkManager = talk);

        // the bars, under the gauge so that a bar out of view hides behind it
        var (bars, expBar, coolBar, coolText) = BuildBars(root.Transform);

        // the gauge panel
        var panel = Ui("ReactionPanel", root.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, PanelTop), new Vector2(PanelWidth, PanelHeight));
        // Decoration does not take touches, so they reach what lies behind the panel; the same
        // holds for the other images and labels with RaycastTarget off.
        panel.AddComponent<Image>(i => { i.Color = Back; i.RaycastTarget = false; });
        var frame = Ui("Gage", panel.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(36, GageHeight));
        frame.RectTransform!.Pivot = new Vector2(0.5f, 0);
        frame.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.25f); i.RaycastTarget = false; });
        var fill = GameObject.CreateUI("Fill", frame.Transform);
        var frt = fill.RectTransform!;
        // The fill has no size of its own: with size and position at zero its rect is just its
        // anchors. It starts with a maximum y of 0, thus empty, and ReactionGage.SetFill raises
        // that one value.
        frt.AnchorMin = Vector2.Zero; frt.AnchorMax = new Vector2(1, 0); frt.Pivot = Vector2.Zero;
        frt.SizeDelta = Vector2.Zero; frt.AnchoredPosition = Vector2.Zero;
        // Both colours fill the same rect, so the height is set once for the two looks and
        // ReactionGage.UpdateGage only chooses which is active.
        var normal = Stretched("Normal", fill.Transform, FillNormal);
        var cool = Stretched("CoolTime", fill.Transform, FillCool);
        cool.SetActive(false);
        var icon = Ui("Icon", panel.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(56, 20));
        icon.RectTransform!.Pivot = new Vector2(0.5f, 1);
        var iconText = icon.AddComponent<Text>(t => { t.Value = "反応"; t.FontSize = 18; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
        // The skin colour is attached after the text because it needs the text as its graphic.
        icon.AddComponent<SkinColor>(s => { s.colorTag = SkinTag.Text_bar; s.graphic = iconText; });

        var clear = Ui("ClearButton", panel.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(72, 70));
        clear.RectTransform!.Pivot = new Vector2(0.5f, 0);
        // Unlike the decorative images this one does not turn RaycastTarget off, as the button
        // needs an area that can be hit.
        clear.AddComponent<Image>(i => i.Color = FillCool);
        Label(clear.Transform, "Text", "解除", 24, Vector2.Zero, new Vector2(72, 70), TextAnchor.MiddleCenter, centred: true);
        var button = clear.AddComponent<Button>();
        // Listed in gageUiCooltime below, so the gauge tells it on every update whether a cool
        // time runs.
        var clearSwitch = clear.AddComponent<ReactionSwitchIcon>();
        // Starts hidden, matching the normal look in which the gauge begins.
        clear.SetActive(false);

        // director is not set here, and until it is, UpdateCoolTimeBar returns at once and asks
        // for no bar.
        var gage = panel.AddComponent<ReactionGage>(g =>
        {
            g.gage = frt; g.gageFillNormal = normal; g.gageFillCooltime = cool;
            g.gageUiCooltime = [clearSwitch]; g.coolTime = coolText; g.bar = bars;
            g.talkManager = playTalk;
        });
        var manager = panel.AddComponent<ReactionManager>(m =>
        {
            // The manager's relationManager is left open here; it has to be assigned before the
            // manager's Start to be told of evolutions.
            m.gage = gage; m.parser = provider.parser;
            // The colour found here is the one Bar put on the experience bar's own image. GrantExp
            // changes it and then the labels below it, so both have to stay under the same object.
            m.homeUI = scene.homeUI; m.expColor = expBar.GetComponent<SkinColor>();
        });
        // Gauge and manager refer to each other; the gauge exists first, so its side is filled in
        // afterwards.
        gage.manager = manager;
        button.OnClick.AddListener(manager.ShowAds);

        var sync = BuildSync(root.Transform);

        // the touch effects under the finger
        var effects = GameObject.CreateUI("TouchEffects", root.Transform);
        effects.RectTransform!.Stretch();
        reaction.strapEffect = Effect(effects.Transform, "PS_swipe");
        // Names count from 01 while the array counts from 0: slot 0 loads the name ending in _01.
        // The length of tapEffects, set by CharaReaction, decides how many are loaded.
        for (int i = 0; i < reaction.tapEffects.Length; i++) reaction.tapEffects[i] = Effect(effects.Transform, $"PS_touch_eff_ex01_{i + 1:00}");
        reaction.canvas = canvas;
        reaction.stateData = provider; reaction.talkChecker = checker; reaction.talkManager = playTalk; reaction.talkEngine = talk;
        reaction.reactionManager = manager; reaction.homeUI = scene.homeUI;
        reaction.rewardParent = root.RectTransform;
        // The scene gets the manager as well, so code that knows only the scene can reach it.
        scene.reactionManager = manager;
        return new Parts
        {
            Manager = manager, Gage = gage, Bars = bars, ExpBar = expBar, CoolTimeBar = coolBar, Sync = sync,
            Checker = checker, ClearButton = button,
        };
    }

    /// <summary>The experience and cool-time bars at the left edge, beside where the gauge stands.</summary>
    public static (ReactionBarManager Bars, ReactionExpBar ExpBar, ReactionBar CoolTimeBar, Text CoolText) BuildBars(Transform parent)
    {
        // The holder begins where the gauge panel ends, at x 84, and 20 units lower.
        var barHolder = Ui("ReactionBars", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(PanelWidth, PanelTop - 20), new Vector2(BarWidth + 10, 2 * BarHeight + 10));
        // The mask clips what lies outside the holder, which is what makes a bar to the left of it
        // invisible.
        barHolder.AddComponent<RectMask2D>();
        var bars = barHolder.AddComponent<ReactionBarManager>();
        // Both bars are given the same y and so share one place, which works because
        // ReactionBarManager keeps at most one of them in view.
        var expBar = Bar<ReactionExpBar>(barHolder.Transform, "ExpBar", 0, SkinTag.New_main);
        Label(expBar.Transform, "Label", "EXP", 24, new Vector2(12, 0), new Vector2(70, BarHeight), TextAnchor.MiddleLeft, tag: SkinTag.New_sub);
        expBar.valueText = Label(expBar.Transform, "Value", "0", 34, new Vector2(76, 0), new Vector2(80, BarHeight), TextAnchor.MiddleLeft, tag: SkinTag.New_sub);
        // Sign and number share a holder of their own because ReactionExpBar.Refresh switches the
        // parent of the number: without a bonus both vanish, and the rest of the bar stays.
        var bonusHolder = Ui("Bonus", expBar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(160, 0), new Vector2(86, BarHeight));
        Label(bonusHolder.Transform, "Times", "×", 24, new Vector2(0, 0), new Vector2(24, BarHeight), TextAnchor.MiddleLeft, tag: SkinTag.New_sub);
        expBar.bonusText = Label(bonusHolder.Transform, "Rate", "1.00", 26, new Vector2(22, 0), new Vector2(64, BarHeight), TextAnchor.MiddleLeft, tag: SkinTag.New_sub);
        bonusHolder.SetActive(false);
        // The point reported by GetTopWorldPosition is thereby the number and not the bar's own
        // origin.
        expBar.effectPos = expBar.valueText.Transform;
        var coolBar = Bar<ReactionBar>(barHolder.Transform, "CoolTimeBar", 0, SkinTag.Deactive_main);
        Label(coolBar.Transform, "Label", "クールタイム", 20, new Vector2(12, 14), new Vector2(140, 30), TextAnchor.MiddleLeft, tag: SkinTag.Deactive_sub);
        // The text is a placeholder in the format of ReactionGage.FormatRemaining; the gauge
        // overwrites it during a cool time.
        var coolText = Label(coolBar.Transform, "Remaining", "00:10:00", 30, new Vector2(12, -12), new Vector2(160, 36), TextAnchor.MiddleLeft, tag: SkinTag.Deactive_sub);
        // The order is that of ReactionBarManager.Type, Exp at 0 and CoolTime at 1. It is used as
        // index and as priority, so swapping the entries would mix up the requests and let the
        // cool time win over the experience.
        bars.bars = [new() { bar = expBar }, new() { bar = coolBar }];

        return (bars, expBar, coolBar, coolText);
    }

    /// <summary>The sync panel at the top right: slides down out of its holder when hidden.</summary>
    public static HomeSync BuildSync(Transform parent)
    {
        // The mask has the size of the panel, 66 high, and HomeSync.OutY is -66: at that offset
        // the panel lies just below the mask. A change to the height has to be made in all three
        // places.
        var syncHolder = Ui("SyncHolder", parent, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -SyncTop), new Vector2(230, 66));
        syncHolder.RectTransform!.Pivot = new Vector2(1, 1);
        syncHolder.AddComponent<RectMask2D>();
        var syncPanel = Ui("Sync", syncHolder.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(230, 66));
        syncPanel.RectTransform!.Pivot = new Vector2(0.5f, 0);
        syncPanel.AddComponent<Image>(i => { i.Color = Back; i.RaycastTarget = false; });
        Label(syncPanel.Transform, "Label", "シンクロ率", 18, new Vector2(10, 0), new Vector2(90, 66), TextAnchor.MiddleLeft);
        var upper = Label(syncPanel.Transform, "Upper", "9", 40, new Vector2(98, 0), new Vector2(56, 66), TextAnchor.MiddleRight);
        // Placeholders until HomeSync.UpdateUI writes the saved value; 998 hundredths would read
        // the same, "9" and ".98".
        var lower = Label(syncPanel.Transform, "Lower", ".98", 24, new Vector2(156, -6), new Vector2(44, 40), TextAnchor.MiddleLeft);
        Label(syncPanel.Transform, "Percent", "%", 22, new Vector2(198, -6), new Vector2(26, 40), TextAnchor.MiddleLeft);
        var sync = syncPanel.AddComponent<HomeSync>(s => { s.syncUpper = upper; s.syncLower = lower; });

        return sync;
    }

    /// <summary>The bars and the sync panel alone, for a screen without the gauge panel (the tutorial).</summary>
    public static (ReactionBarManager Bars, ReactionExpBar ExpBar, HomeSync Sync) BuildReactionParts(Transform parent)
    {
        var (bars, expBar, _, _) = BuildBars(parent);
        return (bars, expBar, BuildSync(parent));
    }

    private static ParticleSystem? Effect(Transform parent, string asset)
    {
        // A prefab that cannot be loaded gives null rather than an exception, so the effect fields
        // can be null.
        var go = Assets.Load<Prefab>(Kuon.Frame.Effects.EffectSystem.EffectFolder + asset)?.Instantiate(parent);
        if (go == null) return null;
        // The particle system may sit on the root or on a child, inactive ones included. The
        // object is hidden only after the search and stays so until something activates it.
        var ps = go.GetComponent<ParticleSystem>() ?? go.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        go.SetActive(false);
        return ps;
    }

    private static T Bar<T>(Transform parent, string name, float y, SkinTag tag) where T : ReactionBar, new()
    {
        // With the pivot on the left, x of -BarWidth puts the bar exactly one width outside, the
        // same place ReactionBar.Disable slides to, so a new bar counts as already out.
        var go = Ui(name, parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(-BarWidth, -4 - y), new Vector2(BarWidth, BarHeight));
        var image = go.AddComponent<Image>(i => { i.RaycastTarget = false; });
        go.AddComponent<SkinColor>(s => { s.colorTag = tag; s.graphic = image; });
        // The component comes last, on the object that already has its rect, image and colour; T
        // decides between the plain bar and the experience bar.
        return go.AddComponent<T>();
    }

    private static GameObject Ui(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 at, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax;
        // The pivot follows the lower anchor, so a rect anchored at the top left hangs from its
        // own top left corner and the position is the distance between the two corners.
        rt.Pivot = new Vector2(anchorMin.X, anchorMin.Y);
        rt.SizeDelta = size; rt.AnchoredPosition = at;
        return go;
    }

    private static GameObject Stretched(string name, Transform parent, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
        return go;
    }

    /// <summary>A label; on the panel's own dark back in the skin's bar text, on a bar in the text colour of the bar's fill.</summary>
    private static Text Label(Transform parent, string name, string text, float size, Vector2 at, Vector2 box, TextAnchor align, bool centred = false,
        SkinTag tag = SkinTag.Text_bar)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        // Centred labels ignore the left edge; the others start at the left and are centred
        // vertically, so a y of 14 or -12 moves them up or down from the middle line.
        if (centred) { rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f); }
        else { rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f); rt.Pivot = new Vector2(0, 0.5f); }
        rt.AnchoredPosition = at; rt.SizeDelta = box;
        var t = go.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = align; t.Color = Color.White; t.RaycastTarget = false; });
        // The skin colour gets the text as its graphic, which lets a later change of skin or
        // GrantExp recolour the label; white is only the starting colour.
        go.AddComponent<SkinColor>(s => { s.colorTag = tag; s.graphic = t; });
        return t;
    }
}
