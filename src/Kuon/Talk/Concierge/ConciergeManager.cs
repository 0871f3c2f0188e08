/*
 * Runs the concierge's menu as a loop of talk, choices and action. A Startup method loads the
 * table and sets choiceListNum; ChooseMenu then shows that group, and OnConciereChoice stores the
 * picked row in choiceParam and runs its handler from funclist. Handlers usually speak the row's
 * talk first, then open a screen, report something or move choiceListNum and call ChooseMenu
 * again. IsOpen gates the delayed steps: talk callbacks run only while it is true, so closing the
 * menu also cancels what was to follow a talk.
 */
using Kuon.Ads;
using Kuon.Alarm;
using Kuon.AlarmScreens;
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Actions;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Frame.Voice;
using Kuon.Frame.Widgets;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Memo;
using Kuon.Talk;
using Category = Kuon.Data.Master.WeatherInfo.Category.CategoryType;
using ChoiceRow = Kuon.Data.Master.ConciergeInfo.ChoiceListParam;
using EventData = Kuon.Calendar.CalendarEventStoreData.EventData;
using Func = Kuon.Data.Master.ConciergeInfo.FuncList.Key;
using Label = Kuon.Data.Master.ConciergeInfo.TalkLabel.Key;
using TalkRow = Kuon.Data.Master.ConciergeInfo.TalkParam;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Talk.Concierge;

/// <summary>
/// The concierge: a menu the character speaks. A short talk, then a row of choices read from the
/// concierge table, each opening a further group, running a feature or closing with a farewell.
/// While it runs, a full-screen touch catcher keeps touches from the home below.
/// </summary>
public sealed partial class ConciergeManager : Component
{
    public delegate void ConciergeFunc();

    /// <summary>
    /// This key and the two below name actions pushed to ActionStoreSystem just before a scene
    /// load, so that the opened screen can finish what the concierge began.
    /// </summary>
    public const string AddMemoKeyString = "AddMemoByConcierge";
    public const string SetAlarmKeyString = "SetAlarmByConcierge";
    public const string EditEventKeyString = "EditEventByConcierge";
    /// <summary>
    /// Limit of one forward search for events: a little over a year, counted from the last day
    /// looked at, so a search without a hit still ends.
    /// </summary>
    public const int CheckDays = 370;
    public const int AddHighTouchBonus = 1;
    public const string NotThereYet = "Kuon: that screen is not there yet: ";

    /// <summary>Where a link goes instead of its screen, when set: the demonstration keeps its user out of the app's
    /// screens, which would take a user who never made a profile into the tutorial.</summary>
    public Action<string>? sceneLink;

    /// <summary>
    /// Entry of the weather talk played when there is no forecast, or when it lacks its
    /// probability.
    /// </summary>
    public int NothingInfo = 5;
    public float VoiceMenuWaitSecond = 1.5f;
    public TalkChoice? talkChoice;
    /// <summary>
    /// May be null: TalkStart then says nothing and runs its callback at once, so the menu still
    /// works without speech.
    /// </summary>
    public IConciergeTalk? talkManager;
    public GraphicRayreciever? rayReciever;
    public Character? character;
    public DialogUIVideoAds? dialogUIVideoAds;
    public GameObject? startupButton;
    public GameObject? badge;
    /// <summary>
    /// Events of eventList already read out, and so also the index of the next one; the event last
    /// read sits at this value minus one.
    /// </summary>
    private int showedEventCount;
    /// <summary>
    /// Runs on across the days of a coming-events report, where showedEventCount restarts with each
    /// day found. It gives the spoken running number and tells "no more events" from "none at all".
    /// </summary>
    private int allShowedEventCount;
    /// <summary>
    /// Last day searched. A report starts it at yesterday, because the search adds a day before it
    /// looks.
    /// </summary>
    private DateTime theDay;
    private List<EventData> eventList = new();
    /// <summary>
    /// Maps the ID of a dated copy of a repeating event to the stored event, so that an edit
    /// reaches the stored one and not the copy.
    /// </summary>
    private Dictionary<string, EventData> eventForEdit = new(StringComparer.Ordinal);
    private ConciergeInfo? conciergeInfo;
    /// <summary>
    /// One flag per row of the talk table, set once that row has been drawn.
    /// </summary>
    private bool[]? talkRandomQueFlag;
    private HomeUI? homeUI;
    /// <summary>
    /// Number of the current group's first row in the choice table, counted from 1; the list index
    /// is one less.
    /// </summary>
    private int choiceListNum;
    private readonly List<ChoiceRow> currentChoiceList = new();
    /// <summary>
    /// Talk that brought the user to the current group; ReturnToMenu says it again. NONE makes that
    /// return silent.
    /// </summary>
    private Label lastChooseTalk;
    private ChoiceRow? choiceParam;
    /// <summary>
    /// Groups to show after an event and after the end of the report. They are kept when the report
    /// starts, because choiceParam changes as soon as the user asks for the next event.
    /// </summary>
    private int jumpAfterReport, jumpAfterEnd;
    private readonly Dictionary<Func, ConciergeFunc> funclist = new();
    private bool UseVoice;
    /// <summary>
    /// True only while a spoken choice waits for its answer, whereas UseVoice lasts for the whole
    /// voice session.
    /// </summary>
    private bool UseVoiceChoice;
    public CommitmentSetting? commitPage;
    /// <summary>
    /// Number of the newest talk. Each new talk raises it, which makes the callbacks of older talks
    /// do nothing.
    /// </summary>
    private int talkSerial;
    // without a touch catcher the open flag is kept here
    private bool openWithoutCatcher;

