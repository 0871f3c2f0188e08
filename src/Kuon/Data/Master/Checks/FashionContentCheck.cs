/*
 * Compares a pack's talks, animators, outfit tables and music with what the fashion show and the
 * dressing use, and passes each gap as text to the problem callback, so one run can report many.
 * Run walks the character rows, gives the talk files of each level to Talk once per feature and
 * each animator to Idle, then checks the outfit tables and the music. A table passed as null skips
 * its part. No state is kept between calls. The expectations lie in the two choice dictionaries
 * and in enums of the character states, so those must change together with the talk scripts.
 */
using Kuon.Engine.Animation;
using Kuon.Home;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using RandomRule = Kuon.Data.Master.CoordinateInfo.RandomRule.Rule;

namespace Kuon.Data.Master.Checks;

/// <summary>
/// What the fashion show and the situation dressing need of a pack: their talks in the files of every level with
/// the choices the states count on, no weight for the rules nothing generates, a comment for every outfit rule
/// they can draw, their experience rows, her idle animations on the first three layers and the show's music.
/// </summary>
public static class FashionContentCheck
{
    /// <summary>
    /// Used only to name the file in messages; the table itself arrives already parsed.
    /// </summary>
    private const string CoordinateFile = "Assets/CoordinateInfo.json";

    /// <summary>Entries of talk 128 that ask, with their number of choices.</summary>
    public static readonly IReadOnlyDictionary<int, int> ShowChoices = new Dictionary<int, int>
    {
        [1] = 4, [3] = 3, [6] = 2, [10] = 5, [13] = 2, [14] = 2, [16] = 2, [17] = 3, [20] = 2, [21] = 2, [23] = 2,
    };

    /// <summary>Entries of talk 129 that ask, with their number of choices.</summary>
    public static readonly IReadOnlyDictionary<int, int> DressingChoices = new Dictionary<int, int>
    {
        [4] = 4, [5] = 4, [6] = 4, [8] = 3, [11] = 2, [15] = 5,
    };

    /// <summary>
    /// The required number of entries follows the state's label enum, so adding a label there makes
    /// packs without the new entry fail. The highest entry in ShowChoices, 23, has to stay below
    /// this number, because Talk indexes by it.
    /// </summary>
    public static int ShowEntries => Enum.GetValues<CharaStateFashionShow.TalkLabel>().Length;
    public static int DressingEntries => Enum.GetValues<CharaStateOkigae.TalkLabel>().Length;

    /// <param name="talkFiles">The files a character row loads at a level (resolved as the talk engine does), by row and level.</param>
    public static void Run(string root, Func<int, int, IReadOnlyList<(string Label, TalkInfo Talk)>> talkFiles, CharaInfo? chara,
        CoordinateInfo? coord, SoundInfo? sound, Action<string> problem)
    {
        if (chara != null)
            for (int row = 0; row < chara.TableSheet.Param.Count; row++)
            {
                var r = chara.TableSheet.Param[row];
                for (int level = 0; level < r.talk.Count; level++)
                {
                    var files = talkFiles(row, level);
                    // A level without files is passed over in silence; going on would report both
                    // talks as missing for it.
                    if (files.Count == 0) continue;
                    string where = $"{MasterDataTables.PathOf(typeof(CharaInfo))}.json: sheet Table, row {row}, field talk[{level}]";
                    Talk(files, Ident.FashionShow, ShowEntries, ShowChoices, where, problem);
                    Talk(files, Ident.SituationOkigae, DressingEntries, DressingChoices, where, problem);
                }
                // Loops by the animators' own count, since a row may list more or fewer of them
                // than talk levels.
                for (int level = 0; level < r.anime.Count; level++) Idle(root, "Character/" + r.anime[level], problem);
            }
        if (coord != null) Coordinate(coord, problem);
        var music = sound?.BgmDataSheet.Param;
        if (music != null)
            foreach (var (id, path) in new[] { (2, "Breath"), (8, "Eden_Serenade") })
                if (!music.Any(m => m.id == id && m.path == path))
                    problem($"{MasterDataTables.PathOf(typeof(SoundInfo))}.json: sheet BgmData: no row {id} \"{path}\" (the fashion show's music)");
    }

    private static void Talk(IReadOnlyList<(string Label, TalkInfo Talk)> files, Ident ident, int entries, IReadOnlyDictionary<int, int> choices,
        string where, Action<string> problem)
    {
        // Takes the first matching row of each file, then the last file that has one, so later
        // files override earlier ones: if the first and second of three files hold the talk, the
        // second supplies it.
        var found = files.Select(f => (f.Label, Row: f.Talk.TalkSheet.Param.FirstOrDefault(t => t.identifier == ident))).LastOrDefault(f => f.Row != null);
        if (found.Row is not { } row) { problem($"{where}: no talk {ident} ({(int)ident}) in its files"); return; }
        // An entry needs both a key front and a line count, so the shorter list decides: 24 fronts
        // with 22 counts make 22 entries. Stopping when there are too few keeps the indexing below
        // in range.
        int have = Math.Min(row.keyFront.Count, row.keyCount.Count);
        if (have < entries) { problem($"{found.Label}: talk {ident} ({(int)ident}) has {have} entries, expected {entries}"); return; }
        // Lines are pooled from all files because an entry's lines may lie in another file than
        // its talk row. Grouping first lets a repeated key through, which ToDictionary alone would
        // reject by throwing; the last one wins.
        var lines = files.SelectMany(f => f.Talk.SerifSheet.Param).GroupBy(l => l.key).ToDictionary(g => g.Key, g => g.Last());
        foreach (var (entry, count) in choices)
        {
            // the asking line is the entry's last
            string key = row.keyFront[entry] + (row.keyCount[entry] - 1);
            // The key is the front followed by the count less one, so front "abc" with 3 lines
            // looks up "abc2". Choices are the field pairs of an If statement, 8 fields making 4,
            // and the largest statement counts. A missing line or one without If gives 0, which is
            // reported like any other mismatch.
            int offered = lines.TryGetValue(key, out var line)
                ? TalkStatement.Split(line.statement).Where(s => s.Name == TalkStatement.If).Select(s => TalkStatement.Fields(s.Argument).Length / 2).DefaultIfEmpty(0).Max()
                : 0;
            if (offered != count) problem($"{found.Label}: talk {ident} ({(int)ident}), entry {entry} ({key}): {offered} choices, expected {count}");
        }
    }

