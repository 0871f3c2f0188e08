/*
 * Shows a photo from the saved path list and keeps its two neighbours loaded for swiping. Enable
 * fills the three pictures; PointerDown, ContentShift and PointerUp then move the content, and
 * PhotoShift hands the textures along when a page is turned, after which Update glides the content
 * back to 0. The shown photo is identified by relativePath, whose index is looked up again when
 * needed, so the list may change in between. Closing and deleting both end in Hide, which gives
 * control back to the album scene.
 */
using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;

namespace Kuon.Album;

/// <summary>
/// One album photo at full size over the grid, with its date. Three pictures sit side by side on a sliding
/// content (the next newer on the left, the shown one in the centre, the next older on the right) so that a
/// swipe finds its neighbour loaded; the photo can be deleted after a question, and closing zooms back onto its
/// cell.
/// </summary>
public sealed class DetailView : Component
{
    /// <summary>
    /// Right and Left name the side whose picture is turned to, not the way the finger moves. Any
    /// value but None also tells Update to glide the content to the centre.
    /// </summary>
    public enum Shift { None = 0, Right = 1, Center = 2, Left = 3 }

    public static readonly string[] DialogButtons = ["はい", "いいえ"];
    public const string DeleteQuestion = "この写真を削除します\n本当によろしいですか？";
    public const string DatePrefix = "撮影日:";
    public const float MoveSpeed = 10;
    /// <summary>How far (in widths of the photo) a release must be from the centre to turn the page.</summary>
    public const float TurnRatio = 0.08f;
    public const int ItemLeft = 0, ItemCenter = 1, ItemRight = 2;

    public GameObject? backObject;
    public AlbumScene? albumScene;
    public DetailViewItem?[] detailViewItem = new DetailViewItem?[3];
    public LineUp? lineUp;
    public string? relativePath;
    public string leftFileName = "", rightFileName = "";
    public Text? dateText;
    public PhotoItem? item;
    public RectTransform? contentTransform;
    public RectTransform? CenterTransform;
    public ISoundEffect?[] soundSE = new ISoundEffect?[3];
    public AlbumUITweenManager? UITweenManager;
    public bool isOpen;
    public Shift shift;
    private bool dragging;
    /// <summary>
    /// Work put off to the next Update; deletion is queued here by the dialog's answer.
    /// </summary>
    private Action? nextFrame;

    private static List<string> List => SaveSystem.Instance?.SaveData?.SavedImageFilePathList ?? [];
    private DetailViewItem? Left => detailViewItem[ItemLeft];
    private DetailViewItem? Center => detailViewItem[ItemCenter];
    private DetailViewItem? Right => detailViewItem[ItemRight];
    private float ContentX => contentTransform?.AnchoredPosition.X ?? 0;
    private float PageWidth => CenterTransform?.Rect.Width ?? 720;

