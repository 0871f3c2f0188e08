/*
 * Draws the pictures of the first stamp list as plain images without any touch handling. Update
 * waits until the viewer has its stamp table and the area is assigned, then builds everything in
 * one pass and does nothing afterwards.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Calendar;

/// <summary>The palette's face: the stamps of its first list, eight to a row.</summary>
internal sealed class StampPalettePictures : Component
{
    public const int Columns = 8, Rows = 3;

    public StampViewer? viewer;
    public RectTransform? area;

    /// <summary>
    /// Set once and not cleared, so a later change of the stamp table does not redraw the pictures.
    /// </summary>
    private bool made;

    protected internal override void Update()
    {
        if (made || viewer?.stampInfo == null || area == null) return;
        made = true;
        float w = area.SizeDelta.X / Columns, h = area.SizeDelta.Y / Rows;
        for (int place = 0; place < Columns * Rows; place++)
        {
            // A skipped stamp leaves its place empty; the others keep theirs, as place 10 is
            // column 2, row 1 regardless.
            if (!viewer.TryGetStampLook(StampInfo.StampNumber(0, place), out var texture, out var color) || texture == null) continue;
            int col = place % Columns, row = place / Columns;
            var go = GameObject.CreateUI("Stamp" + place, area.Transform);
            var rt = go.RectTransform!;
            rt.SizeDelta = new Vector2(w - 10, h - 10);
            rt.AnchoredPosition = new Vector2(-area.SizeDelta.X / 2 + w * (col + 0.5f), area.SizeDelta.Y / 2 - h * (row + 0.5f));
            go.AddComponent<Image>(i => { i.Texture = texture; i.Color = color; i.PreserveAspect = true; i.RaycastTarget = false; });
        }
    }
}
