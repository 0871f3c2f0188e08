using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Frame.Util;

namespace Kuon.Data.Records;

/// <summary>Everything about the character: relation growth, personality, worn clothes and colours, favourites, outfits.</summary>
public sealed class CharacterData : ISerializationCallbackReceiver
{
    public enum FullvoiceState { Equip = 0, NotEquip = 1 }

    public static readonly int[] FirstClothes = { 11000, 12000, 13000 };
    public static readonly uint[] FirstColors = { HSV.White.Pack(), HSV.White.Pack(), HSV.White.Pack() };
    public const int ClotheVer2Id = 11001;
    public const int EffectSnowId = 90040;
    public const int MaxRelationLevel = 11;
    /// <summary>Personalities 0 to 8; per-personality lists hold this many entries or one more.</summary>
    public const int PersonalityCount = (int)CharaInfo.Personality.PersonalId.Count;
    /// <summary>Entries of the lists filled on first use: one per name of the personality enumeration.</summary>
    public const int PersonalListCount = PersonalityCount + 1;
    public const int RelationLevelBonusCount = 12;
    public const int VoiceRelationLevelBonusCount = 8;
    public const int FirstCoordinateCount = 3;
    public const int FavoriteFrameBase = 5;
    public const int DietFrameProductId = 41010;
    public const int KitchenTimerFrameProductId = 41020;
    private const int TutorialStateAtLastLevel = 22;

    private int relation;
    private List<int>? addStoryRelation;
    private int voiceStoryRelation;
    private bool[] getRelationLevelBonus = new bool[RelationLevelBonusCount];
    private bool[] getVoiceRelationLevelBonus = new bool[VoiceRelationLevelBonusCount];
    private int relationLevel;
    private int nowRelationLevel;
    private List<int> addStoryLevel = new();
    private List<int>? nowAddStoryLevel;
    private int nowVoiceStoryLevel;
    private int personality;
    private List<int> clothesIds = FirstClothes.ToList();
    private int[] clothsColorKey = [];
    private uint[] clothsColorValue = [];
    [MemoryOnly] private Dictionary<int, uint> clothsColor = new();
    private List<int> clothesIdsMain = FirstClothes.ToList();
    private int[] clothsColorMainKey = [];
    private uint[] clothsColorMainValue = [];
    [MemoryOnly] private Dictionary<int, uint> clothsColorMain = new();
    private int coinBonus;
    private int syncBonus;
    private int expBonus;
    private List<FavoriteData> favorite = new();
    private int[] favoriteAddIndex = { -1, -1, -1 };
    private int[] favoriteIndex = { -1, -1, -1 };
    private FavoriteData.TargetType appliedFavoriteTarget = FavoriteData.TargetType.None;
    private int addStoryState;
    private List<int> addStoryStateList = new();
    private bool isAdjustState;
    private FullvoiceState equipFullvoice = FullvoiceState.Equip;
    private int[] voiceRecoCountKey = [];
    private long[] voiceRecoCountValue = [];
    [MemoryOnly] private Dictionary<int, long> voiceRecoCount = new();
    private List<int> voiceRecoWord = new();
    private List<CoordinateData> coordinateList = Enumerable.Range(0, FirstCoordinateCount).Select(_ => new CoordinateData()).ToList();
    private bool wearFashionCoord;
    private OkigaeUserData okigaeData = new();
    private bool selfishClosetAdded;

    /// <summary>The main record this one belongs to; set by its owner.</summary>
    [MemoryOnly] internal SaveData? owner;

    private SaveData? Root => owner ?? RecordServices.CurrentSaveData();

    // ---- relation ----

    public int Relation
    {
        get => relation;
        set => relation = ClampToCap(value, RecordServices.MustExp());
    }

    public int AddStoryRelation
    {
        get { SetRelationList(); return addStoryRelation![PersonalityIndex]; }
        set { SetRelationList(); addStoryRelation![PersonalityIndex] = ClampToCap(value, RecordServices.AddMustExp()); }
    }

    public int VoiceStoryRelation
    {
        get => voiceStoryRelation;
        set => voiceStoryRelation = ClampToCap(value, RecordServices.VoiceMustExp());
    }

    private static int ClampToCap(int value, int? cap) => Math.Clamp(value, 0, Math.Max(0, cap ?? int.MaxValue));

