/*
 * Keeps a user's profile, counters, clocks and flags as plain fields behind properties. Each clock
 * marked MemoryOnly is held twice, as a DateTime the properties work on and as a tick count;
 * OnBeforeSerialize fills the tick counts from the date-times and OnAfterDeserialize rebuilds the
 * date-times from them, so between those calls a tick count may lag behind. The two web-notice
 * times have only their tick count, converted on access. Main-story progress is chosen by the
 * current personality, found through the owner or the current save data, in a list that is
 * lengthened on demand.
 */
using Kuon.Data.Master;
using Kuon.Engine.Json;
using Kuon.Frame.Util;

namespace Kuon.Data.Records;

/// <summary>The user's profile and the per-user counters, clocks and flags of the home loop.</summary>
public sealed class UserData : ISerializationCallbackReceiver
{
    /// <summary>
    /// Both the starting value of sync and the lower bound its setter clamps to.
    /// </summary>
    public const int MinSync = 998;
    public const int MaxSync = 9999;
    public const int FirstSkinId = 20000;
    public const EffectInfo.DataTag.Tag FirstHomeEffectTag = EffectInfo.DataTag.Tag.None;
    public const EffectInfo.TouchData.Tag FirstTouchEffectTag = EffectInfo.TouchData.Tag.Default;
    public const int MaxHighTouchBonus = 40;
    /// <summary>Main-story entries: one per name of the personality enumeration (nine personalities and Count).</summary>
    public const int MainStoryListCount = (int)CharaInfo.Personality.PersonalId.Count + 1;

    private string familyName = "";
    private string name = "";
    private int job;
    private int birthMonth = 1;
    private int birthDay = 1;
    /// <summary>
    /// Progress of personality 0, which the MainStory getter reads from here; entry 0 of the list
    /// below receives the same value when the setter runs.
    /// </summary>
    private int mainStory;
    /// <summary>
    /// Indexed by personality. It may be null or shorter than MainStoryListCount, so
    /// SetAddMainStoryList has to run before an entry is indexed.
    /// </summary>
    private List<int>? addMainStoryList = new();
    private int isChangeClothes;
    private int reactionLimit;
    private int reactionVoiceLimit;
    /// <summary>
    /// Tick form of the date-time below it; the following pairs work the same way. Setting the
    /// property changes only the date-time, so read the tick count only after OnBeforeSerialize.
    /// </summary>
    private long reactionMaxtimeSerial;
    [MemoryOnly] private DateTime reactionMaxtime;
    private long voiceReactionMaxtimeSerial;
    [MemoryOnly] private DateTime voiceReactionMaxtime;
    private int skinId = FirstSkinId;
    private int skinIdMain = FirstSkinId;
    private EffectInfo.DataTag.Tag homeEffectId = FirstHomeEffectTag;
    private EffectInfo.DataTag.Tag homeEffectIdMain = FirstHomeEffectTag;
    private EffectInfo.TouchData.Tag touchEffectId = FirstTouchEffectTag;
    private long studyChangeTick;
    [MemoryOnly] private DateTime studyChangeTime;
    private int sync = MinSync;
    private long syncUpdateTick;
    [MemoryOnly] private DateTime syncUpdateTime;
    private long sleepBonusTick;
    [MemoryOnly] private DateTime sleepBonusTime;
    /// <summary>
    /// Array form of the tipsIds set; null reads back as an empty set.
    /// </summary>
    private int[]? tipsIdsSerial;
    [MemoryOnly] private HashSet<int> tipsIds = new();
    /// <summary>
    /// Has no stored twin: a load puts it back to 0, while the time that goes with it,
    /// highTouchBonusTime, is restored.
    /// </summary>
    [MemoryOnly] private int highTouchBonus;
    private long highTouchBonusTick;
    [MemoryOnly] private DateTime highTouchBonusTime;
    private long lastAlarmTick;
    [MemoryOnly] private DateTime lastAlarmTime;
    private long coolTimeTick;
    [MemoryOnly] private DateTime coolTimeTime;
    private long coolVoiceTimeTick;
    [MemoryOnly] private DateTime coolTimeVoiceTime;
    private int coolTimeLimit = 5;
    private int coolTimeVoiceLimit = 3;
    private int closetLevel = 1;
    private long lastLoginTimeTick;
    [MemoryOnly] private DateTime lastLoginTime;
    private long shareRewardTick;
    [MemoryOnly] private DateTime shareRewardTime;
    private int shareRewardLimit = 1;
    private string? webInfoText;
    private string? webInfoUrl;
    private bool webInfoBadge;
    private long webInfoDownloadTicks;
    private long webInfoNextCheckTicks;
    private bool checkOkigae;
    private bool checkFashionshow;
    [MemoryOnly] private int stashIsChangeClothes;

