/*
 * Plays the video service's part inside the app's frame loop. Initialize, LoadRewardedAd and a
 * ShowRewardedAd that is to fail set a flag, and Update turns at most one such flag per frame into
 * its answer, before it runs any countdown. The usual course is initialise, load, show; a showing
 * uses up the loaded video, so another load must follow. AdsSystem listens to the events and
 * drives this course.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Ads;

/// <summary>
/// The desktop's rewarded video: a full-screen countdown with a close control. Its answers (reward, display failure,
/// nothing ready, no network, failing loads) come from the settings, a development key (Shift+F11 cycles the outcome)
/// or the test hooks. Every event is raised from its own frame, as a real service answers later. While it shows, the
/// app refuses touches, so its close control reads the pointer itself.
/// </summary>
public sealed class SimulatedRewardedVideo : Component, IRewardedVideoService
{
    public const Key OutcomeKey = Key.F11;
    public const int OfflineErrorCode = -1009;
    public const int NoFillErrorCode = 204;
    public const string Title = "動画広告";
    public const string CloseLabel = "×";

    public event Action? Initialized;
    public event Action? Loaded;
    public event Action<int>? LoadFailed;
    public event Action<int>? DisplayFailed;
    public event Action? Hidden;
    public event Action? RewardReceived;

    public GameObject? panel;
    public Text? countdown;
    public RectTransform? closeControl;

    /// <summary>
    /// initializing, loading and displayFailing are requests waiting for Update; initialized,
    /// loaded and showing are lasting state.
    /// </summary>
    private bool initializing, initialized, loading, loaded, displayFailing, showing;
    private float left;
    private int shownSeconds = -1;

    /// <summary>How the next showings and loads answer.</summary>
    public SimulatedAdOutcome Outcome { get; set; } = SimulatedAdOutcome.Reward;
    public float Seconds { get; set; } = RewardedVideoSettings.DefaultSeconds;
    public int ErrorCode { get; set; } = RewardedVideoSettings.DefaultErrorCode;
    /// <summary>Loads still to fail before one succeeds; -1: every load fails.</summary>
    public int LoadFailures { get; set; }

    public string SdkKey { get; private set; } = "";
    public bool CreativeDebugger { get; private set; } = true;
    public bool IsInitialized => initialized;
    public bool IsShowing => showing;
    /// <summary>Loads asked for since the start (test hook).</summary>
    public int LoadRequests { get; private set; }
    /// <summary>The countdown's remaining seconds while it shows.</summary>
    public float SecondsLeft => showing ? MathF.Max(0, left) : 0;

    public void Configure(RewardedVideoSettings settings)
    {
        Outcome = settings.Outcome;
        Seconds = settings.Seconds;
        ErrorCode = settings.ErrorCode;
        LoadFailures = settings.LoadFailures;
    }

    public void SetSdkKey(string key) => SdkKey = key;
    public void SetCreativeDebuggerEnabled(bool enabled) => CreativeDebugger = enabled;

    public void Initialize()
    {
        if (!initialized) initializing = true;
    }

    /// <summary>
    /// Requests made before the next Update melt into one answer, and with a video already loaded
    /// no event follows; LoadRequests counts the calls all the same.
    /// </summary>
    public void LoadRewardedAd(string unitId)
    {
        LoadRequests++;
        if (!loaded) loading = true;
    }

    /// <summary>
    /// Judged by the outcome of this moment: switching to Unavailable or Offline makes a loaded
    /// video unready. DisplayFailure counts as ready, or the showing could not be tried and fail.
    /// </summary>
    public bool IsRewardedAdReady(string unitId) => loaded && !showing && Outcome is SimulatedAdOutcome.Reward or SimulatedAdOutcome.DisplayFailure;

    public void ShowRewardedAd(string unitId)
    {
        // No event tells of this refusal, so callers must ask IsRewardedAdReady first, as
        // AdsSystem.Show does.
        if (!IsRewardedAdReady(unitId)) return;
        loaded = false; // a video plays once
        if (Outcome == SimulatedAdOutcome.DisplayFailure)
        {
            displayFailing = true;
            return;
        }
        showing = true;
        left = Seconds;
        // The countdown never shows a negative number, so -1 makes the first ShowCountdown write
        // its text.
        shownSeconds = -1;
        panel?.SetActive(true);
        ShowCountdown();
    }

    /// <summary>The close control: the video hides before its end, without a reward.</summary>
    public void Close()
    {
        if (!showing) return;
        showing = false;
        panel?.SetActive(false);
        Hidden?.Invoke();
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(OutcomeKey) && (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift))) CycleOutcome();
        if (initializing)
        {
            initializing = false;
            initialized = true;
            Initialized?.Invoke();
            return;
        }
        if (loading)
        {
            // Cleared before the answer, so that a load asked for by a listener sets it anew and
            // is not lost.
            loading = false;
            AnswerLoad();
            return;
        }
        if (displayFailing)
        {
            displayFailing = false;
            DisplayFailed?.Invoke(ErrorCode);
            return;
        }
        if (!showing) return;
        // Tested before the time is taken off, so a press in the last frame closes the video
        // without a reward.
        if (Input.GetPointerDown && closeControl != null && RectTransformUtility.RectangleContainsScreenPoint(closeControl, Input.PointerPosition))
        {
            Close();
            return;
        }
        // Unscaled time keeps the countdown running when the game's time is slowed or stopped.
        left -= Time.UnscaledDeltaTime;
        ShowCountdown();
        if (left > 0) return;
        showing = false;
        panel?.SetActive(false);
        // The reward must come before Hidden: AdsSystem.OnHidden takes a video that hides without
        // one as closed early and tells its callers of a failure.
        RewardReceived?.Invoke();
        Hidden?.Invoke();
    }

    private void AnswerLoad()
    {
        if (Outcome == SimulatedAdOutcome.Unavailable) return; // nothing ever arrives
        if (Outcome == SimulatedAdOutcome.Offline)
        {
            LoadFailed?.Invoke(OfflineErrorCode);
            return;
        }
        // A 2 fails two loads, falling to 1 and then 0, and the third succeeds; -1 is not counted
        // down and goes on failing. Offline loads have returned above and use up none of the
        // count.
        if (LoadFailures != 0)
        {
            if (LoadFailures > 0) LoadFailures--;
            LoadFailed?.Invoke(NoFillErrorCode);
            return;
        }
        loaded = true;
        Loaded?.Invoke();
    }

    /// <summary>
    /// The outcomes run from 0 to 3 without a gap, so after Offline (3 + 1) % 4 gives Reward again.
    /// A new outcome needs a larger divisor.
    /// </summary>
    private void CycleOutcome()
    {
        Outcome = (SimulatedAdOutcome)(((int)Outcome + 1) % 4);
        Debug.WithLogOn(() => Debug.Log("Rewarded video outcome: " + Outcome));
    }

    /// <summary>
    /// Rounds up: 4.2 shows 5 and 0.3 shows 1, so 0 appears when the time is out. The text is
    /// written when the whole second changes, not every frame.
    /// </summary>
    private void ShowCountdown()
    {
        int s = (int)MathF.Ceiling(MathF.Max(0, left));
        if (s == shownSeconds || countdown == null) return;
        shownSeconds = s;
        countdown.Value = s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the full-screen video under the parent, hidden.</summary>
    public static SimulatedRewardedVideo Build(Transform parent)
    {
        var panel = GameObject.CreateUI("Video", parent);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>(i => i.Color = new Color(0.05f, 0.05f, 0.08f, 0.97f));
        var title = GameObject.CreateUI("Title", panel.Transform);
        title.RectTransform!.SizeDelta = new Vector2(600, 80);
        title.RectTransform.AnchoredPosition = new Vector2(0, 260);
        title.AddComponent<Text>(t => { t.FontSize = 40; t.Alignment = TextAnchor.MiddleCenter; t.Color = new Color(0.8f, 0.8f, 0.85f); t.Value = Title; });
        var label = GameObject.CreateUI("Countdown", panel.Transform);
        label.RectTransform!.SizeDelta = new Vector2(600, 200);
        var text = label.AddComponent<Text>(t => { t.FontSize = 160; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        var close = GameObject.CreateUI("Close", panel.Transform);
        var crt = close.RectTransform!;
        // Anchors and pivot share one corner, so the position below is an inset: the 96 by 96
        // control stays 24 from both edges at any screen size.
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(1, 1);
        crt.SizeDelta = new Vector2(96, 96);
        crt.AnchoredPosition = new Vector2(-24, -24);
        close.AddComponent<Image>(i => i.Color = new Color(1, 1, 1, 0.18f));
        var x = GameObject.CreateUI("Text", close.Transform);
        x.RectTransform!.Stretch();
        x.AddComponent<Text>(t => { t.FontSize = 56; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.Value = CloseLabel; });
        panel.SetActive(false);
        // The component goes on the parent, not on the panel, because its Update must answer
        // initialising and loading while the panel is hidden.
        var video = parent.GameObject.AddComponent<SimulatedRewardedVideo>(v => { v.panel = panel; v.countdown = text; v.closeControl = crt; });
        return video;
    }
}
