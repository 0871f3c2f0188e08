/*
 * Builds the study screen in code and wires its parts together. Register hands Build to the scene
 * registry under the scene's name, and BuildObjects makes the character, the overlay, the pages
 * and the dialogs in turn. The loader, voice source and overlay come before the pages, which take
 * them as arguments; links between pages are set once all three exist. The helpers below return
 * the component that the caller stores in a public field, and button listeners are added after the
 * component they call has been created.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Home.Rewards;
using L = Kuon.Study.StudyLayout;

namespace Kuon.Study;

/// <summary>Makes the study screen: Kuon above, the three pages below, the result dialogs and the reward dialog.</summary>
public static class StudySceneBuilder
{
    public const string TablePath = "Assets/StudyInfo";
    public const string Title = "べんきょう";
    public const string BackLabel = "もどる";
    public const string ExecuteLabel = "はじめる";
    public const string ReceiveLabel = "受け取る";
    /// <summary>
    /// Indexed by result, like ResultTitles: 0 failure, 1 success, 2 great success. A failure has
    /// nothing to double, so its label offers the reward itself.
    /// </summary>
    public static readonly string[] VideoLabels = ["動画で獲得", "動画で2倍", "動画で2倍"];
    public static readonly string[] ResultTitles = ["しっぱい…", "せいこう！", "だいせいこう！！"];
    public const string StudyingText = "べんきょうちゅう…";
    /// <summary>
    /// Length of the clip whose end calls EndStudying, and so the length of the Studying phase.
    /// </summary>
    public const float StudyingSeconds = 3f;
    /// <summary>
    /// Length of the title effect; the result dialog opens when it has played.
    /// </summary>
    public const float EffectSeconds = 1f;
    /// <summary>Where Kuon stands (canvas units from the bottom left) and how large she is drawn.</summary>
    public static readonly Vector3 CharaPosition = new(360, 560, 0);
    public const float CharaScale = 0.42f;

    private static readonly Color Backdrop = new(0.95f, 0.93f, 0.98f);

    /// <summary>
    /// Registers a factory, so the objects are made when the scene is asked for and not at
    /// registration.
    /// </summary>
    public static void Register() => EngineLoop.World.Scenes.Register(StudyScene.SceneName, _ => Build());

    public static StudyScene Build() => SceneScaffold.Batched(BuildObjects);

    private static StudyScene BuildObjects()
    {
        var root = SceneScaffold.Root(StudyScene.SceneName, out _);
        var bg = SceneScaffold.Backdrop(root.Transform, Backdrop, skinned: false);
        L.Box(bg.Transform, "Desk", new Vector2(720, 120), new Vector2(0, 40), new Color(0.78f, 0.64f, 0.52f));

        var charaGo = new GameObject("Character", root.Transform);
        var loaderGo = new GameObject("Loader", charaGo.Transform);
        loaderGo.Transform.LocalPosition = CharaPosition;
        loaderGo.Transform.LocalScale = new Vector3(CharaScale, CharaScale, 1);
        var loader = loaderGo.AddComponent<CharacterLoader>();
        var voice = charaGo.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);
        var lip = charaGo.AddComponent<CharaLip>();
        lip.loader = loader;

        var pagesGo = GameObject.CreateUI("Pages", root.Transform);
        pagesGo.RectTransform!.Stretch();
        var backSe = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);

        // the fade overlay the check page brings in and the attempt takes away
        var fadeGo = GameObject.CreateUI("Fade", root.Transform);
        fadeGo.RectTransform!.Stretch();
        // Takes raycasts, so that the pages cannot be touched while the screen fades. It starts
        // clear and is switched off below until StudyCheckPage turns it on.
        fadeGo.AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = true; });
        var fade = fadeGo.AddComponent<CanvasGroup>(g => g.Alpha = 0);

        var controller = pagesGo.AddComponent<StudyPageController>();
        var select = BuildSelectPage(pagesGo.Transform, controller, backSe);
        var check = BuildCheckPage(pagesGo.Transform, controller, backSe, fade);
        var execute = BuildExecutePage(pagesGo.Transform, root.Transform, loader, voice, fade);
        // The select page is built first but leads to the other two, so these links can only be
        // filled in now.
        select.checkPage = check;
        select.executePage = execute;
        // The position in this list is the number given to SetPage. StudyCheckPage passes 0 and 2
        // as plain numbers, so a new order here has to be matched there.
        controller.pages = [select, check, execute];
        fadeGo.SetActive(false);
        // The last sibling is drawn over the earlier ones, which puts the overlay above the pages.
        // The reward objects are added to the root after this.
        fadeGo.Transform.SetAsLastSibling();

        // the reward's dialog; its animations wait for the home, so this screen plays none
        var rewards = RewardsSceneBuilder.Build(root.Transform);
        // Removed immediately, so the director is gone before the scene is handed over and gets no
        // update in it.
        EngineObject.DestroyImmediate(rewards.director);
        execute.resultDialog = rewards.result;
        execute.soundBgm = root.AddComponent<SoundBgm>();
        var table = MasterDataLoader.Load<StudyInfo>(TablePath);
        if (table == null) Console.Error.WriteLine("Kuon: the study table " + TablePath + " is missing or damaged: no subject is offered");
        // Without a table the list is empty, and the screen still opens and can be left.
        select.subjects = table?.StudySheet.Param ?? [];

        var scene = root.AddComponent<StudyScene>(s => { s.loader = loader; s.executePage = execute; });
        // The scene and the attempt share one SoundBgm, so the Stop at the start of the Fade phase
        // silences the scene's own music.
        scene.SoundBgm = execute.soundBgm;
        return scene;
    }

    /// <summary>
    /// Root of a page with the panel animations, stretched over its parent. The attempt's page is
    /// made without it, since it is entered with FadeType.Immidiate under the opaque overlay.
    /// </summary>
    private static GameObject PageObject(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
        return go;
    }

    private static StudySelectPage BuildSelectPage(Transform parent, StudyPageController controller, SoundSe backSe)
    {
        var go = PageObject(parent, "SelectPage");
        var t = go.Transform;
        var back = L.Button(t, "BackButton", BackLabel, new Vector2(160, 80), new Vector2(-268, 540));
        L.Label(t, "Title", Title, 40, new Vector2(400, 70), new Vector2(0, 540));
        var panel = L.Box(t, "SyncPanel", new Vector2(660, 90), new Vector2(0, -40), L.Paper).Transform;
        L.Label(panel, "Caption", "シンクロ率", 26, new Vector2(180, 60), new Vector2(-220, 0));
        // The whole part and the fraction are separate labels so that the fraction can be smaller.
        // They stay blank until filled with the texts for the current sync.
        var syncUpper = L.Label(panel, "SyncUpper", "", 40, new Vector2(90, 60), new Vector2(-70, 0), TextAnchor.MiddleRight);
        var syncLower = L.Label(panel, "SyncLower", "", 26, new Vector2(70, 60), new Vector2(5, -6), TextAnchor.MiddleLeft);
        L.Label(panel, "Plus", "+", 30, new Vector2(40, 60), new Vector2(70, 0));
        var addUpper = L.Label(panel, "AddSyncUpper", "", 36, new Vector2(80, 60), new Vector2(135, 0), TextAnchor.MiddleRight, L.Accent);
        var addLower = L.Label(panel, "AddSyncLower", "", 24, new Vector2(60, 60), new Vector2(200, -6), TextAnchor.MiddleLeft, L.Accent);
        L.Label(panel, "Percent", "%", 26, new Vector2(40, 60), new Vector2(255, 0));

        var switches = new StudyConsumeItem?[3];
        // Gives the centres -220, 0 and 220; with boxes 200 wide, a gap of 20 stays between them.
        for (int i = 0; i < 3; i++) switches[i] = BuildSwitch(t, i, new Vector2(-220 + 220 * i, -140));
        var list = GameObject.CreateUI("StudyTypes", t);
        list.RectTransform!.SizeDelta = new Vector2(660, 400);
        list.RectTransform.AnchoredPosition = new Vector2(0, -420);
        var page = go.AddComponent<StudySelectPage>(p =>
        {
            p.controller = controller;
            p.studyTypeParent = list.Transform;
            // Hands over a way to make rows instead of one finished row. They are built stacked,
            // so each takes its place from the number of rows already in the list.
            p.studyTypeTemplate = parentOfItem => BuildTypeItem(parentOfItem, true);
            p.consumeItems = switches;
            p.syncUpperText = syncUpper; p.syncLowerText = syncLower;
            p.addSyncUpperText = addUpper; p.addSyncLowerText = addLower;
            p.backObject = back.GameObject;
            p.backSe = backSe;
        });
        // Added here because page is not yet assigned while the initializer above runs.
        back.OnClick.AddListener(page.OnBack);
        return page;
    }

    private static StudyConsumeItem BuildSwitch(Transform parent, int index, Vector2 pos)
    {
        // The whole box is the touch area of the toggle, so it must take raycasts.
        var go = L.Box(parent, "ConsumeItem" + (index + 1), new Vector2(200, 90), pos, L.Paper, raycast: true);
        var group = go.AddComponent<CanvasGroup>();
        var mark = L.Box(go.Transform, "Check", new Vector2(36, 36), new Vector2(-70, 0), L.Accent);
        L.Label(go.Transform, "Name", "学習アイテム" + (index + 1), 20, new Vector2(140, 40), new Vector2(20, 16));
        var count = L.Label(go.Transform, "Count", "", 24, new Vector2(140, 36), new Vector2(20, -20));
        // The mark is given to the toggle as its graphic, so it follows the on state without code
        // in StudyConsumeItem.
        var toggle = go.AddComponent<Toggle>(x => x.Graphic = mark.GetComponent<Image>());
        // Starts off; StudyConsumeItem.Initialize decides later whether the switch can be used.
        toggle.SetIsOnWithoutNotify(false);
        var item = go.AddComponent<StudyConsumeItem>(c => { c.input = toggle; c.group = group; c.countText = count; });
        // Passes changes made by the player to the item, which calls its tapAction. The
        // SetIsOnWithoutNotify calls do not come through here.
        toggle.OnValueChanged.AddListener(item.OnValueChange);
        return item;
    }

    /// <summary>A subject item; on the list it is placed below those already there.</summary>
    public static StudyTypeItem BuildTypeItem(Transform parent, bool stacked)
    {
        // Counted before the new box is added, so the first row has index 0. Rows 92 high stand
        // 100 apart at 150, 50, -50 and -150, and these four fill the list's height of 400. An
        // unstacked row stays at 150.
        int index = stacked ? parent.ChildCount : 0;
        var go = L.Box(parent, "StudyType", new Vector2(640, 92), new Vector2(0, 150 - 100 * index), L.Paper, raycast: true);
        var group = go.AddComponent<CanvasGroup>();
        var name = L.Label(go.Transform, "Name", "", 28, new Vector2(300, 50), new Vector2(-150, 12), TextAnchor.MiddleLeft);
        L.Label(go.Transform, "MustCaption", "必要シンクロ", 18, new Vector2(140, 30), new Vector2(-220, -28), TextAnchor.MiddleLeft);
        var upper = L.Label(go.Transform, "SyncUpper", "", 24, new Vector2(50, 30), new Vector2(-105, -28), TextAnchor.MiddleRight);
        var lower = L.Label(go.Transform, "SyncLower", "", 18, new Vector2(60, 30), new Vector2(-50, -30), TextAnchor.MiddleLeft);
        L.Label(go.Transform, "SuccessCaption", "成功率", 20, new Vector2(100, 40), new Vector2(120, 0));
        var success = L.Label(go.Transform, "Success", "", 34, new Vector2(90, 50), new Vector2(210, 0), TextAnchor.MiddleRight, L.Accent);
        L.Label(go.Transform, "Percent", "%", 22, new Vector2(30, 40), new Vector2(270, 0));
        var cant = L.Label(go.Transform, "Cant", "シンクロ不足", 20, new Vector2(150, 30), new Vector2(110, -30), color: new Color(0.8f, 0.3f, 0.3f)).GameObject;
        var button = go.AddComponent<Button>();
        var item = go.AddComponent<StudyTypeItem>(x =>
        {
            x.input = button; x.group = group; x.nameText = name; x.syncUpperText = upper; x.syncLowerText = lower;
            x.successText = success; x.cantObj = cant;
        });
        // The press goes to the item itself, so the row works the same under whichever parent it
        // is built.
        button.OnClick.AddListener(item.OnClick);
        return item;
    }

    private static StudyCheckPage BuildCheckPage(Transform parent, StudyPageController controller, SoundSe backSe, CanvasGroup fade)
    {
        var go = PageObject(parent, "CheckPage");
        var t = go.Transform;
        var back = L.Button(t, "BackButton", BackLabel, new Vector2(160, 80), new Vector2(-268, 540));
        var holder = GameObject.CreateUI("Subject", t);
        holder.RectTransform!.SizeDelta = new Vector2(640, 92);
        holder.RectTransform.AnchoredPosition = new Vector2(0, -60);
        // The same kind of row as on the list, here for the chosen subject. Unstacked, it stands
        // at a fixed 150 above its holder, which is itself at -60.
        var subject = BuildTypeItem(holder.Transform, false);
        var panel = L.Box(t, "Rewards", new Vector2(660, 330), new Vector2(0, -290), L.Paper).Transform;
        L.Label(panel, "Caption", "もらえるかもしれないもの", 24, new Vector2(600, 40), new Vector2(0, 135));
        var rewards = new StudyCheckRewardItem?[3];
        // Must keep the order coins, experience, tickets, because StudyCheckPage.Initialize fills
        // the rows by position.
        string[] names = ["コイン", "親密度", "チケット"];
        for (int i = 0; i < 3; i++) rewards[i] = BuildRewardRow(panel, "Reward" + i, names[i], new Vector2(-160, 80 - 50 * i));
        var consumes = new StudyCheckConsumeItem?[3];
        // Rows at 80, 30 and -20, level with the reward rows on the left. Row i belongs to entry i
        // of StudySelectPage.ConsumeIds, so the captions count in that order.
        for (int i = 0; i < 3; i++)
        {
            var row = GameObject.CreateUI("Consume" + (i + 1), panel);
            row.RectTransform!.SizeDelta = new Vector2(300, 44);
            row.RectTransform.AnchoredPosition = new Vector2(160, 80 - 50 * i);
            var n = L.Label(row.Transform, "Name", "学習アイテム" + (i + 1), 20, new Vector2(150, 44), new Vector2(-70, 0), TextAnchor.MiddleLeft);
            var min = L.Label(row.Transform, "Min", "", 24, new Vector2(50, 44), new Vector2(40, 0), TextAnchor.MiddleRight);
            L.Label(row.Transform, "Arrow", "→", 20, new Vector2(36, 44), new Vector2(82, 0));
            var max = L.Label(row.Transform, "Max", "", 24, new Vector2(50, 44), new Vector2(125, 0), TextAnchor.MiddleLeft, L.Accent);
            // Min shows the count held now and max the count after the attempt, so the arrow reads
            // from before to after.
            consumes[i] = row.AddComponent<StudyCheckConsumeItem>(c => { c.name = n; c.min = min; c.max = max; });
        }
        var exec = L.Button(t, "ExecuteButton", ExecuteLabel, new Vector2(300, 96), new Vector2(0, -530));
        var page = go.AddComponent<StudyCheckPage>(p =>
        {
            p.controller = controller;
            p.studyTypeItem = subject;
            p.rewardItems = rewards;
            p.consumeItems = consumes;
            // The same CanvasGroup goes to the execute page: this page raises its alpha to 1 and
            // that one brings it back to 0.
            p.fadeAnimator = fade;
            p.backObject = back.GameObject;
            p.backSe = backSe;
        });
        back.OnClick.AddListener(page.OnBack);
        exec.OnClick.AddListener(page.OnExecute);
        // Hidden after the wiring; of the three pages only the subject list is left active at the
        // start.
        go.SetActive(false);
        return page;
    }

    /// <summary>
    /// One row of caption, lowest amount, wave and highest amount. Caption and wave are children of
    /// the row, so they vanish with it when StudyCheckRewardItem finds nothing to win.
    /// </summary>
    private static StudyCheckRewardItem BuildRewardRow(Transform parent, string name, string caption, Vector2 pos)
    {
        var row = GameObject.CreateUI(name, parent);
        row.RectTransform!.SizeDelta = new Vector2(300, 44);
        row.RectTransform.AnchoredPosition = pos;
        var n = L.Label(row.Transform, "Name", caption, 22, new Vector2(110, 44), new Vector2(-95, 0), TextAnchor.MiddleLeft);
        var min = L.Label(row.Transform, "Min", "", 26, new Vector2(70, 44), new Vector2(10, 0), TextAnchor.MiddleRight);
        L.Label(row.Transform, "Wave", "～", 22, new Vector2(36, 44), new Vector2(62, 0));
        var max = L.Label(row.Transform, "Max", "", 26, new Vector2(70, 44), new Vector2(115, 0), TextAnchor.MiddleLeft);
        return row.AddComponent<StudyCheckRewardItem>(c => { c.name = n; c.minText = min; c.maxText = max; });
    }

    /// <summary>
    /// Makes the attempt's page with its studying text, and for each result an effect and a dialog.
    /// The effects belong to the page, while the dialogs hang under the scene root.
    /// </summary>
    private static StudyExecute BuildExecutePage(Transform parent, Transform sceneRoot, CharacterLoader loader, AudioSource voice, CanvasGroup fade)
    {
        var go = GameObject.CreateUI("ExecutePage", parent);
        go.RectTransform!.Stretch();
        var t = go.Transform;
        var studying = GameObject.CreateUI("Studying", t);
        studying.RectTransform!.SizeDelta = new Vector2(600, 120);
        studying.RectTransform.AnchoredPosition = new Vector2(0, -250);
        L.Label(studying.Transform, "Text", StudyingText, 44, new Vector2(600, 120), Vector2.Zero);
        var studyingAnim = Checker(studying, "Studying", StudyingSeconds);

        var effects = new StudyEffectChecker?[3];
        var dialogs = new StudyResultDialog?[3];
        // Kept outside the page, so the dialogs do not depend on the page's transform or active
        // state. The canvas has its own sorting order to lie above lower ones.
        var canvas = GameObject.CreateUI("ResultDialogs", sceneRoot);
        canvas.RectTransform!.Stretch();
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 100);
        // r is the number that Judge returns. StudyExecute picks effects[r] and dialogs[r] with
        // it, so titles, effects and dialogs must share this order.
        for (int r = 0; r < 3; r++)
        {
            var effect = GameObject.CreateUI("Effect" + r, t);
            effect.RectTransform!.SizeDelta = new Vector2(640, 140);
            // The same place as the studying text, which EnterResult hides before the effect
            // begins.
            effect.RectTransform.AnchoredPosition = new Vector2(0, -250);
            L.Label(effect.Transform, "Text", ResultTitles[r], 64, new Vector2(640, 140), Vector2.Zero, color: r == 0 ? L.Muted : L.Accent);
            effects[r] = Checker(effect, "Effect", EffectSeconds);
            dialogs[r] = BuildResultDialog(canvas.Transform, r);
        }
        var page = go.AddComponent<StudyExecute>(e =>
        {
            e.loader = loader;
            e.voiceAudio = voice;
            e.fadeAnimator = fade;
            e.effects = effects;
            e.dialogs = dialogs;
            e.studyingAnim = studyingAnim;
        });
        foreach (var d in dialogs)
        {
            // Found by name, so the names here and in BuildResultDialog must change together; a
            // failed lookup would throw while the scene is built.
            var b = d!.GameObject.Transform.FindDeep("ReceiveButton")!.GetComponent<Button>()!;
            b.OnClick.AddListener(page.OnEndStudy);
            // All three dialogs call the same two methods, which tell the results apart by the
            // page's own fields.
            d.GameObject.Transform.FindDeep("VideoButton")!.GetComponent<Button>()!.OnClick.AddListener(page.OnAds);
        }
        go.SetActive(false);
        return page;
    }

    /// <summary>An effect object whose one animation plays for the given time; hidden until begun.</summary>
    private static StudyEffectChecker Checker(GameObject go, string state, float seconds)
    {
        var controller = new AnimatorController();
        // The layer is given the same name as the one state added below, because
        // StudyEffectChecker.Begin plays the layer's DefaultState.
        var layer = new AnimatorLayer("Base", state);
        // Fades in and grows from 0.8 to full size in the first 0.25 seconds, then holds until the
        // end. The holding time counts too: the 3-second studying clip stands at full size for
        // 2.75 seconds before its action runs.
        layer.States.Add(new AnimatorState(state, new AnimationClip(state, seconds, false,
            new ClipTrack("", ClipProperty.Alpha, (0, 0), (0.25f, 1), (seconds, 1)),
            new ClipTrack("", ClipProperty.ScaleX, (0, 0.8f), (0.25f, 1), (seconds, 1)) { Ease = Ease.OutBack },
            new ClipTrack("", ClipProperty.ScaleY, (0, 0.8f), (0.25f, 1), (seconds, 1)) { Ease = Ease.OutBack })));
        controller.Layers.Add(layer);
        // Gives the Alpha track a group to drive, so text and children fade together.
        go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>(a => a.Controller = controller);
        // Component and object both start off, so neither the animation nor the waiting Update
        // runs before Begin turns them on.
        var checker = go.AddComponent<StudyEffectChecker>(c => { c.animator = animator; c.Enabled = false; });
        go.SetActive(false);
        return checker;
    }

    /// <summary>
    /// Splits the dialog in two: the host stays active and carries the animator and the
    /// StudyResultDialog, while Root below it holds what is seen and is switched on and off. On
    /// Root itself, the animator would be inactive with it and could not bring it back.
    /// </summary>
    private static StudyResultDialog BuildResultDialog(Transform parent, int result)
    {
        var host = GameObject.CreateUI("ResultDialog" + result, parent);
        host.RectTransform!.Stretch();
        var rootGo = GameObject.CreateUI("Root", host.Transform);
        rootGo.RectTransform!.Stretch();
        // StudyResultDialog switches BlocksRaycasts on this group, which locks and frees both
        // buttons at once.
        var input = rootGo.AddComponent<CanvasGroup>();
        var w = L.Box(rootGo.Transform, "Window", new Vector2(600, 460), new Vector2(0, -300), Kuon.Frame.Dialogs.DialogPanels.WindowColor, raycast: true).Transform;
        L.Label(w, "Title", ResultTitles[result], 40, new Vector2(560, 60), new Vector2(0, 180), color: result == 0 ? L.Muted : L.Accent);
        var rows = new StudyCheckRewardItem[3];
        string[] names = ["コイン", "親密度", "チケット"];
        // Rows at 100, 40 and -20 in the order coins, experience, tickets, which the assignment to
        // coinUI, expUI and ticketUI below relies on.
        for (int i = 0; i < 3; i++)
        {
            var row = GameObject.CreateUI("Row" + i, w);
            row.RectTransform!.SizeDelta = new Vector2(460, 50);
            row.RectTransform.AnchoredPosition = new Vector2(0, 100 - 60 * i);
            var n = L.Label(row.Transform, "Name", names[i], 26, new Vector2(160, 50), new Vector2(-150, 0), TextAnchor.MiddleLeft);
            var min = L.Label(row.Transform, "Min", "", 30, new Vector2(100, 50), new Vector2(20, 0), TextAnchor.MiddleRight);
            L.Label(row.Transform, "Arrow", "→", 26, new Vector2(50, 50), new Vector2(95, 0));
            var max = L.Label(row.Transform, "Max", "", 30, new Vector2(100, 50), new Vector2(175, 0), TextAnchor.MiddleLeft, L.Accent);
            // The check page's reward row used for another purpose: StudyResultDialog passes rate
            // 100, so the left number is the drawn Value and the right one the granted LastValue.
            // That is why an arrow stands between them and not a wave.
            rows[i] = row.AddComponent<StudyCheckRewardItem>(c => { c.name = n; c.minText = min; c.maxText = max; });
        }
        // The buttons get no listener here, because the StudyExecute they call does not exist yet;
        // BuildExecutePage finds them by name and connects them.
        L.Button(w, "ReceiveButton", ReceiveLabel, new Vector2(250, 88), new Vector2(-140, -160));
        L.Button(w, "VideoButton", VideoLabels[result], new Vector2(250, 88), new Vector2(140, -160), new Color(0.45f, 0.7f, 0.9f));
        // Closed at the start; StudyResultDialog.Show opens it by setting the animator's
        // parameter.
        rootGo.SetActive(false);
        // The clips address the child by name, so "Root" must match the name given to rootGo
        // above.
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root", StudyResultDialog.AnimatorParam));
        return host.AddComponent<StudyResultDialog>(d => { d.animator = animator; d.coinUI = rows[0]; d.expUI = rows[1]; d.ticketUI = rows[2]; d.input = input; });
    }
}
