/*
 * Draws one closet item on a pooled button that is used again for other entries. Show takes a row
 * entry, lets Init fill in the icon, bonus badges and colour mark, then applies the entry's frame
 * and star; Hide lets go of the entry and switches the button off. Because the button is reused,
 * each step must also clear what the previous entry left behind. The entry finds its button again
 * through Entry, so later changes of mark reach the right one.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Closet.Selectors;

/// <summary>One item button of the closet's row: its icon, frame, star, bonus badges and colour marks.</summary>
public sealed class ClosetSubSelectorItem : Component
{
    public const string IconFolder = "Icon/";
    public const string BonusFormat = "+{0}%";

    public Image? icon;
    public GameObject? colorChangeIcon;
    public Image? colorChange;
    public GameObject? selectUi;
    public GameObject? bonusParent;
    public Text?[] bonus = new Text?[3];
    public GameObject? starUI;
    private int no;
    private Action<int>? selectCallBack;
    private ClothesInfo.TableParam? param;
    /// <summary>
    /// Garment id whose saved colour tints the mark, or -1 while the item shown has no colour
    /// change.
    /// </summary>
    private int colorChangeId = -1;

    public int No => no;
    public bool IsEnable => GameObject.ActiveSelf;
    public bool IsColorChange => colorChangeIcon is { ActiveSelf: true };
    public ClothesInfo.TableParam? Param => param;
    public bool StarUI => starUI is { ActiveSelf: true };
    public string? IconName { get; private set; }

    public void Init(int number, string iconName, Action<int> callback, ClothesInfo.TableParam? cloth)
    {
        IconName = iconName;
        if (icon != null) icon.Texture = string.IsNullOrEmpty(iconName) ? null : Assets.Load<Texture2D>(IconFolder + iconName);
        no = number;
        selectCallBack = callback;
        param = cloth;
        // Cleared before the garment is looked at; otherwise a reused button would keep the last
        // garment's id and UpdateInfo would go on tinting for it.
        colorChangeId = -1;
        if (cloth != null)
        {
            // The badge places run coin, sync, experience, which differs from the sort dialog's
            // toggles (sync, experience, coin).
            SetBonus(bonus[0], cloth.coinBonus);
            SetBonus(bonus[1], cloth.syncBonus);
            SetBonus(bonus[2], cloth.expBonus);
            colorChangeIcon?.SetActive(cloth.colorChange);
            colorChange?.GameObject.SetActive(cloth.colorChange);
            if (cloth.colorChange)
            {
                colorChangeId = cloth.id;
                UpdateInfo();
            }
        }
        else
        {
            foreach (var b in bonus) SetBonus(b, 0);
            colorChangeIcon?.SetActive(false);
            colorChange?.GameObject.SetActive(false);
        }
        // The star is looked up by garment id, or by the item number when there is no garment;
        // without a save it is off.
        starUI?.SetActive(SaveSystem.Instance?.SaveData?.ProductData.CheckStar(cloth?.id ?? number) == true);
    }

    public void OnSelect() => selectCallBack?.Invoke(no);

    /// <summary>The row entry this pooled button shows, or null.</summary>
    public ClosetRowEntry? Entry { get; private set; }

    /// <summary>Draws a row entry: its icon, badges, colour mark, frame and star; taps go to its action.</summary>
    public void Show(ClosetRowEntry entry)
    {
        Entry = entry;
        Init(entry.No, entry.IconName, entry.SelectCallBack, entry.Param);
        // Init does not touch the frame, so without this call a reused button would keep the frame
        // of its last entry.
        ShowSelected(entry.IsSelectUIActive());
        // Comes after Init, which set the star from the save; the entry's own mark has the last
        // word.
        ShowStar(entry.StarUI);
    }

    /// <summary>Put away: shows no entry.</summary>
    public void Hide()
    {
        // The entry's View compares this property with itself, so clearing it stops the entry from
        // reaching a button that no longer draws it.
        Entry = null;
        Disable();
    }

    public void ShowSelected(bool on) { if (selectUi != null && selectUi.ActiveSelf != on) selectUi.SetActive(on); }
    public void ShowStar(bool on) { if (starUI != null && starUI.ActiveSelf != on) starUI.SetActive(on); }

    public void Enable() { if (!GameObject.ActiveSelf) GameObject.SetActive(true); }
    public void Disable() { if (GameObject.ActiveSelf) GameObject.SetActive(false); }

    public void EnableSelectUI() => selectUi?.SetActive(true);
    public void DisableSelectUI() => selectUi?.SetActive(false);
    public bool IsSelectUIActive() => selectUi is { ActiveSelf: true };
    public void EnableFavoUI() => starUI?.SetActive(true);
    public void DisableFavoUI() => starUI?.SetActive(false);
    public bool IsFavoUIActive() => StarUI;
    public void OnChangeBonusUI(bool enable) => bonusParent?.SetActive(enable);

    public static void SetBonus(Text? tmp, int value)
    {
        if (tmp == null) return;
        // The text's parent is switched as the badge so that its whole group goes with it; a text
        // without a parent is switched itself.
        var badge = tmp.Transform.Parent?.GameObject ?? tmp.GameObject;
        // Zero and negative bonuses hide the badge and leave its old text in place; 15 shows as
        // "+15%".
        if (value <= 0) { badge.SetActive(false); return; }
        tmp.Value = string.Format(CultureInfo.InvariantCulture, BonusFormat, value);
        badge.SetActive(true);
    }

    /// <summary>Tints the colour mark with the garment's saved colour.</summary>
    public void UpdateInfo()
    {
        if (colorChangeId < 0 || colorChange == null) return;
        // White stands in when there is no save to read a colour from.
        colorChange.Color = (SaveSystem.Instance?.SaveData?.CharacterData.GetChangeColor(colorChangeId) ?? HSV.White).ToRgba();
    }
}
