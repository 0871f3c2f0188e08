/*
 * Moves the album's pages by two means. Tab lists and the starting layout are set by position
 * alone, while the main page and the letter page glide through Tweens. The zooms are stepped by
 * hand: StartOpenAnimation or StartCloseAnimation records start, target and callback and raises
 * its flag, then Update interpolates one image per frame until the time is up, hides it and calls
 * back. Both zooms share the position, timer and callback fields, so starting one takes the place
 * of the other.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Rect = Kuon.Engine.UI.Rect;

namespace Kuon.Album;

/// <summary>
/// The album's page moves: the tab lists side by side (switched at once), the letter page sliding over the tabs,
/// and the zoom between a grid cell and the detail view's photo.
/// </summary>
public sealed class AlbumUITweenManager : Component
{
    public const float ChangeTabDurationSec = 0;
    public const float ChangeUIPageDurationSec = 0.25f;
    /// <summary>
    /// Update holds the matching rate as a literal 4, which is 1 / 0.25, so the two must change
    /// together.
    /// </summary>
    public const float OpenAnimationDurationSec = 0.25f;

    public RectTransform? canvas;
    public RectTransform? mainUI, letterUI;
    public RectTransform? albumListUI, reminiscenceListUI, letterListUI;
    public Image? openAnimationObject, closeAnimationObject;
    public ISoundEffect? soundSE;
    public RectTransform? rect;
    public bool isEnableOpenAnimation, isEnableCloseAnimation;
    public float elapsedTime;
    public Vector2 originalPos, originalSize, targetPos, targetSize;
    public Action? completedCB;
    public RectTransform? targetRect;
    public RectTransform? sourceRect;
    public bool isLoadEnd;
    /// <summary>
    /// Size the opening image had before its zoom, put back by Update when the zoom ends.
    /// </summary>
    private Vector2 openOwnSize;

    public float UIPageOffsetX => rect?.Rect.Width ?? 720;
    /// <summary>The canvas width in layout units: the side of the zoomed photo.</summary>
    public float PhotoWH => canvas?.Rect.Width ?? 720;
    public bool IsAnimating => isEnableOpenAnimation || isEnableCloseAnimation;

    /// <summary>
    /// Until this callback runs, ChangeTab makes no sound, so a tab set while loading switches
    /// silently.
    /// </summary>
    protected internal override void Awake() =>
        LoadSystem.Instance?.AddLoadEndCallBack(() => isLoadEnd = true, 1);

    protected internal override void Start()
    {
        float w = UIPageOffsetX;
        SetX(mainUI, 0);
        SetX(letterUI, w);
        PlaceLists(0);
        openAnimationObject?.GameObject.SetActive(false);
        closeAnimationObject?.GameObject.SetActive(false);
    }

    public void ChangeTab(int index)
    {
        if (isLoadEnd) soundSE?.Play();
        PlaceLists(index);
    }

    /// <summary>
    /// A list's place is its own number minus the chosen index, in page widths, so the chosen one
    /// lands on 0. With index 1 and a width of 720 they go to -720, 0 and 720.
    /// </summary>
    private void PlaceLists(int index)
    {
        float w = UIPageOffsetX;
        SetX(albumListUI, (0 - index) * w);
        SetX(reminiscenceListUI, (1 - index) * w);
        SetX(letterListUI, (2 - index) * w);
    }

    public void OpenLetterUI()
    {
        Slide(mainUI, -UIPageOffsetX);
        Slide(letterUI, 0);
    }

    public void CloseLetterUI()
    {
        Slide(mainUI, 0);
        Slide(letterUI, UIPageOffsetX);
    }

    private static void SetX(RectTransform? rt, float x)
    {
        if (rt != null) rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    private static void Slide(RectTransform? rt, float x)
    {
        if (rt == null) return;
        // A slide still under way is dropped first; otherwise closing the letter page halfway
        // through its opening would leave two tweens pulling at one transform.
        Tweens.Kill(rt);
        Tweens.MoveAnchored(rt, new Vector2(x, rt.AnchoredPosition.Y), ChangeUIPageDurationSec);
    }

    /// <summary>From the cell's picture to the centre of the screen, a square as wide as the canvas.</summary>
    public void StartOpenAnimation(RectTransform originalRect, Texture2D? originalTexture, Action? completed)
    {
        // With no image to zoom, the callback runs before this method returns, so a caller waiting
        // for completion still gets it.
        if (openAnimationObject == null) { completed?.Invoke(); return; }
        var rt = openAnimationObject.RectTransform!;
        openOwnSize = rt.SizeDelta;
        var from = LocalRect(originalRect);
        originalPos = from.Center;
        originalSize = from.Size;
        targetPos = Vector2.Zero;
        targetSize = new Vector2(PhotoWH, PhotoWH);
        openAnimationObject.Texture = originalTexture;
        Place(rt, originalPos, originalSize);
        openAnimationObject.GameObject.SetActive(true);
        completedCB = completed;
        elapsedTime = 0;
        isEnableOpenAnimation = true;
        isEnableCloseAnimation = false;
    }

    /// <summary>From the detail view's photo back onto the grid cell, which may still be moving into place.</summary>
    public void StartCloseAnimation(RectTransform originalRect, RectTransform? target, Texture2D? originalTexture, Action? completed)
    {
        if (closeAnimationObject == null) { completed?.Invoke(); return; }
        var from = LocalRect(originalRect);
        originalPos = from.Center;
        originalSize = from.Size;
        targetRect = target;
        // With no target the picture stays where it is for the length of the zoom and is then
        // hidden.
        var to = target != null ? LocalRect(target) : from;
        targetPos = to.Center;
        targetSize = to.Size;
        closeAnimationObject.Texture = originalTexture;
        Place(closeAnimationObject.RectTransform!, originalPos, originalSize);
        closeAnimationObject.GameObject.SetActive(true);
        completedCB = completed;
        elapsedTime = 0;
        isEnableCloseAnimation = true;
        isEnableOpenAnimation = false;
    }

    protected internal override void Update()
    {
        if (!IsAnimating) return;
        elapsedTime += Time.DeltaTime;
        // Progress reaches 1 at 0.25 s: 0.1 s gives 0.4, and 0.3 s is clamped from 1.2 to 1, so
        // the last frame lies exactly on the target.
        float t = Math.Clamp(elapsedTime * 4, 0, 1);
        if (isEnableOpenAnimation) targetSize = new Vector2(PhotoWH, PhotoWH);
        // The cell is measured anew each frame; once it is inactive, its last measured place
        // remains the target.
        if (isEnableCloseAnimation && targetRect != null && targetRect.GameObject.ActiveInHierarchy)
        {
            var to = LocalRect(targetRect);
            targetPos = to.Center;
            targetSize = to.Size;
        }
        var image = isEnableOpenAnimation ? openAnimationObject : closeAnimationObject;
        if (image != null) Place(image.RectTransform!, Vector2.Lerp(originalPos, targetPos, t), Vector2.Lerp(originalSize, targetSize, t));
        if (elapsedTime <= OpenAnimationDurationSec) return;
        if (isEnableOpenAnimation && openAnimationObject != null)
        {
            openAnimationObject.RectTransform!.SizeDelta = openOwnSize;
            openAnimationObject.GameObject.SetActive(false);
        }
        if (isEnableCloseAnimation) closeAnimationObject?.GameObject.SetActive(false);
        // The callback is taken out and the state reset before the call, so that a callback which
        // starts another zoom does not have its new flags and target wiped.
        var done = completedCB;
        completedCB = null;
        isEnableOpenAnimation = isEnableCloseAnimation = false;
        elapsedTime = 0;
        targetRect = null;
        done?.Invoke();
    }

    /// <summary>A rectangle in the canvas's own units, its origin at the canvas centre.</summary>
    private Rect LocalRect(RectTransform rt)
    {
        var world = rt.WorldRect;
        if (canvas == null) return world;
        // Two opposite corners are converted, and Min and Abs keep the size positive should the
        // conversion flip an axis. Corners at x 100 and 300 with the canvas centre at 360 give a
        // left edge of -260 and a width of 200.
        var a = canvas.InverseTransformPoint(new Vector3(world.XMin, world.YMin, 0));
        var b = canvas.InverseTransformPoint(new Vector3(world.XMax, world.YMax, 0));
        var c = canvas.Rect.Center;
        return new Rect(MathF.Min(a.X, b.X) - c.X, MathF.Min(a.Y, b.Y) - c.Y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static void Place(RectTransform rt, Vector2 centre, Vector2 size)
    {
        // With anchors and pivot in the middle, the position is that of the image's centre and
        // SizeDelta is its whole size, which is the form LocalRect's results come in.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
    }
}
