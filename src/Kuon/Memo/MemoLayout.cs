/*
 * Builds the whole memo screen in code: it creates the objects, places them and wires their events
 * to the components that do the work. Build hands BuildObjects to the scaffold; BuildObjects makes
 * the scene root and three full-size pages, then calls BuildList, BuildEditor and BuildSettings.
 * The list has to come first, since the other two take its MemoUI, and the links from MemoUI back
 * to them are set afterwards. Where a component needs a button and the button needs the component,
 * the button is made first and its click handler attached later.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.DropDowns;
using Kuon.Frame.Gestures;
using Kuon.Frame.Pickers;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using static Kuon.AlarmScreens.AlarmScreenParts;
using CalendarLayout = Kuon.Calendar.CalendarLayout;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.Memo;

/// <summary>Lays out the memo screen (canvas units, y up): the list with its three tabs, the editor and the tab settings.</summary>
public static class MemoLayout
{
    public const float StatusHeight = CalendarLayout.StatusHeight;
    public const float HeaderHeight = CalendarLayout.HeaderHeight;
    public const float TabBandHeight = 96;
    public const float BottomBandHeight = 130;
    /// <summary>
    /// Distance from the top of the page to the lists: status bar, header and 96 for the tabs. The
    /// list area and the line under the tabs both derive from it, so changing one of the three
    /// heights moves them together.
    /// </summary>
    public const float ListTop = StatusHeight + HeaderHeight + TabBandHeight;
    /// <summary>
    /// The order must match the assignments at the end of BuildPlace, where index 0 goes to the
    /// past label and 4 to the any-time one, and also MemoUI.Group, whose values name the objects
    /// there.
    /// </summary>
    public static readonly string[] GroupLabels = ["期限切れ", "今日", "今週", "これから", "いつでも"];
    public const string NoMemoText = "メモはありません";

    /// <summary>
    /// PageColor serves the backdrop and the background of the pages, Strip lies behind the date
    /// drums, and Line draws the rule under the tabs and the rim of a row's tick box.
    /// </summary>
    private static readonly Color PageColor = new(0.96f, 0.95f, 0.93f);
    private static readonly Color Strip = new(0.93f, 0.94f, 0.96f);
    private static readonly Color Line = new(0.86f, 0.87f, 0.9f);

    public static GameObject Build() => SceneScaffold.Batched(BuildObjects);

    /// <summary>
    /// Adds a new SoundSe at each call, so one object can carry several with different tags; the
    /// scene root gets three this way.
    /// </summary>
    private static SoundSe Se(GameObject on, SeTag tag) => on.AddComponent<SoundSe>(s => s.Tag = tag);

    private static GameObject BuildObjects()
    {
        var root = SceneScaffold.Root(MemoScene.SceneName, out _);
        var music = root.AddComponent<SoundBgm>();
        var scene = root.AddComponent<MemoScene>(s => s.SoundBgm = music);
        // Called after the initialiser above has set SoundBgm, so the scene already has its music
        // component here.
        scene.SetOptionBGMTag();
        scene.menuSelectSE = Se(root, SeTag.MenuSelect);
        scene.menuCancelSE = Se(root, SeTag.MenuCancel);
        scene.decisionSE = Se(root, SeTag.Decision);

        SceneScaffold.Backdrop(root.Transform, PageColor);

        // The three pages hang from one stretched parent, which the tween manager takes as its
        // canvas. The manager is given the page rectangles before the builders run, because they
        // pass it on to their own components.
        var pages = GameObject.CreateUI("Pages", root.Transform);
        pages.RectTransform!.Stretch();
        var tweens = pages.AddComponent<MemoUITweenManager>(t => t.canvas = pages.RectTransform);
        var listPage = Page(pages.Transform, "MemoUI");
        var settingPage = Page(pages.Transform, "SettingUI");
        var editPage = Page(pages.Transform, "EditUI");
        tweens.DefaultUI = listPage.RectTransform;
        tweens.SettingUI = settingPage.RectTransform;
        tweens.EditUI = editPage.RectTransform;

        var memoUI = BuildList(listPage, tweens, scene);
        var editor = BuildEditor(editPage, tweens, memoUI, root.Transform);
        var settings = BuildSettings(settingPage, tweens, memoUI);
        // MemoUI and the other two screens refer to each other. Both builders need the finished
        // MemoUI, so its own references can be filled in only after they have returned.
        memoUI.memoEditUI = editor;
        memoUI.memoSettingUI = settings;
        scene.memoUI = memoUI;
        return root;
    }

    /// <summary>
    /// The background is added before anything the builders put on the page, so that it lies behind
    /// their objects, and it is stretched to cover the page whatever its size.
    /// </summary>
    private static GameObject Page(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        var back = GameObject.CreateUI("Background", go.Transform);
        back.RectTransform!.Stretch();
        CardImage(back, ColorTag.Background_base, PageColor);
        return go;
    }

    // ---- the list ------------------------------------------------------------------------------------------------

    private static MemoUI BuildList(GameObject page, MemoUITweenManager tweens, MemoScene scene)
    {
        var t = page.Transform;
        CalendarLayout.Header(t, "メモ", out var back, out var right);
        // Made without a handler: ui does not exist yet, and creating it needs the back button
        // from the header above. OnChangeSetting is attached at the end of the method.
        var setting = Button(right, "Setting", "設定", Vector2.Zero, new Vector2(130, 76), null);

        var ui = page.AddComponent<MemoUI>(u =>
        {
            u.UITweenManager = tweens;
            u.backObject = back.GameObject;
            u.changeSe = Se(page, SeTag.MenuSelect);
            u.backSe = Se(page, SeTag.MenuCancel);
        });
        back.OnClick.AddListener(ui.OnBack);

        // the tabs: a button per place, its label in the on colour and a bar under it while chosen
        var band = TopBand(t, "Tabs", StatusHeight + HeaderHeight, TabBandHeight);
        CardImage(band.GameObject, ColorTag.Window_main, Card);
        var tabTexts = new Text[3];
        var tabColors = new SkinColor[3];
        var bars = new GameObject[3];
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // A copy for each turn of the loop. The lambda below would otherwise capture the
            // loop's single i, which is 3 by the time a tab can be tapped; place stays 0, 1 or 2.
            int place = i;
            // Centres at -240, 0 and 240 with a width of 236 leave 4 units between neighbouring
            // tabs.
            var tab = Rect(band.Transform, "Tab" + (i + 1), new Vector2(-240 + 240 * i, 0), new Vector2(236, TabBandHeight));
            var face = tab.GameObject.AddComponent<Image>(im => im.Color = Card);
            buttons[i] = tab.GameObject.AddComponent<Button>(b => b.TargetGraphic = face);
            buttons[i].OnClick.AddListener(() => ui.SelectTab(place));
            // The mask cuts a long tab name at 220 units instead of letting it run into the next
            // tab, and rich: false on the label keeps markup characters in a name as plain text.
            var clip = Rect(tab.Transform, "Clip", new Vector2(0, 4), new Vector2(220, 70));
            clip.GameObject.AddComponent<RectMask2D>();
            tabTexts[i] = Label(clip.Transform, "Label", "", 32, Vector2.Zero, new Vector2(220, 70), tag: ColorTag.No_main, rich: false);
            tabTexts[i].RaycastTarget = false;
            // Takes the SkinColor expected on a label made with a tag. The ! only quiets the
            // compiler: if there were none, a null would go into the array handed to MemoTab.
            tabColors[i] = tabTexts[i].GetComponent<SkinColor>()!;
            // -96 / 2 + 4 = -44, so with its height of 8 the bar covers -48 to -40, the lowest
            // strip of the tab.
            bars[i] = Rect(tab.Transform, "Underbar", new Vector2(0, -TabBandHeight / 2 + 4), new Vector2(200, 8)).GameObject;
            CardImage(bars[i], ColorTag.Yes_main, Accent).RaycastTarget = false;
        }
        // Starts 2 above ListTop and is 2 high, so it overlaps the last strip of the tab band and
        // ends exactly where the lists begin. It takes no raycasts, which leaves taps there to the
        // tabs.
        var line = TopBand(t, "TabLine", ListTop - 2, 2);
        line.GameObject.AddComponent<Image>(i => { i.Color = Line; i.RaycastTarget = false; });
        ui.tab1Text = tabTexts[0];
        ui.tab2Text = tabTexts[1];
        ui.tab3Text = tabTexts[2];
        ui.memoTab = band.GameObject.AddComponent<MemoTab>(m => { m.textColors = tabColors; m.underbars = bars; });
        scene.tab1 = buttons[0];
        scene.tab2 = buttons[1];
        scene.tab3 = buttons[2];

        // the place pages side by side under one clip
        var area = GameObject.CreateUI("Lists", t).RectTransform!;
        area.Stretch();
        // With y up, the inset from the top is negative and the one from the bottom positive: the
        // area runs from ListTop below the page's top edge to 130 above its bottom edge, clear of
        // the tabs and the bottom band.
        area.OffsetMax = new Vector2(0, -ListTop);
        area.OffsetMin = new Vector2(0, BottomBandHeight);
        area.GameObject.AddComponent<RectMask2D>();
        var placeRects = new RectTransform[3];
        // The groups belong to MemoUI, and BuildPlace writes the built objects into them. Their
        // order has to stay that of the MemoList1 to MemoList3 rectangles given to the tween
        // manager below.
        var groups = new[] { ui.tab1Group, ui.tab2Group, ui.tab3Group };
        for (int i = 0; i < 3; i++) placeRects[i] = BuildPlace(area.Transform, "MemoList" + (i + 1), groups[i]);
        tweens.MemoList1 = placeRects[0];
        tweens.MemoList2 = placeRects[1];
        tweens.MemoList3 = placeRects[2];
        ui.memoItemTemplate = RowTemplate(page);

        // Anchors from 0 to 1 in x with a SizeDelta.X of 0 give the parent's full width, and the
        // pivot at y 0 makes the band grow upwards from the page's bottom edge.
        var bottom = GameObject.CreateUI("Bottom", t).RectTransform!;
        bottom.AnchorMin = Vector2.Zero;
        bottom.AnchorMax = new Vector2(1, 0);
        bottom.Pivot = new Vector2(0.5f, 0);
        bottom.SizeDelta = new Vector2(0, BottomBandHeight);
        bottom.AnchoredPosition = Vector2.Zero;
        CardImage(bottom.GameObject, ColorTag.Window_main, Card);
        // Delete spans -330 to 0 and add 80 to 330, so together they fill a width of 660 with a
        // gap of 80. Delete starts hidden, and MemoUI receives its object below so that it can be
        // shown.
        var delete = Button(bottom.Transform, "DeleteChecked", "チェックしたメモを削除", new Vector2(-165, 0), new Vector2(330, 84), ui.OnDelete, ImageTag.Button_no_M, 28);
        var add = Button(bottom.Transform, "Add", "メモを追加", new Vector2(205, 0), new Vector2(250, 84), ui.OnAdd, fontSize: 30);
        _ = add;
        ui.deleteButton = delete.GameObject;
        delete.GameObject.SetActive(false);
        setting.OnClick.AddListener(ui.OnChangeSetting);
        return ui;
    }

    /// <summary>
    /// Builds the scrolling page of one tab place and records its parts in the group. The content
    /// and the list roots start with no height, and the labels, lists and no-memo note start
    /// inactive, so nothing of them shows until the group is filled and laid out.
    /// </summary>
    private static RectTransform BuildPlace(Transform area, string name, MemoUI.TabGroup group)
    {
        var rt = GameObject.CreateUI(name, area).RectTransform!;
        rt.Stretch();
        rt.GameObject.AddComponent<GraphicRayreciever>();
        var content = TopBand(rt.Transform, "Content", 0, 0);
        rt.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = rt; });
        group.content = content;
        group.memoNoMemoText = Label(rt.Transform, "NoMemo", NoMemoText, 32, new Vector2(0, 120), new Vector2(600, 60), tag: ColorTag.Text_main).GameObject;
        group.memoNoMemoText.SetActive(false);
        var labels = new GameObject[5];
        var roots = new RectTransform[5];
        for (int g = 0; g < 5; g++)
        {
            // The cast to the enum serves only the object's name. The label bands all start at
            // position 0 and would overlap if they were activated without being placed first.
            var band = TopBand(content.Transform, "Label" + (MemoUI.Group)g, 0, MemoUI.TabGroup.LabelHeight);
            Label(band.Transform, "Text", GroupLabels[g], 30, new Vector2(-160, -4), new Vector2(300, 50), TextAnchor.MiddleLeft);
            labels[g] = band.GameObject;
            roots[g] = TopBand(content.Transform, "List" + (MemoUI.Group)g, 0, 0);
            band.GameObject.SetActive(false);
            roots[g].GameObject.SetActive(false);
        }
        group.memoPastLabel = labels[0];
        group.memoTodayLabel = labels[1];
        group.memoThisWeekLabel = labels[2];
        group.memoFutureLabel = labels[3];
        group.memoAnyTimeLabel = labels[4];
        group.memoPastListRoot = roots[0];
        group.memoTodayListRoot = roots[1];
        group.memoThisWeekListRoot = roots[2];
        group.memoFutureListRoot = roots[3];
        group.memoAnyTimeListRoot = roots[4];
        return rt;
    }

    /// <summary>
    /// The two sounds are made once, on the list page, and shared by the rows through the closure.
    /// The lambda holds what belongs to a single row, and it must return the row's own object.
    /// </summary>
    private static Prefab RowTemplate(GameObject owner)
    {
        var onSe = Se(owner, SeTag.Decision);
        var offSe = Se(owner, SeTag.MenuCancel);
        return new Prefab("MemoListItem", parent =>
        {
            var go = GameObject.CreateUI("MemoListItem", parent);
            var rt = go.RectTransform!;
            // With anchor and pivot both at the top centre, a row's AnchoredPosition.Y is minus
            // the distance from the top of its list to the row's upper edge: -100 puts that edge
            // 100 units down.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(MemoListItem.RowWidth, MemoListItem.RowHeight);
            var face = go.AddComponent<Image>(i => i.Color = Card);
            go.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_main);
            var item = go.AddComponent<MemoListItem>(m => { m.checkedSE = onSe; m.uncheckedSE = offSe; });
            go.AddComponent<Button>(b => b.TargetGraphic = face).OnClick.AddListener(item.OnTap);

            // the tick
            var check = Rect(go.Transform, "CheckBox", new Vector2(-272, 0), new Vector2(96, 110));
            var hit = check.GameObject.AddComponent<GraphicRayreciever>();
            var box = Rect(check.Transform, "Box", Vector2.Zero, new Vector2(60, 60));
            box.GameObject.AddComponent<Image>(i => { i.Color = Line; i.RaycastTarget = false; });
            // 52 inside 60 leaves a rim of 4 on each side, where the Line colour of the box shows.
            var inner = Rect(box.Transform, "Inner", Vector2.Zero, new Vector2(52, 52));
            inner.GameObject.AddComponent<Image>(i => { i.Color = Card; i.RaycastTarget = false; });
            var tick = Rect(box.Transform, "Tick", Vector2.Zero, new Vector2(40, 40));
            var mark = tick.GameObject.AddComponent<Image>(i => { i.Color = Accent; i.RaycastTarget = false; });
            tick.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Yes_main);
            var toggle = check.GameObject.AddComponent<Toggle>(x => { x.Graphic = mark; x.TargetGraphic = hit; });
            toggle.OnValueChanged.AddListener(item.OnChangeChecked);

            // the first line, clipped to its box
            var clip = Rect(go.Transform, "NameClip", new Vector2(-30, 22), new Vector2(380, 60));
            clip.GameObject.AddComponent<RectMask2D>();
            // one line however long: a rectangle far wider than the clip, from its left edge
            var name = Label(clip.Transform, "Name", "", 34, Vector2.Zero, new Vector2(20000, 60), TextAnchor.MiddleLeft, rich: false);
            // Anchor and pivot move to the clip's left edge before the position is set to zero, so
            // the text begins exactly there. Left centred, a text 20000 wide in a clip of 380
            // would begin 9810 units left of the edge, out of sight.
            var nrt = name.RectTransform!;
            nrt.AnchorMin = nrt.AnchorMax = new Vector2(0, 0.5f);
            nrt.Pivot = new Vector2(0, 0.5f);
            nrt.AnchoredPosition = Vector2.Zero;
            name.RaycastTarget = false;

            var caption = Label(go.Transform, "EndDateCaption", "期限", 24, new Vector2(-190, -32), new Vector2(60, 40), TextAnchor.MiddleLeft);
            var date = Label(go.Transform, "EndDate", "", 26, new Vector2(-85, -32), new Vector2(150, 40), TextAnchor.MiddleLeft);
            var weekday = Label(go.Transform, "EndWeekday", "", 26, new Vector2(5, -32), new Vector2(60, 40), TextAnchor.MiddleLeft);
            // The row's own button lies under these texts; with raycasts off, a tap on them still
            // reaches it.
            foreach (var x in new[] { caption, date, weekday }) x.RaycastTarget = false;
            var underbar = Rect(go.Transform, "Underbar", new Vector2(-100, -54), new Vector2(250, 4)).GameObject;
            CardImage(underbar, ColorTag.Warn_main, new Color(0.85f, 0.25f, 0.25f)).RaycastTarget = false;

            // the days left, or the mark of a memo without end; the delete button in their place while ticked
            var has = Rect(go.Transform, "HasEndDate", new Vector2(258, 0), new Vector2(112, 104)).GameObject;
            MemoPictures.Show(has, MemoPictures.EndDate);
            Label(has.Transform, "Left", "あと", 20, new Vector2(0, 14), new Vector2(100, 26)).RaycastTarget = false;
            var days = Label(has.Transform, "RemainingDays", "", 38, new Vector2(-12, -22), new Vector2(64, 46), TextAnchor.MiddleRight);
            days.RaycastTarget = false;
            Label(has.Transform, "Unit", "日", 22, new Vector2(36, -26), new Vector2(28, 30), TextAnchor.MiddleLeft).RaycastTarget = false;
            var none = Rect(go.Transform, "NoEndDate", new Vector2(258, 0), new Vector2(112, 104)).GameObject;
            MemoPictures.Show(none, MemoPictures.NoEndDate);
            var del = Button(go.Transform, "Delete", "削除", new Vector2(258, 0), new Vector2(112, 76), item.OnDelete, ImageTag.Button_no_M, 28);

            // The item gets its references before the row is returned. The two end-date marks and
            // the delete button overlap at (258, 0) and are not hidden here, so choosing the one
            // to show is left to MemoListItem.
            item.checkBox = toggle;
            item.nameText = name;
            item.endDateText1 = caption;
            item.endDateText2 = date;
            item.endDateText3 = weekday;
            item.remainingDaysText = days;
            item.hasEndDateImage = has;
            item.noEndDateImage = none;
            item.underbar = underbar;
            item.checkedButton = del.GameObject;
            return go;
        });
    }

    // ---- the editor ----------------------------------------------------------------------------------------------

    private static MemoEditUI BuildEditor(GameObject page, MemoUITweenManager tweens, MemoUI memoUI, Transform keyboardParent)
    {
        var t = page.Transform;
        var card = SavePageTop(t, "メモ", "TextArea", 560, out var back, out var save, out float top);
        card.GameObject.AddComponent<RectMask2D>();
        var press = card.GameObject.AddComponent<InputEvent>();
        // The height starts at 0 and follows the text through the ContentSizeFitter below. As this
        // is also the ScrollRect's content, a memo taller than the card scrolls inside the card's
        // mask.
        var text = TopBand(card.Transform, "MemoText", 0, 0, 24);
        text.AnchoredPosition = new Vector2(0, -20);
        var memoText = text.GameObject.AddComponent<Text>(x => { x.FontSize = 32; x.Alignment = TextAnchor.UpperLeft; x.Color = Ink; x.RichText = false; x.RaycastTarget = false; });
        text.GameObject.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_main);
        text.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var scroll = card.GameObject.AddComponent<ScrollRect>(s => { s.Content = text; s.Viewport = card; });
        // The card is 560 high, so y 240 is 40 below its upper edge, close to where the first line
        // of the memo text appears.
        var placeholder = Label(card.Transform, "PlaceHolder", MemoEditUI.keyboardPlaceHolderText, 30, new Vector2(0, 240), new Vector2(600, 50), TextAnchor.UpperLeft, ColorTag.Deactive_main).GameObject;

        // the end date: its switch, then year, month and day
        var dateCard = TopBand(t, "EndDateArea", top + 560 + 24, 400, 35);
        CardImage(dateCard.GameObject, ColorTag.Window_main, Card);
        var d = dateCard.Transform;
        Label(d, "EndDateLabel", "期限", 32, new Vector2(-230, 140), new Vector2(150, 60), TextAnchor.MiddleLeft);
        // light faces the skin tints: the on colour for the one chosen, the window's for the other
        var on = Button(d, "SwitchOn", "あり", new Vector2(40, 140), new Vector2(170, 66), null, ImageTag.Button_no_M, 28);
        var off = Button(d, "SwitchOff", "なし", new Vector2(230, 140), new Vector2(170, 66), null, ImageTag.Button_no_M, 28);
        // The height is used for all three drums: 220 * 0.2 = 44 goes to the row prefabs. Month
        // and day repeat the 220 as a literal, so a different drum height has to be changed there
        // as well.
        var size = new Vector2(150, 220);
        var year = Drum(d, "Year", new Vector2(-185, -60), size, MemoEditUI.YearCount, PickerBuilder.Row<YearScrollItem>(size.Y * 0.2f), limited: true);
        Label(d, "YearUnit", "年", 30, new Vector2(-85, -60), new Vector2(40, 50));
        var month = Drum(d, "Month", new Vector2(10, -60), new Vector2(120, 220), MemoEditUI.MonthCount, PickerBuilder.Row<DateScrollItem>(size.Y * 0.2f));
        Label(d, "MonthUnit", "月", 30, new Vector2(95, -60), new Vector2(40, 50));
        // 31 rows are enough for the longest month. A change of year or month is reported to the
        // editor below, while this drum gets no listener.
        var day = Drum(d, "Day", new Vector2(190, -60), new Vector2(120, 220), 31, PickerBuilder.Row<DateScrollItem>(size.Y * 0.2f));
        Label(d, "DayUnit", "日", 30, new Vector2(275, -60), new Vector2(40, 50));

        // Made after the buttons and drums because it takes them in its initialiser; this is also
        // why the two switch buttons were built without handlers and get them just below.
        var endDate = dateCard.GameObject.AddComponent<MemoEndDate>(x =>
        {
            x.onSwitchSkinColor = SkinOf(on);
            x.offSwitchSkinColor = SkinOf(off);
            x.onSwitchTextSkinColor = TextSkinOf(on);
            x.offSwitchTextSkinColor = TextSkinOf(off);
            x.yearScroll = year;
            x.monthScroll = month;
            x.dayScroll = day;
            // Replaces the component's default of Deactive_main, so the button that is not chosen
            // takes the window's colour.
            x.offSwitchColorTag = ColorTag.Window_main;
        });
        on.OnClick.AddListener(endDate.SwitchOn);
        off.OnClick.AddListener(endDate.SwitchOff);

        var editor = page.AddComponent<MemoEditUI>(x =>
        {
            x.memoUI = memoUI;
            x.UITweenManager = tweens;
            x.yearScroll = year;
            x.monthScroll = month;
            x.dayScroll = day;
            x.innerLayout = text;
            x.textScroll = scroll;
            x.memoText = memoText;
            x.placeHolderText = placeholder;
            x.endDate = endDate;
            x.backObject = back.GameObject;
            // The scene root rather than this page, so the keyboard's parent is not the page that
            // the tween manager handles.
            x.keyboardParent = keyboardParent;
            x.backSe = Se(page, SeTag.MenuCancel);
        });
        // The new value is dropped, since OnUpdateYearMonth takes no argument and the editor holds
        // the drums itself. As the listeners are added only now, changes made while the drums were
        // being built do not reach the editor.
        year.AddValueChangeListener(_ => editor.OnUpdateYearMonth());
        month.AddValueChangeListener(_ => editor.OnUpdateYearMonth());
        // The card that opens the keyboard is also the one that scrolls, so the editor is told of
        // the press and the release separately and opens the keyboard on the release.
        press.pointerDown.AddListener(editor.PreOpenKeyboard);
        press.pointerUp.AddListener(editor.OpenKeyboard);
        back.OnClick.AddListener(editor.OnBack);
        save.OnClick.AddListener(editor.SaveMemo);
        return editor;
    }

    /// <summary>
    /// Builds a picker inside a strip of the same size. The row count and the limit flag are set
    /// through the initialiser passed to PickerBuilder.Build; limited is false unless asked for,
    /// which the year drum alone does.
    /// </summary>
    private static VerticalScroll Drum(Transform parent, string name, Vector2 pos, Vector2 size, int count, Prefab row, bool limited = false)
    {
        var frame = Rect(parent, name + "Frame", pos, size);
        frame.GameObject.AddComponent<Image>(i => { i.Color = Strip; i.RaycastTarget = false; });
        return PickerBuilder.Build(frame.Transform, name, size, row, v =>
        {
            v.maxContentCount = count;
            v.isLimitInput = limited;
        });
    }

    /// <summary>A page that saves: the header with its back and save buttons, and the first card under it.</summary>
    private static RectTransform SavePageTop(Transform t, string title, string cardName, float cardHeight, out Button back, out Button save, out float top)
    {
        CalendarLayout.Header(t, title, out back, out var right);
        // The caller has to attach the handlers of both save and back, because the component that
        // answers them is created after this method returns.
        save = Button(right, "Save", "保存", Vector2.Zero, new Vector2(130, 76), null);
        // Handed back so that the caller can stack its next card at top + cardHeight + 24, the
        // same gap as between the header and the first card.
        top = StatusHeight + HeaderHeight + 24;
        var card = TopBand(t, cardName, top, cardHeight, 35);
        CardImage(card.GameObject, ColorTag.Window_main, Card);
        return card;
    }

    /// <summary>
    /// Adds a new SkinColor, so call it once per button; a second call would put another one on the
    /// same object. Both switches start with Yes_main and keep it until MemoEndDate repaints them.
    /// </summary>
    private static SkinColor SkinOf(Button b) => b.GameObject.AddComponent<SkinColor>(s => { s.colorTag = ColorTag.Yes_main; s.graphic = b.TargetGraphic; });

    /// <summary>
    /// Relies on the button having a child named "Text". If that child is missing this throws,
    /// while a missing SkinColor merely yields null, which MemoEndDate skips.
    /// </summary>
    private static SkinColor TextSkinOf(Button b) => b.Transform.Find("Text")!.GameObject.GetComponent<SkinColor>()!;

    // ---- the tab settings ----------------------------------------------------------------------------------------

    private static MemoSettingUI BuildSettings(GameObject page, MemoUITweenManager tweens, MemoUI memoUI)
    {
        var t = page.Transform;
        var names = SavePageTop(t, "タブ設定", "Names", 380, out var back, out var save, out float top);
        Label(names.Transform, "Title", "タブの名前", 32, new Vector2(-150, 150), new Vector2(320, 56), TextAnchor.MiddleLeft);
        var fields = new InputField[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives 60, -40 and -140. The last field is 80 high and ends at -180, which is 10
            // above the lower edge of the 380 high card.
            float y = 60 - 100 * i;
            Label(names.Transform, "NameLabel" + (i + 1), "タブ" + (i + 1), 30, new Vector2(-240, y), new Vector2(130, 60), TextAnchor.MiddleLeft);
            fields[i] = CalendarLayout.Field(names.Transform, "Name" + (i + 1), new Vector2(70, y), new Vector2(460, 80), "タブの名前");
        }

        // The first 380 is the height of the names card above, the second this card's own; they
        // are separate values that happen to be equal.
        var order = TopBand(t, "Order", top + 380 + 24, 380, 35);
        CardImage(order.GameObject, ColorTag.Window_main, Card);
        Label(order.Transform, "Title", "タブの並び", 32, new Vector2(-150, 150), new Vector2(320, 56), TextAnchor.MiddleLeft);
        // Index k is a place on the tab band, not a tab: the dropdown at 0 picks the tab shown on
        // the left, 1 the middle one and 2 the right one.
        string[] places = ["左", "中央", "右"];
        var drops = new DropDown[3];
        for (int k = 0; k < 3; k++)
        {
            float y = 60 - 100 * k;
            Label(order.Transform, "PlaceLabel" + (k + 1), places[k], 30, new Vector2(-240, y), new Vector2(130, 60), TextAnchor.MiddleLeft);
            // TabNames is called while the screen is being built, so the options start with the
            // names of that moment.
            drops[k] = DropDownBuilder.Build(order.Transform, "Dropdown" + (k + 1), new Vector2(70, y), new Vector2(460, 76), MemoUI.TabNames());
            drops[k].openSE = Se(drops[k].GameObject, SeTag.MenuSelect);
            drops[k].selectSE = Se(drops[k].GameObject, SeTag.Decision);
        }

        // Anchored like the list's bottom band, with the same height, but without a card image, so
        // the page background shows around the button.
        var resetArea = GameObject.CreateUI("ResetArea", t).RectTransform!;
        resetArea.AnchorMin = Vector2.Zero;
        resetArea.AnchorMax = new Vector2(1, 0);
        resetArea.Pivot = new Vector2(0.5f, 0);
        resetArea.SizeDelta = new Vector2(0, BottomBandHeight);
        resetArea.AnchoredPosition = Vector2.Zero;
        var reset = Button(resetArea.Transform, "Reset", "初期設定に戻す", Vector2.Zero, new Vector2(300, 84), null, ImageTag.Button_no_M, 28);

        var ui = page.AddComponent<MemoSettingUI>(u =>
        {
            u.memoUI = memoUI;
            u.UITweenManager = tweens;
            u.tab1Text = fields[0];
            u.tab2Text = fields[1];
            u.tab3Text = fields[2];
            u.tab1Dropdown = drops[0];
            u.tab2Dropdown = drops[1];
            u.tab3Dropdown = drops[2];
            u.backObject = back.GameObject;
            u.changeOrderSE = Se(page, SeTag.Decision);
            u.backSe = Se(page, SeTag.MenuCancel);
            u.resetSe = Se(page, SeTag.MenuSelect);
        });
        // Attached once the initialiser has handed over the fields and dropdowns, so no handler
        // can run before the component has them. The three fields share one handler and the three
        // dropdowns another, and neither is told which control changed, so the component has to
        // find that out from the controls it holds.
        foreach (var f in fields) f.OnEndEdit.AddListener(_ => ui.EndEditSetting());
        foreach (var dd in drops) dd.OnValueChanged.AddListener(_ => ui.SwapTabOrder());
        back.OnClick.AddListener(ui.OnBack);
        save.OnClick.AddListener(ui.SaveSetting);
        reset.OnClick.AddListener(ui.OnReset);
        return ui;
    }
}
