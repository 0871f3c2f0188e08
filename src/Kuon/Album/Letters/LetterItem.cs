using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TitleRow = Kuon.Data.Master.LetterInfo.LetterTitleParam;

namespace Kuon.Album.Letters;

/// <summary>One row of the letters list: locked ("？？？？？"), open and new until read, or read.</summary>
public sealed class LetterItem : Component, IAlbumLetterItem
{
    public const int LetterFromKuon = 50010, LetterHeavyFromKuon = 50020, LetterCollection01 = 50030, LetterCollection02 = 50040;
    public const int LetterCollection03 = 50050, LetterCollection04 = 50060, AddStoryLastletter = 50070, AddStoryLastletterServant = 50080;
    public const int AddStoryLastletterYandere = 50090, AddStoryLastletterBokutotu = 50100;
    public const string LockedLabel = "？？？？？";
    public const string NameTag = "<name>", FamilyNameTag = "<fname>";

    /// <summary>The function keys that unlock letters; the home menu's album mark and the closet's grants read them.</summary>
    public static readonly int[] LetterIds =
        [LetterHeavyFromKuon, LetterFromKuon, LetterCollection01, LetterCollection02, LetterCollection03, LetterCollection04,
         AddStoryLastletter, AddStoryLastletterServant, AddStoryLastletterYandere, AddStoryLastletterBokutotu];

    public LetterUI? letterUI;
    public Text? nameText;
    public GameObject? newNotification;
    public int myIndex;
    public SkinColor? bg;
    public SkinColor? labelColor;
    public Button? button;
    public string titleText = "";
    public ISoundEffect?[] soundSE = new ISoundEffect?[1];

    public bool Locked { get; private set; } = true;
    /// <summary>The letter is open and not read yet.</summary>
    public bool HasNew { get; private set; }

    public static bool LetterCheck(int funcId) => Array.IndexOf(LetterIds, funcId) >= 0;

    /// <summary>Whether the row at that place is locked: the first by the relation level, the others by their key.</summary>
    public static bool IsLocked(int index, TitleRow row, SaveData save) => index == 0
        ? save.CharacterData.RelationLevel < row.needLevel
        : !save.ProductData.HasItemUnlockKey(Kind.Function, row.LetterID);

    /// <summary>The names put in for their tags, each shown exactly as typed.</summary>
    public static string WithNames(string text, UserData? user) => text
        .Replace(NameTag, "<noparse>" + (user?.Name ?? "") + "</noparse>", StringComparison.Ordinal)
        .Replace(FamilyNameTag, "<noparse>" + (user?.FamilyName ?? "") + "</noparse>", StringComparison.Ordinal);

    /// <summary>The read marks brought to at least <paramref name="count"/> entries (an old save may have none), saved when they grew.</summary>
    public static List<bool> Flags(SaveData save, int count)
    {
        var flags = save.LetterOpenedFlagList ??= new List<bool>();
        if (flags.Count >= count) return flags;
        while (flags.Count < count) flags.Add(false);
        SaveSystem.Instance?.Save();
        return flags;
    }

    public void Init(int indexNo, LetterUI? ui, IReadOnlyList<TitleRow> letterTitles)
    {
        myIndex = indexNo;
        letterUI = ui;
        var save = SaveSystem.Instance?.SaveData;
        var row = letterTitles[indexNo];
        titleText = WithNames(row.Content, save?.UserData);
        Locked = save == null || IsLocked(indexNo, row, save);
        if (Locked)
        {
            if (nameText != null) nameText.Value = LockedLabel;
            HasNew = false;
            newNotification?.SetActive(false);
            if (button != null) button.Interactable = false;
            bg?.Change(ColorTag.Deactive_sub);
            labelColor?.Change(ColorTag.Deactive_main);
            return;
        }
        if (nameText != null) nameText.Value = titleText.Replace("\n", "", StringComparison.Ordinal);
        if (button != null) button.Interactable = true;
        bg?.Change(ColorTag.Window_main);
        labelColor?.Change(ColorTag.Text_main);
        var flags = Flags(save!, indexNo + 1);
        HasNew = !flags[indexNo];
        newNotification?.SetActive(HasNew);
    }

    public void Open()
    {
        var save = SaveSystem.Instance?.SaveData;
        if (Locked || save == null) return;
        soundSE[0]?.Play();
        Flags(save, myIndex + 1)[myIndex] = true;
        SaveSystem.Instance?.Save();
        HasNew = false;
        newNotification?.SetActive(false);
        letterUI?.Open(titleText, myIndex);
    }
}
