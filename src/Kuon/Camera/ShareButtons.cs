using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Share;

namespace Kuon.Camera;

/// <summary>Puts a share controller behind a screen's share button.</summary>
public static class ShareButtons
{
    public const string Label = "シェア";

    /// <summary>
    /// The controller goes on <paramref name="host"/>, which must stay active while its routine hides the button;
    /// the button itself is always left out of the screenshot.
    /// </summary>
    public static ShareController Wire(GameObject host, Button button, ShareRewardUtil.Category category, ShareController.ShareTextCategory text,
        Transform dialogParent, params GameObject[] hide)
    {
        var share = host.AddComponent<ShareController>(c =>
        {
            c.category = category;
            c.shareTextCategory = text;
            c.shareRewardDialog = ShareRewardDialog.Build(dialogParent);
        });
        share.hideObjects.AddRange(hide);
        share.hideObjects.Add(button.GameObject);
        button.OnClick.AddListener(share.OnTapShareButton);
        return share;
    }
}
