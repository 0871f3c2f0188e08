/*
 * Counts reactions in the save and derives the cool time from them: a count at or above limit is
 * the cool time, and ReactionMaxtime is the moment it began. AddReaction raises the count, and at
 * the limit GrantExp gives the experience and stamps the time. UpdateCooltime, run every frame
 * before the gauge is redrawn, sets the count back to 0 when the time is up; ShowAds reaches the
 * same reset through OnClearAnswer and EndAds. DataUpdate reads limit from the talk tables. The
 * panel is in view while at least one of three flags is set.
 */
using System.Numerics;
using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kuon.Home.Interface;
using Kuon.Home.Relation;
using Kuon.Talk;
using SkinTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Reactions;

/// <summary>
/// The reaction count of the home: every reaction counts toward the level's limit; the one that reaches it turns
/// into relation experience and starts a ten-minute cool time, which a video can clear a few times a day.
/// </summary>
public class ReactionManager : HomeUIBase
{
    public const int AddHighTouchBonus = 5;
    public const float EffectDuration = 1f;
    public const float InX = 0, OutX = -230, InSeconds = 0.1f, OutSeconds = 0.3f;
    public const string NoTransformWarning = "transformがNULLです。";

    public static readonly string[] CoolTimeClearText =
        ["キャッシュクリア", "動画視聴を行なうことで\nクールタイムを解除できます。\n\n本日あと{0}回まで\nキャッシュクリア可能。\n\nクールタイム\nあと{1}"];
    public static readonly string[] CoolTimeEndText = ["クールタイムが終了しています", "クールタイム中のみ\nキャッシュクリアが行なえます。"];
    public static readonly string[] CantClearText =
        ["キャッシュクリア", "キャッシュクリア回数が\n上限に達しました。\n\n※回数のリセットは、\n深夜３時に行なわれます。"];
    public static readonly string[] AfterClearTexts =
        ["キャッシュクリア", "キャッシュクリアにより、\nデータの蓄積準備が完了しました。\n\nクールタイムを終了します。"];
    public static readonly string[] CoolTimeClearButton = ["動画視聴", "閉じる"];
    public const string CoolTimeEndButton = "OK";
    public const string CantClearButton = "閉じる";
    public const string AfterClearButton = "閉じる";

    /// <summary>Reactions before the cool time; none read yet: no cool time.</summary>
    public int limit = int.MaxValue;
    protected bool barUpActive, directionActive;
    /// <summary>
    /// When set, its tables are used in place of those of DataBase, see TalkRow and AddTalkRow.
    /// </summary>
    public GameSceneParser? parser;
    public ReactionGage? gage;
    public RelationManager? relationManager;
    public AddStoryRelationManager? addRrelationManager;
    public HomeUI? homeUI;
    public SkinColor? expColor, expTextColor, expIconColor;
    private Tween? slide, barUpTimer;
    /// <summary>
    /// NaN equals nothing, itself included, so the first OnChangeUiActive cannot take the early
    /// return and does place the panel.
    /// </summary>
    private float slideTo = float.NaN;
    // voice input is paused for exactly one video at a time
    private bool voicePaused;
    // a video asked for and not yet ended: its end is taken once
    private bool adsPending;

    public bool IsCooltime => (User?.ReactionLimit ?? 0) >= limit;
    public int Limit => limit;
    public bool BarUpActive => barUpActive;
    public bool DirectionActive => directionActive;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    private static UserData? User => Save?.UserData;

    /// <summary>When a cool time that began at <paramref name="start"/> ends.</summary>
    public static DateTime CoolTimeEnd(DateTime start) =>
        start >= DateTime.MaxValue.AddMinutes(-(int)RelationInfo.Talk.CoolTime.Minute) ? DateTime.MaxValue : start.AddMinutes((int)RelationInfo.Talk.CoolTime.Minute);

    protected internal override void Start()
    {
        homeUI ??= Transform.Root.GameObject.GetComponent<GameScene>()?.homeUI;
        // The order matters: IsCooltime needs the limit, a cool time that ran out in the meantime
        // has to end next, and only then does the gauge take its first value, without a tween.
        DataUpdate();
        UpdateCooltime();
        gage?.UpdateGage(false, true);
        // An evolution can change the level and with it the limit. relationManager has to be
        // assigned before Start, or this handler is not added.
        if (relationManager != null) relationManager.onAfterEvolution += DataUpdate;
        OnChangeUiActive();
    }

