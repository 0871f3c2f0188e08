using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.AlarmScreens.SleepGraph;

/// <summary>A scale tab of the sleep graph (day, week or month, with its column count).</summary>
public sealed class SleepGraphDateTab : Component
{
    public delegate void EnableCallback(SleepGraphController.GraphScale scale, int count);

    public SkinColor? textColor;
    public Toggle? toggle;
    public SleepGraphController.GraphScale scale;
    public int count = 7;
    public ISoundEffect? se;
    public event EnableCallback? enableCallback;
    private bool bound;

    protected internal override void Awake()
    {
        if (bound || toggle == null) return;
        bound = true;
        toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    protected internal override void Start()
    {
        bool on = toggle?.IsOn == true;
        textColor?.Change(on ? ColorTag.Yes_main : ColorTag.No_main);
        if (on) enableCallback?.Invoke(scale, count);
    }

    public void OnValueChanged(bool on)
    {
        var tag = on ? ColorTag.Yes_main : ColorTag.No_main;
        if (textColor != null && textColor.ColorTag == tag) return;
        textColor?.Change(tag);
        if (!on) return;
        enableCallback?.Invoke(scale, count);
        se?.Play();
    }
}
