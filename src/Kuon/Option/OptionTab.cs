using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using static Kuon.Frame.Pages.PageAnimator;

namespace Kuon.Option;

/// <summary>One tab of the option scene; the tabs form one toggle group, so one tap sounds once, from the tab losing the selection.</summary>
public sealed class OptionTab : Component
{
    public OptionPage? optionPage;
    public SkinColor? textSkin;
    public GameObject? tabObject;
    public GameObject? parentObject;
    public SoundSe? soundSe;

    public void OnValueChanged(bool isOn)
    {
        if (isOn)
        {
            optionPage?.Enable(FadeType.Immidiate);
            if (tabObject != null && parentObject != null) tabObject.Transform.SetParent(parentObject.Transform, false);
            textSkin?.Change(SkinInfo.Types.Color.Yes_main);
        }
        else
        {
            optionPage?.Disable(FadeType.Immidiate);
            soundSe?.Play();
            textSkin?.Change(SkinInfo.Types.Color.No_main);
        }
    }
}
