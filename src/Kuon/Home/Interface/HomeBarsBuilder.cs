/*
 * Builds five bars of one shape and wires them to their buttons, texts and neighbours. Build calls
 * Bar<T> once per row of Places; that nests area, rail and target rectangles, fills the target
 * with tab, body and button, and puts the bar component on the target. GameBarBase.Start later
 * measures these parents to find its slide positions, so the nesting must stay as it is. The talk
 * manager is set on the bars afterwards.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Talk;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Home.Interface;

/// <summary>Makes the home bars along the right edge: sleep, level-up, high touch, study and voice training.</summary>
public static class HomeBarsBuilder
{
    /// <summary>How far a bar travels: the width of the two rectangles it slides in.</summary>
    public const float BarWidth = 400;
    /// <summary>
    /// The right-hand tops in Places lie 92 apart, 84 for the bar and 8 for the gap, so a taller
    /// bar needs new tops.
    /// </summary>
    public const float BarHeight = 84;
    /// <summary>Where each bar sits (sleep, level-up, high touch, study, voice training): a column at the right edge
    /// under the sync panel and above the relation gauge; the study bar at the left edge under the reaction gauge,
    /// clear of the menu's knob. Tops from the canvas's top, so a taller screen only adds room below.</summary>
    public static readonly (bool Left, float Top)[] Places = [(false, 262), (false, 354), (false, 446), (true, 812), (false, 538)];

    /// <summary>Keeps the made bars on their root, for whoever looks them up.</summary>
    public sealed class BarsHolder : Component
    {
        public Bars Bars = null!;
    }

    public sealed class Bars
    {
        public AlarmBar Alarm = null!;
        public ExtentionBar Extention = null!;
        public HighTouchBar HighTouch = null!;
        public StudyBar Study = null!;
        public VoiceRecognitionBar Voice = null!;
        public GameObject Root = null!;
    }

    public static Bars Build(Transform parent, HomeUI homeUI, Relation.RelationBase? relation)
    {
        var b = new Bars();
        var root = GameObject.CreateUI("Bars", parent);
        root.RectTransform!.Stretch();
        b.Root = root;
        root.AddComponent<BarsHolder>(h => h.Bars = b);
        b.Alarm = Bar<AlarmBar>(root.Transform, "AlarmBar", 0, "おやすみ", out var alarmParts);
        b.Alarm.bgImage = alarmParts.Bg; b.Alarm.textColor = alarmParts.Label;
        alarmParts.Button.OnClick.AddListener(b.Alarm.OnPress);

        b.Extention = Bar<ExtentionBar>(root.Transform, "ExtentionBar", 1, "レベルアップ", out _);
        // May be null here: ConnectRelation sets it later, and until then ExtentionBar reads no
        // evolution.
        b.Extention.relationMgr = relation;

        b.HighTouch = Bar<HighTouchBar>(root.Transform, "HighTouchBar", 2, "ハイタッチ", out var htParts);
        htParts.Button.OnClick.AddListener(b.HighTouch.OnTap);

        b.Study = Bar<StudyBar>(root.Transform, "StudyBar", 3, "べんきょう", out var studyParts);
        b.Study.bgImage = studyParts.Bg; b.Study.rayreciever = studyParts.ButtonImage;
        (b.Study.timeTagText, b.Study.timeText) = TimeTexts(studyParts.Body);
        studyParts.Button.OnClick.AddListener(b.Study.OnClick);

        b.Voice = Bar<VoiceRecognitionBar>(root.Transform, "VoiceRecognitionBar", 4, "こえのれんしゅう", out var voiceParts);
        // Takes b.Extention, so the level-up bar must be made first.
        b.Voice.bgImage = voiceParts.Bg; b.Voice.rayreciever = voiceParts.ButtonImage; b.Voice.extentionBar = b.Extention;
        (b.Voice.timeTagText, b.Voice.timeText) = TimeTexts(voiceParts.Body);
        voiceParts.Button.OnClick.AddListener(b.Voice.OnClick);

        homeUI.switchOffUi.Add(root);
        // The sleep bar is left out of this list. Two parents up from the target is the bar's
        // area, so switching that off and on leaves the target's own active flag alone, which
        // ExtentionBar clears past level 10.
        foreach (var bar in new GameBarBase[] { b.Extention, b.HighTouch, b.Study, b.Voice })
            homeUI.alarmOffUi.Add(bar.target!.Parent!.Parent!.GameObject);
        return b;
    }

    /// <summary>
    /// Body is the button's transform, not the object named Body, so the time texts land on the
    /// button.
    /// </summary>
    public readonly record struct Parts(SkinImage Bg, SkinColor Label, Button Button, Transform Body, Image ButtonImage);

    private static T Bar<T>(Transform parent, string name, int row, string label, out Parts parts) where T : GameBarBase, new()
    {
        var (left, top) = Places[row];
        float edge = left ? 0 : 1;
        // two rectangles of the travel's width, the bar sliding in the inner one
        var area = GameObject.CreateUI(name, parent);
        HomeInterfaceBuilder.Anchor(area.RectTransform!, new Vector2(edge, 1), new Vector2(edge, 1), new Vector2(BarWidth, BarHeight), new Vector2(0, -top));
        var rail = GameObject.CreateUI("Rail", area.Transform);
        // Rail and target both fill the 400 wide area. GameBarBase.Start takes its width from the
        // target's grandparent and Ratio from its parent. A right-hand bar gets open x 0, peek x
        // 400 - 88 = 312 and hidden x 400; a left one starting from x 0 gets 0, -312 and -400.
        rail.RectTransform!.Stretch();
        var target = GameObject.CreateUI("Target", rail.Transform);
        target.RectTransform!.Stretch();

        var tab = GameObject.CreateUI("Tab", target.Transform);
        var trt = tab.RectTransform!;
        // The tab hangs on the target's inner side: with edge 1 it anchors at 0, the left, so at
        // the peek position x 312 just its 88 stay inside the area.
        trt.AnchorMin = new Vector2(1 - edge, 0); trt.AnchorMax = new Vector2(1 - edge, 1); trt.Pivot = new Vector2(1 - edge, 0.5f);
        trt.SizeDelta = new Vector2(GameBarBase.Offset, 0); trt.AnchoredPosition = Vector2.Zero;
        // the tab in the header's colours
        var tabImage = tab.AddComponent<Image>(i => i.Color = Color.White);
        tab.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Color_bar);
        var mark = GameObject.CreateUI("Mark", tab.Transform);
        mark.RectTransform!.Stretch();
        // The label needs at least one character, as this slice throws on an empty string.
        mark.AddComponent<Text>(t => { t.Value = label[..1]; t.FontSize = 40; t.Alignment = TextAnchor.MiddleCenter; });
        mark.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Text_bar);

        var body = GameObject.CreateUI("Body", target.Transform);
        var brt = body.RectTransform!;
        brt.AnchorMin = Vector2.Zero; brt.AnchorMax = Vector2.One;
        // The body takes the 312 the tab leaves, on the side of the screen edge.
        brt.OffsetMin = new Vector2(left ? 0 : GameBarBase.Offset, 0); brt.OffsetMax = new Vector2(left ? -GameBarBase.Offset : 0, 0);
        var bodyImage = body.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.92f));
        body.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Menu_base);

        var buttonGo = GameObject.CreateUI("Button", body.Transform);
        // 288 by 64 in a body of 312 by 84, leaving 12 at each side and 10 above and below.
        HomeInterfaceBuilder.Anchor(buttonGo.RectTransform!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(BarWidth - GameBarBase.Offset - 24, BarHeight - 20), new Vector2(-12, 0));
        // the skin's picture as drawn: its label's colour is made to read on it
        var bg = buttonGo.AddComponent<Image>(i => i.Color = Color.White);
        var bgSkin = buttonGo.AddComponent<SkinImage>(s => s.spriteTag = ImageTag.Button_no_M);
        var button = buttonGo.AddComponent<Button>();
        var textGo = GameObject.CreateUI("Label", buttonGo.Transform);
        textGo.RectTransform!.Stretch();
        textGo.RectTransform.OffsetMin = new Vector2(16, 0);
        textGo.AddComponent<Text>(t => { t.Value = label; t.FontSize = 28; t.Alignment = TextAnchor.MiddleLeft; });
        var labelSkin = textGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_sub);

        var bar = target.AddComponent<T>(x =>
        {
            x.direction = left;
            x.target = target.RectTransform;
            // The tab goes in first, as Interactable reads entry 0. The button's picture is not
            // listed, so SetInteractable does not touch it.
            x.raycastTarget.Add(tabImage);
            x.raycastTarget.Add(bodyImage);
        });
        parts = new Parts(bgSkin, labelSkin, button, buttonGo.Transform, bg);
        return bar;
    }

    /// <summary>
    /// Both boxes are placed from the button's right edge, the tag to the left of the time, so
    /// widening the time means moving the tag.
    /// </summary>
    private static (Text Tag, Text Time) TimeTexts(Transform button)
    {
        var tagGo = GameObject.CreateUI("TimeTag", button);
        HomeInterfaceBuilder.Anchor(tagGo.RectTransform!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(90, 40), new Vector2(-140, 0));
        var tag = tagGo.AddComponent<Text>(t => { t.Value = "あと"; t.FontSize = 22; t.Alignment = TextAnchor.MiddleRight; });
        tagGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_sub);
        var timeGo = GameObject.CreateUI("Time", button);
        HomeInterfaceBuilder.Anchor(timeGo.RectTransform!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(140, 40), new Vector2(-8, 0));
        var time = timeGo.AddComponent<Text>(t => { t.Value = "00:00:00"; t.FontSize = 26; t.Alignment = TextAnchor.MiddleRight; });
        timeGo.AddComponent<SkinColor>(s => s.colorTag = ColorTag.No_sub);
        return (tag, time);
    }
}
