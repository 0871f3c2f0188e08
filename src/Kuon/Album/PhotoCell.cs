using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Album;

/// <summary>
/// One cell of the grid: a view over whichever photo its row is given (its thumbnail, its date, in deletion mode
/// its selection frame and check mark). A tap opens the photo, or in deletion mode checks it.
/// </summary>
public sealed class PhotoCell : Component
{
    public Image? photoRawImage;
    public Button? photoButoon;
    public GameObject? checkBox;
    public GameObject? check;
    public Text? dateText;
    public LineUp? lineUp;
    public ISoundEffect?[] soundSE = new ISoundEffect?[2];

    private PhotoItem? item;

    public PhotoItem? Item => item;
    public string? relativePath => item?.relativePath;

    /// <summary>Shows the photo (or nothing: the cell is hidden).</summary>
    public void Bind(PhotoItem? photo)
    {
        item = photo;
        GameObject.SetActive(photo != null);
        Redraw();
    }

    public void Redraw()
    {
        if (item == null) return;
        if (photoRawImage != null)
        {
            var texture = item.HasTexture ? item.texture : null;
            if (photoRawImage.Texture != texture) photoRawImage.Texture = texture;
            photoRawImage.Enabled = texture != null;
        }
        if (dateText != null) dateText.Value = item.Date;
        bool deleting = lineUp?.IsDeleteMode == true;
        checkBox?.SetActive(deleting);
        check?.SetActive(deleting && item.check);
    }

    public void OnChosen()
    {
        if (item == null) return;
        if (checkBox != null && checkBox.ActiveSelf) { OnCheck(); return; }
        lineUp?.OpenDetail(item.relativePath, this);
    }

    public void OnCheck()
    {
        if (item == null) return;
        soundSE[item.check ? 1 : 0]?.Play();
        item.check = !item.check;
        check?.SetActive(item.check);
        lineUp?.ToButtonActiveMode();
    }
}
