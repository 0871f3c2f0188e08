using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Closet.Panels;

/// <summary>The decide, shop and description buttons, switched on and off together (while the colour panel is open, say); the labels of the plain buttons read in the text colour, which stands out on their pictures.</summary>
public sealed class ClosetFooter : Component
{
    public Button? decideButton, shopButton, descriptionButton;
    public SkinImage? decideButtonImage;
    public SkinColor? decideButtonText, shopButtonColor, descriptionButtonColor;
    public UIEvent<bool> changeEnable = new();

    public bool IsEnabled { get; private set; } = true;

    protected internal override void Start()
    {
        // during the first-run tutorial, before the closet step is done, the shop is not offered
        if (TutorialSystem.Instance is { IsTutorial: true } && (SaveSystem.Instance?.SaveData?.TutorialState ?? 0) < (int)TutoState.ClosetAf)
            shopButton?.GameObject.SetActive(false);
    }

    public void ChangeButtonEnable(bool enable)
    {
        IsEnabled = enable;
        if (decideButton != null) decideButton.Interactable = enable;
        decideButtonImage?.Change(enable ? ImageTag.Button_yes_S : ImageTag.deactive_S);
        decideButtonText?.Change(enable ? ColorTag.Yes_sub : ColorTag.Deactive_sub);
        if (shopButton != null) shopButton.Interactable = enable;
        if (descriptionButton != null) descriptionButton.Interactable = enable;
        shopButtonColor?.Change(enable ? ColorTag.Text_main : ColorTag.Deactive_main);
        descriptionButtonColor?.Change(enable ? ColorTag.Text_main : ColorTag.Deactive_main);
        changeEnable.Invoke(enable);
    }
}
