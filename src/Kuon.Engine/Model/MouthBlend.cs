namespace Kuon.Engine.Model;

/// <summary>How the mouth opening meets the animation's mouth.</summary>
public enum MouthBlend
{
    /// <summary>The mouth parameter takes the opening (scaled to its range) whatever the animation gave it.</summary>
    Override,
    /// <summary>The opening (scaled to the range) is added to the animation's value.</summary>
    Additive,
}
