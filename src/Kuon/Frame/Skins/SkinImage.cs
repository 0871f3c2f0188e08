using Kuon.Engine.Content;
using Kuon.Engine.UI;
using Tag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Frame.Skins;

/// <summary>
/// Shows the current skin's picture for <see cref="SpriteTag"/> in place of its image's own picture;
/// where the skin has none, the image's own picture comes back.
/// </summary>
public sealed class SkinImage : SkinComponent
{
    public Tag spriteTag;
    public Image? image;

    private bool ownTaken;
    private Texture2D? ownTexture;
    private Rect ownSource;

    public Tag SpriteTag => spriteTag;

    protected internal override void Awake()
    {
        image ??= GetComponent<Image>();
        Refresh();
    }

    public override void Refresh()
    {
        image ??= GetComponent<Image>();
        if (image == null) return;
        if (!ownTaken)
        {
            ownTexture = image.Texture;
            ownSource = image.Source;
            ownTaken = true;
        }
        var sprite = SkinSystem.Instance.GetSprite(spriteTag);
        if (sprite != null) image.Sprite = sprite;
        else
        {
            image.Texture = ownTexture;
            image.Source = ownSource;
        }
    }

    public void Change(Tag tag)
    {
        if (tag == spriteTag) return;
        spriteTag = tag;
        Refresh();
    }
}
