/*
 * Holds one favourite outfit: clothes, colours, skin, effects, file name and a lock flag. A slot
 * is built either from the defaults or from a full set of values, and afterwards only the lock
 * flag can be reassigned.
 */
using Kuon.Data.Master;

namespace Kuon.Data.Records;

/// <summary>One favourite outfit slot.</summary>
public sealed class FavoriteData
{
    /// <summary>The scenes that can wear a chosen favourite.</summary>
    public enum TargetType { None = -1, Diet = 0, KitchenTimer = 1, Night = 2, Count = 3 }

    /// <summary>
    /// Copied with ToArray so that a write into this slot's array cannot reach the shared defaults
    /// or another slot.
    /// </summary>
    private int[] clothesIds = CharacterData.FirstClothes.ToArray();
    private uint[] colors = CharacterData.FirstColors.ToArray();
    private int skinId = UserData.FirstSkinId;
    private EffectInfo.DataTag.Tag effectTag = UserData.FirstHomeEffectTag;
    private EffectInfo.TouchData.Tag touchEffectTag = UserData.FirstTouchEffectTag;
    private string fileName = "";
    private bool isLock;

    /// <summary>A default slot: the first outfit in white, first skin and effects.</summary>
    public FavoriteData() { }

    public FavoriteData(int[] clothesIds, uint[] colors, int skinId, EffectInfo.DataTag.Tag effectTag, EffectInfo.TouchData.Tag touchEffectTag, string fileName, bool isLock = false)
    {
        // Both arrays are kept without copying and returned as they are, so a caller that edits
        // them later changes this slot too.
        this.clothesIds = clothesIds;
        this.colors = colors;
        this.skinId = skinId;
        this.effectTag = effectTag;
        this.touchEffectTag = touchEffectTag;
        this.fileName = fileName;
        this.isLock = isLock;
    }

    public int[] ClothesIds => clothesIds;
    public uint[] Colors => colors;
    public int SkinId => skinId;
    public EffectInfo.DataTag.Tag EffectTag => effectTag;
    public EffectInfo.TouchData.Tag TouchEffectTag => touchEffectTag;
    public string FileName => fileName;
    public bool IsLock { get => isLock; set => isLock = value; }
}