    // ---- state read by the screen and the tests

    public bool IsOpen => rayReciever != null ? rayReciever.RaycastTarget : openWithoutCatcher;
    public bool IsVoiceMenu => UseVoice;
    public bool IsVoiceChoicePending => UseVoiceChoice;
    public int ChoiceListNum => choiceListNum;
    public IReadOnlyList<ChoiceRow> CurrentChoiceList => currentChoiceList;
    public Label LastChooseTalk => lastChooseTalk;
    public ChoiceRow? ChoiceParam => choiceParam;
    public ConciergeInfo? Table => conciergeInfo;
    public HomeUI? HomeUI => homeUI;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    private static int RelationLevel => Save?.CharacterData.NowRelationLevel ?? 0;
    private IReadOnlyList<ChoiceRow> ChoiceRows => conciergeInfo?.ChoiceListSheet.Param ?? Array.Empty<ChoiceRow>();
    private IReadOnlyList<TalkRow> TalkRows => conciergeInfo?.TalkSheet.Param ?? Array.Empty<TalkRow>();

    /// <summary>
    /// Ties each function key of the choice table to its handler. A key left out here is not an
    /// error: OnConciereChoice answers it with the farewell, so a new key needs an entry here to do
    /// anything.
    /// </summary>
    protected internal override void Awake()
    {
        homeUI = Transform.Root.GameObject.GetComponent<GameScene>()?.homeUI;
        funclist[Func.JUMPGROUP] = FuncJumpGroup;
        funclist[Func.EXIT] = FuncExit;
        funclist[Func.FUNC_WAKEUP] = FuncWakeupAlarm;
        funclist[Func.FUNC_SITUATION] = FuncSituation;
        funclist[Func.FUNC_ALLOFF] = FuncAlloff;
        funclist[Func.FUNC_TODAYSCHEDULE] = FuncTodaySchedule;
        funclist[Func.FUNC_LATERSCHEDULE] = FuncLaterSchedule;
        funclist[Func.FUNC_NEXTSCHEDULE] = FuncNextSchedule;
        funclist[Func.FUNC_CREATESCHEDULE] = FuncCreateSchedule;
        funclist[Func.FUNC_CHANGESHEDULE] = FuncChangeShedule;
        funclist[Func.FUNC_LOOKMEMO] = FuncLookMemo;
        funclist[Func.FUNC_MEMOTAB1] = FuncMemoTab1;
        funclist[Func.FUNC_MEMOTAB2] = FuncMemoTab2;
        funclist[Func.FUNC_MEMOTAB3] = FuncMemoTab3;
        funclist[Func.FUNC_CAMERA] = FuncCamera;
        funclist[Func.FUNC_MEMORY] = FuncMemory;
        funclist[Func.FUNC_CLOSET] = FuncCloset;
        funclist[Func.FUNC_LOTTERY] = FuncLottery;
        funclist[Func.FUNC_DIET] = FuncDiet;
        funclist[Func.FUNC_KITCHEN] = FuncKitchen;
        funclist[Func.FUNC_WEATHER_TODAY] = FuncWeather_Today;
        funclist[Func.FUNC_WEATHER_TOMORROW] = FuncWeather_Tomorrow;
        funclist[Func.FUNC_WEATHER_WEEK] = EnableWeatherDialog;
        funclist[Func.FUNC_WEATHER_YES] = FuncWeatherYes;
        funclist[Func.FUNC_WEATHER_NO] = FuncWeatherNo;
        funclist[Func.FUNC_TALKONLY] = FuncTalkOnly;
        funclist[Func.FUNC_OKIGAE_DATING] = FuncOkigaeDating;
        funclist[Func.FUNC_OKIGAE_RELAX] = FuncOkigaeRelax;
        funclist[Func.FUNC_OKIGAE_STEADY] = FuncOkigaeSteady;
        funclist[Func.FUNC_OKIGAE_FIXING] = FuncOkigaeFixing;
        funclist[Func.FUNC_OKIGAE_END] = FuncOkigaeEnd;
        funclist[Func.FUNC_SHOP] = FuncShop;
        funclist[Func.FUNC_OKIGAE_DIALOG] = FuncOkigaeDialog;
        UpdateBadge();
    }

