using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.UI;

namespace Kuon.Home.Rewards;

/// <summary>One item pop-up: an icon with its amount that pops up, plays "ItemEffect" once and goes back to its pool.</summary>
public sealed class GetItemEffect : ItemEffect
{
    public const string StateName = "ItemEffect";

    public Animator? animator;
    public Image? icon;
    public Text? value;
    public RectTransform?[] layoutRoot = [];
    private float normalizeTime = -1;

    public float NormalizeTime => normalizeTime;

    public void Play(float x, float y, Kuon.Engine.UI.Sprite? picture, Kuon.Engine.Core.Color tint, string text)
    {
        normalizeTime = 0;
        if (icon != null)
        {
            icon.Sprite = picture;
            // a picture shows as drawn; without one the tint alone tells coin from ticket
            icon.Color = picture != null ? Kuon.Engine.Core.Color.White : tint;
        }
        if (value != null) value.Value = text;
        if (RectTransform is { } rt) rt.AnchoredPosition = Inside(rt, new Vector2(x, y));
        GameObject.SetActive(true);
        animator?.Play(StateName, 0, normalizeTime);
        foreach (var root in layoutRoot) if (root != null) LayoutRebuilder.ForceRebuildLayoutImmediate(root);
    }

    // the rise of the pop-up's animation above its place
    private const float Rise = 110;

    /// <summary>The place moved in so that the whole pop-up, through its rise, stays on the screen.</summary>
    private static Vector2 Inside(RectTransform rt, Vector2 at)
    {
        if (rt.Parent?.GameObject.RectTransform is not { } parent) return at;
        var area = parent.Rect;
        float hw = MathF.Max(0, (area.Width - rt.SizeDelta.X) / 2), top = (area.Height - rt.SizeDelta.Y) / 2 - Rise, bottom = -(area.Height - rt.SizeDelta.Y) / 2;
        return new Vector2(Math.Clamp(at.X, -hw, hw), top >= bottom ? Math.Clamp(at.Y, bottom, top) : at.Y);
    }

    protected internal override void Update()
    {
        if (normalizeTime < 0) return;
        normalizeTime = animator?.GetCurrentAnimatorStateInfo(0).NormalizedTime ?? 1;
        if (normalizeTime < 1) return;
        CallEndCallback();
        GameObject.SetActive(false);
        normalizeTime = -1;
    }
}
