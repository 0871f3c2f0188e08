/*
 * Fills one item row of the check page with the held count and the count left after one is spent,
 * or hides the row when the item was not chosen.
 */
using System.Globalization;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Study;

/// <summary>A study item the attempt spends: the count now and after.</summary>
public sealed class StudyCheckConsumeItem : Component
{
    public Text? name;
    public Text? min;
    public Text? max;

    public void Initialize(ID item, bool used)
    {
        if (!used) { GameObject.SetActive(false); return; }
        int held = SaveSystem.Instance?.SaveData?.ItemData.GetItemCount(item) ?? 0;
        if (min != null) min.Value = held.ToString(CultureInfo.InvariantCulture);
        // Clamped at zero, so with no save loaded (held 0) the row reads 0 and not -1.
        if (max != null) max.Value = Math.Max(0, held - 1).ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
    }
}
