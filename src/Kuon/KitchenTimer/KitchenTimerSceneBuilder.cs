/*
 * Builds the object tree of the kitchen-timer screen in code and joins its parts. Register
 * supplies the factory; BuildObjects creates the character holder, timer, menu panel, buttons,
 * talk and dialogs, then the components that take references to them, so the order of creation
 * matters. The character's model is not made there: the scene gets LoadKuon as a delegate, which
 * leads to DressKuon, through the load queue when there is one. DressKuon then fills the loader
 * that BuildObjects left without a model.
 */
using System.Numerics;
using Kuon.Camera;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Gestures;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Kuon.Talk;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.KitchenTimer;

/// <summary>Makes the kitchen-timer screen: Kuon, the timer, the message window, the menu panel and the buttons.</summary>
public static class KitchenTimerSceneBuilder
{
    public const string ModelPath = "Character/kuon/kuon";
    /// <summary>
    /// A prefix: the cloth's id is appended, so id 12 loads "Character/cloth_12".
    /// </summary>
    public const string ClothPath = "Character/cloth_";
    /// <summary>
    /// A prefix completed by the relation level, which DressKuon keeps within 0 to 11, so
    /// controllers are looked up from "kuon-lv0" to "kuon-lv11".
    /// </summary>
    public const string ControllerPath = "Character/kuon/kuon-lv";
    /// <summary>
    /// Looked up by this name in the body model and passed to the masks of each cloth; when the
    /// body has no such drawable, the clothes are left as loaded.
    /// </summary>
    public const string MaskDrawable = "FACE_BASE";
    public const string SuggestLabel = "こんだて";
    public const string HelpLabel = "？";
    public const string BackLabel = "もどる";
    public const string ExplainText = "「こんだて」をおすと\nクオンが献立を\n考えてくれるよ";
    /// <summary>Kuon's feet, from the canvas centre, and her scale: she stands behind the timer's face.</summary>
    public static readonly Vector2 KuonFeet = new(0, -140);
    public const float KuonScale = 0.46f;

    private static readonly Color Backdrop = new(1f, 0.95f, 0.9f);
    private static readonly Color Ink = new(0.3f, 0.24f, 0.28f);

    /// <summary>
    /// Hands over a factory, not a finished scene, so each call of it builds a new object tree.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(KitchenTimerScene.SceneName, _ => Build());

    public static KitchenTimerScene Build() => SceneScaffold.Batched(BuildObjects);

    private static KitchenTimerScene BuildObjects()
    {
        var root = SceneScaffold.Root(KitchenTimerScene.SceneName, out _);
        SceneScaffold.Backdrop(root.Transform, Backdrop, raycastTarget: true);

        var modelParent = GameObject.CreateUI("ModelParent", root.Transform);
        modelParent.RectTransform!.Stretch();
        // Loader, voice and lip sit on one object because DressKuon reaches the lip through the
        // loader's own GetComponent.
        var character = GameObject.CreateUI("Character", modelParent.Transform);
        character.RectTransform!.Stretch();
        var loader = character.AddComponent<CharacterLoader>();
        var voice = character.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);
        var lip = character.AddComponent<CharaLip>();
        // Touches are taken by a separate box beside the character object, so they work without
        // depending on a loaded model.
        var touch = GameObject.CreateUI("TouchArea", modelParent.Transform);
        touch.RectTransform!.SizeDelta = new Vector2(360, 560);
        touch.RectTransform.AnchoredPosition = new Vector2(0, 380);
        touch.AddComponent<GraphicRayreciever>();
        var gesture = touch.AddComponent<InputEvent>();

        var timer = KitchenTimerLayout.BuildTimer(root.Transform, new Vector2(0, -100));