    /// <summary>The main record this one belongs to (for the current personality); set by its owner.</summary>
    [MemoryOnly] internal SaveData? owner;

    public UserData()
    {
        // The clock is read once, so the sync and login times start out identical.
        var now = Frame.Util.DateTimeEx.Now;
        syncUpdateTime = now;
        lastLoginTime = now;
        // Starts at midnight of the current day, not at the current moment as the two times above
        // do.
        highTouchBonusTime = now.Date;
        // the companions too, so a stored record without them keeps these defaults
        syncUpdateTick = syncUpdateTime.Ticks;
        lastLoginTimeTick = lastLoginTime.Ticks;
        highTouchBonusTick = highTouchBonusTime.Ticks;
    }

    public string FamilyName { get => familyName; set => familyName = value; }
    public string Name { get => name; set => name = value; }
    public int Job { get => job; set => job = value; }
    public int BirthMonth { get => birthMonth; set => birthMonth = value; }
    public int BirthDay { get => birthDay; set => birthDay = value; }
    public int IsChangeClothes { get => isChangeClothes; set => isChangeClothes = value; }
    public int StashIsChangeClothes { get => stashIsChangeClothes; set => stashIsChangeClothes = value; }
    public int ReactionLimit { get => reactionLimit; set => reactionLimit = value; }
    public int ReactionVoiceLimit { get => reactionVoiceLimit; set => reactionVoiceLimit = value; }
    public DateTime ReactionMaxtime { get => reactionMaxtime; set => reactionMaxtime = value; }
    public DateTime VoiceReactionMaxtime { get => voiceReactionMaxtime; set => voiceReactionMaxtime = value; }
    public int SkinId { get => skinId; set => skinId = value; }
    public int SkinIdMain { get => skinIdMain; set => skinIdMain = value; }
    public EffectInfo.DataTag.Tag HomeEffectId { get => homeEffectId; set => homeEffectId = value; }
    public EffectInfo.DataTag.Tag HomeEffectIdMain { get => homeEffectIdMain; set => homeEffectIdMain = value; }
    public EffectInfo.TouchData.Tag TouchEffectId { get => touchEffectId; set => touchEffectId = value; }
    public DateTime StudyChangeTime { get => studyChangeTime; set => studyChangeTime = value; }
    /// <summary>
    /// Out-of-range values are pulled to the nearest bound, not refused: 500 is stored as 998 and
    /// 12000 as 9999. Adding to Sync near the top can therefore raise it by less than was added.
    /// </summary>
    public int Sync { get => sync; set => sync = Math.Clamp(value, MinSync, MaxSync); }
    public DateTime SyncUpdateTime { get => syncUpdateTime; set => syncUpdateTime = value; }
    /// <summary>
    /// Clamped to 0 through 40, so adding 5 to 38 leaves 40.
    /// </summary>
    public int HighTouchBonus { get => highTouchBonus; set => highTouchBonus = Math.Clamp(value, 0, MaxHighTouchBonus); }
    public DateTime SleepBonusTime { get => sleepBonusTime; set => sleepBonusTime = value; }
    /// <summary>
    /// Hands out the live set, so callers add and remove ids directly. OnAfterDeserialize puts a
    /// new set in its place; a reference taken before that no longer affects this record.
    /// </summary>
    public HashSet<int> TipsIds => tipsIds;
    public DateTime HighTouchBonusTime { get => highTouchBonusTime; set => highTouchBonusTime = value; }
    public DateTime LastAlarmTime { get => lastAlarmTime; set => lastAlarmTime = value; }
    public DateTime CoolTimeTime { get => coolTimeTime; set => coolTimeTime = value; }
    public DateTime CoolTimeVoiceTime { get => coolTimeVoiceTime; set => coolTimeVoiceTime = value; }
    public int CoolTimeLimit { get => coolTimeLimit; set => coolTimeLimit = value; }
    public int CoolTimeVoiceLimit { get => coolTimeVoiceLimit; set => coolTimeVoiceLimit = value; }
    public int ClosetLevel { get => closetLevel; set => closetLevel = value; }
    public DateTime LastLoginTime { get => lastLoginTime; set => lastLoginTime = value; }
    public DateTime ShareRewardTime { get => shareRewardTime; set => shareRewardTime = value; }
    public int ShareRewardLimit { get => shareRewardLimit; set => shareRewardLimit = value; }
    public string? WebInfoText { get => webInfoText; set => webInfoText = value; }
    public string? WebInfoUrl { get => webInfoUrl; set => webInfoUrl = value; }
    public bool WebInfoBadge { get => webInfoBadge; set => webInfoBadge = value; }
    public long WebInfoDownloadTicks { get => webInfoDownloadTicks; set => webInfoDownloadTicks = value; }
    public long WebInfoNextCheckTicks { get => webInfoNextCheckTicks; set => webInfoNextCheckTicks = value; }
    public bool CheckOkigae { get => checkOkigae; set => checkOkigae = value; }
    public bool CheckFashionshow { get => checkFashionshow; set => checkFashionshow = value; }

