using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Frame.Widgets;

/// <summary>
/// An expandable help section under a toggle. Switching from one section of a group to another plays the
/// sound once, and a change made through <see cref="SetToggle"/> plays none.
/// </summary>
public sealed class HelpTab : Component
{
    public GameObject? tabObject;
    public RectTransform? childRect;
    public RectTransform? parentRect;
    public float tioPosDifY = 0.11f;
    public Toggle? parentObject;
    public GameObject? text;
    public bool isOverlay;
    public ISoundEffect? soundSe;
    public bool seFlag;
    private bool bound;

    protected internal override void Awake()
    {
        if (parentObject == null || bound) return;
        bound = true;
        parentObject.OnValueChanged.AddListener(_ => OnClickHelp());
    }

    public void OnClickHelp()
    {
        if (parentObject == null) return;
        if (!isOverlay && childRect != null && parentRect != null)
        {
            // the section opens just under its heading; x stays, the canvas has its origin in a corner
            var p = childRect.Position;
            childRect.Position = new Vector3(p.X, parentRect.Position.Y - tioPosDifY, 0);
        }
        bool on = parentObject.IsOn;
        SetDisplay(on);
        if (seFlag)
        {
            seFlag = false;
            return;
        }
        var group = parentObject.Group;
        if (group != null)
        {
            Toggle? first = null;
            foreach (var t in group.Toggles) if (t.IsOn) { first = t; break; }
            if (first != null && !ReferenceEquals(first, parentObject)) return;
        }
        soundSe?.Play();
    }

    public void SetToggle(bool flg)
    {
        if (parentObject == null) return;
        if (parentObject.IsOn != flg) seFlag = true;
        parentObject.IsOn = flg;
        // a group that refused the change left the flag up
        if (parentObject.IsOn != flg) seFlag = false;
    }

    public void SetDisplay(bool flg)
    {
        tabObject?.SetActive(flg);
        text?.SetActive(flg);
    }
}
