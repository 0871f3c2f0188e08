using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using BodyRow = Kuon.Data.Master.LetterInfo.AlbumLetterParam;

namespace Kuon.Album.Letters;

/// <summary>The reading page: a letter's title and its body, sliding in over the album and out again.</summary>
public sealed class LetterUI : Component
{
    public const float SlideSeconds = 0.25f;

    public Text? titleText;
    public Text? letterBodyText;
    public GameObject? backObject;
    public ISoundEffect?[] soundSE = new ISoundEffect?[1];
    public LetterInfo? letterInfo;
    public ScrollRect? scroll;
    /// <summary>The page that slides; the album may slide it with its own pages instead (<see cref="slideIn"/>, <see cref="slideOut"/>).</summary>
    public RectTransform? page;
    public Action? slideIn, slideOut;
    /// <summary>Called once the page is closed: the album recolours its tabs.</summary>
    public Action? closed;
    /// <summary>Whether the album under the page takes input (set at the end of the frame).</summary>
    public Action<bool>? albumOpen;
    public bool isOpen;
    public readonly List<BodyRow> albumLetter = new();
    private bool? nextAlbumOpen;

    protected internal override void Start()
    {
        Load();
        // out of view to the right until a letter opens, unless the album slides it with its own pages
        if (slideIn == null && page != null) page.AnchoredPosition = new Vector2(Width, page.AnchoredPosition.Y);
    }

    public void Load()
    {
        albumLetter.Clear();
        letterInfo ??= LetterList.Table;
        var save = SaveSystem.Instance?.SaveData;
        if (letterInfo == null || save == null) return;
        albumLetter.AddRange(LetterList.ForPersonality(letterInfo.AlbumLetterSheet.Param, r => r.PersonalID, save.CharacterData.Personality));
    }

    public float Width => page?.Transform.Parent?.RectTransform?.Rect.Width is > 0 and var w ? w : 720;

    public void Open(string title, int letterIndex)
    {
        if (scroll != null) scroll.VerticalNormalizedPosition = 1;
        if (titleText != null) titleText.Value = title;
        string body = "";
        if (letterIndex >= 0 && letterIndex < albumLetter.Count) body = albumLetter[letterIndex].Content;
        else Debug.LogWarning($"Letters: no letter body at place {letterIndex} for the title \"{title}\"; the page shows the title alone");
        body = body.Replace("\r\n", "\n", StringComparison.Ordinal);
        if (letterBodyText != null) letterBodyText.Value = LetterItem.WithNames(body, SaveSystem.Instance?.SaveData?.UserData);
        if (slideIn != null) slideIn();
        else Slide(0);
        isOpen = true;
        nextAlbumOpen = false;
    }

    public void Close()
    {
        if (!isOpen) return;
        soundSE[0]?.Play();
        closed?.Invoke();
        if (slideOut != null) slideOut();
        else Slide(Width);
        isOpen = false;
        nextAlbumOpen = true;
    }

    private void Slide(float x)
    {
        if (page == null) return;
        Tweens.Kill(page);
        Tweens.MoveAnchored(page, new Vector2(x, page.AnchoredPosition.Y), SlideSeconds);
    }

    protected internal override void Update()
    {
        if (isOpen && InputSystem.GetEscapeDown() && backObject != null && InputSystem.RaycastTarget(backObject)) Close();
    }

    protected internal override void LateUpdate()
    {
        if (nextAlbumOpen is { } open) albumOpen?.Invoke(open);
        nextAlbumOpen = null;
    }
}
