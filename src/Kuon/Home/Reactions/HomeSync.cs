using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home.Interface;

namespace Kuon.Home.Reactions;

/// <summary>The sync display. For now it shows what the sync animation pushes and is held in view by it.</summary>
public sealed class HomeSync : HomeUIBase
{
    public Text? syncUpper, syncLower;
    public int showSync;
    public bool setSync;
    public bool directionActive;

    public void SetShowSync(int value)
    {
        showSync = value;
        setSync = true;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (syncUpper != null) syncUpper.Value = (showSync / 100).ToString(CultureInfo.InvariantCulture);
        if (syncLower != null) syncLower.Value = "." + (showSync % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    public void OnDirection(bool active)
    {
        directionActive = active;
        OnChangeUiActive();
    }

    public override void OnChangeUiActive() => GameObject.SetActive(uiActive || directionActive);
}
