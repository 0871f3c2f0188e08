/*
 * Shows the end-of-service notice as long as the network user data does not yet carry the IsClose
 * flag. Init stores the parser and calls ClosedDialog, which tests the flag again because it can
 * also be called directly. Show and Hide only move this component's own animator and have no part
 * in that notice.
 */
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;

namespace Kuon.Closet.Panels;

/// <summary>The notice that the trend-item service has ended, shown once at the first closet visit.</summary>
public sealed class ClosetTrendDetail : Component
{
    public const string AnimatorParam = "Enable";
    public static readonly string[] TextClose =
    [
        "「Velmoトレンドアイテム」\nサービス終了のお知らせ",
        "この度「Velmoトレンドアイテム」の\nサービスを終了いたしました。\n\n詳細に関しましては\n公式twitterをご確認いただきますよう\nよろしくお願いいたします。",
    ];
    public const string OKButton = "OK";

    public Animator? animator;
    public ClosetParserBase? parser;

    public void Init(ClosetParserBase catalogue)
    {
        parser = catalogue;
        if (SaveSystem.Instance?.NetworkUserData is { IsClose: false }) ClosedDialog();
    }

    public void Show() => animator?.SetBool(AnimatorParam, true);
    public void Hide() => animator?.SetBool(AnimatorParam, false);

    public void ClosedDialog()
    {
        var network = SaveSystem.Instance?.NetworkUserData;
        if (network == null || network.IsClose) return;
        DialogSystem.Instance?.Show(TextClose, OKButton, _ => { }, DialogSystem.Layout.TitleContent, 0);
        // The flag is set and saved as soon as the dialog is requested, not when it is answered,
        // so the button's callback has nothing to do.
        network.IsClose = true;
        SaveSystem.Instance?.Save();
    }

    public void OnExit() { }
}
