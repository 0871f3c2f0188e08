using System.Globalization;
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;
using Kuon.Home.Interface;
using PersonalId = Kuon.Data.Master.CharaInfo.Personality.PersonalId;

namespace Kuon.Home.Reactions;

/// <summary>
/// The sync panel: shows the value the sync animation pushes and lets the saved sync decay slowly, one hundredth
/// of a percent per period, the unfinished part of a period carried over.
/// </summary>
public sealed class HomeSync : HomeUIBase
{
    public const float OutY = -66, InSeconds = 0.1f, OutSeconds = 0.2f;
    public Text? syncUpper, syncLower;
    /// <summary>The value shown, hundredths of a percent.</summary>
    public int showSync;
    private bool setSync;
    /// <summary>A sync animation holds the panel in view.</summary>
    public bool directionActive;
    private Tween? slide;
    private float slideTo = float.NaN;


    private static readonly HashSet<int> SlowPersonalities =
        [(int)PersonalId.Deredere, (int)PersonalId.ServantEX, (int)PersonalId.YandereEX, (int)PersonalId.BokutotuEX];

    /// <summary>Seconds per point of decay for a personality.</summary>
    public static int Period(int personality) =>
        SlowPersonalities.Contains(personality) ? (int)RelationInfo.Talk.SyncDown.SecondsEx : (int)RelationInfo.Talk.SyncDown.Seconds;

    protected internal override void Start()
    {
        showSync = SaveSystem.Instance?.SaveData?.UserData.Sync ?? UserData.MinSync;
        UpdateUI();
        OnChangeUiActive();
    }

    protected internal override void Update()
    {
        if (setSync) setSync = false;
        else Decay(false);
        UpdateUI();
    }

    /// <summary>Shows a value and skips the next decay step.</summary>
    public void SetShowSync(int value)
    {
        showSync = value;
        setSync = true;
        UpdateUI();
    }

    public void ForceUpdate() => Decay(true);

    private static void Decay(bool force)
    {
        if (SaveSystem.Instance?.SaveData is not { } save) return;
        var u = save.UserData;
        var now = DateTimeEx.Now;
        if (u.SyncUpdateTime > now)
        {
            // the clock was set back: the jump is not charged as decay
            Debug.Log($"sync time {u.SyncUpdateTime:O} is after now; moved to {now:O}");
            u.SyncUpdateTime = now;
            SaveSystem.Instance.Save();
        }
        long elapsed = Math.Abs((long)(now - u.SyncUpdateTime).TotalSeconds);
        int period = Period(save.CharacterData.Personality);
        if (elapsed < period && !force) return;
        long steps = elapsed / period;
        u.Sync = (int)Math.Max(UserData.MinSync, u.Sync - Math.Min(steps, (long)UserData.MaxSync));
        u.SyncUpdateTime = now.AddSeconds(-(elapsed % period));
        SaveSystem.Instance.Save();
    }

    public void UpdateUI()
    {
        if (syncUpper != null) syncUpper.Value = (showSync / 100).ToString(CultureInfo.InvariantCulture);
        if (syncLower != null) syncLower.Value = "." + (showSync % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    public void OnDirection(bool active)
    {
        directionActive = active;
        OnChangeUiActive();
    }

    public override void OnChangeUiActive()
    {
        if (RectTransform is not { } rt) return;
        bool shown = uiActive || directionActive;
        float y = shown ? 0 : OutY;
        if (y == slideTo && (slide is { IsActive: true } || rt.AnchoredPosition.Y == y)) return;
        slide?.Kill();
        slideTo = y;
        slide = Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(rt.AnchoredPosition.X, y), shown ? InSeconds : OutSeconds, rt);
    }
}
