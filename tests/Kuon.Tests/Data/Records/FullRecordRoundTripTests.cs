/*
 * Fills a SaveData and a DietData with many values, writes them as JSON, reads them back and
 * writes them again. Equal texts mean that what was written was also read. Lived fills the
 * fixture's main record for the first test, while the second builds its own diet record with a
 * long run of days. Direct checks after the text comparison cover the restored objects themselves,
 * such as links between records and values worked out from them.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Frame.Util;
using Kuon.Home;

namespace Kuon.Tests.Data.Records;

/// <summary>A record with something in every field survives a save and a restart unchanged.</summary>
public class FullRecordRoundTripTests
{
    /// <summary>
    /// A value helps the comparison only if it differs from the default, because a field lost on
    /// reading would otherwise come back looking right. A new saved field therefore needs a
    /// non-default value here. Times are taken from the fixture's clock, which keeps them
    /// independent of the real date.
    /// </summary>
    private static SaveData Lived(RecordFixture f)
    {
        var save = f.Save;
        var u = save.UserData;
        u.FamilyName = "久遠"; u.Name = "ゆう"; u.Job = 2; u.BirthMonth = 12; u.BirthDay = 24;
        // MainStory is kept per personality, so it has to be written before Personality becomes 2
        // below. The restart test goes back to personality 0 and expects this 6.
        u.MainStory = 6; u.IsChangeClothes = 3; u.ReactionLimit = 4; u.ReactionVoiceLimit = 2;
        u.ReactionMaxtime = f.Now.AddMinutes(-3); u.VoiceReactionMaxtime = f.Now.AddMinutes(-9);
        u.SkinId = 20004; u.HomeEffectId = EffectInfo.DataTag.Tag.Snow; u.TouchEffectId = EffectInfo.TouchData.Tag.Ex03;
        u.StudyChangeTime = f.Now.AddHours(-2); u.Sync = 4321; u.SleepBonusTime = f.Now.AddDays(-1);
        u.TipsIds.UnionWith([2, 5]); u.LastAlarmTime = f.Now.AddHours(-3); u.CoolTimeTime = f.Now.Date;
        u.CoolTimeVoiceTime = f.Now.Date.AddDays(-1); u.CoolTimeLimit = 9; u.ClosetLevel = 4;
        u.WebInfoText = "お知らせ"; u.WebInfoUrl = "https://example.org/news"; u.WebInfoBadge = true;
        u.WebInfoDownloadDateTime = f.Now; u.WebInfoNextCheckDateTime = f.Now.AddDays(1); u.CheckOkigae = true;

        var c = save.CharacterData;
        c.NowAddStoryLevel = [1, 0, 2, 0, 0, 0, 0, 0, 0];
        c.AddStoryLevel.AddRange([1, 0, 2, 0, 0, 0, 0, 0, 0]);
        c.Relation = 33; c.AddStoryRelation = 12; c.VoiceStoryRelation = 7; c.RelationLevel = 6; c.NowRelationLevel = 5;
        // AddStoryState is set after Personality, so the 3 is stored while personality 2 is
        // active, and the restart test reads it in that state.
        c.GetRelationLevelBonus[3] = true; c.GetVoiceRelationLevelBonus[1] = true; c.Personality = 2; c.AddStoryState = 3;
        c.SetChangeColor(11000, new HSV(10, 20, 30));
        c.SetFavorite(2, new FavoriteData([11100], [77u], 20002, EffectInfo.DataTag.Tag.Rain, EffectInfo.TouchData.Tag.Ex05, "fav2.png", true));
        // Slot 2 is filled first, then Night is pointed at it, and only then is the Night
        // favourite applied. The restart test expects Night as the applied target.
        c.SetFavoriteIndex(FavoriteData.TargetType.Night, 2);
        c.SetFavoriteAddIndex(FavoriteData.TargetType.Diet, 1);
        c.ApplyFavoriteCloth(FavoriteData.TargetType.Night);
        c.EquipFullvoice = CharacterData.FullvoiceState.NotEquip;
        c.VoiceRecoCount[7] = f.Now.Ticks; c.VoiceRecoWord.Add(7);
        c.CoordinateList[1] = new CoordinateData([11200, 12200], c) { CoordName = "デート", UserInputCoordName = "週末", FileName = "c1.png", MemorialDate = 20260401, CommentIndex = 2, Situation = CharaStateOkigae.Situation.Dating };
        // The same CoordinateData object that sits in CoordinateList[1] is handed to the record,
        // not a second one with equal values.
        c.OkigaeData.AddCordinateRecord(c.CoordinateList[1]);
        c.OkigaeData.FixParts.Add(ClothesInfo.InnerTypes.InnerType.HairStyle);
        c.OkigaeData.AddExp(15); c.OkigaeData.Level = 3; c.SelfishClosetAdded = true;

        save.LastSelectedPoseIndex = 4; save.LastSelectedFaceIndex = 2;
        save.LastLookAtPositionxAtCameraScene = new(0.25f, -0.5f); save.LastScaleAtCameraScene = new(1.5f, 1.5f);
        save.AlreadySelectedPoseItemIndexList.Add(4); save.SavedImageFilePathList.Add("/Photo/Velmo-2026-4-1-9-0-0-0.jpg");
        var a = save.AlarmSettings;
        a.NewAlarmList.Add(new AlarmSettings.NewWakeUpAlarm { NewAlarmName = "月水金", NewAlarmWeek = 42, NewAlarmHour = 6, NewVolume = 0.7f });
        a.Situation[0].Enable = true; a.Situation[0].Hour = 8;
        a.WeatherAlarmList.Add(new AlarmSettings.WeatherAlarm(f.Now.AddHours(20), 300, 15));
        save.SleepData.SleepReco.RegisterSleepTime(f.Now.AddHours(-2), f.Now.AddHours(-9), true);
        // Comes after the finished sleep, whose two times lie seven hours apart, and leaves a
        // sleep still open. That is what HasPending must report after the restart.
        save.SleepData.SleepReco.RegisterAsleepTime(f.Now);
        save.SleepData.SleepTimeGoal = 7;
        save.AdsSettings.VideoAdCount = 3; save.AdsSettings.LastAdsTime = f.Now;
        save.ProductData.AddProduct(41010); save.ProductData.AddProductUnlockKey(41500);
        save.ProductData.AddItemUnlockKey(ProductInfo.Item.Contains.Motion, 3); save.ProductData.AddOftenUse(11000);
        save.ProductData.ActiveShopInfo = false;
        save.Tab2Name = "宿題"; save.TabOrder = 5;
        save.OptionData.BGMVolume = 0.3f; save.OptionData.WeatherOption.SetWeatherArea(1, "4410");
        save.ItemData.AddItem(ItemInfo.Item.ID.Coin, 1234); save.ItemData.ProductSelected.Add(41010);
        save.StampList1Names.Add("ジム"); save.LetterOpenedFlagList.Add(true);
        save.TutorialState = 20; save.VoiceTutorialState = 1; save.PlayedTutorialEx.Add(9); save.IsAgreeUsage = true;
        save.KitchenTimerData.TutorialKitchenTimerState = 3; save.KitchenTimerData.ShareRewardTime = f.Now.Date;
        save.IdlingVoiceData.RecordStudy(1, "国語", IdlingVoiceData.StudyResultKind.Great);
        save.IdlingVoiceData.RecordTouch(CharaInfo.Talk.Identifier.Cheek, IdlingVoiceData.TouchGesture.LongTap);
        save.BonusCoin = 100; save.BonusTicket = 2;
        return save;
    }

    [Fact]
    public void Lived_in_main_record_survives_a_restart()
    {
        using var f = new RecordFixture();
        var save = Lived(f);
        var json = FieldJson.Serialize(save);
        var back = FieldJson.Deserialize<SaveData>(json)!;
        // Compared before OnLoad runs, so that the result depends on reading and writing alone and
        // not on anything OnLoad may adjust.
        Assert.Equal(json, FieldJson.Serialize(back));
        back.OnLoad();
        Assert.Equal(save.UserData.ReactionMaxtime, back.UserData.ReactionMaxtime);
        Assert.Equal(FavoriteData.TargetType.Night, back.CharacterData.AppliedFavoriteTarget);
        Assert.True(back.SleepData.SleepReco.HasPending);
        // the per-personality reads go through the restored link to the character record
        Assert.Equal(3, back.CharacterData.AddStoryState);
        // Switching to personality 0 through the character record must change what UserData
        // returns, which works only if the two restored objects are linked.
        back.CharacterData.Personality = 0;
        Assert.Equal(6, back.UserData.MainStory);
    }

    [Fact]
    public void Lived_in_diet_record_survives_a_restart()
    {
        using var f = new RecordFixture();
        var diet = new DietData();
        diet.Initialize();
        // The 400 days run from 1 March 2025 to 4 April 2026, crossing a year end and a February
        // of 28 days. The weights fall from 58.25 to about 53.26, inside the 0 to 300 range, so no
        // clamping takes part.
        for (int d = 0; d < 400; d++)
        {
            var day = new DateTime(2025, 3, 1).AddDays(d);
            diet.WeightReco.SetOrAdd(day.Year, day.Month, day.Day, 58.25f - d * 0.0125f);
        }
        diet.HeightReco.SetOrAdd(2026, 4, 1, 158.5f);
        diet.GoalWeighToggle = DietData.GoalWeight.Health;
        diet.DietTutoState = 9;
        var json = FieldJson.Serialize(diet);
        var back = FieldJson.Deserialize<DietData>(json)!;
        Assert.Equal(json, FieldJson.Serialize(back));
        // Most of these weights have no exact float form, so equality here needs the written text
        // to keep enough digits to give back the same float.
        Assert.Equal(diet.WeightReco.All, back.WeightReco.All);
        Assert.Equal(400, back.WeightReco.ContinuityCount());
    }
}
