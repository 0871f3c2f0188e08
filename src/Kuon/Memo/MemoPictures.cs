using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Memo;

/// <summary>The memo rows' two pictures from the content pack: a memo with an end date, and one without.</summary>
public static class MemoPictures
{
    public const string EndDate = "UI/Memo/EndDate";
    public const string NoEndDate = "UI/Memo/NoEndDate";

    /// <summary>The picture on the object, tinted by the skin; a missing one leaves a plain face in that colour, never a gap.</summary>
    public static Image Show(GameObject on, string path)
    {
        var texture = Assets.Load<Texture2D>(path);
        var image = on.AddComponent<Image>(i =>
        {
            i.RaycastTarget = false;
            i.PreserveAspect = true;
            if (texture != null) i.Sprite = Sprite.Create(texture);
        });
        on.AddComponent<SkinColor>(s => s.colorTag = ColorTag.Window_sab);
        return image;
    }
}
