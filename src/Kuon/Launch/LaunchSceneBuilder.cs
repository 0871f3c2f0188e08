/*
 * Builds the launch screen's object tree in code and hands its parts to the LaunchScene component.
 * Build runs from the factory that LaunchScene.Register passes on, and BuildObjects creates the
 * parts under one canvas root. LaunchScene comes last, because its fields point at objects made
 * earlier. Several parts start switched off, and the scene's states turn them on as the launch
 * proceeds.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Transfer;
using static Kuon.Launch.LaunchWidgets;

namespace Kuon.Launch;

/// <summary>Makes the launch scene's objects: the launch picture, the terms screen, the dialogs and the transfer screen.</summary>
internal static class LaunchSceneBuilder
{
    public static readonly Color Backdrop = new(1f, 0.95f, 0.93f);
    public const string BackdropPath = "UI/Launch/Backdrop";
    public static readonly Color Accent = new(0.86f, 0.47f, 0.58f);
    public static readonly Color RefuseColor = new(0.62f, 0.58f, 0.6f);

    /// <summary>
    /// Returns nothing: the objects are created straight into the engine's world. The finally
    /// closes the batch even when a part throws, so BeginBatch is not left without its EndBatch.
    /// </summary>
    public static void Build()
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try { BuildObjects(); }
        finally { world.EndBatch(); }
    }

    private static void BuildObjects()
    {
        var root = GameObject.CreateUI(LaunchScene.SceneName);
        root.AddComponent<Canvas>();

        // Stays off until LaunchScene.EnterExFileError switches it on, for the one dialog shown
        // before the systems object has been loaded.
        var eventObject = new GameObject("EventObject", root.Transform);
        eventObject.AddComponent<EventSystem>();
        eventObject.SetActive(false);

        var logo = BuildLogo(root.Transform);
        var empty = Label(root.Transform, "EmptyText", "", 28, new Vector2(660, 60), new Vector2(0, -520)).GameObject;
        empty.SetActive(false);

        // Parent of both the terms screen and the welcome dialog, so one SetActive shows or hides
        // the pair. LaunchScene.Awake turns it off and EnterFirstApp turns it on.
        var licenseRoot = Box(root.Transform, "LicenseRoot", new Color(1, 1, 1, 0));
        var license = BuildLicenseDialog(licenseRoot.Transform);
        var custom = DialogPanels.BuildPanel<CustomDialogUI>(licenseRoot.Transform, "CustomDialog",
            [DialogPanels.SlotKind.Title, DialogPanels.SlotKind.Content]);
        // the launch's texts are long lines: a wider window keeps them whole
        custom.layout!.SizeDelta = custom.layout.SizeDelta with { X = 680 };
        custom.textsUi[1]!.FontSize = 28;
        // Placed under the root and not under licenseRoot: StartMoving switches licenseRoot off
        // just before it calls StartTransfer, which would hide the transfer screen too.
        var transfer = BuildTransfer(root.Transform);

        var dialogs = DialogPanels.BuildCanvas(root.Transform, "LaunchDialogs");
        dialogs.RectTransform!.Stretch(); // so its shade covers the whole screen
        var dialog = DialogPanels.BuildDialog(dialogs.Transform, "Dialog");

        var voice = new GameObject("LaunchSplashVoice", root.Transform).AddComponent<LaunchSplashVoice>();
        // LaunchScene.Awake already reads Logo, LicenseRoot and launchSplashVoice, so they are
        // assigned in this callback. If the voice were still null there, the SoundLoad state would
        // get a plain step that moves on at once.
        root.AddComponent<LaunchScene>(s =>
        {
            s.Logo = logo;
            s.LicenseRoot = licenseRoot;
            s.LicenseDialog = license;
            s.customDialog = custom;
            s.dialog = dialog;
            s.emptyText = empty;
            s.eventObject = eventObject;
            s.transferLaunch = transfer;
            // The link runs both ways: the scene calls StartTransfer, and the transfer side holds
            // the scene that offers LaunchReload and ErrorRestart.
            transfer.launcheScene = s;
            s.launchSplashVoice = voice;
        });
    }

    private static GameObject BuildLogo(Transform parent)
    {
        var logo = Box(parent, "Logo", Backdrop);
        // the pack's backdrop over the plain colour; without the file the colour alone shows
        if (Engine.Content.Assets.Load<Engine.Content.Texture2D>(BackdropPath) is { } picture)
        {
            var back = GameObject.CreateUI("Backdrop", logo.Transform);
            back.RectTransform!.Stretch();
            back.AddComponent<Image>(i => { i.Texture = picture; i.RaycastTarget = false; });
        }
        else Debug.LogWarning($"The launch backdrop {BackdropPath} is missing");
        // The bands frame the texts: centred at 150 and -150 and 12 high, they leave 144 to -144
        // free. The title spans 115 to -75 and the subtitle -60 to -120, so both fit between.
        Box(logo.Transform, "Band", Accent, new Vector2(720, 12), new Vector2(0, 150));
        Box(logo.Transform, "Band2", Accent, new Vector2(720, 12), new Vector2(0, -150));
        Label(logo.Transform, "Title", "クオン", 120, new Vector2(660, 190), new Vector2(0, 20), Accent);
        Label(logo.Transform, "Subtitle", "いつもそばにいる、あなたのパートナー", 32, new Vector2(660, 60), new Vector2(0, -90));
        return logo;
    }

    /// <summary>
    /// Two levels: the host carries the Animator and LicenseDialog, while its child panel holds
    /// what is seen and starts off. The host stays active until StartMoving switches it off, and
    /// ShowTerms switches it on again.
    /// </summary>
    private static LicenseDialog BuildLicenseDialog(Transform parent)
    {
        var host = GameObject.CreateUI("LicenseDialog", parent);
        host.RectTransform!.Stretch();
        var panel = GameObject.CreateUI("Root", host.Transform);
        panel.RectTransform!.Stretch();
        panel.AddComponent<CanvasGroup>();
        Box(panel.Transform, "Shade", DialogPanels.ShadeColor);
        // Offsets count from the window's centre, so its 760 height runs from 380 to -380. Going
        // down, the title ends at 275, the text box covers 245 to -85, the terms button -120 to
        // -200 and the answers -245 to -335; keep these gaps when resizing a part.
        var window = Box(panel.Transform, "Window", DialogPanels.WindowColor, new Vector2(640, 760), Vector2.Zero);
        Label(window.Transform, "Title", "利用規約", 40, new Vector2(560, 70), new Vector2(0, 310), DialogPanels.TitleColor);
        var offset = Box(window.Transform, "Offset", new Color(0.97f, 0.93f, 0.92f), new Vector2(560, 330), new Vector2(0, 80));
        var terms = Label(offset.Transform, "TermsOfService", "", 30, new Vector2(500, 300), Vector2.Zero, align: TextAnchor.MiddleCenter);
        terms.GameObject.AddComponent<TermsOfService>(t => t.Terms = TermsOfService.TermsLabel.terms_new);
        var termsButton = Button(window.Transform, "TermsButton", "利用規約を読む", new Vector2(400, 80), new Vector2(0, -160),
            Color.White, DialogPanels.TitleColor);
        var no = Button(window.Transform, "No", "同意しない", new Vector2(250, 90), new Vector2(-140, -290), RefuseColor);
        var yes = Button(window.Transform, "Yes", "同意する", new Vector2(250, 90), new Vector2(140, -290));
        panel.SetActive(false);
        // "Root" names the panel created above, so rename both together.
        // LaunchScene.WaitDialogClose looks for this Animator from the LicenseDialog downwards.
        host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
        return host.AddComponent<LicenseDialog>(d =>
        {
            d.TermsButton = termsButton;
            d.DialogButtonNo = no;
            d.DialogButtonYes = yes;
            d.dialogType = LicenseDialog.DialogType.License;
            d.offset = offset.RectTransform;
            d.termsOfServiceText = terms.RectTransform;
        });
    }

    private static TransferLaunch BuildTransfer(Transform parent) => TransferScreens.BuildLaunch(parent);
}