    protected internal override void Update()
    {
        if (startupButton != null)
        {
            // The start button appears from relation level 2; without a save the level counts as 0
            // and it stays hidden.
            bool show = RelationLevel > 1;
            if (startupButton.ActiveSelf != show) startupButton.SetActive(show);
        }
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        // The pending flag decides whether the voice parameters are popped, so it is read here
        // before the next line clears it.
        if (UseVoiceChoice && VoiceController.Instance is { } voice) voice.PopParam();
        UseVoiceChoice = false;
        ShutdownConcierge(false);
    }

    // ---- opening

    /// <summary>Opens the menu by touch; with <paramref name="talkInitialText"/> false it reopens at the current group without a talk.</summary>
    public void StartupConcierge(bool talkInitialText)
    {
        UseVoice = false;
        UseVoiceChoice = false;
        if (!InitConcierge()) return;
        var user = Save?.UserData;
        // On the first opening from level 11, the dressing introduction is offered. The flag is
        // saved before it plays, so it is not offered here again even if the user leaves halfway.
        if (user != null && !user.CheckOkigae && RelationLevel > 10)
        {
            badge?.SetActive(false);
            user.CheckOkigae = true;
            SaveSystem.Instance?.Save();
            // When the tutorial starts, the menu opens from its callback and this method must
            // return; otherwise the menu would open underneath it. If it cannot start, the menu
            // opens straight away below.
            if (TutorialSystem.Instance is { } tutorial && tutorial.TutorialDialog is { IsPlay: false }
                && tutorial.PlayTutorialEx(TutoEx.FashionConcierge, () => OpenByTouch(talkInitialText)))
                return;
        }
        OpenByTouch(talkInitialText);
    }

    private void OpenByTouch(bool talkInitialText)
    {
        if (talkInitialText)
        {
            SetNormalLipSync();
            TalkStart(Label.START, false, null);
            // The choices do not wait for the greeting: TalkStart returns at once and ChooseMenu
            // follows while the line is playing.
            choiceListNum = 1;
            lastChooseTalk = Label.NONE;
        }
        else if (choiceListNum < 1) choiceListNum = 1; // nothing shown yet: the opening group
        ChooseMenu();
    }

    /// <summary>Opens the menu by voice, at the first group that has a spoken form.</summary>
    public void StartupVoiceConcierge()
    {
        UseVoice = true;
        UseVoiceChoice = false;
        if (!InitConcierge()) return;
        // Falls back to group 1 when no row has a voice dictionary.
        choiceListNum = FirstRow(r => !string.IsNullOrEmpty(r.VoiceDic));
        SetNormalLipSync();
        TalkStart(Label.START, false, null);
        lastChooseTalk = Label.NONE;
        ChooseMenu();
    }

