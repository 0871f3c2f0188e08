/*
 * Keeps the rows of skins, effects and functions in lookup tables and, beside them, lists of just
 * the rows the user may use. The Init methods refill the tables and then run the matching Update
 * method, which filters a table into its list by asking the save's product data what is held. The
 * lists are snapshots: after an unlock the matching Update method must run again before they, and
 * the item count built on them, show it. AddFavorite stands apart: it reads the worn outfit and a
 * product row and writes a new favourite into the character data, finding garments through the
 * subclass's GetCloth.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Effects;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.Closet;

/// <summary>
/// What the closet's and the shop's catalogues share: the skins, home effects, touch effects and functions the
/// user may use, the personality voices, the item count closet levels rest on and the diet and kitchen-timer
/// favourite frames.
/// </summary>
public abstract class ClosetParserBase
{
    public const string ProductAssetPath = "Assets/ProductInfo";
    public const string DefaultIconNameDiet = "DietIcon", DefaultIconNameKitchenTimer = "KitchenTimerIcon";

    protected readonly Dictionary<int, SkinInfo.DataParam> skins = new();
    /// <summary>
    /// Holds the same row objects as skins, cut down to the usable ones; UpdateCanSkins rebuilds it
    /// in place, so a reference handed out through CanSkins sees the new content.
    /// </summary>
    protected readonly List<SkinInfo.DataParam> canSkins = new();
    protected readonly Dictionary<int, FunctionInfo.TableParam> functions = new();
    /// <summary>
    /// Personality voice ids in sheet order, held or not; a reader that wants only the owned ones
    /// has to test each with Held.
    /// </summary>
    protected readonly List<int> personalIds = new();
    protected readonly List<FunctionInfo.TableParam> canFunctions = new();
    protected readonly List<EffectInfo.DataParam> canEffect = new();
    protected readonly Dictionary<EffectInfo.Data.Tag, EffectInfo.DataParam> homeEffect = new();
    protected readonly List<EffectInfo.TouchDataParam> canTouchEffect = new();
    protected readonly Dictionary<EffectInfo.TouchData.Tag, EffectInfo.TouchDataParam> touchEffect = new();

    public abstract ClosetInfo.TableParam? GetClosetLevelInfo(int level);
    public abstract int GetClosetLevelMax();
    public abstract int GetClothesCount();
    public abstract ClothesInfo.TableParam? GetCloth(int clothId);

    public IReadOnlyList<int> PersonalIds => personalIds;
    public IReadOnlyList<SkinInfo.DataParam> CanSkins => canSkins;
    public IReadOnlyList<FunctionInfo.TableParam> CanFunctions => canFunctions;
    public IReadOnlyList<EffectInfo.DataParam> CanHomeEffect => canEffect;
    public IReadOnlyList<EffectInfo.TouchDataParam> CanTouchEffect => canTouchEffect;

    protected static ProductData? Products => SaveSystem.Instance?.SaveData?.ProductData;

    /// <summary>
    /// Comparing with true turns a missing save into "not held", so without a save only unlocked
    /// rows get into the lists and no function does.
    /// </summary>
    protected static bool Held(Kind kind, int id) => Products?.HasItemUnlockKey(kind, id) == true;

    /// <summary>The items closet levels count: usable clothes, skins and held functions.</summary>
    public int GetItemsCount() => GetClothesCount() + canSkins.Count + canFunctions.Count;

    public SkinInfo.DataParam? GetSkin(int id) => skins.GetValueOrDefault(id);
    public FunctionInfo.TableParam? GetFunction(int id) => functions.GetValueOrDefault(id);
    public EffectInfo.DataParam? GetHomeEffect(EffectInfo.Data.Tag tag) => homeEffect.GetValueOrDefault(tag);
    public EffectInfo.TouchDataParam? GetTouchEffect(EffectInfo.TouchData.Tag tag) => touchEffect.GetValueOrDefault(tag);

    public void InitSkins()
    {
        skins.Clear();
        foreach (var (id, row) in SkinSystem.Instance.SkinInfo) skins[id] = row;
        UpdateCanSkins();
    }

    /// <summary>
    /// A row is usable when it is not locked or when its unlock key is held. This reads only the
    /// skins table, so it can be run alone after a purchase, without InitSkins.
    /// </summary>
    public void UpdateCanSkins()
    {
        canSkins.Clear();
        foreach (var row in skins.Values)
            if (!row.isLock || Held(Kind.Skin, row.id)) canSkins.Add(row);
    }

    public void InitEffect()
    {
        homeEffect.Clear();
        touchEffect.Clear();
        // Both tables were emptied above, so without an effect system the usable lists come out
        // empty too instead of keeping old rows.
        if (EffectSystem.Instance is { } effects)
        {
            foreach (var (tag, row) in effects.HomeEffectInfo) homeEffect[tag] = row;
            foreach (var (tag, row) in effects.TouchEffectInfo) touchEffect[tag] = row;
        }
        UpdateCanEffect();
    }

    /// <summary>
    /// Home and touch effects are filtered alike but under different kinds of unlock key; the tag's
    /// number serves as the item id in both.
    /// </summary>
    public void UpdateCanEffect()
    {
        canEffect.Clear();
        foreach (var row in homeEffect.Values)
            if (!row.isLock || Held(Kind.Effect, (int)row.id)) canEffect.Add(row);
        canTouchEffect.Clear();
        foreach (var row in touchEffect.Values)
            if (!row.isLock || Held(Kind.TouchEffect, (int)row.id)) canTouchEffect.Add(row);
    }

    /// <summary>
    /// Passing null keeps the functions already loaded and only filters them again; a caller that
    /// wants an empty catalogue must clear functions and personalIds first.
    /// </summary>
    public void InitFunctions(FunctionInfo? functionInfo)
    {
        if (functionInfo != null)
        {
            functions.Clear();
            personalIds.Clear();
            foreach (var row in functionInfo.TableSheet.Param)
            {
                // The first row with an id wins. The continue also keeps a repeated voice out of
                // personalIds, where it would be counted twice.
                if (!functions.TryAdd(row.id, row)) { Debug.LogWarning($"機能 {row.id} が二重に定義されています"); continue; }
                if (row.type == FunctionInfo.Types.Type.Personal) personalIds.Add(row.id);
            }
        }
        UpdateCanFuncs();
    }

    public void UpdateCanFuncs()
    {
        canFunctions.Clear();
        // Unlike skins and effects, a function has to be held whatever its row says about locking.
        foreach (var row in functions.Values)
            if (Held(Kind.Function, row.id)) canFunctions.Add(row);
    }

    /// <summary>
    /// Adds the extra favourite slot of the diet or the kitchen timer, dressed in the worn outfit with the target
    /// product's clothes in their slots; the caller saves.
    /// </summary>
    public void AddFavorite(Target favType, ProductInfo? productInfo = null)
    {
        var ch = SaveSystem.Instance?.SaveData?.CharacterData;
        if (ch == null) return;
        // One frame per target: a second call changes nothing, so callers may repeat it.
        if (ch.HasFavoriteFrame(favType))
        {
            Debug.Log("既にお気に入りはありまぁす!" + favType);
            return;
        }
        // The present count doubles as the index of the new favourite: with 3 stored, the new one
        // is saved at 3 and the target is pointed at 3 below.
        int n = ch.GetFavoriteCount();
        int all = ch.GetFavoriteCountAll();
        // Exceeding the allowed count is only logged; the frame is still made.
        if (n >= all) Debug.LogWarning($"[不整合]所持可能数を超えたところに作ろうとしています{n} {all}");
        productInfo ??= ExcelLoader.GetExcel<ProductInfo>(ProductAssetPath);
        int productId = CharacterData.GetFavoriteTargetProductId(favType);
        var row = productInfo?.TableSheet.Param.FirstOrDefault(r => r.id == productId);
        // Stays -1 when the product row is missing or contains no skin, and is passed on to
        // SaveFavorite like that.
        int skinId = -1;
        var productClothes = new List<ClothesInfo.TableParam>();
        if (row == null) Debug.LogWarning($"お気に入り枠の商品 {productId} が商品テーブルにありません");
        else
        {
            // Types and ids are parallel columns; the shorter one sets the limit, so 3 types with
            // 2 ids give 2 pairs and no index runs out of range.
            int count = Math.Min(row.containsType.Count, row.containsId.Count);
            for (int i = 0; i < count; i++)
            {
                if (row.containsType[i] == Kind.Skin) skinId = row.containsId[i];
                else if (row.containsType[i] == Kind.Clothes && GetCloth(row.containsId[i]) is { } cloth) productClothes.Add(cloth);
            }
        }
        var clothes = new List<int>();
        var colors = new List<uint>();
        // The worn outfit decides which slots exist. Worn 10 and 20 with a product garment 31 of
        // the same inner type as 20 give 10 and 31; a product garment whose inner type is not worn
        // is dropped.
        foreach (var worn in ch.ClothesIds)
        {
            var wornRow = GetCloth(worn);
            // A worn id without a clothes row has no inner type to match, so it is kept as it is.
            var replace = wornRow == null ? null : productClothes.FirstOrDefault(c => c.innerType == wornRow.innerType);
            int id = replace?.id ?? worn;
            clothes.Add(id);
            // Looked up by the id that goes into the favourite, not the one it replaced, so a
            // swapped-in garment gets its own stored colour or white. One colour is added per
            // garment, which keeps the two lists in step.
            colors.Add(ch.ClothsColor.TryGetValue(id, out var c) ? c : HSV.White.Pack());
        }
        Debug.Log($"キッチンタイマー/ダイエット用お気に入り追加:{n} {favType}");
        ch.SaveFavorite(clothes, colors, skinId, EffectInfo.DataTag.Tag.None, EffectInfo.TouchData.Tag.Default, n,
            favType == Target.KitchenTimer ? DefaultIconNameKitchenTimer : DefaultIconNameDiet);
        // Both indexes are set only after the favourite has been stored at n, so they point at an
        // existing entry.
        ch.SetFavoriteAddIndex(favType, n);
        ch.SetFavoriteIndex(favType, n);
    }
}
