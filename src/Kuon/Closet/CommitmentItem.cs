using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Closet;

/// <summary>One row of the fixed-parts page: the item worn in a slot and the switch that fixes the slot.</summary>
public sealed class CommitmentItem : Component
{
    public const string WeddingRingNote = "\n<color=#EA4681FF>※解除不可";

    public Text? title;
    /// <summary>The slot's name on the switch's on face and on its off face.</summary>
    public Text?[] buttonName = new Text?[2];
    public Toggle? toggle;
    public GameObject? onFace, offFace;
    private (InnerType Slot, ClothesInfo.TableParam Row) param;
    private bool isRing;

    public (InnerType Slot, ClothesInfo.TableParam Row) Param => param;
    public bool IsWeddingRing => isRing;

    public void Init((InnerType Slot, ClothesInfo.TableParam Row) value, ClothesInfo clothesInfo)
    {
        var fixParts = RecordServices.CurrentSaveData()?.CharacterData.OkigaeData.FixParts ?? [];
        param = value;
        if (title != null) title.Value = TwoLineName(value.Row.name);
        var sheet = clothesInfo.InnerTypesSheet.Param;
        int at = (int)value.Slot;
        // the sheet lists the slots in order: a row's place is its slot
        string slotName = at >= 0 && at < sheet.Count ? sheet[at].InnerName : value.Slot.ToString();
        foreach (var t in buttonName)
            if (t != null) t.Value = slotName;
        if (toggle != null)
        {
            toggle.OnValueChanged.AddListener(_ => ShowState());
            toggle.SetIsOnWithoutNotify(fixParts.Contains(value.Slot));
        }
        if (value.Slot == InnerType.ring) FixWeddingRing();
        ShowState();
    }

    /// <summary>A parenthesised note moves to a second line, opened by a full-width parenthesis.</summary>
    public static string TwoLineName(string name) =>
        name.Contains('（') ? name.Replace("（", "\n（") : name.Replace("(", "\n（");

    /// <summary>The ring stays fixed: shown on, not operable.</summary>
    public void FixWeddingRing()
    {
        isRing = true;
        if (title != null) title.Value = TwoLineName(param.Row.name) + WeddingRingNote;
        if (toggle != null)
        {
            toggle.SetIsOnWithoutNotify(true);
            toggle.Interactable = false;
        }
        ShowState();
    }

    public bool GetToggle() => toggle?.IsOn ?? isRing;

    public InnerType GetInnerType() => param.Row.innerType;

    private void ShowState()
    {
        bool on = GetToggle();
        onFace?.SetActive(on);
        offFace?.SetActive(!on);
    }
}