    /// <summary>Opens the menu on its weather group.</summary>
    public void StartupConciergeWeather()
    {
        UseVoice = false;
        UseVoiceChoice = false;
        if (Save?.OptionData.WeatherOption is { } option)
        {
            // Stored before the table is loaded, so the option stays set even if the menu cannot
            // open.
            option.WeatherCheck = true;
            SaveSystem.Instance?.Save();
        }
        if (!InitConcierge()) return;
        SetNormalLipSync();
        TalkStart(Label.WEATHER_START, false, null);
        lastChooseTalk = Label.NONE;
        // The group is found by its function and not by a fixed number, so rows may be added above
        // it. Rows of the same group that stand before this one are not shown.
        choiceListNum = FirstRow(r => r.func == Func.FUNC_WEATHER_TODAY);
        ChooseMenu();
    }

    /// <summary>Closes the menu, with the farewell talk or silently.</summary>
    public void ShutdownConcierge(bool shutdownTalk)
    {
        if (!IsOpen) return;
        if (shutdownTalk)
        {
            // The menu stays open, and touches stay caught, until the farewell has ended; a
            // callback would not run after closing.
            TalkStart(Label.END, true, () => SetOpen(false));
            return;
        }
        // Closes before stopping the player: stopping ends the current line, and its callback must
        // find the menu closed or it would carry on with the next step.
        SetOpen(false);
        talkManager?.Stop();
    }

    /// <summary>The notice mark shows until the user has seen the dressing introduction, from relation level 11.</summary>
    public void UpdateBadge()
    {
        if (badge == null) return;
        bool show = Save?.UserData is { CheckOkigae: false } && RelationLevel > 10;
        if (badge.ActiveSelf != show) badge.SetActive(show);
    }

    private bool InitConcierge()
    {
        conciergeInfo = ExcelLoader.GetExcel<ConciergeInfo>(ExcelLoader.ConciergeInfoPath);
        if (conciergeInfo == null)
        {
            Console.Error.WriteLine("Kuon: the concierge table " + ExcelLoader.ConciergeInfoPath + " cannot be read; the concierge stays closed");
            return false;
        }
        // the table is the same for the life of the process, so the used flags keep their rows
        if (talkRandomQueFlag == null || talkRandomQueFlag.Length != TalkRows.Count) talkRandomQueFlag = new bool[TalkRows.Count];
        return true;
    }

    /// <summary>
    /// Turns a list index into a group number: a match at index 11 gives 12. With no match or an
    /// empty table the result is 1.
    /// </summary>
    private int FirstRow(Func<ChoiceRow, bool> match)
    {
        var rows = ChoiceRows;
        for (int i = 0; i < rows.Count; i++)
            if (match(rows[i])) return i + 1;
        return 1;
    }

    private void SetNormalLipSync() => talkManager?.TalkController?.SetLipSyncMode(TalkController.Mode.Normal);

    private void SetOpen(bool open)
    {
        if (rayReciever != null) rayReciever.RaycastTarget = open;
        else openWithoutCatcher = open;
    }

    // ---- the menu

    private void ChooseMenu()
    {
        if (!UseVoice)
        {
            ChooseMenuExec();
            return;
        }
        // Opens before the wait, so touches are already caught and the delayed step can tell from
        // IsOpen whether the menu was closed meanwhile.
        SetOpen(true);
        VoiceTriggerSystem.Instance.Pause();
        DelayAction(VoiceMenuWaitSecond, () =>
        {
            var vt = VoiceTriggerSystem.Instance;
            vt.Clear();
            // Resumes before the open check, so the voice trigger does not stay paused when the
            // menu was closed during the wait.
            vt.Resume();
            // closed during the pause (sent to the background): nothing to show
            if (IsOpen) ChooseMenuExec();
        });
    }