    protected internal override void Update()
    {
        // The cool time goes first, so the frame in which it ends already draws the normal gauge.
        UpdateCooltime();
        gage?.UpdateGage(false, false);
    }

    /// <summary>The talk row of the relation level in force; none when the table has no row for it.</summary>
    public static RelationInfo.TalkParam? TalkRow(GameSceneParser? parser)
    {
        int level = Save?.CharacterData.NowRelationLevel ?? 0;
        // A parser decides alone: when it lacks the level the answer is none, and DataBase is not
        // asked.
        if (parser != null) return parser.RelationTalks.GetValueOrDefault(level);
        return DataBase.Instance?.RelationInfo?.TalkSheet.Param.FirstOrDefault(r => r.level == level);
    }

    /// <summary>The additional-story talk row of the current personality's story level, or none.</summary>
    public static RelationInfo.AddTalkParam? AddTalkRow(GameSceneParser? parser)
    {
        var c = Save?.CharacterData;
        if (c == null) return null;
        DataBase.Instance?.CreateNowAddStoryRelationList();
        // A list that is missing or too short for the personality counts as level 0: index 2 in a
        // list of two entries gives 0.
        int level = c.NowAddStoryLevel is { } now && c.PersonalityIndex < now.Count ? now[c.PersonalityIndex] : 0;
        if (parser != null) return parser.RelationAddStoryTalks.GetValueOrDefault(level);
        return DataBase.Instance?.RelationInfo?.AddTalkSheet.Param.FirstOrDefault(r => r.addLevel == level);
    }

    private static bool AddStoryLimitApplies()
    {
        var c = Save?.CharacterData;
        if (c == null) return false;
        DataBase.Instance?.CreateNowAddStoryRelationList();
        int level = c.NowAddStoryLevel is { } now && c.PersonalityIndex < now.Count ? now[c.PersonalityIndex] : 0;
        // Both are needed: a story level still below the number of additional stories, and a yes
        // from CheckPlayStory. Otherwise the limit comes from the relation level.
        return level < AddStoryController.GetAdditionalStoryCount() && AddStoryController.CheckPlayStory();
    }

    private static int UsableLimit(int talkLimit, string what)
    {
        // A limit of 0 would make IsCooltime true even at a count of 0, so resetting the count
        // could not end the cool time; hence at least 1.
        if (talkLimit >= 1) return talkLimit;
        Debug.LogWarning($"{what}: talkLimit {talkLimit} is below 1; 1 is used");
        return 1;
    }

    /// <summary>Reads the limit of the level or additional story in force.</summary>
    public void DataUpdate()
    {
        // A missing row leaves limit at its previous value and logs a warning, so a gap in the
        // tables does not stop the counting.
        if (AddStoryLimitApplies())
        {
            if (AddTalkRow(parser) is { } add) limit = UsableLimit(add.talkLimit, "AddTalk");
            else Debug.LogWarning("AddTalk: no row for the additional-story level");
        }
        else if (TalkRow(parser) is { } row) limit = UsableLimit(row.talkLimit, "Talk");
        else Debug.LogWarning($"Talk: no row for relation level {Save?.CharacterData.NowRelationLevel}");
    }

    public void LimitCheck()
    {
        // Only the additional-story limit is read again here; in the ordinary case the method
        // neither changes limit nor saves.
        if (!AddStoryLimitApplies() || AddTalkRow(parser) is not { } add) return;
        limit = UsableLimit(add.talkLimit, "AddTalk");
        SaveSystem.Instance?.Save();
    }

