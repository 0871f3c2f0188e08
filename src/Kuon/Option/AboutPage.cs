/*
 * Shows the app version and passes the review, terms, privacy and question buttons on to the link
 * and legal-text helpers. OnClick slides the page out to the left, and OnBackButton brings it back
 * from the other side. That return goes through the Enable override, so the tab marker is set to
 * this page's tab again before the base class fades the page in.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;

namespace Kuon.Option;

/// <summary>The about tab: the app version, the store review, the legal texts and the questions page.</summary>
public sealed class AboutPage : OptionPage
{
    public const string VersionText = "\nアプリバージョン:1.16.1";
    public const string ReviewPageUrl_Android = OptionLinks.ReviewPageUrl_Android;

    public OptionScene? optionScene;
    public OptionTabController? tabController;
    public RectTransform? tabTarget;
    /// <summary>
    /// Slot 0 sounds when the page is left, slot 1 on coming back; ElementAtOrDefault lets a
    /// shorter array or an empty slot stay silent.
    /// </summary>
    public SoundSe?[] soundSe = new SoundSe?[2];
    public GameObject? backObject;
    public Text? versionText;
    private TransferInfo? transferInfo;

    protected internal override void Awake()
    {
        base.Awake();
        if (versionText != null) versionText.Value = VersionText;
    }

    public override Engine.Animation.Animator? Enable(FadeType type)
    {
        tabController?.SetTarget(tabTarget);
        return base.Enable(type);
    }

    public void OnClick()
    {
        soundSe.ElementAtOrDefault(0)?.Play();
        Disable(FadeType.SlideLeft);
    }

    public override void OnBackButton()
    {
        soundSe.ElementAtOrDefault(1)?.Play();
        Enable(FadeType.SlideRight);
        GameObject.GetComponentInChildren<DisplayText>(true)?.OnBack();
    }

    public void OnClickReview() => OptionLinks.OpenReview();
    public const string NoQuestionPageText = "よくある質問のページは、まだ用意されていません。";
    public const string NotOpenedText = "ページを開けませんでした。";

    public void OnClickTerms() => Kuon.Launch.LegalTexts.OpenTerms();
    public void OnClickPrivacyPolicy() => Kuon.Launch.LegalTexts.OpenPrivacy();

    /// <summary>The questions page of the settings; without one, or when it cannot be opened, the user is told.</summary>
    public void OnClickQuestion()
    {
        // A blank address and a failed opening get different messages, so the blank test has to
        // come before the attempt to open.
        var url = OptionLinks.Get(OptionLinks.Information);
        if (string.IsNullOrWhiteSpace(url)) Kuon.Frame.Dialogs.DialogSystem.Instance?.Show(NoQuestionPageText, ["OK"]);
        else if (!OptionLinks.Open(url)) Kuon.Frame.Dialogs.DialogSystem.Instance?.Show(NotOpenedText, ["OK"]);
    }

    private string Row(TransferInfo.Text.Label label)
    {
        // The table is kept after the first successful load, while a null result is asked for
        // again on the next call. The label's number is the row index.
        transferInfo ??= ExcelLoader.GetExcel<TransferInfo>(ExcelLoader.TransferInfoPath);
        var rows = transferInfo?.TextSheet.Param;
        return rows != null && (int)label < rows.Count ? rows[(int)label].Text : "";
    }
}
