/*
 * Handles spoken words as voice reactions and runs their limit and cool time. PlayVoiceReaction
 * finds the talk for a word, pays coins and sync, lets AddReaction count it, saves, and queues the
 * answer behind the directions. The count in ReactionVoiceLimit and the start time in
 * VoiceReactionMaxtime are the shared state: reaching limit starts a cool time, which
 * UpdateCooltime ends by the clock and EndAds ends after a video. DataUpdate must have set limit
 * before either is judged, and VoiceReactionGage draws the result.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kuon.Talk;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.VoiceTraining;

/// <summary>
/// The words Kuon answers: each earns coins and sync like a tap and counts toward the level's limit; at the
/// limit the voice gauge grows and a 15-minute cool time starts, which a video can clear three times a day.
/// </summary>
public sealed class VoiceReactionManager : HomeUIBase
{
    public static readonly TimeSpan CoolTime = TimeSpan.FromMinutes((int)RelationInfo.Talk.CoolTime.Vminute);
    public static readonly string[] CoolTimeClearText = ["キャッシュクリア", "動画視聴を行なうことで\nクールタイムを解除できます。\n\n本日あと{0}回まで\nキャッシュクリア可能。\n\nクールタイム\nあと{1}"];
    public static readonly string[] CoolTimeClearButton = ["動画視聴", "閉じる"];
    public static readonly string[] CoolTimeEndText = ["クールタイムが終了しています", "クールタイム中のみ\nキャッシュクリアが行なえます。"];
    public static readonly string[] CantClearText = ["キャッシュクリア", "キャッシュクリア回数が\n上限に達しました。\n\n※回数のリセットは、\n深夜３時に行なわれます。"];
    public static readonly string[] AfterClearTexts = ["キャッシュクリア", "キャッシュクリアにより、\nデータの蓄積準備が完了しました。\n\nクールタイムを終了します。"];
    public const string OkButton = "OK";
    public const string CloseButton = "閉じる";
    public const float ShownX = 0, HiddenX = -230;
    public const float BarUpSeconds = 1f;

    public GameSceneParser? parser;
    public VoiceReactionGage? gage;
    public HomeDirector? homeDirector;
    public VoiceRelationManager? voiceRelationManager;
    public HomeUI? homeUI;
    public TalkManager? talkManager;
    public int limit;
    public bool barUpActive, directionActive;
    public SkinColor? expColor, expTextColor, expIconColor;
    public GameObject? RayTarget;
    private Tween? slide;
    private bool loggedLevel;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;

    /// <summary>
    /// The cool time is judged by the count, not by the clock, so ending it means setting the count
    /// back to 0. A limit of 0 makes this true even for a count of 0, which is how a level without
    /// words refuses them.
    /// </summary>
    public bool IsCooltime => (Save?.UserData.ReactionVoiceLimit ?? 0) >= limit;
    public int Limit => limit;

    protected internal override void Awake()
    {
        // The order matters: IsCooltime needs the limit, UpdateCooltime then clears a cool time
        // that ran out while the scene was closed, and the gauge draws the outcome without a
        // tween.
        DataUpdate();
        UpdateCooltime();
        gage?.UpdateGage(false, true);
        // A new voice level can have another limit, so it is read again after an evolution.
        if (voiceRelationManager != null) voiceRelationManager.onAfterEvolution += DataUpdate;
        homeUI = GameObject.GetComponentInParent<HomeUI>();
    }

    // the panel takes its place for the flags it starts with
    protected internal override void Start() => OnChangeUiActive();

    protected internal override void Update()
    {
        UpdateCooltime();
        gage?.UpdateGage(false, false);
    }

    public void DataUpdate()
    {
        var c = Save?.CharacterData;
        int level = c?.NowVoiceStoryLevel ?? 0;
        var rows = parser?.RelationVoiceTalks;
        if (rows != null && rows.TryGetValue(level, out var row)) limit = row.voiceTalkLimit;
        else
        {
            limit = 0;
            Debug.LogWarning($"Voice level {level} has no VoiceTalk row: words get only the no-reaction line");
        }
        if (limit <= 0 && rows != null && rows.ContainsKey(level)) Debug.LogWarning($"Voice level {level} allows no words (voiceTalkLimit {limit}): words get only the no-reaction line");
    }

    public void UpdateCooltime()
    {
        var user = Save?.UserData;
        if (user == null || !IsCooltime) return;
        // nothing to clear (a level that allows no words): no save each frame
        if (user.ReactionVoiceLimit == 0 && user.VoiceReactionMaxtime == DateTime.MinValue) return;
        var now = DateTimeEx.Now;
        if (user.VoiceReactionMaxtime > now)
        {
            // the clock was set back: the cool time lasts at most its fifteen minutes from now
            Debug.Log($"voice reaction time {user.VoiceReactionMaxtime:O} is after now; moved to {now:O}");
            // With a start of 12:00 and a clock now at 11:00, the start becomes 11:00 and the cool
            // time ends at 11:15 instead of 12:15.
            user.VoiceReactionMaxtime = now;
            SaveSystem.Instance!.Save();
        }
        if (now - user.VoiceReactionMaxtime < CoolTime) return;
        // Both values are reset together; a count of 0 with DateTime.MinValue is the idle state
        // the check above recognises. A full count without a start time also lands here, as the
        // elapsed time is then huge.
        user.ReactionVoiceLimit = 0;
        user.VoiceReactionMaxtime = DateTime.MinValue;
        SaveSystem.Instance!.Save();
    }

    /// <summary>The voice input's callback: whether the word was taken.</summary>
    public bool PlayVoiceReaction(int word)
    {
        // False means the word was not taken, here because input is closed, the target is covered
        // or no talk matches; nothing has been paid or counted by then.
        if (!InputSystem.CanInput()) return false;
        if (RayTarget != null && !InputSystem.RaycastTarget(RayTarget, new Vector3(0, -0.5f, 0))) return false;
        var save = Save;
        if (save == null) return false;
        if (!FindTalk(word, save.CharacterData.NowVoiceStoryLevel, out var talk)) return false;
        if (IsCooltime || talk == Ident.VoiceReco_NoReaction)
        {
            talkManager?.Play(Ident.VoiceReco_NoReaction, word < 0 ? 0 : 1, false, null, true, null);
            return true;
        }
        var row = DataBase.Instance?.GetNowTalk();
        var c = save.CharacterData;
        var user = save.UserData;
        int coins = RandomGen.Range(row?.talkCoinMin ?? 0, row?.talkCoinMax ?? 0);
        // The bonus is a percentage with the fraction cut off: 25 coins at a bonus of 10 become
        // 27.
        coins += (int)(coins * c.CoinBonus / 100f);
        save.ItemData.AddItem(ID.Coin, coins);
        // Sync grows by 6 percent of the distance to the threshold, in whole numbers and by at
        // least 1. From 40 toward 100 that is 60 * 6 / 100 = 3, and a SyncBonus of 50 adds 1 more.
        // At or past the threshold it is still 1.
        int d = Math.Max(1, (int)((row?.syncThreshold ?? 0) - user.Sync) * 6 / 100);
        user.Sync += d + (int)(c.SyncBonus * d / 100f);
        HomeDirector.Add(new ItemDirection(GetItemEffectManager.Icon.Coin, coins.ToString(CultureInfo.InvariantCulture)));

        // Both values are taken before AddReaction changes them, so the comparison below finds the
        // word that filled the gauge or started the cool time.
        int relationBefore = c.VoiceStoryRelation;
        bool coolBefore = IsCooltime;
        AddReaction();
        // One save after AddReaction covers the coins, the sync and the count together;
        // AddReaction does not save by itself.
        SaveSystem.Instance!.Save();
        int must = DataBase.Instance?.GetNowVoiceTalk().voiceMustExp ?? 0;
        bool filled = relationBefore < must && c.VoiceStoryRelation >= must;
        bool coolNow = !coolBefore && IsCooltime;
        // The answer waits for the directions queued so far, the coin effect among them. A word
        // that fills the gauge has also reached the limit, so filled is tested first or its line
        // would be lost to the cool-time one.
        HomeDirector.AddCallbackToLastDirection(() =>
        {
            if (filled) talkManager?.Play(Ident.VoiceReco_UIEvent, 1, false, null, true, null);
            else if (coolNow) talkManager?.Play(Ident.VoiceReco_UIEvent, 0, false, null, true, null);
            else talkManager?.Play(talk, 0, false, null, true, null);
        });
        return true;
    }

    /// <summary>The word's talk at the voice level: the first row's entry for it below the tap talk.</summary>
    private bool FindTalk(int word, int level, out Ident talk)
    {
        talk = Ident.Num;
        if (level < 0 || level > (int)AddStoryInfo.VoiceStory.VoiceLevelMax.Max)
        {
            // Spoken words can repeat this call many times, so the warning is given once per
            // component.
            if (!loggedLevel) Debug.LogWarning($"The saved voice level {level} is outside 0 to 7: words are left to others");
            loggedLevel = true;
            return false;
        }
        var rows = AddStoryTable?.VoiceStorySheet.Param;
        if (rows == null) return false;
        foreach (var r in rows)
        {
            if (r.WordID != word) continue;
            if (level >= r.identifier.Count)
            {
                // A row too short for this level does not end the search; a later row with the
                // same WordID may still hold an entry.
                Debug.LogWarning($"Word {word} has no talk for voice level {level} in its row");
                continue;
            }
            var id = r.identifier[level];
            // Identifiers from VoiceReco_Tap upward are not accepted as answers to a word, and the
            // search goes on to the next matching row.
            if (id < Ident.VoiceReco_Tap) { talk = id; return true; }
        }
        return false;
    }

    public const string AddStoryPath = "Assets/AddStoryInfo";
    public static AddStoryInfo? AddStoryTable => ExcelLoader.GetExcel<AddStoryInfo>(AddStoryPath);

    public void AddReaction()
    {
        var save = Save;
        if (save == null) return;
        var user = save.UserData;
        // The count is capped at the limit: with a limit of 10, the tenth word gives 10 and makes
        // reached true.
        user.ReactionVoiceLimit = Math.Min(user.ReactionVoiceLimit + 1, limit);
        bool reached = user.ReactionVoiceLimit >= limit;
        if (reached)
        {
            int exp = DataBase.Instance?.GetNowVoiceTalk().voiceGetExp ?? 0;
            voiceRelationManager?.AddRelation(exp);
            expColor?.Change(ColorTag.New_main);
            expTextColor?.Change(ColorTag.New_sub);
            expIconColor?.Change(ColorTag.New_sub);
            // Set before UpdateGage below, which works out the time left from it; with the old
            // value the gauge would drop to empty.
            user.VoiceReactionMaxtime = DateTimeEx.Now;
        }
        ChangeBarUp(true);
        // The tween moves nothing and serves as a one-second timer for lowering the panel. The
        // component may be destroyed in that second, hence the check.
        Tweens.Float(0, 1, BarUpSeconds, _ => { }, this).OnComplete(() => { if (!IsDestroyed) ChangeBarUp(false); });
        gage?.UpdateGage(reached, false);
    }

    private void ChangeBarUp(bool active)
    {
        barUpActive = active;
        OnChangeUiActive();
    }

    public override void OnChangeUiActive()
    {
        if (RectTransform is not { } rt)
        {
            Debug.LogWarning("transformがNULLです。");
            return;
        }
        // Any one flag holds the panel in, so the end of a word's second does not hide it while a
        // direction still needs it.
        bool shown = uiActive || barUpActive || directionActive;
        // The running slide is stopped first, or two tweens would pull the same position toward
        // different places.
        slide?.Kill();
        slide = Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, new Vector2(shown ? ShownX : HiddenX, rt.AnchoredPosition.Y), shown ? 0.1f : 0.3f);
    }

    public void ChangeBarActive(bool active) { barUpActive = active; OnChangeUiActive(); }
    public void ChangeDirectionActive(bool active) { directionActive = active; OnChangeUiActive(); }

    // ---- clearing the cool time by video

    public void ShowAds()
    {
        var dialogs = DialogSystem.Instance;
        if (dialogs == null) return;
        if (CoolTimeUtil.CheckVoiceCancel())
        {
            string content = string.Format(CultureInfo.InvariantCulture, CoolTimeClearText[1], StringUtil.ZenkakuFromInt(CoolTimeUtil.RemainingVoiceCancelCount), gage?.CoolTimeText ?? "");
            dialogs.Show([CoolTimeClearText[0], content], CoolTimeClearButton, no =>
            {
                if (no != 0) return;
                // The dialog can stay open until the cool time runs out, so it is checked again
                // before a video is shown and a daily clear is spent.
                if (!IsCooltime)
                {
                    dialogs.Show(CoolTimeEndText, OkButton, null, DialogSystem.Layout.TitleContent);
                    return;
                }
                var voice = VoiceController.Instance;
                // Voice input is stopped for the video and its settings are pushed; EndAds pops
                // them. From here on each way out must go through EndAds, which is why a missing
                // ad system calls it too.
                voice?.PushParam();
                voice?.EndInput(false);
                if (AdsSystem.Instance is not { } ads) { EndAds(false, AdsSystem.NotReadyMessage); return; }
                ads.AddEndCallback(EndAds);
                ads.Show();
            }, DialogSystem.Layout.TitleContent);
        }
        else dialogs.Show(CantClearText, CloseButton, null, DialogSystem.Layout.TitleContent);
        homeUI?.RaiseDisplay(this, true);
    }

    public void EndAds(bool success, string message)
    {
        if (success && Save is { } save && !IsDestroyed)
        {
            if (SaveSystem.Instance?.InfoData is { } info) info.AdsCacheClear++;
            // Setting the count to 0 is what ends the cool time, so it comes before the gauge is
            // redrawn and the data saved.
            save.UserData.ReactionVoiceLimit = 0;
            CoolTimeUtil.ExecuteVoiceCancel();
            gage?.UpdateGage(false, false);
            SaveSystem.Instance!.Save();
            DialogSystem.Instance?.Show(AfterClearTexts, CloseButton, null, DialogSystem.Layout.TitleContent);
        }
        else if (!success) AdsSystem.ShowErrorDialog(message);
        // Runs after success, failure and a destroyed panel alike, to match the PushParam in
        // ShowAds.
        VoiceController.Instance?.PopParam();
    }
}
