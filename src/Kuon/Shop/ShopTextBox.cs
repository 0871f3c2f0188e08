/*
 * Shows or hides a popup, setting the text before the object is activated so that it does not
 * appear with old wording.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Shop;

/// <summary>A small text popup of the shop.</summary>
public sealed class ShopTextBox : Component
{
    public Text? text;

    public void Show(string value)
    {
        if (text != null) text.Value = value;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
