using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;

namespace Kuon.Calendar;

/// <summary>
/// One stamp of a palette page. Held still for a moment it lifts off into a drag onto the month grid; a sideways
/// move first turns the page; in edit mode a tap picks it for the event sheet.
/// </summary>
public sealed class StampListItem : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public enum State { Hide = -1, Neutral = 0, PointerDown = 1, Cancel = 2, Drag = 3 }

    public const int ColumnCount = 8, RowCount = 3;
    public const float FloatingStampDurationSec = 0.08f;
    public const float CancelManipulationLengthThreshold = 10;

    public Image? iconImage;
    public StampViewer? stampViewer;

    private int column = -1, row = -1, stampListIndex = -1;
    private StampDragPreviewItem? previewItem;
    private CalendarDropArea? dropArea;
    private State state = State.Hide;
    private bool isEditEventMode;
    private Vector2 tappedPosition, lastPosition;
    private int touchID = -1;
    private float elapsedTime, moveX;
    // one touch turns the page or lifts the stamp at most once, so its flick at release does nothing more
    private bool touchSpent;

    public int StampListIndex => stampListIndex;
    public int MyIndex => column + row * ColumnCount;
    public int StampNumber => StampInfo.StampNumber(stampListIndex, MyIndex);
    public State CurrentState => state;
    public bool IsEditEventMode => isEditEventMode;

    public void Init(int stampListIndex, int column, int row, StampDragPreviewItem? previewItem, CalendarDropArea? dropArea, StampViewer stampViewer)
    {
        this.stampListIndex = stampListIndex;
        this.column = column;
        this.row = row;
        this.previewItem = previewItem;
        this.dropArea = dropArea;
        this.stampViewer = stampViewer;
        bool shown = stampViewer.TryGetStampLook(StampNumber, out var texture, out var color);
        if (iconImage != null)
        {
            iconImage.Texture = shown ? texture : null;
            iconImage.Color = shown && texture != null ? color : Color.Clear;
        }
        state = shown ? State.Neutral : State.Hide;
    }

    /// <summary>The user's name of this stamp.</summary>
    public string GetEventName() => CalendarScene.StampName(StampNumber);

    public void SetEditMode(bool isEditEventMode) => this.isEditEventMode = isEditEventMode;

    private bool PictureOn => iconImage != null && iconImage.Enabled && iconImage.Color.A > 0;

    public void OnPointerDown(PointerEventData e)
    {
        touchSpent = false;
        stampViewer?.OnDragStart();
        if (isEditEventMode || state != State.Neutral || !PictureOn) return;
        state = State.PointerDown;
        tappedPosition = lastPosition = ToCanvas(e.Position);
        touchID = e.PointerId;
        elapsedTime = 0;
        moveX = 0;
    }

    protected internal override void Update()
    {
        switch (state)
        {
            case State.PointerDown:
                var at = ToCanvas(Input.PointerPosition);
                var moved = at - tappedPosition;
                if (moved.Y >= 0 && Math.Abs(moved.X) <= moved.Y + 0.001f) elapsedTime += Time.DeltaTime;
                if (elapsedTime > FloatingStampDurationSec) StartDrag();
                break;
            case State.Drag:
                if (!Input.GetPointer && !Input.GetPointerUp) EndDrag(outside: true);
                else previewItem?.Follow(Input.PointerPosition);
                break;
            case State.Cancel:
                state = State.Neutral;
                break;
        }
    }

    private void StartDrag()
    {
        state = State.Drag;
        touchSpent = true;
        elapsedTime = 0;
        dropArea?.GameObject.SetActive(true);
        if (previewItem != null && iconImage != null)
        {
            previewItem.GameObject.SetActive(true);
            previewItem.StartPreview(this, iconImage);
            previewItem.Follow(Input.PointerPosition);
        }
    }

    // ends the drag; a pointer released outside the window counts as a drop outside the grid
    private void EndDrag(bool outside, Vector2 screen = default)
    {
        previewItem?.EndPreview();
        previewItem?.GameObject.SetActive(false);
        if (dropArea != null)
        {
            if (outside) dropArea.dropCancelSE?.Play();
            else dropArea.Drop(this, screen);
            dropArea.GameObject.SetActive(false);
        }
        state = State.Neutral;
        moveX = 0;
        touchID = -1;
    }

    public void OnDrag(PointerEventData e)
    {
        if (state == State.Drag) return;
        var d = e.Delta;
        // the stamps cover most of the palette: a drag down over them closes it as one over its background does
        if (Math.Abs(d.X) <= Math.Abs(d.Y))
        {
            stampViewer?.OnDrag(e);
            return;
        }
        if (state is not (State.PointerDown or State.Cancel)) return;
        // screen x grows to the right as canvas x does
        moveX += d.X / Scale;
        if (moveX > CancelManipulationLengthThreshold) TurnPage(isRight: false);
        else if (moveX < -CancelManipulationLengthThreshold) TurnPage(isRight: true);
    }

    private void TurnPage(bool isRight)
    {
        if (stampViewer != null && !stampViewer.isBusy)
        {
            if (isRight) stampViewer.OnRight();
            else stampViewer.OnLeft();
            touchSpent = true;
        }
        moveX = 0;
        state = State.Neutral;
    }

    /// <summary>The gesture component's flick: its way from the press to the release, in canvas units (y up).</summary>
    public void OnFlick(PointerEventData? e)
    {
        if (e == null) return;
        var way = e.Position - e.PressPosition;
        OnFlick(new Vector2(way.X, -way.Y) / Scale);
    }

    /// <summary>A flick more sideways than up or down turns the page, right to the previous list, left to the next.</summary>
    public void OnFlick(Vector2 velocity)
    {
        if (state is State.Drag or State.Hide || isEditEventMode || !PictureOn || touchSpent) return;
        if (Math.Abs(velocity.X) <= Math.Abs(velocity.Y)) return;
        if (stampViewer == null || stampViewer.isBusy) return;
        touchSpent = true;
        if (velocity.X > 0) stampViewer.OnLeft();
        else stampViewer.OnRight();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (state == State.Drag)
        {
            EndDrag(outside: false, e.Position);
            return;
        }
        if (state == State.Hide) return;
        state = State.Neutral;
        moveX = 0;
    }

    public void OnPointerClick(PointerEventData e)
    {
        // a finger that went on across the palette was flicking, not choosing
        if (Vector2.Distance(e.Position, e.PressPosition) / Scale >= InputEvent.DefaultMoveLength) return;
        if (state == State.Neutral && isEditEventMode && PictureOn) stampViewer?.OnSelectStampAtEditMode(this);
    }

    private float Scale => GameObject.GetComponentInParent<Canvas>()?.RootCanvas.Scale ?? 1;

    private Vector2 ToCanvas(Vector2 screen)
    {
        var c = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (c == null) return screen;
        c.Refresh();
        return c.FromScreen(screen);
    }
}
