using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home.Interface;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using PresentType = Kuon.Data.Master.RelationInfo.Relation.PresentType;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Home.Relation;

/// <summary>
/// Base of the relation tracks: a gauge that slides in and out and fills, the level-up sequence and the
/// payment of a level's reward through the reward dialog.
/// </summary>
public abstract class RelationBase : HomeUIBase
{
    public const float DisablePosX = 52;
    public const float GageDuration = 0.2f;
    public const string NoSaveWarning = "親密度取得できず";

    public GameScene? scene;
    public GameSceneParser? parser;
    public RectTransform? gage;
    public RectTransform? gageFill;
    public IHomeTalk? talkManager;
    public event Action? onEvolution;
    public event Action? onAfterEvolution;
    public HomeDirector? director;
    public Menu? menu;
    public RewardDialog? rewardDialog;
    public CharaReaction? charaReaction;
    protected int showRelation;
    protected Tween? tween;
    protected Tween? panelTween;
    protected bool isEvolutionExecute;
    protected bool directionActive;
    protected bool getLetterFlag;

    protected static SaveData? Save => RecordServices.CurrentSaveData();
    protected static CharacterData? Chara => Save?.CharacterData;

    public static int MustExp => DataBase.Instance?.GetNowTalk().mustExp ?? 0;

    public bool IsEvolution => Chara is { } c && c.Relation >= MustExp && c.NowRelationLevel <= 10 && !isEvolutionExecute;
    public bool IsRelation => Chara is { } c && c.Relation >= MustExp;
    public bool IsEvolutionExecute => isEvolutionExecute;
    public bool DirectionActive => directionActive;
    public bool GetLetterFlag => getLetterFlag;
    public RewardDialog? RewardDialog => rewardDialog;
    public Transform? GetTopWorldPositionObj => gageFill?.Transform;
    public bool IsRewardDialogShowing => rewardDialog != null && rewardDialog.IsShowing;

    public static bool IsMaxRelation()
    {
        if (Save is not { } save)
        {
            Debug.LogWarning(NoSaveWarning);
            return false;
        }
        return save.CharacterData.RelationLevel > 10;
    }

    /// <summary>The value the gauge shows, as the experience animations move it.</summary>
    public abstract int GaugeValue { get; set; }
    /// <summary>The value of a full gauge.</summary>
    public abstract int GaugeMax { get; }

    protected internal override void Awake()
    {
        OnCreate();
    }

    /// <summary>The creation hook: the track's load end joins the scene's.</summary>
    protected virtual void OnCreate() => LoadSystem.Instance?.AddLoadEndCallBack(OnLoadEnd, 1);

    public override void OnChangeUiActive() { }
    public virtual void OnLoadEnd() { }
    public virtual void Enable() { }
    public virtual void Disable() { }
    public virtual void UpdateEffect() { }
    public virtual void OnStartEvolution() { }
    public virtual void OnEvolution() { }
    public virtual void CheckLevelMaxDirection() { }

    public virtual void ChangeDirectionActive(bool active)
    {
        directionActive = active;
        OnChangeUiActive();
    }

    /// <summary>Pays a full gauge's reward; the callback runs when its dialog closes (or at once without items). False when nothing was due.</summary>
    public virtual bool CheckGetLevelupBonus(Action<int>? callback) => false;

    protected void RaiseEvolution() => onEvolution?.Invoke();
    public void OnAfterEvolutionEvent() => onAfterEvolution?.Invoke();

    /// <summary>Slides the gauge to an x; a running slide is finished at once first.</summary>
    protected void SlideGage(float x, Action? then = null)
    {
        tween?.Complete();
        tween = null;
        if (gage == null) { then?.Invoke(); return; }
        var t = Tweens.MoveAnchored(gage, new Vector2(x, gage.AnchoredPosition.Y), GageDuration).SetEase(Ease.OutQuad);
        if (then != null) t.OnComplete(then);
        tween = t;
    }

