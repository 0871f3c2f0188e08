/*
 * Keeps the dressing model in two parallel lists indexed by situation: like scores per base item,
 * and the hair, eye and accessory choices remembered for that item. A record passes Sound, adds
 * its points in UpdateLikeData, and only then may UpdateCombination store its companions, because
 * that step reads the score just written. Accept does this for one new outfit, while
 * CreateLikeCombination clears and replays a whole list of records. Readers receive the live
 * collections, so later updates show through them.
 */
using Kuon.Data.Records;
using Kuon.Frame.Util;
using Kuon.Home;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Situation = Kuon.Home.CharaStateOkigae.Situation;

namespace Kuon.Closet.Outfit.Likes;

/// <summary>
/// What the user liked in situation dressing, per situation: a fading score for every base item of an accepted
/// outfit, and the last hair, eyes and accessory sets accepted with it. Never saved: rebuilt from the saved record
/// of accepted outfits, so after a crash it is the model from before or after an acceptance, never between.
/// </summary>
public sealed class OkigaeCombinaionData
{
    /// <summary>
    /// The cap per base item and kind; adding a third entry pushes out the first.
    /// </summary>
    public static int MaxElem = 2;
    private static readonly List<CombiItemElem> nullElem = new();

    /// <summary>
    /// Hair and eye entries fill ItemId and leave ItemIdList empty; accessory entries do the
    /// opposite. CreateTime is when the entry was added, not the record's date.
    /// </summary>
    public sealed class CombiItemElem
    {
        public int ItemId { get; set; }
        public List<int> ItemIdList { get; set; } = new();
        public long CreateTime { get; set; }
    }

    public sealed class LikeItemElem
    {
        public int Point { get; set; }
        /// <summary>
        /// The date of the record that first created the entry; later records add points without
        /// changing it.
        /// </summary>
        public long CreateTime { get; set; }
    }

    public sealed class SituationCombiData
    {
        private readonly Dictionary<int, List<CombiItemElem>> hairData = new(), eyeData = new(), accessoryData = new();

        public Dictionary<int, List<CombiItemElem>> HairData => hairData;
        public Dictionary<int, List<CombiItemElem>> EyeData => eyeData;
        public Dictionary<int, List<CombiItemElem>> AccessoryData => accessoryData;

        public void AddHair(int clothId, int hairId) => AddItem(hairData, clothId, hairId);
        public void AddEye(int clothId, int eyeId) => AddItem(eyeData, clothId, eyeId);

        public void AddAccessorys(int clothId, List<int> list)
        {
            if (!accessoryData.TryGetValue(clothId, out var elems)) accessoryData[clothId] = elems = new();
            // Sorting makes the comparison independent of order, so 9, 3 and 3, 9 are one set. It
            // also reorders the caller's own list.
            list.Sort();
            if (elems.Any(e => e.ItemIdList.SequenceEqual(list))) return;
            if (elems.Count >= MaxElem) elems.RemoveAt(0);
            // The copy keeps later changes to the caller's list out of the entry. An empty list is
            // stored too, and so remembers the outfit as worn without accessories.
            elems.Add(new CombiItemElem { ItemIdList = list.ToList(), CreateTime = DateTimeEx.Now.ToBinary() });
        }

        public void ClearAll()
        {
            hairData.Clear();
            eyeData.Clear();
            accessoryData.Clear();
        }

        private static void AddItem(Dictionary<int, List<CombiItemElem>> data, int clothId, int itemId)
        {
            if (!data.TryGetValue(clothId, out var elems)) data[clothId] = elems = new();
            // A repeat returns early without moving up, so eviction follows first addition: A, B,
            // A, C leaves B and C.
            if (elems.Any(e => e.ItemId == itemId)) return;
            if (elems.Count >= MaxElem) elems.RemoveAt(0);
            elems.Add(new CombiItemElem { ItemId = itemId, CreateTime = DateTimeEx.Now.ToBinary() });
        }
    }

    /// <summary>
    /// Both lists are indexed by the numeric value of Situation, so its values must run from 0
    /// without gaps or duplicates.
    /// </summary>
    private readonly List<SituationCombiData> situaionData = new();
    private readonly List<Dictionary<int, LikeItemElem>> likeData = new();

