using Kuon.Engine.Core;
using Kuon.Frame.Effects;
using Kuon.Talk;
using Kuon.Weather;

namespace Kuon.Home.Interface;

/// <summary>
/// The home's interface as groups: what the header switch hides, what only the wait state shows and what the
/// fashion show hides; and the panel event by which an opening panel closes the others.
/// </summary>
public sealed class HomeUI : Component
{
    /// <summary>Raised with the panel that opens (true) or, for the menu, closes (false).</summary>
    public sealed class MenuDisplayEvent
    {
        private Action<Component, bool>? listeners;

        public void AddListener(Action<Component, bool> listener) => listeners += listener;
        public void RemoveListener(Action<Component, bool> listener) => listeners -= listener;
        public void Invoke(Component sender, bool isDisplay) => listeners?.Invoke(sender, isDisplay);
    }

    public List<GameObject> switchOffUi = new();
    public List<HomeUIBase> switchOff = new();
    public List<GameObject> alarmOffUi = new();
    public List<HomeUIBase> alarmOff = new();
    public List<GameObject> fashionOffUi = new();
    public GameObject? functionOffUi;
    public List<HomeUIBase> fashionOff = new();
    public GameObject? shareButtonAtUIHideMode;
    public WeatherHomePopup? WeatherHomePopup;
    public Kuon.Weather.Popup.WeatherWait? WeatherWait;
    private readonly MenuDisplayEvent onDisplay = new();
    public Transform? homeEffectTrans;
    public bool isFuncIconActive;
    /// <summary>The home's widgets, for the parts of the home that use them (the sleep state shows the tips).</summary>
    public TimeInfo? timeInfo;
    public Functions? functions;
    public HomeTips? homeTips;
    public VoiceRecoWordDialog? voiceRecoWordDialog;

    public MenuDisplayEvent OnDisplay => onDisplay;

    public void RaiseDisplay(Component source, bool shown) => onDisplay.Invoke(source, shown);

    public void ChangeSwitch(bool active)
    {
        OnChangeStateExe(true);
        ChangeSwitchExe(active);
        VoiceController.Instance?.ShowIcon(active);
    }

    public void ChangeSwitchExe(bool active)
    {
        foreach (var go in switchOffUi) go.SetActive(active);
        foreach (var p in switchOff) p.ChangeActive(active);
        shareButtonAtUIHideMode?.SetActive(!active);
        if (homeEffectTrans != null) EffectSystem.Instance?.ChangeTimeMaskEffect(homeEffectTrans, active);
    }

    public void OnChangeStateExe(bool active)
    {
        foreach (var p in alarmOff) p.ChangeActive(active);
        foreach (var go in alarmOffUi)
            if (go.ActiveSelf != active) go.SetActive(active);
    }

    /// <summary>Every home state change brings the interface back; the wait state alone shows its group.</summary>
    public void OnChangeState(GameScene.State state)
    {
        ChangeSwitchExe(true);
        OnChangeStateExe(state == GameScene.State.Wait);
    }

    /// <summary>The fashion show hides its group while it dresses her and gives the function panel back as it was.</summary>
    public void OnChangeUIByFashion(bool active)
    {
        if (functionOffUi != null && functionOffUi.ActiveSelf) isFuncIconActive = true;
        if (active)
        {
            functionOffUi?.SetActive(isFuncIconActive);
            isFuncIconActive = false;
        }
        else functionOffUi?.SetActive(false);
        foreach (var p in fashionOff) p.ChangeActive(active);
        foreach (var go in fashionOffUi) go.SetActive(active);
        VoiceController.Instance?.ShowIcon(active);
    }
}
