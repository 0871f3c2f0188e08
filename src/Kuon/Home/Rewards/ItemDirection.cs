/*
 * Passes one coin or ticket pop-up from the director's queue to the pop-up manager in Begin and
 * ends on its first Update, since the manager does the pacing and the pooled effect the animation.
 */
namespace Kuon.Home.Rewards;

/// <summary>One flying item icon with its amount; the queue moves on at once while it flies.</summary>
public sealed class ItemDirection : HomeDirectionBase
{
    public const float DefaultX = 0, DefaultY = 250;

    private readonly GetItemEffectManager.Icon icon;
    private readonly string text;
    private readonly float x, y;

    public ItemDirection(GetItemEffectManager.Icon icon, string text) : this(icon, text, DefaultX, DefaultY) { }

    public ItemDirection(GetItemEffectManager.Icon icon, string text, float x, float y)
    {
        this.icon = icon;
        this.text = text;
        this.x = x;
        this.y = y;
    }

    public GetItemEffectManager.Icon IconKind => icon;
    public string Text => text;

    /// <summary>
    /// On a screen without a pop-up manager the direction stays at the head of the queue instead of
    /// being used up.
    /// </summary>
    public override bool CanPlay(HomeDirector.InnerData data) => data.effectManager != null;

    public override void Begin() => data.effectManager?.Begin(icon, text, x, y);

    public override bool Update() => false;
}