    public OkigaeCombinaionData() => Initialize();

    private void Initialize()
    {
        foreach (var _ in Enum.GetValues<Situation>())
        {
            situaionData.Add(new SituationCombiData());
            likeData.Add(new Dictionary<int, LikeItemElem>());
        }
    }

    private static ClothesData Clothes => ClothesData.Instance;

    public void CreateLikeData(IReadOnlyList<CoordinateData> records)
    {
        // Points are added to what is there, so replaying the records without clearing would count
        // them twice.
        ClearLikeData();
        // The index is passed here so that a damaged record is warned about; the later checks pass
        // -1 and stay silent.
        for (int i = 0; i < records.Count; i++)
            if (Sound(records[i], i)) UpdateLikeData(records[i]);
    }

    public void CreateCombination(IReadOnlyList<CoordinateData> records)
    {
        CoordLog.Log("組み合わせ新規作成");
        // Later records push out earlier ones at the cap, so the order of the list decides which
        // choices survive.
        ClearCombination();
        for (int i = 0; i < records.Count; i++)
            if (Sound(records[i], -1)) UpdateCombination(records[i]);
    }

    public void CreateLikeCombination(IReadOnlyList<CoordinateData> records)
    {
        // Scores come first: CreateCombination skips base items without a positive score, and on
        // an empty score table it would store nothing.
        CreateLikeData(records);
        CreateCombination(records);
    }

    public void UpdateLikeCombination(CoordinateData record)
    {
        UpdateLikeData(record);
        UpdateCombination(record);
    }

    /// <summary>
    /// The one step of an acceptance: the outfit joins the saved record (the oldest beyond the limit dropped), the
    /// model learns it, and the record is saved once. A damaged outfit is neither recorded nor learned.
    /// </summary>
    public bool Accept(OkigaeUserData okigaeData, CoordinateData record)
    {
        // Checked before anything is touched, so a refusal leaves the record list and the model
        // unchanged and requests no save.
        if (!Sound(record, okigaeData.CoordinateRecord.Count)) return false;
        okigaeData.AddCordinateRecord(record);
        UpdateLikeCombination(record);
        RecordServices.RequestSave();
        return true;
    }

    public void UpdateLikeData(CoordinateData record)
    {
        if (!Sound(record, -1)) return;
        var today = DateTimeEx.Today;
        int key = Clothes.GetPartsId(record.ClothIdList, InnerType.Clothes);
        var created = record.CreateTime.Date;
        // Age is counted from the start of the creation day: 0 for today, 1 for yesterday,
        // negative for a future date. It is read only when a record is learned, so scores fade at
        // a rebuild and not while the model sits in memory.
        long days = (long)Math.Floor((today - created).TotalDays);
        var rows = Clothes.CoordInfo.LikePointSheet.Param;
        int point;
        // With 30 rows, days 0 to 29 are looked up and day 30 scores 0. The item still gets an
        // entry, which UpdateCombination refuses while its total is not positive.
        if (days < 0 || days > rows.Count - 1)
        {
            point = 0;
            CoordLog.Log($"好み衣装{key} 期限切れ:{days}日");
        }
        else point = rows.FirstOrDefault(r => r.DayCount == days)?.Point ?? 0;
        var likes = likeData[(int)record.Situation];
        // The sum is made in long and clamped, so a large total stops at the int limit instead of
        // wrapping to the other sign.
        if (likes.TryGetValue(key, out var elem)) elem.Point = (int)Math.Clamp((long)elem.Point + point, int.MinValue, int.MaxValue);
        else likes[key] = new LikeItemElem { Point = point, CreateTime = created.ToBinary() };
    }

