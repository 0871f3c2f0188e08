using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.DropDowns;

/// <summary>One row of an open <see cref="DropDown"/>: its text, a mark on the chosen one; a tap chooses it.</summary>
public sealed class DropDownItem : Component, IPointerClickHandler
{
    public Text? label;
    /// <summary>Shown on the row of the chosen text.</summary>
    public GameObject? checkMark;

    private DropDown? owner;

    public int Index { get; private set; } = -1;
    public string Text => label?.Value ?? "";

    public void Set(DropDown owner, int index, string text, bool chosen)
    {
        this.owner = owner;
        Index = index;
        if (label != null)
        {
            label.RichText = false;
            label.Value = text;
        }
        checkMark?.SetActive(chosen);
    }

    public void OnPointerClick(PointerEventData e) => owner?.Choose(Index);
}
