/*
 * Checks how accepted outfits turn into like scores and into remembered hair, eye and accessory
 * combinations. Each test opens an OutfitRig, which loads the item tables and like points, then
 * creates records through Accepted and feeds them to an OkigaeCombinaionData. A record takes its
 * age from the rig's clock at the moment it is constructed, so the rig must exist first and the
 * clock must be set before each record. Results are read back per situation, and skipped records
 * are recognised by their log lines.
 */
using Kuon.Closet.Outfit.Likes;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.TestSupport;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Situation = Kuon.Home.CharaStateOkigae.Situation;

namespace Kuon.Tests.Closet.Outfit.Generators;

public class LikesTests
{
    /// <summary>
    /// Three hairs are needed because a combination list holds two, so the third forces one out.
    /// The accessory ids 3 and 5 let a test pass them in both orders and see one sorted set.
    /// </summary>
    private static readonly ClothesInfo.TableParam[] Items =
    [
        Wardrobe.Item(100, InnerType.Clothes), Wardrobe.Item(101, InnerType.Clothes),
        Wardrobe.Item(200, InnerType.HairStyle), Wardrobe.Item(201, InnerType.HairStyle), Wardrobe.Item(202, InnerType.HairStyle),
        Wardrobe.Item(300, InnerType.eye), Wardrobe.Item(3, InnerType.OnHead), Wardrobe.Item(5, InnerType.Tattoos),
    ];

    private static readonly DateTime Noon = new(2026, 5, 10, 12, 0, 0);

    // points by age: today 10, yesterday 6, two days ago 1
    private static OutfitRig Rig() => new(Items, now: Noon, likePoints: [10, 6, 1]);

    /// <summary>
    /// The clock is moved only while the record is constructed, because that is when it takes its
    /// creation time; it is then put back so that ages are counted from Noon. With daysAgo 2 the
    /// record dates from 8 May, and a negative value puts it in the future.
    /// </summary>
    private static CoordinateData Accepted(OutfitRig r, int daysAgo, Situation situ, params int[] ids)
    {
        var keep = r.Wardrobe.Records.Now;
        r.Wardrobe.Records.Now = Noon.AddDays(-daysAgo);
        var c = new CoordinateData(ids) { Situation = situ };
        r.Wardrobe.Records.Now = keep;
        return c;
    }

    /// <summary>
    /// Ages index the points 10, 6, 1. Ages 1 and 0 give 6 + 10 = 16, and age 2 gives 1. Age 3 has
    /// no row and age -1 lies in the future, so both add 0, which leaves 10 for the mixed case.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0 }, 16)]
    [InlineData(new[] { 2 }, 1)]
    [InlineData(new[] { 3 }, 0)]
    [InlineData(new[] { -1 }, 0)]
    [InlineData(new[] { 0, 3, -2 }, 10)]
    public void A_base_items_score_sums_the_points_of_its_accepted_outfits_by_age(int[] ages, int expected)
    {
        using var r = Rig();
        var records = ages.Select(a => Accepted(r, a, Situation.Dating, 100, 200, 300)).ToList();
        var model = new OkigaeCombinaionData();
        model.CreateLikeData(records);
        // The indexer also requires an entry for item 100 when its score is 0, so an expired
        // outfit still leaves a key behind.
        Assert.Equal(expected, model.GetLikeData(Situation.Dating)[100].Point);
        Assert.Empty(model.GetLikeData(Situation.Easy));
    }

    [Fact]
    public void An_outfit_too_old_or_from_the_future_scores_nothing_and_says_so()
    {
        using var r = Rig();
        using var log = new LogCapture();
        var model = new OkigaeCombinaionData();
        model.CreateLikeCombination([Accepted(r, 5, Situation.Easy, 100, 200, 300), Accepted(r, -1, Situation.Easy, 101, 200, 300)]);
        Assert.True(log.Any("好み衣装100 期限切れ:5日"));
        Assert.True(log.Any("好み衣装101 期限切れ:-1日"));
        // Both scores are 0, and a base item without points gets no combinations, so no hair list
        // exists at all.
        Assert.Empty(model.HairData(Situation.Easy));
        Assert.True(log.Any("100は好み値がなくなったため組み合わせを作成しません"));
    }

    [Fact]
    public void A_third_hair_drops_the_oldest_a_known_one_stays_put_and_sets_ignore_order()
    {
        using var r = Rig();
        var model = new OkigaeCombinaionData();
        model.CreateLikeCombination(
        [
            Accepted(r, 0, Situation.Dating, 100, 200, 300, 5, 3), Accepted(r, 0, Situation.Dating, 100, 201, 300, 3, 5),
            Accepted(r, 0, Situation.Dating, 100, 201, 300), Accepted(r, 0, Situation.Dating, 100, 202, 300),
        ]);
        // Hairs arrive as 200, 201, 201, 202. The repeated 201 changes nothing, then 202 pushes
        // out 200, the oldest.
        Assert.Equal([201, 202], model.GetHairData(100, Situation.Dating).Select(e => e.ItemId));
        Assert.Equal([300], model.GetEyeData(100, Situation.Dating).Select(e => e.ItemId));
        // The sets 5,3 and 3,5 count as one, and the two outfits without accessories share one
        // empty set, so two entries remain.
        Assert.Equal(["3,5", ""], model.GetAccesoryData(100, Situation.Dating).Select(e => string.Join(",", e.ItemIdList)));
        Assert.Empty(model.GetHairData(101, Situation.Dating));
        Assert.Empty(model.GetHairData(100, Situation.Tightly));
    }

