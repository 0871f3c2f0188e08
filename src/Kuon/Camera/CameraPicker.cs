using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Frame.Widgets;

namespace Kuon.Camera;

/// <summary>
/// A picker of the camera screen that slides up above the footer when its mode is on: the pose picker and the
/// expression picker. Its toggle takes the "new" colour while any row shown has not been chosen yet.
/// </summary>
public abstract class CameraPicker : Component
{
    public UIToggleButton? toggleButton;
    public float moveEndPosY = 256;
    public float moveTime = 0.5f;
    /// <summary>The panel that slides; it rests this far below its raised place when down.</summary>
    public Engine.UI.RectTransform? panel;
    private float raised;
    private Tween? slide;

    public bool IsEnable { get; private set; }
    /// <summary>How far the panel is raised now, 0 to <see cref="moveEndPosY"/>.</summary>
    public float Raised => raised;

    public abstract IEnumerable<CameraListItem> Items { get; }

    public void SwitchEnable(bool isEnable)
    {
        IsEnable = isEnable;
        slide?.Kill();
        if (isEnable) panel?.GameObject.SetActive(true);
        slide = Tweens.Float(raised, isEnable ? moveEndPosY : 0, moveTime, Place, this)
            .OnComplete(() => { if (!IsEnable) panel?.GameObject.SetActive(false); });
    }

    private void Place(float y)
    {
        raised = y;
        if (panel != null) panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, y - moveEndPosY);
    }

    public void UpdateColor()
    {
        if (toggleButton != null) toggleButton.IsSpecifcColorMode = Items.Any(i => i.GameObject.ActiveSelf && i.isNew);
    }

    protected static Data.Records.SaveData? Save => SaveSystem.Instance?.SaveData;
}
