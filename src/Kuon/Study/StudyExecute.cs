/*
 * Runs one study attempt from the fade to the payout. Initialize has to supply the subject and
 * items before the Result phase; Enable starts the state machine, which goes through Fade, Voice,
 * Studying and Result, each step moving on when its tween, voice or animation has ended.
 * EnterResult draws, grants the reward and opens the dialog for the result. From there OnEndStudy
 * shows the reward and leaves, while OnAds plays a video after which EndAds changes the record and
 * calls OnEndStudy. Both paths share lotteryResult and the flag isAlreadyReceivePreBonus.
 */
using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Home.Rewards;
using Kuon.Talk;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Study;

/// <summary>
/// The attempt: the overlay fades out, Kuon says she starts, studies, and the result is drawn, granted and
/// shown; a watched video doubles the reward (or turns a failure into the base reward).
/// </summary>
public sealed class StudyExecute : Page
{
    public enum Phase { None = 0, Fade = 1, Voice = 2, Studying = 3, Result = 4 }

    public const string AdsMulText = GetItemResult.AdsMulText;
    public const string AdsGetText = GetItemResult.AdsGetText;
    public const string RewardTitle = "報酬獲得";
    public static readonly string[] RewardButtons = ["ショップへ", "OK"];
    public const string ShopScene = "Shop";
    public const int VoiceStart = 78, VoiceGreat = 79, VoiceSuccess = 80, VoiceFail = 81;
    public const int SelectFail = 43, SelectSuccess = 44, SelectGreat = 45;
    public const float FadeTime = 0.2f;

    public CharacterLoader? loader;
    public readonly Dictionary<int, string> soundList = new();
    public AudioSource? voiceAudio;
    public CanvasGroup? fadeAnimator;
    public StudyEffectChecker?[] effects = new StudyEffectChecker?[3];
    public StudyResultDialog?[] dialogs = new StudyResultDialog?[3];
    public GetItemResult? resultDialog;
    public StudyEffectChecker? studyingAnim;
    public SoundBgm? soundBgm;
    /// <summary>
    /// Updates left before the overlay begins to fade; Enable sets it and UpdateFade counts it down
    /// to 0, where it stays so that the tween starts only once.
    /// </summary>
    public int nextInit;
    public int result;
    public ItemResult? lotteryResult;
    /// <summary>
    /// True while the amounts now in lotteryResult have already been granted. EndAds sets it back
    /// to false because it has changed them.
    /// </summary>
    public bool isAlreadyReceivePreBonus;
    public int num;
    public StudyInfo.StudyParam? param;
    public int nowSync;
    public HashSet<ID> useItems = new();
    private Fsm<Phase>? fsm;
    /// <summary>
    /// True from the request for a video until its end callback; it blocks receiving and a second
    /// video even at moments when AdsSystem reports nothing showing.
    /// </summary>
    private bool adsWaiting;
    private bool voiceListBuilt;

    public Phase NowPhase => fsm?.State ?? Phase.None;
    /// <summary>How many times the voice list was built (once per scene).</summary>
    public int VoiceListBuilds { get; private set; }

    /// <summary>Builds the phases and the voice list; the scene calls it when its load has ended.</summary>
    public void BuildStateMachine()
    {
        // The scene's OnLoadEnd and Enable both call this, so the later call must leave the
        // existing machine and its phase alone.
        if (fsm != null) return;
        fsm = new Fsm<Phase>();
        fsm.Add(Phase.Fade, new FsmFuncData(() => soundBgm?.Stop(), UpdateFade, null));
        fsm.Add(Phase.Voice, new FsmFuncData(() => PlayVoice(VoiceStart), UpdateVoice, null));
        fsm.Add(Phase.Studying, new FsmFuncData(EnterStudying, null, null));
        fsm.Add(Phase.Result, new FsmFuncData(EnterResult, null, null));
        BuildVoiceList();
    }

    public void Initialize(int num, StudyInfo.StudyParam param, int nowSync, HashSet<ID> useItems)
    {
        this.num = num;
        this.param = param;
        this.nowSync = nowSync;
        // A copy, so later changes to the caller's set do not alter what this attempt spends.
        this.useItems = new HashSet<ID>(useItems);
    }