    private void ChooseMenuExec()
    {
        var rows = ChoiceRows;
        currentChoiceList.Clear();
        int level = RelationLevel;
        // Between 0:00 and 4:59 the choice for tomorrow's weather is left out.
        bool night = DateTimeEx.Now.Hour < 5;
        // Starts at the group's first row. A number one past the table, which ValidJump allows,
        // gives no rows and so leads to the farewell below.
        for (int i = Math.Max(choiceListNum, 1) - 1; i < rows.Count; i++)
        {
            var row = rows[i];
            // Only a separator or the table's end closes a group; the tests below skip single rows
            // and read on.
            if (row.func == Func.SEPARATOR) break;
            if (row.func == Func.FUNC_WEATHER_TOMORROW && night) continue;
            if (level < row.Relation) continue;
            if (!string.IsNullOrEmpty(row.functionCode) && !CheckFunctionCode(row.functionCode)) continue;
            currentChoiceList.Add(row);
        }
        if (currentChoiceList.Count == 0)
        {
            SetOpen(true); // the farewell below runs only while open
            ShutdownConcierge(true);
            return;
        }
        var save = Save;
        // The three arrays follow the order of currentChoiceList, because the panel answers with
        // an index into it. Filtering or sorting one of them alone would run the wrong function.
        var texts = currentChoiceList.Select(r => ReplaceTabNames(r.choice, save)).ToArray();
        var words = currentChoiceList.Select(r => string.IsNullOrEmpty(r.VoiceDic) ? TalkChoice.TouchChoiceAlways : r.VoiceWord).ToArray();
        // The first visible row alone decides the dictionary for the whole group; if it has none,
        // null is passed even when later rows name one.
        string? dic = string.IsNullOrEmpty(currentChoiceList[0].VoiceDic) ? null : currentChoiceList[0].VoiceDic;
        if (talkChoice != null)
        {
            talkChoice.PlayVoice(dic, texts, words, texts, null, false, true);
            UseVoiceChoice = UseVoice;
            talkChoice.AddCallback(OnConciereChoice);
        }
        SetOpen(true);
        character?.OnStartupConcierge();
        homeUI?.RaiseDisplay(this, true);
    }

    private static string ReplaceTabNames(string text, SaveData? save)
    {
        // Without a save the tab marks stay in the text as written.
        if (save == null) return text;
        return text.Replace("<Tab1Name>", save.Tab1Name).Replace("<Tab2Name>", save.Tab2Name).Replace("<Tab3Name>", save.Tab3Name);
    }

