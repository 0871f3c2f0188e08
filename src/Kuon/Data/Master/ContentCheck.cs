/*
 * Loads the tables and talk files of a pack and collects what is wrong with them as text, without
 * stopping at the first problem. Loading comes first, because the later steps look from one table
 * into another. Talk files are then checked one by one, followed by sheet positions, fixed ids,
 * references and the files on disk that rows name. The steps share the loaded tables, the talks
 * and the problem list of one Checker. A table that failed to load reads as null, and its checks
 * are skipped, so one fault is not reported many times over.
 */
using Kuon.Data.Master.Checks;
using Kuon.Engine.UI;
using Kuon.Talk;
using Kuon.Weather;

namespace Kuon.Data.Master;

/// <summary>
/// Checks a content pack for whoever edits it: every table loads, the sheets read by position hold
/// one row per value, the ids the code relies on are there, and every id one table names in another
/// exists. All problems are reported at once, each naming file, sheet and row.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Compared for equality, so a fifth stamp list is reported just like a missing one.
    /// </summary>
    private const int StampListCount = 4;

    /// <summary>
    /// Returns the problems in the order they were found; an empty list means that no check
    /// objected. Each call builds a new Checker, so nothing carries over between runs.
    /// </summary>
    public static IReadOnlyList<string> Run(string contentRoot)
    {
        var c = new Checker(contentRoot);
        c.Run();
        return c.Problems;
    }

    /// <summary>
    /// Holds the state of one run. Run has to fill tables and talks before the other methods are
    /// called, since they only read them.
    /// </summary>
    private sealed class Checker(string root)
    {
        /// <summary>
        /// Shared with the separate check classes, which receive Problems.Add as a delegate, so
        /// their messages land in the same list and order.
        /// </summary>
        public readonly List<string> Problems = new();
        /// <summary>
        /// A null value marks a table that was tried and did not load; Get treats it like one that
        /// was never tried.
        /// </summary>
        private readonly Dictionary<Type, MasterDataTable?> tables = new();
        /// <summary>
        /// Keyed by label, such as Assets/TalkInfo(kuon-11-2).json, the same form the resolving
        /// methods build from a name. Ordinal sorting keeps the order of the messages the same on
        /// each machine.
        /// </summary>
        private readonly SortedDictionary<string, TalkInfo> talks = new(StringComparer.Ordinal);
        // talk files that are there but could not be read: named once, where they fail, and not again as missing
        private readonly HashSet<string> unreadableTalks = new(StringComparer.Ordinal);
        // rows that could not be read, by file: already reported, so the checks below skip them
        private readonly Dictionary<string, HashSet<(string Sheet, int Row)>> failedRows = new(StringComparer.Ordinal);

        /// <summary>
        /// The label of a table in messages and also its key in failedRows, so Load and Add must
        /// both use it. The name hides System.IO.File inside this class, which is why that type is
        /// written out in full below.
        /// </summary>
        private static string File(Type t) => MasterDataTables.PathOf(t) + ".json";
        private static string File<T>() => File(typeof(T));

        /// <summary>
        /// Builds one message from the parts that are given: sheet Table, row 3 and field id give
        /// "file: sheet Table, row 3, field id: message". A row of -1 or a null sheet or field
        /// leaves that part out.
        /// </summary>
        private void Add(string file, string? sheet, int row, string? field, string message)
        {
            // Only messages about a single row can be dropped here. One about a whole sheet, with
            // row -1, still goes through even if some of its rows failed.
            if (sheet != null && row >= 0 && failedRows.TryGetValue(file, out var failed) && failed.Contains((sheet, row))) return;
            var at = new List<string>(3);
            if (sheet != null) at.Add($"sheet {sheet}");
            if (row >= 0) at.Add($"row {row}");
            if (field != null) at.Add($"field {field}");
            Problems.Add(at.Count == 0 ? $"{file}: {message}" : $"{file}: {string.Join(", ", at)}: {message}");
        }

        /// <summary>
        /// Null when the table did not load, so callers wrap their work in "is { }" and skip it.
        /// TalkInfo is not kept in tables and has to be looked up in talks.
        /// </summary>
        private T? Get<T>() where T : MasterDataTable => tables.GetValueOrDefault(typeof(T)) as T;

        public void Run()
        {
            // Without this folder each table would be reported as missing, so one message is given
            // and the run ends.
            var assets = Path.Combine(root, "Assets");
            if (!Directory.Exists(assets))
            {
                Problems.Add($"{root}: no Assets folder");
                return;
            }
            foreach (var type in MasterDataTables.All)
            {
                // Talk data is spread over many files with the name in brackets, so it has no
                // single path and is loaded by pattern further down.
                if (type == typeof(TalkInfo)) continue;
                tables[type] = Load(type, Path.Combine(assets, type.Name + ".json"), File(type));
            }
            // The order in which a directory is listed is not guaranteed, so the files are sorted
            // before they are loaded.
            var talkFiles = Directory.GetFiles(assets, "TalkInfo(*).json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            if (talkFiles.Length == 0) Problems.Add("Assets/TalkInfo(…).json: no talk file");
            foreach (var f in talkFiles)
            {
                var label = "Assets/" + Path.GetFileName(f);
                if (Load(typeof(TalkInfo), f, label) is TalkInfo talk) talks[label] = talk;
                else unreadableTalks.Add(label);
            }
            // Collected over the whole pack before the first talk is checked, because a statement
            // in one file may lead to a line in another, including one that sorts later.
            var allKeys = talks.Values.SelectMany(t => t.SerifSheet.Param.Select(l => l.key)).ToHashSet(StringComparer.Ordinal);
            foreach (var (label, talk) in talks)
            {
                Talk(talk, label, allKeys);
                TalkChainCheck.Run(label, talk, Problems.Add);
                TalkMarkupCheck.Run(label, talk, Problems.Add);
            }
            // Runs once over the talks together rather than per file, so that a line shared by
            // several files is named once.
            VoiceManifestCheck.Run(root, talks.Select(t => (t.Key, t.Value)), HasClip, Problems.Add);
            if (Get<EffectInfo>() is { } effects) EffectFileCheck.Run(root, effects, File<EffectInfo>(), Problems.Add);

            // From here on the checks read tables across each other. Their order only decides the
            // order of the messages, because none of them changes a table.
            Positions();
            FixedIds();
            References();
            TalkFilesOfLevels();
            Home();
            WeatherPictures();
            MemoPictures();
            Rewards();
            Kuon.Tutorial.TutorialContentCheck.Run(root, FilesOfLevel, Get<CharaInfo>(), Get<SoundInfo>(), Problems.Add);
            ContentFileCheck.Run(root, Get<ClothesInfo>(), Get<SkinInfo>(), Get<TutorialInfo>(), Get<SoundInfo>(), Problems.Add);
            ContentFileCheck.Icons(root, Get<ClothesInfo>(), Get<SkinInfo>(), Get<EffectInfo>(), Get<FunctionInfo>(), Problems.Add);
            OutfitContentCheck.Run(root, Get<ClothesInfo>(), Get<CoordinateInfo>(), Problems.Add);
            FashionContentCheck.Run(root, FilesOfLevel, Get<CharaInfo>(), Get<CoordinateInfo>(), Get<SoundInfo>(), Problems.Add);
        }

        // what the level growth and the additional stories read: each story personality's reward row and step
        // count, the letters, the level-up talks of every level and the tutorials they show
        private static readonly int[] StoryPersonalities = [0, 1, 2, 5];
        /// <summary>
        /// A lower limit: the check in Rewards accepts more rows than this.
        /// </summary>
        private const int LetterPages = 7;

        /// <summary>
        /// Covers what story progress needs: a reward row and story steps for each story
        /// personality, enough letter pages, the level-up talks and the tutorial rows.
        /// </summary>
        private void Rewards()
        {
            if (Get<RelationInfo>() is { } rel)
                foreach (int p in StoryPersonalities)
                    if (!rel.AddStoryRelationSheet.Param.Any(r => (int)r.personalId == p))
                        Add(File<RelationInfo>(), "AddStoryRelation", -1, null, $"no row for personality {p}");
            // The talk file name is built from the personality number, so personality 5 is looked
            // for in Assets/TalkInfo(kuon-11-5).json. A file that is not loaded is passed over
            // here.
            foreach (int p in StoryPersonalities)
            {
                string file = $"Assets/TalkInfo(kuon-11-{p}).json";
                if (!talks.TryGetValue(file, out var t)) continue;
                // If the identifier occurs more than once, the last row is the one judged. Its
                // first count must be above 0; an empty count list is reported as well.
                var row = t.TalkSheet.Param.LastOrDefault(r => r.identifier == CharaInfo.Talk.Identifier.AdditionalStoriesA);
                if (row == null || row.keyCount.Count == 0 || row.keyCount[0] <= 0) Add(file, "Talk", -1, null, "no additional-story steps (identifier 57)");
            }
            if (Get<LetterInfo>() is { } letter && letter.PageSheet.Param.Count < LetterPages)
                Add(File<LetterInfo>(), "Page", -1, null, $"{letter.PageSheet.Param.Count} rows, expected {LetterPages} (the general letter and one per story personality)");
            if (Get<CharaInfo>() is { } ch)
            {
                // The variant for the personality wins over the shared file: "kuon-11" with
                // personality 2 tries TalkInfo(kuon-11-2) and then TalkInfo(kuon-11).
                // TalkFilesOfLevels and FilesOfLevel follow the same order, so change them
                // together.
                TalkInfo? Resolve(string name, int personality) =>
                    talks.GetValueOrDefault($"Assets/TalkInfo({name}-{personality}).json") ?? talks.GetValueOrDefault($"Assets/TalkInfo({name}).json");
                for (int i = 0; i < ch.TableSheet.Param.Count; i++)
                {
                    var r = ch.TableSheet.Param[i];
                    // Starts at 1, since level 0 is not reached by levelling up.
                    for (int level = 1; level < r.talk.Count; level++)
                    {
                        // One level can list several files, separated by commas. Their Talk rows
                        // are pooled, so it is enough that one of the files has the talk.
                        var rows = r.talk[level].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                            .Select(n => Resolve(n, (int)r.personalID)).Where(t => t != null).SelectMany(t => t!.TalkSheet.Param).ToList();
                        // With no file found there is nothing to judge; TalkFilesOfLevels is the
                        // step that reports missing files.
                        if (rows.Count == 0) continue;
                        // The number is how many key prefixes a single row must have: Evolution
                        // needs entries 0 to 2 and UIEvent 0 and 1. Two rows with one entry each
                        // do not add up to a UIEvent.
                        foreach (var (id, entries) in new[] { (CharaInfo.Talk.Identifier.Evolution, 3), (CharaInfo.Talk.Identifier.UIEvent, 2) })
                            if (!rows.Any(x => x.identifier == id && x.keyFront.Count >= entries))
                                Add(File<CharaInfo>(), "Table", i, $"talk[{level}]", $"no talk {id} with entries 0 to {entries - 1}");
                    }
                }
            }
            // The numbers are row indexes of the Ex sheet, so a sheet of 80 rows satisfies 79 but
            // not 80.
            if (Get<TutorialInfo>() is { } tu)
                foreach (var tip in new[] { 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 34, 37, 78, 79, 80 })
                    if (tip >= tu.ExSheet.Param.Count) Add(File<TutorialInfo>(), "Ex", -1, null, $"no row for tutorial {tip}");
        }

        // the talk files a character row loads at a level, resolved as the talk engine does
        private IReadOnlyList<(string Label, TalkInfo Talk)> FilesOfLevel(int row, int level)
        {
            // Needs CharaInfo to be loaded and row and level to be in range; there is no test
            // here. The checks that are handed this method also receive CharaInfo, which may be
            // null, and have to look at it first.
            var r = Get<CharaInfo>()!.TableSheet.Param[row];
            var found = new List<(string, TalkInfo)>();
            // For each name the first label that is loaded is taken, and break leaves only the
            // inner loop. A name without a file is skipped, so the result can be shorter than the
            // list of names, or empty.
            foreach (var name in r.talk[level].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                foreach (var label in new[] { $"Assets/TalkInfo({name}-{(int)r.personalID}).json", $"Assets/TalkInfo({name}).json" })
                    if (talks.TryGetValue(label, out var t)) { found.Add((label, t)); break; }
            return found;
        }

        // what the home loads: the animator of every level of every character row, the look-at's curves
        // the weather marks: one picture per forecast state the weather table can name, and the one for none
        private void WeatherPictures()
        {
            // The paths come without an extension, and .png is added for the lookup. Only the
            // presence of the file is tested, not whether it is a valid picture.
            var pictures = WeatherIcon.ForecastStates.Select(WeatherIcon.PicturePath).Append(WeatherIcon.ErrorPicture);
            foreach (var picture in pictures)
                if (!System.IO.File.Exists(Path.Combine(root, picture + ".png")))
                    Problems.Add($"{picture}.png: missing (a weather picture)");
        }

        // the memo rows' two pictures
        private void MemoPictures()
        {
            // The class is written with its namespace because this method has the same name and
            // would be found first.
            foreach (var picture in new[] { Kuon.Memo.MemoPictures.EndDate, Kuon.Memo.MemoPictures.NoEndDate })
                if (!System.IO.File.Exists(Path.Combine(root, picture + ".png")))
                    Problems.Add($"{picture}.png: missing (a memo picture)");
        }

        /// <summary>
        /// Goes through the files the home needs: an animator for each level of a character row,
        /// its model, the effects with special behaviour and the curves of the look-at file.
        /// </summary>
        private void Home()
        {
            if (Get<CharaInfo>() is { } chara)
                for (int i = 0; i < chara.TableSheet.Param.Count; i++)
                {
                    var r = chara.TableSheet.Param[i];
                    // Runs over the entries the row really has; a list that is too short is
                    // reported by Positions.
                    for (int level = 0; level < r.anime.Count; level++)
                        if (!System.IO.File.Exists(Path.Combine(root, "Character", r.anime[level] + ".controller.json")))
                            Add(File<CharaInfo>(), "Table", i, "anime", $"level {level}: no animator Character/{r.anime[level]}");
                    if (!System.IO.File.Exists(Path.Combine(root, "Character", r.model + ".model.json")))
                        Add(File<CharaInfo>(), "Table", i, "model", $"no model Character/{r.model}");
                }
            // Stands before the look-at file because a missing look-at file ends the method.
            HomeEffectBehaviours();
            var look = Path.Combine(root, "Data", "CharaLookAtData.json");
            if (!System.IO.File.Exists(look)) { Problems.Add("Data/CharaLookAtData.json: missing"); return; }
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(look));
                // A curve counts as present only as an array with at least one entry. The kind of
                // the root is tested first, since TryGetProperty throws on anything but an object.
                foreach (var curve in new[] { "interpolation", "faceInterpolation", "bodyInterpolation" })
                    if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object || !doc.RootElement.TryGetProperty(curve, out var keys)
                        || keys.ValueKind != System.Text.Json.JsonValueKind.Array || keys.GetArrayLength() == 0)
                        Problems.Add($"Data/CharaLookAtData.json: no curve {curve}");
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException) { Problems.Add($"Data/CharaLookAtData.json: cannot be read ({e.Message})"); }
        }

        // the swinging moon and the microphone's effect are behaviours their effect files name
        private void HomeEffectBehaviours()
        {
            if (Get<EffectInfo>() is not { } ef) return;
            // Maps each home effect to the behaviours found in its file. If a tag occurs in two
            // rows, the later row replaces the earlier one.
            var named = new Dictionary<EffectInfo.Data.Tag, HashSet<string>>();
            foreach (var row in ef.DataSheet.Param)
                if (row.id != EffectInfo.Data.Tag.None) named[row.id] = BehavioursIn(Path.Combine(root, "Effect", row.path + ".effect.json"));
            // The moon may sit in the file of whichever home effect, so one match among them is
            // enough.
            if (!named.Values.Any(b => b.Contains("HomeEffect_haloween_moon")))
                Add(File<EffectInfo>(), "Data", -1, null, "no home effect whose file carries the moon (behaviour HomeEffect_haloween_moon)");
            // Here the tag is fixed. When the table has no row for it, nothing is said, because
            // FixedIds already asks for a row for each tag.
            if (named.TryGetValue(EffectInfo.Data.Tag.Sound, out var sound) && !sound.Contains("HomeEffect_sound"))
                Add(File<EffectInfo>(), "Data", -1, null, $"the home effect {EffectInfo.Data.Tag.Sound} does not follow the microphone (no behaviour HomeEffect_sound in its file)");
        }

        /// <summary>
        /// Gives the behaviour names of an effect file. A file that is missing or cannot be parsed
        /// gives an empty set and no message, so to the caller it looks like a file without
        /// behaviours.
        /// </summary>
        private static HashSet<string> BehavioursIn(string file)
        {
            var found = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                // Comments and trailing commas are accepted, which the JSON parser would reject by
                // default.
                using var doc = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(file),
                    new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // Visits a node and then its children, so a behaviour is found at whatever depth
                // it sits. Entries that are not objects are ignored.
                void Walk(System.Text.Json.JsonElement e)
                {
                    if (e.ValueKind != System.Text.Json.JsonValueKind.Object) return;
                    if (e.TryGetProperty("behaviour", out var b) && b.ValueKind == System.Text.Json.JsonValueKind.String) found.Add(b.GetString()!);
                    if (e.TryGetProperty("children", out var ch) && ch.ValueKind == System.Text.Json.JsonValueKind.Array)
                        foreach (var c in ch.EnumerateArray()) Walk(c);
                }
                Walk(doc.RootElement);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException) { }
            return found;
        }

        /// <summary>
        /// Turns one file into a table. A missing or unreadable file is reported and gives null;
        /// otherwise the parser adds its own messages to Problems and notes the rows it could not
        /// read.
        /// </summary>
        private MasterDataTable? Load(Type type, string path, string label)
        {
            if (!System.IO.File.Exists(path))
            {
                Problems.Add($"{label}: missing");
                return null;
            }
            string text;
            try { text = System.IO.File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Problems.Add($"{label}: cannot be read ({e.Message})");
                return null;
            }
            // a table with broken rows is still checked: the other rows, and the references into it, too
            var failed = new HashSet<(string Sheet, int Row)>();
            // Stored under the same label that later goes to Add, as that is how messages about
            // these rows are recognised and dropped.
            failedRows[label] = failed;
            return MasterDataLoader.ParseReadable(type, text, label, Problems, failed);
        }

        // every entry's lines are there, every voice row has its clip, and every statement can be run
        private void Talk(TalkInfo talk, string file, HashSet<string> packKeys)
        {
            // Filled completely before the statements are looked at, because a line may lead to
            // another further down the sheet.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            var serif = talk.SerifSheet.Param;
            int voices = talk.VoiceSheet.Param.Count;
            for (int i = 0; i < serif.Count; i++)
            {
                // The first row with a key is accepted and each later one is reported.
                if (!keys.Add(serif[i].key)) Add(file, "Serif", i, "key", $"\"{serif[i].key}\" occurs twice");
                // Accepts -1 for no voice and otherwise a row index: with 12 voices the range is
                // -1 to 11.
                if (serif[i].voiceId < -1 || serif[i].voiceId >= voices) Add(file, "Serif", i, "voiceId", $"no row {serif[i].voiceId} in sheet Voice (it has {voices})");
                if (serif[i].voiceId2 < -1 || serif[i].voiceId2 >= voices) Add(file, "Serif", i, "voiceId2", $"no row {serif[i].voiceId2} in sheet Voice (it has {voices})");
            }
            // A target is accepted if a talk file of the pack holds the key, since several files
            // can be loaded side by side.
            for (int i = 0; i < serif.Count; i++)
                foreach (var p in TalkStatement.Check(serif[i].statement, k => keys.Contains(k) || packKeys.Contains(k)))
                    Add(file, "Serif", i, "statement", p);
            for (int i = 0; i < voices; i++)
            {
                var name = talk.VoiceSheet.Param[i].fileName;
                if (!HasClip(name)) Add(file, "Voice", i, "fileName", $"no clip \"{VoiceFolder}{name}\" (.ogg, .wav or .mp3)");
            }
            for (int i = 0; i < talk.TalkSheet.Param.Count; i++)
            {
                var t = talk.TalkSheet.Param[i];
                // The two lists are read in pairs, prefix j with count j. After a mismatch the
                // loop below still checks the pairs that exist and does not run past the shorter
                // list.
                if (t.keyFront.Count != t.keyCount.Count) Add(file, "Talk", i, "keyCount", $"{t.keyCount.Count} counts for {t.keyFront.Count} key prefixes");
                if (t.type == CharaInfo.Talk.Type.Weather)
                {
                    // a weather talk plays the key the weather states choose, not its own numbered lines
                    foreach (var key in WeatherTalkKeys())
                        if (!keys.Contains(key)) Add(file, "Talk", i, "type", $"no line \"{key}\" in sheet Serif for the weather talk");
                    continue;
                }
                // Lines are numbered from 0 behind the prefix: prefix "abc" with count 3 needs
                // abc0, abc1 and abc2. A count of 0 needs none.
                for (int j = 0; j < Math.Min(t.keyFront.Count, t.keyCount.Count); j++)
                    for (int n = 0; n < t.keyCount[j]; n++)
                        if (!keys.Contains(t.keyFront[j] + n)) Add(file, "Talk", i, $"keyFront[{j}]", $"no line \"{t.keyFront[j]}{n}\" in sheet Serif");
            }
        }

        private const string VoiceFolder = "Sound/Voice/";
        /// <summary>
        /// One of these is enough for a voice row. A new audio format has to be added here, and in
        /// the message in Talk that lists them.
        /// </summary>
        private static readonly string[] ClipExtensions = [".ogg", ".wav", ".mp3"];

        /// <summary>
        /// A name containing ".." is treated as having no clip, so the lookup does not climb out of
        /// the voice folder. VoiceManifestCheck uses this same test.
        /// </summary>
        private bool HasClip(string name) =>
            !name.Contains("..", StringComparison.Ordinal) && ClipExtensions.Any(e => System.IO.File.Exists(Path.Combine(root, VoiceFolder + name + e)));

        /// <summary>
        /// The keys of the Random sheet plus the one used when no random row applies. If
        /// WeatherInfo did not load, only that last key is left, and Distinct keeps a shared key
        /// from being reported twice for one talk row.
        /// </summary>
        private IEnumerable<string> WeatherTalkKeys() =>
            (Get<WeatherInfo>()?.RandomSheet.Param.Select(r => r.WeatherTalkKey) ?? []).Append(WeatherChecker.NoRandomTalkKey).Distinct();

        // the files a character loads at each level, resolved as the talk engine does, exist and hold the sleeping breath
        private void TalkFilesOfLevels()
        {
            // With no talk loaded, each level of each character would be reported, although Run
            // has already dealt with the cause.
            if (Get<CharaInfo>() is not { } ch || talks.Count == 0) return;
            TalkInfo? Resolve(string name, int personality) =>
                talks.GetValueOrDefault($"Assets/TalkInfo({name}-{personality}).json") ?? talks.GetValueOrDefault($"Assets/TalkInfo({name}).json");
            for (int i = 0; i < ch.TableSheet.Param.Count; i++)
            {
                var row = ch.TableSheet.Param[i];
                // Includes level 0, unlike the level-up check in Rewards.
                for (int level = 0; level < row.talk.Count; level++)
                {
                    var names = row.talk[level].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    var files = names.Select(n => Resolve(n, (int)row.personalID)).Where(t => t != null).ToList();
                    // Voices are counted over the files of the level together, since the breath is
                    // a voice number in the combined list. Being counted from 0, number n needs at
                    // least n + 1 voices.
                    int voices = files.Sum(t => t!.VoiceSheet.Param.Count);
                    // a file that is there but unreadable is named where it failed
                    if (names.Any(n => Unreadable(n, (int)row.personalID))) continue;
                    // Missing single names are tolerated; a message comes only when none of the
                    // names leads to a file.
                    if (files.Count == 0) Add(File<CharaInfo>(), "Table", i, $"talk[{level}]", $"none of the talk files \"{row.talk[level]}\" exists");
                    else if (voices <= TalkManager.SleepBreathId)
                        Add(File<CharaInfo>(), "Table", i, $"talk[{level}]", $"the talk files hold {voices} voices; the sleeping breath is voice {TalkManager.SleepBreathId}");
                }
            }
        }

        // the file the engine would load for a name is there but could not be read
        private bool Unreadable(string name, int personality)
        {
            // Follows the order of the lookup. A loaded variant settles the matter, a broken
            // variant counts as unreadable even if the shared file is fine, and only then is the
            // shared file considered.
            var variant = $"Assets/TalkInfo({name}-{personality}).json";
            if (talks.ContainsKey(variant)) return false;
            return unreadableTalks.Contains(variant) || (!talks.ContainsKey($"Assets/TalkInfo({name}).json") && unreadableTalks.Contains($"Assets/TalkInfo({name}).json"));
        }

        // ---- sheets read by position

        private void Count<TRow>(string file, string sheet, IReadOnlyList<TRow> rows, int expected, string what)
        {
            // Demands the exact number, because a row is found by its index: one too few leaves a
            // value without a row, and one too many has no value.
            if (rows.Count != expected) Add(file, sheet, -1, null, $"{rows.Count} rows, expected {expected} ({what})");
        }

        /// <summary>
        /// Counts names, not distinct numbers, so two names for the same number would ask for two
        /// rows.
        /// </summary>
        private static int EnumCount<TEnum>() where TEnum : struct, Enum => Enum.GetValues<TEnum>().Length;

        /// <summary>
        /// Checks the sheets whose row index carries meaning, along with ranges inside those rows.
        /// Adding a value to one of the enums used here means adding a row to its sheet.
        /// </summary>
        private void Positions()
        {
            if (Get<ItemInfo>() is { } item)
                Count(File<ItemInfo>(), "Item", item.ItemSheet.Param, EnumCount<ItemInfo.Item.ID>(), "one per Item.ID");
            if (Get<RelationInfo>() is { } rel)
            {
                // One more than the highest level, because level 0 has a row too.
                int levels = (int)RelationInfo.Relation.Level.Max + 1;
                Count(File<RelationInfo>(), "Talk", rel.TalkSheet.Param, levels, $"one per relation level 0 to {levels - 1}");
                Count(File<RelationInfo>(), "AddTalk", rel.AddTalkSheet.Param, (int)RelationInfo.AddTalk.Level.AddMax + 1, "one per additional-story level");
                Count(File<RelationInfo>(), "VoiceTalk", rel.VoiceTalkSheet.Param, (int)AddStoryInfo.VoiceStory.VoiceLevelMax.Max + 1, "one per voice-story level");
                // The right number of rows is not enough; the level column must also repeat the
                // index, which catches rows that were swapped.
                for (int i = 0; i < rel.TalkSheet.Param.Count; i++)
                    if (rel.TalkSheet.Param[i].level != i) Add(File<RelationInfo>(), "Talk", i, "level", $"is {rel.TalkSheet.Param[i].level}, expected {i}");
                // the levels a user plays at: each counts reactions and pays coins
                for (int i = 1; i < rel.TalkSheet.Param.Count; i++)
                {
                    var t = rel.TalkSheet.Param[i];
                    // Row 0 is left out of these two rules by the loop above. Equal coin limits
                    // are reported too, because the maximum has to lie strictly above the minimum.
                    if (t.talkLimit < 1) Add(File<RelationInfo>(), "Talk", i, "talkLimit", $"is {t.talkLimit}, expected 1 or more");
                    if (t.talkCoinMax <= t.talkCoinMin) Add(File<RelationInfo>(), "Talk", i, "talkCoinMax", $"is {t.talkCoinMax}, expected above talkCoinMin {t.talkCoinMin}");
                }
                // Starts at row 0, unlike the loop over the Talk sheet.
                for (int i = 0; i < rel.AddTalkSheet.Param.Count; i++)
                    if (rel.AddTalkSheet.Param[i].talkLimit < 1) Add(File<RelationInfo>(), "AddTalk", i, "talkLimit", $"is {rel.AddTalkSheet.Param[i].talkLimit}, expected 1 or more");
                // This sheet is searched by its level column and not by index, so the rows may
                // stand in another order, and level 0 needs none.
                for (int lv = 1; lv <= (int)RelationInfo.Relation.Level.Max; lv++)
                    if (!rel.RelationSheet.Param.Any(r => r.level == lv)) Add(File<RelationInfo>(), "Relation", -1, null, $"no row for level {lv}");
                for (int i = 0; i < rel.RelationSheet.Param.Count; i++)
                    for (int j = 0; j < rel.RelationSheet.Param[i].presentNum.Count; j++)
                        if (rel.RelationSheet.Param[i].presentNum[j] < 0) Add(File<RelationInfo>(), "Relation", i, $"presentNum[{j}]", $"is {rel.RelationSheet.Param[i].presentNum[j]}, expected 0 or more");
            }
            if (Get<AddStoryInfo>() is { } add)
            {
                // Only a minimum, in contrast to the sheets that go through Count.
                if (add.AddStorySheet.Param.Count < (int)RelationInfo.AddTalk.Level.AddMax + 1)
                    Add(File<AddStoryInfo>(), "AddStory", -1, null, $"{add.AddStorySheet.Param.Count} rows, expected at least {(int)RelationInfo.AddTalk.Level.AddMax + 1} (one per additional-story level)");
                if (add.VoiceTextSheet.Param.Count == 0) Add(File<AddStoryInfo>(), "VoiceText", -1, null, "no row");
            }
            if (Get<TransferInfo>() is { } tr)
                Count(File<TransferInfo>(), "Text", tr.TextSheet.Param, EnumCount<TransferInfo.Text.Label>(), "one per Text.Label");
            if (Get<TutorialInfo>() is { } tu)
            {
                Count(File<TutorialInfo>(), "Ex", tu.ExSheet.Param, EnumCount<TutorialInfo.Ex.TutoEx>(), "one per Ex.TutoEx");
                Count(File<TutorialInfo>(), "TipPages", tu.TipPagesSheet.Param, EnumCount<TutorialInfo.TipPages.TipsPage>(), "one per TipPages.TipsPage");
                Count(File<TutorialInfo>(), "UnLockTip", tu.UnLockTipSheet.Param, EnumCount<TutorialInfo.UnLockTip.TutoEx>(), "one per UnLockTip.TutoEx");
            }
            if (Get<WeatherInfo>() is { } w)
                Count(File<WeatherInfo>(), "Numeric", w.NumericSheet.Param, EnumCount<WeatherInfo.Numeric.NumericValue>(), "one per Numeric.NumericValue");
            if (Get<ClothesInfo>() is { } cl)
            {
                Count(File<ClothesInfo>(), "Types", cl.TypesSheet.Param, EnumCount<ClothesInfo.Types.Type>(), "one per Types.Type");
                Count(File<ClothesInfo>(), "InnerTypes", cl.InnerTypesSheet.Param, EnumCount<ClothesInfo.InnerTypes.InnerType>(), "one per InnerTypes.InnerType");
                // Catches swapped rows that the count cannot see: row 3 must hold OverEye, the
                // type numbered 3.
                for (int i = 0; i < cl.TypesSheet.Param.Count; i++)
                    if ((int)cl.TypesSheet.Param[i].Type != i) Add(File<ClothesInfo>(), "Types", i, "Type", $"is {cl.TypesSheet.Param[i].Type}, expected the type numbered {i}");
                for (int i = 0; i < cl.InnerTypesSheet.Param.Count; i++)
                    if ((int)cl.InnerTypesSheet.Param[i].InnerType != i) Add(File<ClothesInfo>(), "InnerTypes", i, "InnerType", $"is {cl.InnerTypesSheet.Param[i].InnerType}, expected the inner slot numbered {i}");
            }
            if (Get<FunctionInfo>() is { } fn)
                Count(File<FunctionInfo>(), "Types", fn.TypesSheet.Param, EnumCount<FunctionInfo.Types.Type>(), "one per Types.Type");
            if (Get<CharaInfo>() is { } ch)
            {
                int levels = (int)RelationInfo.Relation.Level.Max + 1;
                if (ch.TableSheet.Param.Count == 0) Add(File<CharaInfo>(), "Table", -1, null, "no character variant");
                for (int i = 0; i < ch.TableSheet.Param.Count; i++)
                {
                    var r = ch.TableSheet.Param[i];
                    // Longer lists pass here, and the later steps go over the entries the row
                    // really has.
                    if (r.talk.Count < levels) Add(File<CharaInfo>(), "Table", i, "talk", $"{r.talk.Count} entries, expected {levels} (one per relation level)");
                    if (r.anime.Count < levels) Add(File<CharaInfo>(), "Table", i, "anime", $"{r.anime.Count} entries, expected {levels} (one per relation level)");
                }
            }
            if (Get<StampInfo>() is { } st)
            {
                // The stamp lists are not a sheet, so sheet and row stay empty and the position is
                // put into the field name instead.
                if (st.StampListInfo.Count != StampListCount)
                    Add(File<StampInfo>(), null, -1, "StampListInfo", $"{st.StampListInfo.Count} stamp lists, expected {StampListCount}");
                for (int i = 0; i < st.StampListInfo.Count; i++)
                    if (st.StampListInfo[i].StampItemInfo.Count != StampInfo.StampsPerList)
                        Add(File<StampInfo>(), null, -1, $"StampListInfo[{i}].StampItemInfo", $"{st.StampListInfo[i].StampItemInfo.Count} stamps, expected {StampInfo.StampsPerList}");
            }
            // The sheet is searched by month, so a month may have several rows but not none.
            if (Get<CoordinateInfo>() is { } co)
                for (int m = 1; m <= 12; m++)
                    if (!co.SeasonSheet.Param.Any(r => r.Month == m)) Add(File<CoordinateInfo>(), "Season", -1, null, $"no row for month {m}");
            if (Get<CookingGacha>() is { } gacha) Gacha(gacha);
            if (Get<HTBonusInfo>() is { } ht)
            {
                // An empty sheet gets the same message as a wrong first row. Together with the
                // loop below it makes the thresholds start at 0 and rise strictly: 0, 10, 10 is
                // reported at row 2.
                if (ht.BonusSheet.Param.Count == 0 || ht.BonusSheet.Param[0].point != 0) Add(File<HTBonusInfo>(), "Bonus", 0, "point", "the first row must be at 0 points");
                for (int i = 1; i < ht.BonusSheet.Param.Count; i++)
                    if (ht.BonusSheet.Param[i].point <= ht.BonusSheet.Param[i - 1].point) Add(File<HTBonusInfo>(), "Bonus", i, "point", "points must rise from row to row");
                // Each value is a relative weight, so only its sign is tested and the total need
                // not be 100.
                for (int i = 0; i < ht.LotterySheet.Param.Count; i++)
                    if (ht.LotterySheet.Param[i].percent <= 0) Add(File<HTBonusInfo>(), "Lottery", i, "percent", "a weight must be above 0");
            }
        }

        // the menu suggestion reads each dish's keys by position: kind of meal, cuisine, role, season
        private static readonly CookingGacha.TypeList.Key[][] GachaPositions =
        [
            [CookingGacha.TypeList.Key.sikkari, CookingGacha.TypeList.Key.teical, CookingGacha.TypeList.Key.otegaru],
            [CookingGacha.TypeList.Key.wasyoku, CookingGacha.TypeList.Key.yousyoku, CookingGacha.TypeList.Key.chuuka],
            [CookingGacha.TypeList.Key.syusai, CookingGacha.TypeList.Key.fukusai, CookingGacha.TypeList.Key.soup],
            [CookingGacha.TypeList.Key.nenju, CookingGacha.TypeList.Key.atsui, CookingGacha.TypeList.Key.samui],
        ];
        /// <summary>
        /// In the same order as GachaPositions, because one index k picks both the allowed keys and
        /// the name in the message.
        /// </summary>
        private static readonly string[] GachaPositionNames = ["kind of meal", "cuisine", "role", "season"];

        private void Gacha(CookingGacha gacha)
        {
            var file = File<CookingGacha>();
            var rows = gacha.GachaSheet.Param;
            if (rows.Count == 0) Add(file, "Gacha", -1, null, "no dish (the menu suggestion stays off)");
            for (int i = 0; i < rows.Count; i++)
            {
                var key = rows[i].key;
                // A dish with too few keys gets this one message and nothing more, as the loop
                // below would read past the end of its list. Keys after the fourth are not looked
                // at.
                if (key.Count < GachaPositions.Length)
                {
                    Add(file, "Gacha", i, "key", $"{key.Count} keys, expected at least {GachaPositions.Length} (kind of meal, cuisine, role, season)");
                    continue;
                }
                // A valid key in the wrong place is reported as well: nenju is a season, so at
                // position 2, the role, it fails.
                for (int k = 0; k < GachaPositions.Length; k++)
                    if (Array.IndexOf(GachaPositions[k], key[k]) < 0)
                        Add(file, "Gacha", i, $"key[{k}]", $"is {key[k]}, expected a {GachaPositionNames[k]} ({string.Join(", ", GachaPositions[k])})");
                if (string.IsNullOrWhiteSpace(rows[i].name)) Add(file, "Gacha", i, "name", "is empty");
            }
        }

        // ---- ids the code relies on

        private void Need<TRow, TKey>(string file, string sheet, IReadOnlyList<TRow> rows, Func<TRow, TKey> key, TKey wanted, string what)
        {
            // The default comparer lets one method serve numbers, enums and text. There is no row
            // to point at, so the message names the sheet and the id that was wanted.
            if (!rows.Any(r => EqualityComparer<TKey>.Default.Equals(key(r), wanted))) Add(file, sheet, -1, null, $"no row for {what} {wanted}");
        }

        /// <summary>
        /// Lists the ids that code refers to directly; each one that is missing gets its own
        /// message. The lottery's row count is left alone if its file has been named in an earlier
        /// problem.
        /// </summary>
        private void FixedIds()
        {
            if (Get<ClothesInfo>() is { } cl)
                foreach (var id in new[] { 11000, 12000, 13000 }) Need(File<ClothesInfo>(), "Table", cl.TableSheet.Param, r => r.id, id, "the default clothes");
            if (Get<ClothesInfo>() is { } gifts)
                foreach (var id in new[] { 15590, 13420, 11735 }) Need(File<ClothesInfo>(), "Table", gifts.TableSheet.Param, r => r.id, id, "the dated gift");
            // a sheet that could not be read is reported already
            if (Get<LotteryInfo>() is { } lot && lot.LotterySheet.Param.Count < 5 && !Problems.Any(p => p.StartsWith(File<LotteryInfo>() + ":", StringComparison.Ordinal)))
                Add(File<LotteryInfo>(), "Lottery", -1, null, $"{lot.LotterySheet.Param.Count} rows, expected at least 5 (one per prize of the video lottery)");
            if (Get<SkinInfo>() is { } sk) Need(File<SkinInfo>(), "Data", sk.DataSheet.Param, r => r.id, 20000, "the default skin");
            if (Get<EffectInfo>() is { } ef)
            {
                // Distinct keeps a number with two enum names from being reported twice.
                foreach (var tag in Enum.GetValues<EffectInfo.Data.Tag>().Distinct()) Need(File<EffectInfo>(), "Data", ef.DataSheet.Param, r => r.id, tag, "the home effect");
                Need(File<EffectInfo>(), "TouchData", ef.TouchDataSheet.Param, r => r.id, EffectInfo.TouchData.Tag.Default, "the touch effect");
            }
            if (Get<SoundInfo>() is { } so)
            {
                Need(File<SoundInfo>(), "Alarm", so.AlarmSheet.Param, r => r.id, 0, "the alarm sound");
                // Tests the ids the code names, while the loop below also wants each id to equal
                // its row index, so a gap or a swap is reported there.
                foreach (var id in new[] { 0, 3 }) Need(File<SoundInfo>(), "BgmData", so.BgmDataSheet.Param, r => r.id, id, "the music");
                // the music chooser addresses its rows by id
                for (int i = 0; i < so.BgmDataSheet.Param.Count; i++)
                    if (so.BgmDataSheet.Param[i].id != i) Add(File<SoundInfo>(), "BgmData", i, "id", $"is {so.BgmDataSheet.Param[i].id}, expected {i}");
                // None stands for no sound and therefore needs no row. The tag is compared by its
                // number, since the sheet stores plain ids.
                foreach (var tag in Enum.GetValues<SoundInfo.SeTag.Tag>().Where(t => t != SoundInfo.SeTag.Tag.None))
                    Need(File<SoundInfo>(), "SeData", so.SeDataSheet.Param, r => r.id, (int)tag, "the sound effect");
                if (so.SplashSheet.Param.Count == 0) Add(File<SoundInfo>(), "Splash", -1, null, "no launch voice");
            }
            if (Get<ProductInfo>() is { } pr)
                foreach (var id in new[] { 41010, 41020 }) Need(File<ProductInfo>(), "Table", pr.TableSheet.Param, r => r.id, id, "the product");
            // The ids are evenly spaced: personality p has the base id plus p steps, so
            // personality 0 sits on the base itself.
            if (Get<FunctionInfo>() is { } fn)
                for (int p = 0; p < (int)CharaInfo.Personality.PersonalId.Count; p++)
                    Need(File<FunctionInfo>(), "Table", fn.TableSheet.Param, r => r.id, FunctionInfo.PersonalityBase + FunctionInfo.PersonalityStep * p, "the personality function");
            // Area codes are text and are compared as text, so "06200" would not do.
            if (Get<CityNumberInfo>() is { } ci) Need(File<CityNumberInfo>(), "APICityNumber", ci.APICityNumberSheet.Param, r => r.CityNumber, "6200", "the forecast area");
        }

        // ---- references between tables

        private void References()
        {
            // Each set is null when its table did not load, and the checks that use it then stay
            // silent instead of calling every id unknown.
            var clothes = Ids(Get<ClothesInfo>()?.TableSheet.Param, r => r.id, File<ClothesInfo>(), "Table");
            var skins = Ids(Get<SkinInfo>()?.DataSheet.Param, r => r.id, File<SkinInfo>(), "Data");
            var functions = Ids(Get<FunctionInfo>()?.TableSheet.Param, r => r.id, File<FunctionInfo>(), "Table");
            var motions = Ids(Get<MotionInfo>()?.TableSheet.Param, r => r.id, File<MotionInfo>(), "Table");
            var effects = Ids(Get<EffectInfo>()?.DataSheet.Param, r => (int)r.id, File<EffectInfo>(), "Data");
            var touches = Ids(Get<EffectInfo>()?.TouchDataSheet.Param, r => (int)r.id, File<EffectInfo>(), "TouchData");
            var products = Ids(Get<ProductInfo>()?.TableSheet.Param, r => r.id, File<ProductInfo>(), "Table");
            // The results of these four calls are not kept; they are made only for the messages
            // about ids that occur twice.
            Ids(Get<SoundInfo>()?.BgmDataSheet.Param, r => r.id, File<SoundInfo>(), "BgmData");
            Ids(Get<SoundInfo>()?.SeDataSheet.Param, r => r.id, File<SoundInfo>(), "SeData");
            Ids(Get<SoundInfo>()?.AlarmSheet.Param, r => r.id, File<SoundInfo>(), "Alarm");
            Ids(Get<CityNumberInfo>()?.APICityNumberSheet.Param, r => r.CityNumber, File<CityNumberInfo>(), "APICityNumber");
            // Reactions and items are addressed by row index, so a count is enough. A value of -1
            // means the table did not load, which differs from 0, a sheet without rows.
            int reactions = Get<ReactionInfo>()?.ReactionSheet.Param.Count ?? -1;
            int items = Get<ItemInfo>()?.ItemSheet.Param.Count ?? -1;

            // Null comes back both for a kind that has no table here and for a table that did not
            // load; in either case the id is not checked.
            HashSet<int>? KindIds(ProductInfo.Item.Contains kind) => kind switch
            {
                ProductInfo.Item.Contains.Clothes => clothes,
                ProductInfo.Item.Contains.Skin => skins,
                ProductInfo.Item.Contains.Function => functions,
                ProductInfo.Item.Contains.Motion => motions,
                ProductInfo.Item.Contains.Effect => effects,
                ProductInfo.Item.Contains.TouchEffect => touches,
                _ => null,
            };
            // The last case stands for both kinds of effect, which share one file. It is asked
            // only after KindIds has returned a set.
            string KindFile(ProductInfo.Item.Contains kind) => kind switch
            {
                ProductInfo.Item.Contains.Clothes => File<ClothesInfo>(),
                ProductInfo.Item.Contains.Skin => File<SkinInfo>(),
                ProductInfo.Item.Contains.Function => File<FunctionInfo>(),
                ProductInfo.Item.Contains.Motion => File<MotionInfo>(),
                _ => File<EffectInfo>(),
            };
            // Checks two parallel lists, where kind k tells which table id k belongs to. Lists of
            // different length are reported once, and the pairs they do share are still checked.
            void Keys(string file, string sheet, int row, string typeField, IReadOnlyList<ProductInfo.Item.Contains> kinds, string idField, IReadOnlyList<int> ids)
            {
                if (kinds.Count != ids.Count) Add(file, sheet, row, idField, $"{ids.Count} ids for {kinds.Count} kinds in {typeField}");
                for (int k = 0; k < Math.Min(kinds.Count, ids.Count); k++)
                {
                    var known = KindIds(kinds[k]);
                    // Tested before the lookup, because Num has no table and would otherwise pass
                    // unnoticed.
                    if (kinds[k] == ProductInfo.Item.Contains.Num) Add(file, sheet, row, $"{typeField}[{k}]", "Num is no kind of item");
                    else if (known != null && !known.Contains(ids[k])) Add(file, sheet, row, $"{idField}[{k}]", $"no {kinds[k]} {ids[k]} in {KindFile(kinds[k])}");
                }
            }
            void Reaction(string file, string sheet, int row, int id)
            {
                // With 10 reactions, an id of 10 or more is reported; a count of -1 switches the
                // test off.
                if (reactions >= 0 && id >= reactions) Add(file, sheet, row, "reactionId", $"no row {id} in {File<ReactionInfo>()} (it has {reactions})");
            }
            void Item(string file, string sheet, int row, string field, int id)
            {
                // Both ends are tested here, so a negative item number is reported too.
                if (items >= 0 && (id < 0 || id >= items)) Add(file, sheet, row, field, $"no item {id} in {File<ItemInfo>()}");
            }

            if (Get<ProductInfo>() is { } pr)
                for (int i = 0; i < pr.TableSheet.Param.Count; i++)
                {
                    var r = pr.TableSheet.Param[i];
                    Keys(File<ProductInfo>(), "Table", i, "containsType", r.containsType, "containsId", r.containsId);
                    Reaction(File<ProductInfo>(), "Table", i, r.reactionId);
                    // Num only counts the shelves, so a product that names it would belong to
                    // none.
                    if (r.type == ProductInfo.Types.Category.Num) Add(File<ProductInfo>(), "Table", i, "type", "Num is no shelf");
                }
            if (Get<ClosetInfo>() is { } cs)
                for (int i = 0; i < cs.TableSheet.Param.Count; i++)
                    Keys(File<ClosetInfo>(), "Table", i, "getType", cs.TableSheet.Param[i].getType, "getId", cs.TableSheet.Param[i].getId);
            if (Get<ClothesInfo>() is { } cl)
                for (int i = 0; i < cl.TableSheet.Param.Count; i++) Reaction(File<ClothesInfo>(), "Table", i, cl.TableSheet.Param[i].reactionId);
            if (Get<SkinInfo>() is { } sk)
                for (int i = 0; i < sk.DataSheet.Param.Count; i++) Reaction(File<SkinInfo>(), "Data", i, sk.DataSheet.Param[i].reactionId);
            if (Get<FunctionInfo>() is { } fn)
                for (int i = 0; i < fn.TableSheet.Param.Count; i++) Reaction(File<FunctionInfo>(), "Table", i, fn.TableSheet.Param[i].reactionId);
            if (Get<EffectInfo>() is { } ef)
            {
                for (int i = 0; i < ef.DataSheet.Param.Count; i++) Reaction(File<EffectInfo>(), "Data", i, ef.DataSheet.Param[i].reactionId);
                for (int i = 0; i < ef.TouchDataSheet.Param.Count; i++) Reaction(File<EffectInfo>(), "TouchData", i, ef.TouchDataSheet.Param[i].reactionId);
            }
            if (Get<RelationInfo>() is { } rel)
            {
                // Serves the three groups of gift columns in both relation sheets. The prefix
                // gives the field names, so "endPresent" leads to endPresentType and endPresentId.
                // Null for nums says that the group has no count column.
                void Presents(string sheet, int row, string prefix, IReadOnlyList<RelationInfo.Relation.PresentType> types, IReadOnlyList<int> ids, IReadOnlyList<int>? nums)
                {
                    string typeField = prefix + "Type", idField = prefix + "Id";
                    if (types.Count != ids.Count) Add(File<RelationInfo>(), sheet, row, idField, $"{ids.Count} ids for {types.Count} kinds in {typeField}");
                    // Counts are compared with the ids rather than the kinds, so one short list
                    // does not set off both messages.
                    if (nums != null && nums.Count != ids.Count) Add(File<RelationInfo>(), sheet, row, prefix + "Num", $"{nums.Count} counts for {ids.Count} ids in {idField}");
                    for (int k = 0; k < Math.Min(types.Count, ids.Count); k++)
                    {
                        var (known, file) = types[k] switch
                        {
                            RelationInfo.Relation.PresentType.Product => (products, File<ProductInfo>()),
                            RelationInfo.Relation.PresentType.Function => (functions, File<FunctionInfo>()),
                            RelationInfo.Relation.PresentType.Clothes => (clothes, File<ClothesInfo>()),
                            _ => ((HashSet<int>?)null, File<ItemInfo>()),
                        };
                        // Items are tested by row index and the other known kinds by their id
                        // sets. A kind without a set is passed over.
                        if (types[k] == RelationInfo.Relation.PresentType.Item) Item(File<RelationInfo>(), sheet, row, $"{idField}[{k}]", ids[k]);
                        else if (known != null && !known.Contains(ids[k])) Add(File<RelationInfo>(), sheet, row, $"{idField}[{k}]", $"no {types[k]} {ids[k]} in {file}");
                    }
                }
                for (int i = 0; i < rel.RelationSheet.Param.Count; i++)
                {
                    var r = rel.RelationSheet.Param[i];
                    Presents("Relation", i, "present", r.presentType, r.presentId, r.presentNum);
                    Presents("Relation", i, "endPresent", r.endPresentType, r.endPresentId, null);
                    Presents("Relation", i, "addPresent", r.addPresentType, r.addPresentId, null);
                }
                for (int i = 0; i < rel.AddStoryRelationSheet.Param.Count; i++)
                {
                    var r = rel.AddStoryRelationSheet.Param[i];
                    Presents("AddStoryRelation", i, "present", r.presentType, r.presentId, r.presentNum);
                    Presents("AddStoryRelation", i, "endPresent", r.endPresentType, r.endPresentId, null);
                    Presents("AddStoryRelation", i, "addPresent", r.addPresentType, r.addPresentId, null);
                }
            }
            if (Get<LotteryInfo>() is { } lo)
                for (int i = 0; i < lo.LotterySheet.Param.Count; i++)
                    if (lo.LotterySheet.Param[i].itemId.Count != lo.LotterySheet.Param[i].itemCount.Count)
                        Add(File<LotteryInfo>(), "Lottery", i, "itemCount", $"{lo.LotterySheet.Param[i].itemCount.Count} counts for {lo.LotterySheet.Param[i].itemId.Count} items");
            if (Get<LetterInfo>() is { } le)
                for (int i = 0; i < le.LetterTitleSheet.Param.Count; i++)
                    if (functions != null && !functions.Contains(le.LetterTitleSheet.Param[i].LetterID))
                        Add(File<LetterInfo>(), "LetterTitle", i, "LetterID", $"no Function {le.LetterTitleSheet.Param[i].LetterID} in {File<FunctionInfo>()}");
            if (Get<CityNumberInfo>() is { } ci)
            {
                // Compared ordinally, so a difference in case or a stray space makes a region
                // unknown.
                var areas = ci.AreaCategorySheet.Param.Select(a => a.AreaName).ToHashSet(StringComparer.Ordinal);
                for (int i = 0; i < ci.APICityNumberSheet.Param.Count; i++)
                    if (!areas.Contains(ci.APICityNumberSheet.Param[i].AreaName))
                        Add(File<CityNumberInfo>(), "APICityNumber", i, "AreaName", $"no region \"{ci.APICityNumberSheet.Param[i].AreaName}\" in sheet AreaCategory");
            }
            if (Get<WeatherInfo>() is { } w)
            {
                // Category and Type are parallel lists that together form the conditions of a row,
                // so they must be equally long. The two functions let one method read three
                // different row types.
                void Conditions<TRow>(string sheet, IReadOnlyList<TRow> rows, Func<TRow, int> categories, Func<TRow, int> states)
                {
                    for (int i = 0; i < rows.Count; i++)
                        if (categories(rows[i]) != states(rows[i])) Add(File<WeatherInfo>(), sheet, i, "Type", $"{states(rows[i])} states for {categories(rows[i])} categories");
                }
                Conditions("HighTouch", w.HighTouchSheet.Param, r => r.Category.Count, r => r.Type.Count);
                Conditions("TomorrowConcierge", w.TomorrowConciergeSheet.Param, r => r.Category.Count, r => r.Type.Count);
                Conditions("Random", w.RandomSheet.Param, r => r.Category.Count, r => r.Type.Count);
            }
        }

        /// <summary>The key set of a keyed sheet, reporting keys that occur twice; null when the table did not load.</summary>
        private HashSet<TKey>? Ids<TRow, TKey>(IReadOnlyList<TRow>? rows, Func<TRow, TKey> key, string file, string sheet) where TKey : notnull
        {
            // Null is passed on and not turned into an empty set, because an empty set would make
            // each reference look broken.
            if (rows == null) return null;
            // The first row with an id is kept and later ones are reported, so three equal ids
            // give two messages. The set is complete even then, and references can still be
            // checked against it.
            var set = new HashSet<TKey>();
            for (int i = 0; i < rows.Count; i++)
                if (!set.Add(key(rows[i]))) Add(file, sheet, i, null, $"id {key(rows[i])} occurs twice");
            return set;
        }
    }
}
