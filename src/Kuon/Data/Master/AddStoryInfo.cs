namespace Kuon.Data.Master;

/// <summary>Additional stories per personality, the spoken-keyword talks by voice-story level, and the keyword hints.</summary>
public sealed class AddStoryInfo : MasterDataTable
{
    public AddStory AddStorySheet { get; init; } = new();
    public VoiceStory VoiceStorySheet { get; init; } = new();
    public VoiceText VoiceTextSheet { get; init; } = new();

    public sealed class AddStory : MasterSheet<AddStoryParam> { }
    public sealed class VoiceText : MasterSheet<VoiceTextParam> { }

    public sealed class VoiceStory : MasterSheet<VoiceStoryParam>
    {
        public enum VoiceLevelMax
        {
            Max = 7,
        }
    }

    /// <summary>Row index = additional-story level.</summary>
    public sealed class AddStoryParam
    {
        public string addStoryId { get; init; } = "";
        /// <summary>Index = personality: the number of main-story talks of this story.</summary>
        public IReadOnlyList<int> mainNum { get; init; } = [];
    }

    public sealed class VoiceStoryParam
    {
        public int WordID { get; init; }
        /// <summary>Index = voice-story level; <c>VoiceReco_Tap</c> or above means none.</summary>
        public IReadOnlyList<CharaInfo.Talk.Identifier> identifier { get; init; } = [];
    }

    public sealed class VoiceTextParam
    {
        /// <summary>Index = panel number.</summary>
        public IReadOnlyList<string> VoiceText { get; init; } = [];
    }
}