    /// <summary>The whole panel out of view while neither the group nor a reward animation holds it.</summary>
    protected void SlidePanel()
    {
        var rt = RectTransform;
        if (rt == null) return;
        panelTween?.Kill();
        bool shown = uiActive || directionActive;
        panelTween = Tweens.MoveAnchored(rt, new Vector2(shown ? 0 : 90, rt.AnchoredPosition.Y), shown ? 0.1f : 0.2f);
    }

    protected void SetFill(int value, int max)
    {
        if (gageFill == null) return;
        float f = max <= 0 ? 1 : Math.Clamp(value / (float)max, 0, 1);
        gageFill.AnchorMax = new Vector2(gageFill.AnchorMax.X, f);
    }

    /// <summary>Pays the items of the level reached into the dialog's info; past level 10 also the letters (in the home only).</summary>
    public void GiveItem(RewardDialog.RewardItemInfo info)
    {
        var save = Save;
        var p = parser;
        if (save == null || p == null) return;
        int level = save.CharacterData.RelationLevel;
        if (level <= 10)
        {
            if (p.Relations.TryGetValue(level, out var row)) PayItems(save, info, row.presentType, row.presentId, row.presentNum);
            return;
        }
        if (!p.AddRelations.TryGetValue(save.CharacterData.Personality, out var add)) return;
        PayItems(save, info, add.presentType, add.presentId, add.presentNum);
        if (SceneSystem.Instance?.MainName != GameScene.SceneName) return;
        if (GrantKeys(save, add.endPresentType, add.endPresentId))
        {
            info.receiveLetter = true;
            getLetterFlag = true;
        }
        if (AddStoryController.IsPlayAddStoryEnd(talkManager)) GrantKeys(save, add.addPresentType, add.addPresentId);
    }

    private static void PayItems(SaveData save, RewardDialog.RewardItemInfo info, IReadOnlyList<PresentType> types, IReadOnlyList<int> ids, IReadOnlyList<int> nums)
    {
        int n = Math.Min(types.Count, Math.Min(ids.Count, nums.Count));
        for (int i = 0; i < n; i++)
        {
            if (types[i] != PresentType.Item) continue;
            save.ItemData.AddItem((ID)ids[i], nums[i]);
            switch (ids[i])
            {
                case 0: info.memoryCount += nums[i]; break;
                case 1: info.ticketCount += nums[i]; break;
                case 2: info.item1Count += nums[i]; break;
                case 3: info.item2Count += nums[i]; break;
                case 4: info.item3Count += nums[i]; break;
            }
        }
    }

    /// <summary>Adds the unlock keys not yet held; true when one was new.</summary>
    private static bool GrantKeys(SaveData save, IReadOnlyList<PresentType> types, IReadOnlyList<int> ids)
    {
        bool any = false;
        int n = Math.Min(types.Count, ids.Count);
        for (int i = 0; i < n; i++)
        {
            Kind? kind = types[i] switch { PresentType.Function => Kind.Function, PresentType.Clothes => Kind.Clothes, _ => null };
            if (kind is not { } k || save.ProductData.HasItemUnlockKey(k, ids[i])) continue;
            save.ProductData.AddItemUnlockKey(k, ids[i]);
            any = true;
        }
        return any;
    }

    /// <summary>The level-up itself, run behind the loading overlay.</summary>
    public void AddRelationData()
    {
        Chara?.LevelUp();
        Kuon.Data.Save.SaveSystem.Instance?.Save();
        OnAfterEvolutionEvent();
    }

    /// <summary>The tutorial of the level reached, each once.</summary>
    public void CheckTutorialEx()
    {
        int r = Chara?.RelationLevel ?? 0;
        var tuto = TutorialSystem.Instance;
        if (tuto == null) return;
        if (r == 2) tuto.PlayTutorialEx(TutoEx.Concierge);
        if (r >= 2 && r <= 11) tuto.PlayTutorialEx((TutoEx)(r + 8));
    }
}
