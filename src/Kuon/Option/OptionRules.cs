using Kuon.Data.Master;
using Kuon.Data.Records;

namespace Kuon.Option;

/// <summary>The unlock rules the option pages read: growth stage, function keys and the owned stories.</summary>
public static class OptionRules
{
    public const int VoiceRecoKey = 70500;
    public const int IdlingVoiceKey = 110000;
    public const int WeatherKey = 100100;
    public const int NewAlarmKey = 70010;
    public const int PersonalityKey = 30030;
    public const int VoiceEffectKey = 90130;
    public const int ServantStory = 1;
    public const int LastStage = 10;

    /// <summary>Whether the additional story of a personality is owned; the home's story rules plug in here.</summary>
    public static Func<int, bool> HasAddStory { get; set; } = _ => false;

    public static bool IsMaxRelation(CharacterData c) => c.RelationLevel > LastStage;
    public static bool IsLastStage(CharacterData c) => c.NowRelationLevel > LastStage;

    public static bool HasFunction(ProductData p, int key) => p.HasItemUnlockKey(ProductInfo.Item.Contains.Function, key);
    public static bool HasEffect(ProductData p, int key) => p.HasItemUnlockKey(ProductInfo.Item.Contains.Effect, key);
}
