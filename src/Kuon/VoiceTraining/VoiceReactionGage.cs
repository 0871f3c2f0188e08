/*
 * Draws one vertical gauge from the saved voice counters. UpdateGage switches between the normal
 * and cool-time objects, asks UpdateGageValue for a fraction from 0 to 1 and moves the fill's
 * upper anchor to it, at once or by a tween. VoiceReactionManager calls it from its Update, so it
 * has to cope with calls that arrive while its tween runs.
 */
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Frame.Util;
using Kuon.Home.Reactions;
using Kuon.Home.Rewards;
using Kuon.Talk;

namespace Kuon.VoiceTraining;

/// <summary>The word counter's gauge: the words said toward the limit, then the cool time left.</summary>
public sealed class VoiceReactionGage : Component
{
    public const float TweenTime = 1f;

    public RectTransform? gage;
    public VoiceReactionManager? voiceReactionManager;
    public GameObject? gageFillNormal, gageFillCooltime;
    public List<GameObject> gageUiNormal = new(), gageUiCooltime = new();
    public Text? coolTime;
    /// <summary>The experience the experience bar shows while it drains into the voice gauge.</summary>
    public Text? expText;
    public ReactionBarManager? bar;
    public HomeDirector? director;
    public SoundSe? limitSe;
    public TalkManager? talkManager;
    public string coolTimeText = "";
    private Tween? tween;
    /// <summary>
    /// The value the running tween heads for; -1 lies outside 0 to 1 and so means none.
    /// </summary>
    private float tweenTarget = -1;

    public string CoolTimeText => coolTimeText;
    public VoiceReactionManager? VoiceReactionManager => voiceReactionManager;
    public RectTransform? GetTopWorldPosition => gage;

    public void Recalculate(bool goCoolTime, bool immediate) => UpdateGage(goCoolTime, immediate);

    public void UpdateGage(bool goCoolTime, bool immediate)
    {
        bool cool = voiceReactionManager?.IsCooltime ?? false;
        gageFillNormal?.SetActive(!cool);
        gageFillCooltime?.SetActive(cool);
        foreach (var o in gageUiNormal) o?.SetActive(!cool);
        foreach (var o in gageUiCooltime) o?.SetActive(cool);
        UpdateGageValue(out float value);
        if (gage != null)
        {
            var rt = gage;
            float now = rt.AnchorMax.Y;
            // Here && binds before ||: immediate sets the anchor outright, and so does a gap below
            // 0.01 unless a cool time is just starting.
            if (immediate || MathF.Abs(now - value) < 0.01f && !goCoolTime)
            {
                tween?.Kill();
                tween = null;
                tweenTarget = -1;
                rt.AnchorMax = new System.Numerics.Vector2(rt.AnchorMax.X, value);
            }
            else if (MathF.Abs(tweenTarget - value) > 0.0001f && MathF.Abs(now - value) > 0.0001f)
            {
                // Reached when the target is new. With a limit of 10, the fourth word moves the
                // value from 0.3 to 0.4 and starts a tween; the next frame's call finds
                // tweenTarget at 0.4 and lets it run instead of restarting it.
                tween?.Kill();
                tweenTarget = value;
                tween = Tweens.Float(now, value, TweenTime, v => rt.AnchorMax = new System.Numerics.Vector2(rt.AnchorMax.X, v), rt).SetEase(Ease.OutQuad);
                tween.OnComplete(() => { tweenTarget = -1; if (goCoolTime) limitSe?.Play(); });
            }
        }
        // VoiceExpDirection shows its own type on the same bar, so the bar is left alone while the
        // director reports one.
        if (bar != null && !HomeDirector.CheckDirection(typeof(VoiceExpDirection)))
        {
            if (cool) bar.Enable(ReactionBarManager.Type.CoolTime, null);
            else bar.Disable(ReactionBarManager.Type.CoolTime);
        }
    }

    public void UpdateGageValue(out float value)
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        var m = voiceReactionManager;
        if (user == null || m == null) { value = 0; return; }
        if (m.IsCooltime)
        {
            // With 7.5 of 15 minutes left the value is 0.5 and the text 00:07:30, which ShowAds
            // reads later. Without a start time the difference is far below zero, and the value
            // clamps to 0.
            var left = user.VoiceReactionMaxtime + VoiceReactionManager.CoolTime - DateTimeEx.Now;
            coolTimeText = FormatLeft(left);
            if (coolTime != null) coolTime.Value = coolTimeText;
            value = (float)(left.TotalMinutes / VoiceReactionManager.CoolTime.TotalMinutes);
        }
        else value = m.Limit <= 0 ? 1 : (float)user.ReactionVoiceLimit / m.Limit;
        value = Math.Clamp(value, 0, 1);
    }

    /// <summary>The time left, rounded up to the second, as hh:mm:ss; "99:99:99" from 100 hours on.</summary>
    public static string FormatLeft(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        if (left.TotalHours >= 100) return "99:99:99";
        // The tiny subtraction stops rounding noise just above a whole second from adding one:
        // 61.2 seconds give 00:01:02, 61 give 00:01:01.
        long s = (long)Math.Ceiling(left.TotalSeconds - 1e-9);
        return $"{s / 3600:D2}:{s / 60 % 60:D2}:{s % 60:D2}";
    }
}
