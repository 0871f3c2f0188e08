/*
 * Shows one sound row and reports its id when it is picked. Init ties the toggle to a group and a
 * callback, then Enable fills the row with a sound and sets its state silently. Later toggle
 * changes go through OnClick, which recolours the text and calls back.
 */
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.AlarmScreens.Sounds;

/// <summary>One alarm sound of the picker: a toggle in the picker's group; tapping the chosen one keeps it chosen.</summary>
public sealed class AlarmSoundItem : Component
{
    public delegate void OnItemSelected(int soundId);

    public Toggle? toggle;
    public Text? text;
    public SkinColor? skinText;
    public SoundInfo.AlarmParam? param;
    public OnItemSelected? itemSelected;
    public bool isExecute;
    private bool bound;

    public SoundInfo.AlarmParam? Param => param;
    public bool IsOn => toggle != null && toggle.IsOn && GameObject.ActiveSelf;

    public void Init(ToggleGroup? toggleGroup, OnItemSelected? selectedCB)
    {
        if (toggle != null)
        {
            toggle.Group = toggleGroup;
            // Init may run again with another group or callback; a second listener would make one
            // tap run OnClick twice.
            if (!bound)
            {
                bound = true;
                toggle.OnValueChanged.AddListener(OnClick);
            }
        }
        itemSelected = selectedCB;
    }

    public void Enable(SoundInfo.AlarmParam param, bool toggleOn)
    {
        GameObject.SetActive(true);
        this.param = param;
        toggle?.SetIsOnWithoutNotify(toggleOn);
        if (text != null) text.Value = param.name;
        skinText?.Change(toggleOn ? ColorTag.Yes_main : ColorTag.Text_main);
    }

    public void Disable() => GameObject.SetActive(false);

    public void OnClick(bool enable)
    {
        if (isExecute || toggle == null) return;
        isExecute = true;
        try
        {
            bool chosen = enable;
            var group = toggle.Group;
            // Tapping the chosen row switches it off and leaves the group with none on, so it is
            // switched on again here and reported once more. isExecute makes a nested OnClick
            // return at once.
            if (!enable && group != null && group.AllowSwitchOff && !group.AnyTogglesOn())
            {
                toggle.IsOn = true;
                chosen = toggle.IsOn;
            }
            skinText?.Change(chosen ? ColorTag.Yes_main : ColorTag.Text_main);
            // A row hidden by itself or by a parent changes colour but reports nothing.
            if (chosen && GameObject.ActiveInHierarchy && param != null) itemSelected?.Invoke(param.id);
        }
        finally { isExecute = false; }
    }
}
