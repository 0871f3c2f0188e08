using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using TitleRow = Kuon.Data.Master.LetterInfo.LetterTitleParam;

namespace Kuon.Album.Letters;

/// <summary>
/// The letters tab: a row per letter of the current personality, in table order. Read marks go by a row's place
/// in this list (as saved data has always kept them), so a change of personality moves them.
/// </summary>
public sealed class LetterList : Component
{
    public Transform? contentParent;
    /// <summary>Makes one row under the content.</summary>
    public Func<Transform, LetterItem>? letterTitleTemplate;
    public LetterInfo? letterInfo;
    public LetterUI? letterUI;
    public readonly List<TitleRow> letterTitles = new();
    public readonly List<LetterItem> items = new();
    /// <summary>Called with the rows once they are made (the album's tabs colour themselves by them).</summary>
    public Action<IReadOnlyList<LetterItem>>? albumTab;

    public bool HasNew => items.Any(i => i.HasNew);

    /// <summary>Whether a row with that personality list is kept for the personality: an empty list is everyone's; an entry that is no number is skipped (and said when <paramref name="report"/>).</summary>
    public static bool Keeps(string? personalId, int personality, bool report = false)
    {
        if (string.IsNullOrWhiteSpace(personalId)) return true;
        bool kept = false;
        foreach (var part in personalId.Split(','))
        {
            var entry = part.Trim();
            if (int.TryParse(entry, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p)) kept |= p == personality;
            else if (report) Debug.LogWarning($"Letters: the personality list \"{personalId}\" has an entry \"{entry}\" that is no number; it is skipped");
        }
        return kept;
    }

    public static List<T> ForPersonality<T>(IEnumerable<T> rows, Func<T, string> personalId, int personality, bool report = false) =>
        rows.Where(r => Keeps(personalId(r), personality, report)).ToList();

    public static LetterInfo? Table => ExcelLoader.GetExcel<LetterInfo>(ExcelLoader.LetterInfoPath);

    /// <summary>Whether a letter of the current personality is open and unread: the list's own rule, read by the home menu too.</summary>
    public static bool HasNewLetter(SaveData? save)
    {
        if (save == null || Table is not { } table) return false;
        var rows = ForPersonality(table.LetterTitleSheet.Param, r => r.PersonalID, save.CharacterData.Personality);
        var flags = save.LetterOpenedFlagList ?? [];
        for (int i = 0; i < rows.Count; i++)
            if (!LetterItem.IsLocked(i, rows[i], save) && (i >= flags.Count || !flags[i])) return true;
        return false;
    }

    protected internal override void Start() => Build();

    public void Build()
    {
        foreach (var item in items) if (item != null && !item.IsDestroyed) EngineObject.Destroy(item.GameObject);
        items.Clear();
        letterTitles.Clear();
        letterInfo ??= Table;
        var save = SaveSystem.Instance?.SaveData;
        if (letterInfo == null || save == null || contentParent == null || letterTitleTemplate == null) return;
        letterTitles.AddRange(ForPersonality(letterInfo.LetterTitleSheet.Param, r => r.PersonalID, save.CharacterData.Personality, report: true));
        for (int i = 0; i < letterTitles.Count; i++)
        {
            var item = letterTitleTemplate(contentParent);
            item.Init(i, letterUI, letterTitles);
            items.Add(item);
        }
        albumTab?.Invoke(items);
    }
}