    public bool[] GetRelationLevelBonus { get => getRelationLevelBonus; set => getRelationLevelBonus = value; }
    public bool[] GetVoiceRelationLevelBonus { get => getVoiceRelationLevelBonus; set => getVoiceRelationLevelBonus = value; }
    public int RelationLevel { get => relationLevel; set => relationLevel = value; }
    public int NowRelationLevel { get => nowRelationLevel; set => nowRelationLevel = value; }
    public List<int> AddStoryLevel { get => addStoryLevel; set => addStoryLevel = value; }
    public List<int>? NowAddStoryLevel { get => nowAddStoryLevel; set => nowAddStoryLevel = value; }
    public int NowVoiceStoryLevel { get => nowVoiceStoryLevel; set => nowVoiceStoryLevel = value; }
    public int Personality { get => personality; set => personality = value; }

    /// <summary>
    /// The personality to index the per-personality lists with: the stored one when it names a
    /// personality (0 to 8), else the first personality, with a log line, so a bad id cannot break reads.
    /// </summary>
    public int PersonalityIndex
    {
        get
        {
            if (personality >= 0 && personality < PersonalityCount) return personality;
            Debug.LogWarning($"性格IDが範囲外です: {personality}");
            return 0;
        }
    }

    public List<int> ClothesIds { get => clothesIds; set => clothesIds = value; }
    public int CoinBonus { get => coinBonus; set => coinBonus = value; }
    public int SyncBonus { get => syncBonus; set => syncBonus = value; }
    public int ExpBonus { get => expBonus; set => expBonus = value; }
    public Dictionary<int, uint> ClothsColor => clothsColor;

    public int AddStoryState
    {
        get { SetAddStoryList(); int p = PersonalityIndex; return p == 0 ? addStoryState : addStoryStateList[p]; }
        set { SetAddStoryList(); int p = PersonalityIndex; if (p == 0) addStoryState = value; else addStoryStateList[p] = value; }
    }

    public FullvoiceState EquipFullvoice { get => equipFullvoice; set => equipFullvoice = value; }
    public Dictionary<int, long> VoiceRecoCount => voiceRecoCount;
    public List<int> VoiceRecoWord => voiceRecoWord;
    public List<CoordinateData> CoordinateList => coordinateList;
    public bool WearFashionShowCood { get => wearFashionCoord; set => wearFashionCoord = value; }
    public OkigaeUserData OkigaeData => okigaeData;
    public bool SelfishClosetAdded { get => selfishClosetAdded; set => selfishClosetAdded = value; }
    public FavoriteData.TargetType AppliedFavoriteTarget => appliedFavoriteTarget;
    public List<int>? AddStoryRelationList => addStoryRelation;
    public List<int> AddStoryStateList => addStoryStateList;

    /// <summary>Fills the add-story relation points to one entry per personality name; saves when it grew.</summary>
    public void SetRelationList()
    {
        addStoryRelation ??= new List<int>();
        if (Fill(addStoryRelation, PersonalListCount)) RecordServices.RequestSave();
    }

    /// <summary>Fills the add-story progress to one entry per personality name; saves when it grew.</summary>
    public void SetAddStoryList()
    {
        if (Fill(addStoryStateList, PersonalListCount)) RecordServices.RequestSave();
    }

    private static bool Fill(List<int> list, int count)
    {
        bool grew = false;
        while (list.Count < count) { list.Add(0); grew = true; }
        return grew;
    }

    public void NextStoryState(int state)
    {
        SetAddStoryList();
        addStoryState = Math.Max(addStoryState, state);
        for (int i = 0; i < addStoryStateList.Count; i++) addStoryStateList[i] = Math.Max(addStoryStateList[i], state);
    }

    /// <summary>The one-time correction of the add-story data, run when the home starts.</summary>
    public void AdjustAddStoryState()
    {
        if (isAdjustState) return;
        if (AddStoryState > 0) NextStoryState(1);
        if (nowAddStoryLevel is { Count: > 0 })
        {
            if (addStoryLevel.Count == 0) addStoryLevel.Add(0);
            if (addStoryLevel[0] < nowAddStoryLevel[0]) addStoryLevel[0] = nowAddStoryLevel[0];
        }
        isAdjustState = true;
    }

    public bool IsAdjustState => isAdjustState;

