namespace Kuon.Data.Master;

/// <summary>One talk-script file: talks by identifier with their entries, the voice list and the lines.</summary>
public sealed class TalkInfo : MasterDataTable
{
    public Talk TalkSheet { get; init; } = new();
    public Voice VoiceSheet { get; init; } = new();
    public Serif SerifSheet { get; init; } = new();

    public sealed class Talk : MasterSheet<TalkParam> { }
    public sealed class Voice : MasterSheet<VoiceParam> { }
    public sealed class Serif : MasterSheet<SerifParam> { }

    /// <summary>Entry j has the lines keyFront[j] + 0 … keyFront[j] + (keyCount[j] − 1).</summary>
    public sealed class TalkParam
    {
        public CharaInfo.Talk.Identifier identifier { get; init; }
        public CharaInfo.Talk.Type type { get; init; }
        public IReadOnlyList<string> keyFront { get; init; } = [];
        public IReadOnlyList<int> keyCount { get; init; } = [];
    }

    public sealed class VoiceParam
    {
        public string fileName { get; init; } = "";
    }

    /// <summary>One line; the talk engine works on its own copies and changes them in place.</summary>
    public sealed class SerifParam
    {
        public string key { get; set; } = "";
        public string text { get; set; } = "";
        /// <summary>Row of the voice list, −1 for a silent line.</summary>
        [MayBeAbsent] public int voiceId { get; set; } = -1;
        [MayBeAbsent] public int voiceId2 { get; set; } = -1;
        [MayBeAbsent] public int motionNo { get; set; } = -1;
        [MayBeAbsent] public string statement { get; set; } = "";
    }
}
