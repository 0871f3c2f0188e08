/*
 * Turns a tab's toggle changes into page changes and label colours. Awake subscribes to the
 * toggle, Start colours the label for the state set at build time, and OnValueChanged handles
 * later changes. Subclasses redirect the tab by overriding TargetPage, which is read anew at each
 * switch.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.AlarmScreens;

/// <summary>A tab of the alarm screen: turned on, it puts its page on top; dimmed and masked during the tutorial.</summary>
public class AlarmTab : Component
{
    public AlarmPageController? controller;
    public AlarmPageController.PageType page;
    public Toggle? toggle;
    public SkinColor? textSkin;
    public ISoundEffect? tapSe;
    /// <summary>
    /// While true, toggle changes are ignored entirely: no page change, sound or recolouring.
    /// </summary>
    public bool isExecute;
    public GameObject? mask;
    /// <summary>
    /// Keeps a repeated Awake from subscribing twice, which would request the page twice per tap.
    /// </summary>
    private bool bound;

    protected virtual AlarmPageController.PageType TargetPage => page;

    protected internal override void Awake()
    {
        if (bound || toggle == null) return;
        bound = true;
        toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    protected internal override void Start()
    {
        // The initial state was set without notifying, so OnValueChanged has not coloured the
        // label yet.
        bool on = toggle?.IsOn == true;
        if (TutorialSystem.Instance?.IsTutorial == true)
        {
            textSkin?.Change(on ? ColorTag.Yes_main : ColorTag.Deactive_main);
            mask?.SetActive(true);
        }
        else textSkin?.Change(on ? ColorTag.Yes_main : ColorTag.No_main);
    }

    public void OnValueChanged(bool on)
    {
        if (isExecute) return;
        if (on)
        {
            // The sound plays only if the controller accepts the page; the label changes colour
            // either way.
            if (controller != null && controller.SetPage((int)TargetPage, PageAnimator.FadeType.Immidiate)) tapSe?.Play();
            textSkin?.Change(ColorTag.Yes_main);
        }
        else textSkin?.Change(ColorTag.No_main);
    }
}
