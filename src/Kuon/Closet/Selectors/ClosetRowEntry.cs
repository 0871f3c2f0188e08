using Kuon.Data.Master;

namespace Kuon.Closet.Selectors;

/// <summary>
/// One item of the closet's row as a light record: its number, icon, garment row, pick action, and whether it
/// is framed and starred. The row draws only the entries in view, each through a pooled
/// <see cref="ClosetSubSelectorItem"/>; a change of mark reaches that button at once while it shows the entry.
/// </summary>
public sealed class ClosetRowEntry
{
    private int no;
    private static readonly Action<int> None = _ => { };
    private Action<int> selectCallBack = None;
    private bool shown, selected, star;

    public int No => no;
    public ClothesInfo.TableParam? Param { get; private set; }
    public string IconName { get; private set; } = "";
    /// <summary>The entry belongs to the row's present kind (spare records of the pool do not).</summary>
    public bool IsEnable => shown;
    public bool IsColorChange => Param?.colorChange == true;
    public bool StarUI => star;
    private ClosetSubSelectorItem? view;

    /// <summary>The pooled button drawing this entry while it is in view, else null.</summary>
    public ClosetSubSelectorItem? View
    {
        // a button moved on to another entry, or put away, no longer draws this one
        get => view is { IsDestroyed: false } v && v.Entry == this && v.GameObject.ActiveSelf ? v : null;
        internal set => view = value;
    }

    public void Init(int number, string iconName, Action<int> callback, ClothesInfo.TableParam? cloth, bool starred)
    {
        no = number;
        IconName = iconName;
        selectCallBack = callback;
        Param = cloth;
        selected = false;
        star = starred;
    }

    public Action<int> SelectCallBack => selectCallBack;

    public void OnSelect() => selectCallBack(no);

    public void Enable() => shown = true;
    public void Disable() => shown = false;

    public void EnableSelectUI() => SetSelected(true);
    public void DisableSelectUI() => SetSelected(false);
    public bool IsSelectUIActive() => selected;
    public void EnableFavoUI() => SetStar(true);
    public void DisableFavoUI() => SetStar(false);
    public bool IsFavoUIActive() => star;

    private void SetSelected(bool on)
    {
        if (selected == on) return;
        selected = on;
        View?.ShowSelected(on);
    }

    private void SetStar(bool on)
    {
        if (star == on) return;
        star = on;
        View?.ShowStar(on);
    }
}