    /// <summary>The place of the path in the album list, searched from its end; −1 when it is not there.</summary>
    public static int ListCheck(string? path)
    {
        var list = List;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] == path) return i;
        return -1;
    }

    public void Enable(string path, PhotoItem? cellItem)
    {
        GameObject.SetActive(true);
        soundSE[0]?.Play();
        var list = List;
        // Higher indexes are newer, so a + 1 goes left and a - 1 goes right. At index 0 the right
        // picture is cleared, at the last index the left one.
        int a = ListCheck(path);
        // a path no longer listed has no neighbours
        if (a - 1 < 0) { Right?.Clear(); rightFileName = ""; }
        else { rightFileName = list[a - 1]; Right?.Load(rightFileName); }
        if (a >= 0 && a + 1 < list.Count) { leftFileName = list[a + 1]; Left?.Load(leftFileName); }
        else { Left?.Clear(); leftFileName = ""; }
        Center?.Load(path);
        SetDate(path);
        relativePath = path;
        item = cellItem;
        SetX(0);
        shift = Shift.None;
        // The pictures start hidden and stay so until ShowImage is called.
        HideImage();
        isOpen = true;
        if (albumScene != null) albumScene.IsOpen = false;
    }

    private void SetDate(string path)
    {
        if (dateText != null) dateText.Value = DatePrefix + LoadPhoto.PhotoDateOrUnknown(path);
    }

    public void ShowImage() { foreach (var d in detailViewItem) d?.photoImage?.GameObject.SetActive(true); }

    public void HideImage() { foreach (var d in detailViewItem) d?.photoImage?.GameObject.SetActive(false); }

    // ---- the swipe

    public void PointerDown()
    {
        shift = Shift.None;
        dragging = true;
    }

    /// <summary>The content follows the finger, but never towards a side with no photo to show.</summary>
    public void ContentShift(float x)
    {
        if (ListCheck(relativePath) < 0) { SetX(0); return; }
        // HasPhoto is also false while a neighbour is still being read, so the content stays
        // centred until that read ends. A photo that failed to load does count, and can be turned
        // to.
        if (x > 0 && Left?.HasPhoto != true || x < 0 && Right?.HasPhoto != true) x = 0;
        SetX(x);
    }

    public void PointerUp()
    {
        dragging = false;
        float w = PageWidth, x = ContentX;
        // For a width of 720 the threshold is 57.6. A release at 100 turns the page and moves the
        // content to -620: the left photo is about to pass to the centre picture, one width
        // further right, so it stays put on screen and glides in from there.
        if (x > TurnRatio * w) { shift = Shift.Left; SetX(x - w); }
        else if (x < -TurnRatio * w) { shift = Shift.Right; SetX(x + w); }
        else shift = Shift.Center;
        PhotoShift(shift);
    }

    private void PhotoShift(Shift turn)
    {
        var list = List;
        int a = ListCheck(relativePath);
        if (turn == Shift.Left && a >= 0 && a + 1 < list.Count && Left != null && Center != null && Right != null)
        {
            soundSE[2]?.Play();
            // The order matters: the far picture is cleared to destroy its texture, then takes the
            // centre's before the centre is overwritten. With index 2 shown, the right picture
            // ends with 2, the centre with 3, and the left loads 4.
            Right.Clear();
            Right.TakeFrom(Center);
            Center.TakeFrom(Left);
            rightFileName = relativePath ?? "";
            if (a + 2 < list.Count) { leftFileName = list[a + 2]; Left.Load(leftFileName); }
            else { leftFileName = ""; Left.Clear(); }
            relativePath = list[a + 1];
            // Grid cells run the other way from the path list, so the newer photo is one cell
            // back. relativePath must already be the new one, as Neighbour falls back on it.
            item = Neighbour(-1);
        }
        else if (turn == Shift.Right && a - 1 >= 0 && Left != null && Center != null && Right != null)
        {
            soundSE[2]?.Play();
            Left.Clear();
            Left.TakeFrom(Center);
            Center.TakeFrom(Right);
            leftFileName = relativePath ?? "";
            if (a - 2 >= 0) { rightFileName = list[a - 2]; Right.Load(rightFileName); }
            else { rightFileName = ""; Right.Clear(); }
            relativePath = list[a - 1];
            item = Neighbour(1);
        }
        if (relativePath != null) SetDate(relativePath);
    }

    private PhotoItem? Neighbour(int step)
    {
        if (lineUp == null) return item;
        var cells = lineUp.itemList;
        int i = item != null ? cells.IndexOf(item) : -1;
        int j = i + step;
        // When the old item is not in the grid or the step leaves its ends, the cell is looked up
        // by path instead.
        return i >= 0 && j >= 0 && j < cells.Count ? cells[j] : lineUp.GetItem(relativePath);
    }

    private void SetX(float x)
    {
        if (contentTransform != null) contentTransform.AnchoredPosition = new Vector2(x, contentTransform.AnchoredPosition.Y);
    }

    protected internal override void Update()
    {
        var step = nextFrame;
        // Cleared before the call so that the step runs once.
        nextFrame = null;
        step?.Invoke();
        if (isOpen && InputSystem.GetEscapeDown() && backObject != null && backObject.ActiveInHierarchy && InputSystem.RaycastTarget(backObject))
        {
            Disable();
            return;
        }
        if (shift == Shift.None || dragging) return;
        float x = ContentX, dt = Time.DeltaTime;
        // Speed is 10 times the distance plus 10, towards 0; the constant part lets the glide
        // arrive instead of slowing for ever. From 100 with a frame of 0.02 s the content moves
        // 20.2, to 79.8.
        float next = x > 0 ? x - (MoveSpeed * x + MoveSpeed) * dt : x + (MoveSpeed - MoveSpeed * x) * dt;
        // A step that reaches or passes the centre is cut to 0 and ends the glide.
        if (x > 0 && next <= 0 || x <= 0 && next >= 0) { next = 0; shift = Shift.None; }
        SetX(next);
    }

    // ---- closing and deleting

    public void Disable()
    {
        if (!isOpen) return;
        soundSE[1]?.Play();
        var cellItem = lineUp?.GetItem(relativePath);
        // Scrolling comes before the cell is looked up, so the zoom's target is the cell as it
        // stands after the scroll.
        lineUp?.AdjustScrollRect(cellItem);
        var target = lineUp?.CellOf(cellItem)?.photoRawImage?.RectTransform;
        // The closing image borrows this texture, so ClearPictures, which destroys it, is passed
        // as the zoom's callback and not called here.
        var texture = Center?.Texture;
        if (UITweenManager != null && CenterTransform != null)
            UITweenManager.StartCloseAnimation(CenterTransform, target, texture, ClearPictures);
        else ClearPictures();
        Hide();
    }

    private void ClearPictures()
    {
        foreach (var d in detailViewItem) d?.Clear();
        leftFileName = rightFileName = "";
    }

    private void Hide()
    {
        GameObject.SetActive(false);
        isOpen = false;
        dragging = false;
        shift = Shift.None;
        if (albumScene != null) albumScene.IsOpen = true;
    }

    public void Dialog()
    {
        soundSE[0]?.Play();
        DialogSystem.Instance?.Show(DeleteQuestion, DialogButtons, no =>
        {
            if (no == 0) nextFrame = DeleteShown;
        });
    }

    private void DeleteShown()
    {
        // The grid's own item is preferred, then the one remembered, then one made from the path,
        // so a photo without a cell can still be deleted.
        var shown = lineUp?.GetItem(relativePath) ?? item ?? (relativePath != null ? new PhotoItem(relativePath) : null);
        if (shown == null) return;
        // If the deletion does not succeed, the view stays open with its pictures untouched.
        if (!LineUp.DeletePhotoOf(shown, out _)) return;
        lineUp?.DeleteItem(lineUp.GetItem(shown.relativePath));
        // No zoom is played here, so the textures can be destroyed at once.
        ClearPictures();
        Hide();
    }
}
