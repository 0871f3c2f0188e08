using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;

namespace Kuon.Home.Reactions;

/// <summary>The reaction count's gauge: fills with reactions and, during the cool time, drains from full to empty.</summary>
public class ReactionGage : Component
{
    public const float EffectDuration = 1f;

    /// <summary>The fill: its top anchor is the filled share.</summary>
    public RectTransform? gage;
    public ReactionManager? manager;
    private Tween? tween;
    private float target = float.NaN;

    public ReactionManager? Manager => manager;

    public void UpdateGage(bool goCoolTime, bool immediate)
    {
        if (gage == null) return;
        UpdateGageValue(out float fraction);
        fraction = Math.Clamp(fraction, 0, 1);
        float now = gage.AnchorMax.Y;
        if (MathF.Abs(now - fraction) < 1e-5f) return;
        // a fill already on its way there goes on
        if (!immediate && tween is { IsActive: true } && MathF.Abs(target - fraction) < 1e-5f) return;
        tween?.Kill();
        tween = null;
        target = fraction;
        if (immediate) { Set(fraction); return; }
        tween = Tweens.Float(now, fraction, EffectDuration, Set, this).SetEase(Ease.OutQuad);
    }

    private void Set(float y)
    {
        if (gage != null) gage.AnchorMax = new Vector2(gage.AnchorMax.X, y);
    }

    public virtual void UpdateGageValue(out float fraction)
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        int limit = manager?.Limit ?? 0;
        if (manager is { IsCooltime: true } && user != null)
        {
            var remaining = user.ReactionMaxtime.AddMinutes(ReactionManager.CoolTimeMinutes) - DateTimeEx.Now;
            fraction = (float)(remaining.TotalMinutes / ReactionManager.CoolTimeMinutes);
        }
        else fraction = limit > 0 ? (float)(user?.ReactionLimit ?? 0) / limit : 0;
    }
}
