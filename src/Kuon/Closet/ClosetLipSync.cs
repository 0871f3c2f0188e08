using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Talk;

namespace Kuon.Closet;

/// <summary>Plays the character's voice lines by number, from the voice sheets of her talk files at the current relation level.</summary>
public sealed class ClosetLipSync : Component
{
    public CharacterLoader? character;
    public AudioSource? voiceAudio;
    private readonly Dictionary<int, string> soundList = new();

    public IReadOnlyDictionary<int, string> SoundList => soundList;

    protected internal override void Awake() => LoadSystem.Instance?.AddLoadEndCallBack(ReadVoiceList, 0);

    /// <summary>Takes the voice numbers of the character's talk files; a later file replaces the numbers of an earlier one.</summary>
    public void ReadVoiceList()
    {
        var ch = SaveSystem.Instance?.SaveData?.CharacterData;
        var row = character?.charaInfo;
        if (ch == null || row == null) return;
        int level = Math.Clamp(ch.NowRelationLevel, 0, Math.Max(0, row.talk.Count - 1));
        if (row.talk.Count == 0) return;
        foreach (var name in row.talk[level].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string own = TalkManager.TalkInfoPath + name + "-" + ch.Personality + ")";
            var table = MasterDataLoader.Load<TalkInfo>(Exists(own) ? own : TalkManager.TalkInfoPath + name + ")");
            if (table == null) continue;
            var voices = table.VoiceSheet.Param;
            for (int k = 0; k < voices.Count; k++) soundList[k] = voices[k].fileName;
        }
    }

    private static bool Exists(string path) => Assets.IsRegistered(path) || Assets.ResolveFile(path, typeof(TextAsset)) != null;

    public void SetVoice(int id, string fileName) => soundList[id] = fileName;

    /// <summary>Starts voice <paramref name="id"/>; false when the list has no such number.</summary>
    public bool Play(int id)
    {
        if (!soundList.TryGetValue(id, out var file)) return false;
        TalkManager.PlayVoice(voiceAudio, TalkManager.VoicePath + file);
        return true;
    }

    /// <summary>
    /// Plays one of the voices: from a random place of the list backwards, round to the end, the first whose
    /// file loads; false when none does.
    /// </summary>
    public bool Play(IReadOnlyList<int> ids)
    {
        if (ids.Count == 0) return false;
        int r = Kuon.Engine.Core.RandomGen.Range(0, ids.Count);
        for (int k = 0; k < ids.Count; k++)
        {
            int i = (r - k + ids.Count) % ids.Count;
            if (!soundList.TryGetValue(ids[i], out var file)) continue;
            var clip = Assets.Load<AudioClip>((TalkManager.VoicePath + file).Replace('\\', '/'));
            if (clip == null) continue;
            TalkManager.PlayVoice(voiceAudio, clip);
            return true;
        }
        return false;
    }
}
