/*
 * Pins the JSON text of the records, so that a renamed, moved or retyped field shows up as a
 * failed comparison. The FirstLaunch table feeds two theories: one serializes a new record and
 * compares the text, the other reads that text and writes it again. Further tests read incomplete,
 * extended or out-of-range input and check long numbers and Japanese text. Each test creates a
 * RecordFixture before any record, because some defaults are taken from the clock that it fixes.
 */
using System.Text.Json;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Records;

/// <summary>The stored shape of every record: keys, their order, first-launch values, tolerant reading.</summary>
public class RecordJsonTests
{
    /// <summary>
    /// Ticks of the fixture's fixed start time, 9:00. Expected texts use it for fields that default
    /// to the current time, such as syncUpdateTick and lastLoginTimeTick.
    /// </summary>
    private static readonly long Now = RecordFixture.Start.Ticks;
    /// <summary>
    /// The same day at 0:00, for highTouchBonusTick, which defaults to the start of the day and not
    /// to the current time.
    /// </summary>
    private static readonly long Midnight = RecordFixture.Start.Date.Ticks;

    /// <summary>
    /// An empty coordinate as stored. It is the whole text of CoordinateData and also appears three
    /// times in coordinateList of CharacterData, so a change to that record's fields alters both
    /// expectations.
    /// </summary>
    private static readonly string CoordinateJson =
        """{"clothIdList":[],"colorList":[],"coordName":"","userInputCoordName":"","createTime":0,"fileName":"","memorialDate":0,"commentIndex":0,"situation":0}""";