    public void AddReaction(bool isSave)
    {
        if (User is not { } u) return;
        // The count stops at the limit. With a limit of 10, the reaction that takes it from 8 to 9
        // grants nothing and the one from 9 to 10 grants the experience.
        u.ReactionLimit = Math.Min(u.ReactionLimit + 1, limit);
        u.HighTouchBonus += AddHighTouchBonus;
        // Taken before GrantExp, so the gauge call below uses the answer that led to the grant
        // even if limit changes meanwhile.
        bool reached = u.ReactionLimit >= limit;
        if (reached) GrantExp(u);
        BarUp();
        // Saving comes after the grant, so count, bonus and start time are stored together. With
        // isSave false this method does not save by itself.
        if (isSave) SaveSystem.Instance?.Save();
        gage?.UpdateGage(reached, false);
    }

    /// <summary>Counts one reaction and always grants the experience of a full count.</summary>
    public void ForceAddReaction(bool isSave)
    {
        if (User is not { } u) return;
        u.ReactionLimit = Math.Min(u.ReactionLimit + 1, limit);
        u.HighTouchBonus += AddHighTouchBonus;
        // The grant does not depend on the count. IsCooltime does, so a forced call that takes the
        // count from 3 to 4 of 10 gives experience without a cool time, though the gauge plays its
        // cool-time filling.
        GrantExp(u);
        BarUp();
        if (isSave) SaveSystem.Instance?.Save();
        gage?.UpdateGage(true, false);
    }

    private void GrantExp(UserData u)
    {
        // The caller's UserData came out of this same save, so it is present here.
        var c = Save!.CharacterData;
        SkinTag main, sub;
        if (addRrelationManager != null && addRrelationManager.CheckAddStoryGage())
        {
            // Story experience goes to the personality in use, relation experience to the
            // relation. A missing table row grants 0 and still recolours the bar and stamps the
            // time.
            addRrelationManager.AddRelation(AddTalkRow(parser)?.addGetExp ?? 0, c.PersonalityIndex);
            (main, sub) = (SkinTag.Warn_main, SkinTag.Warn_sub);
        }
        else
        {
            relationManager?.AddRelation(TalkRow(parser)?.getExp ?? 0);
            (main, sub) = (SkinTag.New_main, SkinTag.New_sub);
        }
        expColor?.Change(main);
        expTextColor?.Change(sub);
        expIconColor?.Change(sub);
        // the bar's own texts follow its fill
        if (expColor != null)
            foreach (var text in expColor.GameObject.GetComponentsInChildren<SkinColor>(true))
                if (text != expColor) text.Change(sub);
        // The start of the cool time, from which UpdateCooltime and the gauge both compute its
        // end.
        u.ReactionMaxtime = DateTimeEx.Now;
    }

    private void BarUp()
    {
        barUpActive = true;
        OnChangeUiActive();
        // Each reaction starts the second again: with reactions at 0 and 0.6 seconds the panel is
        // held until 1.6, whereas the first timer would have dropped the flag at 1.0.
        barUpTimer?.Kill();
        barUpTimer = Tweens.Delay(EffectDuration, () =>
        {
            barUpActive = false;
            OnChangeUiActive();
        }, target: this);
    }

    /// <summary>Ends a cool time whose ten minutes have passed.</summary>
    public virtual void UpdateCooltime()
    {
        if (User is not { } u) return;
        var now = DateTimeEx.Now;
        if (u.ReactionMaxtime > now)
        {
            // the clock was set back: the cool time lasts at most its ten minutes from now
            Debug.Log($"reaction time {u.ReactionMaxtime:O} is after now; moved to {now:O}");
            u.ReactionMaxtime = now;
            SaveSystem.Instance?.Save();
        }
        // The end itself counts as over: with ten minutes from 12:00:00, a call at 12:09:59
        // returns and one at 12:10:00 goes on.
        if (!IsCooltime || CoolTimeEnd(u.ReactionMaxtime) > now) return;
        u.ReactionLimit = 0;
        u.ReactionMaxtime = DateTime.MinValue;
        // The limit is read again for the new count, and the save below stores the reset in the
        // ordinary case too, where LimitCheck returns early.
        LimitCheck();
        SaveSystem.Instance?.Save();
    }

    public void UpdateUI(bool goCoolTime, bool immediate) => gage?.UpdateGage(goCoolTime, immediate);

    public void ChangeBarActive(bool active)
    {
        barUpActive = active;
        OnChangeUiActive();
    }

    public void ChangeDirectionActive(bool active)
    {
        directionActive = active;
        OnChangeUiActive();
    }