    public override Animator? Enable(FadeType type)
    {
        nextInit = 2;
        BuildStateMachine();
        fsm!.NextState = Phase.Fade;
        return base.Enable(type);
    }

    protected internal override void Update() => fsm?.Update();

    public void EndStudying()
    {
        // Ignored outside the Studying phase, so a late call cannot bring on a second draw.
        if (fsm != null && fsm.State == Phase.Studying) fsm.NextState = Phase.Result;
    }

    // ---- phases

    private void UpdateFade()
    {
        // Starting from 2, the first update leaves 1 and returns, the second reaches 0 and starts
        // the fade, and later updates stop here while the tween runs.
        if (nextInit <= 0) return;
        if (--nextInit > 0) return;
        if (fadeAnimator == null) { fsm!.NextState = Phase.Voice; return; }
        Tweens.To(() => fadeAnimator.Alpha, a => fadeAnimator.Alpha = a, 0, FadeTime).OnComplete(() =>
        {
            // The overlay takes raycasts, so it is switched off once clear; left active it could
            // still catch touches.
            fadeAnimator.GameObject.SetActive(false);
            fsm!.NextState = Phase.Voice;
        });
    }

    private void UpdateVoice()
    {
        // A missing source, or a voice that could not start, counts as ended, so the attempt goes
        // on without sound.
        if (voiceAudio is { IsPlaying: true }) return;
        fsm!.NextState = Phase.Studying;
    }

    private void EnterStudying()
    {
        if (studyingAnim == null) { fsm!.NextState = Phase.Result; return; }
        studyingAnim.Begin(EndStudying);
    }

    private void EnterResult()
    {
        // the result's effect takes the studying picture's place
        studyingAnim?.GameObject.SetActive(false);
        loader?.animator?.SetTrigger("Talk");
        var p = param;
        if (p == null) { Debug.LogError("The study has no subject"); return; }
        // nowSync is in hundredths of a percent. With 2000, difficulty 30 and level 10, sync is 20
        // and the chance is 400 / 1600 - 0.10 = 0.15, so 15 percent.
        float chance = StudyScene.CalculateSuccess(nowSync / 100f, p.difficulty, p.level);
        result = Judge(chance, StudyScene.ResultDraw());
        var save = SaveSystem.Instance?.SaveData;
        save?.IdlingVoiceData.RecordStudy(num, p.name, (IdlingVoiceData.StudyResultKind)result);
        lotteryResult = MakeRecord(p, result, useItems);
        // granted and written before anything shows it: closing the app at the dialog keeps the reward
        if (save != null) save.UserData.StudyChangeTime = DateTimeEx.Now;
        lotteryResult.GetExecute();
        isAlreadyReceivePreBonus = true;
        loader?.animator?.SetInteger("SelectNo", result switch { 2 => SelectGreat, 1 => SelectSuccess, _ => SelectFail });
        // The dialog opens only after the effect, so the index is fixed here in a local that the
        // callback keeps.
        int r = result;
        void ShowDialog()
        {
            dialogs[r]?.Initialize(lotteryResult!);
            dialogs[r]?.Show();
        }
        if (effects[r] is { } effect) effect.Begin(ShowDialog);
        else ShowDialog();
        PlayVoice(result switch { 2 => VoiceGreat, 1 => VoiceSuccess, _ => VoiceFail });
    }

    /// <summary>0 failure, 1 success, 2 great success for a draw in [0, 100] against the chance.</summary>
    public static int Judge(float chance, float draw)
    {
        // The test for a chance above 0 matters because a draw of exactly 0 would otherwise
        // succeed at chance 0.
        bool success = chance > 0 && draw <= chance;
        // The enum's number is a percentage of the chance, not of 100, so a great success grows
        // rarer together with a plain one.
        bool great = success && draw <= chance * (int)StudyInfo.Study.Result.Great / 100f;
        return great ? 2 : success ? 1 : 0;
    }

