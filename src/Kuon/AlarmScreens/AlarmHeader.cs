using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Tutorial;

namespace Kuon.AlarmScreens;

/// <summary>The alarm screen's bar: the back button (and the back key while nothing covers it) and the sleep graph button.</summary>
public sealed class AlarmHeader : Component
{
    public GameObject? backObject;
    public readonly UIEvent onBack = new();
    public ISoundEffect? se;
    public GameObject? graphButton;

    protected internal override void Start()
    {
        if (TutorialSystem.Instance?.IsTutorial == true) graphButton?.SetActive(false);
    }

    protected internal override void Update()
    {
        if (backObject == null || !backObject.ActiveInHierarchy) return;
        if (InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }

    public void OnBack()
    {
        se?.Play();
        onBack.Invoke();
    }

    public void OnHelp() => se?.Play();
}
