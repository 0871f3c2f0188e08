/*
 * Builds the camera screen's object tree in code and wires its components to one another. Register
 * hands the scene system a factory, which runs Build and so BuildObjects. BuildObjects creates the
 * objects from back to front, then joins them by reference, and small helpers make the repeated
 * pieces such as buttons, mode toggles, pickers and picker rows. Presses go from the buttons to
 * CameraModeScene, CameraModeBG, CameraHomeEffect or CameraModeCharacter, and the character
 * reports mode changes back through onModeChanged, which repaints the mode toggles. The listeners
 * capture local variables, so the wiring has to come after the objects it names.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Kuon.Home.Effects;
using Kuon.Option;
using Kuon.Share;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Camera;

/// <summary>
/// Makes the camera screen: the camera picture filling the window, the home effect, Kuon, and over them the
/// controls (back, camera switch and its name, the mode buttons, the beauty slider, the pickers, the footer with
/// album, shutter and self-timer), the confirmation buttons, the flash and the reward notice.
/// </summary>
public static class CameraModeSceneBuilder
{
    public const string UnknownPicture = "UI/Camera/unknown";
    /// <summary>
    /// Applied to the Loader object and not to ModelParent, so the scale the user changes on the
    /// holder stays separate from this base size.
    /// </summary>
    public const float KuonScale = 0.46f;
    /// <summary>The height of her face above her feet, in model units (where her gaze is measured from).</summary>
    public const float FaceHeight = 1135;
    public const string BackLabel = "もどる";
    public const string SwitchLabel = "カメラ切替";
    public const string AlbumLabel = "アルバム";
    public const string ShutterLabel = "撮影";
    public const string StopLabel = "中止";
    public const string TimerLabel = "タイマー";
    public const string SaveLabel = "保存する";
    public const string RetakeLabel = "撮り直す";
    public const string ConfirmText = "この写真を保存しますか？";
    public const string BeautyLabel = "美肌";
    public const string AdjustLabel = "移動", LookLabel = "視線", PoseLabel = "ポーズ", FaceLabel = "表情", EffectLabel = "エフェクト";

    /// <summary>A row of a picker as the layout gives it: the number sent to the animator, the relation level it needs, its name.</summary>
    public readonly record struct PickerRow(int Index, int NeedLevel, string Name);

    /// <summary>
    /// Index is used both as the row's own number and as its MotionId. The order here sets the
    /// place in the grid, four to a line, and the order of poseList.items.
    /// </summary>
    public static readonly PickerRow[] Poses =
    [
        new(200, 1, "きほん"), new(201, 1, "ピース"), new(202, 1, "てをふる"), new(203, 2, "りょうて"),
        new(204, 3, "かしげる"), new(205, 5, "ふりむく"), new(206, 8, "ウインク"), new(207, 11, "ハート"),
    ];

    /// <summary>
    /// The four entries equal the first four of NewFaces. The two sets go into separate containers,
    /// so a change to a shared face has to be made in both arrays.
    /// </summary>
    public static readonly PickerRow[] OldFaces = [new(0, 1, "えがお"), new(1, 1, "ウインク"), new(2, 3, "びっくり"), new(3, 6, "てれ")];

    public static readonly PickerRow[] NewFaces =
    [
        new(0, 1, "えがお"), new(1, 1, "ウインク"), new(2, 3, "びっくり"), new(3, 6, "てれ"),
        new(4, 6, "むっ"), new(5, 8, "ねむい"), new(6, 10, "うるうる"), new(7, 11, "どや"),
    ];

    private static readonly Color Plate = new(0.12f, 0.08f, 0.1f, 0.72f);
    private static readonly Color Ink = new(0.25f, 0.2f, 0.23f);
    private static readonly Color Pale = new(1f, 0.985f, 0.975f);

    /// <summary>
    /// Passes a factory and not a finished scene, so nothing is built here and each call of the
    /// factory makes a fresh object tree.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(CameraModeScene.SceneName, _ => Build());

    public static CameraModeScene Build() => SceneScaffold.Batched(BuildObjects);

    /// <summary>
    /// Children of the root are created back to front: backdrop, picture, effect, stage, touch
    /// area, controls, confirmation, flash, reward. Moving a block changes what covers what, and
    /// which object meets a touch first.
    /// </summary>
    private static CameraModeScene BuildObjects()
    {
        var root = SceneScaffold.Root(CameraModeScene.SceneName, out var canvas);
        root.AddComponent<CanvasScaler>(); // a taller window gives a taller canvas, not bands: the photo is the window's
        SceneScaffold.Backdrop(root.Transform, Color.Black, skinned: false, name: "Backdrop");

        // the camera picture, square, as tall as the screen
        var camGo = GameObject.CreateUI("CameraBG", root.Transform);
        camGo.RectTransform!.SizeDelta = new Vector2(1280, 1280);
        var camImage = camGo.AddComponent<Image>(i => i.RaycastTarget = false);
        // The slider and the name label don't exist yet, so this component is completed near the
        // end of the method, through beautyLevelSlider and cameraName.
        var bg = camGo.AddComponent<CameraModeBG>(b => { b.rawImage = camImage; b.rectTransform = camGo.RectTransform; });

        var effect = HomeEffect.Build(root.Transform, EffectSystem.LoadType.SaveData);

        // Kuon: a holder the user moves and scales, centred, her feet at the picture's bottom edge
        // her place is measured from the canvas centre, however tall the window makes the canvas
        var stage = GameObject.CreateUI("Stage", root.Transform);
        stage.RectTransform!.SizeDelta = Vector2.Zero;
        var holder = new GameObject("ModelParent", stage.Transform);
        // The starting height comes from the constants of CameraModeCharacterAdjust, the component
        // that later moves this same holder, so the two agree on where her feet begin.
        holder.Transform.LocalPosition = new Vector3(0, CameraModeCharacterAdjust.ReferenceAspectRatio * CameraModeCharacterAdjust.bottomOffset, 0);
        var loaderGo = new GameObject("Loader", holder.Transform);
        loaderGo.Transform.LocalScale = new Vector3(KuonScale, KuonScale, 1);
        var loader = loaderGo.AddComponent<CharacterLoader>();
        var center = new GameObject("LookCenter", loaderGo.Transform);
        // As a child of Loader this point takes on its scale: 1135 * 0.46 is about 522 canvas
        // units above the holder's origin while the holder's own scale is 1. It also follows the
        // holder when the user moves or enlarges her.
        center.Transform.LocalPosition = new Vector3(0, FaceHeight, 0);
        var lip = holder.AddComponent<CharaLip>();
        lip.loader = loader;
        var voice = root.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);

        // The four behaviours below share the holder object. Adjust, pose and face get it as
        // modelParent, while look gets the LookCenter point.
        var adjust = holder.AddComponent<CameraModeCharacterAdjust>(a => { a.canvas = canvas; a.modelParent = holder.Transform; });
        var look = holder.AddComponent<CameraModeCharacterLookAt>(l => { l.canvas = canvas; l.lookCenterObj = center.Transform; });
        var pose = holder.AddComponent<CameraModeCharacterPose>(p => p.modelParent = holder.Transform);
        var face = holder.AddComponent<CameraModeCharacterFace>(f => f.modelParent = holder.Transform);

        // An invisible full-screen image that catches touches meant for the character or the
        // picture. It's created before Controls, so the buttons lie over it and get their touches
        // first.
        var touch = GameObject.CreateUI("TouchArea", root.Transform);
        touch.RectTransform!.Stretch();
        touch.AddComponent<Image>(i => i.Color = Color.Clear);
        touch.AddComponent<CameraTouchArea>(t => { t.adjust = adjust; t.lookAt = look; t.background = bg; });

        // the controls, hidden in the frame a photo is taken from
        var ui = GameObject.CreateUI("Controls", root.Transform);
        ui.RectTransform!.Stretch();
        var back = Button(ui.Transform, "BackButton", BackLabel, new Vector2(160, 76), Top, new Vector2(-260, -124), ColorTag.No_main, Ink);
        var switchButton = Button(ui.Transform, "SwitchButton", SwitchLabel, new Vector2(200, 76), Top, new Vector2(240, -124), ColorTag.No_main, Ink);
        var nameGo = GameObject.CreateUI("CameraName", ui.Transform);
        At(nameGo, Top, new Vector2(0, -200), new Vector2(420, 44)); // below the status header and the top buttons
        nameGo.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = false; });
        var cameraName = Label(nameGo.Transform, "Text", "", 24, Color.White);

        // The container is only an origin for the column: its children are anchored to its centre
        // and hang below it, so its height of 10 doesn't limit them.
        var modes = GameObject.CreateUI("Modes", ui.Transform);
        At(modes, new Vector2(1, 0.5f), new Vector2(-70, 160), new Vector2(120, 10));
        var adjustToggle = ModeToggle(modes.Transform, "AdjustMode", AdjustLabel, 0);
        var lookToggle = ModeToggle(modes.Transform, "LookMode", LookLabel, 1);
        var poseToggle = ModeToggle(modes.Transform, "PoseMode", PoseLabel, 2);
        var faceToggle = ModeToggle(modes.Transform, "FaceMode", FaceLabel, 3);
        // Takes the fifth place in the column, at y = -360, after the toggles at 0, -90, -180 and
        // -270. It's a plain button because CameraHomeEffect, and not the character's modes,
        // handles its presses and colour.
        var effectButton = Button(modes.Transform, "EffectButton", EffectLabel, new Vector2(120, 72), new Vector2(0.5f, 0.5f), new Vector2(0, -4 * 90), ColorTag.No_main, Ink, 22);

        var footer = GameObject.CreateUI("DefaultFooter", ui.Transform);
        At(footer, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(720, 200));
        // The plate takes raycasts so that a touch between the buttons stops here and doesn't
        // reach the touch area behind.
        footer.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = true; });
        var album = Button(footer.Transform, "AlbumButton", AlbumLabel, new Vector2(170, 84), new Vector2(0.5f, 0.5f), new Vector2(-240, 0), ColorTag.No_main, Ink);
        var shutter = Button(footer.Transform, "ShutterButton", ShutterLabel, new Vector2(150, 150), new Vector2(0.5f, 0.5f), Vector2.Zero, ColorTag.Yes_main, Ink, 34);
        var timerGo = Button(footer.Transform, "TimerButton", "OFF", new Vector2(170, 84), new Vector2(0.5f, 0.5f), new Vector2(240, 0), ColorTag.No_main, Ink);
        var timerCaption = GameObject.CreateUI("Caption", footer.Transform);
        At(timerCaption, new Vector2(0.5f, 0.5f), new Vector2(240, 66), new Vector2(170, 34));
        Label(timerCaption.Transform, "Text", TimerLabel, 22, Color.White);
        // Relies on the Button helper naming its label object "Text". If that name changes there,
        // Find gives null and building the scene fails here.
        var timerText = timerGo.Transform.Find("Text")!.GetComponent<Text>()!;
        var timer = timerGo.GameObject.AddComponent<TimerButton>(t => { t.text = timerText; t.skinColor = timerGo.GetComponent<SkinColor>(); });

        // Has the same anchor, position and size as DefaultFooter, so one can stand in for the
        // other. Its stop button lies exactly where the shutter was.
        var timerFooter = GameObject.CreateUI("SelfTimerFooter", ui.Transform);
        At(timerFooter, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(720, 200));
        timerFooter.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = true; });
        var countGo = GameObject.CreateUI("Count", timerFooter.Transform);
        At(countGo, new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(200, 150));
        var count = Label(countGo.Transform, "Text", "", 96, Color.White);
        var stop = Button(timerFooter.Transform, "StopButton", StopLabel, new Vector2(150, 150), new Vector2(0.5f, 0.5f), Vector2.Zero, ColorTag.Yes_main, Ink, 34);
        // Starts hidden with the normal footer showing. The scene gets both objects as
        // defaultFooter and selfTimerFooter.
        timerFooter.SetActive(false);

        // the beauty slider, riding above a raised picker
        var beauty = GameObject.CreateUI("BeautyBar", ui.Transform);
        At(beauty, new Vector2(0.5f, 0), new Vector2(-70, 250), new Vector2(520, 64)); // clear of the mode buttons
        beauty.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = false; });
        var beautyLabel = GameObject.CreateUI("Label", beauty.Transform);
        At(beautyLabel, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(90, 50));
        Label(beautyLabel.Transform, "Text", BeautyLabel, 24, Color.White);
        var slider = BuildSlider(beauty.Transform);

        // Both pickers are children of Controls, so hiding the controls for a photo hides a raised
        // picker too.
        var poseList = BuildPicker<PoseList>(ui.Transform, "PoseList");
        var faceList = BuildPicker<FaceList>(ui.Transform, "FaceList");
        var selectSe = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);
        var cancelSe = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuCancel);
        var unknown = Assets.Load<Texture2D>(UnknownPicture);
        foreach (var row in Poses)
        {
            // The "Rows" child exists because BuildPicker makes it for PoseList. The face picker
            // has no such child and gets its two containers below.
            var item = Row<PoseListItem>(poseList.panel!.Transform.Find("Rows")!, row, unknown, selectSe);
            item.MotionId = row.Index;
            item.cameraModeCharacterPose = pose;
            poseList.items.Add(item);
        }
        // Both containers stretch over the same panel, so their rows share the same places.
        // FaceList holds both objects and both item lists, to tell the sets apart.
        var oldFaces = Rows(faceList.panel!.Transform, "OldFaces");
        var newFaces = Rows(faceList.panel.Transform, "NewFaces");
        faceList.oldFaceList = oldFaces.GameObject;
        faceList.newFaceList = newFaces.GameObject;
        // Each tuple ties a table to its container and its item list, so the same loop fills both
        // sets without mixing them.
        foreach (var (rows, into, list) in new[] { (OldFaces, oldFaces, faceList.oldItems), (NewFaces, newFaces, faceList.newItems) })
            foreach (var row in rows)
            {
                var item = Row<FaceListItem>(into, row, unknown, selectSe);
                item.cameraModeCharacterFace = face;
                // Face rows get a second sound for being unselected; the pose rows above are given
                // just the selection sound.
                item.unselectedSE = cancelSe;
                list.Add(item);
            }
        // Hidden only after the rows are in place. BuildPicker has also left each panel in its
        // lowered position.
        poseList.panel!.GameObject.SetActive(false);
        faceList.panel.GameObject.SetActive(false);
        // Gives each picker the button component of the mode that belongs to it: pose toggle to
        // pose list, face toggle to face list.
        poseList.toggleButton = poseToggle.GetComponent<UIToggleButton>();
        faceList.toggleButton = faceToggle.GetComponent<UIToggleButton>();
        // Added this late because it needs both pickers, whose panels it rides above.
        beauty.AddComponent<BeautyBar>(b => { b.poseList = poseList; b.faceList = faceList; });

        // after the photo: keep it or take another
        var confirm = GameObject.CreateUI("Confirm", root.Transform);
        confirm.RectTransform!.Stretch();
        var ask = GameObject.CreateUI("Question", confirm.Transform);
        At(ask, Top, new Vector2(0, -130), new Vector2(560, 70));
        ask.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = false; });
        Label(ask.Transform, "Text", ConfirmText, 30, Color.White);
        var confirmBar = GameObject.CreateUI("Buttons", confirm.Transform);
        At(confirmBar, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(720, 200));
        confirmBar.AddComponent<Image>(i => { i.Color = Plate; i.RaycastTarget = true; });
        var retake = Button(confirmBar.Transform, "RetakeButton", RetakeLabel, new Vector2(250, 96), new Vector2(0.5f, 0.5f), new Vector2(-160, 0), ColorTag.No_main, Ink);
        var save = Button(confirmBar.Transform, "SaveButton", SaveLabel, new Vector2(250, 96), new Vector2(0.5f, 0.5f), new Vector2(160, 0), ColorTag.Yes_main, Ink);
        confirm.SetActive(false);

        var flash = GameObject.CreateUI("Flash", root.Transform);
        flash.RectTransform!.Stretch();
        var flashImage = flash.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        flash.SetActive(false);
        // The component sits on the root and not on the Flash object, because Flash starts
        // inactive and the effect must be reachable while it is.
        var flush = root.AddComponent<FlushEffect>(f => f.flushImage = flashImage);
        var reward = ShareRewardDialog.Build(root.Transform);

        var homeEffect = root.AddComponent<CameraHomeEffect>(h =>
        {
            h.buttonObj = effectButton.GameObject;
            h.buttonColor = effectButton.GetComponent<SkinColor>();
            h.homeEffect = effect;
        });
        effectButton.OnClick.AddListener(homeEffect.PushButton);

        // Joins the four behaviours, the two pickers and the loader into one component, which
        // holds the current modes. The toggles below only ask it for changes and show its answer.
        var character = holder.AddComponent<CameraModeCharacter>(c =>
        {
            c.lookAt = look; c.adjust = adjust; c.pose = pose; c.face = face;
            c.poseList = poseList; c.faceList = faceList; c.characterLoader = loader;
        });
        // The toggle's own new value is ignored; the request is the opposite of the character's
        // present mode. If she is in Look, pressing this button calls SwitchAdjustMode(true); if
        // she is already in Adjust, it calls SwitchAdjustMode(false). Adjust and Look read one
        // field and Pose and Face another, so one of each pair can be lit together, such as Adjust
        // with Pose.
        BindMode(adjustToggle, character.SwitchAdjustMode, () => character.nowAdjustMode == CameraModeCharacter.AdjustMode.Adjust);
        BindMode(lookToggle, character.SwitchLookMode, () => character.nowAdjustMode == CameraModeCharacter.AdjustMode.Look);
        BindMode(poseToggle, character.SwitchPoseMode, () => character.nowMotionMode == CameraModeCharacter.MotionMode.Pose);
        BindMode(faceToggle, character.SwitchFaceMode, () => character.nowMotionMode == CameraModeCharacter.MotionMode.Face);
        // Copies the character's modes back to the four toggles. The values are set without
        // notifying, because a notification would run the BindMode listener and ask for another
        // mode change.
        character.onModeChanged = () =>
        {
            adjustToggle.SetIsOnWithoutNotify(character.nowAdjustMode == CameraModeCharacter.AdjustMode.Adjust);
            lookToggle.SetIsOnWithoutNotify(character.nowAdjustMode == CameraModeCharacter.AdjustMode.Look);
            poseToggle.SetIsOnWithoutNotify(character.nowMotionMode == CameraModeCharacter.MotionMode.Pose);
            faceToggle.SetIsOnWithoutNotify(character.nowMotionMode == CameraModeCharacter.MotionMode.Face);
            // Since the toggles were set silently, their UIToggleButton parts have heard nothing,
            // so each is told its state by hand to bring its look into line.
            foreach (var t in new[] { adjustToggle, lookToggle, poseToggle, faceToggle }) t.GetComponent<UIToggleButton>()?.OnValueChanged(t.IsOn);
        };

        // The scene component comes after the objects and components it refers to, and its methods
        // are then bound to the buttons below.
        var scene = root.AddComponent<CameraModeScene>(s =>
        {
            s.canvas = canvas;
            s.uiRoot = ui;
            s.confirmRoot = confirm;
            s.characterLoader = loader;
            s.character = character;
            s.cameraModeBG = bg;
            s.faceList = faceList;
            s.poseList = poseList;
            s.flushEffect = flush;
            s.defaultFooter = footer;
            s.selfTimerFooter = timerFooter;
            s.selfTimerText = count;
            s.timerButton = timer;
            s.selfTimerVoice = voice;
            s.shareRewardDialog = reward;
            s.backObject = back.GameObject;
            // The retake button is the second back object, next to the ordinary back button of the
            // controls.
            s.backObject2 = retake.GameObject;
            s.menuSelectSE = selectSe;
            s.menuCancelSE = cancelSe;
            s.backSe = cancelSe;
            s.homeEffect = effect.GameObject;
        });
        // Completes the background component made at the start, before the slider's listener can
        // call it.
        bg.beautyLevelSlider = slider;
        bg.cameraName = cameraName;
        // The background takes the new level first and the save follows, on each change the slider
        // reports. With no save system instance the level is still applied and saving is skipped.
        slider.OnValueChanged.AddListener(v => { bg.OnChangeBeautyLevel(v); Data.Save.SaveSystem.Instance?.Save(); });
        back.OnClick.AddListener(scene.OnBack);
        // The camera is switched before the scene is told, so OnChangeCamera runs after the
        // change.
        switchButton.OnClick.AddListener(() => { scene.PlayMenuSelectSE(); bg.SwitchCamera(); scene.OnChangeCamera(); });
        album.OnClick.AddListener(() => { scene.PlayMenuSelectSE(); scene.OnClickAlbumButton(); });
        shutter.OnClick.AddListener(scene.OnShutter);
        // Shares OnShutter with the shutter button. No argument says which was pressed, so the
        // method can't tell the two apart from the call.
        stop.OnClick.AddListener(scene.OnShutter);
        timerGo.OnClick.AddListener(() => { scene.PlayMenuSelectSE(); timer.ChangeTimer(); });
        save.OnClick.AddListener(() => { scene.PlayMenuSelectSE(); scene.SavePhoto(); });
        retake.OnClick.AddListener(scene.CancelSavePhoto);
        return scene;
    }

    /// <summary>
    /// Anchor at the middle of the parent's top edge; offsets from it use a negative y to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>
    /// Sets both anchors to one point, which makes SizeDelta the real size and pos an offset from
    /// that point. With anchors apart, as after Stretch, SizeDelta would be added to the parent's
    /// size instead.
    /// </summary>
    private static void At(GameObject go, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// The text stretches over its parent, so size and place are set on the parent. That's why
    /// captions such as the timer's have a holder object of their own.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, float size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
    }

    /// <summary>
    /// Colours are set once directly, so the button looks right from the start, and the SkinColor
    /// components hold the tags for the plate and the label. The label's tag is Text_main whatever
    /// ink is passed.
    /// </summary>
    private static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 anchor, Vector2 pos, ColorTag colorTag, Color ink, float fontSize = 28)
    {
        var go = GameObject.CreateUI(name, parent);
        At(go, anchor, pos, size);
        var image = go.AddComponent<Image>(i => i.Color = SkinSystem.Instance.GetColor(colorTag));
        go.AddComponent<SkinColor>(c => { c.colorTag = colorTag; c.graphic = image; });
        var button = go.AddComponent<Button>();
        var text = Label(go.Transform, "Text", label, fontSize, ink);
        text.GameObject.AddComponent<SkinColor>(c => { c.colorTag = ColorTag.Text_main; c.graphic = text; });
        return button;
    }

    private static Toggle ModeToggle(Transform parent, string name, string label, int place)
    {
        var go = GameObject.CreateUI(name, parent);
        // Places are 90 units apart and a button is 72 tall, leaving a gap of 18. Place 2, for
        // example, is centred at y = -180.
        At(go, new Vector2(0.5f, 0.5f), new Vector2(0, -place * 90), new Vector2(120, 72));
        var image = go.AddComponent<Image>(i => i.Color = SkinSystem.Instance.GetColor(ColorTag.No_main));
        // No check mark graphic: the state is shown by the plate's colour, which UIToggleButton
        // handles.
        var toggle = go.AddComponent<Toggle>(t => t.Graphic = null);
        // on, off and "something new inside": colours every skin keeps legible under its text colour
        go.AddComponent<UIToggleButton>(u =>
        {
            u.image = image; u.toggleOnColorTag = ColorTag.Yes_main; u.toggleOffColorTag = ColorTag.No_main; u.specificColorTag = ColorTag.Color_deco;
        });
        var text = Label(go.Transform, "Text", label, 24, Ink);
        text.GameObject.AddComponent<SkinColor>(c => { c.colorTag = ColorTag.Text_main; c.graphic = text; });
        return toggle;
    }

    // a mode button says what it asks; the character answers with the mode it took
    private static void BindMode(Toggle toggle, Action<bool> switchMode, Func<bool> isOn) =>
        toggle.OnValueChanged.AddListener(_ => switchMode(!isOn()));

    private static OptionSlider BuildSlider(Transform parent)
    {
        // the touch target is taller than the bar it shows
        var go = GameObject.CreateUI("Slider", parent);
        At(go, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(380, 56));
        go.AddComponent<Image>(i => i.Color = Color.Clear);
        var track = GameObject.CreateUI("Track", go.Transform);
        At(track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 12));
        track.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.45f); i.RaycastTarget = false; });
        var fill = GameObject.CreateUI("Fill", go.Transform);
        // Starts with no width. OptionSlider gets the fill and handle transforms, so their shown
        // state is its work and not fixed here.
        At(fill, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 12));
        fill.AddComponent<Image>(i => { i.Color = DialogPanels.ButtonColor; i.RaycastTarget = false; });
        var handle = GameObject.CreateUI("Handle", go.Transform);
        At(handle, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        handle.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        return go.AddComponent<OptionSlider>(s => { s.fill = fill.RectTransform; s.handle = handle.RectTransform; });
    }

    /// <summary>
    /// Makes the host, the panel and the picker component, but no rows; the caller adds those. The
    /// host has no height and marks the line the panel stands on, as the panel's pivot is at its
    /// bottom edge.
    /// </summary>
    private static T BuildPicker<T>(Transform parent, string name) where T : CameraPicker, new()
    {
        var host = GameObject.CreateUI(name, parent);
        At(host, new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(720, 0));
        var panel = GameObject.CreateUI("Panel", host.Transform);
        var rt = panel.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(720, 240);
        panel.AddComponent<Image>(i => { i.Color = new Color(1, 0.985f, 0.975f, 0.92f); i.RaycastTarget = true; });
        var picker = host.AddComponent<T>(p => p.panel = rt);
        if (picker is PoseList) Rows(panel.Transform, "Rows");
        // Puts the panel moveEndPosY units below the host as its starting place. The distance is
        // read from the picker, so this has to follow AddComponent.
        rt.AnchoredPosition = new Vector2(0, -picker.moveEndPosY);
        return picker;
    }

    /// <summary>
    /// The rows of one container form one group, so at most one is on, and switching off the chosen
    /// one is allowed. Separate containers have separate groups, so old and new faces don't
    /// unselect each other.
    /// </summary>
    private static Transform Rows(Transform panel, string name)
    {
        var rows = GameObject.CreateUI(name, panel);
        rows.RectTransform!.Stretch();
        rows.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        return rows.Transform;
    }

    private static T Row<T>(Transform rows, PickerRow row, Texture2D? unknown, SoundSe se) where T : CameraListItem, new()
    {
        // Counted before the new object joins the container, so the first row gets 0. Reading it
        // after CreateUI would shift the whole grid by one place.
        int i = rows.ChildCount;
        var go = GameObject.CreateUI("Row" + row.Index, rows);
        const float w = 160, h = 96;
        At(go, new Vector2(0.5f, 0.5f), new Vector2(-255 + i % 4 * 170, 55 - i / 4 * 110), new Vector2(w, h));
        var border = go.AddComponent<Image>(x => x.Color = Color.Clear);
        var face = GameObject.CreateUI("Image", go.Transform);
        // Twelve units smaller than the cell, which leaves a rim of 6 on each side where the
        // border image behind can show once it is given a colour.
        At(face, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w - 12, h - 12));
        var image = face.AddComponent<Image>(x => { x.Color = Pale; x.RaycastTarget = false; x.PreserveAspect = true; });
        var label = Label(go.Transform, "Text", row.Name, 26, Ink);
        // Takes the group from the container, so rows must be added to one made by Rows; otherwise
        // the toggle has no group and its choice isn't exclusive.
        var toggle = go.AddComponent<Toggle>(t => { t.Graphic = null; t.Group = rows.GameObject.GetComponent<ToggleGroup>(); });
        // Fills in what both kinds of item share. Their own fields, such as MotionId or the link
        // to the pose or face component, are set by the caller afterwards.
        return go.AddComponent<T>(item =>
        {
            item.myIndex = row.Index;
            item.needRelationLevel = row.NeedLevel;
            item.toggle = toggle;
            item.image = image;
            item.borderImage = border;
            item.label = label;
            item.unknownTexture = unknown;
            item.selectedSE = se;
        });
    }
}
