/*
 * Runs one turn of the video lottery, from the question to the paid prize. OnVideoDialog opens the
 * panel; OnAds hides it, raises the blocker and leaves EndAds with AdsSystem, which calls it back
 * when the showing ends. EndAds then lets the result panel draw or shows the error dialog. The
 * voice parameters pushed in OnAds are popped in EndAds, so a path out of OnAds must reach EndAds
 * once.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Talk;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Ads;

/// <summary>
/// The video lottery's confirmation panel: asks whether to watch a video for a draw, runs the video behind a blocker
/// and hands a watched one to the result panel.
/// </summary>
public sealed class DialogUIVideoAds : DialogBase
{
    /// <summary>Until the home menu leads here, a development key opens the lottery.</summary>
    public const Key OpenKey = Key.F11;

    public static readonly string[] ResultTexts =
    [
        "おめでとうございます<br>１等の景品を獲得しました！",
        "おめでとうございます<br>２等の景品を獲得しました！",
        "おめでとうございます<br>３等の景品を獲得しました！",
        "おめでとうございます<br>４等の景品を獲得しました！",
        "おめでとうございます<br>５等の景品を獲得しました！",
    ];

    public GameObject? video;
    public DialogUIVideo? dialogUIVideo;
    /// <summary>Open or confirm, and cancel.</summary>
    public SoundSe?[] soundSe = new SoundSe?[2];
    public int prize = -1;
    public Text? text;
    public string[] texts = (string[])ResultTexts.Clone();
    public Text? coin;
    public Text? ticket;
    public GameObject? inputOverlay;

    public override bool IsShowing => video != null && video.ActiveSelf;
    public override bool IsBack => true;
    /// <summary>
    /// Covers the whole turn (question, running video, result), so the key in Update cannot start a
    /// second one meanwhile.
    /// </summary>
    public bool IsExecuting => (inputOverlay != null && inputOverlay.ActiveSelf) || IsShowing || dialogUIVideo is { IsShowing: true };

    /// <summary>
    /// LotteryPanels builds the blocker active; left so, it would lie over the panels from the
    /// start and keep IsExecuting true.
    /// </summary>
    protected internal override void Awake() => inputOverlay?.SetActive(false);

    // after every Update, so the home has seen this dialog take the back key before it closes
    protected internal override void LateUpdate()
    {
        if (IsShowing && InputSystem.GetEscapeDown()) OnCancel();
    }

    protected internal override void Update()
    {
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // Shift with the same key changes the simulated video's outcome, so a shifted press must
        // not open the panel as well.
        if (Input.GetKeyDown(OpenKey) && !shift && !IsExecuting && InputSystem.CanInput()) OnVideoDialog();
    }

    public void OnVideoDialog()
    {
        RefreshCounts();
        Play(0);
        dialogUIVideo?.Hide();
        video?.SetActive(true);
        TutorialSystem.Instance?.PlayTutorialEx(TutoEx.Lottery);
    }

    public void OnAds()
    {
        Play(0);
        video?.SetActive(false);
        var ads = AdsSystem.Instance;
        inputOverlay?.SetActive(true);
        var voice = VoiceController.Instance;
        voice?.PushParam();
        voice?.EndInput(false);
        if (ads == null)
        {
            EndAds(false, AdsSystem.NotReadyMessage);
            return;
        }
        // Added before Show, which answers within the call when no video is ready; EndAds has then
        // already lowered the blocker and popped the voice parameters when OnAds returns.
        ads.AddEndCallback(EndAds);
        ads.Show();
    }

    public void EndAds(bool success, string message)
    {
        inputOverlay?.SetActive(false);
        if (success)
        {
            // Counted before the draw, because the result panel's EndAds ends with a save.
            if (SaveSystem.Instance?.InfoData is { } info) info.AdsLottery++;
            dialogUIVideo?.Show();
            // Without a result panel the prize is -1, and the range check below leaves the text as
            // it was.
            prize = dialogUIVideo?.EndAds() ?? -1;
            if (text != null && prize >= 0 && prize < texts.Length) text.Value = texts[prize];
        }
        else AdsSystem.ShowErrorDialog(message);
        VoiceController.Instance?.PopParam();
    }

    public void OnCancel()
    {
        inputOverlay?.SetActive(false);
        Play(1);
        video?.SetActive(false);
    }

    private void Play(int i)
    {
        if (i < soundSe.Length) soundSe[i]?.Play();
    }

    private void RefreshCounts()
    {
        var items = SaveSystem.Instance?.SaveData?.ItemData;
        if (coin != null) coin.Value = (items?.GetItemCount(Data.Master.ItemInfo.Item.ID.Coin) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ticket != null) ticket.Value = (items?.GetItemCount(Data.Master.ItemInfo.Item.ID.Ticket) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
