using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Closet;

/// <summary>The closet level's counting rule: which held items count and how many the next level still needs.</summary>
public partial class ClosetLevel : Component
{
    /// <summary>The default personality voice: held by everyone, so it does not count.</summary>
    public const int DefaultVoiceId = 30000;
    /// <summary>Clothes every user is given; they do not count either.</summary>
    public static readonly int[] ExclusionItems = [11340, 11350, 11480];

    public static int CheckHasDefaultPersonality() => Held(Kind.Function, DefaultVoiceId) ? 1 : 0;

    public static int ExclusionClosetLevelItem() => ExclusionItems.Count(id => Held(Kind.Clothes, id));

    /// <summary>Items still missing to the level after <paramref name="level"/>; 0 at the last level, never negative.</summary>
    public static int MissingCount(ClosetParserBase parser, int level)
    {
        var next = parser.GetClosetLevelInfo(level + 1);
        if (next == null) return 0;
        return Math.Max(0, RawMissingCount(parser, next.count));
    }

    /// <summary>The need minus what counts, before clamping: 0 or less means the level is complete.</summary>
    public static int RawMissingCount(ClosetParserBase parser, int count) =>
        count + CheckHasDefaultPersonality() + ExclusionClosetLevelItem() - parser.GetItemsCount();

    private static bool Held(Kind kind, int id) => SaveSystem.Instance?.SaveData?.ProductData.HasItemUnlockKey(kind, id) == true;
}