    private static void Idle(string root, string path, Action<string> problem)
    {
        var file = Path.Combine(root, path + AnimatorControllerFile.Extension);
        if (!File.Exists(file)) return; // named by the home's own check
        AnimatorController c;
        try { c = AnimatorControllerFile.Parse(File.ReadAllText(file)); }
        catch (Exception e) when (e is FormatException or IOException) { return; }
        // The position in IdleStates is the layer number, so a state found on another layer
        // doesn't count. The layer count is tested first, which keeps a controller with too few
        // layers from being indexed out of range.
        for (int layer = 0; layer < CharaStateOutfitBase.IdleStates.Length; layer++)
        {
            string state = CharaStateOutfitBase.IdleStates[layer];
            if (layer >= c.Layers.Count || !c.Layers[layer].States.Any(s => s.Name == state))
                problem($"{path}{AnimatorControllerFile.Extension}: layer {layer}: no state \"{state}\" (her idle between outfits)");
        }
    }

    private static void Coordinate(CoordinateInfo coord, Action<string> problem)
    {
        var rules = coord.RandomRuleSheet.Param;
        // One weight above 0 at any level is enough for a report; zero and negative weights pass.
        for (int i = 0; i < rules.Count; i++)
            if (rules[i].Rule is RandomRule.Memorial or RandomRule.Trend && rules[i].Prob.Any(p => p > 0))
                problem($"{CoordinateFile}: sheet RandomRule, row {i}, field Prob: {rules[i].Rule} is drawn by weight, but no generator makes it (expected 0 at every level)");

        var comments = coord.CommentSheet.Param;
        // Both rule and parameter must match exactly. Rules without a parameter are looked up with
        // an empty string.
        void Need(RandomRule rule, string parameter)
        {
            if (!comments.Any(r => r.Rule == rule && r.Parameter == parameter))
                problem($"{CoordinateFile}: sheet Comment: no row for {rule} with Parameter \"{parameter}\"");
        }
        // Memorial needs a comment although its random weight must be 0; the two demands are
        // separate.
        foreach (var rule in new[] { RandomRule.FullRandom, RandomRule.Preset, RandomRule.Memorial }) Need(rule, "");
        // The strict bounds leave out All and Num, which are markers and not genres. The member's
        // name is the text sought in Parameter, so renaming a member changes which row satisfies
        // the check; colours and seasons work alike.
        foreach (var g in Enum.GetValues<ClothesInfo.Parameter.Genre>().Where(g => g is > ClothesInfo.Parameter.Genre.All and < ClothesInfo.Parameter.Genre.Num)) Need(RandomRule.Category_Genre, g.ToString());
        foreach (var c in Enum.GetValues<ClothesInfo.Parameter.Color>().Where(c => c is > ClothesInfo.Parameter.Color.All and < ClothesInfo.Parameter.Color.Num)) Need(RandomRule.Category_Color, c.ToString());
        foreach (var s in Enum.GetValues<ClothesInfo.Parameter.Season>().Where(s => s is > ClothesInfo.Parameter.Season.All and < ClothesInfo.Parameter.Season.Num)) Need(RandomRule.Category_Season, s.ToString());
        for (int i = 0; i < comments.Count; i++) Texts("Comment", i, comments[i].Comment, problem);

        var okigae = coord.Comment_OkigaeSheet.Param;
        // Every pairing needs its own row: 3 part rules and 4 cloth rules would ask for 12.
        foreach (var parts in Enum.GetValues<CoordinateInfo.RuleParts.Rule>())
            foreach (var cloth in Enum.GetValues<CoordinateInfo.RuleCloth.Rule>())
                if (!okigae.Any(r => r.Rule == parts && r.RuleCloth == cloth))
                    problem($"{CoordinateFile}: sheet Comment_Okigae: no row for {parts} with {cloth}");
        for (int i = 0; i < okigae.Count; i++) Texts("Comment_Okigae", i, okigae[i].Comment, problem);

        foreach (var mode in Enum.GetValues<CoordinateInfo.Exp.Mode>())
            if (!coord.ExpSheet.Param.Any(r => r.Mode == mode)) problem($"{CoordinateFile}: sheet Exp: no row for {mode}");
    }

    private static void Texts(string sheet, int row, IReadOnlyList<string> texts, Action<string> problem)
    {
        // Fails when the list is shorter than the number of personalities or when any text in it
        // is blank. A longer list passes as long as all its texts are filled.
        int filled = texts.Count(t => !string.IsNullOrWhiteSpace(t));
        if (texts.Count < Records.CharacterData.PersonalityCount || filled < texts.Count)
            problem($"{CoordinateFile}: sheet {sheet}, row {row}, field Comment: {filled} texts, expected {Records.CharacterData.PersonalityCount} (one per personality)");
    }
}
