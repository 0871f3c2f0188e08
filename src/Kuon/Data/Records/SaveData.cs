/*
 * Gathers the app's main state in one object tree that is stored whole: user, character, sleep,
 * alarm, inventory, items, options, tutorials and interface choices. A first launch goes through
 * Initialize and then OnLoad; a stored copy goes through OnAfterDeserialize and then OnLoad, which
 * completes the inventory. Getters of the nullable sub-records create whatever is still missing,
 * so callers need no null checks. UserData and CharacterData carry a reference back to this
 * record, which has to be set on each path that creates or reads them.
 */
using System.Numerics;
using Kuon.Engine.Json;

namespace Kuon.Data.Records;

/// <summary>The main root record: everything the app remembers about its user except the counters, diet, weather and trend records.</summary>
public sealed class SaveData : ISaveData, ISerializationCallbackReceiver, IRepairedRecord
{
    public const int FirstLetterCount = 3;

    private UserData? userData;
    private CharacterData? characterData;
    private int lastSelectedPoseIndex;
    private int lastSelectedFaceIndex = -1;
    private Vector2 lastLookAtPositionAtCameraScene;
    private Vector2 lastPositionOffsetAtCameraScene;
    /// <summary>
    /// A scale starts at 1 on both axes, since the zero default of a Vector2 would shrink to
    /// nothing.
    /// </summary>
    private Vector2 lastScaleAtCameraScene = Vector2.One;
    private List<int> alreadySelectedPoseItemIndexList = new();
    private List<int> alreadySelectedFaceItemIndexList = new();
    private float lastBeautyLevel = 0.5f;
    private List<string> savedImageFilePathList = new();
    private AlarmSettings? alarmSettings;
    private SleepData? sleepData;
    private AdsSettings? adsSettings;
    private ProductData? productData;
    private string tab1Name = "お買い物";
    private string tab2Name = "やること";
    private string tab3Name = "その他";
    private int tabOrder;
    private OptionData? optionData;
    private ItemData? itemData;
    private bool isInitialziedInfoForStampList;
    private List<string> stampList1Names = new();
    private List<string> stampList2Names = new();
    private List<string> stampList3Names = new();
    private List<string> stampList4Names = new();
    private List<bool> letterOpenedFlagList = Enumerable.Repeat(false, FirstLetterCount).ToList();
    private int tutorialState;
    private int voiceTutorialState;
    private int[]? playedTutorialExSeral;
    /// <summary>
    /// Kept as a set in memory for lookups and stored through playedTutorialExSeral, which is
    /// refreshed only in OnBeforeSerialize.
    /// </summary>
    [MemoryOnly] private HashSet<int> playedTutorialEx = new();
    private bool isAgreeUsage;
    /// <summary>
    /// This and the next record have no creating getter; the initialisers provide them when no
    /// value is read.
    /// </summary>
    private KitchenTimerData kitchenTimerData = new();
    private IdlingVoiceData idlingVoiceData = new();
    private int bonusCoin;
    private int bonusTicket;

    // sub-records exist from Initialize or the stored file; the getters never hand out null
    public UserData UserData => userData ??= Own(new UserData());
    /// <summary>
    /// Created on first access when missing, and linked to this record by Own before anyone can use
    /// it.
    /// </summary>
    public CharacterData CharacterData => characterData ??= Own(new CharacterData());
    public int LastSelectedPoseIndex { get => lastSelectedPoseIndex; set => lastSelectedPoseIndex = value; }
    public int LastSelectedFaceIndex { get => lastSelectedFaceIndex; set => lastSelectedFaceIndex = value; }
    public Vector2 LastLookAtPositionxAtCameraScene { get => lastLookAtPositionAtCameraScene; set => lastLookAtPositionAtCameraScene = value; }
    public Vector2 LastPositionOffsetAtCameraScene { get => lastPositionOffsetAtCameraScene; set => lastPositionOffsetAtCameraScene = value; }
    public Vector2 LastScaleAtCameraScene { get => lastScaleAtCameraScene; set => lastScaleAtCameraScene = value; }
    public List<int> AlreadySelectedPoseItemIndexList { get => alreadySelectedPoseItemIndexList; set => alreadySelectedPoseItemIndexList = value; }
    public List<int> AlreadySelectedFaceItemIndexList { get => alreadySelectedFaceItemIndexList; set => alreadySelectedFaceItemIndexList = value; }
    public float LastBeautyLevel { get => lastBeautyLevel; set => lastBeautyLevel = value; }
    public List<string> SavedImageFilePathList { get => savedImageFilePathList; set => savedImageFilePathList = value; }
    public AlarmSettings AlarmSettings => alarmSettings ??= new AlarmSettings();
    public SleepData SleepData => sleepData ??= new SleepData();
    public AdsSettings AdsSettings => adsSettings ??= new AdsSettings();
    /// <summary>
    /// A record created here has an empty product table until its Initialize runs, which OnLoad
    /// does at start-up.
    /// </summary>
    public ProductData ProductData => productData ??= new ProductData();
    public string Tab1Name { get => tab1Name; set => tab1Name = value; }
    public string Tab2Name { get => tab2Name; set => tab2Name = value; }
    public string Tab3Name { get => tab3Name; set => tab3Name = value; }
    public int TabOrder { get => tabOrder; set => tabOrder = value; }
    public OptionData OptionData { get => optionData ??= new OptionData(); set => optionData = value; }
    /// <summary>
    /// Goes through NewItemData so a late-created record also starts with its 3 favourite slots; a
    /// plain new ItemData would report 0.
    /// </summary>
    public ItemData ItemData { get => itemData ??= NewItemData(); set => itemData = value; }