    /// <summary>Each record as a first launch creates it, and its exact stored text.</summary>
    public static TheoryData<string, Func<object>, string> FirstLaunch => new()
    {
        { "UserData", () => new UserData(),
            "{\"familyName\":\"\",\"name\":\"\",\"job\":0,\"birthMonth\":1,\"birthDay\":1,\"mainStory\":0,\"addMainStoryList\":[],\"isChangeClothes\":0,"
            + "\"reactionLimit\":0,\"reactionVoiceLimit\":0,\"reactionMaxtimeSerial\":0,\"voiceReactionMaxtimeSerial\":0,\"skinId\":20000,\"skinIdMain\":20000,"
            + "\"homeEffectId\":90000,\"homeEffectIdMain\":90000,\"touchEffectId\":95000,\"studyChangeTick\":0,\"sync\":998,"
            + $"\"syncUpdateTick\":{Now},\"sleepBonusTick\":0,\"tipsIdsSerial\":[],\"highTouchBonusTick\":{Midnight},\"lastAlarmTick\":0,\"coolTimeTick\":0,"
            + "\"coolVoiceTimeTick\":0,\"coolTimeLimit\":5,\"coolTimeVoiceLimit\":3,\"closetLevel\":1,"
            + $"\"lastLoginTimeTick\":{Now},\"shareRewardTick\":0,\"shareRewardLimit\":1,\"webInfoText\":null,\"webInfoUrl\":null,\"webInfoBadge\":false,"
            + "\"webInfoDownloadTicks\":0,\"webInfoNextCheckTicks\":0,\"checkOkigae\":false,\"checkFashionshow\":false}" },
        { "CharacterData", () => new CharacterData(),
            "{\"relation\":0,\"addStoryRelation\":null,\"voiceStoryRelation\":0,"
            + "\"getRelationLevelBonus\":[false,false,false,false,false,false,false,false,false,false,false,false],"
            + "\"getVoiceRelationLevelBonus\":[false,false,false,false,false,false,false,false],\"relationLevel\":0,\"nowRelationLevel\":0,"
            + "\"addStoryLevel\":[],\"nowAddStoryLevel\":null,\"nowVoiceStoryLevel\":0,\"personality\":0,\"clothesIds\":[11000,12000,13000],"
            + "\"clothsColorKey\":[],\"clothsColorValue\":[],\"clothesIdsMain\":[11000,12000,13000],\"clothsColorMainKey\":[],\"clothsColorMainValue\":[],"
            + "\"coinBonus\":0,\"syncBonus\":0,\"expBonus\":0,\"favorite\":[],\"favoriteAddIndex\":[-1,-1,-1],\"favoriteIndex\":[-1,-1,-1],"
            + "\"appliedFavoriteTarget\":-1,\"addStoryState\":0,\"addStoryStateList\":[],\"isAdjustState\":false,\"equipFullvoice\":0,"
            + "\"voiceRecoCountKey\":[],\"voiceRecoCountValue\":[],\"voiceRecoWord\":[],"
            + $"\"coordinateList\":[{CoordinateJson},{CoordinateJson},{CoordinateJson}],\"wearFashionCoord\":false,"
            + "\"okigaeData\":{\"level\":1,\"exp\":0,\"coordinateRecord\":[],\"fixParts\":[],\"lastFashionshowDate\":0,\"lastExpDate\":0,\"lastExpPoint\":0},"
            + "\"selfishClosetAdded\":false}" },
        { "AlarmSettings", () => new AlarmSettings(),
            "{\"scheduleHour\":23,\"scheduleMinute\":0,\"sleepBGM\":true,\"sleepBGMTime\":1,\"sleepBGMId\":3,\"alarmHour\":7,\"alarmMinute\":0,"
            + "\"alarmTotal\":true,\"alarmWeek\":62,\"snooze\":false,\"soundId\":0,\"volume\":0.5,"
            + "\"situation\":[{\"category\":0,\"hour\":0,\"minute\":0,\"soundId\":0,\"volume\":0.5,\"enable\":false},"
            + "{\"category\":4,\"hour\":0,\"minute\":0,\"soundId\":0,\"volume\":0.5,\"enable\":false}],"
            + "\"useNewAlarm\":false,\"newalarmlist\":[],\"sleepBreath\":true,\"uiNewSettingTab\":true,\"weatherAlarmList\":[]}" },
        { "NewWakeUpAlarm", () => new AlarmSettings.NewWakeUpAlarm(),
            """{"alarmName":"","alarmHour":7,"alarmMinute":0,"alarmTotal":true,"alarmWeek":62,"snooze":false,"soundId":0,"volume":0.5}""" },
        { "WeatherAlarm", () => new AlarmSettings.WeatherAlarm(new DateTime(2026, 4, 1, 6, 0, 0), 300, 12),
            $"{{\"weather\":300,\"hour\":12,\"ticktime\":{new DateTime(2026, 4, 1, 6, 0, 0).Ticks}}}" },
        { "SleepData", () => new SleepData(),
            """{"sleepTimeReco":{"keySerialize":[],"valueSerialize":[],"keyRecordParamSerialize":[],"valueRecordParamSerialize":[]},"sleepTimeGoal":8}""" },
        { "AdsSettings", () => new AdsSettings(), """{"videoAdCount":0,"lastAdsTick":0}""" },
        { "ProductData", () => new ProductData(),
            "{\"serializeHasProducts\":[],\"serializeUnlockProducts\":[],\"noProductUnlockItemType\":[],\"noProductUnlockItemIds\":[],\"oftenUseIds\":[],"
            + "\"syncSort\":false,\"infoSort\":false,\"chipSort\":false,\"favoriteSort\":false,\"activeShopInfo\":true,\"activeClosetInfo\":true,"
            + "\"activeFavClosetInfo\":true,\"activeShopDescription\":true,\"activeClosetDescription\":true}" },
        { "OptionData", () => new OptionData(),
            "{\"bgmID\":0,\"bgmVolume\":0.87,\"seVolume\":1,\"voiceVolume\":1,\"bgmCheck\":true,\"seCheck\":true,\"voiceCheck\":true,\"textManual\":true,"
            + "\"textSpeed\":0.663,\"energySaving\":false,\"vibration\":true,\"haptics\":true,\"gyro\":true,\"idlingVoice\":true,"
            + "\"weatherOption\":{\"weatherAreaList\":[\"6200\",\"\"],\"weatherNotice\":true,\"calendarWeatherRecord\":true,\"calendarWeatherShow\":true,\"weatherCheck\":false},"
            + "\"useVoice\":true,\"voiceRecoParam\":0.5,\"remindCalendar\":true,\"remindMemo\":true,\"albumLoadNew\":true}" },
        { "ItemData", () => { var i = new ItemData(); i.Initialize(); return i; },
            """{"typesSerialize":[5],"countSerialize":[3],"productSelectedSerial":[]}""" },
        { "KitchenTimerData", () => new KitchenTimerData(),
            """{"tutorialKitchenTimerState":0,"shareRewardTick":0,"shareRewardLimit":1,"showMenu":true}""" },
        { "IdlingVoiceData", () => new IdlingVoiceData(),
            "{\"studyNum\":0,\"studyName\":null,\"studyResult\":0,\"studyTick\":0,\"touchIdentifier\":0,\"touchType\":0,\"touchTick\":0,"
            + "\"hitouchPoint\":0,\"hitouchTick\":0,\"lotteryNum\":0,\"lotteryTick\":0}" },
        { "InfoData", () => { var i = new InfoData(); i.Initialize(); return i; },
            "{\"sendAnalyticsTick\":0,\"consumeMemory\":0,\"consumeTicket\":0,\"getMemory\":0,\"getTicket\":0,\"adsStudy\":0,\"adsHighTouch\":0,"
            + "\"adsLottery\":0,\"adsCacheClear\":0,\"changeColorCount\":0}" },
        { "NetworkUserData", () => { var n = new NetworkUserData(); n.Initialize(); return n; }, """{"isClose":true}""" },
        { "DietData", () => { var d = new DietData(); d.Initialize(); return d; },
            "{\"weightReco\":{\"keySerialize\":[],\"valueSerialize\":[]},\"heightReco\":{\"keySerialize\":[],\"valueSerialize\":[]},\"weightGoal\":54,"
            + $"\"sceneEnterFlag\":false,\"dietEnterTimeTick\":{Now},\"goalWeightToggle\":0,\"dietTutoState\":0,\"shareRewardTick\":0,\"shareRewardLimit\":1,\"goalWeightTalkFlag\":false}}" },
        { "CoordinateData", () => new CoordinateData(), CoordinateJson },
        { "FavoriteData", () => new FavoriteData(),
            """{"clothesIds":[11000,12000,13000],"colors":[255,255,255],"skinId":20000,"effectTag":90000,"touchEffectTag":95000,"fileName":"","isLock":false}""" },
    };

