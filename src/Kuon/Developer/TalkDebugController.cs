using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Talk;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;

namespace Kuon.Developer;

/// <summary>
/// Previews talk lines: loads the home's talk files of the character's level (or one function's file), lists
/// every line, and plays a chosen line through the talk engine with the character's model. It plays and stops
/// any music of the sound table too.
/// </summary>
public sealed class TalkDebugController : Component
{
    public const int LevelMax = 11;

    public CharacterLoader? character;
    public TalkManager? talkManager;
    private readonly List<Line> textData = new();
    /// <summary>One music handle per row of the music sheet, tagged with the row's index; made once.</summary>
    public readonly List<SoundBgm> sounds = new();
    public SoundInfo.BgmData? bgmSound;

    public IReadOnlyList<Line> TextData => textData;
    public int RelationLevel { get; private set; }
    public int Personality { get; private set; }

    /// <summary>The last load's problems, one line each (file, row), as the content check words them.</summary>
    public List<string> Problems { get; } = new();

    public void SetData(CharacterLoader? chara, TalkManager? manager)
    {
        character = chara;
        talkManager = manager;
    }

    public void Reset()
    {
        ReloadAnimation();
        Init();
    }

    public void ResetDiet()
    {
        ReloadAnimation();
        Init(["kuon-diet"]);
    }

    public void ResetKitchentimer()
    {
        ReloadAnimation();
        Init(["kuon-kitchentimer"]);
    }

    public void ResetVoiceReco()
    {
        ReloadAnimation();
        Init(["kuon-voice"]);
    }

    /// <summary>The character's animation again for the saved personality and level, through the loading overlay.</summary>
    private void ReloadAnimation()
    {
        if (character == null) return;
        character.LoadAnimation(-1);
        LoadSystem.Instance?.Execute(null);
    }

    /// <summary>The home's talk files of the current level.</summary>
    public void Init()
    {
        var ch = SaveSystem.Instance?.SaveData?.CharacterData;
        RelationLevel = ch?.NowRelationLevel ?? 0;
        Personality = ch?.Personality ?? 0;
        textData.Clear();
        Problems.Clear();
        MakeSounds();
        if (RelationLevel < 0 || RelationLevel > LevelMax)
        {
            Report("関係レベル" + RelationLevel + "は0から" + LevelMax + "の範囲外です");
            return;
        }
        if (character?.charaInfo is not { } row || RelationLevel >= row.talk.Count)
        {
            Report("関係レベル" + RelationLevel + "の会話ファイルがありません");
            return;
        }
        var files = row.talk[RelationLevel].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (InitExe(files)) talkManager?.Init(-1, true);
    }

    public void Init(IReadOnlyList<string> fileName)
    {
        Personality = SaveSystem.Instance?.SaveData?.CharacterData.Personality ?? 0;
        if (InitExe(fileName)) talkManager?.Init(fileName, true);
    }

    /// <summary>
    /// Lists every line of the files in load order, their voice numbers raised to address the joined voice
    /// lists as the engine joins them. A damaged file lists nothing; the loaded tables stay untouched.
    /// </summary>
    public bool InitExe(IReadOnlyList<string> files)
    {
        textData.Clear();
        Problems.Clear();
        var lines = new List<Line>();
        int voices = 0;
        foreach (var f in files)
        {
            var path = TalkManager.TalkInfoPath + f + "-" + Personality + ")";
            var table = Load(path);
            if (table == null && Problems.Count == 0)
            {
                path = TalkManager.TalkInfoPath + f + ")";
                table = Load(path);
            }
            if (Problems.Count > 0) break;
            if (table == null)
            {
                Debug.LogWarning("会話ファイルがありません: " + f);
                continue;
            }
            var serif = table.SerifSheet.Param;
            int count = table.VoiceSheet.Param.Count;
            for (int i = 0; i < serif.Count; i++)
            {
                var s = serif[i];
                if (s.voiceId < -1 || s.voiceId >= count) Problems.Add($"{path}.json: sheet Serif, row {i}, field voiceId: no row {s.voiceId} in sheet Voice (it has {count})");
                if (s.voiceId2 < -1 || s.voiceId2 >= count) Problems.Add($"{path}.json: sheet Serif, row {i}, field voiceId2: no row {s.voiceId2} in sheet Voice (it has {count})");
                // a copy of the row: the table stays as loaded
                lines.Add(new Line
                {
                    key = s.key, text = s.text, motionNo = s.motionNo, statement = s.statement,
                    voiceId = s.voiceId >= 0 ? s.voiceId + voices : s.voiceId,
                    voiceId2 = s.voiceId2 >= 0 ? s.voiceId2 + voices : s.voiceId2,
                });
            }
            voices += count;
        }
        if (Problems.Count > 0)
        {
            foreach (var p in Problems) Debug.WithLogOn(() => Debug.LogError(p));
            return false;
        }
        textData.AddRange(lines);
        return true;
    }

    private TalkInfo? Load(string path)
    {
        if (Assets.IsRegistered(path))
        {
            return Assets.Load(path, typeof(object)) switch
            {
                TalkInfo t => t,
                TextAsset text => Parse(path, text),
                _ => Refuse(path + ": no talk file"),
            };
        }
        if (Assets.ResolveFile(path, typeof(TextAsset)) == null) return null;
        return Assets.Load<TextAsset>(path) is { } file ? Parse(path, file) : Refuse(path + ": cannot be read");
    }

    private TalkInfo? Parse(string path, TextAsset text) => MasterDataLoader.Parse<TalkInfo>(text.Text, path + ".json", Problems);

    private TalkInfo? Refuse(string problem)
    {
        Problems.Add(problem);
        return null;
    }

    private void Report(string message)
    {
        Problems.Add(message);
        Debug.WithLogOn(() => Debug.LogWarning(message));
    }

    /// <summary>The music sheet, read each load; the handles are made the first time, one per row whatever the inventory holds.</summary>
    private void MakeSounds()
    {
        bgmSound = ExcelLoader.GetExcel<SoundInfo>(ExcelLoader.SoundInfoPath)?.BgmDataSheet;
        if (sounds.Count > 0 || bgmSound == null) return;
        for (int i = 0; i < bgmSound.Param.Count; i++)
        {
            var tag = (SoundInfo.BgmTag.Tag)i;
            sounds.Add(GameObject.AddComponent<SoundBgm>(b => b.Tag = tag));
        }
    }

    /// <summary>Plays the music of sheet row <paramref name="id"/> as the music options allow.</summary>
    public void BGMPlay(int id)
    {
        if (id < 0 || id >= sounds.Count)
        {
            Debug.WithLogOn(() => Debug.LogWarning("BGM " + id + " はありません"));
            return;
        }
        sounds[id].Play();
    }

    /// <summary>Stops the music of sheet row <paramref name="id"/> with a two-second fade, when there is one.</summary>
    public void BGMStop(int id)
    {
        if (id >= 0 && id < sounds.Count) sounds[id].Stop();
    }

    /// <summary>Plays one listed row: the engine's row of that key takes its text, motion, statement and voice first.</summary>
    public void Play(Line text, bool paidvoice)
    {
        if (talkManager == null) return;
        talkManager.OverwriteSerifParam(text, paidvoice);
        talkManager.Play(text, false, null, true, null);
    }
}
