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
            icon.Color = tint;
        }
        if (value != null) value.Value = text;
        if (RectTransform != null) RectTransform.AnchoredPosition = new Vector2(x, y);
        GameObject.SetActive(true);
        animator?.Play(StateName, 0, normalizeTime);
        foreach (var root in layoutRoot) if (root != null) LayoutRebuilder.ForceRebuildLayoutImmediate(root);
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
