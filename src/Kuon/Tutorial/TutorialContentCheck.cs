using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Talk;
using KeyNo = Kuon.Tutorial.TutorialTalk.KeyNo;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Tutorial;

/// <summary>
/// What the tutorial needs of a content pack: its talks in the files of the levels it runs at (every step key,
/// the hair question's choice, the home's two closing talks), its two music tracks, the staged error's animator
/// and the error overlay's controller.
/// </summary>
public static class TutorialContentCheck
{
    public const int TutorialAfEntries = 2;
    /// <summary>The tutorial runs at the first level; its tail in the home at the level the extension reaches.</summary>
    public static readonly int[] TutorialLevels = [0, 1];

    /// <param name="talkFiles">The files a character row loads at a level (resolved as the talk engine does), by row and level.</param>
    public static void Run(string root, Func<int, int, IReadOnlyList<(string Label, TalkInfo Talk)>> talkFiles, CharaInfo? chara, SoundInfo? sound,
        Action<string> problem)
    {
        if (chara != null)
            for (int row = 0; row < chara.TableSheet.Param.Count; row++)
                foreach (int level in TutorialLevels)
                {
                    if (level >= chara.TableSheet.Param[row].talk.Count) continue;
                    var files = talkFiles(row, level);
                    if (files.Count == 0) continue; // named already: the level has no talk file at all
                    string where = $"{MasterDataTables.PathOf(typeof(CharaInfo))}.json: sheet Table, row {row}, field talk[{level}]";
                    if (level == TutorialLevels[0]) Entries(files, Ident.Tutorial, (int)KeyNo.End + 1, where, problem);
                    Entries(files, Ident.TutorialAf, TutorialAfEntries, where, problem);
                    if (level == TutorialLevels[0]) HairChoice(files, where, problem);
                }
        var music = sound?.BgmDataSheet.Param;
        foreach (var tag in new[] { TutorialSceneBuilder.TutorialMusic, TutorialSceneBuilder.RestartMusic })
            if (music != null && !music.Any(r => r.id == (int)tag))
                problem($"{MasterDataTables.PathOf(typeof(SoundInfo))}.json: sheet BgmData: no row {(int)tag} for the tutorial's music {tag}");
        Controller(root, TutorialCharacter.AnimatorPath, [], [], problem);
        Controller(root, TutorialSceneBuilder.OverlayController, [TutoEffect.ErrorState], [TutoEffect.ErrorEndTrigger], problem);
    }

    private static void Entries(IReadOnlyList<(string Label, TalkInfo Talk)> files, Ident ident, int needed, string where, Action<string> problem)
    {
        var row = files.Select(f => f.Talk.TalkSheet.Param.FirstOrDefault(t => t.identifier == ident)).LastOrDefault(t => t != null);
        if (row == null) problem($"{where}: no talk {ident} ({(int)ident}) in its files");
        else if (Math.Min(row.keyFront.Count, row.keyCount.Count) < needed)
            problem($"{where}: the talk {ident} ({(int)ident}) has {Math.Min(row.keyFront.Count, row.keyCount.Count)} entries, the tutorial plays {needed}");
    }

    // the hair question's lines offer a choice of two
    private static void HairChoice(IReadOnlyList<(string Label, TalkInfo Talk)> files, string where, Action<string> problem)
    {
        var row = files.Select(f => f.Talk.TalkSheet.Param.FirstOrDefault(t => t.identifier == Ident.Tutorial)).LastOrDefault(t => t != null);
        if (row == null || row.keyFront.Count <= (int)KeyNo.HAIR_ || row.keyCount.Count <= (int)KeyNo.HAIR_) return;
        string front = row.keyFront[(int)KeyNo.HAIR_];
        var lines = files.SelectMany(f => f.Talk.SerifSheet.Param).Where(l => l.key.StartsWith(front, StringComparison.Ordinal)).ToList();
        bool choice = lines.Any(l => TalkStatement.Split(l.statement).Any(s => s.Name is TalkStatement.If or TalkStatement.IfAfterVoice
            && TalkStatement.Fields(s.Argument).Length >= 4));
        if (!choice) problem($"{where}: the tutorial's hair question ({front}) offers no choice of two");
    }

    private static void Controller(string root, string path, string[] states, string[] parameters, Action<string> problem)
    {
        var file = Path.Combine(root, path + AnimatorControllerFile.Extension);
        string label = path + AnimatorControllerFile.Extension;
        if (!File.Exists(file)) { problem($"{label}: missing (the tutorial needs it)"); return; }
        AnimatorController c;
        try { c = AnimatorControllerFile.Parse(File.ReadAllText(file)); }
        catch (Exception e) when (e is FormatException or IOException) { problem($"{label}: no animator controller ({e.Message})"); return; }
        foreach (var s in states)
            if (!c.Layers.Any(l => l.States.Any(x => x.Name == s))) problem($"{label}: no state \"{s}\"");
        foreach (var p in parameters)
            if (!c.Parameters.ContainsKey(p)) problem($"{label}: no parameter \"{p}\"");
    }
}
