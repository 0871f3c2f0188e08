/*
 * Builds in code the object trees that the relation classes work on, and wires their fields and
 * click handlers. Build makes the shared reward dialog first, then the main gauge with its
 * RelationManager, then the additional-story gauge, and links the two managers to each other.
 * Dialog and BuildWall make self-contained trees that start hidden. Place, Gauge, Row and
 * Separator are the helpers that keep repeated pieces alike.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;

namespace Kuon.Home.Relation;

/// <summary>Makes the relation gauges of the home (main and additional story) and the level reward dialog.</summary>
public static class RelationSceneBuilder
{
    public static readonly Color GaugeBack = new(1f, 1f, 1f, 0.75f);
    public static readonly Color MainFill = new(0.93f, 0.45f, 0.58f);
    public static readonly Color AddFill = new(0.55f, 0.5f, 0.92f);
    private static readonly Color Ink = new(0.25f, 0.2f, 0.23f);

    /// <summary>
    /// The components callers need after building. The fields are declared non-null but hold null
    /// until Build fills them.
    /// </summary>
    public sealed class Parts
    {
        public RelationManager relation = null!;
        public AddStoryRelationManager addStory = null!;
        public RewardDialog rewardDialog = null!;
    }

    public static Parts Build(Transform parent, Transform dialogLayer)
    {
        var world = EngineLoop.World;
        // Paired with EndBatch in the finally block, so the batch is closed even when building
        // throws.
        world.BeginBatch();
        try
        {
            // Made before the gauges because both managers get this same dialog.
            var reward = Dialog(dialogLayer);
            var panel = GameObject.CreateUI("RelationPanel", parent);
            var prt = panel.RectTransform!;
            Place(prt);
            // The main gauge starts at its shown position; RelationManager.OnLoadEnd later decides
            // whether it slides out.
            var (mainGage, mainFill, mainTap) = Gauge(panel.Transform, "RelationGage", RelationManager.EnablePosX, MainFill);
            var line = GameObject.CreateUI("Line", panel.Transform);
            line.RectTransform!.AnchorMin = line.RectTransform.AnchorMax = new Vector2(1, 0);
            line.RectTransform.SizeDelta = new Vector2(60, 4);
            // The x of -35 matches RelationManager.EnablePosX, which lines the stroke up with the
            // gauge in its shown position. A change to one needs the other.
            line.RectTransform.AnchoredPosition = new Vector2(-35, -6);
            line.AddComponent<Image>(i => { i.Color = MainFill; i.RaycastTarget = false; });
            var relation = panel.AddComponent<RelationManager>(r =>
            {
                r.gage = mainGage; r.gageFill = mainFill; r.lineObject = line; r.rewardDialog = reward;
            });
            // OnStartEvolution ignores taps while no evolution is possible, so the button needs no
            // enabling or disabling.
            mainTap.OnClick.AddListener(relation.OnStartEvolution);

            var addPanel = GameObject.CreateUI("AddStoryPanel", parent);
            var art = addPanel.RectTransform!;
            Place(art);
            // This gauge starts at the hidden position, and its button is dropped because no click
            // handler is attached here.
            var (addGage, addFill, _) = Gauge(addPanel.Transform, "AddStoryGage", RelationBase.DisablePosX, AddFill);
            // Indexed by personality number, with entries only at 0, 1, 2 and 5. The other slots
            // stay null, so readers must check for that.
            var icons = new GameObject?[Kuon.Data.Records.CharacterData.PersonalityCount];
            foreach (int p in new[] { 0, 1, 2, 5 })
            {
                var icon = GameObject.CreateUI("Icon" + p, addGage.Transform);
                icon.RectTransform!.AnchorMin = icon.RectTransform.AnchorMax = new Vector2(0.5f, 1);
                icon.RectTransform.SizeDelta = new Vector2(30, 30);
                // The icons share one spot above the gauge and start inactive; two active at once
                // would cover each other.
                icon.RectTransform.AnchoredPosition = new Vector2(0, 22);
                // The number shifts the tint from blue towards red: 0 gives (0.6, 0.55, 0.95) and
                // 5 gives (0.95, 0.55, 0.55).
                icon.AddComponent<Image>(i => { i.Color = new Color(0.6f + 0.07f * p, 0.55f, 0.95f - 0.08f * p); i.RaycastTarget = false; });
                icon.SetActive(false);
                icons[p] = icon;
            }
            var addStory = addPanel.AddComponent<AddStoryRelationManager>(r =>
            {
                r.gage = addGage; r.gageFill = addFill; r.rewardDialog = reward; r.relationManager = relation; r.barIcons = icons;
            });
            // The link back can be set only now, since the additional-story manager was itself
            // given the main one.
            relation.addStoryRelationManager = addStory;
            return new Parts { relation = relation, addStory = addStory, rewardDialog = reward };
        }
        finally { world.EndBatch(); }
    }

    /// <summary>The gauges' panel at the right edge: under the column of bars, above the function button.</summary>
    public const float PanelTop = 690, PanelHeight = 166, GageHeight = 146;

    /// <summary>
    /// Pins a panel to the top right corner of its parent; y is negative because it counts
    /// downwards, so the panel covers 690 to 856 below the top edge. Both gauge panels get this
    /// same rectangle, and the x of each gauge decides which one is in view.
    /// </summary>
    private static void Place(RectTransform rt)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(140, PanelHeight);
        rt.AnchoredPosition = new Vector2(0, -PanelTop);
    }

    /// <summary>
    /// Makes a gauge as a background that doubles as the button, with the fill as its child. The
    /// fill image takes no raycasts, which leaves the background as the tap target.
    /// </summary>
    private static (RectTransform gage, RectTransform fill, Button tap) Gauge(Transform panel, string name, float x, Color color)
    {
        var gage = GameObject.CreateUI(name, panel);
        var rt = gage.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(46, GageHeight);
        rt.AnchoredPosition = new Vector2(x, 0);
        gage.AddComponent<Image>(i => i.Color = GaugeBack);
        var tap = gage.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);
        var fillGo = GameObject.CreateUI("Fill", gage.Transform);
        var f = fillGo.RectTransform!;
        // Both vertical anchors sit at the bottom, so the fill starts empty. The side insets of 6
        // leave it 34 wide inside the gauge's 46.
        f.AnchorMin = Vector2.Zero;
        f.AnchorMax = new Vector2(1, 0);
        f.OffsetMin = new Vector2(6, 6);
        f.OffsetMax = new Vector2(-6, 0);
        fillGo.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
        return (rt, f, tap);
    }

    /// <summary>
    /// Builds the dialog on two levels: the host carries the RewardDialog component and stays
    /// active, while Root holds everything visible and is what Open and OnButton switch.
    /// </summary>
    public static RewardDialog Dialog(Transform parent)
    {
        var host = GameObject.CreateUI("RewardDialog", parent);
        host.RectTransform!.Stretch();
        var root = GameObject.CreateUI("Root", host.Transform);
        root.RectTransform!.Stretch();
        // Created before the window so that it comes first among Root's children and lies behind
        // it.
        var shade = GameObject.CreateUI("Shade", root.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var window = RewardsSceneBuilder.Window(root.Transform, "Window", 560);
        RewardsSceneBuilder.Label(window.Transform, "Title", 34, DialogPanels.TitleColor, 50).Value = "ごほうび";
        var (memory, memoryText) = Row(window.Transform, "Memory", "コイン");
        var (ticket, ticketText) = Row(window.Transform, "Ticket", "チケット");
        // The separators stand between the three groups of coins and tickets, items, and letter;
        // RewardDialog.Open shows only those with content on both sides.
        var sep1 = Separator(window.Transform, "Separate1");
        var (item1, item1Text) = Row(window.Transform, "Item1", "えんぴつ");
        var (item2, item2Text) = Row(window.Transform, "Item2", "ノート");
        var (item3, item3Text) = Row(window.Transform, "Item3", "参考書");
        var sep2 = Separator(window.Transform, "Separate2");
        var letterImage = GameObject.CreateUI("LetterImage", window.Transform);
        // The layout height sits on the holder, so the envelope inside keeps its own 96 by 64
        // size, with 3 to spare above and below.
        letterImage.AddComponent<LayoutElement>(l => l.PreferredHeight = 70);
        var envelope = GameObject.CreateUI("Envelope", letterImage.Transform);
        envelope.RectTransform!.SizeDelta = new Vector2(96, 64);
        envelope.AddComponent<Image>(i => { i.Color = new Color(1f, 0.93f, 0.8f); i.RaycastTarget = false; });
        var exTitle = RewardsSceneBuilder.Label(window.Transform, "ExtraTitle", 30, DialogPanels.TitleColor, 44);
        var exInner = RewardsSceneBuilder.Label(window.Transform, "ExtraInner", 22, DialogPanels.TipsColor, 56);
        // The template must carry both a DialogButton and a Button, as both are fetched below
        // without a null check.
        var buttonGo = DialogPanels.ButtonTemplate.Instantiate(window.Transform);
        buttonGo.GetComponent<DialogButton>()!.Show("OK");
        // Hidden until RewardDialog.Open activates it.
        root.SetActive(false);
        var dialog = host.AddComponent<RewardDialog>(d =>
        {
            d.dialogObject = root; d.layoutRoot = window.RectTransform;
            d.memoryObject = memory; d.memoryCountText = memoryText;
            d.ticketObject = ticket; d.ticketCountText = ticketText;
            d.item1Object = item1; d.item1CountText = item1Text;
            d.item2Object = item2; d.item2CountText = item2Text;
            d.item3Object = item3; d.item3CountText = item3Text;
            d.extraTitleObject = exTitle.GameObject; d.extraInnerObject = exInner.GameObject;
            d.exTitleText = exTitle; d.exInnerText = exInner;
            d.letterImage = letterImage;
            d.separate1Object = sep1; d.separate2Object = sep2;
        });
        buttonGo.GetComponent<Button>()!.OnClick.AddListener(dialog.OnButton);
        return dialog;
    }

    /// <summary>
    /// One line of the window: the label takes the left 60 percent and the count the right 40. The
    /// count is left without text here, because RewardDialog writes it at each opening.
    /// </summary>
    private static (GameObject row, Text count) Row(Transform parent, string name, string label)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<LayoutElement>(l => l.PreferredHeight = 44);
        var l = GameObject.CreateUI("Label", go.Transform);
        l.RectTransform!.AnchorMin = Vector2.Zero; l.RectTransform.AnchorMax = new Vector2(0.6f, 1); l.RectTransform.SizeDelta = Vector2.Zero;
        l.AddComponent<Text>(t => { t.Value = label; t.FontSize = 28; t.Alignment = TextAnchor.MiddleLeft; t.Color = Ink; });
        var c = GameObject.CreateUI("Count", go.Transform);
        c.RectTransform!.AnchorMin = new Vector2(0.6f, 0); c.RectTransform.AnchorMax = Vector2.One; c.RectTransform.SizeDelta = Vector2.Zero;
        var count = c.AddComponent<Text>(t => { t.FontSize = 28; t.Alignment = TextAnchor.MiddleRight; t.Color = Ink; });
        return (go, count);
    }

    private static GameObject Separator(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.AddComponent<LayoutElement>(l => l.PreferredHeight = 3);
        go.AddComponent<Image>(i => { i.Color = new Color(0.85f, 0.8f, 0.82f); i.RaycastTarget = false; });
        return go;
    }

    /// <summary>The wall of the additional stories: a hanging in the room with the mark of each story personality.</summary>
    public static WallMark BuildWall(Transform room)
    {
        var wall = GameObject.CreateUI("AddStoryWall", room);
        var rt = wall.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(60, 600);
        rt.SizeDelta = new Vector2(170, 220);
        wall.AddComponent<Image>(i => { i.Color = new Color(0.42f, 0.36f, 0.62f, 0.9f); i.RaycastTarget = false; });
        // Same indexing as the gauge icons: entries only at 0, 1, 2 and 5, null elsewhere.
        var marks = new GameObject?[Kuon.Data.Records.CharacterData.PersonalityCount];
        foreach (int p in new[] { 0, 1, 2, 5 })
        {
            var mark = GameObject.CreateUI("Mark" + p, wall.Transform);
            mark.RectTransform!.SizeDelta = new Vector2(90, 90);
            // Turns the square into a diamond, about 127 across its diagonal, which still fits the
            // wall's width of 170.
            mark.RectTransform.LocalEulerAngles = new Vector3(0, 0, 45);
            mark.AddComponent<Image>(i => { i.Color = new Color(0.98f, 0.85f - 0.08f * p, 0.55f + 0.07f * p); i.RaycastTarget = false; });
            marks[p] = mark;
        }
        wall.SetActive(false);
        // WallMark lives on an object of its own, so it stays active while the wall it controls is
        // switched off.
        var holder = new GameObject("AddStoryBG", room);
        return holder.AddComponent<WallMark>(w => { w.wallBase = wall; w.markArray = marks; });
    }
}
