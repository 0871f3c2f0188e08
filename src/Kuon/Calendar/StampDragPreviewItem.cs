using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Calendar;

/// <summary>The stamp that follows the finger during a drag, drawn above it so the finger does not hide it.</summary>
public sealed class StampDragPreviewItem : Component
{
    public Graphic? StampViewBGImage;
    public Image? stampImage;
    public ISoundEffect? startPreviewSE;

    private StampListItem? originalStampItem;

    public StampListItem? GetStamp() => originalStampItem;

    public void StartPreview(StampListItem original, Image iconImage)
    {
        if (StampViewBGImage != null) StampViewBGImage.RaycastTarget = false;
        originalStampItem = original;
        if (stampImage != null)
        {
            stampImage.Texture = iconImage.Texture;
            stampImage.Color = iconImage.Color;
        }
        startPreviewSE?.Play();
    }

    public void EndPreview()
    {
        if (StampViewBGImage != null) StampViewBGImage.RaycastTarget = true;
        originalStampItem = null;
    }

    /// <summary>Places the preview over a screen point, raised by the preview offset.</summary>
    public void Follow(Vector2 screen)
    {
        var rt = GameObject.RectTransform;
        var c = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (rt == null || c == null) return;
        c.Refresh();
        var p = c.FromScreen(screen) + new Vector2(0, CalendarDropArea.PreviewOffsetUnits);
        rt.Position = new Vector3(p, rt.Position.Z);
    }
}
