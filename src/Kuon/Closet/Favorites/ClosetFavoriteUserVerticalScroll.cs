/*
 * Supplies the grid with the user's favourite slots from the save and passes the selected slot to
 * the footer buttons and the preset icons.
 */
using Kuon.Data.Master;
using Kuon.Engine.UI;

namespace Kuon.Closet.Favorites;

/// <summary>The user favourites grid: each slot a whole look; the cells mark the targets and the lock.</summary>
public sealed class ClosetFavoriteUserVerticalScroll : ClosetFavoriteVerticalScroll
{
    public ClosetPresetIcons? preseticons;
    public Button? registButton, loadButton;

    public override int Held => Chara?.GetFavoriteCountAll() ?? 0;
    public override int Max => Chara?.GetFavoriteMaxAll() ?? 0;
    public override string? FileNameOf(int slot) => Chara?.GetFavorite(slot).FileName;
    public override IReadOnlyList<int> ClothIdsOf(int slot) => Chara?.GetFavorite(slot).ClothesIds ?? [];

    public override void OnSelect(int no)
    {
        selectNo = no;
        if (registButton != null) registButton.Interactable = no >= 0;
        if (loadButton != null) loadButton.Interactable = no >= 0;
        if (preseticons != null)
        {
            // Set before the icons can change a target or lock, so the grid redraws its marks.
            // SetSelectNo comes after the Interactable lines because it turns its footer button
            // off for a locked slot.
            preseticons.UpdateCallBack = UpdateInfo;
            preseticons.SetSelectNo(no);
        }
    }

    protected override void AddSlot() => Save?.ItemData.AddItem(ItemInfo.Item.ID.FavoriteEx, 1);
}