    /// <summary>
    /// A row's condition: entries split at commas, line breaks removed; from false, "or" with an entry after it
    /// makes it true (the entry is consumed), "not" inverts it, any other entry changes nothing.
    /// </summary>
    public static bool CheckFunctionCode(string functionCode)
    {
        var entries = functionCode.Split(',').Select(e => e.Replace("\r", "").Replace("\n", "")).ToArray();
        // Example: "or,A,not" turns true at "or", skips A, then "not" makes it false. "A" alone
        // stays false and "not" alone gives true. Spaces are not trimmed, so " or" counts as any
        // other entry.
        bool result = false;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] == "or")
            {
                if (i + 1 >= entries.Length) continue;
                result = true;
                i++;
            }
            else if (entries[i] == "not") result = !result;
        }
        return result;
    }

    /// <summary>The answer of the choice panel: -1 when it closed without one.</summary>
    public void OnConciereChoice(int index)
    {
        UseVoiceChoice = false;
        if (index < 0)
        {
            SetOpen(false);
            return;
        }
        // An index past the list is ignored and the menu stays open.
        if (index >= currentChoiceList.Count) return;
        // Must be set before the handler runs, since handlers and TalkThen read their talk and
        // jump from it.
        choiceParam = currentChoiceList[index];
        if (funclist.TryGetValue(choiceParam.func, out var handler)) handler();
        else ShutdownConcierge(true);
    }

    /// <summary>
    /// With 20 rows, 1 to 21 are valid; 21 is an empty group, which ends in the farewell. Zero
    /// means no jump.
    /// </summary>
    private bool ValidJump(int jump) => jump > 0 && jump <= ChoiceRows.Count + 1;

    // ---- talks

    /// <summary>
    /// Plays the talk for a label line by line; after the last line, while the menu is open, the callback.
    /// No talk for the label (or NONE): nothing is said and the callback runs at once, so the menu never stays blocked.
    /// </summary>
    public bool TalkStart(Label talkLabel, bool autoEnd, Action? callback)
    {
        var rows = talkLabel == Label.NONE ? new List<TalkRow>() : SelectTalkInfo(talkLabel);
        if (rows.Count == 0 || talkManager == null)
        {
            if (IsOpen) callback?.Invoke();
            return false;
        }
        // Raising the serial here retires any talk still in progress before the new first line is
        // played.
        TalkCallback(rows, 0, autoEnd, callback, ++talkSerial);
        return true;
    }

    /// <summary>
    /// Plays one line and passes itself on as the callback for the next, so a talk of three rows
    /// runs through index 0, 1 and 2 and calls back after the last. The rows must not be empty.
    /// </summary>
    private void TalkCallback(List<TalkRow> rows, int index, bool autoEnd, Action? callback, int serial)
    {
        var row = rows[index];
        bool last = index == rows.Count - 1;
        // the player ends a line it stops, so a talk cut short by the next one must not go on
        Action next = () =>
        {
            if (serial != talkSerial) return;
            if (!last) TalkCallback(rows, index + 1, autoEnd, callback, serial);
            else if (IsOpen) callback?.Invoke();
        };
        // The fourth argument is true for lines that have a successor and, with autoEnd, for the
        // last one too. Without autoEnd the last line gets false.
        talkManager!.Play(row.text, !autoEnd, next, !last || autoEnd, row.voiceId, row.motionNo);
    }

    /// <summary>The rows of one talk for the label at the current level and personality, least recently used first drawn.</summary>
    public List<TalkRow> SelectTalkInfo(Label talkLabel)
    {
        var result = new List<TalkRow>();
        var rows = TalkRows;
        if (rows.Count == 0) return result;
        if (talkRandomQueFlag == null || talkRandomQueFlag.Length != rows.Count) talkRandomQueFlag = new bool[rows.Count];
        int level = RelationLevel;
        int personality = Save?.CharacterData.Personality ?? 0;
        var candidates = new List<int>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // The level must match exactly, so a row for level 3 is not used at level 4;
            // personality -1 fits any.
            if (r.talkLabel == talkLabel && r.relation == level && (r.personality == -1 || r.personality == personality)) candidates.Add(i);
        }
        if (candidates.Count == 0) return result;
        var pool = candidates;
        // A single candidate is drawn whether used or not. Of several, the unused ones go first;
        // once all are used, only this label's flags are cleared. Rows 4, 7 and 9 thus each come
        // once per round, though the last of one round may open the next.
        if (candidates.Count >= 2)
        {
            pool = candidates.Where(i => !talkRandomQueFlag[i]).ToList();
            if (pool.Count == 0)
            {
                foreach (var i in candidates) talkRandomQueFlag[i] = false;
                pool = candidates;
            }
        }
        int pick = RandUtil.LotElement(pool);
        talkRandomQueFlag[pick] = true;
        result.Add(rows[pick]);
        // Follows the next flags down the table: if 12 and 13 have it and 14 does not, drawing 12
        // gives 12, 13 and 14. Following rows are not checked for label or level.
        for (int k = pick; rows[k].next && k + 1 < rows.Count; k++) result.Add(rows[k + 1]);
        return result;
    }

    /// <summary>Plays the chosen row's talk with automatic ending, then the action (at once when there is no talk).</summary>
    private void TalkThen(Action then) => TalkStart(choiceParam?.talkLabel ?? Label.NONE, true, then);

    private void DelayAction(float seconds, Action action) => ObjectUtil.CallMethodDelay(this, seconds, action);

    /// <summary>Switches to a screen: one high-touch bonus point, a save and the scene load. A screen not there yet is said and the menu closes.</summary>
    public void GoScene(string name)
    {
        // The replacement link takes over completely: no bonus, no save and no scene load.
        if (sceneLink != null)
        {
            sceneLink(name);
            return;
        }
        if (!EngineLoop.World.Scenes.IsRegistered(name))
        {
            Console.Error.WriteLine(NotThereYet + name);
            ShutdownConcierge(false);
            return;
        }
        // Added before the save below, so that the point is stored before the scene changes.
        if (Save?.UserData is { } user) user.HighTouchBonus += AddHighTouchBonus;
        SaveSystem.Instance?.Save();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, name);
    }

    private void HideChoices()
    {
        if (talkChoice != null && talkChoice.IsOn) talkChoice.Off();
    }

    // ---- the functions

    private void FuncJumpGroup()
    {
        var label = choiceParam?.talkLabel ?? Label.NONE;
        TalkStart(label, false, null);
        lastChooseTalk = label;
        int jump = choiceParam?.jump ?? 0;
        // A jump outside the table returns to the opening group, whereas FuncTalkOnly closes the
        // menu in that case.
        choiceListNum = ValidJump(jump) ? jump : 1;
        ChooseMenu();
    }

    private void FuncExit() => ShutdownConcierge(true);

    private void FuncWakeupAlarm() => TalkThen(() => GoScene("AlarmSettings"));

    private void FuncSituation() => TalkThen(() =>
    {
        // Pushed before the scene is loaded, so the action is already waiting when the screen
        // looks for it.
        ActionStoreSystem.Instance.PushAction(SetAlarmKeyString, OpenSituationTab);
        GoScene("AlarmSettings");
    });

    private void FuncAlloff()
    {
        if (Save is { } save)
        {
            // Switches off only the situation alarms, then saves before the alarm system and the
            // sound are reset.
            foreach (var alarm in save.AlarmSettings.Situation) alarm.Enable = false;
            SaveSystem.Instance?.Save();
        }
        AlarmSystem.Instance?.Reset(false);
        SoundSystem.Instance?.ResetAlarm();
        TalkThen(ReturnToMenu);
    }

    // the group's own talk again, and its choices
    private void ReturnToMenu()
    {
        TalkStart(lastChooseTalk, false, null);
        ChooseMenu();
    }

    private void FuncTodaySchedule() => ShowTodayEvent(true);
    private void FuncLaterSchedule() => ShowNextEvent(true);
    /// <summary>
    /// Continues from the day and counters left by the report that FuncLaterSchedule began.
    /// </summary>
    private void FuncNextSchedule() => ShowNextEvent(false);
    private void FuncCreateSchedule() => TalkThen(() => GoScene("Calendar"));

    private void FuncChangeShedule()
    {
        // only an event read out by a report can be edited; before any, the calendar simply opens
        EventData? reported = showedEventCount > 0 && showedEventCount <= eventList.Count ? eventList[showedEventCount - 1] : null;
        // A copy of a repeating event leads to its stored event; a one-off event is not in the map
        // and stands for itself. It is looked up before the talk, so the choice is fixed by then.
        EventData? stored = reported == null ? null : eventForEdit.GetValueOrDefault(reported.ID) ?? reported;
        TalkThen(() =>
        {
            if (stored != null) ActionStoreSystem.Instance.PushAction(EditEventKeyString, () => OpenEventSheet(stored));
            GoScene("Calendar");
        });
    }

    private void FuncLookMemo() => TalkThen(() => GoScene("Memo"));
    private void FuncMemoTab1() => AddMemoTab(0);
    private void FuncMemoTab2() => AddMemoTab(1);
    private void FuncMemoTab3() => AddMemoTab(2);

    /// <summary>
    /// Tabs count from 0 here, though the function keys count from 1.
    /// </summary>
    private void AddMemoTab(int tab) => TalkThen(() =>
    {
        ActionStoreSystem.Instance.PushAction(AddMemoKeyString, () => FindNamed<MemoScene>("Memo")?.SetAddMemoUI(tab));
        GoScene("Memo");
    });

    private void FuncCamera() => TalkThen(() => GoScene("CameraMode"));
    private void FuncMemory() => TalkThen(() => GoScene("Album"));
    private void FuncCloset() => TalkThen(() => GoScene("Closet"));
    private void FuncDiet() => TalkThen(() => GoScene("Diet"));
    private void FuncKitchen() => TalkThen(() => GoScene("KitchenTimer"));
    private void FuncShop() => TalkThen(() => GoScene("Shop"));

    private void FuncLottery() => TalkThen(() =>
    {
        HideChoices();
        // Releases the touch catcher before the video dialog opens, so that the dialog can be
        // touched.
        SetOpen(false);
        dialogUIVideoAds?.OnVideoDialog();
    });

    /// <summary>
    /// The forecast is fetched only after the row's own talk has ended, in a coroutine that can let
    /// a frame pass.
    /// </summary>
    private void FuncWeather_Today() => TalkThen(() => StartCoroutine(FuncWeatherWait(Category.TodayAll)));
    private void FuncWeather_Tomorrow() => TalkThen(() => StartCoroutine(FuncWeatherWait(Category.TomorrowAll)));

    private void EnableWeatherDialog() => TalkThen(OpenWeatherPopup);
    private void FuncWeatherYes() => OpenWeatherPopup();

    private void OpenWeatherPopup()
    {
        HideChoices();
        talkManager?.Stop();
        SetOpen(false);
        homeUI?.WeatherHomePopup?.Show(true, null, null);
    }

    private void FuncWeatherNo() => TalkThen(() =>
    {
        HideChoices();
        SetOpen(false);
    });

    private void FuncTalkOnly()
    {
        // Keeps the row, because choiceParam may have changed by the time the talk ends.
        var row = choiceParam;
        TalkThen(() =>
        {
            lastChooseTalk = row?.talkLabel ?? Label.NONE;
            int jump = row?.jump ?? 0;
            if (!ValidJump(jump))
            {
                ShutdownConcierge(false);
                return;
            }
            choiceListNum = jump;
            ChooseMenu();
        });
    }

    private void FuncOkigaeDating() => Okigae("デート", CharaStateOkigae.Situation.Dating);
    private void FuncOkigaeRelax() => Okigae("リラックス", CharaStateOkigae.Situation.Easy);
    private void FuncOkigaeSteady() => Okigae("しっかり", CharaStateOkigae.Situation.Tightly);

    private void Okigae(string log, CharaStateOkigae.Situation situation)
    {
        CoordLog.Log(log);
        ShutdownConcierge(false);
        // The situation is set before the state change below, so the dressing state can read it on
        // entry.
        if (DataBase.Instance is { } db) db.SceneContext.SituationOkigaeArg = situation;
        character?.OnChangeState((int)GameScene.State.Okigae);
    }

    private void FuncOkigaeFixing()
    {
        CoordLog.Log("こだわり設定");
        TalkThen(() =>
        {
            // Without a settings page the menu simply returns, as it does when the page calls
            // back.
            if (commitPage != null) commitPage.Enable(CallBackCommitPage);
            else CallBackCommitPage();
        });
    }

    private void CallBackCommitPage() => ReturnToMenu();

    private void FuncOkigaeEnd() => TalkThen(() => ShutdownConcierge(true));

    private void FuncOkigaeDialog()
    {
        // The introduction plays only if not yet seen and no tutorial is running. FuncJumpGroup is
        // its callback, so the chosen group opens either way.
        if (TutorialSystem.Instance is { } tutorial && !tutorial.ChekcTutorialEx(TutoEx.FashionConcierge)
            && tutorial.TutorialDialog is { IsPlay: false } && tutorial.PlayTutorialEx(TutoEx.FashionConcierge, FuncJumpGroup))
            return;
        FuncJumpGroup();
    }

    // ---- the actions run by the screens opened

    // the alarm settings screen runs it after loading: its second tab, the situation alarms
    private static void OpenSituationTab() => FindNamed<AlarmPageController>("AlarmSettings")?.ForceChangeTab(1);

    private static void OpenEventSheet(EventData stored)
    {
        var date = stored.Date;
        FindNamed<Calendar.CalendarViewer>("CalendarView")?.SetDay(date, true);
        var sheet = FindNamed<Calendar.CalendarEventSettingUI>("EventSettingUI");
        if (sheet == null) return;
        // The sheet may be found inactive, so it is switched on before it is filled.
        if (!sheet.GameObject.ActiveSelf) sheet.GameObject.SetActive(true);
        sheet.Open(date.Year, date.Month, date.Day, stored);
    }

    /// <summary>
    /// Matches by type and object name, inactive objects included. Objects about to be destroyed
    /// are passed over, so one being torn down is not returned. Gives null when nothing fits.
    /// </summary>
    private static T? FindNamed<T>(string objectName) where T : Component =>
        EngineObject.FindObjectsOfType<T>(true).FirstOrDefault(c => c.GameObject.Name == objectName && !c.GameObject.DestroyPending);
}