    public override void OnChangeUiActive()
    {
        if (RectTransform is not { } rt)
        {
            Debug.LogWarning(NoTransformWarning);
            return;
        }
        bool shown = uiActive || barUpActive || directionActive;
        float x = shown ? InX : OutX;
        // Already there or on the way. Without this test every call with unchanged flags would
        // restart the slide; the position is compared as well, so a panel moved by other code is
        // brought back.
        if (x == slideTo && (slide is { IsActive: true } || rt.AnchoredPosition.X == x)) return;
        slide?.Kill();
        slideTo = x;
        slide = Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(x, rt.AnchoredPosition.Y), shown ? InSeconds : OutSeconds, rt);
    }

    // ---- cool-time clear by video ----

    public void ShowAds()
    {
        var dialogs = DialogSystem.Instance;
        if (CoolTimeUtil.CheckCancel())
        {
            // The text takes the clears left today first and then the time last written by the
            // gauge. It is fixed when the dialog opens and does not count down.
            string content = string.Format(CoolTimeClearText[1], FullWidth(CoolTimeUtil.RemainingCancelCount), gage?.CoolTimeText ?? "");
            dialogs?.Show([CoolTimeClearText[0], content], CoolTimeClearButton, OnClearAnswer, DialogSystem.Layout.TitleContent);
        }
        else dialogs?.Show(CantClearText, CantClearButton, null, DialogSystem.Layout.TitleContent);
        homeUI?.RaiseDisplay(this, true);
    }

    private void OnClearAnswer(int button)
    {
        // Button 0 is the first entry of CoolTimeClearButton, the one that starts the video.
        if (button != 0) return;
        // The cool time can run out while the dialog is open, because Update goes on; a video
        // would then clear nothing.
        if (!IsCooltime)
        {
            DialogSystem.Instance?.Show(CoolTimeEndText, CoolTimeEndButton, null, DialogSystem.Layout.TitleContent);
            return;
        }
        if (AdsSystem.Instance is not { } ads)
        {
            // EndAds ignores calls with nothing pending, so the flag is set even here for its
            // error dialog to appear.
            adsPending = true;
            EndAds(false, AdsSystem.NotReadyMessage);
            return;
        }
        // A second request before the first video has ended must not push again, since
        // RestoreVoice pops once.
        if (!voicePaused)
        {
            VoiceController.Instance?.PushParam();
            VoiceController.Instance?.EndInput(false);
            voicePaused = true;
        }
        // Set before the callback is added and the video shown, so an end reported during Show
        // itself is accepted.
        adsPending = true;
        ads.AddEndCallback(EndAds);
        ads.Show();
    }

    public void EndAds(bool success, string message)
    {
        if (!adsPending) return; // a video of an earlier request that was closed
        adsPending = false;
        if (success && User is { } u)
        {
            // The clear is counted, the count reset and the daily allowance used before the save
            // below, so all of them are stored in one go.
            if (SaveSystem.Instance?.InfoData is { } info) info.AdsCacheClear++;
            u.ReactionLimit = 0; // the cool time ends; its start stays
            CoolTimeUtil.ExecuteCancel();
            gage?.UpdateGage(false, false);
            SaveSystem.Instance?.Save();
            DialogSystem.Instance?.Show(AfterClearTexts, AfterClearButton, null, DialogSystem.Layout.TitleContent);
        }
        else if (!success) AdsSystem.ShowErrorDialog(message);
        // Reached on success and failure alike; it does nothing when no voice input was paused.
        RestoreVoice();
    }

    /// <summary>Gives voice input back after a video, once, whichever way the video ended.</summary>
    public void RestoreVoice()
    {
        if (!voicePaused) return;
        // Cleared before the pop, so a repeated call cannot pop a second time.
        voicePaused = false;
        VoiceController.Instance?.PopParam();
    }

    public bool VoicePaused => voicePaused;

    /// <summary>A count in full-width digits, as the dialogs show it.</summary>
    public static string FullWidth(int n) =>
        new(n.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(ch => ch is >= '0' and <= '9' ? (char)('０' + (ch - '0')) : ch).ToArray());
}
