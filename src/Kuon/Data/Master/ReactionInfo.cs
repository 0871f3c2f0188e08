namespace Kuon.Data.Master;

/// <summary>Item reactions: voices and motions played when an item is selected.</summary>
public sealed class ReactionInfo : MasterDataTable
{
    public Reaction ReactionSheet { get; init; } = new();

    public sealed class Reaction : MasterSheet<ReactionParam> { }

    /// <summary>Row index = an item's <c>reactionId</c>.</summary>
    public sealed class ReactionParam
    {
        public IReadOnlyList<int> voiceId { get; init; } = [];
        public IReadOnlyList<int> motionId { get; init; } = [];
    }
}
