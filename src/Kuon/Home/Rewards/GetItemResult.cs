/*
 * Fills and opens the reward dialog and hands the pressed button's number to its caller. Show
 * rebuilds the buttons, writes the amounts and sets the animator's flag; OnClick reports the
 * choice and then records in static state which relation track is current. Update runs a delegate
 * that is set only while the back key may press a button. OnClick itself does not close the
 * dialog: that takes a call to Disable.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Sound;
using Kuon.Home.Relation;
using Kuon.Study;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Home.Rewards;

/// <summary>
/// The result dialog of a reward record: title, optional message, the held coins and tickets, a row per
/// amount and one or two buttons. Its statics tell the home's gauges, after another screen, from which value
/// to animate the experience gained there.
/// </summary>
public sealed class GetItemResult : DialogBase
{
    public enum BackStudyState { None = 0, Normal = 1, AddStory = 2 }

    public delegate void SelectCallback(int no);
    public delegate void UpdateMethod();

    public const int ButtonCnt = 2;
    public const string AdsMulText = "動画視聴を行なったため\n倍の報酬を獲得しました。";
    public const string AdsGetText = "動画視聴を行なったため\n報酬を獲得しました。";
    public const string EnableParam = "Enable";

    public Prefab? button;
    public Transform? buttonParent;
    public Animator? animator;
    public Text? title, text;
    public StudyLotteryItem? coin, exp, ticket, sync;
    public GameObject? itemParent;
    public StudyLotteryItem? study, studyTwo, ticketThr;
    public Text? nowCoin, nowTicket;
    public RectTransform? layoutParent;
    public GameObject? disableObj;

    private readonly List<DialogButton> buttonList = new();
    private SelectCallback? selectCallback;
    private UpdateMethod? updateMethod;
    /// <summary>
    /// The number of labels in the last Show, not of buttons made: two buttons are made even for
    /// one label, and BackCheck finds the last labelled one through this count.
    /// </summary>
    private int lastButtonCount;

    /// <summary>Set by every press of a result button: which gauge of the next home load may start from the value before the reward.</summary>
    public static BackStudyState checkStudy = BackStudyState.None;
    public static int BeforeRelation { get; set; }
    public static int BeforeAddRelation { get; set; }
    public static int VoiceBeforeRelation { get; set; }

    /// <summary>
    /// The statics outlive a dialog instance, so the shutdown hook puts them back to their start
    /// values.
    /// </summary>
    static GetItemResult() => EngineHooks.OnShutdown(() =>
    {
        checkStudy = BackStudyState.None;
        BeforeRelation = BeforeAddRelation = VoiceBeforeRelation = 0;
    });

    public override bool IsShowing => disableObj != null && disableObj.ActiveSelf;
    public override bool IsBack => true;
    public IReadOnlyList<DialogButton> Buttons => buttonList;

    public static BackStudyState BackStudyCheck() => checkStudy;
    public static void ResetStudyCheck() => checkStudy = BackStudyState.None;
    public void OnExit() { }

    /// <summary>Shows the record with one or two button labels; any other count is refused with a message and nothing shows.</summary>
    public bool Show(ItemResult result, string titleText, IReadOnlyList<string> buttons, SelectCallback? callback, bool isBack)
    {
        if (buttons == null || buttons.Count < 1 || buttons.Count > ButtonCnt)
        {
            Console.Error.WriteLine($"The result dialog takes one or two buttons, not {buttons?.Count ?? 0}: nothing is shown.");
            return false;
        }
        // The buttons of the previous call go first, or a second Show would leave the old pair
        // beside the new one.
        foreach (var b in buttonList) if (!b.IsDestroyed) Destroy(b.GameObject);
        buttonList.Clear();
        for (int i = 0; i < ButtonCnt; i++)
        {
            if (button == null || buttonParent == null) break;
            var go = button.Instantiate(buttonParent);
            var db = go.GetComponent<DialogButton>()!;
            if (i == 1 && go.GetComponent<SoundSe>() is { } se) se.SetTag(SoundInfo.SeTag.Tag.MenuSelect);
            db.Init(i, OnClick);
            buttonList.Add(db);
        }
        updateMethod = isBack ? BackCheck : null;
        if (title != null) title.Value = titleText ?? "";
        lastButtonCount = buttons.Count;
        var save = RecordServices.CurrentSaveData();
        if (nowCoin != null) nowCoin.Value = (save?.ItemData.GetItemCount(ID.Coin) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (nowTicket != null) nowTicket.Value = (save?.ItemData.GetItemCount(ID.Ticket) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (text != null)
        {
            text.GameObject.SetActive(!string.IsNullOrEmpty(result.Text));
            text.Value = result.Text ?? "";
        }
        coin?.Initialize(result.Coin.Value, result.Coin.LastValue, false);
        exp?.Initialize(result.Exp.Value, result.Exp.LastValue, false);
        ticket?.Initialize(result.Ticket.Value, result.Ticket.LastValue, false);
        sync?.Initialize(result.Sync.Value, result.Sync.LastValue, true);
        // The rows are hidden first because the record may lack their ids. Ids other than 2, 3 and
        // 4 have no row and are passed over.
        study?.Disable(); studyTwo?.Disable(); ticketThr?.Disable();
        foreach (var (id, v) in result.Items)
        {
            var row = id switch { 2 => study, 3 => studyTwo, 4 => ticketThr, _ => null };
            row?.Initialize(v.Value, v.LastValue, false);
        }
        // Reads the rows' own active flags, so it has to follow their initialisation; with no row
        // active the whole group is switched off.
        itemParent?.SetActive(new[] { study, studyTwo, ticketThr }.Any(r => r != null && r.GameObject.ActiveSelf));
        selectCallback = callback;
        for (int i = 0; i < buttons.Count && i < buttonList.Count; i++) buttonList[i].Show(buttons[i]);
        animator?.SetBool(EnableParam, true);
        disableObj?.SetActive(true);
        // The texts and the active rows have changed by now, so the layout is rebuilt within this
        // call.
        if (layoutParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(layoutParent);
        return true;
    }

    /// <summary>
    /// The back-key delegate is cleared before the callback, so a callback that calls Show again
    /// keeps the one Show sets. checkStudy is written after it, so inside the callback
    /// BackStudyCheck still returns the earlier value.
    /// </summary>
    public void OnClick(int no)
    {
        updateMethod = null;
        var cb = selectCallback;
        cb?.Invoke(no);
        checkStudy = AddStoryController.IsAddStoryTrackCurrent() ? BackStudyState.AddStory : BackStudyState.Normal;
    }

    /// <summary>
    /// With an animator the hiding is left to it, so IsShowing can stay true for a while after this
    /// call; without one the object is hidden at once.
    /// </summary>
    public void Disable()
    {
        updateMethod = null;
        animator?.SetBool(EnableParam, false);
        if (animator == null) disableObj?.SetActive(false);
    }

    protected internal override void Update() => updateMethod?.Invoke();

    /// <summary>
    /// Lets Escape stand for the last labelled button: index 1 with two labels, index 0 with one.
    /// The button's graphic has to pass the raycast check, else the key does nothing. If no buttons
    /// could be made, the list is empty and the count check returns before the indexing.
    /// </summary>
    private void BackCheck()
    {
        if (!InputSystem.GetEscapeDown() || lastButtonCount <= 0 || lastButtonCount > buttonList.Count) return;
        var last = buttonList[lastButtonCount - 1];
        var graphic = last.Button?.TargetGraphic ?? last.GetComponent<Graphic>();
        if (graphic != null && InputSystem.RaycastTarget(graphic)) last.OnSelect();
    }
}
