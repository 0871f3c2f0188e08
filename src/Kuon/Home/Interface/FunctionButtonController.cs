using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>A button of the function panel: works out its own mark and look and hands them to the panel.</summary>
public abstract class FunctionButtonController : Component
{
    public GameObject? badge;
    public SkinImage? badgeImage;
    public SkinColor? badgeColor;
    public Functions? function;
    public Button? button;

    public abstract int Number { get; }

    /// <summary>Pressable, badge, image and colour of the button now.</summary>
    public abstract (bool Pressable, bool Badge, ImageTag Image, ColorTag Color) State();

    protected internal override void Start() => ChangeBadge();
    protected internal override void OnEnable() => ChangeBadge();

    public void ChangeBadge()
    {
        var (pressable, b, image, color) = State();
        if (button != null) button.Interactable = pressable;
        badge?.SetActive(b);
        badgeImage?.Change(image);
        badgeColor?.Change(color);
        function?.SetIconInfo(Number, b, image, color);
    }
}
