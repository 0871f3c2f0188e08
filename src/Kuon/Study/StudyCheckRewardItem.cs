using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Study;

/// <summary>A reward row: the lowest and highest amount (0 as the lowest unless the amount is certain); hidden when there is nothing to win.</summary>
public sealed class StudyCheckRewardItem : Component
{
    public Text? name;
    public Text? minText;
    public Text? maxText;

    public void Initialize(int rate, int min, int max)
    {
        if (rate <= 0 || max <= 0) { GameObject.SetActive(false); return; }
        if (minText != null) minText.Value = (rate < 100 ? 0 : min).ToString(CultureInfo.InvariantCulture);
        if (maxText != null) maxText.Value = max.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
    }
}