    /// <summary>The amount of one reward: element <paramref name="index"/> of each array, or element 0 of a shorter one.</summary>
    public static int LotteryItem(IReadOnlyList<int> rates, IReadOnlyList<int> mins, IReadOnlyList<int> maxs, int index)
    {
        if (rates.Count == 0 || mins.Count == 0 || maxs.Count == 0)
        {
            Debug.LogWarning("A study reward row has an empty rate, minimum or maximum: nothing is drawn");
            return 0;
        }
        int rate = rates[index < rates.Count ? index : 0];
        int min = mins[index < mins.Count ? index : 0];
        int max = maxs[index < maxs.Count ? index : 0];
        // A rate above 99 is certain and skips the roll. When the maximum lies below the minimum,
        // the minimum is given: 5 and 3 yield 5.
        if (rate > 99 || RandomGen.Range(1, 101) <= rate) return max < min ? min : RandomGen.Range(min, max + 1);
        return 0;
    }

    /// <summary>The reward record of a result: drawn amounts, the study items spent, the granted amounts by result.</summary>
    public static ItemResult MakeRecord(StudyInfo.StudyParam p, int result, IEnumerable<ID> useItems)
    {
        // Only a great success reads the second element. A failure draws like a success, so that
        // there is an amount to offer for the video.
        int index = result == 2 ? 1 : 0;
        int coin = LotteryItem(p.coinRate, p.coinMin, p.coinMax, index);
        int exp = LotteryItem(p.expRate, p.expMin, p.expMax, index);
        int ticket = LotteryItem(p.ticketRate, p.ticketMin, p.ticketMax, index);
        var items = new Dictionary<int, ItemResult.ResultValue>();
        // Chosen items enter the record as -1 whatever the result, so the spending travels with
        // the reward.
        foreach (var id in useItems) items[(int)id] = new ItemResult.ResultValue(-1);
        var record = new ItemResult("", coin, exp, ticket, 0, items);
        foreach (var v in new[] { record.Coin, record.Exp, record.Ticket })
        {
            // Value keeps the drawn amount and LastValue holds what is granted. A failure with 50
            // coins drawn has 50 and 0: the dialog hides the row, and EndAds can still bring the
            // 50 back. The great factor is a percentage, multiplied before dividing so that only
            // the final fraction is dropped.
            if (result == 0) v.LastValue = 0;
            else if (result == 2) v.LastValue = v.LastValue * (int)StudyInfo.Study.Magni.Greate / 100;
        }
        return record;
    }

    // ---- voices

    private void BuildVoiceList()
    {
        if (voiceListBuilt) return;
        // Marked before the work, so an early return below is not tried again and warned about
        // again.
        voiceListBuilt = true;
        VoiceListBuilds++;
        soundList.Clear();
        var row = loader?.charaInfo;
        var c = SaveSystem.Instance?.SaveData?.CharacterData;
        int level = c?.NowRelationLevel ?? 0;
        if (row == null || level < 0 || level >= row.talk.Count)
        {
            Debug.LogWarning($"The study has no talk files for relation level {level}: its voices stay silent");
            return;
        }
        int personality = c?.Personality ?? 0;
        foreach (var name in row.talk[level].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // The file for the personality is preferred to the common one: with personality 2, the
            // name X is looked up as "X-2)" and then as "X)".
            var table = LoadTalk(TalkManager.TalkInfoPath + name + "-" + personality + ")") ?? LoadTalk(TalkManager.TalkInfoPath + name + ")");
            if (table == null) continue;
            var voices = table.VoiceSheet.Param;
            // The key is the row's position in its sheet, which is what the Voice constants refer
            // to. Later tables overwrite equal positions of earlier ones.
            for (int i = 0; i < voices.Count; i++) soundList[i] = voices[i].fileName;
        }
    }

    /// <summary>
    /// Tests that the path exists before loading; null tells the caller to try the next name.
    /// </summary>
    private static TalkInfo? LoadTalk(string path) =>
        Assets.IsRegistered(path) || Assets.ResolveFile(path, typeof(TextAsset)) != null ? MasterDataLoader.Load<TalkInfo>(path) : null;

