using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.Closet.Favorites;

/// <summary>
/// One cell of a favourites grid: a held slot (its portrait, the summed bonuses of its garments and its marks),
/// the add cell after the last held slot, or nothing. Which slot it shows changes as the grid scrolls.
/// </summary>
public sealed class ClosetFavoriteCell : Component
{
    public const string BonusFormat = "+{0}%";

    public Toggle? toggle;
    public Image? icon;
    public GameObject? itemFace, addFace;
    /// <summary>Coin, sync and experience badges: each text sits on its badge object.</summary>
    public Text?[] bonus = new Text?[3];
    public GameObject? presetNight, presetDiet, presetKitchen, iconlock, notPossessed;
    public ClosetFavoriteVerticalScroll? grid;
    private int no = -1;
    private bool showBonus = true;

    public int No => no;
    public bool IsAddCell => no < 0 && addFace is { ActiveSelf: true } && GameObject.ActiveSelf;
    public Texture2D? Picture => icon?.Texture;

    private static CharacterData? Chara => SaveSystem.Instance?.SaveData?.CharacterData;

    protected internal override void Awake() => toggle?.OnValueChanged.AddListener(OnToggle);

    private void OnToggle(bool on)
    {
        if (!on || grid == null || no < 0) return;
        grid.soundSe?.Play();
        grid.OnSelect(no);
    }

    /// <summary>Shows slot <paramref name="slot"/> when held, the add cell right after the held ones, else nothing.</summary>
    public void Change(ClosetFavoriteVerticalScroll owner, int slot, bool selected)
    {
        grid = owner;
        if (slot < owner.Held)
        {
            no = slot;
            GameObject.SetActive(true);
            itemFace?.SetActive(true);
            addFace?.SetActive(false);
            UpdateInfo();
            SetToggle(selected);
            if (icon != null) icon.Texture = null;
            var name = owner.FileNameOf(slot);
            int asked = slot;
            owner.iconManager?.Load(name, t => { if (no == asked) UpdateTexture(t); });
        }
        else
        {
            no = -1;
            bool add = slot == owner.Held && owner.Held < owner.Max;
            GameObject.SetActive(add);
            if (add)
            {
                itemFace?.SetActive(false);
                addFace?.SetActive(true);
                iconlock?.SetActive(false);
                notPossessed?.SetActive(false);
                foreach (var b in bonus) Badge(b)?.SetActive(false);
            }
            SetToggle(false);
        }
        Marks();
    }

    // a cell is cleared while the group lets no cell be on, so clearing one does not select another
    private void SetToggle(bool on)
    {
        if (toggle == null) return;
        var group = toggle.Group;
        bool allow = group?.AllowSwitchOff ?? true;
        if (group != null) group.AllowSwitchOff = true;
        toggle.SetIsOnWithoutNotify(on);
        if (group != null) group.AllowSwitchOff = allow;
    }

    public void UpdateTexture(Texture2D? tex)
    {
        if (icon != null) icon.Texture = tex;
    }

    /// <summary>The bonus sums of the slot's garments; garments the catalogue lacks count nothing.</summary>
    public void UpdateInfo()
    {
        if (grid == null || no < 0) return;
        int coin = 0, sync = 0, exp = 0;
        foreach (var id in grid.ClothIdsOf(no))
        {
            if (grid.parser?.GetCloth(id) is not { } row) continue;
            coin += row.coinBonus;
            sync += row.syncBonus;
            exp += row.expBonus;
        }
        SetBonus(0, coin);
        SetBonus(1, sync);
        SetBonus(2, exp);
        Marks();
    }

    public void SetBonus(int i, int value)
    {
        var text = bonus[i];
        if (text == null) return;
        if (value <= 0)
        {
            Badge(text)!.SetActive(false);
            return;
        }
        text.Value = string.Format(CultureInfo.InvariantCulture, BonusFormat, value);
        Badge(text)!.SetActive(true);
        Badge(text)!.Transform.LocalScale = showBonus ? Vector3One : default;
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    private static GameObject? Badge(Text? t) => t == null ? null : t.Transform.Parent?.GameObject ?? t.GameObject;

    /// <summary>Shows or hides the badges by their scale, so the cell keeps its layout.</summary>
    public void SetShowBonus(bool isShow)
    {
        showBonus = isShow;
        foreach (var b in bonus)
            if (Badge(b) is { } go) go.Transform.LocalScale = isShow ? Vector3One : default;
    }

    public bool BonusShown(int i) => Badge(bonus[i]) is { ActiveSelf: true } go && go.Transform.LocalScale.X > 0;

    private void Marks()
    {
        var chara = Chara;
        bool slot = no >= 0 && GameObject.ActiveSelf;
        if (grid is ClosetFavoriteUserVerticalScroll)
        {
            presetNight?.SetActive(slot && chara?.GetFavoriteIndex(Target.Night) == no);
            presetDiet?.SetActive(slot && chara?.GetFavoriteIndex(Target.Diet) == no);
            presetKitchen?.SetActive(slot && chara?.GetFavoriteIndex(Target.KitchenTimer) == no);
            if (slot) iconlock?.SetActive(chara?.GetFavorite(no).IsLock == true);
        }
        else if (grid is ClosetFavoriteFashionVerticalScroll fashion)
            notPossessed?.SetActive(slot && fashion.HasUnpossessed(no));
    }
}
