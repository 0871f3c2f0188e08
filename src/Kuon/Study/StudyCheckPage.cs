/*
 * Shows what an attempt may give and what it costs, and asks before it starts. Initialize fills
 * the subject row, the reward rows and the item rows; it only displays, and neither draws nor
 * spends. OnExecute leads through the confirm dialog and a fade to page 2, OnBack leads to page 0,
 * and both refuse while the controller animates or once executing is set.
 */
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Sound;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Study;

/// <summary>The check page: the chosen subject, the chance, the possible rewards and the items spent; asks before the attempt.</summary>
public sealed class StudyCheckPage : Page
{
    public const string ConfirmText = "この学習を行ないます\nよろしいですか？";
    public static readonly string[] ConfirmButtons = ["はい", "いいえ"];
    public const float FadeTime = 0.2f;

    public StudyPageController? controller;
    public StudyTypeItem? studyTypeItem;
    /// <summary>Coins, experience, tickets.</summary>
    public StudyCheckRewardItem?[] rewardItems = [];
    public StudyCheckConsumeItem?[] consumeItems = [];
    public CanvasGroup? fadeAnimator;
    public GameObject? backObject;
    public SoundSe? backSe;
    /// <summary>
    /// Set when the player confirms and not cleared in this class, so a back press or a second
    /// confirm cannot change the page during the fade.
    /// </summary>
    private bool executing;

    public void Initialize(int num, StudyInfo.StudyParam param, int nowSync, HashSet<ID> useItems)
    {
        studyTypeItem?.Initialize(num, param, nowSync, null);
        var rows = new[] { (param.coinRate, param.coinMin, param.coinMax), (param.expRate, param.expMin, param.expMax), (param.ticketRate, param.ticketMin, param.ticketMax) };
        for (int i = 0; i < rewardItems.Length && i < rows.Length; i++)
        {
            var (rate, min, max) = rows[i];
            // The lowest rate is passed on, so one rate of 0 hides the row, and the minimum shows
            // only if each rate is at least 100: rates [100, 50] give 50, and the row starts at 0.
            rewardItems[i]?.Initialize(GetMinvalue(rate), GetMinvalue(min), GetMaxvalue(max));
        }
        var ids = StudySelectPage.ConsumeIds;
        for (int i = 0; i < consumeItems.Length && i < ids.Length; i++) consumeItems[i]?.Initialize(ids[i], useItems.Contains(ids[i]));
    }

    public static int GetMinvalue(IReadOnlyList<int> array) => array.Count == 0 ? int.MaxValue : array.Min();
    public static int GetMaxvalue(IReadOnlyList<int> array) => array.Count == 0 ? int.MinValue : array.Max();

    protected internal override void Update()
    {
        if (controller?.NowPage != this || executing || !InputSystem.GetEscapeDown()) return;
        if (backObject != null && !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    public void OnExecute()
    {
        if (executing || controller is { IsAnimation: true }) return;
        DialogSystem.Instance?.Show(ConfirmText, ConfirmButtons, no =>
        {
            // Button 0 is "はい". The answer comes later than the press, so executing is checked
            // once more.
            if (no != 0 || executing) return;
            executing = true;
            if (fadeAnimator == null) { controller?.SetPage(2, FadeType.Immidiate); return; }
            fadeAnimator.GameObject.SetActive(true);
            // The overlay goes from clear to opaque and hides the immediate page change;
            // StudyExecute fades the same overlay out again.
            fadeAnimator.Alpha = 0;
            Tweens.To(() => fadeAnimator.Alpha, a => fadeAnimator.Alpha = a, 1, FadeTime)
                .OnComplete(() => controller?.SetPage(2, FadeType.Immidiate));
        }, DialogSystem.Layout.Title, 0);
    }

    public void OnBack()
    {
        if (executing || controller is { IsAnimation: true }) return;
        backSe?.Play();
        controller?.SetPage(0, FadeType.SlideRight);
    }
}
