/*
 * Runs the commands in a talk line's statement text through two name-to-handler tables, which
 * BuildStatementTables must fill before a line is fetched. ExecuteSerif runs the start table, and
 * the window runs the end table through CheckEndStatements. An end handler that returns true takes
 * over what follows: it calls the window's callback with the next line, at once or after a tap, or
 * keeps it in nextCallback until OnChoice receives the answer. Waits run as a coroutine held in
 * statementWait, and Stop cancels both that and the kept callback.
 */
using System.Collections;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Sound;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;
using Next = Kuon.Talk.TalkController.NextCallback;

namespace Kuon.Talk;

// the statements of a line: start ones when it is fetched, end ones when the window has finished it
public sealed partial class TalkManager
{
    /// <summary>
    /// Matched against customizeCommand in Pairs, where its argument is the zero-based position of
    /// the choice to leave out.
    /// </summary>
    public const string Command_DisableIfChoice = "DisableIfChoice";

    /// <summary>
    /// True means the handler takes over the end of the line; start statements get a null next and
    /// their result is ignored.
    /// </summary>
    private delegate bool StatementHandler(string argument, Next? next);

    /// <summary>
    /// Names match exactly, case included, and a name missing from the table being run is skipped,
    /// so each pass ignores the other's statements.
    /// </summary>
    private readonly Dictionary<string, StatementHandler> startParser = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StatementHandler> endParser = new(StringComparer.Ordinal);
    /// <summary>
    /// While this is null OnChoice ignores answers; both statement passes, Stop and OnChoice itself
    /// clear it.
    /// </summary>
    private Next? nextCallback;
    /// <summary>
    /// The routines clear this themselves before they go on, because what they call next may stop
    /// or replace the wait.
    /// </summary>
    private Coroutine? statementWait;
    /// <summary>
    /// Filled once with the tables and never reset by Init, so the rotation of variants carries on
    /// from talk to talk.
    /// </summary>
    private readonly int[] ifvrCounter = new int[TalkChoice.ChoiceMax];
    private string customizeCommand = "", customizeArg = "";

    private void BuildStatementTables()
    {
        startParser[TalkStatement.Bgm] = StatementBgm;
        startParser[TalkStatement.LipSync] = StatementLipSync;
        // The callback is dropped here, so an answer to choices shown at the start makes OnChoice
        // return without moving the talk on.
        startParser[TalkStatement.IfStart] = (a, _) => StatementIf(a, null);
        endParser[TalkStatement.Next] = StatementNext;
        endParser[TalkStatement.If] = StatementIf;
        endParser[TalkStatement.Override] = StatementOverride;
        endParser[TalkStatement.IfVoice] = StatementIfVoice;
        endParser[TalkStatement.IfVoiceRandom] = StatementIfVoiceRandom;
        endParser[TalkStatement.IfAfterVoice] = StatementIfAfterVoice;
        // A random start varies which variant comes first: a count of 57 with 3 variants gives 57
        // % 3 = 0, and after a pick 58 % 3 = 1.
        for (int i = 0; i < ifvrCounter.Length; i++) ifvrCounter[i] = (int)(RandomGen.Value * 100);
    }

    /// <summary>
    /// Stays in force for each later set built by Pairs until it is replaced or reset; the voice
    /// choices do not read it.
    /// </summary>
    public void SetCustomize(string command, string arg)
    {
        customizeCommand = command;
        customizeArg = arg;
    }

    public void ResetCustomize() => customizeCommand = customizeArg = "";

    /// <summary>The choice counters of <c>ifvr</c>, one per choice position.</summary>
    public IReadOnlyList<int> IfvrCounter => ifvrCounter;

    private void RunStartStatements(Line line)
    {
        nextCallback = null;
        if (string.IsNullOrEmpty(line.statement)) return;
        foreach (var (name, arg) in TalkStatement.Split(line.statement))
            if (startParser.TryGetValue(name, out var handler)) handler(arg, null);
    }

    /// <summary>The window's end check: true when a statement took the talk over.</summary>
    private bool CheckEndStatements(Line line, Next next)
    {
        nextCallback = null;
        if (string.IsNullOrEmpty(line.statement)) return false;
        bool taken = false;
        // The loop goes on after a handler has returned true, so an override written behind a next
        // or a choice is still recorded.
        foreach (var (name, arg) in TalkStatement.Split(line.statement))
            if (endParser.TryGetValue(name, out var handler) && handler(arg, next)) taken = true;
        return taken;
    }

