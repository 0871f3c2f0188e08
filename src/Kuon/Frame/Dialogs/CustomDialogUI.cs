/*
 * Opens a dialog that can carry a picture and a link button besides its texts. Show passes the
 * callback to Initialize, sets up or hides the two extras, then hands the texts and buttons to the
 * other Show overload.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;

namespace Kuon.Frame.Dialogs;

/// <summary>A dialog panel with an optional picture and an optional link button, driven by its scene.</summary>
public sealed class CustomDialogUI : DialogUI
{
    public Image? image;
    public LinkButton? linkButton;

    public void Show(string?[] texts, string?[] buttonText, Texture2D? texture, string? linkurl, DialogSystem.SelectCallback? callback)
    {
        Initialize(callback, null);
        if (image != null)
        {
            // The panel can be shown repeatedly, so a missing texture must hide the picture left
            // by an earlier call.
            if (texture != null)
            {
                image.Sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
                // Must follow the sprite assignment, since the native size comes from the sprite.
                image.SetNativeSize();
                image.GameObject.SetActive(true);
            }
            else image.GameObject.SetActive(false);
        }
        if (linkButton != null)
        {
            if (!string.IsNullOrEmpty(linkurl))
            {
                linkButton.url = linkurl;
                linkButton.GameObject.SetActive(true);
            }
            else linkButton.GameObject.SetActive(false);
        }
        Show(texts, buttonText);
    }
}
