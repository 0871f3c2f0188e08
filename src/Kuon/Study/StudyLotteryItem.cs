using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Study;

/// <summary>A before/after row of a reward dialog: the drawn amount and, when it differs, an arrow and the granted one.</summary>
public sealed class StudyLotteryItem : Component
{
    public Text? beforeText;
    public GameObject? arrow;
    public Text? afterText;

    public void Initialize(int before, int after, bool isSync)
    {
        if (before <= 0 || after <= 0)
        {
            Disable();
            return;
        }
        GameObject.SetActive(true);
        if (beforeText != null) beforeText.Value = GetDisplayText(before, isSync);
        bool differs = after != before;
        arrow?.SetActive(differs);
        afterText?.GameObject.SetActive(differs);
        if (differs && afterText != null) afterText.Value = GetDisplayText(after, isSync);
    }

    public void Disable() => GameObject.SetActive(false);

    /// <summary>The plain number, or a sync value (hundredths) as a percentage: 1005 is "10.05%".</summary>
    public static string GetDisplayText(int value, bool isSync) => isSync
        ? (value / 100).ToString(CultureInfo.InvariantCulture) + "." + (value % 100).ToString("00", CultureInfo.InvariantCulture) + "%"
        : value.ToString(CultureInfo.InvariantCulture);
}