    /// <summary>
    /// Reads the field and not the property, so asking for the note does not create an item record;
    /// without one the answer is null.
    /// </summary>
    public string? RepairNote => itemData?.RepairNote;
    public bool IsInitialziedInfoForStampList { get => isInitialziedInfoForStampList; set => isInitialziedInfoForStampList = value; }
    public List<string> StampList1Names { get => stampList1Names; set => stampList1Names = value; }
    public List<string> StampList2Names { get => stampList2Names; set => stampList2Names = value; }
    public List<string> StampList3Names { get => stampList3Names; set => stampList3Names = value; }
    public List<string> StampList4Names { get => stampList4Names; set => stampList4Names = value; }
    public List<bool> LetterOpenedFlagList { get => letterOpenedFlagList; set => letterOpenedFlagList = value; }
    public int TutorialState { get => tutorialState; set => tutorialState = value; }
    public int VoiceTutorialState { get => voiceTutorialState; set => voiceTutorialState = value; }
    public HashSet<int> PlayedTutorialEx => playedTutorialEx;
    public bool IsAgreeUsage { get => isAgreeUsage; set => isAgreeUsage = value; }
    public KitchenTimerData KitchenTimerData => kitchenTimerData;
    public IdlingVoiceData IdlingVoiceData => idlingVoiceData;
    public int BonusCoin { get => bonusCoin; set => bonusCoin = value; }
    public int BonusTicket { get => bonusTicket; set => bonusTicket = value; }

    private static ItemData NewItemData()
    {
        var items = new ItemData();
        items.Initialize();
        return items;
    }

    private UserData Own(UserData u) { u.owner = this; return u; }
    private CharacterData Own(CharacterData c) { c.owner = this; return c; }

    /// <summary>First launch: every sub-record with its first values.</summary>
    public void Initialize()
    {
        // Replaces the sub-records assigned below, so references taken to them earlier no longer
        // belong to this record.
        userData = Own(new UserData());
        characterData = Own(new CharacterData());
        sleepData = new SleepData();
        alarmSettings = new AlarmSettings();
        adsSettings = new AdsSettings();
        productData = new ProductData();
        optionData = new OptionData();
        itemData = new ItemData();
        itemData.Initialize();
        kitchenTimerData = new KitchenTimerData();
    }

    /// <summary>After reading or initialising: the full inventory and the stamp names.</summary>
    public void OnLoad()
    {
        // Loads the product table and rebuilds the held items; it goes through the property, so a
        // stored copy without an inventory gets a new one first.
        ProductData.Initialize();
        CalendarStampSetting.Init(this);
    }

    /// <summary>
    /// Always true, because changes in the many sub-records are not tracked here: each save of
    /// changed records includes this one.
    /// </summary>
    public bool IsNeedSave() => true;
    public void OnSave() { }

    /// <summary>
    /// Copies the set into the array that is stored; tutorials added since the last write would
    /// otherwise be missing from it.
    /// </summary>
    public void OnBeforeSerialize() => playedTutorialExSeral = playedTutorialEx.ToArray();

    public void OnAfterDeserialize()
    {
        playedTutorialEx = playedTutorialExSeral == null ? new HashSet<int>() : new HashSet<int>(playedTutorialExSeral);
        // Objects filled by reading have not passed through Own, so their link is set here; a
        // missing one stays null and is linked when its getter creates it.
        if (userData != null) userData.owner = this;
        if (characterData != null) characterData.owner = this;
    }
}