        var menu = BuildMenuPanel(root.Transform);
        var suggest = SkinButton(root.Transform, "SuggestButton", SuggestLabel, new Vector2(170, 80), new Vector2(255, 250), ImageTag.Button_yes_M, ColorTag.Yes_sub);
        var help = SkinButton(root.Transform, "HelpButton", HelpLabel, new Vector2(84, 84), new Vector2(298, 540), ImageTag.Button_no_M, ColorTag.No_sub);
        var back = SkinButton(root.Transform, "BackButton", BackLabel, new Vector2(160, 84), new Vector2(-268, 540), ImageTag.Button_no_M, ColorTag.No_sub);
        var shareButton = SkinButton(root.Transform, "ShareButton", ShareButtons.Label, new Vector2(140, 84), new Vector2(180, 540), ImageTag.Button_no_M, ColorTag.No_sub);

        // The talk manager is given the loader, lip and voice, so those three must exist by now;
        // the gacha, the touch handler and the scene below share this one manager.
        var talk = TalkLayout.BuildWithManager(root, loader, lip, voice, out var talkParts);

        // One step below the sorting order that DialogPanels uses itself.
        var dialogs = DialogPanels.BuildCanvas(root.Transform, "SceneDialogs", DialogPanels.SortingOrder - 1);
        // the shared picture keeps her, the time and the menu; the buttons stay out
        var ui = timer.kitchenTimerUI!;
        // The timer's UI must already hold its play and up-down buttons here: they are
        // dereferenced at once, so a missing one stops the build with an exception.
        ShareButtons.Wire(root, shareButton, Share.ShareRewardUtil.Category.KitchenTimer, ShareController.ShareTextCategory.KitchenTimer, dialogs.Transform,
            back.GameObject, help.GameObject, suggest.GameObject, ui.playButton!.GameObject, ui.resetButton!, ui.upDownButton!.GameObject);
        var notice = DialogPanels.BuildPanel<DialogUI>(dialogs.Transform, "NewUIPopup", [DialogPanels.SlotKind.Title, DialogPanels.SlotKind.Content]);

        var gacha = root.AddComponent<CookingGachaMain>(g =>
        {
            g.talkManager = talk;
            g.menupanel = menu;
            g.gachaSkinImage = suggest.GetComponent<SkinImage>();
        });
        // Attached once the gacha has its talk manager, panel and skin image, so a press finds
        // them set.
        suggest.OnClick.AddListener(gacha.OnButtonClick);

        var talkGlue = touch.AddComponent<KitchenTimerTalk>(t => { t.talkManager = talk; t.effectParent = modelParent.RectTransform; });
        gesture.tap.AddListener(_ => talkGlue.OnTap());
        gesture.pointerDown.AddListener(talkGlue.OnPointerDown);
        // One release goes to two handlers with the same event, OnPointerUp first and PointerUp
        // second.
        gesture.pointerUp.AddListener(e => { talkGlue.OnPointerUp(e); talkGlue.PointerUp(e); });

