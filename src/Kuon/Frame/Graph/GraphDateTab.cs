/*
 * Reports a tab's scale and column count to subscribers while its toggle is on. Awake hooks the
 * toggle once, Start colours the label and silently announces a tab that begins on, and later
 * switches announce themselves with a sound.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Graph;

/// <summary>A scale tab of a graph (its scale and column count): the tab that is on draws the chart it names.</summary>
public abstract class GraphDateTab<TScale> : Component where TScale : struct, Enum
{
    public SkinColor? textColor;
    public Toggle? toggle;
    public TScale scale;
    public int count = 7;
    public ISoundEffect? se;
    public event Action<TScale, int>? enableCallback;
    private bool bound;

    /// <summary>
    /// Subscribe before Start runs, or the initial report is missed.
    /// </summary>
    public void AddEnableCallback(Action<TScale, int> cb) => enableCallback += cb;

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
        // A label already in the target colour means this state was handled, so callback and sound
        // don't repeat; without a label every change passes.
        if (textColor != null && textColor.ColorTag == tag) return;
        textColor?.Change(tag);
        if (!on) return;
        enableCallback?.Invoke(scale, count);
        se?.Play();
    }
}