    /// <summary>
    /// The delegate delays construction until the test body runs. A record built while the rows are
    /// being listed would take its time defaults from whatever clock was active then, and its ticks
    /// would not match.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstLaunch))]
    public void First_launch_record_is_stored_with_exactly_its_keys_in_order(string name, Func<object> create, string expected)
    {
        // Looks unused, but it must exist before create runs: it fixes the clock and wires the
        // services that records may call.
        using var f = new RecordFixture();
        var json = FieldJson.Serialize(create());
        // The comparison covers the whole text, so key order, number format and the absence of
        // extra keys all count. On failure the message shows both texts in full with the record's
        // name.
        Assert.True(expected == json, $"{name}\nexpected {expected}\nactual   {json}");
    }

    /// <summary>
    /// Starts from the handwritten text and not from serialized output, so an error made alike by
    /// writer and reader cannot cancel itself out.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstLaunch))]
    public void Stored_text_reads_back_to_the_same_record(string name, Func<object> create, string expected)
    {
        using var f = new RecordFixture();
        // Needed only for its runtime type, since the row declares it as object; its values are
        // not compared.
        var record = create();
        var back = FieldJson.Deserialize(expected, record.GetType())!;
        // Writing the record again and comparing text covers the stored fields without needing
        // equality on each record type. A value lost in reading would reappear as a default or go
        // missing.
        Assert.True(expected == FieldJson.Serialize(back), name);
    }

    /// <summary>An older or newer file: a few known keys, the rest missing, plus keys this version does not have.</summary>
    [Theory]
    [InlineData(typeof(UserData))]
    [InlineData(typeof(CharacterData))]
    [InlineData(typeof(AlarmSettings))]
    [InlineData(typeof(SleepData))]
    [InlineData(typeof(AdsSettings))]
    [InlineData(typeof(ProductData))]
    [InlineData(typeof(OptionData))]
    [InlineData(typeof(KitchenTimerData))]
    [InlineData(typeof(IdlingVoiceData))]
    [InlineData(typeof(InfoData))]
    [InlineData(typeof(NetworkUserData))]
    [InlineData(typeof(DietData))]
    [InlineData(typeof(CoordinateData))]
    [InlineData(typeof(FavoriteData))]
    [InlineData(typeof(OkigaeUserData))]
    [InlineData(typeof(SaveData))]
    public void Missing_keys_keep_constructor_defaults_and_unknown_keys_are_written_back_after_the_fields(Type type)
    {
        using var f = new RecordFixture();
        // The reference is a record made by the parameterless constructor alone, with no
        // Initialize call, because that is the state in which missing keys must be left.
        var fresh = FieldJson.Serialize(Activator.CreateInstance(type)!);
        // Holds a number, a nested object with an array and a null, and Japanese text. It is
        // written without spaces because the output is compared character by character, so the
        // reader must keep each value's structure and the writer must not escape the text.
        const string unknown = "\"removedInThisVersion\":7,\"future\":{\"nested\":[1,{\"a\":null}]},\"alsoNew\":\"テキスト\"";
        var read = FieldJson.Deserialize("{" + unknown + "}", type)!;
        // Cuts the closing brace off the default text and appends the unknown keys: a record
        // stored as {"a":1} would be expected as {"a":1,"removedInThisVersion":7, and so on. This
        // fixes the order too: own fields first, then the unknown keys in the order they were
        // read.
        Assert.Equal(fresh[..^1] + "," + unknown + "}", FieldJson.Serialize(read));
    }

