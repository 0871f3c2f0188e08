using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;
using Kuon.Closet.Panels;

namespace Kuon.Closet.Colors;

/// <summary>
/// Recolours the chosen worn item with hue, saturation and value sliders over their gradient bars. Edits stay
/// apart from the saved colours, shown on the character at once, until the outfit is saved; an edit that looks
/// the same as the saved colour is no change (merely opening the panel records one).
/// </summary>
public sealed class ClosetColorChanger : Component
{
    public const string AnimatorTag = "Enable";

    private readonly Dictionary<int, HSV> temporaryData = new();
    public Animator? animator;
    public ClosetFooter? closeFooter;
    public ColorSlider? hueSlider, saturationSlider, valueSlider;
    public ClosetHueBar? hueBar;
    public ClosetSaturationBar? saturationBar;
    public ClosetValueBar? valueBar;
    public ClosetCharacter? character;
    public Image? buttonImage;
    /// <summary>The changer's object: its button and its panel.</summary>
    public GameObject? root;
    private int clothId = -1;

    public int ClothId => clothId;
    public bool IsShown => root is { ActiveSelf: true };
    public bool IsPanelOpen => animator?.GetBool(AnimatorTag) == true;
    public IReadOnlyDictionary<int, HSV> TemporaryData => temporaryData;

    protected internal override void Awake()
    {
        hueSlider?.OnValueChanged.AddListener(_ => OnValueChange());
        saturationSlider?.OnValueChanged.AddListener(_ => OnValueChange());
        valueSlider?.OnValueChanged.AddListener(_ => OnValueChange());
        if (character != null) character.ColorOverride = ShownEdit;
        ChangeDisable();
    }

    private static HSV Saved(int id) => SaveSystem.Instance?.SaveData?.CharacterData.GetChangeColor(id) ?? HSV.White;

    // only a real change is shown: an edit equal to the saved colour leaves the part's own look
    private HSV? ShownEdit(int id) => CheckChageWork(id) ? temporaryData[id] : null;

    public void ChangeEnable(int id)
    {
        root?.SetActive(true);
        CheckNowSelected();
        if (id > 0)
        {
            clothId = id;
            var c = GetTemporaryData(id);
            hueSlider?.SetValueWithoutNotify(c.h);
            saturationSlider?.SetValueWithoutNotify(c.s);
            valueSlider?.SetValueWithoutNotify(c.v);
        }
        OnValueChange();
    }

    public void ChangeDisable()
    {
        if (IsPanelOpen) animator?.SetBool(AnimatorTag, false);
        root?.SetActive(false);
        closeFooter?.ChangeButtonEnable(true);
        CheckNowSelected();
    }

    /// <summary>Drops the edits of items no longer worn; nothing is being edited afterwards.</summary>
    public void CheckNowSelected()
    {
        clothId = -1;
        if (character == null) return;
        foreach (var id in temporaryData.Keys.ToList())
            if (!character.CheckCloth(id)) temporaryData.Remove(id);
    }

    public void OnValueChange()
    {
        if (clothId < 0) return;
        byte h = (byte)((int)(hueSlider?.Value ?? 0) & 0xFF), s = (byte)((int)(saturationSlider?.Value ?? 0) & 0xFF), v = (byte)((int)(valueSlider?.Value ?? 0) & 0xFF);
        temporaryData[clothId] = new HSV(h, s, v);
        hueBar?.SetParameter(s, v);
        saturationBar?.SetParameter(h, v);
        valueBar?.SetParameter(h, s);
        ApplyTmpColor();
        if (buttonImage != null) buttonImage.Color = new HSV(h, s, v).ToRgba();
    }

    public void OnButtonClick()
    {
        bool before = IsPanelOpen;
        animator?.SetBool(AnimatorTag, !before);
        closeFooter?.ChangeButtonEnable(before);
    }

    public HSV GetTemporaryData(int id) => temporaryData.TryGetValue(id, out var c) ? c : Saved(id);

    public void RemoveTemporaryData(int id)
    {
        temporaryData.Remove(id);
        ApplyTmpColor();
    }

    /// <summary>Replaces every edit by the given ids and packed colours (a favourite outfit put on).</summary>
    public void ResetTemporaryData(int[] ids, uint[] colors)
    {
        temporaryData.Clear();
        for (int i = 0; i < ids.Length && i < colors.Length; i++) temporaryData[ids[i]] = HSV.Unpack(colors[i]);
    }

    public void ApplyTmpColor() => character?.ApplyColors();

    /// <summary>The item has an edit that looks different from its saved colour.</summary>
    public bool CheckChageWork(int id) => temporaryData.TryGetValue(id, out var c) && !HSV.EqualsRGB(c, Saved(id));

    /// <summary>The worn items whose edit looks different from the saved colour.</summary>
    public List<int> CheckChangeCount() =>
        temporaryData.Keys.Where(id => CheckChageWork(id) && (character == null || character.CheckCloth(id))).ToList();

    /// <summary>Stores the real changes in the character data (not to disk); an item merely opened keeps what it had.</summary>
    public void Save()
    {
        var chara = SaveSystem.Instance?.SaveData?.CharacterData;
        if (chara == null) return;
        foreach (var id in CheckChangeCount()) chara.SetChangeColor(id, temporaryData[id]);
    }
}
