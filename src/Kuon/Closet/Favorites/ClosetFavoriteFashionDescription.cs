/*
 * Fills the panel from one entry of the save's outfit list, then lets the user rename that entry.
 * Show stores the index the rename steps rely on, so it must accept an outfit before a rename can
 * start. Renaming runs as a loop: a click sets the step, the next Update opens the name input, its
 * callback asks for confirmation, and a refusal sets the step again. An accepted name and a newly
 * drawn comment index are both written to the save.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Localization;
using Kuon.Home;

namespace Kuon.Closet.Favorites;

/// <summary>
/// The detail panel of a kept outfit: name and date, its garments, a comment on its style in the words of
/// Kuon's personality, and renaming.
/// </summary>
public sealed class ClosetFavoriteFashionDescription : ClosetFavoriteFashionPanel
{
    public enum RenameStep { Wait = 0, Name = 1 }

    public const string NameFormat = "「{0}」";
    public const string NameQuestion = "この名前でよろしいですか？";
    public static readonly string[] nameButtonText = ["はい", "いいえ"];

    public readonly string[] nameText = ["", NameQuestion];
    public FashionCoordinateName? fashionCoordinateName;
    /// <summary>Draws the comment's feature; a test may fix it.</summary>
    public Func<int, int> draw = n => Random.Shared.Next(n);
    /// <summary>
    /// Index into CoordinateList, -1 until Show accepts one; the rename code checks it against the
    /// current list before using it.
    /// </summary>
    private int coordNo = -1;
    private RenameStep renameStep;
    private string renameTemp = "";

    public int CoordNo => coordNo;
    public RenameStep Step => renameStep;

    public void Show(ClosetParser? parser, int coordno)
    {
        var save = SaveSystem.Instance?.SaveData;
        var list = save?.CharacterData.CoordinateList;
        if (list == null || coordno < 0 || coordno >= list.Count) return;
        coordNo = coordno;
        // Drops a rename request still pending from the outfit shown before, so the next Update
        // does not open the input for it.
        renameStep = RenameStep.Wait;
        var rec = list[coordno];
        if (contents != null) contents.Value = Header(rec);
        ClearRows();
        foreach (var id in rec.ClothIdList)
        {
            if (parser?.GetCloth(id) == null)
            {
                Debug.LogWarning($"衣装 {id} はカタログにないため一覧に載せません");
                continue;
            }
            AddRow()?.SetListItemDescriotion(parser.GetClothTypeAndName(id));
        }
        if (tips != null) tips.Value = Comment(rec, save!.CharacterData.Personality, draw);
        Open();
    }

    /// <summary>
    /// The comment of a kept outfit: the text of its stored feature for the personality. A stored index out of the
    /// features is drawn anew and saved; without a feature or a text for it the comment is empty.
    /// </summary>
    public static string Comment(Data.Records.CoordinateData rec, int personality, Func<int, int> draw)
    {
        var analyzer = new CoordinateAnalyzer();
        analyzer.Analyze(rec.ClothIdList);
        var features = analyzer.GetFeatrues();
        if (features.Count == 0) return "";
        // With three features, a stored -1 or 3 is out of range and the default draw picks 0 to 2;
        // saving the pick keeps the comment the same on later openings.
        if (rec.CommentIndex < 0 || rec.CommentIndex >= features.Count)
        {
            rec.CommentIndex = draw(features.Count);
            SaveSystem.Instance?.Save();
        }
        var feature = features[rec.CommentIndex];
        var row = ClothesData.Instance.CoordInfo.MemoSheet.Param.FirstOrDefault(m => m.Parameter == feature);
        if (row == null || row.Memo.Count == 0) return "";
        // A personality outside the memo list falls back to the first text: with four memos, 5
        // reads Memo[0].
        var text = personality >= 0 && personality < row.Memo.Count ? row.Memo[personality] : row.Memo[0];
        return LocalizeSystem.Instance is { } loc ? loc.ApplyTag(text) : text;
    }

    public void OnRenameClick()
    {
        var list = Chara?.CoordinateList;
        if (list == null || coordNo < 0 || coordNo >= list.Count) return;
        renameTemp = list[coordNo].UserInputCoordName;
        renameStep = RenameStep.Name;
    }

    public void RenameStepExec()
    {
        if (renameStep != RenameStep.Name) return;
        // Reset before the input opens; otherwise every Update would open it again and set its
        // text back to renameTemp.
        renameStep = RenameStep.Wait;
        RenameStart();
    }

    protected internal override void Update()
    {
        base.Update();
        RenameStepExec();
    }

    public void RenameStart()
    {
        var input = fashionCoordinateName;
        if (input == null) return;
        input.GameObject.SetActive(true);
        input.SetName(renameTemp);
        input.SetCallBack(() =>
        {
            var name = input.NameText;
            input.GameObject.SetActive(false);
            // The markers keep tags in the typed name from being parsed in the dialog; the name
            // stored below goes without them.
            nameText[0] = string.Format(System.Globalization.CultureInfo.InvariantCulture, NameFormat, LocalizeSystem.NoParse + name + LocalizeSystem.NoParseEnd);
            DialogSystem.Instance?.Show(nameText, nameButtonText, answer =>
            {
                if (answer == 0)
                {
                    var list = Chara?.CoordinateList;
                    // The answer comes in a later callback, so the list is fetched and the index
                    // checked again before writing.
                    if (list == null || coordNo < 0 || coordNo >= list.Count) return;
                    list[coordNo].UserInputCoordName = name;
                    if (contents != null) contents.Value = Header(list[coordNo]);
                    SaveSystem.Instance?.Save();
                }
                else
                {
                    // Keeps the refused text, so the input reopens with it instead of the stored
                    // name.
                    renameTemp = name;
                    renameStep = RenameStep.Name;
                }
            }, DialogSystem.Layout.TitleContent);
        });
    }
}
