using Kuon.Alarm;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Header;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Startup;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Transfer;

namespace Kuon.Launch;

/// <summary>
/// The first scene of the process. One state machine, advanced once a frame: the content pack is checked,
/// the resident systems object is loaded (the saved data is read while it is made), a failed load is retried
/// once and then offered a fresh start, the launch voice plays, the launch picture stays up at least two
/// seconds, and then a first-time user is led through the welcome dialog and the terms while everyone else
/// goes straight on to the next scene.
/// </summary>
public sealed class LaunchScene : SceneBase
{
    public const string SceneName = "Launch";
    public const string OptionSceneName = "Option";
    public const string TutorialSceneName = "Tutorial";

    public enum LaunchState
    {
        LoadExFile = 0, LoadExFileError = 1, SystemLoad = 2, SystemLoadError = 3, SoundLoad = 4, SoundLoadEnd = 5,
        FirstAPP = 6, SecondAPP = 7, AppUpdate = 8, AskPrivacyPolicy = 9, NextProcessing = 10, End = 11,
    }

    public enum DialogtextsEnum { start = 0, nodialog = 2 }

    /// <summary>Failed loads in a row at which the error dialog is shown.</summary>
    public const int LoadCount = 2;
    /// <summary>The saved tutorial state from which the home, not the tutorial, comes next.</summary>
    public const int HomeTutorialState = 20;
    public const float DisplaySeconds = 2f;
    public const float DialogWaitSeconds = 3f;
    public const string DialogWaitTimeout = "ダイアログ待ちタイムアウト";
    public const string OffStateName = PanelClips.TagOff;
    public const string ExFileErrorText = "リソースを読み込めませんでした。";
    public const string ExFileErrorButton = "終了";

    /// <summary>Title and body of the launch's own dialogs, by <see cref="DialogtextsEnum"/>.</summary>
    public static readonly string[][] dialogtexts =
    [
        ["Velmoへようこそ", "はじめてご利用の方は「開始」を、\n別の端末からデータを引き継ぐ方は\n「手続き」を選んでください。"],
        [],
        ["ご利用について", "利用規約に同意されない場合は\nVelmoをご利用いただくことができません"],
    ];

    public static readonly string[][] dialogbuttons =
    [
        ["開始", "手続き"],
        [],
        ["OK"],
    ];

    /// <summary>Set when the launch is reloaded after a completed transfer download; the home reads and clears it.</summary>
    public static bool WazTransferred { get; set; }

    static LaunchScene() => EngineHooks.OnShutdown(() => WazTransferred = false);

    private float displayTime = DisplaySeconds;
    private readonly Fsm<LaunchState> fsm = new();
    private ExFileDownloader? downloader;
    public LaunchSplashVoice? launchSplashVoice;
    private AssetRequest? req;
    private GameObject? SystemAsset;
    private int loadCount;
    private bool isLaunchBegin;
    private TransferInfo? transferInfo;
    private TransferInfo.Text.Label termsUrlLabel = TransferInfo.Text.Label.terms_new;

    public GameObject? Logo;
    public GameObject? LicenseRoot;
    public LicenseDialog? LicenseDialog;
    public CustomDialogUI? customDialog;
    public Dialog? dialog;
    public GameObject? emptyText;
    public GameObject? eventObject;
    public TransferLaunch? transferLaunch;

    public LaunchState State => fsm.State;
    public float DisplayTime => displayTime;
    public int FailedLoads => loadCount;
    public ExFileDownloader? Downloader => downloader;
    /// <summary>The row whose link the terms button opens.</summary>
    public TransferInfo.Text.Label TermsUrlLabel => termsUrlLabel;
    public GameObject? Systems => SystemAsset;

