/*
 * Builds the talk interface under a canvas as a tree of objects and wires its components to each
 * other. Build makes the tap overlay, the message window and the choice panel, then returns the
 * parts; BuildWithManager does the same and hands them to a TalkManager on the screen's root. Both
 * kinds of choice come from BuildItem through the two prefabs given to TalkChoice. The animator
 * graphs refer to objects by path and to TalkController and TalkChoiceItem by trigger, parameter,
 * tag and event names, so renaming one side alone breaks opening or closing. The two icons are
 * drawn from distance functions on first use and then shared by later layouts.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Home;
using SkinTag = Kuon.Data.Master.SkinInfo.Types.Color;
using SkinPicture = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Talk;

/// <summary>
/// The talk layout of a screen, built in code: the input overlay, the message window at the bottom
/// (text, speaker mark, tap area, its open and close animation, the voice-driven mouth) and the choice
/// panel above it on the right, with the two choice templates. Colours come from the skin.
/// </summary>
public static class TalkLayout
{
    public const string StateOff = "Off";
    public const string StateOpen = "Open";
    public const string StateOn = "On";
    /// <summary>
    /// TalkController.DisableInputEnumerator compares the window's current state name with its own
    /// StateClose constant, so the two strings must stay equal for it to wait out the closing
    /// animation.
    /// </summary>
    public const string StateClose = "Close";
    public const string StateCloseSelected = "CloseSelected";

    /// <summary>
    /// Window sizes and offsets are in canvas units. ChoicePosition is computed from the bottom gap
    /// and the height, so the choices move along when either of them changes.
    /// </summary>
    public const float WindowWidth = 680;
    public const float WindowHeight = 270;
    public const float WindowBottom = 24;
    public const float TextPadding = 34;
    public const float TextSize = 32;

    public const float ChoiceWidth = 340;
    public const float ChoiceHeight = 90;
    /// <summary>
    /// The gap is what remains of one step after the choice itself, so height plus gap comes to
    /// exactly TalkChoice.ChoiceStep from one choice to the next.
    /// </summary>
    public const float ChoiceSpacing = TalkChoice.ChoiceStep - ChoiceHeight;
    public const float ChoiceTextSize = 28;
    /// <summary>The panel's top left corner, from the canvas centre: four choices end just above the window.</summary>
    public static readonly Vector2 ChoicePosition = new(0, -640 + WindowBottom + WindowHeight + 20 + 4 * TalkChoice.ChoiceStep - ChoiceSpacing);

    /// <summary>The parts made, for the screen that owns the talk.</summary>
    public readonly record struct Parts(TalkController Window, TalkChoice Choices, VoiceLipSync LipSync, Image Overlay);

    /// <summary>The layout under the screen's root and the talk manager on it, speaking through her loader and voice.</summary>
    public static TalkManager BuildWithManager(GameObject root, CharacterLoader loader, CharaLip? lip, AudioSource voice, out Parts parts)
    {
        // The parts are also kept in a local because a lambda cannot capture an out parameter, and
        // the initialiser below needs them.
        var made = parts = Build(root.Transform, lip, voice);
        return root.AddComponent<TalkManager>(m =>
        {
            m.talkController = made.Window;
            m.talkChoices = made.Choices;
            m.character = loader;
            m.audioSource = voice;
            m.inputDisableImage = made.Overlay;
        });
    }

    /// <summary>
    /// Builds the layout under a canvas. The window's end statements are given with <see cref="TalkController.Init"/>
    /// by whoever plays the lines; the mouth and the voice source are the screen's.
    /// </summary>
    public static Parts Build(Transform canvas, CharaLip? charaLip, AudioSource? voice)
    {
        var root = GameObject.CreateUI("Talk", canvas);
        root.RectTransform!.Stretch();

        var overlayObject = GameObject.CreateUI("InputOverlay", root.Transform);
        overlayObject.RectTransform!.Stretch();
        // The overlay is fully transparent and starts disabled, which TalkController.IsInputEnable
        // reads as input being free. The controller enables it while a finished line waits for a
        // tap and afterwards restores the state it had before.
        var overlay = overlayObject.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0); i.Enabled = false; });
        var overlayButton = overlayObject.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);

        var windowRoot = GameObject.CreateUI("MessageWindow", root.Transform);
        windowRoot.RectTransform!.Stretch();
        var window = GameObject.CreateUI("Window", windowRoot.Transform);
        var wrt = window.RectTransform!;
        // Anchor and pivot both sit at the bottom centre, so the position is simply the gap below
        // the window: it spans 24 to 294 units above the canvas bottom.
        wrt.AnchorMin = wrt.AnchorMax = new Vector2(0.5f, 0);
        wrt.Pivot = new Vector2(0.5f, 0);
        wrt.SizeDelta = new Vector2(WindowWidth, WindowHeight);
        wrt.AnchoredPosition = new Vector2(0, WindowBottom);
        window.AddComponent<Image>();
        window.AddComponent<SkinColor>(s => s.colorTag = SkinTag.Window_sab);
        var tapArea = window.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);
        var inner = GameObject.CreateUI("Base", window.Transform);
        inner.RectTransform!.Stretch();
        // The inner panel is inset by 5 units on each side, which leaves the window's own colour
        // visible around it as a border.
        inner.RectTransform.OffsetMin = new Vector2(5, 5);
        inner.RectTransform.OffsetMax = new Vector2(-5, -5);
        inner.AddComponent<Image>(i => i.RaycastTarget = false);
        inner.AddComponent<SkinColor>(s => s.colorTag = SkinTag.Window_main);
        var line = GameObject.CreateUI("Line", window.Transform);
        var lrt = line.RectTransform!;
        lrt.AnchorMin = new Vector2(0, 1); lrt.AnchorMax = new Vector2(1, 1); lrt.Pivot = new Vector2(0.5f, 1);
        // The anchors stretch across the window, so the width here is a difference: 680 - 2 * 34
        // gives a rule 612 wide and 4 high, placed 18 below the top edge.
        lrt.SizeDelta = new Vector2(-2 * TextPadding, 4);
        lrt.AnchoredPosition = new Vector2(0, -18);
        line.AddComponent<Image>(i => i.RaycastTarget = false);
        line.AddComponent<SkinColor>(s => s.colorTag = SkinTag.Color_deco);

        var textObject = GameObject.CreateUI("Text", window.Transform);
        var trt = textObject.RectTransform!;
        trt.Stretch();
        // The bottom inset is 28 and the top inset 38, which leaves 612 by 204 units for text. The
        // first line starts 16 below the decorative rule, whose lower edge lies 22 below the top.
        trt.OffsetMin = new Vector2(TextPadding, TextPadding - 6);
        trt.OffsetMax = new Vector2(-TextPadding, -TextPadding - 4);
        var text = textObject.AddComponent<Text>(t => { t.FontSize = TextSize; t.LineSpacing = 1.15f; t.Alignment = TextAnchor.UpperLeft; });
        textObject.AddComponent<SkinColor>(s => s.colorTag = SkinTag.Text_main);
        var escapement = textObject.AddComponent<Escapement>();

        var speaker = GameObject.CreateUI("Speaker", window.Transform);
        var srt = speaker.RectTransform!;
        srt.AnchorMin = srt.AnchorMax = new Vector2(1, 0);
        srt.Pivot = new Vector2(1, 0);
        srt.SizeDelta = new Vector2(44, 44);
        srt.AnchoredPosition = new Vector2(-16, 14);
        speaker.AddComponent<Image>(i => { i.Texture = SpeakerPicture; i.RaycastTarget = false; });
        speaker.AddComponent<SkinColor>(s => s.colorTag = SkinTag.Color_deco);

        // The animator sits on the parent and its clips address the child by the path "Window",
        // which must match that object's name. The parent stays active while the child is switched
        // off, so the animator and the controller are still there to open it again.
        var animator = windowRoot.AddComponent<Animator>(a => a.Controller = WindowController("Window"));
        // The voice-driven mouth starts disabled. TalkController.Update enables it in frames where
        // the voice leads the mouth, and LateUpdate disables it after a frame that did not ask for
        // it.
        var lipSync = windowRoot.AddComponent<VoiceLipSync>(l => { l.source = voice; l.Enabled = false; });
        var controller = windowRoot.AddComponent<TalkController>(c =>
        {
            c.text = text;
            c.escapement = escapement;
            c.animator = animator;
            c.inputOverlayImage = overlay;
            c.speakerIcon = speaker;
            c.charaLip = charaLip;
            c.voiceLipSync = lipSync;
        });
        // The "Off" state has no clip that could hide the window, so it is switched off here until
        // the first "Open".
        window.SetActive(false);
        // Window and overlay lead to the same handler, so while the overlay is enabled a tap
        // outside the window also advances the line.
        tapArea.OnClick.AddListener(controller.OnSkip);
        overlayButton.OnClick.AddListener(controller.OnSkip);

        var panel = GameObject.CreateUI("Choices", root.Transform);
        var prt = panel.RectTransform!;
        prt.Pivot = new Vector2(0, 1);
        prt.SizeDelta = new Vector2(ChoiceWidth, TalkChoice.ChoiceMax * TalkChoice.ChoiceStep);
        // The pivot is the top left corner, so the list grows downwards. Four choices take 4 *
        // ChoiceStep - ChoiceSpacing, which puts their lower end at -326, 20 above the window's
        // top at -346; a fifth would reach one step lower. The sum takes -640 as the canvas
        // bottom.
        prt.AnchoredPosition = ChoicePosition;
        panel.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = ChoiceSpacing;
            // The group sets the width of its children but leaves their height alone, so each
            // keeps the ChoiceHeight given in BuildItem and the spacing above yields the intended
            // step.
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
            g.ChildControlHeight = false;
            g.ChildForceExpandHeight = false;
            g.ChildAlignment = TextAnchor.UpperLeft;
        });
        var choices = panel.AddComponent<TalkChoice>(c =>
        {
            // The canvas is searched for from the given transform upwards, so a caller may pass a
            // screen's root instead of the canvas object.
            c.canvas = canvas.GameObject.GetComponentInParent<Canvas>();
            c.touchItemTemplate = TouchItemTemplate;
            c.voiceItemTemplate = VoiceItemTemplate;
            c.itemParent = prt;
        });
        // This must follow the field assignments: Init hides the speaker mark and passes the mouth
        // to the voice lip sync. With no checker set, a finished line that ends by itself goes
        // straight on to closing or waiting.
        controller.Init(null);
        return new Parts(controller, choices, lipSync, overlay);
    }

    /// <summary>A touch choice: the skin's choice picture with a light label.</summary>
    public static readonly Prefab TouchItemTemplate = new("TouchChoice", parent => BuildItem(parent, false));

    /// <summary>A voice choice: a plain skin-coloured button with the microphone mark.</summary>
    public static readonly Prefab VoiceItemTemplate = new("VoiceChoice", parent => BuildItem(parent, true));

    /// <summary>
    /// Makes one choice in two levels. The outer object holds the layout size, animator, event
    /// relay and item logic; the child "Anim" holds everything visible. The clips scale, fade and
    /// switch off only the child, so the animator on the outer object can still play the next
    /// opening.
    /// </summary>
    private static GameObject BuildItem(Transform? parent, bool voiceChoice)
    {
        var go = GameObject.CreateUI(voiceChoice ? "VoiceChoice" : "Choice", parent);
        go.RectTransform!.SizeDelta = new Vector2(ChoiceWidth, ChoiceHeight);
        var layout = go.AddComponent<LayoutElement>(l => l.PreferredHeight = ChoiceHeight);
        var anim = GameObject.CreateUI("Anim", go.Transform);
        anim.RectTransform!.Stretch();
        var background = anim.AddComponent<Image>();
        // This stays null for a touch choice, whose background is a skin picture and not a tinted
        // plain image; the item then receives null as its skinColor.
        SkinColor? backColor = null;
        if (voiceChoice) backColor = anim.AddComponent<SkinColor>(s => s.colorTag = SkinTag.Window_sab);
        else anim.AddComponent<SkinImage>(s => s.spriteTag = SkinPicture.Button_choice);
        var button = anim.AddComponent<Button>();
        var label = GameObject.CreateUI("Text", anim.Transform);
        var lrt = label.RectTransform!;
        lrt.Stretch();
        lrt.OffsetMin = new Vector2(4, 6);
        // A voice choice keeps 40 units free on the right: the microphone is 28 wide and stands 10
        // from the edge, so the label ends 2 units before it.
        lrt.OffsetMax = new Vector2(voiceChoice ? -40 : -4, -6);
        var text = label.AddComponent<Text>(t => { t.FontSize = ChoiceTextSize; t.Alignment = TextAnchor.MiddleCenter; });
        var textColor = label.AddComponent<SkinColor>(s => s.colorTag = voiceChoice ? SkinTag.Text_main : SkinTag.Text_choice);
        GameObject? mic = null;
        if (voiceChoice)
        {
            mic = GameObject.CreateUI("Mic", anim.Transform);
            var mrt = mic.RectTransform!;
            mrt.AnchorMin = mrt.AnchorMax = new Vector2(1, 0.5f);
            mrt.Pivot = new Vector2(1, 0.5f);
            mrt.SizeDelta = new Vector2(28, 40);
            mrt.AnchoredPosition = new Vector2(-10, 0);
            mic.AddComponent<Image>(i => { i.Texture = MicPicture; i.RaycastTarget = false; });
            mic.AddComponent<SkinColor>(s => s.colorTag = SkinTag.Yes_main);
        }
        var sound = go.AddComponent<SoundSe>(s => s.Tag = Kuon.Data.Master.SoundInfo.SeTag.Tag.Decision);
        var animator = go.AddComponent<Animator>(a => a.Controller = ItemController("Anim"));
        var relay = go.AddComponent<TalkChoiceItemAnim>();
        var item = go.AddComponent<TalkChoiceItem>(i =>
        {
            i.button = button;
            i.text = text;
            i.animator = animator;
            i.animObject = anim;
            i.layout = layout;
            i.voiceIcon = mic;
            i.skinColor = backColor;
            i.textSkinColor = voiceChoice ? textColor : null;
            i.clickSound = sound;
        });
        // The closing clips raise an event that the relay receives by name and turns into this
        // callback, so without this listener a closed choice would never reach OnEnd through its
        // animation.
        relay.OnCallbackEvent.AddListener(item.OnEnd);
        button.OnClick.AddListener(voiceChoice ? item.OnClickVoice : item.OnClick);
        return go;
    }

    /// <summary>
    /// The window: "Off" → (trigger "Open") "Open" → "On" (tag "On") → (trigger "Close") "Close", which
    /// fades the window out and switches it off, → "Off". A new "Open" from any state opens it afresh.
    /// </summary>
    public static AnimatorController WindowController(string path)
    {
        var controller = new AnimatorController()
            .Parameter(TalkController.TriggerOpen, AnimatorParameterType.Trigger)
            .Parameter(TalkController.TriggerClose, AnimatorParameterType.Trigger);
        var layer = new AnimatorLayer("Base", StateOff);
        // The layer starts in this state, and it plays no clip.
        layer.States.Add(new AnimatorState(StateOff, null, PanelClips.TagOff));
        layer.States.Add(new AnimatorState(StateOpen, PanelClips.Open(path, 0.18f), PanelClips.TagOpen));
        // TalkController.Update starts the typewriter only once the current state carries this tag
        // and no transition is running. Without the tag the window would open but its text would
        // never begin.
        layer.States.Add(new AnimatorState(StateOn, PanelClips.Shown(path), TalkController.TagOn));
        layer.States.Add(new AnimatorState(StateClose, PanelClips.Close(path, 0.2f), PanelClips.TagClose));
        var open = new AnimatorCondition(TalkController.TriggerOpen, AnimatorConditionMode.If);
        var close = new AnimatorCondition(TalkController.TriggerClose, AnimatorConditionMode.If);
        // The null source stands for any state, so a line shown during the fade-out reopens the
        // window without waiting for "Off".
        layer.Transitions.Add(new AnimatorTransition(null, StateOpen, open));
        layer.Transitions.Add(new AnimatorTransition(StateOpen, StateOn) { HasExitTime = true });
        // A close requested during the opening is taken from here as well. "Off" has no transition
        // for this trigger, and TalkController.Begin resets it before opening so that an old
        // request cannot shut the new line.
        layer.Transitions.Add(new AnimatorTransition(StateOpen, StateClose, close));
        layer.Transitions.Add(new AnimatorTransition(StateOn, StateClose, close));
        layer.Transitions.Add(new AnimatorTransition(StateClose, StateOff) { HasExitTime = true });
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// A choice: it pops in while "Enable" is set and closes when it is cleared; a chosen one ("Selected")
    /// swells a little before it fades. Both closings end with the event that switches the choice off.
    /// </summary>
    public static AnimatorController ItemController(string path)
    {
        var controller = new AnimatorController()
            .Parameter(TalkChoiceItem.ParamEnable, AnimatorParameterType.Bool)
            .Parameter(TalkChoiceItem.ParamSelected, AnimatorParameterType.Bool);
        var layer = new AnimatorLayer("Base", StateOff);
        layer.States.Add(new AnimatorState(StateOff, null, PanelClips.TagOff));
        layer.States.Add(new AnimatorState(StateOpen, PanelClips.Open(path, 0.16f), PanelClips.TagOpen));
        layer.States.Add(new AnimatorState(StateOn, PanelClips.Shown(path), PanelClips.TagOn));
        // The event time equals the clip length, so the choice is reported closed only when the
        // fade is complete. Change both numbers together.
        layer.States.Add(new AnimatorState(StateClose, PanelClips.Close(path, 0.15f).WithEvent(0.15f, TalkChoiceItemAnim.EventName), PanelClips.TagClose));
        // Length in seconds of the chosen choice's closing: it grows to 1.06 by 0.12 s and holds,
        // stays opaque until 0.2 s, then fades to nothing at 0.35 s, where it is switched off and
        // the event is raised.
        const float chosen = 0.35f;
        layer.States.Add(new AnimatorState(StateCloseSelected, new AnimationClip(StateCloseSelected, chosen, false,
            new ClipTrack(path, ClipProperty.ScaleX, (0, 1), (0.12f, 1.06f), (chosen, 1.06f)) { Ease = Ease.OutQuad },
            new ClipTrack(path, ClipProperty.ScaleY, (0, 1), (0.12f, 1.06f), (chosen, 1.06f)) { Ease = Ease.OutQuad },
            new ClipTrack(path, ClipProperty.Alpha, (0, 1), (0.2f, 1), (chosen, 0)),
            new ClipTrack(path, ClipProperty.Active, (0, 1), (chosen, 0))).WithEvent(chosen, TalkChoiceItemAnim.EventName), PanelClips.TagClose));
        var on = new AnimatorCondition(TalkChoiceItem.ParamEnable, AnimatorConditionMode.If);
        var off = new AnimatorCondition(TalkChoiceItem.ParamEnable, AnimatorConditionMode.IfNot);
        var selected = new AnimatorCondition(TalkChoiceItem.ParamSelected, AnimatorConditionMode.If);
        layer.Transitions.Add(new AnimatorTransition(StateOff, StateOpen, on));
        layer.Transitions.Add(new AnimatorTransition(StateOpen, StateOn) { HasExitTime = true });
        foreach (var from in new[] { StateOpen, StateOn })
        {
            // With "Enable" cleared and "Selected" set, this transition and the plain one below
            // both match, so the narrower one is added first. Keep this order, and set "Selected"
            // no later than "Enable" is cleared.
            layer.Transitions.Add(new AnimatorTransition(from, StateCloseSelected, off, selected));
            layer.Transitions.Add(new AnimatorTransition(from, StateClose, off));
        }
        layer.Transitions.Add(new AnimatorTransition(StateClose, StateOff) { HasExitTime = true });
        layer.Transitions.Add(new AnimatorTransition(StateCloseSelected, StateOff) { HasExitTime = true });
        // A choice that is enabled again while it closes goes directly back to opening, from
        // either closing state.
        layer.Transitions.Add(new AnimatorTransition(StateClose, StateOpen, on));
        layer.Transitions.Add(new AnimatorTransition(StateCloseSelected, StateOpen, on));
        controller.Layers.Add(layer);
        return controller;
    }

    private static Texture2D? micPicture, speakerPicture;

    /// <summary>A white microphone on a clear ground, to be tinted.</summary>
    public static Texture2D MicPicture => micPicture ??= Draw(28, 40, (x, y) =>
    {
        // The head is a capsule around the line from (14, 12) to (14, 23), covering x 6.5 to 21.5
        // and y 4.5 to 30.5, with y growing downwards.
        float capsule = Capsule(x, y, 14, 12, 14, 23, 7.5f);
        // Taking the absolute distance turns a filled capsule into its outline; subtracting 1.6
        // makes that outline 3.2 pixels thick.
        float cup = MathF.Abs(Capsule(x, y, 14, 13, 14, 22, 11.5f)) - 1.6f;
        if (y < 18) cup = 1e3f; // the holder is open at the top
        float stem = Box(x, y, 14, 34, 1.6f, 4);
        float foot = Box(x, y, 14, 38, 7, 1.6f);
        // The smallest distance wins, which joins the shapes into one. The stem spans y 30 to 38
        // and so overlaps both the cup and the foot.
        return Math.Min(Math.Min(capsule, cup), Math.Min(stem, foot));
    });

    /// <summary>A white speaker with two sound waves, to be tinted.</summary>
    public static Texture2D SpeakerPicture => speakerPicture ??= Draw(44, 44, (x, y) =>
    {
        float body = Box(x, y, 9, 22, 4, 6);
        // the cone: a trapezoid from the body outwards
        float t = Math.Clamp((x - 11) / 10f, 0, 1);
        // The half height grows from 6 at x = 11 to 14 at x = 21; at x = 16, t is 0.5 and the cone
        // covers y 12 to 32. Outside that range the large value keeps it from being drawn.
        float cone = x < 11 || x > 21 ? 1e3f : MathF.Abs(y - 22) - (6 + 8 * t);
        float r = MathF.Sqrt((x - 20) * (x - 20) + (y - 22) * (y - 22));
        // Limits the waves to a wedge opening to the right, about 48 degrees up and down from the
        // centre (20, 22), so the rings below become arcs.
        bool ahead = x > 24 && MathF.Abs(y - 22) < (x - 20) * 1.1f;
        // A ring of radius 9 and thickness 3.6, so it covers 7.2 to 10.8 from the centre; the
        // second covers 14.2 to 17.8.
        float wave1 = ahead ? MathF.Abs(r - 9) - 1.8f : 1e3f;
        float wave2 = ahead ? MathF.Abs(r - 16) - 1.8f : 1e3f;
        return Math.Min(Math.Min(body, cone), Math.Min(wave1, wave2));
    });

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float radius)
    {
        // Finds the nearest point on the segment as a fraction t, clamped so that the ends become
        // round. The lower bound on the divisor avoids dividing by zero when both ends coincide; t
        // is then 0 and the shape is a circle.
        float t = Math.Clamp(((x - ax) * (bx - ax) + (y - ay) * (by - ay)) / MathF.Max((bx - ax) * (bx - ax) + (by - ay) * (by - ay), 1e-6f), 0, 1);
        float dx = x - (ax + t * (bx - ax)), dy = y - (ay + t * (by - ay));
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    /// <summary>
    /// Takes the larger overshoot of the two axes, with hx and hy as half sizes: negative inside,
    /// zero on the edge. Beyond a corner this is less than the true distance, which keeps corners
    /// square.
    /// </summary>
    private static float Box(float x, float y, float cx, float cy, float hx, float hy) =>
        MathF.Max(MathF.Abs(x - cx) - hx, MathF.Abs(y - cy) - hy);

    /// <summary>A white shape from a distance function (negative inside), its edge smoothed over a pixel; row 0 at the top.</summary>
    private static Texture2D Draw(int w, int h, Func<float, float, float> distance)
    {
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Samples at the pixel's centre. A distance of -0.5 or less is opaque, 0.5 or more
                // is clear, and a centre exactly on the edge gets 0.5, stored as 127.
                float a = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1);
                pixels[y * w + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        // Only alpha varies between pixels, so the colour on screen comes from the SkinColor
        // beside the image.
        return new Texture2D(w, h, pixels) { Name = "TalkIcon" };
    }
}