    /// <summary>
    /// Each row gives a key, a record holding a 19-digit number and a way to read that number back.
    /// 3155378975999999999 is the tick count of the last moment DateTime can hold, so the first
    /// three rows sit at the upper limit. The voiceRecoCountValue row does the same for a plain
    /// long inside a dictionary.
    /// </summary>
    public static TheoryData<string, Func<object>, Func<object, long>> TickFields => new()
    {
        { "lastAlarmTick", () => new UserData { LastAlarmTime = new DateTime(9999, 12, 31, 23, 59, 59).AddTicks(9999999) }, o => ((UserData)o).LastAlarmTime.Ticks },
        { "webInfoNextCheckTicks", () => new UserData { WebInfoNextCheckTicks = 3155378975999999999 }, o => ((UserData)o).WebInfoNextCheckTicks },
        { "dietEnterTimeTick", () => new DietData { DietEnterTime = new DateTime(3155378975999999999) }, o => ((DietData)o).DietEnterTime.Ticks },
        { "sendAnalyticsTick", () => new InfoData { SendAnalyticsTime = new DateTime(1234567890123456789) }, o => ((InfoData)o).SendAnalyticsTime.Ticks },
        { "voiceRecoCountValue", () => { var c = new CharacterData(); c.VoiceRecoCount[3] = 1234567890123456789; return c; }, o => ((CharacterData)o).VoiceRecoCount[3] },
    };

    /// <summary>
    /// A double represents whole numbers exactly only up to about 16 digits; 1234567890123456789
    /// would come back as 1234567890123456768. The test therefore fails if writing or reading
    /// passes through floating point.
    /// </summary>
    [Theory]
    [MemberData(nameof(TickFields))]
    public void Nineteen_digit_tick_counts_survive_exactly(string field, Func<object> create, Func<object, long> read)
    {
        using var f = new RecordFixture();
        var record = create();
        // Taken from the record before it is stored, so the row's value need not be repeated as an
        // expectation.
        long expected = read(record);
        var json = FieldJson.Serialize(record);
        // Looks for the digits in the text itself, which rules out rounding or exponent notation
        // on the writing side before reading is tested.
        Assert.Contains(expected.ToString(), json);
        // Guards the row and not the serializer: a shorter number could survive a double and would
        // prove nothing.
        Assert.Equal(19, expected.ToString().Length);
        Assert.True(expected == read(FieldJson.Deserialize(json, record.GetType())!), field);
    }

    [Fact]
    public void Tick_count_outside_the_calendar_reads_as_never_with_a_log_line()
    {
        using var f = new RecordFixture();
        // -5 is below the smallest tick count and 9223372036854775807, the largest long, is above
        // the greatest one; the DateTime constructor throws for both. Reading must turn each into
        // DateTime.MinValue, so that one bad number does not stop the whole record from loading.
        var user = FieldJson.Deserialize<UserData>("""{"lastAlarmTick":-5,"coolTimeTick":9223372036854775807}""")!;
        Assert.Equal(DateTime.MinValue, user.LastAlarmTime);
        Assert.Equal(DateTime.MinValue, user.CoolTimeTime);
        // The log line has to name the stored key, so that the replaced value can be traced.
        Assert.Contains(f.Log, l => l.Contains("lastAlarmTick"));
    }

    [Fact]
    public void Japanese_text_is_stored_readably()
    {
        using var f = new RecordFixture();
        var json = FieldJson.Serialize(new UserData { FamilyName = "久遠", Name = "ゆう" });
        Assert.Contains("\"familyName\":\"久遠\"", json);
        // Parsing with the standard reader shows that the unescaped text is still valid JSON.
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("ゆう", doc.RootElement.GetProperty("name").GetString());
    }
}
