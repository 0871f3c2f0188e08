/*
 * Fills a palette page with a fixed grid of stamp items and passes edit mode on to them.
 * StampViewer assigns stampViewer and then calls Init, which replaces the old items and wires each
 * new one to its image, its flick gesture and the shared drag preview and drop area. Items are
 * stored row by row, so a list index is also a place number.
 */
using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Gestures;

namespace Kuon.Calendar;

/// <summary>One palette page: the 24 places of a stamp list, eight to a row, the n-th child being place n.</summary>
public sealed class StampList : Component
{
    public const int ColumnCount = StampListItem.ColumnCount, RowCount = StampListItem.RowCount;

    public StampDragPreviewItem? previewItem;
    public CalendarDropArea? dropArea;
    public StampViewer? stampViewer;
    public int stampListIndex;

    private readonly List<StampListItem> items = new();

    public IReadOnlyList<StampListItem> Items => items;

    /// <summary>
    /// previewItem, dropArea and stampListIndex are handed to the items here, so set them first; a
    /// later change reaches the items only through another Init. New items start outside edit mode.
    /// </summary>
    public void Init()
    {
        if (stampViewer == null) return;
        foreach (var item in items) Destroy(item.GameObject);
        items.Clear();
        var area = GameObject.RectTransform!;
        float w = area.SizeDelta.X / ColumnCount, h = area.SizeDelta.Y / RowCount;
        for (int row = 0; row < RowCount; row++)
            for (int col = 0; col < ColumnCount; col++)
            {
                var go = GameObject.CreateUI($"Stamp{row * ColumnCount + col}", Transform);
                var rt = go.RectTransform!;
                // Taking 10 off each side leaves a gap of 10 between neighbouring stamps.
                rt.SizeDelta = new Vector2(w - 10, h - 10);
                // Offsets run from the area's centre: with a width of 720, w is 90 and column 0
                // sits at x -315, column 7 at 315.
                rt.AnchoredPosition = new Vector2(-area.SizeDelta.X / 2 + w * (col + 0.5f), area.SizeDelta.Y / 2 - h * (row + 0.5f));
                var image = go.AddComponent<Image>(i => i.PreserveAspect = true);
                var item = go.AddComponent<StampListItem>(i => i.iconImage = image);
                var gesture = go.AddComponent<InputEvent>(g => g.suppressVibrate = true);
                gesture.flick.AddListener(item.OnFlick);
                item.Init(stampListIndex, col, row, previewItem, dropArea, stampViewer);
                items.Add(item);
            }
    }

    /// <summary>The item at a place, null for −1 or past the page.</summary>
    public StampListItem? GetStamp(int index) => index >= 0 && index < items.Count ? items[index] : null;

    public void SetEditMode(bool isEditMode)
    {
        foreach (var item in items) item.SetEditMode(isEditMode);
    }
}
