using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Services;

namespace Kuon.Home;

/// <summary>
/// The rewarded-video service. On this desktop a "video" is a full-screen countdown that then grants its
/// reward. Listeners of the end are called once, then dropped; while a video shows, input is held.
/// </summary>
public sealed class AdsSystem : SingletonMono<AdsSystem>
{
    public delegate void AdsShowEndCallback(bool success, string message);

    public const float VideoSeconds = 5f;
    public const int SortingOrder = 31000;
    public const string NotReadyMessage = "初期化中：広告の再生準備ができていません。";
    public const string ErrorMessagePrefix = "エラーコード:";

    private readonly List<AdsShowEndCallback> endCallback = new();
    private GameObject? panel;
    private Text? countdown;
    private float left;

    /// <summary>From the start of a video until it grants its reward, fails or is dismissed.</summary>
    public bool IsShowing { get; private set; }

    public void AddEndCallback(AdsShowEndCallback listener) => endCallback.Add(listener);

    private readonly List<Action> closeCallback = new();

    /// <summary>Adds a listener for a video closed before its reward (the end listeners are not called then).</summary>
    public void AddCloseCallback(Action listener) => closeCallback.Add(listener);

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        InputGate.RewardedAdShowing = () => Instance is { IsShowing: true };
    }

    protected internal override void OnDestroy()
    {
        if (IsInstance) InputGate.RewardedAdShowing = null;
        base.OnDestroy();
    }

    /// <summary>Starts a video; one already showing is left to run.</summary>
    public void Show()
    {
        if (IsShowing) return;
        if (panel == null || countdown == null)
        {
            End(false, NotReadyMessage);
            return;
        }
        IsShowing = true;
        left = VideoSeconds;
        panel.SetActive(true);
        countdown.Value = Math.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public const string ClosedEarlyMessage = "動画が最後まで再生されませんでした。";
    public static readonly string[] FailAdsOther = ["広告を再生出来ませんでした", "広告の在庫が切れている\nまたは動画の再生に失敗しました。\n時間をおいて再度お試し下さい。"];

    /// <summary>Closes a video before its reward: the waiting callers are told it failed.</summary>
    public void Dismiss()
    {
        if (!IsShowing) return;
        IsShowing = false;
        panel?.SetActive(false);
        var listeners = closeCallback.ToArray();
        End(false, ClosedEarlyMessage);
        foreach (var l in listeners) l();
    }

    /// <summary>The failure dialog of a video, with the reason.</summary>
    public static void ShowErrorDialog(string message) =>
        Kuon.Frame.Dialogs.DialogSystem.Instance?.Show([FailAdsOther[0], FailAdsOther[1] + "\n\n[" + message + "]"], "OK", null, Kuon.Frame.Dialogs.DialogSystem.Layout.TitleContent);

    protected internal override void Update()
    {
        if (!IsInstance || !IsShowing) return;
        left -= Time.UnscaledDeltaTime;
        if (countdown != null) countdown.Value = Math.Ceiling(Math.Max(0, left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (left > 0) return;
        IsShowing = false;
        panel?.SetActive(false);
        End(true, "");
    }

    private void End(bool success, string message)
    {
        var listeners = endCallback.ToArray();
        endCallback.Clear();
        closeCallback.Clear();
        foreach (var l in listeners)
        {
            try { l(success, message); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Builds the countdown screen under the systems object and the service on it.</summary>
    public static AdsSystem AddTo(GameObject systems)
    {
        var root = GameObject.CreateUI("Ads", systems.Transform);
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        var panel = GameObject.CreateUI("Video", root.Transform);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>(i => i.Color = new Color(0.05f, 0.05f, 0.08f, 0.96f));
        var label = GameObject.CreateUI("Countdown", panel.Transform);
        var rt = label.RectTransform!;
        rt.SizeDelta = new Vector2(600, 200);
        var text = label.AddComponent<Text>(t => { t.FontSize = 120; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        panel.SetActive(false);
        return root.AddComponent<AdsSystem>(a => { a.panel = panel; a.countdown = text; });
    }
}
