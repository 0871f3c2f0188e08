/*
 * Shows the experience just gained and its bonus on a sliding bar; setting either property redraws
 * both texts through Refresh, so they can be set in any order.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home.Reactions;

/// <summary>The experience bar: the experience just gained and its bonus multiplier.</summary>
public sealed class ReactionExpBar : ReactionBar
{
    public Text? bonusText, valueText;
    public Transform? effectPos;
    private float bonus;
    private int value;

    public int Value { get => value; set { this.value = value; Refresh(); } }
    /// <summary>The bonus as a fraction: 0.2 for +20 %.</summary>
    public float Bonus { get => bonus; set { bonus = value; Refresh(); } }
    public Vector3 GetTopWorldPosition => effectPos?.Position ?? Transform.Position;

    private void Refresh()
    {
        if (bonusText != null)
        {
            // The rate's parent is switched, so whatever stands beside the number hides with it; a
            // text without a parent is switched itself. A bonus of 0.2 reads "1.20".
            var holder = bonusText.Transform.Parent?.GameObject ?? bonusText.GameObject;
            holder.SetActive(bonus > 0);
            if (bonus > 0) bonusText.Value = (bonus + 1).ToString("#0.00", CultureInfo.InvariantCulture);
        }
        if (valueText != null) valueText.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
