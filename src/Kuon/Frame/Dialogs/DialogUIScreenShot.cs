using System.Numerics;
using Kuon.Camera;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;

namespace Kuon.Frame.Dialogs;

/// <summary>
/// The screenshot panel: previews the screenshot just taken and shares the scratch file with a caption and
/// hashtags, the share flow's own or the share button's first ones. Only a share the device reports as done
/// counts as shared.
/// </summary>
public class DialogUIScreenShot : DialogUI, IScreenShotPreview
{
    /// <summary>The margin beside the picture inside its frame, in canvas units.</summary>
    public const float PreviewMargin = 240;

    public Image? previewImage;
    public RectTransform? previewImageParent;
    public string? overriteShareText;
    public string[]? overriteHashTags;

    /// <summary>The share scratch file: the save folder followed by "/Photo/ScreenShot.png".</summary>
    public static string ScreenShotPath => SaveSystem.SaveDataPath + "/Photo/ScreenShot.png";

    public override void Reset()
    {
        overriteShareText = null;
        overriteHashTags = null;
    }

    public void SetOverrideInfo(string? shareText, string[]? hashTags)
    {
        overriteShareText = shareText;
        overriteHashTags = hashTags;
    }

    /// <summary>Shows the dialog service's preview texture in a frame as wide as before and as tall as the picture needs.</summary>
    public void ReloadScreenShot()
    {
        var texture = DialogSystem.Instance?.ScreenShotPreviewTexture;
        if (texture == null || texture.Width <= 0 || previewImage == null) return;
        previewImage.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        if (previewImageParent == null) return;
        float w = previewImageParent.Rect.Width;
        float h = (float)texture.Height / texture.Width * (w - PreviewMargin);
        previewImageParent.SetSizeWithCurrentAnchors(false, h);
        if (previewImageParent.GameObject.GetComponent<LayoutElement>() is { } le) le.PreferredHeight = le.MinHeight = h;
    }

    public void OnShare()
    {
        var sns = SNSSystem.Instance;
        if (sns == null)
        {
            Debug.WithLogOn(() => Debug.LogWarning("Sharing is not available"));
            return;
        }
        var text = overriteShareText ?? ShareController.DietShareText[0];
        var tags = overriteHashTags ?? ShareController.DietHashTags[0];
        sns.Share(text, tags, ScreenShotPath, MarkShared);
    }

    /// <summary>A failed or cancelled share is not a share, so it earns nothing.</summary>
    internal static void MarkShared(bool success)
    {
        if (success && DialogSystem.Instance is { } ds) ds.WasShared = true;
    }
}
