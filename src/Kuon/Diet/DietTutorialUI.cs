using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Diet;

/// <summary>The parts of the diet screen the tutorial greys out and unlocks step by step.</summary>
public sealed class DietTutorialUI : Component
{
    /// <summary>Shown after the settings step, the weight step, the graph step and at the end.</summary>
    public List<GameObject> firstUIList = new(), secondUIList = new(), thirdUIList = new(), fourthUIList = new();
    public SkinColor? configColor, recordColor, graphColor, weightRecoColor;
    public SkinImage? recordImage, graphImage, weightRecoImage;
    public Button? configButton, recordButton, graphButton, weightRecoButton;

    private IEnumerable<Button?> Buttons => [configButton, recordButton, graphButton, weightRecoButton];

    public void AllDeactive()
    {
        configColor?.Change(ColorTag.Deactive_main);
        recordColor?.Change(ColorTag.Deactive_sub);
        graphColor?.Change(ColorTag.Deactive_sub);
        weightRecoColor?.Change(ColorTag.Deactive_sub);
        recordImage?.Change(ImageTag.deactive_M);
        graphImage?.Change(ImageTag.deactive_M);
        weightRecoImage?.Change(ImageTag.deactive_S);
        foreach (var b in Buttons) if (b != null) b.Interactable = false;
        foreach (var go in firstUIList.Concat(secondUIList).Concat(thirdUIList).Concat(fourthUIList)) go.WqSetActive(false);
    }

    public void ConfigUIActive() => Show(firstUIList);
    public void WeightRecoUIActive() => Show(secondUIList);
    public void GraphUIActive() => Show(thirdUIList);

    public void AllActive()
    {
        // the labels of the screen's buttons are dark on every button picture, so they stay legible
        configColor?.Change(ColorTag.Text_main);
        recordColor?.Change(ColorTag.Text_main);
        graphColor?.Change(ColorTag.Text_main);
        weightRecoColor?.Change(ColorTag.Text_main);
        recordImage?.Change(ImageTag.Button_yes_M);
        graphImage?.Change(ImageTag.Button_yes_M);
        weightRecoImage?.Change(ImageTag.Button_yes_S);
        foreach (var b in Buttons) if (b != null) b.Interactable = true;
        Show(fourthUIList);
    }

    private static void Show(List<GameObject> list)
    {
        foreach (var go in list) go.WqSetActive(true);
    }
}