    public LaunchState NextState { get => fsm.NextState; set => fsm.NextState = value; }

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => LaunchSceneBuilder.Build());

    protected internal override void Awake()
    {
        // the first scene is no scene slot's, so nothing ends its load: it runs from its first frame
        Logo?.SetActive(true);
        LicenseRoot?.SetActive(false);
        NextState = LaunchState.LoadExFile;
        downloader = new ExFileDownloader(ExFileCallback, this);
        fsm.Add(LaunchState.LoadExFile, downloader);
        fsm.Add(LaunchState.LoadExFileError, new FsmFuncData(EnterExFileError, null, null));
        fsm.Add(LaunchState.SystemLoad, new FsmFuncData(EnterSystemLoad, UpdateSystemLoad, null));
        fsm.Add(LaunchState.SystemLoadError, new FsmFuncData(EnterSystemLoadError, null, null));
        if (launchSplashVoice != null) fsm.Add(LaunchState.SoundLoad, launchSplashVoice);
        else fsm.Add(LaunchState.SoundLoad, new FsmFuncData(null, VoiceEndCallBack, null));
        fsm.Add(LaunchState.SoundLoadEnd, new FsmFuncData(null, UpdateSoundLoadEnd, null));
        fsm.Add(LaunchState.FirstAPP, new FsmFuncData(EnterFirstApp, null, null));
        fsm.Add(LaunchState.SecondAPP, new FsmFuncData(null, UpdateSecondApp, null));
        fsm.Add(LaunchState.NextProcessing, new FsmFuncData(null, null, null));
        launchSplashVoice?.Init(VoiceEndCallBack);
    }

    protected internal override void Update()
    {
        displayTime -= Time.DeltaTime;
        fsm.Update();
    }

    protected internal override void OnApplicationPause(bool paused) => downloader?.ApplicationPause(paused);

    protected internal override void OnDestroy()
    {
        if (HeaderSystem.Instance is not { } header || header.IsDestroyed || header.GameObject.DestroyPending) return;
        header.GameObject.SetActive(true);
        header.SetDisplayMode(HeaderSystem.DisplayMode.Calender);
    }

    // ---- content pack ------------------------------------------------------------------------------------

    private void ExFileCallback(bool isError)
    {
        if (isError)
        {
            // an expected failure: one plain line even with the log off, then the dialog
            Console.Error.WriteLine(downloader?.Problem ?? "The content pack could not be found");
            NextState = LaunchState.LoadExFileError;
        }
        else NextState = LaunchState.SystemLoad;
    }

    /// <summary>Before the systems exist the scene's own dialog is the only way out, and every answer quits.</summary>
    private void EnterExFileError()
    {
        eventObject?.SetActive(true);
        dialog?.Show(ExFileErrorText, ExFileErrorButton, _ => AppUtil.AppQuit());
    }

    // ---- the systems object ------------------------------------------------------------------------------

    private void EnterSystemLoad() => req = Assets.LoadAsync<Prefab>(SystemObject.Path);

    private void UpdateSystemLoad()
    {
        if (req == null || !req.IsDone) return;
        var prefab = req.Get<Prefab>();
        req = null;
        if (prefab == null)
        {
            Debug.LogError("The systems object is missing: " + SystemObject.Path);
            return;
        }
        // what the first try tells the user waits: when it fails, the silent second try tells it again
        var told = new List<string>();
        var writer = SaveReport.PlainWriter;
        bool firstTry = loadCount == 0;
        if (firstTry) SaveReport.PlainWriter = line => { lock (told) told.Add(line); };
        try { SystemAsset = prefab.Instantiate(); }
        finally { if (firstTry) SaveReport.PlainWriter = writer; }
        DontDestroyOnLoad(SystemAsset);
        // the launch never shows the header, not even over the load-error dialog
        HeaderSystem.Instance?.GameObject.SetActive(false);
        bool failed = SaveSystem.Instance is { IsLoadError: true };
        if (!failed || !firstTry)
        {
            lock (told)
                foreach (var line in told)
                {
                    if (writer != null) writer(line);
                    else if (!Debug.Enabled) Console.Error.WriteLine(line);
                }
        }
        if (failed)
        {
            NextState = LaunchState.SystemLoadError;
            return;
        }
        AfterSystemLoaded();
        NextState = LaunchState.SoundLoad;
    }

    /// <summary>What follows a usable load: the plain services, no stale notifications, no header on the launch.</summary>
    private static void AfterSystemLoaded()
    {
        AppSystem.InitializeSystem();
        NotificationSystem.Instance?.ClearReceivedNotification();
        HeaderSystem.Instance?.GameObject.SetActive(false);
    }

    private void EnterSystemLoadError()
    {
        loadCount++;
        if (loadCount < LoadCount)
        {
            // the first failure may be passing (a file still being written): read everything again once, silently
            DestroySystems();
            NextState = LaunchState.SystemLoad;
            return;
        }
        loadCount = 0;
        var save = SaveSystem.Instance;
        var text = string.Format(SaveSystem.LoadErrorText, save?.LoadErrorCode ?? SaveSystem.LoadErrorRead);
        DialogSystem.Instance?.Show(text, SaveSystem.LoadErrorButton, no =>
        {
            if (no == 0)
            {
                // afresh, with the unreadable copies kept aside as .bad for whoever can repair them
                SaveSystem.Instance?.ResetError();
                AfterSystemLoaded();
                NextState = LaunchState.SoundLoad;
            }
            else
            {
                DestroySystems();
                NextState = LaunchState.SystemLoad;
            }
        }, DialogSystem.Layout.Title);
    }

    private void DestroySystems()
    {
        var systems = SystemAsset ?? AppSystem.Instance?.GameObject;
        if (systems != null) Destroy(systems);
        SystemAsset = null;
    }

    // ---- voice and the wait ------------------------------------------------------------------------------

    private void VoiceEndCallBack() => NextState = LaunchState.SoundLoadEnd;

    private void UpdateSoundLoadEnd()
    {
        if (isLaunchBegin || displayTime > 0) return;
        if (FindObjectOfType<NetworkConnectManager>() is { AppUpdate: true })
        {
            NextState = LaunchState.AppUpdate;
            return;
        }
        emptyText?.SetActive(true);
        if (!IsFirstAppLaunch() || WazTransferred)
        {
            var save = SaveSystem.Instance?.SaveData;
            if (save != null)
            {
                // photos do not move with a transfer
                if (WazTransferred) save.SavedImageFilePathList = new List<string>();
                save.IsAgreeUsage = true;
            }
            NextState = LaunchState.SecondAPP;
        }
        else NextState = LaunchState.FirstAPP;
        isLaunchBegin = true;
    }

    private void UpdateSecondApp()
    {
        NextState = LaunchState.NextProcessing;
        ChangeGameScene();
    }

    public static bool IsFirstAppLaunch() => !(SaveSystem.Instance?.SaveData?.IsAgreeUsage ?? false);

    public void ChangeGameScene()
    {
        var scenes = SceneSystem.Instance;
        if (SaveSystem.IsTranserData()) scenes?.Load(SceneSystem.Type.SCENE, OptionSceneName);
        else if ((SaveSystem.Instance?.SaveData?.TutorialState ?? 0) >= HomeTutorialState)
        {
            GameScene.IsLunch = true;
            scenes?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
        }
        else scenes?.Load(SceneSystem.Type.SCENE, TutorialSceneName);
    }

    // ---- first launch ------------------------------------------------------------------------------------

    private void EnterFirstApp()
    {
        transferInfo = ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        // wake-up alarms of an earlier installation must not ring for someone who has not begun
        AlarmSystem.Instance?.ClearAlarm();
        LicenseRoot?.SetActive(true);
        int start = (int)DialogtextsEnum.start;
        customDialog?.Show(dialogtexts[start], dialogbuttons[start], null, null, no =>
        {
            if (no == 0) ShowTerms(TransferInfo.Text.Label.terms_new, StartInitialGame);
            else ShowTerms(TransferInfo.Text.Label.terms_trans_dst, StartMoving);
        });
    }

    private void ShowTerms(TransferInfo.Text.Label label, Action onYes)
    {
        termsUrlLabel = label;
        if (LicenseDialog == null) return;
        LicenseDialog.OnClickTerms = OpenTerms;
        LicenseDialog.OnClickYes = onYes;
        LicenseDialog.OnClickNo = RefuseTerms;
        LicenseDialog.GameObject.SetActive(true);
        LicenseDialog.Show(true);
    }

    /// <summary>The pack's own terms, in the desktop's viewer (the user is told where they are when that fails).</summary>
    private static void OpenTerms() => LegalTexts.OpenTerms();

    private void RefuseTerms()
    {
        if (LicenseDialog == null) return;
        var terms = LicenseDialog;
        terms.OnClickYes = terms.OnClickNo = null; // one answer per opening
        var yes = termsUrlLabel == TransferInfo.Text.Label.terms_new ? (Action)StartInitialGame : StartMoving;
        terms.Show(false);
        StartCoroutine(WaitDialogClose(terms, () =>
        {
            int no = (int)DialogtextsEnum.nodialog;
            customDialog?.Show(dialogtexts[no], dialogbuttons[no], null, null, _ => ShowTerms(termsUrlLabel, yes));
        }));
    }

    private void StartInitialGame()
    {
        if (LicenseDialog == null) return;
        var terms = LicenseDialog;
        terms.OnClickYes = terms.OnClickNo = null;
        if ((SaveSystem.Instance?.SaveData?.TutorialState ?? 0) >= HomeTutorialState)
        {
            GameScene.IsLunch = true;
            SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
        }
        else SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, TutorialSceneName);
        if (SaveSystem.Instance is { } save && save.SaveData is { } data)
        {
            data.IsAgreeUsage = true;
            save.Save();
        }
        terms.Show(false);
        StartCoroutine(WaitDialogClose(terms, () => LicenseRoot?.SetActive(false)));
    }

    private void StartMoving()
    {
        if (LicenseDialog == null) return;
        var terms = LicenseDialog;
        terms.OnClickYes = terms.OnClickNo = null;
        terms.Show(false);
        terms.GameObject.SetActive(false);
        NextState = LaunchState.NextProcessing;
        LicenseRoot?.SetActive(false);
        transferLaunch?.StartTransfer();
    }

    /// <summary>
    /// Runs <paramref name="next"/> once the dialog's animator rests in its closed state. It also runs when there
    /// is no animator or the wait runs out, so the user is never left without a dialog and without a way on.
    /// </summary>
    private static IEnumerator<object?> WaitDialogClose(Component dialogOwner, Action next)
    {
        var animator = dialogOwner.GetComponentInChildren<Animator>(true);
        if (animator == null)
        {
            next();
            yield break;
        }
        double start = Time.UnscaledTimeAsDouble;
        while (true)
        {
            if (animator.IsDestroyed || animator.GetCurrentAnimatorStateInfo(0).IsName(OffStateName)) break;
            if (Time.UnscaledTimeAsDouble - start > DialogWaitSeconds)
            {
                Debug.LogWarning(DialogWaitTimeout);
                break;
            }
            yield return null;
        }
        next();
    }

    // ---- after a transfer --------------------------------------------------------------------------------

    /// <summary>The transfer download has written the new data: start the launch over with fresh systems.</summary>
    public void LaunchReload()
    {
        WazTransferred = true;
        GameScene.IsLunch = false;
        var systems = SystemAsset ?? AppSystem.Instance?.GameObject;
        if (systems != null) EngineLoop.World.MoveToScene(systems, EngineLoop.World.Scenes.ActiveScene);
        SystemAsset = null;
        EngineLoop.World.Scenes.LoadSceneAsync(SceneName, LoadSceneMode.Single);
    }

    /// <summary>The user left the transfer screens after an error: the welcome dialog again.</summary>
    public void ErrorRestart() => NextState = LaunchState.FirstAPP;
}
