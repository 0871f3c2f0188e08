/*
 * Init ties the row to its toggle group and callback, and Enable then fills it with a track and
 * shows it. A tap reaches OnClick through the toggle's value event, which recolours the name and
 * passes the track's id to the callback.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Widgets;

/// <summary>A row of the music lists: a toggle in the list's group and the music's name; one row always stays selected.</summary>
public sealed class BGMItem : Component
{
    public Toggle? toggle;
    public Text? text;
    public SkinColor? skinText;
    public SoundInfo.BgmDataParam? param;
    public Action<int>? itemSelected;
    private bool bound;

    public bool IsOn => toggle != null && toggle.IsOn && GameObject.ActiveSelf;
    public SoundInfo.BgmDataParam? Param => param;

    public void Init(ToggleGroup? toggleGroup, Action<int>? selectedCB)
    {
        if (toggle != null)
        {
            toggle.Group = toggleGroup;
            // Init may run again for a reused row; a second listener would report each tap twice.
            if (!bound)
            {
                bound = true;
                toggle.OnValueChanged.AddListener(OnClick);
            }
        }
        itemSelected = selectedCB;
    }

    public void Enable(SoundInfo.BgmDataParam? param, bool toggleOn)
    {
        GameObject.SetActive(true);
        this.param = param;
        // Set silently, so filling a row does not run OnClick and select its track; the name's
        // colour is therefore set here as well.
        toggle?.SetIsOnWithoutNotify(toggleOn);
        if (text != null) text.Value = param?.name ?? "";
        skinText?.Change(toggleOn ? ColorTag.Yes_main : ColorTag.Text_main);
    }

    public void Disable() => GameObject.SetActive(false);

    public void OnClick(bool val)
    {
        if (toggle == null) return;
        var group = toggle.Group;
        // If another row of the group is on, this one was replaced and simply goes plain.
        if (!val && group != null && group.AllowSwitchOff && !group.AnyTogglesOn())
        {
            // tapping the selected row again keeps it selected, and selects it again
            toggle.SetIsOnWithoutNotify(true);
            val = true;
        }
        skinText?.Change(val ? ColorTag.Yes_main : ColorTag.Text_main);
        if (val && GameObject.ActiveInHierarchy && param != null) itemSelected?.Invoke(param.id);
    }
}
