/*
 * Holds the merged talk tables and plays one talk at a time from them. Init rebuilds the tables
 * and the queues of line numbers, and playing by entry fails until it has run. Each Play first
 * calls Stop, then finds a line: by entry through ChooseAndShow, by key, or from a literal text.
 * For the first two, ExecuteSerif prepares the line, and it does the same for lines chained by
 * statements. Show hands the line to the window, whose end handler leads to ExecuteEndCallback,
 * which restores the music and runs the stored callback once; Stop takes the same way out.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Weather;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;
using TalkRow = Kuon.Data.Master.TalkInfo.TalkParam;
using TalkType = Kuon.Data.Master.CharaInfo.Talk.Type;

namespace Kuon.Talk;

/// <summary>
/// The talk-script player of a screen with a speaking character: merges the screen's talk files into one
/// table of talks by identifier and entry, picks each entry's next line by its talk type, plays its voice
/// and motion, and hands it to the message window; the lines' statements may chain more lines or offer choices.
/// </summary>
public sealed partial class TalkManager : Component, Concierge.IConciergeTalk, IHomeTalk
{
    /// <summary>
    /// Identifiers index talkData directly, so callers' values are checked against this size first.
    /// </summary>
    public const int TalkSlots = (int)Ident.Num;
    /// <summary>Voice clips are named relative to this folder; the separators are part of the stored names.</summary>
    public const string VoicePath = "Sound\\Voice\\";
    /// <summary>
    /// Only the opening part of the path; LoadTalkFile adds the file key and the closing
    /// parenthesis.
    /// </summary>
    public const string TalkInfoPath = "Assets/TalkInfo(";
    /// <summary>
    /// An index into the merged soundList, so the clip it means depends on which talk files are
    /// loaded first.
    /// </summary>
    public const int SleepBreathId = 11;
    public const float SleepBreathSpan = 1f;
    /// <summary>Music is lowered to this share of its volume while a voice plays.</summary>
    public const float DuckShare = 0.5f;

    /// <summary>A redirection of one line key to another for a number of plays.</summary>
    public sealed class SelfOverrideInfo
    {
        public string overrideKey = "";
        public int count;
    }

    // screen references, set by the screen's layout
    public TalkController? talkController;
    public TalkChoice? talkChoices;
    public CharacterLoader? character;
    public AudioSource? audioSource;
    /// <summary>While enabled, takes every touch meant for the screen below.</summary>
    public Image? inputDisableImage;
    public SoundBgm? soundBgm;

    /// <summary>
    /// One row per identifier, null where no file has one; a file merged later replaces the row of
    /// an earlier one.
    /// </summary>
    private TalkRow?[] talkData = new TalkRow?[TalkSlots];
    private readonly List<Line> textData = new();
    /// <summary>
    /// Holds the first line loaded for each key, whereas textData also keeps later duplicates.
    /// </summary>
    private readonly Dictionary<string, Line> lineByKey = new(StringComparer.Ordinal);
    private readonly List<string> soundList = new();
    /// <summary>
    /// The line numbers still to come, keyed by an entry's front key rather than its identifier, so
    /// entries with the same front share one queue.
    /// </summary>
    private readonly Dictionary<string, Queue<int>> talkControl = new(StringComparer.Ordinal);
    /// <summary>
    /// Full voice path to soundList index, for alternative clips that differ from the ordinary one;
    /// IsMarkedVoice shows the icon for these.
    /// </summary>
    private readonly Dictionary<string, int> iconVoice = new(StringComparer.Ordinal);
    /// <summary>
    /// Unformatted text of lines whose placeholders have been filled, kept so that the next play
    /// can start from it.
    /// </summary>
    private readonly Dictionary<string, string> textbackup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SelfOverrideInfo> overrideInfo = new(StringComparer.Ordinal);
    private int nextPlayMain, nowMainStoryCnt, nextPlayAddStory, addStoryCount;
    /// <summary>
    /// Kept for the whole talk, so lines reached by a chain or an answer are formatted with the
    /// same arguments.
    /// </summary>
    private object[]? args;
    /// <summary>
    /// Set even when no line has the key; ExecuteEndCallback uses it to decide whether the music is
    /// put back.
    /// </summary>
    private string lastExeKey = "";
    // the keys shown since the talk began or since its last answer, in order (a chain that repeats one is stopped)
    private readonly List<string> chainKeys = new();
    private Action? endCallback;
    private bool suppressTalk, skipMain, isInitialized;
    private float sleepBreathCount;

    /// <summary>
    /// Only files loaded under these exact keys may switch their lines to the second voice number.
    /// </summary>
    private static readonly HashSet<string> AlternativeVoiceFiles =
        Enumerable.Range(0, (int)CharaInfo.Personality.PersonalId.Count).Select(p => "kuon-11-" + p).ToHashSet(StringComparer.Ordinal);

    // talks whose lines keep their raw text, so each play formats the arguments of that play;
    // the memo and calendar reminders name the current memo or event, so they are formatted afresh too
    private static readonly HashSet<int> FreshFormatIdentifiers = new[]
    {
        Ident.KitchenTimerGacha, Ident.WeatherConcierge, Ident.MorningSchedule, Ident.MorningDate, Ident.WeatherHighTouch, Ident.FashionShow, Ident.SituationOkigae, Ident.MemoRemind, Ident.CalendarRemind,
    }.Select(i => (int)i).Concat(Enumerable.Range((int)Ident.IdlingVoiceNormal, Ident.IdlingAlbumSheet - Ident.IdlingVoiceNormal + 1)).ToHashSet();

    /// <summary>
    /// An identifier from this set is not enough by itself: the clip name must also start with one
    /// of the prefixes below.
    /// </summary>
    private static readonly HashSet<int> MarkedVoiceIdentifiers = new() { 23, 35, 36, 37, 39, 51, 54, 57, 58, 63, 65, 87, 93 };
    private static readonly string[] MarkedVoicePrefixes = ["ev", "t", "d_t", "d_l", "kt_t", "kt_l", "v_t", "s_0_133"];

    // after these lines the music a statement chose keeps playing
    private static readonly HashSet<string> KeepMusicKeys = new(StringComparer.Ordinal)
    {
        "EVOLUTIONn_0_27", "VOICE_STORY2n_0_4", "VOICE2_CHOICESTART_0", "VOICE2_CHOICEWAIT_0", "VOICE_STORY2AFTER_0",
        "VOICE2_CHOICE1_0", "VOICE2_CHOICE2_0", "VOICE2_CHOICE3_0", "VOICE2_CHOICE4_0", "VOICE2_CHOICE5n_0_1",
    };

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    /// <summary>
    /// Without a save each read makes a new default object, so a value written to it would be lost.
    /// </summary>
    private static OptionData Options => Save?.OptionData ?? new OptionData();

    protected internal override void Awake()
    {
        // The tables must exist before a line is fetched, as both statement passes look their
        // handlers up in them.
        BuildStatementTables();
        talkController?.Init(CheckEndStatements);
        SetBlocker(false);
    }

    // ---- state read by callers

    public bool IsTalk => talkController?.IsTalk ?? false;

    bool IHomeTalk.Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd) => Play(identifier, id, uiInput, callBack, autoEnd, null);
    public bool LastFullShow => talkController?.LastFullShow ?? false;
    public TalkChoice? TalkChoices => talkChoices;
    public TalkController? TalkController => talkController;
    public bool SkipMain { get => skipMain; set => skipMain = value; }
    public bool IsPlayMainStoryNow => nextPlayMain < nowMainStoryCnt;
    public bool IsInitialized => isInitialized;
    /// <summary>Clip names of the merged script, in load order.</summary>
    public IReadOnlyList<string> SoundList => soundList;
    public IReadOnlyList<Line> TextData => textData;
    public IReadOnlyDictionary<string, int> IconVoice => iconVoice;
    public int NextPlayMain => nextPlayMain;
    public string LastExeKey => lastExeKey;

    /// <summary>
    /// Gives the saved position for the current personality; when there is none, the two flags tell
    /// a missing list from a personality outside it.
    /// </summary>
    private int? AddStoryPosition(out bool noList, out bool badPersonality)
    {
        noList = badPersonality = false;
        var ch = Save?.CharacterData;
        if (ch?.NowAddStoryLevel is not { } list) { noList = true; return null; }
        int p = ch.Personality;
        if (p < 0 || p >= list.Count) { badPersonality = true; return null; }
        return list[p];
    }

    /// <summary>
    /// With 3 lines, positions 0 to 2 are true and 3 is false. A missing list or a personality
    /// outside it counts as true here.
    /// </summary>
    public bool IsPlayAddStoryNow => AddStoryPosition(out bool noList, out bool bad) is { } p ? p < addStoryCount : noList || bad;
    /// <summary>
    /// Allows one position more than the property above: with 3 lines, 3 is still true and 4 is
    /// not. Only a missing list counts as true, not a bad personality.
    /// </summary>
    public bool IsPlayedAddStoryNow => AddStoryPosition(out bool noList, out _) is { } p ? p < addStoryCount + 1 : noList;
    /// <summary>
    /// True on the last line, such as position 2 of 3; the next property is true one step later, at
    /// position 3.
    /// </summary>
    public bool IsPlayAddStoryEnd => AddStoryPosition(out _, out _) is { } p && addStoryCount == p + 1;
    public bool IsPlayedAddStoryEnd => AddStoryPosition(out _, out _) is { } p && p == addStoryCount;

    public bool IsReady() => isInitialized && character != null && character.HasModel;

    public static bool CheckIdlingVoliceIdentifier(Ident iden) => iden >= Ident.IdlingVoiceNormal && iden <= Ident.IdlingAlbumSheet;

    public TalkRow? GetReaction(Ident identifier) => (int)identifier >= 0 && (int)identifier < talkData.Length ? talkData[(int)identifier] : null;

    public static int GetTalkCount(TalkRow? talk, int no) => talk != null && no >= 0 && no < talk.keyCount.Count ? talk.keyCount[no] : 0;

    /// <summary>
    /// Looks at the queue without taking from it. A used-up queue gives false even for types that
    /// Play would refill, and an entry past the last is refused here although Play falls back to
    /// the last one.
    /// </summary>
    public bool HasNextKey(Ident identifier, int no)
    {
        if (GetReaction(identifier) is not { } talk || no < 0 || no >= talk.keyFront.Count) return false;
        return talkControl.TryGetValue(talk.keyFront[no], out var q) && q.Count > 0 && lineByKey.ContainsKey(talk.keyFront[no] + q.Peek());
    }

    public Line? GetSerif(string key) => lineByKey.GetValueOrDefault(key);

    // ---- loading

    /// <summary>Loads the talk files of the character's row at a relation level (below 0: the current one).</summary>
    public void Init(int level, bool personality)
    {
        if (level < 0) level = Save?.CharacterData.NowRelationLevel ?? 0;
        var row = character?.charaInfo;
        // Stays empty when the row or level is missing; the other Init still runs then and clears
        // what was loaded before.
        string[] files = [];
        if (row == null) Debug.LogWarning("Talk files: the screen has no character row");
        else if (level >= row.talk.Count) Debug.LogWarning($"Talk files: the character row names none for level {level}");
        else files = row.talk[level].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Init(files, personality);
    }

    /// <summary>
    /// Rebuilds everything from the files in the order given. That order matters: for a repeated
    /// identifier the last row wins, for a repeated line key the first line. Redirections in
    /// overrideInfo are kept.
    /// </summary>
    public void Init(IReadOnlyList<string> fileName, bool personality)
    {
        foreach (var q in talkControl.Values) q.Clear();
        talkControl.Clear();
        textData.Clear();
        lineByKey.Clear();
        soundList.Clear();
        iconVoice.Clear();
        textbackup.Clear();
        sleepBreathCount = 0;
        nextPlayMain = nowMainStoryCnt = addStoryCount = nextPlayAddStory = 0;
        talkData = new TalkRow?[TalkSlots];

        var ch = Save?.CharacterData;
        // the alternative set is the fully voiced one, worn when the record says Equip (0)
        bool fullVoice = (ch?.EquipFullvoice ?? CharacterData.FullvoiceState.Equip) == CharacterData.FullvoiceState.Equip;
        foreach (var name in fileName)
        {
            // The file for the personality is tried first, then the plain name: personality 2
            // looks for name-2 and then name. Without the flag the first try is name-0.
            int p = personality ? ch?.Personality ?? 0 : 0;
            string key = name + "-" + p;
            var table = LoadTalkFile(key);
            if (table == null)
            {
                key = name;
                table = LoadTalkFile(key);
            }
            if (table == null) continue;
            // Tests the key that was really loaded, so a fallback to the plain name does not pass
            // as the personality's file.
            Merge(table, AlternativeVoiceFiles.Contains(key) && fullVoice);
        }

        // The saved positions must be read before the queues are built, since story queues start
        // from them.
        nextPlayMain = Save?.UserData.MainStory ?? 0;
        nextPlayAddStory = AddStoryPosition(out _, out _) ?? 0;
        foreach (var talk in talkData)
        {
            // Random entries draw a number at each play and need no queue.
            if (talk == null || talk.type == TalkType.Random) continue;
            for (int j = 0; j < talk.keyFront.Count; j++)
            {
                // The first entry with a front key builds the queue; later ones share it, and
                // their counts are not used here.
                if (talkControl.ContainsKey(talk.keyFront[j])) continue;
                int n = j < talk.keyCount.Count ? talk.keyCount[j] : 0;
                var q = new Queue<int>();
                switch (talk.type)
                {
                    case TalkType.Main:
                        // Only unplayed lines are queued: position 3 of 5 gives 3 and 4. At 5 the
                        // queue stays empty and the entry no longer plays.
                        for (int i = nextPlayMain; i < n; i++) q.Enqueue(i);
                        nowMainStoryCnt = n;
                        break;
                    case TalkType.AddStory:
                        for (int i = nextPlayAddStory; i < n; i++) q.Enqueue(i);
                        addStoryCount = n;
                        break;
                    case TalkType.RandomQue:
                        Fill(q, n, true);
                        break;
                    default:
                        Fill(q, n, false);
                        break;
                }
                talkControl[talk.keyFront[j]] = q;
            }
        }
        isInitialized = true;
    }

    // damaged files named on standard error, once each per run
    private static readonly HashSet<string> reportedFiles = new(StringComparer.Ordinal);

    private static TalkInfo? LoadTalkFile(string key)
    {
        string path = TalkInfoPath + key + ")";
        // A file that does not exist is passed over silently, since Init looks for personality
        // files that need not be there; only one that exists but cannot be read is reported.
        if (!Assets.IsRegistered(path) && Assets.ResolveFile(path, typeof(TextAsset)) == null) return null;
        var table = MasterDataLoader.Load<TalkInfo>(path);
        if (table == null && reportedFiles.Add(path))
            Console.Error.WriteLine($"Kuon: the talk file {path} cannot be read and is left out (--check-content names its problems)");
        return table;
    }

    private void Merge(TalkInfo table, bool alternative)
    {
        // Taken before this file's clips are added. Voice numbers count within their own file, so
        // number 4 in a file merged after 120 clips becomes 124.
        int baseIndex = soundList.Count;
        foreach (var v in table.VoiceSheet.Param) soundList.Add(v.fileName);
        foreach (var talk in table.TalkSheet.Param)
            if ((int)talk.identifier >= 0 && (int)talk.identifier < TalkSlots) talkData[(int)talk.identifier] = talk;
        foreach (var src in table.SerifSheet.Param)
        {
            // lines are changed in place later (formatting, the previewer), so the cached table stays as loaded
            var line = new Line { key = src.key, text = src.text, voiceId = src.voiceId, voiceId2 = src.voiceId2, motionNo = src.motionNo, statement = src.statement };
            // The second voice number replaces the first only when it is set; otherwise the
            // ordinary number is shifted, and a negative one stays negative, meaning no voice.
            if (alternative && line.voiceId2 >= 0)
            {
                int i = line.voiceId2 + baseIndex;
                // Equal numbers name the same clip, so nothing sets the alternative apart and no
                // icon is recorded.
                if (line.voiceId2 != line.voiceId && i < soundList.Count) iconVoice.TryAdd(VoicePath + soundList[i], i);
                line.voiceId = i;
            }
            else if (line.voiceId >= 0) line.voiceId += baseIndex;
            textData.Add(line);
            lineByKey.TryAdd(line.key, line);
        }
    }

    /// <summary>
    /// Appends 0 to n - 1, in order or shuffled; zero or a negative n adds nothing.
    /// </summary>
    private static void Fill(Queue<int> q, int n, bool shuffle)
    {
        var list = Enumerable.Range(0, Math.Max(n, 0)).ToList();
        if (shuffle) list.WqShuffle();
        foreach (var i in list) q.Enqueue(i);
    }

    // ---- playing

    /// <summary>Plays the next line of an entry; false (with the callback run at once) when nothing plays.</summary>
    public bool Play(Ident identifier, int id, bool uiInput, Action? callBack, bool autoEnd, object[]? args)
    {
        // The running talk ends first and its callback runs before the arguments and callback of
        // the new talk are stored.
        Stop();
        this.args = args;
        if (suppressTalk)
        {
            callBack?.Invoke();
            return false;
        }
        // Set before the line is fetched, because the text formatting and the voice icon both
        // depend on the identifier.
        if (talkController != null) talkController.CurrentCharaIdent = (int)identifier;
        if (!isInitialized || (int)identifier < 0 || (int)identifier >= TalkSlots || talkData[(int)identifier] is not { } talk || !ChooseAndShow(talk, id, autoEnd))
        {
            callBack?.Invoke();
            return false;
        }
        SetBlocker(!uiInput);
        // Stored only once a line is showing; the failing paths have already called it, so it
        // cannot run twice.
        endCallback = callBack;
        return true;
    }

    private bool ChooseAndShow(TalkRow talk, int no, bool autoEnd)
    {
        // Only entries that have both a front key and a count can be used.
        int entries = Math.Min(talk.keyFront.Count, talk.keyCount.Count);
        if (entries == 0 || no < 0) return false;
        // A number past the end means the last entry: 5 with three entries uses entry 2.
        int e = Math.Min(no, entries - 1);
        string key = talk.keyFront[e];
        if (talk.type == TalkType.Random)
        {
            // The number is drawn afresh each time, so a line may repeat at once; a count of zero
            // gives number 0.
            key += talk.keyCount[e] > 0 ? RandomGen.Range(0, talk.keyCount[e]) : 0;
        }
        else
        {
            if (!talkControl.TryGetValue(key, out var q)) talkControl[key] = q = new Queue<int>();
            bool bare = false;
            if (q.Count == 0)
            {
                // Story lines play once, so a used-up story queue ends here, while the other types
                // start a new round below.
                if (talk.type is TalkType.Main or TalkType.AddStory) return false;
                int c = talk.keyCount[e];
                // An entry without a count borrows the nearest earlier positive one: with counts
                // 4, 0, 0 entry 2 gets 4.
                for (int k = e - 1; c <= 0 && k >= 0; k--) c = talk.keyCount[k];
                Fill(q, c, talk.type == TalkType.RandomQue);
                // With no count anywhere, the front key serves as the whole line key, without a
                // number.
                bare = q.Count == 0;
            }
            if (!bare)
            {
                int m = q.Dequeue();
                // Skips ahead to the saved story position: with 0 to 4 queued and 2 saved, 0 and 1
                // are dropped and 2 plays. The flag is cleared only when that number is met;
                // otherwise the loop stops with at most one number left.
                if (skipMain && talk.type == TalkType.Main && q.Count > 0)
                {
                    int saved = Save?.UserData.MainStory ?? 0;
                    while (true)
                    {
                        if (m == saved) { skipMain = false; break; }
                        m = q.Dequeue();
                        if (q.Count <= 1) break;
                    }
                }
                switch (talk.type)
                {
                    case TalkType.Main: nextPlayMain = m; key += m; break;
                    case TalkType.AddStory: nextPlayAddStory = m; key += m; break;
                    // The number taken from the queue is not used here; the weather checker names
                    // the complete key.
                    case TalkType.Weather: key = WeatherChecker.Instance.ChoiceRandomTalkKeyName(); break;
                    default: key += m; break;
                }
            }
        }
        // Redirections match the finished key, number included. A use is counted before the target
        // is fetched, even if no line has that key, and the last use removes the entry.
        if (overrideInfo.TryGetValue(key, out var ov))
        {
            ov.count--;
            if (ov.count <= 0) overrideInfo.Remove(key);
            key = ov.overrideKey;
        }
        // Old choices must go before the fetch, because the new line's start statements may open
        // choices of their own.
        if (talkChoices != null && talkChoices.IsOn) talkChoices.Off();
        var line = ExecuteSerif(key);
        if (line == null) return false;
        bool main = talk.type == TalkType.Main;
        Show(line, main ? OnMainEnd : OnEnd, autoEnd);
        if (main) nextPlayMain++;
        return true;
    }

    private void Show(Line line, TalkController.EndCallBack handler, bool autoEnd)
    {
        if (talkController == null) return;
        if (autoEnd) talkController.ShowAutoEnd(line, handler, audioSource);
        else talkController.Show(line, handler, audioSource);
    }

    /// <summary>Plays the loaded line with the key of <paramref name="serif"/>.</summary>
    public bool Play(Line serif, bool uiInput, Action? callBack, bool autoEnd, object[]? args) => Play(serif.key, uiInput, callBack, autoEnd, args);

    /// <summary>Plays the loaded line with that key; false (with the callback run at once) when no line has it.</summary>
    public bool Play(string keyName, bool uiInput, Action? callBack, bool autoEnd, object[]? args)
    {
        Stop();
        this.args = args;
        if (suppressTalk)
        {
            callBack?.Invoke();
            return false;
        }
        // Taken by its key alone: no queue moves, no redirection applies and the story position
        // stays as it is.
        var line = ExecuteSerif(keyName);
        if (line == null)
        {
            // nothing will end, so nothing would ever call the caller back
            callBack?.Invoke();
            return false;
        }
        Show(line, OnEnd, autoEnd);
        SetBlocker(!uiInput);
        endCallback = callBack;
        return true;
    }

    /// <summary>Shows a literal text with voice <c>soundList[voiceNum]</c> and motion <paramref name="motionNum"/> (−1 for none).</summary>
    public bool Play(string? talkText, bool uiInput, Action? callBack, bool autoEnd, int voiceNum, int motionNum)
    {
        Stop();
        // A literal text is shown as given, so no arguments may remain for it.
        args = null;
        if (talkText == null || suppressTalk)
        {
            callBack?.Invoke();
            return false;
        }
        Motion(motionNum);
        talkController?.SetSpeakerIcon(false);
        // A number outside the list, including -1, silences the voice left from before.
        if (voiceNum == -1 || voiceNum < 0 || voiceNum >= soundList.Count) ClearVoice();
        else PlayTalkVoice(audioSource, VoicePath + soundList[voiceNum]);
        Show(new Line { text = talkText }, OnEnd, autoEnd);
        SetBlocker(!uiInput);
        endCallback = callBack;
        return true;
    }

    /// <summary>Fetches a line for showing: its start statements, motion, voice and formatted text.</summary>
    public Line? ExecuteSerif(string key)
    {
        lastExeKey = key;
        // with the log on, which line shows (the window tests wait on it)
        if (Debug.Enabled) Debug.Log("[Talk] line " + key);
        if (!chainKeys.Contains(key)) chainKeys.Add(key);
        if (!lineByKey.TryGetValue(key, out var line))
        {
            // Without this the voice of the line before would play on although nothing new is
            // shown.
            ClearVoice();
            return null;
        }
        // Must come before the start statements, since one of them may choose another lip mode
        // that this would undo.
        talkController?.SetLipSyncMode(TalkController.Mode.Normal);
        RunStartStatements(line);
        Motion(line.motionNo);
        // Turned off first; PlayTalkVoice turns it on again for a marked voice.
        talkController?.SetSpeakerIcon(false);
        if (line.voiceId < 0 || line.voiceId >= soundList.Count) ClearVoice();
        else PlayTalkVoice(audioSource, VoicePath + soundList[line.voiceId]);
        if (args is { Length: > 0 })
        {
            int ident = talkController?.CurrentCharaIdent ?? -1;
            // Other talks are formatted in place, so their placeholders are gone after the first
            // play and later arguments change nothing.
            if (FreshFormatIdentifiers.Contains(ident))
            {
                if (textbackup.TryGetValue(key, out var raw)) line.text = Format(raw, args);
                else
                {
                    raw = line.text;
                    line.text = Format(raw, args);
                    // Raw text is kept only if formatting changed it: "Hi {0}" is stored while the
                    // line holds "Hi Ann", and the next play fills the stored text again.
                    if (line.text != raw) textbackup[key] = raw;
                }
            }
            else line.text = Format(line.text, args);
        }
        return line;
    }

    private static string Format(string text, object[] args)
    {
        // A text with malformed braces, or a placeholder without an argument such as {5} for a
        // single one, is shown unformatted.
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    /// <summary>
    /// A negative number keeps the current motion and only raises the talk flag, which
    /// ExecuteEndCallback lowers.
    /// </summary>
    private void Motion(int motionNo)
    {
        var anim = character?.animator;
        if (anim == null) return;
        anim.SetBool("IsTalk", true);
        if (motionNo >= 0)
        {
            // The number goes in before the trigger, so that the animator has it when the trigger
            // takes effect.
            anim.SetInteger("SelectNo", motionNo);
            anim.SetTrigger("Talk");
        }
    }

    private void ClearVoice()
    {
        if (audioSource == null) return;
        audioSource.Stop();
        audioSource.Clip = null;
    }

    // ---- ending

    /// <summary>Ends the talk at once; its callback runs.</summary>
    public void Stop()
    {
        // Cancelled before the window closes, or the waiting routine could later open choices or
        // pass on a line for a talk that has ended.
        StopStatementWait();
        chainKeys.Clear();
        // a choice still shown must not reopen the closed window with its line
        nextCallback = null;
        talkController?.Close(false);
        ExecuteEndCallback();
    }

    private void OnMainEnd()
    {
        if (Save is { } save)
        {
            // Story progress is saved only here, not in Stop, and before the callback runs, so the
            // callback already sees the new position.
            save.UserData.MainStory = nextPlayMain;
            SaveSystem.Instance?.Save();
        }
        OnEnd();
    }

    private void OnEnd()
    {
        if (talkController != null) talkController.StartCoroutine(talkController.DisableInputEnumerator());
        ExecuteEndCallback();
    }

    private void ExecuteEndCallback()
    {
        // Music is put back only if a different tag is playing, so the chosen track does not
        // restart after each talk.
        if (!KeepMusicKeys.Contains(lastExeKey) && soundBgm != null && (int)soundBgm.Tag != Options.BGMId)
        {
            soundBgm.SetTag((SoundInfo.BgmTag.Tag)Options.BGMId);
            soundBgm.Play();
        }
        character?.animator?.SetBool("IsTalk", false);
        if (endCallback is { } cb)
        {
            // Cleared before the call, because the callback may start another talk: its Stop would
            // otherwise run this callback again, and its own callback would be wiped afterwards.
            endCallback = null;
            cb();
        }
    }

    // ---- window and input

    public void SetAutoClose(bool flg, float timer, bool andtouch)
    {
        if (talkController == null) return;
        talkController.AutoClose = flg;
        talkController.AutoCloseAndTouch = andtouch;
        // Stored as a point in time, not a duration: a timer of 3 set at 10 gives 13.
        talkController.AutoCloseTimer = Time.TimeSinceStartAsDouble + timer;
    }

    public void SetSuppressTalkFlag(bool suppressTalk)
    {
        // A talk already showing is not stopped; later plays return false and run their callback
        // at once.
        this.suppressTalk = suppressTalk;
        SetBlocker(suppressTalk);
    }

    public void SetInputDisable(bool disable)
    {
        SetBlocker(disable);
        if (talkController != null) talkController.InputOverlayNextStatus = disable;
    }

    private void SetBlocker(bool enabled)
    {
        if (inputDisableImage != null) inputDisableImage.Enabled = enabled;
    }

    /// <summary>For the talk previewer: changes the loaded line with the key of <paramref name="serif"/>.</summary>
    public void OverwriteSerifParam(Line serif, bool flag)
    {
        if (!lineByKey.TryGetValue(serif.key, out var line)) return;
        line.motionNo = serif.motionNo;
        // The number is stored without the shift Merge applies, so it must already be an index
        // into soundList.
        line.voiceId = flag && serif.voiceId2 >= 0 ? serif.voiceId2 : serif.voiceId;
        line.statement = serif.statement;
        line.text = serif.text;
    }

    // ---- voice

    private void PlayTalkVoice(AudioSource? source, string voiceFileName)
    {
        var o = Options;
        // With voices turned off the clip is not played, no icon is shown and the music keeps its
        // volume.
        if (!o.VoiceCheck) return;
        if (IsMarkedVoice(voiceFileName)) talkController?.SetSpeakerIcon(true);
        PlayVoice(source, voiceFileName);
        float v = o.BGMVolume;
        var sound = SoundSystem.Instance;
        if (sound == null) return;
        // The cap comes before the ducking: without recognition a music volume of 0.8 becomes 0.4,
        // and with it a higher volume is first cut to the recognition level and then halved.
        if (sound.RecognitionVolumeEnabled && v > SoundSystem.RecognitionVolume) v = SoundSystem.RecognitionVolume;
        sound.SetVolume(SoundSystem.Division.BGM, v * DuckShare);
    }

    private bool IsMarkedVoice(string path)
    {
        int ident = talkController?.CurrentCharaIdent ?? -1;
        if (MarkedVoiceIdentifiers.Contains(ident))
        {
            // The prefixes describe bare clip names, so the folder is removed before they are
            // compared.
            string name = path.StartsWith(VoicePath, StringComparison.Ordinal) ? path[VoicePath.Length..] : path;
            if (MarkedVoicePrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal)) &&
                !name.StartsWith("t022", StringComparison.Ordinal) && !name.StartsWith("t029", StringComparison.Ordinal))
                return true;
        }
        // Looked up by the full path with its stored separators, the form in which Merge adds the
        // keys.
        return iconVoice.ContainsKey(path);
    }

    /// <summary>Plays a voice clip by its content path (either separator), at the voice option's volume.</summary>
    public static void PlayVoice(AudioSource? source, string voiceFileName) =>
        PlayVoice(source, Assets.Load<AudioClip>(voiceFileName.Replace('\\', '/')));

    public static void PlayVoice(AudioSource? source, AudioClip? audioClip)
    {
        if (source == null) return;
        // The old clip stops even when the new one is null, which leaves the source silent.
        source.Stop();
        source.Clip = audioClip;
        if (audioClip != null) source.Play();
        var o = Options;
        float volume = o.VoiceVolume;
        // The level is set again at each play, so a changed option counts from the next voice on.
        // The natural logarithm gives 0 at volume 1 and about -13.9 at 0.5; zero has no finite
        // logarithm and uses the silence level.
        AudioMixer.SetFloat(AudioMixer.Voice.Name + AudioMixer.VolumeSuffix,
            !o.VoiceCheck || volume <= 0 ? AudioMixer.SilenceDecibels : 20 * MathF.Log(volume));
    }

    public void PlayVoice(int voiceId)
    {
        // An index outside the list does nothing, so a voice already playing goes on.
        if (voiceId >= 0 && voiceId < soundList.Count) PlayVoice(audioSource, VoicePath + soundList[voiceId]);
    }

    public static void StopVoice(AudioSource? source) => source?.Stop();

    /// <summary>Called every frame while the character sleeps: a breath each second.</summary>
    public void SleepBreath()
    {
        sleepBreathCount += Time.DeltaTime;
        if (sleepBreathCount <= SleepBreathSpan) return;
        PlayVoice(SleepBreathId);
        // Starts again from zero without carrying over the excess: with frames of 0.4 the sum
        // reaches 1.2 on the third, a breath plays, and three more frames follow before the next.
        sleepBreathCount = 0;
    }
}
