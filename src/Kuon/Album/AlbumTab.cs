using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Album;

/// <summary>
/// The album's three tabs (photos, memories, letters) and the grid's selection buttons. The memories and letters
/// open from relation level 11; until then, and for as long as a tab's list has not been made for this album,
/// the tab cannot be opened and reads "？？？？".
/// </summary>
public sealed class AlbumTab : Component
{
    public const string LockedLabel = "？？？？";
    public const string ReminiscenceLabel = "思い出";
    public const string LetterLabel = "手紙";

    public Toggle? albumTab, reminiscenceTab, letterTab;
    public Text? reminiscenceTabText, letterTabText;
    public SkinColor? albumTabSkinColor, reminiscenceTabSkinColor, letterTabSkinColor;
    /// <summary>The labels' colours, each the one its face's colour is made for.</summary>
    public SkinColor?[] tabTextSkinColor = new SkinColor?[3];
    public int needRelationLevelForReminiscenceAndLetter = 11;
    public GameObject? selectButton, cancelButton, deleteButton;
    public LineUp? lineUp;
    public readonly List<IAlbumLetterItem> letterItems = new();
    /// <summary>Whether the memories and the letters lists are there to be opened.</summary>
    public bool reminiscenceBuilt, letterBuilt;

    private static int RelationLevel => SaveSystem.Instance?.SaveData?.CharacterData.RelationLevel ?? 0;

    public void GetLetterItems(IEnumerable<IAlbumLetterItem> list)
    {
        letterItems.Clear();
        letterItems.AddRange(list);
    }

    public void CheckHasNew()
    {
        bool level = RelationLevel >= needRelationLevelForReminiscenceAndLetter;
        bool memories = level && reminiscenceBuilt, letters = level && letterBuilt;
        Open(reminiscenceTab, reminiscenceTabText, memories, ReminiscenceLabel);
        Open(letterTab, letterTabText, letters, LetterLabel);
        bool hasNew = false;
        foreach (var row in letterItems) if (row.HasNew) { hasNew = true; break; }
        Paint(0, albumTabSkinColor, State(albumTab, true, false));
        Paint(1, reminiscenceTabSkinColor, State(reminiscenceTab, memories, false));
        Paint(2, letterTabSkinColor, State(letterTab, letters, hasNew));
    }

    private static ColorTag State(Toggle? tab, bool open, bool marked) =>
        !open ? ColorTag.Deactive_main : marked ? ColorTag.New_main : tab?.IsOn == true ? ColorTag.Yes_main : ColorTag.No_main;

    /// <summary>
    /// The face in the state's colour with the label made for it; a tab that is off is a plain face with its label in
    /// the "no" colour, which every skin keeps legible on its windows.
    /// </summary>
    private void Paint(int i, SkinColor? face, ColorTag state)
    {
        face?.Change(state == ColorTag.No_main ? ColorTag.Window_sab : state);
        tabTextSkinColor[i]?.Change(state switch
        {
            ColorTag.Yes_main => ColorTag.Yes_sub,
            ColorTag.New_main => ColorTag.New_sub,
            ColorTag.Deactive_main => ColorTag.Deactive_sub,
            _ => ColorTag.No_main,
        });
        if (face != null) faceState[i] = state;
    }

    private readonly ColorTag[] faceState = [ColorTag.Yes_main, ColorTag.Deactive_main, ColorTag.Deactive_main];

    /// <summary>The state each tab is drawn in: Yes_main on, No_main off, New_main for unread letters, Deactive_main shut.</summary>
    public ColorTag TabState(int i) => faceState[i];

    private static void Open(Toggle? tab, Text? label, bool open, string name)
    {
        if (tab != null) tab.Interactable = open;
        if (label != null) label.Value = open ? name : LockedLabel;
    }

    /// <summary>Leaves deletion mode; off the photo tab the selection buttons go as well.</summary>
    public void SetSelectDeleteVisibility(bool isVisible)
    {
        lineUp?.OnCancel();
        if (isVisible) return;
        selectButton?.SetActive(false);
        cancelButton?.SetActive(false);
        deleteButton?.SetActive(false);
    }
}
