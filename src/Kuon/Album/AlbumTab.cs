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
    /// <summary>The labels' colours: light on a tab that is on or marked, dark on one that is off.</summary>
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
        Lock(reminiscenceTab, reminiscenceTabText, memories, ReminiscenceLabel);
        Lock(letterTab, letterTabText, letters, LetterLabel);
        if (letters)
        {
            var tag = letterTab?.IsOn == true ? ColorTag.Yes_main : ColorTag.No_main;
            foreach (var row in letterItems) if (row.HasNew) { tag = ColorTag.New_main; break; }
            letterTabSkinColor?.Change(tag);
        }
        else letterTabSkinColor?.Change(ColorTag.No_main);
        albumTabSkinColor?.Change(albumTab?.IsOn == true ? ColorTag.Yes_main : ColorTag.No_main);
        reminiscenceTabSkinColor?.Change(reminiscenceTab?.IsOn == true ? ColorTag.Yes_main : ColorTag.No_main);
        var faces = new[] { albumTabSkinColor, reminiscenceTabSkinColor, letterTabSkinColor };
        for (int i = 0; i < faces.Length; i++)
            tabTextSkinColor[i]?.Change(faces[i]?.ColorTag is ColorTag.Yes_main or ColorTag.New_main ? ColorTag.Text_bar : ColorTag.Text_main);
    }

    private static void Lock(Toggle? tab, Text? label, bool open, string name)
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