    private void StopStatementWait()
    {
        if (statementWait == null) return;
        StopCoroutine(statementWait);
        statementWait = null;
    }

    private void StartStatementWait(IEnumerator routine)
    {
        StopStatementWait();
        statementWait = StartCoroutine(routine);
    }

    private bool StatementBgm(string arg, Next? _)
    {
        if (soundBgm == null || !int.TryParse(arg, out int tag)) return false;
        // Any tag below -1 stands for the music chosen in the options, while -1 itself is passed
        // on unchanged.
        if (tag < -1) tag = Options.BGMId;
        soundBgm.SetTag((SoundInfo.BgmTag.Tag)tag);
        soundBgm.Play();
        return false;
    }

    /// <summary>
    /// Other arguments leave the Normal mode that ExecuteSerif sets just before the start
    /// statements run.
    /// </summary>
    private bool StatementLipSync(string arg, Next? _)
    {
        if (arg == "text") talkController?.SetLipSyncMode(TalkController.Mode.ForceText);
        else if (arg == "no") talkController?.SetLipSyncMode(TalkController.Mode.No);
        return false;
    }

    /// <summary>
    /// Reads the fields as alternating text and value; an odd last field is dropped, so 5 fields
    /// give 2 choices.
    /// </summary>
    private (string[] Texts, string[] Values) Pairs(string arg)
    {
        var f = TalkStatement.Fields(arg);
        int k = f.Length / 2;
        var texts = new List<string>(k);
        var values = new List<string>(k);
        for (int i = 0; i < k; i++)
        {
            texts.Add(f[2 * i]);
            values.Add(f[2 * i + 1]);
        }
        // The position counts before removal and text and value go together to stay aligned: 0
        // with three pairs leaves the second and third. An argument that is no number or out of
        // range hides nothing.
        if (customizeCommand == Command_DisableIfChoice && int.TryParse(customizeArg, out int hide) && hide >= 0 && hide < k)
        {
            texts.RemoveAt(hide);
            values.RemoveAt(hide);
        }
        return (texts.ToArray(), values.ToArray());
    }

    private bool StatementIf(string arg, Next? next)
    {
        if (talkChoices == null) return false;
        // Stored before the choices are shown, so that OnChoice finds it however early the answer
        // comes.
        nextCallback = next;
        var (texts, values) = Pairs(arg);
        talkChoices.Play(texts, values, OnChoice, false, false);
        return NothingShownCloses();
    }

    // a set of choices none of which could be shown would hold the line for good: answer it with none,
    // which closes the window (or, for choices at the start, leaves the line to end by itself)
    private bool NothingShownCloses()
    {
        if (talkChoices != null && talkChoices.ShownCount == 0) talkChoices.Off();
        return true;
    }

    private bool StatementIfAfterVoice(string arg, Next? next)
    {
        if (talkChoices == null) return false;
        nextCallback = next;
        var (texts, values) = Pairs(arg);
        StartStatementWait(AfterVoice(texts, values));
        return true;
    }

    private IEnumerator AfterVoice(string[] texts, string[] values)
    {
        var overlay = talkController?.InputOverlayImage;
        bool was = overlay?.Enabled ?? false;
        if (overlay != null) overlay.Enabled = true;
        // The wait ends when the window is gone, reports AudioVoice, or reaches SkipMessageEnd,
        // whichever is first.
        while (talkController != null && !talkController.AudioVoice && talkController.WaitTouchState != TalkController.WaitTouchStateEnum.SkipMessageEnd)
            yield return null;
        if (overlay != null) overlay.Enabled = was;
        // Cleared before the choices open: an answer may call Stop, which would otherwise stop
        // this routine from within.
        statementWait = null;
        talkChoices?.Play(texts, values, OnChoice, false, false);
        NothingShownCloses();
    }

    private bool StatementIfVoice(string arg, Next? next)
    {
        if (talkChoices == null) return false;
        nextCallback = next;
        var f = TalkStatement.Fields(arg);
        string dic = TalkStatement.NoBreaks(f[0]);
        // The first field is the dictionary and the rest are triples of text, word number and
        // value: 7 fields give (7 - 1) / 3 = 2 choices.
        int k = (f.Length - 1) / 3;
        var texts = new string[k];
        var words = new int[k];
        var values = new string[k];
        for (int j = 0; j < k; j++)
        {
            texts[j] = TalkStatement.NoBreaks(f[1 + 3 * j]);
            // One word number that does not parse drops the whole statement before anything is
            // shown.
            if (!int.TryParse(TalkStatement.NoBreaks(f[2 + 3 * j]), out words[j])) return false;
            values[j] = TalkStatement.NoBreaks(f[3 + 3 * j]);
        }
        talkChoices.PlayVoice(dic, texts, words, values, OnChoice, false, false);
        return NothingShownCloses();
    }

