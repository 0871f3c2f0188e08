/*
 * Shows a picker row's number and reads it back: item 0 is written as "1", and GetContentNo parses
 * that text to 1, the shown number rather than the item's index.
 */
using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pickers;

namespace Kuon.Launch;

/// <summary>One row of the birthday pickers: item number n shows n + 1.</summary>
public sealed class BirthdayScrollItem : Component, IScrollItem
{
    public Text? tex;

    protected internal override void Awake() => tex ??= GetComponent<Text>();

    public void OnChange(int no) { if (tex != null) tex.Value = (no + 1).ToString(CultureInfo.InvariantCulture); }

    public string GetContent() => tex?.Value ?? "";

    /// <summary>
    /// Text that is not a whole number, the empty string included, gives 0.
    /// </summary>
    public int GetContentNo(string content) =>
        int.TryParse(content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
