using Kuon.Data.Records;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Home.Interface;

/// <summary>The function keys of the inventory that the home's interface asks about.</summary>
public static class HomeKeys
{
    public const int Diet = 60010, KitchenTimer = 60020, VoiceReco = 70500, Weather = 100100;
    public const int AddStory1 = 70010, AddStory2 = 70020;
    /// <summary>The four music keys of the sleep and alarm music.</summary>
    public static readonly int[] Bgm = [85000, 85010, 85020, 85030];

    public static SaveData? Save => RecordServices.CurrentSaveData();

    public static bool Has(int functionKey) => Save?.ProductData.HasItemUnlockKey(Kind.Function, functionKey) == true;

    public static bool Has(Kind kind, int key) => Save?.ProductData.HasItemUnlockKey(kind, key) == true;

    public static int NowLevel => Save?.CharacterData.NowRelationLevel ?? 0;
    public static int ReachedLevel => Save?.CharacterData.RelationLevel ?? 0;
}
