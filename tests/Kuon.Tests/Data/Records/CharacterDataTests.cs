/*
 * Pins how CharacterData works with the records around it: relation levels and story progress,
 * values kept per personality, packed clothes colours, favourite slots, and the user's own outfit
 * that is put aside while a favourite or a generated outfit is worn. RecordFixture provides the
 * save, a clock, the log and a count of save requests, and its RoundTrip shows what outlives a
 * restart. The outfit tests start from Dressed, which hands over the fixture together with the
 * character, and the test disposes it. Skin, home effect and IsChangeClothes live in UserData, so
 * wearing an outfit is checked on both records.
 */
using HomeFx = Kuon.Data.Master.EffectInfo.DataTag.Tag;
using Target = Kuon.Data.Records.FavoriteData.TargetType;
using Touch = Kuon.Data.Master.EffectInfo.TouchData.Tag;
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Frame.Util;
using Kuon.Home;

namespace Kuon.Tests.Data.Records;

public class CharacterDataTests
{
    [Theory]
    [InlineData(150, 100)]
    [InlineData(-4, 0)]
    [InlineData(60, 60)]
    public void Relation_counters_are_kept_within_their_levels_needs(int value, int stored)
    {
        // The three needs are set to 100, so the setters must hold 150 at 100 and lift -4 to 0.
        using var f = new RecordFixture { MustExp = 100, AddMustExp = 100, VoiceMustExp = 100 };
        var c = f.Save.CharacterData;
        c.Relation = value;
        c.AddStoryRelation = value;
        c.VoiceStoryRelation = value;
        Assert.Equal((stored, stored, stored), (c.Relation, c.AddStoryRelation, c.VoiceStoryRelation));
    }