    public void UpdateCombination(CoordinateData record)
    {
        if (!Sound(record, -1)) return;
        // One id per slot: if two ids share a slot, the later one wins.
        var map = new Dictionary<InnerType, int>();
        foreach (var id in record.ClothIdList)
        {
            if (Clothes.GetInnerType(id) is { } slot) map[slot] = id;
            else CoordLog.LogWarning("組み合わせデータ内の存在しない衣装ID: " + id);
        }
        int clothId = map.GetValueOrDefault(InnerType.Clothes);
        var situ = record.Situation;
        // The test uses the item's total, not this record's own points: an old record worth 0
        // still adds its hair if a newer record gave the same base item 5.
        if (!likeData[(int)situ].TryGetValue(clothId, out var like) || like.Point <= 0)
        {
            CoordLog.Log($"{clothId}は好み値がなくなったため組み合わせを作成しません");
            return;
        }
        if (map.TryGetValue(InnerType.HairStyle, out var hair)) AddHair(clothId, hair, situ);
        if (map.TryGetValue(InnerType.eye, out var eye)) AddEye(clothId, eye, situ);
        // Both accessory categories are merged into one set, so they are remembered and compared
        // together.
        var acce = map.Where(p => Clothes.GetCategory(p.Key) is Category.Accessory or Category.OtherAcce).Select(p => p.Value).ToList();
        AddAccessorys(clothId, acce, situ);
    }

    // an entry the model cannot learn from: warned with its index (when it has one), never keyed under 0
    private static bool Sound(CoordinateData record, int index)
    {
        string? fault = null;
        // The first fault found ends the chain; the missing or empty list is tested first because
        // the next checks read the ids.
        var ids = record.ClothIdList;
        if (ids == null || ids.Length == 0) fault = "衣装がありません";
        else if (ids.Any(id => !Clothes.Has(id))) fault = "カタログにない衣装があります";
        else if (Clothes.GetPartsId(ids, InnerType.Clothes) == 0) fault = "基本衣装がありません";
        else if (!Enum.IsDefined(record.Situation)) fault = $"状況{(int)record.Situation}は不明です";
        else if (record.CreateTimeBinary == 0 || record.CreateTime == DateTime.MinValue || record.CreateTime == DateTime.MaxValue) fault = "作成日時が不正です";
        if (fault == null) return true;
        if (index >= 0) CoordLog.LogWarning($"着替え記録{index}は学習しません: {fault}");
        return false;
    }

    public void ClearLikeData()
    {
        // Only the contents go; the dictionaries stay, one per situation, so the indexing and any
        // reference already handed out remain valid.
        foreach (var d in likeData) d.Clear();
    }

    public void ClearCombination()
    {
        foreach (var s in situaionData) s.ClearAll();
    }

    public Dictionary<int, LikeItemElem> GetLikeData(Situation situ) => likeData[(int)situ];
    public Dictionary<int, List<CombiItemElem>> HairData(Situation situ) => situaionData[(int)situ].HairData;
    public Dictionary<int, List<CombiItemElem>> EyeData(Situation situ) => situaionData[(int)situ].EyeData;
    public Dictionary<int, List<CombiItemElem>> AccessoryData(Situation situ) => situaionData[(int)situ].AccessoryData;

    /// <summary>A base item's hair items; the shared empty list, which callers must not change, when it has none.</summary>
    public IReadOnlyList<CombiItemElem> GetHairData(int clothId, Situation situ) => HairData(situ).GetValueOrDefault(clothId) ?? nullElem;
    public IReadOnlyList<CombiItemElem> GetEyeData(int clothId, Situation situ) => EyeData(situ).GetValueOrDefault(clothId) ?? nullElem;
    public IReadOnlyList<CombiItemElem> GetAccesoryData(int clothId, Situation situ) => AccessoryData(situ).GetValueOrDefault(clothId) ?? nullElem;

    /// <summary>
    /// These adders write directly, without the soundness and score checks of UpdateCombination; an
    /// undefined situation fails on the list index.
    /// </summary>
    public void AddHair(int clothId, int hairId, Situation situ) => situaionData[(int)situ].AddHair(clothId, hairId);
    public void AddEye(int clothId, int eyeId, Situation situ) => situaionData[(int)situ].AddEye(clothId, eyeId);
    public void AddAccessorys(int clothId, List<int> list, Situation situ) => situaionData[(int)situ].AddAccessorys(clothId, list);
}
