using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Device;
using Kuon.Frame.Util;
using Kuon.Share;

namespace Kuon.Frame.Dialogs;

/// <summary>
/// The photo-share panel: shares the newest album photo with a fixed caption, and while open shows whether
/// today's photo share still earns its bonus.
/// </summary>
public sealed class DialogUISNS : DialogUI
{
    public GameObject? bonusText;
    public GameObject? noBonusText;
    public string[] HashTags = ["#私のクオン"];

    /// <summary>The caption: a line, the address of the app's page and one blank.</summary>
    public static string ShareText => "クオンとデートなう*.+\n" + AppPageSettings.Url + " ";

    protected internal override void Update()
    {
        base.Update();
        if (!IsShowing) return;
        bool bonus = ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Photo);
        if (bonusText != null && bonusText.ActiveSelf != bonus) bonusText.SetActive(bonus);
        if (noBonusText != null && noBonusText.ActiveSelf == bonus) noBonusText.SetActive(!bonus);
    }

    public void OnShare()
    {
        var list = SaveSystem.Instance?.SaveData?.SavedImageFilePathList;
        if (list == null || list.Count == 0) return;
        if (!PhotoIOSystem.GetPath(list[^1], out _, out var path) || path == null) return;
        var sns = SNSSystem.Instance;
        if (sns == null)
        {
            Debug.WithLogOn(() => Debug.LogWarning("Sharing is not available"));
            return;
        }
        sns.Share(ShareText, HashTags, path, DialogUIScreenShot.MarkShared);
    }
}
