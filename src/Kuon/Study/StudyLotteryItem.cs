using System.Globalization;
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Study;

/// <summary>A before/after row of a reward panel: the drawn amount, and an arrow with the granted one when they differ.</summary>
public sealed class StudyLotteryItem : Component
{
    public Text? beforeText;
    public GameObject? arrow;
    public Text? afterText;

    public void Initialize(int before, int after, bool isSync)
    {
        if (before <= 0 || after <= 0) { Disable(); return; }
        GameObject.SetActive(true);
        if (beforeText != null) beforeText.Value = GetDisplayText(before, isSync);
        bool differs = after != before;
        arrow?.SetActive(differs);
        if (afterText != null)
        {
            afterText.GameObject.SetActive(differs);
            afterText.Value = GetDisplayText(after, isSync);
        }
    }

    public void Disable() => GameObject.SetActive(false);

    /// <summary>The plain integer, or for sync (hundredths) the percentage with two decimals: 1005 reads "10.05%".</summary>
    public static string GetDisplayText(int value, bool isSync) => isSync
        ? (value / 100).ToString(CultureInfo.InvariantCulture) + "." + (Math.Abs(value) % 100).ToString("D2", CultureInfo.InvariantCulture) + "%"
        : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A row with a caption on the left, under the parent.</summary>
    public static StudyLotteryItem Build(Transform parent, string name, string caption, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(520, 50);
        go.RectTransform.AnchoredPosition = pos;
        StudyLayout.Label(go.Transform, "Name", caption, 28, new Vector2(200, 50), new Vector2(-160, 0), TextAnchor.MiddleLeft);
        var before = StudyLayout.Label(go.Transform, "Before", "", 30, new Vector2(120, 50), new Vector2(20, 0), TextAnchor.MiddleRight);
        var arrow = StudyLayout.Label(go.Transform, "Arrow", "→", 28, new Vector2(60, 50), new Vector2(110, 0)).GameObject;
        var after = StudyLayout.Label(go.Transform, "After", "", 30, new Vector2(120, 50), new Vector2(200, 0), TextAnchor.MiddleLeft, StudyLayout.Accent);
        return go.AddComponent<StudyLotteryItem>(i => { i.beforeText = before; i.arrow = arrow; i.afterText = after; });
    }
}