    /// <summary>One relation level up (at most the last level); resets the counters of the level.</summary>
    public void LevelUp()
    {
        nowRelationLevel = Math.Min(nowRelationLevel + 1, MaxRelationLevel);
        if (nowRelationLevel > relationLevel) relationLevel = nowRelationLevel;
        relation = 0;
        var root = Root;
        if (root?.UserData is { } user)
        {
            user.ReactionLimit = 0;
            user.ReactionMaxtime = DateTime.MinValue;
            user.ClearMainStory();
        }
        if (root?.ProductData is { } product && relationLevel >= 5)
        {
            if (!product.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, ClotheVer2Id)) product.AddItemUnlockKey(ProductInfo.Item.Contains.Clothes, ClotheVer2Id);
            if (relationLevel > 10 && !product.HasItemUnlockKey(ProductInfo.Item.Contains.Effect, EffectSnowId)) product.AddItemUnlockKey(ProductInfo.Item.Contains.Effect, EffectSnowId);
        }
    }

    /// <summary>Back to the start of the relation (the highest levels reached stay); saves.</summary>
    public void ResetLevel()
    {
        nowRelationLevel = 1;
        personality = 0;
        if (nowAddStoryLevel != null) for (int i = 0; i < nowAddStoryLevel.Count; i++) nowAddStoryLevel[i] = 0;
        if (addStoryRelation != null) for (int i = 0; i < addStoryRelation.Count; i++) addStoryRelation[i] = 0;
        for (int i = 0; i < addStoryStateList.Count; i++) addStoryStateList[i] = 0;
        addStoryState = 0;
        var root = Root;
        root?.UserData?.ClearMainStory();
        ResetVoice(root);
        RecordServices.RequestSave();
    }

    public void ResetVoiceRecoData()
    {
        ResetVoice(Root);
        RecordServices.RequestSave();
    }

    private void ResetVoice(SaveData? root)
    {
        nowVoiceStoryLevel = 0;
        voiceStoryRelation = 0;
        if (root == null) return;
        root.VoiceTutorialState = 0;
        if (root.UserData != null) root.UserData.VoiceReactionMaxtime = DateTime.MinValue;
    }

    /// <summary>Puts the character at the last level at once.</summary>
    public void Return11()
    {
        relationLevel = nowRelationLevel = MaxRelationLevel;
        var root = Root;
        if (root == null) return;
        root.TutorialState = TutorialStateAtLastLevel;
        root.ProductData?.AddItemUnlockKey(ProductInfo.Item.Contains.Clothes, ClotheVer2Id);
        root.ProductData?.AddItemUnlockKey(ProductInfo.Item.Contains.Effect, EffectSnowId);
        root.PlayedTutorialEx.Add((int)TutorialInfo.Ex.TutoEx.StudyBar);
        for (var tip = TutorialInfo.Ex.TutoEx.Level2; tip <= TutorialInfo.Ex.TutoEx.Level11; tip++) root.PlayedTutorialEx.Add((int)tip);
    }

    // ---- colours ----

    public void SetChangeColor(int clothId, HSV hsv) => clothsColor[clothId] = hsv.Pack();

    /// <summary>The chosen colour of a garment, white when none was chosen.</summary>
    public HSV GetChangeColor(int clothId) => TryGetChangeColor(clothId, out var hsv) ? hsv : HSV.White;

    /// <summary>
    /// The colour the user chose for a garment, if any (white is then a choice too, not "none"). A stored value
    /// beyond 24 bits (a damaged save) reads as white and is told; it is rewritten only when the user saves a colour.
    /// </summary>
    public bool TryGetChangeColor(int clothId, out HSV hsv)
    {
        bool stored = clothsColor.TryGetValue(clothId, out var packed);
        if (stored && packed > 0xFFFFFF)
        {
            Debug.LogWarning($"The stored colour {packed:X} of item {clothId} is no colour; it shows white");
            hsv = HSV.White;
            return true;
        }
        hsv = stored ? HSV.Unpack(packed) : HSV.White;
        return stored;
    }

    // ---- favourites ----

    public List<FavoriteData> Favorite => favorite;

    /// <summary>Stores a slot, first appending default slots up to it.</summary>
    public void SetFavorite(int no, FavoriteData data)
    {
        if (no < 0) return;
        while (favorite.Count <= no) favorite.Add(new FavoriteData());
        favorite[no] = data;
    }

    public void SaveFavorite(IList<int> clothIds, IList<uint> colors, int skinId, EffectInfo.DataTag.Tag effectTag, EffectInfo.TouchData.Tag touchEffectTag, int no, string iconName) =>
        SetFavorite(no, new FavoriteData(clothIds.ToArray(), colors.ToArray(), skinId, effectTag, touchEffectTag, iconName));

    /// <summary>The slot when it exists, else a fresh default slot (not stored).</summary>
    public FavoriteData GetFavorite(int no) => no >= 0 && no < favorite.Count && favorite[no] != null ? favorite[no] : new FavoriteData();

    public int GetFavoriteCount() => favorite.Count;

    public void ClearFavorite()
    {
        favorite.Clear();
        Array.Fill(favoriteIndex, -1);
        Array.Fill(favoriteAddIndex, -1);
    }

    private int FrameBonus() =>
        (HasFavoriteFrame(FavoriteData.TargetType.Diet) ? 1 : 0) + (HasFavoriteFrame(FavoriteData.TargetType.KitchenTimer) ? 1 : 0) + FavoriteFrameBase;

    /// <summary>The most favourite slots the user can have.</summary>
    public int GetFavoriteMaxAll() => (RecordServices.ItemMax(ItemInfo.Item.ID.FavoriteEx) ?? ItemData.FirstFavoriteCount) + FrameBonus();

    /// <summary>The favourite slots the user has.</summary>
    public int GetFavoriteCountAll() => (Root?.ItemData?.GetItemCount(ItemInfo.Item.ID.FavoriteEx) ?? ItemData.FirstFavoriteCount) + FrameBonus();

    public bool HasFavoriteFrame(FavoriteData.TargetType target) => GetFavoriteAddIndex(target) >= 0;
    public bool HasFavoriteFrame() => favoriteAddIndex.Any(i => i >= 0);

    public int GetFavoriteIndex(FavoriteData.TargetType target) =>
        Entry(ref favoriteIndex, target, "お気に入りのインデックス配列の長さを");

    public int GetFavoriteAddIndex(FavoriteData.TargetType target) =>
        Entry(ref favoriteAddIndex, target, "お気に入り枠追加時のインデックス配列の長さを");

    public void SetFavoriteIndex(FavoriteData.TargetType target, int ind) => SetEntry(ref favoriteIndex, target, ind, "お気に入りのインデックス配列の長さを");
    public void SetFavoriteAddIndex(FavoriteData.TargetType target, int ind) => SetEntry(ref favoriteAddIndex, target, ind, "お気に入り枠追加時のインデックス配列の長さを");

    private static int Entry(ref int[] array, FavoriteData.TargetType target, string what)
    {
        Grow(ref array, what);
        int t = (int)target;
        return t >= 0 && t < array.Length ? array[t] : -1;
    }

    private static void SetEntry(ref int[] array, FavoriteData.TargetType target, int value, string what)
    {
        Grow(ref array, what);
        int t = (int)target;
        if (t >= 0 && t < array.Length) array[t] = value;
    }

    // older saves hold only the first two targets
    private static void Grow(ref int[] array, string what)
    {
        int want = (int)FavoriteData.TargetType.Count;
        if (array.Length >= want) return;
        int old = array.Length;
        Array.Resize(ref array, want);
        for (int i = old; i < want; i++) array[i] = -1;
        Debug.Log($"{what}{old}から{want}に増やしました");
    }

    public static int GetFavoriteTargetProductId(FavoriteData.TargetType target) =>
        target == FavoriteData.TargetType.KitchenTimer ? KitchenTimerFrameProductId : DietFrameProductId;

    // ---- outfit stash ----

    /// <summary>The worn outfit is the user's own: neither a favourite nor a generated outfit is put on over it.</summary>
    private bool WearsOwnOutfit => appliedFavoriteTarget == FavoriteData.TargetType.None && !wearFashionCoord;

    /// <summary>
    /// Stashes the worn outfit as the main outfit. While a favourite or a generated outfit is worn the stash
    /// already holds the user's own outfit and is kept: stashing the borrowed one would lose it.
    /// </summary>
    public void SaveCurrentClothes()
    {
        if (!WearsOwnOutfit)
        {
            Debug.Log("Outfit stash kept: a favourite or a generated outfit is worn over the user's own");
            return;
        }
        StashOutfit();
        if (Root?.UserData is { } user)
        {
            user.StashIsChangeClothes = user.IsChangeClothes;
            user.IsChangeClothes = 0;
        }
    }

    /// <summary>Wears the favourite chosen for a scene; false when none is chosen.</summary>
    public bool ApplyFavoriteCloth(FavoriteData.TargetType target)
    {
        int index = GetFavoriteIndex(target);
        if (index == -1) return false;
        Debug.Log($"お気に入りを適用:{target} {index}");
        var user = Root?.UserData;
        // the stash holds the user's own outfit while anything else is worn: the clothes are stashed only
        // from it, the skin and effect (which a generated outfit leaves alone) only when no favourite is worn
        SaveCurrentClothes();
        if (appliedFavoriteTarget == FavoriteData.TargetType.None)
        {
            if (user != null)
            {
                user.SkinIdMain = user.SkinId;
                user.HomeEffectIdMain = user.HomeEffectId;
            }
        }
        var slot = GetFavorite(index);
        clothesIds = slot.ClothesIds.ToList();
        clothsColor = new Dictionary<int, uint>();
        int n = Math.Min(slot.ClothesIds.Length, slot.Colors.Length);
        for (int i = 0; i < n; i++) clothsColor[slot.ClothesIds[i]] = slot.Colors[i];
        (clothsColorKey, clothsColorValue) = ToArrays(clothsColor);
        appliedFavoriteTarget = target;
        if (user != null)
        {
            user.SkinId = slot.SkinId;
            user.HomeEffectId = slot.EffectTag;
        }
        return true;
    }

    /// <summary>Back to the main outfit after a favourite; false when none was worn.</summary>
    public bool ApplyMainCloth()
    {
        if (appliedFavoriteTarget == FavoriteData.TargetType.None) return false;
        Debug.Log($"Gameの衣装を適用:{appliedFavoriteTarget}");
        ApplyMainClothExe();
        if (Root?.UserData is { } user)
        {
            user.SkinId = user.SkinIdMain;
            user.HomeEffectId = user.HomeEffectIdMain;
        }
        appliedFavoriteTarget = FavoriteData.TargetType.None;
        return true;
    }

    public void ApplyMainClothExe()
    {
        clothesIds = clothesIdsMain.ToList();
        clothsColor = new Dictionary<int, uint>(clothsColorMain);
        (clothsColorKey, clothsColorValue) = ToArrays(clothsColor);
        if (Root?.UserData is { } user) user.IsChangeClothes = user.StashIsChangeClothes;
    }

    public List<int> GetMainCloth() => clothesIdsMain;

    public void AddEmptyCordinateData() => coordinateList.Add(new CoordinateData());

    /// <summary>
    /// Wears a generated outfit's clothes (colours unchanged); the user's own outfit is stashed first when it is the
    /// one worn. <paramref name="worn"/>: what the character wears with it on, when that differs from the outfit's
    /// ids (the hair it has none of and keeps, ids the wardrobe lacks and leaves off).
    /// </summary>
    public bool ApplyCoordinateData(CoordinateData coord, IEnumerable<int>? worn = null)
    {
        if (WearsOwnOutfit) StashOutfit();
        clothesIds = (worn ?? coord.ClothIdList).Distinct().ToList();
        wearFashionCoord = true;
        return true;
    }

    public bool ResumeFromCoordClothes()
    {
        if (!wearFashionCoord) return false;
        ApplyMainClothExe();
        wearFashionCoord = false;
        return true;
    }

    private void StashOutfit()
    {
        clothesIdsMain = clothesIds.ToList();
        clothsColorMain = new Dictionary<int, uint>(clothsColor);
        (clothsColorMainKey, clothsColorMainValue) = ToArrays(clothsColorMain);
    }

    // ---- storage ----

    private static (int[] keys, TValue[] values) ToArrays<TValue>(Dictionary<int, TValue> map) => (map.Keys.ToArray(), map.Values.ToArray());

    private static Dictionary<int, TValue> FromArrays<TValue>(int[]? keys, TValue[]? values)
    {
        var map = new Dictionary<int, TValue>();
        if (keys == null || values == null) return map;
        int n = Math.Min(keys.Length, values.Length);
        for (int i = 0; i < n; i++) map.TryAdd(keys[i], values[i]);
        return map;
    }

    public void OnBeforeSerialize()
    {
        (clothsColorKey, clothsColorValue) = ToArrays(clothsColor);
        (clothsColorMainKey, clothsColorMainValue) = ToArrays(clothsColorMain);
        (voiceRecoCountKey, voiceRecoCountValue) = ToArrays(voiceRecoCount);
    }

    public void OnAfterDeserialize()
    {
        clothsColor = FromArrays(clothsColorKey, clothsColorValue);
        clothsColorMain = FromArrays(clothsColorMainKey, clothsColorMainValue);
        voiceRecoCount = FromArrays(voiceRecoCountKey, voiceRecoCountValue);
    }
}
