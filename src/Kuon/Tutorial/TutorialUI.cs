using Kuon.Engine.Core;

namespace Kuon.Tutorial;

/// <summary>The tutorial's switchable objects: the home-like ones that come with the staged restart, and the bars' holder.</summary>
public sealed class TutorialUI : Component
{
    public readonly List<GameObject> switchOffUi = new();
    public readonly List<GameObject> switchOnUi = new();

    public void OnChangeAllUIEnable() => Set(switchOffUi, true);
    public void OnChangeAllUIInEnable() => Set(switchOffUi, false);
    public void OnChangeBarEnable() => Set(switchOnUi, true);
    public void OnChangeBarInEnable() => Set(switchOnUi, false);

    private static void Set(List<GameObject> list, bool on)
    {
        foreach (var go in list)
            if (!go.IsDestroyed) go.SetActive(on);
    }
}