        var backSe = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);
        var page = root.AddComponent<KitchenTimerMainPage>(p =>
        {
            p.backSe = backSe;
            p.helpSkinImage = help.GetComponent<SkinImage>();
            p.backObject = back.GameObject;
            p.kitchenTimer = timer;
        });
        back.OnClick.AddListener(page.OnBack);
        help.OnClick.AddListener(page.OnHelpButton);
        // The controller gets a list holding this single page.
        root.AddComponent<KitchenTimerPageController>(c => c.pages = [page]);

        // Added disabled, so the tutorial does not run merely because the screen was built.
        var tutorial = root.AddComponent<KitchenTimerTutorial>(t => t.Enabled = false);
        // Scene and tutorial refer to each other: the scene takes the tutorial in this
        // initialiser, and the tutorial gets the scene afterwards, once it exists.
        var scene = root.AddComponent<KitchenTimerScene>(s =>
        {
            s.characterLoader = loader;
            s.talkManager = talk;
            s.modelParent = modelParent;
            s.character = character;
            s.kitchenTimer = timer;
            s.newUIPopup = notice;
            s.tutorial = tutorial;
            // Only the delegate is stored here, which leaves the moment of loading to the scene.
            s.loadCharacter = LoadKuon;
            s.SoundBgm = root.AddComponent<SoundBgm>();
            s.cookingGacha = gacha;
            // Lists the two buttons whose look the scene can switch, help and suggest; back and
            // share are left out. The enabled tags repeat those given to SkinButton above, so both
            // places must change together or a re-enabled button would look different from a new
            // one.
            foreach (var (button, enable) in new[] { (help, ImageTag.Button_no_M), (suggest, ImageTag.Button_yes_M) })
            {
                s.skinImage.Add(new KitchenTimerScene.ButtonImage { skin = button.GetComponent<SkinImage>(), enable = enable, disable = ImageTag.deactive_M });
                // "Text" is the child name SkinButton gives its label; renaming it there makes
                // this lookup fail and the build throw.
                var label = button.Transform.Find("Text")!.GetComponent<SkinColor>();
                // The label's enabled colour follows from the picture: the yes picture of suggest
                // gives Yes_sub, and the no picture of help gives No_sub.
                s.skinColor.Add(new KitchenTimerScene.ButtonColor { skin = label, enable = enable == ImageTag.Button_yes_M ? ColorTag.Yes_sub : ColorTag.No_sub, disable = ColorTag.Deactive_sub });
            }
        });
        tutorial.scene = scene;
        return scene;
    }

    /// <summary>
    /// Makes a button object with a stretched "Text" child. The picture and the label carry
    /// separate skin tags, which lets BuildObjects list them separately for enabling and disabling.
    /// </summary>
    private static Button SkinButton(Transform parent, string name, string label, Vector2 size, Vector2 pos, ImageTag image, ColorTag text)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = pos;
        // the skin's picture shows as drawn; without one the plain button colour stands in
        go.AddComponent<Image>(i => i.Color = SkinSystem.Instance.GetSprite(image) != null ? Color.White : DialogPanels.ButtonColor);
        go.AddComponent<SkinImage>(s => s.spriteTag = image);
        var button = go.AddComponent<Button>();
        var t = GameObject.CreateUI("Text", go.Transform);
        t.RectTransform!.Stretch();
        t.AddComponent<Text>(x => { x.Value = label; x.FontSize = 30; x.Alignment = TextAnchor.MiddleCenter; x.Color = Color.White; });
        t.AddComponent<SkinColor>(c => c.colorTag = text);
        return button;
    }

    /// <summary>
    /// Splits the panel in two: the host carries the animator and the CookingMenuPanel, while the
    /// child "Root" carries all that is seen. Hiding Root therefore leaves the host and its
    /// components active, ready to open the panel again.
    /// </summary>
    private static CookingMenuPanel BuildMenuPanel(Transform parent)
    {
        var host = GameObject.CreateUI("CookingMenuPanel", parent);
        // beside Kuon's head, clear of her face
        host.RectTransform!.SizeDelta = new Vector2(224, 260);
        host.RectTransform.AnchoredPosition = new Vector2(-242, 380);
        var panelRoot = GameObject.CreateUI("Root", host.Transform);
        panelRoot.RectTransform!.Stretch();
        panelRoot.AddComponent<CanvasGroup>();
        panelRoot.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.94f));
        panelRoot.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Window_main);
        Label(panelRoot.Transform, "Title", "きょうのこんだて", 22, new Vector2(216, 34), new Vector2(0, 100), ColorTag.Yes_main);
        // This box, 150 high at -10, overlaps the dish lines at 45, -15 and -70, so the
        // explanation and the dishes are meant to take turns. The panel gets it as a whole object
        // for that reason, and the dishes as texts to fill.
        var explain = Label(panelRoot.Transform, "Explain", ExplainText, 20, new Vector2(216, 150), new Vector2(0, -10), ColorTag.Text_main);
        var main = Label(panelRoot.Transform, "Main", "", 24, new Vector2(216, 50), new Vector2(0, 45), ColorTag.Text_main);
        var sub = Label(panelRoot.Transform, "Sub", "", 21, new Vector2(216, 46), new Vector2(0, -15), ColorTag.Text_main);
        var soup = Label(panelRoot.Transform, "Soup", "", 21, new Vector2(216, 46), new Vector2(0, -70), ColorTag.Text_main);
        // The button lies on Root itself, so the whole panel takes the press, and without a
        // transition the press does not tint it.
        var closeButton = panelRoot.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None);
        panelRoot.SetActive(false);
        // The clips are given the child by name, so "Root" here must match the name of the object
        // created above.
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root", CookingMenuPanel.AnimatorParam));
        var panel = host.AddComponent<CookingMenuPanel>(p =>
        {
            p.animator = animator;
            p.explain = explain.GameObject;
            p.text_main = main;
            p.text_sub = sub;
            p.text_soup = soup;
        });
        // Joined last because the button is made before the panel that handles its press.
        closeButton.OnClick.AddListener(panel.OnClickButton);
        return panel;
    }

    private static Text Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 pos, ColorTag color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = box;
        go.RectTransform.AnchoredPosition = pos;
        var t = go.AddComponent<Text>(x => { x.Value = text; x.FontSize = size; x.Alignment = TextAnchor.MiddleCenter; x.Color = Ink; });
        go.AddComponent<SkinColor>(c => c.colorTag = color);
        return t;
    }

    // ---- Kuon

    /// <summary>
    /// Queues the load of Kuon in her worn clothes under the screen's character, with the animator of her
    /// relation level; the mouth follows her voice.
    /// </summary>
    public static void LoadKuon(KitchenTimerScene scene)
    {
        var load = LoadSystem.Instance;
        // Without a load system there is no queue to wait in, so she is dressed within this call.
        if (load == null) { DressKuon(scene); return; }
        // DressKuon finishes all its work in one call, so the second delegate has nothing to wait
        // for and answers true.
        load.AddLoadJob(new LoadFuncData(() => DressKuon(scene), () => true));
    }

    private static void DressKuon(KitchenTimerScene scene)
    {
        var loader = scene.characterLoader;
        // A queued job can run after the screen has gone, and a load can be requested twice;
        // either way nothing is added, so the loader never gets a second body from here.
        if (loader == null || loader.IsDestroyed || loader.HasModel) return;
        if (Assets.Load<ModelAsset>(ModelPath) is not { } asset)
        {
            Console.Error.WriteLine("Kuon's model " + ModelPath + " is missing: the kitchen timer runs without her.");
            return;
        }
        var parent = loader.Transform;
        var model = asset.Instantiate(parent);
        // the model's origin is her feet, placed from the canvas centre
        model.Transform.LocalPosition = new Vector3(KuonFeet, 0);
        model.Transform.LocalScale = new Vector3(KuonScale, KuonScale, 1);
        var mask = model.FindDrawable(MaskDrawable);
        var save = SaveSystem.Instance?.SaveData;
        // The worn clothes come from the save; without a save, or without a list in it, the first
        // clothes are used. An empty saved list counts as a list and adds no clothes.
        foreach (int id in save?.CharacterData.ClothesIds ?? [.. Data.Records.CharacterData.FirstClothes])
        {
            // A cloth whose asset is missing is skipped and the remaining ones still load.
            if (Assets.Load<ModelAsset>(ClothPath + id) is not { } cloth) continue;
            var g = cloth.Instantiate(parent);
            // Clothes are placed beside the body under the same parent, not below it, so they do
            // not inherit its position and scale and must copy both.
            g.Transform.LocalPosition = model.Transform.LocalPosition;
            g.Transform.LocalScale = model.Transform.LocalScale;
            g.DrawWith(model);
            g.GameObject.AddComponent<ModelLink>().Follow(model);
            if (mask != null) g.GetComponent<ModelMasks>()?.FillEmpty(mask);
        }
        // Without a save the level is 11. Saved values are forced into range, so 14 becomes 11 and
        // -1 becomes 0, and the controller path keeps to the known suffixes.
        int level = Math.Clamp(save?.CharacterData.NowRelationLevel ?? 11, 0, 11);
        var animator = model.GetComponent<Animator>();
        // When the controller asset is missing, the animator keeps the one it came with.
        if (animator != null && Assets.Load<AnimatorController>(ControllerPath + level) is { } controller) animator.Controller = controller;
        loader.model = model;
        loader.animator = animator;
        // The lip was added to the loader's object during the build, but the mouth exists only
        // now, with the model.
        if (loader.GetComponent<CharaLip>() is { } lip) lip.mouth = model.GetComponent<ModelMouth>();
    }
}