    private bool StatementIfVoiceRandom(string arg, Next? next)
    {
        if (talkChoices == null) return false;
        nextCallback = next;
        var f = TalkStatement.Fields(arg).Select(TalkStatement.NoBreaks).ToArray();
        var groups = TalkStatement.RandomGroups(f);
        if (groups == null) return false;
        var texts = new string[groups.Count];
        var words = new int[groups.Count];
        var values = new string[groups.Count];
        for (int p = 0; p < groups.Count; p++)
        {
            texts[p] = groups[p].Text;
            words[p] = groups[p].Word;
            // Each position rotates on its own count, so there must be no more groups than
            // TalkChoice.ChoiceMax.
            values[p] = groups[p].Variants[ifvrCounter[p] % groups[p].Variants.Length];
        }
        talkChoices.PlayVoice(f[0], texts, words, values, OnChoice, false, false);
        talkChoices.AddCallback(ifvrOnChoice);
        return NothingShownCloses();
    }

    /// <summary>
    /// Only the picked position moves on to its next variant; the others offer the same one again.
    /// An index outside the array is ignored.
    /// </summary>
    public void ifvrOnChoice(int idx)
    {
        if (idx >= 0 && idx < ifvrCounter.Length) ifvrCounter[idx]++;
    }

    /// <summary>
    /// Fields A, B and 2 make ChooseAndShow fetch B the next two times it picks A. A second
    /// statement for A replaces the target and count instead of adding to them; chained lines and
    /// plays by key do not look here.
    /// </summary>
    private bool StatementOverride(string arg, Next? _)
    {
        var f = TalkStatement.Fields(arg);
        if (f.Length < 3 || !int.TryParse(f[2], out int count)) return false;
        if (overrideInfo.TryGetValue(f[0], out var ov))
        {
            ov.overrideKey = f[1];
            ov.count = count;
        }
        else overrideInfo[f[0]] = new SelfOverrideInfo { overrideKey = f[1], count = count };
        return false;
    }

    private bool StatementNext(string key, Next? next)
    {
        if (talkController == null || !talkController.IsTextManual())
        {
            next?.Invoke(FollowChain(key));
            return true;
        }
        StartStatementWait(NextAfterTap(key, next));
        return true;
    }

    // a chain that comes back to a line it showed would go round for good: the talk ends there instead
    private Line? FollowChain(string key)
    {
        // ExecuteSerif records each key it fetches, so after A and B a next naming A is caught,
        // and so is a line naming itself.
        if (!chainKeys.Contains(key)) return ExecuteSerif(key);
        Debug.LogWarning($"Talk: the chain comes back to \"{key}\" ({string.Join(" → ", chainKeys)} → {key}); the talk ends");
        return null;
    }

    private IEnumerator NextAfterTap(string key, Next? next)
    {
        var window = talkController!;
        var overlay = window.InputOverlayImage;
        bool was = overlay?.Enabled ?? false;
        if (overlay != null) overlay.Enabled = true;
        var s = window.WaitTouchState;
        while (!window.IsTouchScreenForMessageNext(s)) yield return null;
        if (overlay != null) overlay.Enabled = was;
        statementWait = null;
        next?.Invoke(FollowChain(key));
    }

    /// <summary>The answer of a choice statement: ends the talk, or goes on with the line the value names.</summary>
    public void OnChoice(string value)
    {
        // The callback is taken and cleared first, so a second answer to the same choices does
        // nothing.
        if (nextCallback is not { } next) return;
        nextCallback = null;
        if (value.StartsWith('_'))
        {
            Stop();
            return;
        }
        // an answer may lead back to a line already shown: the user chose to go round
        chainKeys.Clear();
        // An empty value passes null to the window, as does a key that no loaded line has.
        next(value.Length == 0 ? null : ExecuteSerif(value));
    }

    /// <summary>Redirections set by <c>ov</c>, by key.</summary>
    public IReadOnlyDictionary<string, SelfOverrideInfo> OverrideInfo => overrideInfo;
}