    // from level, to level, highest reached before, highest after, clothes 11001 held, snow effect held
    [Theory]
    [InlineData(0, 1, 0, 1, false, false)]
    [InlineData(4, 5, 4, 5, true, false)]
    [InlineData(10, 11, 10, 11, true, true)]
    [InlineData(11, 11, 11, 11, true, true)]
    [InlineData(2, 3, 8, 8, true, false)]
    public void Level_up_raises_the_level_and_unlocks_by_the_highest_level(int from, int to, int highest, int highestAfter, bool clothes, bool snow)
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        // NowRelationLevel is the current level and RelationLevel the highest ever reached. They
        // part after a reset, which the row 2 → 3 with highest 8 stands for.
        c.NowRelationLevel = from;
        c.RelationLevel = highest;
        c.Relation = 40;
        f.Save.UserData.ReactionLimit = 7;
        f.Save.UserData.ReactionMaxtime = f.Now;
        f.Save.UserData.MainStory = 3;
        c.LevelUp();
        Assert.Equal(to, c.NowRelationLevel);
        Assert.Equal(highestAfter, c.RelationLevel);
        // These resets happen on every call tested, even at 11, where the level itself no longer
        // rises.
        Assert.Equal(0, c.Relation);
        Assert.Equal(0, f.Save.UserData.ReactionLimit);
        Assert.Equal(DateTime.MinValue, f.Save.UserData.ReactionMaxtime);
        Assert.Equal(0, f.Save.UserData.MainStory);
        // The unlocks go by the highest level: in the last row the current level is just 3, but
        // the clothes are held because 8 was reached before.
        Assert.Equal(clothes, f.Save.ProductData.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, CharacterData.ClotheVer2Id));
        Assert.Equal(snow, f.Save.ProductData.HasItemUnlockKey(ProductInfo.Item.Contains.Effect, CharacterData.EffectSnowId));
    }

    [Fact]
    public void Reset_level_keeps_the_highest_levels_and_saves()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        c.RelationLevel = 9;
        c.NowRelationLevel = 9;
        c.Personality = 2;
        c.AddStoryState = 4;
        c.AddStoryRelation = 20;
        // Now... lists carry the current run and AddStoryLevel the highest reached, so the reset
        // must clear the first and leave the second.
        c.NowAddStoryLevel = [1, 2, 3, 0, 0, 0, 0, 0, 0];
        c.AddStoryLevel.AddRange([1, 2, 3]);
        c.NowVoiceStoryLevel = 3;
        c.VoiceStoryRelation = 10;
        f.Save.VoiceTutorialState = 2;
        f.Save.UserData.VoiceReactionMaxtime = f.Now;
        // Setting the values up may ask for saves of its own, so the test compares with the count
        // taken just before the reset.
        int before = f.SaveRequests;
        c.ResetLevel();
        // The current level restarts at 1, not 0, while the highest stays 9.
        Assert.Equal((1, 9, 0), (c.NowRelationLevel, c.RelationLevel, c.Personality));
        Assert.All(c.NowAddStoryLevel, v => Assert.Equal(0, v));
        Assert.Equal([1, 2, 3], c.AddStoryLevel);
        Assert.All(c.AddStoryRelationList!, v => Assert.Equal(0, v));
        Assert.All(c.AddStoryStateList, v => Assert.Equal(0, v));
        Assert.Equal((0, 0, 0), (c.NowVoiceStoryLevel, c.VoiceStoryRelation, f.Save.VoiceTutorialState));
        Assert.Equal(DateTime.MinValue, f.Save.UserData.VoiceReactionMaxtime);
        Assert.True(f.SaveRequests > before);
    }

    [Fact]
    public void Return_to_the_last_level_unlocks_and_marks_the_level_tips()
    {
        using var f = new RecordFixture();
        // A new save goes straight to level 11 and gets the same two unlocks that climbing there
        // would have given.
        f.Save.CharacterData.Return11();
        Assert.Equal(22, f.Save.TutorialState);
        Assert.Equal((11, 11), (f.Save.CharacterData.RelationLevel, f.Save.CharacterData.NowRelationLevel));
        Assert.True(f.Save.ProductData.HasItemUnlockKey(ProductInfo.Item.Contains.Clothes, 11001));
        Assert.True(f.Save.ProductData.HasItemUnlockKey(ProductInfo.Item.Contains.Effect, 90040));
        // The second argument of Range is a count, so this is 10 to 20. Sorting first makes the
        // order in which the tips were marked irrelevant.
        Assert.Equal(Enumerable.Range(10, 11), f.Save.PlayedTutorialEx.Order());
    }

    [Fact]
    public void Add_story_lists_fill_on_first_use_and_save_once()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        // Writing the state for personality 4 fills the state list with ten entries, and reading
        // the relation fills the other one. A mere read can therefore change the record and ask
        // for a save.
        c.Personality = 4;
        c.AddStoryState = 6;
        Assert.Equal(10, c.AddStoryStateList.Count);
        Assert.Equal(6, c.AddStoryStateList[4]);
        Assert.Equal(0, c.AddStoryRelation);
        Assert.Equal(10, c.AddStoryRelationList!.Count);
        int saves = f.SaveRequests;
        // One request for each of the two lists; the reads after this must not add another.
        Assert.Equal(2, saves);
        _ = c.AddStoryState;
        _ = c.AddStoryRelation;
        Assert.Equal(saves, f.SaveRequests);
        c.Personality = 0;
        c.AddStoryState = 2;
        Assert.Equal(2, c.AddStoryState);
        // The state of personality 0 reads back as 2 although entry 0 of the list stays 0, so its
        // value is kept outside the list. Code that walks the list alone would miss it.
        Assert.Equal(0, c.AddStoryStateList[0]);
    }

    [Fact]
    public void Next_story_state_raises_every_personality_but_lowers_none()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        c.Personality = 2;
        c.AddStoryState = 5;
        // Personality 2 is already at 5 and keeps it, while 0 and 8 start lower and rise to 3.
        // Personality 0 is read through the property because the list does not hold its state.
        c.NextStoryState(3);
        Assert.Equal(5, c.AddStoryState);
        c.Personality = 0;
        Assert.Equal(3, c.AddStoryState);
        Assert.Equal(3, c.AddStoryStateList[8]);
    }

    [Fact]
    public void Adjust_add_story_state_runs_once()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        c.AddStoryState = 2;
        // The current level 3 is above the recorded highest of 1, so the adjustment lifts the
        // highest to 3; it also sets entry 5 of the state list to 1.
        c.NowAddStoryLevel = [3, 0, 0, 0, 0, 0, 0, 0, 0];
        c.AddStoryLevel.AddRange([1, 0, 0, 0, 0, 0, 0, 0, 0]);
        c.AdjustAddStoryState();
        Assert.Equal(3, c.AddStoryLevel[0]);
        Assert.Equal(1, c.AddStoryStateList[5]);
        Assert.True(c.IsAdjustState);
        // With IsAdjustState set, the second call does nothing: the 7 is not carried over and the
        // highest stays 3.
        c.NowAddStoryLevel[0] = 7;
        c.AdjustAddStoryState();
        Assert.Equal(3, c.AddStoryLevel[0]);
    }

    /// <summary>
    /// The result is (id - 30000) / 10, cut towards zero: 30085 gives 8 and 29990 gives -1. Nothing
    /// is clamped, so 30120 gives 12, and the reader of the value has to deal with it.
    /// </summary>
    [Theory]
    [InlineData(30000, 0)]
    [InlineData(30030, 3)]
    [InlineData(30085, 8)]
    [InlineData(30120, 12)]
    [InlineData(29990, -1)]
    public void Personality_of_a_function_product_is_not_range_checked(int functionId, int personality)
    {
        Assert.Equal(personality, ClosetSubSelector.GetPersonality(functionId));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(9)]
    [InlineData(-1)]
    public void Personality_outside_the_known_ones_reads_as_the_first_with_a_log_line(int bad)
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        // Nine entries make 0 to 8 the known personalities, so 9 is the first one outside.
        c.NowAddStoryLevel = [0, 0, 0, 0, 0, 0, 0, 0, 0];
        c.Personality = ClosetSubSelector.GetPersonality(30000 + 10 * bad);
        // The odd value is stored as it came; the fallback to 0 happens when it is used as an
        // index. State, relation and main story then still write and read the same place.
        Assert.Equal(bad, c.Personality);
        c.AddStoryState = 3;
        c.AddStoryRelation = 4;
        f.Save.UserData.MainStory = 5;
        Assert.Equal(0, c.PersonalityIndex);
        Assert.Equal((3, 4, 5), (c.AddStoryState, c.AddStoryRelation, f.Save.UserData.MainStory));
        Assert.Contains(f.Log, l => l.Contains("性格IDが範囲外です: " + bad));
    }

    [Fact]
    public void Chosen_colours_are_packed_and_white_by_default()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        c.SetChangeColor(11000, new HSV(200, 10, 30));
        c.SetChangeColor(11000, new HSV(1, 2, 3));
        // The three parts are packed as 1 × 65536 + 2 × 256 + 3 = 66051. The second call has
        // replaced the first colour, since there is one per clothes id.
        Assert.Equal(1u * 65536 + 2 * 256 + 3, c.ClothsColor[11000]);
        Assert.Equal(new HSV(1, 2, 3), c.GetChangeColor(11000));
        Assert.Equal(HSV.White, c.GetChangeColor(12000));
        Assert.Equal(new HSV(1, 2, 3), RecordFixture.RoundTrip(c).GetChangeColor(11000));
    }

    /// <summary>
    /// Four keys with three values make three pairs. In the second case key 1 occurs twice and
    /// keeps 10, the first value, leaving two colours. A null key array counts as empty.
    /// </summary>
    [Theory]
    [InlineData("""{"clothsColorKey":[1,2,3,4],"clothsColorValue":[10,20,30]}""", 3)]
    [InlineData("""{"clothsColorKey":[1,1,2],"clothsColorValue":[10,20,30]}""", 2)]
    [InlineData("""{"clothsColorKey":null,"clothsColorValue":[10]}""", 0)]
    public void StoredColourArraysPairUpToTheShorterAndKeepTheFirstOfARepeatedKey(string json, int colours)
    {
        using var f = new RecordFixture();
        var c = FieldJson.Deserialize<CharacterData>(json)!;
        Assert.Equal(colours, c.ClothsColor.Count);
        if (colours > 0) Assert.Equal(10u, c.ClothsColor[1]);
    }

    [Fact]
    public void Favourite_slots_grow_only_when_set()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        for (int i = 0; i < 3; i++) c.SetFavorite(i, new FavoriteData([1, 2], [5], 20001, HomeFx.Sakura, Touch.Ex01, $"fav{i}"));
        // Reading a slot that does not exist gives the first clothes and leaves the count at 3; a
        // read must not create slots.
        var missing = c.GetFavorite(7);
        Assert.Equal(CharacterData.FirstClothes, missing.ClothesIds);
        Assert.Equal(3, c.GetFavoriteCount());

        // Writing slot 5 when there are three makes six, and the gap at 3 and 4 is filled with the
        // first clothes, so every slot up to the new one can be worn.
        c.SaveFavorite([7, 8], [9u, 10u], 20002, HomeFx.Hanabi, Touch.Ex02, 5, "icon5");
        Assert.Equal(6, c.GetFavoriteCount());
        Assert.Equal(CharacterData.FirstClothes, c.GetFavorite(3).ClothesIds);
        Assert.Equal(CharacterData.FirstClothes, c.GetFavorite(4).ClothesIds);
        Assert.Equal([7, 8], c.GetFavorite(5).ClothesIds);
        Assert.Equal("icon5", RecordFixture.RoundTrip(c).GetFavorite(5).FileName);
    }

    [Fact]
    public void Older_favourite_index_arrays_grow_with_a_log_line()
    {
        using var f = new RecordFixture();
        // Both stored arrays are shorter than the three targets known now. The getters lengthen
        // them on reading and fill up with -1, meaning no choice, so the older values keep their
        // places.
        var c = FieldJson.Deserialize<CharacterData>("""{"favoriteIndex":[2,-1],"favoriteAddIndex":[4]}""")!;
        Assert.Equal(-1, c.GetFavoriteIndex(Target.Night));
        Assert.Equal(2, c.GetFavoriteIndex(Target.Diet));
        Assert.Contains(f.Log, l => l.Contains("お気に入りのインデックス配列の長さを2から3に増やしました"));
        Assert.True(c.HasFavoriteFrame(Target.Diet));
        Assert.False(c.HasFavoriteFrame(Target.KitchenTimer));
        Assert.Contains(f.Log, l => l.Contains("お気に入り枠追加時のインデックス配列の長さを1から3に増やしました"));
        // The lengthened array is part of the record and is written out with it, not just a view
        // made for the getter.
        Assert.Contains("\"favoriteIndex\":[2,-1,-1]", FieldJson.Serialize(c));
    }

    /// <summary>
    /// A frame index of -1 means no frame. The count is held + frames + 5, so the last row gives 4
    /// + 2 + 5 = 11, and the maximum is built the same way: 20 + 2 + 5 = 27.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 3, 20, 8, 25)]
    [InlineData(0, -1, 3, 20, 9, 26)]
    [InlineData(0, 1, 4, 20, 11, 27)]
    public void Favourite_slot_counts_add_the_frames_and_five_more(int dietFrame, int timerFrame, int held, int max, int countAll, int maxAll)
    {
        using var f = new RecordFixture();
        f.ItemMax[ItemInfo.Item.ID.FavoriteEx] = max;
        var c = f.Save.CharacterData;
        c.SetFavoriteAddIndex(Target.Diet, dietFrame);
        c.SetFavoriteAddIndex(Target.KitchenTimer, timerFrame);
        // The sum already starts from three slots, so only those beyond three are added as items.
        f.Save.ItemData.AddItem(ItemInfo.Item.ID.FavoriteEx, held - 3);
        Assert.Equal(countAll, c.GetFavoriteCountAll());
        Assert.Equal(maxAll, c.GetFavoriteMaxAll());
        Assert.Equal(dietFrame >= 0 || timerFrame >= 0, c.HasFavoriteFrame());
    }

    /// <summary>
    /// Diet and Night share one product, so a product id does not lead back to a single target.
    /// </summary>
    [Theory]
    [InlineData(Target.KitchenTimer, 41020)]
    [InlineData(Target.Diet, 41010)]
    [InlineData(Target.Night, 41010)]
    public void Frame_product_of_a_target(Target target, int product) => Assert.Equal(product, CharacterData.GetFavoriteTargetProductId(target));

    /// <summary>
    /// The character belongs to the fixture's save, so the caller has to keep the fixture until it
    /// is done and then dispose it.
    /// </summary>
    private static (RecordFixture f, CharacterData c) Dressed()
    {
        var f = new RecordFixture();
        var c = f.Save.CharacterData;
        c.ClothesIds = [11000, 12500, 13200];
        c.SetChangeColor(12500, new HSV(9, 9, 9));
        f.Save.UserData.SkinId = 20003;
        f.Save.UserData.HomeEffectId = HomeFx.Ochiba;
        f.Save.UserData.IsChangeClothes = 4;
        // Slot 0 has three clothes but two colours, to show what happens to the piece without one.
        c.SetFavorite(0, new FavoriteData([11100, 12100, 13100], [100u, 200u], 20005, HomeFx.ElectronWave, Touch.Default, ""));
        c.SetFavorite(1, new FavoriteData([11200, 12200], [7u, 8u], 20006, HomeFx.Hart, Touch.Default, ""));
        // KitchenTimer gets no favourite on purpose; it is the target for which nothing can be
        // applied.
        c.SetFavoriteIndex(Target.Diet, 0);
        c.SetFavoriteIndex(Target.Night, 1);
        return (f, c);
    }

    [Fact]
    public void Favourite_is_worn_and_the_main_outfit_comes_back()
    {
        var (f, c) = Dressed();
        using var _ = f;
        // With no favourite chosen for the target, the call returns false.
        Assert.False(c.ApplyFavoriteCloth(Target.KitchenTimer));
        Assert.True(c.ApplyFavoriteCloth(Target.Diet));
        Assert.Equal([11100, 12100, 13100], c.ClothesIds);
        // colours go with the clothes while colours remain
        Assert.Equal(new HSV(0, 0, 100), c.GetChangeColor(11100));
        Assert.Equal(HSV.Unpack(200), c.GetChangeColor(12100));
        Assert.Equal(HSV.White, c.GetChangeColor(13100));
        // IsChangeClothes is moved, not copied: the 4 waits in StashIsChangeClothes while the live
        // value is 0, and it returns with the main outfit.
        Assert.Equal((20005, HomeFx.ElectronWave, 0, 4), (f.Save.UserData.SkinId, f.Save.UserData.HomeEffectId, f.Save.UserData.IsChangeClothes, f.Save.UserData.StashIsChangeClothes));
        Assert.Equal(Target.Diet, c.AppliedFavoriteTarget);

        Assert.True(c.ApplyMainCloth());
        Assert.Equal([11000, 12500, 13200], c.ClothesIds);
        Assert.Equal(new HSV(9, 9, 9), c.GetChangeColor(12500));
        Assert.Equal((20003, HomeFx.Ochiba, 4), (f.Save.UserData.SkinId, f.Save.UserData.HomeEffectId, f.Save.UserData.IsChangeClothes));
        // The own outfit is already back, so a second call has nothing to restore and says so.
        Assert.False(c.ApplyMainCloth());
        Assert.Contains(f.Log, l => l.Contains("お気に入りを適用"));
        Assert.Contains(f.Log, l => l.Contains("Gameの衣装を適用"));
    }

    [Fact]
    public void Favourite_over_another_favourite_keeps_the_users_own_outfit()
    {
        var (f, c) = Dressed();
        using var _ = f;
        c.ApplyFavoriteCloth(Target.Diet);
        // The second favourite goes on while the first is still worn. The outfit put aside must
        // remain the one from before Diet; saving again here would lose the user's clothes for
        // good.
        c.ApplyFavoriteCloth(Target.Night);
        Assert.Equal([11200, 12200], c.ClothesIds);
        Assert.Equal(20006, f.Save.UserData.SkinId);
        Assert.True(c.ApplyMainCloth());
        Assert.Equal([11000, 12500, 13200], c.ClothesIds);
        Assert.Equal(new HSV(9, 9, 9), c.GetChangeColor(12500));
        Assert.Equal((20003, HomeFx.Ochiba, 4), (f.Save.UserData.SkinId, f.Save.UserData.HomeEffectId, f.Save.UserData.IsChangeClothes));
    }

    [Fact]
    public void Worn_favourite_and_stash_survive_a_restart()
    {
        var (f, c) = Dressed();
        using var _ = f;
        c.ApplyFavoriteCloth(Target.Diet);
        // The whole save makes the trip, because the skin and effect to be restored are in
        // UserData and not in CharacterData.
        var save = RecordFixture.RoundTrip(f.Save);
        var back = save.CharacterData;
        Assert.Equal(Target.Diet, back.AppliedFavoriteTarget);
        Assert.True(back.ApplyMainCloth());
        Assert.Equal([11000, 12500, 13200], back.ClothesIds);
        Assert.Equal(new HSV(9, 9, 9), back.GetChangeColor(12500));
        Assert.Equal(20003, save.UserData.SkinId);
    }

    [Fact]
    public void Generated_outfit_is_worn_over_the_stashed_main_outfit()
    {
        var (f, c) = Dressed();
        using var _ = f;
        // 11300 is given twice and kept once, at its first place. The creation time comes from the
        // fixture's clock.
        var coord = new CoordinateData([11300, 12300, 11300, 13300], c);
        Assert.Equal([11300, 12300, 13300], coord.ClothIdList);
        Assert.Equal(RecordFixture.Start, coord.CreateTime);
        // No generated outfit is worn yet, so there is nothing to go back to.
        Assert.False(c.ResumeFromCoordClothes());
        c.SaveCurrentClothes();
        Assert.True(c.ApplyCoordinateData(coord));
        Assert.True(c.WearFashionShowCood);
        Assert.Equal([11300, 12300, 13300], c.ClothesIds);
        Assert.True(c.ResumeFromCoordClothes());
        Assert.Equal([11000, 12500, 13200], c.ClothesIds);
        Assert.False(c.WearFashionShowCood);
        Assert.Equal(4, f.Save.UserData.IsChangeClothes);
    }

    private static readonly int[] OwnOutfit = [11000, 12500, 13200];
    private static readonly int[] OwnOutfitChanged = [11050, 12050, 13050];

    /// <summary>
    /// Favourites and generated outfits each put something aside, and these orders mix the two.
    /// Saving while a favourite or a generated outfit is on must not take that for the user's own.
    /// Coord without a save must still keep the own outfit, and clothes changed after a save count
    /// as the new own outfit, as in "save own coord resume".
    /// </summary>
    public static TheoryData<string, int[]> StashOrders => new()
    {
        // steps: own (the closet dresses the user anew), save, coord, diet/night (favourites), main, resume
        { "save coord diet main resume", OwnOutfit },
        { "save coord diet resume main", OwnOutfit },
        { "save coord diet night main resume", OwnOutfit },
        { "diet save coord resume main", OwnOutfit },
        { "diet save coord main resume", OwnOutfit },
        { "diet night coord main resume", OwnOutfit },
        { "save coord save coord resume", OwnOutfit },
        { "coord resume", OwnOutfit },
        { "coord coord diet main resume", OwnOutfit },
        { "save own coord resume", OwnOutfitChanged },
        { "save coord resume own diet main", OwnOutfitChanged },
    };

    [Theory]
    [MemberData(nameof(StashOrders))]
    public void The_stashed_main_outfit_is_the_last_own_one_whatever_the_order(string steps, int[] own)
    {
        var (f, c) = Dressed();
        using var _ = f;
        var coord = new CoordinateData([11300, 12300, 13300], c);
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                // A plain assignment is the user choosing new clothes, so from here on this is the
                // outfit to come back to.
                case "own": c.ClothesIds = OwnOutfitChanged.ToList(); break;
                case "save": c.SaveCurrentClothes(); break;
                case "coord": Assert.True(c.ApplyCoordinateData(coord)); break;
                case "diet": Assert.True(c.ApplyFavoriteCloth(Target.Diet)); break;
                case "night": Assert.True(c.ApplyFavoriteCloth(Target.Night)); break;
                // The results of main and resume are not asserted, because in some orders one of
                // them finds nothing left to undo.
                case "main": c.ApplyMainCloth(); break;
                case "resume": c.ResumeFromCoordClothes(); break;
            }
        }
        // GetMainCloth must know the own outfit before anything is taken off. The two calls after
        // it remove whatever the steps left on, so the last comparison is made on the worn
        // clothes.
        Assert.Equal(own, c.GetMainCloth());
        c.ApplyMainCloth();
        c.ResumeFromCoordClothes();
        Assert.Equal(own, c.ClothesIds);
        // Checked for the changed outfit too, which does not contain 12500: the chosen colour
        // stays with the clothes id and not with the outfit.
        Assert.Equal(new HSV(9, 9, 9), c.GetChangeColor(12500));
        Assert.Equal((20003, HomeFx.Ochiba), (f.Save.UserData.SkinId, f.Save.UserData.HomeEffectId));
    }

    [Fact]
    public void New_outfit_takes_the_chosen_colours()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        c.SetChangeColor(12000, new HSV(10, 20, 30));
        // No character is passed, yet the colour chosen in the fixture's save is found; 11000 has
        // none and takes white.
        var coord = new CoordinateData([11000, 12000]);
        Assert.Equal([HSV.White.Pack(), new HSV(10, 20, 30).Pack()], coord.ColorList);
        c.AddEmptyCordinateData();
        Assert.Equal(4, c.CoordinateList.Count);
        Assert.True(c.CoordinateList[3].IsEmpty);
    }

    [Fact]
    public void Dress_up_record_keeps_the_last_forty_and_clears_by_situation()
    {
        using var f = new RecordFixture();
        var okigae = f.Save.CharacterData.OkigaeData;
        // The record for i = 0 is pushed out by the 41st, leaving 1 to 40.
        for (int i = 0; i < 41; i++)
            okigae.AddCordinateRecord(new CoordinateData { MemorialDate = i, Situation = (CharaStateOkigae.Situation)(i % 3) });
        Assert.Equal(40, okigae.CoordinateRecord.Count);
        Assert.Equal(1, okigae.CoordinateRecord[0].MemorialDate);
        okigae.ClearCoordinateRecord(CharaStateOkigae.Situation.Easy);
        Assert.DoesNotContain(okigae.CoordinateRecord, r => r.Situation == CharaStateOkigae.Situation.Easy);
        // Easy is the situation with i % 3 = 1, which 14 of the numbers 1 to 40 have (1, 4, ...
        // 40), so 40 - 14 = 26 remain.
        Assert.Equal(26, okigae.CoordinateRecord.Count);
        Assert.Contains(f.Log, l => l.Contains("組み合わせデータクリア: Easy"));
        Assert.Equal(26, RecordFixture.RoundTrip(okigae).CoordinateRecord.Count);
    }

    /// <summary>
    /// 3 - 5 would be -2 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 0)]
    [InlineData(3, 4, 7)]
    public void Dress_up_experience_never_goes_below_zero(int exp, int add, int result)
    {
        var okigae = new OkigaeUserData();
        okigae.AddExp(exp);
        okigae.AddExp(add);
        Assert.Equal(result, okigae.Exp);
    }

    [Fact]
    public void Clear_favorite_empties_slots_and_choices()
    {
        var (f, c) = Dressed();
        using var _ = f;
        // The frame is set first so that the last check has something to clear; an index of 0 or
        // more would otherwise still report a frame.
        c.SetFavoriteAddIndex(Target.Diet, 3);
        c.ClearFavorite();
        Assert.Equal(0, c.GetFavoriteCount());
        Assert.Equal(-1, c.GetFavoriteIndex(Target.Diet));
        Assert.False(c.HasFavoriteFrame());
    }

    [Fact]
    public void Voice_keyword_times_survive_a_restart()
    {
        using var f = new RecordFixture();
        var c = f.Save.CharacterData;
        // Despite its name, VoiceRecoCount holds a time in ticks under the keyword's id, so its
        // values must survive as 64-bit numbers.
        c.VoiceRecoCount[4] = f.Now.Ticks;
        c.VoiceRecoWord.Add(4);
        var back = RecordFixture.RoundTrip(c);
        Assert.Equal(f.Now.Ticks, back.VoiceRecoCount[4]);
        Assert.Equal([4], back.VoiceRecoWord);
    }
}
