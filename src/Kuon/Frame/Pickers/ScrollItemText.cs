using System.Globalization;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;

namespace Kuon.Frame.Pickers;

/// <summary>Base of the picker rows that draw into the text element of their own object.</summary>
public abstract class ScrollItemText : Component, IScrollItem
{
    public Text? text;

    protected internal override void Awake() => text ??= GetComponent<Text>();

    public abstract void OnChange(int no);

    public string GetContent() => text?.Value ?? "";

    public abstract int GetContentNo(string content);

    /// <summary>The row's text in the active or the inactive skin colour.</summary>
    public void SetEnable(bool isEnable)
    {
        if (text == null) return;
        var skin = text.GetComponent<SkinColor>() ?? text.GameObject.AddComponent<SkinColor>();
        skin.Change(isEnable ? SkinInfo.Types.Color.Yes_main : SkinInfo.Types.Color.Deactive_main);
    }

    protected void Show(string value)
    {
        if (text != null) text.Value = value;
    }

    protected static int ParseOrZero(string content) =>
        int.TryParse(content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
