using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Services;
using Kuon.Frame.Startup;

namespace Kuon.Ads;

/// <summary>
/// The one service that talks to the rewarded-video service: starts it, keeps one video loaded (retrying failed loads
/// with a growing delay), shows it on request and tells every waiting caller the end of the showing once.
/// While a video shows, input is refused and an arriving alarm waits for the end.
/// </summary>
public sealed class AdsSystem : SingletonMono<AdsSystem>
{
    public delegate void AdsShowEndCallback(bool success, string message);

    public static readonly string[] FailAdsNet = ["広告を再生出来ませんでした", "インターネットに接続されていない\n可能性があります。"];
    public static readonly string[] FailAdsOther = ["広告を再生出来ませんでした", "広告の在庫が切れている\nまたは動画の再生に失敗しました。\n時間をおいて再度お試し下さい。"];
    public const string FailAdsNetButton = "OK";
    public const string FailAdsOtherButton = "OK";
    public const string NotReadyMessage = "初期化中：広告の再生準備ができていません。";
    public const string ErrorMessagePrefix = "エラーコード:";
    /// <summary>Told to the callers when the video was closed before its reward.</summary>
    public const string ClosedEarlyMessage = "動画が最後まで再生されませんでした。";
    public const string LoadFailedFormat = "広告ロード失敗 count={0}";
    public const int MaxRetryExponent = 6;
    /// <summary>The simulated video's default length.</summary>
    public const float VideoSeconds = RewardedVideoSettings.DefaultSeconds;
    public const int SortingOrder = 31000;

    private IRewardedVideoService? service;
    private string unitId = "";
    private string sdkKey = "";
    private bool isShowing;
    // a showing asked for and not yet ended, and whether its reward has arrived
    private bool inShowing, rewarded;
    private int loadFailedConut;
    private float retryIn = -1;

    /// <summary>The callers waiting for the end of the next showing; all are called together, once, and dropped.</summary>
    public event AdsShowEndCallback? endCallback;

    /// <summary>Whether the machine can reach the internet (test hook); none: the simulated outcome, then the system.</summary>
    public static Func<bool>? NetworkCheck { get; set; }

    static AdsSystem() => EngineHooks.OnShutdown(() => NetworkCheck = null);

    public bool IsShowing => isShowing;
    public int LoadFailedCount => loadFailedConut;
    public IRewardedVideoService? Service => service;
    /// <summary>Seconds until the next load after a failure; negative when none waits.</summary>
    public float RetryIn => retryIn;
    public int WaitingCallbacks => endCallback?.GetInvocationList().Length ?? 0;

    public void AddEndCallback(AdsShowEndCallback callback) => endCallback += callback;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        InputGate.RewardedAdShowing = () => Instance is { IsShowing: true };
    }

    protected internal override void Start()
    {
        if (!IsInstance || service == null) return;
        service.SetCreativeDebuggerEnabled(false);
        service.SetSdkKey(sdkKey);
        service.Initialized += OnInitialized;
        service.Initialize();
    }

    protected internal override void OnDestroy()
    {
        if (IsInstance)
        {
            InputGate.RewardedAdShowing = null;
            if (isShowing) SetShowAds(false);
        }
        base.OnDestroy();
    }

    private void OnInitialized()
    {
        if (service == null) return;
        service.Initialized -= OnInitialized;
        service.Loaded += OnLoaded;
        service.LoadFailed += OnLoadFailed;
        service.DisplayFailed += OnDisplayFailed;
        service.Hidden += OnHidden;
        service.RewardReceived += OnRewardReceived;
        Load();
    }

    private void Load()
    {
        retryIn = -1;
        service?.LoadRewardedAd(unitId);
    }

    private void OnLoaded() => loadFailedConut = 0;

    private void OnLoadFailed(int code)
    {
        if (loadFailedConut < int.MaxValue) loadFailedConut++;
        Debug.LogWarning(string.Format(LoadFailedFormat, loadFailedConut));
        retryIn = 1 << Math.Min(MaxRetryExponent, loadFailedConut);
    }

    protected internal override void Update()
    {
        if (!IsInstance || retryIn < 0) return;
        retryIn -= Time.UnscaledDeltaTime;
        if (retryIn <= 0) Load();
    }

    /// <summary>Shows the loaded video; without one the callers hear at once that none is ready.</summary>
    public void Show()
    {
        if (isShowing) return; // the running showing's end answers them all
        SetShowAds(true);
        if (service != null && service.IsRewardedAdReady(unitId))
        {
            isShowing = true;
            inShowing = true;
            rewarded = false;
            service.ShowRewardedAd(unitId);
            return;
        }
        SetShowAds(false);
        Finish(false, NotReadyMessage);
    }

    private void OnRewardReceived()
    {
        if (!inShowing || rewarded) return;
        isShowing = false;
        rewarded = true;
        Finish(true, "");
    }

    private void OnDisplayFailed(int code)
    {
        SetShowAds(false);
        isShowing = false;
        inShowing = false;
        Finish(false, ErrorMessagePrefix + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Load();
    }

    private void OnHidden()
    {
        SetShowAds(false);
        isShowing = false;
        bool closedEarly = inShowing && !rewarded;
        inShowing = false;
        rewarded = false;
        // closed before the reward: the callers must still hear of it, or they would wait for a later video
        if (closedEarly) Finish(false, ClosedEarlyMessage);
        Load();
    }

    /// <summary>Closes a showing video before its end (the video's close control).</summary>
    public void Dismiss()
    {
        if (service is SimulatedRewardedVideo video) video.Close();
    }

    private void Finish(bool success, string message)
    {
        var callbacks = endCallback;
        endCallback = null;
        if (callbacks == null) return;
        foreach (AdsShowEndCallback c in callbacks.GetInvocationList())
        {
            try { c(success, message); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void SetShowAds(bool show) => AndroidSystem.Instance.ActivityAdapter.SetShowAds(show);

    /// <summary>The failure dialog for a message of a showing's end.</summary>
    public static void ShowErrorDialog(string message)
    {
        var dialogs = DialogSystem.Instance;
        if (dialogs == null) return;
        if (!IsNetworkConnect())
        {
            dialogs.Show(FailAdsNet, FailAdsNetButton, null, DialogSystem.Layout.TitleContent);
            return;
        }
        var texts = (string[])FailAdsOther.Clone();
        texts[1] += "\n\n[" + message + "]";
        dialogs.Show(texts, FailAdsOtherButton, null, DialogSystem.Layout.TitleContent);
    }

    private static bool IsNetworkConnect()
    {
        if (NetworkCheck != null) return NetworkCheck();
        if (Instance?.service is SimulatedRewardedVideo { Outcome: SimulatedAdOutcome.Offline }) return false;
        return AppSystem.IsNetworkConnect();
    }

    /// <summary>Builds the service under the systems object, with the desktop's simulated video as its platform.</summary>
    public static AdsSystem AddTo(GameObject systems)
    {
        var settings = RewardedVideoSettings.Read();
        var root = GameObject.CreateUI("Ads", systems.Transform);
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        var video = SimulatedRewardedVideo.Build(root.Transform);
        video.Configure(settings);
        return root.AddComponent<AdsSystem>(a => { a.service = video; a.unitId = settings.UnitId; a.sdkKey = settings.SdkKey; });
    }
}