    [Fact]
    public void Damaged_entries_are_not_learned_each_warned_by_index_and_the_record_is_kept()
    {
        using var r = Rig();
        var good = Accepted(r, 0, Situation.Dating, 100, 200, 300);
        // In order: no id list, an empty list, no clothes among the ids, an unknown id, a
        // situation outside the enum, and a zero creation time. The sound record comes last, at
        // index 6, to show that the damage before it does not stop the learning.
        var records = new List<CoordinateData>
        {
            new() { ClothIdList = null! }, new() { ClothIdList = [] }, Accepted(r, 0, Situation.Dating, 200, 300),
            Accepted(r, 0, Situation.Dating, 100, 999), Accepted(r, 0, (Situation)7, 100), new CoordinateData([100]) { CreateTimeBinary = 0 }, good,
        };
        var before = records.ToList();
        using var log = new LogCapture();
        var model = new OkigaeCombinaionData();
        model.CreateLikeCombination(records);
        Assert.Equal(before, records);
        for (int i = 0; i < 6; i++) Assert.True(log.Any($"着替え記録{i}は学習しません"), $"entry {i}");
        Assert.False(log.Any("着替え記録6"));
        Assert.Equal([100], model.GetLikeData(Situation.Dating).Keys);
        // The record with id 999 also holds item 100 and is from today, so learning it would have
        // raised this score to 20.
        Assert.Equal(10, model.GetLikeData(Situation.Dating)[100].Point);
    }

    [Fact]
    public void Eight_weeks_of_three_accepted_dressings_a_day_keep_the_record_and_model_bounded_and_a_rebuild_equal()
    {
        using var r = Rig();
        var okigae = r.Wardrobe.Records.Save.CharacterData.OkigaeData;
        var model = new OkigaeCombinaionData();
        int[] cloths = [100, 101], hairs = [200, 201, 202];
        for (int day = 0; day < 56; day++)
            for (int k = 0; k < 3; k++)
            {
                r.Wardrobe.Records.Now = Noon.AddDays(day).AddHours(k);
                // Day 1 with k 0 gives clothes 101, hair 200, eyes 300, accessory 3 and the first
                // situation. Clothes alternate by day, while the other parts follow k.
                var c = new CoordinateData([cloths[(day + k) % 2], hairs[(day * 3 + k) % 3], 300, k == 0 ? 3 : 5]) { Situation = (Situation)(k % 3) };
                Assert.True(model.Accept(okigae, c));
                Assert.InRange(okigae.CoordinateRecord.Count, 1, 40);
                foreach (var situ in Enum.GetValues<Situation>())
                {
                    // The ceiling is the record limit of 40 times the highest point value, 10.
                    foreach (var like in model.GetLikeData(situ).Values) Assert.InRange(like.Point, 0, 40 * 10);
                    foreach (var list in model.HairData(situ).Values.Concat(model.EyeData(situ).Values).Concat(model.AccessoryData(situ).Values))
                        Assert.InRange(list.Count, 1, 2);
                }
            }
        // 56 days of three outfits make 168 acceptances, of which 40 records remain.
        Assert.Equal(40, okigae.CoordinateRecord.Count);
        var fresh = new OkigaeCombinaionData();
        fresh.CreateLikeCombination(okigae.CoordinateRecord);
        var again = new OkigaeCombinaionData();
        again.CreateLikeCombination(okigae.CoordinateRecord);
        foreach (var situ in Enum.GetValues<Situation>())
        {
            Assert.Equal(Likes(fresh, situ), Likes(again, situ));
            Assert.Equal(Hairs(fresh, situ), Hairs(again, situ));
        }
    }

    /// <summary>
    /// Sorting by key keeps dictionary order out of the comparison.
    /// </summary>
    private static string Likes(OkigaeCombinaionData m, Situation s) =>
        string.Join(";", m.GetLikeData(s).OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value.Point}"));

    /// <summary>
    /// Keys are sorted, but each hair list keeps its own order, because that order decides which
    /// hair drops out next.
    /// </summary>
    private static string Hairs(OkigaeCombinaionData m, Situation s) =>
        string.Join(";", m.HairData(s).OrderBy(p => p.Key).Select(p => $"{p.Key}:{string.Join(",", p.Value.Select(e => e.ItemId))}"));
}
