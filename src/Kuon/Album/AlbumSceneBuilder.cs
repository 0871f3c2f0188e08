/*
 * Builds the objects of the album screen in code and wires them together. Register ties the scene
 * name to Build, which runs BuildObjects; that creates the scene component, the sounds and the
 * tween manager, then calls one helper per area. The helpers hand components to each other, so
 * their order counts: the LineUp of the grid has to exist before the tabs and the detail view, and
 * gets its detailView afterwards. What is added later to the root is drawn above what came before.
 * How the screen behaves lies in the components given these references.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Lists;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Album;

/// <summary>
/// Lays out the album (canvas units, y up): the header with home and camera, the three tabs, the photo page
/// (count, selection buttons, the grid) with the memories and letters pages beside it, the detail view over them
/// and the two zoom pictures on top. A taller window gives the grid more rows.
/// </summary>
public static class AlbumSceneBuilder
{
    /// <summary>
    /// The three heights stack from the top; the tab band and the lists take their offsets from the
    /// sums, so a change here moves both.
    /// </summary>
    public const float StatusHeight = Kuon.Frame.Header.HeaderSystem.Height;
    public const float HeaderHeight = 110;
    public const float TabHeight = 84;
    public const float ToolHeight = 84;
    public const float GridWidth = 648;
    public const string Title = "アルバム";
    public const string BackLabel = "戻る";
    public const string CameraLabel = "カメラ";
    public const string PhotoTabLabel = "写真";
    public const string SelectLabel = "選択";
    public const string CancelLabel = "キャンセル";
    public const string DeleteLabel = "削除";
    public const string CloseLabel = "閉じる";
    public const string NoPhotoText = "写真がありません";
    public const string CountLabel = "枚";

    private static readonly Color Night = new(0.08f, 0.06f, 0.07f, 1f);
    private static readonly Color CellFace = new(0.95f, 0.93f, 0.94f);

    public static void Register()
    {
        EngineLoop.World.Scenes.Register(AlbumScene.SceneName, _ => Build());
        // a replayed memory comes back to the memories tab
        Memories.ReminiscenceScene.ReturnReminiscence = AlbumScene.ReturnReminiscence;
    }

    public static GameObject Build() => SceneScaffold.Batched(BuildObjects);

    private static GameObject BuildObjects()
    {
        var root = SceneScaffold.Root(AlbumScene.SceneName, out _);
        root.AddComponent<CanvasScaler>(); // a taller window shows more rows, not bands
        var music = root.AddComponent<SoundBgm>();
        var scene = root.AddComponent<AlbumScene>(s => s.SoundBgm = music);
        scene.SetOptionBGMTag();
        var select = Se(root, SeTag.MenuSelect);
        var cancel = Se(root, SeTag.MenuCancel);
        var turn = Se(root, SeTag.Scroll);
        // AlbumScene plays index 0 when going to the camera and index 1 when going home, so the
        // order matters.
        scene.soundSE = [select, cancel];

        SceneScaffold.Backdrop(root.Transform, new Color(0.95f, 0.94f, 0.95f));

        // Made before the pages because the helpers below take it; its page and picture fields are
        // filled in as those objects come into being.
        var tweens = root.AddComponent<AlbumUITweenManager>(t => { t.canvas = root.RectTransform; t.soundSE = select; });
        var main = Page(root.Transform, "MainUI");
        var letterPage = Page(root.Transform, "LetterUI");
        tweens.mainUI = main.RectTransform;
        tweens.letterUI = letterPage.RectTransform;
        tweens.rect = main.RectTransform;

        // header: home, title, camera
        var bar = TopBand(main.Transform, "Header", StatusHeight, HeaderHeight);
        CardImage(bar.GameObject, ColorTag.Yes_main, Accent);
        Label(bar.Transform, "Title", Title, 40, Vector2.Zero, new Vector2(360, 100), tag: ColorTag.Text_bar);
        var back = Button(bar.Transform, "Back", BackLabel, new Vector2(-285, 0), new Vector2(130, 76), scene.OnChangeScene, ImageTag.Button_no_M);
        var camera = Button(bar.Transform, "Camera", CameraLabel, new Vector2(285, 0), new Vector2(130, 76), scene.OnChangeCameraMode, ImageTag.Button_no_M);
        _ = camera;
        // The escape key leaves the album only while this button is active and passes
        // InputSystem.RaycastTarget, as AlbumScene.Update checks.
        scene.backObject = back.GameObject;

        // the lists side by side under the tabs; a tab brings its own into view
        var lists = GameObject.CreateUI("Lists", main.Transform).RectTransform!;
        // Stretch fills the parent, then the top edge alone is pulled down below the header and
        // tab bands, so the lists grow with the window.
        lists.Stretch();
        lists.OffsetMax = new Vector2(0, -(StatusHeight + HeaderHeight + TabHeight));
        // Cuts off whatever lies outside this rectangle, so a list page moved aside does not show.
        lists.GameObject.AddComponent<RectMask2D>();
        var albumList = Page(lists.Transform, "AlbumList");
        var reminiscenceList = Page(lists.Transform, "ReminiscenceList");
        var letterList = Page(lists.Transform, "LetterList");
        tweens.albumListUI = albumList.RectTransform;
        tweens.reminiscenceListUI = reminiscenceList.RectTransform;
        tweens.letterListUI = letterList.RectTransform;

        var lineUp = BuildGrid(albumList.Transform, tweens, select, cancel);
        scene.lineUp = lineUp;

        // lineUp.garbage is the button labelled 選択, handed over here as the select button.
        var tab = main.AddComponent<AlbumTab>(t => { t.lineUp = lineUp; t.selectButton = lineUp.garbage; t.cancelButton = lineUp.cancelButton; t.deleteButton = lineUp.deleteButton; });
        BuildTabs(main.Transform, tab, tweens);
        scene.tabList = tab;
        // Copied from the tab, so BuildTabs has to have run.
        scene.reminiscenceTab = tab.reminiscenceTab;
        BuildLettersAndMemories(scene, tab, tweens, reminiscenceList.Transform, letterList.Transform, letterPage.Transform);

        var detail = BuildDetail(root.Transform, scene, lineUp, tweens, select, cancel, turn);
        // The detail view needs the grid when it is built, so the link back can only be set now.
        lineUp.detailView = detail;

        tweens.openAnimationObject = ZoomPicture(root.Transform, "OpenAnimation");
        tweens.closeAnimationObject = ZoomPicture(root.Transform, "CloseAnimation");
        return root;
    }

    // the two tabs open from relation level 11; the letter page slides with the album's own pages
    private static void BuildLettersAndMemories(AlbumScene scene, AlbumTab tab, AlbumUITweenManager tweens, Transform memoriesPage, Transform lettersPage, Transform readingPage)
    {
        var letters = Letters.LettersBuilder.Build(lettersPage, readingPage);
        var reading = letters.letterUI!;
        reading.slideIn = tweens.OpenLetterUI;
        reading.slideOut = tweens.CloseLetterUI;
        reading.closed = tab.CheckHasNew;
        // While a letter is open IsOpen is false, which makes AlbumScene.Update ignore the escape
        // key; setting the property delays the change to LateUpdate.
        reading.albumOpen = open => scene.IsOpen = open;
        // The letters tab counts as built only once its items have been handed over, and
        // CheckHasNew comes last so that it sees both. The memories tab is marked as soon as its
        // builder returns.
        letters.albumTab = items =>
        {
            tab.GetLetterItems(items);
            tab.letterBuilt = true;
            tab.CheckHasNew();
        };
        Memories.MemoriesBuilder.Build(memoriesPage);
        tab.reminiscenceBuilt = true;
    }

    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    private static GameObject Page(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return go;
    }

    private static void BuildTabs(Transform main, AlbumTab tab, AlbumUITweenManager tweens)
    {
        var band = TopBand(main, "Tabs", StatusHeight + HeaderHeight, TabHeight);
        CardImage(band.GameObject, ColorTag.Window_main, Card);
        var group = band.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        var labels = new[] { PhotoTabLabel, AlbumTab.LockedLabel, AlbumTab.LockedLabel };
        var names = new[] { "AlbumTab", "ReminiscenceTab", "LetterTab" };
        var toggles = new Toggle[3];
        var skins = new SkinColor[3];
        var texts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var rt = Rect(band.Transform, names[i], new Vector2(-240 + i * 240, 0), new Vector2(228, TabHeight - 16));
            var face = rt.GameObject.AddComponent<Image>(x => x.Color = Accent);
            skins[i] = rt.GameObject.AddComponent<SkinColor>(s => { s.colorTag = i == 0 ? ColorTag.Yes_main : ColorTag.Deactive_main; s.graphic = face; });
            texts[i] = Label(rt.Transform, "Text", labels[i], 30, Vector2.Zero, new Vector2(228, TabHeight - 16), tag: i == 0 ? ColorTag.Yes_sub : ColorTag.Deactive_sub);
            tab.tabTextSkinColor[i] = texts[i].GameObject.GetComponent<SkinColor>();
            // The loop variable is shared by all the handlers, which would find it at 3 when they
            // run; each needs its own copy.
            int index = i;
            // no tint: a shut tab keeps its skin colour, so its label stays legible
            var toggle = rt.GameObject.AddComponent<Toggle>(t => { t.Graphic = null; t.TargetGraphic = face; t.Group = group; t.Transition = Selectable.TransitionMode.None; });
            toggles[i] = toggle;
            toggle.OnValueChanged.AddListener(on =>
            {
                // A switch raises the event twice, once for the tab going off and once for the one
                // coming on. Only the latter moves the pages, and the selection buttons belong to
                // the photo tab, index 0.
                if (!on) { tab.CheckHasNew(); return; }
                tweens.ChangeTab(index);
                tab.SetSelectDeleteVisibility(index == 0);
                tab.CheckHasNew();
            });
        }
        // Without notice, since the listeners are already on and would start a page change while
        // the scene is being built.
        toggles[0].SetIsOnWithoutNotify(true);
        tab.albumTab = toggles[0]; tab.reminiscenceTab = toggles[1]; tab.letterTab = toggles[2];
        tab.albumTabSkinColor = skins[0]; tab.reminiscenceTabSkinColor = skins[1]; tab.letterTabSkinColor = skins[2];
        tab.reminiscenceTabText = texts[1]; tab.letterTabText = texts[2];
    }

    private static LineUp BuildGrid(Transform page, AlbumUITweenManager tweens, SoundSe select, SoundSe cancel)
    {
        // the count against the limit, and the selection buttons
        var tools = TopBand(page, "Tools", 0, ToolHeight);
        var now = Label(tools.Transform, "NowSheets", "0", 34, new Vector2(-250, 0), new Vector2(110, 70), TextAnchor.MiddleRight);
        Label(tools.Transform, "Slash", "/", 30, new Vector2(-180, 0), new Vector2(30, 70));
        var max = Label(tools.Transform, "MaxSheets", "300", 30, new Vector2(-120, 0), new Vector2(90, 70), TextAnchor.MiddleLeft);
        Label(tools.Transform, "Unit", CountLabel, 26, new Vector2(-60, 0), new Vector2(40, 70), TextAnchor.MiddleLeft);

        var view = GameObject.CreateUI("Grid", page).RectTransform!;
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 1);
        // Anchored to the top and bottom of the page, so the height is the page's minus 100. On a
        // page 1000 high the grid is 900 high, starts 84 down and leaves 16 free at the bottom.
        view.SizeDelta = new Vector2(GridWidth, -(ToolHeight + 16));
        view.AnchoredPosition = new Vector2(0, -ToolHeight);
        // Invisible, but it takes pointer hits, so a drag that starts between the cells still
        // scrolls.
        view.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.GameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = false; });
        var empty = Label(view.Transform, "NoPhoto", NoPhotoText, 32, Vector2.Zero, new Vector2(600, 100));
        empty.GameObject.SetActive(false);

        // Comes before the buttons, because their handlers are its methods; the button objects are
        // passed to it after that.
        var lineUp = page.GameObject.AddComponent<LineUp>(l =>
        {
            l.nowSheets = now; l.maxSheets = max; l.noPhotoText = empty.GameObject;
            l.soundSE = [select, cancel]; l.UITweenManager = tweens; l.scrollRect = scroll; l.rtc = content;
        });
        var garbage = Button(tools.Transform, "SelectButton", SelectLabel, new Vector2(250, 0), new Vector2(160, 64), lineUp.OnGarbage, ImageTag.Button_no_M, 28);
        // Shares its place with the select button, so only one of the two is meant to be visible;
        // cancel starts hidden.
        var cancelButton = Button(tools.Transform, "CancelButton", CancelLabel, new Vector2(250, 0), new Vector2(160, 64), () => { lineUp.OnChangeSound(); lineUp.OnCancel(); }, ImageTag.Button_no_M, 26);
        var delete = Button(tools.Transform, "DeleteButton", DeleteLabel, new Vector2(80, 0), new Vector2(150, 64), lineUp.Dialog, ImageTag.Button_yes_M, 28);
        cancelButton.GameObject.SetActive(false);
        delete.GameObject.SetActive(false);
        lineUp.garbage = garbage.GameObject; lineUp.cancelButton = cancelButton.GameObject; lineUp.deleteButton = delete.GameObject;

        content.GameObject.AddComponent<VerticalScrollOptimizer>(o =>
        {
            o.scroll = scroll;
            o.contentTemplate = RowTemplate(lineUp, select, cancel);
            o.space = lineUp.cellSpan;
            // No rows until the count is raised through lineUp.rows; the space between rows is the
            // same cellSpan as between columns.
            o.count = 0;
            lineUp.rows = o;
        });
        return lineUp;
    }

    /// <summary>
    /// The function runs anew for each row that is made, so it reads the cell size from lineUp at
    /// that moment. The rows share one LineUp and one pair of sounds.
    /// </summary>
    private static Prefab RowTemplate(LineUp lineUp, SoundSe check, SoundSe uncheck) => new("PhotoRow", parent =>
    {
        var go = GameObject.CreateUI("PhotoRow", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(0, lineUp.cellHeight);
        var row = go.AddComponent<PhotoRow>(r => r.lineUp = lineUp);
        for (int c = 0; c < LineUp.Columns; c++)
            row.cells[c] = Cell(go.Transform, c, lineUp, check, uncheck);
        return go;
    });

    private static PhotoCell Cell(Transform row, int column, LineUp lineUp, SoundSe check, SoundSe uncheck)
    {
        float w = lineUp.cellWidth, h = lineUp.cellHeight;
        // The x runs from the left edge of the grid. With three columns, a width of 200 and a gap
        // of 24, the centres would be -224, 0 and 224, which fills the 648 exactly.
        var rt = Rect(row, "Cell" + column, new Vector2(-GridWidth / 2 + w / 2 + column * (w + lineUp.cellSpan), 0), new Vector2(w, h));
        var go = rt.GameObject;
        var face = go.AddComponent<Image>(i => i.Color = CellFace);
        // The square photo sits flush with the top of the cell, and the date takes the strip left
        // below. For w 200 and h 240 the photo's centre is 20 up, and the date, 40 high, is
        // centred at -98.
        var picture = Rect(go.Transform, "Photo", new Vector2(0, (h - w) / 2), new Vector2(w, w));
        var image = picture.GameObject.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        var date = Label(go.Transform, "Date", PhotoItem.UnknownDate, 22, new Vector2(0, -w / 2 + 2), new Vector2(w, h - w));
        // Photo, date and check box take no pointer hits, so these land on the cell's face, which
        // carries the button.
        date.RaycastTarget = false;
        // the selection frame of deletion mode, with its check mark
        var box = Rect(go.Transform, "CheckBox", new Vector2(w / 2 - 30, h / 2 - 30), new Vector2(44, 44));
        box.GameObject.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.9f); i.RaycastTarget = false; });
        var mark = Rect(box.Transform, "Check", Vector2.Zero, new Vector2(30, 30));
        mark.GameObject.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
        mark.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
        box.GameObject.SetActive(false);
        var button = go.AddComponent<Button>(b => b.TargetGraphic = face);
        var cell = go.AddComponent<PhotoCell>(p =>
        {
            p.photoRawImage = image; p.photoButoon = button; p.checkBox = box.GameObject; p.check = mark.GameObject;
            p.dateText = date; p.lineUp = lineUp; p.soundSE = [check, uncheck];
        });
        // Button and cell refer to each other, so the handler is added once both exist.
        button.OnClick.AddListener(cell.OnChosen);
        return cell;
    }

    private static DetailView BuildDetail(Transform root, AlbumScene scene, LineUp lineUp, AlbumUITweenManager tweens, SoundSe open, SoundSe close, SoundSe turn)
    {
        var page = Page(root, "DetailView");
        // Opaque and full size, it hides the album and takes the pointer hits meant for it.
        page.AddComponent<Image>(i => i.Color = Night);
        // Created before the header, so the buttons there lie above it and get their presses
        // first. The photos take no hits, which lets swipes over them through to this area.
        var swipe = Page(page.Transform, "SwipeArea");
        swipe.AddComponent<Image>(i => i.Color = Color.Clear);
        var content = Rect(page.Transform, "Content", Vector2.Zero, new Vector2(720, 720));
        var items = new DetailViewItem[3];
        RectTransform? centre = null;
        // Three holders side by side, one width apart at -720, 0 and 720, so the neighbours wait
        // just outside the centre. The middle one is kept for CenterTransform.
        for (int i = 0; i < 3; i++)
        {
            var holder = Rect(content.Transform, i switch { 0 => "Left", 1 => "Center", _ => "Right" }, new Vector2((i - 1) * 720, 0), new Vector2(720, 720));
            var picture = Rect(holder.Transform, "Photo", Vector2.Zero, new Vector2(720, 720));
            var image = picture.GameObject.AddComponent<Image>(x => { x.Color = Color.White; x.RaycastTarget = false; x.PreserveAspect = true; });
            // Switched off until a photo is set, as an image without one would show as a white
            // square.
            image.Enabled = false;
            items[i] = holder.GameObject.AddComponent<DetailViewItem>(d => d.photoImage = image);
            if (i == 1) centre = holder;
        }
        var bar = TopBand(page.Transform, "Header", StatusHeight, HeaderHeight);
        // No handlers yet: they are methods of the view, which itself needs the close button, so
        // they are added further down.
        var closeButton = Button(bar.Transform, "Close", CloseLabel, new Vector2(-270, 0), new Vector2(150, 76), null, ImageTag.Button_no_M);
        var delete = Button(bar.Transform, "Delete", DeleteLabel, new Vector2(270, 0), new Vector2(150, 76), null, ImageTag.Button_yes_M);
        var dateBand = Rect(page.Transform, "DateBand", new Vector2(0, -420), new Vector2(520, 64));
        dateBand.GameObject.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.12f); i.RaycastTarget = false; });
        // light on the dark page whatever the skin
        var date = Rect(dateBand.Transform, "Date", Vector2.Zero, new Vector2(520, 64)).GameObject.AddComponent<Text>(t =>
        {
            t.Value = DetailView.DatePrefix + PhotoItem.UnknownDate; t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White;
        });
        var view = page.AddComponent<DetailView>(d =>
        {
            d.backObject = closeButton.GameObject; d.albumScene = scene; d.detailViewItem = items; d.lineUp = lineUp;
            d.dateText = date; d.contentTransform = content; d.CenterTransform = centre; d.soundSE = [open, close, turn];
            d.UITweenManager = tweens;
        });
        swipe.AddComponent<DetailSwipeArea>(s => s.view = view);
        closeButton.OnClick.AddListener(view.Disable);
        delete.OnClick.AddListener(view.Dialog);
        page.SetActive(false);
        return view;
    }

    private static Image ZoomPicture(Transform root, string name)
    {
        var rt = Rect(root, name, Vector2.Zero, new Vector2(202, 202));
        // Ignores pointer hits, so a picture in flight blocks no press. It starts inactive, and
        // the tween manager holds the reference to it.
        var image = rt.GameObject.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        rt.GameObject.SetActive(false);
        return image;
    }
}