    /// <summary>Date part of the notice download moment; the setter keeps the full time.</summary>
    public DateTime WebInfoDownloadDateTime
    {
        // Not a round trip: a moment set at 14:20 reads back as 00:00 of the same day.
        // WebInfoDownloadTicks gives the full moment. A count outside the calendar gives the
        // smallest date and logs a warning on each read.
        get => SavedTime.FromTicks(webInfoDownloadTicks, nameof(webInfoDownloadTicks)).Date;
        set => webInfoDownloadTicks = value.Ticks;
    }

    /// <summary>Date part of the earliest next notice check; the setter keeps the full time.</summary>
    public DateTime WebInfoNextCheckDateTime
    {
        // A check set for 18:00 reads as 00:00 of that day, so a comparison with the current time
        // already counts it as reached from the start of the day.
        get => SavedTime.FromTicks(webInfoNextCheckTicks, nameof(webInfoNextCheckTicks)).Date;
        set => webInfoNextCheckTicks = value.Ticks;
    }

    /// <summary>Main-story progress of the current personality.</summary>
    public int MainStory
    {
        get
        {
            // Personality 0 is answered from its own field without touching the list. For another
            // index the list is lengthened first, so even this read can request a save.
            int p = CurrentPersonality();
            if (p == 0) return mainStory;
            SetAddMainStoryList();
            return addMainStoryList![p];
        }
        set
        {
            // Writes the list entry for whichever personality is current, and for index 0 the
            // separate field too, since the getter reads that one. With index 3 and value 5 only
            // entry 3 changes; with index 0 both places become 5. The index must lie within the
            // list.
            int p = CurrentPersonality();
            SetAddMainStoryList();
            addMainStoryList![p] = value;
            if (p == 0) mainStory = value;
        }
    }

    /// <summary>Per-personality progress list, by reference.</summary>
    public List<int>? AddMainStoryList => addMainStoryList;

    /// <summary>
    /// The owner's character data comes first, so a record with an owner follows its own main
    /// record; the current save data is used only when the owner or its character data is null.
    /// With neither present the result is 0, and MainStory then works on personality 0.
    /// </summary>
    private int CurrentPersonality() =>
        (owner?.CharacterData ?? RecordServices.CurrentSaveData()?.CharacterData)?.PersonalityIndex ?? 0;

