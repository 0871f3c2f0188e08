namespace Kuon.Frame.Pages;

/// <summary>A page of a screen: the settings pages override whether they hold unsaved changes and whether the screen may be left.</summary>
public class Page : PageAnimator
{
    /// <summary>True while the page holds changes that are not saved.</summary>
    public virtual bool IsSave() => false;
    /// <summary>Writes the changes.</summary>
    public virtual void OnSave() { }
    /// <summary>Whether the screen may be left from this page.</summary>
    public virtual bool CheckEnd() => true;
}
