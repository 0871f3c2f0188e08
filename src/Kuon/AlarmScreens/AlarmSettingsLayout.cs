/*
 * Builds the alarm settings screen in code and wires its parts together. Build makes the root with
 * its scene and music components, then the page controller, header, tabs, pickers and pages, and a
 * Parts object carries what one step makes to the later ones. The pages sit in an array indexed by
 * PageType that the controller shares. At run time the tab toggles choose pages through that
 * controller, and the header's back goes to the sleep graph while it is showing and to the
 * controller otherwise.
 */
using System.Numerics;
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Lists;
using Kuon.AlarmScreens.Sounds;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using PageType = Kuon.AlarmScreens.AlarmPageController.PageType;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.AlarmScreens;

/// <summary>Lays out the alarm settings screen: header, tabs, the page stack and the two pickers over it.</summary>
internal static partial class AlarmSettingsLayout
{
    /// <summary>Room left at the top for the app's status header.</summary>
    public const float StatusHeight = Frame.Header.HeaderSystem.Height;
    public const float HeaderHeight = 110;
    public const float TabHeight = 90;
    /// <summary>
    /// The pages start below all three bands, at StatusHeight + 110 + 90; a change to either band
    /// height moves them along.
    /// </summary>
    public const float PageTop = StatusHeight + HeaderHeight + TabHeight;

    /// <summary>
    /// Filled step by step during one Build. The null! initialisers silence the compiler, so a
    /// builder that reads a field before its step has run gets null without any warning.
    /// </summary>
    private sealed class Parts
    {
        public AlarmSettingsScene scene = null!;
        public AlarmPageController controller = null!;
        public AlarmTabController tabs = null!;
        public RectTransform tab1 = null!, tab2 = null!;
        public AlarmSoundPage sound = null!;
        public SleepBGMPage sleepBgm = null!;
        public SoundBgm music = null!;
        public Transform root = null!;
    }

    /// <summary>
    /// The order of steps is a chain of dependencies: tabs take the controller, the situation list
    /// takes tab2, both lists take their editors, and the pickers are set in Parts before any
    /// editor is built. Moving a step up can hand a null to a later one. Sibling order matters too:
    /// the pickers' parent is added after the pages, header and tabs so that it lies over them.
    /// </summary>
    public static GameObject Build()
    {
        var root = GameObject.CreateUI("AlarmSettingsScene");
        root.AddComponent<Canvas>();
        var p = new Parts { root = root.Transform };
        p.music = root.AddComponent<SoundBgm>();
        p.scene = root.AddComponent<AlarmSettingsScene>(s => s.SoundBgm = p.music);
        p.scene.SetOptionBGMTag();

        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        CardImage(bg, ColorTag.Background_base, new Color(1f, 0.96f, 0.93f));

        var host = GameObject.CreateUI("AlarmSettings", root.Transform);
        host.RectTransform!.Stretch();
        var pagesArea = GameObject.CreateUI("Pages", host.Transform).RectTransform!;
        pagesArea.Stretch();
        // A negative top offset on a stretched rect cuts PageTop off its upper edge; the other
        // sides still follow the parent.
        pagesArea.OffsetMax = new Vector2(0, -PageTop);

        // One slot for each PageType assigned below. The controller gets this same array while it
        // is still empty, so the slots must be filled in place; assigning a new array here would
        // leave the controller with the empty one.
        var pages = new Page[7];
        // the controller first, so the tabs and pages can be given it; it reads its pages when it starts
        p.controller = host.AddComponent<AlarmPageController>(c => c.pages = pages);
        p.scene.controller = p.controller;
        var header = BuildHeader(root.Transform, out _);
        BuildTabs(p);
        var overlays = GameObject.CreateUI("Pickers", root.Transform);
        overlays.RectTransform!.Stretch();
        p.sound = BuildSoundPage(overlays.Transform, p);
        p.sleepBgm = BuildSleepBgmPage(overlays.Transform, p);
        var editor = BuildEditor(pagesArea, p);
        var situEditor = BuildSituationEditor(pagesArea, p);
        pages[(int)PageType.WakeUp] = BuildSinglePage(pagesArea, p);
        pages[(int)PageType.SituList] = BuildSituationList(pagesArea, p, situEditor);
        pages[(int)PageType.SituInfo] = situEditor;
        pages[(int)PageType.Sound] = p.sound;
        pages[(int)PageType.WakeUpNew] = editor;
        pages[(int)PageType.WakeUpNewList] = BuildListPage(pagesArea, p, editor);
        pages[(int)PageType.SleepBGMPage] = p.sleepBgm;
        // Every page starts hidden. The loop reads each slot, so a PageType left unassigned fails
        // here with a null reference while the screen is being built.
        foreach (var page in pages) page.GameObject.SetActive(false);
        // the pickers are made with the screen: the offered music follows the inventory as it was then
        p.sound.MakeList();
        p.sleepBgm.MakeList();

        // Comes after the array is filled: the two casts throw if a slot holds a page of another
        // class.
        var graph = SleepGraph.SleepGraphLayout.Build(pagesArea, p.controller, (WakeUpAlarmSettings)pages[(int)PageType.WakeUp],
            (WakeupAlarmNewListPage)pages[(int)PageType.WakeUpNewList]);
        header.graphButton!.GetComponent<Button>()!.OnClick.AddListener(graph.Enable);
        // The parent of tab1 is the whole tab band, so this one entry covers both tabs, their
        // masks and the indicator. When the graph has no share part, nothing is added.
        graph.share?.hideObjects.AddRange([header.backObject!, header.graphButton, p.tab1.Transform.Parent!.GameObject]);
        // The graph is not in the pages array, so back must be offered to it first; otherwise the
        // controller would act on the page underneath while the graph is showing.
        header.onBack.AddListener(() =>
        {
            if (graph.IsShowing) graph.OnBack();
            else p.controller.OnBack();
        });
        return root;
    }

