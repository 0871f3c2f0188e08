/*
 * Builds the two alarm editor pages and the two picker pages, for the alarm sound and the sleep
 * music. A build method creates the page's controls first and then adds the page component, whose
 * initialiser receives references to those controls and to the shared Parts. Handlers are attached
 * before that component exists, so they capture a one-slot array and look the page up when they
 * run. The editors take the sound picker and page stack from Parts while being built, so those
 * must be there beforehand. PickerPage, PickerList and PickerRow give both pickers the same frame,
 * list and rows.
 */
using System.Numerics;
using Kuon.AlarmScreens.Editors;
using Kuon.AlarmScreens.Sounds;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Widgets;
using static Kuon.AlarmScreens.AlarmScreenParts;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using SeTag = Kuon.Data.Master.SoundInfo.SeTag.Tag;

namespace Kuon.AlarmScreens;

// the two alarm editors and the two pickers
internal static partial class AlarmSettingsLayout
{
    /// <summary>
    /// Makes a two-way choice from two chips and returns them in the order on, off; callers index
    /// the result, so that order must hold. Chips 124 wide at -66 and 66 leave a gap of 8 and fill
    /// 256 of the holder's 260 units.
    /// </summary>
    private static Toggle[] Pair(Transform parent, string name, string onLabel, string offLabel, Vector2 pos)
    {
        var holder = Rect(parent, name, pos, new Vector2(260, 76));
        // With AllowSwitchOff false, clicking the lit chip does not clear it, so the user cannot
        // click the pair into having no answer.
        var group = holder.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = false);
        var on = Chip(holder.Transform, "On", onLabel, new Vector2(-66, 0), new Vector2(124, 72), out _);
        var off = Chip(holder.Transform, "Off", offLabel, new Vector2(66, 0), new Vector2(124, 72), out _);
        on.Group = group;
        off.Group = group;
        return [on, off];
    }

    /// <summary>What every page with an alarm sound gets from the screen: its scheduler, picker, page stack and sound row.</summary>
    private static void SoundParts(AlarmSoundSettingsPage x, Parts p, Text soundName)
    {
        // The values are copied out of Parts at this moment, so its scene, sound page and
        // controller have to be set before an editor is built.
        x.scene = p.scene;
        x.soundText = soundName;
        x.soundSheet = p.sound;
        x.controller = p.controller;
    }

    /// <summary>
    /// The foot of an alarm editor: the sound row at <paramref name="soundY"/>, the save and the delete button
    /// under it; the delete button is returned.
    /// </summary>
    private static GameObject EditorFoot<TAlarm>(Transform t, float soundY, AlarmEditorPage<TAlarm>[] page, Action save, out Text soundName)
        where TAlarm : class
    {
        var soundRow = ChooserRow(t, "Sound", "アラーム音", new Vector2(0, soundY), 660, out soundName);
        // Reads the slot at click time, since the caller fills it after this method has returned.
        // The array is the caller's own, seen here as an array of the base type, so the later
        // assignment shows through.
        soundRow.OnClick.AddListener(() => page[0].OnSoundEdit());
        // Saving comes in as a delegate, while the sound and delete handlers go through the
        // generic base page. The positions hang from soundY: at -110 the save button lands at -290
        // and the delete button at -410.
        Button(t, "Save", "保存", new Vector2(0, soundY - 180), new Vector2(360, 90), save);
        return Button(t, "Delete", "削除", new Vector2(0, soundY - 300), new Vector2(360, 90), () => page[0].OnDelete(), ImageTag.Button_no_M).GameObject;
    }

    /// <summary>
    /// Lays the controls out from top to bottom, then adds the page that owns them. The result goes
    /// to BuildListPage as the list's settings sub-page, so this has to run first.
    /// </summary>
    private static WakeUpAlarmNewSettings BuildEditor(RectTransform area, Parts p)
    {
        var go = PageObject(area, "WakeUpNew");
        var t = go.Transform;
        // An array slot can be captured by handlers before the page exists. It holds null until
        // AddComponent returns below, so none of those handlers may run during the build.
        var page = new WakeUpAlarmNewSettings[1];

        Label(t, "NameCaption", "名前", 30, new Vector2(-270, 420), new Vector2(120, 70), TextAnchor.MiddleLeft);
        var field = Rect(t, "Name", new Vector2(60, 420), new Vector2(520, 76));
        var fieldImg = CardImage(field.GameObject, null, Card);
        var clip = Rect(field.Transform, "Clip", Vector2.Zero, new Vector2(496, 70));
        // The mask cuts off a long typed name inside the field; 496 of the field's 520 units
        // leaves a margin of 12 on either side.
        clip.GameObject.AddComponent<RectMask2D>();
        var typed = Label(clip.Transform, "Text", "", 30, Vector2.Zero, new Vector2(496, 70), TextAnchor.MiddleLeft);
        // Lies in the same clip box as the typed text, so the hint and the name start at the same
        // place.
        var placeholder = Label(clip.Transform, "Placeholder", "曜日から名前を付けます", 26, Vector2.Zero, new Vector2(496, 70), TextAnchor.MiddleLeft, ColorTag.Deactive_main);
        var input = field.GameObject.AddComponent<InputField>(f => { f.TextComponent = typed; f.Placeholder = placeholder; f.TargetGraphic = fieldImg; });

        var (hour, minute) = ClockDrums(t, 265, 220);
        var (days, offLabels) = WeekRow(t, new Vector2(0, 100));
        Label(t, "SnoozeCaption", "スヌーズ", 30, new Vector2(-230, -5), new Vector2(200, 70), TextAnchor.MiddleLeft);
        var snooze = Pair(t, "Snooze", "あり", "なし", new Vector2(150, -5));
        var delete = EditorFoot(t, -110, page, () => page[0].OnSave(), out var soundName);
        var onSe = Se(go, SeTag.Decision);
        var offSe = Se(go, SeTag.MenuCancel);
        page[0] = go.AddComponent<WakeUpAlarmNewSettings>(x =>
        {
            SoundParts(x, p, soundName);
            x.hourScroll = hour;
            x.minuteScroll = minute;
            x.week = days;
            x.weekOffLabels = offLabels;
            x.snoozeOn = snooze[0];
            x.snoozeOff = snooze[1];
            x.alarmName = input;
            x.deleteButon = delete;
            // Position carries the meaning: the Decision sound comes first and the MenuCancel
            // sound second, as in BuildSinglePage.
            x.soundSe = [onSe, offSe];
        });
        // Attached last, when the slot is filled, so a change of the field's text cannot reach a
        // null page.
        input.OnValueChanged.AddListener(_ => page[0].ChangedName());
        return page[0];
    }

    /// <summary>
    /// Builds the single alarm's page as one scrolling column, with the sleep rows between the
    /// sound row and the save button. Unlike BuildEditor it has no delete button, and a master
    /// on/off pair stands at the top.
    /// </summary>
    private static WakeUpAlarmSettings BuildSinglePage(RectTransform area, Parts p)
    {
        var go = PageObject(area, "WakeUp");
        var viewport = GameObject.CreateUI("Viewport", go.Transform).RectTransform!;
        viewport.Stretch();
        // Almost transparent, so it cannot be seen, yet it gives the viewport a graphic that can
        // be hit when a drag starts between the rows.
        CardImage(viewport.GameObject, null, new Color(1, 1, 1, 0.001f));
        viewport.GameObject.AddComponent<RectMask2D>();
        // The height is fixed and must cover the rows placed by hand below. The last one, SaveRow,
        // starts at 893 and is 100 high, so it ends at 993; a taller row means moving those after
        // it and raising this number.
        var content = TopBand(viewport.Transform, "Content", 0, 1000);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = viewport; });
        var page = new WakeUpAlarmSettings[1];

        // Also passed to SleepRows as its row maker, so the sleep rows become bands of the same
        // content and share its coordinates.
        Transform Row(string name, float top, float height) => TopBand(content.Transform, name, top, height, 10).Transform;
        var master = Row("Master", 5, 80);
        Label(master, "Caption", "アラーム", 32, new Vector2(-220, 0), new Vector2(200, 70), TextAnchor.MiddleLeft);
        var total = Pair(master, "AlarmTotal", "オン", "オフ", new Vector2(170, 0));
        // Set without raising the change event, so building the page does not count as the user
        // switching the alarm.
        total[0].SetIsOnWithoutNotify(false);
        var time = Row("Time", 90, 190);
        var (hour, minute) = ClockDrums(time, 0, 180);
        var weekRow = Row("Week", 285, 80);
        var (days, offLabels) = WeekRow(weekRow, Vector2.Zero);
        var snoozeRow = Row("Snooze", 368, 76);
        var snooze = Check(snoozeRow, "Snooze", "スヌーズ", new Vector2(-150, 0), new Vector2(340, 76));
        var soundRow = Row("Sound", 446, 80);
        var sound = ChooserRow(soundRow, "Sound", "アラーム音", Vector2.Zero, 660, out var soundName);
        sound.OnClick.AddListener(() => page[0].OnSoundEdit());
        // The Single sizes fill the space left between the sound row, which ends at 526, and the
        // save row at 893: bedtime starts at 530 and breath ends at 888. Change them together with
        // the tops around them.
        var sleep = SleepRows(Row, SleepRowSizes.Single);
        var saveRow = Row("SaveRow", 893, 100);
        Button(saveRow, "Save", "保存", Vector2.Zero, new Vector2(360, 90), () => page[0].OnSave());
        var onSe = Se(go, SeTag.Decision);
        var offSe = Se(go, SeTag.MenuCancel);
        page[0] = go.AddComponent<WakeUpAlarmSettings>(x =>
        {
            SoundParts(x, p, soundName);
            x.scheduleHourScroll = sleep.BedHour;
            x.scheduleMinuteScroll = sleep.BedMinute;
            x.sleepBGM = sleep.SleepBgm;
            x.sleepBGMTimeScroll = sleep.PlayTime;
            x.sleepBreath = sleep.Breath;
            x.hourScroll = hour;
            x.minuteScroll = minute;
            x.alarmTotal = total[0];
            x.alarmTotalOff = total[1];
            x.week = days;
            x.weekOffLabels = offLabels;
            x.snooze = snooze;
            x.tabController = p.tabs;
            x.tabTarget = p.tab1;
            x.soundSe = [onSe, offSe];
            x.scroll = scroll;
        });
        return page[0];
    }

    /// <summary>
    /// Makes the frame both pickers share: a skinned background with a title bar just below the
    /// status area.
    /// </summary>
    private static GameObject PickerPage(Transform parent, string name, string title, out Transform body)
    {
        var go = PageObject(parent, name);
        CardImage(go, ColorTag.Background_base, new Color(1f, 0.96f, 0.93f));
        var bar = TopBand(go.Transform, "Bar", StatusHeight, HeaderHeight);
        CardImage(bar.GameObject, ColorTag.Yes_main, Accent);
        var text = GameObject.CreateUI("Title", bar.Transform);
        text.RectTransform!.Stretch();
        text.AddComponent<Text>(x => { x.Value = title; x.FontSize = 40; x.Alignment = TextAnchor.MiddleCenter; x.Color = Color.White; });
        // The body is the page object itself and not an area under the bar, so callers place
        // things from the page's own origin and must keep clear of the header.
        body = go.Transform;
        return go;
    }

    /// <summary>
    /// Makes a masked scroll list whose content sizes itself; the caller adds rows to the returned
    /// content and uses the group for single choice.
    /// </summary>
    private static RectTransform PickerList(Transform body, Vector2 pos, Vector2 size, out ToggleGroup group)
    {
        var view = Rect(body, "List", pos, size);
        CardImage(view.GameObject, null, Card);
        view.GameObject.AddComponent<RectMask2D>();
        // Starts with no height; the fitter below sets it from the rows. Ten rows of 84 come to
        // 840, which scrolls in the sound page's 560-high view.
        var content = TopBand(view.Transform, "Content", 0, 0);
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; });
        // The layout group takes over the rows' widths and heights, so a row states its height
        // through a LayoutElement. Without forced expansion a short list keeps its row height and
        // does not spread over the view.
        content.GameObject.AddComponent<VerticalLayoutGroup>(l => { l.ChildControlWidth = true; l.ChildControlHeight = true; l.ChildForceExpandHeight = false; });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = ContentSizeFitter.FitMode.PreferredSize);
        // Unlike the on/off pairs, a picker may have no row chosen, so switching the last one off
        // is allowed.
        group = content.GameObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        return content;
    }

    /// <summary>A picker row: a toggle over the row, the name, and a mark while chosen.</summary>
    private static GameObject PickerRow(Transform parent, string name, out Toggle toggle, out Text text, out SkinColor skin)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(0, 84);
        // The minimum equals the preferred height, so the layout has no room to squeeze the row
        // below 84.
        go.AddComponent<LayoutElement>(l => { l.PreferredHeight = 84; l.MinHeight = 84; });
        var img = CardImage(go, null, Card);
        var mark = Rect(go.Transform, "Mark", new Vector2(-290, 0), new Vector2(34, 34));
        var markImg = CardImage(mark.GameObject, ColorTag.Yes_main, Accent);
        markImg.RaycastTarget = false;
        text = Label(go.Transform, "Name", "", 30, new Vector2(30, 0), new Vector2(540, 70), TextAnchor.MiddleLeft);
        // Relies on Label having attached a SkinColor; the list item gets it next to the text so
        // the name's colour tag can be changed.
        skin = text.GetComponent<SkinColor>()!;
        var line = GameObject.CreateUI("Line", go.Transform).RectTransform!;
        line.AnchorMin = new Vector2(0, 0);
        line.AnchorMax = new Vector2(1, 0);
        // The anchors run along the row's bottom edge, so -40 leaves 20 units free at either end
        // and 2 is the line's thickness.
        line.SizeDelta = new Vector2(-40, 2);
        CardImage(line.GameObject, null, new Color(0.92f, 0.88f, 0.9f)).RaycastTarget = false;
        toggle = go.AddComponent<Toggle>(x => { x.TargetGraphic = img; x.Graphic = markImg; });
        return go;
    }

    /// <summary>
    /// Builds the sound picker: the list above, the volume bar below it, then the back button. The
    /// editors receive this page through Parts, so it must be built before them.
    /// </summary>
    private static AlarmSoundPage BuildSoundPage(Transform overlays, Parts p)
    {
        var go = PickerPage(overlays, "Sound", "アラーム音", out var body);
        var content = PickerList(body, new Vector2(0, 160), new Vector2(680, 560), out var group);
        // The delegate holds the recipe for a row and makes a new one whenever it runs, so rows do
        // not share their toggle, text or skin parts.
        var template = new Prefab("AlarmSoundRow", parent =>
        {
            var row = PickerRow(parent!, "AlarmSoundRow", out var toggle, out var text, out var skin);
            row.AddComponent<AlarmSoundItem>(i => { i.toggle = toggle; i.text = text; i.skinText = skin; });
            return row;
        });
        Label(body, "VolumeCaption", "音量", 30, new Vector2(-270, -220), new Vector2(120, 70), TextAnchor.MiddleLeft);
        var track = Rect(body, "Volume", new Vector2(60, -220), new Vector2(480, 60));
        CardImage(track.GameObject, null, new Color(0.9f, 0.86f, 0.88f));
        var fill = GameObject.CreateUI("Fill", track.Transform).RectTransform!;
        fill.AnchorMin = new Vector2(0, 0.35f);
        // The fill's right anchor and the handle's anchor both stand at 0.5, so the bar starts out
        // half full with the handle at the end of the fill. On the 480 by 60 track that is a fill
        // 240 wide and 18 high.
        fill.AnchorMax = new Vector2(0.5f, 0.65f);
        fill.SizeDelta = Vector2.Zero;
        CardImage(fill.GameObject, ColorTag.Yes_main, Accent).RaycastTarget = false;
        var handle = GameObject.CreateUI("Handle", track.Transform).RectTransform!;
        handle.AnchorMin = new Vector2(0.5f, 0.5f);
        handle.AnchorMax = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = new Vector2(40, 56);
        CardImage(handle.GameObject, ColorTag.Yes_main, Accent).RaycastTarget = false;
        var slider = track.GameObject.AddComponent<VolumeSlider>(s => { s.fill = fill; s.handle = handle; });
        // Previews go out through the alarm mixer group and not through the music player handed
        // over as soundBgm.
        var preview = go.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Alarm);
        var page = new AlarmSoundPage[1];
        var back = Button(body, "Back", "戻る", new Vector2(0, -450), new Vector2(360, 90), () => page[0].OnBack(), ImageTag.Button_no_M);
        var backKey = GameObject.CreateUI("BackKey", back.Transform);
        // A child of the back button that refers to both the button and its graphic, so the two
        // must exist first. The sleep music page has no such child and is given the button's
        // object instead.
        backKey.AddComponent<BackButton>(b => { b.rayTarget = back.TargetGraphic; b.button = back; });
        page[0] = go.AddComponent<AlarmSoundPage>(x =>
        {
            x.volume = slider;
            x.itemTemplate = template;
            x.itemParent = content;
            x.toggleGroup = group;
            x.controller = p.controller;
            x.audioSource = preview;
            x.soundBgm = p.music;
        });
        return page[0];
    }

    /// <summary>
    /// Same build as the sound picker without volume bar or preview source, which leaves room for a
    /// list 860 high. It runs from 410 down to -450, and the back button begins at -495.
    /// </summary>
    private static SleepBGMPage BuildSleepBgmPage(Transform overlays, Parts p)
    {
        var go = PickerPage(overlays, "SleepBGM", "おやすみBGM", out var body);
        var content = PickerList(body, new Vector2(0, -20), new Vector2(680, 860), out var group);
        var template = new Prefab("SleepMusicRow", parent =>
        {
            var row = PickerRow(parent!, "SleepMusicRow", out var toggle, out var text, out var skin);
            row.AddComponent<BGMItem>(i => { i.toggle = toggle; i.text = text; i.skinText = skin; });
            return row;
        });
        var page = new SleepBGMPage[1];
        var back = Button(body, "Back", "戻る", new Vector2(0, -540), new Vector2(360, 90), () => page[0].OnBack(), ImageTag.Button_no_M);
        var cancel = Se(go, SeTag.MenuCancel);
        page[0] = go.AddComponent<SleepBGMPage>(x =>
        {
            x.controller = p.controller;
            x.itemTemplate = template;
            x.itemParent = content;
            x.toggleGroup = group;
            x.soundCancelSe = cancel;
            x.soundBgm = p.music;
            x.backObject = back.GameObject;
        });
        return page[0];
    }
}
