/*
 * Binds a toggle to one study item. Initialize shows the held count and locks and dims the switch
 * when none can be spent; later changes of the toggle reach the owner through tapAction.
 */
using System.Globalization;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Study;

/// <summary>A study-item switch: on, the item adds its sync to this attempt; it can be turned on only while one is held.</summary>
public sealed class StudyConsumeItem : Component
{
    public const int ConsumeCount = -1;
    public const float EnableAlpha = 1f;
    public const float DisableAlpha = 0.5f;

    public Toggle? input;
    public CanvasGroup? group;
    public Text? countText;
    public ID consumeItem;
    public Action? tapAction;

    public ID ConsumeItem => consumeItem;
    public bool IsOn => input?.IsOn ?? false;

    public void Initialize(ID item, Action? action)
    {
        consumeItem = item;
        tapAction = action;
        var items = SaveSystem.Instance?.SaveData?.ItemData;
        if (countText != null) countText.Value = (items?.GetItemCount(item) ?? 0).ToString(CultureInfo.InvariantCulture);
        // Asks whether -1 can be added, which means whether one can be taken; without a save the
        // answer is false and the switch is locked.
        bool can = items?.IsAddItem(item, ConsumeCount) ?? false;
        if (input != null)
        {
            // Turned off without notifying, so a refresh does not call tapAction back through
            // OnValueChange.
            if (!can) input.SetIsOnWithoutNotify(false);
            input.Interactable = can;
        }
        if (group != null) group.Alpha = can ? EnableAlpha : DisableAlpha;
    }

    public void OnValueChange(bool value) => tapAction?.Invoke();
}