    /// <summary>A page's object: filling its parent, with the slides the page controller plays.</summary>
    private static GameObject PageObject(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        return go;
    }

    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    /// <summary>
    /// The back button only calls the header's OnBack; what back means is attached by Build through
    /// onBack, once the controller and the graph both exist.
    /// </summary>
    private static AlarmHeader BuildHeader(Transform root, out Button back)
    {
        var bar = TopBand(root, "Header", StatusHeight, HeaderHeight);
        CardImage(bar.GameObject, null, Accent);
        bar.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        var title = GameObject.CreateUI("Title", bar.Transform);
        title.RectTransform!.Stretch();
        title.AddComponent<Text>(t => { t.Value = "アラーム設定"; t.FontSize = 40; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        back = Button(bar.Transform, "Back", "戻る", new Vector2(-285, 0), new Vector2(130, 76), null, ImageTag.Button_no_M);
        var graph = Button(bar.Transform, "Graph", "グラフ", new Vector2(285, 0), new Vector2(130, 76), null, ImageTag.Button_no_M);
        var header = bar.GameObject.AddComponent<AlarmHeader>();
        header.backObject = back.GameObject;
        header.graphButton = graph.GameObject;
        header.se = Se(bar.GameObject, SeTag.MenuCancel);
        back.OnClick.AddListener(header.OnBack);
        return header;
    }

    private static void BuildTabs(Parts p)
    {
        var band = TopBand(p.root, "Tabs", StatusHeight + HeaderHeight, TabHeight);
        CardImage(band.GameObject, null, Card);
        var group = band.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        var indicator = GameObject.CreateUI("Indicator", band.Transform).RectTransform!;
        // Anchored to the bottom of the left half, under the tab that starts on.
        // AlarmTabController later rewrites only the X anchors, so the bottom edge and the height
        // of 8 set here remain.
        indicator.AnchorMin = new Vector2(0, 0);
        indicator.AnchorMax = new Vector2(0.5f, 0);
        indicator.Pivot = new Vector2(0.5f, 0);
        indicator.SizeDelta = new Vector2(0, 8);
        indicator.AnchoredPosition = Vector2.Zero;
        // The bar overlaps the lower edge of the tabs, so it must not take the touches meant for
        // them.
        CardImage(indicator.GameObject, ColorTag.Yes_main, Accent).RaycastTarget = false;
        p.tabs = indicator.GameObject.AddComponent<AlarmTabController>();
        p.tab1 = Tab<AlarmTabNew>(band, "WakeUpTab", "起床アラーム", 0, group, PageType.WakeUp, p, on: true);
        p.tab2 = Tab<AlarmTab>(band, "SituationTab", "シチュエーション", 1, group, PageType.SituList, p, on: false);
        // The tabs and masks were added after the indicator and would cover it, so it is moved to
        // the end.
        indicator.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Makes one half-width tab: index 0 spans anchors 0 to 0.5 and index 1 spans 0.5 to 1, so only
    /// these two fit the band. T decides how the target page is found; AlarmTabNew asks the
    /// controller instead of using the page given here.
    /// </summary>
    private static RectTransform Tab<T>(RectTransform band, string name, string label, int index, ToggleGroup group, PageType page, Parts p, bool on) where T : AlarmTab, new()
    {
        var rt = GameObject.CreateUI(name, band.Transform).RectTransform!;
        rt.AnchorMin = new Vector2(index * 0.5f, 0);
        rt.AnchorMax = new Vector2(index * 0.5f + 0.5f, 1);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var hit = rt.GameObject.AddComponent<GraphicRayreciever>();
        var text = GameObject.CreateUI("Label", rt.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(t => { t.Value = label; t.FontSize = 32; t.Alignment = TextAnchor.MiddleCenter; t.Color = Ink; });
        var skin = text.AddComponent<SkinColor>(s => s.colorTag = on ? ColorTag.Yes_main : ColorTag.No_main);
        // beside the tab, not in it: a touch on the mask must not reach the tab's toggle
        var mask = GameObject.CreateUI(name + "Mask", band.Transform);
        var mrt = mask.RectTransform!;
        mrt.AnchorMin = rt.AnchorMin;
        mrt.AnchorMax = rt.AnchorMax;
        mrt.SizeDelta = Vector2.Zero;
        mrt.AnchoredPosition = Vector2.Zero;
        mask.AddComponent<GraphicRayreciever>();
        // Left off here; AlarmTab.Start turns it on during the tutorial.
        mask.SetActive(false);
        var toggle = rt.GameObject.AddComponent<Toggle>(t => t.TargetGraphic = hit);
        // Set silently, before any AlarmTab listens, so building the screen neither changes the
        // page nor plays the tap sound.
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        var tapSe = Se(rt.GameObject, SeTag.MenuSelect);
        // AlarmTab.Awake binds to the toggle and gives up when it is null, so the toggle has to be
        // passed in this callback.
        rt.GameObject.AddComponent<T>(t =>
        {
            t.controller = p.controller;
            t.page = page;
            t.toggle = toggle;
            t.textSkin = skin;
            t.tapSe = tapSe;
            t.mask = mask;
        });
        // The controller tells the toggles apart by place: index 0 becomes tab1Toggle, any other
        // index tab2Toggle.
        if (index == 0) p.controller.tab1Toggle = toggle;
        else p.controller.tab2Toggle = toggle;
        return rt;
    }
}
