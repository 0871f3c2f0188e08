using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;

namespace Kuon.Calendar;

/// <summary>
/// The month grid as a target for a dragged stamp: active only during a drag, it follows the point where the
/// preview is drawn, highlights the day under it and stores the stamp's event there on the drop.
/// </summary>
public sealed class CalendarDropArea : Component
{
    public const int VisibleWeekCount = 5, VisibleDayCount = 7;
    public const float referenceScreenX = 720;
    /// <summary>The preview's height above the pointer, in canvas units.</summary>
    public const float PreviewOffsetUnits = 19.2f;
    public const int DayEventLimit = 10;
    public const string LimitText = "１日の登録上限を超えています\nこれ以上は登録できません";

    public Canvas? canvas;
    /// <summary>The month grid's visible rectangle.</summary>
    public RectTransform? viewerRect;
    public CalendarMonthItem? monthItem;
    public ISoundEffect? dropSE, dropCancelSE;

    public int weekIndex = -1, dayIndex = -1;
    public bool isInner;

    protected internal override void Update() => UpdateDropTarget();

    /// <summary>Finds the day under the preview and highlights it, without reloading the event list.</summary>
    public void UpdateDropTarget() => UpdateDropTarget(Input.PointerPosition);

    public void UpdateDropTarget(Vector2 screen)
    {
        isInner = false;
        weekIndex = dayIndex = -1;
        var c = canvas?.RootCanvas;
        if (c == null || viewerRect == null) return;
        c.Refresh();
        var p = c.FromScreen(screen) + new Vector2(0, PreviewOffsetUnits);
        // the grid's top left corner, without the corner array a frame of the drag would make
        var r = viewerRect.Rect;
        float top = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), viewerRect.LocalToWorld).Y, height = r.Height;
        float left = c.Size.X / 2 - referenceScreenX / 2;
        float below = top - p.Y, across = p.X - left;
        if (!(across > 0 && across < referenceScreenX && below > 0 && below < height)) return;
        isInner = true;
        weekIndex = Math.Min(VisibleWeekCount - 1, (int)(below / (height / VisibleWeekCount)));
        dayIndex = Math.Min(VisibleDayCount - 1, (int)(across / (referenceScreenX / VisibleDayCount)));
        if (monthItem?.GetDayItem(weekIndex + CalendarMonthItem.TopWeekIndex, dayIndex) is { } cell &&
            monthItem.SelectedDay != cell.Date)
            cell.Select(false);
    }

    /// <summary>Drops the stamp on the day under it: outside the grid only the cancel sound plays.</summary>
    public void Drop(StampListItem stampItem, Vector2 screen)
    {
        UpdateDropTarget(screen);
        if (!isInner)
        {
            dropCancelSE?.Play();
            return;
        }
        var cell = monthItem?.GetDayItem(weekIndex + CalendarMonthItem.TopWeekIndex, dayIndex);
        if (cell == null) return;
        if (CalendarScene.RefuseWhileDamaged()) return;
        if (cell.EventDataList.Count + cell.RepeatEventList.Count >= DayEventLimit)
            DialogSystem.Instance?.Show(LimitText, CalendarScene.OkButton, null, DialogSystem.Layout.Title);
        else cell.AddEvent(stampItem.StampNumber);
        cell.Select(true);
        dropSE?.Play();
    }
}
