/*
 * Checks that the album's memories can be replayed and its letters paired, and reports each fault
 * with its sheet, row and field through the Problem callback. Run hands the two tables to Memories
 * and Letters, skipping one that is null. Memories first gathers the categories a memory may
 * belong to, then tests each memory's own fields, and last looks into its talk file through Count
 * for the entries the replay needs. Letters tests the personality lists and then compares how many
 * titles and bodies each personality keeps. Nothing is stored between runs.
 */
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Tag = Kuon.Data.Master.ReminiscenceInfo.Tag.categoryTag;

namespace Kuon.Data.Master.Checks;

/// <summary>
/// The album's letters and memories as the screens read them: each memory's talk file and the entries its replay
/// plays, its level and personality, a fold for its tag; each letter's personality list and its body.
/// </summary>
public static class MemoryContentCheck
{
    /// <summary>
    /// A row of -1 with a null field marks a fault of the sheet as a whole, as Letters reports for
    /// unequal totals.
    /// </summary>
    public delegate void Problem(string file, string sheet, int row, string? field, string message);

    /// <param name="talks">The talk files by their content label ("Assets/TalkInfo(name).json").</param>
    /// <param name="unreadable">Talk files named already as unreadable: what follows from them is not said again.</param>
    public static void Run(ReminiscenceInfo? memories, string memoriesFile, LetterInfo? letters, string lettersFile,
        IReadOnlyDictionary<string, TalkInfo> talks, ICollection<string> unreadable, Problem problem)
    {
        if (memories != null) Memories(memories, memoriesFile, talks, unreadable, problem);
        if (letters != null) Letters(letters, lettersFile, problem);
    }

    /// <summary>
    /// Gives the number of lines in entry no of the last row with this talk. A missing row, a
    /// negative number and one past the end all give 0, so the caller needs only one test for
    /// "nothing to play".
    /// </summary>
    private static int Count(TalkInfo talk, Ident ident, int no)
    {
        var row = talk.TalkSheet.Param.LastOrDefault(r => r.identifier == ident);
        return row == null || no < 0 || no >= row.keyCount.Count ? 0 : row.keyCount[no];
    }