    private void PlayVoice(int number)
    {
        if (!soundList.TryGetValue(number, out var file))
        {
            Debug.LogWarning($"The study's voice {number} is not in its talk files");
            // Stops a voice that still plays, or UpdateVoice would wait for the wrong one.
            voiceAudio?.Stop();
            return;
        }
        TalkManager.PlayVoice(voiceAudio, TalkManager.VoicePath + file);
        if (voiceAudio is { IsPlaying: false }) Debug.LogWarning($"The study's voice {number} ({file}) cannot be played");
    }

    // ---- receiving

    private static bool SystemDialogShowing => DialogSystem.Instance is { IsShowing: true };
    private static bool VideoShowing => AdsSystem.Instance is { IsShowing: true };

    public void OnEndStudy()
    {
        if (VideoShowing || adsWaiting) { Debug.Log("広告視聴中"); return; }
        if (SystemDialogShowing || resultDialog is { IsShowing: true } || lotteryResult == null) return;
        foreach (var d in dialogs) d?.Disable();
        var save = SaveSystem.Instance?.SaveData;
        if (save != null) save.UserData.StudyChangeTime = DateTimeEx.Now;
        // After a finished video the changed record still has to be granted. On the plain path
        // EnterResult has done that already, and a save is enough to keep the new time.
        if (!isAlreadyReceivePreBonus) lotteryResult.GetExecute();
        else SaveSystem.Instance?.Save();
        lotteryResult.RegistEffect();
        if (resultDialog == null) { OnEnd(); return; }
        resultDialog.Show(lotteryResult, RewardTitle, RewardButtons, no =>
        {
            resultDialog.Disable();
            // Button 0 is "ショップへ"; other answers lead home.
            SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, no == 0 ? ShopScene : GameScene.SceneName);
        }, true);
    }

    public void OnAds()
    {
        if (resultDialog is { IsShowing: true }) { Debug.Log("そのまま獲得済み"); return; }
        if (VideoShowing || adsWaiting || SystemDialogShowing || lotteryResult == null) return;
        var ads = AdsSystem.Instance;
        if (ads == null) { Debug.LogWarning("No video service in this run"); return; }
        foreach (var d in dialogs) d?.InputDisable();
        // The base reward has to be granted before the video, because EndAds prepares the record
        // for a second grant on top of it.
        if (!isAlreadyReceivePreBonus)
        {
            lotteryResult.GetExecute();
            isAlreadyReceivePreBonus = true;
        }
        var voice = VoiceController.Instance;
        // Paired with the PopParam that closes EndAds, which is reached whether the video was
        // completed or not.
        voice?.PushParam();
        voice?.EndInput(false);
        adsWaiting = true;
        ads.AddEndCallback(EndAds);
        ads.Show();
    }

    private void EndAds(bool done, string message)
    {
        adsWaiting = false;
        var record = lotteryResult;
        if (done && record != null && !IsDestroyed)
        {
            if (SaveSystem.Instance?.InfoData is { } info) info.AdsStudy++;
            if (result > 0)
            {
                record.Text = AdsMulText;
                record.SyncLastValues();
                record.SetAdsBonus();
            }
            else
            {
                record.Text = AdsGetText;
                foreach (var v in new[] { record.Coin, record.Exp, record.Ticket }) v.LastValue = v.Value;
                // The first grant has already taken the items; zeroing the entries keeps the
                // second one from taking them again.
                foreach (var v in record.Items.Values) v.LastValue = 0;
            }
            // Makes OnEndStudy execute the changed record. adsWaiting had to be cleared first, as
            // OnEndStudy returns early while it is set.
            isAlreadyReceivePreBonus = false;
            OnEndStudy();
        }
        else if (!done)
        {
            // Without a finished video the record stays as granted, and the buttons work again for
            // another try or a plain receive.
            foreach (var d in dialogs) d?.InputEnable();
            AdsSystem.ShowErrorDialog(message);
        }
        VoiceController.Instance?.PopParam();
    }

    public void OnEnd() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
}
