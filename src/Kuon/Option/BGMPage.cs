/*
 * Lets the user pick the home music from a list and hear the choice. Reset opens the page: it
 * builds the rows and players on first use, marks the current music, stops the scene's music and
 * plays the marked one. ItemSelected plays a newly picked row, and Disable hands the row that is
 * on to the callback. The lists itemList, sounds and bgmSound.Param share one index, which every
 * lookup here relies on.
 */
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Sound;
using Kuon.Frame.Widgets;

namespace Kuon.Option;

/// <summary>
/// The home-music chooser over the settings page: one row per music the user owns, the picked one played while
/// the page's music switch is on; closing reports the row that is on (or none) and restarts the scene's music.
/// </summary>
public sealed class BGMPage : OptionPage
{
    public delegate void DisableCallback(SoundInfo.BgmDataParam? row);

    public Prefab? itemPrefab;
    public Transform? itemParent;
    public ToggleGroup? toggleGroup;
    public List<BGMItem> itemList = new();
    public SoundSe? soundCancelSe;
    public SoundInfo.BgmData bgmSound = new();
    /// <summary>
    /// As long as the sheet, with null where a row is not offered. IsOffered demands that id equals
    /// index, so an id can index this array directly: a row with id 5 at index 4 gets no player.
    /// </summary>
    public SoundBgm?[] sounds = [];
    private DisableCallback? disableCallBack;
    public SoundBgm? soundBgm;
    public GameObject? backObject;
    private bool bgmToggle;
    private bool built;
    private bool open;

    public DisableCallback? DisableCallBack { get => disableCallBack; set => disableCallBack = value; }
    public bool IsOpen => open;

    /// <summary>Whether a sheet row is offered: listed keys, the first held as a function key; never without a list.</summary>
    public static bool IsOffered(SoundInfo.BgmDataParam row, int index, Func<int, bool> hasFunction) =>
        row.id == index && row.funcIds != null && (row.funcIds.Count == 0 || hasFunction(row.funcIds[0]));

    private void Build()
    {
        // Players are created once, so a function key gained later does not add a row to this
        // page.
        if (built) return;
        built = true;
        // read directly, not through the table cache: the offer follows the inventory at creation
        var table = MasterDataLoader.Load<SoundInfo>(ExcelLoader.SoundInfoPath);
        bgmSound = table?.BgmDataSheet ?? new SoundInfo.BgmData();
        var rows = bgmSound.Param;
        // Rows already in the list are kept and only the shortfall is instantiated; without a
        // prefab or parent the list stays shorter than the sheet.
        while (itemList.Count < rows.Count && itemPrefab != null && itemParent != null)
        {
            var item = itemPrefab.Instantiate(itemParent).GetComponent<BGMItem>()!;
            item.Init(toggleGroup, ItemSelected);
            itemList.Add(item);
        }
        var product = SaveSystem.Instance?.SaveData?.ProductData;
        var holder = GameObject.CreateUI("Sounds", Transform);
        sounds = new SoundBgm?[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            if (!IsOffered(rows[i], i, k => product != null && OptionRules.HasFunction(product, k))) continue;
            // A for variable is shared by its closures, so the copy fixes this row's index for the
            // initializer.
            int tag = i;
            sounds[i] = holder.AddComponent<SoundBgm>(s => s.Tag = (SoundInfo.BgmTag.Tag)tag);
        }
    }

    public void Reset(bool toggle, DisableCallback? callback, int id)
    {
        // Must come first: ResetList indexes sounds, which Build sizes to the sheet.
        Build();
        disableCallBack = callback;
        ResetList(id);
        soundBgm?.Stop();
        bgmToggle = toggle;
        open = true;
        if (bgmToggle && id >= 0 && id < sounds.Length) sounds[id]?.Play();
    }

    private void ResetList(int id)
    {
        // Forced to false while the rows are set, then put back to what it was; an early return
        // added in between would lose the group's setting.
        bool allow = toggleGroup?.AllowSwitchOff ?? true;
        if (toggleGroup != null) toggleGroup.AllowSwitchOff = false;
        var rows = bgmSound.Param;
        for (int i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            // The bounds test must stand before sounds[i], since the list may be longer than the
            // sheet.
            if (i >= rows.Count || sounds[i] == null) { item.Disable(); continue; }
            item.GameObject.Name = i.ToString();
            item.Enable(rows[i], rows[i].id == id);
        }
        if (toggleGroup != null) toggleGroup.AllowSwitchOff = allow;
    }

    public void ItemSelected(int id)
    {
        if (bgmToggle && id >= 0 && id < sounds.Length) sounds[id]?.Play();
    }

    public SoundInfo.BgmDataParam? GetNowSoundParam() => itemList.FirstOrDefault(i => i.IsOn)?.Param;

    public SoundInfo.BgmDataParam? GetSoundInfo(int id) => bgmSound.Param.FirstOrDefault(r => r.id == id);

    public override Engine.Animation.Animator? Disable(FadeType type)
    {
        if (open)
        {
            // Cleared before the callback, so a callback that closes the page again does not
            // report twice.
            open = false;
            disableCallBack?.Invoke(GetNowSoundParam());
            if (bgmToggle) soundBgm?.Play();
        }
        return base.Disable(type);
    }

    public void OnBack()
    {
        if (!open) return;
        soundCancelSe?.Play();
        Disable(FadeType.SlideDown);
    }

    protected internal override void Update()
    {
        // Without a backObject the escape key does nothing here.
        if (open && backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnBack();
    }
}