    private static void Memories(ReminiscenceInfo info, string file, IReadOnlyDictionary<string, TalkInfo> talks, ICollection<string> unreadable, Problem problem)
    {
        // A memory may belong to a main category or to a sub-category, so the tags of both sheets
        // go into one set.
        var folds = info.ReminiscenceTitleSheet.Param.Select(t => t.categoryTag).Concat(info.ReminiscenceSubTitleSheet.Param.Select(s => s.categoryTag)).ToHashSet();
        void Keys(string sheet, int i, Tag tag, IReadOnlyList<int> ids, IReadOnlyList<ProductInfo.Item.Contains> kinds)
        {
            // Ids and kinds are matched by position: when the id tested here stands at index 2,
            // the kinds need at least 3 entries. Other ids and other tags need none.
            if (tag == Tag.VoiceTraining)
                for (int j = 0; j < ids.Count; j++)
                    if (ids[j] == 90130 && j >= kinds.Count) problem(file, sheet, i, $"containsType[{j}]", "missing: the voice training's key goes by its kind");
        }
        for (int i = 0; i < info.ReminiscenceTitleSheet.Param.Count; i++)
        {
            var t = info.ReminiscenceTitleSheet.Param[i];
            Keys("ReminiscenceTitle", i, t.categoryTag, t.funcIds, t.containsType);
            if (!t.isAbsolute && t.funcIds.Count == 0) problem(file, "ReminiscenceTitle", i, "funcIds", "empty on a category that is not absolute: it is never shown");
        }
        for (int i = 0; i < info.ReminiscenceSubTitleSheet.Param.Count; i++)
        {
            var s = info.ReminiscenceSubTitleSheet.Param[i];
            Keys("ReminiscenceSubTitle", i, s.categoryTag, s.funcIds, s.containsType);
            // The parent must be a main category; another sub-category's tag doesn't satisfy it.
            if (!info.ReminiscenceTitleSheet.Param.Any(t => t.categoryTag == s.categoryMainTag))
                problem(file, "ReminiscenceSubTitle", i, "categoryMainTag", $"no category {s.categoryMainTag}");
        }
        for (int i = 0; i < info.ReminiscenceSheet.Param.Count; i++)
        {
            var m = info.ReminiscenceSheet.Param[i];
            const string sheet = "Reminiscence";
            if (!folds.Contains(m.categoryTag)) problem(file, sheet, i, "categoryTag", $"no category or sub-category {m.categoryTag}: the memory is never listed");
            if (m.relationLevel is < 1 or > 11) problem(file, sheet, i, "relationLevel", $"is {m.relationLevel}, expected 1 to 11");
            if ((int)m.personalID is < 0 or >= (int)CharaInfo.Personality.PersonalId.Count) problem(file, sheet, i, "personalID", $"is {(int)m.personalID}, expected 0 to 8");
            // The name with "-0" comes first and the plain one is the fallback: for "x",
            // TalkInfo(x-0) is used when present, else TalkInfo(x).
            var talk = talks.GetValueOrDefault($"Assets/TalkInfo({m.fileName}-0).json") ?? talks.GetValueOrDefault($"Assets/TalkInfo({m.fileName}).json");
            // Has to precede the null test, or a file already named as unreadable would be
            // reported again as missing. With no talk files at all only the field checks above
            // apply.
            if (talks.Count == 0 || unreadable.Contains($"Assets/TalkInfo({m.fileName}-0).json") || unreadable.Contains($"Assets/TalkInfo({m.fileName}).json")) continue;
            if (talk == null) { problem(file, sheet, i, "fileName", $"no talk file Assets/TalkInfo({m.fileName}).json"); continue; }
            var needed = new List<(Ident, int)> { (m.identifier, m.no) };
            // This replay runs on into further talks: its own entry, entry 3 and entries 2 to 8 of
            // VoiceRecoStory2, 9 in all.
            if (m.identifier == Ident.AddMemoryVoice && m.no == 2)
            {
                needed.Add((Ident.AddMemoryVoice, 3));
                for (int k = 2; k <= 8; k++) needed.Add((Ident.VoiceRecoStory2, k));
            }
            if (m.identifier == Ident.Memory && m.no == 1) needed.AddRange([(Ident.Memory, 3), (Ident.Memory, 4), (Ident.Memory, 5)]);
            foreach (var (ident, no) in needed)
                if (Count(talk, ident, no) <= 0) problem(file, sheet, i, "fileName", $"the talk file {m.fileName} has no talk {(int)ident} entry {no} for the replay");
        }
    }

    private static void Letters(LetterInfo info, string file, Problem problem)
    {
        // NumberStyles.None admits digits only, so "-1" fails, while the trim lets "1, 2" pass.
        // "1,,2" fails on its empty piece. The range isn't tested: "42" is accepted as a number.
        static bool Bad(string list) => list.Split(',').Any(p => !int.TryParse(p.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _));
        // A null or empty list is left alone; only a list with text in it has to parse.
        for (int i = 0; i < info.LetterTitleSheet.Param.Count; i++)
            if (info.LetterTitleSheet.Param[i].PersonalID is { Length: > 0 } list && Bad(list)) problem(file, "LetterTitle", i, "PersonalID", $"\"{list}\" is not a list of personality numbers");
        for (int i = 0; i < info.AlbumLetterSheet.Param.Count; i++)
            if (info.AlbumLetterSheet.Param[i].PersonalID is { Length: > 0 } list && Bad(list)) problem(file, "AlbumLetter", i, "PersonalID", $"\"{list}\" is not a list of personality numbers");
        // the n-th title a personality keeps is read with the n-th body it keeps
        for (int p = 0; p < (int)CharaInfo.Personality.PersonalId.Count; p++)
        {
            // Both sheets are filtered by the same Keeps rule, so equal totals give each kept
            // title a body at the same position. With 5 titles and 4 bodies the last title would
            // have none.
            int titles = info.LetterTitleSheet.Param.Count(r => Album.Letters.LetterList.Keeps(r.PersonalID, p));
            int bodies = info.AlbumLetterSheet.Param.Count(r => Album.Letters.LetterList.Keeps(r.PersonalID, p));
            if (titles != bodies) problem(file, "AlbumLetter", -1, null, $"personality {p} keeps {titles} titles but {bodies} bodies");
        }
    }
}
