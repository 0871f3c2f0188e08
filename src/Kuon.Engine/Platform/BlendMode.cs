namespace Kuon.Engine.Platform;

/// <summary>How a drawn mesh combines with what is already on screen (colours not premultiplied).</summary>
public enum BlendMode
{
    /// <summary>Over: source × alpha + destination × (1 − alpha).</summary>
    Normal,
    /// <summary>Adds light: destination + source × alpha.</summary>
    Additive,
    /// <summary>Darkens: destination × (source × alpha + 1 − alpha).</summary>
    Multiply,
}
