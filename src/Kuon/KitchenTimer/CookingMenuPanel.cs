using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.KitchenTimer;

/// <summary>The panel that shows the drawn menu; its animator bool "Enable" keeps it open.</summary>
public sealed class CookingMenuPanel : Component
{
    public const string AnimatorParam = "Enable";

    public Animator? animator;
    /// <summary>Shown while no menu is on the panel.</summary>
    public GameObject? explain;
    public Text? text_main;
    public Text? text_sub;
    public Text? text_soup;

    // the panel's state where there is no animator to hold it
    private bool open;

    public bool IsOpen => animator != null ? animator.GetBool(AnimatorParam) : open;

    protected internal override void Start()
    {
        ClearMenuPanel();
        SetOpen(true);
        ChangeMenuPanel(false);
    }

    private void SetOpen(bool value)
    {
        open = value;
        animator?.SetBool(AnimatorParam, value);
    }

    /// <summary>Opens a closed panel or closes an open one.</summary>
    public void ChangeMenuPanel(bool immediate) => SetOpen(!IsOpen);

    public void OpenMenuPanel()
    {
        if (!IsOpen) ChangeMenuPanel(false);
    }

    public void CloseMenuPanel()
    {
        if (IsOpen) ChangeMenuPanel(false);
    }

    /// <summary>The panel's own button.</summary>
    public void OnClickButton() => ChangeMenuPanel(false);

    public void ClearMenuPanel()
    {
        if (text_main != null) text_main.Value = "";
        if (text_sub != null) text_sub.Value = "";
        if (text_soup != null) text_soup.Value = "";
        explain?.WqSetActive(true);
    }

    public void SetMenuPanel(CookingGachaMain.GachaReport report)
    {
        explain?.WqSetActive(false);
        if (text_main != null) text_main.Value = report.main?.name ?? "";
        Fill(text_sub, report.sub);
        Fill(text_soup, report.soup);
    }

    private static void Fill(Text? text, Data.Master.CookingGacha.GachaParam? row)
    {
        if (text == null) return;
        text.GameObject.WqSetActive(row != null);
        text.Value = row?.name ?? "";
    }
}
