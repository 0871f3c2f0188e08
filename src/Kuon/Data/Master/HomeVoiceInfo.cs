namespace Kuon.Data.Master;

/// <summary>The talks of the spoken keywords in the home.</summary>
public sealed class HomeVoiceInfo : MasterDataTable
{
    public TalkVoice TalkVoiceSheet { get; init; } = new();

    public sealed class TalkVoice : MasterSheet<TalkVoiceParam> { }

    public sealed class TalkVoiceParam
    {
        public int WordID { get; init; }
        /// <summary>Element 0 the talk of the keyword, element 1 the one during the cool time; <c>Num</c> = none.</summary>
        public IReadOnlyList<CharaInfo.Talk.Identifier> identifier { get; init; } = [];
    }
}
