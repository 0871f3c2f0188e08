/*
 * Draws the reaction count, or the time left of the cool time, as the height of a fill and keeps
 * the cool-time bar in step. UpdateGage is the way in, run every frame by ReactionManager.Update
 * and again when a reaction is counted: it switches the looks by manager.IsCooltime, takes the
 * fraction from UpdateGageValue, hands it to FillTo and then updates the bar. Count and start time
 * are read from the save and not changed here. Without a manager the gauge has its normal look and
 * an empty fill.
 */
using System.Globalization;
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Kuon.Home.Relation;
using Kuon.Home.Rewards;

namespace Kuon.Home.Reactions;

/// <summary>
/// The reaction gauge: fills with the reactions counted and, during the cool time, drains from full to empty
/// while the remaining time is shown; switches its parts between the two looks and the cool-time bar with them.
/// </summary>
public class ReactionGage : Component
{
    public const string TooLong = "99:99:99";

    /// <summary>Its anchor-maximum y is the fill, 0 to 1.</summary>
    public RectTransform? gage;
    public ReactionManager? manager;
    public GameObject? gageFillNormal, gageFillCooltime;
    public ReactionSwitchUI[] gageUiNormal = [], gageUiCooltime = [];
    public Text? coolTime;
    /// <summary>
    /// Written by UpdateGageValue during a cool time and kept afterwards; ReactionManager.ShowAds
    /// puts it into its dialog.
    /// </summary>
    private string coolTimeText = "";
    public ReactionBarManager? bar;
    public HomeDirector? director;
    public SoundInfo.SeTag.Tag limitSe = SoundInfo.SeTag.Tag.Jamming;
    public IHomeTalk? talkManager;
    public AddStoryRelationManager? addRrelationManager;
    private Tween? fillTween;
    private bool limitTween;

    public Vector3 GetTopWorldPosition => gage?.Position ?? Transform.Position;
    public string CoolTimeText => coolTimeText;
    public ReactionManager? Manager => manager;
    public float Fill => gage?.AnchorMax.Y ?? 0;
    /// <summary>Times the limit sound was played (for checks).</summary>
    public int LimitSePlays { get; private set; }

    public void Recalculate(bool goCoolTime, bool immediate) => UpdateGage(goCoolTime, immediate);

    public void UpdateGage(bool goCoolTime, bool immediate)
    {
        bool cool = manager?.IsCooltime ?? false;
        // This runs every frame, so SetActive is called on a mismatch alone: the normal fill is
        // wrong when its state equals cool, the other when it differs.
        if (gageFillNormal != null && gageFillNormal.ActiveSelf == cool) gageFillNormal.SetActive(!cool);
        if (gageFillCooltime != null && gageFillCooltime.ActiveSelf != cool) gageFillCooltime.SetActive(cool);
        foreach (var ui in gageUiNormal) ui?.OnSwtich(!cool);
        foreach (var ui in gageUiCooltime) ui?.OnSwtich(cool);
        UpdateGageValue(out float fraction);
        FillTo(fraction, goCoolTime, immediate, cool);
        UpdateCoolTimeBar();
    }

    private void FillTo(float fraction, bool goCoolTime, bool immediate, bool cool)
    {
        if (gage == null) return;
        var rt = gage;
        if (immediate)
        {
            // A tween left running would overwrite the value set here on its next step.
            fillTween?.Kill();
            fillTween = null;
            SetFill(fraction);
            return;
        }
        bool running = fillTween is { IsActive: true };
        // the filling that starts the cool time ends with its sound: nothing cuts it short
        if (running && limitTween) return;
        // Nothing to move. The start of a cool time goes on regardless, because its tween is
        // wanted even when the gauge is already full.
        if (rt.AnchorMax.Y == fraction && !goCoolTime) return;
        if (!running && cool && !goCoolTime)
        {
            SetFill(fraction); // the drain moves a little every frame
            return;
        }
        // Calls come every frame; starting again toward the same target would begin the second
        // anew each time and the fill would hardly advance.
        if (running && !goCoolTime && fillTarget == fraction) return;
        fillTween?.Kill();
        fillTarget = fraction;
        limitTween = goCoolTime;
        fillTween = Tweens.Float(rt.AnchorMax.Y, fraction, ReactionManager.EffectDuration, SetFill, rt).SetEase(Ease.OutQuad);
        if (goCoolTime) fillTween.OnComplete(OnGoCoolTime);
        fillTween.OnComplete(() => limitTween = false);
    }

    private float fillTarget;

    private void SetFill(float y)
    {
        if (gage == null) return;
        gage.AnchorMax = new Vector2(gage.AnchorMax.X, y);
    }

    public void OnGoCoolTime()
    {
        LimitSePlays++;
        if (limitSe != SoundInfo.SeTag.Tag.None) SoundSystem.Instance?.PlaySe(limitSe);
    }

    public void UpdateCoolTimeBar()
    {
        if (director == null || bar == null) return;
        bool addStory = addRrelationManager != null && addRrelationManager.CheckAddStoryGage();
        // When the check answers true for the direction type that fits the gauge, no request is
        // made and the cool-time bar stays as last asked for.
        if (HomeDirector.CheckCurrentDirection(addStory ? typeof(ExpAddStoryDirection) : typeof(ExpDirection))) return;
        if (manager?.IsCooltime ?? false) bar.Enable(ReactionBarManager.Type.CoolTime, null);
        else bar.Disable(ReactionBarManager.Type.CoolTime);
    }

    /// <summary>The fill: the count toward the limit, or during the cool time the share of the ten minutes left.</summary>
    public virtual void UpdateGageValue(out float fraction)
    {
        var u = SaveSystem.Instance?.SaveData?.UserData;
        if (manager == null || u == null) { fraction = 0; return; }
        if (manager.IsCooltime)
        {
            var remaining = ReactionManager.CoolTimeEnd(u.ReactionMaxtime) - DateTimeEx.Now;
            if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
            coolTimeText = FormatRemaining(remaining);
            if (coolTime != null) coolTime.Value = coolTimeText;
            // With 2.5 of the ten minutes left the fill is 0.25; an end already passed was raised
            // to zero above.
            fraction = (float)(remaining.TotalMinutes / (int)RelationInfo.Talk.CoolTime.Minute);
        }
        else fraction = manager.Limit <= 0 ? 1 : (float)u.ReactionLimit / manager.Limit;
        // A count of 3 toward a limit of 12 gives 0.25. The clamp keeps the anchor within its
        // parent when the saved count is above a limit that has since become smaller.
        fraction = Math.Clamp(fraction, 0, 1);
    }

    public static string FormatRemaining(TimeSpan remaining) =>
        remaining.TotalHours >= 100 ? TooLong
            : string.Create(CultureInfo.InvariantCulture, $"{remaining.Hours:00}:{remaining.Minutes:00}:{remaining.Seconds:00}");
}
