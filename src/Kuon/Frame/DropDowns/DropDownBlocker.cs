using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.DropDowns;

/// <summary>The screen behind an open <see cref="DropDown"/>'s list: a tap there closes the list unchanged.</summary>
public sealed class DropDownBlocker : Component, IPointerClickHandler
{
    public DropDown? owner;

    public void OnPointerClick(PointerEventData e) => owner?.Hide();
}
