using Kuon.Frame.Pages;

namespace Kuon.Option;

/// <summary>Base of every page of the option scene: pages override what they need.</summary>
public class OptionPage : PageAnimator
{
    /// <summary>Whether the page holds unsaved edits.</summary>
    public virtual bool IsSave() => false;

    /// <summary>Writes the page's edits into the saved data.</summary>
    public virtual void OnSave() { }

    /// <summary>False when the page handles the way out itself.</summary>
    public virtual bool CheckEnd() => true;

    /// <summary>Called by a page laid over this one when it goes back.</summary>
    public virtual void OnBackButton() { }
}
