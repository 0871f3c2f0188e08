using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.Closet.Favorites;

/// <summary>
/// The target buttons over the user favourites: the selected slot is worn on the diet screen, by the kitchen
/// timer or at night, and its lock keeps it from being overwritten. Each change is saved at once.
/// </summary>
public sealed class ClosetPresetIcons : Component
{
    public const int LockButton = 3;

    public sealed class IconColors
    {
        public GameObject? obj;
        /// <summary>Diet 0, KitchenTimer 1, Night 2, or <see cref="LockButton"/>.</summary>
        public int name;
        public SkinColor? color;
        public ColorTag disableColor = ColorTag.Deactive_main, setColor = ColorTag.Yes_main, nosetColor = ColorTag.No_main;
    }

    public IconColors[] icons = [];
    /// <summary>The user footer's Register button.</summary>
    public Button? footer;
    private int selectedNo = -1;
    private Action? updateCallBack;

    public Action UpdateCallBack { set => updateCallBack = value; }
    public int SelectedNo => selectedNo;

    private static CharacterData? Chara => SaveSystem.Instance?.SaveData?.CharacterData;

    protected internal override void Start()
    {
        selectedNo = -1;
        SetIconColor();
        SetRegistButton();
        foreach (var i in icons) i.obj?.SetActive(true);
    }

    public void SetSelectNo(int no)
    {
        selectedNo = no;
        SetIconColor();
        SetRegistButton();
    }

    public ColorTag ColorOf(int button) => icons.FirstOrDefault(i => i.name == button)?.color?.colorTag ?? ColorTag.Deactive_main;

    public void SetIconColor()
    {
        var chara = Chara;
        foreach (var i in icons)
        {
            var button = i.obj?.GetComponent<Button>();
            if (selectedNo < 0 || chara == null)
            {
                i.color?.Change(i.disableColor);
                if (button != null) button.Interactable = false;
                continue;
            }
            if (button != null) button.Interactable = true;
            bool set = i.name == LockButton ? chara.GetFavorite(selectedNo).IsLock : chara.GetFavoriteIndex((Target)i.name) == selectedNo;
            i.color?.Change(set ? i.setColor : i.nosetColor);
        }
    }

    public void SetRegistButton()
    {
        if (selectedNo < 0 || footer == null || Chara is not { } chara) return;
        footer.Interactable = !chara.GetFavorite(selectedNo).IsLock;
    }

    public void OnClickPresetDiet() => SetPreset(Target.Diet);
    public void OnClickPresetKitchen() => SetPreset(Target.KitchenTimer);
    public void OnClickPresetNight() => SetPreset(Target.Night);

    /// <summary>One slot a target: the target's own slot again clears it, another slot takes it over.</summary>
    public void SetPreset(Target type)
    {
        if (selectedNo < 0 || Chara is not { } chara) return;
        chara.SetFavoriteIndex(type, chara.GetFavoriteIndex(type) == selectedNo ? -1 : selectedNo);
        SaveSystem.Instance?.Save();
        Changed();
    }

    public void OnClickLock()
    {
        if (selectedNo < 0 || Chara is not { } chara) return;
        var fav = chara.GetFavorite(selectedNo);
        fav.IsLock = !fav.IsLock;
        chara.SetFavorite(selectedNo, fav);
        SaveSystem.Instance?.Save();
        Changed();
    }

    private void Changed()
    {
        updateCallBack?.Invoke();
        SetIconColor();
        SetRegistButton();
    }
}