    /// <summary>Grows the per-personality list to one entry per personality name; saves when it grew.</summary>
    public void SetAddMainStoryList()
    {
        bool grew = false;
        if (addMainStoryList == null) { addMainStoryList = new List<int>(); grew = true; }
        // Existing entries keep their place and value, and zeros are appended: a list of 4 with 10
        // needed gains six. A longer list is not cut.
        while (addMainStoryList.Count < MainStoryListCount) { addMainStoryList.Add(0); grew = true; }
        // Requested only after a change, because the MainStory accessors call this method
        // repeatedly.
        if (grew) RecordServices.RequestSave();
    }

    /// <summary>
    /// Zeroes the progress of all personalities, not just the current one. The list is changed in
    /// place and keeps its length, so holders of AddMainStoryList see the zeros. No save is
    /// requested here.
    /// </summary>
    public void ClearMainStory()
    {
        mainStory = 0;
        if (addMainStoryList == null) return;
        for (int i = 0; i < addMainStoryList.Count; i++) addMainStoryList[i] = 0;
    }

    /// <summary>
    /// Must run before the fields are written, or the tick counts keep their older values. A new
    /// date-time field needs a line here and its counterpart in OnAfterDeserialize. Ticks carry no
    /// DateTimeKind, so the rebuilt times have the kind Unspecified.
    /// </summary>
    public void OnBeforeSerialize()
    {
        reactionMaxtimeSerial = reactionMaxtime.Ticks;
        voiceReactionMaxtimeSerial = voiceReactionMaxtime.Ticks;
        studyChangeTick = studyChangeTime.Ticks;
        syncUpdateTick = syncUpdateTime.Ticks;
        sleepBonusTick = sleepBonusTime.Ticks;
        tipsIdsSerial = tipsIds.ToArray();
        highTouchBonusTick = highTouchBonusTime.Ticks;
        lastAlarmTick = lastAlarmTime.Ticks;
        coolTimeTick = coolTimeTime.Ticks;
        coolVoiceTimeTick = coolTimeVoiceTime.Ticks;
        lastLoginTimeTick = lastLoginTime.Ticks;
        shareRewardTick = shareRewardTime.Ticks;
    }

    public void OnAfterDeserialize()
    {
        // FromTicks turns 0 into the smallest date, and does the same with a logged warning for a
        // count outside the calendar, so one bad value does not stop the remaining fields from
        // being restored. The field name passed along identifies it in the log.
        reactionMaxtime = SavedTime.FromTicks(reactionMaxtimeSerial, nameof(reactionMaxtimeSerial));
        voiceReactionMaxtime = SavedTime.FromTicks(voiceReactionMaxtimeSerial, nameof(voiceReactionMaxtimeSerial));
        studyChangeTime = SavedTime.FromTicks(studyChangeTick, nameof(studyChangeTick));
        syncUpdateTime = SavedTime.FromTicks(syncUpdateTick, nameof(syncUpdateTick));
        sleepBonusTime = SavedTime.FromTicks(sleepBonusTick, nameof(sleepBonusTick));
        tipsIds = tipsIdsSerial == null ? new HashSet<int>() : new HashSet<int>(tipsIdsSerial);
        highTouchBonusTime = SavedTime.FromTicks(highTouchBonusTick, nameof(highTouchBonusTick));
        lastAlarmTime = SavedTime.FromTicks(lastAlarmTick, nameof(lastAlarmTick));
        coolTimeTime = SavedTime.FromTicks(coolTimeTick, nameof(coolTimeTick));
        coolTimeVoiceTime = SavedTime.FromTicks(coolVoiceTimeTick, nameof(coolVoiceTimeTick));
        lastLoginTime = SavedTime.FromTicks(lastLoginTimeTick, nameof(lastLoginTimeTick));
        shareRewardTime = SavedTime.FromTicks(shareRewardTick, nameof(shareRewardTick));
        // These two have no stored form, so they are reset explicitly; otherwise an instance
        // already in use would carry its old values past the load.
        highTouchBonus = 0;
        stashIsChangeClothes = 0;
    }
}
