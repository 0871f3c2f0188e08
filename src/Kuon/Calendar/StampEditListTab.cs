using Kuon.Engine.Core;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Calendar;

/// <summary>A tab of the stamp settings page: underlined and coloured while its list is shown.</summary>
public sealed class StampEditListTab : Component
{
    public GameObject? underbar;
    public SkinColor? tabColor;

    public bool IsActiveTab { get; private set; }

    public void SetIsActiveTab(bool isActive)
    {
        IsActiveTab = isActive;
        underbar?.SetActive(isActive);
        tabColor?.Change(isActive ? ColorTag.Yes_main : ColorTag.No_main);
    }
}
